/// <summary>The authored definition of a skill.</summary>
public sealed partial class SkillMaster : MasterAsset, ICardMaster
{
    public List<Localization.LangTitle> LCName = Localization.LangTitle.Create();
    [ContentFile] public string sprite = "";
    /// <summary>
    /// Drives the formulas below and the master key, although GetLevel reports 0 for a skill.
    /// </summary>
    public int level = 1;
    /// <summary>0: the default maximum skill level.</summary>
    public int maxLevel;
    public Ability skillAbility = new();
    /// <summary>The stat block the skill adds to its wearer.</summary>
    public ArmorMaster.Ability ability = new();

    // Filled by the authoring tool for a preview; the game never reads them.
    public int _addLevel;
    public int _useMP;
    public int _effectValue;
    public int _attributeDamage;
    public int _attributeReflectionDamage;
    public int _actionRate;
    public int _effetcRate;

    /// <summary>The authored behaviour shared by skill and item definitions.</summary>
    public class Ability
    {
        /// <summary>
        /// Doubles as the error text DebugProblem shows when RareCheck fails.
        /// </summary>
        public string _infoMessage = "スキルタイプはJobFeatures, Action, Passive, Featuresから選んでください。";
        public Card.Rare rare = Card.Rare.JobFeatures;
        public Skill.PassiveKind passiveKind;
        public AdditionalEffect.Kind kind;
        public EffectOnCreature.Kind healEffectKind;
        public bool isMagic = true;
        public List<Weapon.Kind> targetWerapons = new();
        public AdditionalEffect.AttributeType attributeType;
        /// <summary>
        /// Hits per use. More than one lowers the strength in SkillMaster.BaseValue and costs more
        /// action rate for damage skills.
        /// </summary>
        public int damageCount = 1;
        public bool ignoreDefense;
        public bool isDamageReduced = true;
        public string animationName = "";
        public Equip.TargetType target;
        public bool allTarget;
        public List<Localization.LangMessage> LCDetail = Localization.LangMessage.Create();
        /// <summary>
        /// Added after the target scaling in UseMP, so it counts in full, and also for skills whose
        /// formula gives 0.
        /// </summary>
        public int addUserMP;
        /// <summary>
        /// Added last in both BaseValue methods, after the all-target cut, so it is never scaled.
        /// </summary>
        public int addAdjustmentBaseValue;
        public AdditionalEffect.SpecialAttribute specialAttribute;
        public EffectOnCreature.Kind effectAttack;
        /// <summary>
        /// Base of the landing chance in EffectAttackRate, where 0 stands for 24.
        /// </summary>
        public int effectAttackValue;
        public int stealHPRate;
        public int stealMPRate;

        public string GetDetail() => Localization.Get(LCDetail);
        public bool IsAction => rare == Card.Rare.Action;
        public bool IsEquipSkill => kind == AdditionalEffect.Kind.EquipAndDamage;
        public bool IsDamageSkill => kind is AdditionalEffect.Kind.Damage or AdditionalEffect.Kind.EquipAndDamage;
        public bool IsEffectSkill => kind == AdditionalEffect.Kind.Effect;
        public bool IsHealEffectSkill => kind == AdditionalEffect.Kind.HealEffect;
        public bool IsDamageOrEffectSkill => kind is AdditionalEffect.Kind.Damage or AdditionalEffect.Kind.Effect or AdditionalEffect.Kind.EquipAndDamage;
        /// <summary>
        /// Compares by number, so reordering Card.Rare changes which rarities pass.
        /// </summary>
        public bool RareCheck => rare >= Card.Rare.Action && rare <= Card.Rare.Features;

        // Labels of the authoring tool.
        public string TargetWeaponString => targetWerapons.Count == 0 ? "全武器" : string.Join(",", targetWerapons);
        public string AttributeTypeMessage => attributeType == AdditionalEffect.AttributeType.None ? "無属性" : attributeType.ToString();
        public string DetailString => GetDetail();
        public bool IsShowEffectAttackRate => effectAttack != EffectOnCreature.Kind.None;

        /// <summary>The development check of the kind-specific settings shared by skills and items; the first failing message or none.</summary>
        internal string? KindProblem(bool checkWeapons = true)
        {
            // One rule per kind: damage needs an element, an effect or cure needs its effect, and
            // a weapon technique needs weapons.
            if (kind == AdditionalEffect.Kind.Damage && attributeType == AdditionalEffect.AttributeType.None) return "スキルの属性が設定されていません。";
            if (kind == AdditionalEffect.Kind.Effect && effectAttack == EffectOnCreature.Kind.None) return "攻撃エフェクトが設定されていません。";
            // Items switch this test off through checkWeapons.
            if (checkWeapons && kind == AdditionalEffect.Kind.EquipAndDamage && targetWerapons.Count == 0) return "ターゲット武器が設定されていません。";
            if (kind == AdditionalEffect.Kind.HealEffect && healEffectKind == EffectOnCreature.Kind.None) return "回復エフェクトが設定されていません。";
            return null;
        }

        /// <summary>The element penalty of damage values: Dark and Ice -20%, Thunder -10%.</summary>
        internal int ElementAdjusted(int v) => attributeType switch
        {
            AdditionalEffect.AttributeType.Dark or AdditionalEffect.AttributeType.Ice => v + v * (-20) / 100,
            AdditionalEffect.AttributeType.Thunder => v + v * (-10) / 100,
            _ => v,
        };
    }

    /// <summary>
    /// Built from the level field, not from GetLevel, which would put 0 into every key.
    /// </summary>
    public string GetMasterName() => CardAssetPath.Key(level, AssetName);

    public string GetName() => Localization.Get(LCName);

    public string? GetSprite() => string.IsNullOrEmpty(sprite) ? null : sprite;

    /// <summary>A skill's level is its skill level alone.</summary>
    public int GetLevel() => 0;

    public string NameString => "名前 - " + GetName();

    public int GetBasePrice(int level) => 0;

    public void DebugCheck()
    {
        // Shows only the first problem; the others appear one by one as each is corrected.
        var message = DebugProblem();
        if (message != null) Shell.Alert.Show(message);
    }

    /// <summary>The first failing test of the data check, as its message; none when the definition is sound.</summary>
    public string? DebugProblem()
    {
        // The name is tested first because the later messages begin with it.
        var name = GetName();
        if (string.IsNullOrEmpty(name)) return GetType().Name + "の名前がありません。";
        if (GetSprite() == null) return name + "の画像がありません。";
        if (!skillAbility.RareCheck) return name + ": " + skillAbility._infoMessage;
        var problem = skillAbility.KindProblem();
        return problem == null ? null : name + ": " + problem;
    }

    public bool IsAction => skillAbility.IsAction;

    // ---- Formulas (L = the definition's level, s = the skill level; integer divisions) ----

    /// <summary>The MP one use costs; the skill level does not change it.</summary>
    public int UseMP()
    {
        // Only magic actions get a cost from their kind; everything else starts at 0 and costs
        // just addUserMP. A level 10 HP heal costs 13, or 19 when it hits all targets.
        var ab = skillAbility;
        var L = level;
        var m = 0;
        if (ab.IsAction && ab.isMagic)
        {
            switch (ab.kind)
            {
                case AdditionalEffect.Kind.HealHP: m = L + 3; break;
                case AdditionalEffect.Kind.Damage: m = L + 4; break;
                case AdditionalEffect.Kind.Effect:
                case AdditionalEffect.Kind.TurnUndead:
                    m = L + 2;
                    // At level 10 the cost of 12 becomes 24 for Stone and 18 for Stop.
                    if (ab.effectAttack == EffectOnCreature.Kind.Stone) m *= 2;
                    else if (ab.effectAttack == EffectOnCreature.Kind.Stop) m = m * 3 / 2;
                    break;
                case AdditionalEffect.Kind.EquipAndDamage:
                    if (ab.attributeType != AdditionalEffect.AttributeType.None)
                    {
                        // Half the level, rounded up, and tripled from level 11: level 10 costs 5,
                        // level 11 costs 18. Techniques without an element stay at 0.
                        var h = (L + 1) / 2;
                        m = L >= 11 ? 3 * h : h;
                    }
                    break;
                case AdditionalEffect.Kind.DamageMP: m = 2 * L; break;
            }
        }
        // FrontWithBack takes precedence, so a skill with both settings is scaled by 1.3 only,
        // never by both factors.
        if (ab.target == Equip.TargetType.FrontWithBack) m = m * 13 / 10;
        else if (ab.allTarget) m = m * 15 / 10;
        return m + ab.addUserMP;
    }

    /// <summary>The effect value (heal, damage, effect strength...) at skill level s.</summary>
    public int BaseValue(int s)
    {
        // Works in three stages: the value by kind, the all-target cut, then the authored
        // adjustment. Each division drops its fraction, so the order of multiplying and dividing
        // is part of the result.
        var ab = skillAbility;
        var L = level;
        var v = 0;
        if (ab.IsAction)
        {
            switch (ab.kind)
            {
                case AdditionalEffect.Kind.HealHP:
                    // Base 4L + 2 plus three tenths of it per skill level. L 5 and s 3 give 22 +
                    // 19 = 41.
                    v = s * (4 * L + 2) * 3 / 10 + 4 * L + 2;
                    if (L >= 13)
                    {
                        // The two raises compound: from level 16 a single-target heal of 100 grows
                        // to 130 and then 169. An all-target heal gets only the second raise.
                        if (!ab.allTarget) v += v * 30 / 100;
                        if (L >= 16) v += v * 30 / 100;
                    }
                    break;
                case AdditionalEffect.Kind.Damage:
                {
                    // a is the base 3L + 1 plus a fifth of it per skill level, and p scales it by
                    // the level again. L 8 and s 2 give a = 25 + 10 = 35 and p = 280.
                    var a = s * (3 * L + 1) * 2 / 10 + 3 * L + 1;
                    var p = a * L;
                    // One target hit once. Such skills get the larger share of p, except at levels
                    // 11 to 14, where both get a sixth, and up to level 5, where none is added.
                    var single = !ab.allTarget && ab.damageCount == 1;
                    // Continuing L 8 and s 2: a single hit gives 35 + 280 / 4 = 105, an all-target
                    // or multi-hit skill 35 + 280 / 8 = 70.
                    if (L <= 5) v = a;
                    else if (L <= 10) v = single ? a + p / 4 : L <= 7 ? a : a + p / 8;
                    else if (L <= 14) v = a + p / 6;
                    else v = single ? a + p / 3 : a + p / 6;
                    // The element penalty comes before s is added, so it does not shrink that
                    // bonus: 105 with Ice becomes 84, then 86 at s 2.
                    v = ab.ElementAdjusted(v);
                    v += s;
                    break;
                }
                case AdditionalEffect.Kind.Effect:
                {
                    // Only Enchant and Protect have a strength; other effects leave b null and
                    // give 0. Enchant at L 3 and s 5 gives 13 + 26 = 39.
                    int? b = ab.effectAttack switch
                    {
                        EffectOnCreature.Kind.Enchant => 4 * L + 1,
                        EffectOnCreature.Kind.Protect => 4 * L - 3,
                        _ => null,
                    };
                    v = b is int bb ? s * bb * 4 / 10 + bb : 0;
                    break;
                }
                case AdditionalEffect.Kind.TurnUndead:
                case AdditionalEffect.Kind.SelfHealHP:
                    v = 10 * L + 4 * s;
                    break;
                case AdditionalEffect.Kind.EquipAndDamage:
                {
                    // L 5 and s 3 give 42 + 50 = 92. The deductions are flat and add up: a special
                    // attribute of the two named leaves 72, and two or more hits on top leave 32.
                    var b = 8 * L + 2;
                    v = s * b * 4 / 10 + b;
                    if (ab.specialAttribute is AdditionalEffect.SpecialAttribute.LittleHPTarget or AdditionalEffect.SpecialAttribute.TargetIfKilled) v -= 20;
                    if (ab.damageCount >= 2) v -= 40;
                    break;
                }
                case AdditionalEffect.Kind.DamageMP: v = 3 * L + s; break;
                // The minus 1 makes skill level 1 give exactly twice the definition's level.
                case AdditionalEffect.Kind.SelfHealMP: v = 2 * L + s - 1; break;
            }
        }
        else
        {
            // RestMP halves the level before multiplying, so L 5 and s 3 give 2 * 3 + 5 = 11.
            // FirstAid at L 4 and s 3 gives 16.
            v = ab.passiveKind switch
            {
                Skill.PassiveKind.FirstAid => L * s + L,
                Skill.PassiveKind.RestMP => L / 2 * s + L,
                Skill.PassiveKind.AIAllDamageDefense => s + L - 10,
                _ => 0,
            };
        }
        // Applies to passives too, and to the s bonus already added to damage.
        if (ab.allTarget) v = v * 7 / 10;
        return v + ab.addAdjustmentBaseValue;
    }

    /// <summary>The change to the wearer's action rate; never below -80.</summary>
    public int AddActionRate()
    {
        var ab = skillAbility;
        // Starts from the authored rate, so passives return it unchanged apart from the floor.
        var r = ability.addActionRate;
        if (ab.IsAction)
        {
            switch (ab.kind)
            {
                case AdditionalEffect.Kind.Damage:
                case AdditionalEffect.Kind.DamageMP:
                    // An all-target skill pays 17 whatever its number of hits; otherwise a single
                    // hit pays 5 and several pay 10.
                    r += ab.allTarget ? -17 : ab.damageCount == 1 ? -5 : -10;
                    break;
                case AdditionalEffect.Kind.Effect:
                case AdditionalEffect.Kind.TurnUndead:
                    r += -20;
                    break;
                case AdditionalEffect.Kind.EquipAndDamage:
                    r += -15;
                    break;
            }
        }
        // An authored -70 with an all-target attack would reach -87 and is held at -80.
        return Math.Max(r, -80);
    }

    /// <summary>The chance in percent that the skill's status effect lands; at most 85.</summary>
    public int EffectAttackRate(int s)
    {
        var ab = skillAbility;
        if (ab.effectAttack == EffectOnCreature.Kind.None) return 0;
        var L = level;
        var e = ab.effectAttackValue == 0 ? 24 : ab.effectAttackValue;
        int r;
        if (ab.effectAttack == EffectOnCreature.Kind.Stone)
        {
            // Stone grows more slowly with both levels. With the default 24, L 10 and s 5 give 34
            // + 17 = 51, where another effect reaches 54 + 54 = 108.
            var b = e + L;
            r = b + b * s / 10;
        }
        else
        {
            var b = e + 3 * L;
            r = b + s * b * 2 / 10;
        }
        // Scaling precedes the cap: 108 becomes 75 for all targets instead of 70 percent of 85.
        if (ab.allTarget) r = r * 7 / 10;
        return Math.Min(r, 85);
    }

    /// <summary>The element damage a weapon technique adds; 0 without an element.</summary>
    public int AddAttributeDamage(int s)
    {
        var ab = skillAbility;
        if (ab.kind != AdditionalEffect.Kind.EquipAndDamage || ab.attributeType == AdditionalEffect.AttributeType.None) return 0;
        var L = level;
        // Steps for L 11, s 2 and Thunder: 24 + 14 = 38, tripled to 114, less 11 is 103, and 72
        // when it hits all targets. The tripling starts at level 11, as in UseMP.
        var b = 2 * L + 2;
        var v = s * b * 3 / 10 + b;
        if (L >= 11) v *= 3;
        v = ab.ElementAdjusted(v);
        if (ab.allTarget) v = v * 7 / 10;
        return v;
    }

    /// <summary>Steps a rest skill takes: 5 for first aid, 3 for the MP rest, none otherwise.</summary>
    public int WaitTime() => skillAbility.passiveKind switch
    {
        Skill.PassiveKind.FirstAid => 5,
        Skill.PassiveKind.RestMP => 3,
        _ => 0,
    };
}

/// <summary>The authored definition of a consumable item.</summary>
public sealed partial class ItemMaster : MasterAsset, ICardMaster
{
    public List<Localization.LangTitle> LCName = Localization.LangTitle.Create();
    [ContentFile] public string sprite = "";
    public int level = 1;
    /// <summary>Uses added to the default count.</summary>
    public int addCount;
    /// <summary>
    /// The same block skills use, but the formulas of this class read it without a skill level.
    /// </summary>
    public SkillMaster.Ability skillAbility = new();
    public ArmorMaster.Ability ability = new();

    // Filled by the authoring tool for a preview; the game never reads them.
    public int _useCount;
    public int _baseValue;
    public int _price;

    public string GetMasterName() => CardAssetPath.Key(level, AssetName);

    public string GetName() => Localization.Get(LCName);

    public string? GetSprite() => string.IsNullOrEmpty(sprite) ? null : sprite;

    public int GetLevel() => level;

    public string NameString => "名前 - " + GetName();

    /// <summary>
    /// The parameter is ignored in favour of the definition's own level, which this.level reaches
    /// past the shadowing name. adjustmentPrice is a percentage: level 7 with 15 gives 70 + 10 =
    /// 80.
    /// </summary>
    public int GetBasePrice(int level)
    {
        var p = 10 * this.level;
        return p + ability.adjustmentPrice * p / 100;
    }

    public void DebugCheck()
    {
        // Items may leave the weapon list empty. Name, picture and rarity are not checked here,
        // unlike for skills.
        var problem = skillAbility.KindProblem(checkWeapons: false);
        if (problem != null) Shell.Alert.Show(GetName() + ": " + problem);
    }

    /// <summary>The effect value of one use.</summary>
    public int BaseValue()
    {
        var ab = skillAbility;
        var L = level;
        // Leaves before the all-target cut and the adjustment, so an item that is no action gives
        // exactly 1.
        if (!ab.IsAction) return 1;
        int v;
        switch (ab.kind)
        {
            case AdditionalEffect.Kind.HealHP: v = 5 * L + 3; break;
            case AdditionalEffect.Kind.HealMP: v = 3 * L; break;
            case AdditionalEffect.Kind.Damage:
                v = 4 * L + 2;
                // Items have their own penalties: Dark loses 30 percent here and 20 in
                // ElementAdjusted, so the two cannot be swapped. A level 5 Dark item gives 22 - 6
                // = 16.
                v = ab.attributeType switch
                {
                    AdditionalEffect.AttributeType.Ice => v + v * (-20) / 100,
                    AdditionalEffect.AttributeType.Thunder => v + v * (-10) / 100,
                    AdditionalEffect.AttributeType.Dark => v + v * (-30) / 100,
                    _ => v,
                };
                break;
            case AdditionalEffect.Kind.Effect:
                v = ab.effectAttack switch
                {
                    EffectOnCreature.Kind.Enchant => 5 * L,
                    EffectOnCreature.Kind.Protect => 5 * L - 4,
                    _ => 1,
                };
                break;
            default: v = 1; break;
        }
        // A level 4 HP heal of 23 drops to 16 when it reaches all targets.
        if (ab.allTarget) v = v * 7 / 10;
        return v + ab.addAdjustmentBaseValue;
    }

    /// <summary>How many uses a new item of this definition has.</summary>
    public int CanUseCount()
    {
        var ab = skillAbility;
        var L = level;
        // A non-action item has one use, and addCount does not apply to it.
        if (!ab.IsAction) return 1;
        // Most counts grow with the level: a level 4 HP heal or damage item has 6 uses, a cure 5.
        var n = ab.kind switch
        {
            AdditionalEffect.Kind.HealHP or AdditionalEffect.Kind.Damage => L + 2,
            AdditionalEffect.Kind.HealMP => L,
            AdditionalEffect.Kind.Effect => ab.effectAttack switch
            {
                EffectOnCreature.Kind.Enchant => L - 4,
                EffectOnCreature.Kind.Protect => L,
                _ => 1,
            },
            AdditionalEffect.Kind.HealEffect => L + 1,
            _ => 1,
        };
        // Cuts the count before addCount joins: 6 uses become 3 for all targets, and an addCount
        // of 2 then gives 5.
        if (ab.allTarget) n = n * 6 / 10;
        return n + addCount;
    }
}
