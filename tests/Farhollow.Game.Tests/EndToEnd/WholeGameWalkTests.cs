using Farhollow.Game.Scenes.AdventureRun;
using Raylib_cs;

/// <summary>
/// The whole game played in the real window under Xvfb, as a series of runs on one data folder:
/// a new game and its opening talks, the first cave's story run settled, the village's first
/// building, the meadow's run and its recipe, the first craft, and the knife put on through the
/// tutorial's spotlights. Every tap waits for its screen first; after each run
/// the saved files are read with the model's store. The game's clock queries go to a local fake
/// time server; the cloud is the game's own, links go to a stub opener, notices to a private bus.
/// </summary>
[Collection("UI layer")]
public sealed class WholeGameWalkTests : IDisposable
{
    private static readonly TimeSpan RunLimit = TimeSpan.FromSeconds(420);

    private readonly FakeTimeServer time = new(FakeReply.Valid) { Time = DateTime.UtcNow };
    private readonly GameProcess game = new();
    private readonly StubOpener opener = new();
    private readonly PrivateSessionBus bus = new();
    private readonly FakeNotificationServer notices;
    private readonly List<string> talks = new();

    public WholeGameWalkTests()
    {
        notices = FakeNotificationServer.Start(bus.Address, "body");
        game.Environment[NetworkTimeSettings.ServersVariable] = time.Endpoint;
        game.Environment["PATH"] = opener.Folder + ":" + Environment.GetEnvironmentVariable("PATH");
        game.Environment["DBUS_SESSION_BUS_ADDRESS"] = bus.Address;
        game.Environment["FARHOLLOW_CLOUD_URL"] = null;
    }

    public void Dispose()
    {
        notices.Dispose();
        bus.Dispose();
        opener.Dispose();
        game.Dispose();
        time.Dispose();
    }

    private GameScript Script(string run) => new(Path.Combine(game.Root, run));

    /// <summary>Runs the game on the walk's data folder; its output, the talks it played noted.</summary>
    private string Play(GameScript script)
    {
        var run = game.Run(RunLimit, script.Args());
        Assert.True(run.ExitCode == 0, "exit " + run.ExitCode + "\n" + run.StdOut + "\n" + run.StdErr);
        // The game's log lines go to the error stream, the script's to the output.
        var output = run.StdOut + "\n" + run.StdErr;
        foreach (var line in run.StdErr.Split('\n'))
            if (line.Contains("[info] Talk: ", StringComparison.Ordinal)) talks.Add(line[(line.IndexOf("Talk: ", StringComparison.Ordinal) + 6)..line.LastIndexOf(" (", StringComparison.Ordinal)]);
        return output;
    }

    /// <summary>The saved game as the model's store reads it back from the data folder.</summary>
    private T Saved<T>(Func<GameData, T> read)
    {
        using var scope = new ShellScope();
        foreach (var dir in Directory.GetDirectories(game.DataDir, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(scope.Folder, Path.GetRelativePath(game.DataDir, dir)));
        foreach (var file in Directory.GetFiles(game.DataDir, "*.data*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(scope.Folder, Path.GetRelativePath(game.DataDir, file)), true);
        var watcher = scope.Watcher();
        scope.LoadThrough(watcher);
        try { return read(DataCenter.data!); }
        finally { watcher.Stop(); }
    }

    private sealed record State(int Gold, int Prayer, string[] Cleared, HelpBit Help, StoryBit Story, int Workshop, string[] Weapons, string? HeroWeapon, bool Away);

    private State Read() => Saved(d => new State(
        d.gold, d.prayer,
        d.GetMap("1")!.Caves().Where(c => c.IsClear).Select(c => c.masterName!).Order(StringComparer.Ordinal).ToArray(),
        (HelpBit)d.helpBit, (StoryBit)d.storyBit,
        d.GetBuilding(Building.Kind.Craft)?.level ?? 0,
        d.GetCards<Weapon>().Select(w => w.Master!.GetMasterName()).ToArray(),
        d.GetCards<Character>().Single().Equips().OfType<Weapon>().SingleOrDefault()?.Master?.GetMasterName(),
        d.Parties.Any(p => p.IsAdventure)));

    private static int Colours((int width, int height, Color[] pixels) shot, int x, int y, int w, int h) => PictureChecks.Colours(shot, x, y, w, h);

    private static (int width, int height, Color[] pixels) Png(GameScript script, string name) => GameProcess.ReadPng(script.Shot(name));

    [Fact]
    public void A_new_game_is_played_through_its_tutorial_to_the_first_weapon_put_on_in_the_window()
    {
        // 1. Splash, title, a new game; the opening talk; the first cave, its talk, the story run.
        var first = Script("run1");
        first.FromTitle().Talk("1/Opening").ShotAt("map", 10)
            .Tap(370, 380, 20).Wait("CaveDetailDialog").Talk("1/CaveSearch").ShotAt("detail")
            .Tap(410, 800, 10).Wait(AdventureDialog.ResourcesPath).Talk("Story/FirstCaveSearch")
            .Wait("RewardButton", 9000).ShotAt("run", 20);
        var log = Play(first);
        Assert.Contains("sets out for Cave1 (0 steps)", log);
        Assert.True(Colours(Png(first, "map"), 200, 300, 340, 200) > 40, "the map shows no cave");
        Assert.True(Colours(Png(first, "detail"), 100, 110, 340, 60) > 6, "the cave detail shows no name");
        Assert.True(Colours(Png(first, "run"), 40, 250, 460, 500) > 20, "the run's log shows no rows");
        var start = Read();
        Assert.True(start.Help.HasFlag(HelpBit.Opening) && start.Help.HasFlag(HelpBit.CaveSearch));
        Assert.True(start.Away, "the party is not out");
        Assert.Equal((2000, 300), (start.Gold, start.Prayer));

        // 2. Continued: the run's reward settled through the first-reward talk and its spotlight,
        // the village's story, the spotlight on the village button and the building list's talk.
        var second = Script("run2");
        second.FromTitle().Wait("CaveParts").Tap(270, 480, 40).Wait(AdventureDialog.ResourcesPath)
            .Tap(270, 870, 40).Wait(RewardDialog.Reference).ShotAt("reward", 10)
            .Talk("1/FirstReward").Talk("Story/BuildingSearch").Tap(270, 810, 20)
            .Talk("1/FirstBuilding").Wait("FadePartsPrefab").Tap(162, 912, 20).Wait("BuildingScene").Talk("1/BuildingList").ShotAt("village", 10);
        Play(second);
        Assert.True(Colours(Png(second, "reward"), 300, 310, 170, 40) > 6, "no gold glyphs in the reward");
        Assert.True(Colours(Png(second, "village"), 20, 80, 500, 180) > 20, "the village shows no building");
        var settled = Read();
        Assert.Equal(new[] { "Cave1" }, settled.Cleared);
        Assert.False(settled.Away);
        // The run's gold went into the purse; the run itself into the cave's archive.
        var runGold = Saved(d => d.GetMap("1")!.GetCave("Cave1").Histories.Single().TotalGold());
        Assert.Equal(start.Gold + runGold, settled.Gold);
        Assert.True(settled.Story.HasFlag(StoryBit.BuildingSearch) && settled.Help.HasFlag(HelpBit.BuildingList));

        // 3. The workshop built; the talk after it leads back to the map; the meadow's story run
        // finds the first recipe.
        var third = Script("run3");
        third.FromTitle().Pause(40).Tap(162, 912).Wait("BuildingScene").Pause(20)
            .Tap(470, 195, 40).Wait("Building/BuildingLevelUpDialog").Tap(370, 745).Wait("AlertDialog").Tap(270, 590, 20)
            .Talk("1/AfterBuilding").Wait("FadePartsPrefab").Tap(270, 912, 20).Wait("AdventureScene").Pause(60)
            .Tap(270, 185).Wait("CaveDetailDialog").Tap(410, 800, 20).Wait("RewardButton", 9000)
            .Tap(270, 870, 30).Wait(RewardDialog.Reference).Talk("Story/FoundRecipe").Tap(270, 810, 20).Pause(60);
        Play(third);
        var built = Read();
        Assert.Equal(1, built.Workshop);
        Assert.Equal(new[] { "Cave1", "Cave17" }, built.Cleared);
        Assert.True(built.Story.HasFlag(StoryBit.FoundRecipe));
        Assert.Empty(built.Weapons);

        // 4. The first craft (the knife, 60 gold), then the party screen through the spotlights:
        // the hero, the weapon slot, the knife, put on.
        var fourth = Script("run4");
        fourth.FromTitle().Pause(40).Tap(162, 912).Wait("BuildingScene").Talk("1/CreateRecipe")
            .Tap(100, 160, 20).Wait("Building/RecipeListDialog").Tap(64, 262, 40).Wait("Building/CreateRacipeDialog").ShotAt("craft", 10)
            .Tap(370, 710, 20).Wait("CardDialog").ShotAt("card", 10).Talk("1/AfterCreateRecipe")
            .Tap(482, 140, 20).Wait("Building/CreateRacipeDialog").Tap(135, 700).Wait("Building/RecipeListDialog").Tap(396, 819)
            .Talk("1/ShowPary").Wait("FadePartsPrefab").Tap(54, 912, 20).Wait("PartyScene").Talk("2/SelectHero")
            .Wait("FadePartsPrefab").Tap(58, 160, 20).Wait("CreatureDialog").Talk("2/Equip")
            .Wait("FadePartsPrefab").Tap(120, 355, 20).Wait("Creature/EquipDialog").Talk("2/EquipList")
            .Tap(80, 372, 20).Wait("CardDialog").Talk("2/EquipCard").Tap(155, 785, 20)
            .Wait("CreatureDialog").ShotAt("equipped", 20).Tap(497, 60).Pause(30).Tap(270, 912, 20).Wait("AdventureScene").Pause(30);
        Play(fourth);
        Assert.True(Colours(Png(fourth, "card"), 235, 165, 250, 50) > 6, "the crafted card's dialog shows no name");
        Assert.True(Colours(Png(fourth, "equipped"), 75, 310, 90, 90) > 20, "the weapon slot shows no knife");
        var equipped = Read();
        Assert.Equal(new[] { "1/Knife" }, equipped.Weapons);
        Assert.Equal("1/Knife", equipped.HeroWeapon);
        Assert.Equal(built.Gold - 60, equipped.Gold);
        Assert.True(equipped.Help.HasFlag(HelpBit.EquipCard));
        Assert.False(equipped.Help.HasFlag(HelpBit.Death));

        Assert.Equal(new[]
        {
            "1/Opening", "1/CaveSearch", "Story/FirstCaveSearch", "1/FirstReward", "Story/BuildingSearch", "1/FirstBuilding", "1/BuildingList",
            "1/AfterBuilding", "Story/FoundRecipe", "1/CreateRecipe", "1/AfterCreateRecipe", "1/ShowPary", "2/SelectHero", "2/Equip",
            "2/EquipList", "2/EquipCard",
        }, talks.Select(t => t.Replace("Assets/Model/Helps/", "").Replace(".asset", "")));
        Assert.True(time.Queries > 0, "the game never asked the time server");
    }
}
