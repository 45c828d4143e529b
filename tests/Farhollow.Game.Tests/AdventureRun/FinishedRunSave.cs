/// <summary>
/// A saved game whose current party has finished a timed search in the cleared first cave, made
/// by the model's own adventure steps: every tutorial talk seen, a second party led by another
/// hero, the run waiting to be collected.
/// </summary>
public static class FinishedRunSave
{
    public const string CaveName = "Cave1";
    public const int Minutes = 30;

    /// <summary>What the seed left: the gold, the cave's counters and the run's loot names.</summary>
    public sealed record Seeded(int gold, int clearCount, int caveTime, List<string> materials, List<string> monsters, int totalGold);

    /// <summary>Writes the save; <paramref name="finish"/> may change the finished run before it is saved.</summary>
    public static Seeded Write(string folder, int seed = 7, Action<ShellScope, Cave, AdventureHistory>? finish = null)
    {
        using var scope = new ShellScope();
        var watcher = scope.Watcher();
        scope.LoadThrough(watcher);
        var data = DataCenter.data!;
        scope.Run(data.CreateNewGame());
        foreach (var bit in Enum.GetValues<HelpBit>()) if (bit != HelpBit.None) data.AddHelp(bit);
        var hero2 = Load(scope, Character.Create("Hero2"));
        var current = data.CurerntParty()!;
        data.AddParty(hero2);
        data.SetCurrentParty(current);
        Util.Random = new SeededRandomSource(seed);
        var map = data.GetMap("1")!;
        var cave = map.GetCave(CaveName);
        scope.Run(cave.master!.LoadLinks());
        cave.clearCount = 1;
        current.GoAdventure(map, cave, Minutes, scope.Clock.UtcNow, false);
        var history = current.adventureHistory!;
        for (var i = 0; i < 2000 && history.status != AdventureHistory.Status.EndAdventure; i++)
        {
            scope.Clock.Advance(TimeSpan.FromSeconds(60));
            current.LoopProcessing(scope.Clock.UtcNow);
            scope.Dispatcher.RunUntil(Task.Delay(1), TimeSpan.FromSeconds(5));
        }
        Assert.Equal(AdventureHistory.Status.EndAdventure, history.status);
        Assert.True(history.CanGetReward(current), "the seeded run failed: " + string.Join(",", history.Actions.Select(a => a.kind)));
        finish?.Invoke(scope, cave, history);
        data.SaveProc();
        watcher.Stop();
        var seeded = new Seeded(data.gold, cave.clearCount, cave.adventureTime, history.MaterialMasterNames(), history.MonsterMasterNamesWithReward(), history.TotalGold());
        foreach (var dir in Directory.GetDirectories(scope.Folder, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(folder, Path.GetRelativePath(scope.Folder, dir)));
        foreach (var file in Directory.GetFiles(scope.Folder, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(folder, Path.GetRelativePath(scope.Folder, file)), true);
        return seeded;
    }

    private static T Load<T>(ShellScope scope, Task<T> task)
    {
        scope.Run(task);
        return task.Result;
    }
}
