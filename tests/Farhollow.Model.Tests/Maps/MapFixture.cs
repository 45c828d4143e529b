/// <summary>
/// A small authored world in a scratch content folder (monsters of known levels without outfits,
/// caves and a map), a scratch data folder, and a dispatcher to run the asynchronous loads on.
/// </summary>
public sealed class MapFixture : ProcessStateScope
{
    /// <summary>
    /// A field initializer runs before the constructor body, so this holds the store from before
    /// the fixture replaced it; Dispose puts it back.
    /// </summary>
    private readonly IAssetStore oldStore = ResourceMaster.Store;

    public MapFixture()
    {
        Dispatcher = MainThreadDispatcher.Install();
        DataFolder = UseTempDataFolder();
        FileUtils.Load();
        Settings.ShouldSave = true;
        Settings.ProductionMode = false;
        Model.PooLResourceMasters.Clear();
        Monster("Tiny", 1).Monster("Mid", 5).Monster("Big", 10);
        // Monster writes its file without renewing the store, unlike Cave and Map, so the store is
        // taken here after the three monsters are written.
        ResourceMaster.Store = Content.Store();
    }

    public TempContent Content { get; } = new();
    public MainThreadDispatcher Dispatcher { get; }
    public string DataFolder { get; }

    private static string Name(string text) =>
        "[" + string.Join(",", new[] { "Japanese", "English", "French", "ChineseSimplified" }.Select(l => "{\"language\":\"" + l + "\",\"title\":\"" + text + "\"}")) + "]";

    /// <summary>
    /// A monster added later becomes part of a new store with the next Cave or Map call, or when
    /// the test takes one itself.
    /// </summary>
    public MapFixture Monster(string name, int level)
    {
        Content.Write("Assets/Model/Monster/" + level + "/" + name + ".asset",
            "{\"class\":\"MonsterMaster\",\"LCName\":" + Name(name) + ",\"level\":" + level + ",\"ability\":{\"HP\":10}}");
        return this;
    }

    public static string MonsterKey(string name, int level) => "\"Assets/Model/Monster/" + level + "/" + name + ".asset\"";

    /// <summary>A cave with the given fields (JSON members after the name).</summary>
    public MapFixture Cave(string name, string fields = "")
    {
        // The comma is added here when fields is not empty, so callers pass members without a
        // leading one.
        Content.Write("Assets/Model/Cave/" + name + ".asset",
            "{\"class\":\"CaveMaster\",\"LCName\":" + Name(name) + (fields.Length > 0 ? "," + fields : "") + "}");
        ResourceMaster.Store = Content.Store();
        return this;
    }

    public MapFixture Map(string name, params string[] caves)
    {
        Content.Write("Assets/Model/Map/" + name + ".asset",
            "{\"class\":\"MapMaster\",\"LCName\":" + Name(name) + ",\"caves\":[" + string.Join(",", caves.Select(c => "\"Assets/Model/Cave/" + c + ".asset\"")) + "]}");
        ResourceMaster.Store = Content.Store();
        return this;
    }

    public T Run<T>(Task<T> task)
    {
        // Runs the dispatcher on this thread until the task ends, because blocking on the task
        // would keep its queued continuations from running. After 20 seconds the test fails
        // instead of hanging.
        Assert.True(Dispatcher.RunUntil(task, TimeSpan.FromSeconds(20)), "the task did not finish");
        // GetResult rethrows the task's own exception, not one wrapped in an AggregateException.
        return task.GetAwaiter().GetResult();
    }

    public CaveMaster LoadCave(string name)
    {
        var cave = Run(ResourceMaster.Create<CaveMaster>("Assets/Model/Cave/" + name + ".asset"))!;
        // Creating the master does not load what it refers to; the links are a second step that
        // the tests need done.
        Run(Wrap(cave.LoadLinks()));
        return cave;
    }

    public MapMaster LoadMapMaster(string name)
    {
        var map = Run(ResourceMaster.Create<MapMaster>("Assets/Model/Map/" + name + ".asset"))!;
        Run(Wrap(map.LoadCaves()));
        return map;
    }

    /// <summary>
    /// Gives a plain Task a result so that it fits Run, which takes a Task&lt;T&gt;.
    /// </summary>
    public static async Task<bool> Wrap(Task task)
    {
        await task;
        return true;
    }

    public string[] ArchiveFiles(int level, string cave)
    {
        var path = Path.Combine(DataFolder, "AdventureHistory", level.ToString(), cave);
        // A cave without an archive folder counts as having no files, so tests can ask before the
        // first save.
        return Directory.Exists(path) ? Directory.GetFiles(path, "*.data").Select(Path.GetFileName).Select(n => n!).ToArray() : Array.Empty<string>();
    }

    public override void Dispose()
    {
        // The store and the pool are static, so they are reset before the content folder behind
        // them goes; the base scope is closed last.
        ResourceMaster.Store = oldStore;
        Model.PooLResourceMasters.Clear();
        Content.Dispose();
        MainThreadDispatcher.Uninstall(Dispatcher);
        base.Dispose();
    }
}
