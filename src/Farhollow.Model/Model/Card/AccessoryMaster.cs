/// <summary>The authored definition of an accessory: shields, helmets, gloves, hats, rings, amulets, boots, foot armour and left-hand swords.</summary>
public sealed partial class AccessoryMaster : EquipMasterAsset
{
    /// <summary>
    /// Selects the row of each formula below; a stat whose switch or test doesn't name the kind
    /// gets only the ability's bonus, or 0.
    /// </summary>
    public Accessory.Kind kind = Accessory.Kind.Amulet;
    public ArmorMaster.Ability ability = new();
    /// <summary>Read only for a left-hand sword.</summary>
    public WeaponMaster.Ability attackAbility = new();

    // Filled by the authoring tool for a preview; the game never reads them.
    public string _defense = "";
    public string _attack = "";
    public int _agility;
    public int _hitRate;
    public int _avoid;
    public int _critDefense;
    public int _magicPower;
    public int _mentalPower;
    public int _maxHP;
    public int _maxMP;
    public int _price;
    public int _addLevel;

    public bool IsShowArmorAbility => kind != Accessory.Kind.LeftSword;
    public bool IsShowAttackAbility => kind == Accessory.Kind.LeftSword;
    public bool IsItem => kind == Accessory.Kind.Shield;

    /// <summary>
    /// Price is a per-kind rate times total level, then a percentage on top. A level 10 ring with
    /// added level 2 gives 25 × 12 = 300, and an adjustmentPrice of 20 makes it 360.
    /// </summary>
    public override int GetBasePrice(int a)
    {
        var p = kind switch
        {
            Accessory.Kind.Shield => 18,
            Accessory.Kind.Helmet => 18,
            Accessory.Kind.Gloves => 15,
            Accessory.Kind.Hat => 15,
            Accessory.Kind.Ring => 25,
            Accessory.Kind.Amulet => 25,
            Accessory.Kind.Boots => 17,
            Accessory.Kind.FootArmor => 20,
            Accessory.Kind.LeftSword => 25,
            _ => 15,
        };
        var x = p * (a + level);
        return x + ability.adjustmentPrice * x / 100;
    }

    /// <summary>(min × level, max × added level, max × level, max +) of the kinds with a defence range.</summary>
    private (int min, int maxAdd, int maxLevel, int plus) DefenseValues => kind switch
    {
        Accessory.Kind.Helmet => (25, 100, 100, 3),
        Accessory.Kind.Hat => (20, 50, 50, 1),
        Accessory.Kind.Boots => (20, 50, 50, 1),
        Accessory.Kind.FootArmor => (50, 150, 80, 2),
        _ => (0, 0, 0, 0),
    };

    /// <summary>
    /// The table is in hundredths of a point, so the division by 100 comes last to keep fractions
    /// until the end. A level 10 helmet has 25 × 10 = 250; a rate of 20 makes it 300, which is 3.
    /// </summary>
    public int MinDefense(int a)
    {
        var x = DefenseValues.min * level;
        return (x + ability.adjustmentMinDefenseRate * x / 100) / 100;
    }

    /// <summary>
    /// The added level enters here and not in the minimum, so it widens the range. A level 10
    /// helmet with a = 2 and no adjustment gives 3 + (200 + 1000) / 100 = 15.
    /// </summary>
    public int MaxDefense(int a)
    {
        var d = DefenseValues;
        var x = d.maxAdd * a + d.maxLevel * level;
        return d.plus + (x + ability.adjustmentMaxDefenseRate * x / 100) / 100;
    }

    public int MinDamage(int a)
    {
        if (kind != Accessory.Kind.LeftSword) return 0;
        var x = 40 * level;
        return (x + attackAbility.adjustmentMinDamage * x / 100) / 100;
    }

    /// <summary>
    /// Also counted in hundredths, with a flat 2 added after the division: level 10 with a = 3
    /// gives 2300 / 100 + 2 = 25 before any adjustment.
    /// </summary>
    public int MaxDamage(int a)
    {
        if (kind != Accessory.Kind.LeftSword) return 0;
        var x = 100 * a + 200 * level;
        return (x + attackAbility.adjustmentMaxDamage * x / 100) / 100 + 2;
    }

    /// <summary>
    /// The cap of 20 covers only the gloves' own part; the ability's bonus is added after it and
    /// can take the total higher.
    /// </summary>
    public int AddHitRate(int a) => (kind == Accessory.Kind.Gloves ? Math.Min(level + a / 3, 20) : 0) + ability.addHitPoint;

    public int AvoidPoint(int a) => (kind == Accessory.Kind.Boots ? level / 2 + a / 4 : 0) + ability.addAvoidPoint;

    /// <summary>
    /// Contains a roll, so two calls may differ; call it once and store the result. Foot armour
    /// with an added level of 0 or 1 starts from -1.
    /// </summary>
    public int AgilityPoint(int a)
    {
        var k = kind switch
        {
            Accessory.Kind.FootArmor => a / 2 - 1,
            Accessory.Kind.Boots => level + a / 2 - 1,
            _ => 0,
        };
        return k + Util.Rand(ability.addMinAgility, ability.addMaxAgility);
    }

    public int CritDefensePoint(int a) => kind switch
    {
        Accessory.Kind.Helmet => a / 2 + 2,
        Accessory.Kind.FootArmor => a / 2 + 1,
        _ => 0,
    } + ability.addDefenseCritPoint;

    public int MagicPower(int a) => (kind == Accessory.Kind.Ring ? level + a / 2 : 0) + ability.magicPower;

    public int MentalPower(int a) => kind switch
    {
        Accessory.Kind.Hat => level + a / 2,
        Accessory.Kind.Amulet => a / 4 + level / 2 + 1,
        _ => 0,
    } + ability.mentalPower;

    public int TrapAvoid(int a) => (kind == Accessory.Kind.Gloves ? level + a / 2 : 0) + ability.addTrapAvoid;

    /// <summary>
    /// The two level terms are summed before dividing, so their fractions combine: level 4 with a =
    /// 3 gives 2 + 550 / 100 = 7, and the maximum below gives 5 + 1100 / 100 = 16.
    /// </summary>
    public int MinShieldDefense(int a) => ability.addShieldDefense + (kind == Accessory.Kind.Shield ? 2 + (100 * level + 50 * a) / 100 : 0);

    public int MaxShieldDefense(int a) => ability.addShieldDefense + (kind == Accessory.Kind.Shield ? 5 + (200 * level + 100 * a) / 100 : 0);

    public int ShieldAvoidRate(int a) => ability.addShieldAvoid + (kind == Accessory.Kind.Shield ? 35 : 0);

    public int AddHP(int a) => kind switch
    {
        Accessory.Kind.Helmet => a / 4 + level / 2 + 1,
        Accessory.Kind.Amulet => a + level,
        _ => 0,
    } + ability.addMaxHP;

    public int AddMP(int a) => (kind == Accessory.Kind.Ring ? a + level : 0) + ability.addMaxMP;

    public int LeftHitRate() => kind == Accessory.Kind.LeftSword ? 90 + ability.addHitPoint : 0;

    /// <summary>
    /// The critical bonus comes from attackAbility, while the hit bonus above comes from ability.
    /// </summary>
    public int LeftCritRate() => kind == Accessory.Kind.LeftSword ? attackAbility.adjustmentCritPoint + 5 : 0;
}
