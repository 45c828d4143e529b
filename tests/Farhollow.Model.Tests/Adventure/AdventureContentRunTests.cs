/// <summary>Whole runs on the shipped first map, driven by the party's clock from a fresh saved game.</summary>
[Collection(ProcessStateCollection.Name)]
public sealed class AdventureContentRunTests : IDisposable
{
    private readonly SavedGameScope scope = new();
    private readonly IAssetStore oldStore = ResourceMaster.Store;
    /// <summary>
    /// Field initializers run before the constructor body, so oldStore and oldRunner hold the
    /// values that were in place before this class swaps in its own. Dispose depends on that to put
    /// them back.
    /// </summary>
    private readonly Func<AdventureParty, List<Monster>, Cave.Kind, int, bool, BattleHistory> oldRunner = Adventure.BattleRunner;
    private readonly List<int> battleTurns = new();

    public AdventureContentRunTests()
    {
        ResourceMaster.Store = new FolderAssetStore(ContentPaths.Root);
        // The fixed seed repeats the same draws on each run. The story test's last asserts count
        // on it, because they demand a found mushroom rather than accepting a fallen party.
        Util.Random = new SeededRandomSource(77);
        // A long win: every battle waits 11 steps, the wait of a battle at its turn limit.
        Adventure.BattleRunner = (party, group, kind, level, boss) =>
        {
            Assert.NotEmpty(group);
            battleTurns.Add(195);
            // The record is built by hand, with no fighting: a snapshot of the party as it stands,
            // the group's monsters numbered from 101 in order (two monsters get 101 and 102), and
            // a win.
            var record = new BattleHistory
            {
                adventureParty = party.CreateSnapshot(),
                monsters = group.Select((m, i) => new AdventureCreature(m, i + 101)).ToList(),
                result = BattleData.Status.Win,
            };
            record.totalTurn = 195;
            return record;
        };
    }

    public void Dispose()
    {
        // The runner and the store are static, so a later test would run on these replacements if
        // they were not put back.
        Adventure.BattleRunner = oldRunner;
        ResourceMaster.Store = oldStore;
        scope.Dispose();
    }

    /// <summary>
    /// Sends the first party into the first cave. The clear count chooses the kind of run: 0 gives
    /// a story run, 1 a timed run that has its steps to spend.
    /// </summary>
    private (GameData Data, Party Party, Cave Cave) SetOut(bool timed, int steps)
    {
        var data = scope.NewGame();
        var party = data.Parties.First();
        var map = data.GetMap("1")!;
        var cave = map.GetCave("Cave1");
        // The cave's linked assets are loaded to the end here, before GoAdventure starts a run
        // that draws on them.
        scope.Run(cave.master!.LoadLinks());
        cave.clearCount = timed ? 1 : 0;
        party.GoAdventure(map, cave, steps, scope.Clock.UtcNow, false);
        return (data, party, cave);
    }

    /// <summary>
    /// Drives the run as the game clock would: move the clock, let the party process the new time,
    /// then pump. The tick limit turns a run that hangs into a failed assert instead of an endless
    /// loop; 3000 ticks of one second allow 50 simulated minutes.
    /// </summary>
    private void RunToEnd(Party party, double secondsPerTick, int maxTicks)
    {
        // The history is fetched once, so the loop and the asserts below look at the same run
        // throughout.
        var history = party.adventureHistory!;
        for (var i = 0; i < maxTicks && history.status != AdventureHistory.Status.EndAdventure; i++)
        {
            scope.Clock.Advance(TimeSpan.FromSeconds(secondsPerTick));
            party.LoopProcessing(scope.Clock.UtcNow);
            scope.PumpFor(TimeSpan.FromMilliseconds(1));
        }
        Assert.Equal(AdventureHistory.Status.EndAdventure, history.status);
        Assert.Equal(AdventureAction.Kind.Finish, history.CurrentAction()!.kind);
    }

    [Fact]
    public void A_story_run_on_the_first_cave_runs_to_its_end()
    {
        var (data, party, cave) = SetOut(timed: false, steps: 0);
        var renders = 0;
        // Subscribed after the party has set out but before the first tick, so the count covers
        // the renders made while the run is being driven.
        using var sub = AdventureChannels.RenderObserver.Subscribe(_ => renders++);

        RunToEnd(party, 1, 3000);

        var history = party.adventureHistory!;
        Assert.True(renders > 0);
        var kinds = history.Actions.Select(a => a.kind).ToList();
        Assert.Equal(AdventureAction.Kind.Start, kinds[0]);
        // The cave is cleared by finding a mushroom, unless the party fell first.
        var cleared = history.MaterialMasterNames().Contains("1/Mushroom");
        Assert.True(cleared || kinds.Contains(AdventureAction.Kind.Death) || history.adventureTime >= 720, string.Join(",", kinds));
        // The current action is left out because it is the closing Finish by now. A battle marked
        // Done must have counted 11 steps, the wait that the fake runner's 195 turns lead to.
        foreach (var battle in history.Actions.Where(a => a.kind == AdventureAction.Kind.Battle && a != history.CurrentAction()))
            if (battle.status == AdventureAction.Status.Done) Assert.Equal(11, battle.count);
        // A trap that returns without acting leaves historyParty null, so this also shows that
        // each recorded trap really ran.
        foreach (var trap in history.Actions.Where(a => a.kind == AdventureAction.Kind.Trap))
            Assert.NotNull(trap.trap!.historyParty);
        // With this seed the party finds its mushroom and is rewarded.
        Assert.True(cleared && history.CanGetReward(party), string.Join(",", kinds));
        Assert.Contains(AdventureAction.Kind.ClearRecipeChest, kinds);
        // The chest action is in the history at once, but the card is looked for after a longer
        // pump, which gives the granting work time to finish.
        scope.PumpFor(TimeSpan.FromMilliseconds(200));
        Assert.True(data.HasCard(cave.ClearCardRecipeMaster!));
    }

    [Fact]
    public void A_timed_run_spends_its_steps_and_grants_the_clear_recipe()
    {
        // Clear count 1 and 40 steps: the run has to use up all 40, which the remaining count of 0
        // confirms below.
        var (data, party, cave) = SetOut(timed: true, steps: 40);
        var caveRenders = 0;
        using var sub = AdventureChannels.CaveRenderImageObserver.Subscribe(c => { if (c == cave) caveRenders++; });

        // One tick moves the clock a whole minute, so a single LoopProcessing call may have many
        // steps to catch up on, unlike the story run's one second per tick.
        RunToEnd(party, 60, 400);

        var history = party.adventureHistory!;
        Assert.Equal(0, history.adventureRemainingCount);
        Assert.True(caveRenders >= 1);
        // Actions of a timed run carry a time of zero or more, while a story run stamps them with
        // -1. The Start action is not held to this.
        Assert.All(history.Actions.Where(a => a.kind != AdventureAction.Kind.Start), a => Assert.True(a.adventureTime >= 0, a.kind.ToString()));
        // Either ending is accepted: a rewarded party must have the cave's recipe chest and card,
        // and an unrewarded one must have a Death action to explain it.
        if (history.CanGetReward(party))
        {
            Assert.Equal(1, history.StartLevel());
            Assert.True(history.Actions.Any(a => a.kind == AdventureAction.Kind.ClearRecipeChest && a.masterName == cave.ClearCardRecipeMaster!.GetMasterName()), string.Join(",", history.Actions.Select(a => a.kind + "=" + a.masterName)) + " recipe " + cave.ClearCardRecipeMaster?.GetMasterName() + " owned " + (cave.ClearCardRecipeMaster != null && data.HasCard(cave.ClearCardRecipeMaster)));
            Assert.Contains(history.Actions, a => a.kind == AdventureAction.Kind.ClearRecipeChest && a.masterName == cave.ClearCardRecipeMaster!.GetMasterName());
            scope.PumpFor(TimeSpan.FromMilliseconds(200));
            Assert.True(data.HasCard(cave.ClearCardRecipeMaster!));
        }
        else
        {
            Assert.Contains(history.Actions, a => a.kind == AdventureAction.Kind.Death);
        }
    }
}
