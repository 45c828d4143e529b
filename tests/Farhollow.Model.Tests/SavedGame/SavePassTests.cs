/// <summary>The save pass off the frame: bytes taken on the main thread, files written by a worker.</summary>
[Collection(ProcessStateCollection.Name)]
public class SavePassTests : IDisposable
{
    private readonly SavedGameScope game = new();

    public void Dispose() => game.Dispose();

    private void Written(GameData data)
    {
        if (data.PendingSave is { } writing) game.Run(writing);
    }

    [Fact]
    public void A_pass_writes_what_changed_and_a_failed_write_stays_dirty_for_the_next_pass()
    {
        var data = game.NewGame();
        var hero = data.characters[0];
        hero.exp = 42;
        hero.Save();
        // Something in the way of the hero's file: its write fails, the others go on.
        var path = game.BlockFileOf("Character", hero);
        data.gold = 777;
        data.Save();

        Assert.True(data.StartSavePass());
        Assert.False(hero.ShouldSave, "the bytes were taken");
        Written(data);
        game.PumpFor(TimeSpan.FromMilliseconds(20));
        Assert.True(hero.ShouldSave, "a failed write leaves the hero dirty");
        Assert.False(data.ShouldSave);

        Directory.Delete(path);
        Assert.True(data.StartSavePass());
        Written(data);
        game.PumpFor(TimeSpan.FromMilliseconds(20));
        Assert.False(hero.ShouldSave);

        var again = game.Restart();
        Assert.Equal(777, again.gold);
        Assert.Equal(42, Assert.Single(again.characters).exp);
    }

    [Fact]
    public void While_a_pass_writes_the_next_waits_and_quitting_waits_for_it()
    {
        var data = game.NewGame();
        var hero = data.characters[0];
        // Many dirty objects keep the worker busy for a while.
        for (var i = 0; i < 300; i++) data.AddCard(new Weapon());
        Assert.True(data.StartSavePass());
        Assert.NotNull(data.PendingSave);

        hero.exp = 7;
        hero.Save();
        Assert.False(data.StartSavePass(), "one pass at a time");
        Assert.True(hero.ShouldSave, "what changed meanwhile waits for the next pass");

        // Quitting: the pass still writing ends first, then everything left is written.
        data.SaveProc();
        Assert.Null(data.PendingSave);
        Assert.False(hero.ShouldSave);
        var again = game.Restart();
        Assert.Equal(300, again.weapons.Count);
        Assert.Equal(7, Assert.Single(again.characters).exp);
    }
}
