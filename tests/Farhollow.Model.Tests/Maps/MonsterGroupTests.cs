/// <summary>Enemy groups from a cave's pools, driven by a scripted random source (every draw is listed).</summary>
public sealed class MonsterGroupTests : IDisposable
{
    private readonly MapFixture world = new();

    public void Dispose() => world.Dispose();

    private static string Mon(string name, int level) => MapFixture.MonsterKey(name, level);

    private ScriptedRandomSource Script(params int[] values)
    {
        var random = new ScriptedRandomSource(values);
        Util.Random = random;
        return random;
    }

    private CaveMaster Cave(string fields)
    {
        world.Cave("G", fields);
        return world.LoadCave("G");
    }

    [Fact]
    public void A_budget_of_one_against_level_five_monsters_gives_one_monster()
    {
        var cave = Cave("\"frontMonsterMasters\":[" + Mon("Mid", 5) + "]");
        // pick the master; the monster is already above the target; the 50 % stop draw fails but the budget is spent.
        var random = Script(0, 99);
        var group = world.Run(cave.Monsters(1, MonsterMaster.MonsterEquipType.Easy));
        var monster = Assert.Single(group);
        Assert.Equal(5, monster.Level);
        Assert.True(monster.isVanguard);
        Assert.Equal(0, random.Remaining);
    }

    [Fact]
    public void The_first_pick_is_front_row_then_rows_are_drawn_and_the_group_may_stop_past_half_the_budget()
    {
        var cave = Cave("\"frontMonsterMasters\":[" + Mon("Big", 10) + "],\"backMonsterMasters\":[" + Mon("Mid", 5) + "]");
        var random = Script(
            0, 99, 99,      // front (no row draw); Big; k=1: false then false -> stays 10; remaining 20; 30 >= 40 fails, no stop draw
            99, 0, 99, 99,  // row draw: back; Mid; k=1 false, false -> 5; remaining 15; 30 >= 30 -> stop draw fails
            99,             // stop draw
            0, 0, 0,        // row draw: front; Big; k=1 true -> level 11 ... continue
            50, 99);        // k=2 false, false; remaining 4; stop draw below
        random.Enqueue(0);  // stop
        var group = world.Run(cave.Monsters(30, MonsterMaster.MonsterEquipType.Normal));
        Assert.Equal(new[] { (10, true), (5, false), (11, true) }, group.Select(m => (m.Level, m.isVanguard)));
        Assert.Equal(0, random.Remaining);
    }

    [Fact]
    public void An_empty_front_pool_makes_every_pick_back_row_and_an_empty_back_pool_wastes_picks()
    {
        var back = Cave("\"backMonsterMasters\":[" + Mon("Tiny", 1) + "]");
        Script(0, 0); // back without a row draw; Tiny is already at the target; remaining 0: stop draw succeeds
        var group = world.Run(back.Monsters(1, MonsterMaster.MonsterEquipType.Easy));
        Assert.False(Assert.Single(group).isVanguard);

        world.Cave("F", "\"frontMonsterMasters\":[" + Mon("Tiny", 1) + "]");
        var front = world.LoadCave("F");
        // front (first pick): Tiny raised once (true) to level 2 == target; remaining 0; stop draw.
        Script(0, 0, 0);
        var one = world.Run(front.Monsters(2, MonsterMaster.MonsterEquipType.Easy));
        Assert.Equal(2, Assert.Single(one).Level);

        // A pick that chooses the empty back row yields nothing but still counts.
        var random = Script(0, 99, 99, /* back: nothing */ 99, /* front */ 0, 0, 99, 99, /* stop */ 0);
        var two = world.Run(front.Monsters(3, MonsterMaster.MonsterEquipType.Easy));
        Assert.Equal(new[] { true, true }, two.Select(m => m.isVanguard));
        Assert.Equal(0, random.Remaining);
    }

    [Fact]
    public void An_empty_group_is_an_authoring_error_that_quits()
    {
        var cave = Cave("");
        Script();
        var task = cave.Monsters(5, MonsterMaster.MonsterEquipType.Easy);
        world.Dispatcher.RunUntil(task, TimeSpan.FromSeconds(10));
        Assert.True(task.IsFaulted);
        Assert.Equal(1, world.App.QuitCount);
    }

    [Fact]
    public void One_enemy_is_raised_at_most_six_levels_and_never_past_its_target()
    {
        var cave = Cave("\"frontMonsterMasters\":[" + Mon("Tiny", 1) + "]");
        Script(0, 0, 0, 0, 0, 0, 0);
        var far = world.Run(cave.GetMonster(50, cave.FrontMonsterMasters, MonsterMaster.MonsterEquipType.Easy))!;
        Assert.Equal(7, far.Level);

        var random = Script(0, 0, 0);
        var near = world.Run(cave.GetMonster(3, cave.FrontMonsterMasters, MonsterMaster.MonsterEquipType.Easy))!;
        Assert.Equal(3, near.Level);
        Assert.Equal(3, random.Draws.Count);

        // A failed first draw then a true second stops within three levels of the target.
        Script(0, 99, 0);
        Assert.Equal(1, world.Run(cave.GetMonster(4, cave.FrontMonsterMasters, MonsterMaster.MonsterEquipType.Easy))!.Level);
        Script(0, 99, 0, 99, 0);
        Assert.Equal(2, world.Run(cave.GetMonster(5, cave.FrontMonsterMasters, MonsterMaster.MonsterEquipType.Easy))!.Level);

        Assert.Null(world.Run(cave.GetMonster(5, new List<MonsterMaster>(), MonsterMaster.MonsterEquipType.Easy)));
    }

    [Fact]
    public void The_boss_group_holds_every_boss_once_at_its_level_plus_the_boss_bonus_front_first()
    {
        var cave = Cave("\"bossFrontMonsterMasters\":[" + Mon("Big", 10) + "," + Mon("Mid", 5) + "],\"bossBackMonsterMasters\":[" + Mon("Tiny", 1) + "],\"addBossLevel\":3,\"bossEncount\":5");
        var random = Script();
        var group = world.Run(cave.BossMonsters(MonsterMaster.MonsterEquipType.Hard));
        Assert.Equal(new[] { ("Big", 13, true), ("Mid", 8, true), ("Tiny", 4, false) },
            group.Select(m => (m.MonsterMaster!.AssetName, m.Level, m.isVanguard)));
        Assert.Empty(random.Draws);
        Assert.True(cave.IsSetBoss());
        Assert.Equal("ボス追加[25 / 162]", cave.BossLevelMessage);
    }
}
