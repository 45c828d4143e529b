/*
 * Fights battles through a ReplayWorld, opens each recorded history in the replay dialog, and
 * steps UI frames or seconds until the state under test is reached. The tests then compare the
 * dialog's record index, log lines, creature copies, waits and requested music with what the
 * engine recorded. Some call ShowAnimation and AddMessage directly, to try a single record without
 * waiting for the chain to reach it. xUnit makes a new instance for each test, so each one gets
 * its own world and disposes it. The log lock is a static of BattleDialog, so it outlives the
 * dialog that changed it.
 */
using Farhollow.Game.Scenes.Replay;

/// <summary>The battle replay on battles the real engine recorded: the steps, their waits, the speed, pause, the end and closing.</summary>
[Collection("UI layer")]
public sealed class BattleReplayTests : IDisposable
{
    private readonly ReplayWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Flattens the parts of a history that a replay could disturb into one string: the records,
    /// then the monsters, then the party with its effects. The history is a mutable object, so
    /// holding a reference to it would compare it with itself; the text keeps the values as they
    /// were.
    /// </summary>
    private static string Snapshot(BattleHistory history) =>
        string.Join(";", history.battleActions.Select(a => a.kind + ":" + a.creaturePrimaryKey + ":" + a.value))
        + "|" + string.Join(",", history.monsters.Select(m => m.hp + "/" + m.mp + "/" + m.creature?.GetId()))
        + "|" + string.Join(",", history.adventureParty!.Creatures().Select(c => c.hp + "/" + c.mp + "/" + string.Join("+", c.effectOnCreatures)));

    [Fact]
    public void A_won_battle_replays_every_record_to_the_end_line_and_music_and_leaves_the_record_as_it_was()
    {
        var history = world.Fight(world.Enemy(), world.Enemy(vanguard: false));
        Assert.Equal(BattleData.Status.Win, history.result);
        // Taken before the dialog opens and compared both at the end of the replay and after
        // closing, so damage applied to the record instead of the dialog's copies shows up.
        var before = Snapshot(history);
        var closed = 0;
        using var subscription = AdventureChannels.ClosedBattleDialogObserver.Subscribe(_ => closed++);

        var dialog = world.Open(history);
        Assert.True(PlayerStatus.IsBattleReplayOpen());
        Assert.Equal("Battle", world.Music[0]);
        Assert.True(dialog.caveImage.node.activeSelf);
        Assert.Equal("Pictures/Caves/Battle/Cave1.png", dialog.caveImage.sprite);
        world.UI.FramesUntil(() => dialog.Ended, 6000);

        // The index counts the records already played, so at the end it equals Count and not Count
        // - 1; the end line in the log comes on top of the records.
        Assert.Equal(history.battleActions.Count, dialog.battleActionIndex);
        Assert.Equal("BattleWin", world.Music[^1]);
        Assert.Equal(Localization.OneLine.Get("BattleWin", dialog.battleMessages), dialog.battleMessageList.messages[^1]);
        // The copies end where the engine's record ends; the monsters' pictures made cards the log named.
        var end = history.ReplayToEnd();
        Assert.Equal(end.Select(c => c.hp), dialog.creatures.Select(c => c.hp));
        Assert.All(dialog.renderMonsterImages, m => Assert.NotNull(m.monster));
        Assert.DoesNotContain(dialog.battleMessageList.messages, m => m.Contains(ReplayCreatures.Unknown + " "));
        Assert.Contains(dialog.battleMessageList.messages, m => m.Contains("<color=#7cfc00>" + world.Hero.GetName() + "</color>"));
        Assert.Equal(before, Snapshot(history));

        dialog.Close();
        // Close does not have to destroy the node at once, so frames run until it is gone before
        // the notice count and the released monsters are checked.
        world.UI.FramesUntil(() => dialog.node.destroyed, 100);
        Assert.Equal(1, closed);
        Assert.False(PlayerStatus.IsBattleReplayOpen());
        Assert.All(dialog.renderMonsterImages, m => Assert.Null(m.monster));
        Assert.Equal(before, Snapshot(history));
    }

    /// <summary>
    /// The waits are base times multiplied by the default speed's factor of 0.7: 0.75 gives 0.525
    /// for a start, 0.1 gives 0.07 for a crit, and 0.25 gives 0.175 for the record whose animation
    /// is not found.
    /// </summary>
    [Fact]
    public void At_the_default_speed_a_start_waits_0_525_a_crit_0_07_and_an_animated_record_its_wait_times_0_7()
    {
        var history = world.Fight(world.Enemy());
        var dialog = world.Open(history);
        // Two records must have been played before Waits[0] is read, so that the first wait has
        // been noted.
        world.UI.FramesUntil(() => dialog.battleActionIndex >= 2, 3000);
        Assert.Equal(0.525f, dialog.Waits[0], 3);
        Assert.Equal(0.07f, dialog.ShowAnimation(new BattleAction(BattleAction.Kind.Crit), null), 3);
        // Takes a record that names an animation the dialog can find; otherwise there would be no
        // waitTime to calculate the expected value from.
        var animated = history.battleActions.First(a => a.GetAnimationName() != null && dialog.FindAnimation(a.GetAnimationName()!) != null);
        var expected = dialog.FindAnimation(animated.GetAnimationName()!)!.waitTime * 0.7f;
        Assert.Equal(expected, dialog.ShowAnimation(animated, dialog.GetCreature(animated.creaturePrimaryKey)), 3);
        // An animation that never loaded: the record waits its own time.
        Assert.Equal(0.175f, dialog.ShowAnimation(new BattleAction(BattleAction.Kind.AttackMessage, dialog.creatures[0], "Weapon/NoSuchThing"), dialog.creatures[0]), 3);
    }

    [Fact]
    public void A_zero_damage_only_blinks_and_a_record_naming_no_copy_changes_nothing()
    {
        var dialog = world.Open(world.Fight(world.Enemy()));
        var hero = dialog.creatures[0];
        var hp = hero.hp;
        // Opening the dialog may already have played sounds and started routines, so the sounds
        // are emptied and the routines counted first. The blink then shows as exactly one more
        // routine.
        dialog.SoundsPlayed.Clear();
        var routines = dialog.node.RoutineCount;
        dialog.ShowAnimation(new BattleAction(BattleAction.Kind.Damage, hero, 0), hero);
        Assert.Equal(hp, hero.hp);
        Assert.Empty(dialog.SoundsPlayed);
        Assert.Equal(routines + 1, dialog.node.RoutineCount);

        dialog.ShowAnimation(new BattleAction(BattleAction.Kind.Damage, hero, 5), hero);
        // Damage stops at zero: with 3 hp left, a hit of 5 leaves 0 and not -2.
        Assert.Equal(Math.Max(0, hp - 5), hero.hp);
        Assert.Equal(new[] { "Damage" }, dialog.SoundsPlayed);

        // Key 99 belongs to no creature copy, so GetCreature gives null. ShowAnimation and
        // AddMessage must both accept that null, and the log line uses the unknown name.
        var stranger = new BattleAction(BattleAction.Kind.Damage) { creaturePrimaryKey = 99, value = 5 };
        Assert.Null(dialog.GetCreature(99));
        dialog.ShowAnimation(stranger, null);
        dialog.AddMessage(stranger, null);
        Assert.Contains(ReplayCreatures.Unknown, dialog.battleMessageList.messages[^1]);
    }

    /// <summary>
    /// Stored speeds are tenths of the wait factor, so a larger number is slower. The presses here
    /// go from 7, shown as (3), to 5 as (4), 3 as (5), and round to 13 as (1), which gives the
    /// factor 1.3.
    /// </summary>
    [Fact]
    public void The_speed_button_steps_through_the_cycle_and_stores_each_speed()
    {
        var dialog = world.Open(world.Fight(world.Enemy()));
        string Label() => dialog.battleSpeedLabel.node.GetComponent<Text>()!.text;
        var title = LayoutTexts.GetTitle(BattleDialog.Name, "BattleSpeed");
        Assert.Equal(title + "(3)", Label());
        dialog.ChangeBattleSpeed();
        Assert.Equal(title + "(4)", Label());
        dialog.ChangeBattleSpeed();
        Assert.Equal(title + "(5)", Label());
        Assert.Equal(3, PrefsEx.GetInt(PrefsKeys.BattleReplaySpeed));
        dialog.ChangeBattleSpeed();
        Assert.Equal(title + "(1)", Label());
        Assert.Equal(1.3f, GameSettings.BattleReplaySpeed(), 3);

        // 8 is not a step of the cycle, so the label carries no number and the next press goes to
        // 13, the step shown as (1).
        GameSettings.SetBattleReplaySpeed(8);
        dialog.RenderBattleSpeed();
        Assert.Equal(title, Label());
        dialog.ChangeBattleSpeed();
        Assert.Equal(13, GameSettings.GetBattleReplaySpeed());
    }

    [Fact]
    public void A_battle_without_records_ends_at_once_and_a_draw_ends_with_the_losing_music()
    {
        var history = world.Fight(world.Enemy());
        // With the records cleared, the chain has nothing to play and goes straight to its end.
        // Even the start line is missing from the log, because that line comes from a record.
        history.battleActions.Clear();
        history.result = BattleData.Status.Drow;
        var dialog = world.Open(history);
        world.UI.FramesUntil(() => dialog.Ended, 5);
        Assert.Equal(new[] { Localization.OneLine.Get("BattleDrow", dialog.battleMessages) }, dialog.battleMessageList.messages);
        Assert.Equal(new[] { "Battle", "BattleLose" }, world.Music);
    }

    [Fact]
    public void A_boss_replay_plays_the_caves_boss_music()
    {
        var cave = world.Cave();
        world.Open(world.Fight(world.Enemy()), cave, boss: true);
        Assert.Equal(cave.BossMusicKey.ToString(), world.Music[0]);
    }

    [Fact]
    public void Pausing_holds_the_next_record_and_resuming_brings_it_within_a_second()
    {
        var dialog = world.Open(world.Fight(world.Enemy(), world.Enemy()));
        world.UI.FramesUntil(() => dialog.battleActionIndex >= 2, 3000);
        dialog.TapBattleStop();
        Assert.True(dialog.StopImage.activeSelf && !dialog.PlayImage.activeSelf);
        // A step already under way when the pause lands may still arrive, so the index is read
        // after 0.7 seconds and only then has to hold still for 3 more.
        world.Run(0.7f);
        var held = dialog.battleActionIndex;
        world.Run(3f);
        Assert.Equal(held, dialog.battleActionIndex);
        dialog.TapBattleStop();
        world.Run(1.1f);
        Assert.True(dialog.battleActionIndex > held);
    }

    [Fact]
    public void Closing_mid_wait_stops_the_chain_and_tells_the_adventure_dialog_once_also_when_the_scene_takes_it()
    {
        var closed = 0;
        using var subscription = AdventureChannels.ClosedBattleDialogObserver.Subscribe(_ => closed++);
        var dialog = world.Open(world.Fight(world.Enemy(), world.Enemy()));
        // HasPendingStep makes sure the close falls inside a wait, where a step left running would
        // still add a record or a line during the 3 seconds that follow.
        world.UI.FramesUntil(() => dialog.battleActionIndex >= 2 && dialog.HasPendingStep, 3000);
        var at = dialog.battleActionIndex;
        var lines = dialog.battleMessageList.messages.Count;
        dialog.Close();
        world.Run(3f);
        Assert.True(dialog.node.destroyed);
        Assert.Equal(at, dialog.battleActionIndex);
        Assert.Equal(lines, dialog.battleMessageList.messages.Count);
        Assert.Equal(1, closed);

        // A scene change removes the dialog without its close.
        var second = world.Open(world.Fight(world.Enemy()));
        world.UI.FramesUntil(() => second.HasPendingStep, 3000);
        second.node.Destroy();
        world.Run(2f);
        // The counter runs over both dialogs: 1 from the closed one and 1 more from the destroyed
        // one, so each way out notifies once.
        Assert.Equal(2, closed);
    }

    /// <summary>
    /// There are two flags: the static one that the tap flips, and the list's own, which takes the
    /// new value only when the next line is added. That is why frames run before the list is
    /// checked, while a newly opened dialog already starts with the player's choice.
    /// </summary>
    [Fact]
    public void The_log_lock_is_the_players_for_the_process_and_the_next_line_copies_it()
    {
        var dialog = world.Open(world.Fight(world.Enemy()));
        dialog.TapBattleMessageLog();
        Assert.False(BattleDialog.isBattleLogLock);
        Assert.True(world.Data.IsShowHelp(HelpBit.BattleLog));
        world.UI.FramesUntil(() => !dialog.battleMessageList.isLogLock, 3000);
        dialog.Close();
        world.UI.FramesUntil(() => dialog.node.destroyed, 100);
        var again = world.Open(world.Fight(world.Enemy()));
        Assert.False(again.battleMessageList.isLogLock);
        Assert.True(world.Data.IsShowHelp(HelpBit.Battle));
    }
}
