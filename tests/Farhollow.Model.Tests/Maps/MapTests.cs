/*
 * Checks how a map joins saved cave records to its authored caves, and what is then derived from
 * them: progress flags, counters, encounter weights and the enemy tier. Most tests write small
 * definitions through MapFixture, load the masters, and hand saved records to AfterLoadWithInit,
 * which does the matching. The archive tests go on through Persist, which marks the map and
 * flushes it, and then read the folder back through a new cave given the same master. The last
 * class covers a map with a cave definition that cannot be parsed.
 */
using Storage;

/// <summary>Maps and their caves: matching saved records to the authored caves, progress, weights and the archive of finished adventures.</summary>
public sealed class MapTests : IDisposable
{
    private readonly MapFixture world = new();

    public void Dispose() => world.Dispose();

    private static string Mon(string name, int level) => MapFixture.MonsterKey(name, level);

    /// <summary>
    /// Follows the order of a real load: the saved records are in the map before AfterLoadWithInit
    /// compares them with the master's caves.
    /// </summary>
    private Map LoadedMap(string name, params Cave[] saved)
    {
        var master = world.LoadMapMaster(name);
        var map = new Map();
        map.caves.AddRange(saved);
        map.AfterLoadWithInit(master);
        return map;
    }

    [Fact]
    public void Saved_records_meet_the_authored_caves_in_map_order_and_strays_and_duplicates_go()
    {
        world.Cave("A", "\"level\":2").Cave("B", "\"level\":3").Cave("C", "\"level\":4").Map("M", "A", "B", "C");
        var c = new Cave { masterName = "C", clearCount = 2 };
        var a = new Cave { masterName = "A", deathCount = 1 };
        var second = new Cave { masterName = "A", clearCount = 9 };
        var gone = new Cave { masterName = "Gone" };
        // Four records go in as C, A, A, Gone. The first A wins, so the second with its 9 clears
        // is dropped, and Gone goes because the map does not list it.
        var map = LoadedMap("M", c, a, second, gone);

        // The surviving records keep their saved order, C before A, while Caves() below follows
        // the map's order A, B, C.
        Assert.Equal(new[] { c, a }, map.caves);
        Assert.Same(map, a.parentMap);
        Assert.Equal(2, a.Level);
        var caves = map.Caves();
        Assert.Equal(new[] { "A", "B", "C" }, caves.Select(x => x.masterName));
        Assert.Same(a, caves[0]);
        Assert.Same(c, caves[2]);
        // B had no record, so it appears in Caves() without a parent map and outside map.caves
        // until it is added.
        Assert.Null(caves[1].parentMap);
        Assert.False(map.IsExistCave(caves[1]));
        Assert.Equal(2, map.caves.Count);

        map.AddCave(caves[1]);
        // The second call must change nothing: the count goes from 2 to 3 and stays there.
        map.AddCave(caves[1]);
        Assert.Equal(3, map.caves.Count);
        Assert.Same(map, caves[1].parentMap);
        Assert.False(map.IsExistCave(null));
    }

    [Fact]
    public void Progress_flags_and_map_counters_follow_the_cave_records()
    {
        world.Cave("Lit", "\"isFirstLight\":true").Cave("Secret", "\"isHidden\":true,\"isDevelopment\":true").Map("M", "Lit", "Secret");
        var map = LoadedMap("M");
        var lit = map.GetCave("Lit");
        var secret = map.GetCave("Secret");

        Assert.True(lit.IsLight);
        Assert.False(secret.IsLight);
        Assert.True(secret.IsHidden);
        Assert.True(secret.IsDevelopment);
        Assert.True(lit.IsMainStory(null));
        // An adventure without the isMainStory mark counts while the cave is uncleared. After the
        // clear below, the same kind of adventure no longer does, and one that carries the mark
        // still does.
        Assert.True(lit.IsMainStory(new AdventureHistory()));

        secret.clearCount = 1;
        secret.starLevel = 3;
        lit.starLevel = 1;
        lit.clearCount = 1;
        // A clear lights a cave that was not lit by its definition, and also ends its hidden
        // state.
        Assert.True(secret.IsLight);
        Assert.False(secret.IsHidden);
        Assert.True(secret.IsClear);
        Assert.False(lit.IsMainStory(null));
        Assert.False(lit.IsMainStory(new AdventureHistory()));
        Assert.True(lit.IsMainStory(new AdventureHistory { isMainStory = true }));
        Assert.Equal(2, map.ClearCaveCount);
        // The stars of both caves are summed, 3 + 1 = 4, next to two cleared caves.
        Assert.Equal(4, map.ClearCaveStartCount);

        map.LastAdenturePotision = (4, 7);
        Assert.Equal(4, map.lastAdenturePotisionX);
        Assert.Equal(7, map.lastAdenturePotisionY);
        Assert.Equal((4, 7), map.LastAdenturePotision);
    }

    [Fact]
    public void A_cave_without_its_map_marks_nothing_and_says_so_in_a_development_build()
    {
        // The alert depends on the fixture having switched production mode off.
        new Cave { masterName = "Lone" }.Save();
        Assert.Contains("は親マップが設定されていません。", world.Alert.Shown.Single());
    }

    /// <summary>
    /// Each weight is 0 when the cave holds nothing of that kind, whatever level is set: chest
    /// level 9 without materials gives 0, and so do traps that are null or empty. Enemy level 6
    /// gives 12 and an unset level gives 8, with back monsters alone being enough. A boss with
    /// bossEncount 4 weighs 40, but with 0 it weighs nothing. Gold needs no content: it is 10
    /// unless its level is set to 0.
    /// </summary>
    public static TheoryData<string, int, int, int, int, int, int> Weights() => new()
    {
        // fields, enemy, chest, trap, gold, message, boss
        { "", 0, 0, 0, 10, 0, 0 },
        { "\"frontMonsterMasters\":[" + Mon("Tiny", 1) + "],\"enemyEncounterLevel\":6", 12, 0, 0, 10, 0, 0 },
        { "\"backMonsterMasters\":[" + Mon("Tiny", 1) + "],\"bossBackMonsterMasters\":[" + Mon("Big", 10) + "],\"bossEncount\":4", 8, 0, 0, 10, 0, 40 },
        { "\"bossFrontMonsterMasters\":[" + Mon("Big", 10) + "],\"bossEncount\":0", 0, 0, 0, 10, 0, 0 },
        { "\"chestEncounterLevel\":9,\"traps\":[null,\"\"],\"goldEncounterLevel\":0", 0, 0, 0, 0, 0, 0 },
        { "\"messages\":[{\"LCMessage\":[]}]", 0, 0, 0, 10, 3, 0 },
    };

    [Theory]
    [MemberData(nameof(Weights))]
    public void Encounter_weights_count_only_what_the_cave_holds(string fields, int enemy, int chest, int trap, int gold, int message, int boss)
    {
        world.Cave("W", fields);
        var cave = Cave.Create(world.LoadCave("W"));
        Assert.Equal((enemy, chest, trap, gold, message, boss),
            (cave.EnemyEncounter, cave.MaterialEncounter, cave.TrapEncounter, cave.GoldEncounter, cave.MessageEncounter, cave.BossEncounter));
    }

    /// <summary>
    /// The rows sit on both sides of each border: 30 is still Easy and 31 Normal, 60 is still
    /// Normal and 61 Hard.
    /// </summary>
    [Theory]
    [InlineData(1, MonsterMaster.MonsterEquipType.Easy)]
    [InlineData(30, MonsterMaster.MonsterEquipType.Easy)]
    [InlineData(31, MonsterMaster.MonsterEquipType.Normal)]
    [InlineData(60, MonsterMaster.MonsterEquipType.Normal)]
    [InlineData(61, MonsterMaster.MonsterEquipType.Hard)]
    [InlineData(162, MonsterMaster.MonsterEquipType.Hard)]
    public void The_enemy_tier_follows_the_cave_level(int level, MonsterMaster.MonsterEquipType tier)
    {
        world.Cave("T", "\"level\":" + level);
        Assert.Equal(tier, Cave.Create(world.LoadCave("T")).MonsterEquipType);
        // The cave and the static rule must agree, since both are asked for the tier.
        Assert.Equal(tier, CaveMaster.EquipTypeOf(level));
    }

    // ---- The archive ----

    private (Map Map, Cave Cave) ArchiveWorld()
    {
        // Level and name matter here because the archive folder is built from them, "3/Deep".
        world.Cave("Deep", "\"level\":3").Map("M", "Deep");
        var map = LoadedMap("M");
        return (map, map.GetCave("Deep"));
    }

    /// <summary>The save pass's step for a dirty map.</summary>
    private static void Persist(Map map)
    {
        map.Save();
        map.Flush(null);
    }

    /// <summary>
    /// The day is also the adventure time, so an expected order can be written as plain numbers.
    /// </summary>
    private static AdventureHistory History(int day, bool locked = false) =>
        new() { createdAt = new DateTime(2026, 12, day, 9, 0, 0), isLock = locked, adventureTime = day };

    [Fact]
    public void Finished_adventures_are_files_of_their_own_read_back_newest_first()
    {
        var (map, cave) = ArchiveWorld();
        // Added out of order and through both methods, so the sorted result below cannot come from
        // the order of insertion.
        cave.AddTmpHisotry(History(1));
        cave.AddHisotory(History(3));
        cave.AddTmpHisotry(History(2));
        // Adding an adventure writes nothing; the files appear with the map's save pass.
        Assert.Empty(world.ArchiveFiles(3, "Deep"));
        Persist(map);
        Assert.False(map.ShouldSave);
        Assert.Equal(3, world.ArchiveFiles(3, "Deep").Length);
        Assert.All(cave.Histories, h => Assert.StartsWith("3/Deep/", h.GetId()));

        // The next start reads the folder.
        var again = new Cave { masterName = "Deep" };
        // The master supplies the level, without which the new cave could not find its folder.
        again.SetMaster(cave.master!);
        Assert.Equal(new[] { 3, 2, 1 }, again.Histories.Select(h => h.adventureTime));
        // Entries just read from disk must not count as changed, or the next save would write them
        // all again.
        Assert.All(again.Histories, h => Assert.False(h.ShouldSave));
    }

    [Fact]
    public void The_keep_rule_drops_the_oldest_unlocked_and_never_a_locked_one()
    {
        var (map, cave) = ArchiveWorld();
        cave.AddTmpHisotry(History(1, locked: true));
        cave.AddTmpHisotry(History(2));
        cave.AddTmpHisotry(History(3));
        cave.AddTmpHisotry(History(4));
        Persist(map);
        Assert.Equal(4, world.ArchiveFiles(3, "Deep").Length);

        // Locked 1 stands beside unlocked 2, 3 and 4. The call drops 2, the oldest unlocked, and
        // leaves two unlocked, so adding 5 gives 5, 4, 3, 1. The file count stays at 4 because the
        // dropped one's file is removed as well.
        cave.RemoveOverflowHistories();
        cave.AddTmpHisotry(History(5));
        Persist(map);

        Assert.Equal(new[] { 5, 4, 3, 1 }, cave.Histories.Select(h => h.adventureTime));
        Assert.Equal(4, world.ArchiveFiles(3, "Deep").Length);
        var reread = new Cave { masterName = "Deep" };
        reread.SetMaster(cave.master!);
        Assert.Equal(new[] { 5, 4, 3, 1 }, reread.Histories.Select(h => h.adventureTime));

        // With fewer unlocked than the keep count, nothing goes.
        var few = new Cave { masterName = "Deep" };
        few.SetMaster(cave.master!);
        // Locking 5 and 4 leaves 3 as the single unlocked entry beside the locked 1, so all four
        // stay.
        foreach (var h in few.Histories.Where(h => h.adventureTime >= 4)) h.isLock = true;
        few.RemoveOverflowHistories();
        Assert.Equal(4, few.Histories.Count);
    }

    [Fact]
    public void Histories_inside_an_old_map_file_move_out_at_the_next_save()
    {
        var (map, cave) = ArchiveWorld();
        // Filling this list directly imitates a map file that still carries its adventures inside.
        cave.histories.Add(History(7));
        cave.histories.Add(History(8));
        Persist(map);

        Assert.Empty(cave.histories);
        Assert.Equal(2, world.ArchiveFiles(3, "Deep").Length);
        // Loads the map file afresh, since an empty list in memory would not prove that the saved
        // one is empty too.
        var loaded = (Map)new StorageManager().Load(new Map().SetFileName(map.GetId()))!;
        Assert.Empty(loaded.caves.Single().histories);
    }

    [Fact]
    public void Saving_a_map_leaves_an_unread_archive_alone_and_an_unreadable_file_is_skipped()
    {
        var (map, cave) = ArchiveWorld();
        var folder = Path.Combine(world.DataFolder, "AdventureHistory", "3", "Deep");
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, "broken.data"), "not a history");
        Persist(map);
        // Null means the folder has not been read yet. Saving must leave it so, and must not take
        // the unread archive for an empty one.
        Assert.Null(cave.tmpHistories);

        Assert.Empty(cave.Histories);
        // The unreadable file is left out of the list but stays on disk.
        Assert.True(File.Exists(Path.Combine(folder, "broken.data")));
    }
}

/// <summary>
/// Separates a cave whose definition is damaged from one the map no longer lists: both lack a
/// master, but the record of the first must survive so that its progress is not lost.
/// </summary>
public sealed class MapDamagedContentTests : IDisposable
{
    private readonly MapFixture world = new();

    public void Dispose() => world.Dispose();

    [Fact]
    public void A_cave_whose_definition_fails_to_load_keeps_its_saved_progress()
    {
        world.Cave("Fine").Map("M", "Fine", "Broken");
        // The JSON breaks off in the middle, so parsing fails although the file exists. It is
        // written directly to the content folder, which is why the store is taken again below.
        world.Content.Write("Assets/Model/Cave/Broken.asset", "{ \"class\": \"CaveMaster\", \"level\": ");
        ResourceMaster.Store = world.Content.Store();
        var master = world.LoadMapMaster("M");
        var broken = new Cave { masterName = "Broken", clearCount = 4 };
        var map = new Map();
        map.caves.Add(broken);
        map.caves.Add(new Cave { masterName = "Gone" });
        map.AfterLoadWithInit(master);

        // Broken stays because the map still lists its path, and Gone is removed because it does
        // not. Caves() leaves Broken out, so a cave without a master is kept but not offered.
        Assert.Equal(new[] { broken }, map.caves);
        Assert.Equal(new[] { "Fine" }, map.Caves().Select(c => c.masterName));
    }
}
