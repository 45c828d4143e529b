using Farhollow.Game.Scenes.Common;

/// <summary>
/// A started game in a data folder, loaded the way the game loads it, for the seeds of the
/// frame-time walks: they add their cards and <see cref="Close"/> writes the folder.
/// </summary>
public sealed class SeedGame : IDisposable
{
    private readonly MainThreadDispatcher dispatcher;
    private readonly SceneWatcher watcher;

    public GameData Data { get; }

    public SeedGame(string folder)
    {
        Directory.CreateDirectory(folder);
        Shell.UseHeadless();
        Preferences.Current = new MemoryPreferences();
        dispatcher = MainThreadDispatcher.Install();
        FileUtils.PlatformDataPath = Path.GetFullPath(folder);
        Settings.ShouldSave = true;
        Settings.UseNetworkTime = false;
        watcher = new SceneWatcher { IsWindowActive = () => true, UnloadUnusedAssets = () => { } };
        watcher.Begin();
        watcher.Update(0.01f);
        Wait(DataCenter.LoadTask ?? Task.CompletedTask);
        Data = DataCenter.data ?? throw new InvalidOperationException("no game state after the load");
        if (Data.IsNewGame()) Wait(Data.CreateNewGame());
    }

    public void Wait(Task task)
    {
        if (!dispatcher.RunUntil(task, TimeSpan.FromSeconds(120))) throw new TimeoutException("the seed's load did not finish");
        task.GetAwaiter().GetResult();
    }

    public T Wait<T>(Task<T> task)
    {
        Wait((Task)task);
        return task.Result;
    }

    /// <summary>The content's master keys ("level/name") of a card class, in ordinal order.</summary>
    public static string[] Keys(string cardClass)
    {
        var root = Path.Combine(ContentPaths.Root, "Assets/Model", cardClass);
        return Directory.GetFiles(root, "*.asset", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(root, f)[..^".asset".Length].Replace('\\', '/'))
            .Order(StringComparer.Ordinal).ToArray();
    }

    /// <summary>A stack of the count of every material of the content.</summary>
    public void OwnEveryMaterial(int count)
    {
        foreach (var key in Keys("Material"))
        {
            var m = Wait(Material.Create(key));
            m.count = count;
            Data.AddCard(m);
        }
    }

    /// <summary>Stops the watcher, which writes everything changed.</summary>
    public void Close() => watcher.Stop();

    public void Dispose() => Close();
}
