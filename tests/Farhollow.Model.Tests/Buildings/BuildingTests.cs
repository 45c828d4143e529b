/// <summary>
/// Checks how village buildings fill their hourly pools, pay out, level up, raise the game's limits
/// and appear in the village list, and whether the building masters are consistent. Most tests load
/// a game, set up a building through Own, move the manual clock or set the gold, then act and
/// compare both the returned value and the changed state. xUnit creates a new instance for each
/// test, so each gets a VillageScope of its own, which Dispose ends. The code under test reads
/// process-wide statics such as GameClock.Current, Settings.ProductionMode and
/// ResourceMaster.Store, so the class joins a collection, whose tests do not run in parallel with
/// each other.
/// </summary>
[Collection(ProcessStateCollection.Name)]
public class BuildingTests : IDisposable
{
    private readonly VillageScope game = new();

    public void Dispose() => game.Dispose();

    /// <summary>A Warehouse of gold factor 2 and five levels with known needs.</summary>
    private void WriteTestWarehouse()
    {
        // The index is the level being left: entry 0 is the need for going from level 0 to 1, and
        // entry 3 asks for nothing. Five entries make level 5 the last one that can be reached.
        var levels = new[]
        {
            "[{\"materialCard\":\"1/Wood\",\"needCount\":3}]",
            "[{\"materialCard\":\"1/Wood\",\"needCount\":2},{\"materialCard\":\"2/IronOre\",\"needCount\":4}]",
            "[{\"materialCard\":\"3/Brick\",\"needCount\":1}]",
            "[]",
            "[{\"materialCard\":\"1/Stone\",\"needCount\":1}]",
        };
        // Overwrites the Warehouse master in the test's own content folder, not the shipped one.
        // It has to happen before Own, which reads the master while setting up the building.
        File.WriteAllText(Path.Combine(game.Content, "Assets", "Model", "Building", "Warehouse.asset"),
            "{\"class\":\"BuildingMaster\",\"LCName\":[{\"language\":\"English\",\"title\":\"Store\"}],\"sprite\":\"x.png\",\"level\":2,\"needLevelUps\":["
            + string.Join(",", levels.Select(l => "{\"needCards\":" + l + "}")) + "]}");
        ResourceMaster.Store = new FolderAssetStore(game.Content);
    }

    /// <summary>
    /// A temple yields its level for each whole hour and a mine 100 times its level, with hours
    /// rounded down and cut at twelve. A level 3 temple after 5 h 59 min gives 5 x 3 = 15, a level
    /// 4 temple after 30 hours gives 12 x 4 = 48, and a level 2 mine after 20 hours gives 12 x 200
    /// = 2400. Craft and Warehouse have no pool, so even level 5 gives 0.
    /// </summary>
    [Theory]
    [InlineData(Building.Kind.Temple, 3, 5 * 60 + 59, 15)]
    [InlineData(Building.Kind.Temple, 3, 59, 0)]
    [InlineData(Building.Kind.Temple, 1, 12 * 60, 12)]
    [InlineData(Building.Kind.Temple, 4, 30 * 60, 48)]
    [InlineData(Building.Kind.Mine, 2, 20 * 60, 2400)]
    [InlineData(Building.Kind.Mine, 5, 60, 500)]
    [InlineData(Building.Kind.Craft, 5, 10 * 60, 0)]
    [InlineData(Building.Kind.Warehouse, 5, 10 * 60, 0)]
    public void The_pool_counts_whole_hours_up_to_twelve(Building.Kind kind, int level, int minutes, int expected)
    {
        var data = game.Load();
        var building = game.Own(data, kind, level);
        building.lastActionTime = game.Clock.LocalNow;
        game.Clock.Advance(TimeSpan.FromMinutes(minutes));
        Assert.Equal(expected, building.PoolValue());
        Assert.True(building.PoolValue() <= building.MaxPoolValue());
    }

    /// <summary>
    /// Collecting moves the start on by the five hours paid, not to the present. The 59 minutes
    /// left over need only one more minute to become a full hour worth 3, while the cap stays at 12
    /// x 3 = 36.
    /// </summary>
    [Fact]
    public void Collecting_the_temple_keeps_the_unfinished_hour()
    {
        var data = game.Load();
        var temple = game.Own(data, Building.Kind.Temple, 3);
        var start = game.Clock.LocalNow;
        temple.lastActionTime = start;
        game.Clock.Advance(TimeSpan.FromMinutes(5 * 60 + 59));
        var prayer = data.prayer;

        Assert.Equal(15, BuildingActions.TapBuilding(data, temple));
        Assert.Equal(prayer + 15, data.prayer);
        Assert.Equal(start.AddHours(5), temple.lastActionTime);
        // The moved start has to reach the save, or the hours just paid would count again after a
        // restart.
        Assert.True(temple.ShouldSave);

        Assert.Equal(0, BuildingActions.TapBuilding(data, temple));
        Assert.Equal(prayer + 15, data.prayer);
        game.Clock.Advance(TimeSpan.FromMinutes(1));
        Assert.Equal(3, temple.PoolValue());
        Assert.Equal(36, temple.MaxPoolValue());
    }

    /// <summary>
    /// Three hours and 30 seconds pay 3 x 200 = 600 and keep the 30 seconds. Past the cap nothing
    /// carries over: after 12 h 30 s, a start moved by only twelve hours would still hold 30
    /// seconds, so comparing it with the present tells the two rules apart.
    /// </summary>
    [Theory]
    [InlineData(20 * 3600, 2400, true)]
    [InlineData(43200, 2400, true)]
    [InlineData(43200 + 30, 2400, true)]
    [InlineData(3 * 3600 + 30, 600, false)]
    public void Collecting_the_mine_past_twelve_hours_restarts_now(int seconds, int gold, bool endsNow)
    {
        var data = game.Load();
        var mine = game.Own(data, Building.Kind.Mine, 2);
        var start = game.Clock.LocalNow;
        mine.lastActionTime = start;
        game.Clock.Advance(TimeSpan.FromSeconds(seconds));
        var before = data.gold;

        Assert.Equal(gold, BuildingActions.TapBuilding(data, mine));
        Assert.Equal(before + gold, data.gold);
        // Exactly twelve hours moves the start by twelve hours, which is now; more resets to now.
        if (endsNow) Assert.Equal(game.Clock.LocalNow, mine.lastActionTime);
        else Assert.Equal(start.AddHours(3), mine.lastActionTime);
    }

    /// <summary>
    /// Two ways to earn nothing: level 0 yields nothing although five hours have passed, and a
    /// start in the future counts as no time at all.
    /// </summary>
    [Fact]
    public void An_unbuilt_pool_building_and_a_clock_turned_back_pay_nothing()
    {
        var data = game.Load();
        var temple = game.Own(data, Building.Kind.Temple, 0);
        temple.lastActionTime = game.Clock.LocalNow.AddHours(-5);
        var prayer = data.prayer;
        Assert.Equal(0, BuildingActions.TapBuilding(data, temple));

        var mine = game.Own(data, Building.Kind.Mine, 2);
        // The start lies three hours ahead, as it would after the clock is set back. The pool may
        // come out negative, hence the check for at most 0, but the tap must neither take gold nor
        // move the start.
        mine.lastActionTime = game.Clock.LocalNow.AddHours(3);
        Assert.True(mine.PoolValue() <= 0);
        var gold = data.gold;
        var start = mine.lastActionTime;
        Assert.Equal(0, BuildingActions.TapBuilding(data, mine));
        Assert.Equal(gold, data.gold);
        Assert.Equal(start, mine.lastActionTime);
        Assert.Equal(prayer, data.prayer);
    }

    [Fact]
    public void Without_game_time_nothing_pools_and_a_first_build_is_stamped_in_the_game_clocks_base()
    {
        // Nine hours ahead of UTC: a UTC stamp read as local time would already hold nine hours.
        var zone = TimeZoneInfo.CreateCustomTimeZone("Test+9", TimeSpan.FromHours(9), "Test+9", "Test+9");
        var clock = new ManualGameClock(SavedGameScope.Start, zone);
        GameClock.Current = clock;
        // Production mode makes the pool depend on network time, and none has arrived yet, as the
        // null below confirms.
        Settings.ProductionMode = true;
        var data = game.Load();
        data.AddHelp(HelpBit.Death);
        Assert.Null(DataCenter.GetNetworkTime());

        var temple = game.Own(data, Building.Kind.Temple, 0);
        // Going from level 0 to 1 starts the pool, so the stamp is written even without network
        // time. Reading and collecting the empty pool afterwards must leave that stamp alone.
        Assert.True(temple.LevelUP());
        Assert.Equal(clock.LocalNow, temple.lastActionTime);
        Assert.Equal(0, temple.PoolValue());
        Assert.Equal(0, temple.GetPoolValue());
        Assert.Equal(clock.LocalNow, temple.lastActionTime);

        // Network time arrives (shown in the device's zone); two hours later the pool holds two.
        DataCenter.networkTime = clock.LocalNow;
        DataCenter.networkDateGetedTime = clock.UtcNow;
        clock.Advance(TimeSpan.FromHours(2));
        Assert.Equal(2, temple.PoolValue());
    }

    /// <summary>
    /// The start is given in UTC while the clock runs five hours behind it. Read as local time, it
    /// would lie in the future and pay nothing; taken as the same instant, 90 minutes hold one full
    /// hour, worth 100 at level 1.
    /// </summary>
    [Fact]
    public void A_pool_start_saved_in_utc_counts_from_the_same_instant()
    {
        var zone = TimeZoneInfo.CreateCustomTimeZone("Test-5", TimeSpan.FromHours(-5), "Test-5", "Test-5");
        var clock = new ManualGameClock(SavedGameScope.Start, zone);
        GameClock.Current = clock;
        var data = game.Load();
        var mine = game.Own(data, Building.Kind.Mine, 1);
        mine.lastActionTime = clock.UtcNow;
        clock.Advance(TimeSpan.FromMinutes(90));
        Assert.Equal(100, mine.PoolValue());
        Assert.Equal(100, mine.GetPoolValue());
        // Subtracting two DateTime values ignores their kind, so 30 minutes comes out only if
        // collecting has rewritten the start in local time. Left in UTC, the difference would be
        // minus four and a half hours.
        Assert.Equal(TimeSpan.FromMinutes(30), clock.LocalNow - mine.lastActionTime);
    }

    /// <summary>
    /// Leaving levels 0 to 3 costs 100, 300, 500 and 700 gold, so 499 fails at level 2 and 500
    /// leaves 0. Where two materials are short, the one listed first in the need is named: 1 Wood
    /// of 2 and 3 IronOre of 4 report Wood. The row at level 5 has plenty of gold and still stops
    /// at the last level.
    /// </summary>
    public static TheoryData<int, int, (string name, int count)[], BuildingActions.LevelUpResult, int, int, string?> LevelUps() => new()
    {
        // level, gold, owned, result, gold after, level after, short material
        { 0, 1000, new[] { ("1/Wood", 3) }, BuildingActions.LevelUpResult.Done, 900, 1, null },
        { 0, 1000, new[] { ("1/Wood", 2) }, BuildingActions.LevelUpResult.NotEnoughItem, 1000, 0, "Wood" },
        { 0, 1000, Array.Empty<(string, int)>(), BuildingActions.LevelUpResult.NotEnoughItem, 1000, 0, "Wood" },
        { 0, 99, new[] { ("1/Wood", 3) }, BuildingActions.LevelUpResult.NotEnoughGold, 99, 0, null },
        { 1, 300, new[] { ("1/Wood", 5), ("2/IronOre", 4) }, BuildingActions.LevelUpResult.Done, 0, 2, null },
        { 1, 1000, new[] { ("1/Wood", 5), ("2/IronOre", 3) }, BuildingActions.LevelUpResult.NotEnoughItem, 1000, 1, "IronOre" },
        { 1, 1000, new[] { ("1/Wood", 1), ("2/IronOre", 3) }, BuildingActions.LevelUpResult.NotEnoughItem, 1000, 1, "Wood" },
        { 2, 499, new[] { ("3/Brick", 1) }, BuildingActions.LevelUpResult.NotEnoughGold, 499, 2, null },
        { 2, 500, new[] { ("3/Brick", 1) }, BuildingActions.LevelUpResult.Done, 0, 3, null },
        { 3, 700, Array.Empty<(string, int)>(), BuildingActions.LevelUpResult.Done, 0, 4, null },
        { 5, 100000, new[] { ("1/Stone", 10) }, BuildingActions.LevelUpResult.MaxLevel, 100000, 5, null },
    };

    [Theory]
    [MemberData(nameof(LevelUps))]
    public void A_level_up_pays_only_when_everything_is_there(int level, int gold, (string name, int count)[] owned,
        BuildingActions.LevelUpResult result, int goldAfter, int levelAfter, string? shortName)
    {
        WriteTestWarehouse();
        var data = game.Load();
        data.gold = gold;
        var building = game.Own(data, Building.Kind.Warehouse, level);
        foreach (var (name, count) in owned) game.Give(data, name, count);
        // Read before the tap, because a successful one raises the level and the building would
        // then answer with the next need. Level 5 has no need to read.
        var condition = level < 5 ? building.CurrentLevelUPCondition()! : null;

        var outcome = game.Run(BuildingActions.TapLevelUP(data, building));

        Assert.Equal(result, outcome.result);
        Assert.Equal(shortName, outcome.shortMaterialName);
        Assert.Equal(goldAfter, data.gold);
        Assert.Equal(levelAfter, building.level);
        Assert.Equal(levelAfter, outcome.level);
        // Success takes exactly the listed need: from 5 Wood and 4 IronOre at level 1, 3 and 0
        // remain. Any other result must leave the stacks untouched, so a refusal cannot have paid
        // part of the price.
        foreach (var (name, count) in owned)
        {
            var used = result == BuildingActions.LevelUpResult.Done
                ? condition!.needCards.Where(n => n.materialCard == name).Sum(n => n.needCount)
                : 0;
            Assert.Equal(count - used, game.Owned(data, name));
        }
        if (result == BuildingActions.LevelUpResult.Done)
        {
            // Own does not file a building of level 0, so for the first row it is the level-up
            // itself that must file this very object in the game state. The card limit then
            // follows at once, 50 + 30 = 80 for level 1.
            Assert.Same(building, data.GetBuilding(Building.Kind.Warehouse));
            Assert.Equal(50 + 30 * levelAfter, data.CanHadMaxCardsCount());
        }
        // Short of gold, the payment itself offered the gold shop.
        Assert.Equal(result == BuildingActions.LevelUpResult.NotEnoughGold, game.Confirm.Shown.Count > 0);
    }

    [Fact]
    public void Level_up_gold_and_the_last_level()
    {
        WriteTestWarehouse();
        var data = game.Load();
        var building = game.Own(data, Building.Kind.Warehouse, 0);
        // The lambda sets the level just before it asks for the price, so each of the five prices
        // belongs to its own level. They rise by 200 a level.
        Assert.Equal(new[] { 100, 300, 500, 700, 900 }, Enumerable.Range(0, 5).Select(l => { building.level = l; return building.NeedLevelUpGold(); }));
        building.level = 4;
        Assert.True(building.LevelUP());
        Assert.False(building.CanUseLevelUp());
        // At level 5 there is no entry left to read. The level-up is refused with the level
        // unchanged, the need is null instead of an index error, and the log records that a next
        // level was asked for.
        Assert.False(building.LevelUP());
        Assert.Equal(5, building.level);
        Assert.Null(building.CurrentLevelUPCondition());
        Assert.Contains("建物の次レベルの設定が不正", game.LogText());
    }

    /// <summary>
    /// Both limits are worked out from the buildings filed in the loaded game, so they change as
    /// soon as Own files one. Warehouse level 3 gives 50 + 3 x 30 = 140 cards, and Safe level 2
    /// adds 600000 gold.
    /// </summary>
    [Fact]
    public void The_safe_and_the_warehouse_raise_the_limits()
    {
        var data = game.Load();
        Assert.Equal(999999, GameSettings.MaxGold);
        Assert.Equal(50, data.CanHadMaxCardsCount());
        game.Own(data, Building.Kind.Safe, 2);
        game.Own(data, Building.Kind.Warehouse, 3);
        Assert.Equal(999999 + 600000, GameSettings.MaxGold);
        Assert.Equal(140, data.CanHadMaxCardsCount());
    }

    /// <summary>
    /// The list is empty until a game is loaded. After that it can hold buildings the player does
    /// not own: the Craft entry has level 0 and must not be filed in the game state just by being
    /// listed.
    /// </summary>
    [Fact]
    public void The_village_lists_craft_first_then_every_kind_after_the_death_talk()
    {
        Assert.Empty(game.Run(Building.GetBuildings()));
        var data = game.Load();
        var early = game.Run(Building.GetBuildings());
        Assert.Equal(new[] { Building.Kind.Craft }, early.Select(b => b.GetKind()));
        Assert.Equal(0, early[0].level);
        Assert.DoesNotContain(early[0], data.buildings);

        var mine = game.Own(data, Building.Kind.Mine, 2);
        data.AddHelp(HelpBit.Death);
        var all = game.Run(Building.GetBuildings());
        Assert.Equal(Building.KindAll(), all.Select(b => b.GetKind()));
        // An owned building appears as the same object, so a change made through the list reaches
        // the saved state.
        Assert.Same(mine, all.Single(b => b.IsEqual(Building.Kind.Mine)));
        Assert.All(all, b => Assert.False(string.IsNullOrEmpty(b.GetName())));
    }

    /// <summary>
    /// The kind comes from the master. A building without one matches no kind, so reading the
    /// property falls back to CardShop and logs the miss instead of throwing.
    /// </summary>
    [Fact]
    public void A_master_named_like_no_kind_is_reported_as_a_card_shop()
    {
        var data = game.Load();
        var craft = game.Own(data, Building.Kind.Craft, 1);
        Assert.Equal(Building.Kind.Craft, craft.kind);
        var odd = new Building();
        Assert.Equal(Building.Kind.CardShop, odd.kind);
        Assert.Contains("の種別が見つかりません。", game.LogText());
    }

    /// <summary>
    /// Reads the shipped folder directly, not the scope's copy. Each kind must have an asset file
    /// of exactly its name, so a new enum member without a master fails here.
    /// </summary>
    [Fact]
    public void Every_shipped_building_master_asks_for_known_materials()
    {
        var store = new FolderAssetStore(ContentPaths.Root);
        var materials = Path.Combine(ContentPaths.Root, "Assets", "Model", "Material");
        foreach (var kind in Enum.GetValues<Building.Kind>())
        {
            var master = game.Run(ResourceMaster.Create<BuildingMaster>(store, "Assets/Model/Building/" + kind + ".asset"));
            Assert.NotNull(master);
            Assert.Empty(master.Findings());
            Assert.NotEmpty(master.needLevelUps);
            foreach (var need in master.needLevelUps.SelectMany(n => n.needCards))
            {
                // A material is named by digits, a slash and a word, as in 1/Wood; a bare Wood
                // would fail.
                Assert.Matches(@"^\d+/\w+$", need.materialCard);
                // The materials ship with the card content; once they are there, each name must be one of them.
                if (Directory.Exists(materials)) Assert.True(store.Contains(need.MaterialKey), kind + " asks for " + need.materialCard);
            }
            master.DestroyAssets();
        }
    }

    /// <summary>
    /// The slipped Safe master has a title in every supported language, so missing titles add no
    /// alerts. That leaves three slips, reported in this order: no picture, an empty material name
    /// and a count of 0.
    /// </summary>
    [Fact]
    public void The_development_check_finds_nothing_in_the_shipped_masters_and_reports_a_slip()
    {
        RunClosingAlerts(Building.Debug());
        Assert.Empty(game.Alert.Shown);

        File.WriteAllText(Path.Combine(game.Content, "Assets", "Model", "Building", "Safe.asset"),
            "{\"class\":\"BuildingMaster\",\"LCName\":[" + string.Join(",", Localization.supportLangs.Select(l => "{\"language\":\"" + l + "\",\"title\":\"Vault\"}")) + "],\"level\":1,"
            + "\"needLevelUps\":[{\"needCards\":[{\"materialCard\":\"\",\"needCount\":0}]}]}");
        ResourceMaster.Store = new FolderAssetStore(game.Content);
        // The first check has already loaded the masters. Without emptying the pool, the second
        // could be served the old Safe instead of the file just written.
        Model.PooLResourceMasters.Clear();
        RunClosingAlerts(Building.Debug());
        Assert.Equal(0, game.Alert.Dropped);
        Assert.Equal(new[] { "Vaultの画像が指定されていません。", "Vaultのレベルアップカードが設定されていません。", "Vaultのレベルアップカード枚数が0の箇所があります。" },
            game.Alert.Shown);
    }

    /// <summary>
    /// Drives a task that waits for its alerts to be closed. Blocking on it directly would hang,
    /// since this thread has to pump the dispatcher and close each alert before the task can go on.
    /// </summary>
    private void RunClosingAlerts(Task task)
    {
        // Uses real time, because the game clock moves only when a test advances it. A stuck task
        // thus fails after 20 seconds instead of hanging the run.
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (!task.IsCompleted && DateTime.UtcNow < deadline)
        {
            game.Dispatcher.Pump();
            if (game.Alert.IsOpen) game.Alert.Close();
            Thread.Sleep(1);
        }
        Assert.True(task.IsCompleted, "the check did not finish");
        // The task is finished here, so this does not block; it rethrows an exception from the
        // task unwrapped.
        task.GetAwaiter().GetResult();
    }
}
