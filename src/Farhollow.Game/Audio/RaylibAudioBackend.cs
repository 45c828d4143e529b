/*
 * Plays music and effects through raylib, with voices and clips kept in two lists that Update,
 * UnloadClip and Dispose walk. A clip's owner field ties the two together: Play on a source claims
 * the clip, Stop gives it up, and a source touches the native sound only while it owns a clip that
 * is still loaded. One-shots bypass sources and ownership and play on aliases held by the clip.
 * Update has to run each frame, or streamed music runs out of buffered samples.
 */
using Raylib_cs;
using RaylibMusic = Raylib_cs.Music;
using RaylibSound = Raylib_cs.Sound;

namespace Farhollow.Game.Audio;

/// <summary>
/// Audio through raylib's device, which the window opens (<c>InitAudioDevice</c>). Music clips
/// are raylib music streams, fed with <c>UpdateMusicStream</c> every frame while they play;
/// effect clips are whole sounds, and their one-shots play on sound aliases, so several copies
/// of one clip overlap.
/// </summary>
/// <remarks>
/// Main thread only. A stream is one voice: when a second source starts a clip another source
/// plays, the first one stops (the sound manager never asks for that).
/// </remarks>
public sealed class RaylibAudioBackend : IAudioBackend
{
    public const int OneShotCopies = 4;

    /// <summary>
    /// Holds the clips loaded and not yet unloaded. UnloadClip relies on membership to ignore a
    /// foreign clip or a second unload.
    /// </summary>
    private readonly List<RaylibClip> clips = new();
    private readonly List<RaylibSource> sources = new();

    public string Name => "raylib";

    public IAudioSource CreateSource(bool loop)
    {
        var source = new RaylibSource(loop);
        sources.Add(source);
        return source;
    }

    public IAudioClip? LoadClip(string fullPath, bool streamed)
    {
        RaylibClip clip;
        if (streamed)
        {
            var music = Raylib.LoadMusicStream(fullPath);
            if (!Raylib.IsMusicValid(music)) return null;
            clip = new RaylibClip(fullPath, music, Raylib.GetMusicTimeLength(music));
        }
        else
        {
            var sound = Raylib.LoadSound(fullPath);
            if (!Raylib.IsSoundValid(sound)) return null;
            // A rate of 0 is replaced by 1 to avoid dividing by zero. Otherwise 88200 frames at
            // 44100 per second give a length of 2 seconds.
            var rate = sound.Stream.SampleRate == 0 ? 1 : sound.Stream.SampleRate;
            clip = new RaylibClip(fullPath, sound, (float)sound.FrameCount / rate);
        }
        clips.Add(clip);
        return clip;
    }

    public void UnloadClip(IAudioClip clip)
    {
        if (clip is not RaylibClip own || !clips.Remove(own)) return;
        // Sources let go before the native unload, because their Stop still calls raylib with the
        // clip's handle.
        foreach (var source in sources)
            if (source.clip == own) source.Forget();
        own.Unload();
    }

    public void PlayOneShot(IAudioClip clip, float volume)
    {
        // Streamed clips are turned away because aliases can be made only of a whole sound.
        if (clip is not RaylibClip { streamed: false } own || own.unloaded) return;
        var copy = own.FreeCopy();
        Raylib.SetSoundVolume(copy, Math.Clamp(volume, 0, 1));
        Raylib.PlaySound(copy);
    }

    public void Update(float deltaSeconds)
    {
        // Only owned streams are fed. The delta is not used, since the device itself keeps the
        // play position.
        foreach (var clip in clips)
            if (clip.streamed && clip.owner != null) Raylib.UpdateMusicStream(clip.music);
    }

    public void Dispose()
    {
        // Stopping comes first, while the handles are still valid; once a clip is marked unloaded,
        // Stop no longer reaches raylib.
        foreach (var source in sources) source.Stop();
        foreach (var clip in clips) clip.Unload();
        clips.Clear();
        sources.Clear();
    }

    private sealed class RaylibClip : IAudioClip
    {
        private readonly List<RaylibSound> copies = new();
        /// <summary>
        /// Index of the copy to cut off next when the whole pool is sounding.
        /// </summary>
        private int nextCopy;

        public RaylibClip(string path, RaylibMusic music, float length)
        {
            this.path = path;
            this.music = music;
            streamed = true;
            this.length = length;
        }

        public RaylibClip(string path, RaylibSound sound, float length)
        {
            this.path = path;
            this.sound = sound;
            this.length = length;
        }

        public readonly string path;
        /// <summary>
        /// Not readonly, because Play writes the Looping field of this struct before passing it to
        /// raylib.
        /// </summary>
        public RaylibMusic music;
        public readonly RaylibSound sound;
        public readonly bool streamed;
        public bool unloaded;

        /// <summary>The source that plays the clip now, if any.</summary>
        public RaylibSource? owner;

        public float length { get; }

        /// <summary>A copy that is not sounding, made when fewer than the pool's size exist; else the oldest.</summary>
        public RaylibSound FreeCopy()
        {
            // Silent copies are reused first, then the pool grows up to OneShotCopies. With four
            // sounding, further calls take copies 0, 1, 2, 3 and then 0 again.
            foreach (var copy in copies)
                if (!Raylib.IsSoundPlaying(copy)) return copy;
            if (copies.Count < OneShotCopies)
            {
                var alias = Raylib.LoadSoundAlias(sound);
                copies.Add(alias);
                return alias;
            }
            var oldest = copies[nextCopy];
            nextCopy = (nextCopy + 1) % copies.Count;
            Raylib.StopSound(oldest);
            return oldest;
        }

        public void Unload()
        {
            if (unloaded) return;
            unloaded = true;
            // Aliases share the samples of the sound they were made from, so they go before it.
            foreach (var copy in copies) Raylib.UnloadSoundAlias(copy);
            copies.Clear();
            if (streamed) Raylib.UnloadMusicStream(music);
            else Raylib.UnloadSound(sound);
        }

        public override string ToString() => Path.GetFileName(path);
    }

    private sealed class RaylibSource : IAudioSource
    {
        private readonly bool loop;
        private RaylibClip? current;
        private float ownVolume = 1;
        /// <summary>
        /// Where the next Play begins in a streamed clip, in seconds; Stop sets it back to 0.
        /// </summary>
        private float startTime;

        public RaylibSource(bool loop) { this.loop = loop; }

        public IAudioClip? clip
        {
            get => current;
            set
            {
                // Assigning the same clip again leaves it playing. A different one stops the old
                // clip first, which also resets the start time, so set time after clip. A clip of
                // another backend ends up as null.
                if (ReferenceEquals(value, current)) return;
                Stop();
                current = value as RaylibClip;
            }
        }

        public float volume
        {
            get => ownVolume;
            set
            {
                // The clamped value is kept even when nothing is owned, and Play applies it later.
                ownVolume = Math.Clamp(value, 0, 1);
                if (!Owns) return;
                if (current!.streamed) Raylib.SetMusicVolume(current.music, ownVolume);
                else Raylib.SetSoundVolume(current.sound, ownVolume);
            }
        }

        public float time
        {
            // Only an owned stream reports a live position; an effect clip, or a source that is
            // not playing, returns the stored start time.
            get => Owns && current!.streamed ? Raylib.GetMusicTimePlayed(current.music) : startTime;
            set
            {
                startTime = Math.Max(0, value);
                if (Owns && current!.streamed) Raylib.SeekMusicStream(current.music, startTime);
            }
        }

        /// <summary>
        /// Guards the native calls: false with no clip, after an unload, or once another source has
        /// taken the clip over.
        /// </summary>
        private bool Owns => current is { unloaded: false } && current.owner == this;

        public bool isPlaying => Owns && (current!.streamed ? Raylib.IsMusicStreamPlaying(current.music) : Raylib.IsSoundPlaying(current.sound));

        public void Play()
        {
            if (current == null || current.unloaded) return;
            // The former owner is stopped through its own Stop, so its start time is reset and it
            // no longer owns the clip.
            if (current.owner != null && current.owner != this) current.owner.Stop();
            current.owner = this;
            if (current.streamed)
            {
                current.music.Looping = loop;
                // Stopping rewinds the stream, so a repeated Play starts over; a start time above
                // 0 is then sought once it plays.
                Raylib.StopMusicStream(current.music);
                Raylib.SetMusicVolume(current.music, ownVolume);
                Raylib.PlayMusicStream(current.music);
                if (startTime > 0) Raylib.SeekMusicStream(current.music, startTime);
            }
            else
            {
                Raylib.StopSound(current.sound);
                Raylib.SetSoundVolume(current.sound, ownVolume);
                Raylib.PlaySound(current.sound);
            }
        }

        public void Stop()
        {
            // Reset before the ownership check, so a source that is not playing is rewound too.
            startTime = 0;
            if (!Owns) return;
            if (current!.streamed) Raylib.StopMusicStream(current.music);
            else Raylib.StopSound(current.sound);
            current.owner = null;
        }

        /// <summary>Lets go of a clip that is being unloaded.</summary>
        public void Forget()
        {
            // Stop needs current to find the clip, so the reference is cleared only afterwards.
            Stop();
            current = null;
        }
    }
}
