using System.Runtime.InteropServices;

/// <summary>
/// Tells whether the system's default sound output is ALSA's null device. That device takes any
/// amount of sound at once instead of at the rate it plays, so the audio thread, which waits for
/// the device to want more, never waits and keeps a whole core busy feeding it. Nothing of it is
/// heard, so the game runs silent there, as it does without a sound device.
/// </summary>
public static class NullSoundDevice
{
    private const int PlaybackStream = 0;
    private const int NonBlocking = 1;
    private const int NullType = 4;

    [DllImport("libasound.so.2")]
    private static extern int snd_pcm_open(out IntPtr pcm, string name, int stream, int mode);

    [DllImport("libasound.so.2")]
    private static extern int snd_pcm_type(IntPtr pcm);

    [DllImport("libasound.so.2")]
    private static extern int snd_pcm_close(IntPtr pcm);

    /// <summary>Whether the default output is the null device; false where ALSA is missing or says otherwise.</summary>
    public static bool IsDefault()
    {
        if (!OperatingSystem.IsLinux()) return false;
        try
        {
            if (snd_pcm_open(out var pcm, "default", PlaybackStream, NonBlocking) < 0) return false;
            var type = snd_pcm_type(pcm);
            snd_pcm_close(pcm);
            return type == NullType;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }
}
