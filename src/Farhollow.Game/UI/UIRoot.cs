using System.Numerics;

/// <summary>Keys a component reads when no pointer handler took them.</summary>
public interface IKeyHandler
{
    /// <summary>Returns true when the key was used; it then goes no further.</summary>
    bool OnKey(Raylib_cs.KeyboardKey key);
}

/// <summary>
/// The UI layer of the window: the tree of nodes, its frame step (input, queued work, pointer
/// events, updates, routines) and its drawing in layers. No raylib call is made here, so tests run
/// it headless with snapshots and a fake renderer; <see cref="GameUI"/> joins it to the window.
/// </summary>
/// <remarks>Main thread only. One frame: <see cref="Step"/>, then <see cref="Draw"/>.</remarks>
public sealed class UIRoot : IUIWindow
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
    private List<Action> nextFrame = new();
    private IPointerHandler? pressTarget;

    public UIRoot(float width = GameHost.WindowWidth, float height = GameHost.WindowHeight, ITextMeasurer? measurer = null)
    {
        ScreenRect = new UIRectF(0, 0, width, height);
        Measurer = measurer ?? new FixedTextMeasurer();
        Node = new UINode("UIRoot") { OwnerRoot = this };
        Node.Stretch();
        Input = InputSnapshot.Idle(0, Vector2.Zero);
    }

    /// <summary>The root installed as the game's UI (<see cref="UI.Window"/>), if any.</summary>
    public static UIRoot? Current { get; private set; }

    /// <summary>The top of the tree; screens and dialogs hang below it.</summary>
    public UINode Node { get; }

    public UIRectF ScreenRect { get; set; }
    public ITextMeasurer Measurer { get; set; }
    public FontManager? Fonts { get; set; }
    public IFrameClock Clock => clock;
    public InputSnapshot Input { get; private set; }
    public long FrameNumber { get; private set; }

    /// <summary>The pointer handler under the pointer this frame.</summary>
    public IPointerHandler? HoveredHandler { get; private set; }

    /// <summary>Frees assets nothing uses any more (pictures); the window plugs it in.</summary>
    public Action? UnloadUnusedAssets { get; set; }

    /// <summary>The pointer in world units through the main camera; the map camera replaces it.</summary>
    public Func<Vector2, Vector3> WorldFromScreen { get; set; } = p => new Vector3(p.X / 100f, p.Y / 100f, 0);

    /// <summary>Makes this root the game's UI: the UI functions and the animation timer use it.</summary>
    public void Install()
    {
        Current = this;
        UI.Window = this;
        UI.FrameClock = clock;
    }

    public void Uninstall()
    {
        if (Current != this) return;
        Current = null;
        UI.Window = new HeadlessUIWindow();
        UI.FrameClock = new ManualFrameClock();
    }

    /// <summary>Runs the action at the start of the next frame.</summary>
    public void NextFrame(Action action) => nextFrame.Add(action);

    /// <summary>The pointer in UI units (y upwards).</summary>
    public Vector2 PointerPosition => new(Input.pointer.X, ScreenRect.height - Input.pointer.Y);

    /// <summary>Runs one frame with the given input and frame time.</summary>
    public void Step(float deltaSeconds, InputSnapshot input)
    {
        FrameNumber++;
        clock.deltaTime = deltaSeconds;
        Input = input;

        var queued = nextFrame;
        nextFrame = new();
        foreach (var action in queued)
        {
            try { action(); }
            catch (Exception e) { Util.ErrorLog("UI frame task failed\n" + e); }
        }

        DispatchInput();

        foreach (var node in ActiveNodes())
        {
            foreach (var c in node.Components.ToArray())
            {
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
            }
        }

        foreach (var node in ActiveNodes())
            if (!node.destroyed && node.activeInHierarchy) node.StepRoutines(FrameNumber);
    }

    private List<UINode> ActiveNodes()
    {
        var list = new List<UINode>();
        void Walk(UINode n)
        {
            if (!n.activeSelf || n.destroyed) return;
            list.Add(n);
            foreach (var child in n.Children) Walk(child);
        }
        Walk(Node);
        return list;
    }

    private void DispatchInput()
    {
        var hits = GetTapObjects();
        var front = hits.Count > 0 ? (UINode)hits[0] : null;
        var handler = front == null ? null : FindHandler<IPointerHandler>(front);
        HoveredHandler = handler;
        if (Input.pressed)
        {
            pressTarget = handler;
            handler?.OnPointerDown(this);
        }
        if (Input.released)
        {
            var target = pressTarget;
            pressTarget = null;
            target?.OnPointerUp(this);
            if (target != null && ReferenceEquals(target, handler)) target.OnPointerClick(this);
        }
        else if (!Input.held && !Input.pressed && pressTarget != null)
        {
            // The release was lost (the window lost the pointer): let go without a click.
            pressTarget.OnPointerUp(this);
            pressTarget = null;
        }
        if (Input.wheel != 0 && front != null) FindHandler<IWheelHandler>(front)?.OnWheel(Input.wheel);
        if (Input.keysPressed.Count > 0)
        {
            var order = DrawList();
            foreach (var key in Input.keysPressed)
            {
                for (var i = order.Count - 1; i >= 0; i--)
                {
                    var used = false;
                    foreach (var c in order[i].node.Components)
                        if (c.enabled && c is IKeyHandler k && k.OnKey(key)) { used = true; break; }
                    if (used) break;
                }
            }
        }
    }

    /// <summary>Lets go of the current press without a click: a scroll list that starts a drag takes the pointer so.</summary>
    public void CancelPress()
    {
        var target = pressTarget;
        pressTarget = null;
        target?.OnPointerUp(this);
    }

    private static T? FindHandler<T>(UINode from) where T : class
    {
        for (var n = from; n != null; n = n.parent)
            foreach (var c in n.Components)
                if (c.enabled && c is T t) return t;
        return null;
    }

    private readonly record struct DrawItem(UINode node, int rank, UIRectF? clip);

    /// <summary>The active nodes in drawing order: tree order within a layer, layers in their order.</summary>
    private List<DrawItem> DrawList()
    {
        var items = new List<DrawItem>();
        void Walk(UINode n, string inherited, UIRectF? clip)
        {
            if (!n.activeSelf || n.destroyed) return;
            var layer = n.layer ?? inherited;
            var rank = LayerOrder.TryGetValue(layer, out var r) ? r : 0;
            items.Add(new DrawItem(n, rank, clip));
            var childClip = clip;
            if (n.clipChildren) childClip = clip is { } c ? c.Intersect(n.WorldRect) : n.WorldRect;
            foreach (var child in n.Children) Walk(child, layer, childClip);
        }
        Walk(Node, DefaultLayer, null);
        // A stable sort keeps tree order inside each layer.
        return items.Select((item, index) => (item, index)).OrderBy(p => p.item.rank).ThenBy(p => p.index).Select(p => p.item).ToList();
    }

    public void Draw(IUIRenderer renderer)
    {
        foreach (var item in DrawList())
        {
            var alpha = item.node.WorldAlpha;
            if (alpha <= 0) continue;
            var graphics = item.node.Components;
            if (graphics.Count == 0) continue;
            renderer.SetClip(item.clip);
            var transform = item.node.WorldTransform;
            var state = new UIDrawState(transform.Apply(item.node.LocalRect), transform, alpha);
            foreach (var c in graphics)
                if (c.enabled) c.Draw(renderer, state);
        }
        renderer.SetClip(null);
    }

    /// <summary>The nodes hit at a point in UI units, front-most first.</summary>
    public List<UINode> HitTest(Vector2 point)
    {
        var hits = new List<UINode>();
        var list = DrawList();
        for (var i = list.Count - 1; i >= 0; i--)
        {
            var item = list[i];
            if (item.clip is { } clip && !clip.Contains(point)) continue;
            var takesHits = false;
            foreach (var c in item.node.Components)
                if (c.enabled && c.raycastTarget) { takesHits = true; break; }
            if (takesHits && item.node.WorldRect.Contains(point)) hits.Add(item.node);
        }
        return hits;
    }

    // The window as the model-side UI functions see it.

    public IUIObject? Find(string name) => FindNode(name);

    /// <summary>The first active node named exactly so, in tree order.</summary>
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

    public IReadOnlyList<IUIObject> GetTapObjects()
    {
        if (!ScreenRect.Contains(PointerPosition)) return Array.Empty<IUIObject>();
        return HitTest(PointerPosition);
    }

    public bool IsAnyTouchOverUI() => (Input.held || Input.pressed) && GetTapObjects().Count > 0;

    public IUIObject Clone(IUIObject source) =>
        source is UINode node ? node.Clone() : throw new ArgumentException("not a node of this UI layer: " + source.name);

    public UIPointerState Pointer => new(PointerPosition, Input.pressed, Input.held, Input.released);

    public Vector3 PointerWorldPosition() => WorldFromScreen(PointerPosition);

    public Vector2 ScreenSize => new(ScreenRect.width, ScreenRect.height);

    public (float x, float y, float width, float height) SafeArea => (0, 0, ScreenRect.width, ScreenRect.height);
}
