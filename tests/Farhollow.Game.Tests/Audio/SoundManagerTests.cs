/*
 * Steps the sound manager at 30 frames a second and checks, source by source, which clip plays,
 * how loud it is and how many fades run. The theory picks its case by name, so each InlineData
 * string must match a label of the switch or the default throws. Each case opens its own fixture
 * and disposes it at the end, which matters because the open manager is a process-wide instance
 * and the last test starts by expecting none.
 */
using Farhollow.Game.Audio;

[Collection("UI layer")]
public class SoundManagerTests
{
    /// <summary>
    /// At 30 s the clips outlast the play time of each case, so a source that stops was stopped by
    /// the manager.
    /// </summary>
    private static readonly IAudioClip A = NullAudioBackend.Clip("A", 30);
    private static readonly IAudioClip B = NullAudioBackend.Clip("B", 30);
    private static readonly IAudioClip C = NullAudioBackend.Clip("C", 30);
    private static readonly IAudioClip D = NullAudioBackend.Clip("D", 30);

    /// <summary>
    /// Keeps the order of the sources and puts null for a silent one, so the checks also fix which
    /// source took a clip.
    /// </summary>
    private static IAudioClip?[] Playing(SoundManager m) => m.MusicSources.Select(s => s.isPlaying ? s.clip : null).ToArray();

    [Theory]
    [InlineData("idle source")]
    [InlineData("none idle, refused")]
    [InlineData("same clip sets only the volume")]
    [InlineData("0.63 over 1.2 s stops after 0.756 s")]
    [InlineData("target 0 starts nothing")]
    [InlineData("overlapping one-shots")]
    public void Sound_manager_on_the_null_backend_at_30_frames_a_second(string name)
    {
        using var f = new AudioFixture();
        var m = f.Manager;
        switch (name)
        {
            case "idle source":
            {
                // With no fade time A sounds at once on the first source, which sends B to the
                // second.
                Assert.True(m.PlayBGMWithFade(A, 0, 1f));
                Assert.True(m.PlayBGMWithFade(B, 1.2f, 0.8f));
                var fadingIn = m.MusicSources[1];
                Assert.Same(B, fadingIn.clip);
                Assert.InRange(fadingIn.volume, 0.02f, 0.03f); // the first step runs at once: 0.8 / 36
                // 1.2 s is 36 steps of 0.8 / 36 ≈ 0.022. One ran with the request, so 34 frames
                // make 35 steps and about 0.778, just short of the target; two more frames finish
                // the fade and stop A.
                f.Frames(34);
                Assert.True(fadingIn.volume < 0.8f);
                Assert.True(m.MusicSources[0].isPlaying);
                f.Frames(2);
                Assert.Equal(0.8f, fadingIn.volume, 4);
                Assert.Equal(new IAudioClip?[] { null, B, null }, Playing(m));
                Assert.Same(fadingIn, m.GetCurrentAudioSource());
                Assert.Equal(0, m.RunningFades);
                break;
            }
            case "none idle, refused":
            {
                m.PlayBGMWithFade(A, 0, 1f);
                m.PlayBGMWithFade(B, 1.2f, 1f);
                // After 0.1 s A and B both still sound, so C gets the third source and none is
                // left for D.
                f.Frames(3);
                Assert.True(m.PlayBGMWithFade(C, 1.2f, 1f));
                var volumes = m.MusicSources.Select(s => s.volume).ToArray();
                var fades = m.RunningFades;
                // A refusal must leave no trace: clips, volumes and the number of fades are
                // compared with those taken just before.
                Assert.False(m.PlayBGMWithFade(D, 1.2f, 1f));
                Assert.Equal(new IAudioClip?[] { A, B, C }, Playing(m));
                Assert.Equal(volumes, m.MusicSources.Select(s => s.volume).ToArray());
                Assert.Equal(fades, m.RunningFades);
                // The running fades go on to their end, and then a change is taken again.
                f.Run(1.3f);
                Assert.Equal(new IAudioClip?[] { null, null, C }, Playing(m));
                Assert.True(m.PlayBGMWithFade(D, 1.2f, 1f));
                break;
            }
            case "same clip sets only the volume":
            {
                m.PlayBGMWithFade(A, 0, 0.5f);
                m.PlayBGMWithFade(B, 1.2f, 0.5f);
                f.Run(0.5f);
                var a = m.MusicSources[0];
                var position = a.time;
                Assert.True(position > 0);
                // Kept so that the check below can show B falling from this level, not jumping up
                // to its target first.
                var cutAt = m.MusicSources[1].volume;
                Assert.True(m.PlayBGMWithFade(A, 1.2f, 0.9f));
                Assert.Equal(0.9f, a.volume);
                Assert.Equal(position, a.time);
                Assert.Equal(1, m.RunningFades); // only B fades, out from where its fade-in was cut
                Assert.True(m.MusicSources[1].volume < cutAt);
                f.Run(1.2f);
                Assert.Equal(new IAudioClip?[] { A, null, null }, Playing(m));
                Assert.Equal(0.9f, a.volume);
                break;
            }
            case "0.63 over 1.2 s stops after 0.756 s":
            {
                // A fade-out falls by 1 / 1.2 a second whatever the starting volume, so 0.63 lasts
                // 0.63 × 1.2 = 0.756 s. Each frame takes off 1 / 36 ≈ 0.028: after 21 frames 22
                // steps have run and about 0.019 is left, and the 23rd step reaches 0.
                m.PlayBGMWithFade(A, 0, 0.63f);
                Assert.True(m.PlayBGMWithFade(B, 1.2f, 1f));
                var a = m.MusicSources[0];
                // The first step runs with the request, so a step has always been taken ahead of the frame count.
                f.Frames(21); // 0.700 s
                Assert.True(a.isPlaying);
                Assert.True(a.volume > 0);
                f.Frames(1); // 0.733 s: silent, not yet stopped
                Assert.True(a.isPlaying);
                Assert.Equal(0, a.volume);
                f.Frames(1); // 0.767 s: the first frame after 0.756 s stops it
                Assert.False(a.isPlaying);
                break;
            }
            case "target 0 starts nothing":
            {
                // The request counts as taken although no source starts, so true here does not
                // mean that something sounds.
                Assert.True(m.PlayBGMWithFade(A, 1.2f, 0));
                Assert.Equal(new IAudioClip?[] { null, null, null }, Playing(m));
                Assert.Null(m.GetCurrentAudioSource());
                f.Run(1.5f);
                Assert.Null(m.GetCurrentAudioSource());
                break;
            }
            case "overlapping one-shots":
            {
                var tap = NullAudioBackend.Clip("Tap", 0.5f);
                m.AddMenuClip("Tap", tap);
                m.PlayMenuSe("Tap", 0.3f);
                // Two frames are far less than the clip's 0.5 s, so the first tap still sounds
                // when the next two start.
                f.Frames(2);
                m.PlayMenuSe("Tap", 0.3f);
                m.PlayMenuSe("Tap", 0.3f);
                Assert.Equal(3, f.Backend.PlayingCopies(tap));
                // An effect on the effect source does not cut them.
                m.PlaySe(NullAudioBackend.Clip("Slash", 1), 0.7f);
                Assert.Equal(3, f.Backend.PlayingCopies(tap));
                Assert.True(m.MenuSeSource!.isPlaying);
                // An unknown name and a volume of 0 are both passed over without an exception; the
                // log keeps its three taps.
                m.PlayMenuSe("NoSuchClip", 1f);
                m.PlayMenuSe("Tap", 0);
                Assert.Equal(new[] { ("Tap", 0.3f), ("Tap", 0.3f), ("Tap", 0.3f) }, f.Backend.OneShotLog);
                // Longer than the 0.5 s clip, so the copies end by themselves.
                f.Run(0.6f);
                Assert.Equal(0, f.Backend.PlayingCopies(tap));
                break;
            }
            default:
                throw new ArgumentException(name);
        }
    }

    [Fact]
    public void The_placeholder_plays_nothing_and_never_takes_the_open_managers_place()
    {
        // Holds only if earlier tests have closed their managers.
        Assert.Null(SoundManager.Instance);
        var placeholder = SoundManager.GetInstance();
        Assert.False(placeholder.PlayBGMWithFade(A, 1.2f, 1));
        placeholder.PlayMenuSe("Tap", 1);
        // Asking for the placeholder and using it does not register it as the open manager.
        Assert.Null(SoundManager.Instance);
        using var f = new AudioFixture();
        Assert.Same(f.Manager, SoundManager.GetInstance());
        var second = new NullAudioBackend();
        // Opening again while a manager is open hands back that manager, not one over the second
        // backend.
        Assert.Same(f.Manager, SoundManager.Open(second));
    }
}
