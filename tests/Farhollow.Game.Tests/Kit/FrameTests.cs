/*
 * Pins down the order of work inside a frame and the clocks that run on it: the scheduler,
 * coroutines, main-thread awaits, draw list rebuilds and the double-tap guard. Tests pump frames
 * by hand through UIHarness, so time moves by a fixed step per frame. The phase field follows the
 * harness's PhaseStarted callback, and probes read it to tell where in the frame they ran.
 */
using System.Numerics;

/// <summary>Records the phase each of its steps ran in.</summary>
public sealed class PhaseProbe : UIComponent
{
    public readonly List<string> seen = new();
    /// <summary>
    /// Called at each Update, so the probe records the phase current at that moment and not the one
    /// at its creation.
    /// </summary>
    public Func<string> phase = () => "";
    public override void Update() => seen.Add("update in " + phase());
}

[Collection("UI layer")]
public sealed class FrameTests : IDisposable
{
    private readonly UIHarness ui = new(0.05f);
    private string phase = "";

    public FrameTests() => ui.PhaseStarted = p => phase = p;

    public void Dispose() => ui.Dispose();

    [Fact]
    public void A_frame_runs_input_model_screens_routines_then_the_queue()
    {
        var phases = new List<string>();
        // Replaces the handler set in the constructor, so it has to keep phase up to date as well
        // as list it.
        ui.PhaseStarted = p => { phase = p; phases.Add(p); };
        var log = new List<string>();
        var node = new UINode("probe", ui.Canvas);
        var probe = node.AddComponent(new PhaseProbe { phase = () => phase });
        // The coroutine runs up to its first yield right here, before a frame has started. That is
        // why the first log entry has an empty phase and the second comes from the routines phase.
        node.StartCoroutine(Routine(log));
        ui.Root.Scheduler.NextFrame(() => log.Add("deferred in " + phase));
        ui.Frame();
        // A harness frame goes through just the first five entries of GameFrame.Phases.
        Assert.Equal(GameFrame.Phases.Take(5), phases);
        Assert.Equal(new[] { "update in screens" }, probe.seen);
        Assert.Equal(new[] { "routine in ", "routine in routines", "deferred in queue" }, log);
    }

    private System.Collections.IEnumerator Routine(List<string> log)
    {
        while (true)
        {
            log.Add("routine in " + phase);
            yield return null;
        }
    }

    [Fact]
    public void Deferred_work_runs_after_its_frames_or_its_frame_time_and_can_be_cancelled()
    {
        var s = ui.Root.Scheduler;
        var log = new List<string>();
        s.AfterFrames(3, () => log.Add("3 frames"));
        s.After(0.2f, () => log.Add("0.2 s"));
        s.NextFrame(() => log.Add("next"));
        // At 0.05 s a frame this would be due on frame 2. The log after frame 3 would show it if
        // Dispose had not cancelled it.
        var cancelled = s.After(0.1f, () => log.Add("cancelled"));
        cancelled.Dispose();
        ui.Frame();
        Assert.Equal(new[] { "next" }, log);
        ui.Frames(2);
        Assert.Equal(new[] { "next", "3 frames" }, log);
        // The fourth frame brings the clock to 4 x 0.05 = 0.2 s, which releases the last entry.
        ui.Frame();
        Assert.Equal(new[] { "next", "3 frames", "0.2 s" }, log);
        Assert.Equal(0, s.Pending);
    }

    [Fact]
    public void The_timer_service_is_advanced_by_tests_on_the_frame_clock()
    {
        var timers = new FrameScheduler();
        var fired = new List<double>();
        timers.Once(1.5f, () => fired.Add(timers.Time));
        timers.Advance(1.4f);
        Assert.Empty(fired);
        // 1.4 + 0.2 = 1.6 passes the 1.5 s mark. The range below allows a small margin for float
        // rounding.
        timers.Advance(0.2f);
        Assert.Single(fired);
        Assert.InRange(fired[0], 1.5 - 1e-3, 1.6);
    }

    [Fact]
    public void An_await_on_a_load_finished_by_a_worker_resumes_on_the_main_thread()
    {
        var main = Environment.CurrentManagedThreadId;
        int? resumedOn = null;
        async Task Wait()
        {
            // The sleep makes it likely that the task is unfinished when awaited, so that the
            // continuation really has to travel back from a worker.
            await Task.Run(() => Thread.Sleep(5)).OnMainThread();
            resumedOn = Environment.CurrentManagedThreadId;
        }
        var task = Wait();
        // This thread pumps the frames that let the continuation run, so it must not block on the
        // task.
        ui.FramesUntil(() => task.IsCompleted, 2000);
        Assert.Equal(main, resumedOn);
    }

    [Fact]
    public void The_draw_list_and_transforms_are_rebuilt_only_when_the_tree_or_a_placement_changes()
    {
        var node = new UINode("n", ui.Canvas).Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(10, 10));
        node.AddComponent(new Image());
        ui.Frame();
        // Baselines are taken after one frame, once the new node has been built into the list.
        var builds = ui.Root.DrawListBuilds;
        var layout = UINode.LayoutVersion;
        ui.Frames(5);
        ui.Root.Draw(new NullRenderer());
        Assert.Equal(builds, ui.Root.DrawListBuilds);
        Assert.Equal(layout, UINode.LayoutVersion);

        node.localPosition = new Vector2(30, 0);
        // The rectangle is right without another frame: 270 is the canvas centre, moved by 30. A
        // move alone does not rebuild the draw list; the added child below does, once.
        Assert.Equal(270f + 30, node.WorldRect.center.X, 3);
        Assert.Equal(builds, ui.Root.DrawListBuilds);
        new UINode("m", node);
        ui.Frame();
        Assert.Equal(builds + 1, ui.Root.DrawListBuilds);
    }

    private sealed class NullRenderer : IUIRenderer
    {
        public void SetClip(UIRectF? clip) { }
        public void FillRect(UIRectF rect, Raylib_cs.Color color) { }
        public void DrawPicture(string contentPath, UIRectF rect, Raylib_cs.Color tint, NineSlice? border, bool preserveAspect) { }
        public void DrawGlyph(int codepoint, Vector2 topLeft, float size, Raylib_cs.Color color) { }
    }

    /// <summary>
    /// At 1/30 s a frame, 29 frames are about 967 ms and fall inside a 1000 ms window, so the
    /// second click is swallowed. 30 frames reach 1000 ms and it runs: a gap equal to the window is
    /// enough. Likewise 2 frames are 67 ms and 3 are 100 ms.
    /// </summary>
    [Theory]
    [InlineData(1000, 29, 1)]
    [InlineData(1000, 30, 2)]
    [InlineData(100, 2, 1)]
    [InlineData(100, 3, 2)]
    [InlineData(10, 1, 2)]
    public void The_tap_guard_counts_its_window_on_the_frame_clock(int window, int framesBetween, int expected)
    {
        ui.Delta = 1f / 30f;
        var node = new UINode("b", ui.Canvas).Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100, 100));
        node.AddComponent(new Image());
        var button = node.AddComponent(new Button());
        var runs = 0;
        button.OnClickWithNgDouble(node, window, () => runs++);
        var at = ui.CentreOf(node);
        ui.Click(at);
        // The wall clock stands still here; only frames move the guard on.
        ui.Frames(framesBetween - 1);
        // This click accounts for the last frame of the gap, hence the one fewer above.
        ui.Click(at);
        Assert.Equal(expected, runs);
    }
}
