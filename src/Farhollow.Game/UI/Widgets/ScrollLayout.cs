namespace Farhollow.Game.UI.Widgets;

/// <summary>
/// Where the rows of a scroll list lie along its axis: each row's start and size in list units,
/// measured from the start edge of the content (the top of a vertical list, the left of a
/// horizontal one), and which rows a viewport at a scroll position shows. Plain arithmetic, so
/// tests check it without a tree.
/// </summary>
public sealed class ScrollLayout
{
    private float[] starts = Array.Empty<float>();
    private float[] sizes = Array.Empty<float>();

    public int Count { get; private set; }
    public float Spacing { get; private set; }
    public float PaddingStart { get; private set; }
    public float PaddingEnd { get; private set; }

    /// <summary>The whole length of the content, paddings included.</summary>
    public float ContentSize { get; private set; }

    /// <summary>Lays out the rows again; a size below zero or not a number counts as zero.</summary>
    public void Rebuild(int count, Func<int, float> sizeOf, float spacing = 0, float paddingStart = 0, float paddingEnd = 0)
    {
        count = Math.Max(0, count);
        if (starts.Length < count)
        {
            starts = new float[Math.Max(count, starts.Length * 2)];
            sizes = new float[starts.Length];
        }
        Count = count;
        Spacing = Math.Max(0, spacing);
        PaddingStart = Math.Max(0, paddingStart);
        PaddingEnd = Math.Max(0, paddingEnd);
        var at = PaddingStart;
        for (var i = 0; i < count; i++)
        {
            var size = sizeOf(i);
            if (!(size > 0) || float.IsInfinity(size)) size = 0;
            starts[i] = at;
            sizes[i] = size;
            at += size;
            if (i < count - 1) at += Spacing;
        }
        ContentSize = at + PaddingEnd;
    }

    public float StartOf(int index) => starts[CheckIndex(index)];
    public float SizeOf(int index) => sizes[CheckIndex(index)];
    public float EndOf(int index) => starts[CheckIndex(index)] + sizes[index];

    private int CheckIndex(int index) =>
        (uint)index < (uint)Count ? index : throw new ArgumentOutOfRangeException(nameof(index), index, "no row " + index + " of " + Count);

    /// <summary>How far the content can scroll in a viewport of the given length.</summary>
    public float MaxScroll(float viewport) => Math.Max(0, ContentSize - Math.Max(0, viewport));

    public float Clamp(float scroll, float viewport) => float.IsNaN(scroll) ? 0 : Math.Clamp(scroll, 0, MaxScroll(viewport));

    /// <summary>
    /// The rows a viewport shows at a scroll position, first and last inclusive; (0, -1) when none.
    /// A row touching the viewport only at its edge is not shown.
    /// </summary>
    public (int first, int last) VisibleRange(float scroll, float viewport)
    {
        if (Count == 0 || viewport <= 0) return (0, -1);
        var end = scroll + viewport;
        // First row whose end lies beyond the scroll position.
        int lo = 0, hi = Count;
        while (lo < hi)
        {
            var mid = (lo + hi) >>> 1;
            if (starts[mid] + sizes[mid] > scroll) hi = mid; else lo = mid + 1;
        }
        var first = lo;
        // Last row that starts before the viewport's end.
        lo = first;
        hi = Count;
        while (lo < hi)
        {
            var mid = (lo + hi) >>> 1;
            if (starts[mid] < end) lo = mid + 1; else hi = mid;
        }
        var last = lo - 1;
        return first <= last ? (first, last) : (0, -1);
    }

    /// <summary>The scroll position that puts the row's start at the viewport's start (clamped).</summary>
    public float ScrollToShow(int index, float viewport) => Clamp(StartOf(index), viewport);
}
