using Raylib_cs;

/// <summary>
/// The party and shop screens in the real window under Xvfb, from a save the test writes with the
/// model (a player past the death talk and the sixth job talk, with monsters, a craft building,
/// recipes and shop offers), the game's clock fed by a local time server; the saved files are
/// read back with the model afterwards.
/// </summary>
[Collection("UI layer")]
public sealed class PartyShopWalkTests
{
    private static void CopyFolder(string from, string to) => PartyShopSave.CopyFolder(from, to);

    /// <summary>Distinct colours in a window rectangle (x, y from the top left).</summary>
    private static int Colours((int width, int height, Color[] pixels) shot, int x, int y, int w, int h) => PictureChecks.Colours(shot, x, y, w, h);

    [Fact]
    public void The_party_places_a_monster_and_a_sub_member_and_the_shop_buys_gold_and_a_pack_and_rerolls()
    {
        using var server = new FakeTimeServer(FakeReply.Valid) { Time = WalkTime.Utc };
        using var game = new GameProcess();
        game.Environment[NetworkTimeSettings.ServersVariable] = server.Endpoint;
        PartyShopSave.Seed(game.DataDir);
        string Shot(string name) => Path.Combine(game.Root, name + ".png");
        var args = new List<string> { "--frames", "1220" };
        // The frames of each part of the walk count from the part's own start.
        var from = 0;
        void Click(int frame, int x, int y) => args.AddRange(new[] { "--click", from + frame + ":" + x + ":" + y });
        void Screenshot(int frame, string name) => args.AddRange(new[] { "--screenshot-at", from + frame + ":" + Shot(name) });
        // Each wait holds the script until its scene or dialog is on screen; later frames move on with it.
        void Wait(int frame, string node) => args.AddRange(new[] { "--wait", from + frame + ":" + node });
        // Title to map, then the footer's party button.
        Wait(140, "TitleScene");
        Click(150, 270, 480);
        Click(200, 270, 480);
        Wait(240, "AdventureScene");
        Click(260, 54, 912);
        Wait(290, "PartyScene");
        Screenshot(310, "party");
        // The first candidate (a monster) is invited and goes to the second vanguard place; the
        // selection panel takes taps once its fade (0.3 s) is over, and the flight lasts 0.2 s.
        Click(330, 62, 352);
        Wait(360, "CreatureDialog");
        Screenshot(370, "invite");
        Click(380, 270, 850);
        Wait(400, "SelectCreaturePanel");
        Click(430, 164, 160);
        // The next candidate becomes the sub member: its first placement asks, free of prayer.
        Click(470, 62, 352);
        Wait(500, "CreatureDialog");
        Click(510, 270, 850);
        Wait(530, "SelectCreaturePanel");
        Click(560, 482, 160);
        Wait(580, "ConfirmDialog");
        Click(590, 270, 615);
        Screenshot(630, "placed");
        from = 320;
        // The shop: the reroll for 50 prayer, then the first paid pack (confirm, then the notice).
        // A free offer stays first after any reroll (a refill short of six keeps the old one).
        Click(330, 486, 912);
        Wait(360, "ShopScene");
        Screenshot(380, "shop");
        Click(400, 455, 103);
        Wait(430, "ConfirmDialog");
        Click(440, 270, 615);
        Screenshot(480, "rerolled");
        Click(500, 458, 272);
        Wait(530, "ConfirmDialog");
        Click(540, 270, 615);
        Wait(560, "AlertDialog");
        Screenshot(570, "bought");
        Click(590, 270, 590);
        // Down to the gold row; buy the first offer.
        args.AddRange(new[] { "--drag", from + 630 + ":270:850:270:100:10" });
        Screenshot(680, "gold");
        Click(700, 192, 364);
        Wait(730, "ConfirmDialog");
        Click(740, 270, 615);
        Wait(770, "AlertDialog");
        Screenshot(780, "goldbought");
        Click(800, 270, 590);

        var result = game.Run(TimeSpan.FromSeconds(200), args.ToArray());
        Assert.True(result.ExitCode == 0, "exit " + result.ExitCode + "\n" + result.StdErr);

        var party = GameProcess.ReadPng(Shot("party"));
        // The position tiles and the first grid tiles are drawn; the captions are glyphs.
        Assert.True(Colours(party, 8, 112, 100, 100) > 20, "the first place shows no hero");
        Assert.True(Colours(party, 12, 302, 100, 100) > 20, "the grid shows no creature");
        Assert.True(Colours(party, 20, 70, 200, 30) > 6, "no caption over the places");
        var invite = GameProcess.ReadPng(Shot("invite"));
        Assert.True(Colours(invite, 200, 820, 140, 60) > 6, "the creature dialog shows no invite caption");
        var placed = GameProcess.ReadPng(Shot("placed"));
        Assert.True(Colours(placed, 114, 112, 100, 100) > 20, "the second vanguard place shows no monster");
        Assert.True(Colours(placed, 432, 112, 100, 100) > 20, "the sub member's place shows no monster");
        var shop = GameProcess.ReadPng(Shot("shop"));
        Assert.True(Colours(shop, 20, 150, 240, 30) > 6, "the first offer has no title");
        Assert.True(Colours(shop, 28, 190, 100, 100) > 20, "the first offer's tile is empty");
        var gold = GameProcess.ReadPng(Shot("gold"));
        Assert.True(Colours(gold, 130, 280, 120, 40) > 6, "the gold offer shows no amount");

        using var scope = new ShellScope();
        CopyFolder(game.DataDir, scope.Folder);
        var watcher = scope.Watcher();
        scope.LoadThrough(watcher);
        var data = DataCenter.data!;
        // The reroll refilled the offers; the pack bought after it is the purchase list's one entry.
        var bought = Assert.Single(data.boughtMaterialMasterNamse!);
        Assert.Equal(data.shopMaterialMasterNames![0], bought);
        var pack = data.GetCards<Material>().Single(m => m.IsEqual(bought));
        var price = pack.BuyPrice() * pack.BuyCount();
        Assert.Equal(pack.BuyCount(), pack.count);
        Assert.Equal(5000 - price + 460, data.gold);
        Assert.Equal(1000 - 50 - 80, data.prayer);
        // Two of the three monsters joined: one fights in the second vanguard place, one is the sub
        // member, whose first placement turned the five-member party on and cost nothing.
        var formation = data.CurerntParty()!;
        Assert.IsType<Character>(formation.Vanguard1);
        var vanguard = Assert.IsType<Monster>(formation.Vanguard2);
        var sub = Assert.IsType<Monster>(formation.SubMember);
        Assert.NotSame(vanguard, sub);
        Assert.Null(formation.Rearguard1);
        Assert.Null(formation.Rearguard2);
        Assert.True(data.isUse5Party);
        Assert.Single(formation.NotPartyCreatures(), c => c is Monster);
        watcher.Stop();
    }
}

/// <summary>The saved game the party and shop walks and the benchmark start from, written with the model.</summary>
public static class PartyShopSave
{
    public static readonly string[] PaidOffers = { "1/Stone", "2/IronOre", "3/Brick", "2/Bone", "2/Feather" };
    public const string FreeOffer = "1/Wood";

    /// <summary>Writes the walk's saved game into the folder.</summary>
    public static void Seed(string folder, int extraMonsters = 0)
    {
        using var scope = new ShellScope();
        var watcher = scope.Watcher();
        scope.LoadThrough(watcher);
        var data = DataCenter.data!;
        scope.Run(data.CreateNewGame());
        T Load<T>(Task<T> task)
        {
            scope.Run(task);
            return task.Result;
        }
        // Every talk seen: the walk meets no tutorial.
        data.helpBit = ulong.MaxValue;
        foreach (var key in new[] { "1/Slime", "5/Boar", "10/Imp" })
        {
            var monster = Load(Monster.Create(key));
            monster.inParty = true;
            data.AddCard(monster);
        }
        var monsterKeys = Directory.GetFiles(Path.Combine(ContentPaths.Root, "Assets", "Model", "Monster"), "*.asset", SearchOption.AllDirectories)
            .Select(f => Path.GetFileName(Path.GetDirectoryName(f)) + "/" + Path.GetFileNameWithoutExtension(f)).Order(StringComparer.Ordinal).ToArray();
        for (var i = 0; i < extraMonsters; i++)
        {
            // Copies of one master each stand as cards of their own here, as many as the benchmark asks.
            var monster = Load(Monster.Create(monsterKeys[i % monsterKeys.Length]));
            monster.inParty = true;
            data.monsters.Add(monster);
            monster.Save();
        }
        var craft = new Building();
        scope.Run(craft.SetMaster(Building.Kind.Craft.ToString()));
        craft.level = 30;
        data.AddBuilding(craft);
        foreach (var key in new[] { "1/Knife", "1/Potion", "1/Torch", "1/Wand", "1/CottonRobe", "1/PointyHat", "1/Antidote" })
            data.AddCard(Load(CardRecipe.Create(key)));
        data.freeMaterialMasterName = FreeOffer;
        data.shopMaterialMasterNames = PaidOffers.ToList();
        data.boughtMaterialMasterNamse = new List<string>();
        data.gold = 5000;
        data.prayer = 1000;
        // Paid today already: no login bonus covers the screens.
        data.lastLoginDate = WalkTime.Utc;
        data.loginCount = 1;
        data.Save();
        watcher.Stop();
        CopyFolder(scope.Folder, folder);
    }

    public static void CopyFolder(string from, string to)
    {
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)), true);
    }

}
