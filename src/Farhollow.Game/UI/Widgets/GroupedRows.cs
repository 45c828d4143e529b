namespace Farhollow.Game.UI.Widgets;

/// <summary>One row of a grouped list: a header of a group, or up to a row's worth of consecutive items of one group.</summary>
/// <param name="isHeader">A header row; its <paramref name="start"/> is the first item of its group and <paramref name="count"/> is 0.</param>
/// <param name="group">The group key of the row (for a header, the group it heads).</param>
/// <param name="start">Index of the row's first item in the item list.</param>
/// <param name="count">How many items the row holds.</param>
public readonly record struct GroupedRow(bool isHeader, int group, int start, int count);

/// <summary>
/// Cuts a list of items into the rows of a scroll list with header groups: a header row wherever
/// the group key changes, then the group's items so many per row. Items are expected grouped; an
/// unsorted list gets a header at every change. Items before the first change from
/// <c>initialGroup</c> get no header.
/// </summary>
public static class GroupedRows
{
    public static List<GroupedRow> Build<T>(IReadOnlyList<T> items, Func<T, int> groupOf, int perRow, int initialGroup = 0)
    {
        if (perRow < 1) throw new ArgumentOutOfRangeException(nameof(perRow), perRow, "a row holds at least one item");
        var rows = new List<GroupedRow>();
        var current = initialGroup;
        var runStart = 0;
        void CloseRun(int end)
        {
            for (var s = runStart; s < end; s += perRow) rows.Add(new GroupedRow(false, current, s, Math.Min(perRow, end - s)));
        }
        for (var i = 0; i < items.Count; i++)
        {
            var group = groupOf(items[i]);
            if (group == current) continue;
            CloseRun(i);
            current = group;
            rows.Add(new GroupedRow(true, group, i, 0));
            runStart = i;
        }
        CloseRun(items.Count);
        return rows;
    }
}
