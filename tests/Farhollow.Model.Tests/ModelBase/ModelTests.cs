/*
 * Exercises the Model base class through small test doubles: identity, cloning, the loop clock,
 * the dirty flag with its save pass, and the sharing of masters through a static pool. LoopModel
 * turns the overridable hooks into fields, so a test sets a loader, interval or step and then
 * drives LoopProcessing, Flush, AfterLoad or DestroyAssets itself. TestMaster counts releases,
 * which shows who still owns a pooled master. The pool and the Settings switches are static, so
 * the test classes share one xUnit collection and run one after another.
 */
using Storage;

/// <summary>A master of our own for the pool; counts its releases.</summary>
public sealed class TestMaster : IResourceMaster
{
    public AssetHandle? loadHandle { get; set; }
    public string? reference { get; set; }
    /// <summary>
    /// Not changed in this class; tests read it to see how many models hold the master, for example
    /// 3 after three SetMaster calls with one key.
    /// </summary>
    public int retainCounter { get; set; }
    public int released;

    /// <summary>
    /// Counts each call instead of ignoring repeats, so a master released twice would show as 2 and
    /// fail the asserts.
    /// </summary>
    public void DestroyAssets()
    {
        released++;
        loadHandle = null;
    }
}

/// <summary>A model whose master load, loop and save gate the tests steer.</summary>
[Serializable]
public class LoopModel : Model
{
    public int stat;
    /// <summary>
    /// Marked NonSerialized like the other steering fields, to keep delegates and counters out of
    /// the saved data; a test that reads a model back sets its loader again.
    /// </summary>
    [NonSerialized] public Func<string, Task<IResourceMaster?>>? loader;
    /// <summary>
    /// With -1 there is no loop: an unforced tick does not even start the clock.
    /// </summary>
    [NonSerialized] public int interval = -1;
    [NonSerialized] public bool force;
    /// <summary>
    /// Returns how many seconds of the elapsed time were used up; when null, RunLoop reports the
    /// interval instead.
    /// </summary>
    [NonSerialized] public Func<TimeSpan, int>? step;
    [NonSerialized] public List<TimeSpan> runs = new();
    [NonSerialized] public bool canSave = true;
    [NonSerialized] public int afterSaves;
    [NonSerialized] public IResourceMaster? initialisedWith;

    /// <summary>
    /// Without a loader each call builds a new TestMaster, so two models that end up with the same
    /// instance must have got it from the pool.
    /// </summary>
    public override Task<IResourceMaster?> MasterLoad() =>
        loader != null ? loader(assetName!) : Task.FromResult<IResourceMaster?>(new TestMaster { reference = assetName });

    public override bool ForceNextProcessing() => force;
    public override int NextProcessingInterval() => interval;

    /// <summary>
    /// Records the elapsed time before asking the step, so a run that uses up nothing is still
    /// counted. The result moves the model's clock: with 130 s elapsed and 120 returned, 10 s stay
    /// pending.
    /// </summary>
    public override int RunLoop(TimeSpan elapsed)
    {
        runs.Add(elapsed);
        return step?.Invoke(elapsed) ?? interval;
    }

    public override bool CanSave() => canSave;
    public override void AfterSave(StorageManager? storageManager) => afterSaves++;
    public override void AfterLoadWithInit(IResourceMaster? loadedMaster) => initialisedWith = loadedMaster;
}

/// <summary>
/// Differs from LoopModel only in its runtime class, to show that the same master name under
/// another class is not equal.
/// </summary>
[Serializable]
public class OtherLoopModel : LoopModel
{
}

[Collection("Save folder")]
public class ModelTests
{
    /// <summary>
    /// Ticks are passed in as offsets from this fixed time, so no loop test waits for a real clock.
    /// </summary>
    private static readonly DateTime T0 = new(2026, 12, 27, 9, 0, 0);

    /// <summary>
    /// xUnit builds a new instance for each test, so these registrations repeat and must tolerate
    /// it. Types outside the game assembly are not on the save allow list until registered.
    /// </summary>
    public ModelTests()
    {
        SaveTypes.Register(typeof(LoopModel));
        SaveTypes.Register(typeof(OtherLoopModel));
    }

    [Fact]
    public void A_new_model_is_dirty_without_an_id_and_stamped_now()
    {
        // Taken before construction so that createdAt is bounded from both sides.
        var before = DateTime.Now;
        var model = new LoopModel();
        Assert.True(model.ShouldSave);
        Assert.False(model.IsDestroy());
        Assert.False(model.HasFileId);
        Assert.InRange(model.createdAt, before, DateTime.Now);
        Assert.Equal("Model_20210120", model.magic);
        Assert.Equal(1, model.version);
    }

    [Fact]
    public void The_id_is_a_stable_lower_case_guid_and_a_clone_has_none()
    {
        var model = new LoopModel { stat = 5 };
        var id = model.GetId();
        Assert.Equal(id, model.GetId());
        Assert.Matches("^[0-9a-f]{8}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{12}$", id);
        Assert.Equal("/LoopModel/" + id + ".data", model.fileName);
        Assert.True(model.IsEqualWithId(id));

        // The clone copies the data but not the id; sharing it would make both objects write to
        // the same file.
        var clone = (LoopModel)model.Clone();
        Assert.False(clone.HasFileId);
        Assert.Equal(5, clone.stat);
        Assert.NotEqual(id, clone.GetId());
        // SetFileName returns the same instance for chaining, and the given name then serves as
        // the id unchanged, with no guid made.
        Assert.Same(model, model.SetFileName("named"));
        Assert.Equal("named", model.GetId());
    }

    [Fact]
    public async Task Equality_is_by_master_key_and_runtime_class()
    {
        var a = (LoopModel)await new LoopModel().SetMaster("Herb");
        var b = (LoopModel)await new LoopModel().SetMaster("Herb");
        var c = (OtherLoopModel)await new OtherLoopModel().SetMaster("Herb");
        // SetMaster expands the short name into a path that contains the class name; this path is
        // the key a loader receives.
        Assert.Equal("Assets/Model/LoopModel/Herb.asset", a.AssetName);
        Assert.True(a.IsEqual(b));
        Assert.False(a.IsEqual(c));
        // Two models of one class without a master count as equal.
        Assert.True(new LoopModel().IsEqual(new LoopModel()));
        Assert.Same(a.Master, b.Master);
        Assert.Same(a.Master, a.initialisedWith);
    }

    [Fact]
    public void The_first_tick_only_starts_the_clock_and_unused_time_stays_pending()
    {
        var model = new LoopModel { interval = 60, step = _ => 0 };
        model.Save(); // already dirty; make the flag meaningful below
        model.LoopProcessing(T0);
        Assert.Empty(model.runs);
        Assert.Equal(T0, model.LastLoopProcessedAt);

        model.LoopProcessing(T0.AddSeconds(59.9));
        Assert.Empty(model.runs);

        model.LoopProcessing(T0.AddSeconds(61));
        // The step used up 0 seconds at 61 s, so this run is handed the full 125 s since T0, not
        // the 64 s since the last run.
        model.LoopProcessing(T0.AddSeconds(125));
        Assert.Equal(new[] { TimeSpan.FromSeconds(61), TimeSpan.FromSeconds(125) }, model.runs);
        Assert.Equal(T0, model.LastLoopProcessedAt);

        // Integer division rounds down to whole minutes: 130 / 60 * 60 = 120, so the clock moves
        // to T0 + 120 s and 10 s are carried over.
        model.step = elapsed => (int)elapsed.TotalSeconds / 60 * 60;
        model.LoopProcessing(T0.AddSeconds(130));
        Assert.Equal(T0.AddSeconds(120), model.LastLoopProcessedAt);

        // After a reset the next tick only restarts the clock. 80 s have passed since the last
        // processed time, more than the interval of 60, yet the run count stays 3.
        model.ResetProcessingInterval();
        model.LoopProcessing(T0.AddSeconds(200));
        Assert.Equal(T0.AddSeconds(200), model.LastLoopProcessedAt);
        Assert.Equal(3, model.runs.Count);
    }

    [Fact]
    public void A_forced_step_runs_before_the_interval_and_without_a_loop()
    {
        var model = new LoopModel { interval = -1 };
        model.LoopProcessing(T0);
        Assert.Null(model.LastLoopProcessedAt);

        model.force = true;
        model.step = _ => 2;
        // Even when forced, the first tick only starts the clock; the second, one second later,
        // makes the single run. The step returns 2, and the clock moves by that amount although
        // only 1 s had elapsed.
        model.LoopProcessing(T0);
        model.LoopProcessing(T0.AddSeconds(1));
        Assert.Single(model.runs);
        Assert.Equal(T0.AddSeconds(2), model.LastLoopProcessedAt);
    }

    [Fact]
    public void A_step_that_consumes_nothing_leaves_the_model_clean()
    {
        using var folder = new DataFolder();
        var model = new LoopModel { interval = 1, step = _ => 0 };
        model.LoopProcessing(T0);
        // Clears the flag that a new model starts with; otherwise the asserts below could not tell
        // whether a run had set it.
        model.Flush(null);
        Assert.False(model.ShouldSave);
        model.LoopProcessing(T0.AddSeconds(5));
        Assert.False(model.ShouldSave);
        model.step = _ => 1;
        model.LoopProcessing(T0.AddSeconds(6));
        Assert.True(model.ShouldSave);
    }

    [Fact]
    public void The_save_pass_writes_dirty_models_deletes_destroyed_ones_and_never_writes_those()
    {
        using var folder = new DataFolder();
        var store = new StorageManager();
        var model = new LoopModel { stat = 1 };
        model.Flush(store);
        var path = folder.PathOf(model);
        Assert.True(File.Exists(path));
        Assert.True(File.Exists(path + ".dup"));
        Assert.False(model.ShouldSave);
        Assert.Equal(1, model.afterSaves);

        model.stat = 2;
        model.Save();
        // Destroyed while a change is still waiting to be written: the pass deletes both files and
        // does not write first, so afterSaves stays at 1.
        model.Destroy();
        model.Flush(store);
        Assert.False(File.Exists(path));
        Assert.False(File.Exists(path + ".dup"));
        Assert.Equal(1, model.afterSaves);
        Assert.True(model.IsDestroy());
    }

    [Fact]
    public void A_model_that_cannot_save_yet_stays_dirty_and_saving_off_writes_nothing()
    {
        using var folder = new DataFolder();
        var model = new LoopModel { canSave = false };
        // The flag must survive a refused save, or the change would be lost to later passes.
        model.Flush(null);
        Assert.True(model.ShouldSave);
        Assert.False(Directory.Exists(Path.Combine(folder.Root, "LoopModel")));

        // With saving switched off globally the pass clears the flag although nothing reaches the
        // disk, unlike the canSave case above.
        Settings.ShouldSave = false;
        model.canSave = true;
        model.Flush(null);
        Assert.False(model.ShouldSave);
        Assert.False(Directory.Exists(Path.Combine(folder.Root, "LoopModel")));
        model.Destroy();
        Assert.True(model.ForceDestroy(null));
    }

    [Fact]
    public void A_failed_write_keeps_the_model_dirty_and_the_next_pass_writes_it()
    {
        using var folder = new DataFolder();
        var model = new LoopModel { stat = 7 };
        // Fixes the id first, so that the folder created below blocks the very path the save will
        // use.
        model.GetId();
        var path = folder.PathOf(model);
        Directory.CreateDirectory(path); // a folder where the file should go: the write fails
        Assert.False(model.ForceSave(null));
        Assert.True(model.ShouldSave);
        Assert.Contains("WRITE FAILED", folder.Log);

        Directory.Delete(path);
        model.Flush(null);
        Assert.False(model.ShouldSave);
        // Load takes a blank model that carries only the class and file name needed to find the
        // file.
        Assert.Equal(7, Assert.IsType<LoopModel>(new StorageManager().Load(new LoopModel().SetFileName(model.GetId()))).stat);
    }

    [Fact]
    public async Task A_model_read_from_its_file_starts_clean_and_gets_its_master()
    {
        using var folder = new DataFolder();
        var original = (LoopModel)await new LoopModel { stat = 3 }.SetMaster("Ore");
        original.Flush(null);
        var read = (LoopModel)new StorageManager().Load(new LoopModel().SetFileName(original.GetId()))!;
        read.SetFileName(original.GetId());
        // Marks the model dirty on purpose, so the assert after AfterLoad proves that loading
        // clears the flag.
        read.Save();
        await read.AfterLoad();
        Assert.False(read.ShouldSave);
        Assert.True(read.IsMasterLoad());
        Assert.Same(original.Master, read.Master);
        // The original still holds the master and the loaded copy adds a second hold.
        Assert.Equal(2, read.Master!.retainCounter);
    }

    /// <summary>
    /// A loader that returns null and one that throws must lead to the same outcome.
    /// </summary>
    public static TheoryData<string> MasterFailures => new() { "none", "throws" };

    [Theory]
    [MemberData(nameof(MasterFailures))]
    public async Task A_model_whose_master_fails_is_out_of_play_but_its_file_survives_the_save_pass(string failure)
    {
        using var folder = new DataFolder();
        var original = (LoopModel)await new LoopModel { stat = 4 }.SetMaster("Lost");
        original.Flush(null);
        var path = folder.PathOf(original);
        var bytes = File.ReadAllBytes(path);
        // The original's master is still pooled under this key; left there, it could be handed out
        // without the failing loader being called.
        Model.PooLResourceMasters.Clear();

        var read = (LoopModel)new StorageManager().Load(new LoopModel().SetFileName(original.GetId()))!;
        read.SetFileName(original.GetId());
        read.loader = failure == "none"
            ? _ => Task.FromResult<IResourceMaster?>(null)
            : _ => throw new InvalidOperationException("asset store down");
        await read.AfterLoad(); // completes normally
        Assert.True(read.IsDestroy());
        Assert.True(read.IsMasterLoadFailed());
        Assert.Contains("LoopModel[Assets/Model/LoopModel/Lost.asset]の読み込みに失敗しました。", folder.Log);

        // Tries a normal save, a destroy and a forced save in turn. None may touch either file, so
        // a master that could not be loaded does not cost the saved data.
        read.Save();
        read.Flush(null);
        read.Destroy();
        read.Flush(null);
        Assert.False(read.ForceSave(null));
        Assert.Equal(bytes, File.ReadAllBytes(path));
        Assert.Equal(bytes, File.ReadAllBytes(path + ".dup"));
        Assert.Empty(Model.PooLResourceMasters);
    }

    [Fact]
    public async Task A_failed_master_of_a_new_object_reaches_the_caller()
    {
        // SetMaster passes the loader's exception on, whereas AfterLoad absorbs it and marks the
        // model as failed.
        var model = new LoopModel { loader = _ => throw new InvalidOperationException("missing") };
        await Assert.ThrowsAsync<InvalidOperationException>(() => model.SetMaster("Gone"));
    }

    [Fact]
    public async Task A_master_held_by_three_objects_is_released_at_the_third_release_in_production()
    {
        using var folder = new DataFolder();
        Settings.ProductionMode = true;
        var loads = 0;
        Func<string, Task<IResourceMaster?>> loader = key => { loads++; return Task.FromResult<IResourceMaster?>(new TestMaster { reference = key }); };
        var models = new List<LoopModel>();
        // Each load is awaited before the next starts, so the first fills the pool and the other
        // two only add a hold.
        for (var i = 0; i < 3; i++) models.Add((LoopModel)await new LoopModel { loader = loader }.SetMaster("Shared"));
        Assert.Equal(1, loads);
        var master = (TestMaster)models[0].Master!;
        Assert.Equal(3, master.retainCounter);

        models[0].DestroyAssets();
        models[1].DestroyAssets();
        Assert.Equal(0, master.released);
        Assert.Contains(master, Model.PooLResourceMasters);
        models[2].DestroyAssets();
        Assert.Equal(1, master.released);
        Assert.DoesNotContain(master, Model.PooLResourceMasters);
        Assert.All(models, m => Assert.False(m.IsMasterLoad()));
    }

    [Fact]
    public async Task Development_builds_keep_released_masters_in_the_pool()
    {
        using var folder = new DataFolder();
        Settings.ProductionMode = false;
        var model = (LoopModel)await new LoopModel().SetMaster("Dev");
        var master = (TestMaster)model.Master!;
        model.DestroyAssets();
        // The model lets go of its master, but outside production mode the pool keeps it without
        // releasing its assets, even with no holder left.
        Assert.Equal(0, master.released);
        Assert.Contains(master, Model.PooLResourceMasters);
        Assert.Null(model.Master);
    }
}

[Serializable]
public class UntypedMasterModel : Model
{
    /// <summary>
    /// Sets the key without going through SetMaster, so no master is requested until AfterLoad runs
    /// the base class's MasterLoad.
    /// </summary>
    public void SetAssetName(string value) => assetName = value;
}

[Collection("Save folder")]
public class ModelMasterFallbackTests
{
    [Fact]
    public async Task A_class_without_its_own_master_load_reports_it_and_is_taken_out_of_play()
    {
        using var folder = new DataFolder();
        var model = new UntypedMasterModel();
        model.SetAssetName("Assets/Model/UntypedMasterModel/X.asset");
        await model.AfterLoad();
        Assert.Contains("UntypedMasterModelにMasterLoad実装がない。", folder.Log);
        Assert.True(model.IsMasterLoadFailed());

        var plain = new UntypedMasterModel();
        await plain.AfterLoad(); // no master key: nothing to load, nothing failed
        Assert.False(plain.IsDestroy());
    }

    [Fact]
    public void Models_of_the_game_assembly_are_on_the_allow_list_and_others_only_when_registered()
    {
        Assert.True(Storage.SaveTypes.IsRegistered(typeof(Model)));
        // The allow list is shared by the whole process, so this holds only while no test
        // registers Intruder.
        Assert.False(Storage.SaveTypes.IsRegistered(typeof(Intruder)));
        // Only SampleSave is registered here, yet SampleKind is expected on the list as well.
        Storage.SaveTypes.Register(typeof(SampleSave));
        Assert.True(Storage.SaveTypes.IsRegistered(typeof(SampleKind)));
    }
}

/// <summary>Loads of one master key that overlap in time: the pool keeps one copy and the later load gives its own back.</summary>
[Collection("Save folder")]
public class MasterPoolOverlapTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task Overlapping_loads_of_one_key_share_one_pooled_master_and_release_the_spare(bool production)
    {
        using var folder = new DataFolder();
        Settings.ProductionMode = production;
        var pending = new List<TaskCompletionSource<IResourceMaster?>>();
        var key = "";
        // Hands out unfinished tasks so the test decides when each load ends, and captures the
        // expanded key because the masters built below must carry it.
        Func<string, Task<IResourceMaster?>> loader = k =>
        {
            key = k;
            var load = new TaskCompletionSource<IResourceMaster?>();
            pending.Add(load);
            return load.Task;
        };
        var first = new LoopModel { loader = loader };
        var second = new LoopModel { loader = loader };
        var a = first.SetMaster("Overlap");
        var b = second.SetMaster("Overlap");
        // Both loads are under way before either has finished, so neither model could find the key
        // in the pool.
        Assert.Equal(2, pending.Count);
        var earlier = new TestMaster { reference = key };
        var later = new TestMaster { reference = key };
        // The first result to arrive becomes the pooled master; the second load then finds it
        // there, releases its own copy once and never retains it.
        pending[0].SetResult(earlier);
        pending[1].SetResult(later);
        await Task.WhenAll(a, b);

        Assert.Single(Model.PooLResourceMasters, m => m.reference == key);
        Assert.Same(earlier, first.Master);
        Assert.Same(earlier, second.Master);
        Assert.Equal(2, earlier.retainCounter);
        Assert.Equal(1, later.released);
        Assert.Equal(0, later.retainCounter);

        // Both holds released: in production the one pooled master goes, once.
        first.DestroyAssets();
        second.DestroyAssets();
        Assert.Equal(production ? 1 : 0, earlier.released);
        Assert.Equal(production ? 0 : 1, Model.PooLResourceMasters.Count(m => m.reference == key));
        // In the development case the master is still pooled, and the static pool would carry it
        // into later tests.
        Model.PooLResourceMasters.Clear();
    }
}
