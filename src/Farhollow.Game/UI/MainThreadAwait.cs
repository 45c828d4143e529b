using System.Runtime.CompilerServices;

namespace Farhollow.Game.UI;

/// <summary>
/// Awaiting that always resumes on the game's main thread, whatever context the awaiting code
/// was started from: a task that completes on a worker hands the continuation to the main
/// thread's queue (run in the frame's queue phase); one that completes on the main thread goes
/// on there at once. Write <c>await load.OnMainThread()</c> for every load a screen waits for.
/// </summary>
public static class MainThreadAwait
{
    public static MainThreadAwaitable<T> OnMainThread<T>(this Task<T> task) => new(task);

    public static MainThreadAwaitable OnMainThread(this Task task) => new(task);

    internal static void Resume(Action continuation)
    {
        var dispatcher = MainThreadDispatcher.Instance;
        if (dispatcher == null || dispatcher.IsMainThread) continuation();
        else dispatcher.Post(_ => continuation(), null);
    }

    /// <summary>
    /// Runs the continuation when the task ends: inline when it ends on the main thread (the same
    /// frame phase), else queued to the main thread. A plain await would go through the thread
    /// pool whenever the completing thread has a context of its own, which the main thread has.
    /// </summary>
    internal static void When(Task task, Action continuation) =>
        task.ContinueWith(static (_, state) => Resume((Action)state!), continuation, CancellationToken.None,
            TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);

    internal static bool OnMain => MainThreadDispatcher.Instance is not { } dispatcher || dispatcher.IsMainThread;
}

public readonly struct MainThreadAwaitable<T>
{
    private readonly Task<T> task;

    public MainThreadAwaitable(Task<T> task) => this.task = task;

    public Awaiter GetAwaiter() => new(task);

    public readonly struct Awaiter : ICriticalNotifyCompletion
    {
        private readonly Task<T> task;

        public Awaiter(Task<T> task) => this.task = task;

        public bool IsCompleted => task.IsCompleted && MainThreadAwait.OnMain;

        public T GetResult() => task.GetAwaiter().GetResult();

        public void OnCompleted(Action continuation) => UnsafeOnCompleted(continuation);

        public void UnsafeOnCompleted(Action continuation) => MainThreadAwait.When(task, continuation);
    }
}

public readonly struct MainThreadAwaitable
{
    private readonly Task task;

    public MainThreadAwaitable(Task task) => this.task = task;

    public Awaiter GetAwaiter() => new(task);

    public readonly struct Awaiter : ICriticalNotifyCompletion
    {
        private readonly Task task;

        public Awaiter(Task task) => this.task = task;

        public bool IsCompleted => task.IsCompleted && MainThreadAwait.OnMain;

        public void GetResult() => task.GetAwaiter().GetResult();

        public void OnCompleted(Action continuation) => UnsafeOnCompleted(continuation);

        public void UnsafeOnCompleted(Action continuation) => MainThreadAwait.When(task, continuation);
    }
}
