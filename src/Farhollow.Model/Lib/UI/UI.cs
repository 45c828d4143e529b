using System.Numerics;

/// <summary>
/// The UI functions every screen uses (the main canvas, safe-area fitting, cloning, tap tests)
/// and <see cref="Animation"/>, the step timer behind every tween of the game. The functions that
/// need the window go through <see cref="Window"/>, which the game installs at start-up.
/// </summary>
/// <remarks>Main thread only.</remarks>
public static class UI
{
    /// <summary>The window's UI layer; headless until the game installs its own.</summary>
    public static IUIWindow Window { get; set; } = new HeadlessUIWindow();

    /// <summary>The frame time every <see cref="Animation"/> steps by.</summary>
    public static IFrameClock FrameClock { get; set; } = new ManualFrameClock();

    /// <summary>Called on a release that was a drag rather than a tap, so the tap feedback stays quiet.</summary>
    public static Action? NotUseTapEffect { get; set; }

    /// <summary>
    /// A step timer: once a frame <see cref="IsNext"/> adds the frame time over the run's length
    /// to <see cref="timeStep"/>, and turns false on the step that brings it to 1 or past it.
    /// </summary>
    public sealed class Animation
    {
        public float animationTime;

        public Animation(float time)
        {
            animationTime = time;
            timeStep = 0;
        }

        /// <summary>Progress of the run: 0 at the start; may end above 1 (callers clamp to interpolate).</summary>
        public float timeStep { get; set; }

        public bool IsNext()
        {
            if (!(animationTime > 0)) return false;
            timeStep += FrameClock.deltaTime / animationTime;
            return timeStep < 1f;
        }

        public void ReSet(float time)
        {
            animationTime = time;
            timeStep = 0;
        }

        /// <summary>The progress clamped to 0..1, for interpolating between two values.</summary>
        public float Clamped => Math.Clamp(timeStep, 0f, 1f);
    }

    /// <summary>Tells a tap from a drag, like <see cref="TapControl"/>, and quiets the tap feedback after a drag.</summary>
    public sealed class Mouse
    {
        private readonly TapControl control = new();

        public bool isTapOK { get => control.isTapOK; set => control.isTapOK = value; }
        public Vector3 mouseStartPos { get => control.mouseStartPos; set => control.mouseStartPos = value; }

        public bool IsTap()
        {
            var releasing = Window.Pointer.up;
            var tap = control.IsTap();
            if (releasing && !tap) NotUseTapEffect?.Invoke();
            return tap;
        }
    }

    /// <summary>The scene object named "MainPanel".</summary>
    public static IUIObject? BaseUIObject() => Window.Find("MainPanel");

    /// <summary>The scene object named "MainCanvas", else the main panel: where dialogs and overlays go.</summary>
    public static IUIObject? MainCanvasObject() => Window.Find("MainCanvas") ?? BaseUIObject();

    /// <summary>Gives the target the size and anchors of the "SafeArea" object; with a margin, 20 on every side.</summary>
    public static void SetSafeAreaSize(IUIObject target, bool insertMargin)
    {
        var safeArea = Window.Find("SafeArea");
        if (safeArea == null)
        {
            Util.ErrorLog("SafeArea not found for " + target.name);
            return;
        }
        var rect = target.rect;
        rect.sizeDelta = safeArea.rect.sizeDelta;
        rect.anchorMax = safeArea.rect.anchorMax;
        rect.anchorMin = safeArea.rect.anchorMin;
        if (insertMargin) SetStretchedRectOffset(rect, 20, 20, 20, 20);
    }

    /// <summary>Offsets of a stretched rectangle; positive values move each edge inwards.</summary>
    public static void SetStretchedRectOffset(IUIRect rect, float left, float top, float right, float bottom)
    {
        rect.offsetMin = new Vector2(left, bottom);
        rect.offsetMax = new Vector2(-right, -top);
    }

    /// <summary>Makes the rectangle fill its parent.</summary>
    public static void SetParentSize(IUIRect rect)
    {
        rect.anchorMin = Vector2.Zero;
        rect.anchorMax = Vector2.One;
        rect.offsetMin = Vector2.Zero;
        rect.offsetMax = Vector2.Zero;
        rect.pivot = new Vector2(0.5f, 0.5f);
    }

    /// <summary>A copy of the object under the same parent, with the source's local position and scale.</summary>
    public static IUIObject Clone(IUIObject source) => Window.Clone(source);

    /// <summary>True when no current touch is over the UI; the map camera takes a gesture only then.</summary>
    public static bool IsCameraControll() => !Window.IsAnyTouchOverUI();

    /// <summary>Every UI object under the pointer, front-most first.</summary>
    public static IReadOnlyList<IUIObject> GetTapObjects() => Window.GetTapObjects();

    /// <summary>Something of the UI is under the pointer and the front-most of it is the object.</summary>
    public static bool IsTapFrontObject(IUIObject? target)
    {
        if (target == null) return false;
        var hits = GetTapObjects();
        return hits.Count > 0 && ReferenceEquals(hits[0], target);
    }

    /// <summary>The object is among the UI objects under the pointer.</summary>
    public static bool IsTapObject(IUIObject? target)
    {
        if (target == null) return false;
        foreach (var hit in GetTapObjects())
            if (ReferenceEquals(hit, target)) return true;
        return false;
    }
}

/// <summary>
/// Tells a tap from a drag: a press and a release with the pointer moved at most 0.2 world
/// units in between.
/// </summary>
/// <remarks>Its owner calls <see cref="IsTap"/> once a frame, on the main thread.</remarks>
public sealed class TapControl
{
    public const float TapDistance = 0.2f;

    public bool isTapOK;
    public Vector3 mouseStartPos = Vector3.Zero;

    public bool IsTap()
    {
        var pointer = UI.Window.Pointer;
        if (pointer.down)
        {
            isTapOK = true;
            mouseStartPos = UI.Window.PointerWorldPosition();
            // A press and release inside one frame is still a tap.
            if (!pointer.up) return false;
        }
        else if (pointer.held && !pointer.up)
        {
            if (isTapOK && Vector3.Distance(UI.Window.PointerWorldPosition(), mouseStartPos) > TapDistance) isTapOK = false;
        }
        if (pointer.up)
        {
            var tap = isTapOK;
            isTapOK = false;
            return tap;
        }
        return false;
    }
}
