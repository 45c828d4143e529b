/// <summary>Runs a load on a main-thread dispatcher of its own until it ends, as the game's frame loop would.</summary>
public static class MainThreadRun
{
    public static T Run<T>(Func<Task<T>> start, string what)
    {
        var dispatcher = new MainThreadDispatcher();
        var previous = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(dispatcher);
        try
        {
            var task = start();
            Assert.True(dispatcher.RunUntil(task, TimeSpan.FromSeconds(20)), what + " did not finish");
            return task.Result;
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(previous);
        }
    }
}
