/// <summary>
/// Logging by build and the hand-over of work to the main thread.
/// </summary>
public static partial class Util
{
    /// <summary>
    /// Report of a failed check of the game's own logic or data. Every build writes the error
    /// line to the log; development builds also open an alert whose closing quits the game,
    /// unless an alert is already open.
    /// </summary>
    public static void ErrorLog(string message)
    {
        GameLog.Write("error", message);
        if (Settings.ProductionMode) return;
        var dispatcher = MainThreadDispatcher.Instance;
        if (dispatcher != null && !dispatcher.IsMainThread) MainThread(() => ShowErrorAlert(message));
        else ShowErrorAlert(message);
    }

    private static void ShowErrorAlert(string message)
    {
        var alert = Shell.Alert;
        if (alert.IsOpen) return;
        alert.Show(message, () => Shell.App.Quit());
    }

    /// <summary>Plain log line in development builds.</summary>
    public static void DebugLog(string message)
    {
        if (!Settings.ProductionMode) GameLog.Write("debug", message);
    }

    /// <summary>Master-asset release log, development builds with the destroy log on.</summary>
    public static void DestroyLog(string message)
    {
        if (!Settings.ProductionMode && Settings.ShowDestroyLog) GameLog.Write("destroy", message);
    }

    /// <summary>Warning line, written in every build.</summary>
    public static void WarningLog(string message)
    {
        GameLog.Write("warning", message);
    }

    /// <summary>Error line written in every build, with no alert.</summary>
    public static void ErrorLine(string message)
    {
        GameLog.Write("error", message);
    }

    /// <summary>Queues the action on the main thread; the one entry that worker threads may call.</summary>
    public static void MainThread(Action action)
    {
        var dispatcher = MainThreadDispatcher.Instance;
        if (dispatcher == null) action();
        else dispatcher.Post(_ => action(), null);
    }

    /// <summary>Analytics hook; the game sends nothing.</summary>
    public static void TrackEvent(string action, string name) { }

    /// <summary>Analytics hook; the game sends nothing.</summary>
    public static void LoginEvent() { }
}
