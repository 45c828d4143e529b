/// <summary>
/// The adventure step on a bare cave built in code (no monsters, materials, traps or messages;
/// only gold weighs in), stepped directly or through the party's clock.
/// </summary>
public sealed class AdventureStepTests : PartyTestBase, IDisposable
{
    private readonly List<AdventureHistory> renders = new();
    private readonly List<Cave> caveRenders = new();
    private readonly IDisposable renderSub;
    private readonly IDisposable caveSub;

    public AdventureStepTests()
    {
        // The observers are static, so signals from any run arrive here. Tests that count renders
        // compare the entries with their own history or cave.
        renderSub = AdventureChannels.RenderObserver.Subscribe(renders.Add);
        caveSub = AdventureChannels.CaveRenderImageObserver.Subscribe(caveRenders.Add);
    }

    /// <summary>
    /// The class lists IDisposable again, so a call through the interface lands here instead of in
    /// the base class. The base clean-up therefore has to be called by hand, after the
    /// subscriptions are gone.
    /// </summary>
    void IDisposable.Dispose()
    {
        renderSub.Dispose();
        caveSub.Dispose();
        base.Dispose();
    }

    [Fact]
    public void A_pending_wait_counts_down_without_progress_then_a_new_search_begins()
    {
        var history = Start(timed: true, steps: 30);
        history.Add(new AdventureAction(AdventureAction.Kind.Rest, AdventureAction.Status.Doing), true);
        // Two steps of waiting: the first Run leaves wait 1 and count 1, still Doing; the second
        // leaves wait 0 and count 2, now Done. Neither adds progress or gold encounter, and the
        // third Run starts the search.
        history.waitTime = 2;
        // Held in a variable because CurrentAction moves on to the new Searching action in the
        // third step.
        var rest = history.CurrentAction()!;
        var script = Script();

        new Adventure(PartyOne).Run();
        Assert.Equal((1, AdventureAction.Status.Doing, 1), (history.waitTime, rest.status, rest.count));
        new Adventure(PartyOne).Run();
        Assert.Equal((0, AdventureAction.Status.Done, 2), (history.waitTime, rest.status, rest.count));
        Assert.Equal(0, history.adventureProgress);
        Assert.Equal(0, history.goldEncounter);

        new Adventure(PartyOne).Run();
        Assert.Equal(AdventureAction.Kind.Searching, history.CurrentAction()!.kind);
        Assert.Equal(1, history.adventureProgress);
        // One render for each of the three steps, so a step that merely waits still tells the
        // observers. No random number was drawn in any of them.
        Assert.Equal(3, renders.Count(h => h == history));
        Assert.Empty(script.Draws);
    }

    /// <summary>
    /// The numbers fit a gold counter that grows by 10 before it is compared with the second draw:
    /// 90 becomes 100 and a draw of 99 hits, while 80 becomes 90 and 95 misses. A hit resets the
    /// counter to 0 and adds no progress. In the last three rows the first draw is not 3, so gold
    /// is not tried, yet the counter still rises from 0 to 10.
    /// </summary>
    [Theory]
    // gold before the step, draws, the last action's kind, progress gained, gold after
    [InlineData(90, new[] { 3, 99, 2 }, AdventureAction.Kind.Gold, 0, 0)]
    [InlineData(80, new[] { 3, 95 }, AdventureAction.Kind.Searching, 1, 90)]
    [InlineData(0, new[] { 2, 0 }, AdventureAction.Kind.Searching, 1, 10)]
    [InlineData(0, new[] { 4 }, AdventureAction.Kind.Searching, 1, 10)]
    [InlineData(0, new[] { 0, 0 }, AdventureAction.Kind.Searching, 1, 10)]
    public void A_searching_step_tries_only_the_drawn_kind(int gold, int[] draws, AdventureAction.Kind last, int progress, int goldAfter)
    {
        CaveOneMaster.level = 1;
        var history = Start(timed: true, steps: 30);
        Assert.Equal(AdventureAction.Kind.Searching, history.CurrentAction()!.kind);
        history.goldEncounter = gold;
        var script = Script(draws);

        new Adventure(PartyOne).Run();

        Assert.Equal(last, history.CurrentAction()!.kind);
        Assert.Equal(progress, history.adventureProgress);
        Assert.Equal(goldAfter, history.goldEncounter);
        // Nothing may be left over: a step that tried fewer kinds than expected would leave draws
        // in the script.
        Assert.Equal(0, script.Remaining);
        if (last == AdventureAction.Kind.Gold)
        {
            // Level 1 with no earlier gold: Rand(5) + 1.
            Assert.Equal(3, history.CurrentAction()!.value);
            // The gold action is stamped with the run's time at the moment of the find.
            Assert.Equal(history.adventureTime, history.CurrentAction()!.adventureTime);
        }
    }

    [Fact]
    public void A_story_run_on_a_cave_without_conditions_clears_and_finishes()
    {
        // Party builds its steps through this factory, so the clock ticks below run the real
        // Adventure step.
        Party.StepFactory = party => new Adventure(party);
        var history = Start(timed: false);
        for (var i = 0; i < 20 && history.status != AdventureHistory.Status.EndAdventure; i++)
        {
            Tick(1);
            // Finishing is asynchronous, so work queued for the main thread has to be pumped
            // between ticks for the status to reach EndAdventure. Twenty ticks are the limit.
            MainThreadDispatcher.Instance?.Pump();
        }

        Assert.Equal(AdventureHistory.Status.EndAdventure, history.status);
        Assert.Equal(AdventureAction.Kind.Finish, history.CurrentAction()!.kind);
        // A story run does not count time, and its actions carry -1 in place of a step number.
        Assert.All(history.Actions, a => Assert.Equal(-1, a.adventureTime));
        Assert.Contains(CaveOne, caveRenders);
        Assert.Contains(history, renders);
        Assert.Equal(1, history.StartLevel());
    }

    [Fact]
    public void Before_the_boss_the_story_check_holds_the_run()
    {
        // The boss, the story before the clear and a progress already past bossEncount together
        // bring the very next step to the boss.
        CaveOneMaster.bossFrontMonsterMasters.Add(AssetReference.FromKey("Assets/Model/Monster/1/Boss.asset"));
        CaveOneMaster.bossEncount = 1;
        CaveOneMaster.beforeClearTimingStory = AssetReference.FromKey("Assets/Model/Talk/Before.asset");
        CaveOneMaster.goldEncounterLevel = 0;
        var history = Start(timed: false);
        history.adventureProgress = 11;
        // A Searching action is put last so that the step goes on looking for the next event
        // instead of counting down a wait.
        history.Add(new AdventureAction(AdventureAction.Kind.Searching, AdventureAction.Status.Doing), false);
        Script();

        new Adventure(PartyOne).Run();

        Assert.Equal(AdventureHistory.Status.BeforeClearEvent, history.status);
        // Progress stays at 11 because the step stops at the story check. The cave and the run are
        // each rendered once, which the exact lists below insist on.
        Assert.Equal(11, history.adventureProgress);
        Assert.Equal(new[] { CaveOne }, caveRenders);
        Assert.Equal(new[] { history }, renders);
    }

    /// <summary>
    /// The mark matters for a trap: with it a Battle action follows and is Doing, without it the
    /// trap itself ends as Done. A boss carrying the same mark stays the last action and ends as
    /// Done.
    /// </summary>
    [Theory]
    [InlineData(AdventureAction.Kind.Trap, true, AdventureAction.Kind.Battle)]
    [InlineData(AdventureAction.Kind.Trap, false, AdventureAction.Kind.Trap)]
    [InlineData(AdventureAction.Kind.Boss, true, AdventureAction.Kind.Boss)]
    public void When_a_wait_runs_out_a_marked_trap_leads_into_battle(AdventureAction.Kind kind, bool nextBattle, AdventureAction.Kind last)
    {
        var history = Start(timed: true, steps: 30);
        history.Add(new AdventureAction(kind, AdventureAction.Status.Doing) { isNextBattle = nextBattle }, true);
        // With a wait of 1, the single Run below brings it to 0 and so reaches the code that
        // decides what follows.
        history.waitTime = 1;
        Script();

        new Adventure(PartyOne).Run();

        Assert.Equal(last, history.CurrentAction()!.kind);
        Assert.Equal(last == AdventureAction.Kind.Battle ? AdventureAction.Status.Doing : AdventureAction.Status.Done, history.CurrentAction()!.status);
    }

    [Fact]
    public void A_lost_road_story_run_ends_without_rewards()
    {
        var history = Start(timed: false);
        history.Add(new AdventureAction(AdventureAction.Kind.Trap, AdventureAction.Status.Done) { isLostRoad = true }, false);
        var step = new Adventure(PartyOne);

        // IsDeath does more than answer: seeing the lost-road trap as the last action, it sets
        // isLostRoad and adds a LostRoad action. The three asserts after it rely on this call
        // having been made first.
        Assert.True(step.IsDeath(PartyOne));
        Assert.True(history.isLostRoad);
        Assert.Equal(AdventureAction.Kind.LostRoad, history.CurrentAction()!.kind);
        Assert.False(history.CanGetReward(PartyOne));

        // The task is already complete when it is returned, so the status and the actions can be
        // checked without pumping. No chest and no cleared map may appear among them.
        var finishing = step.Finishing(PartyOne);
        Assert.True(finishing.IsCompleted);
        Assert.Equal(AdventureHistory.Status.EndAdventure, history.status);
        Assert.DoesNotContain(history.Actions, a => a.kind is AdventureAction.Kind.ClearRecipeChest or AdventureAction.Kind.ClearJobCardChest or AdventureAction.Kind.ClearMap);
        Assert.Equal(new[] { CaveOne }, caveRenders);
    }

    [Fact]
    public void The_poison_tick_comes_every_tenth_step()
    {
        var history = Start(timed: true, steps: 30);
        // This is the live member of the running party, so the damage done by AfterRun shows
        // directly in its hp.
        var member = history.currentParty!.Creatures()[0];
        member.AddEffect(EffectOnCreature.Kind.Poison);
        var full = member.hp;
        // AfterRun is called directly, so the time is set by hand: at 9 the poison does nothing,
        // at 10 it takes PoisonDamage() once.
        history.adventureTime = 9;
        new Adventure(PartyOne).AfterRun();
        Assert.Equal(full, member.hp);
        history.adventureTime = 10;
        new Adventure(PartyOne).AfterRun();
        Assert.Equal(full - member.PoisonDamage(), member.hp);
    }
}
