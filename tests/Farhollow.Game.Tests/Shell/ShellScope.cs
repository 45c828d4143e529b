/*
 * Gives a test the start-up shell's process-wide state in a known form and puts the earlier values
 * back on dispose. The field initializers record the old values, then the constructor installs
 * headless services, a manual clock, a scratch data folder and a silent time server. A test makes
 * a watcher, starts its load with one frame and pumps the dispatcher until the load task ends;
 * nothing queued there runs unless the test pumps it. Because the state is shared by the whole
 * process, two scopes must not be alive at the same time.
 */
using System.Net;
using System.Net.Sockets;

/// <summary>
/// A saved game in a scratch folder for the start-up shell, without a window: a manual game clock,
/// a main-thread dispatcher the test pumps, headless shell services and a time server that never
/// answers. Everything process-wide it changes is put back on dispose.
/// </summary>
public sealed class ShellScope : IDisposable
{
    /// <summary>
    /// Local time, converted to UTC for the clock, so the game sees nine in the morning in whatever
    /// time zone the machine is set to.
    /// </summary>
    public static readonly DateTime Start = new(2026, 12, 27, 9, 0, 0, DateTimeKind.Local);

    /// <summary>
    /// Field initializers run before the constructor body, so these hold the values from before the
    /// scope changed anything. A new process-wide change needs a field here and a line in Dispose.
    /// </summary>
    private readonly bool shouldSave = Settings.ShouldSave;
    private readonly bool productionMode = Settings.ProductionMode;
    private readonly bool useNetworkTime = Settings.UseNetworkTime;
    private readonly IGameStateView gameState = Settings.GameStateView;
    private readonly IRandomSource random = Util.Random;
    private readonly string dataPath = FileUtils.PlatformDataPath;
    private readonly IGameClock clock = GameClock.Current;
    private readonly Func<int, bool> usePrayer = Confirmation.UsePrayer;
    private readonly Func<string, object[], string> systemText = LocalNotificationHandle.SystemText;
    private readonly NetworkTimeSettings timeSettings = NetworkTimeSettings.Current;
    private readonly IPreferences preferences = Preferences.Current;
    private readonly Action<int> frameRate = SceneWatcher.SetTargetFrameRate;

    public ShellScope()
    {
        Shell.UseHeadless();
        Preferences.Current = new MemoryPreferences();
        Util.Random = new SeededRandomSource(1234);
        GameLog.Close();
        Dispatcher = MainThreadDispatcher.Install();
        Clock = new ManualGameClock(Start.ToUniversalTime());
        GameClock.Current = Clock;
        Folder = Path.Combine(Path.GetTempPath(), "farhollow-shell-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Folder);
        FileUtils.PlatformDataPath = Folder;
        // Nothing listens on the port, and the 200 ms limit keeps a time request from holding up a
        // test.
        NetworkTimeSettings.Current = new NetworkTimeSettings(new[] { "127.0.0.1:" + FreeUdpPort() }, TimeSpan.FromMilliseconds(200));
        Settings.ShouldSave = true;
        Settings.ProductionMode = true;
        Settings.UseNetworkTime = false;
        DataCenter.ResetForTests();
        Model.PooLResourceMasters.Clear();
        SceneWatcher.ResetForTests();
        // Requested frame rates are collected in order for the tests to read, and are not applied.
        SceneWatcher.SetTargetFrameRate = fps => FrameRates.Add(fps);
    }

    public MainThreadDispatcher Dispatcher { get; }
    public ManualGameClock Clock { get; }
    public string Folder { get; }
    public List<int> FrameRates { get; } = new();
    public HeadlessNotifications Notifications => (HeadlessNotifications)Shell.Notifications;

    /// <summary>
    /// Pumps the dispatcher on the calling thread until the task ends, and fails the test after 20
    /// s.
    /// </summary>
    public void Run(Task task) => Assert.True(Dispatcher.RunUntil(task, TimeSpan.FromSeconds(20)), "the task did not finish");

    /// <summary>A watcher that sees a focused window.</summary>
    public SceneWatcher Watcher(Func<bool>? active = null)
    {
        // The millisecond is fixed so that it does not differ between runs, and unloads are only
        // counted.
        var watcher = new SceneWatcher { IsWindowActive = active ?? (() => true), LocalMillisecond = () => 321, UnloadUnusedAssets = () => Unloads++ };
        watcher.Begin();
        return watcher;
    }

    public int Unloads { get; private set; }

    /// <summary>Runs frames until the watcher's load has finished.</summary>
    public void LoadThrough(SceneWatcher watcher, float delta = 0.01f)
    {
        // Only one frame is run; the rest of the load goes through the dispatcher. The watcher
        // therefore first meets the loaded game on the caller's next Update.
        watcher.Update(delta);
        Assert.True(DataCenter.startLoading);
        Run(DataCenter.LoadTask!);
    }

    /// <summary>
    /// The saves a game wrote into its data folder, copied into this scope's folder and loaded as
    /// the game loads them; the watcher that loaded them, still running.
    /// </summary>
    public SceneWatcher LoadSavesOf(string dataDir)
    {
        // The folders come first because File.Copy does not create them.
        foreach (var dir in Directory.GetDirectories(dataDir, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(Folder, Path.GetRelativePath(dataDir, dir)));
        // The trailing star also takes the ".data.dup" copies along.
        foreach (var file in Directory.GetFiles(dataDir, "*.data*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(Folder, Path.GetRelativePath(dataDir, file)), true);
        var watcher = Watcher();
        LoadThrough(watcher);
        return watcher;
    }

    public string[] FilesIn(string folder)
    {
        // A folder that was never written gives an empty list. The names are sorted because
        // GetFiles promises no order.
        var path = Path.Combine(Folder, folder);
        return Directory.Exists(path) ? Directory.GetFiles(path).Select(f => Path.GetFileName(f)!).OrderBy(n => n, StringComparer.Ordinal).ToArray() : Array.Empty<string>();
    }

    private static int FreeUdpPort()
    {
        // Port 0 lets the system pick a free port; the socket is closed on return, which leaves
        // the port with no listener.
        using var socket = new UdpClient(new IPEndPoint(IPAddress.Loopback, 0));
        return ((IPEndPoint)socket.Client.LocalEndPoint!).Port;
    }

    public void Dispose()
    {
        // The watcher and the loaded data go first, while the scope's clock, folder and services
        // are still in place.
        SceneWatcher.ResetForTests();
        SceneWatcher.SetTargetFrameRate = frameRate;
        DataCenter.ResetForTests();
        Model.PooLResourceMasters.Clear();
        GameLog.Close();
        Settings.ShouldSave = shouldSave;
        Settings.ProductionMode = productionMode;
        Settings.UseNetworkTime = useNetworkTime;
        Settings.GameStateView = gameState;
        Util.Random = random;
        FileUtils.PlatformDataPath = dataPath;
        GameClock.Current = clock;
        Confirmation.UsePrayer = usePrayer;
        LocalNotificationHandle.SystemText = systemText;
        NetworkTimeSettings.Current = timeSettings;
        Preferences.Current = preferences;
        Shell.UseHeadless();
        MainThreadDispatcher.Uninstall(Dispatcher);
        // A folder that cannot be deleted is left behind and does not fail the test.
        try { Directory.Delete(Folder, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
