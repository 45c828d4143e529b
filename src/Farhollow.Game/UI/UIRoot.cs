using System.Numerics;

namespace Farhollow.Game.UI;

using UI = global::UI;

/// <summary>Keys a component reads when no pointer handler took them.</summary>
public interface IKeyHandler
{
    /// <summary>Returns true when the key was used; it then goes no further.</summary>
    bool OnKey(Raylib_cs.KeyboardKey key);
}

/// <summary>Text typed this frame (already composed characters; no input method).</summary>
public interface ITextHandler
{
    /// <summary>Returns true when the text was taken; it then goes no further.</summary>
    bool OnText(string text);
}

/// <summary>
/// A press that moved more than <see cref="TapControl.TapDistance"/> world units while held (no
/// longer a tap): the nearest handler at or above the pressed node that wants it takes the drag
/// (the nearest one when none says so), the press is let go without a click, and the drag goes
/// on until the release. A component on the way up that keeps the pointer (<see cref="IKeepsPointerDrag"/>)
/// keeps the press: nothing drags.
/// </summary>
public interface IDragHandler
{
    /// <summary>Whether a drag that has moved by this much so far is for this handler.</summary>
    bool WantsDrag(Vector2 delta) => true;

    void OnBeginDrag(UIRoot root);
    /// <summary>The pointer moved by this much this frame, in UI units (y upwards).</summary>
    void OnDrag(UIRoot root, Vector2 delta);
    void OnEndDrag(UIRoot root);
}

/// <summary>A component whose press keeps the pointer for itself (a slider, a text input): no drag starts from it.</summary>
public interface IKeepsPointerDrag { }

/// <summary>
/// The UI layer of the window: the tree of nodes, the one dispatch of each frame's input, the
/// updates and routines of its components, the frame's deferred work, and its drawing in layers.
/// No raylib call is made here, so tests run it headless with snapshots and a fake renderer;
/// <see cref="GameUI"/> joins it to the window and <see cref="GameFrame"/> runs its phases in order.
/// </summary>
/// <remarks>
/// Main thread only. The draw list (and the update list) is rebuilt only when the tree changes,
/// the rectangles and transforms of the nodes only when a placement changes.
/// </remarks>
public sealed class UIRoot
{
    public const string DefaultLayer = "Default";
    public const string DialogLayer = "Dialog";

    /// <summary>Drawing order of the layers; a later layer is drawn above and hit first.</summary>
    public static readonly Dictionary<string, int> LayerOrder = new()
    {
        [DefaultLayer] = 0,
        ["UI"] = 0,
        [DialogLayer] = 100,
        ["Overlay"] = 200,
    };

    private readonly ManualFrameClock clock = new();
    private IPointerHandler? pressTarget;
    private UINode? pressNode;
    private Vector2 pressPoint;
    private Vector2 lastPoint;
    private IDragHandler? dragTarget;
    private bool dragRefused;
    private UIRectF screenRect;

    private List<DrawItem> drawList = new();
    private List<UINode> updateList = new();
    private long drawListVersion = -1;
    private List<UINode>? hits;
    private (long tree, long layout, Vector2 point) hitsKey;

    public UIRoot(float width = GameHost.WindowWidth, float height = GameHost.WindowHeight, ITextMeasurer? measurer = null)
    {
        screenRect = new UIRectF(0, 0, width, height);
        Measurer = measurer ?? new FixedTextMeasurer();
        Node = new UINode("UIRoot") { OwnerRoot = this };
        Node.Stretch();
        Input = InputSnapshot.Idle(0, Vector2.Zero);
    }

    /// <summary>The root installed as the game's UI, if any.</summary>
    public static UIRoot? Current { get; private set; }

    /// <summary>The top of the tree; screens and dialogs hang below it.</summary>
    public UINode Node { get; }

    public UIRectF ScreenRect
    {
        get => screenRect;
        set
        {
            if (screenRect == value) return;
            screenRect = value;
            UINode.LayoutChanged();
        }
    }

    public ITextMeasurer Measurer { get; set; }
    public FontManager? Fonts { get; set; }
    public IFrameClock Clock => clock;

    /// <summary>The deferred work and one-shot timers of the frame clock.</summary>
    public FrameScheduler Scheduler { get; } = new();

    /// <summary>Seconds on the frame clock since this root's first frame.</summary>
    public double Time => Scheduler.Time;

    public InputSnapshot Input { get; private set; }
    public long FrameNumber { get; private set; }

    private ScreenContext? context;

    /// <summary>The screen context of this window: dialogs, conversations, scenes, clock.</summary>
    public ScreenContext Context => context ??= new ScreenContext(this);

    /// <summary>The pointer handler under the pointer this frame.</summary>
    public IPointerHandler? HoveredHandler { get; private set; }

    /// <summary>Whether a press is being dragged this frame (it then ends in no click).</summary>
    public bool IsDragging => dragTarget != null;

    /// <summary>Frees assets nothing uses any more (pictures); the window plugs it in.</summary>
    public Action? UnloadUnusedAssets { get; set; }

    /// <summary>Starts reading a picture (a content path) that is about to be drawn; the window plugs it in.</summary>
    public Action<string>? PrefetchPicture { get; set; }

    /// <summary>The pointer in world units through the main camera; the map camera replaces it.</summary>
    public Func<Vector2, Vector3> WorldFromScreen { get; set; } = p => new Vector3(p.X / 100f, p.Y / 100f, 0);

    /// <summary>Makes this root the game's UI: the UI functions, the animation timer and the model's frame waits use it.</summary>
    public void Install()
    {
        Current = this;
        UI.FrameClock = clock;
        // The model's frame waits count this root's frames, in the same queue phase as all deferred work.
        FrameDelay.AfterFrames = (frames, action) => Scheduler.AfterFrames(frames, action);
    }

    public void Uninstall()
    {
        if (Current != this) return;
        Current = null;
        UI.FrameClock = new ManualFrameClock();
        FrameDelay.AfterFrames = FrameDelay.AfterPumps;
    }

    /// <summary>Runs the action in the queue phase of the next frame.</summary>
    public ScheduledWork NextFrame(Action action) => Scheduler.NextFrame(action);

    /// <summary>The pointer in UI units (y upwards).</summary>
    public Vector2 PointerPosition => new(Input.pointer.X, ScreenRect.height - Input.pointer.Y);

    /// <summary>
    /// Runs one whole frame of the UI layer with the given input, phase by phase: input,
    /// updates, routines, deferred work. The game runs the same phases through
    /// <see cref="GameFrame"/>, with the model's tick after the input.
    /// </summary>
    public void Step(float deltaSeconds, InputSnapshot input)
    {
        BeginFrame(deltaSeconds, input);
        DispatchInput();
        UpdateComponents();
        StepRoutines();
        RunDeferred();
    }

    /// <summary>Starts a frame: the frame clock and the input snapshot of this frame.</summary>
    public void BeginFrame(float deltaSeconds, InputSnapshot input)
    {
        FrameNumber++;
        clock.deltaTime = deltaSeconds;
        Scheduler.BeginFrame(deltaSeconds);
        Input = input;
    }

    /// <summary>Runs the work deferred to this frame (and what it posted to the main thread).</summary>
    public void RunDeferred() => Scheduler.RunDue();

    /// <summary>Starts components new in the tree and updates every enabled one, in tree order.</summary>
    public void UpdateComponents()
    {
        foreach (var node in UpdateList())
        {
            if (node.destroyed || !node.activeInHierarchy) continue;
            var components = node.Components;
            for (var i = 0; i < components.Count; i++)
            {
                var c = components[i];
                if (!c.enabled || node.destroyed) continue;
                try
                {
                    if (!c.started)
                    {
                        c.started = true;
                        c.Start();
                    }
                    if (!node.destroyed && c.enabled) c.Update();
                }
                catch (Exception e)
                {
                    Util.ErrorLog("UI component of " + node.name + " failed\n" + e);
                }
                // A component that changed its own node's components ends this node's turn.
                if (components.Count <= i || components[i] != c) break;
            }
        }
        context?.AfterUpdate();
    }

    /// <summary>Resumes every routine of the active nodes once.</summary>
    public void StepRoutines()
    {
        foreach (var node in UpdateList())
            if (!node.destroyed && node.activeInHierarchy) node.StepRoutines(FrameNumber);
    }

    private List<UINode> UpdateList()
    {
        RefreshLists();
        // A change of the tree during the updates builds new lists; this one stays as it was.
        return updateList;
    }

    /// <summary>
    /// Dispatches this frame's input once, front-most first: the press, the drag and the release
    /// go to the pointer handler at or above the front-most node hit; the wheel to the wheel
    /// handler there; keys and typed text to the front-most component that takes them.
    /// </summary>
    public void DispatchInput()
    {
        var found = GetTapObjects();
        var front = found.Count > 0 ? found[0] : null;
        var handler = front == null ? null : FindHandler<IPointerHandler>(front);
        HoveredHandler = handler;
        var point = PointerPosition;
        if (Input.pressed)
        {
            EndDrag();
            dragRefused = false;
            pressTarget = handler;
            pressNode = front;
            pressPoint = lastPoint = point;
            handler?.OnPointerDown(this);
        }
        if (Input.held && !Input.released && pressNode != null)
        {
            if (dragTarget == null && !dragRefused
                && Vector3.Distance(WorldFromScreen(point), WorldFromScreen(pressPoint)) > TapControl.TapDistance)
            {
                dragTarget = DragOwner(pressNode, point - pressPoint);
                dragRefused = dragTarget == null;
                if (dragTarget != null)
                {
                    CancelPress();
                    dragTarget.OnBeginDrag(this);
                    dragTarget.OnDrag(this, point - pressPoint);
                }
            }
            else if (dragTarget != null && point != lastPoint) dragTarget.OnDrag(this, point - lastPoint);
        }
        if (Input.released)
        {
            var target = pressTarget;
            var dragged = dragTarget != null;
            if (dragged && point != lastPoint) dragTarget!.OnDrag(this, point - lastPoint);
            EndDrag();
            pressTarget = null;
            pressNode = null;
            target?.OnPointerUp(this);
            if (!dragged && target != null && ReferenceEquals(target, handler)) target.OnPointerClick(this);
        }
        else if (!Input.held && !Input.pressed && (pressTarget != null || pressNode != null))
        {
            // The release was lost (the window lost the pointer): let go without a click.
            EndDrag();
            pressTarget?.OnPointerUp(this);
            pressTarget = null;
            pressNode = null;
        }
        lastPoint = point;
        if (Input.wheel != 0 && front != null) FindHandler<IWheelHandler>(front)?.OnWheel(Input.wheel);
        if (Input.keysPressed.Count > 0)
            foreach (var key in Input.keysPressed)
                DispatchFrontMost<IKeyHandler>(k => k.OnKey(key));
        if (!string.IsNullOrEmpty(Input.typed)) DispatchFrontMost<ITextHandler>(t => t.OnText(Input.typed));
    }

    private void EndDrag()
    {
        var drag = dragTarget;
        dragTarget = null;
        drag?.OnEndDrag(this);
    }

    private void DispatchFrontMost<T>(Func<T, bool> use) where T : class
    {
        var order = DrawItems();
        for (var i = order.Count - 1; i >= 0; i--)
        {
            var node = order[i].node;
            if (node.destroyed || !node.activeInHierarchy) continue;
            foreach (var c in node.Components.ToArray())
                if (c.enabled && c is T t && use(t)) return;
        }
    }

    /// <summary>Lets go of the current press without a click: a scroll list that starts a drag takes the pointer so.</summary>
    public void CancelPress()
    {
        var target = pressTarget;
        pressTarget = null;
        target?.OnPointerUp(this);
    }

    /// <summary>Who takes a drag from the pressed node (see <see cref="IDragHandler"/>).</summary>
    private static IDragHandler? DragOwner(UINode from, Vector2 delta)
    {
        IDragHandler? nearest = null;
        for (var n = from; n != null; n = n.parent)
            foreach (var c in n.Components)
            {
                if (!c.enabled) continue;
                if (c is IKeepsPointerDrag) return null;
                if (c is not IDragHandler drag) continue;
                if (drag.WantsDrag(delta)) return drag;
                nearest ??= drag;
            }
        return nearest;
    }

    private static T? FindHandler<T>(UINode from) where T : class
    {
        for (var n = from; n != null; n = n.parent)
            foreach (var c in n.Components)
                if (c.enabled && c is T t) return t;
        return null;
    }

    private readonly record struct DrawItem(UINode node, int rank, UINode? clipOwner);

    /// <summary>How many times the draw list was built (tests and benchmarks: it follows tree changes only).</summary>
    public int DrawListBuilds { get; private set; }

    private void RefreshLists()
    {
        if (drawListVersion == UINode.TreeVersion) return;
        var items = new List<DrawItem>();
        var nodes = new List<UINode>();
        void Walk(UINode n, string inherited, UINode? clipOwner)
        {
            if (!n.activeSelf || n.destroyed) return;
            var layer = n.layer ?? inherited;
            var rank = LayerOrder.TryGetValue(layer, out var r) ? r : 0;
            items.Add(new DrawItem(n, rank, clipOwner));
            nodes.Add(n);
            var childClip = n.clipChildren ? n : clipOwner;
            foreach (var child in n.Children) Walk(child, layer, childClip);
        }
        Walk(Node, DefaultLayer, null);
        // Layer by layer, lowest rank first, each in tree order: a stable sort over the few ranks
        // there are (a general sort of the items cost the first frame 10 ms of compiling).
        var ranks = new List<int>();
        foreach (var item in items)
            if (!ranks.Contains(item.rank)) ranks.Add(item.rank);
        ranks.Sort();
        var sorted = new List<DrawItem>(items.Count);
        foreach (var rank in ranks)
            foreach (var item in items)
                if (item.rank == rank) sorted.Add(item);
        drawList = sorted;
        updateList = nodes;
        drawListVersion = UINode.TreeVersion;
        DrawListBuilds++;
    }

    private List<DrawItem> DrawItems()
    {
        RefreshLists();
        return drawList;
    }

    /// <summary>The clip rectangle a node is drawn and hit in: the intersection of its clipping ancestors.</summary>
    private static UIRectF? ClipOf(UINode? clipOwner)
    {
        UIRectF? clip = null;
        for (var n = clipOwner; n != null; n = n.parent)
            if (n.clipChildren) clip = clip is { } c ? c.Intersect(n.WorldRect) : n.WorldRect;
        return clip;
    }

    public void Draw(IUIRenderer renderer)
    {
        UINode? lastClipOwner = null;
        UIRectF? clip = null;
        var drawnTurned = false;
        foreach (var item in DrawItems())
        {
            var graphics = item.node.Components;
            if (graphics.Count == 0) continue;
            var alpha = item.node.WorldAlpha;
            if (alpha <= 0) continue;
            if (!ReferenceEquals(item.clipOwner, lastClipOwner))
            {
                lastClipOwner = item.clipOwner;
                clip = ClipOf(item.clipOwner);
            }
            renderer.SetClip(clip);
            var turned = item.node.IsRotated;
            if (turned || drawnTurned)
            {
                renderer.SetRotation(turned ? item.node.WorldRotation : null);
                drawnTurned = turned;
            }
            var transform = item.node.WorldTransform;
            var state = new UIDrawState(transform.Apply(item.node.LocalRect), transform, alpha);
            foreach (var c in graphics)
                if (c.enabled) c.Draw(renderer, state);
        }
        if (drawnTurned) renderer.SetRotation(null);
        renderer.SetClip(null);
    }

    /// <summary>The nodes hit at a point in UI units, front-most first; a turned node is hit inside its turned rectangle.</summary>
    public List<UINode> HitTest(Vector2 point)
    {
        var found = new List<UINode>();
        var list = DrawItems();
        for (var i = list.Count - 1; i >= 0; i--)
        {
            var item = list[i];
            var takesHits = false;
            foreach (var c in item.node.Components)
                if (c.enabled && c.raycastTarget) { takesHits = true; break; }
            if (!takesHits) continue;
            var local = item.node.IsRotated ? Vector2.Transform(point, item.node.WorldUnrotation) : point;
            if (!item.node.WorldRect.Contains(local)) continue;
            if (item.clipOwner != null && ClipOf(item.clipOwner) is { } clip && !clip.Contains(point)) continue;
            found.Add(item.node);
        }
        return found;
    }

    /// <summary>The first active node named exactly so, in tree order ("/" is part of a name).</summary>
    public UINode? FindNode(string name)
    {
        UINode? Walk(UINode n)
        {
            if (!n.activeSelf || n.destroyed) return null;
            if (n.name == name && n != Node) return n;
            foreach (var child in n.Children)
            {
                var found = Walk(child);
                if (found != null) return found;
            }
            return null;
        }
        return Walk(Node);
    }

    /// <summary>Every node under the pointer that takes hits, front-most first (worked out once per frame and tree).</summary>
    public IReadOnlyList<UINode> GetTapObjects()
    {
        var point = PointerPosition;
        if (!ScreenRect.Contains(point)) return Array.Empty<UINode>();
        var key = (UINode.TreeVersion, UINode.LayoutVersion, point);
        if (hits == null || hitsKey != key)
        {
            hits = HitTest(point);
            hitsKey = key;
        }
        return hits;
    }

    /// <summary>Something is under the pointer and the front-most of it is the node.</summary>
    public bool IsTapFrontObject(UINode? target)
    {
        if (target == null) return false;
        var found = GetTapObjects();
        return found.Count > 0 && ReferenceEquals(found[0], target);
    }

    /// <summary>The node is among the nodes under the pointer.</summary>
    public bool IsTapObject(UINode? target) => target != null && GetTapObjects().Contains(target);

    public bool IsAnyTouchOverUI() => (Input.held || Input.pressed) && GetTapObjects().Count > 0;

    public UIPointerState Pointer => new(PointerPosition, Input.pressed, Input.held, Input.released);

    public Vector3 PointerWorldPosition() => WorldFromScreen(PointerPosition);

    public Vector2 ScreenSize => new(ScreenRect.width, ScreenRect.height);

    /// <summary>The safe area in pixels from the lower-left corner: the whole window on the desktop.</summary>
    public (float x, float y, float width, float height) SafeArea => (0, 0, ScreenRect.width, ScreenRect.height);
}

/// <summary>Where the pointer is and what it did this frame (the mouse stands in for the first touch).</summary>
public readonly record struct UIPointerState(Vector2 screenPosition, bool down, bool held, bool up);
