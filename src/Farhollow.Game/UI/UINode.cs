using System.Collections;
using System.Numerics;

namespace Farhollow.Game.UI;

using UI = global::UI;

/// <summary>
/// An object of the UI layer: a named rectangle in a tree, with components that draw it and
/// take its input, and per-frame routines that end with it.
/// </summary>
/// <remarks>
/// Placement follows the usual anchor model: the rectangle is placed by anchors (fractions of the
/// parent's rectangle) and offsets in units, y growing upwards; then it is moved by
/// <see cref="localPosition"/> and scaled about its pivot by <see cref="localScale"/>. Children
/// are placed in the parent's rectangle before the parent's scale, so they scale with it.
/// Main thread only.
/// </remarks>
public sealed class UINode : IUIRect
{
    private readonly List<UINode> children = new();
    private readonly List<UIComponent> components = new();
    private readonly List<UIRoutine> routines = new();
    private List<Action>? destroyActions;
    private bool active = true;

    public UINode(string name, UINode? parent = null)
    {
        this.name = name;
        parent?.AddChild(this);
    }

    public string name { get; set; }
    public UINode? parent { get; private set; }
    public IReadOnlyList<UINode> Children => children;
    public IReadOnlyList<UIComponent> Components => components;

    /// <summary>The display layer; none inherits the parent's. The "Dialog" layer draws above the screens.</summary>
    public string? layer { get => _layer; set { if (_layer != value) { _layer = value; TreeChanged(); } } }

    // Placement. Every change moves the layout version on, which drops the cached rectangles and
    // transforms of every node; they are worked out again once, on first use.
    private Vector2 _anchorMin = new(0.5f, 0.5f), _anchorMax = new(0.5f, 0.5f);
    private Vector2 _offsetMin = new(-50, -50), _offsetMax = new(50, 50);
    private Vector2 _pivot = new(0.5f, 0.5f), _localPosition, _localScale = Vector2.One;
    private bool _clipChildren;
    private string? _layer;

    public Vector2 anchorMin { get => _anchorMin; set { if (_anchorMin != value) { _anchorMin = value; LayoutChanged(); } } }
    public Vector2 anchorMax { get => _anchorMax; set { if (_anchorMax != value) { _anchorMax = value; LayoutChanged(); } } }
    public Vector2 offsetMin { get => _offsetMin; set { if (_offsetMin != value) { _offsetMin = value; LayoutChanged(); } } }
    public Vector2 offsetMax { get => _offsetMax; set { if (_offsetMax != value) { _offsetMax = value; LayoutChanged(); } } }
    public Vector2 pivot { get => _pivot; set { if (_pivot != value) { _pivot = value; LayoutChanged(); } } }
    public Vector2 localPosition { get => _localPosition; set { if (_localPosition != value) { _localPosition = value; LayoutChanged(); } } }
    public Vector2 localScale { get => _localScale; set { if (_localScale != value) { _localScale = value; LayoutChanged(); } } }

    /// <summary>A turn about the pivot in degrees, anticlockwise; the node's children turn with it.</summary>
    public float rotation { get => _rotation; set { if (_rotation != value) { _rotation = value; LayoutChanged(); } } }
    private float _rotation;

    /// <summary>Opacity of the node and everything under it (multiplied down the tree).</summary>
    public float alpha { get; set; } = 1;

    /// <summary>Children are drawn and hit only inside this node's rectangle.</summary>
    public bool clipChildren { get => _clipChildren; set { if (_clipChildren != value) { _clipChildren = value; TreeChanged(); } } }

    /// <summary>
    /// Moves on whenever a node is added, removed, moved in its parent, switched on or off, or
    /// changes layer or clipping: the root's draw list is rebuilt only then.
    /// </summary>
    public static long TreeVersion { get; private set; }

    /// <summary>Moves on whenever a node's placement changes or the window is resized.</summary>
    public static long LayoutVersion { get; private set; }

    internal static void TreeChanged() => TreeVersion++;
    internal static void LayoutChanged() => LayoutVersion++;

    private long cachedLayout = -1;
    private UIRectF cachedLocalRect;
    private UITransform cachedWorld;
    private Matrix3x2 cachedRotation = Matrix3x2.Identity, cachedUnrotation = Matrix3x2.Identity;
    private bool cachedRotated;

    public bool destroyed { get; private set; }
    public bool exists => !destroyed;

    public bool activeSelf => active;
    public bool activeInHierarchy => !destroyed && active && (parent == null || parent.activeInHierarchy);
    public void SetActive(bool value)
    {
        if (active == value) return;
        active = value;
        TreeChanged();
    }

    /// <summary>The root this node hangs under, when it is in a live tree.</summary>
    public UIRoot? Root
    {
        get
        {
            var n = this;
            while (n.parent != null) n = n.parent;
            return n.OwnerRoot;
        }
    }

    internal UIRoot? OwnerRoot { get; set; }

    public string EffectiveLayer => layer ?? parent?.EffectiveLayer ?? UIRoot.DefaultLayer;

    public Vector2 sizeDelta
    {
        get => offsetMax - offsetMin;
        set
        {
            var old = sizeDelta;
            var change = value - old;
            offsetMin -= change * pivot;
            offsetMax += change * (Vector2.One - pivot);
        }
    }

    /// <summary>Where the pivot sits relative to the anchors' reference point.</summary>
    public Vector2 anchoredPosition
    {
        get
        {
            var min = offsetMin + (offsetMax - offsetMin) * pivot;
            return min;
        }
        set
        {
            var shift = value - anchoredPosition;
            offsetMin += shift;
            offsetMax += shift;
        }
    }

    /// <summary>Places the node at a fixed size with all anchors and the pivot at one point of the parent.</summary>
    public UINode Place(Vector2 anchor, Vector2 position, Vector2 size)
    {
        anchorMin = anchorMax = anchor;
        pivot = new Vector2(0.5f, 0.5f);
        offsetMin = position - size / 2;
        offsetMax = position + size / 2;
        return this;
    }

    /// <summary>Stretches the node over its parent, edges moved inwards by the insets.</summary>
    public UINode Stretch(float left = 0, float top = 0, float right = 0, float bottom = 0)
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        UI.SetStretchedRectOffset(this, left, top, right, bottom);
        return this;
    }

    /// <summary>The rectangle in the parent's space (before this node's move and scale).</summary>
    public static UIRectF Arrange(UIRectF parentRect, Vector2 anchorMin, Vector2 anchorMax, Vector2 offsetMin, Vector2 offsetMax)
    {
        var minX = parentRect.x + parentRect.width * anchorMin.X + offsetMin.X;
        var minY = parentRect.y + parentRect.height * anchorMin.Y + offsetMin.Y;
        var maxX = parentRect.x + parentRect.width * anchorMax.X + offsetMax.X;
        var maxY = parentRect.y + parentRect.height * anchorMax.Y + offsetMax.Y;
        return new UIRectF(minX, minY, maxX - minX, maxY - minY);
    }

    /// <summary>The rectangle in the parent's space, the root's being the window.</summary>
    public UIRectF LocalRect
    {
        get
        {
            Refresh();
            return cachedLocalRect;
        }
    }

    /// <summary>
    /// The turns of this node and its ancestors, applied in the window after <see cref="WorldTransform"/>:
    /// each about its node's pivot as the unturned layout places it (exact under uniform scales).
    /// </summary>
    public Matrix3x2 WorldRotation
    {
        get
        {
            Refresh();
            return cachedRotation;
        }
    }

    /// <summary>From the window back into the unturned layout: what hit tests use.</summary>
    public Matrix3x2 WorldUnrotation
    {
        get
        {
            Refresh();
            return cachedUnrotation;
        }
    }

    /// <summary>Whether this node or an ancestor is turned.</summary>
    public bool IsRotated
    {
        get
        {
            Refresh();
            return cachedRotated;
        }
    }

    /// <summary>From this node's rectangle space to the window.</summary>
    public UITransform WorldTransform
    {
        get
        {
            Refresh();
            return cachedWorld;
        }
    }

    /// <summary>Works the rectangle and the transform out again when any placement changed since.</summary>
    private void Refresh()
    {
        if (cachedLayout == LayoutVersion) return;
        UIRectF rect;
        if (parent == null) rect = OwnerRoot?.ScreenRect ?? new UIRectF(0, 0, 540, 960);
        else rect = Arrange(parent.LocalRect, _anchorMin, _anchorMax, _offsetMin, _offsetMax);
        var pivotPoint = new Vector2(rect.x + rect.width * _pivot.X, rect.y + rect.height * _pivot.Y);
        var own = new UITransform(1, 1, _localPosition.X, _localPosition.Y).Then(UITransform.ScaleAbout(pivotPoint, _localScale));
        cachedLocalRect = rect;
        cachedWorld = parent == null ? own : parent.WorldTransform.Then(own);
        var turned = parent?.IsRotated ?? false;
        var rotationMatrix = parent?.WorldRotation ?? Matrix3x2.Identity;
        if (_rotation != 0)
        {
            var centre = cachedWorld.Apply(pivotPoint);
            rotationMatrix = Matrix3x2.CreateRotation(_rotation * MathF.PI / 180, centre) * rotationMatrix;
            turned = true;
        }
        cachedRotated = turned;
        cachedRotation = rotationMatrix;
        cachedUnrotation = turned && Matrix3x2.Invert(rotationMatrix, out var inverse) ? inverse : Matrix3x2.Identity;
        cachedLayout = LayoutVersion;
    }

    /// <summary>The rectangle in window units, y upwards from the bottom.</summary>
    public UIRectF WorldRect => WorldTransform.Apply(LocalRect);

    public float WorldAlpha => alpha * (parent?.WorldAlpha ?? 1);

    public void AddChild(UINode child)
    {
        if (child == this || child.IsAncestorOf(this)) throw new InvalidOperationException("a node cannot hang under itself");
        child.parent?.children.Remove(child);
        child.parent = this;
        children.Add(child);
        TreeChanged();
        LayoutChanged();
    }

    private bool IsAncestorOf(UINode node)
    {
        for (var n = node.parent; n != null; n = n.parent) if (n == this) return true;
        return false;
    }

    /// <summary>Moves the node under another parent; with worldPositionStays its pivot keeps its place on screen.</summary>
    public void SetParent(UINode newParent, bool worldPositionStays)
    {
        if (!worldPositionStays)
        {
            newParent.AddChild(this);
            return;
        }
        var before = WorldTransform.Apply(PivotPointLocal());
        newParent.AddChild(this);
        var after = WorldTransform.Apply(PivotPointLocal());
        var parentTransform = newParent.WorldTransform;
        var shift = after - before;
        localPosition -= new Vector2(parentTransform.scaleX == 0 ? 0 : shift.X / parentTransform.scaleX,
            parentTransform.scaleY == 0 ? 0 : shift.Y / parentTransform.scaleY);
    }

    private Vector2 PivotPointLocal()
    {
        var rect = LocalRect;
        return new Vector2(rect.x + rect.width * pivot.X, rect.y + rect.height * pivot.Y);
    }

    public void SetSiblingIndex(int index)
    {
        if (parent == null) return;
        parent.children.Remove(this);
        parent.children.Insert(Math.Clamp(index, 0, parent.children.Count), this);
        TreeChanged();
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public T AddComponent<T>(T component) where T : UIComponent
    {
        if (component.node != null) throw new InvalidOperationException("the component is already on " + component.node.name);
        component.node = this;
        components.Add(component);
        component.Awake();
        return component;
    }

    public T AddComponent<T>() where T : UIComponent, new() => AddComponent(new T());

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components) if (c is T t) return t;
        return null;
    }

    public T? GetComponentInChildren<T>() where T : class
    {
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in children)
        {
            var found = child.GetComponentInChildren<T>();
            if (found != null) return found;
        }
        return null;
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var n = this; n != null; n = n.parent)
        {
            var found = n.GetComponent<T>();
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>The first node below this one named exactly so ("/" is a plain character of names).</summary>
    public UINode? FindChild(string childName)
    {
        foreach (var child in children)
        {
            if (child.name == childName) return child;
            var found = child.FindChild(childName);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>
    /// Starts a routine that resumes once a frame: yield null for the next frame, an enumerator to
    /// run it to its end first, a task to wait for it. Its first step runs at once. It ends when
    /// the node is destroyed; while the node is inactive it waits.
    /// </summary>
    public UIRoutine StartCoroutine(IEnumerator routine)
    {
        var r = new UIRoutine(routine, Root?.FrameNumber ?? -1);
        if (destroyed) return r;
        routines.Add(r);
        r.Step();
        if (r.Done) routines.Remove(r);
        return r;
    }

    public void StopCoroutine(UIRoutine routine)
    {
        routine.Stop();
        routines.Remove(routine);
    }

    public void StopAllCoroutines()
    {
        foreach (var r in routines) r.Stop();
        routines.Clear();
    }

    internal void StepRoutines(long frame)
    {
        if (routines.Count == 0) return;
        foreach (var r in routines.ToArray())
        {
            if (destroyed) break;
            if (r.StartFrame == frame) continue;
            r.Step();
        }
        routines.RemoveAll(r => r.Done);
    }

    public int RoutineCount => routines.Count;

    /// <summary>Runs the action when the node is destroyed: how subscriptions and other holds end with it.</summary>
    public void OnDestroyed(Action action)
    {
        if (destroyed) { action(); return; }
        (destroyActions ??= new()).Add(action);
    }

    /// <summary>Disposes the subscription when the node is destroyed.</summary>
    public T Own<T>(T subscription) where T : IDisposable
    {
        OnDestroyed(subscription.Dispose);
        return subscription;
    }

    /// <summary>Destroys the node and everything under it: routines stop, components and subscriptions end, it leaves the tree.</summary>
    public void Destroy()
    {
        if (destroyed) return;
        foreach (var child in children.ToArray()) child.Destroy();
        destroyed = true;
        StopAllCoroutines();
        foreach (var c in components.ToArray())
        {
            try { c.OnDestroy(); }
            catch (Exception e) { Util.ErrorLog("UI component of " + name + " failed on destroy\n" + e); }
        }
        if (destroyActions != null)
        {
            foreach (var a in destroyActions.ToArray())
            {
                try { a(); }
                catch (Exception e) { Util.ErrorLog("Destroy hook of " + name + " failed\n" + e); }
            }
            destroyActions = null;
        }
        parent?.children.Remove(this);
        parent = null;
        TreeChanged();
        LayoutChanged();
    }

    /// <summary>A copy of this node and its children with their components, under the same parent.</summary>
    public UINode Clone(UINode? newParent = null)
    {
        var copy = new UINode(name, newParent ?? parent)
        {
            layer = layer, anchorMin = anchorMin, anchorMax = anchorMax, offsetMin = offsetMin, offsetMax = offsetMax,
            pivot = pivot, localPosition = localPosition, localScale = localScale, rotation = rotation, alpha = alpha, clipChildren = clipChildren,
        };
        copy.active = active;
        foreach (var c in components)
        {
            var cc = c.CloneComponent();
            if (cc != null) copy.AddComponent(cc);
        }
        foreach (var child in children) child.Clone(copy);
        return copy;
    }

    /// <summary>The transparency of the node's image, else of its text; unless onlyThis, also of every node below.</summary>
    public void SetAlpha(float value, bool onlyThis = false)
    {
        var image = GetComponent<Image>();
        if (image != null) image.color = image.color with { A = ToByte(value) };
        else if (GetComponent<Text>() is { } text) text.color = text.color with { A = ToByte(value) };
        if (onlyThis) return;
        foreach (var child in children) child.SetAlpha(value);
    }

    private static byte ToByte(float value) => (byte)Math.Clamp((int)MathF.Round(value * 255f), 0, 255);

    public override string ToString() => "UINode(" + name + ")";
}
