/// <summary>The authored definition of a body armour.</summary>
public sealed partial class ArmorMaster : EquipMasterAsset
{
    /// <summary>
    /// Every formula below switches on this value. A kind without its own arm gets price 0 and no
    /// HP bonus, yet still has defence, because the fallback weights in MinDefense and MaxDefense
    /// are not zero.
    /// </summary>
    public Armor.Kind kind = Armor.Kind.Armor;
    public Ability ability = new();

    // Filled by the authoring tool for a preview; the game never reads them.
    public string _defense = "";
    public int _actionPoint;
    public int _agility;
    public int _avoid;
    public int _critDefense;
    public int _price;
    public int _addLevel;

    /// <summary>The stat block of armour, accessory, skill and item masters.</summary>
    public class Ability
    {
        public int addActionCount;
        public int addActionRate;
        public int addHitPoint;
        public int addAvoidPoint;
        public int addDefenseCritPoint;
        /// <summary>
        /// A signed percentage of the level-weighted sum in MinDefense, not a flat number of
        /// defence points; 0 leaves the sum as it is.
        /// </summary>
        public int adjustmentMinDefenseRate;
        public int adjustmentMaxDefenseRate;
        /// <summary>
        /// Passed with addMaxAgility as the two bounds of the random draw in AgilityPoint.
        /// </summary>
        public int addMinAgility;
        public int addMaxAgility;
        public AdditionalEffect.AttributeType damageReflectionAttribute;
        public int damageReflectionAttributeValue;
        public int damageReflectionRate;
        public int counterRate;
        public int addDefense;
        public int addDamage;
        public int addAttackCount;
        public int addCritRate;
        public int magicGuardRate;
        public int magicPower;
        public int mentalPower;
        public int addShieldDefense;
        public int addShieldAvoid;
        public int addMaxHP;
        public int addMaxMP;
        public int addTrapAvoid;
        public int addSearchChest;
        public int addSearchGold;
        public int addEnemySeach;
        public int addExpRate;
        public AdditionalEffect.UniqueAttribute subKind;
        public List<AdditionalEffect.AttributeType> invalidAttributes = new();
        public List<AdditionalEffect.AttributeType> strongAttribute = new();
        public List<AdditionalEffect.AttributeType> weakAttribute = new();
        public List<EffectOnCreature.Kind> invalidEffectOnCreatureKinds = new();
        public EffectOnCreature.Kind effectAtStart;
        public int effectValueAtStart;
        public int autoHealHP;
        public int autoHealMP;
        /// <summary>
        /// A signed percentage on top of the level-based price: 10 turns 90 into 99, and -100
        /// brings it to 0.
        /// </summary>
        public int adjustmentPrice;
    }

    /// <summary>
    /// The added level a and the master level weigh the same. Armor at level 2 with a = 1 gives 30
    /// * 3 = 90 before the percentage, whose integer division drops fractions.
    /// </summary>
    public override int GetBasePrice(int a)
    {
        var p = kind switch
        {
            Armor.Kind.Armor => 30,
            Armor.Kind.HalfArmor => 20,
            Armor.Kind.Clothes => 15,
            _ => 0,
        };
        var x = p * (a + level);
        return x + x * ability.adjustmentPrice / 100;
    }

    /// <summary>
    /// Works in hundredths of a point and divides by 100 last, so small weights are not lost early.
    /// Armor at level 2 with a = 1 and rate 10: 100 + 300 = 400, plus 40, gives 4. For Clothes the
    /// weight of a is 0, so only the master level counts.
    /// </summary>
    public int MinDefense(int a)
    {
        var (m1, m2) = kind switch
        {
            Armor.Kind.Armor => (100, 150),
            Armor.Kind.HalfArmor => (50, 100),
            Armor.Kind.Clothes => (0, 50),
            _ => (100, 100),
        };
        var x = m1 * a + m2 * level;
        return (x + ability.adjustmentMinDefenseRate * x / 100) / 100;
    }

    public int MaxDefense(int a)
    {
        var (t, c) = kind switch
        {
            Armor.Kind.Armor => (200, 5),
            Armor.Kind.HalfArmor => (180, 3),
            Armor.Kind.Clothes => (150, 1),
            _ => (200, 0),
        };
        var x = 100 * a + t * level;
        // The flat c is added after the division, so the percentage never scales it. Armor at
        // level 2 with a = 1 and rate 10: 500 + 50 = 550, then 5 + 5 = 10.
        return (x + ability.adjustmentMaxDefenseRate * x / 100) / 100 + c;
    }

    /// <summary>
    /// The switch binds tighter than the plus, so it picks only the kind's penalty, which is then
    /// added to the authored bonus.
    /// </summary>
    public int ActionRate() => ability.addActionRate + kind switch
    {
        Armor.Kind.Armor => -30,
        Armor.Kind.HalfArmor => -10,
        _ => 0,
    };

    public int AvoidPoint() => ability.addAvoidPoint + kind switch
    {
        Armor.Kind.Armor => -10,
        Armor.Kind.HalfArmor => -2,
        _ => 0,
    };

    /// <summary>
    /// Draws anew on each call, so two calls on the same master can differ.
    /// </summary>
    public int AgilityPoint()
    {
        var k = kind switch
        {
            Armor.Kind.Armor => -level - 5,
            Armor.Kind.HalfArmor => -(level / 2) - 1,
            _ => 0,
        };
        return k + Util.Rand(ability.addMinAgility, ability.addMaxAgility);
    }

    public int CritDefensePoint() => ability.addDefenseCritPoint + kind switch
    {
        Armor.Kind.Armor => 3,
        Armor.Kind.HalfArmor => 1,
        _ => 0,
    };

    /// <summary>
    /// Computed from kind and levels alone; ability.addMaxHP is not included. For Clothes an odd a
    /// rounds down: level 4 with a = 3 gives 4 + 1 = 5.
    /// </summary>
    public int AddMaxHP(int a) => kind switch
    {
        Armor.Kind.Armor => 3 * level + 2 * a,
        Armor.Kind.HalfArmor => a + 2 * level,
        Armor.Kind.Clothes => level + a / 2,
        _ => 0,
    };
}
