/// <summary>The footer's scenes, in the footer's order.</summary>
public enum FooterViewScene
{
    Equip = 0,
    Building = 1,
    Adventure = 2,
    Cards = 3,
    Shop = 4,
}

/// <summary>
/// The running game's shared transient state (footer scene, camera drag, material search) and two
/// services every screen uses: menu sounds that mute each other for a few frames, and the choice of
/// the map's background music. Nothing here is saved.
/// </summary>
/// <remarks>Main thread only. The frame delays ride on the main-thread dispatcher, pumped once a frame.</remarks>
public static partial class PlayerStatus
{
    /// <summary>Frames during which an unforced menu sound mutes further ones.</summary>
    public const int MuteFrames = 5;

    public static FooterViewScene CurrentScene = FooterViewScene.Adventure;
    public static bool UsingCamera;
    public static bool PlayOtherSENow;
    public static Material? searchMaterial;
    public static bool isSearchingMaterial;

    /// <summary>Whether the battle replay is showing; the replay dialog plugs in here.</summary>
    public static Func<bool> IsBattleReplayOpen = () => false;

    public static void PlaySEToTap() => PlaySE("Tap", 0.3f);
    public static void PlaySEToSelect() => PlaySE("Select", 0.7f);
    public static void PlaySEToSell() => PlaySE("Sell", 1f);
    public static void PlaySEToLevelUP() => PlaySE("LevelUP", 1f);
    public static void PlaySEToReward() => PlaySE("Reward", 1f);
    public static void PlaySEToClose() => PlaySE("Close", 0.9f);
    public static void PlaySEToShowDialog() => PlaySE("ShowDialog", 0.7f);

    public static void PlaySE(string name) => PlaySE(name, 0.7f, false);

    public static void PlaySE(string name, float soundVolume) => PlaySE(name, soundVolume, false);

    public static void PlaySE(string name, float soundVolume, bool isForce)
    {
        if (!isForce && PlayOtherSENow) return;
        FrameDelay.Run(1, () => Shell.Sound.PlayMenuSe(name, GameSettings.EffectSoundVolume * soundVolume));
        if (!isForce) NotUseTapEffect();
    }

    /// <summary>Mutes unforced menu sounds and the tap effect for the next frames.</summary>
    public static void NotUseTapEffect()
    {
        PlayOtherSENow = true;
        FrameDelay.Run(MuteFrames, () => PlayOtherSENow = false);
    }

    /// <summary>Picks and starts the background music for the map (or the current party's map).</summary>
    public static void PlayBGM(Map? map, bool isForce)
    {
        if (!isForce && IsBattleReplayOpen()) return;
        var data = DataCenter.data;
        var party = data?.CurerntParty();
        if (data != null && party != null && party.IsAdventure && !PrefsEx.GetBool(PrefsKeys.PlayMapMusic, false))
        {
            if (party.adventureCave!.IsMainStory(party.adventureHistory))
            {
                Shell.Music.PlayBGM("MainAdventure");
            }
            else
            {
                var adventuring = data.Parties.Count(p => p.IsAdventure);
                Shell.Music.PlayBGM(string.Format("Adventure{0}", adventuring));
            }
            return;
        }
        var shown = map ?? party?.CurrentMap;
        if (shown == null || !shown.fieldMusicReference.IsSet) return;
        Shell.Music.PlayBGMByReference(shown.fieldMusicReference.Key ?? shown.fieldMusicReference.Id);
    }
}
