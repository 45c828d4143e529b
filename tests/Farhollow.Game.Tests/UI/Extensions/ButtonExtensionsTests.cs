/*
 * Checks the tap guard, the bounce and sound that answer a tap, and helpers for alpha, scale,
 * colours and animation on nodes. Time is driven by hand: the tests replace the static delegate
 * Button.Now, TapAt moves that clock and clicks, and ui.Frame lets running coroutines proceed.
 * Since the delegate is static, both classes keep the previous one in a field and put it back in
 * Dispose.
 */
using System.Numerics;
using Raylib_cs;

[Collection("UI layer")]
public sealed class ButtonExtensionsTests : IDisposable
{
    private readonly UIHarness ui = new(0.05f, mainCanvas: false);
    /// <summary>
    /// Field initialisers run before the constructor body, so this captures the delegate before it
    /// is replaced.
    /// </summary>
    private readonly Func<DateTime> oldNow = Button.Now;
    private DateTime now = new(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc);
    private readonly UINode screen;
    private readonly Button button;

    public ButtonExtensionsTests()
    {
        // The lambda reads the field at each call, so assigning now is enough to move the clock.
        Button.Now = () => now;
        screen = new UINode("Screen", ui.Root.Node);
        var node = new UINode("Button", screen);
        node.AddComponent(new Image { sprite = "Pictures/Button" });
        button = node.AddComponent(new Button());
    }

    public void Dispose()
    {
        Button.Now = oldNow;
        ui.Dispose();
    }

    /// <summary>
    /// The time counts from the fixed start, not from the previous tap: TapAt(400) then TapAt(900)
    /// are 500 ms apart.
    /// </summary>
    private void TapAt(int ms)
    {
        now = new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc).AddMilliseconds(ms);
        button.Click();
    }

    [Fact]
    public void Three_taps_within_a_second_run_once_and_a_later_one_runs_again()
    {
        var runs = 0;
        button.OnClickWithNgDouble(screen, () => runs++);
        TapAt(0);
        TapAt(400);
        TapAt(900);
        Assert.Equal(1, runs);
        // This is only 200 ms after the ignored tap at 900, but 1100 ms after the accepted one at
        // 0. Ignored taps must therefore not extend the window.
        TapAt(1100);
        Assert.Equal(2, runs);
    }

    /// <summary>
    /// The boundary belongs to the outside: with a window of 100, a second tap after 50 ms is
    /// ignored and one after exactly 100 ms runs.
    /// </summary>
    [Theory]
    [InlineData(100, 50, 1)]
    [InlineData(100, 100, 2)]
    [InlineData(10, 10, 2)]
    public void A_window_of_its_own(int window, int second, int expected)
    {
        var runs = 0;
        button.OnClickWithNgDouble(screen, window, () => runs++);
        TapAt(0);
        TapAt(second);
        Assert.Equal(expected, runs);
    }

    [Fact]
    public void A_destroyed_owner_ends_the_wiring()
    {
        var runs = 0;
        var owner = new UINode("Owner", ui.Root.Node);
        button.OnClickWithNgDouble(owner, () => runs++);
        // The button itself stays alive, so the silence comes from the owner's end alone.
        owner.Destroy();
        TapAt(0);
        Assert.Equal(0, runs);
    }

    [Fact]
    public void An_accepted_tap_bounces_with_one_select_sound_and_comes_back_to_its_scale()
    {
        // Starting from 2 instead of 1 shows that the bounce is relative to the button's own
        // scale: a peak of 2.1 to 2.2 is 5 to 10 per cent above it.
        button.node.localScale = new Vector2(2, 2);
        var runs = 0;
        button.OnClickWithNgDouble(screen, () => runs++);
        TapAt(0);
        TapAt(10);
        Assert.Equal(1, runs);
        Assert.Equal(1, ui.Sounds.Count("Select"));
        var max = 0f;
        for (var i = 0; i < 20; i++)
        {
            ui.Frame();
            // The scale is sampled once after each frame, so the highest value seen may fall short
            // of the true peak.
            max = Math.Max(max, button.node.localScale.X);
        }
        Assert.InRange(max, 2.1f, 2.2f + 1e-4f);
        Assert.Equal(new Vector2(2, 2), button.node.localScale);
        // Zero shows that the bounce has ended, not merely passed through its starting scale.
        Assert.Equal(0, button.node.RoutineCount);
    }

    [Fact]
    public void Muted_taps_bounce_silently()
    {
        button.OnClickWithNgDouble(screen, () => { }, mute: true);
        TapAt(0);
        Assert.Equal(0, ui.Sounds.Count("Select"));
        // One running routine on the node is the evidence that the bounce started without its
        // sound.
        Assert.Equal(1, button.node.RoutineCount);
    }

    /// <summary>
    /// A duration of zero yields null instead of a routine, so callers must be ready for null.
    /// </summary>
    [Fact]
    public void No_bounce_without_time() => Assert.Null(button.AddAnimation(0));

    [Fact]
    public void Disabled_buttons_show_at_half_transparency()
    {
        var label = new UINode("Label", button.node).AddComponent(new Text());
        // The fade reaches the label on the child node as well as the button's own picture, and
        // enabling brings it back to 255.
        button.SetEnabled(false);
        Assert.False(button.interactable);
        Assert.Equal(128, button.node.GetComponent<Image>()!.color.A);
        Assert.Equal(128, label.color.A);
        button.SetEnabled(true);
        Assert.Equal(255, label.color.A);
    }

    [Fact]
    public void Alpha_of_an_object_without_picture_goes_to_its_text_and_onlyThis_spares_children()
    {
        var node = new UINode("Row", screen);
        var image = node.AddComponent(new Image());
        var text = node.AddComponent(new Text());
        var child = new UINode("Child", node).AddComponent(new Image { sprite = "p" });
        ObjectExtentions.SetAlpha(node, 0.2f, true);
        // This image has no sprite, so it does not count as a picture and keeps 255; the text
        // takes the alpha instead, 0.2 x 255 = 51.
        Assert.Equal(255, image.color.A);
        Assert.Equal(51, text.color.A);
        Assert.Equal(255, child.color.A);
        ObjectExtentions.SetAlpha(node, 0f);
        Assert.Equal(0, child.color.A);
    }

    [Fact]
    public void Width_scale_keeps_the_height()
    {
        var image = button.node.GetComponent<Image>()!;
        // A height other than 1 would reveal a helper that reset the vertical scale.
        button.node.localScale = new Vector2(1, 3);
        image.WidthScale(0.4f);
        Assert.Equal(new Vector2(0.4f, 3), button.node.localScale);
    }

    [Fact]
    public void Named_colours_in_the_window_form()
    {
        Assert.Equal(new Color(255, 215, 0, 255), ColorExtension.Gold.ToRaylib());
        Assert.Equal(new Color(0xE9, 0xDE, 0xAF, 255), ColorExtension.Title.ToRaylib());
    }

    [Fact]
    public void Replay_pictures_on_nodes_move_and_fade_the_node()
    {
        var container = new UINodeAnimationContainer(screen);
        var picture = new UINodeAnimationPicture(button.node);
        var animation = new BattleCreatureAnimation(container, picture);
        screen.StartCoroutine(animation.ShowSpriteAnimationEnumerator(0.2f, "Pictures/Shield", 0.8f, 1.2f));
        // No frame has run yet, so the child must be created in the part of the routine that
        // StartCoroutine runs at once.
        var sign = screen.FindChild("Animation");
        Assert.NotNull(sign);
        ui.Frames(10);
        Assert.True(sign!.destroyed);
        picture.SetAlpha(0.5f);
        // Compared to two decimals, so a value that went through a byte, 128 / 255 = 0.502, still
        // passes.
        Assert.Equal(0.5f, picture.alpha, 2);
    }

    [Fact]
    public void Drags_quiet_the_tap_feedback_once_installed()
    {
        // The hook is static; saving it here and restoring it in the finally block keeps the
        // installed one from reaching other tests.
        var old = UI.NotUseTapEffect;
        try
        {
            UIExtensionHooks.Install();
            Assert.NotNull(UI.NotUseTapEffect);
        }
        finally
        {
            UI.NotUseTapEffect = old;
        }
    }
}

[Collection("UI layer")]
public sealed class ButtonClockTests : IDisposable
{
    private readonly UIHarness ui = new(0.05f, mainCanvas: false);
    private readonly Func<DateTime> oldNow = Button.Now;

    public void Dispose()
    {
        Button.Now = oldNow;
        ui.Dispose();
    }

    [Fact]
    public void A_device_clock_set_back_does_not_lock_a_button()
    {
        var now = new DateTime(2026, 1, 1, 12, 0, 0, DateTimeKind.Utc);
        Button.Now = () => now;
        var node = new UINode("Button", ui.Root.Node);
        var button = node.AddComponent(new Button());
        var runs = 0;
        button.OnClickWithNgDouble(node, () => runs++);
        button.Click();
        // The second tap now comes an hour before the first. A bare "elapsed less than window"
        // test would see -3,600,000 ms and ignore it, so negative elapsed time has to count as
        // outside the window.
        now = now.AddHours(-1);
        button.Click();
        Assert.Equal(2, runs);
    }
}
