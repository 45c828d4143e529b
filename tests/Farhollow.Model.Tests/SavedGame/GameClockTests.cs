/// <summary>
/// Covers the game's clock and what happens around a pause, a resume and a restart. A fake time
/// server stands in for the network, and UseServer points the settings at it before the game loads.
/// DataCenter keeps its state in static members, so each test starts from a new SavedGameScope and
/// disposes it afterwards. Answers and retries reach the game through the dispatcher, so a test has
/// to pump it before looking at the result. The scope's own clock moves only when a test advances
/// it.
/// </summary>
[Collection(ProcessStateCollection.Name)]
public class GameClockTests : IDisposable
{
    private readonly SavedGameScope game = new();

    public void Dispose() => game.Dispose();

    /// <summary>
    /// Replaces the shared time settings with this server alone and a time-out of 800 ms. It must
    /// run before Load, which may already ask for the time. The caller owns the server and disposes
    /// it.
    /// </summary>
    private FakeTimeServer UseServer(FakeReply reply, TimeSpan delay = default)
    {
        var server = new FakeTimeServer(reply, delay);
        NetworkTimeSettings.Current = new NetworkTimeSettings(new[] { server.Endpoint }, TimeSpan.FromMilliseconds(800));
        return server;
    }

    [Fact]
    public void Game_time_is_the_local_clock_until_the_death_talk_then_network_time_plus_elapsed()
    {
        using var server = UseServer(FakeReply.Valid);
        server.Time = new DateTime(2030, 5, 1, 12, 0, 0, DateTimeKind.Utc);
        Settings.ProductionMode = true;
        var data = game.Load();
        Assert.Equal(game.Clock.LocalNow, DataCenter.GetNetworkTime());

        data.AddHelp(HelpBit.Death);
        // The wait spins on a worker thread while this thread keeps running the dispatcher;
        // blocking here would hold up the game's own callbacks. The inner limit of 5 s ends before
        // the outer one of 6 s.
        game.Dispatcher.RunUntil(Task.Run(() => SpinWait.SpinUntil(() => server.Replies > 0, 5000)), TimeSpan.FromSeconds(6));
        // The server counts a reply when it answers, which can be before the game has taken it in.
        // The short pump closes that gap.
        game.PumpFor(TimeSpan.FromMilliseconds(50));
        Assert.True(DataCenter.IsGotNetwordTime());
        var first = DataCenter.GetNetworkTime()!.Value;
        Assert.Equal(server.Time.ToLocalTime().Date, first.Date);
        game.Clock.Advance(TimeSpan.FromMinutes(3));
        // After an answer, game time is the network time plus what the local clock has moved
        // since, so 3 minutes there are exactly 3 minutes here.
        Assert.Equal(TimeSpan.FromMinutes(3), DataCenter.GetNetworkTime()!.Value - first);

        // Paused: the time is forgotten; the clock stops until the next answer.
        DataCenter.ResignActive();
        Assert.Null(DataCenter.GetNetworkTime());
        DataCenter.BecomeActive();
        game.Dispatcher.RunUntil(Task.Run(() => SpinWait.SpinUntil(() => server.Replies > 1, 5000)), TimeSpan.FromSeconds(6));
        game.PumpFor(TimeSpan.FromMilliseconds(50));
        Assert.NotNull(DataCenter.GetNetworkTime());
    }

    [Fact]
    public void An_answer_counts_only_for_the_latest_request()
    {
        // The delay of 300 ms keeps the request open long enough for the pause below to come
        // before the answer.
        using var server = UseServer(FakeReply.Valid, TimeSpan.FromMilliseconds(300));
        Settings.ProductionMode = true;
        var data = game.Load();
        data.AddHelp(HelpBit.Death);
        // The game pauses while its request is in the air: that answer is for a forgotten request.
        DataCenter.ResignActive();
        Assert.Null(DataCenter.GetNetworkTime());
        // Longer than both the reply delay and the 800 ms time-out, so the late answer has arrived
        // and had its chance to be taken wrongly.
        game.PumpFor(TimeSpan.FromMilliseconds(900));
        Assert.True(server.Replies >= 1);
        Assert.Null(DataCenter.networkTime);

        // Resumed twice in a row: only the newest request's answer is taken.
        DataCenter.BecomeActive();
        DataCenter.BecomeActive();
        game.PumpFor(TimeSpan.FromMilliseconds(1200));
        Assert.NotNull(DataCenter.networkTime);
    }

    [Fact]
    public void Offline_at_most_one_retry_waits_however_often_the_game_pauses_and_resumes()
    {
        using var server = UseServer(FakeReply.Silent);
        // Replaces the 800 ms that UseServer set with a short time-out, so that a silent server
        // fails quickly.
        NetworkTimeSettings.Current = new NetworkTimeSettings(new[] { server.Endpoint }, TimeSpan.FromMilliseconds(100));
        DataCenter.NetworkRetryDelay = TimeSpan.FromMilliseconds(300);
        Settings.ProductionMode = true;
        game.Load();
        // 200 ms is past the 100 ms time-out but within the 300 ms retry delay, so the first
        // request has failed and its retry is still waiting.
        game.PumpFor(TimeSpan.FromMilliseconds(200));
        Assert.True(DataCenter.IsNetworkRetryPending);
        for (var i = 0; i < 5; i++)
        {
            DataCenter.ResignActive();
            Assert.False(DataCenter.IsNetworkRetryPending);
            DataCenter.BecomeActive();
            // Again long enough for the request to time out and too short for its retry to start.
            // Each round would therefore leave one more retry behind if the pause did not cancel
            // it.
            game.PumpFor(TimeSpan.FromMilliseconds(150));
        }
        Assert.True(DataCenter.IsNetworkRetryPending);
        var before = server.Queries;
        game.PumpFor(TimeSpan.FromMilliseconds(1300));
        // One retry every 0.3 s plus its 0.1 s time-out: about three in 1.3 s, never a burst.
        Assert.InRange(server.Queries - before, 1, 4);
    }

    [Fact]
    public void Development_builds_run_on_the_local_clock_and_do_not_retry()
    {
        Settings.ProductionMode = false;
        var data = game.Load();
        // The same step that starts network time in production has no such effect here.
        data.AddHelp(HelpBit.Death);
        game.PumpFor(TimeSpan.FromMilliseconds(400));
        Assert.False(DataCenter.IsNetworkRetryPending);
        Assert.Equal(game.Clock.LocalNow, DataCenter.GetNetworkTime());
    }

    [Fact]
    public void Pause_saves_and_schedules_one_notice_per_adventuring_party_and_resume_cancels_them()
    {
        var data = game.NewGame();
        var party = data.parties[0];
        var cave = data.maps[0].GetCave("Cave1");
        cave.clearCount = 1;
        party.adventureHistory = new AdventureHistory { adventureRemainingCount = 8 };
        party.adventureCave = cave;
        party.adventureCaveId = "Cave1";
        party.Save();
        // Changes the game data just before the pause, so that the pause has something to save.
        data.AddGold(1);

        DataCenter.ResignActive();
        Assert.False(party.ShouldSave);
        Assert.False(data.ShouldSave);
        var notice = Assert.Single(game.Notifications.Pending);
        // The 8 remaining counts come out as a delay of 600 seconds.
        Assert.Equal(60 * 10, notice.DelaySeconds);
        Assert.Equal(1, notice.BadgeCount);
        Assert.Equal(LocalNotificationHandle.AdventureReturnTimeCannelId, notice.ChannelId);

        DataCenter.BecomeActive();
        Assert.Empty(game.Notifications.Pending);
    }

    [Fact]
    public void Restart_drops_the_state_keeps_the_bar_full_and_loads_again()
    {
        game.NewGame();
        DataCenter.ReStart();
        Assert.Null(DataCenter.data);
        Assert.False(DataCenter.loaded);
        Assert.Equal(1f, DataCenter.loadProgess);
        Assert.Equal(("TitleScene", 0.5f), ((HeadlessScenes)Shell.Scenes).Changes.Last());
        // Emptying the shared pool makes the next load fetch its masters again instead of finding
        // those of the game before.
        Model.PooLResourceMasters.Clear();
        DataCenter.Load();
        // Load only starts the work. The data may be read once LoadTask has been run to its end.
        game.Run(DataCenter.LoadTask!);
        Assert.Single(DataCenter.data!.parties);
    }
}
