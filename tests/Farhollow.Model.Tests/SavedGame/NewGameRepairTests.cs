/// <summary>A new game is saved whole or not at all, and a game saved without a piece gets it back at load.</summary>
[Collection(ProcessStateCollection.Name)]
public class NewGameRepairTests : IDisposable
{
    private readonly SavedGameScope game = new();

    public void Dispose() => game.Dispose();

    /// <summary>
    /// Leaves out the .dup backups, so the count is one per saved object.
    /// </summary>
    private string[] Saves(string folder) => game.FilesIn(folder).Where(f => f.EndsWith(".data", StringComparison.Ordinal)).ToArray();

    [Fact]
    public void A_save_pass_while_the_new_game_is_being_made_writes_none_of_it()
    {
        var data = game.Load();
        var gate = new TaskCompletionSource();
        // Put in place after Load, so the start finishes normally and just the creation of the new
        // game is held at the gate.
        ResourceMaster.Store = new GatedAssetStore(new FolderAssetStore(ContentPaths.Root), gate.Task);
        var creation = data.CreateNewGame();
        game.PumpFor(TimeSpan.FromMilliseconds(30));
        // This pass falls in the middle of the creation; a file written now could leave a game
        // without its hero, party or map if the process ended here.
        data.SaveProc();
        Assert.True(data.IsNewGame());
        foreach (var folder in new[] { "GameData", "Character", "Party", "Map" }) Assert.Empty(game.FilesIn(folder));

        gate.SetResult();
        game.Run(creation);
        data.SaveProc();
        Assert.False(data.IsNewGame());
        foreach (var folder in new[] { "GameData", "Character", "Party", "Map" }) Assert.Single(Saves(folder));
    }

    [Fact]
    public void A_new_game_whose_map_cannot_load_leaves_the_state_new_and_unsaved()
    {
        var data = game.Load();
        ResourceMaster.Store = new FolderAssetStore(Path.Combine(game.Folder, "no-content"));
        var creation = data.CreateNewGame();
        // RunUntil reports that the task ended, and the fault is then read from the task itself.
        Assert.True(game.Dispatcher.RunUntil(creation, TimeSpan.FromSeconds(20)));
        Assert.True(creation.IsFaulted);
        Assert.True(data.IsNewGame());
        // The hero is dropped along with the missing map, so another attempt does not start with
        // leftovers.
        Assert.Empty(data.characters);
        Assert.Empty(data.maps);
        data.SaveProc();
        Assert.Empty(game.FilesIn("GameData"));
    }

    /// <summary>
    /// Each case deletes one class folder, backups included, and names the log line expected from
    /// its repair.
    /// </summary>
    [Theory]
    [InlineData("Map", "no map; the first map was added again")]
    [InlineData("Party", "had no party; the party was made again")]
    [InlineData("Character", "no hero; the hero was made again and leads a party")]
    public void A_game_saved_without_a_piece_gets_it_back_at_load(string lost, string logged)
    {
        var data = game.NewGame();
        var userId = data.userId;
        Directory.Delete(Path.Combine(game.Folder, lost), true);

        var again = game.Restart();
        // The unchanged user id shows that the saved game was repaired and not replaced by a new
        // one.
        Assert.Equal(userId, again.userId);
        var hero = Assert.Single(again.characters);
        var party = Assert.Single(again.parties);
        // When the Character folder was lost, the saved party pointed to a hero that no longer
        // exists, so this also checks that the remade hero was put into a party and no second
        // party is left over.
        Assert.Same(hero, party.BaseCharacter);
        Assert.Same(party, again.CurerntParty());
        Assert.Equal(GameData.FirstMapKey, Path.GetFileNameWithoutExtension(Assert.Single(again.maps).AssetName));
        Assert.NotNull(party.CurrentMap);
        Assert.Contains(logged, game.LogText());

        // The repair is written by the next save pass, and the start after it needs none.
        again.SaveProc();
        Assert.Single(Saves(lost));
        var third = game.Restart();
        // Still one of each: a repair that had not been saved properly would run again or add a
        // duplicate here.
        Assert.Single(third.characters);
        Assert.Single(third.parties);
        Assert.Single(third.maps);
    }
}
