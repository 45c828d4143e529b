using System.Globalization;
using System.Text.Json;

/// <summary>
/// The scripting options of one whole-game run, built step by step. Each step is placed some
/// frames after the one before (<see cref="Now"/>); a wait holds the script until its node is on
/// screen, so the steps after it keep their distance from that moment however slow the loads.
/// Steps may also be placed on a frame outright (counted from <see cref="From"/>).
/// </summary>
public sealed class GameScript
{
    private readonly List<string> args = new();
    private readonly string shots;

    /// <param name="shots">The folder the screenshots are written to.</param>
    public GameScript(string shots) => this.shots = shots;

    /// <summary>Added to every frame given outright, so a part of a walk counts from its own start.</summary>
    public int From { get; set; }

    /// <summary>The script frame of the last step placed.</summary>
    public int Now { get; private set; }

    private GameScript At(int frame, string option, string value)
    {
        Now = Math.Max(Now, frame);
        args.Add(option);
        args.Add(frame.ToString(CultureInfo.InvariantCulture) + ":" + value);
        return this;
    }

    // ---- Steps on a frame of their own ----

    public GameScript Click(int frame, int x, int y) => At(From + frame, "--click", x + ":" + y);

    public GameScript Wait(int frame, string node, int maxFrames = 3000) => At(From + frame, "--wait", node + ":" + maxFrames);

    public GameScript ShotAt(int frame, string name) => At(From + frame, "--screenshot-at", Shot(name));

    // ---- Steps after the last one ----

    /// <summary>Nothing for so many frames.</summary>
    public GameScript Pause(int frames)
    {
        Now += frames;
        return this;
    }

    /// <summary>Holds until a node (a scene once entered, a dialog once open and until it closes) of the name is on screen.</summary>
    public GameScript Wait(string node, int maxFrames = 3000) => At(Now + 1, "--wait", node + ":" + maxFrames);

    /// <summary>A press and release at a window pixel (from the top-left), some frames after the last step.</summary>
    public GameScript Tap(int x, int y, int after = 30) => At(Now + after, "--click", x + ":" + y);

    /// <summary>A press, a move over ten frames, a release.</summary>
    public GameScript Drag(int x1, int y1, int x2, int y2)
    {
        At(Now + 10, "--drag", x1 + ":" + y1 + ":" + x2 + ":" + y2 + ":10");
        return Pause(10);
    }

    public GameScript Wheel(int amount, int x = 270, int y = 500) => At(Now + 10, "--wheel", amount + ":" + x + ":" + y);

    public GameScript Type(string text) => At(Now + 10, "--type", text);

    /// <summary>From the next frame on the window counts as focused or not.</summary>
    public GameScript Focus(bool active) => At(Now + 1, "--focus", active ? "on" : "off");

    /// <summary>A screenshot some frames after the last step; its file is <see cref="Shot"/> of the name.</summary>
    public GameScript ShotAt(string name, int after = 0) => At(Now + after, "--screenshot-at", Shot(name));

    /// <summary>From the title: once the saved game has loaded, the start tap, and the map.</summary>
    public GameScript FromTitle() => Wait("TapImage").Tap(270, 480, 9).Wait("AdventureScene");

    /// <summary>
    /// A talk (its asset under Assets/Model/Helps, as "1/Opening" or "Story/FoundRecipe") tapped
    /// through once open. A line takes a tap once it has been up half a second and the tap area
    /// one tap a second; a portrait sliding in or out first takes half a second more. The script
    /// then waits for the talk's closing moves, so a wait for the next talk never sees this one.
    /// </summary>
    public GameScript Talk(string talk)
    {
        Wait("TalkDialog");
        var moves = 0;
        foreach (var flow in TalkFlows(talk))
        {
            if (flow == "Talk")
            {
                Tap(270, 800, 36 + 17 * moves);
                moves = 0;
            }
            else if (flow.StartsWith("Show", StringComparison.Ordinal) || flow.StartsWith("Remove", StringComparison.Ordinal)) moves++;
        }
        return Pause(20 + 15 * moves);
    }

    /// <summary>The step kinds of a talk asset, in order.</summary>
    public static List<string> TalkFlows(string talk)
    {
        var file = Path.Combine(ContentPaths.Root, "Assets", "Model", "Helps", talk + ".asset");
        using var json = JsonDocument.Parse(File.ReadAllText(file));
        return json.RootElement.GetProperty("flows").EnumerateArray().Select(f => f.GetProperty("kind").GetString() ?? "").ToList();
    }

    /// <summary>The file of a screenshot by name.</summary>
    public string Shot(string name) => Path.Combine(shots, name + ".png");

    /// <summary>The options, ending with the frame bound: a little after the last step.</summary>
    public string[] Args(int tail = 30) => args.Concat(new[] { "--frames", (Now + tail).ToString(CultureInfo.InvariantCulture) }).ToArray();
}
