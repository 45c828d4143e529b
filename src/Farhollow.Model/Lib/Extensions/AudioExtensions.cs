using System.Collections;

/// <summary>A sound clip as the audio layer knows it.</summary>
public interface IAudioClip
{
    /// <summary>Length in seconds.</summary>
    float length { get; }
}

/// <summary>A playing voice of the audio layer: one clip at a time with its volume and position.</summary>
public interface IAudioSource
{
    IAudioClip? clip { get; set; }
    /// <summary>0..1.</summary>
    float volume { get; set; }
    /// <summary>Play position in seconds.</summary>
    float time { get; set; }
    bool isPlaying { get; }
    void Play();
    void Stop();
}

/// <summary>The mixer's named parameters, in decibels for volumes.</summary>
public interface IAudioMixer
{
    bool GetFloat(string name, out float value);
    bool SetFloat(string name, float value);
}

/// <summary>A group of the mixer; its volume is the parameter named the group's name + "Volume".</summary>
public interface IAudioMixerGroup
{
    string name { get; }
    IAudioMixer audioMixer { get; }
}

/// <summary>Playing and fading sound sources. The routines advance once a frame on <see cref="UI.FrameClock"/>.</summary>
public static class AudioSourceExtention
{
    /// <summary>Sets clip and volume and plays; a random start lands in [0, length - 0.01] seconds.</summary>
    public static void Play(this IAudioSource source, IAudioClip? clip, float volume, bool isRandomStartTime)
    {
        if (clip == null) return;
        source.clip = clip;
        source.volume = volume;
        source.time = 0;
        if (isRandomStartTime) source.time = RandomStart(clip.length);
        source.Play();
    }

    /// <summary>Uniform in [0, length - 0.01]; 0 for a clip too short to start anywhere else.</summary>
    public static float RandomStart(float length)
    {
        var max = length - 0.01f;
        if (!(max > 0)) return 0;
        // In whole milliseconds, both ends included.
        var steps = (int)MathF.Floor(max * 1000f);
        return Math.Min(max, Util.Rand(0, steps + 1) / 1000f);
    }

    /// <summary>Plays from the start and calls back once the clip's length of frame time has passed.</summary>
    public static IEnumerator PlayWithCompCallback(this IAudioSource source, IAudioClip? clip, float volume, Action? compCallback)
    {
        if (clip == null) yield break;
        source.Play(clip, volume, false);
        var elapsed = 0f;
        while (elapsed < clip.length)
        {
            yield return null;
            elapsed += UI.FrameClock.deltaTime;
        }
        compCallback?.Invoke();
    }

    /// <summary>Plays at volume 0 and raises it to the target over fadeTime seconds.</summary>
    public static IEnumerator PlayWithFadeIn(this IAudioSource source, IAudioClip? clip, float targetVolume, float fadeTime,
        bool isRandomStartTime)
    {
        if (targetVolume <= 0) yield break;
        source.Play(clip, 0, isRandomStartTime);
        if (fadeTime <= 0)
        {
            source.volume = targetVolume;
            yield break;
        }
        while (source.volume < targetVolume)
        {
            source.volume = Math.Min(targetVolume, source.volume + UI.FrameClock.deltaTime / fadeTime * targetVolume);
            if (source.volume >= targetVolume) yield break;
            yield return null;
        }
    }

    /// <summary>Lowers the volume by frame time / fadeTime each frame, then stops.</summary>
    public static IEnumerator StopWithFadeOut(this IAudioSource source, float fadeTime)
    {
        if (!source.isPlaying) yield break;
        if (fadeTime <= 0)
        {
            source.volume = 0;
            source.Stop();
            yield break;
        }
        while (true)
        {
            if (source.volume <= 0)
            {
                source.Stop();
                yield break;
            }
            if (!source.isPlaying) yield break;
            source.volume = Math.Max(0, source.volume - UI.FrameClock.deltaTime / fadeTime);
            yield return null;
        }
    }
}

/// <summary>Mixer volumes in linear form (0..1) over the decibel parameters.</summary>
public static class AudioMixerGroupExtention
{
    /// <summary>The mixer's floor: what a linear 0 is written as.</summary>
    public const float SilentDecibel = -96f;

    public static string VolumeParameter(this IAudioMixerGroup group) => group.name + "Volume";

    /// <summary>10 ^ (dB / 20) of the group's volume; 1 when the mixer has no such parameter.</summary>
    public static float GetVolumeByLinear(this IAudioMixerGroup group) =>
        group.audioMixer.GetFloat(group.VolumeParameter(), out var db) ? DecibelToLinear(db) : 1f;

    public static void SetVolumeByLinear(this IAudioMixerGroup group, float linearVolume) =>
        group.audioMixer.SetFloat(group.VolumeParameter(), LinearToDecibel(linearVolume));

    public static float DecibelToLinear(float decibel) => MathF.Pow(10f, decibel / 20f);

    /// <summary>20 × log10(v); 0 (and anything not above it, which has no logarithm) is the floor.</summary>
    public static float LinearToDecibel(float linearVolume) =>
        linearVolume > 0 ? 20f * MathF.Log10(linearVolume) : SilentDecibel;
}
