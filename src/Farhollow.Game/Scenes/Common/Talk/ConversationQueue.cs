using System.Numerics;
using Farhollow.Game.Scenes.Common.Dialogs;
using Farhollow.Game.UI;
using Raylib_cs;
using Image = Farhollow.Game.UI.Image;

namespace Farhollow.Game.Scenes.Common.Talk;

/// <summary>
/// The window side of <see cref="Shell.Talk"/>: conversations play one at a time, first asked
/// first played. A request made while another conversation is open waits for it instead of
/// being refused, so the callback of every request runs (a tutorial step's continuation is
/// never lost). A conversation whose asset is missing plays as an empty one: its callback runs.
/// </summary>
/// <remarks>Main thread only. Each callback runs after its conversation closed, on a frame of its own.</remarks>
public sealed class ConversationQueue : ITalkService
{
    /// <summary>The conversation dialog's reference; its object is named so while it is on screen.</summary>
    public const string Reference = "TalkDialog";

    private sealed record Request(string? talkId, IResourceMaster? loaded, Action? callback);

    private readonly ScreenContext context;
    private readonly Queue<Request> waiting = new();
    private Request? playing;
    private PlainTalkDialog? dialog;

    internal ConversationQueue(ScreenContext context) => this.context = context;

    /// <summary>Whether a conversation is playing (loading or on screen): dialogs then ignore presses outside their frame.</summary>
    public bool IsShowing => playing != null;

    /// <summary>Requests waiting behind the one playing.</summary>
    public int Waiting => waiting.Count;

    /// <summary>The conversation dialog on screen, if any.</summary>
    public PlainTalkDialog? OpenDialog => dialog is { node.destroyed: false } ? dialog : null;

    /// <summary>Talk ids (or loaded keys) in the order they started playing (tests and traces).</summary>
    public List<string> Played { get; } = new();

    public void Show(string talkId, Action? callback) => Enqueue(new Request(talkId, null, callback));

    public void Show(IResourceMaster talks, Action? callback) => Enqueue(new Request(null, talks, callback));

    private void Enqueue(Request request)
    {
        waiting.Enqueue(request);
        if (playing == null) PlayNext();
    }

    private void PlayNext()
    {
        if (playing != null || waiting.Count == 0) return;
        var request = waiting.Dequeue();
        playing = request;
        Played.Add(request.talkId ?? request.loaded?.reference ?? "(loaded)");
        _ = Play(request);
    }

    private async Task Play(Request request)
    {
        TalksMaster? talks = request.loaded as TalksMaster;
        if (talks == null && request.talkId != null)
        {
            try { talks = await ResourceMaster.Create<TalksMaster>(TalksMaster.KeyOf(request.talkId)).OnMainThread(); }
            catch (Exception e) { Util.ErrorLine("The conversation " + request.talkId + " could not be read: " + e.Message); }
            if (talks == null) Util.WarningLog("No conversation " + request.talkId + "; it plays as an empty one");
        }
        var lines = talks?.flows.Where(f => f.IsTalk).Select(f => f.GetTalk()).ToList() ?? new List<string>();
        if (lines.Count == 0)
        {
            Finish(request, talks);
            return;
        }
        if (!UILayouts.IsRegistered(UILayouts.DialogKey(Reference)))
        {
            // No player to show it in: the callback must still run.
            Util.ErrorLine("The conversation dialog is not registered; " + (request.talkId ?? "a conversation") + " is skipped");
            Finish(request, talks);
            return;
        }
        var opened = await context.Dialogs.ShowAsync<PlainTalkDialog>(Reference, true, null, UIFunctions.BaseUIObject(), true).OnMainThread();
        if (opened == null || opened.node.destroyed)
        {
            // Nowhere to show it (no window, the scene went meanwhile): it counts as played.
            Finish(request, talks);
            return;
        }
        dialog = opened;
        opened.Play(lines, () => Finish(request, talks));
    }

    private void Finish(Request request, TalksMaster? talks)
    {
        if (playing != request) return;
        dialog = null;
        if (talks != null && request.loaded == null) talks.DestroyAssets();
        // The callback and the next conversation each get a frame of their own, after the dialog has gone.
        context.Scheduler.NextFrame(() =>
        {
            playing = null;
            try { request.callback?.Invoke(); }
            catch (Exception e) { Util.ErrorLog("The callback of a conversation failed\n" + e); }
            PlayNext();
        });
    }
}

/// <summary>
/// The plain conversation player: one line at a time over a dimmed screen; a tap shows the next,
/// after the last one it closes. The scripted conversations with portraits build on it later.
/// </summary>
public sealed class PlainTalkDialog : Dialog, IPointerHandler
{
    public Text lineText = null!;
    private List<string> lines = new();
    private int index;
    private Action? finished;

    public int Index => index;
    public int Count => lines.Count;

    public static UINode BuildLayout()
    {
        var dialog = new PlainTalkDialog { isCloseTapOutFrame = false };
        var root = new UINode(nameof(PlainTalkDialog)).Stretch();
        root.AddComponent(new Image { color = new Color(0, 0, 0, 0) });
        root.AddComponent(dialog);
        var box = new UINode("TalkFrame", root).Place(new Vector2(0.5f, 0f), new Vector2(0, 150), new Vector2(520, 220));
        box.AddComponent(new Image { color = new Color(20, 16, 28, 230), raycast = false });
        dialog.lineText = DialogLayout.AddText(box, "TalkText", "", Vector2.Zero, new Vector2(480, 190), 24, TextAnchor.MiddleLeft);
        dialog.lineText.raycast = false;
        return root;
    }

    public void Play(List<string> talk, Action done)
    {
        lines = talk;
        finished = done;
        index = 0;
        lineText.SetPlainText(lines.Count > 0 ? lines[0] : "");
    }

    /// <summary>Shows the next line, or closes after the last.</summary>
    public void Next()
    {
        if (IsClosing) return;
        index++;
        if (index < lines.Count)
        {
            lineText.SetPlainText(lines[index]);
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
