using System.Numerics;
using Farhollow.Game.UI.Extensions;

namespace Farhollow.Game.UI;

using UI = global::UI;

/// <summary>
/// The UI functions every screen uses that look at the window: the main canvas and panel, the
/// safe area, cloning in place and tap tests. They read the installed <see cref="UIRoot"/>;
/// without one there is nothing on screen (no canvas, no hits).
/// </summary>
/// <remarks>Main thread only. Screens that hold their <see cref="ScreenContext"/> may ask its root directly.</remarks>
public static class UIFunctions
{
    private static UIRoot? Root => UIRoot.Current;

    /// <summary>The node named "MainPanel".</summary>
    public static UINode? BaseUIObject() => Root?.FindNode("MainPanel");

    /// <summary>The node named "MainCanvas", else the main panel: where dialogs and overlays go.</summary>
    public static UINode? MainCanvasObject() => Root?.FindNode("MainCanvas") ?? BaseUIObject();

    /// <summary>Gives the target the size and anchors of the "SafeArea" node; with a margin, 20 on every side.</summary>
    public static void SetSafeAreaSize(UINode target, bool insertMargin)
    {
        var safeArea = Root?.FindNode("SafeArea");
        if (safeArea == null)
        {
            Util.ErrorLog("SafeArea not found for " + target.name);
            return;
        }
        target.sizeDelta = safeArea.sizeDelta;
        target.anchorMax = safeArea.anchorMax;
        target.anchorMin = safeArea.anchorMin;
        if (insertMargin) UI.SetStretchedRectOffset(target, 20, 20, 20, 20);
    }

    /// <summary>A copy of the node under the same parent, with the source's local position and scale.</summary>
    public static UINode Clone(UINode source) => ObjectExtentions.Clone(source);

    /// <summary>True when no current touch is over the UI; the map camera takes a gesture only then.</summary>
    public static bool IsCameraControll() => Root is not { } root || !root.IsAnyTouchOverUI();

    /// <summary>Every node under the pointer, front-most first.</summary>
    public static IReadOnlyList<UINode> GetTapObjects() => Root?.GetTapObjects() ?? Array.Empty<UINode>();

    /// <summary>Something of the UI is under the pointer and the front-most of it is the node.</summary>
    public static bool IsTapFrontObject(UINode? target) => Root?.IsTapFrontObject(target) ?? false;

    /// <summary>The node is among the nodes under the pointer.</summary>
    public static bool IsTapObject(UINode? target) => Root?.IsTapObject(target) ?? false;

    /// <summary>The pointer this frame; idle without a window.</summary>
    public static UIPointerState Pointer => Root?.Pointer ?? default;

    /// <summary>The pointer in world units, through the main camera.</summary>
    public static Vector3 PointerWorldPosition() => Root?.PointerWorldPosition() ?? Vector3.Zero;

    /// <summary>Tells a tap from a drag, like <see cref="TapControl"/>, and quiets the tap feedback after a drag.</summary>
    public sealed class Mouse
    {
        private readonly TapControl control = new();

        public bool isTapOK { get => control.isTapOK; set => control.isTapOK = value; }
        public Vector3 mouseStartPos { get => control.mouseStartPos; set => control.mouseStartPos = value; }

        public bool IsTap()
        {
            var releasing = Pointer.up;
            var tap = control.IsTap();
            if (releasing && !tap) UI.NotUseTapEffect?.Invoke();
            return tap;
        }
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
        var pointer = UIFunctions.Pointer;
        if (pointer.down)
        {
            isTapOK = true;
            mouseStartPos = UIFunctions.PointerWorldPosition();
            // A press and release inside one frame is still a tap.
            if (!pointer.up) return false;
        }
        else if (pointer.held && !pointer.up)
        {
            if (isTapOK && Vector3.Distance(UIFunctions.PointerWorldPosition(), mouseStartPos) > TapDistance) isTapOK = false;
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
