/// <summary>
/// Work that waits a number of frames on the main thread. By default a frame is one pump of the
/// main-thread queue, which the frame loop runs once a frame; without a queue the work runs at
/// once. The frame loop may put its own frame counter in place, a test a hand-stepped one.
/// </summary>
/// <remarks>Main thread only.</remarks>
public static class FrameDelay
{
    /// <summary>How work is deferred; swap it to count frames another way.</summary>
    public static Action<int, Action> AfterFrames { get; set; } = AfterPumps;

    /// <summary>Runs the action that many frames from now (at least the next frame).</summary>
    public static void Run(int frames, Action action) => AfterFrames(frames, action);

    /// <summary>The default: one frame per pump of the installed main-thread queue.</summary>
    public static void AfterPumps(int frames, Action action)
    {
        var dispatcher = MainThreadDispatcher.Instance;
        if (dispatcher == null)
        {
            action();
            return;
        }
        // Work queued while the queue runs waits for the next pump, so each re-post is one frame.
        void Step(object? left)
        {
            var remaining = (int)left!;
            if (remaining <= 1) action();
            else dispatcher.Post(Step, remaining - 1);
        }
        dispatcher.Post(Step, frames);
    }
}
