using System.Numerics;

/// <summary>
/// The rectangle of a UI object in the window's UI layer. Coordinates grow rightwards and
/// upwards; anchors are fractions of the parent's rectangle, (0, 0) its lower-left corner.
/// </summary>
public interface IUIRect
{
    Vector2 anchorMin { get; set; }
    Vector2 anchorMax { get; set; }
    /// <summary>Lower-left corner relative to the lower-left anchor.</summary>
    Vector2 offsetMin { get; set; }
    /// <summary>Upper-right corner relative to the upper-right anchor.</summary>
    Vector2 offsetMax { get; set; }
    Vector2 pivot { get; set; }
    /// <summary>offsetMax − offsetMin; setting it keeps the pivot point where it is.</summary>
    Vector2 sizeDelta { get; set; }
}

/// <summary>An object of the window's UI layer, as the model-side UI functions see it.</summary>
public interface IUIObject
{
    string name { get; }
    IUIObject? parentObject { get; }
    IUIRect rect { get; }
    /// <summary>False once the object has been destroyed.</summary>
    bool exists { get; }
}

/// <summary>Where the pointer is and what it did this frame (the mouse stands in for the first touch).</summary>
public readonly record struct UIPointerState(Vector2 screenPosition, bool down, bool held, bool up);

/// <summary>
/// What the UI functions need of the window. The game installs its UI layer at start-up;
/// until then (and in model tests) <see cref="HeadlessUIWindow"/> answers: nothing on screen.
/// </summary>
/// <remarks>Main thread only.</remarks>
public interface IUIWindow
{
    /// <summary>The live object with exactly this name ("/" is part of a name), or none.</summary>
    IUIObject? Find(string name);

    /// <summary>Every UI object under the pointer that takes hits, front-most first.</summary>
    IReadOnlyList<IUIObject> GetTapObjects();

    /// <summary>Whether a current touch (the pressed pointer) is over a UI object that takes hits.</summary>
    bool IsAnyTouchOverUI();

    /// <summary>A copy of the object under the same parent, with its local placement.</summary>
    IUIObject Clone(IUIObject source);

    UIPointerState Pointer { get; }

    /// <summary>The pointer in world units, through the main camera.</summary>
    Vector3 PointerWorldPosition();

    /// <summary>The window's size in pixels.</summary>
    Vector2 ScreenSize { get; }

    /// <summary>The safe area in pixels, measured from the lower-left corner (the whole window on the desktop).</summary>
    (float x, float y, float width, float height) SafeArea { get; }
}

/// <summary>The window of a run without one: no UI objects, the pointer idle.</summary>
public sealed class HeadlessUIWindow : IUIWindow
{
    public IUIObject? Find(string name) => null;
    public IReadOnlyList<IUIObject> GetTapObjects() => Array.Empty<IUIObject>();
    public bool IsAnyTouchOverUI() => false;
    public IUIObject Clone(IUIObject source) => throw new InvalidOperationException("no UI layer to clone " + source.name + " in");
    public UIPointerState Pointer => default;
    public Vector3 PointerWorldPosition() => Vector3.Zero;
    public Vector2 ScreenSize => new(540, 960);
    public (float x, float y, float width, float height) SafeArea => (0, 0, 540, 960);
}
