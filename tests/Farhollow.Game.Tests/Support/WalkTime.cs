/// <summary>
/// The network time the walks' fake time server gives: the afternoon of the day the saves are
/// written on (the scopes' clock starts that morning), so no walk depends on the wall clock and
/// no new day's login bonus covers a screen whatever the hour the suite runs at.
/// </summary>
public static class WalkTime
{
    public static readonly DateTime Utc = ShellScope.Start.AddHours(6).ToUniversalTime();

    /// <summary>The walk's time as the game's local time.</summary>
    public static DateTime Local => Utc.ToLocalTime();
}
