/// <summary>A hero. One per master; every hero leads a party of its own.</summary>
[Serializable]
public partial class Character : Creature
{
    public const string HeroName = "Hero";

    public int exp;

    [NonSerialized] private CharacterMaster? characterMaster;

    public CharacterMaster? CharacterMaster => characterMaster;

    public override async Task<IResourceMaster?> MasterLoad()
    {
        if (AssetName == null) return null;
        return await ResourceMaster.Create<CharacterMaster>(AssetName);
    }

    /// <summary>Takes the hero master's stat block. Anything but a hero master fails the load: a hero cannot play without its stats.</summary>
    public override void AfterLoadWithInit(IResourceMaster? loadedMaster)
    {
        characterMaster = loadedMaster as CharacterMaster;
        if (characterMaster == null)
        {
            var what = loadedMaster == null ? "no master" : "a " + loadedMaster.GetType().Name;
            var message = "Character[" + AssetName + "]: its master is " + what + ", not a hero master; the hero is left out.";
            Util.ErrorLog(message);
            throw new InvalidOperationException(message);
        }
        ability = characterMaster.ability;
    }

    public override ICardMaster? Master => characterMaster;

    /// <summary>The master asset's name ("Hero").</summary>
    public string? MasterName => characterMaster?.AssetName ?? (AssetName == null ? null : Path.GetFileNameWithoutExtension(AssetName));

    public override string? GetName() => name ?? GetOrginalName();

    public override string? GetOrginalName() => characterMaster == null ? name : Localization.Get(characterMaster.LCName);

    public override Rare GetRare() => Rare.Passive;

    public override int CanEquipSkillCount => characterMaster?.canEquipSkillCount ?? 4;

    public override bool CanLevelUp() => exp >= NextExp();

    /// <summary>Keeps the excess experience, but never more than the need of the level just completed.</summary>
    public override void BeforeLevelUP()
    {
        var need = NextExp();
        exp = Math.Min(need, Math.Max(exp - need, 0));
    }

    public override float ExpProgressValue() => Math.Clamp(exp / (float)NextExp(), 0f, 1f);

    public int NextExp() => 10 * Level * Level;

    public bool IsHero => MasterName == HeroName;

    public int NeedPrayer => characterMaster?.needPrayer ?? 0;

    public string? FaceSprice => characterMaster?.faceSprite;

    /// <summary>Experience of a defeated monster: full from monsters at or above the hero's level, less the further below; a pending level-up counts one level more.</summary>
    public void AddExp(int value, int monsterLevel)
    {
        var d = Level - monsterLevel + (CanLevelUp() ? 1 : 0);
        if (d >= 1) value = d < GameSettings.CanGetExpLevel ? value * (5 - d) / 5 : 1;
        exp += value;
        Save();
    }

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
