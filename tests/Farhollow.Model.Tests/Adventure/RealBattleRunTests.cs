/// <summary>
/// A whole timed search on the shipped first cave with the real battle engine: the party's clock, the
/// adventure step, cave monster groups, battles and their records all working together.
/// </summary>
[Collection(ProcessStateCollection.Name)]
public sealed class RealBattleRunTests : IDisposable
{
    private readonly SavedGameScope scope = new();
    private readonly IAssetStore oldStore = ResourceMaster.Store;

    public RealBattleRunTests()
    {
        // The store alone is replaced here. Adventure.BattleRunner is left as it is, so the
        // battles are fought by the real engine.
        ResourceMaster.Store = new FolderAssetStore(ContentPaths.Root);
    }

    public void Dispose()
    {
        ResourceMaster.Store = oldStore;
        scope.Dispose();
    }

    [Theory]
    [InlineData(3)]
    [InlineData(41)]
    public void A_timed_run_with_real_battles_ends_and_every_battle_record_replays_to_its_result(int seed)
    {
        // Seeded before the new game is made, so any draws made while creating it repeat as well.
        Util.Random = new SeededRandomSource(seed);
        var data = scope.NewGame();
        var party = data.Parties.First();
        var map = data.GetMap("1")!;
        var cave = map.GetCave("Cave1");
        scope.Run(cave.master!.LoadLinks());
        // A cave cleared once gives a timed run, here with 120 steps.
        cave.clearCount = 1;
        party.GoAdventure(map, cave, 120, scope.Clock.UtcNow, false);
        var history = party.adventureHistory!;

        for (var i = 0; i < 3000 && history.status != AdventureHistory.Status.EndAdventure; i++)
        {
            // Each tick moves the clock by one adventure interval, and 3000 ticks leave ample room
            // for 120 steps and the waits after battles.
            scope.Clock.Advance(TimeSpan.FromSeconds(GameSettings.AdventureInterval));
            party.LoopProcessing(scope.Clock.UtcNow);
            scope.PumpFor(TimeSpan.FromMilliseconds(1));
        }

        Assert.Equal(AdventureHistory.Status.EndAdventure, history.status);
        var battles = history.Actions.Where(a => a.kind == AdventureAction.Kind.Battle && a.battleHistory != null).ToList();
        // Without this check the loop below would pass on an empty list. The message lists each
        // action with its status and whether it has a battle record.
        Assert.True(battles.Count > 0, string.Join(",", history.Actions.Select(a => a.kind + ":" + a.status + ":" + (a.battleHistory != null))));
        foreach (var battle in battles)
        {
            var record = battle.battleHistory!;
            // The upper bound leaves five turns beyond DrowTurn, so a battle may run slightly past
            // that setting.
            Assert.InRange(record.totalTurn, 1, GameSettings.DrowTurn + 5);
            // The replayed list starts with the party's members, so their number marks the split:
            // with three members, the first three entries are the party and the rest are enemies.
            var members = record.CreatePartyMemberWhenReplay().Count;
            var end = record.ReplayToEnd();
            var partyFell = end.Take(members).All(c => c.hp <= 0);
            var enemiesFell = end.Skip(members).All(c => c.hp <= 0);
            // The recorded result must agree with the hp reached by replaying. A battle with
            // neither result, such as one stopped by the turn limit, is held to the turn range
            // alone.
            if (record.result == BattleData.Status.Win) Assert.True(enemiesFell, "a won battle replays with every enemy down");
            if (record.result == BattleData.Status.Lose) Assert.True(partyFell, "a lost battle replays with the party down");
        }
    }
}
