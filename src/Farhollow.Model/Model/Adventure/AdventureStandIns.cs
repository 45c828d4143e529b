// STAND-IN: to wire at merge. The battle engine and the skill-use rules are being written in
// parallel; until they land, the adventure calls them through these seams.
//   BattleRunner  -> (party, group, kind, level, isBoss) => new Battle(party, group, kind, level, isBoss).Run()
//   CanUseSkill / IsUseSkill / GetTargets -> the skill's own CanUseSkill, IsUseSkill and GetTargets
//   with the member, no battle and the resting party.

/// <summary>Seams toward the battle engine and the skill-use rules.</summary>
public static class AdventureStandIns
{
    /// <summary>Simulates a whole battle; until the engine lands, a one-turn win that changes nobody.</summary>
    public static Func<AdventureParty, List<Monster>, Cave.Kind, int, bool, BattleHistory> BattleRunner = DefaultBattle;

    public static Func<Skill, AdventureCreature, AdventureParty, bool> CanUseSkill = (_, _, _) => false;

    public static Func<Skill, AdventureCreature, AdventureParty, bool> IsUseSkill = (_, _, _) => false;

    public static Func<Skill, AdventureCreature, List<AdventureCreature>, List<AdventureCreature>> GetTargets = (_, user, _) => new List<AdventureCreature> { user };

    public static BattleHistory DefaultBattle(AdventureParty party, List<Monster> group, Cave.Kind kind, int level, bool isBoss) => new()
    {
        adventureParty = party.CreateSnapshot(),
        monsters = group.Select((m, i) => new AdventureCreature(m, i + 101)).ToList(),
        result = BattleData.Status.Win,
        totalTurn = 1,
    };
}
