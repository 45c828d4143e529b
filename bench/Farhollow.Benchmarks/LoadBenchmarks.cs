using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;

/// <summary>
/// The start-up load and the save pass of a saved game the game itself wrote (see
/// <see cref="BenchWorld"/>: every master loads again), at 1x, 10x and 100x the saved objects.
/// The load is pumped as the frame loop pumps it: once per 30 Hz frame, the rest of the frame
/// left to the window, so every await that goes round the main-thread queue costs a frame as
/// it does in the game. Each load starts with an empty master cache, as a start of the game does.
/// </summary>
[MemoryDiagnoser]
// The load moves in steps of a 33 ms frame, one frame being a tenth of a small load: it runs
// until the error is within a tenth of the mean (UntilTight), 60 to 200 loads on this machine.
[Config(typeof(UntilTightSingleConfig))]
public class LoadBenchmarks : WorldBenchmarks
{
    private const double FrameMs = 1000.0 / 30;

    [IterationSetup(Target = nameof(StagedLoad))]
    public void FreshStart()
    {
        Model.PooLResourceMasters.Clear();
        ResourceMaster.Store = new FolderAssetStore(ContentPaths.Root);
        DataCenter.ResetForTests();
    }

    [Benchmark(Description = "staged load, frame-paced")]
    public int StagedLoad()
    {
        var frames = 0;
        while (!DataCenter.loaded)
        {
            var start = DateTime.UtcNow;
            // The game's frame order: the watcher's update (which starts the load), then the queue.
            if (!DataCenter.startLoading) DataCenter.Load();
            world!.Dispatcher.Pump();
            frames++;
            var left = FrameMs - (DateTime.UtcNow - start).TotalMilliseconds;
            if (left > 0) Thread.Sleep(TimeSpan.FromMilliseconds(left));
        }
        data = DataCenter.data!;
        models = data.GetSaveModels();
        if (models.Count(m => !m.IsMasterLoadFailed()) != models.Count) throw new InvalidOperationException("a master did not load");
        return frames;
    }
}

/// <summary>
/// The save pass of the same saved games with 100 objects changed (all of them below 100): what
/// the frame that starts it pays (the changed objects' bytes taken), and the time until its
/// worker has written every file.
/// </summary>
[MemoryDiagnoser]
[Config(typeof(UntilTightSingleConfig))]
public class SavePassBenchmarks : WorldBenchmarks
{

    [IterationSetup]
    public void MarkDirty()
    {
        data!.FinishSavePass();
        var step = Math.Max(1, models.Count / 100);
        for (var i = 0; i < models.Count; i += step) models[i].Save();
    }

    [Benchmark(Description = "save pass, 100 dirty: the frame's part")]
    public void SavePassOnFrame() => data!.StartSavePass();

    [Benchmark(Description = "save pass, 100 dirty: until written")]
    public void SavePassWhole()
    {
        data!.StartSavePass();
        data.FinishSavePass();
    }
}

/// <summary>A saved game of 1x, 10x or 100x the saved objects, written by the game and loaded once.</summary>
public abstract class WorldBenchmarks
{
    [Params(50, 500, 5000)]
    public int Objects;

    protected BenchWorld? world;
    protected GameData? data;
    protected List<Model> models = new();

    [GlobalSetup]
    public void Setup()
    {
        world = BenchWorld.Open(Objects);
        data = world.Load();
        models = data.GetSaveModels();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        data?.FinishSavePass();
        world?.Dispose();
    }
}
