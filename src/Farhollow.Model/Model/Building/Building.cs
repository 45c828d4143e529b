/// <summary>A village building: its level and the start of its current pool period.</summary>
[Serializable]
public class Building : Model
{
    public enum Kind { AD = 0, Craft = 10, MonsterShop = 11, Temple = 20, Mine = 21, CardShop = 30, Warehouse = 31, Party = 32, Safe = 33, Transceiver = 40 }

    public int level;
    public DateTime lastActionTime;

    [NonSerialized] private BuildingMaster? buildingMaster;

    public Building()
    {
        lastActionTime = GameClock.Current.LocalNow;
    }

    public BuildingMaster? BuildingMaster => buildingMaster;

    /// <summary>The building's master is named like the kind.</summary>
    public bool IsEqual(Kind kind) => AssetName == CreateAssetName(kind.ToString());

    /// <summary>The kind named by the master; CardShop for a name that is no kind.</summary>
    public Kind GetKind()
    {
        var name = AssetName == null ? "" : Path.GetFileNameWithoutExtension(AssetName);
        return Enum.GetNames<Kind>().Contains(name) ? Enum.Parse<Kind>(name) : Kind.CardShop;
    }

    public override void AfterLoadWithInit(IResourceMaster? loadedMaster) => buildingMaster = loadedMaster as BuildingMaster;

    public override async Task<IResourceMaster?> MasterLoad()
    {
        if (AssetName == null) return null;
        return await ResourceMaster.Create<BuildingMaster>(AssetName);
    }

    public override string? GetName() => buildingMaster == null ? name : Localization.Get(buildingMaster.LCName);
}

/// <summary>The authored definition of a building.</summary>
public sealed class BuildingMaster : MasterAsset
{
    public List<Localization.LangTitle> LCName = new();
    public List<Localization.LangMessage> LCDetail = new();
    [ContentFile] public string sprite = "";
    [ContentFile] public string subSprite = "";
    public int level = 1;
}
