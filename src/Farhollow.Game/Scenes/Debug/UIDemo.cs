using System.Globalization;
using System.Numerics;
using Farhollow.Game.Scenes.Common.Dialogs;
using Farhollow.Game.UI;

namespace Farhollow.Game.Scenes.Debug;

/// <summary>
/// The demonstration dialog of the UI layer, opened by --ui-demo: a text in each of the game's
/// four languages and a button that closes it. It writes a trace to standard output so that
/// whole-game tests can check what was drawn, clicked and closed.
/// </summary>
public sealed class UIDemoDialog : Dialog
{
    public const string Reference = "Debug/UIDemoDialog";

    public static readonly (string lang, string text)[] Lines =
    {
        ("Japanese", "ようこそ、冒険者の村へ"),
        ("English", "Welcome to the <color=#ffd700>village</color>"),
        ("French", "Bienvenue ! Épée, forêt, château"),
        ("ChineseSimplified", "欢迎来到冒险者村庄"),
    };

    public readonly List<Text> texts = new();
    public Button okButton = null!;

    public static UINode BuildLayout()
    {
        var dialog = new UIDemoDialog();
        var root = DialogLayout.Build(dialog, new Vector2(460, 420));
        var frame = dialog.framePanel!;
        for (var i = 0; i < Lines.Length; i++)
            dialog.texts.Add(DialogLayout.AddText(frame, "Text" + Lines[i].lang, Lines[i].text, new Vector2(0, 130 - i * 60), new Vector2(420, 50), 26));
        dialog.okButton = DialogLayout.AddButton(frame, "OkButton", "OK", new Vector2(0, -150), new Vector2(200, 64), 30);
        return root;
    }

    public override void AfterClose() => UIDemo.Trace("closed");
}

public static class UIDemo
{
    public static void Trace(string line) => Console.Out.WriteLine("ui-demo: " + line);

    private static string Rect(UINode node, UIRoot root)
    {
        var r = node.WorldRect;
        // Window pixels, y from the top, as screenshots and --click use them.
        return string.Join(' ', new[] { r.x, root.ScreenRect.height - r.yMax, r.width, r.height }
            .Select(v => MathF.Round(v).ToString(CultureInfo.InvariantCulture)));
    }

    public static void Open(GameUI ui)
    {
        DialogLayout.BuildMainCanvas(ui.Root);
        Dialog.Show<UIDemoDialog>(UIDemoDialog.Reference, false, dialog =>
        {
            Trace("opened");
            dialog.okButton.OnClickGuarded(dialog.node, 1000, () =>
            {
                Trace("clicked");
                dialog.Close();
            });
            // Report once the open animation has put everything in its resting place.
            ui.Root.Node.StartCoroutine(ReportWhenShown(ui, dialog));
        }, null, false);
    }

    private static System.Collections.IEnumerator ReportWhenShown(GameUI ui, UIDemoDialog dialog)
    {
        while (!dialog.IsShown && !dialog.node.destroyed) yield return null;
        // The glyphs a text asks for when first drawn are loaded after that frame: give them two frames.
        yield return null;
        yield return null;
        if (dialog.node.destroyed) yield break;
        foreach (var text in dialog.texts)
        {
            var missing = TextLayout.Codepoints(text.text).Count(cp => cp != ' ' && !ui.Fonts.HasGlyph(cp));
            Trace("text " + text.node.name + " " + Rect(text.node, ui.Root) + " missing " + missing);
        }
        Trace("button " + Rect(dialog.okButton.node, ui.Root));
        Trace("background " + Rect(dialog.backgroundPanel!, ui.Root));
    }
}
