// STAND-IN: delete this file at merge. The real Creature comes with the creature classes;
// the card classes only need the type to name an equipment card's wearer.

/// <summary>Stand-in for the base of heroes and monsters.</summary>
[Serializable]
public class Creature : Card
{
}
