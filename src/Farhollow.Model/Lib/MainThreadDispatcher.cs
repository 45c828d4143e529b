using System.Collections.Concurrent;

/// <summary>
/// The game's main thread: a <see cref="SynchronizationContext"/> that queues work and runs it
/// when the owner pumps it, once a frame. Installed on the main thread, so every <c>await</c>
/// started there continues there.
/// </summary>
/// <remarks>
/// <see cref="Post"/> may be called from any thread. <see cref="Send"/> from a worker blocks until the
/// main thread has run everything queued before it and then the callback; from the main thread it
/// first runs what is queued and then the callback inline, so order is kept either way.
/// </remarks>
public sealed class MainThreadDispatcher : SynchronizationContext
{
    private readonly ConcurrentQueue<(SendOrPostCallback callback, object? state, ManualResetEventSlim? done)> queue = new();
    private int mainThreadId;

    /// <summary>The dispatcher of the running game (or test); set by <see cref="Install"/>.</summary>
    public static MainThreadDispatcher? Instance { get; private set; }

    public MainThreadDispatcher()
    {
        mainThreadId = Environment.CurrentManagedThreadId;
    }

    /// <summary>True on the thread that installed this dispatcher.</summary>
    public bool IsMainThread => Environment.CurrentManagedThreadId == mainThreadId;

    /// <summary>When the last (outermost) pump began (a <see cref="System.Diagnostics.Stopwatch"/> timestamp): the start of the frame's main-thread work.</summary>
    public long PumpStartedAt { get; private set; }

    /// <summary>How many outermost pumps have begun: one a frame in the game.</summary>
    public long Pumps { get; private set; }

    /// <summary>A pump is running its callbacks (on the main thread).</summary>
    public bool Pumping { get; private set; }

    /// <summary>Number of callbacks waiting for the next pump.</summary>
    public int Pending => queue.Count;

    /// <summary>Makes a new dispatcher the main thread's context and the process-wide one.</summary>
    public static MainThreadDispatcher Install()
    {
        var dispatcher = new MainThreadDispatcher();
        SetSynchronizationContext(dispatcher);
        Instance = dispatcher;
        return dispatcher;
    }

    /// <summary>Drops the process-wide dispatcher (tests, shutdown).</summary>
    public static void Uninstall(MainThreadDispatcher dispatcher)
    {
        if (ReferenceEquals(Instance, dispatcher)) Instance = null;
        if (ReferenceEquals(SynchronizationContext.Current, dispatcher)) SetSynchronizationContext(null);
    }

    public override void Post(SendOrPostCallback d, object? state) => queue.Enqueue((d, state, null));

    public override void Send(SendOrPostCallback d, object? state)
    {
        if (IsMainThread)
        {
            Pump();
            d(state);
            return;
        }
        using var done = new ManualResetEventSlim(false);
        queue.Enqueue((d, state, done));
        done.Wait();
    }

    public override SynchronizationContext CreateCopy() => this;

    /// <summary>
    /// Runs the callbacks queued so far; work queued while pumping waits for the next pump, so a
    /// continuation that posts itself again cannot stall the frame. Returns how many ran.
    /// </summary>
    public int Pump()
    {
        // A pump inside a pump (Send on the main thread) is part of the frame's work that began with the outer one.
        var outer = Pumping;
        if (!outer)
        {
            PumpStartedAt = System.Diagnostics.Stopwatch.GetTimestamp();
            Pumps++;
        }
        var count = queue.Count;
        var ran = 0;
        var previous = SynchronizationContext.Current;
        if (!ReferenceEquals(previous, this)) SetSynchronizationContext(this);
        Pumping = true;
        try
        {
            while (ran < count && queue.TryDequeue(out var item))
            {
                ran++;
                try
                {
                    item.callback(item.state);
                }
                catch (Exception e)
                {
                    Util.ErrorLog("Main-thread task failed\n" + e);
                }
                finally
                {
                    item.done?.Set();
                }
            }
        }
        finally
        {
            Pumping = outer;
            if (!ReferenceEquals(previous, this)) SetSynchronizationContext(previous);
        }
        return ran;
    }

    /// <summary>
    /// Pumps until the task ends or the time is up; for tests and tools that drive the model
    /// without a frame loop. Returns whether the task ended. The time is checked after every pump,
    /// so work that keeps queueing more work cannot hold the caller past it.
    /// </summary>
    public bool RunUntil(Task task, TimeSpan timeout)
    {
        var end = DateTime.UtcNow + timeout;
        while (!task.IsCompleted)
        {
            var ran = Pump();
            if (task.IsCompleted) break;
            if (DateTime.UtcNow > end) return false;
            if (ran == 0) Thread.Sleep(1);
        }
        Pump();
        return true;
    }

    /// <summary>
    /// Starts asynchronous main-thread work with this dispatcher as the context its awaits come
    /// back to, whatever context the caller runs under. A host or test framework may wrap the
    /// main thread's context in its own; work started under the wrapper would post its
    /// continuations through it, and a framework that waits for everything posted through it
    /// would then wait for work only this dispatcher's pump can run.
    /// </summary>
    public Task Start(Func<Task> work)
    {
        var previous = SynchronizationContext.Current;
        if (ReferenceEquals(previous, this)) return work();
        SetSynchronizationContext(this);
        try
        {
            return work();
        }
        finally
        {
            SetSynchronizationContext(previous);
        }
    }

    /// <summary><see cref="Start(Func{Task})"/> on the installed dispatcher; without one the work just starts.</summary>
    public static Task StartOnMain(Func<Task> work)
    {
        var main = Instance;
        return main != null && main.IsMainThread ? main.Start(work) : work();
    }
}
