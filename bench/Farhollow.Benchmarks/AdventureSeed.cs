using Farhollow.Game.Scenes.Common;

/// <summary>
/// Writes a started game whose party waits to collect a finished timed search in the cleared first
/// cave, for the frame-time walk of the adventure screens:
/// `dotnet run -c Release --project bench/Farhollow.Benchmarks -- seed-adventure DIR ACTIONS LOOT`.
/// The run's log holds ACTIONS actions (searching, gold, battles won, rests and traps in turn),
/// LOOT of them finds: chests over every material of the content and caught monsters over every
/// monster, in turn. Every tutorial talk is marked seen.
/// </summary>
public static class AdventureSeed
{
    public static int Run(string folder, int actions, int loot)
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
        void Wait(Task task)
        {
            if (!dispatcher.RunUntil(task, TimeSpan.FromSeconds(120))) throw new TimeoutException("the seed's load did not finish");
            task.GetAwaiter().GetResult();
        }
        Wait(DataCenter.LoadTask ?? Task.CompletedTask);
        var data = DataCenter.data ?? throw new InvalidOperationException("no game state after the load");
        if (data.IsNewGame()) Wait(data.CreateNewGame());
        foreach (var bit in Enum.GetValues<HelpBit>()) if (bit != HelpBit.None) data.AddHelp(bit);
        string[] Keys(string cardClass) => Directory.GetFiles(Path.Combine(ContentPaths.Root, "Assets/Model", cardClass), "*.asset", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(Path.Combine(ContentPaths.Root, "Assets/Model", cardClass), f)[..^".asset".Length].Replace('\\', '/'))
            .Order(StringComparer.Ordinal).ToArray();
        var materials = Keys("Material");
        var monsters = Keys("Monster");
        var party = data.CurerntParty()!;
        var map = data.GetMap("1")!;
        var cave = map.GetCave("Cave1");
        Wait(cave.master!.LoadLinks());
        cave.clearCount = 1;
        party.GoAdventure(map, cave, GameSettings.ChoiceAdventureTime[^1], GameClock.Current.UtcNow, false);
        var history = party.adventureHistory!;
        var start = history.Actions.Count;
        for (var i = 0; start + i < actions - 1; i++)
        {
            var time = (i + 1) * 719 / Math.Max(1, actions);
            AdventureAction action = i < loot
                ? i % 2 == 0 || monsters.Length == 0
                    ? new AdventureAction(AdventureAction.Kind.Chest, materials[i / 2 % materials.Length])
                    : new AdventureAction(AdventureAction.Kind.GotMonster, monsters[i / 2 % monsters.Length])
                : (i % 4) switch
                {
                    0 => new AdventureAction(AdventureAction.Kind.Gold, 10 + i % 90),
                    1 => new AdventureAction(AdventureAction.Kind.Battle, AdventureAction.Status.Done) { count = 3, battleHistory = new BattleHistory { result = BattleData.Status.Win } },
                    2 => new AdventureAction(AdventureAction.Kind.Rest, AdventureAction.Status.Done) { count = 2 },
                    _ => new AdventureAction(AdventureAction.Kind.Searching, AdventureAction.Status.Done) { count = 4 },
                };
            history.adventureTime = time;
            history.Add(action, true);
        }
        history.adventureTime = GameSettings.ChoiceAdventureTime[^1];
        history.adventureRemainingCount = 0;
        history.adventureProgress = 500;
        history.Add(new AdventureAction(AdventureAction.Kind.Finish, AdventureAction.Status.Done), true);
        history.status = AdventureHistory.Status.EndAdventure;
        party.Save();
        data.SaveProc();
        watcher.Stop();
        Console.WriteLine("seed-adventure: " + history.Actions.Count + " actions, " + history.MaterialMasterNames().Count + " chests and "
            + history.MonsterMasterNamesWithReward().Count + " monsters in " + folder);
        return 0;
    }
}
