using System.Globalization;

/// <summary>One-shot timers whose actions run on the main thread; tests swap in a manual clock.</summary>
public interface ICloudTimers
{
    void After(TimeSpan delay, Action action);
}

/// <summary>Timers of the thread pool, handing their action to the main thread.</summary>
public sealed class TaskCloudTimers : ICloudTimers
{
    public void After(TimeSpan delay, Action action) =>
        Task.Delay(delay).ContinueWith(_ => Util.MainThread(action), TaskScheduler.Default);
}

/// <summary>
/// The game's start of the cloud backend: the dependency check, the sign-in with this install's
/// own anonymous account (retried every 60 seconds until it succeeds), and the prayer gift
/// collected when a saved game is continued.
/// </summary>
public static class CloudSettings
{
    public const string GiftNode = "AddPrayer";

    public static readonly TimeSpan SignInDelay = TimeSpan.FromSeconds(2);
    public static readonly TimeSpan RetryDelay = TimeSpan.FromSeconds(60);

    /// <summary>The largest gift accepted (the service grants no more either).</summary>
    public const int MaxGift = 100_000;

    /// <summary>The backend in use; the shell sets it (none: the cloud stays off).</summary>
    public static ICloudBackend? Backend;

    public static ICloudTimers Timers = new TaskCloudTimers();

    private static volatile bool enable;
    private static bool started;

    /// <summary>True once the sign-in has succeeded; never set back.</summary>
    public static bool Enable => enable;

    /// <summary>Called once by the watcher on the first frame after the saved game has loaded.</summary>
    public static void Init()
    {
        if (started) return;
        started = true;
        var backend = Backend;
        if (backend == null)
        {
            Util.ErrorLine("The cloud backend is not set up; the cloud stays off");
            return;
        }
        backend.CheckDependenciesAsync().ContinueWith(check => Util.MainThread(() =>
        {
            var status = check.IsCompletedSuccessfully ? check.Result : CloudDependencyStatus.Unavailable;
            if (status == CloudDependencyStatus.Available)
            {
                Util.DebugLog("The cloud backend is ready");
                Timers.After(SignInDelay, LoginUser);
            }
            else
            {
                Util.ErrorLine("The cloud backend is not available: " + status);
            }
        }), TaskScheduler.Default);
    }

    /// <summary>Signs in; after a failure or a cancel it tries again 60 seconds later.</summary>
    public static void LoginUser()
    {
        var backend = Backend;
        if (backend == null || enable) return;
        backend.SignInAsync().ContinueWith(task =>
        {
            var result = task.IsCompletedSuccessfully ? task.Result : CloudResult<bool>.Fail(CloudOutcome.Failed, "sign-in fault");
            if (result.IsOk)
            {
                enable = true;
                return;
            }
            Util.MainThread(() =>
            {
                if (result.Outcome == CloudOutcome.Cancelled) Util.ErrorLine("The cloud sign-in was cancelled");
                Timers.After(RetryDelay, LoginUser);
            });
        }, TaskScheduler.Default);
    }

    /// <summary>
    /// At the continue tap of the title: collects a waiting prayer gift. The gift's node is removed
    /// first and only a removal that succeeded grants it, so a gift is granted at most once; the
    /// amount must be a whole number from 1 to <see cref="MaxGift"/> that the prayer can hold.
    /// </summary>
    public static Task AfterCoreDataLoad()
    {
        var data = DataCenter.data;
        var backend = Backend;
        if (!DataCenter.loaded || data == null || data.IsNewGame() || !enable || backend == null) return Task.CompletedTask;
        return CollectGift(backend, data);
    }

    private static async Task CollectGift(ICloudBackend backend, GameData data)
    {
        var path = GiftNode + "/" + data.userId;
        var read = await backend.GetAsync(path).ConfigureAwait(false);
        if (!read.IsOk)
        {
            Util.DebugLog("******データなし。");
            return;
        }
        var text = read.Value!.Value;
        if (text == null) return;
        var removed = await backend.RemoveAsync(path).ConfigureAwait(false);
        if (!removed.IsOk)
        {
            Util.WarningLog("A prayer gift could not be taken from the cloud (" + removed.Outcome + "); it stays for a later start");
            return;
        }
        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        Util.MainThread(() =>
        {
            try { Grant(data, text); }
            finally { done.TrySetResult(); }
        });
        await done.Task.ConfigureAwait(false);
    }

    /// <summary>Adds the gift's prayer when the text is a whole number in range; writes the state at once.</summary>
    internal static bool Grant(GameData data, string text)
    {
        if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var amount) || amount < 1 || amount > MaxGift)
        {
            Util.WarningLog("A prayer gift that is not a whole number from 1 to " + MaxGift + " was dropped");
            return false;
        }
        int total;
        try
        {
            total = checked(data.prayer + amount);
        }
        catch (OverflowException)
        {
            Util.WarningLog("A prayer gift larger than the prayer can hold was dropped");
            return false;
        }
        data.AddPrayer(total - data.prayer);
        data.ForceSave(data.storageManager);
        return true;
    }

    /// <summary>Back to the state before <see cref="Init"/> (tests).</summary>
    public static void ResetForTests()
    {
        started = false;
        enable = false;
        Backend = null;
        Timers = new TaskCloudTimers();
    }
}
