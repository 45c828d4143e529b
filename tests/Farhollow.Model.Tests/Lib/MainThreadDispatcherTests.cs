/// <summary>
/// Drives MainThreadDispatcher as a SynchronizationContext, with the thread each test runs on
/// acting as the main thread. Callbacks go in through Post or Send and run in the order they were
/// queued. Pump runs one round and returns how many callbacks it ran, while RunUntil keeps running
/// them until a task ends (true) or the time is up (false). The last test covers the static side:
/// Install, StartOnMain and Uninstall, with a foreign context set as current in between.
/// </summary>
public class MainThreadDispatcherTests
{
    [Fact]
    public void Posts_and_sends_run_in_order_from_the_main_thread_and_from_a_worker()
    {
        var dispatcher = new MainThreadDispatcher();
        var seen = new List<int>();
        dispatcher.Post(_ => seen.Add(1), null);
        dispatcher.Post(_ => seen.Add(2), null);
        dispatcher.Post(_ => seen.Add(3), null);
        // No pump is called before the assertion, so a Send from the main thread has to run the
        // three waiting posts first and then its own callback before it returns.
        dispatcher.Send(_ => seen.Add(4), null);
        Assert.Equal(new[] { 1, 2, 3, 4 }, seen);

        var worker = Task.Run(() =>
        {
            dispatcher.Post(_ => seen.Add(5), null);
            dispatcher.Send(_ => seen.Add(6), null);
        });
        // This thread runs the worker's callbacks while it waits, so 5 and 6 are in the list by
        // the time the worker's task has ended.
        Assert.True(dispatcher.RunUntil(worker, TimeSpan.FromSeconds(10)));
        Assert.Equal(new[] { 1, 2, 3, 4, 5, 6 }, seen);
    }

    [Fact]
    public void An_await_resumes_on_the_main_thread()
    {
        var dispatcher = new MainThreadDispatcher();
        var previous = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(dispatcher);
        try
        {
            var mainThread = Environment.CurrentManagedThreadId;
            int? resumedOn = null;
            async Task Flow()
            {
                // The sleep keeps the task unfinished when it is awaited; a finished task would
                // continue at once and never go through the dispatcher.
                await Task.Run(() => Thread.Sleep(10));
                resumedOn = Environment.CurrentManagedThreadId;
            }
            var task = Flow();
            Assert.True(dispatcher.RunUntil(task, TimeSpan.FromSeconds(10)));
            Assert.Equal(mainThread, resumedOn);
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(previous);
        }
    }

    [Fact]
    public void Work_queued_while_pumping_waits_for_the_next_pump()
    {
        var dispatcher = new MainThreadDispatcher();
        var count = 0;
        // Each run queues the next one, so a pump that ran until the queue was empty would never
        // return. Here the two pumps run one callback each and count ends at 2.
        void Again(object? _) { count++; dispatcher.Post(Again, null); }
        dispatcher.Post(Again, null);
        Assert.Equal(1, dispatcher.Pump());
        Assert.Equal(1, dispatcher.Pump());
        Assert.Equal(2, count);
    }

    [Fact]
    public void Work_that_keeps_queueing_work_cannot_hold_a_wait_past_its_time()
    {
        var dispatcher = new MainThreadDispatcher();
        void Again(object? _) => dispatcher.Post(Again, null);
        dispatcher.Post(Again, null);
        var started = DateTime.UtcNow;
        // Nothing completes this task, so only the time limit can end the wait. The bound of 5
        // seconds below is loose against 200 ms to allow for a slow machine.
        Assert.False(dispatcher.RunUntil(new TaskCompletionSource().Task, TimeSpan.FromMilliseconds(200)));
        Assert.True(DateTime.UtcNow - started < TimeSpan.FromSeconds(5));
    }

    /// <summary>Stands for a test framework's or host's context around the main thread: it records and never runs.</summary>
    private sealed class WrappingContext : SynchronizationContext
    {
        public int Posts;

        /// <summary>
        /// The callback is dropped, so an await that captured this context would never resume and
        /// RunUntil would give false. The count is interlocked because posts can come from pool
        /// threads.
        /// </summary>
        public override void Post(SendOrPostCallback d, object? state) => Interlocked.Increment(ref Posts);
    }

    [Fact]
    public void Work_started_under_another_context_comes_back_to_the_dispatcher()
    {
        var dispatcher = MainThreadDispatcher.Install();
        var wrapper = new WrappingContext();
        var previous = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(wrapper);
        try
        {
            var mainThread = Environment.CurrentManagedThreadId;
            int? resumedOn = null;
            async Task Flow()
            {
                await Task.Run(() => Thread.Sleep(10));
                resumedOn = Environment.CurrentManagedThreadId;
                // A second await checks that the flow is still under the dispatcher after its
                // first resumption, not only at its start.
                await Task.Run(() => Thread.Sleep(10));
            }
            var task = MainThreadDispatcher.StartOnMain(Flow);
            // StartOnMain changes the current context only for the start of the flow; the caller
            // gets its own back.
            Assert.Same(wrapper, SynchronizationContext.Current);
            Assert.True(dispatcher.RunUntil(task, TimeSpan.FromSeconds(10)));
            Assert.Equal(mainThread, resumedOn);
            // Nothing went through the wrapper: whoever waits on it has nothing to wait for.
            Assert.Equal(0, wrapper.Posts);
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(previous);
            MainThreadDispatcher.Uninstall(dispatcher);
        }
    }
}
