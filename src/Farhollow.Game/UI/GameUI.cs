using Farhollow.Game.Platform;
using Farhollow.Game.Scenes.Common;
using Farhollow.Game.Scenes.Common.Dialogs;
using Raylib_cs;

namespace Farhollow.Game.UI;

/// <summary>Something the frame loop draws above whatever screen is shown, such as the UI layer.</summary>
/// <remarks>The idle picture is drawn while no scene manager is plugged in.</remarks>
public interface IFrameOverlay : IFrameParticipant { }

/// <summary>
/// Joins the UI layer to the window: reads raylib's input once a frame into the snapshot, steps
/// the tree, loads the glyphs new text needs and draws with raylib.
/// </summary>
/// <remarks>Main thread only. Add it to the host before the participants that read its input.</remarks>
public sealed class GameUI : IFrameOverlay
{
    private readonly IReadOnlyList<ScriptedInput> script;
    private IInputSource input = null!;
    private RaylibUIRenderer renderer = null!;
    private TextureCache textures = null!;

    public GameUI(IReadOnlyList<ScriptedInput>? script = null)
    {
        this.script = script ?? Array.Empty<ScriptedInput>();
    }

    public UIRoot Root { get; private set; } = null!;
    public FontManager Fonts { get; private set; } = null!;

    /// <summary>Runs once the layer is up, before the first frame.</summary>
    public event Action<GameUI>? Started;

    public void Start(GameHost host)
    {
        Fonts = FontManager.CreateDefault(ContentPaths.Root);
        textures = new TextureCache(ContentPaths.Root);
        renderer = new RaylibUIRenderer(Fonts, textures);
        Root = new UIRoot(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), Fonts) { Fonts = Fonts, UnloadUnusedAssets = textures.UnloadUnused, PrefetchPicture = textures.Prefetch };
        Root.Install();
        KitLayouts.Register();
        Root.Context.WireShell();
        IInputSource source = new RaylibInputSource();
        if (script.Count > 0) source = new ScriptedInputSource(source, script, host.Script);
        input = source;
        Started?.Invoke(this);
    }

    /// <summary>The input phase's snapshot: read once a frame from the window (and the script).</summary>
    public InputSnapshot ReadInput(long frame)
    {
        Root.ScreenRect = new UIRectF(0, 0, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        return input.Read(frame);
    }

    /// <summary>Loads the glyphs new texts need, before the draw.</summary>
    public void AfterFrame() => Fonts.Prepare();

    /// <summary>The frame's phases run through <see cref="GameFrame"/>; nothing of its own here.</summary>
    public void Update(float deltaSeconds) { }

    public void Draw()
    {
        Root.Draw(renderer);
        renderer.Finish();
    }

    public void Stop()
    {
        Root?.Context.UnwireShell();
        Root?.Uninstall();
        Fonts?.Dispose();
        textures?.Dispose();
    }
}

/// <summary>Command-line options of the UI layer, taken out before the game's own options are read.</summary>
public sealed class UIOptions
{
    /// <summary>Open the demonstration dialog (tests of the UI layer in the window).</summary>
    public bool Demo { get; private set; }

    /// <summary>Which demonstration: "" the dialog, "effects" an effect and a popup, "select:N" a choice list of N rows.</summary>
    public string DemoKind { get; private set; } = "";

    /// <summary>"settings", "chat" or "creature": the game runs and that window opens once it is loaded (until the map and party screens have their buttons).</summary>
    public string? DemoDialog { get; private set; }

    /// <summary>"replay-bench:N": the boss replay of a full party at the fastest speed with a log of N lines (the bench walk).</summary>
    public static bool IsReplayBench(string kind) =>
        kind.StartsWith("replay-bench:", StringComparison.Ordinal)
        && int.TryParse(kind["replay-bench:".Length..], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var lines) && lines <= 100_000;

    /// <summary>The windows <c>--ui-demo NAME</c> can open over a running game.</summary>
    public static readonly string[] DemoDialogs = { "settings", "chat", "replay", "creature" };

    /// <summary>Scripted input played into the window: clicks, drags, pinches, wheel turns, keys and typed text.</summary>
    public List<ScriptedInput> Script { get; } = new();

    public static readonly (string option, string help)[] Help =
    {
        ("--ui-demo [effects|select:N|settings|chat|creature|replay|replay-bench:N]", "open the demonstration dialog (or an effect with a popup, or a choice list of N rows) instead of the game; settings, chat or creature runs the game and opens that window (creature: the party leader's detail), replay the boss and trap replays of a seeded history, replay-bench:N a full party's boss replay at the fastest speed with a log of N lines"),
        ("--click FRAME:X:Y", "press and release at a window pixel on a frame (repeatable)"),
        ("--drag FRAME:X1:Y1:X2:Y2[:FRAMES]", "press, move over FRAMES frames (10), release (repeatable)"),
        ("--pinch FRAME:X:Y:D1:D2[:FRAMES]", "two fingers about a point, D1 pixels apart, moving to D2 apart over FRAMES frames (10), then lifted (repeatable)"),
        ("--wheel FRAME:AMOUNT[:X:Y]", "turn the wheel on a frame, optionally at a point (repeatable)"),
        ("--key FRAME:KEY", "press a key on a frame, by name: Enter, Backspace, Left, A ... (repeatable)"),
        ("--type FRAME:TEXT", "type text on a frame (repeatable)"),
        ("--focus FRAME:on|off", "from a frame on, the window counts as focused or not (the game pauses in the background)"),
        ("--wait FRAME:NODE[:MAXFRAMES]", "hold the script at a frame until a node of that name is on screen (3000 frames at most, else exit 2); later steps, --screenshot-at and --frames move on with it"),
    };

    /// <summary>Takes the UI options out of the arguments; the rest is returned for the game's own options.</summary>
    public static UIOptions Extract(IReadOnlyList<string> args, out List<string> rest)
    {
        var options = new UIOptions();
        rest = new List<string>();
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            if (arg == "--ui-demo")
            {
                if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal))
                {
                    var kind = args[++i];
                    if (DemoDialogs.Contains(kind) || IsReplayBench(kind))
                    {
                        options.DemoDialog = kind;
                        continue;
                    }
                    if (kind != "effects" && !(kind.StartsWith("select:", StringComparison.Ordinal)
                            && int.TryParse(kind["select:".Length..], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var rows) && rows <= 100_000))
                        throw new ArgumentException("--ui-demo takes effects, select:N (N up to 100000), settings, chat, creature, replay or replay-bench:N, not " + kind);
                    options.DemoKind = kind;
                }
                options.Demo = true;
                continue;
            }
            if (ScriptedInput.Forms.ContainsKey(arg))
            {
                if (i + 1 >= args.Count) throw new ArgumentException(arg + " needs a value");
                options.Script.Add(ScriptedInput.Parse(arg, args[++i]));
                continue;
            }
            rest.Add(arg);
        }
        return options;
    }
}
