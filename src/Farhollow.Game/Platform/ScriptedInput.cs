using System.Globalization;
using System.Numerics;
using Farhollow.Game.UI;
using Raylib_cs;

namespace Farhollow.Game.Platform;

/// <summary>One scripted input event of a whole-game run, at a frame (window pixels from the top-left).</summary>
public abstract record ScriptedInput(long frame)
{
    /// <summary>Press and release both on the frame, at a point.</summary>
    public sealed record Click(long frame, Vector2 position) : ScriptedInput(frame);

    /// <summary>Press at the start, move evenly for the given frames (held), release at the end point.</summary>
    public sealed record Drag(long frame, Vector2 from, Vector2 to, int frames) : ScriptedInput(frame);

    /// <summary>
    /// Two fingers side by side about a centre, apart by the first distance when they come down,
    /// moving evenly to the second over the given frames, lifted after it; the mouse stays put.
    /// </summary>
    public sealed record Pinch(long frame, Vector2 centre, float fromDistance, float toDistance, int frames) : ScriptedInput(frame);

    /// <summary>The wheel turned by an amount (positive: away from the player), optionally at a point.</summary>
    public sealed record Wheel(long frame, float amount, Vector2? position) : ScriptedInput(frame);

    /// <summary>A key pressed on the frame.</summary>
    public sealed record Key(long frame, KeyboardKey key) : ScriptedInput(frame);

    /// <summary>Text typed on the frame.</summary>
    public sealed record Type(long frame, string text) : ScriptedInput(frame);

    /// <summary>
    /// From the frame on, the window counts as focused (or not) whatever the window system says:
    /// Xvfb has no window manager to take the focus away.
    /// </summary>
    public sealed record Focus(long frame, bool active) : ScriptedInput(frame);

    /// <summary>
    /// The script holds at the frame until a node of the name is on screen (at most the given real
    /// frames): later steps, screenshots and the frame bound move on by the frames it waited.
    /// </summary>
    public sealed record Wait(long frame, string node, int maxFrames) : ScriptedInput(frame);

    /// <summary>The last frame the event touches.</summary>
    public long LastFrame => this switch
    {
        Drag d => d.frame + Math.Max(1, d.frames),
        Pinch p => p.frame + Math.Max(1, p.frames),
        _ => frame,
    };

    private static readonly CultureInfo Invariant = CultureInfo.InvariantCulture;

    private static long Frame(string option, string text, string value) =>
        long.TryParse(text, NumberStyles.None, Invariant, out var f) ? f : throw Bad(option, value);

    private static float Number(string option, string text, string value) =>
        float.TryParse(text, NumberStyles.Float, Invariant, out var v) && float.IsFinite(v) ? v : throw Bad(option, value);

    private static ArgumentException Bad(string option, string value) => new(option + " takes " + Forms[option] + ", not " + value);

    /// <summary>The value form of each scripting option, for messages and the help.</summary>
    public static readonly Dictionary<string, string> Forms = new()
    {
        ["--click"] = "FRAME:X:Y",
        ["--drag"] = "FRAME:X1:Y1:X2:Y2[:FRAMES]",
        ["--pinch"] = "FRAME:X:Y:D1:D2[:FRAMES]",
        ["--wheel"] = "FRAME:AMOUNT[:X:Y]",
        ["--key"] = "FRAME:KEY",
        ["--type"] = "FRAME:TEXT",
        ["--focus"] = "FRAME:on|off",
        ["--wait"] = "FRAME:NODE[:MAXFRAMES]",
    };

    /// <summary>Reads the value of one scripting option; a malformed value throws <see cref="ArgumentException"/>.</summary>
    public static ScriptedInput Parse(string option, string value)
    {
        var parts = value.Split(':');
        switch (option)
        {
            case "--click" when parts.Length == 3:
                return new Click(Frame(option, parts[0], value), new Vector2(Number(option, parts[1], value), Number(option, parts[2], value)));
            case "--drag" or "--pinch" when parts.Length is 5 or 6:
                var frames = 10;
                if (parts.Length == 6 && (!int.TryParse(parts[5], NumberStyles.None, Invariant, out frames) || frames < 1 || frames > 10000))
                    throw Bad(option, value);
                if (option == "--pinch")
                {
                    var from = Number(option, parts[3], value);
                    var to = Number(option, parts[4], value);
                    if (from < 0 || to < 0) throw Bad(option, value);
                    return new Pinch(Frame(option, parts[0], value), new Vector2(Number(option, parts[1], value), Number(option, parts[2], value)), from, to, frames);
                }
                return new Drag(Frame(option, parts[0], value),
                    new Vector2(Number(option, parts[1], value), Number(option, parts[2], value)),
                    new Vector2(Number(option, parts[3], value), Number(option, parts[4], value)), frames);
            case "--wheel" when parts.Length is 2 or 4:
                Vector2? at = parts.Length == 4 ? new Vector2(Number(option, parts[2], value), Number(option, parts[3], value)) : null;
                return new Wheel(Frame(option, parts[0], value), Number(option, parts[1], value), at);
            case "--key" when parts.Length == 2:
                if (!Enum.TryParse<KeyboardKey>(parts[1], true, out var key) || key == KeyboardKey.Null || !Enum.IsDefined(key) || int.TryParse(parts[1], out _))
                    throw new ArgumentException("--key does not know the key " + parts[1] + " (names such as Enter, Backspace, Left, A)");
                return new Key(Frame(option, parts[0], value), key);
            case "--type" when parts.Length >= 2:
                var colon = value.IndexOf(':');
                var text = value[(colon + 1)..];
                if (text.Length == 0) throw Bad(option, value);
                return new Type(Frame(option, parts[0], value), text);
            case "--focus" when parts.Length == 2 && parts[1] is "on" or "off":
                return new Focus(Frame(option, parts[0], value), parts[1] == "on");
            case "--wait" when parts.Length >= 2:
            {
                // A node name may hold a slash but no colon; the last part is the bound when it is a number.
                var max = 3000;
                var nameParts = parts[1..];
                if (nameParts.Length > 1)
                {
                    if (!int.TryParse(nameParts[^1], NumberStyles.None, Invariant, out max) || max < 1 || max > 100_000) throw Bad(option, value);
                    nameParts = nameParts[..^1];
                }
                var name = string.Join(':', nameParts);
                if (name.Length == 0 || nameParts.Length > 1) throw Bad(option, value);
                return new Wait(Frame(option, parts[0], value), name, max);
            }
            default:
                throw Bad(option, value);
        }
    }
}

/// <summary>
/// The script's own frame count. Without waits it is the frame count; a wait holds it on its
/// frame until its node is on screen, so the steps after it keep their distance from that moment
/// however long the loads before it took. A wait that runs out fails the run.
/// </summary>
public sealed class ScriptTimeline
{
    private readonly List<ScriptedInput.Wait> waits;
    private int held;

    public ScriptTimeline(IEnumerable<ScriptedInput> script)
    {
        waits = script.OfType<ScriptedInput.Wait>().OrderBy(w => w.frame).ToList();
    }

    /// <summary>The script frame of the frame that runs now.</summary>
    public long Frame { get; private set; }

    /// <summary>Whether this frame's script frame is new (not a held repeat): its steps play only then.</summary>
    public bool Fresh { get; private set; } = true;

    /// <summary>Set when a wait ran out: what was awaited, for the error line.</summary>
    public string? Failure { get; private set; }

    /// <summary>Told each time a wait ends: the node, the real frame it came on screen, the frames waited.</summary>
    public event Action<string, long, int>? Waited;

    /// <summary>After each frame: holds while the wait on this frame sees no node of its name, else moves on.</summary>
    public void Advance(long realFrame, Func<string, bool> onScreen)
    {
        var wait = waits.FirstOrDefault(w => w.frame == Frame);
        if (wait != null)
        {
            if (!onScreen(wait.node))
            {
                held++;
                Fresh = false;
                if (held >= wait.maxFrames) Failure = wait.node + " was not on screen within " + wait.maxFrames + " frames (script frame " + Frame + ")";
                return;
            }
            Waited?.Invoke(wait.node, realFrame, held);
            waits.Remove(wait);
            held = 0;
            // Another wait on the same frame is looked at on the next frame.
            if (waits.Any(w => w.frame == Frame))
            {
                Fresh = false;
                return;
            }
        }
        Frame++;
        Fresh = true;
    }
}

/// <summary>The window's focus as the script sets it (<c>--focus</c>); none until a step sets it.</summary>
public static class ScriptedFocus
{
    public static bool? Active { get; set; }
}

/// <summary>
/// Plays scripted input into the snapshot the real source fills, for whole-game tests and the
/// bench walk: clicks, drags, wheel turns, keys and typed text, each on its frame. Once the script
/// has placed the pointer it stays there, whatever the real mouse does.
/// </summary>
public sealed class ScriptedInputSource : IInputSource
{
    private readonly IInputSource inner;
    private readonly List<ScriptedInput> script;
    private readonly ScriptTimeline? timeline;
    private Vector2? lastScripted;

    /// <param name="timeline">The script's frames; without one the steps play on the frame numbers read.</param>
    public ScriptedInputSource(IInputSource inner, IEnumerable<ScriptedInput> script, ScriptTimeline? timeline = null)
    {
        this.inner = inner;
        this.script = script.OrderBy(c => c.frame).ToList();
        this.timeline = timeline;
    }

    public InputSnapshot Read(long realFrame)
    {
        var snapshot = inner.Read(realFrame);
        if (lastScripted is { } last) snapshot = snapshot with { pointer = last };
        // While the script holds, its steps wait with it.
        if (timeline is { Fresh: false }) return snapshot;
        var frame = timeline?.Frame ?? realFrame;
        foreach (var e in script)
        {
            if (e.frame > frame) break;
            if (e.LastFrame < frame) continue;
            switch (e)
            {
                case ScriptedInput.Click c when c.frame == frame:
                    lastScripted = c.position;
                    snapshot = snapshot with { pointer = c.position, pressed = true, released = true, held = false };
                    break;
                case ScriptedInput.Drag d:
                    var steps = Math.Max(1, d.frames);
                    var t = (frame - d.frame) / (float)steps;
                    var at = Vector2.Lerp(d.from, d.to, Math.Clamp(t, 0f, 1f));
                    lastScripted = at;
                    snapshot = snapshot with
                    {
                        pointer = at,
                        pressed = frame == d.frame,
                        released = frame == d.frame + steps,
                        held = frame < d.frame + steps,
                    };
                    break;
                case ScriptedInput.Pinch pinch when frame < pinch.frame + Math.Max(1, pinch.frames):
                    snapshot = snapshot with { touches = PinchTouches(pinch, frame) };
                    break;
                case ScriptedInput.Wheel w when w.frame == frame:
                    if (w.position is { } p) lastScripted = p;
                    snapshot = snapshot with { pointer = w.position ?? snapshot.pointer, wheel = snapshot.wheel + w.amount };
                    break;
                case ScriptedInput.Key k when k.frame == frame:
                    snapshot = snapshot with { keysPressed = snapshot.keysPressed.Append(k.key).ToArray() };
                    break;
                case ScriptedInput.Type y when y.frame == frame:
                    snapshot = snapshot with { typed = snapshot.typed + y.text };
                    break;
                case ScriptedInput.Focus f when f.frame == frame:
                    ScriptedFocus.Active = f.active;
                    break;
            }
        }
        return snapshot;
    }

    /// <summary>The two fingers of a scripted pinch on a frame of it: down on its first frame, moving after.</summary>
    public static IReadOnlyList<TouchPoint> PinchTouches(ScriptedInput.Pinch p, long frame)
    {
        var steps = Math.Max(1, p.frames);
        var t = steps == 1 ? 1 : Math.Clamp((frame - p.frame) / (float)(steps - 1), 0f, 1f);
        var half = (p.fromDistance + (p.toDistance - p.fromDistance) * t) / 2;
        var began = frame == p.frame;
        return new[]
        {
            new TouchPoint(0, p.centre - new Vector2(half, 0), began, !began),
            new TouchPoint(1, p.centre + new Vector2(half, 0), began, !began),
        };
    }
}
