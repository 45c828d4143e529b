/// <summary>The authored definition of a weapon.</summary>
public sealed partial class WeaponMaster : EquipMasterAsset
{
    /// <summary>
    /// Selects the row of ValuesOf behind the formulas below, and decides whether the magic,
    /// mental, HP and MP methods grow with level or return only the authored bonus.
    /// </summary>
    public Weapon.Kind kind = Weapon.Kind.Sword;
    public Equip.TargetType targetType = Equip.TargetType.Default;
    public bool allTarget;
    public bool isMagic;
    /// <summary>
    /// Starts as an instance with zero adjustments, so the formulas read it without a null check
    /// and give the plain values of the kind.
    /// </summary>
    public Ability ability = new();

    // Filled by the authoring tool for a preview; the game never reads them.
    public string _damage = "";
    public string _magic = "";
    public string _mental = "";
    public int _hitRate;
    public int _critPoint;
    public int _actionPoint;
    public int _price;
    public int _addLevel;

    /// <summary>The authored attack values of a weapon (and of a left-hand sword).</summary>
    public class Ability
    {
        /// <summary>
        /// A percentage of the computed minimum, not damage points: 10 raises it by a tenth, and 0
        /// leaves it alone.
        /// </summary>
        public int adjustmentMinDamage;
        public int adjustmentMaxDamage;
        public int adjustmentActionPoint;
        public int adjustmentHitRate;
        /// <summary>
        /// Plain points added to the kind's critical value, unlike the percentage adjustments
        /// around it.
        /// </summary>
        public int adjustmentCritPoint;
        public int addHP;
        public int addMP;
        /// <summary>
        /// Added flat for every kind, not only for a Cane.
        /// </summary>
        public int magicPower;
        public int mentalPower;
        public AdditionalEffect.AttributeType addAdditionalEffect;
        public int additionalEffectValue;
        public int addAttackCount;
        public AdditionalEffect.SpecialAttribute specialAttribute;
        public EffectOnCreature.Kind effectAttack;
        public int effectAttackRate;
        public int stealHPRate;
        public int stealMPRate;
        public AdditionalEffect.UniqueAttribute uniqueAttribute;
        public int adjustmentPrice;

        /// <summary>
        /// Depends on the type alone, so a value set beside None stays hidden and a type with value
        /// 0 still shows.
        /// </summary>
        public bool IsShowAdditionalEffect => addAdditionalEffect != AdditionalEffect.AttributeType.None;
        public bool IsShowEffectAttack => effectAttack != EffectOnCreature.Kind.None;
    }

    /// <summary>The per-kind constants of the damage, hit, critical, action-point and price formulas.</summary>
    public readonly record struct KindValues(int MinAdd, int MinLevel, int MaxAdd, int MaxLevel, int MaxPlus,
        int Hit, int Crit, int ActionPoint, int Price, Equip.TargetType DefaultTarget);

    /// <summary>
    /// The arguments are positional and mostly ints, so two swapped numbers still compile; keep
    /// them in the record's order. The damage columns are in hundredths of a point. A kind without
    /// a row, such as Hand, takes the last arm instead of throwing.
    /// </summary>
    public static KindValues ValuesOf(Weapon.Kind kind) => kind switch
    {
        Weapon.Kind.Dagger => new(0, 50, 100, 180, 2, 100, 6, 200, 15, Equip.TargetType.FrontFromFront),
        Weapon.Kind.Ninja => new(80, 100, 140, 220, 4, 95, 7, 180, 30, Equip.TargetType.FrontFromFront),
        Weapon.Kind.Sword => new(80, 100, 140, 220, 4, 90, 5, 100, 15, Equip.TargetType.FrontFromFront),
        Weapon.Kind.Orichalcum => new(100, 150, 160, 250, 5, 90, 5, 90, 50, Equip.TargetType.FrontFromFront),
        Weapon.Kind.LargeSword => new(100, 130, 180, 280, 8, 85, 1, 65, 30, Equip.TargetType.FrontFromFront),
        Weapon.Kind.Axe => new(0, 50, 200, 300, 7, 70, 1, 70, 15, Equip.TargetType.FrontFromFront),
        Weapon.Kind.Bow => new(0, 50, 100, 180, 4, 80, 9, 110, 25, Equip.TargetType.AllFromBack),
        Weapon.Kind.Projectile => new(0, 50, 100, 150, 1, 75, 4, 55, 15, Equip.TargetType.EnemiesAll),
        Weapon.Kind.Spear => new(40, 80, 120, 200, 5, 85, 4, 60, 25, Equip.TargetType.EnemiesAll),
        Weapon.Kind.Halberd => new(40, 80, 120, 200, 5, 75, 2, 55, 30, Equip.TargetType.Front),
        Weapon.Kind.Cane => new(50, 50, 100, 100, 0, 70, 1, 65, 15, Equip.TargetType.FrontFromFront),
        Weapon.Kind.Staff => new(50, 50, 100, 100, 0, 70, 1, 65, 15, Equip.TargetType.FrontFromFront),
        Weapon.Kind.Gun => new(90, 110, 170, 320, 6, 85, 7, 140, 40, Equip.TargetType.EnemiesAll),
        _ => new(100, 100, 100, 200, 0, 100, 5, 100, 15, Equip.TargetType.FrontFromFront),
    };

    private KindValues Values => ValuesOf(kind);

    public override int GetBasePrice(int a)
    {
        // The percentage applies to the price already scaled by level. A Sword with a = 10 and
        // level 2 gives 15 * 12 = 180, and an adjustment of 10 makes it 198.
        var p = Values.Price * (a + level);
        return p + ability.adjustmentPrice * p / 100;
    }

    public int MinDamage(int a)
    {
        var v = Values;
        var x = v.MinAdd * a + v.MinLevel * level;
        // The percentage is applied before the hundredths are dropped, which keeps small gains. A
        // Sword with a = 7 and level 1 has x = 660; 10 percent makes 726, so 7, where dividing
        // first would leave 6.
        return (x + ability.adjustmentMinDamage * x / 100) / 100;
    }

    public int MaxDamage(int a)
    {
        var v = Values;
        var x = v.MaxAdd * a + v.MaxLevel * level;
        // MaxPlus is added last, in whole points, so the percentage does not scale it. A Sword
        // with a = 7, level 1 and 10 percent gives 1320 / 100 + 4 = 17.
        return v.MaxPlus + (x + ability.adjustmentMaxDamage * x / 100) / 100;
    }

    public int HitRate()
    {
        var h = Values.Hit;
        // A relative change with no clamp: a Sword at 5 percent gives 90 + 4 = 94, and a Dagger at
        // 10 percent gives 110.
        return h + h * ability.adjustmentHitRate / 100;
    }

    public int CritRate() => Values.Crit + ability.adjustmentCritPoint;

    public int ActionPointRate()
    {
        var p = Values.ActionPoint;
        // Division truncates toward zero, so a small penalty shrinks: an Axe at -5 percent loses
        // 3, not 3.5, and gives 67.
        return p + p * ability.adjustmentActionPoint / 100;
    }

    public int MinMagicPower(int a) => (kind == Weapon.Kind.Cane ? a + level : 0) + ability.magicPower;
    /// <summary>
    /// Level counts twice here and once in the minimum, so the spread of a Cane equals its level: a
    /// = 10 and level 3 give 13 to 16 before the bonus.
    /// </summary>
    public int MaxMagicPower(int a) => (kind == Weapon.Kind.Cane ? a + 2 * level : 0) + ability.magicPower;
    public int MinMentalPower(int a) => (kind == Weapon.Kind.Staff ? a + level : 0) + ability.mentalPower;
    public int MaxMentalPower(int a) => (kind == Weapon.Kind.Staff ? a + 2 * level : 0) + ability.mentalPower;
    public int AddHP(int a) => (kind == Weapon.Kind.Staff ? a + level : 0) + ability.addHP;
    /// <summary>
    /// Integer halving: level 3 adds 1, and level 1 adds nothing.
    /// </summary>
    public int AddMP(int a) => (kind == Weapon.Kind.Cane ? a + level / 2 : 0) + ability.addMP;
}

/// <summary>Tests on a weapon kind used by the equipment rules and the battle.</summary>
public static class WeaponKind
{
    public static bool IsTwoHandEquip(Weapon.Kind kind) => kind is Weapon.Kind.LargeSword or Weapon.Kind.Bow
        or Weapon.Kind.Projectile or Weapon.Kind.Spear or Weapon.Kind.Halberd or Weapon.Kind.Cane
        or Weapon.Kind.Staff or Weapon.Kind.Gun;

    /// <summary>
    /// These kinds are also in the two-handed list above.
    /// </summary>
    public static bool IsProjectile(Weapon.Kind kind) => kind is Weapon.Kind.Bow or Weapon.Kind.Projectile or Weapon.Kind.Gun;

    /// <summary>
    /// Not the opposite of IsProjectile: Spear and Halberd answer false to both, so test each one
    /// explicitly.
    /// </summary>
    public static bool IsFront(Weapon.Kind kind) => kind is Weapon.Kind.Dagger or Weapon.Kind.Ninja or Weapon.Kind.Sword
        or Weapon.Kind.Orichalcum or Weapon.Kind.LargeSword or Weapon.Kind.Axe or Weapon.Kind.Cane
        or Weapon.Kind.Staff or Weapon.Kind.Hand;
}
