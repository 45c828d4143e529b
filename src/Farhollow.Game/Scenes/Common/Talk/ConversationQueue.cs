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
        var flows = talks?.flows.Where(f => f.IsTalk).ToList() ?? new List<TalksMaster.Flow>();
        if (flows.Count == 0)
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
        var opened = await context.Dialogs.ShowAsync<TalkDialog>(Reference, true, null, UIFunctions.BaseUIObject(), true).OnMainThread();
        if (opened == null || opened.node.destroyed)
        {
            // Nowhere to show it (no window, the scene went meanwhile): it counts as played.
            Finish(request, talks);
            return;
        }
        var names = flows.Any(f => f.UsesName) ? await LoadNames().OnMainThread() : null;
        var lines = flows.Select(f => new TalkDialog.Line(f.UsesName ? SpeakerOf(names, f.nameId) : "", f.GetTalk())).ToList();
        names?.DestroyAssets();
        if (opened.node.destroyed)
        {
            Finish(request, talks);
            return;
        }
        dialog = opened;
        opened.Play(lines, () => Finish(request, talks));
    }

    private static async Task<NameMaster?> LoadNames()
    {
        try { return await ResourceMaster.Create<NameMaster>(NameMaster.Key).OnMainThread(); }
        catch (Exception e)
        {
            Util.ErrorLine("The speakers' names could not be read: " + e.Message);
            return null;
        }
    }

    /// <summary>The speaker's name in the current language; empty (logged) for an id the table lacks.</summary>
    private static string SpeakerOf(NameMaster? names, string nameId)
    {
        if (string.IsNullOrEmpty(nameId)) return "";
        var entry = names?.Find(nameId);
        if (entry == null) Util.WarningLog("No speaker named " + nameId);
        return entry?.GetName() ?? "";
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
