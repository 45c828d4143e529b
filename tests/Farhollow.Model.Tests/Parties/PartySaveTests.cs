/// <summary>
/// Checks what a save and a restart keep of a party that is away on an adventure. Each test sends
/// the first party of a new game out, writes with SaveProc and inspects the GameData that Restart
/// returns. Party.StepFactory is static, so the constructor swaps in a scripted step and Dispose
/// puts the earlier factory back.
/// </summary>
public class PartySaveTests : IDisposable
{
    private readonly SavedGameScope game = new();
    /// <summary>
    /// Field initialisers run before the constructor body, so this captures the factory before it
    /// is replaced.
    /// </summary>
    private readonly Func<Party, IAdventureStep> oldFactory = Party.StepFactory;
    private readonly ScriptedStep step = new();

    public PartySaveTests()
    {
        Party.StepFactory = party => step.For(party);
        step.OnRun = party => party.adventureHistory!.Add(new AdventureAction(AdventureAction.Kind.Gold, 3), true);
    }

    public void Dispose()
    {
        Party.StepFactory = oldFactory;
        game.Dispose();
    }

    private static void Tick(GameData data, ManualGameClock clock, double seconds)
    {
        clock.Advance(TimeSpan.FromSeconds(seconds));
        data.parties[0].LoopProcessing(clock.UtcNow);
    }

    [Fact]
    public void A_party_away_keeps_its_running_history_across_a_restart_and_steps_on()
    {
        var data = game.NewGame();
        var party = data.parties[0];
        var map = data.maps[0];
        var cave = new Cave { masterName = "Cave1", clearCount = 1 };
        party.GoAdventure(map, cave, 30, game.Clock.UtcNow, false);
        party.hurryCount = 7;
        // Three ticks on an unmoved clock give two counted steps: 3 gold each at times 1 and 2
        // makes 6, 30 - 2 leaves 28, and hurryCount falls from 7 to 5.
        Tick(data, game.Clock, 0);
        Tick(data, game.Clock, 0);
        Tick(data, game.Clock, 0);
        Assert.Equal(2, party.adventureHistory!.adventureTime);
        var stamp = party.LastLoopProcessedAt;
        data.SaveProc();

        var again = game.Restart();
        var loaded = again.parties[0];
        Assert.True(loaded.IsAdventure, game.LogText());
        // Same rather than Equal: the party must point at the loaded map's own cave, not at a
        // copy.
        Assert.Same(again.maps[0].caves.Single(c => c.masterName == "Cave1"), loaded.adventureCave);
        Assert.Equal(1, loaded.adventureCave!.adventureCount);
        Assert.Same(loaded.BaseCharacter, loaded.Vanguard1);
        Assert.Same(loaded, loaded.BaseCharacter!.belongsToParty);
        Assert.Equal(5, loaded.hurryCount);
        Assert.Equal(stamp, loaded.LastLoopProcessedAt);
        var history = loaded.adventureHistory!;
        Assert.Equal(2, history.adventureTime);
        Assert.Equal(28, history.adventureRemainingCount);
        Assert.Equal(new[] { 1, 2 }, history.Actions.Where(a => a.kind == AdventureAction.Kind.Gold).Select(a => a.adventureTime));
        Assert.Equal(6, history.TotalGold());
        Assert.Equal(loaded.BaseCharacter.GetId(), history.startParty!.vanguard1!.modelId);
        Assert.Same(loaded.BaseCharacter, history.currentParty!.vanguard1!.Original);

        Tick(again, game.Clock, 0);
        Assert.Equal(3, history.adventureTime);
    }

    [Fact]
    public void A_party_in_the_middle_of_a_step_is_not_written()
    {
        var data = game.NewGame();
        var party = data.parties[0];
        party.GoAdventure(data.maps[0], new Cave { masterName = "Cave1", clearCount = 1 }, 30, game.Clock.UtcNow, false);
        // Set by hand so that the save meets a step in progress; ShouldSave staying true shows the
        // party is still due to be written.
        party.adventureHistory!.status = AdventureHistory.Status.Wait;
        data.SaveProc();
        Assert.True(party.ShouldSave);

        var again = game.Restart();
        Assert.False(again.parties[0].IsAdventure);
    }
}
