/// <summary>
/// Logging by build and the hand-over of work to the main thread.
/// </summary>
public static partial class Util
{
    /// <summary>Report of a failed check of the game's own logic or data.</summary>
    public static void ErrorLog(string message)
    {
        Console.Error.WriteLine("[error] " + message);
    }

    /// <summary>Plain log line in development builds.</summary>
    public static void DebugLog(string message)
    {
        if (!Settings.ProductionMode) Console.Error.WriteLine("[debug] " + message);
    }

    /// <summary>Master-asset release log, development builds with the destroy log on.</summary>
    public static void DestroyLog(string message)
    {
        if (!Settings.ProductionMode && Settings.ShowDestroyLog) Console.Error.WriteLine("[destroy] " + message);
    }

    /// <summary>Warning line, written in every build.</summary>
    public static void WarningLog(string message)
    {
        Console.Error.WriteLine("[warning] " + message);
    }

    /// <summary>Queues the action on the main thread; the one entry that worker threads may call.</summary>
    public static void MainThread(Action action)
    {
        var dispatcher = MainThreadDispatcher.Instance;
        if (dispatcher == null) action();
        else dispatcher.Post(_ => action(), null);
    }
}
