/// <summary>
/// Every derived number of a creature, recomputed on each read from its stat block, level, the
/// cards working passively on it, half of its other jobs' features and its weapon.
/// </summary>
public partial class Creature
{
    /// <summary>
    /// Compared with the current job's JobName. This job doubles the weapon and card part of damage
    /// and halves both defence bounds.
    /// </summary>
    public const string BerserkerJob = "Berserker";
    /// <summary>
    /// Compared with the current job's JobName. With a gun in hand this job still gets the Attack
    /// share of damage, which other jobs lose.
    /// </summary>
    public const string BowSniperJob = "BowSniper";

    /// <summary>
    /// The cards whose stat blocks add to the creature: learned feature skills, learned job
    /// features of the current job, worn armour and accessories (a left-hand one only when asked),
    /// worn passive skills and items, and the fixed feature skills.
    /// </summary>
    public List<Armor> PassiveCards(bool isIncludeLeftEquip)
    {
        // When BattlePassives holds an answer for this flag, it is copied into a new list, so a
        // caller may sort or change the result without touching the remembered cards.
        if (BattlePassives(isIncludeLeftEquip) is { } remembered) return new List<Armor>(remembered);
        var list = new List<Armor>();
        var job = CurrentJob();
        foreach (var skill in LiveSkills)
        {
            // The rarity decides whether a learned skill counts. Features count under every job,
            // JobFeatures only while the current job lists the skill, and without a current job no
            // JobFeatures skill counts here.
            var rare = skill.GetRare();
            if (rare == Rare.Features) list.Add(skill);
            else if (job != null && rare == Rare.JobFeatures && job.HasSkill(skill)) list.Add(skill);
        }
        foreach (var card in WornCards())
        {
            // A worn card that is not an Armor adds nothing here. The bonuses that want the
            // weapon's own part read _weapon themselves.
            if (card is not Armor armor) continue;
            if (armor is Skill skill)
            {
                // A Skill is an Armor too, so it is tested before the general case. Otherwise a
                // worn skill of another rarity would reach the last branch and be counted as
                // armour.
                if (skill.GetRare() == Rare.Passive) list.Add(skill);
            }
            else if (armor is Accessory { IsLeftEquip: true } && !isIncludeLeftEquip)
            {
            }
            else list.Add(armor);
        }
        // Fixed skills are filtered by the Features rarity alone; neither the current job nor a
        // slot matters for them.
        list.AddRange(FixedSkills.Where(s => s.GetRare() == Rare.Features));
        return list;
    }

    /// <summary>The job features of other jobs whose half-impact passive the creature has learned there.</summary>
    public List<Skill> HalfOtherJobFeaturesSkills()
    {
        var job = CurrentJob();
        // First step: collect the job keys named by learned half-impact passives. A passive the
        // current job lists is left out, since that job's features already count in full in
        // PassiveCards. Without a current job, every such passive gives its key.
        var names = LiveSkills
            .Where(s => s.passiveKind == Skill.PassiveKind.HalfImpactOfOtherJob && (job == null || !job.HasSkill(s)))
            .Select(s => s.jobAssetName)
            .Where(n => n != null)
            .ToHashSet();
        // Second step: take the learned JobFeatures skills that belong to a collected job.
        // Example: with job A current and a half-impact passive learned in job B, B's features are
        // returned, while those of a job C without such a passive are not.
        return LiveSkills.Where(s => s.GetRare() == Rare.JobFeatures && s.jobAssetName != null && names.Contains(s.jobAssetName)).ToList();
    }

    /// <summary>
    /// The left-hand accessory is counted here and left out in MinusSum. The two names stand for
    /// that difference, not for the sign of the result.
    /// </summary>
    private int PlusSum(Func<Armor, int> x) => PassiveSum(x, true);

    private int MinusSum(Func<Armor, int> x) => PassiveSum(x, false);

    /// <summary>
    /// The sum over <see cref="PassiveCards"/> without building the list: the battle reads these
    /// sums at every turn. The same cards, the same overflow check as a summed list.
    /// </summary>
    internal int PassiveSum(Func<Armor, int> x, bool isIncludeLeftEquip)
    {
        // The visitor is a struct, so it has to travel by ref all the way down. Passed by value,
        // the walk would add to a copy and Total would still be 0 here.
        var sum = new Summing(x);
        VisitPassives(ref sum, isIncludeLeftEquip);
        return sum.Total;
    }

    /// <summary>Whether any of <see cref="PassiveCards"/> matches, without building the list.</summary>
    internal bool AnyPassive(Func<Armor, bool> match, bool isIncludeLeftEquip)
    {
        var finding = new Finding(match);
        VisitPassives(ref finding, isIncludeLeftEquip);
        return finding.Found;
    }

    /// <summary>
    /// Implemented by structs and used through a generic parameter constrained to struct, so a walk
    /// calls Visit without boxing the visitor. Results stay in the visitor's own fields and are
    /// read after the walk.
    /// </summary>
    private interface IPassiveVisitor
    {
        /// <summary>Takes the next card; true stops the walk.</summary>
        bool Visit(Armor card);
    }

    private struct Summing : IPassiveVisitor
    {
        private readonly Func<Armor, int> x;
        public int Total;
        public Summing(Func<Armor, int> x) { this.x = x; Total = 0; }
        /// <summary>
        /// Returning false keeps the walk going to the last card. An overflow throws
        /// OverflowException, as Enumerable.Sum does, instead of wrapping to a wrong stat.
        /// </summary>
        public bool Visit(Armor card) { Total = checked(Total + x(card)); return false; }
    }

    private struct Finding : IPassiveVisitor
    {
        private readonly Func<Armor, bool> match;
        public bool Found;
        public Finding(Func<Armor, bool> match) { this.match = match; Found = false; }
        /// <summary>
        /// The assignment is also the return value, so a match stops the walk at once. That stop is
        /// what keeps Found true: a further card would overwrite it with its own answer.
        /// </summary>
        public bool Visit(Armor card) => Found = match(card);
    }

    // The two questions the battle asks most, without a function made per question.
    private struct FindingUnique : IPassiveVisitor
    {
        private readonly AdditionalEffect.UniqueAttribute unique;
        public bool Found;
        public FindingUnique(AdditionalEffect.UniqueAttribute unique) { this.unique = unique; Found = false; }
        public bool Visit(Armor card) => Found = card.UniqueAttribute == unique;
    }

    private struct FindingSpecial : IPassiveVisitor
    {
        private readonly AdditionalEffect.SpecialAttribute special;
        public bool Found;
        public FindingSpecial(AdditionalEffect.SpecialAttribute special) { this.special = special; Found = false; }
        /// <summary>
        /// A card that is not a Skill cannot match, whatever special attribute is asked for.
        /// </summary>
        public bool Visit(Armor card) => Found = card is Skill s && s.SpecialAttributeAttack == special;
    }

    /// <summary>The cards of <see cref="PassiveCards"/>, in its order, handed to the visitor.</summary>
    private void VisitPassives<TVisitor>(ref TVisitor visitor, bool isIncludeLeftEquip) where TVisitor : struct, IPassiveVisitor
    {
        // Remembered cards are used when there are some for this flag, even if the collection is
        // empty; otherwise the walk goes over the creature's live state.
        if (BattlePassives(isIncludeLeftEquip) is { } remembered)
        {
            foreach (var card in remembered)
                if (visitor.Visit(card)) return;
            return;
        }
        WalkPassives(ref visitor, isIncludeLeftEquip);
    }

    /// <summary>
    /// This repeats the selection rules of PassiveCards without a list. A change to which cards
    /// count, or to their order, has to be made in both, or sums and lists would disagree.
    /// </summary>
    private void WalkPassives<TVisitor>(ref TVisitor visitor, bool isIncludeLeftEquip) where TVisitor : struct, IPassiveVisitor
    {
        var job = CurrentJob();
        foreach (var skill in skills)
        {
            // The walk runs over the raw skills list, so a skill whose master failed to load has
            // to be skipped here, before its rarity is read.
            if (skill.IsMasterLoadFailed()) continue;
            var rare = skill.GetRare();
            var counts = rare == Rare.Features || (job != null && rare == Rare.JobFeatures && job.HasSkill(skill));
            if (counts && visitor.Visit(skill)) return;
        }
        // The || chain visits the slots in this order and ends at the first visitor that answers
        // true, so later slots and the fixed skills are not visited after a match.
        if (VisitWorn(ref visitor, _weapon, isIncludeLeftEquip) || VisitWorn(ref visitor, _armor, isIncludeLeftEquip)
            || VisitWorn(ref visitor, _accessory, isIncludeLeftEquip) || VisitWorn(ref visitor, _skill1, isIncludeLeftEquip)
            || VisitWorn(ref visitor, _skill2, isIncludeLeftEquip) || VisitWorn(ref visitor, _skill3, isIncludeLeftEquip)
            || VisitWorn(ref visitor, _skill4, isIncludeLeftEquip)) return;
        // The field is read directly, and null simply means there are no fixed skills to visit.
        if (fixedSkills == null) return;
        foreach (var skill in fixedSkills)
            if (skill.GetRare() == Rare.Features && visitor.Visit(skill)) return;
    }

    /// <summary>
    /// The order of the arms matters. An empty slot is null and falls into the first arm. Skill
    /// comes before Armor so that a worn skill counts only when Passive, and a left-hand accessory
    /// is turned away before the general Armor arm would take it.
    /// </summary>
    private static bool VisitWorn<TVisitor>(ref TVisitor visitor, Equip? card, bool isIncludeLeftEquip) where TVisitor : struct, IPassiveVisitor => card switch
    {
        not global::Armor => false,
        Skill skill => skill.GetRare() == Rare.Passive && visitor.Visit(skill),
        global::Accessory { IsLeftEquip: true } when !isIncludeLeftEquip => false,
        global::Armor armor => visitor.Visit(armor),
    };

    // The halving function is only made when some half-impact passive is learned: the sums of a
    // step are read for every member at every step.
    private int HalfSum(Func<Armor, int> x) =>
        (BattleHalfSkills() is { Length: 0 }) || !HasHalfImpactPassive() ? 0 : HalfSkillsSum(s => x(s) / 2);

    /// <summary>A sum over <see cref="HalfOtherJobFeaturesSkills"/>; nothing is built when no half-impact passive is learned.</summary>
    private int HalfSkillsSum(Func<Skill, int> x)
    {
        // Remembered half skills are summed with the same overflow check that Sum makes on the
        // other path, so both paths fail alike on too large a total.
        if (BattleHalfSkills() is { } remembered)
        {
            var total = 0;
            foreach (var skill in remembered) total = checked(total + x(skill));
            return total;
        }
        return HasHalfImpactPassive() ? HalfOtherJobFeaturesSkills().Sum(x) : 0;
    }

    /// <summary>
    /// A cheap first test that ignores the current job. It can be true while
    /// HalfOtherJobFeaturesSkills is still empty, for instance when the current job itself lists
    /// the passive; the sum is then 0.
    /// </summary>
    private bool HasHalfImpactPassive()
    {
        foreach (var skill in skills)
            if (skill.passiveKind == Skill.PassiveKind.HalfImpactOfOtherJob && !skill.IsMasterLoadFailed())
                return true;
        return false;
    }

    /// <summary>
    /// A sum already known to the battle is returned at once; otherwise it is computed and handed
    /// to RememberSum. Half features are halved card by card with integer division: two features of
    /// 5 add 2 + 2 = 4, not 5.
    /// </summary>
    private int Plus(Func<Armor, int> x) => BattleSum(x, true, out var known) ? known : RememberSum(x, true, PlusSum(x) + HalfSum(x));

    /// <summary>
    /// Differs from Plus only by leaving out the left-hand accessory; the halved features of other
    /// jobs are added in the same way. The flag goes into the lookup as well, so the two sums of
    /// one function stay apart.
    /// </summary>
    private int Minus(Func<Armor, int> x) => BattleSum(x, false, out var known) ? known : RememberSum(x, false, MinusSum(x) + HalfSum(x));

    // ---- Base values ----

    public int BasePoint(int value) => value * level;

    /// <summary>
    /// Growth is multiplied by the full level, so level 1 already includes one step of it. With HP
    /// 20, GrowthHP 3 and level 5 the base is 20 + 15 = 35.
    /// </summary>
    public int BaseHP => Ab.HP + Ab.GrowthHP * level;
    public int BaseMP => Ab.MP + Ab.GrowthMP * level;
    public int BaseAttack => Ab.Attack + Ab.GrowthAttack * level;
    public int BaseDefense => Ab.Defense + Ab.GrowthDefense * level;
    public int BaseAgility => Ab.Agility + Ab.GrowthAgility * level;
    public int BaseDexterity => Ab.Dexterity + Ab.GrowthDexterity * level;
    public int BaseIntelligence => Ab.Intelligence + Ab.GrowthIntelligence * level;
    public int BaseMagicPower => Ab.MagicPower + Ab.GrowthMagicPower * level;
    public int BaseMentalPower => Ab.MentalPower + Ab.GrowthMentalPower * level;

    // ---- Bonus parts ----

    public int AddHP => Plus(c => c.AddMaxHP) + (_weapon?.AddMaxHP ?? 0);
    /// <summary>
    /// The weapon's own bonus is added beside the card sum, and an empty hand adds 0. Maximum HP,
    /// MagicPower and MentalPower are built the same way.
    /// </summary>
    public int AddMP => Plus(c => c.AddMaxMP) + (_weapon?.AddMaxMP ?? 0);
    /// <summary>
    /// Uses Minus, so a left-hand accessory's AddDamage does not raise Attack. The bare-hand bonus
    /// enters here and reaches the damage range through the share of Attack.
    /// </summary>
    public int AddAttack => Minus(c => c.AddDamage) + AddJobDamage();
    public int AddDefense => Plus(c => c.Defense);
    public int AddAgility => Plus(c => c.Agility);
    public int AddDexterity => Plus(c => c.Dexterity);
    public int AddIntelligence => Plus(c => c.Intelligence);
    public int AddMagicPower => Plus(c => c.MagicPower) + (_weapon?.MagicPower ?? 0);
    public int AddMentalPower => Plus(c => c.MentalPower) + (_weapon?.MentalPower ?? 0);

    // ---- Totals ----

    public int HP => BaseHP + AddHP;
    public int MP => BaseMP + AddMP;
    public int Attack => BaseAttack + AddAttack;
    public int Defense => BaseDefense + AddDefense;
    public int Agility => BaseAgility + AddAgility;
    public int Dexterity => BaseDexterity + AddDexterity;
    public int Intelligence => BaseIntelligence + AddIntelligence;
    public int MagicPower => BaseMagicPower + AddMagicPower;
    public int MentalPower => BaseMentalPower + AddMentalPower;

    /// <summary>The bare-hand bonus of a job that allows fighting without a weapon.</summary>
    public int AddJobDamage()
    {
        var job = CurrentJob();
        // No current job, a job without its master, a weapon in hand, or a job that does not list
        // Hand each give 0.
        if (job?.JobMaster == null || _weapon != null || !job.JobMaster.weaponKinds.Contains(Weapon.Kind.Hand)) return 0;
        // A master of level 1 gives no bonus. With job level 10 and master level 3 the bonus is 10
        // * 2 = 20.
        return job.level * (job.JobMaster.level - 1);
    }

    // ---- Combat values ----

    private int Damage(int weaponPart, int attackShare)
    {
        // AddDamage counts in full here and once more, as a fraction, through the Attack behind
        // attackShare. Example: weapon part 10, AddDamage 4 and Attack 30 give a minimum of 14 +
        // 10 = 24.
        var d = weaponPart + Minus(c => c.AddDamage);
        // A gun leaves out the Attack share unless the current job is BowSniperJob. The early
        // return also comes before the Berserker doubling, so a Berserker with a gun gets the
        // plain value.
        if (_weapon != null && _weapon.kind == Weapon.Kind.Gun && !IsCurrentJob(BowSniperJob)) return d;
        return (IsCurrentJob(BerserkerJob) ? d * 2 : d) + attackShare;
    }

    /// <summary>
    /// The minimum takes a third of Attack and the maximum half, both rounded toward zero. Without
    /// a weapon its part is 0 and the cards and Attack make up the whole damage.
    /// </summary>
    public int MinDamage => Damage(_weapon?.MinDamage ?? 0, Attack / 3);
    public int MaxDamage => Damage(_weapon?.MaxDamage ?? 0, Attack / 2);

    public int MinDefense
    {
        get
        {
            // Card Defense enters twice: through the total, where the left-hand accessory counts,
            // and through the card sum, where it does not. Example: base 20 and one armour with
            // Defense 10 and MinDefense 3 give 30 / 2 + 3 + 5 = 23.
            var t = Defense / 2 + PassiveSum(c => c.MinDefense + c.Defense / 2, false)
                + HalfSkillsSum(c => c.Defense / 4 + c.MinDefense / 2);
            // Halved after everything is summed and rounded toward zero, so 23 becomes 11.
            return IsCurrentJob(BerserkerJob) ? t / 2 : t;
        }
    }

    public int MaxDefense
    {
        get
        {
            // As in MinDefense, but a card's Defense counts whole in the card sum. The same armour
            // with MaxDefense 6 gives 15 + 6 + 10 = 31. Half features again bring half of each
            // part.
            var t = Defense / 2 + PassiveSum(c => c.MaxDefense + c.Defense, false)
                + HalfSkillsSum(c => c.Defense / 2 + c.MaxDefense / 2);
            return IsCurrentJob(BerserkerJob) ? t / 2 : t;
        }
    }

    /// <summary>
    /// An empty hand starts from GameSettings.HandHitRate instead of a weapon's rate. The result
    /// has no cap here, so it may pass 100.
    /// </summary>
    public int HitRate => (_weapon?.HitRate ?? GameSettings.HandHitRate) + Minus(c => c.AddHitRate);
    /// <summary>
    /// Capped at 50 from above only: a sum of 60 gives 50, while a negative sum passes through
    /// unchanged.
    /// </summary>
    public int AvoidRate => Math.Min(Minus(c => c.AddAvoidRate), 50);
    public int ActionRate => Plus(c => c.AddActionRate);
    public int CritDefense => Plus(c => c.AddCritDefensePoint);
    /// <summary>
    /// The cap of 75 comes after the summing, so remembered sums stay uncapped. MagicGuardRate has
    /// the same limit.
    /// </summary>
    public int CounterRate => Math.Min(Plus(c => c.CounterRate), 75);
    public int DamageReflectionRate => Plus(c => c.DamageReflectionRate);
    public int MagicGuardRate => Math.Min(Plus(c => c.MagicGuardRate), 75);

    /// <summary>
    /// An empty accessory slot or an accessory of another kind gives 0, so cards that raise shield
    /// values have no effect without a shield.
    /// </summary>
    public int ShieldDefense => _accessory is { kind: Accessory.Kind.Shield } shield ? shield.ShieldDefense + Minus(c => c.ShieldDefense) : 0;
    public int ShieldAvoidRate => _accessory is { kind: Accessory.Kind.Shield } shield ? shield.ShieldAvoidRate + Minus(c => c.ShieldAvoidRate) : 0;

    public int AutoHealHP => Plus(c => c.AutoHealHP);
    public int AutoHealMP => Plus(c => c.AutoHealMP);

    // ---- Field skills ----

    /// <summary>A field skill the creature has a source of, raised by a sixth of its Intelligence; none without a source.</summary>
    public int AddIntelligenceBonus(int value) => value <= 0 ? 0 : value + Intelligence / 6;

    public int TrapAvoid
    {
        get
        {
            var s = Plus(c => c.AddTrapAvoid);
            // Without a source from the cards, Intelligence and Dexterity alone give no trap
            // avoidance.
            if (s <= 0) return 0;
            s += Intelligence / 6;
            // Tested again because a negative Intelligence may have used up the value; Dexterity
            // is then not added. Example: cards 10, Intelligence 30 and Dexterity 40 give 10 + 5 +
            // 5 = 20.
            if (s > 0) s += Dexterity / 8;
            return s;
        }
    }

    /// <summary>
    /// The card sum is the source that AddIntelligenceBonus asks for: a sum of 5 with Intelligence
    /// 30 gives 10, a sum of 0 stays 0.
    /// </summary>
    public int SearchGold => AddIntelligenceBonus(Plus(c => c.AddSearchGold));
    public int SearchChest => AddIntelligenceBonus(Plus(c => c.AddSearchChest));
    public int EnemySearch => AddIntelligenceBonus(Plus(c => c.AddEnemySearch));

    // ---- Attribute and effect lists ----

    public List<(AdditionalEffect.AttributeType attribute, int value)> DamageReflectionAttributes()
    {
        // The list has to be set before the walk, because a default struct would hold null and
        // Visit adds to it.
        var collecting = new CollectingReflections { Found = new List<(AdditionalEffect.AttributeType, int)>() };
        VisitPassives(ref collecting, true);
        return collecting.Found;
    }

    private struct CollectingReflections : IPassiveVisitor
    {
        public List<(AdditionalEffect.AttributeType, int)> Found;
        public bool Visit(Armor card)
        {
            // Each card with an attribute adds its own entry in walk order, so the same attribute
            // may appear several times; values are not merged.
            if (card.DamageReflectionAttribute != AdditionalEffect.AttributeType.None)
                Found.Add((card.DamageReflectionAttribute, card.DamageReflectionAttributeValue));
            return false;
        }
    }

    public enum AttributeList { Invalid, Strong, Weak }

    /// <summary>Whether <see cref="InvalidEffects"/>, <see cref="StrongEffects"/> or <see cref="WeakEffects"/> holds the type, without building the list.</summary>
    public bool HasAttribute(AttributeList list, AdditionalEffect.AttributeType type)
    {
        // Walks with the left-hand accessory included, as the lists do, and stops at the first
        // card that has the type.
        var finding = new FindingAttribute(list, type);
        VisitPassives(ref finding, true);
        return finding.Found;
    }

    private struct FindingAttribute : IPassiveVisitor
    {
        private readonly AttributeList list;
        private readonly AdditionalEffect.AttributeType type;
        public bool Found;
        public FindingAttribute(AttributeList list, AdditionalEffect.AttributeType type) { this.list = list; this.type = type; Found = false; }
        public bool Visit(Armor card) => Found = list switch
        {
            AttributeList.Invalid => card.HasInvalidAttribute(type),
            AttributeList.Strong => card.HasStrongAttribute(type),
            _ => card.HasWeakAttribute(type),
        };
    }

    /// <summary>
    /// Builds a new list on every read, with duplicates removed. The halved features of other jobs
    /// are not part of PassiveCards, so they give no attributes here or in HasAttribute.
    /// </summary>
    public List<AdditionalEffect.AttributeType> InvalidEffects => PassiveCards(true).SelectMany(c => c.InvalidAttributeTypes).Distinct().ToList();
    public List<AdditionalEffect.AttributeType> StrongEffects => PassiveCards(true).SelectMany(c => c.StrongAttributeTypes).Distinct().ToList();
    public List<AdditionalEffect.AttributeType> WeakEffects => PassiveCards(true).SelectMany(c => c.WeakAttributeTypes).Distinct().ToList();
    public List<EffectOnCreature.Kind> InvalidEffectOnCreatureKinds => PassiveCards(true).SelectMany(c => c.InvalidEffectOnCreatureKinds).Distinct().ToList();

    // ---- Stat rows ----

    private static string CharacterText(string key) => LocalizeMaster.Character.Get(key);

    private static string EquipText(string key) => LocalizeMaster.Equip.Get(key);

    public override List<ParamData> ParamDatas()
    {
        var ab = Ab;
        var rows = new List<ParamData>
        {
            new ParamData("HP", HP.ToString(), ParamData.TextColor.Normal, "HP").AddGrow(ab.GrowthHP / 2).AddValue(AddHP),
            new ParamData("MP", MP.ToString(), ParamData.TextColor.Normal, "MP").AddGrow(ab.GrowthMP / 2).AddValue(AddMP),
            StatRow("Attack", Attack, ab.GrowthAttack, AddAttack),
            StatRow("Defense", Defense, ab.GrowthDefense, AddDefense),
            StatRow("Agility", Agility, ab.GrowthAgility, AddAgility),
            StatRow("Dexterity", Dexterity, ab.GrowthDexterity, AddDexterity),
            StatRow("Intelligence", Intelligence, ab.GrowthIntelligence, AddIntelligence),
            StatRow("MagicPower", MagicPower, ab.GrowthMagicPower, AddMagicPower),
            StatRow("MentalPower", MentalPower, ab.GrowthMentalPower, AddMentalPower),
            new ParamData("", "", ParamData.TextColor.Normal),
            new ParamData(EquipText("Damage"), string.Format("{0} - {1}", MinDamage, MaxDamage), ParamData.TextColor.Normal),
            new ParamData(CharacterText("Defense"), string.Format("{0} - {1}", MinDefense, MaxDefense), ParamData.TextColor.Normal),
            new ParamData(EquipText("HitRate"), string.Format("{0}%", HitRate), ParamData.TextColor.Normal).AddValue(Minus(c => c.AddHitRate)),
            new ParamData(EquipText("AvoidPower"), string.Format("{0}%", AvoidRate), ParamData.TextColor.Normal),
        };
        // Kept in a local so that test and text use one reading. A negative rate is shown too and
        // brings its own minus sign: 5 becomes "+5%", -5 becomes "-5%".
        var actionRate = ActionRate;
        if (actionRate != 0)
            rows.Add(new ParamData(EquipText("ActionPointRate"), string.Format(actionRate >= 1 ? "+{0}%" : "{0}%", actionRate), ParamData.TextColor.Normal));
        var critDefense = CritDefense;
        if (critDefense != 0) rows.Add(new ParamData(EquipText("CritDefense"), critDefense.ToString(), ParamData.TextColor.Normal));
        var reflection = DamageReflectionRate;
        if (reflection > 0) rows.Add(new ParamData(EquipText("DamageReflection"), string.Format("{0}%", reflection), ParamData.TextColor.Normal));
        var counter = CounterRate;
        if (counter > 0) rows.Add(new ParamData(EquipText("Counter"), string.Format("{0}%", counter), ParamData.TextColor.Gold, "Counter"));
        // The added value shown is what the cards bring beyond the shield's own: a total of 11
        // with a shield of 8 shows 3. A total above 0 implies a worn shield.
        var shieldDefense = ShieldDefense;
        if (shieldDefense > 0)
            rows.Add(new ParamData(EquipText("ShieldDefense"), shieldDefense.ToString(), ParamData.TextColor.Normal)
                .AddValue(shieldDefense - (_accessory?.ShieldDefense ?? 0)));
        var shieldAvoid = ShieldAvoidRate;
        if (shieldAvoid > 0)
            rows.Add(new ParamData(EquipText("ShieldAvoid"), string.Format("{0}%", shieldAvoid), ParamData.TextColor.Normal)
                .AddValue(shieldAvoid - (_accessory?.ShieldAvoidRate ?? 0)));
        AddPositive(rows, "TrapAvoid", TrapAvoid);
        AddPositive(rows, "SearchGold", SearchGold);
        AddPositive(rows, "SearchChest", SearchChest);
        AddPositive(rows, "EnemySearch", EnemySearch);
        AddPositive(rows, "AutoHealHP", AutoHealHP);
        AddPositive(rows, "AutoHealMP", AutoHealMP);
        return rows;
    }

    /// <summary>
    /// The key serves both as the localization key of the label and as the last argument of the
    /// row, so changing it affects both.
    /// </summary>
    private static ParamData StatRow(string key, int value, int grow, int bonus) =>
        new ParamData(CharacterText(key), value.ToString(), ParamData.TextColor.Normal, key).AddGrow(grow).AddValue(bonus);

    private static void AddPositive(List<ParamData> rows, string key, int value)
    {
        // A value of zero or below gets no row, so the list's length varies from creature to
        // creature.
        if (value > 0) rows.Add(new ParamData(EquipText(key), value.ToString(), ParamData.TextColor.Normal));
    }
}
