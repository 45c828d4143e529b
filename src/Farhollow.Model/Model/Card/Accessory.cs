/// <summary>
/// An accessory card: an armour card whose kind decides which stats it rolls; a left-hand sword
/// also carries a damage range and attack values.
/// </summary>
[Serializable]
public partial class Accessory : Armor
{
    /// <summary>
    /// Hides the armour's own Kind. Shield is 0, so an unset value of this type reads as Shield,
    /// whereas an accessory without its master reports Etc.
    /// </summary>
    public new enum Kind
    {
        Shield = 0,
        Helmet = 1,
        Gloves = 2,
        Hat = 3,
        Ring = 4,
        Amulet = 5,
        Boots = 6,
        FootArmor = 7,
        LeftSword = 8,
        Etc = 99,
    }

    // Saved fields after the armour's: their order and names are the save format.
    public int minDamage;
    /// <summary>
    /// The plain fields hold the base roll and the "add" fields what enhancements put on top; the
    /// getters below sum the two.
    /// </summary>
    public int maxDamage;
    public int addMinDamage;
    public int addMaxDamage;
    /// <summary>
    /// Counts only while the master names no element of its own; see AdditionalEffectKind.
    /// </summary>
    public AdditionalEffect.AttributeType additionalEffectKind;
    /// <summary>
    /// Has no base counterpart: the first roll and the later enhancements both go in here.
    /// </summary>
    public int addAdditionalEffectValue;
    public int addStealHPRate;
    public int addStealMPRate;
    public int effectAttackRate;

    /// <summary>
    /// Not saved; AfterLoadWithInit sets it again from the loaded master.
    /// </summary>
    [NonSerialized] private AccessoryMaster? accessoryMaster;

    /// <summary>
    /// One instance shared by the accessories that have no master, so it must stay read-only.
    /// </summary>
    private static readonly WeaponMaster.Ability EmptyAttack = new();

    public Accessory()
    {
    }

    // ---- Creation and master ----

    public static async Task<Accessory> Create(AccessoryMaster master, int equipLevel, Rare rare)
    {
        // SetParam can roll stats only once the master is attached, so it is handed over as a
        // delegate beside the master's task instead of being called here.
        var card = new Accessory();
        return await card.Rolled<Accessory>(card.SetMaster(master), equipLevel, rare, card.SetParam);
    }

    public static new async Task<Accessory> Create(string masterKey, int equipLevel, Rare rare)
    {
        var card = new Accessory();
        return await card.Rolled<Accessory>(card.SetMaster(masterKey), equipLevel, rare, card.SetParam);
    }

    public override async Task<IResourceMaster?> MasterLoad() =>
        assetName == null ? null : await ResourceMaster.Create<AccessoryMaster>(assetName);

    /// <summary>
    /// A master of another type counts as none: both fields become null and the getters fall back
    /// to Etc, EmptyAttack and 0.
    /// </summary>
    public override void AfterLoadWithInit(IResourceMaster? loadedMaster)
    {
        accessoryMaster = loadedMaster as AccessoryMaster;
        ability = accessoryMaster?.ability;
    }

    public override ICardMaster? Master => accessoryMaster;

    public override bool IsDarkImage => accessoryMaster != null && accessoryMaster.isDarkImage;

    // ---- Getters ----

    public new Kind kind => accessoryMaster?.kind ?? Kind.Etc;
    public WeaponMaster.Ability attackAbility => accessoryMaster?.attackAbility ?? EmptyAttack;
    public bool IsLeftEquip => kind is Kind.Shield or Kind.LeftSword;
    public int MinDamage => minDamage + addMinDamage;
    public int MaxDamage => maxDamage + addMaxDamage;

    /// <summary>
    /// The master's element wins; the card's own is read only when the master has None.
    /// </summary>
    public AdditionalEffect.AttributeType AdditionalEffectKind =>
        attackAbility.addAdditionalEffect != AdditionalEffect.AttributeType.None ? attackAbility.addAdditionalEffect : additionalEffectKind;

    public int AdditionalEffectValue => addAdditionalEffectValue;
    public EffectOnCreature.Kind EffectAttack => attackAbility.effectAttack;
    public int EffectAttackRate => effectAttackRate;
    public int StealHPRate => attackAbility.stealHPRate + addStealHPRate;
    public int StealMPRate => attackAbility.stealMPRate + addStealMPRate;
    public int LeftHitRate => accessoryMaster?.LeftHitRate() ?? 0;
    public int LeftCritRate => accessoryMaster?.LeftCritRate() ?? 0;

    /// <summary>
    /// A left-hand sword reports no extra attacks, whatever addAttackCount holds.
    /// </summary>
    public override int AddAttackCount => kind == Kind.LeftSword ? 0 : addAttackCount;

    /// <summary>
    /// The first attribute that is not None wins: the master's attack values, then its armour
    /// values, then the card's own.
    /// </summary>
    public override AdditionalEffect.UniqueAttribute UniqueAttribute =>
        attackAbility.uniqueAttribute != AdditionalEffect.UniqueAttribute.None ? attackAbility.uniqueAttribute
        : Ab.subKind != AdditionalEffect.UniqueAttribute.None ? Ab.subKind
        : uniqueAttribute;

    protected override bool IsLeftSwordKind => kind == Kind.LeftSword;

    protected override bool IsShieldKind => kind == Kind.Shield;

    // ---- Rolls ----

    /// <summary>Rolls a new accessory from its master and added level.</summary>
    public void SetParam()
    {
        // Without a master only the ability data is set up and no stat is rolled, so the master
        // has to be attached before this runs.
        var m = accessoryMaster;
        var eL = equipLevel;
        SetAndInitAbilityData();
        if (m == null) return;
        var ab = m.ability;
        var atk = m.attackAbility;
        if (m.MaxDefense(eL) > 0)
        {
            (minDefense, maxDefense) = RollRange(m.MinDefense(eL), m.MaxDefense(eL), eL);
            // Keeps the range at least one wide: a roll of 7 and 7 becomes 6 and 7.
            if (minDefense >= maxDefense) minDefense = maxDefense - 1;
        }
        if (m.kind == Kind.LeftSword)
        {
            (minDamage, maxDamage) = RollRange(m.MinDamage(eL), m.MaxDamage(eL), eL);
            if (minDamage >= maxDamage) minDamage = maxDamage - 1;
            if (atk.additionalEffectValue > 0)
                addAdditionalEffectValue = Util.CreateRandonValue(atk.additionalEffectValue) + eL;
            // Rolled only if the master names an effect and gives it a rate; the added level
            // counts before the cap is applied.
            if (EffectAttack != EffectOnCreature.Kind.None && atk.effectAttackRate > 0)
                effectAttackRate = Math.Min(Util.CreateRandonValue(atk.effectAttackRate) + eL, Weapon.MaxEffectAttackRate);
            // Added to the value already there, unlike the stats below, which are overwritten.
            addCritRate += AddEquipLevel(atk.adjustmentCritPoint);
        }
        else
        {
            hitRate = AddEquipLevel(m.AddHitRate(eL));
        }
        avoidRate = AddEquipLevel(m.AvoidPoint(eL));
        agility = AddEquipLevel(m.AgilityPoint(eL));
        critDefense = AddEquipLevel(m.CritDefensePoint(eL));
        magicPower = AddEquipLevel(m.MagicPower(eL));
        mentalPower = AddEquipLevel(m.MentalPower(eL));
        trapAvoid = AddEquipLevel(m.TrapAvoid(eL));
        searchGold = AddEquipLevel(ab.addSearchGold);
        enemySearch = AddEquipLevel(ab.addEnemySeach);
        shieldDefense = Util.Rand(m.MinShieldDefense(eL), m.MaxShieldDefense(eL));
        shieldAvoidRate = m.ShieldAvoidRate(eL);
        maxHP = AddEquipLevel(m.AddHP(eL));
        maxMP = AddEquipLevel(m.AddMP(eL));
        autoHealHP = AddEquipLevel(ab.autoHealHP);
        autoHealMP = AddEquipLevel(ab.autoHealMP);
        // Has to stay last: the enhancements in AddCraft are worked out from rolled values such as
        // maxDamage.
        CraftByRare();
    }

    /// <summary>The kind's own enhancements: the sword's attack values, the ring's and amulet's HP, MP, guard and elements, the reflection of amulets and shields.</summary>
    public override void AddCraft(List<Action> addFunction)
    {
        // Only fills the list. Conditions are checked now, but the amounts are worked out when a
        // chosen action runs, so they see the card as it is then.
        var k = kind;
        if (k == Kind.LeftSword)
        {
            // Offered while the minimum is below about half the maximum: with MaxDamage 20, a
            // MinDamage of 9 passes (9 + 10 < 20) and 10 does not. The step comes from the base
            // maxDamage, so 20 gives 7 each time and earlier enhancements do not enlarge it.
            if (MinDamage + MaxDamage / 2 < MaxDamage) addFunction.Add(() => addMinDamage += maxDamage / 3 + 1);
            addFunction.Add(() => addMaxDamage += maxDamage / 3 + 1);
            addFunction.Add(() =>
            {
                int baseValue;
                // The first enhancement of a sword without an element also picks one and rolls
                // from the smaller base. With minDamage 10 and MaxDamage 20 the base is 10 then,
                // and 20 once an element is there.
                if (AdditionalEffectKind == AdditionalEffect.AttributeType.None)
                {
                    additionalEffectKind = AdditionalEffect.RandomAttributeType();
                    baseValue = MaxDamage / 2;
                }
                else baseValue = minDamage + MaxDamage / 2;
                addAdditionalEffectValue += Util.CreateRandonValue(baseValue);
            });
            // The draw decides only whether the enhancement is offered at all.
            if (Util.RandSuccess(60)) addFunction.Add(() => addStealHPRate += Util.CreateRandonValue(15));
            if (Util.RandSuccess(10)) addFunction.Add(() => addStealMPRate += Util.CreateRandonValue(10));
        }
        if (k is Kind.Ring or Kind.Amulet)
        {
            addFunction.Add(() => addMaxHP += Util.Rand(3 * Level) + 1);
            if (AddMaxMP > 0) addFunction.Add(() => addMaxMP += Util.Rand(2 * Level) + 1);
            // One step adds at most 25, so the highest rate still offered one, 74, ends at 99.
            if (MagicGuardRate <= 74) addFunction.Add(() => addMagicGuardRate += Math.Min(2 * Util.Rand(Level) + 5, 25));
            // True while the resistance slot is still free. Nullifying an element is considered
            // only once that slot is taken, so one call offers at most one of the two.
            var resisted = strongAttribute == AdditionalEffect.AttributeType.None;
            var nullified = !resisted && invalidAttribute == AdditionalEffect.AttributeType.None && Util.RandSuccess(20);
            if (resisted || nullified)
            {
                // Drawn now, not when the action runs. An element the card already has is not
                // redrawn; the call then offers no element.
                var element = AdditionalEffect.RandomAttributeType();
                if (!HadAttribute(element))
                {
                    if (resisted) addFunction.Add(() => strongAttribute = element);
                    else addFunction.Add(() => invalidAttribute = element);
                }
            }
            if (EffectAtStart == EffectOnCreature.Kind.None) addFunction.Add(EffectAtStartCandidate(3));
        }
        // An amulet passes through this block as well as the one above, a shield through this one
        // only.
        if (k is Kind.Amulet or Kind.Shield)
        {
            if (DamageReflectionRate < 90) addFunction.Add(() => addDamageReflectionRate += 10);
            addFunction.Add(ReflectionElementCandidate());
        }
    }

    // ---- Stat rows ----

    public override List<ParamData> ParamDatas()
    {
        var rows = base.ParamDatas();
        // Inserted at the front, so a sword's damage stands before the armour rows.
        if (kind == Kind.LeftSword)
            rows.Insert(0, new ParamData(EquipText("Damage"), string.Format("{0} - {1}", MinDamage, MaxDamage), addMinDamage + addMaxDamage > 0, "Damage"));
        // Both checks are needed, as SetParam can roll a value while the element is None.
        if (AdditionalEffectKind != AdditionalEffect.AttributeType.None && addAdditionalEffectValue > 0)
            rows.Add(new ParamData(EquipText(AdditionalEffectKind.ToString()) + EquipText("Damage"), addAdditionalEffectValue.ToString(), ParamData.TextColor.Gold));
        if (StealHPRate > 0) rows.Add(new ParamData(EquipText("StealHPRate"), StealHPRate + "%", addStealHPRate > 0));
        if (StealMPRate > 0) rows.Add(new ParamData(EquipText("StealMPRate"), StealMPRate + "%", addStealMPRate > 0));
        if (EffectAttack != EffectOnCreature.Kind.None && effectAttackRate > 0)
            rows.Add(new ParamData(EffectText(EffectAttack.ToString()) + EffectText("Rate"), effectAttackRate + "%",
                EffectAttack.IsGood() ? ParamData.TextColor.Red : ParamData.TextColor.Gold, "EffectAttack"));
        if (LeftHitRate > 0) rows.Add(new ParamData(EquipText("HitRate"), LeftHitRate + "%", ParamData.TextColor.Normal));
        // Depends on the master's rate alone but shows the sum: 5 from the master and 3 added read
        // "8%", while 3 added to a master rate of 0 gives no row here.
        if (LeftCritRate > 0) rows.Add(new ParamData(EquipText("CritRate"), (LeftCritRate + addCritRate) + "%", addCritRate > 0));
        return rows;
    }
}
