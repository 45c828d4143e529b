using System.Collections;

namespace Farhollow.Game.Audio;

/// <summary>
/// The game's one audio object: background music on three looping sources with cross-fades,
/// menu and interface effects, and the named menu clips. It is created with the window and lives
/// until the window closes, across every scene change; the frame loop calls <see cref="Update"/>
/// once a frame (after the UI layer has set the frame time of <see cref="global::UI.FrameClock"/>).
/// Callers pass volumes that already include the player's volume setting.
/// </summary>
/// <remarks>Main thread only.</remarks>
public sealed class SoundManager : IDisposable
{
    public const int MusicSourceCount = 3;

    /// <summary>The menu clips the game asks for by name; each is the sound master "Assets/Model/SE/" + name + ".asset".</summary>
    public static readonly IReadOnlyList<string> MenuClipNames = new[] { "Tap", "Select", "Sell", "LevelUP", "Reward", "Close", "ShowDialog" };

    public const string MenuClipFolder = "Assets/Model/SE/";
    public const string FadeRefusedLog = "フェード処理中は新たなBGMを再生開始できません";

    public static string MenuClipKey(string name) => MenuClipFolder + name + ".asset";

    private static SoundManager? instance;

    private readonly IAudioBackend backend;
    private readonly IAssetStore? store;
    private readonly List<IAudioSource> audioSourceBGMList = new(MusicSourceCount);
    private readonly IAudioSource? audioSourceMenuSe;
    private readonly Dictionary<string, IAudioClip> menuSeAudioClipList = new(StringComparer.Ordinal);
    private readonly List<FadeRoutine> fadeRoutineList = new();
    private readonly FrameTimerQueue ownTimers = new();
    private IFrameTimers? frameTimers;
    private readonly Dictionary<string, SharedClip> musicClips = new(StringComparer.Ordinal);
    private readonly Dictionary<string, IAudioClip?> soundClips = new(StringComparer.Ordinal);
    private readonly List<SharedClip> pendingUnloads = new();
    private bool disposed;

    private SoundManager(IAudioBackend backend, IAssetStore? store, int musicSources)
    {
        this.backend = backend;
        this.store = store;
        for (var i = 0; i < musicSources; i++) audioSourceBGMList.Add(backend.CreateSource(loop: true));
        if (musicSources > 0) audioSourceMenuSe = backend.CreateSource(loop: false);
    }

    /// <summary>The manager opened with the window; none before that and after it closed.</summary>
    public static SoundManager? Instance => instance;

    /// <summary>
    /// The open manager, or (when none is open) a silent placeholder with no sources and no clips,
    /// on which every request does nothing. The placeholder never takes the open manager's place.
    /// </summary>
    public static SoundManager GetInstance() => instance ?? Placeholder.Value;

    private static readonly Lazy<SoundManager> Placeholder = new(() => new SoundManager(new NullAudioBackend(), null, 0));

    /// <summary>
    /// Opens the game's manager on a backend (create it once the window's audio device is open:
    /// <see cref="ForWindow"/>) and starts loading the menu clips from the store. While one is open
    /// a second call gives the open one back and disposes the backend it was handed.
    /// </summary>
    public static SoundManager Open(IAudioBackend backend, IAssetStore? store = null, bool loadMenuClips = true)
    {
        if (instance is { disposed: false } live)
        {
            Util.DebugLog("A sound manager is already open; the new one is dropped");
            backend.Dispose();
            return live;
        }
        var manager = new SoundManager(backend, store ?? ResourceMaster.Store, MusicSourceCount);
        instance = manager;
        GameLog.Write("info", "Sound: " + backend.Name + " backend, " + MusicSourceCount + " music sources");
        if (loadMenuClips) manager.MenuClipsLoaded = manager.LoadMenuClips();
        return manager;
    }

    /// <summary>The raylib backend when the window's audio device is open, else the silent one.</summary>
    public static IAudioBackend ForWindow(bool audioDeviceOpen) =>
        audioDeviceOpen ? new RaylibAudioBackend() : new NullAudioBackend();

    /// <summary>Completes when every menu clip master has been read (missing ones are logged).</summary>
    public Task MenuClipsLoaded { get; private set; } = Task.CompletedTask;

    public IAudioBackend Backend => backend;

    /// <summary>
    /// The frame-time timers the music player's releases run on: the window's frame scheduler once
    /// <see cref="UseTimers"/> put it in, else a queue of its own that <see cref="Update"/> advances.
    /// </summary>
    public IFrameTimers Timers => frameTimers ?? ownTimers;

    /// <summary>Runs the timers on the window's frame scheduler (what was queued on its own still fires in Update).</summary>
    public void UseTimers(IFrameTimers timers) => frameTimers = timers;

    /// <summary>While true every play request is ignored. Nothing in the game sets it.</summary>
    public bool IsPaused { get; private set; }

    public IReadOnlyList<IAudioSource> MusicSources => audioSourceBGMList;

    public IAudioSource? MenuSeSource => audioSourceMenuSe;

    /// <summary>How many music fades run now.</summary>
    public int RunningFades => fadeRoutineList.Count;

    private async Task LoadMenuClips()
    {
        foreach (var name in MenuClipNames)
        {
            var master = await ResourceMaster.Create<SoundMaster>(store!, MenuClipKey(name));
            if (master == null) continue;
            try
            {
                var clip = GetSound(master.audioClip);
                if (clip != null) AddMenuClip(name, clip);
            }
            finally
            {
                // The clip stays with the manager; the master is only its label.
                master.DestroyAssets();
            }
        }
    }

    /// <summary>Puts a clip into the menu clip list under the name.</summary>
    public void AddMenuClip(string name, IAudioClip clip) => menuSeAudioClipList[name] = clip;

    public bool HasMenuClip(string name) => menuSeAudioClipList.ContainsKey(name);

    /// <summary>Plays the named menu clip once, overlapping whatever else sounds.</summary>
    public void PlayMenuSe(string clipName, float volume)
    {
        if (IsPaused || disposed) return;
        if (!menuSeAudioClipList.TryGetValue(clipName, out var clip))
        {
            Util.DebugLog("Can't find audioClip " + clipName);
            return;
        }
        if (volume <= 0) return;
        Util.DebugLog("Sound: menu " + clipName);
        backend.PlayOneShot(clip, volume);
    }

    /// <summary>Plays a clip on the effect source, restarting it; menu one-shots are not cut.</summary>
    public void PlaySe(IAudioClip? audioClip, float volume)
    {
        if (volume <= 0 || IsPaused || disposed || audioClip == null || audioSourceMenuSe == null) return;
        audioSourceMenuSe.Stop();
        audioSourceMenuSe.clip = audioClip;
        audioSourceMenuSe.volume = volume;
        audioSourceMenuSe.Play();
    }

    /// <summary>
    /// Cross-fades the music to the clip over fadeTime seconds, to the volume. Returns whether the
    /// request was taken: it is refused (and nothing changes) while paused or while every music
    /// source still sounds. A clip that already plays only gets the new volume.
    /// </summary>
    public bool PlayBGMWithFade(IAudioClip audioClip, float fadeTime, float volume)
    {
        if (IsPaused || disposed) return false;
        var idle = audioSourceBGMList.FirstOrDefault(s => !s.isPlaying);
        if (idle == null)
        {
            Util.DebugLog(FadeRefusedLog);
            return false;
        }
        foreach (var fade in fadeRoutineList) fade.Stop();
        fadeRoutineList.Clear();
        var alreadyPlaying = false;
        foreach (var source in audioSourceBGMList)
        {
            if (!source.isPlaying) continue;
            if (ReferenceEquals(source.clip, audioClip))
            {
                source.volume = volume;
                alreadyPlaying = true;
            }
            else StartFade(source.StopWithFadeOut(fadeTime));
        }
        if (!alreadyPlaying)
        {
            Util.DebugLog("Sound: music " + audioClip);
            StartFade(idle.PlayWithFadeIn(audioClip, volume, fadeTime, false));
        }
        return true;
    }

    /// <summary>The first music source that plays, or none.</summary>
    public IAudioSource? GetCurrentAudioSource() => audioSourceBGMList.FirstOrDefault(s => s.isPlaying);

    private void StartFade(IEnumerator routine)
    {
        var fade = new FadeRoutine(routine);
        // The first step runs at once, as a routine started on a scene object does.
        fade.Step();
        if (!fade.Done) fadeRoutineList.Add(fade);
    }

    /// <summary>
    /// A music clip from a file under content/, shared by everyone who asked for the same file:
    /// each call holds it once more, and <see cref="ReleaseMusicClip"/> gives one hold back. The
    /// stream is unloaded at the last release, and not before no source plays it any more.
    /// </summary>
    public IAudioClip? AcquireMusicClip(string contentPath)
    {
        if (disposed) return null;
        if (musicClips.TryGetValue(contentPath, out var shared))
        {
            shared.holds++;
            pendingUnloads.Remove(shared);
            return shared.clip;
        }
        var clip = Load(contentPath, streamed: true);
        if (clip == null) return null;
        musicClips[contentPath] = new SharedClip(contentPath, clip) { holds = 1 };
        return clip;
    }

    public void ReleaseMusicClip(IAudioClip? clip)
    {
        if (clip == null) return;
        var shared = musicClips.Values.FirstOrDefault(s => ReferenceEquals(s.clip, clip));
        if (shared == null || shared.holds <= 0) return;
        shared.holds--;
        if (shared.holds == 0 && !pendingUnloads.Contains(shared)) pendingUnloads.Add(shared);
        UnloadReleasedClips();
    }

    /// <summary>How many holds the music clip of the file has (0 when it is not loaded).</summary>
    public int MusicClipHolds(string contentPath) => musicClips.TryGetValue(contentPath, out var s) ? s.holds : 0;

    /// <summary>An effect clip from a file under content/, loaded once and kept while the manager lives; none when it is missing.</summary>
    public IAudioClip? GetSound(string contentPath)
    {
        if (disposed || string.IsNullOrEmpty(contentPath)) return null;
        if (soundClips.TryGetValue(contentPath, out var known)) return known;
        var clip = Load(contentPath, streamed: false);
        soundClips[contentPath] = clip;
        return clip;
    }

    private IAudioClip? Load(string contentPath, bool streamed)
    {
        if (store == null || !store.TryGetContentFile(contentPath, out var full))
        {
            Util.WarningLog("Sound file " + contentPath + " is not in the content folder");
            return null;
        }
        var clip = backend.LoadClip(full, streamed);
        if (clip == null) Util.WarningLog("Sound file " + contentPath + " could not be read");
        return clip;
    }

    private void UnloadReleasedClips()
    {
        for (var i = pendingUnloads.Count - 1; i >= 0; i--)
        {
            var shared = pendingUnloads[i];
            if (audioSourceBGMList.Any(s => ReferenceEquals(s.clip, shared.clip) && s.isPlaying)) continue;
            pendingUnloads.RemoveAt(i);
            foreach (var source in audioSourceBGMList)
                if (ReferenceEquals(source.clip, shared.clip)) source.clip = null;
            musicClips.Remove(shared.path);
            backend.UnloadClip(shared.clip);
        }
    }

    /// <summary>Once a frame: steps the fades, fires due timers, feeds the streams and unloads released music.</summary>
    public void Update(float deltaSeconds)
    {
        if (disposed) return;
        if (!IsPaused && fadeRoutineList.Count > 0)
        {
            foreach (var fade in fadeRoutineList.ToArray()) fade.Step();
            fadeRoutineList.RemoveAll(f => f.Done);
        }
        ownTimers.Advance(deltaSeconds);
        backend.Update(deltaSeconds);
        if (pendingUnloads.Count > 0) UnloadReleasedClips();
    }

    /// <summary>Stops everything, frees every clip and closes the backend; call before the audio device closes.</summary>
    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        foreach (var fade in fadeRoutineList) fade.Stop();
        fadeRoutineList.Clear();
        foreach (var source in audioSourceBGMList) source.Stop();
        audioSourceMenuSe?.Stop();
        foreach (var shared in musicClips.Values) backend.UnloadClip(shared.clip);
        foreach (var clip in soundClips.Values)
            if (clip != null) backend.UnloadClip(clip);
        musicClips.Clear();
        soundClips.Clear();
        menuSeAudioClipList.Clear();
        pendingUnloads.Clear();
        backend.Dispose();
        if (ReferenceEquals(instance, this)) instance = null;
    }

    private sealed class SharedClip
    {
        public SharedClip(string path, IAudioClip clip)
        {
            this.path = path;
            this.clip = clip;
        }

        public readonly string path;
        public readonly IAudioClip clip;
        public int holds;
    }

    /// <summary>A fade of one source: a flat routine stepped once a frame, stopped where it stands.</summary>
    private sealed class FadeRoutine
    {
        private readonly IEnumerator routine;

        public FadeRoutine(IEnumerator routine) { this.routine = routine; }

        public bool Done { get; private set; }

        public void Step()
        {
            if (Done) return;
            try
            {
                if (!routine.MoveNext()) Done = true;
            }
            catch (Exception e)
            {
                Util.ErrorLog("A music fade failed\n" + e);
                Done = true;
            }
        }

        public void Stop()
        {
            Done = true;
            (routine as IDisposable)?.Dispose();
        }
    }
}
