using System.Numerics;
using Raylib_cs;

/// <summary>Tests that install a UI root share the process-wide UI functions, so they run one at a time.</summary>
[CollectionDefinition("UI layer", DisableParallelization = true)]
public sealed class UILayerCollection { }

/// <summary>The menu sounds asked for, in order.</summary>
public sealed class RecordingSounds : IUISoundHook
{
    public readonly List<string> played = new();
    public void PlaySEToShowDialog() => played.Add("ShowDialog");
    public void PlaySEToClose() => played.Add("Close");
    public void PlaySEToSelect() => played.Add("Select");
    public int Count(string name) => played.Count(p => p == name);
}

/// <summary>
/// A headless UI root stepped frame by frame, in the game's frame order, with scripted input and a
/// fixed frame time. Work posted to the main thread (await continuations) runs in each frame's queue phase.
/// </summary>
public sealed class UIHarness : IDisposable
{
    private readonly IUISoundHook previousSounds;
    private readonly MainThreadDispatcher? ownDispatcher;
    private GameFrame? gameFrame;
    private long frame;

    public UIHarness(float deltaSeconds = 0.05f, bool mainCanvas = true)
    {
        Delta = deltaSeconds;
        Root = new UIRoot(540, 960);
        Root.Install();
        KitLayouts.Register();
        if (MainThreadDispatcher.Instance == null) ownDispatcher = MainThreadDispatcher.Install();
        previousSounds = UISounds.Hook;
        UISounds.Hook = Sounds;
        // A mute an earlier test started ends a few frames on, on its own queue, which may never
        // run again: this harness's sounds start unmuted.
        PlayerStatus.PlayOtherSENow = false;
        if (mainCanvas) Canvas = DialogLayout.BuildMainCanvas(Root);
    }

    public UIRoot Root { get; }
    public UINode? Canvas { get; }
    public float Delta { get; set; }
    public RecordingSounds Sounds { get; } = new();

    /// <summary>The pointer in window pixels, y from the top.</summary>
    public Vector2 Pointer { get; set; } = new(-100, -100);

    /// <summary>The scene manager the frames run (none: no scene phase).</summary>
    public SceneManager? Scenes { get; set; }

    /// <summary>The watcher the frames tick (none: no model phase).</summary>
    public SceneWatcher? Watcher { get; set; }

    /// <summary>Told each phase as it starts.</summary>
    public Action<string>? PhaseStarted { get; set; }

    public void Frame(bool press = false, bool release = false, bool held = false, float wheel = 0, params KeyboardKey[] keys) =>
        Frame(new InputSnapshot(frame, Pointer, press, release, held, wheel, keys));

    /// <summary>One frame of the game's order with the given input.</summary>
    public void Frame(InputSnapshot input)
    {
        frame++;
        if (gameFrame == null || gameFrame.Scenes != Scenes || gameFrame.Watcher != Watcher)
            gameFrame = new GameFrame(Root, Watcher, Scenes, MainThreadDispatcher.Instance);
        gameFrame.PhaseStarted = PhaseStarted;
        gameFrame.Run(Delta, input with { frame = frame });
    }

    /// <summary>A frame that types text.</summary>
    public void Type(string text) => Frame(InputSnapshot.Idle(frame, Pointer) with { typed = text });

    public void Frames(int count)
    {
        for (var i = 0; i < count; i++) Frame();
    }

    /// <summary>Steps frames until the condition holds; returns how many it took.</summary>
    public int FramesUntil(Func<bool> condition, int limit = 200)
    {
        for (var i = 1; i <= limit; i++)
        {
            Frame();
            if (condition()) return i;
            // Loads read from disk on the thread pool; give them a moment between frames.
            if (i > 2) Thread.Sleep(1);
        }
        throw new TimeoutException("the condition did not hold within " + limit + " frames");
    }

    /// <summary>A click whose press and release fall into one frame, at a window pixel.</summary>
    public void Click(Vector2 windowPixel)
    {
        Pointer = windowPixel;
        Frame(press: true, release: true);
    }

    /// <summary>A press on the node's centre (released on the next frame).</summary>
    public void Press(Vector2 windowPixel)
    {
        Pointer = windowPixel;
        Frame(press: true, held: true);
    }

    public Vector2 CentreOf(UINode node)
    {
        var c = node.WorldRect.center;
        return new Vector2(c.X, Root.ScreenRect.height - c.Y);
    }

    public void Dispose()
    {
        Root.Context.UnwireShell();
        Root.Uninstall();
        UISounds.Hook = previousSounds;
        if (ownDispatcher != null) MainThreadDispatcher.Uninstall(ownDispatcher);
    }
}
