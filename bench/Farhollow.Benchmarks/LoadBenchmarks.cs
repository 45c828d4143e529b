using BenchmarkDotNet.Attributes;
using Storage;

/// <summary>
/// The start-up load of a saved game with 5,000 objects spread over the twelve class folders,
/// and a save pass that finds 100 of them changed.
/// </summary>
[MemoryDiagnoser]
public class LoadBenchmarks
{
    public const int Objects = 5000;
    public const int Dirty = 100;

    private string folder = "";
    private MainThreadDispatcher? dispatcher;
    private GameData? data;

    private static readonly Func<Model>[] Kinds =
    {
        () => new Party(), () => new Character(), () => new Monster(), () => new Weapon(), () => new Armor(), () => new Accessory(),
        () => new Item(), () => new Material(), () => new CardRecipe(), () => new Job(), () => new Map(), () => new Building(),
    };

    [GlobalSetup]
    public void Setup()
    {
        folder = Path.Combine(Path.GetTempPath(), "farhollow-bench-load-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        FileUtils.PlatformDataPath = folder;
        FileUtils.Load();
        Settings.ProductionMode = true;
        GameLog.ToStandardError = false;
        // Nothing answers here: the load's network-time request fails quietly.
        NetworkTimeSettings.Current = new NetworkTimeSettings(new[] { "127.0.0.1:9" }, TimeSpan.FromMilliseconds(100));
        dispatcher = MainThreadDispatcher.Install();

        var store = new StorageManager();
        var state = new GameData { userId = "bench" };
        state.SetFileName(DataCenter.GameDataId);
        state.ForceSave(store);
        for (var i = 0; i < Objects; i++)
        {
            var model = Kinds[i % Kinds.Length]();
            if (model is Map map)
                for (var c = 0; c < 5; c++) map.caves.Add(new Cave { masterName = "Cave" + c, clearCount = c, gotMonsters = { "1/Slime" } });
            if (model is Creature creature) creature.level = i % 40;
            model.ForceSave(store);
        }
        Load();
    }

    private void Load()
    {
        DataCenter.ResetForTests();
        DataCenter.Load();
        if (!dispatcher!.RunUntil(DataCenter.LoadTask!, TimeSpan.FromMinutes(2))) throw new TimeoutException("load");
        data = DataCenter.data!;
        if (data.GetSaveModels().Count != Objects) throw new InvalidOperationException("loaded " + data.GetSaveModels().Count);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        DataCenter.ResetForTests();
        if (dispatcher != null) MainThreadDispatcher.Uninstall(dispatcher);
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    [Benchmark(Description = "staged load, 5,000 objects")]
    public void StagedLoad() => Load();

    [IterationSetup(Target = nameof(SavePass))]
    public void MarkDirty()
    {
        var models = data!.GetSaveModels();
        for (var i = 0; i < Dirty; i++) models[i * (Objects / Dirty)].Save();
    }

    [Benchmark(Description = "save pass, 100 dirty of 5,000")]
    public void SavePass() => data!.SaveProc();
}
