/*
 * Opens the adventure dialog over runs built with RunScope and checks what it shows and what a tap
 * or a published step changes. Most tests call Open, then act on the dialog directly or publish on
 * its static observers, which is how news of a run reaches it. Loads and stories finish later, so
 * the tests wait on the dialog's pending tasks before they assert. Settings.ProductionMode is
 * shared by the whole process; the class records it before each test and restores it in Dispose.
 * The collection keeps these tests from running in parallel with others of the "UI layer".
 */
using Farhollow.Game.Scenes.AdventureRun;

/// <summary>The adventure dialog on runs made by the model: its buttons by status, the hurry, the boss replay and the story before the boss.</summary>
[Collection("UI layer")]
public sealed class AdventureDialogTests : IDisposable
{
    private readonly RunScope scope = new();
    private readonly bool production = Settings.ProductionMode;

    public void Dispose()
    {
        Settings.ProductionMode = production;
        scope.Dispose();
    }

    /// <summary>
    /// Shows the dialog for the scope's own cave, and for its party unless another is given; a test
    /// that needs another cave has to call Show itself.
    /// </summary>
    private AdventureDialog Open(AdventureHistory history, Party? party = null)
    {
        AdventureDialog.Show(history, scope.Cave, party ?? scope.Party);
        return scope.Dialog<AdventureDialog>(AdventureDialog.ResourcesPath);
    }

    /// <summary>
    /// Hurry is expected only for a timed run in status Adventure or Wait, so the third row,
    /// running but untimed, shows no button. The one hurry value is checked twice, on the area and
    /// on the button inside it.
    /// </summary>
    [Theory]
    [InlineData(AdventureHistory.Status.Adventure, true, true, false, false)]
    [InlineData(AdventureHistory.Status.Wait, true, true, false, false)]
    [InlineData(AdventureHistory.Status.Adventure, false, false, false, false)]
    [InlineData(AdventureHistory.Status.EndAdventure, true, false, true, false)]
    [InlineData(AdventureHistory.Status.End, true, false, false, true)]
    [InlineData(AdventureHistory.Status.BeforeClearEvent, false, false, false, false)]
    [InlineData(AdventureHistory.Status.EndBeforeClearEventWithAdventure, false, false, false, false)]
    public void The_buttons_follow_the_runs_status(AdventureHistory.Status status, bool timed, bool hurry, bool reward, bool top)
    {
        var history = scope.Run(scope.Party, 10, cleared: timed, maxSteps: 2);
        // The status is set by hand after two steps, so each case is reached without playing a run
        // up to it.
        history.status = status;
        var dialog = Open(history);
        Assert.Equal((hurry, hurry, reward, top),
            (dialog.hurryArea.activeSelf, dialog.hurryButton.node.activeSelf, dialog.rewardButton.node.activeSelf, dialog.topButton.node.activeSelf));
    }

    [Theory]
    [InlineData(true, 10, 100)]
    [InlineData(false, 100, 1000)]
    public void A_hurry_costs_its_builds_price_and_gives_ten_credits_a_prayer(bool productionMode, int price, int credits)
    {
        Settings.ProductionMode = productionMode;
        var history = scope.Run(scope.Party, 30, maxSteps: 2);
        // Enough for one hurry but not two. At price 10 the party starts with 15, pays 10 for 100
        // credits and keeps 5, which is too little for the second tap.
        scope.Data.prayer = price + 5;
        var dialog = Open(history);
        Assert.Equal(price.ToString(), dialog.usePrayerText.text);
        var before = scope.Party.hurryCount;
        dialog.TapHurry();
        Assert.Equal((5, before + credits), (scope.Data.prayer, scope.Party.hurryCount));
        // Short of prayer: the model's own message, nothing bought.
        dialog.TapHurry();
        Assert.Equal((5, before + credits), (scope.Data.prayer, scope.Party.hurryCount));
        Assert.Single(scope.Confirms.Open);
    }

    /// <summary>
    /// Counts are minutes shown as hours and minutes: 75 reads 1:15, and 0 is raised to 1.
    /// </summary>
    [Theory]
    [InlineData(0, "0:01")]
    [InlineData(1, "0:01")]
    [InlineData(75, "1:15")]
    public void The_time_left_reads_one_minute_at_a_count_of_0(int count, string shown) =>
        Assert.Equal(shown, AdventureDialog.RemainingTime(count));

    [Fact]
    public void Another_runs_step_changes_nothing_and_the_bars_wait_while_the_run_waits()
    {
        var history = scope.Run(scope.Party, 30, maxSteps: 3);
        var dialog = Open(history);
        var bar = dialog.vanguard1CardParts.adventureProgressBarHP;
        var rows = dialog.adventureHistoryList.actions.Count;
        // The health changes before anything is published, so the bar can move only when a render
        // picks it up.
        history.currentParty!.vanguard1!.hp = history.currentParty.vanguard1.maxHp / 2;
        history.Add(new AdventureAction(AdventureAction.Kind.Gold, 5), true);
        // A history that is not the dialog's own: the action added above must not appear yet.
        AdventureDialog.RenderObserver.Publish(new AdventureHistory());
        Assert.Equal(rows, dialog.adventureHistoryList.actions.Count);
        // During the wait the new row is listed, but the bar stays full; only the publish with
        // waitTime 0 lets it drop to half.
        history.waitTime = 3;
        AdventureDialog.RenderObserver.Publish(history);
        Assert.Equal(rows + 1, dialog.adventureHistoryList.actions.Count);
        Assert.Equal(1f, bar.localScale.X, 3);
        history.waitTime = 0;
        AdventureDialog.RenderObserver.Publish(history);
        Assert.Equal(0.5f, bar.localScale.X, 1);
    }

    [Fact]
    public void A_second_show_opens_nothing_and_each_dialog_opens_the_boss_replay_once()
    {
        var replays = 0;
        // The hook stands in for the replay dialog and counts boss battles only.
        ReplayHooks.ShowBattle = (b, c, boss) => { if (boss) replays++; };
        var history = scope.Run(scope.Party, 30, maxSteps: 2);
        // A boss action still in Doing, with a battle history attached, is what makes an opening
        // dialog ask for the replay.
        history.Add(new AdventureAction(AdventureAction.Kind.Boss, AdventureAction.Status.Doing) { battleHistory = new BattleHistory() }, true);
        var dialog = Open(history);
        AdventureDialog.Show(history, scope.Cave, scope.Party);
        scope.UI.Frames(3);
        Assert.Single(scope.UI.Root.Context.Dialogs.Stack, d => d is AdventureDialog);
        // Publishing the same boss action again must not replay it: the count stays at 1.
        AdventureDialog.RenderObserver.Publish(history);
        Assert.Equal(1, replays);
        dialog.Close();
        // The frames let the closed dialog go before the next Open, because a Show beside an open
        // one opens nothing. The new dialog replays once more, so the total becomes 2.
        scope.UI.Frames(30);
        Open(history);
        Assert.Equal(2, replays);
    }

    /// <summary>
    /// Follows the story through its gates: held back while a node with the battle dialog's name
    /// exists, asked for once that is gone, not asked again by a later render, and only its end
    /// moves the status on.
    /// </summary>
    [Fact]
    public void The_story_before_the_boss_waits_for_the_battle_replay_is_asked_once_and_lets_the_run_go_on()
    {
        var cave2 = scope.Map.GetCave("Cave2");
        // The cave's linked assets are loaded up front, before the dialog needs the story they
        // lead to.
        scope.Wait(cave2.master!.LoadLinks());
        // Its join story seen, only the story before its boss is left to play.
        scope.Data.AddStory(StoryBit.CreateMonster);
        var history = new AdventureHistory(scope.Party, scope.Shell.Clock.UtcNow, 0) { status = AdventureHistory.Status.BeforeClearEvent };
        // The replay's object, named exactly so.
        var replay = new UINode(AdventureDialog.BattleDialogName, scope.UI.Root.Node);
        AdventureDialog.Show(history, cave2, scope.Party);
        var dialog = scope.Dialog<AdventureDialog>(AdventureDialog.ResourcesPath);
        scope.Wait(dialog.BeforeClearPending);
        Assert.Empty(scope.Talks.Played);
        // The node goes first, so that no replay is on screen when its closing is announced.
        replay.Destroy();
        AdventureDialog.ClosedBattleDialogObserver.Publish(true);
        scope.Wait(dialog.BeforeClearPending);
        AdventureDialog.RenderObserver.Publish(history);
        scope.Wait(dialog.BeforeClearPending);
        Assert.Single(scope.Talks.Played);
        // Asking for the story is not enough: the status holds until Finish reports that it has
        // been played.
        Assert.Equal(AdventureHistory.Status.BeforeClearEvent, history.status);
        scope.Talks.Finish();
        Assert.Equal(AdventureHistory.Status.EndBeforeClearEventWithAdventure, history.status);
    }

    [Fact]
    public void A_missing_story_before_the_boss_counts_as_played()
    {
        // Its join story seen (else its load races the check below), only the story before the boss could play.
        scope.Data.AddStory(StoryBit.FirstCaveSearch);
        var history = new AdventureHistory(scope.Party, scope.Shell.Clock.UtcNow, 0) { status = AdventureHistory.Status.BeforeClearEvent };
        // The first cave names no story before its boss.
        var dialog = Open(history);
        // With no story to play, the status moves on by itself once the pending check is over, so
        // the run does not hang.
        scope.Wait(dialog.BeforeClearPending);
        Assert.Empty(scope.Talks.Played);
        Assert.Equal(AdventureHistory.Status.EndBeforeClearEventWithAdventure, history.status);
    }

    [Fact]
    public void The_combatant_view_shows_the_start_level_and_as_many_skill_tiles_as_the_creature_can_hold()
    {
        var history = scope.Run(scope.Party, 30, maxSteps: 2);
        var start = history.startParty!.vanguard1!;
        var hero = (Creature)start.Original!;
        // Set on the run's start copy, so the level text has to come from that copy.
        start.level = 1;
        AdventureCreatureDialog.Show(null);
        scope.UI.Frames(3);
        Assert.Null(scope.UI.Root.FindNode(AdventureCreatureDialog.Reference));
        AdventureCreatureDialog.Show(start);
        var dialog = scope.Dialog<AdventureCreatureDialog>(AdventureCreatureDialog.Reference);
        scope.Wait(dialog.Pending);
        Assert.Equal("Lv. 1", dialog.creatureLevelText.text);
        Assert.Equal(hero.GetName(), dialog.creatureName.text);
        // A tile counts as shown when its parent is active. A creature that can hold 6 skills
        // would show 4 tiles, one that can hold 2 shows 2.
        var shown = dialog.SkillTiles.Count(t => t.node.parent!.activeSelf);
        Assert.Equal(Math.Min(4, hero.CanEquipSkillCount), shown);
    }

    [Fact]
    public void Effect_icons_come_in_the_order_the_effects_were_gained()
    {
        var tile = Farhollow.Game.Scenes.Cards.CardParts.Build(scope.UI.Canvas!);
        var creature = new AdventureCreature(scope.Party.BaseCharacter!, false);
        tile.Render(creature, null, false);
        Assert.Empty(tile.effectOnCreatureList._data);
        creature.AddEffect(EffectOnCreature.Kind.Poison);
        creature.AddEffect(EffectOnCreature.Kind.Stone);
        // The tile is redrawn rather than rebuilt, so the list must pick up both effects, first
        // gained first.
        tile.RenderDisplay(creature);
        Assert.Equal(new[] { EffectOnCreature.Kind.Poison, EffectOnCreature.Kind.Stone }, tile.effectOnCreatureList._data);
    }
}
