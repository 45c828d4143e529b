using System.Numerics;
using Raylib_cs;

/// <summary>
/// The input of one frame, read once before anything updates: the pointer (the mouse standing in
/// for the first touch), what it did this frame, the wheel (standing in for a pinch) and the keys.
/// A press and a release inside one frame are both kept.
/// </summary>
public sealed record InputSnapshot(
    long frame,
    Vector2 pointer,
    bool pressed,
    bool released,
    bool held,
    float wheel,
    IReadOnlyList<KeyboardKey> keysPressed)
{
    /// <summary>The pointer position in window pixels, y downwards from the top edge, as the window reports it.</summary>
    public Vector2 pointer { get; init; } = pointer;

    /// <summary>Characters typed this frame, already composed (no input method).</summary>
    public string typed { get; init; } = "";

    public static InputSnapshot Idle(long frame, Vector2 pointer) => new(frame, pointer, false, false, false, 0, Array.Empty<KeyboardKey>());

    public bool IsKeyPressed(KeyboardKey key)
    {
        foreach (var k in keysPressed) if (k == key) return true;
        return false;
    }

    /// <summary>Whether a shift key is held.</summary>
    public bool shift { get; init; }

    /// <summary>Whether a control (or command) key is held.</summary>
    public bool control { get; init; }
}

/// <summary>Where a frame's input comes from.</summary>
public interface IInputSource
{
    InputSnapshot Read(long frame);
}

/// <summary>The window's mouse, wheel and keyboard. The only place the UI layer asks raylib for input.</summary>
public sealed class RaylibInputSource : IInputSource
{
    private static readonly KeyboardKey[] RepeatingKeys =
        { KeyboardKey.Backspace, KeyboardKey.Delete, KeyboardKey.Left, KeyboardKey.Right };

    public InputSnapshot Read(long frame)
    {
        var keys = new List<KeyboardKey>();
        for (var k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed()) keys.Add((KeyboardKey)k);
        var typed = new System.Text.StringBuilder();
        for (var c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
            if (c > 0 && c <= 0x10FFFF && !(c >= 0xD800 && c <= 0xDFFF)) typed.Append(char.ConvertFromUtf32(c));
        // Both may be true in one frame when a synthetic click presses and releases between two polls.
        var pressed = Raylib.IsMouseButtonPressed(MouseButton.Left);
        var released = Raylib.IsMouseButtonReleased(MouseButton.Left);
        var held = Raylib.IsMouseButtonDown(MouseButton.Left);
        // Held editing keys repeat; the key queue reports only the first press.
        foreach (var k in RepeatingKeys)
            if (Raylib.IsKeyPressedRepeat(k)) keys.Add(k);
        var position = new Vector2(Raylib.GetMouseX(), Raylib.GetMouseY());
        return new InputSnapshot(frame, position, pressed, released, held, Raylib.GetMouseWheelMove(), keys)
        {
            typed = typed.ToString(),
            shift = Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift),
            control = Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib.IsKeyDown(KeyboardKey.RightControl)
                || Raylib.IsKeyDown(KeyboardKey.LeftSuper) || Raylib.IsKeyDown(KeyboardKey.RightSuper),
        };
    }
}

/// <summary>A click to play into the input at a frame: press and release both on that frame, at a window pixel.</summary>
public readonly record struct ScriptedClick(long frame, Vector2 position);

/// <summary>
/// Plays scripted clicks into the snapshot that the real source fills, for whole-game tests: on a
/// click's frame the pointer is moved there and pressed and released.
/// </summary>
public sealed class ScriptedInputSource : IInputSource
{
    private readonly IInputSource inner;
    private readonly List<ScriptedClick> clicks;
    private Vector2? lastScripted;

    public ScriptedInputSource(IInputSource inner, IEnumerable<ScriptedClick> clicks)
    {
        this.inner = inner;
        this.clicks = clicks.OrderBy(c => c.frame).ToList();
    }

    public InputSnapshot Read(long frame)
    {
        var snapshot = inner.Read(frame);
        if (lastScripted is { } last) snapshot = snapshot with { pointer = last };
        foreach (var click in clicks)
        {
            if (click.frame != frame) continue;
            lastScripted = click.position;
            snapshot = snapshot with { pointer = click.position, pressed = true, released = true, held = false };
        }
        return snapshot;
    }

    /// <summary>Reads "FRAME:X:Y" (window pixels from the top-left corner).</summary>
    public static ScriptedClick ParseClick(string text)
    {
        var parts = text.Split(':');
        if (parts.Length == 3
            && long.TryParse(parts[0], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var frame)
            && float.TryParse(parts[1], System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var x)
            && float.TryParse(parts[2], System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var y))
            return new ScriptedClick(frame, new Vector2(x, y));
        throw new ArgumentException("--click takes FRAME:X:Y, not " + text);
    }
}
