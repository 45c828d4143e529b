using System.Numerics;

namespace Farhollow.Game.UI.Widgets;

public enum ScrollAxis { Vertical, Horizontal }

/// <summary>What a scroll list asks of the screen that owns it: how many rows, how long each is, and the view of a row.</summary>
/// <remarks>
/// <see cref="GetCellView"/> is asked only for rows coming into view; it takes a view with
/// <see cref="ScrollList.GetCellView(UINode, string?)"/> (recycled or new), names it (usually
/// "Cell " + the data index), fills it and returns it.
/// </remarks>
public interface IScrollListDelegate
{
    int GetNumberOfCells(ScrollList list);

    /// <summary>The row's length along the list's axis, in list units.</summary>
    float GetCellViewSize(ScrollList list, int dataIndex);

    UINode GetCellView(ScrollList list, int dataIndex);
}

/// <summary>A component whose press keeps the pointer for itself (a slider): a scroll list does not start a drag from it.</summary>
public interface IKeepsPointerDrag { }

/// <summary>
/// A recycling scroll list: only the rows in view exist as nodes, under the child "Content";
/// a row leaving the view is switched off and kept for the next row of the same template.
/// Vertical lists run from the top down, horizontal ones from the left. The player scrolls by
/// dragging (a press that moves more than <see cref="TapSlop"/> world units becomes a drag and
/// taps no row), by the wheel (eased), and a released drag glides on.
/// </summary>
/// <remarks>
/// Positions: <see cref="ScrollPosition"/> in list units from the start; <see cref="NormalizedScrollPosition"/>
/// 0 at the start and 1 at the end; <see cref="VerticalNormalizedPosition"/> 1 at the top and 0 at the
/// bottom. <see cref="ReloadData"/> takes the start-based factor, so a screen keeps the player's
/// place with <c>ReloadData(1 - list.VerticalNormalizedPosition)</c>. Main thread only; input comes
/// from the frame's snapshot.
/// </remarks>
public sealed class ScrollList : UIComponent, IWheelHandler
{
    /// <summary>How far a press may move, in world units, and still be a tap.</summary>
    public const float TapSlop = 0.2f;

    public ScrollAxis axis = ScrollAxis.Vertical;
    /// <summary>Gap between two rows, in list units.</summary>
    public float spacing;
    public float paddingStart;
    public float paddingEnd;
    /// <summary>List units scrolled per wheel notch.</summary>
    public float wheelStep = 90;
    /// <summary>How fast an eased wheel scroll closes on its target (per second).</summary>
    public float wheelEase = 18;
    /// <summary>A released drag glides on, losing speed by <see cref="decelerationRate"/> per second.</summary>
    public bool inertia = true;
    public float decelerationRate = 0.135f;

    private readonly ScrollLayout layout = new();
    private readonly Dictionary<int, UINode> active = new();
    private readonly Dictionary<UINode, int> shownIndex = new();
    private readonly Dictionary<object, Stack<UINode>> pools = new();
    private readonly Dictionary<UINode, object> poolKey = new();
    private readonly List<int> scratch = new();
    private UINode content = null!;
    private float scroll;
    private float? wheelTarget;
    private float? pendingFactor;
    private float velocity;
    private float lastViewport = -1;
    private (int first, int last) shown = (0, -1);
    private bool tracking;
    private bool beginningDrag;
    private bool rootDispatchesDrags;
    private UINode? pressFront;
    private Vector2 pressPoint;
    private Vector2 lastPoint;
    private Vector3 pressWorld;

    public IScrollListDelegate? Delegate { get; set; }

    /// <summary>Runs after the scroll position changed.</summary>
    public event Action<ScrollList>? Scrolled;

    /// <summary>The node the rows hang under; it moves with the scroll position.</summary>
    public UINode Content => content;

    /// <summary>The row arithmetic of the last reload.</summary>
    public ScrollLayout Layout => layout;

    public int NumberOfCells => layout.Count;

    /// <summary>Whether the pointer is dragging the list now.</summary>
    public bool IsDragging { get; private set; }

    /// <summary>Row views built so far, recycled ones included.</summary>
    public int CreatedCellCount { get; private set; }

    public int ActiveCellCount => active.Count;

    /// <summary>The rows now in view, first and last inclusive; (0, -1) when none.</summary>
    public (int first, int last) VisibleRange => shown;

    /// <summary>The list takes hits over its whole rectangle, so a press between rows starts a drag too.</summary>
    public override bool raycastTarget => true;

    public override void Awake()
    {
        node.clipChildren = true;
        content = new UINode("Content", node);
        PlaceContent();
    }

    /// <summary>The length of the list's rectangle along its axis.</summary>
    public float ViewportLength
    {
        get
        {
            var r = node.LocalRect;
            return Math.Max(0, axis == ScrollAxis.Vertical ? r.height : r.width);
        }
    }

    /// <summary>How far the content scrolls at most.</summary>
    public float ScrollSize => layout.MaxScroll(ViewportLength);

    /// <summary>List units from the start of the content to the start of the view.</summary>
    public float ScrollPosition
    {
        get => scroll;
        set
        {
            StopMovement();
            pendingFactor = null;
            SetScroll(value);
        }
    }

    /// <summary>0 at the start (top, left), 1 at the end; 0 when nothing scrolls.</summary>
    public float NormalizedScrollPosition
    {
        get
        {
            var max = ScrollSize;
            return max <= 0 ? 0 : Math.Clamp(scroll / max, 0, 1);
        }
        set => ScrollPosition = Math.Clamp(float.IsNaN(value) ? 0 : value, 0, 1) * ScrollSize;
    }

    /// <summary>1 at the top, 0 at the bottom (1 for a horizontal list).</summary>
    public float VerticalNormalizedPosition
    {
        get => axis == ScrollAxis.Vertical ? 1 - NormalizedScrollPosition : 1;
        set
        {
            if (axis == ScrollAxis.Vertical) NormalizedScrollPosition = 1 - value;
        }
    }

    /// <summary>0 at the left, 1 at the right (0 for a vertical list).</summary>
    public float HorizontalNormalizedPosition
    {
        get => axis == ScrollAxis.Horizontal ? NormalizedScrollPosition : 0;
        set
        {
            if (axis == ScrollAxis.Horizontal) NormalizedScrollPosition = value;
        }
    }

    /// <summary>
    /// Asks the delegate for the rows again and shows them at a place: 0 the start, 1 the end,
    /// in between that fraction of the scrollable length. Every shown row is recycled and asked for anew.
    /// </summary>
    public void ReloadData(float scrollPositionFactor = 0)
    {
        RecycleAll();
        var source = Delegate;
        var count = source == null ? 0 : Math.Max(0, source.GetNumberOfCells(this));
        layout.Rebuild(count, i => source!.GetCellViewSize(this, i), spacing, paddingStart, paddingEnd);
        var factor = float.IsNaN(scrollPositionFactor) ? 0 : Math.Clamp(scrollPositionFactor, 0, 1);
        wheelTarget = null;
        velocity = 0;
        // A list not laid out yet has no length to take the fraction of: it is taken once it has.
        pendingFactor = ViewportLength > 0 ? null : factor;
        scroll = layout.Clamp(factor * ScrollSize, ViewportLength);
        Refresh();
        Scrolled?.Invoke(this);
    }

    /// <summary>Scrolls so that the row's start is at the start of the view (or as near as the content allows).</summary>
    public void JumpToDataIndex(int dataIndex)
    {
        if (layout.Count == 0) return;
        ScrollPosition = layout.ScrollToShow(Math.Clamp(dataIndex, 0, layout.Count - 1), ViewportLength);
    }

    /// <summary>Stops a glide or an eased wheel scroll where it is.</summary>
    public void StopMovement()
    {
        velocity = 0;
        wheelTarget = null;
    }

    /// <summary>A recycled view of the template, or a new copy of it under the content; switched on and named when a name is given.</summary>
    public UINode GetCellView(UINode template, string? name = null) => GetCellView(template, () => template.Clone(content), name);

    /// <summary>A recycled view kept under the key, or a new one from the builder; for rows whose components cannot be copied.</summary>
    public UINode GetCellView(object key, Func<UINode> build, string? name = null)
    {
        UINode view;
        if (pools.TryGetValue(key, out var pool) && pool.Count > 0) view = pool.Pop();
        else
        {
            view = build();
            if (view.parent != content) content.AddChild(view);
            poolKey[view] = key;
            CreatedCellCount++;
        }
        view.SetActive(true);
        if (name != null) view.name = name;
        return view;
    }

    /// <summary>The view now showing the row, if the row is in view.</summary>
    public UINode? GetActiveCell(int dataIndex) => active.TryGetValue(dataIndex, out var view) ? view : null;

    /// <summary>
    /// The row a view shows now, or -1 once it was recycled: the check a late asynchronous load
    /// makes before it writes into the row it started for.
    /// </summary>
    public int DataIndexOf(UINode view) => shownIndex.TryGetValue(view, out var i) ? i : -1;

    public void OnWheel(float amount)
    {
        if (IsDragging || amount == 0 || float.IsNaN(amount)) return;
        velocity = 0;
        var from = wheelTarget ?? scroll;
        wheelTarget = layout.Clamp(from - amount * wheelStep, ViewportLength);
    }

    public override void Update()
    {
        var root = node.Root;
        var dt = root?.Clock.deltaTime ?? 0;
        if (root != null) FollowPointer(root, dt);
        if (!IsDragging)
        {
            if (velocity != 0 && dt > 0) Glide(dt);
            else if (wheelTarget is { } target && dt > 0) EaseTo(target, dt);
        }
        var viewport = ViewportLength;
        if (pendingFactor is { } factor && viewport > 0)
        {
            pendingFactor = null;
            SetScroll(factor * ScrollSize);
        }
        else if (viewport != lastViewport) SetScroll(scroll);
        else Refresh();
    }

    // Until the root hands drags to a handler itself, the list follows the frame's pointer: a press
    // on it that moves past the tap distance becomes a drag, and the press then ends in no tap.
    private void FollowPointer(UIRoot root, float dt)
    {
        if (rootDispatchesDrags) return;
        var input = root.Input;
        var p = root.PointerPosition;
        if (input.pressed)
        {
            if (IsDragging) OnEndDrag(root);
            pressFront = PressedInside(root);
            tracking = pressFront != null;
            if (tracking)
            {
                pressPoint = lastPoint = p;
                pressWorld = root.WorldFromScreen(p);
            }
        }
        if (!tracking) return;
        if (!IsDragging && Vector3.Distance(root.WorldFromScreen(p), pressWorld) > TapSlop)
        {
            if (DragOwner(pressFront!, p - pressPoint) != this)
            {
                tracking = false;
                return;
            }
            root.CancelPress();
            beginningDrag = true;
            OnBeginDrag(root);
            OnDrag(root, p - pressPoint);
        }
        else if (IsDragging && p != lastPoint) OnDrag(root, p - lastPoint);
        lastPoint = p;
        if (input.released || !input.held)
        {
            tracking = false;
            if (IsDragging) OnEndDrag(root);
        }
    }

    /// <summary>A drag of the list begins: a glide or wheel scroll stops, rows follow the pointer from here.</summary>
    public void OnBeginDrag(UIRoot root)
    {
        // Called by anything but the list's own pointer watch, the root hands out drags: the watch stands down.
        if (!beginningDrag) rootDispatchesDrags = true;
        beginningDrag = false;
        StopMovement();
        IsDragging = true;
    }

    /// <summary>The pointer moved by this much while dragging the list, in UI units (y upwards).</summary>
    public void OnDrag(UIRoot root, Vector2 delta)
    {
        if (!IsDragging) return;
        var along = axis == ScrollAxis.Vertical ? delta.Y : -delta.X;
        var before = scroll;
        SetScroll(scroll + along);
        var dt = root.Clock.deltaTime;
        // The release frame's standstill is not a slowing finger: the glide keeps the speed of the last moves.
        if (dt > 0 && root.Input.held) velocity += ((scroll - before) / dt - velocity) * Math.Min(1, dt * 10);
    }

    /// <summary>The drag ends: with inertia the list glides on at the drag's last speed.</summary>
    public void OnEndDrag(UIRoot root)
    {
        IsDragging = false;
        if (!inertia) velocity = 0;
    }

    /// <summary>
    /// The front-most node under a press inside this list, or none: when nothing was hit, the hit
    /// lies outside, or a pointer keeper (a slider, a text input) between it and the list holds the press.
    /// </summary>
    private UINode? PressedInside(UIRoot root)
    {
        var hits = root.GetTapObjects();
        if (hits.Count == 0 || hits[0] is not UINode front) return null;
        for (var n = front; n != null; n = n.parent)
        {
            if (n == node) return front;
            foreach (var c in n.Components)
                if (c.enabled && c is IKeepsPointerDrag) return null;
        }
        return null;
    }

    /// <summary>
    /// Which list a drag from the pressed node moves: the nearest one around it that scrolls along
    /// the drag's main direction, so a vertical drag over a row of icons scrolls the page, not the
    /// icons; the nearest list when none does.
    /// </summary>
    private static ScrollList? DragOwner(UINode front, Vector2 delta)
    {
        var wanted = Math.Abs(delta.Y) >= Math.Abs(delta.X) ? ScrollAxis.Vertical : ScrollAxis.Horizontal;
        ScrollList? nearest = null;
        for (var n = front; n != null; n = n.parent)
        {
            var list = n.GetComponent<ScrollList>();
            if (list == null || !list.enabled) continue;
            nearest ??= list;
            if (list.axis == wanted && list.ScrollSize > 0) return list;
        }
        return nearest;
    }

    private void Glide(float dt)
    {
        var before = scroll;
        SetScroll(scroll + velocity * dt);
        velocity *= MathF.Pow(decelerationRate, dt);
        if (Math.Abs(velocity) < 1 || scroll == before) velocity = 0;
    }

    private void EaseTo(float target, float dt)
    {
        var next = target + (scroll - target) * MathF.Exp(-wheelEase * dt);
        if (Math.Abs(next - target) < 0.5f)
        {
            next = target;
            wheelTarget = null;
        }
        SetScroll(next);
    }

    private void SetScroll(float value)
    {
        var clamped = layout.Clamp(value, ViewportLength);
        var changed = clamped != scroll;
        scroll = clamped;
        Refresh();
        if (changed) Scrolled?.Invoke(this);
    }

    /// <summary>Moves the content to the scroll position and builds and recycles rows at the edges of the view.</summary>
    private void Refresh()
    {
        var viewport = ViewportLength;
        lastViewport = viewport;
        PlaceContent();
        var range = layout.VisibleRange(scroll, viewport);
        if (range == shown) return;
        scratch.Clear();
        foreach (var index in active.Keys)
            if (index < range.first || index > range.last) scratch.Add(index);
        foreach (var index in scratch) Recycle(index);
        shown = range;
        var source = Delegate;
        if (source == null) return;
        for (var i = range.first; i <= range.last; i++)
        {
            if (active.ContainsKey(i)) continue;
            var view = source.GetCellView(this, i);
            if (view == null || view.destroyed)
            {
                Util.ErrorLog("Scroll list " + node.name + " got no view for row " + i);
                continue;
            }
            if (view.parent != content) content.AddChild(view);
            view.SetActive(true);
            active[i] = view;
            shownIndex[view] = i;
            PlaceCell(view, i);
        }
    }

    private void Recycle(int index)
    {
        var view = active[index];
        active.Remove(index);
        shownIndex.Remove(view);
        if (view.destroyed) return;
        if (poolKey.TryGetValue(view, out var key))
        {
            view.SetActive(false);
            if (!pools.TryGetValue(key, out var pool)) pools[key] = pool = new Stack<UINode>();
            pool.Push(view);
        }
        else view.Destroy(); // a view the delegate made itself has no pool to go back to
    }

    private void RecycleAll()
    {
        scratch.Clear();
        scratch.AddRange(active.Keys);
        foreach (var index in scratch) Recycle(index);
        shown = (0, -1);
    }

    private void PlaceContent()
    {
        var size = layout.ContentSize;
        if (axis == ScrollAxis.Vertical)
            Set(content, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, scroll - size), new Vector2(0, scroll));
        else
            Set(content, new Vector2(0, 0), new Vector2(0, 1), new Vector2(-scroll, 0), new Vector2(size - scroll, 0));
    }

    private void PlaceCell(UINode view, int index)
    {
        var start = layout.StartOf(index);
        var end = start + layout.SizeOf(index);
        if (axis == ScrollAxis.Vertical)
            Set(view, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, -end), new Vector2(0, -start));
        else
            Set(view, new Vector2(0, 0), new Vector2(0, 1), new Vector2(start, 0), new Vector2(end, 0));
    }

    /// <summary>Sets anchors and offsets, leaving unchanged values alone so nothing is marked moved for nothing.</summary>
    private static void Set(UINode n, Vector2 anchorMin, Vector2 anchorMax, Vector2 offsetMin, Vector2 offsetMax)
    {
        if (n.anchorMin != anchorMin) n.anchorMin = anchorMin;
        if (n.anchorMax != anchorMax) n.anchorMax = anchorMax;
        if (n.offsetMin != offsetMin) n.offsetMin = offsetMin;
        if (n.offsetMax != offsetMax) n.offsetMax = offsetMax;
    }

    public override void OnDestroy()
    {
        active.Clear();
        shownIndex.Clear();
        pools.Clear();
        poolKey.Clear();
    }
}
