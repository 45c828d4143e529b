/*
 * Plays the frame animation and the number popup on a UIHarness, where time passes only as the
 * test asks for frames. Each of these tests builds its own harness and area, starts the effect as
 * a coroutine on that area, and follows the effect's node among the area's children: there while
 * it plays, gone once it ends or is stopped. Two theories check the arithmetic beneath, the frame
 * index and the digits, without a harness.
 */
using System.Numerics;
using Farhollow.Game.Effects;

/// <summary>
/// xUnit does not run classes of one collection side by side, so this class takes turns with
/// WholeGameWalkTests, which carries the same name.
/// </summary>
[Collection("UI layer")]
public class EffectAnimationTests
{
    /// <summary>Ten distinct pictures of the content folder standing in for digits 0 to 9.</summary>
    private static NumberMaster Digits() => new()
    {
        numberSprites = Directory.GetFiles(Path.Combine(ContentPaths.Root, "Pictures", "Skills"), "*.png").Order(StringComparer.Ordinal)
            .Take(10).Select(f => "Pictures/Skills/" + Path.GetFileName(f)).ToList(),
    };

    /// <summary>
    /// Centred, 200 by 120; the popup's landing place is worked out from this size.
    /// </summary>
    private static UINode Area(UIHarness ui) => new UINode("Area", ui.Canvas).Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 120));

    /// <summary>
    /// 0.24 of 4 frames is 0.96 and still shows frame 0, while 0.25 reaches frame 1. At progress 1
    /// the product is 4, one past the last index, and the expected answer goes back to 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 4, 0)]
    [InlineData(0.24f, 4, 0)]
    [InlineData(0.25f, 4, 1)]
    [InlineData(0.5f, 4, 2)]
    [InlineData(0.99f, 4, 3)]
    [InlineData(1f, 4, 0)]
    [InlineData(0.5f, 1, 0)]
    public void The_frame_shown_is_floor_of_progress_times_frames(float progress, int frames, int expected) =>
        Assert.Equal(expected, EffectAnimations.FrameIndex(progress, frames));

    [Fact]
    public void The_frame_effect_steps_through_its_frames_tinted_and_removes_its_object_at_the_end()
    {
        // An eighth is exact in binary, so eight steps add up to exactly the total time of 1 and
        // the list of frames below cannot shift by rounding.
        using var ui = new UIHarness(deltaSeconds: 0.125f);
        var area = Area(ui);
        var master = new AnimationMaster { sprites = { "f0", "f1", "f2", "f3" }, totalTime = 1f };
        ui.Frame();
        // StartCoroutine runs the first step at once, which is why the node can be looked up on
        // the next line with no frame between.
        area.StartCoroutine(master.Animation(area, 1f, Raylib_cs.Color.Red));
        var image = area.FindChild(EffectAnimations.AnimationNodeName)!.GetComponent<Image>()!;
        Assert.Equal(Raylib_cs.Color.Red, image.color);
        Assert.Equal(area.LocalRect.width, image.node.LocalRect.width);
        var shown = new List<string?> { image.sprite };
        while (area.FindChild(EffectAnimations.AnimationNodeName) != null)
        {
            // The image variable outlives its node, so the frame that removes the node still
            // records a sprite: the third f3.
            ui.Frame();
            shown.Add(image.sprite);
        }
        // The first step (with the start) shows progress 1/8; 2/8 .. 7/8 follow, and the step that reaches 1 removes the object.
        Assert.Equal(new[] { "f0", "f1", "f1", "f2", "f2", "f3", "f3", "f3" }, shown);
        Assert.Equal(0, area.RoutineCount);
    }

    [Fact]
    public void A_factor_of_0_or_no_frames_only_plays_the_sound()
    {
        using var ui = new UIHarness();
        using var audio = new AudioFixture(ownClock: false);
        var area = Area(ui);
        var sound = Directory.GetFiles(Path.Combine(ContentPaths.Root, "Sounds", "BGM"), "*.wav").Order(StringComparer.Ordinal).First();
        var clip = "Sounds/BGM/" + Path.GetFileName(sound);
        // The first master has frames and is played at factor 0; the second has none and is played
        // at factor 1.
        foreach (var master in new[] { new AnimationMaster { sprites = { "f0", "f1" }, audioClip = clip }, new AnimationMaster { audioClip = clip } })
        {
            // Silences the source first, so that isPlaying below speaks for this pass and not for
            // the sound of the one before.
            audio.Manager.MenuSeSource!.Stop();
            var routine = area.StartCoroutine(master.Animation(area, master.sprites.Count == 0 ? 1f : 0f));
            Assert.True(routine.Done);
            Assert.Empty(area.Children);
            Assert.True(audio.Manager.MenuSeSource.isPlaying);
        }
    }

    [Fact]
    public void A_popup_of_1234_shows_four_digits_ones_rightmost_and_is_gone_after_1_8_seconds()
    {
        using var ui = new UIHarness(deltaSeconds: 1f / 30f);
        var area = Area(ui);
        var digits = Digits();
        var (w, h) = PictureSize.Of(digits.numberSprites[0])!.Value;
        ui.Frame();
        area.StartCoroutine(digits.ShowRightDownNumerEnumerator(1234, area));
        var numbers = area.FindChild(EffectAnimations.NumbersNodeName)!;
        Assert.Equal(new[] { 4, 3, 2, 1 }.Select(d => digits.numberSprites[d]), numbers.Children.Select(n => n.GetComponent<Image>()!.sprite));
        // Positions run leftwards from the right edge: digits 32 wide would have their centres at
        // -16, -48, -80 and -112.
        Assert.Equal(Enumerable.Range(0, 4).Select(i => new Vector2(-(w / 2 + w * i), h)), numbers.Children.Select(n => n.localPosition));
        Assert.All(numbers.Children, n => Assert.Equal(EffectAnimations.NumberNodeName, n.name));

        ui.Frames(18); // 0.6 s: risen and dropped onto the lower edge, half the area's width to the right
        // For the 200 by 120 area this is x 100, and y -60 less half a digit's height.
        Assert.Equal(new Vector2(area.LocalRect.width / 2, -area.LocalRect.height / 2 - h / 2), numbers.localPosition);
        Assert.Equal(1f, numbers.alpha);
        // The 18 frames already run are added, so the total counts from the popup's start; 1.8 s
        // times 30 is 54.
        var frames = 18 + ui.FramesUntil(() => area.FindChild(EffectAnimations.NumbersNodeName) == null, 200);
        Assert.InRange(frames, 54, 56); // 1.8 s at 30 frames a second, give or take the timer's rounding
        Assert.True(numbers.destroyed);
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(7, 1)]
    [InlineData(10, 2)]
    [InlineData(1234, 4)]
    public void Digits_run_from_the_ones_up(int value, int count)
    {
        // Zero must still give one digit, or a popup of 0 would show nothing.
        var digits = NumberMaster.DigitsOf(value);
        Assert.Equal(count, digits.Count);
        // Rebuilds the value by place, which proves the order too: 4 + 3*10 + 2*100 + 1*1000 is
        // 1234.
        Assert.Equal(value, digits.Select((d, i) => d * (int)Math.Pow(10, i)).Sum());
    }

    [Fact]
    public void A_popup_at_factor_0_ends_on_its_first_step_and_leaves_nothing()
    {
        using var ui = new UIHarness();
        var area = Area(ui);
        var routine = area.StartCoroutine(Digits().ShowRightDownNumerEnumerator(0, area, 0f));
        Assert.True(routine.Done);
        Assert.Empty(area.Children);
    }

    [Fact]
    public void A_popup_stopped_early_takes_its_digits_with_it()
    {
        using var ui = new UIHarness();
        var area = Area(ui);
        var routine = area.StartCoroutine(Digits().ShowRightDownNumerEnumerator(56, area));
        ui.Frames(3);
        // No frame runs between the stop and the check, so stopping must itself clear the digits.
        area.StopCoroutine(routine);
        Assert.Empty(area.Children);
    }
}
