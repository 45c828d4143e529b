/*
 * Replays recorded traps and rests in a headless UI and checks the lines they log, the time
 * between lines and the state of the rendered creatures. Each test builds a Trap or Rest over
 * Snapshot, opens it through a ReplayHooks delegate, then advances the frame clock with Until or
 * world.Run while reading the dialog's live message list. xUnit creates a new instance per test,
 * so the world, which replaces static hooks, is rebuilt and disposed around each one.
 */
using Farhollow.Game.Scenes.Replay;

/// <summary>The trap and rest replays step through their recorded results on fixed timers, on copies of the snapshot.</summary>
[Collection("UI layer")]
public sealed class TrapAndRestReplayTests : IDisposable
{
    private readonly ReplayWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Recorded results name creatures only by key, so the keys must be set before a replay opens:
    /// 1 is the hero in front, 2 the monster behind.
    /// </summary>
    private AdventureParty Snapshot()
    {
        var party = world.Party();
        party.vanguard1!.primaryKey = 1;
        party.rearguard1!.primaryKey = 2;
        return party;
    }

    private static Trap.TrapResult Result(Trap.TrapResult.Command command, int target, int value = 0, EffectOnCreature.Kind effect = EffectOnCreature.Kind.None) =>
        new() { command = command, targetPrimaryKey = target, value = value, effectKind = effect };

    /// <summary>
    /// Waits for the first log line too, so log[0] is the opening line and the recorded results
    /// start at log[1].
    /// </summary>
    private TrapDialog OpenTrap(Trap trap)
    {
        ReplayHooks.ShowTrap!(trap);
        world.UI.FramesUntil(() => world.Replay<TrapDialog>() is { trap: not null, trapMessageList.messages.Count: > 0 }, 3000);
        return world.Replay<TrapDialog>()!;
    }

    /// <summary>Runs frames until the log has the count of lines; returns the frame-clock time it took.</summary>
    private double Until(List<string> log, int count)
    {
        // Measured from the call, so a caller that has just waited for one line gets the gap to
        // the next.
        var start = world.Time;
        world.UI.FramesUntil(() => log.Count >= count, 400);
        return world.Time - start;
    }

    [Fact]
    public void Two_failed_attempts_then_a_disarm_come_a_second_and_a_half_apart_and_nothing_follows()
    {
        // Key 1 makes the hero the one who disarms. The log becomes opening, monster fails, hero
        // fails, hero avoids: four lines with three gaps.
        var trap = new Trap { historyParty = Snapshot(), avoidCharacterPrimaryKey = 1 };
        trap.trapResults.Add(Result(Trap.TrapResult.Command.Failed, 2));
        trap.trapResults.Add(Result(Trap.TrapResult.Command.Failed, 1));
        var dialog = OpenTrap(trap);
        var log = dialog.trapMessageList.messages;
        Assert.InRange(Until(log, 2), 1.45, 1.6);
        Assert.InRange(Until(log, 3), 1.45, 1.6);
        Assert.InRange(Until(log, 4), 1.45, 1.6);
        world.Run(3);
        Assert.Equal(4, log.Count);
        Assert.True(dialog.Ended);
        var green = "<color=#7cfc00>" + world.Hero.GetName() + "</color>";
        Assert.Equal(Localization.OneLine.Get("Avoid", dialog.localize).ReplaceArg(green), log[3]);
        Assert.Contains(world.PartyMonster.GetName()!, log[1]);
    }

    [Fact]
    public void A_fatal_hit_writes_damage_and_death_in_one_turn_and_stone_counts_as_death()
    {
        var snapshot = Snapshot();
        var trap = new Trap { historyParty = snapshot };
        // Four results give seven lines: the opening, the stone effect, damage and death for the
        // monster, damage and death for the hero, and the avoided effect. The monster's hit is
        // only 1 point; being stone is what brings its death line.
        trap.trapResults.Add(Result(Trap.TrapResult.Command.AddEffect, 2, 0, EffectOnCreature.Kind.Stone));
        trap.trapResults.Add(Result(Trap.TrapResult.Command.Damage, 2, 1));
        trap.trapResults.Add(Result(Trap.TrapResult.Command.Damage, 1, 100000));
        trap.trapResults.Add(Result(Trap.TrapResult.Command.AvoidEffect, 1, 0, EffectOnCreature.Kind.Poison));
        var dialog = OpenTrap(trap);
        var log = dialog.trapMessageList.messages;
        Until(log, 2);
        Assert.InRange(Until(log, 4), 0.95, 1.1);
        Assert.Equal(Localization.OneLine.Get("Death", dialog.localize).ReplaceArg("<color=#7cfc00>" + world.PartyMonster.GetName() + "</color>"), log[3]);
        Assert.InRange(Until(log, 6), 0.95, 1.1);
        // A hit of 100000 must stop at 0 HP and an empty bar, not go negative.
        Assert.Equal(0, dialog.renderCreatures[0].hp);
        Assert.Equal(0, dialog.vanguard1CardParts.adventureProgressBarHP.localScale.X);
        Until(log, 7);
        world.Run(2);
        Assert.True(dialog.Ended);
        // The saved snapshot is untouched.
        Assert.Equal(world.Hero.HP, snapshot.vanguard1!.hp);
        Assert.Empty(snapshot.rearguard1!.effectOnCreatures);
    }

    [Fact]
    public void A_rest_of_mana_use_only_writes_the_rest_line_while_a_healing_skill_writes_its_use_then_its_heal()
    {
        var snapshot = Snapshot();
        snapshot.vanguard1!.hp = 1;
        var rest = new Rest { historyParty = snapshot };
        rest.restCommands.Add(new Rest.RestCommand { command = Rest.RestCommand.Command.UseMP, skillName = "Cure", doingPrimaryKey = 1, targetPrimaryKey = 1, value = 3 });
        rest.restCommands.Add(new Rest.RestCommand { command = Rest.RestCommand.Command.HealHP, skillName = "Cure", doingPrimaryKey = 2, targetPrimaryKey = 1, value = 5 });
        ReplayHooks.ShowRest!(rest);
        world.UI.FramesUntil(() => world.Replay<RestDialog>() is { rest: not null }, 3000);
        var dialog = world.Replay<RestDialog>()!;
        var log = dialog.restMessageList.messages;
        // Mana use logs nothing: after 1.6 seconds the rendered MP is already 3 lower, yet the
        // rest line is still alone.
        world.Run(1.6f);
        Assert.Single(log);
        Assert.Equal(snapshot.vanguard1.mp - 3, dialog.renderCreatures[0].mp);
        Until(log, 3);
        Assert.Equal(Localization.OneLine.Get("UseSkill", dialog.localize).ReplaceArg(world.PartyMonster.GetName(), "Cure"), log[1]);
        Assert.Equal(Localization.OneLine.Get("HealHP", dialog.localize).ReplaceArg(world.Hero.GetName(), 5), log[2]);
        Assert.Equal(6, dialog.renderCreatures[0].hp);
        Assert.Equal(1, snapshot.vanguard1.hp);
    }

    [Fact]
    public void Closing_a_trap_replay_mid_wait_ends_it_at_once()
    {
        var trap = new Trap { historyParty = Snapshot() };
        trap.trapResults.Add(Result(Trap.TrapResult.Command.Damage, 1, 1));
        trap.trapResults.Add(Result(Trap.TrapResult.Command.Damage, 1, 1));
        var dialog = OpenTrap(trap);
        // A step must be waiting at the close, or the silence during the next 4 seconds would
        // prove nothing.
        Assert.True(dialog.HasPendingStep);
        dialog.Close();
        world.Run(4);
        Assert.Single(dialog.trapMessageList.messages);
    }
}
