/*
 * Checks the small helpers behind buttons, sound and colours: the tap limiter, the bounce
 * animation, volume conversion, colour codes and audio fades. Whatever depends on time runs on a
 * clock the test controls, and the animations and fades are enumerators stepped by hand, one
 * MoveNext per frame, so frame counts can be checked without waiting. The frame clock and the
 * random source are static, so the classes that replace them save the old value first and restore
 * it in Dispose. Small private fakes stand in for the mixer, the clip and the audio source and
 * record what the helpers did to them.
 */
using System.Collections;
using System.Numerics;

public sealed class TapWindowTests
{
    /// <summary>
    /// The limiter reads this field through a lambda, so assigning to it moves its clock.
    /// </summary>
    private DateTime now = new(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// The window runs from the last accepted tap, and a tap exactly at its end passes. Refused
    /// taps do not extend it: after 0, the tap at 999 is refused and the one at 1000 still goes
    /// through. In the fourth row 1500 is only 400 after the accepted 1100 and is refused, while
    /// 2200 is 1100 after it and passes.
    /// </summary>
    [Theory]
    // Offsets of taps in ms from the first; which ones are accepted.
    [InlineData(1000, new[] { 0, 300, 900 }, new[] { true, false, false })]
    [InlineData(1000, new[] { 0, 999, 1000 }, new[] { true, false, true })]
    [InlineData(1000, new[] { 0, 1100 }, new[] { true, true })]
    [InlineData(1000, new[] { 0, 600, 1100, 1500, 2200 }, new[] { true, false, true, false, true })]
    [InlineData(100, new[] { 0, 50, 100, 150 }, new[] { true, false, true, false })]
    [InlineData(10, new[] { 0, 5, 10 }, new[] { true, false, true })]
    public void Accepts_one_tap_per_window(double window, int[] offsets, bool[] expected)
    {
        var start = now;
        var tap = new TapWindow(window, () => now);
        // The clock is set before each tap, and ToArray runs the taps once and in order.
        var accepted = offsets.Select(o => { now = start.AddMilliseconds(o); return tap.TryAccept(); }).ToArray();
        Assert.Equal(expected, accepted);
    }

    /// <summary>
    /// After the clock jumps back two hours the time since the last tap is negative. Simply
    /// comparing it with the window would refuse taps until the clock had caught up again.
    /// </summary>
    [Fact]
    public void A_clock_set_back_does_not_lock_the_button()
    {
        var tap = new TapWindow(1000, () => now);
        Assert.True(tap.TryAccept());
        now = now.AddHours(-2);
        Assert.True(tap.TryAccept());
    }
}

/// <summary>
/// The bounce takes its time step from the static frame clock, which is fixed here at 0.05 s, so
/// each run gives the same frames.
/// </summary>
public sealed class ButtonBounceTests : IDisposable
{
    private readonly IFrameClock oldClock = UI.FrameClock;
    private readonly ManualFrameClock clock = new(0.05f);

    public ButtonBounceTests() => UI.FrameClock = clock;
    public void Dispose() => UI.FrameClock = oldClock;

    /// <summary>
    /// Plays the whole bounce and returns the scale seen after each frame, plus one last sample
    /// once the routine has ended. That sample is needed because the final scale may be set after
    /// the last yield. The guard turns a routine that never ends into a failure instead of a hang.
    /// </summary>
    private static List<Vector2> Run(float ms, Vector2 s0, out int sounds, bool mute = false)
    {
        var scale = s0;
        var seen = new List<Vector2>();
        var played = 0;
        var routine = ButtonBounce.Run(() => scale, s => { scale = s; }, ms, mute, () => played++);
        var guard = 0;
        while (routine.MoveNext())
        {
            seen.Add(scale);
            Assert.True(++guard < 1000);
        }
        seen.Add(scale);
        sounds = played;
        return seen;
    }

    [Fact]
    public void Default_bounce_goes_up_down_and_back_in_its_phases()
    {
        // Base 1 s at 0.05 s frames: phases of 0.3, 0.2 and 0.15 s.
        var steps = Run(1000, Vector2.One, out var sounds);
        Assert.Equal(1, sounds);
        var xs = steps.Select(s => s.X).ToArray();
        // Up to 1.1, down to 0.95, back to 1: three runs, each linear in its own phase.
        var top = Array.IndexOf(xs, xs.Max());
        var bottom = Array.IndexOf(xs, xs.Min());
        Assert.True(top < bottom);
        // The upward phase moves by 0.1 / 6, about 0.0167, per frame, so a peak that misses 1.1 by
        // one frame is still about 1.083 and inside the range.
        Assert.InRange(xs.Max(), 1.08f, 1.1f + 1e-5f);
        Assert.InRange(xs.Min(), 0.95f - 1e-5f, 0.97f);
        for (var i = 1; i <= top; i++) Assert.True(xs[i] > xs[i - 1]);
        for (var i = top + 1; i <= bottom; i++) Assert.True(xs[i] < xs[i - 1]);
        // The last sample is left out because it is taken after the routine has ended and may
        // equal the one before it.
        for (var i = bottom + 1; i < xs.Length - 1; i++) Assert.True(xs[i] > xs[i - 1]);
        // The first frame is already one step in: 1 + 0.1 × 0.05 / 0.3.
        Assert.Equal(1 + 0.1f / 6f, xs[0], 4);
        // 0.65 s at 0.05 s frames, each phase ending on the frame that reaches 1 unapplied.
        Assert.InRange(xs.Length, 10, 14);
        Assert.Equal(Vector2.One, steps[^1]);
    }

    /// <summary>
    /// At a base of 100 ms the longest phase lasts 0.03 s, less than one frame, so each phase is
    /// over in a single step. The scale must still come back exactly.
    /// </summary>
    [Theory]
    [InlineData(100f)]
    [InlineData(10f)]
    public void Short_bases_still_end_at_the_start_scale(float ms)
    {
        // An uneven scale other than 1 shows that the bounce returns to where it began, on both
        // axes, and not to a fixed size.
        var s0 = new Vector2(2, 0.5f);
        var steps = Run(ms, s0, out _);
        Assert.Equal(s0, steps[^1]);
    }

    [Fact]
    public void Muted_bounce_plays_no_sound()
    {
        Run(1000, Vector2.One, out var sounds, mute: true);
        Assert.Equal(0, sounds);
    }
}

/// <summary>
/// Volume is stored in decibels as 20 × log10(linear) under the group's name followed by "Volume",
/// so half volume is -6.02 and a tenth is -20.
/// </summary>
public sealed class DecibelTests
{
    private sealed class Mixer : IAudioMixer
    {
        public readonly Dictionary<string, float> values = new();
        /// <summary>
        /// A missing name returns false and leaves the value at 0.
        /// </summary>
        public bool GetFloat(string name, out float value) => values.TryGetValue(name, out value);
        public bool SetFloat(string name, float value) { values[name] = value; return true; }
    }

    private sealed record Group(string name, IAudioMixer audioMixer) : IAudioMixerGroup;

    /// <summary>
    /// Zero and negative volumes have no logarithm to use, so they take the floor of -96.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(0.5f, -6.0206f)]
    [InlineData(0.1f, -20f)]
    [InlineData(0f, -96f)]
    [InlineData(-0.5f, -96f)]
    public void Linear_to_decibel(float linear, float db)
    {
        var mixer = new Mixer();
        new Group("Music", mixer).SetVolumeByLinear(linear);
        Assert.Equal(db, mixer.values["MusicVolume"], 3);
    }

    /// <summary>
    /// The way back is 10^(dB / 20). The floor of -96 therefore reads as about 0.0000158 and not as
    /// exactly 0, so code that tests for silence cannot compare with 0 after a round trip.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-6.0206f, 0.5f)]
    [InlineData(-20f, 0.1f)]
    [InlineData(-96f, 0.0000158f)]
    public void Decibel_to_linear(float db, float linear)
    {
        var mixer = new Mixer();
        mixer.values["EffectVolume"] = db;
        Assert.Equal(linear, new Group("Effect", mixer).GetVolumeByLinear(), 6);
    }

    [Fact]
    public void A_mixer_without_the_parameter_reads_full_volume() =>
        Assert.Equal(1f, new Group("Voice", new Mixer()).GetVolumeByLinear());
}

public sealed class ColourTests
{
    /// <summary>
    /// Despite its name, ToHex reads a code into a colour. It is called on a default colour whose
    /// alpha is 0, so the 255 expected for alpha has to come from the parsing.
    /// </summary>
    [Theory]
    [InlineData(ColorExtension.RedCode, 255, 99, 71)]
    [InlineData(ColorExtension.NormalCode, 0x8A, 0x84, 0x92)]
    [InlineData(ColorExtension.GoldCode, 255, 215, 0)]
    [InlineData(ColorExtension.TitleCode, 0xE9, 0xDE, 0xAF)]
    [InlineData("#000000", 0, 0, 0)]
    public void Codes_parse_to_opaque_colours(string code, int r, int g, int b)
    {
        var c = default(CardColor).ToHex(code);
        Assert.Equal((r, g, b, 255), (ColorExtension.ToByte(c.r), ColorExtension.ToByte(c.g), ColorExtension.ToByte(c.b), ColorExtension.ToByte(c.a)));
    }

    /// <summary>
    /// A missing hash sign, a wrong length, a digit that is not hexadecimal, an empty text and null
    /// all return the colour the method was called on, alpha included, without throwing.
    /// </summary>
    [Theory]
    [InlineData("ff6347")]
    [InlineData("#ff634")]
    [InlineData("#gg6347")]
    [InlineData("")]
    [InlineData(null)]
    public void A_bad_code_keeps_the_colour(string? code)
    {
        var before = new CardColor(0.1f, 0.2f, 0.3f, 0.4f);
        Assert.Equal(before, before.ToHex(code));
    }

    [Fact]
    public void Named_colours_match_their_codes()
    {
        Assert.Equal(default(CardColor).ToHex("#ffd700"), ColorExtension.Gold);
        Assert.Equal(default(CardColor).ToHex("#ff6347"), ColorExtension.Red);
    }

    /// <summary>
    /// Values outside 0 to 1 are clamped before they can wrap round in a byte, and the result is
    /// rounded: 0.5 × 255 = 127.5 becomes 128, not 127.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(0.5f, 128)]
    [InlineData(1f, 255)]
    [InlineData(1.5f, 255)]
    [InlineData(-1f, 0)]
    public void Channels_to_bytes_clamp(float channel, int expected) => Assert.Equal(expected, ColorExtension.ToByte(channel));
}

public sealed class AudioSourceTests : IDisposable
{
    private readonly IFrameClock oldClock = UI.FrameClock;
    private readonly IRandomSource oldRandom = Util.Random;
    private readonly ManualFrameClock clock = new(0.1f);

    public AudioSourceTests() => UI.FrameClock = clock;
    public void Dispose()
    {
        UI.FrameClock = oldClock;
        Util.Random = oldRandom;
    }

    private sealed record Clip(float length) : IAudioClip;

    /// <summary>
    /// Counts only the plain Play call without arguments; the calls with a clip and a volume go to
    /// the extension methods under test, which end up here.
    /// </summary>
    private sealed class Source : IAudioSource
    {
        public IAudioClip? clip { get; set; }
        public float volume { get; set; }
        public float time { get; set; }
        public bool isPlaying { get; set; }
        public int plays;
        public void Play() { isPlaying = true; plays++; }
        public void Stop() => isPlaying = false;
    }

    /// <summary>
    /// Runs a fade to its end and returns the number of frames it yielded, so 0 means it finished
    /// without waiting a single frame.
    /// </summary>
    private static int Drain(IEnumerator routine)
    {
        var frames = 0;
        while (routine.MoveNext()) Assert.True(++frames < 1000);
        return frames;
    }

    [Fact]
    public void No_clip_plays_nothing()
    {
        var source = new Source();
        source.Play(null, 1, false);
        Assert.Equal(0, source.plays);
    }

    /// <summary>
    /// The start is picked in thousandths of a second and stays at least 0.01 s short of the clip's
    /// end. The seeded runs check the range, and the scripted 1990 checks the top value, 1.99 s for
    /// a clip of 2 s.
    /// </summary>
    [Fact]
    public void Random_start_stays_within_the_clip()
    {
        Util.Random = new SeededRandomSource(7);
        var source = new Source();
        for (var i = 0; i < 50; i++)
        {
            source.Play(new Clip(2), 1, true);
            Assert.InRange(source.time, 0, 1.99f);
        }
        Util.Random = new ScriptedRandomSource(1990);
        source.Play(new Clip(2), 1, true);
        Assert.Equal(1.99f, source.time, 4);
    }

    /// <summary>
    /// A fade time of 0 must skip the fade altogether, because a step worked out by dividing by it
    /// would be meaningless.
    /// </summary>
    [Fact]
    public void Fade_in_with_no_time_plays_at_the_target_at_once()
    {
        var source = new Source();
        Assert.Equal(0, Drain(source.PlayWithFadeIn(new Clip(3), 0.8f, 0, false)));
        Assert.True(source.isPlaying);
        Assert.Equal(0.8f, source.volume);
    }

    [Fact]
    public void Fade_in_rises_to_the_target_over_the_fade_time()
    {
        var source = new Source();
        var frames = Drain(source.PlayWithFadeIn(new Clip(3), 0.5f, 1f, false));
        Assert.Equal(0.5f, source.volume);
        // One second at 0.1 s a frame is 10 frames; 9 is allowed because the last one may finish
        // the fade without yielding.
        Assert.InRange(frames, 9, 10);
    }

    [Fact]
    public void Fade_in_to_silence_does_not_play() =>
        Assert.Equal(0, Drain(new Source().PlayWithFadeIn(new Clip(3), 0, 1, false)));

    /// <summary>
    /// The step depends on the fade time alone and not on the starting volume: 0.1 per frame for a
    /// fade of 1 s. A source at 0.5 is therefore silent after about 5 frames, half the fade time.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 10)]
    [InlineData(0.5f, 1f, 5)]
    public void Fade_out_drops_by_an_absolute_step(float volume, float fadeTime, int frames)
    {
        var source = new Source { volume = volume, isPlaying = true };
        var taken = Drain(source.StopWithFadeOut(fadeTime));
        Assert.False(source.isPlaying);
        Assert.Equal(0f, source.volume);
        Assert.InRange(taken, frames - 1, frames + 1);
    }

    /// <summary>
    /// The wait is the clip's own length, 0.5 s or five frames of 0.1 s, and the callback must come
    /// exactly once.
    /// </summary>
    [Fact]
    public void Completion_callback_after_the_clip_length()
    {
        var source = new Source();
        var called = 0;
        var frames = Drain(source.PlayWithCompCallback(new Clip(0.5f), 1, () => called++));
        Assert.Equal(1, called);
        Assert.InRange(frames, 5, 6);
    }
}
