/// <summary>Build switches, data version and economy values.</summary>
public static partial class Settings
{
    /// <summary>Saving is on; off, the save pass only clears dirty flags and deletes nothing.</summary>
    public static bool ShouldSave = true;

    /// <summary>
    /// Saving is held while a restored backup replaces the save folders: no pass, pause, quit or
    /// forced write touches them, and dirty objects stay dirty. Lifted by the next load.
    /// </summary>
    public static volatile bool SavingSuspended;

    /// <summary>Production build; off, the development checks, alerts and logs run.</summary>
    public static bool ProductionMode = true;

    /// <summary>Development builds only: log every master-asset release.</summary>
    public static bool ShowDestroyLog = false;

    /// <summary>Data version written into the saved game after each load.</summary>
    public const int CurrentVersion = 4010;

    /// <summary>Level a newly authored cave definition starts with.</summary>
    public const int CurrentCaveLevel = 162;

    /// <summary>Development builds only: factor on experience, addend on some rewards.</summary>
    public const int DebugModeReward = 50;

    /// <summary>Development builds only: zoom of the map camera at start.</summary>
    public const int MapZoomSize = 2;

    /// <summary>Development builds only: story runs catch up a whole batch on every loop call.</summary>
    public static bool HighSpeedPlay = true;

    /// <summary>Development builds only: the safe-area panel adapts to the screen.</summary>
    public static bool UseSafeMode = true;

    /// <summary>Development builds only: take the game clock from network time as production does.</summary>
    public static bool UseNetworkTime = false;

    /// <summary>Development builds only: rewarded videos are offered (production always).</summary>
    public static bool VideoAdShow = true;

    /// <summary>Minutes added to the next rewarded-video time per video watched.</summary>
    public const int VideoAdInterval = 120;

    /// <summary>Minutes; the next rewarded-video time is raised to at least now minus this first.</summary>
    public const int VideoAdMinInterval = 300;

    /// <summary>Prayer for a watched rewarded video.</summary>
    public const int GetAdPrayerAfterShowedVideo = 20;

    /// <summary>Prayer for the store review; the new-game settings row grants three times this.</summary>
    public const int ReviewPrayer = 40;

    /// <summary>Seconds that must lie between opening the review link and the check that rewards it.</summary>
    public const int ReviewWriteTime = 10;

    /// <summary>One-time gift the first time the player reaches a cave still in development.</summary>
    public const int ComeWaitUpdatePrayer = 200;

    public const int NeedPrayerToBuyGold1 = 80;
    public const int NeedPrayerToBuyGold2 = 180;
    public const int NeedPrayerToBuyGold3 = 480;
    public const int NeedPrayerToBuyGold4 = 980;
    public const int NeedPrayerToBuyGold5 = 1980;
    public const int NeedPrayerToBuyGold6 = 4800;

    // The gold offers grow with the number of maps the player has opened.
    public static int BuyGold1 => ToMapGold(460);
    public static int BuyGold2 => ToMapGold(1080);
    public static int BuyGold3 => ToMapGold(3000);
    public static int BuyGold4 => ToMapGold(6300);
    public static int BuyGold5 => ToMapGold(13000);
    public static int BuyGold6 => ToMapGold(33600);

    public const string ReviewUrl = "market://details?id=com.Quillbay.Farhollow";

    /// <summary>The rewarded-video unit of builds that do not save.</summary>
    public const string TestAdVideoAppId = "farhollow-rewarded-test";

    /// <summary>The game's own rewarded-video unit when FARHOLLOW_AD_UNIT_ID names none.</summary>
    public const string DefaultAdVideoAppId = "farhollow-rewarded";

    /// <summary>
    /// The deployment's rewarded-video unit: FARHOLLOW_AD_UNIT_ID, or the game's own when that is
    /// unset or empty. Configuration, not something to log.
    /// </summary>
    public static string AdVideoAppId = Environment.GetEnvironmentVariable("FARHOLLOW_AD_UNIT_ID") is { Length: > 0 } unit ? unit : DefaultAdVideoAppId;

    /// <summary>The rewarded-video unit id: our own when the build saves, the test unit otherwise.</summary>
    public static string GetAdVideoAppId => ShouldSave ? AdVideoAppId : TestAdVideoAppId;

    /// <summary>
    /// What the settings need to know of the saved game. Until the saved game is wired in it
    /// answers "not loaded", which gives every value its before-loading form.
    /// </summary>
    public static IGameStateView GameStateView = NotLoadedGameState.Instance;

    /// <summary>
    /// An offer's gold scaled by the number of maps: the value itself below 2 maps, otherwise
    /// value × maps × 3 / 2 (division last). Meant for use after loading.
    /// </summary>
    public static int ToMapGold(int value)
    {
        var state = GameStateView;
        var maps = state.IsLoaded ? state.MapCount : 0;
        if (maps < 2) return value;
        return value * maps * 3 / 2;
    }

    /// <summary>Loading has finished and the death tutorial has been seen.</summary>
    public static bool CanShowAdBanner
    {
        get
        {
            var state = GameStateView;
            return state.IsLoaded && state.IsHelpSeenDeath;
        }
    }
}
