using Raylib_cs;

/// <summary>
/// The cards screen and the creature's dialogs in the real window under Xvfb, from a save written
/// with the model, the game's clock served by a local time server: sort, names, one sale and a
/// bulk sale; then the leader's detail: a weapon put on, a skill learned and the job changed.
/// </summary>
// The save is written in this process with the game's process-wide services: never beside another such test.
[Collection("UI layer")]
public sealed class CardWalkTests
{
    private static readonly string[] Weapons =
        { "1/ShortSword", "1/Knife", "2/HandAxe", "6/LongSword", "8/Stiletto", "10/BattleAxe", "15/FlameSword", "1/ShortSword", "1/Knife", "2/HandAxe", "6/LongSword", "3/Claymore" };

    /// <summary>The saved game of the walk: every talk seen, a Fighter leader with points, twelve weapons, materials, an item and a second job.</summary>
    private static void WriteSave(string folder)
    {
        using var world = new CardWorld(window: false, folder: folder);
        world.Seen();
        world.Data.AddGold(5000);
        world.Data.AddPrayer(300);
        world.GiveJob(world.Hero, "1/Fighter", 3, 4);
        foreach (var key in Weapons) world.Weapon(key);
        world.Material("1/Wood", 12);
        world.Material("1/Stone", 5);
        world.Material("2/IronOre", 30);
        world.Item("1/Potion");
        world.CatalogueJob("1/Mage");
        world.Data.SaveProc();
    }

    /// <summary>What the model reads back from the folder: gold, the weapons by id with their sale price, the leader.</summary>
    private static (long gold, Dictionary<string, int> weapons, string? worn, string? job, int hpUpLevel) ReadSave(string folder)
    {
        using var scope = new GameScope();
        scope.UseFolder(folder);
        DataCenter.Load();
        scope.Run(DataCenter.LoadTask!);
        var data = DataCenter.data!;
        var hero = data.CurerntParty()!.BaseCharacter!;
        var fighter = hero.jobs.FirstOrDefault(j => j.JobName == "Fighter");
        var hpUp = fighter == null ? null : hero.skills.FirstOrDefault(s => s.AssetName?.EndsWith("/HPUp.asset") == true && fighter.HasSkill(s));
        return (data.gold, data.GetCards<Weapon>().ToDictionary(w => w.GetId(), w => w.SellPrice()), hero.Weapon?.GetName(),
            hero.CurrentJob()?.JobName, hpUp?.equipLevel ?? 0);
    }

    private static int Colours((int width, int height, Color[] pixels) shot, int x, int y, int w, int h) => PictureChecks.Colours(shot, x, y, w, h);

    /// <summary>The arguments of one run: scripted clicks and screenshots by frame.</summary>
    private sealed class Script
    {
        private readonly Func<string, string> shot;
        public readonly List<string> Args;

        public Script(Func<string, string> shot, params string[] args)
        {
            this.shot = shot;
            Args = args.ToList();
        }

        public void Click(int frame, int x, int y) => Args.AddRange(new[] { "--click", frame + ":" + x + ":" + y });
        public void Shot(int frame, string name) => Args.AddRange(new[] { "--screenshot-at", frame + ":" + shot(name) });
        // Holds the script until the scene or dialog of the name is on screen.
        public void Wait(int frame, string node) => Args.AddRange(new[] { "--wait", frame + ":" + node });
    }

    [Fact]
    public void On_the_cards_screen_the_player_sorts_toggles_names_sells_and_on_the_leader_equips_learns_and_changes_job()
    {
        using var game = new GameProcess();
        using var time = new FakeTimeServer(FakeReply.Valid);
        game.Environment[NetworkTimeSettings.ServersVariable] = time.Endpoint;
        WriteSave(game.DataDir);
        var before = ReadSave(game.DataDir);
        Assert.Equal(Weapons.Length, before.weapons.Count);
        string Shot(string name) => Path.Combine(game.Root, name + ".png");

        var first = new Script(Shot, "--frames", "860");
        var Click = first.Click;
        var ShotAt = first.Shot;
        first.Wait(140, "TitleScene");
        Click(150, 270, 480);
        Click(200, 270, 480);
        first.Wait(240, "AdventureScene");
        // The map takes its first press for itself; the second reaches the footer (a third would be inside the button's guard).
        Click(290, 378, 912);
        Click(300, 378, 912);
        Click(340, 162, 142);
        ShotAt(370, "weapons");
        Click(380, 200, 192);
        ShotAt(420, "sort");
        Click(430, 270, 351);
        Click(480, 330, 192);
        ShotAt(510, "names");
        Click(520, 62, 324);
        ShotAt(560, "card");
        Click(570, 155, 700);
        Click(610, 270, 615);
        ShotAt(650, "sold");
        Click(660, 470, 192);
        Click(700, 95, 291);
        Click(720, 199, 291);
        Click(760, 330, 242);
        Click(800, 270, 615);
        ShotAt(840, "bulksold");
        var run = game.Run(TimeSpan.FromSeconds(150), first.Args.ToArray());
        Assert.True(run.ExitCode == 0, "exit " + run.ExitCode + "\n" + run.StdErr);
        Assert.Contains("AdventureScene -> CardsScene", run.StdErr + run.StdOut + File.ReadAllText(Path.Combine(game.DataDir, "farhollow.log")));

        var weapons = GameProcess.ReadPng(Shot("weapons"));
        Assert.True(Colours(weapons, 200, 62, 140, 46) > 6, "no glyphs in the title");
        Assert.True(Colours(weapons, 20, 172, 110, 40) > 6, "no glyphs in the count");
        Assert.True(Colours(weapons, 16, 278, 92, 92) > 20, "the first tile is empty");
        Assert.True(Colours(GameProcess.ReadPng(Shot("sort")), 120, 150, 300, 50) > 6, "the sort choice has no title");
        Assert.True(Colours(GameProcess.ReadPng(Shot("card")), 230, 165, 260, 46) > 6, "the card dialog shows no name");
        Assert.Contains("\"UseCardName\"", File.ReadAllText(Path.Combine(game.DataDir, "prefs.json")));

        // One card sold alone and two in bulk: gone from the save, their prices paid.
        var afterCards = ReadSave(game.DataDir);
        var sold = before.weapons.Keys.Except(afterCards.weapons.Keys).ToList();
        Assert.Equal(3, sold.Count);
        Assert.Equal(before.gold + sold.Sum(id => before.weapons[id]), afterCards.gold);

        var second = new Script(Shot, "--ui-demo", "creature", "--frames", "700");
        var Click2 = second.Click;
        var Shot2 = second.Shot;
        Shot2(150, "creature");
        Click2(160, 120, 355);
        Click2(210, 80, 372);
        Click2(260, 155, 785);
        Shot2(300, "equipped");
        Click2(310, 455, 240);
        Click2(360, 415, 475);
        Click2(400, 270, 615);
        Shot2(440, "learned");
        Click2(450, 110, 280);
        Click2(500, 230, 125);
        Click2(540, 270, 260);
        Click2(590, 270, 280);
        Click2(630, 270, 615);
        Shot2(680, "changed");
        var run2 = game.Run(TimeSpan.FromSeconds(150), second.Args.ToArray());
        Assert.True(run2.ExitCode == 0, "exit " + run2.ExitCode + "\n" + run2.StdErr);
        Assert.Contains("ui-demo: shown CreatureDialog", run2.StdOut);
        foreach (var dialog in new[] { "Creature/EquipDialog", "CardDialog", "Creature/JobAndSkillsDialog", "Creature/JobsDialog" })
            Assert.Contains("ui-demo: shown " + dialog + " ", run2.StdOut);
        var creature = GameProcess.ReadPng(Shot("creature"));
        Assert.True(Colours(creature, 185, 64, 200, 48) > 6, "no glyphs in the name");
        Assert.True(Colours(creature, 72, 308, 96, 96) > 6, "the empty weapon slot shows nothing");
        Assert.True(Colours(GameProcess.ReadPng(Shot("equipped")), 72, 308, 96, 96) > 20, "the weapon slot shows no card");

        var end = ReadSave(game.DataDir);
        Assert.NotNull(end.worn);
        Assert.Equal(1, end.hpUpLevel);
        Assert.Equal("Mage", end.job);
    }
}
