using System.Numerics;
using Raylib_cs;

namespace Farhollow.Game.UI;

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

    /// <summary>The fingers on the window this frame, in finger order (none with a mouse).</summary>
    public IReadOnlyList<TouchPoint> touches { get; init; } = Array.Empty<TouchPoint>();

    /// <summary>Whether a shift key is held.</summary>
    public bool shift { get; init; }

    /// <summary>Whether a control (or command) key is held.</summary>
    public bool control { get; init; }
}

/// <summary>One finger on the window: its id, where it is (window pixels, y downwards), whether it came down or moved this frame.</summary>
public readonly record struct TouchPoint(int id, Vector2 position, bool began, bool moved);

/// <summary>Where a frame's input comes from.</summary>
public interface IInputSource
{
    InputSnapshot Read(long frame);
}

/// <summary>The window's mouse, wheel and keyboard. The only place the UI layer asks raylib for input.</summary>
public sealed class RaylibInputSource : IInputSource
{
    private Dictionary<int, Vector2> lastTouches = new();

    /// <summary>The touch screen's fingers; a desktop without one has none.</summary>
    private IReadOnlyList<TouchPoint> ReadTouches()
    {
        var count = Raylib.GetTouchPointCount();
        if (count == 0 && lastTouches.Count == 0) return Array.Empty<TouchPoint>();
        var list = new List<TouchPoint>(count);
        var now = new Dictionary<int, Vector2>();
        for (var i = 0; i < count; i++)
        {
            var id = Raylib.GetTouchPointId(i);
            var at = Raylib.GetTouchPosition(i);
            var began = !lastTouches.TryGetValue(id, out var before);
            list.Add(new TouchPoint(id, at, began, !began && before != at));
            now[id] = at;
        }
        lastTouches = now;
        return list;
    }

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
            touches = ReadTouches(),
            typed = typed.ToString(),
            shift = Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift),
            control = Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib.IsKeyDown(KeyboardKey.RightControl)
                || Raylib.IsKeyDown(KeyboardKey.LeftSuper) || Raylib.IsKeyDown(KeyboardKey.RightSuper),
        };
    }
}
