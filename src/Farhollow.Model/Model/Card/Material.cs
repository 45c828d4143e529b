/// <summary>A stackable ingredient: one card per master holds the number of copies.</summary>
[Serializable]
public partial class Material : Card
{
    public enum SortType
    {
        None = 0,
        Count = 1,
        CreatedAt = 2,
        Rare = 3,
    }

    public int count;

    [NonSerialized] private MaterialMaster? materialMaster;

    public Material()
    {
        count = 1;
    }

    public static async Task<Material> Create(MaterialMaster materialMaster)
    {
        var material = new Material();
        await material.SetMaster(materialMaster);
        return material;
    }

    public static async Task<Material> Create(string materialName)
    {
        var material = new Material();
        await material.SetMaster(materialName);
        return material;
    }

    public override string CreateAssetName(IResourceMaster masterAsset) => masterAsset is ICardMaster cardMaster
        ? CardAssetPath.Of(GetType().Name, cardMaster.GetLevel(), MasterAssetName(masterAsset))
        : base.CreateAssetName(masterAsset);

    public override async Task<IResourceMaster?> MasterLoad() =>
        assetName == null ? null : await ResourceMaster.Create<MaterialMaster>(assetName);

    public override void AfterLoadWithInit(IResourceMaster? loadedMaster)
    {
        materialMaster = loadedMaster as MaterialMaster;
    }

    public override ICardMaster? Master => materialMaster;

    public override Rare GetRare() => materialMaster?.rare ?? Rare.None;

    public override int GetBasePrice() => 2 * (materialMaster?.level ?? 0);

    public string GetMessage() => materialMaster?.GetMessage() ?? "";

    public int AcquisitionRate() => materialMaster?.AcquisitionRate() ?? 0;

    public virtual bool IsEqual(string masterName) =>
        materialMaster != null && string.Equals(materialMaster.GetMasterName(), masterName, StringComparison.Ordinal);

    /// <summary>Copies in one shop pack: 20 Normal, 5 Rare, 2 of any other rarity.</summary>
    public int BuyCount() => GetRare() switch
    {
        Rare.Normal => 20,
        Rare.Rare => 5,
        _ => 2,
    };

    /// <summary>Each earlier purchase of a material raises its next pack to this share (in percent) of the price before.</summary>
    public const int ShopRepeatPricePercent = 120;

    /// <summary>
    /// The gold of one shop pack: the buy price times the pack size, raised to 120/100 (whole gold
    /// at each step) for every earlier purchase of this material in the list of bought names.
    /// </summary>
    public int ShopPackPrice(IEnumerable<string> boughtMaterialMasterNames) => ShopPackPrice(boughtMaterialMasterNames, matchAll: false);

    /// <summary>The same with every listed name counted as a purchase of this material (matchAll), for callers that filtered the list already.</summary>
    public int ShopPackPrice(IEnumerable<string> boughtMaterialMasterNames, bool matchAll)
    {
        var price = BuyPrice() * BuyCount();
        var key = materialMaster?.GetMasterName();
        if (key == null && !matchAll) return price;
        foreach (var bought in boughtMaterialMasterNames)
        {
            if (matchAll || string.Equals(bought, key, StringComparison.Ordinal)) price = price * ShopRepeatPricePercent / 100;
        }
        return price;
    }

    public static List<string> SortMessages =>
        Enum.GetValues<SortType>().Select(t => LocalizeMaster.Common.Get(string.Format("Sort{0}", t))).ToList();

    /// <summary>
    /// The materials of the list ordered by the key (higher first), then by level; ties keep their
    /// list order. Index 0 gives back the list itself.
    /// </summary>
    public static List<Card> Sort(List<Card> cards, int sortIndex)
    {
        if (sortIndex == 0 || cards.Count == 0) return cards;
        var materials = cards.OfType<Material>().ToList();
        if (sortIndex < 0 || sortIndex > (int)SortType.Rare) return materials.Cast<Card>().ToList();
        IOrderedEnumerable<Material> ordered = (SortType)sortIndex switch
        {
            SortType.Count => materials.OrderByDescending(m => m.count),
            SortType.CreatedAt => materials.OrderByDescending(m => m.createdAt),
            _ => materials.OrderByDescending(m => (int)m.GetRare()),
        };
        return ordered.ThenByDescending(m => m.Level).Cast<Card>().ToList();
    }
}
