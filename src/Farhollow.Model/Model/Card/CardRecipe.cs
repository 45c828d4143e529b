/// <summary>The authored definition of a recipe: the card it makes and the materials it needs.</summary>
public sealed partial class CardRecipeMaster : MasterAsset, ICardMaster
{
    /// <summary>The master of the made card (a weapon, armour, accessory or item master).</summary>
    public AssetReference makeCard = new();
    public List<NeedRecipeCard> needRecipeCards = new();
    public Card.Rare rare = Card.Rare.Normal;
    public string _infoMessage = "レア度はNormal, Rare, SuperRareから選んでください。";

    /// <summary>One ingredient: a material and how many copies.</summary>
    public class NeedRecipeCard
    {
        public AssetReference materialCard = new();
        public int needCount = 1;
    }

    /// <summary>The made card's master once loaded (attached by the recipe's loader); none otherwise.</summary>
    [System.Text.Json.Serialization.JsonIgnore]
    public IResourceMaster? makeCardMaster;

    public ICardMaster? MakeCard => makeCardMaster is CardRecipeMaster ? null : makeCardMaster as ICardMaster;

    public string GetMasterName() => CardAssetPath.Key(GetLevel(), AssetName);

    public int GetLevel() => MakeCard?.GetLevel() ?? 0;

    public string GetName() => LocalizeMaster.Common.Get("RecipeName", MakeCard?.GetName() ?? "");

    public string? GetSprite() => MakeCard?.GetSprite();

    public int GetBasePrice(int level)
    {
        var made = MakeCard;
        var p = made?.GetBasePrice(0) ?? 0;
        var x = p + p * (made?.GetLevel() ?? 0) / 3;
        if (x <= 0) x = 50;
        return rare switch
        {
            Card.Rare.Rare => x * 2,
            Card.Rare.SuperRare => x * 4,
            _ => x,
        };
    }

    public void DebugCheck()
    {
    }
}

/// <summary>A recipe card: lets the craft building make one kind of card from materials.</summary>
[Serializable]
public partial class CardRecipe : Card
{
    [NonSerialized] private CardRecipeMaster? recipeMaster;

    public CardRecipe()
    {
    }

    public override string CreateAssetName(IResourceMaster masterAsset) => masterAsset is ICardMaster cardMaster
        ? CardAssetPath.Of(GetType().Name, cardMaster.GetLevel(), MasterAssetName(masterAsset))
        : base.CreateAssetName(masterAsset);

    public override async Task<IResourceMaster?> MasterLoad() =>
        assetName == null ? null : await ResourceMaster.Create<CardRecipeMaster>(assetName);

    public override void AfterLoadWithInit(IResourceMaster? loadedMaster)
    {
        recipeMaster = loadedMaster as CardRecipeMaster;
    }

    public override ICardMaster? Master => recipeMaster;

    public override Rare GetRare() => recipeMaster?.rare ?? Rare.None;

    public override int Level => recipeMaster?.GetLevel() ?? 0;

    public List<CardRecipeMaster.NeedRecipeCard> NeedRecipeCards => recipeMaster?.needRecipeCards ?? new();

    public ICardMaster? canMakeCard => recipeMaster?.MakeCard;

    public override bool IsDarkImage => recipeMaster?.MakeCard switch
    {
        WeaponMaster weapon => weapon.isDarkImage,
        ArmorMaster armor => armor.isDarkImage,
        AccessoryMaster accessory => accessory.isDarkImage,
        _ => false,
    };

    /// <summary>The gold a craft costs: three times the recipe's base price.</summary>
    public int GetCreatePrice() => 3 * (recipeMaster?.GetBasePrice(1) ?? 0);
}
