/// <summary>
/// The one time base of village and login stamps: the game clock's (local wall time, or network
/// time shown in the device's zone). A stamp written in UTC, as a new game's first login date is,
/// is moved into that base before it is compared, so no stamp counts hours off.
/// </summary>
public static class GameTime
{
    /// <summary>The game time, or the device's local time while no game time is known.</summary>
    public static DateTime NowOrDevice() => DataCenter.GetNetworkTime() ?? GameClock.Current.LocalNow;

    /// <summary>The stamp in the game clock's base.</summary>
    public static DateTime InGameBase(DateTime stamp)
    {
        if (stamp.Kind != DateTimeKind.Utc) return stamp;
        var zone = GameClock.Current.TimeZone;
        return zone.Equals(TimeZoneInfo.Utc) ? stamp : TimeZoneInfo.ConvertTimeFromUtc(stamp, zone);
    }
}
