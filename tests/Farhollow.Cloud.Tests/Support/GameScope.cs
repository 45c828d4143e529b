/*
 * Runs game code in a test by replacing process-wide state: the constructor installs the clock,
 * settings, cloud backend, timers and a scratch folder, and Dispose puts back or resets them.
 * Because that state is static, two scopes must not be alive at once. Nothing moves by itself:
 * Until and Run pump the main-thread dispatcher, and ManualTimers fires only from Advance. A
 * typical test calls NewGame, then SignIn, and then runs the flow it checks.
 */
using Farhollow.Cloud;

/// <summary>One-shot timers that fire only when the test moves time on.</summary>
public sealed class ManualTimers : ICloudTimers
{
    private readonly List<(TimeSpan Due, Action Action)> pending = new();
    public TimeSpan Now { get; private set; }
    /// <summary>
    /// Keeps the due time of every timer ever set, fired or not, so its count only grows. A delay
    /// of 60 set when Now is 2 is listed as 62.
    /// </summary>
    public List<TimeSpan> Scheduled { get; } = new();

    public void After(TimeSpan delay, Action action)
    {
        pending.Add((Now + delay, action));
        Scheduled.Add(Now + delay);
    }

    public void Advance(TimeSpan by)
    {
        // Time jumps to the end before any action runs, so a timer set by an action counts from
        // there: after an advance of 10 seconds, a 60-second retry is due at 70.
        Now += by;
        // The due timers are copied first because actions may call After. A timer added that way
        // waits for the next Advance, and due timers fire in the order they were set, not by due
        // time.
        foreach (var due in pending.Where(p => p.Due <= Now).ToList())
        {
            pending.Remove(due);
            due.Action();
        }
    }
}

/// <summary>
/// A saved game in a scratch data folder with a fake cloud: a manual clock and timers, the
/// main-thread dispatcher pumped by the test, headless shell services, in-memory preferences.
/// </summary>
public sealed class GameScope : IDisposable
{
    public static readonly DateTime Start = new(2026, 12, 27, 9, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// These field initializers run before the constructor body, so they capture the values that
    /// Dispose has to restore.
    /// </summary>
    private readonly IGameClock oldClock = GameClock.Current;
    private readonly string oldPlatform = FileUtils.PlatformDataPath;
    private readonly bool oldProduction = Settings.ProductionMode;
    private readonly List<string> folders = new();

    public GameScope()
    {
        Shell.UseHeadless();
        Preferences.Current = new MemoryPreferences();
        GameLog.Close();
        Dispatcher = MainThreadDispatcher.Install();
        Clock = new ManualGameClock(Start);
        GameClock.Current = Clock;
        Settings.ProductionMode = true;
        Settings.ShouldSave = true;
        Settings.SavingSuspended = false;
        Service = new CloudService(new MemoryCloudStore());
        Cloud = new FakeCloudBackend(Service);
        CloudSettings.ResetForTests();
        CloudSettings.Backend = Cloud;
        CloudSettings.Timers = Timers;
        ChatSession.ResetForTests();
        BackupFlow.ResetForTests();
        Backup.TokenSource = Backup.CreateToken;
        // Comes last, so that the folder is loaded with the replaced clock, settings and cloud
        // already in place.
        UseFolder(NewFolder());
    }

    public MainThreadDispatcher Dispatcher { get; }
    public ManualGameClock Clock { get; }
    public ManualTimers Timers { get; } = new();
    public CloudService Service { get; }
    public FakeCloudBackend Cloud { get; }
    public string Folder { get; private set; } = "";

    /// <summary>
    /// Only creates the folder and notes it for deletion in Dispose; the game moves to it when
    /// UseFolder is called.
    /// </summary>
    public string NewFolder()
    {
        var folder = Path.Combine(Path.GetTempPath(), "farhollow-cloudgame-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        folders.Add(folder);
        return folder;
    }

    /// <summary>Points the game at a data folder as a fresh start would.</summary>
    public void UseFolder(string folder)
    {
        GameLog.Close();
        Folder = folder;
        // The path has to be set before FileUtils.Load, and the data of the previous folder is
        // dropped afterwards so that it is not carried over.
        FileUtils.PlatformDataPath = folder;
        FileUtils.Load();
        DataCenter.ResetForTests();
        Model.PooLResourceMasters.Clear();
    }

    /// <summary>Pumps the main thread until the condition holds (or fails the test).</summary>
    public void Until(Func<bool> condition, string what, double seconds = 10)
    {
        // The deadline uses real time, since the scope's manual clock would not run out by itself.
        var end = DateTime.UtcNow + TimeSpan.FromSeconds(seconds);
        while (!condition())
        {
            if (DateTime.UtcNow > end) Assert.Fail("timed out waiting for " + what);
            // Sleeps only when nothing was queued, so a burst of queued work is drained without
            // pauses.
            if (Dispatcher.Pump() == 0) Thread.Sleep(2);
        }
    }

    /// <summary>
    /// Waits by pumping: a task with a continuation queued on this dispatcher could not finish
    /// while the test thread was blocked.
    /// </summary>
    public void Run(Task task) => Assert.True(Dispatcher.RunUntil(task, TimeSpan.FromSeconds(20)), "the task did not finish");

    public T Run<T>(Task<T> task)
    {
        Run((Task)task);
        return task.Result;
    }

    /// <summary>A started, saved game in the current folder.</summary>
    public GameData NewGame()
    {
        DataCenter.Load();
        // The loaded data is used only after the load task has finished.
        Run(DataCenter.LoadTask!);
        var data = DataCenter.data!;
        Run(data.CreateNewGame());
        data.SaveProc();
        return data;
    }

    /// <summary>Runs the start of the cloud to a signed-in state.</summary>
    public void SignIn()
    {
        CloudSettings.Init();
        // The timer is set some time after Init returns. Advancing too early would move Now to 2
        // seconds with nothing pending, and the timer would then be due at 4 and not fire.
        Until(() => Timers.Scheduled.Count > 0, "the sign-in timer");
        Timers.Advance(CloudSettings.SignInDelay);
        Until(() => CloudSettings.Enable, "the sign-in");
    }

    public string LogText()
    {
        // The log is closed before its file is read; a file that does not exist yet counts as
        // empty text.
        GameLog.Close();
        var path = Path.Combine(Folder, GameLog.FileName);
        return File.Exists(path) ? File.ReadAllText(path) : "";
    }

    /// <summary>Every file of the save folders with its bytes (relative path, hex of the content).</summary>
    public SortedDictionary<string, string> SaveFiles()
    {
        var files = new SortedDictionary<string, string>(StringComparer.Ordinal);
        foreach (var folder in Backup.Folders.Append(Backup.HistoryFolder))
        {
            var path = Path.Combine(Folder, folder);
            // A missing folder is skipped, so it looks the same as an empty one in the result.
            if (!Directory.Exists(path)) continue;
            foreach (var file in Directory.GetFiles(path, "*", SearchOption.AllDirectories))
                files[Path.GetRelativePath(Folder, file)] = Convert.ToHexString(File.ReadAllBytes(file));
        }
        return files;
    }

    public void Dispose()
    {
        ChatSession.ResetForTests();
        CloudSettings.ResetForTests();
        BackupFlow.ResetForTests();
        Backup.TokenSource = Backup.CreateToken;
        BackupRestore.AfterSwapForTests = null;
        BackupRestore.CutSwapForTests = false;
        Settings.SavingSuspended = false;
        Settings.ProductionMode = oldProduction;
        DataCenter.ResetForTests();
        Model.PooLResourceMasters.Clear();
        GameClock.Current = oldClock;
        // Closed while the scratch path is still set, and before the folders are deleted below.
        GameLog.Close();
        FileUtils.PlatformDataPath = oldPlatform;
        Preferences.Current = new MemoryPreferences();
        MainThreadDispatcher.Uninstall(Dispatcher);
        foreach (var folder in folders)
        {
            // A folder that cannot be deleted because of an IOException is left behind rather than
            // failing the test.
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }
}
