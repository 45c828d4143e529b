using System.Numerics;
using System.Runtime.InteropServices;
using Farhollow.Game.Platform;
using Farhollow.Game.Scenes.Common;
using Farhollow.Game.UI;
using Raylib_cs;

namespace Farhollow.Game;

/// <summary>
/// The window and the frame loop. One thread runs the whole game: each frame reads input, runs
/// the main-thread work queued since the last frame, lets every frame participant update, then
/// draws; only the draw phase calls raylib's drawing functions.
/// </summary>
public sealed class GameHost : IDisposable
{
    public const int WindowWidth = 540;
    public const int WindowHeight = 960;
    public const int FramesPerSecond = 30;
    public const string Title = "Farhollow";

    private readonly GameOptions options;
    private readonly List<IFrameParticipant> participants = new();
    private bool windowOpen;
    private bool audioOpen;
    private volatile bool quitRequested;
    private readonly List<PosixSignalRegistration> signals = new();

    public GameHost(GameOptions options, ScriptTimeline? script = null)
    {
        this.options = options;
        Script = script ?? new ScriptTimeline(Array.Empty<ScriptedInput>());
    }

    /// <summary>
    /// The script's frames: the scripted steps, the timed screenshots and the frame bound count
    /// them, so a wait for a node moves them all on together.
    /// </summary>
    public ScriptTimeline Script { get; }

    public GameOptions Options => options;

    /// <summary>The main thread's dispatcher, pumped once a frame.</summary>
    public MainThreadDispatcher Dispatcher { get; private set; } = null!;

    /// <summary>Frames run so far.</summary>
    public long FrameCount { get; private set; }

    /// <summary>Whether the audio device opened; without one the game runs silent.</summary>
    public bool HasAudio => audioOpen;

    /// <summary>Ends the loop after the frame that runs now (the participants stop as at a close).</summary>
    public void RequestQuit() => quitRequested = true;

    /// <summary>Adds a participant; it is updated and drawn in the order of adding.</summary>
    public void Add(IFrameParticipant participant) => participants.Add(participant);

    public int Run()
    {
        Directory.CreateDirectory(options.DataDir);
        FileUtils.PlatformDataPath = options.DataDir;
        // The saved game's state file is read on a worker while the window opens; the load starts
        // with it in the second frame (SceneWatcher.LoadAfterFirstFrame), or once it is read.
        if (participants.Any(p => p is SceneWatcher)) DataCenter.ReadAhead();
        // Done on a worker while the window opens, so that no frame pays for it: what the first read
        // of a save file costs beyond the file (else the first frame's) and the preference file (else
        // its first reader's, the language at the first text).
        _ = Task.Run(() =>
        {
            SaveReadingWarmUp.Run();
            PrefsEx.HasKey(PrefsKeys.CurrentLang);
        });
        Dispatcher = MainThreadDispatcher.Install();

        NativeLog.Install();
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        NativeLog.Quietly(() => Raylib.InitWindow(WindowWidth, WindowHeight, Title));
        windowOpen = Raylib.IsWindowReady();
        if (!windowOpen)
        {
            NativeLog.ShowCaught();
            Console.Error.WriteLine("Farhollow: the window could not be opened (is a display available?)");
            return 1;
        }
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(FramesPerSecond);

        // The probe talks to ALSA too, so its start-up lines go to the log like the device's own.
        var nullDevice = false;
        NativeLog.Quietly(() => nullDevice = NullSoundDevice.IsDefault());
        if (!nullDevice) NativeLog.Quietly(Raylib.InitAudioDevice);
        audioOpen = Raylib.IsAudioDeviceReady();
        NativeLog.ReportSound(audioOpen, nullDevice);

        QuitOnSignals();
        foreach (var participant in participants) participant.Start(this);

        Script.Waited += (node, frame, held) => Console.Out.WriteLine("script: " + node + " on screen at frame " + frame + " after " + held + " frames of waiting");
        while (!quitRequested && !Raylib.WindowShouldClose())
        {
            var last = options.Frames > 0 && Script.Frame + 1 >= options.Frames;
            RunFrame(last ? options.Screenshot : null);
            FrameCount++;
            Script.Advance(FrameCount - 1, OnScreen);
            if (Script.Failure != null)
            {
                Console.Error.WriteLine("Farhollow: --wait: " + Script.Failure);
                return 2;
            }
            if (last && Script.Fresh) break;
        }
        return 0;
    }

    /// <summary>
    /// A termination signal (Ctrl+C in a terminal, the session's end, kill) quits as closing the
    /// window does: after the frame, with the quit's save. A second one ends the process at once.
    /// </summary>
    private void QuitOnSignals()
    {
        foreach (var signal in new[] { PosixSignal.SIGINT, PosixSignal.SIGTERM, PosixSignal.SIGHUP })
        {
            signals.Add(PosixSignalRegistration.Create(signal, context =>
            {
                if (quitRequested) return;
                context.Cancel = true;
                quitRequested = true;
            }));
        }
    }

    private bool SceneFading() => participants.OfType<Scenes.Common.SceneManager>().Any(m => m.IsFading);

    /// <summary>
    /// Whether a node of the name is shown: active in the UI tree, however deep, and a dialog once
    /// its opening has ended and until it starts closing; or a scene of that name once entered.
    /// </summary>
    private bool OnScreen(string name)
    {
        if (ui?.Root is not { } root) return false;
        var stack = new Stack<UINode>();
        stack.Push(root.Node);
        while (stack.Count > 0)
        {
            var node = stack.Pop();
            if (!node.activeSelf) continue;
            if (!node.destroyed && node.name == name && node.Components.OfType<Scenes.Common.Dialogs.Dialog>().All(d => d.IsShown && !d.IsClosing)) return true;
            // A scene by its name, once it has been entered and the change's fade is over (the
            // overlay takes the taps while it is dark).
            if (!node.destroyed && node.Components.OfType<Scene>().Any(s => s.Name == name && s.Entered) && !SceneFading()) return true;
            foreach (var child in node.Children) stack.Push(child);
        }
        return false;
    }

    /// <summary>The frame's phases (<see cref="GameFrame"/>), made at start from the participants.</summary>
    public GameFrame? Frame { get; private set; }

    private GameUI? ui;

    private GameFrame BuildFrame()
    {
        ui = participants.OfType<GameUI>().FirstOrDefault();
        var root = ui?.Root ?? new UIRoot(WindowWidth, WindowHeight);
        var frame = new GameFrame(root, participants.OfType<SceneWatcher>().FirstOrDefault(), participants.OfType<SceneManager>().FirstOrDefault(), Dispatcher);
        foreach (var p in participants)
            if (p is not (GameUI or SceneWatcher or SceneManager)) frame.Add(p);
        return frame;
    }

    // When the first frame began: the second frame's time is counted from it (FrameDelta).
    private long firstFrameStart;

    /// <summary>
    /// The time the frame moves the game on by: raylib's frame time, but for the second frame,
    /// which raylib counts from the window's opening, the start-up included (a third of a second:
    /// the splash's fade-in was over in a frame); it is counted from the first frame's start.
    /// </summary>
    private float FrameDelta()
    {
        if (FrameCount == 0) firstFrameStart = System.Diagnostics.Stopwatch.GetTimestamp();
        if (FrameCount == 1) return (float)System.Diagnostics.Stopwatch.GetElapsedTime(firstFrameStart).TotalSeconds;
        return Raylib.GetFrameTime();
    }

    private void RunFrame(string? screenshot)
    {
        var delta = FrameDelta();
        Frame ??= BuildFrame();
        FrameBegun?.Invoke(FrameCount);
        var input = ui?.ReadInput(FrameCount) ?? InputSnapshot.Idle(FrameCount, System.Numerics.Vector2.Zero);
        Frame.Run(delta, input);
        ui?.AfterFrame();

        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Color(24, 20, 32, 255));
        // No scenes plugged in (the demo, a bare window): the idle picture stands in for them.
        if (!participants.Any(p => p is SceneManager)) DrawIdle();
        foreach (var participant in participants) participant.Draw();
        if (screenshot != null) WriteScreenshot(screenshot);
        if (Script.Fresh)
            foreach (var shot in options.ScreenshotsAt)
                if (shot.frame == Script.Frame) WriteScreenshot(shot.file);
        // The drawing is flushed here, so its cost counts to the frame and not the wait after it.
        Rlgl.DrawRenderBatchActive();
        FrameWorkDone?.Invoke(FrameCount);
        Raylib.EndDrawing();
    }

    /// <summary>Told when a frame's work begins and when it is done, before the wait for the frame rate.</summary>
    public event Action<long>? FrameBegun;
    public event Action<long>? FrameWorkDone;

    /// <summary>Drawn while no screen is plugged in: a dusk sky and the title.</summary>
    private static void DrawIdle()
    {
        var width = Raylib.GetScreenWidth();
        var height = Raylib.GetScreenHeight();
        Raylib.DrawRectangleGradientV(0, 0, width, height, new Color(40, 52, 96, 255), new Color(196, 120, 72, 255));
        var size = 48;
        var textWidth = Raylib.MeasureText(Title, size);
        Raylib.DrawText(Title, (width - textWidth) / 2, height / 3, size, Color.RayWhite);
        Raylib.DrawCircleV(new Vector2(width * 0.75f, height * 0.18f), 36, new Color(250, 236, 200, 255));
    }

    /// <summary>Reads the back buffer of the frame being drawn and writes it as PNG.</summary>
    public static void WriteScreenshot(string path)
    {
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            var folder = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            if (!Raylib.ExportImage(image, path))
                Console.Error.WriteLine("Farhollow: the screenshot could not be written to " + path);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    public void Dispose()
    {
        foreach (var participant in participants) participant.Stop();
        foreach (var registration in signals) registration.Dispose();
        signals.Clear();
        if (audioOpen) Raylib.CloseAudioDevice();
        if (windowOpen) Raylib.CloseWindow();
        audioOpen = windowOpen = false;
        if (Dispatcher != null) MainThreadDispatcher.Uninstall(Dispatcher);
    }
}

/// <summary>Something the frame loop drives: the watcher, the scene, the dialog layer.</summary>
/// <remarks>All members run on the main thread. <see cref="Draw"/> only reads state.</remarks>
public interface IFrameParticipant
{
    void Start(GameHost host);
    void Update(float deltaSeconds);
    void Draw();
    void Stop();
}
