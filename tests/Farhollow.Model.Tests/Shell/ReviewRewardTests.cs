/// <summary>
/// Checks the one-time reward of 40 for opening the review link. LinkOpened stores the moment of
/// the tap; the next Check pays through the callback if enough time has passed, and removes the
/// stored moment either way. The paid flag and the moment live in the preferences, which the base
/// class replaces with an empty store for each test.
/// </summary>
[Collection(ProcessStateCollection.Name)]
public class ReviewRewardTests : ProcessStateScope
{
    private readonly List<int> granted = new();

    /// <summary>
    /// The wait must be longer than 10 seconds: 10.5 pays and exactly 10 does not. A return that is
    /// too early uses up the tap, so even an hour later nothing is paid.
    /// </summary>
    [Theory]
    [InlineData(11, true)]
    [InlineData(10.5, true)]
    [InlineData(10, false)]
    [InlineData(3, false)]
    public void The_first_tick_after_the_tap_decides_once(double secondsLater, bool rewarded)
    {
        var opened = new DateTime(2025, 5, 1, 12, 0, 0, DateTimeKind.Utc);
        ReviewReward.LinkOpened(opened);
        Assert.Equal(rewarded, ReviewReward.Check(opened.AddSeconds(secondsLater), granted.Add));
        Assert.Equal(rewarded ? new[] { 40 } : Array.Empty<int>(), granted);
        Assert.Equal(rewarded, PrefsEx.GetBool(PrefsKeys.ReviewWriteFlg));
        Assert.False(PrefsEx.HasKey(PrefsKeys.ReviewWriteDate));

        // Nothing more on later ticks.
        Assert.False(ReviewReward.Check(opened.AddHours(1), granted.Add));
        Assert.Equal(rewarded ? 1 : 0, granted.Count);
    }

    [Fact]
    public void A_granted_reward_is_never_granted_again()
    {
        PrefsEx.SetBool(PrefsKeys.ReviewWriteFlg, true);
        var opened = DateTime.UtcNow;
        ReviewReward.LinkOpened(opened);
        Assert.False(ReviewReward.Check(opened.AddMinutes(5), granted.Add));
        Assert.Empty(granted);
    }

    [Fact]
    public void A_local_game_time_is_compared_as_the_same_instant()
    {
        var opened = DateTime.UtcNow;
        // ToLocalTime keeps the instant but shifts the clock reading, so comparing raw readings
        // would be off by the zone offset.
        Assert.True(ReviewReward.IsDue(false, opened, opened.AddSeconds(11).ToLocalTime()));
        Assert.False(ReviewReward.IsDue(false, opened, opened.AddSeconds(9).ToLocalTime()));
        Assert.False(ReviewReward.IsDue(false, null, opened.AddSeconds(11)));
    }
}
