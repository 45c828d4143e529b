using Farhollow.Game.Scenes.Common;

/// <summary>
/// Writes a started game with many joined monsters into a data folder, for the frame-time walk of
/// party formation: `dotnet run -c Release --project bench/Farhollow.Benchmarks -- seed-party DIR N`.
/// N monsters over the content's masters (each its own card here), all joined, every talk seen.
/// </summary>
public static class PartySeed
{
    public static int Run(string folder, int count)
    {
        Directory.CreateDirectory(folder);
        Shell.UseHeadless();
        Preferences.Current = new MemoryPreferences();
        var dispatcher = MainThreadDispatcher.Install();
        FileUtils.PlatformDataPath = Path.GetFullPath(folder);
        Settings.ShouldSave = true;
        Settings.UseNetworkTime = false;
        var watcher = new SceneWatcher { IsWindowActive = () => true, UnloadUnusedAssets = () => { } };
        watcher.Begin();
        watcher.Update(0.01f);
        void WaitTask(Task task)
        {
            if (!dispatcher.RunUntil(task, TimeSpan.FromSeconds(120))) throw new TimeoutException("the seed's load did not finish");
            task.GetAwaiter().GetResult();
        }
        WaitTask(DataCenter.LoadTask ?? Task.CompletedTask);
        var data = DataCenter.data ?? throw new InvalidOperationException("no game state after the load");
        if (data.IsNewGame()) WaitTask(data.CreateNewGame());
        var root = Path.Combine(ContentPaths.Root, "Assets/Model/Monster");
        var keys = Directory.GetFiles(root, "*.asset", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(root, f)[..^".asset".Length].Replace('\\', '/'))
            .Order(StringComparer.Ordinal).ToArray();
        for (var i = 0; i < count; i++)
        {
            var task = Monster.Create(keys[i % keys.Length]);
            WaitTask(task);
            var monster = task.Result;
            monster.inParty = true;
            data.monsters.Add(monster);
            monster.Save();
        }
        // A veteran's game: no tutorial talk stops the walk.
        data.helpBit = ulong.MaxValue;
        data.lastLoginDate = DateTime.Now;
        data.Save();
        watcher.Stop();
        Console.WriteLine("seed-party: " + data.monsters.Count + " joined monsters in " + folder);
        return 0;
    }
}
