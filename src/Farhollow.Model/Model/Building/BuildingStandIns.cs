// STAND-IN — DELETE AT MERGE. The card members the buildings and the material shop use, until the
// real card classes arrive: the real classes carry each of these as their own members (which win
// over the extensions below), and the real MaterialMaster replaces the class at the end.

/// <summary>Card members the village and the shop call; the real card classes replace them.</summary>
public static class BuildingCardStandIns
{
    private const string MaterialFolder = "Assets/Model/Material/";

    extension(Material material)
    {
        /// <summary>The material's master is the one named "{level}/{name}".</summary>
        public bool IsEqual(string masterName) =>
            string.Equals(material.AssetName, MaterialFolder + masterName + ".asset", StringComparison.Ordinal);

        /// <summary>Copies in one shop pack: 20 Normal, 5 Rare, 2 of any other rarity.</summary>
        public int BuyCount() => material.GetRare() switch
        {
            Card.Rare.Normal => 20,
            Card.Rare.Rare => 5,
            _ => 2,
        };
    }

    extension(Card card)
    {
        /// <summary>The shop price: 15 times the base price for Rare, 35 for SuperRare, 5 otherwise.</summary>
        public int BuyPrice() => card.GetBasePrice() * card.GetRare() switch
        {
            Card.Rare.Rare => 15,
            Card.Rare.SuperRare => 35,
            _ => 5,
        };
    }

    extension(CardRecipe recipe)
    {
        /// <summary>The recipe's ingredients; the stand-in recipe has none.</summary>
        public List<StandInNeedRecipeCard> NeedRecipeCards => new();
    }
}

/// <summary>One ingredient of a recipe (stand-in).</summary>
public sealed class StandInNeedRecipeCard
{
    public AssetReference materialCard = new();
    public int needCount = 1;
}

/// <summary>The authored definition of a material (stand-in: only what the village and shop read).</summary>
public sealed class MaterialMaster : MasterAsset
{
    public List<Localization.LangTitle> LCName = Localization.LangTitle.Create();
    public string spriteAtlas = "";
    public int level = 1;
    public Card.Rare rare = Card.Rare.Normal;
    public List<Localization.LangMessage> LCGetMessage = Localization.LangMessage.Create();
    public bool canBuy = true;

    public string GetMasterName() => string.Format("{0}/{1}", level, AssetName);

    public string GetName() => Localization.Get(LCName);
}
