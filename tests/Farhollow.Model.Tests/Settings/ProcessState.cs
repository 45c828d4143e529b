/// <summary>
/// Tests that change process-wide state (random source, build switches, preference store,
/// shell services, data folder) run in this collection, one at a time and apart from the rest.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ProcessStateCollection
{
    public const string Name = "Process-wide state";
}

/// <summary>Puts fresh stand-ins into the process-wide state and restores the old values after.</summary>
public class ProcessStateScope : IDisposable
{
    private readonly bool shouldSave = Settings.ShouldSave;
    private readonly bool productionMode = Settings.ProductionMode;
    private readonly bool showDestroyLog = Settings.ShowDestroyLog;
    private readonly IGameStateView gameState = Settings.GameStateView;
    private readonly IRandomSource random = Util.Random;
    private readonly string dataPath = FileUtils.PlatformDataPath;

    public ProcessStateScope()
    {
        Shell.UseHeadless();
        Preferences.Current = Prefs;
        GameSettings.ResetReplaySpeedCache();
        Util.Random = new SeededRandomSource(1234);
        GameLog.Close();
    }

    public MemoryPreferences Prefs { get; } = new();

    public HeadlessAlert Alert => (HeadlessAlert)Shell.Alert;
    public HeadlessConfirm Confirm => (HeadlessConfirm)Shell.Confirm;
    public HeadlessApplication App => (HeadlessApplication)Shell.App;
    public HeadlessNotifications Notifications => (HeadlessNotifications)Shell.Notifications;

    /// <summary>A scratch data folder, deleted afterwards.</summary>
    public string UseTempDataFolder()
    {
        var folder = Path.Combine(Path.GetTempPath(), "farhollow-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        tempFolders.Add(folder);
        FileUtils.PlatformDataPath = folder;
        return folder;
    }

    private readonly List<string> tempFolders = new();

    public virtual void Dispose()
    {
        GameLog.Close();
        Settings.ShouldSave = shouldSave;
        Settings.ProductionMode = productionMode;
        Settings.ShowDestroyLog = showDestroyLog;
        Settings.GameStateView = gameState;
        Util.Random = random;
        FileUtils.PlatformDataPath = dataPath;
        Preferences.Current = new MemoryPreferences();
        GameSettings.ResetReplaySpeedCache();
        Shell.UseHeadless();
        foreach (var folder in tempFolders)
        {
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }
}
