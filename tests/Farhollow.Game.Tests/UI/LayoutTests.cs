/*
 * Pins down the layout rules of UI nodes by comparing world rectangles with numbers worked out by
 * hand. Most tests put a node in a bare 540 by 960 root, where the origin is the lower left corner
 * and y grows upwards, then set anchors, offsets, pivot, scale or position and read WorldRect. The
 * last tests turn to looking nodes up by name, the main canvas and its fallback, and the safe
 * area. The UIHarness installs its root process-wide, so a test must dispose it before another one
 * starts.
 */
using System.Numerics;

[Collection("UI layer")]
public class LayoutTests
{
    /// <summary>
    /// Sets the four raw layout values directly instead of going through Place or Stretch, so the
    /// theory checks the anchor arithmetic alone. Without a parent the node hangs from the root.
    /// </summary>
    private static UINode Child(UIHarness ui, Vector2 anchorMin, Vector2 anchorMax, Vector2 offsetMin, Vector2 offsetMax, UINode? parent = null)
    {
        var n = new UINode("n", parent ?? ui.Root.Node) { anchorMin = anchorMin, anchorMax = anchorMax, offsetMin = offsetMin, offsetMax = offsetMax };
        return n;
    }

    [Theory]
    // anchors min, max; offsets min, max; expected rect
    [InlineData(0f, 0f, 1f, 1f, 0f, 0f, 0f, 0f, 0f, 0f, 540f, 960f)]
    [InlineData(0f, 0f, 1f, 1f, 10f, 20f, -30f, -40f, 10f, 20f, 500f, 900f)]
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, -50f, -25f, 50f, 25f, 220f, 455f, 100f, 50f)]
    [InlineData(1f, 1f, 1f, 1f, -100f, -60f, 0f, 0f, 440f, 900f, 100f, 60f)]
    [InlineData(0f, 0.25f, 0.5f, 0.75f, 0f, 0f, 0f, 0f, 0f, 240f, 270f, 480f)]
    public void Anchors_and_offsets_place_the_rectangle_in_the_parent(float amnx, float amny, float amxx, float amxy,
        float omnx, float omny, float omxx, float omxy, float x, float y, float w, float h)
    {
        using var ui = new UIHarness(mainCanvas: false);
        // An edge lies at parent size times anchor plus offset. In the third row the left edge is
        // 540 * 0.5 - 50 = 220 and the bottom edge 960 * 0.5 - 25 = 455; the right and top edges
        // at 320 and 505 give the size 100 by 50.
        var n = Child(ui, new(amnx, amny), new(amxx, amxy), new(omnx, omny), new(omxx, omxy));
        Assert.Equal(new UIRectF(x, y, w, h), n.WorldRect);
    }

    [Fact]
    public void Stretched_rect_offsets_move_each_edge_inwards()
    {
        using var ui = new UIHarness(mainCanvas: false);
        var n = new UINode("n", ui.Root.Node) { anchorMin = Vector2.Zero, anchorMax = Vector2.One };
        UI.SetStretchedRectOffset(n, left: 5, top: 6, right: 7, bottom: 8);
        // Left and bottom go into offsetMin as they are, while right and top are negated into
        // offsetMax, because a positive inset has to pull those edges back towards the origin.
        Assert.Equal(new Vector2(5, 8), n.offsetMin);
        Assert.Equal(new Vector2(-7, -6), n.offsetMax);
        Assert.Equal(new UIRectF(5, 8, 540 - 12, 960 - 14), n.WorldRect);

        // The dialog background's offsets reach two units past the left, right and top edges.
        UI.SetStretchedRectOffset(n, -2, -2, -2, 2);
        Assert.Equal(new UIRectF(-2, 2, 544, 960), n.WorldRect);
    }

    [Theory]
    [InlineData(0f, 0f, 220f, 430f)]
    [InlineData(0.5f, 0.5f, 170f, 380f)]
    [InlineData(1f, 1f, 120f, 330f)]
    public void Scale_works_about_the_pivot_and_carries_to_children(float px, float py, float x, float y)
    {
        using var ui = new UIHarness(mainCanvas: false);
        var n = new UINode("n", ui.Root.Node).Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100, 100));
        // Moving the pivot leaves the unscaled rectangle at (220, 430) to (320, 530); only the
        // point that scaling holds still changes. With pivot (1, 1) that point is (320, 530), so
        // doubling puts the lower left corner at (120, 330).
        n.pivot = new Vector2(px, py);
        n.localScale = new Vector2(2, 2);
        Assert.Equal(new UIRectF(x, y, 200, 200), n.WorldRect);

        // The child's insets are doubled along with its parent: 10 becomes 20 on each side, and
        // the inner 80 units become 160.
        var child = new UINode("c", n).Stretch(10, 10, 10, 10);
        Assert.Equal(new UIRectF(x + 20, y + 20, 160, 160), child.WorldRect);
    }

    [Fact]
    public void Local_position_moves_and_size_delta_keeps_the_pivot()
    {
        using var ui = new UIHarness(mainCanvas: false);
        var n = new UINode("n", ui.Root.Node).Place(new Vector2(0, 0), new Vector2(100, 100), new Vector2(40, 20));
        // The local position comes on top of the anchored one: the centre goes from (100, 100) to
        // (105, 95), and half of 40 by 20 off that gives (85, 85).
        n.localPosition = new Vector2(5, -5);
        Assert.Equal(new UIRectF(85, 85, 40, 20), n.WorldRect);
        // Growth spreads about the centred pivot, which stays at (105, 95), so the corner moves to
        // (75, 75). The anchored position must not pick up the local shift, hence the last check.
        n.sizeDelta = new Vector2(60, 40);
        Assert.Equal(new UIRectF(75, 75, 60, 40), n.WorldRect);
        Assert.Equal(new Vector2(100, 100), n.anchoredPosition);
    }

    [Fact]
    public void A_squashed_frame_collapses_vertically_and_widens()
    {
        using var ui = new UIHarness(mainCanvas: false);
        var n = new UINode("n", ui.Root.Node).Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100, 100));
        // A zero scale is a legal value: the height shrinks onto the pivot's y of 480 while the
        // width doubles about x 270.
        n.localScale = new Vector2(2, 0);
        Assert.Equal(new UIRectF(170, 480, 200, 0), n.WorldRect);
    }

    [Fact]
    public void Reparenting_with_world_position_kept_leaves_the_node_in_place()
    {
        using var ui = new UIHarness(mainCanvas: false);
        var a = new UINode("a", ui.Root.Node).Place(new Vector2(0, 0), new Vector2(100, 100), new Vector2(100, 100));
        var n = new UINode("n", a).Place(new Vector2(0.5f, 0.5f), new Vector2(10, 0), new Vector2(20, 20));
        // The node is centred at (110, 100) here. Under the root its old centred anchors and (10,
        // 0) position would put it at (280, 480), so SetParent has to work out new values to keep
        // the rectangle.
        var before = n.WorldRect;
        n.SetParent(ui.Root.Node, true);
        Assert.Equal(before, n.WorldRect);
    }

    [Fact]
    public void Names_are_found_whole_with_slashes_and_only_while_active()
    {
        using var ui = new UIHarness();
        var n = new UINode("Adventure/RewardDialog", ui.Canvas);
        Assert.Same(n, ui.Root.FindNode("Adventure/RewardDialog"));
        // A slash is part of the name, not a path separator, so neither half finds the node.
        Assert.Null(ui.Root.FindNode("RewardDialog"));
        Assert.Null(ui.Root.FindNode("Adventure"));
        n.SetActive(false);
        Assert.Null(ui.Root.FindNode("Adventure/RewardDialog"));
        Assert.Same(ui.Canvas!.FindChild("MainPanel"), UIFunctions.BaseUIObject());
        Assert.Same(ui.Canvas, UIFunctions.MainCanvasObject());
    }

    [Fact]
    public void Main_canvas_falls_back_to_the_main_panel()
    {
        using var ui = new UIHarness(mainCanvas: false);
        // With no main canvas built and no panel yet the lookup gives null; the panel added next
        // is then returned in its place.
        Assert.Null(UIFunctions.MainCanvasObject());
        var panel = new UINode("MainPanel", ui.Root.Node);
        Assert.Same(panel, UIFunctions.MainCanvasObject());
    }

    [Fact]
    public void Safe_area_size_is_copied_with_a_margin()
    {
        using var ui = new UIHarness();
        ui.Frame();
        var target = new UINode("t", ui.Canvas);
        UIFunctions.SetSafeAreaSize(target, true);
        Assert.Equal(Vector2.Zero, target.anchorMin);
        Assert.Equal(Vector2.One, target.anchorMax);
        // A margin of 20 on all four sides takes 40 off both 540 and 960.
        Assert.Equal(new UIRectF(20, 20, 500, 920), target.WorldRect);
    }
}
