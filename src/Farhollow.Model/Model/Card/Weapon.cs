/// <summary>A weapon card: a damage range and side stats rolled once from its master and added level.</summary>
[Serializable]
public partial class Weapon : Equip
{
    /// <summary>
    /// The numbers matter beyond identity: SortScore ranks kinds by number times 100, and it
    /// matches kinds with SortType by name. Hand is what a weapon without a master reports.
    /// </summary>
    public enum Kind
    {
        Dagger = 0,
        Ninja = 1,
        Sword = 2,
        Orichalcum = 3,
        LargeSword = 4,
        Axe = 5,
        Bow = 6,
        Projectile = 7,
        Spear = 8,
        Halberd = 9,
        Cane = 10,
        Staff = 11,
        Gun = 12,
        Hand = 99,
    }

    /// <summary>
    /// The numbers are the indexes that Sort accepts, with Gun as the upper bound, so a member
    /// added after Gun needs that check changed. The names build the "Sort{0}" text keys, and from
    /// Dagger on they must equal the names in Kind.
    /// </summary>
    public enum SortType
    {
        None = 0,
        Attack = 1,
        AttackCount = 2,
        Target = 3,
        Rare = 4,
        Attribute = 5,
        Special = 6,
        StealHP = 7,
        StealMP = 8,
        Dagger = 9,
        Ninja = 10,
        Sword = 11,
        Orichalcum = 12,
        LargeSword = 13,
        Axe = 14,
        Bow = 15,
        Projectile = 16,
        Spear = 17,
        Halberd = 18,
        Cane = 19,
        Staff = 20,
        Gun = 21,
    }

    /// <summary>The highest chance of inflicting the master's attack effect.</summary>
    public const int MaxEffectAttackRate = 80;

    // Saved fields: their order and names are the save format.
    public int minDamage;
    public int maxDamage;
    public int addHitRate;
    public int addCritRate;
    /// <summary>
    /// Crafted damage is kept apart from the rolled damage. The getters add the two, and ParamDatas
    /// uses the crafted part to decide whether to highlight the row.
    /// </summary>
    public int addMinDamage;
    public int addMaxDamage;
    public int addActionPointRate;
    public int addAttackCount;
    /// <summary>
    /// This attribute counts only when the master has none; AdditionalEffectKind lets the master's
    /// win.
    /// </summary>
    public AdditionalEffect.AttributeType additionalEffectKind;
    public int addAdditionalEffectValue;
    public int maxHP;
    public int addMaxHP;
    public int maxMP;
    public int addMaxMP;
    public int magicPower;
    public int addMagicPower;
    public int mentalPower;
    public int addMentalPower;
    public int addStealHPRate;
    public int addStealMPRate;
    public bool allTarget;
    public int effectAttackRate;
    public TargetType target;

    /// <summary>
    /// The master is not saved with the card. After loading, MasterLoad fetches it again by
    /// assetName and AfterLoadWithInit attaches it.
    /// </summary>
    [NonSerialized] private WeaponMaster? weaponMaster;

    private static readonly WeaponMaster.Ability EmptyAbility = new();

    private WeaponMaster.Ability Ab => weaponMaster?.ability ?? EmptyAbility;

    public Weapon()
    {
        // None marks a card without a target of its own. CraftCandidates and ParamDatas both test
        // for exactly this value.
        target = TargetType.None;
    }

    // ---- Creation and master ----

    public static async Task<Weapon> Create(WeaponMaster master, int equipLevel, Rare rare)
    {
        var weapon = new Weapon();
        // SetParam is handed over as a delegate and not called here, because it reads the master,
        // equipLevel and rare, which have to be in place first.
        return await weapon.Rolled<Weapon>(weapon.SetMaster(master), equipLevel, rare, weapon.SetParam);
    }

    public static async Task<Weapon> Create(string masterKey, int equipLevel, Rare rare)
    {
        var weapon = new Weapon();
        return await weapon.Rolled<Weapon>(weapon.SetMaster(masterKey), equipLevel, rare, weapon.SetParam);
    }

    public override async Task<IResourceMaster?> MasterLoad() =>
        assetName == null ? null : await ResourceMaster.Create<WeaponMaster>(assetName);

    /// <summary>
    /// Only the link to the master is restored; nothing is rolled, so the saved values stay. A
    /// master of another type becomes null, and the getters then use their fallbacks.
    /// </summary>
    public override void AfterLoadWithInit(IResourceMaster? loadedMaster)
    {
        weaponMaster = loadedMaster as WeaponMaster;
    }

    public override ICardMaster? Master => weaponMaster;

    public override bool IsDarkImage => weaponMaster != null && weaponMaster.isDarkImage;

    public override int GetBasePrice() => Master?.GetBasePrice(equipLevel) ?? 0;

    // ---- Getters ----

    public Kind kind => weaponMaster?.kind ?? Kind.Hand;
    public bool IsMagic => weaponMaster != null && weaponMaster.isMagic;
    public int MinDamage => minDamage + addMinDamage;
    public int MaxDamage => maxDamage + addMaxDamage;
    public int MagicPower => magicPower + addMagicPower;
    public int MentalPower => mentalPower + addMentalPower;
    public int AddMaxHP => maxHP + addMaxHP;
    public int AddMaxMP => maxMP + addMaxMP;
    public int HitRate => (weaponMaster?.HitRate() ?? 0) + addHitRate;
    /// <summary>
    /// A weapon that hits all targets has no critical rate, whatever was crafted. The crafted part
    /// stays stored in addCritRate.
    /// </summary>
    public int CritRate => IsAllTarget ? 0 : (weaponMaster?.CritRate() ?? 0) + addCritRate;
    public int ActionPointRate => (weaponMaster?.ActionPointRate() ?? 0) + addActionPointRate;
    public int AddAttackCount => addAttackCount + Ab.addAttackCount;
    public int StealHPRate => Ab.stealHPRate + addStealHPRate;
    public int StealMPRate => Ab.stealMPRate + addStealMPRate;
    public bool IsAllTarget => allTarget || (weaponMaster != null && weaponMaster.allTarget);

    public AdditionalEffect.AttributeType AdditionalEffectKind =>
        Ab.addAdditionalEffect != AdditionalEffect.AttributeType.None ? Ab.addAdditionalEffect : additionalEffectKind;

    public int AdditionalEffectValue => addAdditionalEffectValue;
    public EffectOnCreature.Kind EffectAttack => Ab.effectAttack;
    public int EffectAttackRate => effectAttackRate;
    public AdditionalEffect.SpecialAttribute SpecialAttributeAttack => Ab.specialAttribute;
    public AdditionalEffect.UniqueAttribute UniqueAttribute => Ab.uniqueAttribute;
    public bool IsTwoHandEquip => WeaponKind.IsTwoHandEquip(kind);

    /// <summary>The card's own target, else the master's, else the kind's default.</summary>
    public TargetType Target
    {
        get
        {
            // Both None and Default mean unset for the card, but only Default does for the master,
            // so a master's None is returned as the target.
            if (target != TargetType.None && target != TargetType.Default) return target;
            if (weaponMaster != null && weaponMaster.targetType != TargetType.Default) return weaponMaster.targetType;
            return WeaponMaster.ValuesOf(kind).DefaultTarget;
        }
    }

    // ---- Rolls ----

    /// <summary>Rolls a new weapon from its master and added level.</summary>
    public void SetParam()
    {
        var m = weaponMaster;
        // Without a master there is nothing to roll from, and the present values are left alone.
        if (m == null) return;
        var eL = equipLevel;
        var ab = m.ability;
        var top = m.MaxDamage(eL);
        (minDamage, maxDamage) = Armor.RollRange(m.MinDamage(eL), top, eL);
        // Keeps the range at least one point wide: a roll of 10 to 10 becomes 9 to 10.
        if (minDamage >= maxDamage) minDamage = maxDamage - 1;
        maxHP = Util.CreateRandonValue(m.AddHP(eL));
        maxMP = Util.CreateRandonValue(m.AddMP(eL));
        magicPower = Util.Rand(m.MinMagicPower(eL), m.MaxMagicPower(eL));
        mentalPower = Util.Rand(m.MinMentalPower(eL), m.MaxMentalPower(eL));
        // A master value of 0 leaves the field as it is, so the added level alone does not create
        // attribute damage. Otherwise the level is added after the roll: 8 rolled at level 3 gives
        // 11.
        if (ab.additionalEffectValue > 0)
            addAdditionalEffectValue = Util.CreateRandonValue(ab.additionalEffectValue) + eL;
        // The level is added before the cap, so 78 rolled at level 5 makes 83 and is stored as 80.
        if (ab.effectAttack != EffectOnCreature.Kind.None && ab.effectAttackRate > 0)
            effectAttackRate = Math.Min(Util.CreateRandonValue(ab.effectAttackRate) + eL, MaxEffectAttackRate);
        // Crafting comes last because its candidates read the damage, HP, MP and magic values
        // rolled above. Rare gets one or two steps, SuperRare three or four, and other rarities
        // none.
        if (rare == Rare.Rare) Craft(1 + (Util.RandBool() ? 1 : 0));
        else if (rare == Rare.SuperRare) Craft(3 + (Util.RandBool() ? 1 : 0));
    }

    public void Craft(int count)
    {
        // The list is built anew for each step, so its conditions and chances see what earlier
        // steps changed. If no action comes back, the step does nothing.
        for (var i = 0; i < count; i++) CraftCandidates().GetAtRandom()?.Invoke();
    }

    /// <summary>
    /// Starting chance of an extra attack, before CraftCandidates takes off 5 for each one already
    /// crafted. A Ninja weapon with two has 50 - 10 = 40; a Sword starts at 20 and reaches 0 after
    /// four.
    /// </summary>
    private static int ExtraAttackBase(Kind kind) => kind switch
    {
        Kind.Dagger or Kind.Bow or Kind.Projectile => 40,
        Kind.Ninja => 50,
        Kind.Spear => 25,
        _ => 20,
    };

    /// <summary>One step's list of enhancements, in the fixed order; rolls of the conditions are made here.</summary>
    internal List<Action> CraftCandidates()
    {
        var list = new List<Action>();
        var k = kind;
        var masterAllTarget = weaponMaster != null && weaponMaster.allTarget;
        if (k is Kind.Cane or Kind.Staff)
        {
            // The step is a third of the current total, crafted part included, so it grows: 12
            // becomes 16, then 21. Small values are kept out because a third of them adds little
            // or nothing.
            if (MagicPower > 5) list.Add(() => addMagicPower += MagicPower / 3);
            if (MentalPower >= 6) list.Add(() => addMentalPower += MentalPower / 3);
        }
        else
        {
            if (Util.RandSuccess(60)) list.Add(() => addStealHPRate += Util.CreateRandonValue(15));
            // The first step gives 20 and later ones 30 each: 0, 20, 50, 80.
            list.Add(() => addActionPointRate = addActionPointRate == 0 ? 20 : addActionPointRate + 30);
            list.Add(() => addCritRate += 5);
            // Guns get no extra attacks, and neither does a card crafted to hit all targets. The
            // all-target step below requires addAttackCount to be 0, so crafting gives one or the
            // other.
            if (k != Kind.Gun && !allTarget && Util.RandSuccess(ExtraAttackBase(k) - 5 * addAttackCount))
                list.Add(() => addAttackCount += 1);
            // Offered only while the minimum is below about half the maximum. For 10 to 30, 10 +
            // 15 is under 30 and the step adds 30 / 3 + 1 = 11; at 21 to 30 it is no longer
            // offered.
            if (MinDamage + MaxDamage / 2 < MaxDamage) list.Add(() => addMinDamage += maxDamage / 3 + 1);
            // The step is taken from the rolled maximum and not the crafted total, so it stays the
            // same size: 30 goes to 41, then 52.
            list.Add(() => addMaxDamage += maxDamage / 3 + 1);
        }
        // The attribute is tested when the action runs, not when it is listed. A weapon without
        // one gets a random attribute and a roll based on half the maximum; one that has it uses
        // the rolled minimum plus that half. For 10 to 30 the bases are 15 and 25.
        list.Add(() =>
        {
            int baseValue;
            if (AdditionalEffectKind == AdditionalEffect.AttributeType.None)
            {
                additionalEffectKind = AdditionalEffect.RandomAttributeType();
                baseValue = MaxDamage / 2;
            }
            else baseValue = minDamage + MaxDamage / 2;
            addAdditionalEffectValue += Util.CreateRandonValue(baseValue);
        });
        if (!allTarget)
        {
            // Only a weapon that strikes FrontFromFront by master or kind can gain the back row,
            // and setting target stops the step from being offered again.
            if (!masterAllTarget && target == TargetType.None && Target == TargetType.FrontFromFront && Util.RandSuccess(15))
                list.Add(() => target = TargetType.FrontWithBack);
            // FrontWithBack and all-target exclude each other in crafting, whichever comes first.
            // Bows get a second draw when the first fails.
            if (!masterAllTarget && Target != TargetType.FrontWithBack && k != Kind.Gun
                && (Util.RandSuccess(5) || (k == Kind.Bow && Util.RandSuccess(15))) && addAttackCount == 0)
                list.Add(() => allTarget = true);
        }
        // HP, like MP below, is only improved where the weapon already has some; this step does
        // not introduce it.
        if (maxHP + addMaxHP > 0) list.Add(() => addMaxHP += Util.Rand(2 * Level) + 1);
        if (maxMP + addMaxMP > 0) list.Add(() => addMaxMP += Util.Rand(Level) + 1);
        if (Util.RandSuccess(20) || (k == Kind.Bow && Util.RandSuccess(50)))
            list.Add(() => addStealMPRate += Util.CreateRandonValue(10));
        // The test uses the full rate, master included, so the last step may pass 80: 75 becomes
        // 85.
        if (HitRate < 80) list.Add(() => addHitRate += 10);
        return list;
    }

    // ---- Stat rows ----

    private static string EquipText(string key) => LocalizeMaster.Equip.Get(key);

    public override List<ParamData> ParamDatas()
    {
        var rows = new List<ParamData>();
        var m = weaponMaster;
        var t = Target;
        if (t != TargetType.None && t != TargetType.Default)
        {
            // The flag is true when the card has its own target. The next row likewise sets it
            // when the all-target state differs from the master's, so crafted changes stand out.
            rows.Add(new ParamData(EquipText("AimTarget"), EquipText(string.Format("AttackTarget{0}", t)), target != TargetType.None, "Target"));
            rows.Add(new ParamData(EquipText("Target"), EquipText(IsAllTarget ? "AttackTargetAll" : "AttackTargetOne"),
                IsAllTarget != (m != null && m.allTarget), "TargetAll"));
        }
        rows.Add(new ParamData(EquipText("Damage"), string.Format("{0} - {1}", MinDamage, MaxDamage), addMinDamage + addMaxDamage > 0, "Damage"));
        if (IsTwoHandEquip) rows.Add(new ParamData(EquipText("TwoHandEquip"), "○", false, "TwoHand"));
        if (AdditionalEffectKind != AdditionalEffect.AttributeType.None && addAdditionalEffectValue > 0)
            rows.Add(new ParamData(EquipText(AdditionalEffectKind.ToString()) + EquipText("Damage"), addAdditionalEffectValue.ToString(), true));
        rows.Add(new ParamData(EquipText("HitRate"), HitRate + "%", addHitRate > 0));
        // All-target weapons get no row here, since their CritRate is 0 even with a crafted bonus.
        if (CritRate > 0) rows.Add(new ParamData(EquipText("CritRate"), CritRate + "%", addCritRate > 0));
        rows.Add(new ParamData(EquipText("ActionPointRate"), ActionPointRate.ToString(), addActionPointRate > 0, "ActionPoint"));
        if (AddMaxHP > 0) rows.Add(new ParamData(EquipText("MaxHP"), "+" + AddMaxHP, addMaxHP > 0));
        if (AddMaxMP > 0) rows.Add(new ParamData(EquipText("MaxMP"), "+" + AddMaxMP, addMaxMP > 0));
        if (MagicPower > 0) rows.Add(new ParamData(LocalizeMaster.Character.Get("MagicPower"), "+" + MagicPower, addMagicPower > 0, "Magic"));
        if (MentalPower > 0) rows.Add(new ParamData(LocalizeMaster.Character.Get("MentalPower"), "+" + MentalPower, addMentalPower > 0, "Mental"));
        if (AddAttackCount > 0) rows.Add(new ParamData(EquipText("AttackCount"), "+" + AddAttackCount, true, "AttackCount"));
        if (StealHPRate > 0) rows.Add(new ParamData(EquipText("StealHPRate"), StealHPRate + "%", addStealHPRate > 0));
        if (StealMPRate > 0) rows.Add(new ParamData(EquipText("StealMPRate"), StealMPRate + "%", addStealMPRate > 0));
        if (EffectAttack != EffectOnCreature.Kind.None && effectAttackRate > 0)
            rows.Add(new ParamData(LocalizeMaster.Effect.Get(EffectAttack.ToString()) + LocalizeMaster.Effect.Get("Rate"), effectAttackRate + "%",
                EffectAttack.IsGood() ? ParamData.TextColor.Red : ParamData.TextColor.Gold, "EffectAttack"));
        if (SpecialAttributeAttack != AdditionalEffect.SpecialAttribute.None)
            rows.Add(new ParamData(EquipText(SpecialAttributeAttack.ToString()), "○", true));
        if (UniqueAttribute != AdditionalEffect.UniqueAttribute.None)
            rows.Add(new ParamData(EquipText(UniqueAttribute.ToString()), "○", ParamData.TextColor.Gold));
        if (m != null && m.isMagic) rows.Add(new ParamData(EquipText("MagicWeapon"), "○", true, "MagicWeapon"));
        return rows;
    }

    // ---- Sorting ----

    public static List<string> SortMessages =>
        Enum.GetValues<SortType>().Select(t => LocalizeMaster.Common.Get(string.Format("Sort{0}", t))).ToList();

    /// <summary>
    /// The weapons of the list ordered by the key, higher score first, then by level; ties keep
    /// their list order. Index 0 gives back the list itself.
    /// </summary>
    public static List<Card> Sort(List<Card> cards, int sortIndex)
    {
        // Index 0 returns the caller's own list with its other cards still in it. Other indexes
        // return a new list of weapons only, left in list order if the index is out of range.
        if (sortIndex == 0 || cards.Count == 0) return cards;
        var weapons = cards.OfType<Weapon>().ToList();
        if (sortIndex < 0 || sortIndex > (int)SortType.Gun) return weapons.Cast<Card>().ToList();
        var key = (SortType)sortIndex;
        // A comparer is needed because SortScore depends on the weapon it is compared with, so no
        // single sort key per weapon would do. Putting b before a gives descending order.
        var comparer = Comparer<Weapon>.Create((a, b) =>
        {
            var byScore = b.SortScore(key, a).CompareTo(a.SortScore(key, b));
            return byScore != 0 ? byScore : b.Level.CompareTo(a.Level);
        });
        // OrderBy is stable, which keeps ties in list order; List.Sort gives no such promise.
        return weapons.OrderBy(w => w, comparer).Cast<Card>().ToList();
    }

    /// <summary>This weapon's score for the key when compared with the other.</summary>
    internal int SortScore(SortType key, Weapon other)
    {
        var s = MinDamage + MaxDamage;
        switch (key)
        {
            case SortType.Attack:
                return s;
            case SortType.AttackCount:
            {
                // Attack count outweighs damage: 10 to 30 with two extra attacks scores 40 + 2000
                // = 2040, and hitting all targets doubles it to 4080.
                var score = s + 1000 * AddAttackCount;
                if (IsAllTarget) score *= 2;
                if (Target == TargetType.FrontWithBack) score *= 2;
                return score;
            }
            case SortType.Target:
                // Reach decides here, through the 1000 and 500, while damage and extra attacks
                // mostly rank weapons of equal reach.
                return s + 5 * AddAttackCount + (IsAllTarget ? 1000 : 0) + (Target == TargetType.FrontWithBack ? 500 : 0);
            case SortType.Rare:
                return (int)rare;
            case SortType.Attribute:
                return addAdditionalEffectValue;
            case SortType.Special:
                return (int)EffectAttack + (int)SpecialAttributeAttack + (IsMagic ? 10 : 0);
            case SortType.StealHP:
                return StealHPRate;
            case SortType.StealMP:
                return StealMPRate;
            default:
            {
                // The weapon kind keys end up here. Damage is multiplied by the number of attacks,
                // so 40 with one extra attack scores 80 before the doublings for reach.
                var score = s * (AddAttackCount + 1);
                if (IsAllTarget) score *= 2;
                if (Target == TargetType.FrontWithBack) score *= 2;
                // The bonus applies only between different kinds, so weapons of one kind are
                // ranked by score alone. With the key Bow, a Bow gets 9999 against a Sword's 200,
                // which brings the chosen kind forward and ranks the rest partly by kind number.
                if (kind != other.kind) score += kind.ToString() == key.ToString() ? 9999 : (int)kind * 100;
                return score;
            }
        }
    }
}
