/*
 * Covers the life of a dialog: how it is requested, created, filled, animated open, closed and
 * released, and how loose parts are created. ProbeDialog logs its hooks and can refuse to close,
 * and the static constructor registers its layouts under the keys the tests ask for. Dialogs from
 * the store appear over the following frames, so tests step the harness, usually through Open,
 * before they touch one. Tests of the animations set their own frame length, so scales and frame
 * counts can be worked out by hand.
 */
using System.Numerics;

/// <summary>A dialog that records its hooks.</summary>
public sealed class ProbeDialog : Dialog
{
    public readonly List<string> calls = new();
    /// <summary>
    /// The answer BeforeClose gives; set it to false to make the dialog refuse an ordinary close.
    /// </summary>
    public bool allowClose = true;

    public override void AfterShowAnimation() => calls.Add("AfterShowAnimation");
    public override bool BeforeClose()
    {
        calls.Add("BeforeClose");
        return allowClose;
    }
    public override void AfterClose() => calls.Add("AfterClose");
    public int Count(string call) => calls.Count(c => c == call);

    public static UINode Layout() => DialogLayout.Build(new ProbeDialog(), new Vector2(300, 200));

    /// <summary>
    /// Has no frame panel, so there is nothing for a close animation to squash.
    /// </summary>
    public static UINode LayoutWithoutFrame()
    {
        var root = new UINode("bare").Stretch();
        root.AddComponent(new ProbeDialog());
        return root;
    }
}

/// <summary>
/// A part type that the dialog layouts do not contain, used to ask for a component that is missing.
/// </summary>
public sealed class OtherPart : AssetParts { }

[Collection("UI layer")]
public class DialogTests
{
    private const string Reference = "Test/ProbeDialog";

    /// <summary>
    /// Runs once, before the first test of the class. Dialog keys serve the requests that go
    /// through the store, the resources prefix serves the built-in ones, and the last entry is a
    /// plain part.
    /// </summary>
    static DialogTests()
    {
        UILayouts.Register(UILayouts.DialogKey(Reference), ProbeDialog.Layout);
        UILayouts.Register(UILayouts.DialogKey("ProbeAlert"), ProbeDialog.Layout);
        UILayouts.Register(UILayouts.DialogKey("Test/Bare"), ProbeDialog.LayoutWithoutFrame);
        UILayouts.Register(UILayouts.ResourcesPrefix + "Dialog/ProbeBuiltIn", ProbeDialog.Layout);
        UILayouts.Register("Prefabs/Parts/Other", () => { var n = new UINode("other"); n.AddComponent(new OtherPart()); return n; });
    }

    /// <summary>
    /// Returns once the fill callback has run, which is before the opening animation is over. Tests
    /// that need the dialog at rest run more frames afterwards. It suits only requests that do open
    /// a dialog, since a refused duplicate never calls back.
    /// </summary>
    private static ProbeDialog Open(UIHarness ui, string reference = Reference, bool openDuplicate = false)
    {
        ProbeDialog? opened = null;
        Dialog.Show<ProbeDialog>(reference, openDuplicate, d => opened = d, null, false);
        ui.FramesUntil(() => opened != null, 5);
        return opened!;
    }

    /// <summary>
    /// Leaves out destroyed nodes, and returns a list because duplicates may share one name.
    /// </summary>
    private static List<UINode> Named(UIHarness ui, string name) =>
        ui.Canvas!.Children.Where(c => c.name == name && !c.destroyed).ToList();

    /// <summary>
    /// Nothing exists right after the request; the first frame creates the node and the second
    /// calls back. A caller therefore cannot rely on its fill code having run when the dialog first
    /// appears.
    /// </summary>
    [Fact]
    public void A_dialog_arrives_from_the_store_named_as_its_reference_on_the_dialog_layer_and_is_filled_a_frame_later()
    {
        using var ui = new UIHarness();
        ProbeDialog? filled = null;
        Dialog.Show<ProbeDialog>(Reference, false, d => filled = d, null, false);
        Assert.Empty(Named(ui, Reference));
        ui.Frame();
        var node = Assert.Single(Named(ui, Reference));
        Assert.Equal(UIRoot.DialogLayer, node.layer);
        Assert.Null(filled);
        Assert.True(node.GetComponent<ProbeDialog>()!.isCloseTapOutFrame);
        ui.Frame();
        Assert.Same(node.GetComponent<ProbeDialog>(), filled);
        Assert.NotNull(filled!.loadHandle);
        Assert.Equal(new[] { "ShowDialog" }, ui.Sounds.played);
    }

    [Fact]
    public void The_frame_pops_open_with_an_overshoot_and_the_background_fades_to_half()
    {
        using var ui = new UIHarness(deltaSeconds: 0.05f);
        Dialog.Show<ProbeDialog>(Reference, false, null, null, false);
        ui.Frame();
        var dialog = Named(ui, Reference)[0].GetComponent<ProbeDialog>()!;
        var frame = dialog.framePanel!;
        // Turns the dimming into a colour byte. Half of 255 is 127.5, and MathF.Round takes a
        // midpoint to the even neighbour, hence the 128 expected below.
        byte Dim() => (byte)MathF.Round(ui.Root.Context.Dialogs.DimAlpha * 255);

        // Creation frame: the first step of each tween has run.
        Assert.Equal(0.8f, frame.localScale.X, 3);                  // 0.5 -> 1.1 over 0.1 s, half way
        // The fade takes 0.3 s to reach 0.5, so one step of 0.05 s gives about 0.083.
        Assert.Equal(0.5f * (0.05f / 0.3f), dialog.BackgroundDim, 3);
        Assert.Equal(new Vector2(-2, 2), dialog.backgroundPanel!.offsetMin);
        Assert.Equal(new Vector2(2, 2), dialog.backgroundPanel!.offsetMax);

        var scales = new List<float> { frame.localScale.X };
        while (!dialog.IsShown) { ui.Frame(); scales.Add(frame.localScale.X); }
        // The largest scale seen must come near the peak of 1.1; the small margin allows for
        // frames that do not land on it exactly.
        Assert.True(scales.Max() >= 1.08f, "no overshoot: " + string.Join(", ", scales));
        Assert.Equal(Vector2.One, frame.localScale);
        // 0.1 s + 0.25 s at 0.05 s a frame, the second phase starting on the frame the first ends:
        // the frame rests on the sixth frame (the seventh when float steps fall just short).
        Assert.InRange(scales.Count, 6, 7);
        Assert.Equal(1, dialog.Count("AfterShowAnimation"));
        ui.Frames(3);
        Assert.Equal(0.5f, dialog.BackgroundDim);
        Assert.Equal(128, Dim());
        Assert.Equal(1, dialog.Count("AfterShowAnimation"));
    }

    [Fact]
    public void Closing_squashes_the_frame_fades_the_background_then_destroys_the_dialog_once()
    {
        using var ui = new UIHarness(deltaSeconds: 0.05f);
        var dialog = Open(ui);
        ui.Frames(10);
        var frame = dialog.framePanel!;
        // Taken before the close, because the dialog drops its reference when it goes and the
        // release could not be checked afterwards.
        var handle = dialog.loadHandle!;

        dialog.Close();
        Assert.True(dialog.IsClosing);
        Assert.Equal(0.9f, frame.localScale.X, 3);   // towards (0.8, 1.1) half way
        Assert.Equal(1.05f, frame.localScale.Y, 3);
        // The first step ran at the request; five more frames (six with float rounding) finish it.
        var frames = ui.FramesUntil(() => dialog.node.destroyed, 20);
        Assert.InRange(frames, 5, 6);
        Assert.Equal(0, dialog.BackgroundDim);
        Assert.False(dialog.backgroundPanel!.activeSelf);
        Assert.Equal(0, ui.Root.Context.Dialogs.DimAlpha);
        // The whole log is compared, so a hook that ran twice or out of order would fail here.
        Assert.Equal(new[] { "AfterShowAnimation", "BeforeClose", "AfterClose" }, dialog.calls);
        Assert.True(handle.Released);
        Assert.Null(dialog.loadHandle);
        Assert.Empty(Named(ui, Reference));
        Assert.Equal(new[] { "ShowDialog", "Close" }, ui.Sounds.played);
    }

    [Fact]
    public void The_squash_passes_its_midpoint_values()
    {
        using var ui = new UIHarness(deltaSeconds: 0.025f);
        var dialog = Open(ui);
        ui.Frames(20);
        dialog.Close();
        // Close runs the first 0.025 s step itself and the three frames add the rest.
        ui.Frames(3);   // 0.1 s: the first phase ends and the second begins on the same frame
        var s = dialog.framePanel!.localScale;
        // The second phase heads from (0.8, 1.1) to (2, 0). One step of 0.025 s is a tenth of its
        // 0.25 s, which gives 0.92 and 0.99.
        Assert.Equal(0.8f + 1.2f * 0.1f, s.X, 2);
        Assert.Equal(1.1f - 1.1f * 0.1f, s.Y, 2);
    }

    [Theory]
    [InlineData("ProbeAlert")]
    [InlineData(Reference)]
    public void A_second_open_of_an_open_dialog_sounds_but_shows_nothing(string reference)
    {
        using var ui = new UIHarness();
        Open(ui, reference);
        var called = false;
        // A refused duplicate still plays the opening sound, but neither creates a node nor runs
        // its callback.
        Dialog.Show<ProbeDialog>(reference, false, _ => called = true, null, false);
        ui.Frames(3);
        Assert.Single(Named(ui, reference));
        Assert.False(called);
        Assert.Equal(2, ui.Sounds.Count("ShowDialog"));

        // Asking for a duplicate explicitly gets past the check. The last argument being true
        // keeps this one silent, so the sound count stays at 2.
        Dialog.Show<ProbeDialog>(reference, true, null, null, true);
        ui.Frames(2);
        Assert.Equal(2, Named(ui, reference).Count);
        Assert.Equal(2, ui.Sounds.Count("ShowDialog"));
    }

    /// <summary>
    /// The duplicate check looks for an instance that exists, and none does until a frame has run,
    /// so both requests pass it.
    /// </summary>
    [Fact]
    public void Two_requests_before_the_first_instance_exists_both_open()
    {
        using var ui = new UIHarness();
        Dialog.Show<ProbeDialog>(Reference, false, null, null, false);
        Dialog.Show<ProbeDialog>(Reference, false, null, null, false);
        ui.Frames(2);
        Assert.Equal(2, Named(ui, Reference).Count);
    }

    [Fact]
    public void An_unregistered_reference_is_reported_and_opens_nothing()
    {
        using var ui = new UIHarness();
        // The report goes to the error stream, which belongs to the whole process; it is captured
        // for the request and its frames, then put back even if they throw.
        var error = new StringWriter();
        var previous = Console.Error;
        Console.SetError(error);
        try
        {
            Dialog.Show<ProbeDialog>("Nowhere/MissingDialog", false, null, null, false);
            ui.Frames(2);
        }
        finally
        {
            Console.SetError(previous);
        }
        Assert.Contains("Nowhere/MissingDialog", error.ToString());
        Assert.DoesNotContain(ui.Canvas!.Children, c => c.name.Contains("Missing"));
    }

    [Fact]
    public void A_press_on_the_dimmed_background_closes_but_one_on_the_frame_does_not()
    {
        using var ui = new UIHarness();
        var dialog = Open(ui);
        // Lets the opening animation finish, so that the frame is at its full size when it is
        // pressed.
        ui.Frames(10);
        ui.Click(ui.CentreOf(dialog.framePanel!));
        ui.Frames(10);
        Assert.False(dialog.IsClosing);

        // This point near the corner lies outside the centred frame, so the press lands on the
        // background.
        ui.Click(new Vector2(20, 20));
        Assert.True(dialog.IsClosing);
        ui.FramesUntil(() => dialog.node.destroyed, 20);
        Assert.Equal(1, dialog.Count("AfterClose"));
    }

    [Fact]
    public void The_background_does_not_close_when_cleared_or_while_a_conversation_is_shown()
    {
        using var ui = new UIHarness();
        var dialog = Open(ui);
        ui.Frames(10);
        dialog.isCloseTapOutFrame = false;
        ui.Click(new Vector2(20, 20));
        ui.Frame();
        Assert.False(dialog.IsClosing);

        // A conversation under way: the dialog above it ignores presses on its background.
        dialog.isCloseTapOutFrame = true;
        var talks = ui.Root.Context.Talks;
        talks.Show("1/BuildingList", null);
        ui.FramesUntil(() => talks.OpenDialog != null, 3000);
        // Puts the dialog above the conversation, so the press does reach its background and it is
        // the dialog that must ignore it.
        dialog.node.SetAsLastSibling();
        ui.Frame();
        ui.Click(new Vector2(20, 20));
        ui.Frame();
        Assert.False(dialog.IsClosing);
        // The press is dropped before the close check is even asked, unlike a refusal by
        // BeforeClose.
        Assert.Equal(0, dialog.Count("BeforeClose"));

        while (talks.OpenDialog is { IsClosing: false } talk) talk.Close(true, false);
        ui.FramesUntil(() => !talks.IsShowing, 30);
        ui.Click(new Vector2(20, 20));
        Assert.True(dialog.IsClosing);
    }

    [Fact]
    public void A_refusing_close_check_keeps_the_dialog_open_after_the_button_and_the_background()
    {
        using var ui = new UIHarness();
        var dialog = Open(ui);
        dialog.allowClose = false;
        ui.Frames(10);
        ui.Click(ui.CentreOf(dialog.closeButton!.node));
        ui.Frames(2);
        ui.Click(new Vector2(20, 20));
        ui.Frames(15);
        // One check for the button and one for the background: a refusal leaves the dialog ready
        // to be asked again, and the close sound waits for a close that is accepted.
        Assert.Equal(2, dialog.Count("BeforeClose"));
        Assert.False(dialog.IsClosing);
        Assert.False(dialog.node.destroyed);
        Assert.Equal(0, ui.Sounds.Count("Close"));
    }

    [Fact]
    public void The_close_button_closes_with_the_select_and_close_sounds()
    {
        using var ui = new UIHarness();
        var dialog = Open(ui);
        ui.Frames(10);
        ui.Click(ui.CentreOf(dialog.closeButton!.node));
        Assert.True(dialog.IsClosing);
        Assert.Equal(new[] { "ShowDialog", "Select", "Close" }, ui.Sounds.played);
    }

    [Fact]
    public void A_forced_silent_close_skips_the_check_and_the_sound()
    {
        using var ui = new UIHarness();
        var dialog = Open(ui);
        dialog.allowClose = false;
        // Forced, so the refusal set above is never consulted; the second argument turns the sound
        // off. AfterClose still runs, so clean-up placed there can be relied on after a forced
        // close.
        dialog.Close(true, false);
        ui.FramesUntil(() => dialog.node.destroyed, 20);
        Assert.Equal(0, dialog.Count("BeforeClose"));
        Assert.Equal(1, dialog.Count("AfterClose"));
        Assert.Equal(0, ui.Sounds.Count("Close"));
    }

    [Fact]
    public void A_second_close_request_while_closing_is_ignored()
    {
        using var ui = new UIHarness();
        var dialog = Open(ui);
        ui.Frames(10);
        ui.Click(new Vector2(20, 20));
        ui.Frame();
        // Tries both ways of closing again, a press and a direct call, while the first close is
        // still animating.
        ui.Click(new Vector2(20, 20));
        dialog.Close();
        ui.FramesUntil(() => dialog.node.destroyed, 20);
        ui.Frames(5);
        Assert.Equal(1, dialog.Count("BeforeClose"));
        Assert.Equal(1, dialog.Count("AfterClose"));
        Assert.Equal(1, ui.Sounds.Count("Close"));
    }

    [Fact]
    public void A_dialog_without_a_frame_closes_at_once()
    {
        using var ui = new UIHarness();
        var dialog = Open(ui, "Test/Bare");
        // With no frame to animate, the node is destroyed within the call itself and both hooks
        // have already run when it returns.
        dialog.Close();
        Assert.True(dialog.node.destroyed);
        Assert.Equal(new[] { "BeforeClose", "AfterClose" }, dialog.calls);
    }

    /// <summary>
    /// The built-in route creates the node inside the call, so a second request straight away
    /// already finds it and is refused. The callback still comes in a later frame, and there is no
    /// load handle to release.
    /// </summary>
    [Fact]
    public void A_built_in_dialog_is_created_at_once_and_removed_by_its_close_animation()
    {
        using var ui = new UIHarness();
        ProbeDialog? filled = null;
        Dialog.ShowFromResources<ProbeDialog>("ProbeBuiltIn", false, d => filled = d, false);
        var node = Assert.Single(Named(ui, "ProbeBuiltIn"));
        Assert.Equal(UIRoot.DialogLayer, node.layer);
        var dialog = node.GetComponent<ProbeDialog>()!;
        Assert.Null(dialog.loadHandle);
        Dialog.ShowFromResources<ProbeDialog>("ProbeBuiltIn", false, null, false);
        Assert.Single(Named(ui, "ProbeBuiltIn"));
        ui.Frames(2);
        Assert.Same(dialog, filled);
        dialog.Close();
        ui.FramesUntil(() => node.destroyed, 20);
    }

    [Fact]
    public void A_part_lacking_the_component_or_whose_parent_went_is_released_without_a_callback()
    {
        using var ui = new UIHarness();
        var placed = false;
        var orphaned = false;
        var wrongType = false;
        _ = AssetParts.Create<ProbeDialog>(UILayouts.DialogKey(Reference), ui.Canvas, _ => placed = true);
        var doomed = new UINode("doomed", ui.Canvas);
        _ = AssetParts.Create<ProbeDialog>(UILayouts.DialogKey(Reference), doomed, _ => orphaned = true);
        // The parent goes after the request but before a frame has run, so the part arrives with
        // nowhere to be placed.
        doomed.Destroy();
        var warnings = new StringWriter();
        var previous = Console.Error;
        Console.SetError(warnings);
        try
        {
            // The layout loads but holds no OtherPart, so the part is discarded without calling
            // back. Error output is captured meanwhile to keep it out of the test run.
            _ = AssetParts.Create<OtherPart>(UILayouts.DialogKey(Reference), ui.Canvas, _ => wrongType = true);
            ui.Frames(2);
        }
        finally
        {
            Console.SetError(previous);
        }
        Assert.True(placed);
        Assert.False(orphaned);
        Assert.False(wrongType);
        // Of the three requests only the first leaves a node. Parts take the name "AssetParts"
        // whatever their key, which is what the duplicate check below goes by.
        Assert.Single(ui.Canvas!.Children, c => c.name == nameof(AssetParts));

        // Without openDuplicate nothing happens while a part named "AssetParts" exists.
        var again = false;
        _ = AssetParts.Create<ProbeDialog>(UILayouts.DialogKey(Reference), ui.Canvas, false, _ => again = true);
        ui.Frames(2);
        Assert.False(again);

        // Created within the call and returned directly, from the layout registered as
        // "Prefabs/Parts/Other"; the path given here leaves out the first folder.
        var other = AssetParts.CreateFromResources<OtherPart>("Parts/Other", ui.Canvas);
        Assert.NotNull(other);
        Assert.Same(ui.Canvas, other!.node.parent);
    }
}
