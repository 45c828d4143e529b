/// <summary>
/// Checks settings that are worked out from other state: the game view, the build switches and the
/// preference store. Each test puts a FixedGameState, a switch or a stored number in place and
/// reads the setting again. Reads made before a view is set rely on the process-wide view counting
/// as not loaded. The base class supplies empty preferences and a cleared replay speed cache, and
/// restores the view and switches afterwards.
/// </summary>
[Collection(ProcessStateCollection.Name)]
public class SettingsTests : ProcessStateScope
{
    [Fact]
    public void Gold_cap_grows_with_the_safe_once_loaded()
    {
        Assert.Equal(999999, GameSettings.MaxGold);
        Settings.GameStateView = new FixedGameState { IsLoaded = false, SafeLevel = 2 };
        Assert.Equal(999999, GameSettings.MaxGold);
        // A loaded game without a safe level keeps the base cap, just like one that is not loaded;
        // level 2 then gives 999999 + 600000 = 1599999.
        Settings.GameStateView = new FixedGameState { SafeLevel = null };
        Assert.Equal(999999, GameSettings.MaxGold);
        Settings.GameStateView = new FixedGameState { SafeLevel = 2 };
        Assert.Equal(999999 + 2 * 300000, GameSettings.MaxGold);
    }

    /// <summary>
    /// No map or one map leaves the offer as it is, two maps triple it and three multiply it by
    /// 4.5. For 1081 that is 4864.5, which must come out as 4864, not 4865.
    /// </summary>
    [Theory]
    [InlineData(0, 460, 460)]
    [InlineData(1, 460, 460)]
    [InlineData(2, 460, 1380)]
    [InlineData(3, 460, 2070)]
    [InlineData(3, 1081, 4864)]
    public void Gold_offers_scale_with_the_maps(int maps, int offer, int expected)
    {
        Settings.GameStateView = new FixedGameState { MapCount = maps };
        Assert.Equal(expected, Settings.ToMapGold(offer));
    }

    [Fact]
    public void Gold_offers_before_loading_are_the_plain_values()
    {
        Assert.Equal(new[] { 460, 1080, 3000, 6300, 13000, 33600 },
            new[] { Settings.BuyGold1, Settings.BuyGold2, Settings.BuyGold3, Settings.BuyGold4, Settings.BuyGold5, Settings.BuyGold6 });
    }

    [Fact]
    public void Ad_banner_needs_loading_and_the_death_tutorial()
    {
        Assert.False(Settings.CanShowAdBanner);
        // Each of the two conditions is left out in turn, and the banner appears only when both
        // hold.
        Settings.GameStateView = new FixedGameState { IsHelpSeenDeath = false };
        Assert.False(Settings.CanShowAdBanner);
        Settings.GameStateView = new FixedGameState { IsLoaded = false, IsHelpSeenDeath = true };
        Assert.False(Settings.CanShowAdBanner);
        Settings.GameStateView = new FixedGameState { IsHelpSeenDeath = true };
        Assert.True(Settings.CanShowAdBanner);
    }

    [Fact]
    public void Every_read_of_the_adventure_lengths_is_a_fresh_array()
    {
        var first = GameSettings.ChoiceAdventureTime;
        Assert.Equal(15, first.Length);
        Assert.Equal(10, first[0]);
        Assert.Equal(720, first[^1]);
        // Overwrites an entry in the caller's copy; a shared array would carry the 999 into the
        // next read.
        first[0] = 999;
        Assert.Equal(10, GameSettings.ChoiceAdventureTime[0]);
    }

    [Fact]
    public void Replay_speed_defaults_to_seven_and_is_cached_after_the_first_read()
    {
        // The stored number counts tenths, so 7 becomes 0.7, compared to five decimals because
        // tenths are not exact in a float. This read also fills the cache that the next step goes
        // around.
        Assert.Equal(0.7f, GameSettings.BattleReplaySpeed(), 5);
        Assert.Equal(7, GameSettings.GetBattleReplaySpeed());

        // Written behind the cache's back: the factor keeps the cached value, the raw read does not.
        Prefs.SetInt("BattleReplaySpeed", 3);
        Assert.Equal(0.7f, GameSettings.BattleReplaySpeed(), 5);
        Assert.Equal(3, GameSettings.GetBattleReplaySpeed());

        // The setter has to renew the cache as well as the store, or the factor would stay at 0.7.
        GameSettings.SetBattleReplaySpeed(12);
        Assert.Equal(1.2f, GameSettings.BattleReplaySpeed(), 5);
        Assert.Equal(12, Prefs.GetInt("BattleReplaySpeed", 0));
    }

    [Fact]
    public void Volumes_read_and_write_through_the_preferences()
    {
        Assert.Equal(0.9f, GameSettings.MusicSoundVolume);
        Assert.Equal(1.0f, GameSettings.EffectSoundVolume);
        GameSettings.MusicSoundVolume = 0.25f;
        // Read straight from the store to prove that the setter wrote there under this key.
        Assert.Equal(0.25f, Prefs.GetFloat("MusicVolume", 0));
        Assert.Equal(0.25f, GameSettings.MusicSoundVolume);
    }

    [Fact]
    public void Build_dependent_values()
    {
        Settings.ProductionMode = true;
        Assert.Equal(15, GameSettings.HurryTimeLoop);
        Settings.ProductionMode = false;
        Assert.Equal(60, GameSettings.HurryTimeLoop);

        // ProductionMode stays false from here on, so the change of ad id comes from ShouldSave
        // alone.
        Settings.ShouldSave = false;
        Assert.Equal(Settings.TestAdVideoAppId, Settings.GetAdVideoAppId);
        Settings.ShouldSave = true;
        Assert.Equal(Settings.AdVideoAppId, Settings.GetAdVideoAppId);
    }
}
