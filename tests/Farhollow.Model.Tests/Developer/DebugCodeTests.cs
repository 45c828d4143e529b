/// <summary>The developer sandbox: a development build with saving off, on a new game in a scratch folder.</summary>
public sealed class DebugCodeTests : IDisposable
{
    /// <summary>
    /// The key lists are static and the tests replace them whole instead of editing them, so
    /// keeping the old references is enough for Dispose to restore them.
    /// </summary>
    private readonly SavedGameScope scope = new();
    private readonly List<string> materialKeys = DebugCode.MaterialKeys;
    private readonly List<string> monsterKeys = DebugCode.MonsterKeys;

    public void Dispose()
    {
        DebugCode.MaterialKeys = materialKeys;
        DebugCode.MonsterKeys = monsterKeys;
        scope.Dispose();
    }

    /// <summary>
    /// These two settings together are the only combination in which the seeding runs; the theory
    /// below covers the other three.
    /// </summary>
    private GameData Sandbox()
    {
        var data = scope.NewGame();
        Settings.ProductionMode = false;
        Settings.ShouldSave = false;
        return data;
    }

    /// <summary>
    /// Each file becomes its path plus its last write time, so a rewrite shows up as well as a new
    /// file. The log is left out because it may grow without the game being saved, and the sort
    /// makes two listings comparable.
    /// </summary>
    private string[] AllFiles() => Directory.GetFiles(scope.Folder, "*", SearchOption.AllDirectories)
        .Where(f => !f.EndsWith(GameLog.FileName)).Select(f => f + "@" + File.GetLastWriteTimeUtc(f).Ticks).OrderBy(f => f).ToArray();

    [Theory]
    [InlineData(true, true)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void Does_nothing_unless_a_development_build_runs_without_saving(bool production, bool save)
    {
        var data = scope.NewGame();
        Settings.ProductionMode = production;
        Settings.ShouldSave = save;
        var materials = data.materials.Count;
        var monsters = data.monsters.Count;
        scope.Run(DebugCode.Run());
        // Run does not wait for the seeding it starts, so the test lets some time pass before
        // counting; otherwise a late seeding would go unnoticed.
        scope.PumpFor(TimeSpan.FromMilliseconds(300));
        Assert.Equal(materials, data.materials.Count);
        Assert.Equal(monsters, data.monsters.Count);
    }

    [Fact]
    public void Seeds_every_listed_material_at_99_and_writes_nothing()
    {
        var data = Sandbox();
        // An empty monster list narrows the run to materials.
        DebugCode.MonsterKeys = new List<string>();
        var before = AllFiles();
        scope.Run(DebugCode.AddCard());
        foreach (var key in DebugCode.MaterialKeys)
        {
            var material = Assert.Single(data.materials, m => m.AssetName?.EndsWith("/" + key + ".asset") == true);
            // The count is checked as a minimum, so a stock the new game already holds does not
            // break the test.
            Assert.True(material.count >= 99, key);
        }
        // Saving is asked for outright, to show that the setting blocks even a direct call and not
        // just the automatic ones.
        data.SaveProc();
        Assert.Equal(before, AllFiles());
    }

    [Fact]
    public void A_seeded_monster_gets_copies_and_joins_while_a_missing_one_fails_alone()
    {
        var data = Sandbox();
        DebugCode.MaterialKeys = new List<string> { "1/Wood" };
        // The missing monster comes first, so the Slime can only arrive if the loop goes on after
        // a failure. The failure has to end up in the log, not in an exception.
        DebugCode.MonsterKeys = new List<string> { "99/NoSuchMonster", "1/Slime" };
        scope.Run(DebugCode.AddCard());
        var slime = Assert.Single(data.monsters, m => m.AssetName?.Contains("Slime") == true);
        Assert.True(slime.IsInParty);
        Assert.True(slime.count > 1);
        Assert.Single(data.materials, m => m.AssetName?.Contains("Wood") == true);
        Assert.Contains("NoSuchMonster", scope.LogText());
    }

    /// <summary>
    /// Listing a key twice stands for seeding twice: 99 + 99 = 198 on a single stack, or the item
    /// limit if that is lower.
    /// </summary>
    [Fact]
    public void Seeding_twice_stacks_materials_within_the_cap()
    {
        var data = Sandbox();
        DebugCode.MaterialKeys = new List<string> { "1/Stone", "1/Stone" };
        DebugCode.MonsterKeys = new List<string>();
        scope.Run(DebugCode.AddCard());
        var stone = Assert.Single(data.materials, m => m.AssetName?.Contains("Stone") == true);
        Assert.Equal(Math.Min(198, GameSettings.MaxItemCount), stone.count);
    }

    [Fact]
    public void Run_checks_the_data_and_starts_the_seeding()
    {
        var data = Sandbox();
        DebugCode.MaterialKeys = new List<string> { "2/Bone" };
        DebugCode.MonsterKeys = new List<string>();
        scope.Run(DebugCode.Run());
        // The seeding finishes some time after Run returns, so the test polls for the material, up
        // to 100 times 50 ms, and stops as soon as it is there.
        for (var i = 0; i < 100 && !data.materials.Any(m => m.AssetName?.Contains("Bone") == true); i++)
            scope.PumpFor(TimeSpan.FromMilliseconds(50));
        Assert.Contains(data.materials, m => m.AssetName?.Contains("Bone") == true);
    }
}
