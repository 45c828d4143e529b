/// <summary>A hero. One per master; every hero leads a party of its own.</summary>
[Serializable]
public partial class Character : Creature
{
    public int exp;

    [NonSerialized] private CharacterMaster? characterMaster;

    public CharacterMaster? CharacterMaster => characterMaster;

    public override async Task<IResourceMaster?> MasterLoad()
    {
        if (AssetName == null) return null;
        return await ResourceMaster.Create<CharacterMaster>(AssetName);
    }

    public override void AfterLoadWithInit(IResourceMaster? loadedMaster)
    {
        characterMaster = loadedMaster as CharacterMaster;
        if (characterMaster != null) ability = characterMaster.ability;
    }

    public override string? GetName() => name ?? GetOrginalName();

    public override string? GetOrginalName() => characterMaster == null ? name : Localization.Get(characterMaster.LCName);

    public override Rare GetRare() => Rare.Features;

    public override int CanEquipSkillCount => characterMaster?.canEquipSkillCount ?? 4;

    /// <summary>The hero of the master named (e.g. "Hero"), its master attached.</summary>
    public static async Task<Character> Create(string masterName) => (Character)await new Character().SetMaster(masterName);

    public static async Task<Character> Create(CharacterMaster characterMaster) => (Character)await new Character().SetMaster(characterMaster);
}

/// <summary>The authored definition of a hero.</summary>
public sealed partial class CharacterMaster : MasterAsset, ICardMaster
{
    public List<Localization.LangTitle> LCName = Localization.LangTitle.Create();
    [ContentFile] public string sprite = "";
    [ContentFile] public string faceSprite = "";
    public int baseLevel = 5;
    public int needPrayer = 500;
    public int canEquipSkillCount = 4;
    public CreatureMaster.Ability ability = new();

    public string GetMasterName() => AssetName;

    public string GetName() => Localization.Get(LCName);

    public string? GetSprite() => sprite;

    public int GetLevel() => 1;

    public int GetBasePrice(int level) => baseLevel * (10 * level * level + 40);

    public void DebugCheck()
    {
    }

    public int NeedNextLevelExp(int level) => 10 * level * level;
}
