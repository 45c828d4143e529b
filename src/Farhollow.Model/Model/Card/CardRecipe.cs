/// <summary>The authored definition of a recipe: the card it makes and the materials it needs.</summary>
public sealed partial class CardRecipeMaster : MasterAsset, ICardMaster, IResourceMaster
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

        // Labels of the authoring tool, given the ingredient's loaded material.
        public static string NameLabel(MaterialMaster? material) => material?.GetName() ?? "対象カード";

        public string CountLabel(MaterialMaster? material) => material == null ? "必要枚数" : material.rare switch
        {
            Card.Rare.Normal => string.Format("必要枚数[推奨:5]={0}", needCount),
            Card.Rare.Rare => string.Format("必要枚数[推奨:2]={0}", needCount),
            Card.Rare.SuperRare => string.Format("必要枚数[推奨:1]={0}", needCount),
            _ => "不正なレア設定",
        };
    }

    // Labels of the authoring tool.
    public string MakeCardLabel => MakeCard is ICardMaster made
        ? string.Format("Lv.{0} {1} [{2}G]", made.GetLevel(), made.GetName(), made.GetBasePrice(1))
        : "作成カード";

    /// <summary>The ingredients' rarities, given their loaded materials in order.</summary>
    public static string NeedCardsLabel(IEnumerable<MaterialMaster?> materials)
    {
        var rares = materials.Where(m => m != null).Select(m => m!.rare.ToString()).ToList();
        return rares.Count == 0 ? "必要カード" : "必要カード - [" + string.Join(",", rares) + "]";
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
        var problem = DebugProblem();
        if (problem != null) Util.ErrorLog(problem);
        else if (rare is not (Card.Rare.Normal or Card.Rare.Rare or Card.Rare.SuperRare)) Shell.Alert.Show(GetName() + ": " + _infoMessage);
    }

    /// <summary>The first error of the data check, or none when only the rarity (or nothing) is amiss.</summary>
    public string? DebugProblem()
    {
        var made = MakeCard;
        if (made == null) return AssetName + "の作成カードが設定されてません";
        if (needRecipeCards.Count == 0) return made.GetName() + "のレシピにカードが設定されていません。";
        if (needRecipeCards.Count > 3) return made.GetName() + "のレシピの必要カードが3種類を超えています。";
        foreach (var need in needRecipeCards)
        {
            if (need.needCount <= 0) return made.GetName() + "に必要なカードが0枚のものがあります。";
            if (!need.materialCard.IsSet) return made.GetName() + "のカードの素材が設定されていません。";
        }
        return null;
    }

    public bool RareCheck => rare >= Card.Rare.Normal && rare <= Card.Rare.SuperRare;

    /// <summary>
    /// Loads the made card's master from its link when it is not held yet. The class is read from
    /// the folder the link points into; a link to another recipe or to no card master stays empty.
    /// </summary>
    public async Task LoadMakeCard(IAssetStore? assets = null)
    {
        if (makeCardMaster != null || !makeCard.IsSet) return;
        var store = assets ?? ResourceMaster.Store;
        var key = makeCard.Key;
        if ((key == null || !store.Contains(key)) && store.TryResolve(makeCard, out var resolved)) key = resolved;
        if (key == null) return;
        var parts = key.Split('/');
        var folder = parts.Length > 2 ? parts[2] : "";
        makeCardMaster = folder switch
        {
            "Weapon" => await ResourceMaster.Create<WeaponMaster>(store, key),
            "Armor" => await ResourceMaster.Create<ArmorMaster>(store, key),
            "Accessory" => await ResourceMaster.Create<AccessoryMaster>(store, key),
            "Item" => await ResourceMaster.Create<ItemMaster>(store, key),
            _ => null,
        };
        if (makeCardMaster == null) Util.WarningLog("The recipe " + AssetName + " makes nothing known: " + key);
    }

    /// <summary>
    /// Releases the recipe's asset, and the made card's master once no other holder of this same
    /// loaded recipe remains (the store hands one object to every holder of a key).
    /// </summary>
    public new void DestroyAssets()
    {
        var store = loadHandle?.Store;
        var key = loadHandle?.Key;
        base.DestroyAssets();
        if (store != null && key != null && store.HeldCount(key) > 0) return;
        var made = makeCardMaster;
        makeCardMaster = null;
        made?.DestroyAssets();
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

    public static async Task<CardRecipe> Create(CardRecipeMaster cardRecipeMaster)
    {
        var recipe = new CardRecipe();
        // The recipe's file name carries the made card's level, so the made card is needed first.
        await cardRecipeMaster.LoadMakeCard();
        await recipe.SetMaster(cardRecipeMaster);
        return recipe;
    }

    /// <summary>The key form: "{made card's level}/{name}" under the recipe folder.</summary>
    public static async Task<CardRecipe> Create(string cardRecipeMaster)
    {
        var recipe = new CardRecipe();
        await recipe.SetMaster(cardRecipeMaster);
        return recipe;
    }

    public override string CreateAssetName(IResourceMaster masterAsset) => masterAsset is ICardMaster cardMaster
        ? CardAssetPath.Of(GetType().Name, cardMaster.GetLevel(), MasterAssetName(masterAsset))
        : base.CreateAssetName(masterAsset);

    public override async Task<IResourceMaster?> MasterLoad()
    {
        if (assetName == null) return null;
        var loaded = await ResourceMaster.Create<CardRecipeMaster>(assetName);
        if (loaded != null) await loaded.LoadMakeCard();
        return loaded;
    }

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

    /// <summary>The owned craft building has reached the recipe's level; false without one.</summary>
    public bool IsEnoughLevel()
    {
        var craft = DataCenter.data?.GetBuilding(Building.Kind.Craft);
        return craft != null && craft.level >= Level;
    }
}
