/// <summary>
/// Checks the daily login bonus: when a day counts, how much it pays, where it stops and what
/// survives a restart. LoginBonus returns the amount and updates loginCount and lastLoginDate, so
/// calling it again on the same day gives 0. The tests move a manual clock between calls and read
/// the returned amounts next to those two fields.
/// </summary>
[Collection(ProcessStateCollection.Name)]
public class LoginBonusTests : IDisposable
{
    private readonly VillageScope game = new();

    public void Dispose() => game.Dispose();

    /// <summary>
    /// Call this before loading the game, so that the day the game was made is read in the chosen
    /// zone.
    /// </summary>
    private ManualGameClock UseZone(int hours)
    {
        var zone = hours == 0 ? TimeZoneInfo.Utc : TimeZoneInfo.CreateCustomTimeZone("Test" + hours, TimeSpan.FromHours(hours), "Test" + hours, "Test" + hours);
        var clock = new ManualGameClock(SavedGameScope.Start, zone);
        GameClock.Current = clock;
        return clock;
    }

    /// <summary>Moves the clock on to the given local time of the day, days later.</summary>
    private static void To(ManualGameClock clock, int days, int hour, int minute)
    {
        var target = clock.LocalNow.Date.AddDays(days).AddHours(hour).AddMinutes(minute);
        clock.Advance(target - clock.LocalNow);
    }

    /// <summary>
    /// A day that counts pays the streak plus 4, then raises the streak. Four days in a row pay 4,
    /// 5, 6 and 7; the missed day still pays 4 + 4 = 8 but sets the streak to 1, so the next pays
    /// 5. Gaps run from two minutes over midnight to almost 48 hours, so only calendar dates can
    /// explain the result.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(9)]
    [InlineData(-10)]
    public void The_streak_follows_the_game_clocks_calendar_days(int zoneHours)
    {
        var clock = UseZone(zoneHours);
        var data = game.Load();

        // The day the game was made pays nothing, even where that day differs from the UTC date.
        Assert.Equal(0, data.LoginBonus());
        To(clock, 0, 23, 59);
        Assert.Equal(0, data.LoginBonus());

        var paid = new List<int>();
        To(clock, 1, 0, 1);
        paid.Add(data.LoginBonus());
        paid.Add(data.LoginBonus());
        To(clock, 1, 23, 30);
        paid.Add(data.LoginBonus());
        To(clock, 1, 6, 0);
        paid.Add(data.LoginBonus());
        To(clock, 1, 12, 0);
        paid.Add(data.LoginBonus());
        // A day missed: the ended streak still pays, then it starts again.
        To(clock, 2, 12, 0);
        paid.Add(data.LoginBonus());
        Assert.Equal(1, data.loginCount);
        To(clock, 1, 0, 0);
        paid.Add(data.LoginBonus());

        Assert.Equal(new[] { 4, 0, 5, 6, 7, 8, 5 }, paid);
        Assert.Equal(2, data.loginCount);
        Assert.Equal(clock.LocalNow, data.lastLoginDate);
    }

    /// <summary>
    /// The amount is the streak plus 4, at most 25: 20 gives 24, 21 gives 25, and 22 would give 26
    /// but is cut. The streak itself keeps counting past the cap.
    /// </summary>
    [Theory]
    [InlineData(19, 23)]
    [InlineData(20, 24)]
    [InlineData(21, 25)]
    [InlineData(22, 25)]
    [InlineData(300, 25)]
    public void The_bonus_stops_at_25(int streak, int expected)
    {
        var data = game.Load();
        data.loginCount = streak;
        data.lastLoginDate = game.Clock.LocalNow;
        game.Clock.Advance(TimeSpan.FromDays(1));
        Assert.Equal(expected, data.LoginBonus());
        Assert.Equal(streak + 1, data.loginCount);
    }

    /// <summary>
    /// With no network time in production mode the date is unknown, so three days pass without
    /// payment, and neither the last login date nor the streak may move.
    /// </summary>
    [Fact]
    public void Without_game_time_no_bonus_and_no_change()
    {
        Settings.ProductionMode = true;
        var data = game.Load();
        data.AddHelp(HelpBit.Death);
        var last = data.lastLoginDate;
        game.Clock.Advance(TimeSpan.FromDays(3));
        Assert.Equal(0, data.LoginBonus());
        Assert.Equal(last, data.lastLoginDate);
        Assert.Equal(0, data.loginCount);
    }

    [Fact]
    public void A_saved_streak_survives_a_restart()
    {
        var data = game.NewGame();
        game.Clock.Advance(TimeSpan.FromDays(1));
        Assert.Equal(4, data.LoginBonus());
        data.AddPrayer(4);
        data.SaveProc();
        var again = game.Restart();
        // The 0 shows that the login date was saved, and the 5 a day later that the streak was
        // too; a lost streak would pay 4 again.
        Assert.Equal(0, again.LoginBonus());
        game.Clock.Advance(TimeSpan.FromDays(1));
        Assert.Equal(5, again.LoginBonus());
    }
}
