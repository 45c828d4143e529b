using Farhollow.Game.Scenes.Common;
using Farhollow.Game.UI;

namespace Farhollow.Game;

/// <summary>
/// The order of one frame, written in one place. Every frame of the game runs, in this order:
/// <list type="number">
/// <item>input: the frame clock moves on and the input snapshot, read once, is dispatched once
/// through the tree, front-most first;</item>
/// <item>model tick: the watcher (loading, the model's clock, the save pass);</item>
/// <item>scene and dialog updates: the scene fade, then every component in tree order, then the
/// dialog host's dim layer; screens therefore show this frame's tick;</item>
/// <item>routines: every per-frame routine resumes once;</item>
/// <item>main-thread queue: the work deferred to this frame or time (<see cref="FrameScheduler"/>),
/// then what was posted to the main thread (<c>await</c> continuations, workers' results);</item>
/// <item>draw (<see cref="GameHost"/>; nothing changes state there).</item>
/// </list>
/// </summary>
/// <remarks>Main thread only. Tests run frames through it headless; the window adds the draw.</remarks>
public sealed class GameFrame
{
    public static readonly string[] Phases = { "input", "model", "screens", "routines", "queue", "draw" };

    private readonly UIRoot root;
    private readonly List<IFrameParticipant> others = new();

    public GameFrame(UIRoot root, SceneWatcher? watcher = null, SceneManager? scenes = null, MainThreadDispatcher? dispatcher = null)
    {
        this.root = root;
        Watcher = watcher;
        Scenes = scenes;
        Dispatcher = dispatcher;
    }

    public SceneWatcher? Watcher { get; }
    public SceneManager? Scenes { get; }
    public MainThreadDispatcher? Dispatcher { get; }

    /// <summary>Told each phase as it starts (tests of the order).</summary>
    public Action<string>? PhaseStarted { get; set; }

    /// <summary>Participants of no phase of their own update with the screens.</summary>
    public void Add(IFrameParticipant participant) => others.Add(participant);

    /// <summary>Runs every phase of one frame but the draw.</summary>
    public void Run(float deltaSeconds, InputSnapshot input)
    {
        // Every phase runs with the main thread's context, so a plain await started in it comes back here.
        var previous = SynchronizationContext.Current;
        if (Dispatcher != null) SynchronizationContext.SetSynchronizationContext(Dispatcher);
        try { RunPhases(deltaSeconds, input); }
        finally { SynchronizationContext.SetSynchronizationContext(previous); }
    }

    private void RunPhases(float deltaSeconds, InputSnapshot input)
    {
        PhaseStarted?.Invoke("input");
        root.BeginFrame(deltaSeconds, input);
        root.DispatchInput();

        PhaseStarted?.Invoke("model");
        Watcher?.Update(deltaSeconds);

        PhaseStarted?.Invoke("screens");
        Scenes?.Update(deltaSeconds);
        foreach (var participant in others) participant.Update(deltaSeconds);
        root.UpdateComponents();

        PhaseStarted?.Invoke("routines");
        root.StepRoutines();

        PhaseStarted?.Invoke("queue");
        root.RunDeferred();
        Dispatcher?.Pump();
    }
}
