/// <summary>The attack and defence values of a combatant, read from its card and its active effects.</summary>
public partial class BattleCreatureData
{
    private bool Has(EffectOnCreature.Kind kind) => GetEffect(kind) != null;

    /// <summary>
    /// Null unless the accessory is of the LeftSword kind; the left-hand formulas then use their
    /// fallback values.
    /// </summary>
    private Accessory? LeftSword => Card?.Accessory is { kind: Accessory.Kind.LeftSword } left ? left : null;

    public int HitRate(bool isLeft)
    {
        // Eat decides before anything else, so Dark does not halve this rate.
        if (Has(EffectOnCreature.Kind.Eat)) return 999;
        int rate;
        if (isLeft) rate = LeftSword?.LeftHitRate ?? GameSettings.HandHitRate;
        else rate = (Card?.HitRate ?? GameSettings.HandHitRate) + (equipSkill?.AddHitRate ?? 0);
        // Halves the finished sum, skill bonus included: 90 + 15 = 105 becomes 52.
        if (Has(EffectOnCreature.Kind.Dark)) rate /= 2;
        return rate;
    }

    /// <summary>
    /// The attacking weapon selects the bonus: ProjectileInvalid adds 100 against projectiles only,
    /// Fly adds 10 against all other weapons. The result is not clamped, so a rate of 10 under Dark
    /// comes out as -10.
    /// </summary>
    public int AvoidRate(Weapon.Kind attackWeaponKind)
    {
        if (Has(EffectOnCreature.Kind.Eat)) return 0;
        var rate = Card?.AvoidRate ?? 0;
        if (global::WeaponKind.IsProjectile(attackWeaponKind))
        {
            if (HasUniqueWithPassive(AdditionalEffect.UniqueAttribute.ProjectileInvalid)) rate += 100;
        }
        else if (HasUniqueWithPassive(AdditionalEffect.UniqueAttribute.Fly))
        {
            rate += 10;
        }
        if (Has(EffectOnCreature.Kind.Dark)) rate -= 20;
        return rate;
    }

    public Weapon.Kind WeaponKind() => Card?.Weapon?.kind ?? Weapon.Kind.Hand;

    /// <summary>
    /// The global:: prefix is needed because the method WeaponKind hides the type of the same name
    /// inside this class.
    /// </summary>
    public bool IsFrontTarget() => global::WeaponKind.IsFront(WeaponKind());

    public bool IsMagicWeapon(bool isLeft) => !isLeft && Card?.Weapon is { IsMagic: true };

    public bool IsAllTarget() => equipSkill is { IsAllTarget: true } || (Card?.Weapon?.IsAllTarget ?? false);

    /// <summary>
    /// Only an accessory of the Shield kind defends; any other, or none, gives 0.
    /// </summary>
    public int ShieldDefenseRate() => Card?.Accessory is { kind: Accessory.Kind.Shield } shield ? shield.ShieldAvoidRate : 0;

    public int ShieldDefense() => Card?.Accessory is { kind: Accessory.Kind.Shield } shield ? shield.ShieldDefense : 0;

    public int CritRate(bool isLeft)
    {
        if (Has(EffectOnCreature.Kind.Eat)) return 0;
        var card = Card;
        var rate = 0;
        var job = card?.CurrentJob();
        if (job != null && job.JobMaster?.AssetName == "Ninja")
        {
            // This job bonus applies to both hands: level 20 gives 10 + 5 = 15.
            rate = job.level / 2 + 5;
            if (!Settings.ProductionMode) Util.DebugLog("Ninja Crit!!!");
        }
        if (isLeft)
        {
            // The left hand adds only its own sword's values. Weapon, passive and skill bonuses
            // belong to the right hand.
            var left = LeftSword;
            return left == null ? rate : rate + left.LeftCritRate + left.addCritRate;
        }
        return rate + (card?.Weapon?.CritRate ?? 0) + (card?.PassiveSum(c => c.addCritRate, false) ?? 0) + (equipSkill?.addCritRate ?? 0);
    }

    public int CritDefenseRate() => Card?.CritDefense ?? 0;

    public int AttackPoint(bool isLeft)
    {
        var card = Card;
        int point;
        // The right hand rolls the card's damage range and adds the skill bonus. A left sword
        // rolls its own range plus a sixth of BaseAttack and the passives; a left hand without one
        // rolls between half and full Attack.
        if (!isLeft) point = Util.Rand(card?.MinDamage ?? 0, card?.MaxDamage ?? 0) + (equipSkill?.AddDamage ?? 0);
        else if (LeftSword is { } left)
            point = Util.Rand(left.MinDamage, left.MaxDamage) + (card?.BaseAttack ?? 0) / 6 + (card?.PassiveSum(c => c.AddDamage, true) ?? 0);
        else point = Util.Rand((card?.Attack ?? 0) / 2, card?.Attack ?? 0);
        // Eat halves first and Enchant then adds its percentage of what is left: 81 becomes 40,
        // and an Enchant of 25 makes it 50.
        if (Has(EffectOnCreature.Kind.Eat)) point /= 2;
        if (GetEffect(EffectOnCreature.Kind.Enchant) is { } enchant) point += point * enchant.value / 100;
        return point;
    }

    public int AddAttackPoint(int baseDamage)
    {
        if (equipSkill == null) return baseDamage;
        var value = equipSkill.BaseValue;
        // BaseValue is a percentage, and a change too small for whole numbers still counts as 1.
        // Base 40 with value 30 gives 52, base 5 with value 10 gives 6, and base 5 with value -10
        // gives 4.
        var p = baseDamage * value;
        if (p <= -100 || p >= 100) return baseDamage + p / 100;
        if (value > 0) return baseDamage + 1;
        if (value < 0) return baseDamage - 1;
        return baseDamage;
    }

    public int Defense()
    {
        var card = Card;
        var defense = Util.Rand(card?.MinDefense ?? 0, card?.MaxDefense ?? 0);
        // Returns before the guard passive is added, so a creature under Eat gets half its rolled
        // defence and no bonus.
        if (Has(EffectOnCreature.Kind.Eat)) return defense / 2;
        if (card?.GetPassiveSkillWithEquip(Skill.PassiveKind.AIAllDamageDefense) is { } guard) defense += guard.BaseValue;
        return defense;
    }

    public bool IgnoreDefense() => equipSkill?.IgnoreDefense ?? false;

    /// <summary>
    /// Without a weapon skill the reduction applies, whereas IgnoreDefense defaults to false.
    /// </summary>
    public bool IsDamageReduced() => equipSkill?.IsDamageReduced ?? true;

    public int AttackCount(bool isLeft)
    {
        // Only a real left sword has its own count. A left hand without one falls through to the
        // sum below, where a skill with DamageCount 2 and a weapon adding 1 give 3.
        if (isLeft && LeftSword is { } left) return left.AddAttackCount + 1;
        var card = Card;
        return (equipSkill?.DamageCount ?? 1) + (card?.Weapon?.AddAttackCount ?? 0)
            + (card?.PassiveSum(c => c.AddAttackCount, false) ?? 0) + (equipSkill?.AddAttackCount ?? 0);
    }

    /// <summary>
    /// The skill's share is added for either hand, on top of the accessory for the left or the
    /// weapon for the right.
    /// </summary>
    public int SteelHP(bool isLeft) =>
        (isLeft ? Card?.Accessory?.StealHPRate ?? 0 : Card?.Weapon?.StealHPRate ?? 0) + (equipSkill?.StealHPRate ?? 0);

    public int SteelMP(bool isLeft) =>
        (isLeft ? Card?.Accessory?.StealMPRate ?? 0 : Card?.Weapon?.StealMPRate ?? 0) + (equipSkill?.StealMPRate ?? 0);

    public AdditionalEffect.AttributeType EquipSkillAddAttribute() => equipSkill?.AttributeType ?? AdditionalEffect.AttributeType.None;

    /// <summary>
    /// The extra damage counts only if the skill names an element; with None it is 0 whatever the
    /// skill holds.
    /// </summary>
    public int EquipSkillAddAttributeDamage() =>
        equipSkill != null && equipSkill.AttributeType != AdditionalEffect.AttributeType.None ? equipSkill.AddAttributeDamage : 0;

    public AdditionalEffect.AttributeType AddAttribute(bool isLeft) =>
        (isLeft ? Card?.Accessory?.AdditionalEffectKind : Card?.Weapon?.AdditionalEffectKind) ?? AdditionalEffect.AttributeType.None;

    public int AddAttributeDamage(bool isLeft) =>
        (isLeft ? Card?.Accessory?.addAdditionalEffectValue : Card?.Weapon?.addAdditionalEffectValue) ?? 0;

    public EffectOnCreature.Kind EffectAttackKind(bool isLeft)
    {
        // The skill outranks the equipment. Kind and rate fall back separately, so a skill that
        // has an effect but a rate of 0 is used with the equipment's rate.
        if (equipSkill != null && equipSkill.EffectAttack != EffectOnCreature.Kind.None) return equipSkill.EffectAttack;
        return (isLeft ? Card?.Accessory?.EffectAttack : Card?.Weapon?.EffectAttack) ?? EffectOnCreature.Kind.None;
    }

    public int EffectAttackRate(bool isLeft)
    {
        if (equipSkill != null && equipSkill.EffectAttackRate > 0) return equipSkill.EffectAttackRate;
        return (isLeft ? Card?.Accessory?.effectAttackRate : Card?.Weapon?.effectAttackRate) ?? 0;
    }

    public int CreateMagicDamage(Skill skill)
    {
        var card = Card;
        // Items and non-magic skills grow with Intelligence. Items are tested first, so even one
        // marked as magic takes this path.
        if (skill is Item || !skill.IsMagic) return skill.BaseValue + (card?.Intelligence ?? 0) / 4;
        var power = (card?.MagicPower ?? 0) / 6;
        // MagicUp counts the power share twice: BaseValue 30 with MagicPower 50 gives 30 + 8 = 38,
        // or 46 with the effect.
        return skill.BaseValue + power + (Has(EffectOnCreature.Kind.MagicUp) ? power : 0);
    }

    /// <summary>
    /// A healer without a card heals 0, and a negative result is raised to 0 so that healing cannot
    /// take HP away.
    /// </summary>
    public int CreateHealPoint(Skill skill) => Card is { } card ? Math.Max(0, Util.CreateRandonValue(skill.HealHP(card))) : 0;

    public int CreateHealMPPoint(Skill skill) => Card is { } card ? Math.Max(0, Util.CreateRandonValue(skill.HealMP(card))) : 0;
}
