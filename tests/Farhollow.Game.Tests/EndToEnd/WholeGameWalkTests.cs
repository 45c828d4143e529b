using Farhollow.Game.Scenes.AdventureRun;
using System.Text.Json;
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
        var watcher = scope.LoadSavesOf(game.DataDir);
        try { return read(DataCenter.data!); }
        finally { watcher.Stop(); }
    }

    private sealed record MonsterCard(string Name, bool InParty, int Price);

    private sealed record PartySlots(string[] Members, bool Current);

    private sealed record State(int Gold, int Prayer, string[] Cleared, HelpBit Help, StoryBit Story, int Workshop, int Lodge, string[] Weapons, string? HeroWeapon, bool Away,
        MonsterCard[] Monsters, string[] Heroes, PartySlots[] Parties);

    private State Read() => Saved(d => new State(
        d.gold, d.prayer,
        d.GetMap("1")!.Caves().Where(c => c.IsClear).Select(c => c.masterName!).Order(StringComparer.Ordinal).ToArray(),
        (HelpBit)d.helpBit, (StoryBit)d.storyBit,
        d.GetBuilding(Building.Kind.Craft)?.level ?? 0,
        d.GetBuilding(Building.Kind.MonsterShop)?.level ?? 0,
        d.GetCards<Weapon>().Select(w => w.Master!.GetMasterName()).ToArray(),
        d.GetCards<Character>().Single(c => c.MasterName == "Hero").Equips().OfType<Weapon>().SingleOrDefault()?.Master?.GetMasterName(),
        d.Parties.Any(p => p.IsAdventure),
        d.GetCards<Monster>().Select(m => new MonsterCard(m.MasterName ?? "", m.inParty, m.InPartyPrice)).ToArray(),
        d.GetCards<Character>().Select(c => c.MasterName ?? "").Order(StringComparer.Ordinal).ToArray(),
        d.Parties.Select(p => new PartySlots(p.Creatures().Select(c => c switch { Character h => h.MasterName, Monster m => m.MasterName, _ => null } ?? "").ToArray(), p.isCurrent)).ToArray()));

    private static int Colours((int width, int height, Color[] pixels) shot, int x, int y, int w, int h) => PictureChecks.Colours(shot, x, y, w, h);

    private static (int width, int height, Color[] pixels) Png(GameScript script, string name) => GameProcess.ReadPng(script.Shot(name));

    [Fact]
    public void A_new_game_is_played_through_its_tutorial_the_village_the_shop_the_settings_and_a_restart_in_French_in_the_window()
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

        // 5. The grove, off the screen's edge: the map dragged, the story run, the story before its
        // boss, the boss fight with the battle talk over it, the defeat and the talk that moves the
        // clock to network time; the run given up.
        var fifth = Script("run5");
        fifth.FromTitle().Wait("CaveParts").Pause(30).Drag(400, 600, 150, 450).Pause(40)
            .Tap(345, 550).Wait("CaveDetailDialog").Tap(410, 800, 20).Wait(AdventureDialog.ResourcesPath)
            .Talk("Story/CreateMonster").Wait("TalkDialog", 9000).Talk("Cave/Cave2Boss").Wait("Adventure/BattleDialog").Talk("2/Battle")
            .ShotAt("battle", 30).Tap(507, 53, 30).Wait("RewardButton", 9000)
            .Tap(270, 870, 10).Wait(RewardDialog.Reference).Talk("3/Death").ShotAt("defeat", 10)
            .Tap(135, 810, 20).Wait("ConfirmDialog").Tap(270, 612, 20).Pause(60);
        log = Play(fifth);
        Assert.Contains("sets out for Cave2 (0 steps)", log);
        var battle = Png(fifth, "battle");
        Assert.True(Colours(battle, 20, 85, 500, 300) > 40, "the boss fight shows no monster");
        Assert.True(Colours(battle, 25, 605, 490, 320) > 12, "the boss fight's log shows no glyphs");
        Assert.True(Colours(Png(fifth, "defeat"), 100, 300, 340, 40) > 6, "the defeat shows no glyphs");
        var lost = Read();
        Assert.True(lost.Help.HasFlag(HelpBit.Death) && lost.Help.HasFlag(HelpBit.Battle));
        Assert.Equal(new[] { "Cave1", "Cave17" }, lost.Cleared);
        Assert.False(lost.Away, "the lost run was not given up");
        Assert.Equal(300, lost.Prayer);
        Assert.True(lost.Gold >= equipped.Gold, "the lost run took gold");

        // 6. The boss fight replayed from the grove's history: the cave's one run opens its run
        // view straight away (a list comes with two or more), where the boss's row is the third
        // from the end (the boss, the fall, the end). Then the lodge's talks and the lodge built
        // for 100 gold.
        var sixth = Script("run6");
        sixth.FromTitle().Wait("CaveParts").Pause(30).Tap(270, 480).Wait("CaveDetailDialog").Tap(220, 797, 30)
            .Wait(AdventureDialog.ResourcesPath).Pause(40).Tap(270, 517).Wait("Adventure/BattleDialog").ShotAt("replay", 60)
            .Tap(507, 53, 20).Pause(20).Tap(502, 62, 20).Pause(20).Tap(270, 862, 20).Pause(20).Tap(497, 120, 20).Pause(30)
            .Tap(162, 912).Wait("BuildingScene").Talk("2/CreateMonster").Wheel(-4).Wheel(-4).Pause(30)
            .Tap(470, 280).Wait("Building/BuildingLevelUpDialog").Tap(370, 745).Wait("AlertDialog").Talk("2/AfterMonsterBuild").Tap(270, 590, 20).Pause(30)
            .Tap(270, 912, 20).Wait("AdventureScene").Pause(30);
        Play(sixth);
        var replay = Png(sixth, "replay");
        Assert.True(Colours(replay, 20, 85, 500, 300) > 40, "the replay shows no monster");
        Assert.True(Colours(replay, 25, 605, 490, 320) > 12, "the replay's log shows no glyphs");
        var lodge = Read();
        Assert.Equal(1, lodge.Lodge);
        Assert.Equal(lost.Gold - 100, lodge.Gold);

        // 7. A monster joins for its price at the lodge and is put in the hero's party through the
        // party screen's spotlights, in the second front place. A monster won on the first runs
        // comes first: the caves wait for it. A game that has won none yet searches first (8).
        State? joined = null;
        void Join(string run)
        {
            var script = Script(run);
            script.FromTitle().Pause(40).Tap(162, 912).Wait("BuildingScene").Pause(30).Wheel(-4).Wheel(-4).Pause(30)
                .Tap(90, 240).Wait("Building/CreateMonsterListDialog").ShotAt("monsters", 20).Tap(64, 262).Wait("Building/CreateMonsterDialog")
                .Tap(370, 750, 20).Wait("CreatureDialog").Tap(430, 845, 20).Pause(40).Tap(270, 826).Talk("2/MonsterInParty")
                .Wait("FadePartsPrefab").Tap(54, 912, 20).Wait("PartyScene").Talk("2/MonsterInParty2")
                .Tap(60, 350, 20).Wait("CreatureDialog").Talk("2/MonsterInParty3").Wait("FadePartsPrefab").Tap(270, 846, 20).Talk("3/MonsterInParty4")
                .Tap(164, 156, 20).Talk("3/MonsterInParty5").ShotAt("party", 10).Tap(270, 912, 20).Wait("AdventureScene").Pause(30);
            var before = Read();
            Play(script);
            Assert.True(Colours(Png(script, "monsters"), 14, 214, 100, 100) > 20, "the lodge shows no caught monster");
            Assert.True(Colours(Png(script, "party"), 115, 110, 95, 95) > 20, "the second front place shows no monster");
            joined = Read();
            var monster = Assert.Single(joined.Monsters, m => m.InParty);
            Assert.Equal(new[] { "Hero", monster.Name }, joined.Parties.Single().Members);
            Assert.Equal(before.Gold - monster.Price, joined.Gold);
            Assert.True(joined.Help.HasFlag(HelpBit.MonsterInParty5));
        }
        var wonMonster = lodge.Monsters.Length > 0;
        if (wonMonster) Join("run7");

        // 8. A timed search in the first cave, which the network clock now times: ten minutes, or
        // an hour where the search must bring home a first monster. In the background the game
        // schedules its notice; the time server's next answer is two hours on, so back in the
        // foreground the run has caught up at once and is settled.
        var beforeSearch = Read();
        time.JumpFromQuery = time.Queries + 2;
        time.JumpBy = TimeSpan.FromHours(2);
        var eighth = Script("run8");
        eighth.FromTitle().Wait("CaveParts").Pause(40).Drag(150, 450, 400, 600).Pause(40).Tap(195, 715).Wait("CaveDetailDialog").Tap(410, 800).Talk("3/ReAdventure").ShotAt("durations")
            .Tap(115, wonMonster ? 210 : 300, 20).Wait(AdventureDialog.ResourcesPath).Talk("3/HowUsePrayer").Tap(499, 66, 20).Pause(30)
            .Focus(false).Pause(60).Focus(true).Pause(90)
            .Tap(195, 715).Wait(AdventureDialog.ResourcesPath).Wait("RewardButton").ShotAt("caught-up", 10)
            .Tap(270, 870, 30).Wait(RewardDialog.Reference).Talk("4/Star").Tap(270, 810, 20).Pause(60);
        log = Play(eighth);
        Assert.Contains(wonMonster ? "sets out for Cave1 (10 steps)" : "sets out for Cave1 (60 steps)", log);
        Assert.Matches(@"Notification scheduled in \d+ s with badge 1 \(AdventureReturnTime\)", log);
        Assert.True(time.Queries >= time.JumpFromQuery, "the game did not ask the time again on coming back");
        Assert.True(Colours(Png(eighth, "durations"), 40, 170, 460, 80) > 6, "the durations show no glyphs");
        Assert.True(Colours(Png(eighth, "caught-up"), 150, 840, 240, 60) > 6, "the caught-up run shows no reward button");
        var searched = Read();
        Assert.False(searched.Away, "the search was not settled");
        var search = Saved(d => d.GetMap("1")!.GetCave("Cave1").Histories.Select(h => h.TotalGold()).ToList());
        Assert.Equal(2, search.Count);
        Assert.Equal(beforeSearch.Gold + search.Sum() - runGold, searched.Gold);
        Assert.True(searched.Help.HasFlag(HelpBit.Star));
        if (!wonMonster)
        {
            Assert.NotEmpty(searched.Monsters);
            Join("run9");
            searched = joined!;
        }

        // 9. The tavern built for 150 gold; its hero recruited for all the prayer, with a party of her own.
        var tavern = Script("run10");
        tavern.FromTitle().Pause(40).Tap(162, 912).Wait("BuildingScene").Pause(30).Wheel(-30).Pause(30)
            .Tap(470, 592).Wait("Building/BuildingLevelUpDialog").Tap(370, 745).Wait("AlertDialog").Tap(270, 590, 20).Pause(30)
            .Tap(90, 540).Wait("Building/AddMemberListDialog").Talk("4/AddParty1").ShotAt("heroes")
            .Tap(62, 340, 20).Wait("CreatureDialog").Tap(270, 850).Wait("ConfirmDialog").Tap(270, 615, 20).Wait("AlertDialog").Tap(270, 590, 20).Pause(40);
        Play(tavern);
        Assert.True(Colours(Png(tavern, "heroes"), 14, 292, 96, 96) > 20, "the tavern offers no hero");
        var recruited = Read();
        Assert.Equal(new[] { "Hero", "Hero2" }, recruited.Heroes);
        Assert.Equal((searched.Gold - 150, 0), (recruited.Gold, recruited.Prayer));
        Assert.Equal(new[] { "Hero2" }, recruited.Parties.Single(p => p.Current).Members);

        // 10. The two parties' talks on the map; the settings: the music volume set, the map music
        // on, the new title's link (its prayer bonus), the user id copied, the credits and one of
        // their links. Then the shop's first gold offer, bought with that prayer.
        var ninth = Script("run11");
        ninth.FromTitle().Talk("4/AddParty2").Wait("FadePartsPrefab").Tap(52, 610, 20).Talk("4/AddParty3").Tap(270, 872, 20).Pause(30).ShotAt("english")
            .Tap(52, 800).Wait("Settings/SettingsDialog").Pause(30).Tap(243, 209).Pause(10).Tap(450, 438, 20).ShotAt("settings", 20)
            .Wheel(-10).Pause(30).Tap(270, 208).Wait("PrayerDialog").ShotAt("bonus", 20).Tap(477, 341, 10).Pause(30)
            .Wheel(-30).Pause(30).Tap(270, 482).Wait("AlertDialog").ShotAt("copied", 10).Tap(270, 590, 10).Pause(20)
            .Tap(270, 755, 20).Wait("Settings/CreditDialog").ShotAt("credits", 30).Drag(270, 700, 270, 300).Pause(30).Drag(270, 300, 270, 700).Pause(30)
            .Tap(270, 211).Pause(20).Tap(497, 72).Pause(30).Tap(270, 862, 20).Pause(30)
            .Tap(486, 912).Wait("ShopScene").Pause(30).Tap(192, 270).Wait("ConfirmDialog").Tap(270, 615, 20).Wait("AlertDialog").ShotAt("bought", 10).Tap(270, 590, 20).Pause(30);
        Play(ninth);
        var settings = Png(ninth, "settings");
        Assert.True(Colours(settings, 50, 140, 200, 30) > 6, "the volume row shows no caption");
        Assert.True(Colours(Png(ninth, "credits"), 60, 130, 420, 40) > 6, "the credits show no title");
        Assert.True(Colours(Png(ninth, "copied"), 150, 410, 240, 50) > 6, "the copy shows no notice");
        Assert.True(Colours(Png(ninth, "bought"), 100, 410, 340, 50) > 6, "the purchase shows no notice");
        var links = opener.Recorded();
        Assert.Contains(links, l => l.SequenceEqual(new[] { "https://example.com/farhollow/new-title" }));
        Assert.Equal(2, links.Count);
        Assert.All(links, l => Assert.StartsWith("https://", Assert.Single(l)));
        var shopped = Read();
        Assert.Equal((recruited.Gold + Saved(_ => Settings.BuyGold1), 120 - Settings.NeedPrayerToBuyGold1), (shopped.Gold, shopped.Prayer));
        using (var prefs = JsonDocument.Parse(File.ReadAllText(Path.Combine(game.DataDir, "prefs.json"))))
        {
            Assert.InRange(prefs.RootElement.GetProperty("MusicVolume").GetSingle(), 0.2f, 0.4f);
            Assert.Equal(1, prefs.RootElement.GetProperty("PlayMapMusic").GetInt32());
            Assert.False(prefs.RootElement.TryGetProperty("CurrentLang", out _));
        }

        // 11. Quit and start again: French chosen in the title's language dialog, then continued.
        // Everything is kept, and the map's texts are French.
        var tenth = Script("run12");
        tenth.Wait("TapImage").Tap(430, 50, 9).Pause(30).Tap(270, 556).Pause(30).Tap(270, 480).Wait("AdventureScene").Pause(40).ShotAt("french");
        Play(tenth);
        var english = Png(ninth, "english");
        var french = Png(tenth, "french");
        Assert.True(Colours(french, 110, 70, 320, 40) > 6, "the map's name shows no glyphs in French");
        Assert.True(PictureChecks.Changed(english, french, 110, 70, 320, 40) > 200, "the map's name is not in another language");
        using (var prefs = JsonDocument.Parse(File.ReadAllText(Path.Combine(game.DataDir, "prefs.json"))))
        {
            Assert.Equal("French", prefs.RootElement.GetProperty("CurrentLang").GetString());
            Assert.Equal(1, prefs.RootElement.GetProperty("PlayMapMusic").GetInt32());
        }
        var kept = Read();
        Assert.Equal((shopped.Gold, shopped.Prayer), (kept.Gold, kept.Prayer));
        Assert.Equal(shopped.Cleared, kept.Cleared);
        Assert.Equal(shopped.Heroes, kept.Heroes);
        Assert.Equal(shopped.Parties.Select(p => string.Join(",", p.Members)), kept.Parties.Select(p => string.Join(",", p.Members)));
        Assert.Equal("1/Knife", kept.HeroWeapon);

        var join = new[] { "2/MonsterInParty", "2/MonsterInParty2", "2/MonsterInParty3", "3/MonsterInParty4", "3/MonsterInParty5" };
        var searchTalks = new[] { "3/ReAdventure", "3/HowUsePrayer", "4/Star" };
        Assert.Equal(new[]
        {
            "1/Opening", "1/CaveSearch", "Story/FirstCaveSearch", "1/FirstReward", "Story/BuildingSearch", "1/FirstBuilding", "1/BuildingList",
            "1/AfterBuilding", "Story/FoundRecipe", "1/CreateRecipe", "1/AfterCreateRecipe", "1/ShowPary", "2/SelectHero", "2/Equip",
            "2/EquipList", "2/EquipCard", "Story/CreateMonster", "Cave/Cave2Boss", "2/Battle", "3/Death", "2/CreateMonster", "2/AfterMonsterBuild",
        }.Concat(wonMonster ? join.Concat(searchTalks) : searchTalks.Concat(join)).Concat(new[] { "4/AddParty1", "4/AddParty2", "4/AddParty3" }),
            talks.Select(t => t.Replace("Assets/Model/Helps/", "").Replace(".asset", "")));
        Assert.True(time.Queries > 0, "the game never asked the time server");
    }
}
