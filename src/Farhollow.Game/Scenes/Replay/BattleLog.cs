using Farhollow.Game.UI.Extensions;
using Color = Raylib_cs.Color;

namespace Farhollow.Game.Scenes.Replay;

/// <summary>
/// The log line of one battle record: the text keyed by the record's kind with the actor's name
/// (party members in green) and its value, or none for the kinds that write nothing.
/// </summary>
public static class BattleLog
{
    public const string PartyColorCode = "#7cfc00";

    public static Color White => Color.White;

    /// <summary>The grey of a combatant's turn and of a skill's start.</summary>
    public static Color Normal => ColorExtension.Normal.ToRaylib();

    /// <summary>
    /// The actor's name as the log writes it: its card's display name, wrapped in green when the
    /// card is the card of one of the record's four party slots. Monsters (other cards, even of a
    /// party monster's kind) are never green; a copy without its card is "?".
    /// </summary>
    public static string CreatureName(AdventureCreature? actor, AdventureParty? party)
    {
        var name = ReplayCreatures.NameOf(actor);
        var card = ReplayCreatures.CardOf(actor);
        if (card == null || party == null) return name;
        foreach (var slot in new[] { party.vanguard1, party.vanguard2, party.rearguard1, party.rearguard2 })
        {
            if (slot != null && ReferenceEquals(ReplayCreatures.CardOf(slot), card))
                return "<color=" + PartyColorCode + ">" + name + "</color>";
        }
        return name;
    }

    /// <summary>The line and colour of the record; none for a record that writes no line.</summary>
    public static (string text, Color color)? Line(BattleAction action, AdventureCreature? actor, AdventureParty? party, Func<string, string> text)
    {
        string Named(string key, object? second = null) => text(key).ReplaceArg(CreatureName(actor, party), second);
        string Plain(string key) => text(key);
        var value = action.value.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return action.kind switch
        {
            BattleAction.Kind.Start => (Plain("Start"), White),
            BattleAction.Kind.BeginAction => (Named("BeginAction"), Normal),
            BattleAction.Kind.AttackMessage => (Named("AttackMessage"), White),
            BattleAction.Kind.BeginSkill => (Named("BeginSkill", action.useName), Normal),
            BattleAction.Kind.AttackAnimation => action.value > 0 ? (Named("AttackAnimation", value), White) : null,
            BattleAction.Kind.UseSkill or BattleAction.Kind.UseMagic => (Named("UseSkill", action.useName), White),
            BattleAction.Kind.MagicMirror => (Named("MagicMirror"), White),
            BattleAction.Kind.NotTarget => (Plain("NotTarget"), White),
            BattleAction.Kind.NotAciton => (Named("NotAciton"), White),
            BattleAction.Kind.FireBomMessage => (Plain("FireBomMessage"), White),
            BattleAction.Kind.ThunderStanMessage => (Plain("ThunderStanMessage"), White),
            BattleAction.Kind.SleepWind => (Plain("SleepWind"), White),
            BattleAction.Kind.Damage => action.value > 0 ? (Named("Damage", value), White) : (Named("Nodamage"), White),
            BattleAction.Kind.Avoid => (Named("Avoid"), White),
            BattleAction.Kind.Crit => (Plain("Crit"), White),
            BattleAction.Kind.Shield => (Named("Shield"), White),
            BattleAction.Kind.DamageMP => action.value > 0 ? (Named("DamageMP", value), White) : null,
            BattleAction.Kind.AddMagicDamage => action.value > 0 ? (Named("AddMagicDamage", value), White) : (Named("Nodamage"), White),
            BattleAction.Kind.Stun => (Named("Stun"), White),
            BattleAction.Kind.Counter => (Named("Counter"), White),
            BattleAction.Kind.UseMP => null,
            BattleAction.Kind.HealHP => (Named("HealHP", value), White),
            BattleAction.Kind.HealMP => (Named("HealMP", value), White),
            BattleAction.Kind.Revive => (Named("Revive"), White),
            BattleAction.Kind.AddEffect => (Named("AddEffect", ReplayCreatures.EffectName(action.effectKind)), White),
            BattleAction.Kind.RemoveEffect => (Named("RemoveEffect", ReplayCreatures.EffectName(action.effectKind)), White),
            BattleAction.Kind.SelfDestruct => (Named("SelfDestruct"), White),
            BattleAction.Kind.Death => (Named("Death"), White),
            // The engine never records Effect; a line of its own would say nothing the others do not.
            _ => null,
        };
    }

    /// <summary>The keys of the log's texts: every kind that writes a line, "Nodamage" and the three end lines.</summary>
    public static readonly string[] Keys =
    {
        "Start", "BeginAction", "AttackMessage", "BeginSkill", "AttackAnimation", "UseSkill", "MagicMirror", "NotTarget", "NotAciton",
        "FireBomMessage", "ThunderStanMessage", "SleepWind", "Damage", "Nodamage", "Avoid", "Crit", "Shield", "DamageMP", "AddMagicDamage",
        "Stun", "Counter", "HealHP", "HealMP", "Revive", "AddEffect", "RemoveEffect", "SelfDestruct", "Death",
        "BattleWin", "BattleDrow", "BattleLose",
    };
}
