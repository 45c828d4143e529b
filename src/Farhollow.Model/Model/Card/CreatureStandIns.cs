// STAND-IN: delete this file when the creature stats are merged. It only lets the skill formulas
// read the creature members they need while the creature classes are written elsewhere.
public partial class Creature
{
    public int Intelligence => 0;

    public int MentalPower => 0;
}
