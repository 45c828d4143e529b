using System.Numerics;
using Farhollow.Game.UI;
using Farhollow.Game.UI.Widgets;

/// <summary>A list screen as the game's dialogs write one: rows from a template, named "Cell " and the data index.</summary>
internal sealed class RowSource : IScrollListDelegate
{
    private readonly Func<int, float> size;
    public readonly UINode template;
    public readonly UINode? headerTemplate;
    public Func<int, bool> isHeader = _ => false;
    public int count;
    public readonly List<int> asked = new();

    public RowSource(UINode parent, int count, Func<int, float>? size = null, bool withHeaders = false)
    {
        this.count = count;
        this.size = size ?? (_ => 90);
        template = Template(parent, "RowTemplate");
        if (withHeaders) headerTemplate = Template(parent, "HeaderTemplate");
    }

    private static UINode Template(UINode parent, string name)
    {
        var t = new UINode(name, parent);
        t.AddComponent(new Image());
        var label = new UINode("Label", t).Stretch();
        label.AddComponent(new Text());
        var button = new UINode("Button", t).Stretch(10, 10, 10, 10);
        button.AddComponent(new Image());
        button.AddComponent(new Button());
        t.SetActive(false);
        return t;
    }

    public int GetNumberOfCells(ScrollList list) => count;
    public float GetCellViewSize(ScrollList list, int dataIndex) => size(dataIndex);

    public UINode GetCellView(ScrollList list, int dataIndex)
    {
        asked.Add(dataIndex);
        var header = isHeader(dataIndex) && headerTemplate != null;
        var view = list.GetCellView(header ? headerTemplate! : template, (header ? "Header" : "Cell ") + dataIndex);
        view.FindChild("Label")!.GetComponent<Text>()!.text = "row " + dataIndex;
        return view;
    }
}

[Collection("UI layer")]
public class ScrollListTests
{
    /// <summary>A list of 500 x 900 units whose top-left corner is at (20, 940) in UI units (y up).</summary>
    private static (UIHarness ui, ScrollList list, RowSource rows) Build(int count, Func<int, float>? size = null,
        ScrollAxis axis = ScrollAxis.Vertical, Vector2? listSize = null, bool withHeaders = false)
    {
        var ui = new UIHarness();
        var s = listSize ?? new Vector2(500, 900);
        var listNode = new UINode("List", ui.Canvas).Place(Vector2.Zero, new Vector2(20, 940) + new Vector2(s.X / 2, -s.Y / 2), s);
        var list = listNode.AddComponent(new ScrollList { axis = axis, inertia = false });
        var rows = new RowSource(ui.Canvas!, count, size, withHeaders);
        list.Delegate = rows;
        list.ReloadData(0);
        return (ui, list, rows);
    }

    private static void AssertRowsInPlace(ScrollList list, float listTop = 940)
    {
        var (first, last) = list.VisibleRange;
        Assert.Equal(last - first + 1, list.ActiveCellCount);
        for (var i = first; i <= last; i++)
        {
            var cell = list.GetActiveCell(i)!;
            Assert.Equal("Cell " + i, cell.name);
            Assert.Equal("row " + i, cell.FindChild("Label")!.GetComponent<Text>()!.text);
            var rect = cell.WorldRect;
            var expectedTop = listTop + list.ScrollPosition - list.Layout.StartOf(i);
            // Far down a long list the float world positions carry a hundredth or two of error.
            Assert.Equal(expectedTop, rect.yMax, 0.05f);
            Assert.Equal(list.Layout.SizeOf(i), rect.height, 0.05f);
            Assert.Equal(20, rect.x, 2);
            Assert.Equal(500, rect.width, 2);
        }
        // Exactly the rows that overlap the viewport are shown.
        Assert.True(list.Layout.EndOf(first) > list.ScrollPosition);
        Assert.True(list.Layout.StartOf(last) < list.ScrollPosition + list.ViewportLength);
        if (first > 0) Assert.True(list.Layout.EndOf(first - 1) <= list.ScrollPosition);
        if (last < list.NumberOfCells - 1) Assert.True(list.Layout.StartOf(last + 1) >= list.ScrollPosition + list.ViewportLength);
    }

    [Fact]
    public void Two_thousand_rows_build_only_a_screenful_and_stay_named_and_placed_while_scrolling_both_ways()
    {
        var (ui, list, rows) = Build(2000);
        using var _ = ui;
        Assert.Equal(2000 * 90f, list.Layout.ContentSize);
        Assert.Equal((0, 9), list.VisibleRange);
        AssertRowsInPlace(list);
        Assert.Equal(1, list.VerticalNormalizedPosition);

        // Down the whole list in uneven steps, then back up.
        var screenful = (int)Math.Ceiling(900 / 90.0) + 1;
        for (var at = 0f; at <= list.ScrollSize; at += 137.5f)
        {
            list.ScrollPosition = at;
            ui.Frame();
            AssertRowsInPlace(list);
        }
        list.ScrollPosition = list.ScrollSize;
        AssertRowsInPlace(list);
        Assert.Equal("Cell 1999", list.GetActiveCell(1999)!.name);
        Assert.Equal(40, list.GetActiveCell(1999)!.WorldRect.y, 2); // the last row's bottom on the list's bottom
        for (var at = list.ScrollSize; at >= 0; at -= 211f)
        {
            list.ScrollPosition = at;
            ui.Frame();
            AssertRowsInPlace(list);
        }
        list.ScrollPosition = 0;
        AssertRowsInPlace(list);
        Assert.InRange(list.CreatedCellCount, 10, screenful);
        Assert.Equal(list.CreatedCellCount, list.Content.Children.Count);
        // Only the shown rows are active: a lookup by name finds no stale recycled row.
        Assert.NotNull(ui.Root.FindNode("Cell 3"));
        Assert.Null(ui.Root.FindNode("Cell 12"));
    }

    [Fact]
    public void Reload_factor_zero_is_the_top_one_the_end_and_the_normalized_position_keeps_the_place()
    {
        var (ui, list, rows) = Build(2000);
        using var _ = ui;
        list.ReloadData(1);
        Assert.Equal(0, list.VerticalNormalizedPosition, 4);
        Assert.Equal(1, list.NormalizedScrollPosition, 4);
        Assert.Equal(1999, list.VisibleRange.last);
        AssertRowsInPlace(list);

        list.ScrollPosition = 12345;
        var place = list.VerticalNormalizedPosition;
        rows.count = 2001; // a row added at the end, as a log does
        list.ReloadData(1 - list.VerticalNormalizedPosition);
        Assert.Equal(place, list.VerticalNormalizedPosition, 4);
        Assert.Equal(1 - place, list.ScrollPosition / list.ScrollSize, 4);
        AssertRowsInPlace(list);

        list.VerticalNormalizedPosition = 1;
        Assert.Equal(0, list.ScrollPosition);
        Assert.Equal(0, list.VisibleRange.first);

        // A list reloaded before it has a size takes the factor once it has one.
        var node = list.node;
        var placed = (node.offsetMin, node.offsetMax);
        node.offsetMin = node.offsetMax = Vector2.Zero;
        list.ReloadData(0.5f);
        Assert.Equal(0, list.ActiveCellCount);
        (node.offsetMin, node.offsetMax) = placed;
        ui.Frame();
        Assert.Equal(0.5f, list.NormalizedScrollPosition, 4);
        AssertRowsInPlace(list);

        // Content shorter than the view: nothing scrolls, every factor shows the top.
        rows.count = 3;
        list.ReloadData(1);
        Assert.Equal(0, list.ScrollPosition);
        Assert.Equal(1, list.VerticalNormalizedPosition);
        Assert.Equal((0, 2), list.VisibleRange);
        rows.count = 0;
        list.ReloadData(0.5f);
        Assert.Equal(0, list.ActiveCellCount);
        Assert.Equal((0, -1), list.VisibleRange);
    }

    [Fact]
    public void A_horizontal_list_runs_from_the_left()
    {
        var (ui, list, rows) = Build(500, _ => 30, ScrollAxis.Horizontal, new Vector2(300, 40));
        using var _ = ui;
        Assert.Equal((0, 9), list.VisibleRange);
        Assert.Equal(0, list.HorizontalNormalizedPosition);
        for (var i = 0; i <= 9; i++)
        {
            var r = list.GetActiveCell(i)!.WorldRect;
            Assert.Equal("Cell " + i, list.GetActiveCell(i)!.name);
            Assert.Equal(20 + 30 * i, r.x, 2);
            Assert.Equal(30, r.width, 2);
            Assert.Equal(40, r.height, 2);
        }
        list.ScrollPosition = 1005; // rows 33 (half hidden) to 43
        Assert.Equal((33, 43), list.VisibleRange);
        Assert.Equal(20 + 33 * 30 - 1005, list.GetActiveCell(33)!.WorldRect.x, 2);
        list.HorizontalNormalizedPosition = 1;
        Assert.Equal((490, 499), list.VisibleRange);
        Assert.Equal(320, list.GetActiveCell(499)!.WorldRect.xMax, 2);
        Assert.Equal(1, list.VerticalNormalizedPosition); // a horizontal list has no vertical place
        Assert.InRange(list.CreatedCellCount, 10, 11);
    }

    [Fact]
    public void Rows_of_different_sizes_are_placed_and_shown_by_their_own_lengths()
    {
        // Short message rows and tall picture rows, as an adventure's history has them.
        var (ui, list, rows) = Build(2000, i => i % 3 == 0 ? 80 : 120);
        using var _ = ui;
        list.ScrollPosition = 50_000;
        AssertRowsInPlace(list);
        list.spacing = 10;
        list.paddingStart = 25;
        list.ReloadData(0.5f);
        AssertRowsInPlace(list);
        Assert.Equal(25, list.Layout.StartOf(0));
        Assert.Equal(25 + 80 + 10 + 120 + 10f, list.Layout.StartOf(2));
        list.ScrollPosition = 0;
        Assert.Equal(940 - 25 - 80, list.GetActiveCell(0)!.WorldRect.y, 2); // 940 top, 25 padding, 80 tall
    }

    [Theory]
    // sizes, spacing, padding, scroll, viewport, expected first, expected last
    [InlineData(new float[] { 100, 100, 100, 100 }, 0, 0, 0, 250, 0, 2)]
    [InlineData(new float[] { 100, 100, 100, 100 }, 0, 0, 100, 100, 1, 1)] // edges touching are not shown
    [InlineData(new float[] { 100, 100, 100, 100 }, 0, 0, 99.5f, 100, 0, 1)]
    [InlineData(new float[] { 50, 200, 50, 200 }, 0, 0, 60, 200, 1, 2)]
    [InlineData(new float[] { 50, 200, 50, 200 }, 20, 0, 60, 200, 1, 1)] // a gap is in view, no row below it yet
    [InlineData(new float[] { 50, 200, 50, 200 }, 20, 30, 0, 40, 0, 0)] // padding above the first row
    [InlineData(new float[] { 100, 0, 100 }, 0, 0, 100, 50, 2, 2)] // a row of no size is never shown
    [InlineData(new float[] { }, 0, 0, 0, 100, 0, -1)]
    public void Visible_range_follows_the_row_lengths(float[] sizes, float spacing, float padding, float scroll, float viewport, int first, int last)
    {
        var layout = new ScrollLayout();
        layout.Rebuild(sizes.Length, i => sizes[i], spacing, padding, padding);
        Assert.Equal((first, last), layout.VisibleRange(scroll, viewport));
    }

    [Fact]
    public void Recycled_views_are_reused_per_template_and_a_late_load_can_tell_its_row_moved_on()
    {
        var (ui, list, rows) = Build(2000, withHeaders: true);
        using var _ = ui;
        rows.isHeader = i => i % 10 == 0;
        list.ReloadData(0);
        var firstRow = list.GetActiveCell(1)!;
        var firstHeader = list.GetActiveCell(0)!;
        Assert.Equal("Header0", firstHeader.name);
        Assert.Equal(1, list.DataIndexOf(firstRow));

        list.ScrollPosition = 90 * 10; // rows 10 to 19: row 10 is a header again
        Assert.NotEqual(1, list.DataIndexOf(firstRow)); // the load started for row 1 must not write now
        Assert.Same(firstHeader, list.GetActiveCell(10)); // the only header view came back for the next header
        var reused = Enumerable.Range(11, 9).Select(i => list.GetActiveCell(i)!).ToList();
        Assert.Contains(firstRow, reused);
        Assert.All(reused, v => Assert.StartsWith("Cell ", v.name));
        list.ScrollPosition = 2 * 90 * 10 + 45;
        Assert.Equal("Header20", list.GetActiveCell(20)!.name);
        Assert.Equal("Header30", list.GetActiveCell(30)!.name);
        Assert.InRange(list.CreatedCellCount, 11, 14); // one or two headers and a screenful of rows

        // Reloading asks for every shown row again.
        rows.asked.Clear();
        list.ReloadData(list.NormalizedScrollPosition);
        Assert.Equal(Enumerable.Range(list.VisibleRange.first, list.ActiveCellCount), rows.asked);

        // A view put away and not shown again belongs to no row.
        rows.count = 2;
        rows.isHeader = _ => false;
        list.ReloadData(0);
        Assert.Equal(-1, list.DataIndexOf(firstHeader));
        Assert.Equal(2, list.Content.Children.Count(c => c.activeSelf));
    }

    [Fact]
    public void A_drag_past_the_tap_distance_scrolls_and_taps_no_row_a_short_one_taps()
    {
        var (ui, list, rows) = Build(2000);
        using var _ = ui;
        var taps = new List<string>();
        var cell = list.GetActiveCell(2)!;
        cell.FindChild("Button")!.GetComponent<Button>()!.AddListener(() => taps.Add("Cell 2"));
        var start = ui.CentreOf(cell);

        // 15 units is 0.15 world units: still a tap.
        ui.Press(start);
        ui.Pointer = start - new Vector2(0, 15);
        ui.Frame(held: true);
        ui.Frame(release: true);
        Assert.Equal(new[] { "Cell 2" }, taps);
        Assert.Equal(0, list.ScrollPosition);

        // 60 units up: the content follows the finger and the release taps nothing.
        ui.Press(start);
        for (var dy = 10; dy <= 60; dy += 10)
        {
            ui.Pointer = start - new Vector2(0, dy);
            ui.Frame(held: true);
        }
        Assert.True(list.IsDragging);
        Assert.Equal(60, list.ScrollPosition, 2);
        ui.Frame(release: true);
        Assert.Single(taps);
        Assert.False(list.IsDragging);
        AssertRowsInPlace(list);

        // Dragging back down past the top stops at the top.
        ui.Press(start);
        ui.Pointer = start + new Vector2(0, 300);
        ui.Frame(held: true);
        Assert.Equal(0, list.ScrollPosition);
        ui.Frame(release: true);
        Assert.Single(taps);
    }

    [Fact]
    public void Once_the_root_hands_out_drags_the_list_only_follows_them()
    {
        var (ui, list, rows) = Build(2000);
        using var _ = ui;
        var start = ui.CentreOf(list.GetActiveCell(4)!);
        ui.Press(start);
        list.OnBeginDrag(ui.Root); // as a root that dispatches drags would, past its own threshold
        ui.Pointer = start - new Vector2(0, 50);
        list.OnDrag(ui.Root, new Vector2(0, 50));
        ui.Frame(held: true);
        Assert.Equal(50, list.ScrollPosition, 2); // moved once, not again by the list's own pointer watch
        ui.Pointer = start - new Vector2(0, 80);
        list.OnDrag(ui.Root, new Vector2(0, 30));
        ui.Frame(held: true);
        list.OnEndDrag(ui.Root);
        ui.Frame(release: true);
        Assert.Equal(80, list.ScrollPosition, 2);
        Assert.False(list.IsDragging);
    }

    [Fact]
    public void A_released_drag_glides_on_and_slows_to_a_stop()
    {
        var (ui, list, rows) = Build(2000);
        using var _ = ui;
        list.inertia = true;
        var start = ui.CentreOf(list.GetActiveCell(5)!);
        ui.Press(start);
        for (var i = 1; i <= 5; i++)
        {
            ui.Pointer = start - new Vector2(0, 40 * i);
            ui.Frame(held: true);
        }
        ui.Frame(release: true);
        var released = list.ScrollPosition;
        ui.Frames(5);
        var gliding = list.ScrollPosition;
        Assert.True(gliding > released + 20);
        ui.Frames(200);
        var stopped = list.ScrollPosition;
        ui.Frames(5);
        Assert.Equal(stopped, list.ScrollPosition);
        AssertRowsInPlace(list);
    }

    [Fact]
    public void The_wheel_over_the_list_eases_to_its_target_and_stops_at_the_ends()
    {
        var (ui, list, rows) = Build(2000);
        using var _ = ui;
        ui.Pointer = ui.CentreOf(list.GetActiveCell(3)!);
        ui.Frame(wheel: -2);
        ui.Frame();
        Assert.InRange(list.ScrollPosition, 1, 179);
        ui.FramesUntil(() => list.ScrollPosition == 180);
        AssertRowsInPlace(list);
        ui.Frame(wheel: 5);
        ui.FramesUntil(() => list.ScrollPosition == 0);
        // Away from the list the wheel does nothing to it.
        ui.Pointer = new Vector2(530, 950);
        ui.Frame(wheel: -3);
        ui.Frames(30);
        Assert.Equal(0, list.ScrollPosition);
    }

    /// <summary>Rows of a vertical list, each holding a horizontal list of 20 effect icons, as the card tiles of a grid do.</summary>
    private sealed class IconRows : IScrollListDelegate
    {
        private sealed class Icons : IScrollListDelegate
        {
            public int GetNumberOfCells(ScrollList list) => 20;
            public float GetCellViewSize(ScrollList list, int dataIndex) => 30;
            public UINode GetCellView(ScrollList list, int dataIndex) => list.GetCellView("icon", () =>
            {
                var icon = new UINode("icon");
                icon.AddComponent(new Image());
                return icon;
            }, "Cell " + dataIndex);
        }

        public int GetNumberOfCells(ScrollList list) => 50;
        public float GetCellViewSize(ScrollList list, int dataIndex) => 105;
        public UINode GetCellView(ScrollList list, int dataIndex)
        {
            var row = list.GetCellView("row", () =>
            {
                var r = new UINode("row");
                r.AddComponent(new Image());
                var strip = new UINode("EffectOnCreatureList", r).Stretch(100, 35, 100, 35); // 300 x 35
                strip.AddComponent(new ScrollList { axis = ScrollAxis.Horizontal, inertia = false, Delegate = new Icons() });
                return r;
            }, "Cell " + dataIndex);
            row.GetComponentInChildren<ScrollList>()!.ReloadData(0);
            return row;
        }
    }

    [Fact]
    public void A_drag_over_a_list_inside_a_list_moves_the_one_that_scrolls_that_way()
    {
        using var ui = new UIHarness();
        var outerNode = new UINode("CardList", ui.Canvas).Place(Vector2.Zero, new Vector2(270, 490), new Vector2(500, 900));
        var outer = outerNode.AddComponent(new ScrollList { inertia = false, Delegate = new IconRows() });
        outer.ReloadData(0);
        ui.Frame();
        var inner = outer.GetActiveCell(1)!.GetComponentInChildren<ScrollList>()!;
        Assert.True(inner.ScrollSize > 0);
        var onIcon = ui.CentreOf(inner.GetActiveCell(2)!);

        ui.Press(onIcon);
        ui.Pointer = onIcon + new Vector2(5, -60); // mostly upwards
        ui.Frame(held: true);
        ui.Frame(release: true);
        Assert.Equal(60, outer.ScrollPosition, 2);
        Assert.Equal(0, inner.ScrollPosition);

        onIcon = ui.CentreOf(inner.GetActiveCell(2)!);
        ui.Press(onIcon);
        ui.Pointer = onIcon + new Vector2(-80, 10); // mostly leftwards
        ui.Frame(held: true);
        ui.Frame(release: true);
        Assert.Equal(60, outer.ScrollPosition, 2);
        Assert.Equal(80, inner.ScrollPosition, 2);
    }

    [Theory]
    // levels, per row, expected rows (H = header with its level, D = a data row: start+count)
    [InlineData(new[] { 1, 1, 2 }, 5, "H1 D0+2 H2 D2+1")]
    [InlineData(new[] { 3, 3, 3, 3, 3, 3, 3, 3, 3, 3, 3, 3 }, 5, "H3 D0+5 D5+5 D10+2")]
    [InlineData(new int[0], 5, "")]
    [InlineData(new[] { 0, 0, 1 }, 5, "D0+2 H1 D2+1")] // leading items of the start group get no header
    [InlineData(new[] { 2, 1, 2 }, 5, "H2 D0+1 H1 D1+1 H2 D2+1")] // unsorted: a header at every change
    public void Header_groups_cut_items_into_header_and_item_rows(int[] levels, int perRow, string expected)
    {
        var rows = GroupedRows.Build(levels, l => l, perRow);
        var text = string.Join(" ", rows.Select(r => r.isHeader ? "H" + r.group : "D" + r.start + "+" + r.count));
        Assert.Equal(expected, text);
    }
}
