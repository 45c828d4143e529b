namespace Farhollow.Game.Audio;

/// <summary>
/// Chooses the background music. It loads a music master by key or asset reference, hands its
/// clip to the sound manager for a 1.2-second cross-fade, and releases the master of the music
/// it replaced 5 seconds later, when that music has faded out. Screens name the music they want
/// here and never talk to the sound manager about music.
/// </summary>
/// <remarks>
/// Main thread only. Every load of a master is matched by exactly one release: a load of the
/// music that plays already is released at once, a replaced one after 5 seconds, and one the
/// sound manager refused (every source still sounding) at once, the music playing on unchanged.
/// </remarks>
public sealed class Music
{
    public const float DefaultVolume = 0.7f;
    public const float FadeTime = 1.2f;
    public const float ReleaseDelay = 5f;
    public const string KeyFolder = "Assets/Model/BGM/";

    public static string KeyOf(string name) => KeyFolder + name + ".asset";

    private static Music? shared;

    private readonly Func<SoundManager> sound;
    private readonly IFrameTimers? timers;
    private readonly IAssetStore? store;
    private readonly Func<float> musicVolume;
    private Load? current;

    /// <param name="sound">The sound manager to play on; the open one by default.</param>
    /// <param name="timers">The timers of the 5-second release; the sound manager's by default.</param>
    /// <param name="store">Where masters load from; <see cref="ResourceMaster.Store"/> by default.</param>
    /// <param name="musicVolume">The player's music volume; <see cref="GameSettings.MusicSoundVolume"/> by default.</param>
    public Music(Func<SoundManager>? sound = null, IFrameTimers? timers = null, IAssetStore? store = null, Func<float>? musicVolume = null)
    {
        this.sound = sound ?? SoundManager.GetInstance;
        this.timers = timers;
        this.store = store;
        this.musicVolume = musicVolume ?? (() => GameSettings.MusicSoundVolume);
    }

    /// <summary>The one music player of the game, made on first use.</summary>
    public static Music instance
    {
        get => shared ??= new Music();
        set => shared = value;
    }

    /// <summary>The master of the music last handed to the sound manager.</summary>
    public MusicMaster? currentMusicMaster => current?.master;

    private IAssetStore Store => store ?? ResourceMaster.Store;

    private IFrameTimers Timers => timers ?? sound().Timers;

    // The game's forms: each starts a load and returns at once; the music changes when it completes.
    public static void PlayBGM(AssetReference reference) => PlayBGM(reference, DefaultVolume);
    public static void PlayBGM(AssetReference reference, float soundVolume) => _ = instance.PlayAsync(reference, soundVolume);
    public static void PlayBGM(string reference) => PlayBGM(reference, DefaultVolume);
    public static void PlayBGM(string reference, float soundVolume) => _ = instance.PlayAsync(reference, soundVolume);
    public static void PlayBGM(MusicMaster? musicMaster, float soundVolume) => instance.Play(musicMaster, soundVolume);

    /// <summary>Loads the music master "Assets/Model/BGM/" + key + ".asset" and plays it.</summary>
    public async Task PlayAsync(string key, float soundVolume = DefaultVolume)
    {
        var master = await ResourceMaster.Create<MusicMaster>(Store, KeyOf(key));
        Play(master, soundVolume);
    }

    /// <summary>Loads the music master the reference links and plays it.</summary>
    public async Task PlayAsync(AssetReference reference, float soundVolume = DefaultVolume)
    {
        var master = await ResourceMaster.Create<MusicMaster>(Store, reference);
        Play(master, soundVolume);
    }

    /// <summary>
    /// Plays a master just loaded (holding its load handle). Returns whether the music is now
    /// this master's: false when the load failed, when it was the current music already (the
    /// extra load is released and the music neither restarts nor changes volume), and when the
    /// sound manager refused the fade (the load is released and the old music stays current).
    /// </summary>
    public bool Play(MusicMaster? musicMaster, float soundVolume = DefaultVolume)
    {
        if (musicMaster == null) return false;
        var load = new Load(musicMaster, musicMaster.loadHandle);
        if (current != null && ReferenceEquals(current.master, musicMaster))
        {
            Release(load);
            return false;
        }
        var manager = sound();
        load.clip = manager.AcquireMusicClip(musicMaster.audioClip);
        if (load.clip == null)
        {
            // Nothing to play: as if the load had failed; the music goes on.
            Release(load);
            return false;
        }
        if (!manager.PlayBGMWithFade(load.clip, FadeTime, musicVolume() * soundVolume))
        {
            Release(load);
            return false;
        }
        var previous = current;
        current = load;
        if (previous != null) Timers.After(ReleaseDelay, () => Release(previous));
        return true;
    }

    private void Release(Load load)
    {
        if (load.released) return;
        load.released = true;
        if (load.clip != null) sound().ReleaseMusicClip(load.clip);
        var master = load.master;
        if (load.handle == null) return;
        // The store shares one master object per key, so its own handle may be a later load's.
        if (ReferenceEquals(master.loadHandle, load.handle)) master.DestroyAssets();
        else if (load.handle.Release()) Util.DestroyLog("OnDestory: " + master.AssetName);
    }

    /// <summary>One load of a master: its handle and its hold of the clip.</summary>
    private sealed class Load
    {
        public Load(MusicMaster master, AssetHandle? handle)
        {
            this.master = master;
            this.handle = handle;
        }

        public readonly MusicMaster master;
        public readonly AssetHandle? handle;
        public IAudioClip? clip;
        public bool released;
    }
}
