/// <summary>
/// A skill card: a learned or built-in ability of a creature, carrying the armour's stat block.
/// Its level is the skill level.
/// </summary>
[Serializable]
public partial class Skill : Armor
{
    /// <summary>
    /// Numbers are set explicitly and leave gaps, so a member can be added without shifting the
    /// others. SkillMaster reads FirstAid, RestMP and AIAllDamageDefense in its BaseValue formula,
    /// where the other passives give 0.
    /// </summary>
    public enum PassiveKind
    {
        None = 0,
        HP = 1,
        MP = 2,
        Intelligence = 3,
        Dexterity = 4,
        Agility = 5,
        Magic = 6,
        Mental = 7,
        Hit = 10,
        Power = 11,
        Defense = 12,
        Crit = 13,
        HalfImpactOfOtherJob = 19,
        Avoid = 20,
        ShieldAvoid = 21,
        DamageReflection = 22,
        DamageReflectionAttribute = 23,
        Counter = 24,
        AutoHealHP = 28,
        AutoHealMP = 29,
        AvoidTrap = 30,
        FindChest = 31,
        FindGold = 32,
        SearchMonster = 33,
        FirstAid = 40,
        RestMP = 41,
        MagicHealHP = 50,
        AINotUseAttackMagicIfNormalBattle = 60,
        AINotUseHealMagicIfBattle = 61,
        AINotUseHealMagicIfField = 62,
        AINotUseAttackMagicIfRowLevel = 63,
        AINotUseAttackSkillIfNormalBattle = 64,
        AIAllDamageDefense = 65,
    }

    // Saved fields after the armour's: their order and names are the save format.
    public string? jobAssetName;
    public string? skillId;

    /// <summary>
    /// Not serialized: null until AfterLoadWithInit sets it, and until then Master is null and
    /// GetRare answers None.
    /// </summary>
    [NonSerialized] private SkillMaster? skillMaster;
    [NonSerialized] public SkillMaster.Ability? skillAbility;

    public Skill()
    {
        equipLevel = 1;
        rare = Rare.Normal;
    }

    /// <summary>"Assets/Model/Skill/{level}/{skill type}/{name}.asset".</summary>
    public override string CreateAssetName(IResourceMaster masterAsset) => masterAsset is SkillMaster skill
        ? string.Format("Assets/Model/{0}/{1}/{2}/{3}.asset", GetType().Name, skill.level, skill.skillAbility.rare, MasterAssetName(masterAsset))
        : base.CreateAssetName(masterAsset);

    public override async Task<IResourceMaster?> MasterLoad() =>
        assetName == null ? null : await ResourceMaster.Create<SkillMaster>(assetName);

    /// <summary>
    /// Takes over the master that MasterLoad fetched. A null or a master of another type clears all
    /// three fields instead of throwing. skillAbility is the master's own object, not a copy, so a
    /// write through it changes the definition.
    /// </summary>
    public override void AfterLoadWithInit(IResourceMaster? loadedMaster)
    {
        skillMaster = loadedMaster as SkillMaster;
        skillAbility = skillMaster?.skillAbility;
        ability = skillMaster?.ability;
    }

    public override ICardMaster? Master => skillMaster;

    /// <summary>
    /// Reads the rarity from the definition, not from the rare field the constructor sets.
    /// </summary>
    public override Rare GetRare() => skillAbility?.rare ?? Rare.None;

    /// <summary>
    /// Flat for every skill card, whatever its level or rarity; the master's own GetBasePrice gives
    /// 0 instead.
    /// </summary>
    public override int GetBasePrice() => 9999;
}
