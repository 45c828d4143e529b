/// <summary>How the adventure step has its battles simulated.</summary>
public partial class Adventure
{
    /// <summary>
    /// Simulates a whole battle into its record: by default the battle engine. Tests that drive
    /// whole runs may script it.
    /// </summary>
    public static Func<AdventureParty, List<Monster>, Cave.Kind, int, bool, BattleHistory> BattleRunner = RunBattle;

    public static BattleHistory RunBattle(AdventureParty party, List<Monster> group, Cave.Kind kind, int level, bool isBoss) =>
        new Battle(party, group, kind, level, isBoss).Run();
}
