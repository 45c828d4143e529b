using Raylib_cs;

/// <summary>Something the frame loop draws above whatever screen is shown, such as the UI layer.</summary>
/// <remarks>The idle picture is drawn while no participant other than overlays is plugged in.</remarks>
public interface IFrameOverlay : IFrameParticipant { }

/// <summary>
/// Joins the UI layer to the window: reads raylib's input once a frame into the snapshot, steps
/// the tree, loads the glyphs new text needs and draws with raylib.
/// </summary>
/// <remarks>Main thread only. Add it to the host before the participants that read its input.</remarks>
public sealed class GameUI : IFrameOverlay
{
    private readonly IReadOnlyList<ScriptedClick> clicks;
    private IInputSource input = null!;
    private RaylibUIRenderer renderer = null!;
    private TextureCache textures = null!;
    private long frame;

    public GameUI(IReadOnlyList<ScriptedClick>? clicks = null)
    {
        this.clicks = clicks ?? Array.Empty<ScriptedClick>();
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
        Root = new UIRoot(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), Fonts) { Fonts = Fonts, UnloadUnusedAssets = textures.UnloadUnused };
        Root.Install();
        IInputSource source = new RaylibInputSource();
        if (clicks.Count > 0) source = new ScriptedInputSource(source, clicks);
        input = source;
        Started?.Invoke(this);
    }

    public void Update(float deltaSeconds)
    {
        Root.ScreenRect = new UIRectF(0, 0, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        Root.Step(deltaSeconds, input.Read(frame++));
        Fonts.Prepare();
    }

    public void Draw()
    {
        Root.Draw(renderer);
        renderer.Finish();
    }

    public void Stop()
    {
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

    /// <summary>Scripted clicks played into the input, "--click FRAME:X:Y" (window pixels from the top-left).</summary>
    public List<ScriptedClick> Clicks { get; } = new();

    public const string Usage = "  [--ui-demo] [--click FRAME:X:Y]...";

    /// <summary>Takes the UI options out of the arguments; the rest is returned for the game's own options.</summary>
    public static UIOptions Extract(IReadOnlyList<string> args, out List<string> rest)
    {
        var options = new UIOptions();
        rest = new List<string>();
        for (var i = 0; i < args.Count; i++)
        {
            switch (args[i])
            {
                case "--ui-demo":
                    options.Demo = true;
                    break;
                case "--click":
                    if (i + 1 >= args.Count) throw new ArgumentException("--click needs a value");
                    options.Clicks.Add(ScriptedInputSource.ParseClick(args[++i]));
                    break;
                default:
                    rest.Add(args[i]);
                    break;
            }
        }
        return options;
    }
}
