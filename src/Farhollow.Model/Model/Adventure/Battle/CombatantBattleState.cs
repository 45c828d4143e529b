/// <summary>The battle state a combatant carries while a battle is being simulated.</summary>
public partial class AdventureCreature
{
    /// <summary>The live state of the battle being simulated; none between battles. Never saved.</summary>
    [NonSerialized] public BattleCreatureData? battleData;
}
