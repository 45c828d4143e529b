/// <summary>A monster card: one stack per master, its copies counted.</summary>
[Serializable]
public partial class Monster : Creature
{
    public int count;
    public bool inParty;
    public int useCount;

    [NonSerialized] private MonsterMaster? monsterMaster;

    public Monster()
    {
        count = 1;
    }

    public MonsterMaster? MonsterMaster => monsterMaster;

    /// <summary>"level/name" of the master, the key of the monster kind.</summary>
    public string? MasterName => monsterMaster?.GetMasterName() ?? KeyOf(AssetName);

    public bool IsInParty => inParty;

    public override string CreateAssetName(IResourceMaster masterAsset)
    {
        var level = (masterAsset as MonsterMaster)?.level ?? 1;
        return string.Format("Assets/Model/{0}/{1}/{2}.asset", GetType().Name, level, MasterAssetName(masterAsset));
    }

    public override async Task<IResourceMaster?> MasterLoad()
    {
        if (AssetName == null) return null;
        return await ResourceMaster.Create<MonsterMaster>(AssetName);
    }

    public override void AfterLoadWithInit(IResourceMaster? loadedMaster)
    {
        monsterMaster = loadedMaster as MonsterMaster;
        if (monsterMaster != null) ability = monsterMaster.ability;
    }

    public override string? GetOrginalName() => monsterMaster == null ? name : Localization.Get(monsterMaster.LCName);

    public override string? GetName() => name ?? GetOrginalName();

    public override Rare GetRare() => monsterMaster?.rare ?? Rare.Normal;

    public bool IsEqual(string masterName) => MasterName == masterName;

    private static string? KeyOf(string? asset)
    {
        if (asset == null) return null;
        const string prefix = "Assets/Model/Monster/";
        var rest = asset.StartsWith(prefix, StringComparison.Ordinal) ? asset[prefix.Length..] : asset;
        return rest.EndsWith(".asset", StringComparison.Ordinal) ? rest[..^6] : rest;
    }
}

/// <summary>The authored definition of a monster kind.</summary>
public sealed partial class MonsterMaster : MasterAsset, ICardMaster
{
    public List<Localization.LangTitle> LCName = new();
    public int level = 1;
    public string spriteAtlas = "";
    public bool isBlackColor;
    public string _infoMessage = "レア度はNormal, Rare, SuperRareから選んでください。";
    public Card.Rare rare = Card.Rare.Normal;
    public bool canInParty = true;
    public CreatureMaster.Ability ability = new();

    public string GetMasterName() => string.Format("{0}/{1}", level, AssetName);

    public string GetName() => Localization.Get(LCName);

    /// <summary>The picture named like the asset in the monster atlas; none when it is not found.</summary>
    public string? GetSprite() => string.IsNullOrEmpty(spriteAtlas) ? null : spriteAtlas.TrimEnd('/') + "/" + AssetName + ".png";

    public int GetLevel() => level;

    /// <summary>Gold of a level-up at added level a + 1 (the caller passes it).</summary>
    public int GetBasePrice(int a) => rare switch
    {
        Card.Rare.Rare => (40 * a + 20) * level + 30,
        Card.Rare.SuperRare => (100 * a + 50) * level + 50,
        _ => (20 * a + 10) * level,
    };

    public void DebugCheck()
    {
        if (Settings.ProductionMode) return;
        if (rare != Card.Rare.Normal && rare != Card.Rare.Rare && rare != Card.Rare.SuperRare)
            Shell.Alert.Show(GetName() + ": " + _infoMessage, null);
    }
}
