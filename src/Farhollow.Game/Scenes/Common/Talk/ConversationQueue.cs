using Farhollow.Game.UI;

namespace Farhollow.Game.Scenes.Common.Talk;

/// <summary>
/// The window side of <see cref="Shell.Talk"/>: conversations play one at a time, first asked
/// first played, and none is dropped. A request for a conversation that is already playing or
/// waiting joins it instead of playing it twice: its callback runs after the earlier ones, and the
/// asset it brought is given back. A conversation whose asset is missing or unreadable plays as an
/// empty one. Every callback runs once, after its conversation has closed.
/// </summary>
/// <remarks>Main thread only. The callbacks of a conversation run on a frame of their own, after the dialog has gone.</remarks>
public sealed class ConversationQueue : ITalkService
{
    /// <summary>The conversation dialog's reference; its object is named so while it is on screen.</summary>
    public const string Reference = "TalkDialog";

    private sealed class Request
    {
        public Request(string key, string? talkId, AssetHold<TalksMaster>? hold)
        {
            Key = key;
            TalkId = talkId;
            Hold = hold;
        }

        public string Key { get; }
        public string? TalkId { get; }
        public AssetHold<TalksMaster>? Hold { get; set; }
        public List<Action?> Callbacks { get; } = new();
        public bool Finished { get; set; }
    }

    private readonly ScreenContext context;
    private readonly Queue<Request> waiting = new();
    private Request? playing;
    private TalkDialog? dialog;

    internal ConversationQueue(ScreenContext context) => this.context = context;

    /// <summary>Whether a conversation is playing (loading or on screen): dialogs then ignore presses outside their frame.</summary>
    public bool IsShowing => playing != null;

    /// <summary>Requests waiting behind the one playing.</summary>
    public int Waiting => waiting.Count;

    /// <summary>The conversation dialog on screen, if any.</summary>
    public TalkDialog? OpenDialog => dialog is { node.destroyed: false } ? dialog : null;

    /// <summary>Talk ids (or loaded keys) in the order they started playing (tests and traces).</summary>
    public List<string> Played { get; } = new();

    /// <summary>How many requests joined one already playing or waiting.</summary>
    public int Joined { get; private set; }

    public void Show(string talkId, Action? callback) => Enqueue(TalksMaster.KeyOf(talkId), talkId, null, callback);

    public void Show(IResourceMaster talks, Action? callback)
    {
        if (talks is not TalksMaster master)
        {
            Util.ErrorLine("A conversation was asked with a " + talks?.GetType().Name + "; it plays as an empty one");
            talks?.DestroyAssets();
            Enqueue("", null, null, callback);
            return;
        }
        var hold = AssetHold<TalksMaster>.TakeOver(master);
        Enqueue(hold.Key, null, hold, callback);
    }

    private void Enqueue(string key, string? talkId, AssetHold<TalksMaster>? hold, Action? callback)
    {
        var same = key.Length == 0 ? null
            : playing is { Finished: false } p && p.Key == key ? p : waiting.FirstOrDefault(r => r.Key == key);
        if (same != null)
        {
            same.Callbacks.Add(callback);
            hold?.Release();
            Joined++;
            return;
        }
        var request = new Request(key, talkId, hold);
        request.Callbacks.Add(callback);
        waiting.Enqueue(request);
        if (playing == null) PlayNext();
    }

    private void PlayNext()
    {
        if (playing != null || waiting.Count == 0) return;
        var request = waiting.Dequeue();
        playing = request;
        Played.Add(request.TalkId ?? (request.Key.Length > 0 ? request.Key : "(loaded)"));
        _ = MainThreadDispatcher.StartOnMain(() => Play(request));
    }

    private async Task Play(Request request)
    {
        if (request.Hold == null && request.TalkId != null)
        {
            request.Hold = await AssetHold<TalksMaster>.Load(request.Key).OnMainThread();
            if (request.Hold == null) Util.WarningLog("No conversation " + request.TalkId + "; it plays as an empty one");
        }
        if (request.Hold == null)
        {
            Finish(request);
            return;
        }
        if (!UILayouts.IsRegistered(UILayouts.DialogKey(Reference)))
        {
            // No player to show it in: the callbacks must still run.
            Util.ErrorLine("The conversation dialog is not registered; " + request.Key + " is skipped");
            Finish(request);
            return;
        }
        var opened = await context.Dialogs.ShowAsync<TalkDialog>(Reference, true, null, UIFunctions.BaseUIObject(), true).OnMainThread();
        if (opened == null || opened.node.destroyed)
        {
            // Nowhere to show it (no window, the scene went meanwhile): it counts as played.
            Finish(request);
            return;
        }
        dialog = opened;
        var hold = request.Hold;
        // Whole-game walks read which talk plays and how many taps its lines take.
        GameLog.Write("info", "Talk: " + (request.TalkId ?? hold.Key) + " (" + hold.Asset.flows.Count(f => f.kind == TalksMaster.Kind.Talk) + " lines)");
        request.Hold = null;
        await opened.Render(hold, () => Finish(request)).OnMainThread();
    }

    private void Finish(Request request)
    {
        if (playing != request || request.Finished) return;
        request.Finished = true;
        dialog = null;
        request.Hold?.Release();
        request.Hold = null;
        // The callbacks and the next conversation get a frame of their own, after the dialog has gone.
        context.Scheduler.NextFrame(() =>
        {
            playing = null;
            foreach (var callback in request.Callbacks)
            {
                try { callback?.Invoke(); }
                catch (Exception e) { Util.ErrorLog("The callback of a conversation failed\n" + e); }
            }
            PlayNext();
        });
    }
}
