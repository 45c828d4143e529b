using System.Numerics;
using Farhollow.Game.Scenes.Common.Dialogs;
using Farhollow.Game.UI;
using Raylib_cs;
using Image = Farhollow.Game.UI.Image;

namespace Farhollow.Game.Scenes.Common.Talk;

/// <summary>
/// The conversation player: one line at a time with its speaker's name over a dimmed screen; a
/// tap shows the next, after the last one it closes. The scripted conversations with portraits
/// take its place later; the queue stays.
/// </summary>
public sealed class TalkDialog : Dialog, IPointerHandler
{
    public readonly record struct Line(string speaker, string text);

    public Text nameText = null!;
    public UINode namePanel = null!;
    public Text lineText = null!;
    private List<Line> lines = new();
    private int index;
    private Action? finished;

    public int Index => index;
    public int Count => lines.Count;

    public static UINode BuildLayout()
    {
        var dialog = new TalkDialog { isCloseTapOutFrame = false };
        var root = new UINode(nameof(TalkDialog)).Stretch();
        root.AddComponent(new Image { color = new Color(0, 0, 0, 0) });
        root.AddComponent(dialog);
        var box = new UINode("TalkFrame", root).Place(new Vector2(0.5f, 0f), new Vector2(0, 150), new Vector2(520, 220));
        box.AddComponent(new Image { color = new Color(20, 16, 28, 230), raycast = false });
        dialog.namePanel = new UINode("NamePanel", box).Place(new Vector2(0f, 1f), new Vector2(110, 20), new Vector2(200, 44));
        dialog.namePanel.AddComponent(new Image { color = new Color(70, 52, 40, 240), raycast = false });
        dialog.nameText = DialogLayout.AddText(dialog.namePanel, "NameText", "", Vector2.Zero, new Vector2(190, 40), 24);
        dialog.nameText.raycast = false;
        dialog.lineText = DialogLayout.AddText(box, "TalkText", "", new Vector2(0, -10), new Vector2(480, 180), 24, TextAnchor.MiddleLeft);
        dialog.lineText.raycast = false;
        return root;
    }

    public void Play(List<Line> talk, Action done)
    {
        lines = talk;
        finished = done;
        index = 0;
        ShowLine();
    }

    private void ShowLine()
    {
        var line = index < lines.Count ? lines[index] : new Line("", "");
        namePanel.SetActive(!string.IsNullOrEmpty(line.speaker));
        nameText.SetPlainText(line.speaker);
        lineText.SetPlainText(line.text);
    }

    /// <summary>Shows the next line, or closes after the last.</summary>
    public void Next()
    {
        if (IsClosing) return;
        index++;
        if (index < lines.Count)
        {
            ShowLine();
            return;
        }
        Close(true, false);
    }

    public override void AfterClose()
    {
        var run = finished;
        finished = null;
        run?.Invoke();
    }

    public override void OnDestroy()
    {
        // Removed with its scene: the conversation still counts as played, so its callback runs.
        base.OnDestroy();
        AfterClose();
    }

    public void OnPointerDown(UIRoot root) { }
    public void OnPointerUp(UIRoot root) { }
    public void OnPointerClick(UIRoot root) => Next();
}
