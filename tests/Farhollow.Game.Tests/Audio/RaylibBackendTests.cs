/*
 * Runs the raylib backend through a null ALSA device: menu clips, overlapping taps and a change
 * between two pieces of the content folder. The order is strict: the configuration is written and
 * HOME redirected before the device opens, and the manager is disposed before the device closes.
 */
using System.Runtime.InteropServices;
using Farhollow.Game.Audio;
using Raylib_cs;
using Music = Farhollow.Game.Audio.Music;

/// <summary>
/// The raylib backend on a real audio device: ALSA's null device, as the window tests use, so
/// streams and sound aliases are made and played without a sound card.
/// </summary>
[Collection("UI layer")]
public class RaylibBackendTests
{
    /// <summary>
    /// On Unix, Environment.SetEnvironmentVariable changes the runtime's own copy, which native
    /// code such as ALSA does not see.
    /// </summary>
    [DllImport("libc", SetLastError = true)]
    private static extern int setenv(string name, string value, int overwrite);

    [Fact]
    public void Music_streams_and_overlapping_one_shots_play_through_the_window_audio_device()
    {
        var home = Path.Combine(Path.GetTempPath(), "farhollow-alsa-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(home);
        File.WriteAllText(Path.Combine(home, ".asoundrc"), "pcm.!default { type null }\nctl.!default { type null }\n");
        // ALSA reads the home folder's configuration from the process's own environment.
        var previousHome = Environment.GetEnvironmentVariable("HOME");
        setenv("HOME", home, 1);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitAudioDevice();
        using var f = new AudioFixtureOver(new RaylibAudioBackend());
        try
        {
            Assert.True(Raylib.IsAudioDeviceReady(), "the ALSA null device did not open");
            var manager = f.Manager;
            f.Await(manager.MenuClipsLoaded);
            Assert.All(SoundManager.MenuClipNames, n => Assert.True(manager.HasMenuClip(n), n));
            // Six taps without a frame between them have to overlap.
            for (var i = 0; i < 6; i++) manager.PlayMenuSe("Tap", 0.3f);

            var music = new Music(musicVolume: () => 1f);
            f.Await(music.PlayAsync("Title"));
            var source = manager.GetCurrentAudioSource();
            Assert.NotNull(source);
            Assert.InRange(source.clip!.length, 10f, 120f);
            f.Run(1.3f);
            // The fade-in is over after 1.3 s, at the music's full level of 0.7.
            Assert.Equal(0.7f, source.volume, 3);
            Assert.True(source.isPlaying);

            f.Await(music.PlayAsync("Field1"));
            f.Run(1.3f);
            Assert.False(source.isPlaying);
            Assert.NotSame(source, manager.GetCurrentAudioSource());
            // 1.3 + 4 = 5.3 s, past the five-second release of the first piece.
            f.Run(4f);
            Assert.Equal(0, manager.MusicClipHolds("Sounds/BGM/Title.wav"));
        }
        finally
        {
            // The using would dispose only after this block, with the device already closed; its
            // second call then returns at once.
            f.Dispose();
            Raylib.CloseAudioDevice();
            if (previousHome != null) setenv("HOME", previousHome, 1);
            try { Directory.Delete(home, recursive: true); } catch (IOException) { }
        }
    }
}
