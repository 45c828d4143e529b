namespace Farhollow.Game.Audio;

/// <summary>
/// What the sound manager needs of an audio device: voices, clips loaded from files, and
/// overlapping one-shots. <see cref="RaylibAudioBackend"/> plays through the window's audio
/// device; <see cref="NullAudioBackend"/> keeps time without one (headless runs, no sound card).
/// </summary>
/// <remarks>Main thread only.</remarks>
public interface IAudioBackend : IDisposable
{
    /// <summary>A short name for the log ("raylib", "null").</summary>
    string Name { get; }

    /// <summary>A new voice; a looping one starts its clip again at the end.</summary>
    IAudioSource CreateSource(bool loop);

    /// <summary>
    /// Loads a sound file; a streamed clip (music) is read while it plays, an unstreamed one is
    /// held in memory whole. None when the file is not a readable sound.
    /// </summary>
    IAudioClip? LoadClip(string fullPath, bool streamed);

    /// <summary>Frees a clip; no voice may be playing it.</summary>
    void UnloadClip(IAudioClip clip);

    /// <summary>Plays an unstreamed clip once over whatever else sounds, from a small pool of copies of it.</summary>
    void PlayOneShot(IAudioClip clip, float volume);

    /// <summary>Once a frame: feeds the playing streams and moves the clocks on.</summary>
    void Update(float deltaSeconds);
}
