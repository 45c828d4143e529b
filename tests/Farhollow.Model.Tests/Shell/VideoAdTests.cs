/// <summary>
/// Checks how VideoAd requests, holds, shows and paces rewarded videos, with service, clock and
/// frames all moved by hand. A request goes to HandService, and its answer counts only after
/// game.Dispatcher.Pump. Play then shows the held HandVideo, and a reward reported by Watch needs
/// another Pump and several HandFrames steps before it is paid. The service, the frame delay and
/// the VideoAd state are static, so the constructor replaces or resets them and Dispose undoes that
/// before it closes the game scope.
/// </summary>
[Collection(ProcessStateCollection.Name)]
public class VideoAdTests : IDisposable
{
    private static readonly DateTime Now = new(2025, 6, 1, 12, 0, 0, DateTimeKind.Utc);

    private readonly SavedGameScope game = new();
    private readonly HandService service = new();
    private readonly HandFrames frames = new();
    /// <summary>
    /// Field initialisers run in order, so this and the frame delay below are read after the game
    /// scope is set up; Dispose restores them while that scope still exists.
    /// </summary>
    private readonly IRewardedVideoService? oldService = VideoAd.Service;
    private readonly Action<int, Action> oldFrames = FrameDelay.AfterFrames;
    private readonly GameData data;

    public VideoAdTests()
    {
        data = game.NewGame();
        VideoAd.Service = service;
        FrameDelay.AfterFrames = frames.After;
        // VideoAd.Instance is shared by the tests, so a video or a running load from an earlier
        // one must be dropped first.
        VideoAd.Reset();
    }

    public void Dispose()
    {
        VideoAd.Service = oldService;
        FrameDelay.AfterFrames = oldFrames;
        VideoAd.Reset();
        game.Dispose();
    }

    private VideoAd Ad => VideoAd.Instance;

    /// <summary>The footer's poll, then the service's answer handed over from its own thread.</summary>
    private HandVideo LoadOne()
    {
        Assert.True(Ad.CanRequest());
        Ad.Request();
        var video = service.Answer();
        // Answer only queues the result for the main thread; without this Pump the video would not
        // be held and the next check would fail.
        game.Dispatcher.Pump();
        Assert.True(Ad.IsLoaded());
        return video;
    }

    [Fact]
    public void After_a_long_pause_three_videos_in_a_row_then_one_every_two_hours()
    {
        // The old time is first raised to at least five hours before now, then two hours are
        // added. Three days ago therefore becomes -5 + 2 = -3 hours, and the next shows give -1
        // and +1. Only the last is in the future, which allows three videos in a row.
        var next = Now.AddDays(-3);
        next = VideoAd.NextShowTimeAfterShow(next, Now);
        Assert.Equal(Now.AddHours(-3), next);
        next = VideoAd.NextShowTimeAfterShow(next, Now);
        Assert.Equal(Now.AddHours(-1), next);
        next = VideoAd.NextShowTimeAfterShow(next, Now);
        Assert.Equal(Now.AddHours(1), next);
        next = VideoAd.NextShowTimeAfterShow(next, Now.AddHours(1));
        Assert.Equal(Now.AddHours(3), next);
    }

    [Fact]
    public void Three_shows_after_a_long_pause_then_the_fourth_load_waits_an_hour_and_the_time_is_saved()
    {
        var start = game.Clock.UtcNow;
        data.nextShowVideoAdTime = start.AddDays(-3);
        var expected = new[] { start.AddHours(-3), start.AddHours(-1), start.AddHours(1) };
        // The clock stands still during the loop, so all three shows happen at the same moment and
        // only the stored time moves on.
        foreach (var next in expected)
        {
            LoadOne().Watch(1);
            Ad.Play(null);
            Assert.Equal(next, data.nextShowVideoAdTime);
            Assert.True(data.ShouldSave);
            // Lets go of the shown video so that the next round can request a new one.
            Ad.ClearRequest();
        }
        Assert.False(Ad.CanRequest());
        game.Clock.Advance(TimeSpan.FromMinutes(59));
        Assert.False(Ad.CanRequest());
        // 59 + 2 = 61 minutes have passed, just beyond the stored time of one hour after the
        // start.
        game.Clock.Advance(TimeSpan.FromMinutes(2));
        LoadOne();

        data.SaveProc();
        // Restart reads the saved game back, so the pacing cannot be skipped by closing the game.
        Assert.Equal(start.AddHours(1), game.Restart().nextShowVideoAdTime);
    }

    [Fact]
    public void A_loaded_video_counts_only_once_the_main_thread_has_it_and_a_second_request_waits_for_the_first()
    {
        Assert.True(Ad.CanRequest());
        Ad.Request();
        Assert.True(Ad.IsLoading);
        // Ignored because a load is running, so Loads stays at 1. The request at the end is
        // ignored for another reason: a video is already held.
        Ad.Request();
        Assert.Equal(1, service.Loads);
        Assert.Equal(Settings.AdVideoAppId, service.LastUnit);

        service.Answer();
        // The service has answered, but until Pump runs, the main thread has nothing and the load
        // still counts as running.
        Assert.False(Ad.IsHeld);
        game.Dispatcher.Pump();
        Assert.True(Ad.IsHeld);
        Assert.False(Ad.IsLoading);
        Assert.True(Ad.IsLoaded());
        Ad.Request();
        Assert.Equal(1, service.Loads);
    }

    [Fact]
    public void A_load_the_service_never_answers_is_given_up_and_its_late_answer_ignored()
    {
        Ad.Request();
        // One second beyond the limit the load no longer counts as running, and a new request
        // reaches the service.
        game.Clock.Advance(TimeSpan.FromSeconds(VideoAd.LoadTimeoutSeconds + 1));
        Assert.False(Ad.IsLoading);
        Ad.Request();
        Assert.Equal(2, service.Loads);
        // Index 0 is the load that was given up. Its answer must neither be held nor end the
        // second load, which is still waiting for its own.
        service.Answer(0);
        game.Dispatcher.Pump();
        Assert.False(Ad.IsHeld);
        Assert.True(Ad.IsLoading);
        service.Answer(1);
        game.Dispatcher.Pump();
        Assert.True(Ad.IsLoaded());
    }

    [Fact]
    public void No_fill_is_logged_and_leaves_nothing_held()
    {
        Ad.Request();
        service.Fail(3, "No fill");
        // Failures also pass through the dispatcher, so the log line and the end of the load are
        // visible only after this. A new request is then accepted at once.
        game.Dispatcher.Pump();
        Assert.False(Ad.IsHeld);
        Assert.False(Ad.IsLoading);
        Assert.Contains("VideoAd Error(3): No fill", game.LogText());
        Ad.Request();
        Assert.Equal(2, service.Loads);
    }

    /// <summary>
    /// The limit is inclusive: at exactly ValidSeconds the video is still usable, and one second
    /// later it is no longer held. The clock does not move inside LoadOne, so the load starts and
    /// ends at the same moment.
    /// </summary>
    [Theory]
    [InlineData(VideoAd.ValidSeconds, true)]
    [InlineData(VideoAd.ValidSeconds + 1, false)]
    public void A_held_video_is_dropped_an_hour_after_its_load_started(int seconds, bool loaded)
    {
        LoadOne();
        game.Clock.Advance(TimeSpan.FromSeconds(seconds));
        Assert.Equal(loaded, Ad.IsLoaded());
        Assert.Equal(loaded, Ad.IsHeld);
    }

    [Theory]
    [InlineData(VideoAd.StaleLoadSeconds, false)]
    [InlineData(VideoAd.StaleLoadSeconds + 1, true)]
    public void A_held_video_that_cannot_show_is_replaced_five_minutes_after_its_load(int seconds, bool replaced)
    {
        // The video stays held although it cannot be shown, so IsLoaded is false while a
        // replacement is still refused. One second past StaleLoadSeconds it is dropped and
        // CanRequest allows a new load.
        LoadOne().Showable = false;
        Assert.False(Ad.IsLoaded());
        game.Clock.Advance(TimeSpan.FromSeconds(seconds));
        Assert.Equal(replaced, Ad.CanRequest());
        Assert.Equal(!replaced, Ad.IsHeld);
    }

    /// <summary>
    /// The amount only decides whether to pay: 1 and 20 both run the reward once, while 0 and -1 do
    /// not run it.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(20, 1)]
    [InlineData(0, 0)]
    [InlineData(-1, 0)]
    public void The_reward_runs_five_frames_after_it_reaches_the_main_thread_only_for_an_amount_above_zero(int amount, int paid)
    {
        var video = LoadOne();
        var rewarded = 0;
        Ad.Play(() => rewarded++);
        // The video itself could still be shown, so IsLoaded is false because Play has let go of
        // it.
        Assert.False(Ad.IsLoaded());
        Assert.True(video.Showable);

        video.Watch(amount);
        // No frame is being counted yet: the report waits in the dispatcher, and the delay starts
        // only when Pump hands it over.
        Assert.Equal(0, frames.Waiting);
        game.Dispatcher.Pump();
        // Takes one step fewer than the delay and expects no reward after each; the step after the
        // loop is the one that pays.
        for (var frame = 1; frame < VideoAd.RewardDelayFrames; frame++)
        {
            frames.Step();
            Assert.Equal(0, rewarded);
        }
        frames.Step();
        Assert.Equal(paid, rewarded);
        // The same video reports a second time, and even after the full delay the reward must not
        // run again.
        video.Watch(amount);
        game.Dispatcher.Pump();
        for (var frame = 0; frame < VideoAd.RewardDelayFrames; frame++) frames.Step();
        Assert.Equal(paid, rewarded);
    }

    [Fact]
    public void A_show_closed_early_pays_nothing_but_still_paces_and_nothing_shows_without_a_video()
    {
        var start = game.Clock.UtcNow;
        data.nextShowVideoAdTime = start.AddMinutes(-10);
        var rewarded = 0;
        // Nothing is held, so this must neither pay nor move the next show time.
        Ad.Play(() => rewarded++);
        Assert.Equal(start.AddMinutes(-10), data.nextShowVideoAdTime);

        var video = LoadOne();
        Ad.Play(() => rewarded++);
        video.Leave();
        game.Dispatcher.Pump();
        for (var frame = 0; frame < 10; frame++) frames.Step();
        Assert.Equal(0, rewarded);
        // Pacing depends on the show, not on the reward: -10 minutes plus two hours is 110 minutes
        // after the start.
        Assert.Equal(start.AddMinutes(110), data.nextShowVideoAdTime);
        Ad.Play(() => rewarded++);
        Assert.Equal(1, video.Shows);
    }

    /// <summary>A service the test answers by hand, each answer from a thread of its own.</summary>
    private sealed class HandService : IRewardedVideoService
    {
        /// <summary>
        /// Answered loads are not removed, so the count is the number of loads so far and an index
        /// keeps pointing at the same load.
        /// </summary>
        private readonly List<(Action<IRewardedVideo> loaded, Action<int, string> failed)> pending = new();

        public int Loads => pending.Count;
        public string? LastUnit;

        public void Load(string unitId, Action<IRewardedVideo> loaded, Action<int, string> failed)
        {
            LastUnit = unitId;
            pending.Add((loaded, failed));
        }

        public HandVideo Answer(int index = -1)
        {
            var video = new HandVideo();
            // A negative index picks the newest load; tests pass 0 or 1 to answer a particular
            // one.
            var load = pending[index < 0 ? pending.Count - 1 : index];
            // Wait holds the test until the callback has returned, so what it queued is ready for
            // the next Pump, and an exception inside it fails the test here.
            Task.Run(() => load.loaded(video)).Wait();
            return video;
        }

        public void Fail(int code, string message)
        {
            var load = pending[^1];
            Task.Run(() => load.failed(code, message)).Wait();
        }
    }

    private sealed class HandVideo : IRewardedVideo
    {
        /// <summary>
        /// Set by Show and kept after Watch, so a test can report the same reward twice. While it
        /// is null, before Show or after Leave, Watch reports nothing.
        /// </summary>
        private Action<int>? rewarded;

        public bool Showable = true;
        public int Shows;

        public bool CanShow() => Showable;

        public void Show(Action<int> rewarded)
        {
            Shows++;
            this.rewarded = rewarded;
        }

        /// <summary>The player watched to the end; the service reports from its own thread.</summary>
        public void Watch(int amount) => Task.Run(() => rewarded?.Invoke(amount)).Wait();

        /// <summary>The player left early: the service reports nothing.</summary>
        public void Leave() => rewarded = null;
    }

    /// <summary>Frames the test steps by hand.</summary>
    private sealed class HandFrames
    {
        private readonly List<(int left, Action action)> waiting = new();

        public int Waiting => waiting.Count;

        public void After(int frames, Action action) => waiting.Add((frames, action));

        public void Step()
        {
            // Due actions run only after the walk, so an action that calls After can add to the
            // list without disturbing it.
            var due = new List<Action>();
            // Goes backwards because RemoveAt shifts the later entries down. Actions due in the
            // same step therefore run with the last added first.
            for (var i = waiting.Count - 1; i >= 0; i--)
            {
                var (left, action) = waiting[i];
                // An entry added with 5 is counted down to 1 by four steps and runs on the fifth;
                // one added with 0 or less runs on the next step.
                if (left <= 1) { due.Add(action); waiting.RemoveAt(i); }
                else waiting[i] = (left - 1, action);
            }
            foreach (var action in due) action();
        }
    }
}
