using BenchmarkDotNet.Attributes;

/// <summary>
/// The catch-up of a timed search: a party back from 720 minutes away runs its 720 steps
/// (battles on the real engine, chests, traps, rests) in the batches the clock allows. One
/// operation is twelve game hours; the allocation of one operation / 720 is that of one step.
/// </summary>
[MemoryDiagnoser]
// Run until the error is within a tenth of the mean (UntilTight).
[Config(typeof(UntilTightConfig))]
public class AdventureBenchmarks
{
    public const int Steps = 720;

    private string folder = "";
    private MainThreadDispatcher? dispatcher;
    private ManualGameClock? clock;
    private GameData? data;
    private Party? party;
    private Map? map;
    private Cave? cave;

    [Params("Cave1", "Cave17")]
    public string CaveName { get; set; } = "Cave1";

    [GlobalSetup]
    public void Setup()
    {
        folder = Path.Combine(Path.GetTempPath(), "farhollow-bench-adventure-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        FileUtils.PlatformDataPath = folder;
        FileUtils.Load();
        Settings.ProductionMode = true;
        Settings.ShouldSave = false;
        GameLog.ToStandardError = false;
        NetworkTimeSettings.Current = new NetworkTimeSettings(new[] { "127.0.0.1:9" }, TimeSpan.FromMilliseconds(100));
        dispatcher = MainThreadDispatcher.Install();
        clock = new ManualGameClock(new DateTime(2026, 12, 27, 9, 0, 0, DateTimeKind.Utc));
        GameClock.Current = clock;
        ResourceMaster.Store = new FolderAssetStore(ContentPaths.Root);
        Util.Random = new SeededRandomSource(7);
        DataCenter.ResetForTests();
        DataCenter.Load();
        dispatcher.RunUntil(DataCenter.LoadTask!, TimeSpan.FromSeconds(30));
        data = DataCenter.data!;
        dispatcher.RunUntil(data.CreateNewGame(), TimeSpan.FromSeconds(30));
        party = data.Parties[0];
        // A seasoned hero, so that the run lasts its whole time instead of ending in a defeat.
        party.BaseCharacter!.level = 40;
        map = data.GetMap("1")!;
        cave = map.GetCave(CaveName);
        cave.clearCount = 1;
        dispatcher.RunUntil(cave.master!.LoadLinks(), TimeSpan.FromSeconds(30));
        CatchUpTwelveHours();
        Console.WriteLine("// one run: " + lastSteps + " steps, " + lastBattles + " battles, ended by " + lastEnd);
    }

    private int lastSteps, lastBattles;
    private string lastEnd = "";

    [GlobalCleanup]
    public void Cleanup()
    {
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    [Benchmark]
    public int CatchUpTwelveHours()
    {
        party!.GoAdventure(map!, cave!, Steps, clock!.UtcNow, false);
        party.LoopProcessing(clock.UtcNow);
        clock.Advance(TimeSpan.FromMinutes(Steps + 1));
        var history = party.adventureHistory!;
        for (var i = 0; i < 10000 && history.status != AdventureHistory.Status.EndAdventure; i++)
        {
            party.LoopProcessing(clock.UtcNow);
            // A step that loads a master waits for it, as the watcher's next tick would.
            for (var w = 0; w < 1000 && history.status == AdventureHistory.Status.Wait; w++)
                dispatcher!.RunUntil(Task.Delay(1), TimeSpan.FromSeconds(1));
        }
        lastSteps = Steps - history.adventureRemainingCount;
        lastBattles = history.Actions.Count(a => a.kind == AdventureAction.Kind.Battle);
        lastEnd = history.Actions.Any(a => a.kind == AdventureAction.Kind.Death) ? "a defeat" : history.status.ToString();
        party.ResetAdventure();
        return lastSteps;
    }
}
