/// <summary>
/// The recipe list's rules: the filter by the kind of card a recipe makes, and the order the
/// recipes are listed in (level, then price, both from the highest, then the master key).
/// </summary>
public static class RecipeList
{
    /// <summary>The filters, by the made card's master type; <see cref="None"/> keeps every recipe.</summary>
    public enum MadeKind
    {
        None = 0,
        Weapon = 1,
        Armor = 2,
        Accessory = 3,
        Item = 4,
    }

    /// <summary>The sort button shows only above this many owned recipes (and only when the opener allows sorting).</summary>
    public const int SortButtonAbove = 20;

    public static bool ShowsSortButton(bool isUseSort, int ownedRecipes) => isUseSort && ownedRecipes > SortButtonAbove;

    /// <summary>What the recipe makes; <see cref="MadeKind.None"/> when its made master is missing.</summary>
    public static MadeKind KindOf(CardRecipe recipe) => recipe.canMakeCard switch
    {
        WeaponMaster => MadeKind.Weapon,
        ArmorMaster => MadeKind.Armor,
        AccessoryMaster => MadeKind.Accessory,
        ItemMaster => MadeKind.Item,
        _ => MadeKind.None,
    };

    /// <summary>Whether the filter keeps the recipe; a recipe whose made master is missing passes only None.</summary>
    public static bool Passes(CardRecipe recipe, MadeKind filter) => filter == MadeKind.None || KindOf(recipe) == filter;

    /// <summary>
    /// The price the list orders by: the recipe master's own base price. A recipe card's
    /// <see cref="Card.GetBasePrice()"/> is the flat card default, which would order nothing.
    /// </summary>
    public static int ListPrice(CardRecipe recipe) => recipe.Master?.GetBasePrice(1) ?? 0;

    /// <summary>
    /// Level from the highest, then price from the highest, then the master key ("{level}/{name}")
    /// as ordinal text, so "10/x" comes before "9/x" on every machine and in every language.
    /// </summary>
    public static int Compare(CardRecipe a, CardRecipe b)
    {
        var byLevel = b.Level.CompareTo(a.Level);
        if (byLevel != 0) return byLevel;
        var byPrice = ListPrice(b).CompareTo(ListPrice(a));
        if (byPrice != 0) return byPrice;
        return string.CompareOrdinal(a.Master?.GetMasterName() ?? "", b.Master?.GetMasterName() ?? "");
    }

    /// <summary>The recipes the filter keeps, in list order, as a new list (equal recipes keep their order).</summary>
    public static List<CardRecipe> Arrange(IEnumerable<CardRecipe> recipes, MadeKind filter) =>
        recipes.Where(r => Passes(r, filter)).Order(Comparer<CardRecipe>.Create(Compare)).ToList();
}
