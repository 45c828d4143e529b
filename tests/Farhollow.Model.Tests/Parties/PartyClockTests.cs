/// <summary>
/// Pins down when a party on an adventure takes its steps, and when waiting, step limits or errors
/// end the run. A test calls Start, then either Tick, which goes through the clock, or
/// PartyOne.RunAdventure, which steps directly. Step counts the runs and finishings and lets a test
/// inject behaviour through OnRun and Death. Clock tests need one Tick first, because that one only
/// sets LastLoopProcessedAt, from which later intervals are measured.
/// </summary>
public class PartyClockTests : PartyTestBase, IDisposable
{
    private readonly List<AdventureHistory> hurried = new();
    private readonly IDisposable hurrySubscription;

    public PartyClockTests()
    {
        hurrySubscription = AdventureChannels.RenderHurryObserver.Subscribe(hurried.Add);
    }

    /// <summary>
    /// The class lists IDisposable again, so the interface call made by xUnit lands here and not on
    /// the hidden base method. The base cleanup must therefore be called from here.
    /// </summary>
    public new void Dispose()
    {
        hurrySubscription.Dispose();
        base.Dispose();
    }

    [Fact]
    public void The_first_tick_only_stamps_the_clock_and_a_timed_run_steps_once_a_minute()
    {
        Start(timed: true);
        Assert.Null(PartyOne.LastLoopProcessedAt);
        Tick();
        var stamped = PartyOne.LastLoopProcessedAt!.Value;
        Assert.Equal(Now, stamped);
        Assert.Equal(0, Step.Runs);

        // 59.9 seconds fall just short of the 60-second interval and the next 0.1 completes it, so
        // time left over from a tick without a step is kept.
        Tick(59.9);
        Assert.Equal(0, Step.Runs);
        Tick(0.1);
        Assert.Equal(1, Step.Runs);
        Assert.Equal(60, ClockUsed(stamped));
        Assert.Equal(1, PartyOne.adventureHistory!.adventureTime);
        Assert.Equal(719, PartyOne.adventureHistory.adventureRemainingCount);
    }

    [Theory]
    [InlineData(false, 60)]
    [InlineData(true, 30)]
    public void Fast_play_halves_the_timed_interval(bool fastPlay, int interval)
    {
        PrefsEx.SetBool(PrefsKeys.FastPlayMode, fastPlay);
        Start(timed: true);
        Tick();
        // One second short of the interval must do nothing. The next second brings the step, which
        // fixes the boundary at exactly 60 or 30 seconds.
        Tick(interval - 1);
        Assert.Equal(0, Step.Runs);
        Tick(1);
        Assert.Equal(1, Step.Runs);
    }

    [Fact]
    public void A_story_run_steps_every_second_and_takes_no_hurry_credits()
    {
        PartyOne.hurryCount = 100;
        Start(timed: false);
        // Credits are in stock, yet forcing a step is refused because the run is not timed.
        Assert.False(PartyOne.ForceNextProcessing());
        Tick();
        for (var i = 0; i < 5; i++) Tick(1);
        Assert.Equal(5, Step.Runs);
        Assert.Equal(100, PartyOne.hurryCount);
        Assert.All(PartyOne.adventureHistory!.Actions, a => Assert.Equal(-1, a.adventureTime));
    }

    [Theory]
    [InlineData(900, 1, 60)]     // exactly 15 intervals is no catch-up
    [InlineData(901, 15, 900)]   // beyond it, a batch of 15 steps and 15 intervals
    [InlineData(5000, 15, 900)]  // a long absence is replayed 15 steps per tick
    public void Time_away_is_caught_up_in_batches_of_fifteen(int away, int steps, int consumed)
    {
        Start(timed: true);
        Tick();
        var stamped = PartyOne.LastLoopProcessedAt!.Value;
        // At 60 seconds a step, 900 seconds are exactly 15 intervals and give a single step that
        // uses 60. At 901 the batch starts and uses 15 x 60 = 900. After 5000 seconds the other
        // 4100 stay on the clock for later ticks. Only a batch notifies the hurry observer.
        Tick(away);
        Assert.Equal(steps, Step.Runs);
        Assert.Equal(consumed, ClockUsed(stamped));
        Assert.Equal(steps == 15 ? 1 : 0, hurried.Count);
    }

    [Fact]
    public void Catch_up_keeps_the_hurry_credits()
    {
        Start(timed: true);
        Tick();
        PartyOne.hurryCount = 10;
        // 2000 seconds exceed the 900-second threshold, so the steps are paid for with clock time
        // and the ten credits stay untouched.
        Tick(2000);
        Assert.Equal(15, Step.Runs);
        Assert.Equal(10, PartyOne.hurryCount);
    }

    [Theory]
    [InlineData(1, 1, 0)]
    [InlineData(15, 1, 14)]   // exactly fifteen credits still step singly
    [InlineData(16, 15, 1)]
    [InlineData(100, 15, 85)]
    public void Hurry_credits_step_without_using_the_clock(int credits, int steps, int left)
    {
        Start(timed: true);
        Tick();
        var stamped = PartyOne.LastLoopProcessedAt!.Value;
        PartyOne.hurryCount = credits;
        // No time passes in this tick, so only credits can cause a step. With 16 credits a batch
        // takes 15 and leaves 1, while 15 credits pay for one step and leave 14. The observer
        // hears of a hurried tick even when it made a single step.
        Tick();
        Assert.Equal(steps, Step.Runs);
        Assert.Equal(left, PartyOne.hurryCount);
        Assert.Equal(0, ClockUsed(stamped));
        Assert.Single(hurried);
    }

    [Fact]
    public void A_boss_fight_as_the_last_entry_forces_single_steps()
    {
        var history = Start(timed: true);
        // The boss entry has to be the latest action when the tick runs. Without it, 200 credits
        // would give a batch of 15.
        history.Add(new AdventureAction(AdventureAction.Kind.Boss, AdventureAction.Status.Doing), true);
        Tick();
        PartyOne.hurryCount = 200;
        Tick();
        Assert.Equal(1, Step.Runs);
        Assert.Equal(199, PartyOne.hurryCount);
    }

    [Fact]
    public void A_batch_halted_by_a_wait_uses_only_the_steps_it_ran_and_tells_no_one()
    {
        Start(timed: true);
        Tick();
        var stamped = PartyOne.LastLoopProcessedAt!.Value;
        // Runs already includes the current step when OnRun is called, so the wait begins during
        // the fourth step and the batch stops there. The clock is charged 4 x 60 = 240 seconds,
        // not the 900 of a full batch.
        Step.OnRun = p => { if (Step.Runs == 4) p.adventureHistory!.status = AdventureHistory.Status.Wait; };
        Tick(3000);
        Assert.Equal(4, Step.Runs);
        Assert.Equal(240, ClockUsed(stamped));
        Assert.Empty(hurried);
        Assert.False(PartyOne.CanSave());
    }

    [Fact]
    public void Sixty_one_ticks_in_wait_lose_the_party_on_the_road()
    {
        var history = Start(timed: true);
        Tick();
        history.status = AdventureHistory.Status.Wait;
        // Sixty waiting ticks are tolerated, although an interval passes before each. The 61st
        // ends the run as LostRoad and sets the hit points of the party's creatures to zero.
        for (var i = 0; i < 60; i++) Tick(60);
        Assert.Equal(0, Step.Runs);
        Assert.Equal(0, Step.Finishings);
        Assert.False(history.isLostRoad);

        Tick(60);
        Assert.True(history.isLostRoad);
        Assert.Equal(1, Step.Finishings);
        Assert.Equal(AdventureAction.Kind.LostRoad, history.CurrentAction()!.kind);
        Assert.All(history.currentParty!.Creatures(), c => Assert.Equal(0, c.hp));
    }

    [Fact]
    public void A_tick_in_another_status_resets_the_wait_count()
    {
        var history = Start(timed: true);
        Tick();
        history.status = AdventureHistory.Status.Wait;
        // Neither stretch of sixty reaches the 61st waiting tick on its own, though together they
        // pass it. The single tick in another status between them has to clear the count.
        for (var i = 0; i < 60; i++) Tick();
        history.status = AdventureHistory.Status.BeforeClearEvent;
        Tick();
        history.status = AdventureHistory.Status.Wait;
        for (var i = 0; i < 60; i++) Tick();
        Assert.False(history.isLostRoad);
        Assert.Equal(0, Step.Finishings);
    }

    [Fact]
    public void A_timed_run_of_ten_steps_finishes_on_the_eleventh_call()
    {
        var history = Start(timed: true, steps: 10);
        // The tenth call uses up the last step but does not finish the run. The eleventh finds
        // nothing remaining and finishes without running a step, so Runs stays at 10.
        for (var i = 0; i < 10; i++) PartyOne.RunAdventure();
        Assert.Equal(10, history.adventureTime);
        Assert.Equal(0, history.adventureRemainingCount);
        Assert.Equal(0, Step.Finishings);
        PartyOne.RunAdventure();
        Assert.Equal(10, Step.Runs);
        Assert.Equal(1, Step.Finishings);
    }

    [Fact]
    public void A_story_run_is_lost_after_its_721st_step()
    {
        var history = Start(timed: false);
        for (var i = 0; i < 720; i++) PartyOne.RunAdventure();
        Assert.Equal(0, Step.Finishings);
        // A story run has no remaining count to end it as a success here. The 721st call ends it
        // as a loss, with all hit points at zero.
        PartyOne.RunAdventure();
        Assert.Equal(1, Step.Finishings);
        Assert.All(history.currentParty!.Creatures(), c => Assert.Equal(0, c.hp));
    }

    [Fact]
    public void End_tests_wait_for_the_wait_to_run_out()
    {
        var history = Start(timed: false);
        // The death test is true from the start, yet it has no effect while waitTime is above
        // zero. Once waitTime is 0, the next call finishes the run.
        Step.Death = _ => true;
        history.waitTime = 2;
        PartyOne.RunAdventure();
        Assert.Equal(0, Step.Finishings);
        history.waitTime = 0;
        PartyOne.RunAdventure();
        Assert.Equal(1, Step.Finishings);
    }

    [Fact]
    public void A_failing_step_is_logged_and_ends_the_run_lost()
    {
        var history = Start(timed: true);
        Step.OnRun = _ => throw new InvalidOperationException("broken cave");
        // The exception must not escape RunAdventure. The run finishes as lost, and the work that
        // follows a successful step is skipped.
        PartyOne.RunAdventure();
        Assert.Equal(1, Step.Finishings);
        Assert.Equal(0, Step.AfterRuns);
        Assert.All(history.currentParty!.Creatures(), c => Assert.Equal(0, c.hp));
    }

    [Fact]
    public void A_finished_run_is_not_stepped()
    {
        var history = Start(timed: true);
        Tick();
        history.status = AdventureHistory.Status.EndAdventure;
        // Ten intervals pass without a step, and an interval of -1 means that no next step is
        // scheduled.
        Tick(600);
        Assert.Equal(0, Step.Runs);
        Assert.Equal(-1, PartyOne.NextProcessingInterval());
    }
}
