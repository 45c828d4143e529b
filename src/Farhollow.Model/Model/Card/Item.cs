/// <summary>A consumable item: works like an action skill and has a number of uses.</summary>
[Serializable]
public partial class Item : Skill
{
    public int count;

    [NonSerialized] private ItemMaster? itemMaster;

    public Item()
    {
        equipLevel = 1;
        rare = Rare.Normal;
    }

    public static async Task<Item> Create(ItemMaster master)
    {
        var item = new Item();
        await item.SetMaster(master);
        item.InitItem();
        return item;
    }

    /// <summary>The key form: "{level}/{name}" under the item folder.</summary>
    public static new async Task<Item> Create(string masterKey)
    {
        var item = new Item();
        await item.SetMaster(masterKey);
        item.InitItem();
        return item;
    }

    // The stat block is rolled once, at level 1; an item then sits at added level 0 with its full uses.
    private void InitItem()
    {
        SetAndInitAbilityData();
        equipLevel = 0;
        count = itemMaster?.CanUseCount() ?? 0;
    }

    public override string CreateAssetName(IResourceMaster masterAsset) => masterAsset is ItemMaster item
        ? CardAssetPath.Of(GetType().Name, item.level, MasterAssetName(masterAsset))
        : base.CreateAssetName(masterAsset);

    public override async Task<IResourceMaster?> MasterLoad() =>
        assetName == null ? null : await ResourceMaster.Create<ItemMaster>(assetName);

    public override void AfterLoadWithInit(IResourceMaster? loadedMaster)
    {
        itemMaster = loadedMaster as ItemMaster;
        skillAbility = itemMaster?.skillAbility;
        ability = itemMaster?.ability;
    }

    public override ICardMaster? Master => itemMaster;

    public override int GetBasePrice() => itemMaster?.GetBasePrice(equipLevel) ?? 0;

    protected override int MasterLevel => itemMaster?.level ?? 0;

    public override int ShowLevel => Level;

    public override int BaseValue => itemMaster?.BaseValue() ?? 0;

    public override int EffectAttackRate => itemMaster?.BaseValue() ?? 0;

    /// <summary>Uses left.</summary>
    public int CanUseCount => count;

    /// <summary>Items cost no MP.</summary>
    public override int UseMp(Creature? user) => 0;

    public override List<ParamData> ParamDatas()
    {
        var rows = base.ParamDatas();
        rows.Add(new ParamData(EquipText("UseCount"), count.ToString(), false));
        return rows;
    }
}
