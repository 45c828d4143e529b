/// <summary>The watcher's clock: loading first, model ticks, save passes, pause and quit.</summary>
// It loads a game into the process-wide state (DataCenter, the master pool) like the UI-layer tests: never beside them.
[Collection("UI layer")]
public sealed class SceneWatcherTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of this class for each test, so each test gets its own scope,
    /// with the loader state reset and an empty data folder.
    /// </summary>
    private readonly ShellScope scope = new();

    public void Dispose() => scope.Dispose();

    /// <summary>
    /// One frame starts the load and the dispatcher finishes it, so the watcher has not yet had a
    /// frame with the game loaded. The caller's next Update is that first frame, and the counts in
    /// the tests start from it.
    /// </summary>
    private GameData NewGame(SceneWatcher watcher)
    {
        scope.LoadThrough(watcher);
        var data = DataCenter.data!;
        scope.Run(data.CreateNewGame());
        return data;
    }

    [Fact]
    public void Nothing_runs_before_the_load_and_the_first_loaded_frame_seeds_and_preloads()
    {
        var watcher = scope.Watcher();
        Assert.Same(watcher, SceneWatcher.GetInstance());
        Assert.Equal(1, scope.Notifications.CancelCount);
        Assert.False(DataCenter.startLoading);

        // A 20 s frame is longer than the tick and the save interval, so a clock that ran during
        // loading would show in the counts at once.
        watcher.Update(20f);
        Assert.True(DataCenter.startLoading);
        // Loading frames do nothing else, however long they are.
        while (!DataCenter.loaded)
        {
            watcher.Update(20f);
            Assert.Equal((0, 0), (watcher.TickCount, watcher.SaveCount));
            scope.Dispatcher.Pump();
        }
        Assert.Null(watcher.PreloadTask);

        // The scripted source is a marker: a seeded one found after the next Update proves that
        // this frame replaced it.
        Util.Random = new ScriptedRandomSource();
        watcher.Update(0.01f);
        Assert.IsType<SeededRandomSource>(Util.Random);
        Assert.NotNull(watcher.PreloadTask);
        scope.Run(watcher.PreloadTask!);
        // The 20 s loading frames were not carried over, or this 0.01 s frame would have ticked.
        Assert.Equal(0, watcher.TickCount);
    }

    /// <summary>Stands for the test framework's context around a test: it records what is posted through it.</summary>
    private sealed class RecordingContext : SynchronizationContext
    {
        /// <summary>
        /// A field, because Interlocked.Increment takes it by reference; posts can arrive from
        /// worker threads.
        /// </summary>
        public int Posts;

        /// <summary>
        /// The callback is counted and dropped, so a continuation posted here would never run and
        /// the work waiting on it could not finish.
        /// </summary>
        public override void Post(SendOrPostCallback d, object? state) => Interlocked.Increment(ref Posts);
    }

    [Fact]
    public void The_preload_of_every_building_master_comes_back_to_the_main_thread_queue_whatever_context_the_frame_runs_under()
    {
        // The death talk seen: the preload loads every building master. Continuations posted
        // through a framework's context that the frame happened to run under would be waited for
        // by that framework after the test, and nothing would ever run them: the suite hung.
        var watcher = scope.Watcher();
        var data = NewGame(watcher);
        data.helpBit |= (ulong)HelpBit.Death;
        var recorder = new RecordingContext();
        var previous = SynchronizationContext.Current;
        // Installed only after the new game is made, so the count covers what the frames below
        // start and nothing from the load.
        SynchronizationContext.SetSynchronizationContext(recorder);
        try
        {
            watcher.Update(0.01f);
            for (var i = 0; i < 20; i++) watcher.Update(0.5f);
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(previous);
        }
        scope.Run(watcher.PreloadTask!);
        Assert.Equal(0, recorder.Posts);
        Assert.Equal(Building.KindAll().Length, Model.PooLResourceMasters.OfType<BuildingMaster>().Count());
    }

    /// <summary>
    /// Time adds up until it exceeds the interval, then restarts from zero. With 0.125 s frames,
    /// 0.25 s is not enough and the third frame (0.375 s) ticks. With 0.25 s frames the second one
    /// ticks; if the rest were carried over, later ticks would come after a single frame and the
    /// check before each tick would fail.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 2)]
    [InlineData(0.125f, 3)]
    [InlineData(0.5f, 1)]
    public void The_model_ticks_once_more_than_the_interval_has_run_and_drops_the_rest(float frame, int framesPerTick)
    {
        var watcher = scope.Watcher();
        var data = NewGame(watcher);
        var party = data.parties.Single();
        for (var tick = 1; tick <= 3; tick++)
        {
            // Runs all but the last frame of the tick, which is no frame at all when framesPerTick
            // is 1.
            for (var i = 1; i < framesPerTick; i++) watcher.Update(frame);
            Assert.Equal(tick - 1, watcher.TickCount);
            watcher.Update(frame);
            Assert.Equal(tick, watcher.TickCount);
        }
        Assert.NotNull(party);
    }

    [Fact]
    public void A_save_pass_runs_every_ten_seconds_and_writes_the_new_game()
    {
        var watcher = scope.Watcher();
        NewGame(watcher);
        // Making the game changes memory only; nothing reaches the disk before a save pass.
        Assert.Empty(scope.FilesIn("GameData"));
        // Twenty frames make exactly 10 s, which does not yet trigger a pass; the next one, at
        // 10.5 s, does.
        for (var i = 0; i < 20; i++) watcher.Update(0.5f);
        Assert.Equal(0, watcher.SaveCount);
        watcher.Update(0.5f);
        Assert.Equal(1, watcher.SaveCount);
        // The pass writes off the frame: its files are there once its worker is done.
        if (DataCenter.data!.PendingSave is { } writing) scope.Run(writing);
        Assert.Contains("GameData.data", scope.FilesIn("GameData"));
        // The suffix test keeps backup names ending in ".data.dup" out of the count.
        Assert.Single(scope.FilesIn("Character"), f => f.EndsWith(".data", StringComparison.Ordinal));
        Assert.Single(scope.FilesIn("Party"), f => f.EndsWith(".data", StringComparison.Ordinal));
        for (var i = 0; i < 21; i++) watcher.Update(0.5f);
        Assert.Equal(2, watcher.SaveCount);
        Assert.Equal(0, scope.Unloads);
    }

    [Fact]
    public void Without_game_time_no_tick_runs_but_the_save_pass_and_the_unload_keep_running()
    {
        var watcher = scope.Watcher();
        var data = NewGame(watcher);
        watcher.Update(0.01f);
        scope.Run(watcher.PreloadTask!);
        // Switched on only after the preload has finished. The scope's time server gives no
        // answer, so the time stays null through the frames below.
        Settings.UseNetworkTime = true;
        data.helpBit |= (ulong)HelpBit.Death;
        DataCenter.networkTime = null;
        Assert.Null(DataCenter.GetNetworkTime());
        // Only the passes are counted here; writing them all would just make the test slow.
        Settings.ShouldSave = false;

        for (var i = 0; i < 610; i++) watcher.Update(0.5f);
        Assert.Equal(0, watcher.TickCount);
        // Each pass needs about 21 half-second frames to exceed 10 s and then counts from zero, so
        // 610 frames give 29. Carrying the rest over would give 30 passes in these 305 s.
        Assert.Equal(29, watcher.SaveCount);
        // The unload waits for a frame without a save pass.
        Assert.Equal(1, scope.Unloads);

    }

    [Fact]
    public void Losing_focus_pauses_and_getting_it_back_resumes()
    {
        var active = true;
        // The lambda captures the variable, so assigning it below changes what the watcher sees on
        // its next Update.
        var watcher = scope.Watcher(() => active);
        NewGame(watcher);
        watcher.Update(0.1f);
        var cancels = scope.Notifications.CancelCount;

        active = false;
        watcher.Update(0.1f);
        // Only 0.2 s have run since the load, so this pass comes from the pause and not from the
        // ten-second clock. Its file is expected as soon as Update returns, with no wait for a
        // worker.
        Assert.Equal(1, watcher.SaveCount);
        Assert.Contains("GameData.data", scope.FilesIn("GameData"));
        Assert.Null(DataCenter.networkTime);
        // The pause belongs to the change of focus: a second frame without focus does not save
        // again.
        watcher.Update(0.1f);
        Assert.Equal(1, watcher.SaveCount);

        active = true;
        watcher.Update(0.1f);
        Assert.Equal(cancels + 1, scope.Notifications.CancelCount);
    }

    [Fact]
    public void A_window_that_opens_unfocused_has_not_paused()
    {
        var watcher = scope.Watcher(() => false);
        watcher.Update(0.1f);
        // The one cancel is from Begin. A pause needs a change from focused to unfocused, which
        // this window never had.
        Assert.Equal(1, scope.Notifications.CancelCount);
        Assert.Equal(0, watcher.SaveCount);
    }

    [Fact]
    public void Closing_the_window_saves_what_changed_since_the_last_pass()
    {
        var watcher = scope.Watcher();
        var data = NewGame(watcher);
        watcher.Update(0.1f);
        // No save pass was due after 0.1 s, so the file can only come from Stop, which must have
        // written it by the time it returns.
        watcher.Stop();
        Assert.Contains("GameData.data", scope.FilesIn("GameData"));
        Assert.Null(SceneWatcher.Instance);
    }

    [Fact]
    public void The_game_s_watcher_leaves_the_first_frame_to_the_first_draw()
    {
        var watcher = scope.Watcher();
        watcher.LoadAfterFirstFrame = true;
        watcher.Update(0.03f);
        Assert.False(DataCenter.startLoading);
        // This runs the second Update, the one that starts the load; LoadThrough itself asserts
        // that it did.
        scope.LoadThrough(watcher);
        Assert.True(DataCenter.loaded);
    }

    [Fact]
    public void A_second_watcher_stays_inert()
    {
        var first = scope.Watcher();
        // Built by hand because the scope's Watcher method discards what Begin returns. False
        // means that another watcher already holds Instance.
        var second = new SceneWatcher { IsWindowActive = () => true };
        Assert.False(second.Begin());
        second.Update(1f);
        Assert.False(DataCenter.startLoading);
        Assert.Same(first, SceneWatcher.Instance);
    }

    [Fact]
    public void Going_to_the_map_waits_for_the_load()
    {
        var watcher = scope.Watcher();
        SceneWatcher.GoAdventure();
        Assert.Empty(((HeadlessScenes)Shell.Scenes).Changes);
        scope.LoadThrough(watcher);
        SceneWatcher.GoAdventure();
        // Single also shows that the call made before the load was dropped and not queued for
        // later.
        Assert.Equal(("AdventureScene", 0.3f), ((HeadlessScenes)Shell.Scenes).Changes.Single());
        Assert.Equal(GameSettings.NormalFPSTimer, scope.FrameRates.Single());
    }
}
