/// <summary>Setting out, the step clock with its catch-up and hurry credits, and coming home.</summary>
public partial class Party
{
    private bool IsStoryRun => adventureCave != null && adventureCave.IsMainStory(adventureHistory);

    /// <summary>Sets out for the cave: a timed run of the given steps, or a story run (0 steps).</summary>
    public void GoAdventure(Map map, Cave cave, int searchRemainingCount, DateTime nowTime, bool againAdventure)
    {
        // A call while a run is active changes nothing, so the cave's count, the monsters' use
        // counts and the running history stay as they are.
        if (IsAdventure) return;
        mapId = map.GetId();
        adventureCaveId = cave.masterName;
        adventureCave = cave;
        // Counted at departure; ResetAdventure takes it back, while FinishAdventure lets it stand.
        cave.adventureCount += 1;
        map.LastAdenturePotision = cave.Position;
        map.Save();
        ResetProcessingInterval();
        map.AddCave(cave);
        cave.Save();
        AddAdventureCave(cave);
        Save();

        var fighters = Creatures();
        var data = DataCenter.data;
        if (data != null)
            foreach (var monster in data.GetCards<Monster>().Where(m => m.inParty))
            {
                // Fighters gain one use, up to 100 (99 still passes the test below). Joined
                // monsters without a party lose one, down to 0, and those placed in another party
                // keep theirs.
                if (fighters.Contains(monster))
                {
                    if (monster.useCount > 99) continue;
                    monster.useCount += 1;
                    monster.Save();
                }
                else if (monster.belongsToParty == null && monster.useCount > 0)
                {
                    monster.useCount -= 1;
                    monster.Save();
                }
            }

        var history = new AdventureHistory(this, nowTime, searchRemainingCount) { isMainStory = againAdventure };
        adventureHistory = history;
        // Read only after the history is assigned, because IsStoryRun hands adventureHistory to
        // the cave.
        var timed = !IsStoryRun;
        history.Add(new AdventureAction(AdventureAction.Kind.Start, AdventureAction.Status.Done), timed);
        if (timed) history.Add(new AdventureAction(AdventureAction.Kind.Searching, AdventureAction.Status.Doing), true);
        PlayerStatus.PlayBGM(null, false);
    }

    /// <summary>Archives a settled run in its cave and brings the party home.</summary>
    public void FinishAdventure()
    {
        var history = adventureHistory;
        var cave = adventureCave;
        if (history == null || cave == null) return;
        cave.RemoveOverflowHistories();
        UseUpItems();
        history.status = AdventureHistory.Status.End;
        cave.AddTmpHisotry(history);
        cave.Save();
        adventureCaveId = null;
        adventureCave = null;
        adventureHistory = null;
        Save();
        AdventureChannels.MapRenderObserver.Publish(true);
        PlayerStatus.PlayBGM(null, false);
    }

    /// <summary>Drops a running adventure without archiving it.</summary>
    public void ResetAdventure()
    {
        adventureCaveId = null;
        // Must come before the cave is cleared, or the departure counted in GoAdventure could no
        // longer be taken back.
        if (adventureCave != null) adventureCave.adventureCount -= 1;
        adventureCave = null;
        adventureHistory = null;
        UseUpItems();
        Save();
        AdventureChannels.MapRenderObserver.Publish(true);
        PlayerStatus.PlayBGM(null, false);
    }

    // Items carried by the fighters are spent by every adventure; the sub-member keeps its own.
    private void UseUpItems()
    {
        var data = DataCenter.data;
        if (data == null) return;
        // The items are copied to a list first, so removing a card cannot disturb the enumeration
        // of what the creature wears.
        foreach (var creature in Creatures())
            foreach (var item in creature.Equips().OfType<Item>().ToList())
                data.RemoveCard(item);
    }

    // ---- The step clock ----

    /// <summary>Seconds between steps of the running run: 1 in a story, 60 (30 in fast play) in a timed run.</summary>
    private int StepInterval()
    {
        if (IsStoryRun) return GameSettings.MainStoryAdventureInterval;
        var interval = GameSettings.AdventureInterval;
        return PrefsEx.GetBool(PrefsKeys.FastPlayMode, false) ? interval / 2 : interval;
    }

    /// <summary>
    /// A party without a history can be saved; only a run in Wait status blocks it.
    /// </summary>
    public override bool CanSave() => adventureHistory?.status != AdventureHistory.Status.Wait;

    public override bool ForceNextProcessing() => IsAdventure && !IsStoryRun && hurryCount > 0;

    /// <summary>
    /// Gives -1 when no step is due. Calls made during Wait are counted, and the 61st in a row
    /// gives up on the run; any other status sets the count back to 0.
    /// </summary>
    public override int NextProcessingInterval()
    {
        if (!IsAdventure) return -1;
        var history = adventureHistory!;
        if (history.status != AdventureHistory.Status.Wait)
        {
            loopWaitCount = 0;
            return history.status.IsAdventure() ? StepInterval() : -1;
        }
        loopWaitCount += 1;
        if (loopWaitCount <= 60) return -1;
        // A load that never came back: the party is lost on the road.
        loopWaitCount = 0;
        KillAll(history);
        history.isLostRoad = true;
        history.Add(new AdventureAction(AdventureAction.Kind.LostRoad, AdventureAction.Status.Done), !IsStoryRun);
        StartFinishing(StepFactory(this));
        return -1;
    }

    /// <summary>
    /// Returns the seconds the steps took from the clock: steps paid with hurry credits return 0,
    /// others their interval. Long absences and large credit stocks run in batches, anything less
    /// one step per call.
    /// </summary>
    public override int RunLoop(TimeSpan elapsed)
    {
        var history = adventureHistory;
        if (history == null) return 0;
        // No step runs until the equipment of the members' live cards is loaded. A member whose
        // card is not found does not hold the run up.
        if (history.currentParty != null && history.currentParty.Creatures().Any(c => LiveCreature(c) is { isLoadEquip: false }))
            return 0;
        var b = StepInterval();
        var loop = GameSettings.HurryTimeLoop;
        // After a boss action the batch is skipped, so the run goes on one step per call.
        if (!LastIsBoss(history))
        {
            var catchUp = elapsed.TotalSeconds > (double)b * loop;
            var hurryBatch = !IsStoryRun && hurryCount > loop;
            if (catchUp || hurryBatch)
            {
                var sum = 0;
                for (var i = 0; i < loop; i++)
                {
                    // The history is read again each pass because a step can end the run. A
                    // catch-up cut short returns only the steps done: 3 steps of 60 seconds give
                    // 180.
                    var h = adventureHistory;
                    if (h == null || !h.status.IsAdventure() || LastIsBoss(h)) return catchUp ? sum : 0;
                    RunAdventure();
                    // Catch-up steps are paid by elapsed time and leave the credits alone, even
                    // when both conditions hold.
                    if (!catchUp && hurryCount > 0) hurryCount -= 1;
                    sum += b;
                }
                AdventureChannels.RenderHurryObserver.Publish(history);
                return catchUp ? b * loop : 0;
            }
        }
        if (!history.status.IsAdventure()) return 0;
        // Taken before the step, since a step that ends the run may clear the cave and history
        // IsStoryRun depends on.
        var story = IsStoryRun;
        RunAdventure();
        if (story || hurryCount <= 0) return b;
        hurryCount -= 1;
        AdventureChannels.RenderHurryObserver.Publish(history);
        return 0;
    }

    private static bool LastIsBoss(AdventureHistory history) => history.CurrentAction()?.kind == AdventureAction.Kind.Boss;

    /// <summary>The live card of a member, found without complaint (the step gate asks often).</summary>
    private static Creature? LiveCreature(AdventureCreature member)
    {
        if (member.creature != null) return member.creature;
        var data = DataCenter.data;
        if (data == null || member.modelId == null) return null;
        return data.OwnedCreature(member.modelId);
    }

    /// <summary>One step of the run and the end tests after it.</summary>
    public void RunAdventure()
    {
        var history = adventureHistory;
        if (history == null) return;
        var story = IsStoryRun;
        // The end comes one call after the last step: with 1 remaining, this call lowers it to 0
        // and runs the step, and the next call finishes.
        if (!story && history.adventureRemainingCount <= 0)
        {
            StartFinishing(StepFactory(this));
            return;
        }
        if (history.adventureRemainingCount > 0) history.adventureRemainingCount -= 1;
        history.adventureTime += 1;
        var step = StepFactory(this);
        try
        {
            step.Run();
        }
        catch (Exception e)
        {
            // A step that throws ends the run as a defeat, so the same failing step is not tried
            // again on every tick.
            Util.ErrorLog(e.ToString());
            KillAll(history);
            StartFinishing(step);
            return;
        }
        step.AfterRun();
        // Death and clearing are tested only when no wait time is pending. Clearing ends story
        // runs alone; a timed run goes on until its steps run out or the party dies.
        if (history.waitTime == 0)
        {
            if (step.IsDeath(this) || (story && step.IsClear(this)))
            {
                StartFinishing(step);
                return;
            }
        }
        // A story has no step count to run down, so the last entry of ChoiceAdventureTime is its
        // limit; going past it counts as defeat.
        if (story && history.adventureTime > GameSettings.ChoiceAdventureTime[^1])
        {
            KillAll(history);
            StartFinishing(step);
        }
    }

    /// <summary>
    /// Sets hp to 0 on the history's own members, not on the owned cards.
    /// </summary>
    private static void KillAll(AdventureHistory history)
    {
        if (history.currentParty == null) return;
        foreach (var member in history.currentParty.Creatures()) member.hp = 0;
    }

    /// <summary>
    /// The task is not awaited, so callers return while finishing may still be under way; Finish
    /// therefore catches and logs its own errors.
    /// </summary>
    private void StartFinishing(IAdventureStep step) => _ = Finish(step);

    private async Task Finish(IAdventureStep step)
    {
        try
        {
            await step.Finishing(this);
        }
        catch (Exception e)
        {
            Util.ErrorLog("The end of " + GetName() + "'s adventure failed\n" + e);
        }
    }
}
