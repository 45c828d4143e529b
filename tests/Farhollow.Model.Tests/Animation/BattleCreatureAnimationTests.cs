/*
 * Checks the battle animations frame by frame without a screen. Each animation is a routine that
 * changes a headless picture, or adds a sign to a headless container, and takes its frame time
 * from the static UI.FrameClock. The constructor puts a manual clock there, and Dispose restores
 * both the clock and the random source. The Step helper advances a routine and samples a value
 * after each frame, so tests can judge the whole curve as well as the final state.
 */
using System.Collections;
using System.Numerics;

public sealed class BattleCreatureAnimationTests : IDisposable
{
    private readonly IFrameClock oldClock = UI.FrameClock;
    private readonly IRandomSource oldRandom = Util.Random;
    /// <summary>
    /// Frames of 0.1 s make the expected values easy to work out; a single test changes deltaTime
    /// to get uneven frames.
    /// </summary>
    private readonly ManualFrameClock clock = new(0.1f);
    /// <summary>
    /// The width sets how far a dodge goes: a fifth of 200 is 40.
    /// </summary>
    private readonly HeadlessAnimationPicture picture = new(width: 200);
    private readonly HeadlessAnimationContainer container = new();
    private readonly BattleCreatureAnimation animation;

    public BattleCreatureAnimationTests()
    {
        UI.FrameClock = clock;
        animation = new BattleCreatureAnimation(container, picture);
    }

    public void Dispose()
    {
        UI.FrameClock = oldClock;
        Util.Random = oldRandom;
    }

    /// <summary>Steps the routine a frame at a time, recording what the probe reads after each step.</summary>
    private static List<T> Step<T>(IEnumerator routine, Func<T> probe)
    {
        var seen = new List<T>();
        while (routine.MoveNext())
        {
            seen.Add(probe());
            // Stops a routine that does not finish, for example because its time never advances.
            Assert.True(seen.Count < 1000, "the routine never ended");
        }
        // One more sample after the routine has ended, since its last changes may come after the
        // final yield. The list therefore has one entry more than there were frames, and is never
        // empty.
        seen.Add(probe());
        return seen;
    }

    [Fact]
    public void Action_bounce_rises_to_1_2_falls_to_0_8_and_ends_at_rest()
    {
        // 2 s: phases of 0.5, 1 and 0.5 s at 0.1 s frames.
        var xs = Step(animation.ActionAnimationEnumerator(2f), () => picture.localScale.X);
        // The peak may fall between two frames, so anything from 1.15 is accepted; the small 1e-5
        // margin allows for float rounding at the top.
        Assert.InRange(xs.Max(), 1.15f, 1.2f + 1e-5f);
        Assert.InRange(xs.Min(), 0.8f - 1e-5f, 0.85f);
        // IndexOf finds the first place of each extreme, so this proves that the rise comes before
        // the dip.
        Assert.True(Array.IndexOf(xs.ToArray(), xs.Max()) < Array.IndexOf(xs.ToArray(), xs.Min()));
        // The first phase rises by 0.2 over 0.5 s, so one frame of 0.1 s gives 1 + 0.2 × 0.1 / 0.5
        // = 1.04.
        Assert.Equal(1.04f, xs[0], 4);
        // Two seconds at 0.1 s are 20 frames, and the closing sample makes 21. The lower bound
        // leaves room for frames that are merged where phases meet.
        Assert.InRange(xs.Count, 18, 21);
        Assert.Equal(Vector3.One, picture.localScale);
    }

    [Fact]
    public void Damage_blinks_three_times_and_ends_opaque()
    {
        // Each half blink 0.15 × 2 s = 0.3 s: three frames, the third reaching the end.
        var alphas = Step(animation.Damage(2f), () => picture.alpha);
        // A blink is a turn from fading out to fading in.
        var lows = Enumerable.Range(1, alphas.Count - 2).Count(i => alphas[i] < alphas[i - 1] && alphas[i + 1] > alphas[i]);
        // Counts the samples lower than the one before and the one after. The range runs from 1 to
        // Count - 2, so both neighbours exist.
        Assert.Equal(3, lows);
        Assert.All(alphas, a => Assert.InRange(a, 0f, 1f));
        Assert.Equal(1f, picture.alpha);
    }

    [Theory]
    [InlineData(0, -40f)] // RandBool true (draw below 50): to the left by a fifth of the width
    [InlineData(99, 40f)]
    public void Dodge_steps_aside_and_returns_to_the_exact_start(int draw, float side)
    {
        Util.Random = new ScriptedRandomSource(draw);
        // An uneven start value, so that any rounding left over from adding and subtracting
        // offsets would show in the exact comparison at the end.
        var start = new Vector3(13.3f, -7, 0);
        picture.localPosition = start;
        clock.deltaTime = 0.037f; // frame times that do not divide the phases
        var xs = Step(animation.AvoidActionAnimationEnumerator(1f), () => picture.localPosition);
        // The far point is compared with -40 or 40 itself, not with 13.3 plus or minus 40, so the
        // sidestep aims at a fixed x whatever the start. The margin of 3 is there because a frame
        // of 0.037 s can miss the turning point.
        var far = side < 0 ? xs.Min(p => p.X) : xs.Max(p => p.X);
        Assert.InRange(Math.Abs(far - side), 0f, 3f);
        Assert.All(xs, p => Assert.Equal(-7, p.Y));
        Assert.Equal(start, picture.localPosition);
    }

    [Theory]
    [InlineData(0.5f, 2f)]
    [InlineData(0.8f, 1.2f)]
    [InlineData(2f, 0.5f)] // shrinking sizes still grow by their difference
    public void Sign_grows_fades_and_goes(float startSize, float endSize)
    {
        var routine = animation.ShowSpriteAnimationEnumerator(1f, "Pictures/Critical", startSize, endSize);
        // The first step creates the sign and adds it to the container; before it the container is
        // empty, as an iterator's body does not run until MoveNext.
        Assert.True(routine.MoveNext());
        var (name, sign) = Assert.Single(container.added);
        Assert.Equal("Animation", name);
        Assert.Equal("Pictures/Critical", sign.sprite);
        var sizes = new List<float> { sign.localScale.X };
        var alphas = new List<float> { sign.alpha };
        while (routine.MoveNext())
        {
            sizes.Add(sign.localScale.X);
            alphas.Add(sign.alpha);
        }
        for (var i = 1; i < sizes.Count; i++)
        {
            // Strict comparisons: each frame must both enlarge the sign and fade it, so a repeated
            // frame would fail.
            Assert.True(sizes[i] > sizes[i - 1]);
            Assert.True(alphas[i] < alphas[i - 1]);
        }
        // The end size is the start plus the absolute difference: 0.5 to 2 ends near 2, but 2 to
        // 0.5 grows toward 3.5.
        Assert.InRange(sizes[^1], startSize, startSize + Math.Abs(endSize - startSize));
        Assert.True(sign.destroyed);
    }

    [Fact]
    public void A_sign_stopped_part_way_is_removed()
    {
        var routine = animation.ShowSpriteAnimationEnumerator(1f, "s", 0.5f, 2f);
        // One step leaves the routine suspended with its sign on show. Disposing a suspended
        // iterator runs its finally blocks, which is how the sign gets removed when an animation
        // is cut short.
        routine.MoveNext();
        ((IDisposable)routine).Dispose();
        Assert.True(container.added[0].picture.destroyed);
    }

    [Fact]
    public void Death_resets_the_pose_and_fades_out()
    {
        // A pose left behind by an interrupted bounce or dodge, which the death animation has to
        // clear.
        picture.localScale = new Vector3(1.2f, 1.2f, 1);
        picture.localPosition = new Vector3(30, 0, 0);
        var alphas = Step(animation.DeathAnimationEnumerator(0.5f), () => picture.alpha);
        Assert.Equal(Vector3.One, picture.localScale);
        Assert.Equal(Vector3.Zero, picture.localPosition);
        // One frame is 0.1 of 0.5 s, a fifth of the fade, so opacity falls from 1 to 0.8. Reviving
        // mirrors this and shows 0.2 after its first frame.
        Assert.Equal(0.8f, alphas[0], 4);
        Assert.Equal(0f, picture.alpha);
    }

    [Fact]
    public void Revive_shows_the_picture_from_transparent()
    {
        picture.SetActive(false);
        var alphas = Step(animation.ReviveAnimationEnumerator(0.5f), () => picture.alpha);
        Assert.True(picture.active);
        Assert.Equal(0.2f, alphas[0], 4);
        Assert.Equal(1f, picture.alpha);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    public void No_duration_jumps_to_the_final_state(float time)
    {
        // Step returns just its closing sample when a routine yields no frame, so dropping the
        // last entry must leave nothing. Zero and negative times are treated alike, and the final
        // state is still set.
        Assert.Empty(Step(animation.ActionAnimationEnumerator(time), () => 0).SkipLast(1));
        Assert.Equal(Vector3.One, picture.localScale);
        Assert.Empty(Step(animation.Damage(time), () => 0).SkipLast(1));
        Assert.Equal(1f, picture.alpha);
        Assert.Empty(Step(animation.DeathAnimationEnumerator(time), () => 0).SkipLast(1));
        Assert.Equal(0f, picture.alpha);
        Assert.Empty(Step(animation.ReviveAnimationEnumerator(time), () => 0).SkipLast(1));
        Assert.Equal(1f, picture.alpha);
        // The dodge chooses its side at random, so it is given a draw even though no movement will
        // be seen.
        Util.Random = new ScriptedRandomSource(0);
        Assert.Empty(Step(animation.AvoidActionAnimationEnumerator(time), () => 0).SkipLast(1));
        Assert.Equal(Vector3.Zero, picture.localPosition);
    }

    [Theory]
    [InlineData(0, 0f)]
    [InlineData(-5, 0f)]
    [InlineData(1, 1f)]
    public void Render_hides_the_fallen(int hp, float alpha)
    {
        // Zero and negative hp both count as fallen and give opacity 0; 1 hp is enough to be fully
        // shown.
        animation.Render(new AdventureCreature { hp = hp });
        Assert.Equal(alpha, picture.alpha);
    }
}
