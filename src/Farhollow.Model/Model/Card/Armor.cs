/// <summary>
/// A body armour card, and the stat block shared by accessories, skills and items: each stat is
/// a rolled value and a crafting bonus, rolled once when the card is made.
/// </summary>
[Serializable]
public partial class Armor : Equip
{
    public enum Kind
    {
        Armor = 0,
        HalfArmor = 1,
        Clothes = 2,
    }

    /// <summary>
    /// The number is the sort index that Sort receives, and the name is part of the text key built
    /// in SortMessages. The values run from 0 without gaps, so a message's position in that list
    /// equals its index; keep it so when adding a key.
    /// </summary>
    public enum SortType
    {
        None = 0,
        Defense = 1,
        Agility = 2,
        Avoid = 3,
        AttributeDefense = 4,
        MagicDefense = 5,
        Mental = 6,
        Magic = 7,
        AddHP = 8,
        AddMP = 9,
        HealHP = 10,
        HealMP = 11,
        AvoidTrap = 12,
        Search = 13,
        SearchMonster = 14,
        AddDamage = 15,
        Rare = 16,
        Reflect = 17,
        Special = 18,
    }

    /// <summary>
    /// What one crafting step adds to the shield avoid bonus. The rate is offered only between 1
    /// and 69, so a step of 5 lets a shield reach the 70s after a few steps without jumping far past.
    /// </summary>
    public const int ShieldAvoidCraftStep = 5;

    // Saved fields: their order and names are the save format.
    public int minDefense;
    /// <summary>
    /// Most stats come as a pair: the plain field holds the roll and the field with the add prefix
    /// holds what crafting gave. Keeping them apart lets ParamDatas colour the enhanced rows.
    /// </summary>
    public int maxDefense;
    public int actionRate;
    /// <summary>
    /// Only the crafting bonus. The AddActionRate property, which differs from it by one capital,
    /// is the total; the same trap exists for several other stats, such as addHitRate and
    /// addDamage.
    /// </summary>
    public int addActionRate;
    public int hitRate;
    public int addHitRate;
    public int agility;
    public int addAgility;
    public int counter;
    public int addCounter;
    public int avoidRate;
    public int addAvoidRate;
    public int critDefense;
    public int addCritDefense;
    public int addMinDefense;
    public int addMaxDefense;
    public int autoHealHP;
    public int addAutoHealHP;
    public int autoHealMP;
    public int addAutoHealMP;
    public int maxHP;
    public int addMaxHP;
    public int maxMP;
    public int addMaxMP;
    public AdditionalEffect.AttributeType damageReflectionAttribute;
    public int damageReflectionAttributeValue;
    public int addDamageReflectionAttributeValue;
    public int damageReflectionRate;
    public int addDamageReflectionRate;
    public int damage;
    public int addDamage;
    /// <summary>
    /// Has no rolled partner: it is copied from the master as it stands.
    /// </summary>
    public int addAttackCount;
    /// <summary>
    /// Holds the roll and the crafting bonus in one number, so the two can't be told apart later.
    /// </summary>
    public int addCritRate;
    public int magicGuardRate;
    public int addMagicGuardRate;
    public int defense;
    public int addDefense;
    public int dexterity;
    public int addDexterity;
    public int intelligence;
    public int addIntelligence;
    public int magicPower;
    public int addMagicPower;
    public int mentalPower;
    public int addMentalPower;
    public int shieldDefense;
    public int addShieldDefense;
    public int shieldAvoidRate;
    public int addShieldAvoidRate;
    public int addTrapAvoid;
    public int trapAvoid;
    public int addSearchChest;
    public int searchChest;
    public int addSearchGold;
    public int searchGold;
    public int addEnemySearch;
    public int enemySearch;
    public int expRate;
    public int addExpRate;
    /// <summary>
    /// Used only when the master's subKind is None; see UniqueAttribute.
    /// </summary>
    public AdditionalEffect.UniqueAttribute uniqueAttribute;
    public AdditionalEffect.AttributeType strongAttribute;
    public AdditionalEffect.AttributeType invalidAttribute;
    /// <summary>
    /// Set by crafting; while it is None the master's effect applies.
    /// </summary>
    public EffectOnCreature.Kind effectAtStart;
    public int effectValueAtStart;

    /// <summary>
    /// Left out of the save and attached again through AfterLoadWithInit, so code that runs before
    /// then must cope with null.
    /// </summary>
    [NonSerialized] private ArmorMaster? armorMaster;
    [NonSerialized] public ArmorMaster.Ability? ability;

    /// <summary>
    /// One instance shared by all cards without a master, so nothing may write to it or to its
    /// lists.
    /// </summary>
    private static readonly ArmorMaster.Ability EmptyAbility = new();

    /// <summary>The master's stat block; an empty one until a master is attached.</summary>
    protected ArmorMaster.Ability Ab => ability ?? EmptyAbility;

    public Armor()
    {
    }

    // ---- Creation and master ----

    public static async Task<Armor> Create(ArmorMaster master, int equipLevel, Rare rare)
    {
        var card = new Armor();
        // The roll is passed as a delegate instead of being run here, because it reads the master,
        // equipLevel and rare, which must be in place first.
        return await card.Rolled<Armor>(card.SetMaster(master), equipLevel, rare, card.SetDefenseParam);
    }

    public static async Task<Armor> Create(string masterKey, int equipLevel, Rare rare)
    {
        var card = new Armor();
        return await card.Rolled<Armor>(card.SetMaster(masterKey), equipLevel, rare, card.SetDefenseParam);
    }

    /// <summary>
    /// A card without an asset name has no master to load, and the result is null.
    /// </summary>
    public override async Task<IResourceMaster?> MasterLoad() =>
        assetName == null ? null : await ResourceMaster.Create<ArmorMaster>(assetName);

    /// <summary>
    /// Only attaches the master and its stat block; the rolled stats are left as they are. A master
    /// of another type turns into null through the cast, and Ab then falls back to the empty block.
    /// </summary>
    public override void AfterLoadWithInit(IResourceMaster? loadedMaster)
    {
        armorMaster = loadedMaster as ArmorMaster;
        ability = armorMaster?.ability;
    }

    public override ICardMaster? Master => armorMaster;

    public override bool IsDarkImage => armorMaster != null && armorMaster.isDarkImage;

    /// <summary>
    /// Reads as Armor while no master is attached, so that answer alone doesn't prove the kind.
    /// </summary>
    public Kind kind => armorMaster?.kind ?? Kind.Armor;

    public override int GetBasePrice() => Master?.GetBasePrice(equipLevel) ?? 0;

    // ---- Getters: rolled value + crafting bonus ----

    public int MinDefense => minDefense + addMinDefense;
    public int MaxDefense => maxDefense + addMaxDefense;
    /// <summary>
    /// The total of roll and bonus, not the addActionRate field alone.
    /// </summary>
    public int AddActionRate => actionRate + addActionRate;
    public int AddHitRate => hitRate + addHitRate;
    public int Agility => agility + addAgility;
    public int CounterRate => counter + addCounter;
    public int AddAvoidRate => avoidRate + addAvoidRate;
    public int AddCritDefensePoint => critDefense + addCritDefense;
    public int AutoHealHP => autoHealHP + addAutoHealHP;
    public int AutoHealMP => autoHealMP + addAutoHealMP;
    public int AddMaxHP => maxHP + addMaxHP;
    public int AddMaxMP => maxMP + addMaxMP;
    public int DamageReflectionAttributeValue => damageReflectionAttributeValue + addDamageReflectionAttributeValue;
    public int DamageReflectionRate => damageReflectionRate + addDamageReflectionRate;
    public int AddDamage => damage + addDamage;
    public int MagicGuardRate => magicGuardRate + addMagicGuardRate;
    public int Defense => defense + addDefense;
    public int Dexterity => dexterity + addDexterity;
    public int Intelligence => intelligence + addIntelligence;
    public int MagicPower => magicPower + addMagicPower;
    public int MentalPower => mentalPower + addMentalPower;
    public int ShieldDefense => shieldDefense + addShieldDefense;
    public int ShieldAvoidRate => shieldAvoidRate + addShieldAvoidRate;
    public int AddTrapAvoid => trapAvoid + addTrapAvoid;
    public int AddSearchChest => searchChest + addSearchChest;
    public int AddSearchGold => searchGold + addSearchGold;
    public int AddEnemySearch => enemySearch + addEnemySearch;
    public int AddExpRate => expRate + addExpRate;
    /// <summary>
    /// No sum here, because the field already contains both the roll and the crafting bonus.
    /// </summary>
    public int AddCritRate => addCritRate;

    /// <summary>
    /// The card's own element wins over the master's, so the two never apply together.
    /// </summary>
    public AdditionalEffect.AttributeType DamageReflectionAttribute =>
        damageReflectionAttribute != AdditionalEffect.AttributeType.None ? damageReflectionAttribute : Ab.damageReflectionAttribute;

    public EffectOnCreature.Kind EffectAtStart =>
        effectAtStart != EffectOnCreature.Kind.None ? effectAtStart : Ab.effectAtStart;

    /// <summary>
    /// Unlike the effect's kind, which is taken from one side, the strength is the sum of the
    /// master's value and the card's.
    /// </summary>
    public int EffectValueAtStart => Ab.effectValueAtStart + effectValueAtStart;

    public List<AdditionalEffect.AttributeType> InvalidAttributeTypes
    {
        get
        {
            // Works on a copy, since adding the card's element to the master's list would give it
            // to every card of that master.
            var list = new List<AdditionalEffect.AttributeType>(Ab.invalidAttributes);
            if (invalidAttribute != AdditionalEffect.AttributeType.None) list.Add(invalidAttribute);
            return list;
        }
    }

    public List<AdditionalEffect.AttributeType> StrongAttributeTypes
    {
        get
        {
            var list = new List<AdditionalEffect.AttributeType>(Ab.strongAttribute);
            if (strongAttribute != AdditionalEffect.AttributeType.None) list.Add(strongAttribute);
            return list;
        }
    }

    /// <summary>
    /// Weaknesses come from the master alone; the copy keeps callers from changing its list.
    /// </summary>
    public List<AdditionalEffect.AttributeType> WeakAttributeTypes => new(Ab.weakAttribute);

    // The same questions as the lists above, asked without building them (the battle asks at every hit).
    internal bool HasInvalidAttribute(AdditionalEffect.AttributeType type) =>
        (invalidAttribute != AdditionalEffect.AttributeType.None && invalidAttribute == type) || Ab.invalidAttributes.Contains(type);

    /// <summary>
    /// The test for None matters: without it, asking about None would match a card that has no
    /// crafted element.
    /// </summary>
    internal bool HasStrongAttribute(AdditionalEffect.AttributeType type) =>
        (strongAttribute != AdditionalEffect.AttributeType.None && strongAttribute == type) || Ab.strongAttribute.Contains(type);

    internal bool HasWeakAttribute(AdditionalEffect.AttributeType type) => Ab.weakAttribute.Contains(type);

    /// <summary>
    /// With a master this is the master's own list and not a copy, so callers must only read it.
    /// </summary>
    public List<EffectOnCreature.Kind> InvalidEffectOnCreatureKinds => ability?.invalidEffectOnCreatureKinds ?? new();

    /// <summary>
    /// Covers nullified, resisted and weak elements alike; AddElementCandidate uses it to avoid
    /// giving an element the card already deals with in some way.
    /// </summary>
    public bool HadAttribute(AdditionalEffect.AttributeType type) =>
        InvalidAttributeTypes.Contains(type) || StrongAttributeTypes.Contains(type) || WeakAttributeTypes.Contains(type);

    /// <summary>
    /// Negative numbers bring their own minus sign and zero is shown bare, so both get an empty
    /// prefix.
    /// </summary>
    public static string AddPlus(int value) => value > 0 ? "+" : "";

    // ---- Slots of the card kinds built on the stat block ----

    /// <summary>Rolls the part of the stat block every kind shares.</summary>
    public virtual void SetAndInitAbilityData()
    {
        var ab = Ab;
        // Clears the stats that the kind's own roll fills in afterwards, which is why this method
        // has to run before that roll. Bonus fields not listed here keep their value, so it suits
        // a newly made card, where they are zero.
        actionRate = 0;
        intelligence = 0;
        dexterity = 0;
        agility = 0;
        critDefense = 0;
        hitRate = 0;
        addDamage = 0;
        addCounter = 0;
        avoidRate = 0;
        shieldAvoidRate = 0;
        shieldDefense = 0;
        addDamageReflectionAttributeValue = 0;
        addDamageReflectionRate = 0;
        autoHealHP = 0;
        autoHealMP = 0;
        maxHP = 0;
        addMaxHP = 0;
        maxMP = 0;
        addMaxMP = 0;

        // From here each stat is rolled by AddEquipLevel, which leaves a master value of 0 at 0:
        // the added level strengthens what the master grants but creates no new stat.
        damageReflectionAttributeValue = AddEquipLevel(ab.damageReflectionAttributeValue);
        damageReflectionRate = AddEquipLevel(ab.damageReflectionRate);
        damage = AddEquipLevel(ab.addDamage);
        counter = AddEquipLevel(ab.counterRate);
        defense = AddEquipLevel(ab.addDefense);
        // Assigned, not added, so it must come before crafting, which raises the same field by 4 a
        // step.
        addCritRate = AddEquipLevel(ab.addCritRate);
        magicGuardRate = AddEquipLevel(ab.magicGuardRate);
        magicPower = AddEquipLevel(ab.magicPower);
        mentalPower = AddEquipLevel(ab.mentalPower);
        trapAvoid = AddEquipLevel(ab.addTrapAvoid);
        searchChest = AddEquipLevel(ab.addSearchChest);
        searchGold = AddEquipLevel(ab.addSearchGold);
        enemySearch = AddEquipLevel(ab.addEnemySeach);
        expRate = AddEquipLevel(ab.addExpRate);

        addAttackCount = ab.addAttackCount;
    }

    /// <summary>A subclass's own crafting candidates, added at the end of each step's list.</summary>
    public virtual void AddCraft(List<Action> addFunction)
    {
    }

    public virtual int AddActionCount => Ab.addActionCount;

    public virtual int AddAttackCount => addAttackCount;

    /// <summary>
    /// Here the master's value wins and the card's own is the fallback, the reverse of
    /// EffectAtStart and DamageReflectionAttribute.
    /// </summary>
    public virtual AdditionalEffect.UniqueAttribute UniqueAttribute =>
        Ab.subKind != AdditionalEffect.UniqueAttribute.None ? Ab.subKind : uniqueAttribute;

    /// <summary>Accessory kinds the shared crafting steps treat apart.</summary>
    protected virtual bool IsLeftSwordKind => false;

    /// <summary>
    /// A kind that returns true is offered a resisted element without the 40% roll.
    /// </summary>
    protected virtual bool IsShieldKind => false;

    // ---- Rolls ----

    /// <summary>A master value with the added level applied: a bonus grows by it, a penalty shrinks by it.</summary>
    public int AddEquipLevel(int v)
    {
        // With an added level of 3 and a roll of 8, a bonus gives 8 + 3 = 11 and a penalty gives 3
        // - 8 = -5. If the added level exceeds the penalty's roll, the result turns positive.
        if (v > 0) return Util.CreateRandonValue(v) + equipLevel;
        if (v < 0) return equipLevel - Util.CreateRandonValue(-v);
        return 0;
    }

    /// <summary>
    /// Rolls a range between the formula's bounds: start at (min, min + 1), then for each point of
    /// room either the top (50%) or, failing that, the bottom (40%) goes up; the top is clamped.
    /// </summary>
    internal static (int min, int max) RollRange(int formulaMin, int formulaMax, int equipLevel)
    {
        // With bounds 5 and 12 and an added level of 3, the range starts at 5 to 6 and gets 12 + 3
        // - 5 = 10 tries. Each try raises the top in 50% of cases, the bottom in 20% (40% of the
        // rest) and nothing in 30%, so about 7 to 11 is typical.
        var min = formulaMin;
        var max = min + 1;
        var n = formulaMax + equipLevel - min;
        for (var i = 0; i < n; i++)
        {
            if (Util.RandSuccess(50)) max += 1;
            else if (Util.RandSuccess(40)) min += 1;
        }
        // Only the top is clamped. The bottom can end level with it or above it, and
        // SetDefenseParam corrects that case.
        if (max > formulaMax) max = formulaMax;
        return (min, max);
    }

    /// <summary>Rolls a new armour card from its master and added level.</summary>
    public void SetDefenseParam()
    {
        var m = armorMaster;
        var eL = equipLevel;
        // Must come first: it zeroes actionRate, avoidRate, agility, critDefense and the HP and MP
        // fields, which the lines below fill.
        SetAndInitAbilityData();
        if (m != null)
        {
            (minDefense, maxDefense) = RollRange(m.MinDefense(eL), m.MaxDefense(eL), eL);
            // Restores a gap of one when the clamp left the bottom too high: 12 to 11 becomes 10
            // to 11. A minimum of 0 is skipped, so armour without defence stays at 0 to 0 instead
            // of getting a minimum of -1.
            if (minDefense > 0 && minDefense >= maxDefense) minDefense = maxDefense - 1;
            actionRate = m.ActionRate();
            avoidRate = m.AvoidPoint();
            agility = m.AgilityPoint();
            critDefense = m.CritDefensePoint();
            // The master's formula and the ability's bonus are joined before the roll, so the
            // added level is counted once in the roll. A total of zero or less is kept unrolled.
            var h = m.AddMaxHP(eL) + Ab.addMaxHP;
            maxHP = h > 0 ? Util.CreateRandonValue(h) + eL : h;
        }
        maxMP = RolledWithLevel(Ab.addMaxMP);
        autoHealHP = RolledWithLevel(Ab.autoHealHP);
        autoHealMP = RolledWithLevel(Ab.autoHealMP);
        // Must stay last, because the candidates depend on the rolled stats: many are offered only
        // for a stat above zero, and the defence steps are sized from maxDefense.
        CraftByRare();
    }

    /// <summary>
    /// Differs from AddEquipLevel for penalties: a value of -4 stays -4 whatever the added level,
    /// with no roll and no shrinking.
    /// </summary>
    private int RolledWithLevel(int v) => v > 0 ? Util.CreateRandonValue(v) + equipLevel : v;

    /// <summary>Rare cards get 1 or 2 enhancements, SuperRare cards 3 or 4, others none.</summary>
    protected void CraftByRare()
    {
        if (rare == Rare.Rare) Craft(1 + (Util.RandBool() ? 1 : 0));
        else if (rare == Rare.SuperRare) Craft(3 + (Util.RandBool() ? 1 : 0));
    }

    /// <summary>Applies count enhancements, each picked from a list built from the card's values at that step.</summary>
    public void Craft(int count)
    {
        for (var i = 0; i < count; i++)
        {
            // Built anew for each step, so the limits see what earlier steps added. Once avoidance
            // has gone from 15 to 20, for instance, the next list no longer offers it.
            var candidates = CraftCandidates();
            candidates.GetAtRandom()?.Invoke();
        }
    }

    /// <summary>One step's list of enhancements, in the fixed order; rolls of the conditions are made here.</summary>
    internal List<Action> CraftCandidates()
    {
        var list = new List<Action>();
        // The condition is checked now, but the body runs only if this entry is picked, so the
        // amounts inside the lambdas are rolled for the chosen enhancement alone.
        if (AddActionRate > 0) list.Add(() => addActionRate += 10);
        if (AddDamage > 0) list.Add(() => addDamage += Util.Rand(Level) / 2 + 1);
        // The usual pattern: a stat the card already has is offered without a roll, and a missing
        // one only by chance. A penalty counts as having the stat, so crafting can work it off.
        if (Agility != 0 || Util.RandSuccess(15)) list.Add(() => addAgility += Util.Rand(Level) + 1);
        // Stricter than its neighbours: the card needs a counter rate already and must pass the
        // roll as well.
        if (CounterRate > 0 && Util.RandSuccess(15)) list.Add(() => addCounter += Util.Rand(Level) + 1);
        // The limit is tested before the step, so the total can reach 24 at most through crafting
        // (19 + 5).
        if ((AddAvoidRate != 0 || Util.RandSuccess(20)) && AddAvoidRate <= 19) list.Add(() => addAvoidRate += 5);
        if (AddHitRate != 0 || Util.RandSuccess(5)) list.Add(() => addHitRate += 5);
        if (Defense > 0) list.Add(() => addDefense += Util.Rand(Level) / 2 + 1);
        // Starting from 89 at most, a step of 10 keeps the crafted rate at 99 or below.
        if ((DamageReflectionRate >= 1 || Util.RandSuccess(20)) && DamageReflectionRate <= 89) list.Add(() => addDamageReflectionRate += 10);
        // Called here, not wrapped in a lambda, so a new element is drawn while the list is built
        // even if this entry isn't picked.
        if (DamageReflectionAttributeValue > 0 || Util.RandSuccess(20)) list.Add(ReflectionElementCandidate());
        if (addCritRate != 0) list.Add(() => addCritRate += 4);
        if (AddCritDefensePoint != 0) list.Add(() => addCritDefense += 1);
        // Added without a condition, which guarantees that the list is never empty.
        list.Add(() => addMaxHP += Util.Rand(2 * Level) + 1);
        if (AddMaxMP > 0) list.Add(() => addMaxMP += Util.Rand(Level) + 1);
        if (Util.RandSuccess(25)) list.Add(() => addAutoHealHP += Util.Rand(Level) + 1);
        if (AutoHealMP > 0 || Util.RandSuccess(5)) list.Add(() => addAutoHealMP += Util.Rand(Level) + 1);
        // The cap of 25 together with the limit of 74 keeps crafting from passing 99. A draw of 4
        // adds 11; a draw of 12 would add 27 and is cut to 25.
        if (MagicGuardRate <= 74) list.Add(() => addMagicGuardRate += Math.Min(2 * Util.Rand(Level) + 3, 25));
        // The limit of 74 only decides whether the step is offered; the amount added isn't capped,
        // so a high level card can go well past it.
        if (MagicPower <= 74) list.Add(() => addMagicPower += Util.Rand(Level) + 1);
        if (MentalPower <= 74) list.Add(() => addMentalPower += Util.Rand(Level) + 1);
        var totalMax = MaxDefense;
        // Offered only while the minimum is below half the maximum, rounded up: with a maximum of
        // 15 it must be 7 or less. The step comes from the rolled maximum, here 15 / 3 + 1 = 6,
        // which gives 13.
        if (totalMax >= 1 && MinDefense + totalMax / 2 < totalMax) list.Add(() => addMinDefense += maxDefense / 3 + 1);
        // Sized from the rolled field and not from the total, so repeated steps add the same
        // amount each time instead of compounding.
        if (totalMax >= 1) list.Add(() => addMaxDefense += maxDefense / 3 + 1);
        AddElementCandidate(list);
        // The step grows with the bonus already crafted: 1 while the bonus is below 5, then 2 from
        // 5 to 9.
        if (ShieldDefense > 0) list.Add(() => addShieldDefense += addShieldDefense / 5 + 1);
        if (ShieldAvoidRate >= 1 && ShieldAvoidRate <= 69) list.Add(() => addShieldAvoidRate += ShieldAvoidCraftStep);
        if (AddTrapAvoid > 0 || Util.RandSuccess(20)) list.Add(() => addTrapAvoid += Util.Rand(Level) + 1);
        if (AddSearchChest > 0 || Util.RandSuccess(20)) list.Add(() => addSearchChest += Util.Rand(Level) + 1);
        if (AddSearchGold > 0 || Util.RandSuccess(20)) list.Add(() => addSearchGold += Util.Rand(Level) + 1);
        if (AddEnemySearch > 0 || Util.RandSuccess(20)) list.Add(() => addEnemySearch += Util.Rand(Level) + 1);
        // Much smaller than the other steps, since the level is divided by 5 first: level 12 draws
        // with a bound of 2.
        if (AddExpRate > 0 || Util.RandSuccess(5)) list.Add(() => addExpRate += Util.Rand(Level / 5) + 1);
        // EffectAtStart includes the master's effect, so a card that starts battle with one from
        // either source isn't offered another.
        if (EffectAtStart == EffectOnCreature.Kind.None && Util.RandSuccess(20)) list.Add(EffectAtStartCandidate(5));
        AddCraft(list);
        return list;
    }

    /// <summary>
    /// The reflection-value enhancement: raises the value of the element the card already reflects,
    /// or gives it the element drawn now together with its first value.
    /// </summary>
    protected Action ReflectionElementCandidate()
    {
        // The branch is chosen when the list is built. An element already present, be it the
        // card's or the master's, is kept and only its value grows, with a larger bound (3 ×
        // level) than a new element gets (2 × level).
        if (DamageReflectionAttribute != AdditionalEffect.AttributeType.None)
            return () => damageReflectionAttributeValue += Util.Rand(3 * Level) + 1;
        var element = AdditionalEffect.RandomAttributeType();
        return () =>
        {
            damageReflectionAttribute = element;
            // Raises the rolled field and not the crafting bonus; ParamDatas shows this row in
            // gold in either case.
            damageReflectionAttributeValue += Util.Rand(2 * Level) + 1;
        };
    }

    /// <summary>A battle-start effect for the card's level; its strength is a spread roll of the level plus the given bonus.</summary>
    protected Action EffectAtStartCandidate(int valueBonus) => () =>
    {
        // Read when the enhancement is applied, so the effect and its strength are both based on
        // the same level.
        var level = Level;
        effectAtStart = EffectOnCreature.GetRandomEffect(level);
        effectValueAtStart = Util.CreateRandonValue(level) + valueBonus;
    };

    /// <summary>At most one element per step: a resisted one (always for a shield, else 40%), or else a nullified one (20%).</summary>
    private void AddElementCandidate(List<Action> list)
    {
        // Looks at the card's own field only, so crafting gives at most one resisted element, on
        // top of any from the master. Left-hand swords get neither kind.
        var resisted = !IsLeftSwordKind && strongAttribute == AdditionalEffect.AttributeType.None
            && (IsShieldKind || Util.RandSuccess(40));
        // Reached only if no resisted element was chosen. A shield without a crafted resistance
        // always takes the first branch, so it can be offered a nullified element only after
        // gaining one.
        var nullified = !resisted && !IsLeftSwordKind && invalidAttribute == AdditionalEffect.AttributeType.None
            && Util.RandSuccess(20);
        if (!resisted && !nullified) return;
        var element = AdditionalEffect.RandomAttributeType();
        // A drawn element the card already has in any of its three lists is dropped without a
        // second draw, so this step then offers no element at all.
        if (HadAttribute(element)) return;
        if (resisted) list.Add(() => strongAttribute = element);
        else list.Add(() => invalidAttribute = element);
    }

    // ---- Stat rows ----

    protected static string EquipText(string key) => LocalizeMaster.Equip.Get(key);
    protected static string CharacterText(string key) => LocalizeMaster.Character.Get(key);
    protected static string EffectText(string key) => LocalizeMaster.Effect.Get(key);

    /// <summary>A row of a value that may be a penalty: "+n" (Gold with a bonus) or, negative, "n" in Red.</summary>
    protected static ParamData SignedRow(string title, int value, string suffix, bool gold, string? helpKey = null) =>
        value < 0
            ? new ParamData(title, value + suffix, ParamData.TextColor.Red, helpKey)
            : new ParamData(title, "+" + value + suffix, gold, helpKey);

    /// <summary>
    /// Builds the rows in display order, leaving out stats that don't apply. Stats tested with != 0
    /// can show a penalty, mostly through SignedRow; those tested with &gt; 0 are hidden when
    /// negative. Gold usually means that crafting raised the value.
    /// </summary>
    public override List<ParamData> ParamDatas()
    {
        var rows = new List<ParamData>();
        if (MaxDefense > 0)
            rows.Add(new ParamData(CharacterText("Defense"), string.Format("{0} - {1}", MinDefense, MaxDefense), addMinDefense + addMaxDefense > 0));
        if (Defense != 0) rows.Add(SignedRow(CharacterText("Defense"), Defense, "", addDefense > 0));
        if (AddActionRate != 0) rows.Add(SignedRow(EquipText("ActionPointRate"), AddActionRate, "%", addActionRate > 0));
        if (AddActionCount > 0) rows.Add(new ParamData(EquipText("AddActionCount"), "+" + AddActionCount, true));
        if (AddAvoidRate != 0) rows.Add(SignedRow(EquipText("AvoidPower"), AddAvoidRate, "%", addAvoidRate > 0));
        if (AddHitRate != 0) rows.Add(SignedRow(EquipText("HitRate"), AddHitRate, "%", addHitRate > 0));
        if (Intelligence != 0) rows.Add(SignedRow(CharacterText("Intelligence"), Intelligence, "", addIntelligence > 0));
        if (Dexterity != 0) rows.Add(SignedRow(CharacterText("Dexterity"), Dexterity, "", addDexterity > 0));
        if (Agility != 0) rows.Add(SignedRow(CharacterText("Agility"), Agility, "", addAgility > 0));
        if (CounterRate > 0) rows.Add(new ParamData(EquipText("Counter"), CounterRate + "%", addCounter > 0, "Counter"));
        // The master's roll and the crafting bonus share this field, so a positive value is shown
        // in gold whichever it came from.
        if (addCritRate != 0 && !IsLeftSwordKind) rows.Add(SignedRow(EquipText("CritRate"), addCritRate, "%", true));
        if (AddCritDefensePoint != 0) rows.Add(SignedRow(EquipText("CritDefense"), AddCritDefensePoint, "%", addCritDefense > 0));
        if (DamageReflectionAttribute != AdditionalEffect.AttributeType.None)
            rows.Add(new ParamData(LocalizeMaster.Equip.Get("DamageReflectionAttribute", EquipText(DamageReflectionAttribute.ToString())),
                DamageReflectionAttributeValue.ToString(), true, "DamageReflectionAttribute"));
        if (DamageReflectionRate > 0)
            rows.Add(new ParamData(EquipText("DamageReflection"), DamageReflectionRate + "%", addDamageReflectionRate > 0, "DamageReflection"));
        if (AddDamage > 0) rows.Add(new ParamData(EquipText("AddDamage"), AddDamage.ToString(), addDamage > 0));
        if (AddAttackCount > 0) rows.Add(new ParamData(EquipText("AttackCount"), "+" + AddAttackCount, true, "AttackCount"));
        if (MagicGuardRate != 0) rows.Add(SignedRow(EquipText("MagicGuard"), MagicGuardRate, "%", addMagicGuardRate > 0));
        if (MagicPower != 0) rows.Add(SignedRow(CharacterText("MagicPower"), MagicPower, "", addMagicPower > 0));
        if (MentalPower != 0) rows.Add(SignedRow(CharacterText("MentalPower"), MentalPower, "", addMentalPower > 0));
        if (ShieldDefense > 0) rows.Add(new ParamData(EquipText("ShieldDefense"), ShieldDefense.ToString(), addShieldDefense > 0));
        if (ShieldAvoidRate > 0) rows.Add(new ParamData(EquipText("ShieldAvoid"), ShieldAvoidRate + "%", addShieldAvoidRate > 0));
        if (AddTrapAvoid > 0) rows.Add(new ParamData(EquipText("TrapAvoid"), AddTrapAvoid.ToString(), addTrapAvoid > 0));
        if (AddSearchChest > 0) rows.Add(new ParamData(EquipText("SearchChest"), AddSearchChest.ToString(), addSearchChest > 0));
        if (AddSearchGold > 0) rows.Add(new ParamData(EquipText("SearchGold"), AddSearchGold.ToString(), addSearchGold > 0));
        if (AddEnemySearch != 0) rows.Add(new ParamData(EquipText("EnemySearch"), AddEnemySearch.ToString(), addEnemySearch > 0));
        // The sign is put into the text by hand because this row skips SignedRow; a negative rate
        // is therefore shown with its minus but without the red colour.
        if (AddExpRate != 0) rows.Add(new ParamData(EquipText("JobExp"), string.Format("{0}{1}%", AddPlus(AddExpRate), AddExpRate), addExpRate > 0));
        // The plus sign is fixed text, which works because only positive totals get here.
        if (AddMaxHP > 0) rows.Add(new ParamData(EquipText("MaxHP"), "+" + AddMaxHP, addMaxHP > 0));
        if (AddMaxMP > 0) rows.Add(new ParamData(EquipText("MaxMP"), "+" + AddMaxMP, addMaxMP > 0));
        if (AutoHealHP > 0) rows.Add(new ParamData(EquipText("AutoHealHP"), AutoHealHP.ToString(), addAutoHealHP > 0));
        if (AutoHealMP > 0) rows.Add(new ParamData(EquipText("AutoHealMP"), AutoHealMP.ToString(), addAutoHealMP > 0));
        foreach (var element in InvalidAttributeTypes)
            rows.Add(new ParamData(EquipText(element.ToString()) + EquipText("Invalid"), "○", true));
        foreach (var element in StrongAttributeTypes)
            rows.Add(new ParamData(EquipText(element.ToString()) + EquipText("Strong"), "○", true));
        foreach (var element in WeakAttributeTypes)
            rows.Add(new ParamData(EquipText(element.ToString()) + EquipText("Weak"), "○", ParamData.TextColor.Red));
        foreach (var effect in InvalidEffectOnCreatureKinds)
            rows.Add(new ParamData(EffectText(effect.ToString()) + EquipText("Invalid"), "○", true));
        if (UniqueAttribute != AdditionalEffect.UniqueAttribute.None)
            rows.Add(new ParamData(EquipText(UniqueAttribute.ToString()), "○", true));
        if (EffectAtStart != EffectOnCreature.Kind.None)
            rows.Add(new ParamData(EquipText("FirstEffect"), EffectText(EffectAtStart.ToString()),
                EffectAtStart.IsGood() ? ParamData.TextColor.Gold : ParamData.TextColor.Red));
        return rows;
    }

    // ---- Sorting ----

    public static List<string> SortMessages =>
        Enum.GetValues<SortType>().Select(t => LocalizeMaster.Common.Get(string.Format("Sort{0}", t))).ToList();

    /// <summary>
    /// The armour-like cards (accessories, skills and items included) ordered by the key, higher
    /// first, then by level; ties keep their list order. Index 0 gives back the list itself.
    /// </summary>
    public static List<Card> Sort(List<Card> cards, int sortIndex)
    {
        // Returns the caller's own list, other card types included, so changing the result changes
        // the input. The paths below return a new list.
        if (sortIndex == 0 || cards.Count == 0) return cards;
        var armors = cards.OfType<Armor>().ToList();
        // An index outside the enum still filters the cards down to the armour-like ones but
        // leaves them in their original order.
        if (sortIndex < 0 || sortIndex > (int)Enum.GetValues<SortType>().Max()) return armors.Cast<Card>().ToList();
        var key = (SortType)sortIndex;
        // LINQ's ordering is stable, which is what keeps cards with equal score and level in list
        // order.
        return armors.OrderByDescending(a => a.SortScore(key)).ThenByDescending(a => a.Level).Cast<Card>().ToList();
    }

    /// <summary>
    /// Gives a single number for comparing cards under one key; it is not a stat shown to the
    /// player. A matching battle-start effect counts as 10 points: agility 6 with an action rate of
    /// 20 and Haste scores 6 + 4 + 10 = 20. For elements, two resisted, one nullified and one weak
    /// score 2 + 2 - 1 = 3.
    /// </summary>
    internal int SortScore(SortType key)
    {
        // Taken from the property and not the field, so an effect that comes from the master
        // counts as much as a crafted one.
        var effect = EffectAtStart;
        return key switch
        {
            SortType.Defense => MinDefense + MaxDefense + (effect == EffectOnCreature.Kind.Protect ? 10 : 0),
            SortType.Agility => Agility + AddActionRate / 5 + (effect == EffectOnCreature.Kind.Haste ? 10 : 0),
            SortType.Avoid => AddAvoidRate,
            SortType.AttributeDefense => StrongAttributeTypes.Count + 2 * InvalidAttributeTypes.Count - WeakAttributeTypes.Count,
            SortType.MagicDefense => MagicGuardRate + (effect == EffectOnCreature.Kind.MagicProtect ? 10 : 0),
            SortType.Mental => MentalPower,
            SortType.Magic => MagicPower,
            SortType.AddHP => AddMaxHP,
            SortType.AddMP => AddMaxMP,
            SortType.HealHP => AutoHealHP,
            SortType.HealMP => AutoHealMP,
            SortType.AvoidTrap => AddTrapAvoid,
            SortType.Search => AddSearchChest + 3 * AddSearchGold,
            SortType.SearchMonster => AddEnemySearch,
            SortType.AddDamage => AddDamage,
            SortType.Rare => (int)rare,
            SortType.Reflect => DamageReflectionAttributeValue + DamageReflectionRate,
            SortType.Special => (int)effect + (int)UniqueAttribute,
            _ => 0,
        };
    }
}
