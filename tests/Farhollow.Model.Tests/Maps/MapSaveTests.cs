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
        // Caves() lists the authored caves, while the caves field holds the saved records, and a
        // new game has none yet.
        Assert.Empty(map.caves);
        Assert.True(caves[0].IsLight);
        Assert.Equal(1, caves[0].Level);

        // The position is kept because the same cave must stand at the same place in Caves() after
        // the restart.
        var grove = caves.FindIndex(c => c.masterName == "Cave2");
        var second = caves[grove];
        // Puts the cave among the map's records; the restart below finds exactly this one.
        map.AddCave(second);
        second.adventureCount = 2;
        second.clearCount = 1;
        second.starLevel = 2;
        second.gotMaterialMasterNames.Add("1/Wood");
        second.gotMonsters.Add("3/Goblin");
        second.AddTmpHisotry(new AdventureHistory { adventureTime = 42, createdAt = SavedGameScope.Start });
        map.LastAdenturePotision = (5, 2);
        // Save marks the map and SaveProc does the writing, after which the one adventure lies in
        // its own file under level and cave name.
        map.Save();
        data.SaveProc();
        Assert.Single(game.FilesIn(Path.Combine("AdventureHistory", second.Level.ToString(), second.masterName!)), f => f.EndsWith(".data"));

        var again = game.Restart();
        var loaded = again.maps.Single();
        Assert.Equal((5, 2), loaded.LastAdenturePotision);
        var cave = Assert.Single(loaded.caves);
        // The saved record itself takes the authored cave's place in the list; it is not a copy
        // beside it.
        Assert.Same(cave, loaded.Caves()[grove]);
        Assert.Same(loaded, cave.parentMap);
        Assert.NotNull(cave.master);
        Assert.Equal((2, 1, 2), (cave.adventureCount, cave.clearCount, cave.starLevel));
        // One cleared cave with two stars gives the counts 1 and 2.
        Assert.Equal(1, loaded.ClearCaveCount);
        Assert.Equal(2, loaded.ClearCaveStartCount);
        // The cave has been cleared, so with no adventure at hand it no longer counts as main
        // story.
        Assert.False(cave.IsMainStory(null));
        Assert.Equal(42, Assert.Single(cave.Histories).adventureTime);
        // The save holds the short name "1/Wood", which is expanded to the full asset path when
        // the card is made.
        Assert.Equal("Assets/Model/Material/1/Wood.asset", Assert.Single(game.Run(cave.CreateMaterialCards())).AssetName);
        Assert.Equal("3/Goblin", Assert.Single(game.Run(cave.CreateMonsterCards())).MasterName);
        Assert.Equal(MonsterMaster.MonsterEquipType.Easy, cave.MonsterEquipType);
        // The grove fights nothing but its boss; its chests come from the master too.
        Assert.True(cave.MaterialEncounter > 0 && cave.BossEncounter > 0);
        Assert.Equal("Pictures/Caves/" + cave.masterName + ".png", game.Run(cave.GetSprite()));
        Assert.Equal("Pictures/Caves/Battle/" + cave.masterName + ".png", game.Run(cave.GetBattleSprite()));
        // Releasing the picture must not stop it from being loaded again.
        cave.ReleaseSprite();
        Assert.NotNull(game.Run(cave.GetSprite()));

        // Clearing the last cave opens the next map, which comes with its own caves.
        var last = loaded.Caves().Last();
        // The last cave's master names the map it opens, and that map is created from the master
        // without any saved record.
        Assert.NotNull(last.ClearMapMaster);
        var next = game.Run(Map.Create(last.ClearMapMaster!));
        Assert.NotEmpty(next.Caves());
        // The next map climbs on from the last cave; its enemies' outfit follows its level.
        Assert.True(next.Caves()[0].Level > last.Level);
        Assert.Equal(CaveMaster.EquipTypeOf(next.Caves()[0].Level), next.Caves()[0].MonsterEquipType);
        Assert.True(again.AddMap(next));
    }
}

/// <summary>The shipped maps as a whole.</summary>
public sealed class ShippedMapTests
{
    [Fact]
    public void Every_clear_recipe_and_job_rewards_one_cave_only_and_each_cave_is_on_one_map()
    {
        var root = Path.Combine(ContentPaths.Root, "Assets", "Model");
        // One table serves all four reward fields, so a recipe given for a normal clear in one
        // cave and for three stars in another is still found as a double.
        var rewards = new Dictionary<string, string>();
        var problems = new List<string>();
        foreach (var file in Directory.EnumerateFiles(Path.Combine(root, "Cave"), "*.asset", SearchOption.AllDirectories))
        {
            var node = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(file))!;
            // Assets of another class in the folder are passed over.
            if (node["class"]?.GetValue<string>() != "CaveMaster") continue;
            foreach (var field in new[] { "cardRecipeMaster", "treeStarCardRecipeMaster", "jobMaster", "treeStarJobMaster" })
            {
                var reward = node[field]?.GetValue<string>();
                // A missing or empty field means no reward and must not collide with other empty
                // ones.
                if (string.IsNullOrEmpty(reward)) continue;
                if (rewards.TryGetValue(reward, out var other)) problems.Add(reward + " rewards both " + other + " and " + Path.GetFileName(file));
                else rewards[reward] = Path.GetFileName(file);
            }
        }
        // The paths are collected over all maps before grouping, so a cave shared by two map files
        // ends up in a group of two.
        var onMaps = Directory.EnumerateFiles(Path.Combine(root, "Map"), "*.asset")
            .SelectMany(f => System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(f))!["caves"]!.AsArray().Select(c => c!.GetValue<string>()))
            .ToList();
        problems.AddRange(onMaps.GroupBy(c => c).Where(g => g.Count() > 1).Select(g => g.Key + " is on two maps"));
        // Problems are gathered first and asserted once, so a failure lists them all rather than
        // stopping at the first.
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }
}
