namespace Farhollow.Game.UI;

/// <summary>A one-shot timer on the frame clock: the action runs once, after a time, unless cancelled first.</summary>
public interface ITimerService
{
    /// <summary>Seconds on the frame clock since the game started (the sum of the frame times).</summary>
    double Time { get; }

    /// <summary>Runs the action once, on the first frame at least this many seconds of frame time from now.</summary>
    ScheduledWork Once(float seconds, Action action);
}

/// <summary>Work waiting in the scheduler; disposing it cancels it when it has not run yet.</summary>
public sealed class ScheduledWork : IDisposable
{
    internal ScheduledWork(Action action, long dueFrame, double dueTime, long order)
    {
        Action = action;
        DueFrame = dueFrame;
        DueTime = dueTime;
        Order = order;
    }

    internal Action Action { get; }
    internal long DueFrame { get; }
    internal double DueTime { get; }
    internal long Order { get; }

    public bool Cancelled { get; private set; }
    public bool Ran { get; internal set; }

    public void Dispose() => Cancelled = true;
}

/// <summary>
/// The one way the game defers work: to the next frame, after a number of frames, or after a
/// time on the frame clock. Due work runs in the frame's queue phase, on the main thread, in
/// the order it falls due (then in the order it was asked); work asked while the queue runs
/// waits for a later frame. The awaitable forms complete there too, so an <c>await</c> on them
/// resumes on the main thread.
/// </summary>
/// <remarks>Main thread only. The frame loop calls <see cref="BeginFrame"/> and <see cref="RunDue"/>; tests may call <see cref="Advance"/>.</remarks>
public sealed class FrameScheduler : ITimerService, Farhollow.Game.Audio.IFrameTimers
{
    private readonly List<ScheduledWork> waiting = new();
    private long order;

    /// <summary>Frames begun so far.</summary>
    public long Frame { get; private set; }

    public double Time { get; private set; }

    /// <summary>How much work waits (cancelled work is dropped when its time comes).</summary>
    public int Pending => waiting.Count(w => !w.Cancelled);

    /// <summary>Starts a frame of the given length: the frame clock moves on.</summary>
    public void BeginFrame(float deltaSeconds)
    {
        Frame++;
        if (deltaSeconds > 0) Time += deltaSeconds;
    }

    /// <summary>Runs the action in the queue phase of the next frame.</summary>
    public ScheduledWork NextFrame(Action action) => AfterFrames(1, action);

    /// <summary>Runs the action in the queue phase of the frame that many frames from now (at least the next one).</summary>
    public ScheduledWork AfterFrames(int frames, Action action) => Add(action, Frame + Math.Max(1, frames), double.NegativeInfinity);

    public ScheduledWork Once(float seconds, Action action) => After(seconds, action);

    /// <summary>The sound manager's timers, on the same frame clock.</summary>
    void Farhollow.Game.Audio.IFrameTimers.After(float seconds, Action callback) => After(seconds, callback);

    /// <summary>Runs the action once at least this much frame time has passed (never on this frame).</summary>
    public ScheduledWork After(float seconds, Action action) =>
        Add(action, Frame + 1, Time + Math.Max(0, float.IsFinite(seconds) ? seconds : 0) - 1e-6);

    public Task NextFrameAsync() => AfterFramesAsync(1);

    public Task AfterFramesAsync(int frames)
    {
        var done = new TaskCompletionSource();
        AfterFrames(frames, () => done.TrySetResult());
        return done.Task;
    }

    public Task DelayAsync(float seconds)
    {
        var done = new TaskCompletionSource();
        After(seconds, () => done.TrySetResult());
        return done.Task;
    }

    private ScheduledWork Add(Action action, long dueFrame, double dueTime)
    {
        var work = new ScheduledWork(action, dueFrame, dueTime, order++);
        waiting.Add(work);
        return work;
    }

    /// <summary>Runs what is due at this frame and time; returns how many ran.</summary>
    public int RunDue()
    {
        if (waiting.Count == 0) return 0;
        List<ScheduledWork>? due = null;
        for (var i = waiting.Count - 1; i >= 0; i--)
        {
            var w = waiting[i];
            if (w.Cancelled) { waiting.RemoveAt(i); continue; }
            if (w.DueFrame > Frame || w.DueTime > Time) continue;
            (due ??= new()).Add(w);
            waiting.RemoveAt(i);
        }
        if (due == null) return 0;
        due.Sort((a, b) => a.DueTime != b.DueTime && !double.IsNegativeInfinity(a.DueTime) && !double.IsNegativeInfinity(b.DueTime)
            ? a.DueTime.CompareTo(b.DueTime) : a.Order.CompareTo(b.Order));
        var ran = 0;
        foreach (var w in due)
        {
            if (w.Cancelled) continue;
            w.Ran = true;
            ran++;
            try { w.Action(); }
            catch (Exception e) { Util.ErrorLog("Deferred work failed\n" + e); }
        }
        return ran;
    }

    /// <summary>Runs frames of the given length until that much frame time has passed (tests and tools).</summary>
    public void Advance(float seconds, float frameSeconds = 1f / 30f)
    {
        var end = Time + seconds - 1e-9;
        do
        {
            BeginFrame(frameSeconds);
            RunDue();
        } while (Time < end);
    }
}
