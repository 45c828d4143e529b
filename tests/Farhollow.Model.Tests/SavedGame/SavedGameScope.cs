using Storage;

/// <summary>
/// A saved game in a scratch data folder, driven without a window: a manual clock, an installed
/// main-thread dispatcher pumped by the test, and a time server that answers nothing unless told.
/// </summary>
public class SavedGameScope : ProcessStateScope
{
    public static readonly DateTime Start = new(2026, 12, 27, 9, 0, 0, DateTimeKind.Utc);

    private readonly IGameClock oldClock = GameClock.Current;
    private readonly Func<int, bool> oldUsePrayer = Confirmation.UsePrayer;
    private readonly Func<string, object[], string> oldSystemText = LocalNotificationHandle.SystemText;
    private readonly NetworkTimeSettings oldTime = NetworkTimeSettings.Current;
    private readonly TimeSpan oldRetry = DataCenter.NetworkRetryDelay;

    public SavedGameScope()
    {
        Dispatcher = MainThreadDispatcher.Install();
        Clock = new ManualGameClock(Start);
        GameClock.Current = Clock;
        Folder = UseTempDataFolder();
        FileUtils.Load();
        // Nothing listens here: requests time out quietly unless a test starts a server.
        NetworkTimeSettings.Current = new NetworkTimeSettings(new[] { "127.0.0.1:" + ChronyServer.FreeUdpPort() }, TimeSpan.FromMilliseconds(200));
        Settings.ProductionMode = false;
        Settings.ShouldSave = true;
        DataCenter.ResetForTests();
        Model.PooLResourceMasters.Clear();
    }

    public MainThreadDispatcher Dispatcher { get; }
    public ManualGameClock Clock { get; }
    public string Folder { get; }

    /// <summary>Runs the start-up load to its end.</summary>
    public GameData Load()
    {
        DataCenter.Load();
        Assert.True(Dispatcher.RunUntil(DataCenter.LoadTask!, TimeSpan.FromSeconds(20)), "the load did not finish");
        return DataCenter.data!;
    }

    /// <summary>The next start of the game on the same folder; the game's own reads its state file ahead on a worker.</summary>
    public GameData Restart(bool readAhead = false)
    {
        DataCenter.ResetForTests();
        Model.PooLResourceMasters.Clear();
        if (readAhead) ReadAhead();
        return Load();
    }

    /// <summary>The state file read ahead on a worker, as the game starts; the load does not start until it is read.</summary>
    public void ReadAhead()
    {
        DataCenter.ReadAhead();
        var until = DateTime.UtcNow.AddSeconds(20);
        while (DataCenter.ReadingAhead)
        {
            DataCenter.Load();
            Assert.False(DataCenter.startLoading, "the load started before the read ahead was done");
            Assert.True(DateTime.UtcNow < until, "the read ahead did not finish");
            Thread.Sleep(1);
        }
    }

    public T Run<T>(Task<T> task)
    {
        Assert.True(Dispatcher.RunUntil(task, TimeSpan.FromSeconds(20)), "the task did not finish");
        return task.Result;
    }

    public void Run(Task task) => Assert.True(Dispatcher.RunUntil(task, TimeSpan.FromSeconds(20)), "the task did not finish");

    public void PumpFor(TimeSpan time) => Dispatcher.RunUntil(Task.Delay(time), time + TimeSpan.FromSeconds(5));

    /// <summary>A started game with the hero, its party and the first map, saved.</summary>
    public GameData NewGame()
    {
        var data = Load();
        Run(data.CreateNewGame());
        data.SaveProc();
        return data;
    }

    public string PathOf(string folder, string id) => System.IO.Path.Combine(Folder, folder, id + ".data");

    /// <summary>Puts a folder where the object's file goes (its file and copy removed), so its next write fails; returns the path.</summary>
    public string BlockFileOf(string folder, Model model)
    {
        var path = PathOf(folder, model.GetId());
        File.Delete(path);
        File.Delete(path + ".dup");
        Directory.CreateDirectory(path);
        return path;
    }

    public string[] FilesIn(string folder)
    {
        var path = System.IO.Path.Combine(Folder, folder);
        return Directory.Exists(path) ? Directory.GetFiles(path).Select(f => System.IO.Path.GetFileName(f)!).OrderBy(n => n, StringComparer.Ordinal).ToArray() : Array.Empty<string>();
    }

    /// <summary>What the game logged so far.</summary>
    public string LogText()
    {
        GameLog.Close();
        var path = System.IO.Path.Combine(Folder, GameLog.FileName);
        return File.Exists(path) ? File.ReadAllText(path) : "";
    }

    public override void Dispose()
    {
        DataCenter.ResetForTests();
        Model.PooLResourceMasters.Clear();
        GameClock.Current = oldClock;
        Confirmation.UsePrayer = oldUsePrayer;
        LocalNotificationHandle.SystemText = oldSystemText;
        NetworkTimeSettings.Current = oldTime;
        DataCenter.NetworkRetryDelay = oldRetry;
        ResourceMaster.Store = new FolderAssetStore(ContentPaths.Root);
        MainThreadDispatcher.Uninstall(Dispatcher);
        base.Dispose();
    }
}
