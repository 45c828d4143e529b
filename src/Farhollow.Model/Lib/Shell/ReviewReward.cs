/// <summary>
/// The store-review reward: the settings row stores the UTC moment the review link was opened;
/// the first model tick after it grants the prayer when more than
/// <see cref="Settings.ReviewWriteTime"/> seconds have passed, and forgets the moment either way.
/// </summary>
public static partial class ReviewReward
{
    /// <summary>
    /// Whether the reward is due. Both moments are compared in UTC: the stored one is UTC, the
    /// tick's game time usually local.
    /// </summary>
    public static bool IsDue(bool alreadyGranted, DateTime? linkOpened, DateTime gameTime)
    {
        if (alreadyGranted || linkOpened == null) return false;
        var seconds = (ToUtc(gameTime) - ToUtc(linkOpened.Value)).TotalSeconds;
        return seconds > Settings.ReviewWriteTime;
    }

    /// <summary>
    /// The tick's test: reads and settles the two preferences; when due, calls grant with the
    /// prayer (the caller shows the notice, adds the prayer and marks the game state dirty)
    /// and records the reward. Yields whether it was granted.
    /// </summary>
    public static bool Check(DateTime gameTime, Action<int> grant)
    {
        var granted = PrefsEx.GetBool(PrefsKeys.ReviewWriteFlg);
        var date = PrefsEx.GetDateTime(PrefsKeys.ReviewWriteDate);
        if (granted || date == null) return false;
        var due = IsDue(granted, date, gameTime);
        if (due)
        {
            grant(Settings.ReviewPrayer);
            PrefsEx.SetBool(PrefsKeys.ReviewWriteFlg, true);
        }
        PrefsEx.DeleteKey(PrefsKeys.ReviewWriteDate);
        return due;
    }

    /// <summary>The settings row: records the moment the review link is opened.</summary>
    public static void LinkOpened(DateTime utcNow) => PrefsEx.SetDateTime(PrefsKeys.ReviewWriteDate, ToUtc(utcNow));

    private static DateTime ToUtc(DateTime t) => t.Kind == DateTimeKind.Utc ? t : t.ToUniversalTime();
}
