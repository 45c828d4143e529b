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
/// Every time here is UTC.
/// </summary>
public sealed partial class VideoAd
{
    /// <summary>A held video older than this many seconds is dropped.</summary>
    public const int ValidSeconds = 3600;

    /// <summary>A held video that cannot show is replaced this many seconds after its load started.</summary>
    public const int StaleLoadSeconds = 300;

    private static VideoAd? instance;

    public static VideoAd Instance => instance ??= new VideoAd();

    /// <summary>The ad service; none until the shell sets it (then nothing loads).</summary>
    public static IRewardedVideoService? Service;

    /// <summary>The clock, UTC.</summary>
    public static Func<DateTime> UtcNow = () => DateTime.UtcNow;

    /// <summary>
    /// The saved next-show time (the game state's nextShowVideoAdTime) and its setter, which
    /// marks the game state dirty. Until the saved game is wired in, a value of this process.
    /// </summary>
    public static Func<DateTime> GetNextShowTime = () => localNextShowTime;
    public static Action<DateTime> SetNextShowTime = t => localNextShowTime = t;
    private static DateTime localNextShowTime = DateTime.MinValue;

    private volatile IRewardedVideo? rewardedAd;
    private DateTime startVideoAdLoadingDate;

    private VideoAd()
    {
        startVideoAdLoadingDate = UtcNow().AddDays(-1);
    }

    /// <summary>A fresh instance (tests).</summary>
    internal static void Reset() => instance = null;

    /// <summary>Whether a video is held.</summary>
    public bool IsHeld => rewardedAd != null;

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

    /// <summary>Starts loading a video unless one is held.</summary>
    public void Request()
    {
        if (IsLoaded() || rewardedAd != null) return;
        var service = Service;
        var unit = Settings.GetAdVideoAppId;
        if (service == null || string.IsNullOrEmpty(unit)) return;
        startVideoAdLoadingDate = UtcNow();
        service.Load(unit,
            ad => rewardedAd = ad,
            (code, message) => Util.DebugLog(string.Format("VideoAd Error({0}): {1}", code, message)));
    }

    /// <summary>Drops the held video.</summary>
    public void ClearRequest() => rewardedAd = null;

    /// <summary>Shows the held video; callback runs on the main thread when the reward is earned.</summary>
    public void Play(Action? callback)
    {
        if (!IsLoaded()) return;
        var ad = rewardedAd!;
        var now = UtcNow();
        startVideoAdLoadingDate = now.AddDays(-1);
        ad.Show(amount =>
        {
            if (amount > 0 && callback != null) Util.MainThread(callback);
        });
        SetNextShowTime(NextShowTimeAfterShow(GetNextShowTime(), now));
    }
}
