using Farhollow.Game.Scenes.AdventureRun;

/// <summary>
/// A new game loaded through the watcher with the content's masters, the adventure screens
/// installed, a headless UI stepped by frame and the shell's headless services (English texts).
/// Runs are made by the model's own adventure steps on the scope's clock.
/// </summary>
public sealed class RunScope : IDisposable
{
    private readonly IAssetStore previousStore = ResourceMaster.Store;
    private readonly SystemLanguage? language = Localization.currentLanguage;
    private readonly SceneWatcher watcher;
    private readonly Action<BattleHistory, Cave, bool>? showBattle = ReplayHooks.ShowBattle;

    private readonly SynchronizationContext? context = SynchronizationContext.Current;

    public RunScope()
    {
        Shell = new ShellScope();
        // A store of its own: the shared one hands out the very master objects that earlier tests'
        // cards still hold, and a hold count read here would count those holds as well.
        ResourceMaster.Store = new FolderAssetStore(ContentPaths.Root);
        // Awaits of the screens resume on the game's own dispatcher, which the frames pump, not on
        // the test runner's context, which would wait for them after the test.
        SynchronizationContext.SetSynchronizationContext(Shell.Dispatcher);
        Localization.SetCurrentLanguage(SystemLanguage.English);
        watcher = Shell.Watcher();
        Shell.LoadThrough(watcher);
        Data = DataCenter.data!;
        Shell.Run(Data.CreateNewGame());
        foreach (var bit in Enum.GetValues<HelpBit>()) if (bit != HelpBit.None) Data.AddHelp(bit);
        UI = new UIHarness(0.05f);
        AdventureRunScreens.Install();
        Party = Data.CurerntParty()!;
        Map = Data.GetMap("1")!;
        Cave = Map.GetCave("Cave1");
        Wait(Cave.master!.LoadLinks());
    }

    public ShellScope Shell { get; }
    public UIHarness UI { get; }
    public GameData Data { get; }
    public Party Party { get; }
    public Map Map { get; }
    public Cave Cave { get; }
    public FrameDelayAssetStore? Delayed { get; private set; }

    /// <summary>From now on every load from the asset store completes the given frames late.</summary>
    public FrameDelayAssetStore DelayLoads(int frames)
    {
        Delayed = new FrameDelayAssetStore(ResourceMaster.Store, frames);
        ResourceMaster.Store = Delayed;
        return Delayed;
    }
    public HeadlessConfirm Confirms => (HeadlessConfirm)global::Shell.Confirm;
    public HeadlessAlert Alerts => (HeadlessAlert)global::Shell.Alert;
    public HeadlessTalk Talks => (HeadlessTalk)global::Shell.Talk;

    /// <summary>How many holds the game's objects have on the master of the key (0 when none is pooled).</summary>
    public static int Retained(string key) => Model.PooLResourceMasters.Where(m => m.reference == key).Sum(m => m.retainCounter);

    public T Load<T>(Task<T> task)
    {
        UI.FramesUntil(() => task.IsCompleted, 3000);
        return task.GetAwaiter().GetResult();
    }

    public void Wait(Task task)
    {
        UI?.FramesUntil(() => task.IsCompleted, 3000);
        if (UI == null) Shell.Run(task);
        task.GetAwaiter().GetResult();
    }

    /// <summary>A run of the party in the first cave, stepped by the model until it ends (or the step limit).</summary>
    public AdventureHistory Run(Party party, int minutes, bool cleared = true, int seed = 7, int maxSteps = 2000)
    {
        Util.Random = new SeededRandomSource(seed);
        Cave.clearCount = cleared ? Math.Max(1, Cave.clearCount) : 0;
        party.GoAdventure(Map, Cave, minutes, Shell.Clock.UtcNow, false);
        var history = party.adventureHistory!;
        for (var i = 0; i < maxSteps && history.status != AdventureHistory.Status.EndAdventure; i++)
        {
            Shell.Clock.Advance(TimeSpan.FromSeconds(60));
            party.LoopProcessing(Shell.Clock.UtcNow);
            UI.Frame();
        }
        return history;
    }

    /// <summary>A run that ends rewarded: seeds are tried in turn, a failed run dropped before the next.</summary>
    public AdventureHistory RewardedRun(Party party, int minutes)
    {
        for (var seed = 7; seed < 60; seed++)
        {
            var history = Run(party, minutes, seed: seed);
            if (history.status == AdventureHistory.Status.EndAdventure && history.CanGetReward(party)) return history;
            party.ResetAdventure();
        }
        throw new InvalidOperationException("no seed gave a rewarded run");
    }

    /// <summary>The dialog of the type once it has its values (one frame after it opened).</summary>
    public T Dialog<T>(string name) where T : Dialog
    {
        UI.FramesUntil(() => UI.Root.FindNode(name)?.GetComponent<T>() != null, 50);
        var dialog = UI.Root.FindNode(name)!.GetComponent<T>()!;
        UI.Frames(2);
        return dialog;
    }

    public void Dispose()
    {
        ReplayHooks.ShowBattle = showBattle;
        // The screens go as a scene change takes them, and the loads they started land here, not in the next test.
        foreach (var child in UI.Root.Node.Children.ToList()) child.Destroy();
        for (var i = 0; i < 40; i++)
        {
            UI.Frame();
            Thread.Sleep(1);
        }
        ResourceMaster.Store = previousStore;
        Localization.currentLanguage = language;
        watcher.Stop();
        UI.Dispose();
        DataCenter.data = null;
        DataCenter.loaded = false;
        Shell.Dispose();
        SynchronizationContext.SetSynchronizationContext(context);
    }
}
