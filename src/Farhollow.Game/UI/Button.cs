using Raylib_cs;

namespace Farhollow.Game.UI;

/// <summary>Pointer events a component takes when its node (or a node below it without a handler) is hit.</summary>
public interface IPointerHandler
{
    void OnPointerDown(UIRoot root);
    void OnPointerUp(UIRoot root);
    /// <summary>The release was over the node that took the press.</summary>
    void OnPointerClick(UIRoot root);
}

/// <summary>The wheel (standing in for a pinch) over the node.</summary>
public interface IWheelHandler
{
    void OnWheel(float amount);
}

/// <summary>
/// A button: Normal, Hover or Pressed by the pointer; fires on a release over the same button that
/// took the press. Shows its state by tinting its node's graphic.
/// </summary>
public sealed class Button : UIComponent, IPointerHandler
{
    public enum State { Normal, Hover, Pressed, Disabled }

    private readonly List<Action> listeners = new();

    public bool interactable = true;
    public Color normalTint = Color.White;
    public Color hoverTint = new(240, 240, 240, 255);
    public Color pressedTint = new(200, 200, 200, 255);
    public Color disabledTint = new(200, 200, 200, 128);

    public State state { get; private set; } = State.Normal;
    internal bool pressed;

    /// <summary>The frame clock's zero, as a moment (the guard compares moments).</summary>
    public static readonly DateTime FrameClockEpoch = new(2000, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// The clock of the repeated-tap guard: the frame clock of the installed UI root, so a window
    /// of 1000 ms is 30 frames at 30 per second whatever the wall clock does; tests replace it.
    /// </summary>
    public static Func<DateTime> Now = () => FrameClockEpoch.AddSeconds(UIRoot.Current?.Time ?? 0);

    /// <summary>Runs the action on every tap.</summary>
    public void AddListener(Action action) => listeners.Add(action);

    public void RemoveAllListeners() => listeners.Clear();

    /// <summary>
    /// Runs the action on a tap unless this wiring accepted another within the window (the one
    /// tap guard of the game); the select sound plays first unless muted. The wiring ends when
    /// the owner node is destroyed.
    /// </summary>
    public void OnClickGuarded(UINode owner, double milliseconds, Action action, bool mute = false)
    {
        var window = new TapWindow(milliseconds, () => Now());
        Action wired = () =>
        {
            if (!window.TryAccept()) return;
            if (!mute) UISounds.Hook.PlaySEToSelect();
            action();
        };
        listeners.Add(wired);
        owner.OnDestroyed(() => listeners.Remove(wired));
    }

    /// <summary>Fires the button as a tap would.</summary>
    public void Click()
    {
        if (!interactable || !node.activeInHierarchy) return;
        foreach (var l in listeners.ToArray())
        {
            try { l(); }
            catch (Exception e) { Util.ErrorLog("Button " + node.name + " failed\n" + e); }
        }
    }

    public void OnPointerDown(UIRoot root)
    {
        if (interactable) pressed = true;
    }

    public void OnPointerUp(UIRoot root) => pressed = false;

    public void OnPointerClick(UIRoot root) => Click();

    /// <summary>A copy with the same look and state; taps are wired again on the copy.</summary>
    public override UIComponent? CloneComponent() => new Button
    {
        interactable = interactable, normalTint = normalTint, hoverTint = hoverTint, pressedTint = pressedTint,
        disabledTint = disabledTint, enabled = enabled,
    };

    public override void Update()
    {
        var root = node.Root;
        var over = root != null && root.HoveredHandler == this;
        state = !interactable ? State.Disabled : pressed && over ? State.Pressed : over ? State.Hover : State.Normal;
        var graphic = node.GetComponent<Graphic>();
        if (graphic != null)
            graphic.tint = state switch
            {
                State.Pressed => pressedTint,
                State.Hover => hoverTint,
                State.Disabled => disabledTint,
                _ => normalTint,
            };
    }
}
