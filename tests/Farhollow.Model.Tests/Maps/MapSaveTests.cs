/// <summary>The first map of the shipped content through a save and the next start.</summary>
public sealed class MapSaveTests : IDisposable
{
    private readonly SavedGameScope game = new();

    public void Dispose() => game.Dispose();

    [Fact]
    public void A_map_keeps_its_caves_progress_and_archive_across_a_save_and_a_restart()
    {
        var data = game.NewGame();
        var map = data.maps[0];
        var caves = map.Caves();
        Assert.True(caves.Count >= 8, "the first map has its caves");
        Assert.Empty(map.caves);
        Assert.True(caves[0].IsLight);
        Assert.Equal(1, caves[0].Level);

        var second = caves[1];
        map.AddCave(second);
        second.adventureCount = 2;
        second.clearCount = 1;
        second.starLevel = 2;
        second.gotMaterialMasterNames.Add("1/Wood");
        second.gotMonsters.Add("3/Goblin");
        second.AddTmpHisotry(new AdventureHistory { adventureTime = 42, createdAt = SavedGameScope.Start });
        map.LastAdenturePotision = (5, 2);
        map.Save();
        data.SaveProc();
        Assert.Single(game.FilesIn(Path.Combine("AdventureHistory", second.Level.ToString(), second.masterName!)), f => f.EndsWith(".data"));

        var again = game.Restart();
        var loaded = again.maps.Single();
        Assert.Equal((5, 2), loaded.LastAdenturePotision);
        var cave = Assert.Single(loaded.caves);
        Assert.Same(cave, loaded.Caves()[1]);
        Assert.Same(loaded, cave.parentMap);
        Assert.NotNull(cave.master);
        Assert.Equal((2, 1, 2), (cave.adventureCount, cave.clearCount, cave.starLevel));
        Assert.Equal(1, loaded.ClearCaveCount);
        Assert.Equal(2, loaded.ClearCaveStartCount);
        Assert.False(cave.IsMainStory(null));
        Assert.Equal(42, Assert.Single(cave.Histories).adventureTime);
        Assert.Equal("Assets/Model/Material/1/Wood.asset", Assert.Single(game.Run(cave.CreateMaterialCards())).AssetName);
        Assert.Equal("3/Goblin", Assert.Single(game.Run(cave.CreateMonsterCards())).MasterName);
        Assert.Equal(MonsterMaster.MonsterEquipType.Easy, cave.MonsterEquipType);
        Assert.True(cave.EnemyEncounter > 0 && cave.BossEncounter > 0);
    }
}
