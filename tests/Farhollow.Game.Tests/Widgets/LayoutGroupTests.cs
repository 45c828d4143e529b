/*
 * Checks the layout arithmetic first as plain functions, then through a LayoutGroup on real nodes.
 * LayoutMath takes child sizes, the outer size and padding, and returns slots measured from the
 * top left with y growing down; those tests need no harness. The last test steps a frame so the
 * group arranges its children, and reads world rectangles, where y grows up.
 */
using System.Numerics;
using Farhollow.Game.UI;
using Farhollow.Game.UI.Widgets;

[Collection("UI layer")]
public class LayoutGroupTests
{
    /// <summary>
    /// Left, top, right, bottom. Four different values, so a mixed-up side shows in the expected
    /// numbers.
    /// </summary>
    private static readonly LayoutPadding Pad = new(10, 20, 30, 40);

    [Fact]
    public void A_row_sets_children_side_by_side_within_the_padding()
    {
        var sizes = new[] { new Vector2(50, 30), new Vector2(70, 40) };
        var start = LayoutMath.Row(sizes, new Vector2(300, 100), Pad, 5);
        Assert.Equal(new LayoutSlot(10, 20, 50, 30), start[0]);
        // 10 of padding + 50 for the first child + 5 of spacing = 65.
        Assert.Equal(new LayoutSlot(65, 20, 70, 40), start[1]);
        // Inner area 260 x 40; the block of 125 centred and at the end; children stretched down.
        var centred = LayoutMath.Row(sizes, new Vector2(300, 100), Pad, 5, LayoutAlign.Center, LayoutAlign.End, expandCross: true);
        // (260 - 125) / 2 = 67.5 is left on either side of the block.
        Assert.Equal(new LayoutSlot(10 + 67.5f, 20, 50, 40), centred[0]);
        var end = LayoutMath.Row(sizes, new Vector2(300, 100), Pad, 5, LayoutAlign.End, LayoutAlign.End);
        Assert.Equal(new LayoutSlot(270 - 70, 20 + 0, 70, 40), end[1]);
        // The inner area ends at x 270 and y 60: the block starts at 270 - 125 = 145, and the
        // child of height 30 at 60 - 30 = 30.
        Assert.Equal(new LayoutSlot(145, 30, 50, 30), end[0]);
        // The slots already include the left and top padding, so only right and bottom are added
        // to their far edges, 135 and 60.
        Assert.Equal(new Vector2(135 + 30, 60 + 40), LayoutMath.PreferredSize(start, Pad));
    }

    [Fact]
    public void A_column_stacks_children_from_the_top_and_a_full_one_starts_at_the_top()
    {
        var sizes = new[] { new Vector2(100, 60), new Vector2(80, 60), new Vector2(100, 60) };
        var slots = LayoutMath.Column(sizes, new Vector2(200, 150), Pad, 8, LayoutAlign.Center);
        Assert.Equal(new LayoutSlot(10 + 30, 20, 100, 60), slots[0]);
        Assert.Equal(new LayoutSlot(10 + 40, 88, 80, 60), slots[1]);
        Assert.Equal(156, slots[2].y); // past the bottom: the block is taller than the space
        var stretched = LayoutMath.Column(sizes, new Vector2(200, 400), Pad, 8, alignY: LayoutAlign.End, expandCross: true);
        // The block is 3 x 60 + 2 x 8 = 196 high and ends at 400 - 40 = 360, so it starts at 164.
        // Stretching gives each child the inner width, 200 - 10 - 30 = 160.
        Assert.Equal(new LayoutSlot(10, 400 - 40 - 196, 160, 60), stretched[0]);
    }

    [Theory]
    // count, width, fixed columns, expected columns, expected last slot x, y
    [InlineData(12, 540, 0, 5, 10 + 1 * 105, 20 + 2 * 110)] // five card tiles of 100 with 5 between fit in 520
    [InlineData(5, 540, 0, 5, 10 + 4 * 105, 20)]
    [InlineData(7, 540, 3, 3, 10, 20 + 2 * 110)]
    [InlineData(3, 50, 0, 1, 10, 20 + 2 * 110)] // too narrow for one: still one column
    public void A_grid_fills_rows_left_to_right(int count, float width, int fixedColumns, int columns, float lastX, float lastY)
    {
        var cell = new Vector2(100, 100);
        var spacing = new Vector2(5, 10);
        var pad = new LayoutPadding(10, 20, 10, 20);
        // GridColumns takes the width inside the padding, Grid the outer width. Five tiles need 5
        // x 100 + 4 x 5 = 520, an exact fit; the twelfth, index 11, then falls in column 1 of row
        // 2, both from zero.
        Assert.Equal(columns, LayoutMath.GridColumns(count, width - 20, cell.X, spacing.X, fixedColumns));
        var slots = LayoutMath.Grid(count, cell, new Vector2(width, 1000), pad, spacing, fixedColumns);
        Assert.Equal(new LayoutSlot(10, 20, 100, 100), slots[0]);
        Assert.Equal(new LayoutSlot(lastX, lastY, 100, 100), slots[^1]);
    }

    [Fact]
    public void The_group_places_its_active_children_and_fits_its_height()
    {
        using var ui = new UIHarness();
        var panel = new UINode("Buttons", ui.Canvas).Place(Vector2.Zero, new Vector2(270, 800), new Vector2(300, 100));
        var group = panel.AddComponent(new LayoutGroup
        {
            kind = LayoutKind.Column, padding = LayoutPadding.All(10), spacing = new Vector2(0, 6), expandCross = true, fitContent = true,
        });
        var children = Enumerable.Range(0, 4).Select(i => new UINode("Button" + i, panel) { sizeDelta = new Vector2(50, 40) }).ToList();
        // A hidden child takes no slot and no spacing, so the fourth button moves up into the
        // third place.
        children[2].SetActive(false);
        ui.Frame();
        // The panel's top stays at 850; it grows to 10 + 3 x 40 + 2 x 6 + 10 = 152.
        Assert.Equal(850, panel.WorldRect.yMax, 2);
        Assert.Equal(152, panel.WorldRect.height, 2);
        // The left edge is 120 + 10, the width 300 - 20 in place of the child's own 50, and the
        // lower edge 850 - 10 - 40 = 800. Each next button sits 46 lower.
        Assert.Equal(new UIRectF(130, 800, 280, 40), Round(children[0].WorldRect));
        Assert.Equal(new UIRectF(130, 754, 280, 40), Round(children[1].WorldRect));
        Assert.Equal(new UIRectF(130, 708, 280, 40), Round(children[3].WorldRect));
        children[2].SetActive(true);
        // Arranges at once, without a frame. Four buttons need 10 + 4 x 40 + 3 x 6 + 10 = 198, and
        // the third takes back its place at 708.
        group.Arrange();
        Assert.Equal(198, panel.WorldRect.height, 2);
        Assert.Equal(708, Round(children[2].WorldRect).y);
    }

    /// <summary>
    /// Drops small float errors, so whole rectangles can be compared for exact equality.
    /// </summary>
    private static UIRectF Round(UIRectF r) => new(MathF.Round(r.x), MathF.Round(r.y), MathF.Round(r.width), MathF.Round(r.height));
}
