/// <summary>A loaded rewarded video.</summary>
public interface IRewardedVideo
{
    /// <summary>Whether the service can show it now.</summary>
    bool CanShow();

    /// <summary>Shows it; rewarded runs (on any thread) with the earned amount when the player watched it.</summary>
    void Show(Action<int> rewarded);
}

/// <summary>The advertising service; it may answer on its own threads.</summary>
public interface IRewardedVideoService
{
    void Load(string unitId, Action<IRewardedVideo> loaded, Action<int, string> failed);
}

/// <summary>
/// Rewarded videos: at most one held ahead of time, loads paced by the saved next-show time.
/// Every time here is UTC, from the game clock. The service may answer on its own threads; its
/// answers are handed to the main thread before they touch anything here or in the game state.
/// </summary>
/// <remarks>Main thread only, but for the service's callbacks.</remarks>
public sealed partial class VideoAd
{
    /// <summary>A held video older than this many seconds is dropped.</summary>
    public const int ValidSeconds = 3600;

    /// <summary>A held video that cannot show is replaced this many seconds after its load started.</summary>
    public const int StaleLoadSeconds = 300;

    /// <summary>A load the service has not answered after this many seconds is given up; its late answer is ignored.</summary>
    public const int LoadTimeoutSeconds = 300;

    /// <summary>Frames between the reward's arrival on the main thread and the caller's reward.</summary>
    public const int RewardDelayFrames = 5;

    private static VideoAd? instance;

    public static VideoAd Instance => instance ??= new VideoAd();

    /// <summary>The ad service; none until the shell sets it (then nothing loads).</summary>
    public static IRewardedVideoService? Service;

    /// <summary>The clock, UTC.</summary>
    public static Func<DateTime> UtcNow = () => GameClock.Current.UtcNow;

    /// <summary>
    /// The saved next-show time (the game state's nextShowVideoAdTime) and its setter, which
    /// marks the game state for saving. Before the saved game is loaded, a value of this process.
    /// </summary>
    public static Func<DateTime> GetNextShowTime = () => DataCenter.data?.nextShowVideoAdTime ?? localNextShowTime;
    public static Action<DateTime> SetNextShowTime = t =>
    {
        var data = DataCenter.data;
        if (data == null)
        {
            localNextShowTime = t;
            return;
        }
        data.nextShowVideoAdTime = t;
        data.Save();
    };
    private static DateTime localNextShowTime = DateTime.MinValue;

    private IRewardedVideo? rewardedAd;
    private DateTime startVideoAdLoadingDate;
    private bool isLoading;
    private DateTime loadRequestedAt;
    // Every load gets a serial; only the answer of the latest counts.
    private int loadSerial;

    private VideoAd()
    {
        startVideoAdLoadingDate = UtcNow().AddDays(-1);
    }

    /// <summary>A fresh instance (tests).</summary>
    internal static void Reset() => instance = null;

    /// <summary>Whether a video is held.</summary>
    public bool IsHeld => rewardedAd != null;

    /// <summary>Whether a load was asked for and the service has not answered yet.</summary>
    public bool IsLoading => isLoading && !LoadTimedOut(UtcNow());

    private bool LoadTimedOut(DateTime now) => (now - loadRequestedAt).TotalSeconds > LoadTimeoutSeconds;

    /// <summary>
    /// The next-show time after a show: raised to at least now minus the minimum interval, then
    /// moved on by one interval.
    /// </summary>
    public static DateTime NextShowTimeAfterShow(DateTime nextShowTime, DateTime utcNow)
    {
        var floor = utcNow.AddMinutes(-Settings.VideoAdMinInterval);
        if (nextShowTime < floor) nextShowTime = floor;
        return nextShowTime.AddMinutes(Settings.VideoAdInterval);
    }

    /// <summary>A video is ready to show; an old one is dropped.</summary>
    public bool IsLoaded()
    {
        if ((UtcNow() - startVideoAdLoadingDate).TotalSeconds > ValidSeconds)
        {
            rewardedAd = null;
            return false;
        }
        var ad = rewardedAd;
        return ad != null && ad.CanShow();
    }

    /// <summary>Whether a load may start now; a stale held video is dropped.</summary>
    public bool CanRequest()
    {
        if (!Settings.ProductionMode && !Settings.VideoAdShow) return false;
        var now = UtcNow();
        if (rewardedAd != null)
        {
            if ((now - startVideoAdLoadingDate).TotalSeconds > StaleLoadSeconds)
            {
                rewardedAd = null;
                return true;
            }
            return false;
        }
        if (GetNextShowTime() < now)
        {
            startVideoAdLoadingDate = now;
            return true;
        }
        return false;
    }

    /// <summary>Starts loading a video unless one is held or a load is already on its way.</summary>
    public void Request()
    {
        if (IsLoaded() || rewardedAd != null || IsLoading) return;
        var service = Service;
        var unit = Settings.GetAdVideoAppId;
        if (service == null || string.IsNullOrEmpty(unit)) return;
        var now = UtcNow();
        startVideoAdLoadingDate = now;
        loadRequestedAt = now;
        isLoading = true;
        var serial = ++loadSerial;
        try
        {
            service.Load(unit,
                ad => Util.MainThread(() => Loaded(serial, ad)),
                (code, message) => Util.MainThread(() => Failed(serial, code, message)));
        }
        catch (Exception e)
        {
            Failed(serial, -1, e.Message);
        }
    }

    private void Loaded(int serial, IRewardedVideo ad)
    {
        if (serial != loadSerial) return;
        isLoading = false;
        rewardedAd = ad;
    }

    private void Failed(int serial, int code, string message)
    {
        if (serial == loadSerial) isLoading = false;
        Util.DebugLog(string.Format("VideoAd Error({0}): {1}", code, message));
    }

    /// <summary>Drops the held video.</summary>
    public void ClearRequest() => rewardedAd = null;

    /// <summary>
    /// Shows the held video and moves the next-show time on at once. When the service reports an
    /// earned amount above 0, callback runs on the main thread five frames later; a show left
    /// early pays nothing. Only the first report of a show counts.
    /// </summary>
    public void Play(Action? callback)
    {
        if (!IsLoaded()) return;
        var ad = rewardedAd!;
        var now = UtcNow();
        startVideoAdLoadingDate = now.AddDays(-1);
        SetNextShowTime(NextShowTimeAfterShow(GetNextShowTime(), now));
        var reported = 0;
        ad.Show(amount =>
        {
            if (Interlocked.Exchange(ref reported, 1) != 0) return;
            if (amount <= 0 || callback == null) return;
            Util.MainThread(() => FrameDelay.Run(RewardDelayFrames, callback));
        });
    }
}
