/// <summary>A hero or a monster: a card that fights, wears cards and learns jobs and skills.</summary>
[Serializable]
public partial class Creature : Card
{
    public enum Position { Weapon = 0, Armor = 1, Accessory = 2, Skill1 = 3, Skill2 = 4, Skill3 = 5, Skill4 = 6 }

    // Saved fields, in file order.
    public int level;
    public List<Skill> skills;
    public List<Job> jobs;
    public string? _weaponId;
    public string? _armorId;
    public string? _accessoryId;
    public string? _skill1Id;
    public string? _skill2Id;
    public string? _skill3Id;
    public string? _skill4Id;

    [NonSerialized] public CreatureMaster.Ability? ability;
    [NonSerialized] public List<Skill>? fixedSkills;
    [NonSerialized] public Weapon? _weapon;
    [NonSerialized] public Armor? _armor;
    [NonSerialized] public Accessory? _accessory;
    [NonSerialized] public Skill? _skill1;
    [NonSerialized] public Skill? _skill2;
    [NonSerialized] public Skill? _skill3;
    [NonSerialized] public Skill? _skill4;
    [NonSerialized] public Party? belongsToParty;
    [NonSerialized] public bool isVanguard;
    [NonSerialized] public bool isLoadEquip;

    private static readonly CreatureMaster.Ability EmptyAbility = new();

    /// <summary>The stat block; an empty one until a master is attached.</summary>
    protected CreatureMaster.Ability Ab => ability ?? EmptyAbility;

    public Creature()
    {
        skills = new List<Skill>();
        jobs = new List<Job>();
    }

    // ---- Levels and price ----

    public override int Level => level + (Master?.GetLevel() ?? 1);

    /// <summary>Sets the added level (not the total); a monster's fixed skills follow it.</summary>
    public void SetMonsterLevel(int addedLevel)
    {
        level = addedLevel;
        if (this is Monster monster) monster.SetFixedSkill();
        Save();
    }

    /// <summary>The gold of the next level-up.</summary>
    public override int GetBasePrice() => Master?.GetBasePrice(level + 1) ?? 0;

    /// <summary>Pays for and takes the next level; false, with nothing changed, when it cannot level up or the gold is short.</summary>
    public bool LevelUP()
    {
        if (!CanLevelUp()) return false;
        var data = DataCenter.data;
        if (data == null || !data.UseGold(GetBasePrice())) return false;
        BeforeLevelUP();
        level += 1;
        if (this is Monster monster) monster.SetFixedSkill();
        Save();
        return true;
    }

    public virtual int CanEquipSkillCount => 0;

    public virtual List<SkillMaster> FixedSkillMasters => new();

    public virtual bool CanLevelUp() => true;

    public virtual void BeforeLevelUP()
    {
    }

    public virtual float ExpProgressValue() => 0.5f;

    public enum LevelUpResult { LevelUp, InAdventure, Refused }

    /// <summary>
    /// A tap on the level-up button (shown with <see cref="GetBasePrice"/>, enabled while
    /// <see cref="CanLevelUp"/>): a creature on an adventure is left as it is; otherwise it levels up when paid.
    /// </summary>
    public LevelUpResult TapLevelUp()
    {
        if (IsAdventure) return LevelUpResult.InAdventure;
        return LevelUP() ? LevelUpResult.LevelUp : LevelUpResult.Refused;
    }

    public List<Skill> FixedSkills => fixedSkills ?? new List<Skill>();

    // ---- Party ----

    /// <summary>The creature stands in a party that is on an adventure.</summary>
    public bool IsAdventure => belongsToParty != null && belongsToParty.IsAdventure;

    // ---- Card queries ----

    private static bool IsSkillSlotRare(Card card) => card.GetRare() is Rare.Action or Rare.Passive;

    /// <summary>The learned and fixed skills that may go into a skill slot (action and passive ones).</summary>
    public List<Skill> Skills()
    {
        var list = skills.Where(IsSkillSlotRare).ToList();
        list.AddRange(FixedSkills.Where(IsSkillSlotRare));
        return list;
    }

    /// <summary>The worn action skills and items, in slot order.</summary>
    public List<Skill> ActionSkills()
    {
        if (BattleEquips() is not { } remembered) return EquipsUncached().Where(c => c.GetRare() == Rare.Action).OfType<Skill>().ToList();
        var list = new List<Skill>();
        foreach (var card in remembered)
            if (card.GetRare() == Rare.Action && card is Skill skill) list.Add(skill);
        return list;
    }

    public Skill? GetPassiveSkillWithEquip(Skill.PassiveKind kind)
    {
        if (BattleEquips() is not { } remembered) return EquipsUncached().OfType<Skill>().FirstOrDefault(s => s.passiveKind == kind);
        foreach (var card in remembered)
            if (card is Skill skill && skill.passiveKind == kind) return skill;
        return null;
    }

    public bool HasUniqueWithPassive(AdditionalEffect.UniqueAttribute unique)
    {
        var finding = new FindingUnique(unique);
        VisitPassives(ref finding, true);
        return finding.Found;
    }

    public bool HasSpecialWithPassive(AdditionalEffect.SpecialAttribute special)
    {
        var finding = new FindingSpecial(special);
        VisitPassives(ref finding, true);
        return finding.Found;
    }

    public bool IsUndead() =>
        HasUniqueWithPassive(AdditionalEffect.UniqueAttribute.Undead) || HasUniqueWithPassive(AdditionalEffect.UniqueAttribute.Undead2);

    // ---- Loading and release ----

    /// <summary>Loads the learned skills, the fixed skills, the learned jobs, then resolves the worn cards.</summary>
    public override async Task AfterMasterLoad()
    {
        foreach (var skill in skills.ToList()) await skill.AfterLoad();
        var fixedList = new List<Skill>();
        fixedSkills = fixedList;
        foreach (var skillMaster in FixedSkillMasters) fixedList.Add(await Skill.Create(skillMaster));
        if (this is Monster monster) monster.SetFixedSkill();
        foreach (var job in jobs.ToList()) await job.AfterLoad();
        DropUnloadedParts();
        LoadEquips();
        isLoadEquip = true;
    }

    /// <summary>
    /// A learned skill or job whose master is gone from the authored data is kept in the file
    /// (it comes back with its master) but takes no part in play: it is reported and set aside.
    /// </summary>
    private void DropUnloadedParts()
    {
        foreach (var skill in skills.Where(s => s.IsMasterLoadFailed()))
            Util.ErrorLog(GetName() + ": the learned skill " + skill.AssetName + " has no master; it takes no part until its master is back.");
        foreach (var job in jobs.Where(j => j.IsMasterLoadFailed()))
            Util.ErrorLog(GetName() + ": the learned job " + job.AssetName + " has no master; it takes no part until its master is back.");
    }

    /// <summary>The learned skills in play (their master loaded).</summary>
    private IEnumerable<Skill> LiveSkills => skills.Where(s => !s.IsMasterLoadFailed());

    public override void BeforeDestroyAssets()
    {
        foreach (var skill in skills) skill.DestroyAssets();
        foreach (var skill in FixedSkills) skill.DestroyAssets();
        foreach (var job in jobs) job.DestroyAssets();
        foreach (var card in WornCards()) card.DestroyAssets();
        base.BeforeDestroyAssets();
    }
}

/// <summary>Holder of a creature master's authored stat block.</summary>
public static class CreatureMaster
{
    [Serializable]
    [Storage.SavedClass]
    public sealed class Ability
    {
        public int GrowthHP;
        public int GrowthMP;
        public int GrowthAttack;
        public int GrowthDefense;
        public int GrowthAgility;
        public int GrowthDexterity;
        public int GrowthIntelligence;
        public int GrowthMagicPower;
        public int GrowthMentalPower;
        public int HP = 10;
        public int MP;
        public int Attack = 1;
        public int Defense;
        public int Agility;
        public int Dexterity;
        public int Intelligence;
        public int MagicPower;
        public int MentalPower;
        public List<Weapon.Kind> weaponKinds = new();
        public List<Armor.Kind> armorKinds = new();
        public List<Accessory.Kind> accessoryKinds = new();
    }
}
