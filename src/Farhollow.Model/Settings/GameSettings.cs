/// <summary>Tuning values of the game, and the sound volumes and replay speed kept as device preferences.</summary>
public static class GameSettings
{
    public const float SaveProcInterval = 10;
    public const float ModelProcInterval = 0.3f;
    public const int NormalFPSTimer = 30;
    public const int DefaultGold = 2000;

    private const int BaseMaxGold = 999999;
    private const int MaxGoldPerSafeLevel = 300000;

    /// <summary>Gold cap: 999999, plus 300000 per level of the owned Safe once the game has loaded.</summary>
    public static int MaxGold
    {
        get
        {
            var state = Settings.GameStateView;
            if (!state.IsLoaded) return BaseMaxGold;
            var safe = state.SafeLevel;
            return safe.HasValue ? safe.Value * MaxGoldPerSafeLevel + BaseMaxGold : BaseMaxGold;
        }
    }

    public const int MaxItemCount = 199;
    public const int MaxAdventureHistoryCount = 3;
    public const int NeedTotalAdventureTime = 10080;
    public const int AdventureInterval = 60;
    public const int MainStoryAdventureInterval = 1;

    /// <summary>Most steps one party loop call may run to catch up; development builds run more.</summary>
    public static int HurryTimeLoop => Settings.ProductionMode ? 15 : 60;

    public const int AdventurePointIfUseHurry = 10;

    /// <summary>The selectable adventure lengths in minutes; every read is a fresh array.</summary>
    public static int[] ChoiceAdventureTime => new[] { 10, 20, 30, 60, 120, 180, 240, 300, 360, 420, 480, 540, 600, 660, 720 };

    public const int CanFreeChoiceAdventureTime = 180;
    public const int ThreeStarAdventureTime = 480;
    public const int LightDistance = 5;
    public const int BuildingPoolTime = 3600;
    public const int MaxBuildingPoolTime = 43200;
    public const int MaxSkillLevel = 10;
    public const int ReadyToActionPoint = 10000;
    public const int BeginActionPoint = 3000;
    public const int BaseActionPoint = 1000;
    public const int OneTurn = 13;
    public const int DrowTurn = 195;
    public const int ReviveTurn = 32;
    public const int ReviveTurn2 = 10;
    public const int AutoRecoveryTurn = 13;
    public const int CanGetExpLevel = 5;
    public const int HandHitRate = 90;
    public const int InputMaxLength = 20;
    public const int ChatMaxLength = 40;
    public const int ChatKeepCount = 30;

    public const float DefaultMusicSoundVolume = 0.9f;
    public const float DefaultEffectSoundVolume = 1.0f;
    public const int DefaultBattleReplaySpeed = 7;

    /// <summary>Music volume 0 to 1, read and written straight through the preferences.</summary>
    public static float MusicSoundVolume
    {
        get => PrefsEx.GetFloat(PrefsKeys.MusicVolume, DefaultMusicSoundVolume);
        set => PrefsEx.SetFloat(PrefsKeys.MusicVolume, value);
    }

    /// <summary>Effect volume 0 to 1, read and written straight through the preferences.</summary>
    public static float EffectSoundVolume
    {
        get => PrefsEx.GetFloat(PrefsKeys.EffectVolume, DefaultEffectSoundVolume);
        set => PrefsEx.SetFloat(PrefsKeys.EffectVolume, value);
    }

    private static int replaySpeed;

    /// <summary>The replay time factor: the stored speed × 0.1, read from the preference once.</summary>
    public static float BattleReplaySpeed()
    {
        if (replaySpeed <= 0) replaySpeed = PrefsEx.GetInt(PrefsKeys.BattleReplaySpeed, DefaultBattleReplaySpeed);
        return replaySpeed * 0.1f;
    }

    /// <summary>The stored replay speed, read from the preference on every call.</summary>
    public static int GetBattleReplaySpeed() => PrefsEx.GetInt(PrefsKeys.BattleReplaySpeed, DefaultBattleReplaySpeed);

    /// <summary>Stores the replay speed and refreshes the cache.</summary>
    public static void SetBattleReplaySpeed(int speed)
    {
        PrefsEx.SetInt(PrefsKeys.BattleReplaySpeed, speed);
        replaySpeed = speed;
    }

    /// <summary>Forgets the cached replay speed (tests, a fresh preference store).</summary>
    internal static void ResetReplaySpeedCache() => replaySpeed = 0;
}
