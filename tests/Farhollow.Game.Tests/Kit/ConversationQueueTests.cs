/// <summary>
/// Checks that conversations asked for through Shell.Talk and Help.Show share one queue, play one
/// at a time and run their callbacks in order. The constructor points the static Shell at this
/// harness's context and Dispose returns it to headless. Dialogs advance as frames are pumped, so
/// tests go through WaitForDialog and PlayToTheEnd before they look at results.
/// </summary>
[Collection("UI layer")]
public sealed class ConversationQueueTests : IDisposable
{
    private const string Talk = "1/BuildingList";
    private readonly UIHarness ui = new(0.05f);
    private ConversationQueue Talks => ui.Root.Context.Talks;

    public ConversationQueueTests() => ui.Root.Context.WireShell();

    public void Dispose()
    {
        ui.Dispose();
        Shell.UseHeadless();
    }

    private TalkDialog Shown() => ui.Root.Context.Talks.OpenDialog!;

    /// <summary>
    /// A closing dialog does not count. Right after one conversation ends, its dialog may still be
    /// the open one, and accepting it would replay the finished talk instead of waiting for the
    /// next.
    /// </summary>
    private void WaitForDialog() => ui.FramesUntil(() => Talks.OpenDialog is { IsClosing: false }, 3000);

    /// <summary>Takes every line of the conversation on screen to its end.</summary>
    private void PlayToTheEnd()
    {
        WaitForDialog();
        // Kept in a local because OpenDialog may already be null or the next dialog once the
        // play-through returns.
        var dialog = Shown();
        Assert.NotEmpty(TalkDriver.PlayThrough(ui, dialog));
        Assert.True(dialog.IsClosing || dialog.node.destroyed);
    }

    [Fact]
    public void Two_requests_in_one_frame_play_first_in_first_out_each_callback_after_its_own()
    {
        var log = new List<string>();
        Shell.Talk.Show(Talk, () => log.Add("one"));
        Shell.Talk.Show("1/CaveSearch", () => log.Add("two"));
        // Waiting leaves out the conversation being played: two requests give 1, not 2.
        Assert.Equal(1, Talks.Waiting);
        PlayToTheEnd();
        ui.FramesUntil(() => log.Count == 1, 10);
        Assert.Equal(new[] { "one" }, log);
        // The second talk is already in Played although its callback has not run, so Played
        // records starts, not completions.
        Assert.Equal(new[] { Talk, "1/CaveSearch" }, Talks.Played);
        PlayToTheEnd();
        ui.FramesUntil(() => log.Count == 2, 10);
        Assert.Equal(new[] { "one", "two" }, log);
        Assert.False(Talks.IsShowing);
        Assert.Empty(ui.Root.Context.Dialogs.Stack);
    }

    [Fact]
    public void A_missing_conversation_plays_as_an_empty_one_and_its_callback_runs()
    {
        var ran = 0;
        Shell.Talk.Show("9/NoSuchTalk", () => ran++);
        // There is no line to tap through, so pumping frames alone must bring the callback;
        // otherwise a bad key would block the queue.
        ui.FramesUntil(() => ran == 1, 3000);
        Assert.Null(Talks.OpenDialog);
        Assert.False(Talks.IsShowing);
    }

    [Fact]
    public void A_tutorial_step_asked_while_a_talk_is_open_still_runs_its_continuation()
    {
        using var scope = new ShellScope();
        var data = new GameData();
        DataCenter.data = data;
        // Wired again inside the ShellScope, so that the calls below reach this context's queue.
        ui.Root.Context.WireShell();
        var steps = new List<string>();
        Shell.Talk.Show(Talk, () => steps.Add("story"));
        WaitForDialog();
        // The framework's duplicate rule would refuse this one and drop its callback.
        Help.Show(HelpBit.CaveSearch, () => steps.Add("tutorial"));
        Assert.Equal(1, Talks.Waiting);
        PlayToTheEnd();
        // The first call plays the story, the second the tutorial that waited behind it.
        PlayToTheEnd();
        ui.FramesUntil(() => steps.Count == 2, 3000);
        Assert.Equal(new[] { "story", "tutorial" }, steps);
        Assert.True(data.IsShowHelp(HelpBit.CaveSearch));
        DataCenter.data = null;
    }

    [Fact]
    public void Two_tutorial_steps_asked_in_one_continuation_both_play_and_set_their_flags()
    {
        using var scope = new ShellScope();
        var data = new GameData();
        DataCenter.data = data;
        ui.Root.Context.WireShell();
        var steps = new List<string>();
        Shell.Talk.Show("9/NoSuchTalk", () =>
        {
            steps.Add("missing");
            Help.Show(HelpBit.CaveSearch, () => steps.Add("search"));
            Help.Show(HelpBit.FirstReward, () => steps.Add("reward"));
        });
        ui.FramesUntil(() => steps.Count == 1, 3000);
        // Both steps were queued from inside a callback of the same queue. The first takes the
        // free place and the second waits, hence 1.
        Assert.Equal(1, Talks.Waiting);
        PlayToTheEnd();
        PlayToTheEnd();
        ui.FramesUntil(() => steps.Count == 3, 3000);
        Assert.Equal(new[] { "missing", "search", "reward" }, steps);
        Assert.True(data.IsShowHelp(HelpBit.CaveSearch) && data.IsShowHelp(HelpBit.FirstReward));
        DataCenter.data = null;
    }

    [Fact]
    public void Each_line_shows_its_speaker_from_the_name_table()
    {
        using var language = new LanguageScope(SystemLanguage.English);
        Shell.Talk.Show(Talk, null);
        WaitForDialog();
        var lines = TalkDriver.PlayThrough(ui, Shown());
        Assert.All(lines, l => Assert.False(string.IsNullOrWhiteSpace(l.line)));
        // One line with this speaker is enough; the other lines may have another name or none.
        Assert.Contains((true, "Elder Ord"), lines.Select(l => (l.named, l.name)));
    }
}
