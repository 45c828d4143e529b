/// <summary>
/// Checks which notifications are planned for returning parties, and with what delay, badge number
/// and text. Timed and Story build the input; tests either read the result of
/// LocalNotificationHandle.Plan directly or call Set and look at what reached Shell.Notifications.
/// Badges count up from 1 in order of delay. The base class installs the headless service and empty
/// preferences, while SystemText is static and must be restored by the test that changes it.
/// </summary>
[Collection(ProcessStateCollection.Name)]
public class LocalNotificationTests : ProcessStateScope
{
    private static LocalNotificationHandle.PartyReturn Timed(int remaining, string leader = "Hero", string cave = "Cave") =>
        new(false, remaining, leader, cave);

    /// <summary>
    /// A story run passes 0 remaining but is expected after 600 seconds, not the 120 a timed run
    /// with 0 gets, so the flag selects a different rule.
    /// </summary>
    private static LocalNotificationHandle.PartyReturn Story(string leader = "Hero", string cave = "Cave") =>
        new(true, 0, leader, cave);

    [Fact]
    public void A_story_run_and_a_timed_run_are_sorted_by_delay_and_numbered()
    {
        // The story run is passed first but is due later (600 against 300 seconds), so the
        // expected order proves the sorting. Titles and messages appear as their text keys here.
        LocalNotificationHandle.Set(true, new[] { Story("Aria", "Deep"), Timed(3, "Bram", "Shallow") });
        var pending = Notifications.Pending;
        Assert.Equal(2, pending.Count);
        Assert.Equal((300, 1, "AdventureReturnTitle", "AdventureReturnMessage"), (pending[0].DelaySeconds, pending[0].BadgeCount, pending[0].Title, pending[0].Message));
        Assert.Equal((600, 2, "MainStoryReturnTitle", "MainStoryReturnMessage"), (pending[1].DelaySeconds, pending[1].BadgeCount, pending[1].Title, pending[1].Message));
        Assert.All(pending, n => Assert.Equal("AdventureReturnTime", n.ChannelId));
    }

    /// <summary>
    /// The delay is (remaining + 2) minutes, halved in fast play: 3 gives 300 seconds, or 150 when
    /// fast, and 718 gives 43200. The overdue values -2 and -10 both give 180, the same as a
    /// remaining time of 1, so the delay does not turn zero or negative.
    /// </summary>
    [Theory]
    [InlineData(false, 0, 120)]
    [InlineData(false, 718, 43200)]
    [InlineData(true, 3, 150)]
    [InlineData(true, 0, 60)]
    [InlineData(false, -2, 180)]
    [InlineData(false, -10, 180)]
    public void Timed_run_delays(bool fastPlay, int remaining, int delay)
    {
        var plan = LocalNotificationHandle.Plan(new[] { Timed(remaining) }, fastPlay);
        Assert.Equal(delay, Assert.Single(plan).elapsedTime);
    }

    [Fact]
    public void Fast_play_halves_every_delay()
    {
        // Set takes the fast play switch from the preferences, whereas Plan gets it as an
        // argument. The runs come to 300, 300 and 90 seconds, and runs with equal delays still get
        // badges of their own.
        PrefsEx.SetBool(PrefsKeys.FastPlayMode, true);
        LocalNotificationHandle.Set(true, new[] { Timed(8), Story(), Timed(1) });
        Assert.Equal(new[] { 90, 300, 300 }, Notifications.Pending.Select(n => n.DelaySeconds));
        Assert.Equal(new[] { 1, 2, 3 }, Notifications.Pending.Select(n => n.BadgeCount));
    }

    [Fact]
    public void Nothing_is_scheduled_before_loading_or_without_adventures()
    {
        LocalNotificationHandle.Set(false, new[] { Timed(3) });
        Assert.Empty(Notifications.Pending);
        LocalNotificationHandle.Set(true, Array.Empty<LocalNotificationHandle.PartyReturn>());
        Assert.Empty(Notifications.Pending);
    }

    [Fact]
    public void Texts_take_the_leader_and_the_cave()
    {
        var previous = LocalNotificationHandle.SystemText;
        // Fills %1 with the leader and %2 with the cave; other keys are returned unchanged.
        LocalNotificationHandle.SystemText = (key, args) => key switch
        {
            "AdventureReturnTitle" => "%1 is back".ReplaceArg(args),
            "AdventureReturnMessage" => "%1 left %2".ReplaceArg(args),
            _ => key,
        };
        try
        {
            var n = Assert.Single(LocalNotificationHandle.Plan(new[] { Timed(1, "Aria", "Mossy Hollow") }, false));
            Assert.Equal("Aria is back", n.title);
            Assert.Equal("Aria left Mossy Hollow", n.message);
        }
        finally
        {
            LocalNotificationHandle.SystemText = previous;
        }
    }

    [Fact]
    public void Clearing_cancels_and_loading_registers_the_channel()
    {
        LocalNotificationHandle.Set(true, new[] { Timed(1) });
        LocalNotificationHandle.Clear();
        Assert.Empty(Notifications.Pending);
        // Set has run before this, so a count of one shows that only Clear cancelled.
        Assert.Equal(1, Notifications.CancelCount);
        LocalNotificationHandle.Load();
        Assert.True(Notifications.Channels.ContainsKey("AdventureReturnTime"));
    }

    [Fact]
    public void A_failing_notification_is_reported_and_the_rest_are_scheduled()
    {
        // In production an error that gets logged opens no alert.
        Settings.ProductionMode = true;
        var failing = new FailingFirst();
        Shell.Notifications = failing;
        LocalNotificationHandle.Set(true, new[] { Timed(1), Timed(2) });
        // The second run keeps badge 2: numbers are given out before scheduling, and a failure
        // does not move them up.
        Assert.Equal(new[] { 2 }, failing.Badges);
    }

    private sealed class FailingFirst : ILocalNotificationService
    {
        public List<int> Badges { get; } = new();

        public void RegisterChannel(string channelId, string title, string description) { }

        public void Schedule(string title, string message, int badgeCount, int delaySeconds, string channelId)
        {
            // Throws before the badge is noted, so Badges lists only the calls that went through.
            if (badgeCount == 1) throw new InvalidOperationException("service down");
            Badges.Add(badgeCount);
        }

        public void CancelAll() { }
    }
}
