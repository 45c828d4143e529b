using System.Numerics;

namespace Farhollow.Game.UI.Widgets;

public enum LayoutKind { Row, Column, Grid }

/// <summary>Where a block of children sits in the space left over: at the start, centred, or at the end of each axis.</summary>
public enum LayoutAlign { Start, Center, End }

/// <summary>Space kept free inside a group's rectangle, in units.</summary>
public readonly record struct LayoutPadding(float left, float top, float right, float bottom)
{
    public static LayoutPadding All(float value) => new(value, value, value, value);
}

/// <summary>A child's place in a group: x from the group's left edge, y from its top edge downwards.</summary>
public readonly record struct LayoutSlot(float x, float y, float width, float height);

/// <summary>
/// The arithmetic of layout groups: children of known sizes set in a row (left to right), a
/// column (top down) or a grid (row by row, left to right), with spacing between them and
/// padding inside the group, aligned in the space left. Plain arithmetic, tested without a tree.
/// </summary>
public static class LayoutMath
{
    /// <summary>Children side by side from the left; expandCross stretches each to the inner height.</summary>
    public static LayoutSlot[] Row(IReadOnlyList<Vector2> sizes, Vector2 area, LayoutPadding padding, float spacing,
        LayoutAlign alignX = LayoutAlign.Start, LayoutAlign alignY = LayoutAlign.Start, bool expandCross = false) =>
        Line(sizes, area, padding, spacing, alignX, alignY, expandCross, across: true);

    /// <summary>Children one under the other from the top; expandCross stretches each to the inner width.</summary>
    public static LayoutSlot[] Column(IReadOnlyList<Vector2> sizes, Vector2 area, LayoutPadding padding, float spacing,
        LayoutAlign alignX = LayoutAlign.Start, LayoutAlign alignY = LayoutAlign.Start, bool expandCross = false) =>
        Line(sizes, area, padding, spacing, alignX, alignY, expandCross, across: false);

    // A row and a column are one line of children along x or along y; "main" is the line's axis.
    private static LayoutSlot[] Line(IReadOnlyList<Vector2> sizes, Vector2 area, LayoutPadding padding, float spacing,
        LayoutAlign alignX, LayoutAlign alignY, bool expandCross, bool across)
    {
        static float Main(Vector2 v, bool across) => across ? v.X : v.Y;
        static float Cross(Vector2 v, bool across) => across ? v.Y : v.X;
        var inner = Inner(area, padding);
        var startMain = across ? padding.left : padding.top;
        var startCross = across ? padding.top : padding.left;
        var total = 0f;
        foreach (var s in sizes) total += Main(s, across);
        total += Math.Max(0, sizes.Count - 1) * spacing;
        var at = startMain + Offset(Main(inner, across) - total, across ? alignX : alignY);
        var slots = new LayoutSlot[sizes.Count];
        for (var i = 0; i < sizes.Count; i++)
        {
            var length = Main(sizes[i], across);
            var thickness = expandCross ? Cross(inner, across) : Cross(sizes[i], across);
            var side = startCross + Offset(Cross(inner, across) - thickness, across ? alignY : alignX);
            slots[i] = across ? new LayoutSlot(at, side, length, thickness) : new LayoutSlot(side, at, thickness, length);
            at += length + spacing;
        }
        return slots;
    }

    /// <summary>How many columns a grid has: the fixed count, else as many cells as fit across (at least one).</summary>
    public static int GridColumns(int count, float innerWidth, float cellWidth, float spacingX, int fixedColumns)
    {
        if (fixedColumns > 0) return fixedColumns;
        if (cellWidth + spacingX <= 0) return Math.Max(1, count);
        return Math.Max(1, (int)MathF.Floor((innerWidth + spacingX) / (cellWidth + spacingX) + 1e-4f));
    }

    /// <summary>Cells of one size row by row from the top left; the block is aligned in the inner area.</summary>
    public static LayoutSlot[] Grid(int count, Vector2 cell, Vector2 area, LayoutPadding padding, Vector2 spacing, int fixedColumns = 0,
        LayoutAlign alignX = LayoutAlign.Start, LayoutAlign alignY = LayoutAlign.Start)
    {
        var inner = Inner(area, padding);
        var columns = GridColumns(count, inner.X, cell.X, spacing.X, fixedColumns);
        var rows = count == 0 ? 0 : (count + columns - 1) / columns;
        var usedColumns = Math.Min(columns, count);
        var blockW = usedColumns * cell.X + Math.Max(0, usedColumns - 1) * spacing.X;
        var blockH = rows * cell.Y + Math.Max(0, rows - 1) * spacing.Y;
        var left = padding.left + Offset(inner.X - blockW, alignX);
        var top = padding.top + Offset(inner.Y - blockH, alignY);
        var slots = new LayoutSlot[count];
        for (var i = 0; i < count; i++)
        {
            var col = i % columns;
            var row = i / columns;
            slots[i] = new LayoutSlot(left + col * (cell.X + spacing.X), top + row * (cell.Y + spacing.Y), cell.X, cell.Y);
        }
        return slots;
    }

    /// <summary>The size the children need with the padding: what a group that fits its content takes.</summary>
    public static Vector2 PreferredSize(LayoutSlot[] slots, LayoutPadding padding)
    {
        float right = 0, bottom = 0;
        foreach (var s in slots)
        {
            right = Math.Max(right, s.x + s.width);
            bottom = Math.Max(bottom, s.y + s.height);
        }
        return slots.Length == 0
            ? new Vector2(padding.left + padding.right, padding.top + padding.bottom)
            : new Vector2(right + padding.right, bottom + padding.bottom);
    }

    private static Vector2 Inner(Vector2 area, LayoutPadding p) =>
        new(Math.Max(0, area.X - p.left - p.right), Math.Max(0, area.Y - p.top - p.bottom));

    // A block larger than the space starts at the start edge whatever the alignment.
    private static float Offset(float free, LayoutAlign align) =>
        free <= 0 ? 0 : align switch { LayoutAlign.Center => free / 2, LayoutAlign.End => free, _ => 0 };
}

/// <summary>
/// Places the active children of its node in a row, a column or a grid, every frame before the
/// children update, keeping each child's own size (in a grid: <see cref="cellSize"/>). With
/// <see cref="fitContent"/> the node takes the size its children need along the layout's axis
/// (a grid: its height, and its width too when its columns are fixed), its top-left corner staying put.
/// </summary>
/// <remarks>Children are anchored at the group's top-left corner. Main thread only.</remarks>
public sealed class LayoutGroup : UIComponent
{
    private readonly List<UINode> placed = new();
    private readonly List<Vector2> sizes = new();

    public LayoutKind kind = LayoutKind.Column;
    public LayoutPadding padding;
    /// <summary>Gap between neighbours: x across, y down (a row uses x, a column y).</summary>
    public Vector2 spacing;
    public LayoutAlign alignX = LayoutAlign.Start;
    public LayoutAlign alignY = LayoutAlign.Start;
    /// <summary>Rows stretch children to the inner height, columns to the inner width.</summary>
    public bool expandCross;
    /// <summary>The size of every grid cell.</summary>
    public Vector2 cellSize = new(100, 100);
    /// <summary>A fixed number of grid columns; 0 fits as many as the width takes.</summary>
    public int columns;
    public bool fitContent;

    public override void Update() => Arrange();

    /// <summary>Places the children now (a screen that reads their places in the same frame calls it).</summary>
    public void Arrange()
    {
        placed.Clear();
        sizes.Clear();
        foreach (var child in node.Children)
        {
            if (!child.activeSelf || child.destroyed) continue;
            placed.Add(child);
            sizes.Add(child.sizeDelta);
        }
        var rect = node.LocalRect;
        var area = new Vector2(rect.width, rect.height);
        var slots = kind switch
        {
            LayoutKind.Row => LayoutMath.Row(sizes, area, padding, spacing.X, alignX, alignY, expandCross),
            LayoutKind.Grid => LayoutMath.Grid(placed.Count, cellSize, area, padding, spacing, columns, alignX, alignY),
            _ => LayoutMath.Column(sizes, area, padding, spacing.Y, alignX, alignY, expandCross),
        };
        if (fitContent) Fit(LayoutMath.PreferredSize(slots, padding), area);
        for (var i = 0; i < placed.Count; i++) Place(placed[i], slots[i]);
    }

    private void Fit(Vector2 preferred, Vector2 area)
    {
        // A grid that fits its columns to the width keeps its width.
        var fitWidth = kind == LayoutKind.Row || (kind == LayoutKind.Grid && columns > 0);
        var fitHeight = kind != LayoutKind.Row;
        var min = node.offsetMin;
        var max = node.offsetMax;
        if (fitWidth && preferred.X != area.X) max.X = min.X + preferred.X + (max.X - min.X - area.X);
        if (fitHeight && preferred.Y != area.Y) min.Y = max.Y - preferred.Y - (max.Y - min.Y - area.Y);
        if (min != node.offsetMin) node.offsetMin = min;
        if (max != node.offsetMax) node.offsetMax = max;
    }

    private static void Place(UINode child, LayoutSlot slot)
    {
        var corner = new Vector2(0, 1);
        var offsetMin = new Vector2(slot.x, -(slot.y + slot.height));
        var offsetMax = new Vector2(slot.x + slot.width, -slot.y);
        if (child.anchorMin != corner) child.anchorMin = corner;
        if (child.anchorMax != corner) child.anchorMax = corner;
        if (child.offsetMin != offsetMin) child.offsetMin = offsetMin;
        if (child.offsetMax != offsetMax) child.offsetMax = offsetMax;
    }
}
