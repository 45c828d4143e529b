using System.Numerics;

namespace Farhollow.Game.UI.Widgets;

/// <summary>
/// A horizontal slider on its node (the track): a press puts the value under the pointer and
/// the value follows while the pointer is held. Shows itself with the children "Fill" (from the
/// left edge to the value) and "Handle", made when the component is put on its node.
/// </summary>
/// <remarks>Main thread only. A non-interactable slider only shows its value (an on/off display).</remarks>
public sealed class Slider : UIComponent, IPointerHandler, IKeepsPointerDrag
{
    private float current;
    private float min;
    private float max = 1;
    private bool whole;
    private bool dragging;
    private UINode fill = null!;
    private UINode handle = null!;

    public bool interactable = true;
    /// <summary>Width of the handle, in units.</summary>
    public float handleWidth = 28;
    /// <summary>How far the fill keeps from the track's top, bottom and left edges.</summary>
    public float fillInset = 4;

    /// <summary>Runs after the value changed through the player or <see cref="value"/>, with the new value.</summary>
    public event Action<float>? onValueChanged;

    public override void Awake()
    {
        var theme = Theme.Current;
        fill = new UINode("Fill", node);
        fill.AddComponent(new Image { color = theme.Colors.Accent, raycast = false });
        handle = new UINode("Handle", node);
        handle.AddComponent(new Image { color = theme.Colors.Text, raycast = false });
        Arrange();
    }

    /// <summary>The track takes presses over its whole rectangle.</summary>
    public override bool raycastTarget => true;

    public UINode Fill => fill;
    public UINode Handle => handle;

    public float minValue
    {
        get => min;
        set
        {
            min = value;
            SetValueWithoutNotify(current);
        }
    }

    public float maxValue
    {
        get => max;
        set
        {
            max = value;
            SetValueWithoutNotify(current);
        }
    }

    /// <summary>Values snap to whole numbers.</summary>
    public bool wholeNumbers
    {
        get => whole;
        set
        {
            whole = value;
            SetValueWithoutNotify(current);
        }
    }

    public float value
    {
        get => current;
        set => Set(value, true);
    }

    /// <summary>The value as a fraction of the range, 0 at the left.</summary>
    public float normalizedValue
    {
        get => SliderMath.Normalize(current, min, max);
        set => value = min + (max - min) * Math.Clamp(value, 0, 1);
    }

    public bool IsDragging => dragging;

    public void SetValueWithoutNotify(float v) => Set(v, false);

    private void Set(float v, bool notify)
    {
        var next = SliderMath.Clamp(v, min, max, whole);
        var changed = next != current;
        current = next;
        Arrange();
        if (changed && notify) onValueChanged?.Invoke(current);
    }

    public void OnPointerDown(UIRoot root)
    {
        if (!interactable) return;
        dragging = true;
        FollowPointer(root);
    }

    public void OnPointerUp(UIRoot root) => dragging = false;

    public void OnPointerClick(UIRoot root) { }

    // A drag that starts on the slider stays the slider's: a list around it does not scroll.
    public void OnBeginDrag(UIRoot root) { }
    public void OnDrag(UIRoot root, Vector2 delta)
    {
        if (dragging) FollowPointer(root);
    }
    public void OnEndDrag(UIRoot root) => dragging = false;

    public override void Update()
    {
        var root = node.Root;
        if (root == null || !dragging) return;
        if (!interactable || !root.Input.held) dragging = false;
        else FollowPointer(root);
    }

    private void FollowPointer(UIRoot root)
    {
        var local = node.WorldTransform.ApplyInverse(root.PointerPosition);
        var rect = node.LocalRect;
        Set(SliderMath.ValueAt(local.X, rect.x + handleWidth / 2, rect.width - handleWidth, min, max, whole), true);
    }

    private void Arrange()
    {
        if (fill == null) return;
        var n = SliderMath.Normalize(current, min, max);
        // The fill keeps inside the track's frame edge.
        fill.anchorMin = Vector2.Zero;
        fill.anchorMax = new Vector2(n, 1);
        fill.offsetMin = new Vector2(fillInset, fillInset);
        fill.offsetMax = new Vector2(handleWidth * (0.5f - n), -fillInset);
        handle.anchorMin = new Vector2(n, 0);
        handle.anchorMax = new Vector2(n, 1);
        // The handle travels inside the track: its centre runs from half its width to the far end less half.
        var centre = handleWidth * (0.5f - n);
        handle.offsetMin = new Vector2(centre - handleWidth / 2, 0);
        handle.offsetMax = new Vector2(centre + handleWidth / 2, 0);
    }
}

/// <summary>The arithmetic of a slider's value.</summary>
public static class SliderMath
{
    /// <summary>The value kept inside the range (either order of the ends), snapped when whole numbers are asked for.</summary>
    public static float Clamp(float value, float min, float max, bool wholeNumbers)
    {
        var lo = Math.Min(min, max);
        var hi = Math.Max(min, max);
        if (float.IsNaN(value)) value = lo;
        if (wholeNumbers) value = MathF.Round(value);
        return Math.Clamp(value, wholeNumbers ? MathF.Ceiling(lo) : lo, wholeNumbers ? MathF.Floor(hi) : hi);
    }

    /// <summary>The value's fraction of the range; 0 for an empty range.</summary>
    public static float Normalize(float value, float min, float max) =>
        max == min ? 0 : Math.Clamp((value - min) / (max - min), 0, 1);

    /// <summary>The value at a point of a track whose usable part starts at start and is length long.</summary>
    public static float ValueAt(float x, float start, float length, float min, float max, bool wholeNumbers)
    {
        var t = length <= 0 ? 0 : Math.Clamp((x - start) / length, 0, 1);
        return Clamp(min + (max - min) * t, min, max, wholeNumbers);
    }
}
