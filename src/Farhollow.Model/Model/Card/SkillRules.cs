/// <summary>A skill's values from its definition and level, its stat block, identity and stat rows.</summary>
public partial class Skill
{
    /// <summary>
    /// One shared instance stands in for every skill without an ability, so SAb can be read without
    /// null checks. Code must only read it; a change would show in all such skills at once.
    /// </summary>
    private static readonly SkillMaster.Ability EmptySkillAbility = new() { rare = Rare.None };

    /// <summary>The definition's behaviour; an empty one until a master is attached.</summary>
    protected SkillMaster.Ability SAb => skillAbility ?? EmptySkillAbility;

    /// <summary>The definition's own level (L of the formulas); 0 without a definition.</summary>
    protected virtual int MasterLevel => skillMaster?.level ?? 0;

    // ---- Creation and level ----

    public static async Task<Skill> Create(SkillMaster master)
    {
        var skill = new Skill();
        // The master has to be attached before SetParam runs, since SetParam takes MasterLevel,
        // the action rate and the passive kind from it. Run the other way round, the passive bonus
        // would be worked out with a level of 0.
        await skill.SetMaster(master);
        skill.SetParam();
        return skill;
    }

    /// <summary>The key form: "{level}/{skill type}/{name}" under the skill folder.</summary>
    public static async Task<Skill> Create(string masterKey)
    {
        var skill = new Skill();
        await skill.SetMaster(masterKey);
        skill.SetParam();
        return skill;
    }

    /// <summary>
    /// Raising the level goes through SetParam, so the whole stat block is rolled again and not
    /// just scaled up from the old values.
    /// </summary>
    public void LevelUp()
    {
        equipLevel += 1;
        SetParam();
    }

    /// <summary>
    /// Sets the level outright and rerolls the stats for it. It returns the same skill, so the call
    /// can be chained after creation.
    /// </summary>
    public Skill SetLevel(int level)
    {
        equipLevel = level;
        SetParam();
        return this;
    }

    /// <summary>
    /// A maxLevel of 0 in the definition means that it sets no limit of its own, and the game-wide
    /// limit applies, as it does without a definition.
    /// </summary>
    public int MaxLevel => skillMaster == null || skillMaster.maxLevel == 0 ? GameSettings.MaxSkillLevel : skillMaster.maxLevel;

    public bool IsMaxLevel => equipLevel >= MaxLevel;

    /// <summary>
    /// Both levels count from 1, so one is taken off: a definition of level 3 shows 3 at Level 1
    /// and 5 at Level 3.
    /// </summary>
    public override int ShowLevel => Level + MasterLevel - 1;

    /// <summary>Rolls the skill's stat block anew for its current level, then adds what its passive kind gives.</summary>
    public void SetParam()
    {
        // This must come first. Ab is read right after it, and fields such as intelligence,
        // hitRate and damage are only added to below, so they start from whatever this call leaves
        // in them.
        SetAndInitAbilityData();
        var ar = Ab;
        // The definition's rate wins even when it is 0; the stat block's rate is used only when
        // there is no definition.
        actionRate = skillMaster?.AddActionRate() ?? ar.addActionRate;
        avoidRate = ar.addAvoidPoint;
        // The skill keeps one fixed agility, the middle of the range. Integer division rounds it
        // toward zero, so 3 to 6 gives 4.
        agility = (ar.addMinAgility + ar.addMaxAgility) / 2;
        critDefense = ar.addDefenseCritPoint;
        addCritRate = ar.addCritRate;
        maxHP = ar.addMaxHP;
        maxMP = ar.addMaxMP;
        // Action skills end here with the stat block's values. Only passives get the level bonus
        // below.
        if (SAb.IsAction) return;
        var L = MasterLevel;
        // The common bonus is the skill's level times the definition's level: Level 3 with L 2
        // gives 6. Without a definition it is 0.
        var c = Level * L;
        switch (SAb.passiveKind)
        {
            case PassiveKind.HP: maxHP += c; break;
            case PassiveKind.MP: maxMP += c; break;
            case PassiveKind.Intelligence: intelligence += c; break;
            case PassiveKind.Dexterity: dexterity += c; break;
            case PassiveKind.Agility: agility += c; break;
            case PassiveKind.Magic: magicPower += c; break;
            case PassiveKind.Mental: mentalPower += c; break;
            case PassiveKind.Hit: hitRate += c; break;
            case PassiveKind.Power: damage += c; break;
            case PassiveKind.Defense: defense += c; break;
            case PassiveKind.Crit: addCritRate += c; break;
            case PassiveKind.Avoid: avoidRate += c; break;
            case PassiveKind.ShieldAvoid:
                // The avoid part is a flat 10 at any level, and only the defense part grows: c of
                // 6 adds 12.
                shieldAvoidRate += 10;
                shieldDefense += 2 * c;
                break;
            case PassiveKind.DamageReflection:
                // When c is 0, L takes its place, so a skill at Level 0 reflects as much as at
                // Level 1. With L 2 that is 4 * 2 + 6 = 14, and at Level 3 it is 4 * 6 + 6 = 30.
                addDamageReflectionRate += 4 * (c == 0 ? L : c) + 6;
                break;
            case PassiveKind.DamageReflectionAttribute:
                // The value is added only if the skill or its stat block names an attribute to
                // reflect, because a value without an attribute would have nothing to apply to.
                if (damageReflectionAttribute != AdditionalEffect.AttributeType.None || ar.damageReflectionAttribute != AdditionalEffect.AttributeType.None)
                {
                    addDamageReflectionAttributeValue += 3 * c;
                    // If the total is still 0, as at Level 0 with nothing rolled, the Level 1
                    // amount is used: L 2 gives 6.
                    if (addDamageReflectionAttributeValue == 0) addDamageReflectionAttributeValue = 3 * L;
                }
                break;
            case PassiveKind.Counter: counter += 2 * c + 20; break;
            case PassiveKind.AutoHealHP: autoHealHP += c; break;
            // Integer division drops the half, so a c of 1 adds nothing and a c of 5 adds 2.
            case PassiveKind.AutoHealMP: autoHealMP += c / 2; break;
            case PassiveKind.AvoidTrap: trapAvoid += c; break;
            case PassiveKind.FindChest: searchChest += 2 * c + 2; break;
            case PassiveKind.FindGold: searchGold += 2 * c + 2; break;
            case PassiveKind.SearchMonster: enemySearch += 2 * c + 2; break;
        }
    }

    // ---- Values ----

    /// <summary>The MP one use takes; the user does not change it.</summary>
    public virtual int UseMp(Creature? user) => skillMaster?.UseMP() ?? 0;

    public virtual int EffectAttackRate => skillMaster?.EffectAttackRate(Level) ?? 0;

    /// <summary>
    /// HealHP, HealMP and the value row of ParamDatas all read this, so an override changes the
    /// healing and the shown number together.
    /// </summary>
    public virtual int BaseValue => skillMaster?.BaseValue(Level) ?? 0;

    public int AddAttributeDamage => skillMaster?.AddAttributeDamage(Level) ?? 0;

    public int WaitTime => skillMaster == null ? 0 : SAb.passiveKind switch
    {
        PassiveKind.FirstAid => 5,
        PassiveKind.RestMP => 3,
        _ => 0,
    };

    /// <summary>
    /// An explicit target in the ability wins; Default there means that the target follows from the
    /// kind. Damage then gives EnemiesAll and HealHP gives AllyAll. EquipAndDamage stays Default,
    /// which ParamDatas relies on to leave out the aim row.
    /// </summary>
    public TargetType Target
    {
        get
        {
            if (SAb.target != TargetType.Default) return SAb.target;
            return SAb.kind switch
            {
                AdditionalEffect.Kind.Damage or AdditionalEffect.Kind.Effect => TargetType.EnemiesAll,
                AdditionalEffect.Kind.EquipAndDamage => TargetType.Default,
                _ => TargetType.AllyAll,
            };
        }
    }

    public bool IsAllTarget => SAb.allTarget;
    public AdditionalEffect.AttributeType AttributeType => SAb.attributeType;
    public EffectOnCreature.Kind EffectAttack => SAb.effectAttack;
    public int DamageCount => SAb.damageCount;
    public int StealHPRate => SAb.stealHPRate;
    public int StealMPRate => SAb.stealMPRate;
    public bool IgnoreDefense => SAb.ignoreDefense;
    public bool IsDamageReduced => SAb.isDamageReduced;
    public AdditionalEffect.Kind skillKind => SAb.kind;
    public EffectOnCreature.Kind healEffect => SAb.healEffectKind;
    public PassiveKind passiveKind => SAb.passiveKind;
    public bool IsMagic => SAb.isMagic;
    public AdditionalEffect.SpecialAttribute SpecialAttributeAttack => SAb.specialAttribute;
    /// <summary>
    /// An empty name becomes null, so callers have a single "no animation" case to test.
    /// </summary>
    public string? AnimationName => string.IsNullOrEmpty(SAb.animationName) ? null : SAb.animationName;
    /// <summary>
    /// This hands out the ability's list without copying it here, so callers should not change it.
    /// ParamDatas wraps it in a new list for its row.
    /// </summary>
    public List<Weapon.Kind> TargetWerapons => SAb.targetWerapons;

    /// <summary>HP one use heals: the value plus a share of the user's wits (items, first aid) or spirit (spells).</summary>
    public int HealHP(Creature user)
    {
        var v = BaseValue;
        // A value of zero or less goes back as it is, so a skill that heals nothing does not start
        // healing through the user's stats.
        if (v <= 0) return v;
        // The item test comes before the first aid test, so an item takes the larger share
        // whatever its passive kind. With a value of 20 and Intelligence 31, an item heals 30 and
        // a first aid skill 26.
        if (this is Item) return v + user.Intelligence / 3;
        if (SAb.passiveKind == PassiveKind.FirstAid) return v + user.Intelligence / 5;
        return v + user.MentalPower / 4;
    }

    /// <summary>
    /// Works like HealHP with smaller shares and no first aid case. A value of 10 gives 17 for an
    /// item at Intelligence 30, and 16 for another skill at MentalPower 30.
    /// </summary>
    public int HealMP(Creature user)
    {
        var v = BaseValue;
        if (v <= 0) return v;
        return this is Item ? v + user.Intelligence / 4 : v + user.MentalPower / 5;
    }

    // ---- Identity ----

    public override string? GetDetail()
    {
        var detail = skillAbility?.GetDetail();
        // A text of three characters or fewer counts as missing, and the general text for the kind
        // is used in its place.
        if (detail != null && detail.Length > 3) return detail;
        if (SAb.kind == AdditionalEffect.Kind.None) return null;
        var key = string.Format("AddEffect{0}Detail", SAb.kind);
        // The key is built from the enum name, so renaming a Kind member loses its text. The check
        // makes an absent key end in null before Get is called.
        if (!LocalizeMaster.Equip.IsExist(key)) return null;
        var text = LocalizeMaster.Equip.Get(key);
        return this is Item ? text + "\n" + LocalizeMaster.Equip.Get("ItemDetail") : text;
    }

    /// <summary>The id a creature's skill slot keeps: the definition key, or for a job skill its own GUID.</summary>
    public override string GetId()
    {
        if (this is Item) return base.GetId();
        if (string.IsNullOrEmpty(jobAssetName)) return assetName ?? "";
        // The GUID is made on the first call and kept in skillId, so this getter changes the skill
        // once. Later calls return the same id.
        if (string.IsNullOrEmpty(skillId)) skillId = Guid.NewGuid().ToString();
        return skillId;
    }

    public override bool IsEqualWithId(string id)
    {
        // These branches mirror those of GetId and must change along with them, or a slot would no
        // longer find its skill. A job skill matches a GUID only after GetId has made one.
        if (this is Item) return base.GetId() == id;
        if (!string.IsNullOrEmpty(jobAssetName)) return skillId == id;
        return assetName == id || (skillMaster != null && skillMaster.AssetName == id);
    }

    // ---- Stat rows ----

    public override List<ParamData> ParamDatas()
    {
        var ab = SAb;
        var rows = new List<ParamData>();
        // No user is at hand when rows are built, so an override of UseMp has to accept null.
        var mp = UseMp(null);
        if (mp > 0) rows.Add(new ParamData(EquipText("UseMP"), mp.ToString(), ParamData.TextColor.Normal, "UseMP"));
        var target = Target;
        // Passives get no target rows. An action whose target is Default gets the all-or-one row
        // only if it hits all, and then without the aim row.
        if (ab.IsAction && target != TargetType.None && (target != TargetType.Default || ab.allTarget))
        {
            rows.Add(new ParamData(EquipText("Target"), EquipText(ab.allTarget ? "AttackTargetAll" : "AttackTargetOne"), ParamData.TextColor.Normal, "TargetAll"));
            if (target != TargetType.Default)
                rows.Add(new ParamData(EquipText("AimTarget"), EquipText(string.Format("AttackTarget{0}", target)), ParamData.TextColor.Normal, "Target"));
        }
        var value = BaseValue;
        // ValueRow returns null for kinds that have no number to show, and the type pattern drops
        // those.
        if (value != 0 && ValueRow(ab, value) is ParamData valueRow) rows.Add(valueRow);
        if (ab.kind == AdditionalEffect.Kind.EquipAndDamage && ab.attributeType != AdditionalEffect.AttributeType.None)
            rows.Add(new ParamData(EquipText(ab.attributeType.ToString()) + EquipText("Damage"), AddAttributeDamage.ToString(), false));
        if (ab.targetWerapons.Count > 0) rows.Add(new ParamData(EquipText("CanUseWeapon"), new List<Weapon.Kind>(ab.targetWerapons)));
        if (ab.damageCount > 1) rows.Add(new ParamData(EquipText("AttackCount"), ab.damageCount.ToString(), false));
        if (WaitTime > 0) rows.Add(new ParamData(EquipText("UseTime"), WaitTime.ToString(), false, "UseTime"));
        if (ab.stealHPRate > 0) rows.Add(new ParamData(EquipText("StealHPRate"), ab.stealHPRate + "%", true));
        if (ab.stealMPRate > 0) rows.Add(new ParamData(EquipText("StealMPRate"), ab.stealMPRate + "%", true));
        if (ab.effectAttack != EffectOnCreature.Kind.None && EffectAttackRate > 0)
        {
            var effectName = EffectText(ab.effectAttack.ToString());
            rows.Add(ab.effectAttack.IsGood()
                ? new ParamData(effectName, "○", false)
                : new ParamData(effectName + EffectText("Rate"), EffectAttackRate + "%", false));
        }
        if (ab.ignoreDefense) rows.Add(new ParamData(EffectText("IgnoreDefense"), "○", true));
        rows.AddRange(base.ParamDatas());
        return rows;
    }

    /// <summary>
    /// The caller has already left out a value of 0, so what arrives here is positive or negative.
    /// Actions are chosen by kind, passives by passiveKind.
    /// </summary>
    private static ParamData? ValueRow(SkillMaster.Ability ab, int value)
    {
        if (ab.IsAction)
        {
            switch (ab.kind)
            {
                case AdditionalEffect.Kind.HealHP:
                case AdditionalEffect.Kind.HealMP:
                case AdditionalEffect.Kind.SelfHealHP:
                case AdditionalEffect.Kind.SelfHealMP:
                    return new ParamData(EquipText("HealValue"), value.ToString(), false);
                case AdditionalEffect.Kind.Damage:
                    var element = ab.attributeType == AdditionalEffect.AttributeType.None ? "NoneAttribute" : ab.attributeType.ToString();
                    return new ParamData(EquipText(element) + EquipText("Damage"), value.ToString(), false);
                // Among Effect skills only Enchant, as a percentage, and Protect, as a plain
                // number, show a value. Other effects fall through to null.
                case AdditionalEffect.Kind.Effect when ab.effectAttack == EffectOnCreature.Kind.Enchant:
                    return new ParamData(EquipText("EffectValue"), value + "%", false);
                case AdditionalEffect.Kind.Effect when ab.effectAttack == EffectOnCreature.Kind.Protect:
                    return new ParamData(EquipText("ProtectValue"), value.ToString(), false);
                case AdditionalEffect.Kind.TurnUndead:
                case AdditionalEffect.Kind.DamageMP:
                    return new ParamData(EquipText("EffectValue"), value.ToString(), false);
                case AdditionalEffect.Kind.EquipAndDamage:
                    // The plus sign is written by hand while a minus comes with the number: 15
                    // shows as "+15%", and -10 as "-10%" in red.
                    return value >= 1
                        ? new ParamData(EquipText("Damage"), "+" + value + "%", false)
                        : new ParamData(EquipText("Damage"), value + "%", ParamData.TextColor.Red);
            }
            return null;
        }
        switch (ab.passiveKind)
        {
            case PassiveKind.FirstAid:
            case PassiveKind.RestMP:
                return new ParamData(EquipText("HealValue"), value.ToString(), false);
            case PassiveKind.AIAllDamageDefense:
                return value > 0
                    ? new ParamData(CharacterText("Defense"), "+" + value, true)
                    : new ParamData(CharacterText("Defense"), value.ToString(), false);
        }
        return null;
    }
}
