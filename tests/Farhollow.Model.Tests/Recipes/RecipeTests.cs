/// <summary>What a recipe needs and makes, when the craft building can make it, and its data check.</summary>
public class RecipeTests : RecipeTestBase
{
    [Fact]
    public void A_recipe_reads_its_needs_product_and_level_from_the_made_card()
    {
        // Level 6 and the name "Blade" are given both to the weapon and to the recipe. Run drives
        // the asynchronous Create to its end, so the asserts below see a recipe whose made card
        // and needs are already loaded.
        var blade = WeaponOf(Weapon.Kind.Sword, 6, "Blade");
        var ore = MaterialOf(Card.Rare.Normal, 2, "Ore");
        var gem = MaterialOf(Card.Rare.Rare, 8, "Gem");
        var recipe = Run(() => CardRecipe.Create(RecipeOf(blade, 6, "Blade", Card.Rare.Rare, (ore, 3), (gem, 1))));
        Assert.Same(blade, recipe.canMakeCard);
        Assert.Equal(new[] { 3, 1 }, recipe.NeedRecipeCards.Select(n => n.needCount));
        Assert.Equal(6, recipe.Level);
        Assert.Equal(Card.Rare.Rare, recipe.GetRare());
        Assert.Equal("Assets/Model/CardRecipe/6/Blade.asset", recipe.AssetName);
        Assert.Equal(LocalizeMaster.Common.Get("RecipeName", "Blade"), recipe.GetName());
    }

    /// <summary>
    /// A null building level means no craft building is owned, which can never be enough. The
    /// comparison includes the limit: building level 5 makes a level 5 recipe, level 4 does not.
    /// </summary>
    [Theory]
    [InlineData(null, 5, false)]
    [InlineData(4, 5, false)]
    [InlineData(5, 5, true)]
    [InlineData(9, 5, true)]
    public void The_craft_building_must_reach_the_recipe_level(int? buildingLevel, int recipeLevel, bool enough)
    {
        if (buildingLevel is int level) OwnCraftBuilding(level);
        var made = ArmorOf(Armor.Kind.Armor, recipeLevel, "Mail");
        var recipe = Run(() => CardRecipe.Create(RecipeOf(made, recipeLevel, "Mail", Card.Rare.Normal, (MaterialOf(Card.Rare.Normal, 1, "Hide"), 2))));
        Assert.Equal(enough, recipe.IsEnoughLevel());
    }

    [Fact]
    public void An_item_recipe_costs_three_times_the_item_price_with_the_level_third()
    {
        var potion = ItemOf(3, ab => ab.kind = AdditionalEffect.Kind.HealHP, "Tonic");
        var recipe = Run(() => CardRecipe.Create(RecipeOf(potion, 3, "Tonic", Card.Rare.SuperRare, (MaterialOf(Card.Rare.Normal, 1, "Herb"), 2))));
        // p = 30, x = 30 + 30 * 3 / 3 = 60, SuperRare x4 = 240, the craft three times that.
        Assert.Equal(720, recipe.GetCreatePrice());
        Assert.False(recipe.IsDarkImage);
    }

    [Fact]
    public void A_recipe_from_the_content_loads_what_it_makes_by_its_link()
    {
        // The store is static and shared with other tests, so it is put back in the finally block
        // even when an assert fails.
        var savedStore = ResourceMaster.Store;
        ResourceMaster.Store = new FolderAssetStore(ContentPaths.Root);
        try
        {
            var recipe = Run(() => CardRecipe.Create("1/Knife"));
            var knife = Assert.IsType<WeaponMaster>(recipe.canMakeCard);
            Assert.Equal(Weapon.Kind.Dagger, knife.kind);
            Assert.Equal(1, recipe.Level);
            Assert.Equal(2, recipe.NeedRecipeCards.Count);
            var p = knife.GetBasePrice(0);
            // The same price rule as for the item recipe, worked at level 1 without a rarity
            // factor. A base price of 30 gives 30 + 30 * 1 / 3 = 40, and the craft costs 120. A
            // sum of zero or less falls back to 50, so the craft then costs 150.
            Assert.Equal(3 * (p + p * 1 / 3 > 0 ? p + p * 1 / 3 : 50), recipe.GetCreatePrice());
        }
        finally
        {
            ResourceMaster.Store = savedStore;
        }
    }

    /// <summary>
    /// Each recipe breaks one rule: no made card, no needs, four needs, a need of zero cards, a
    /// need without a material. A null answer means that no fault was found.
    /// </summary>
    [Fact]
    public void The_data_check_stops_at_the_first_fault()
    {
        var made = ArmorOf(Armor.Kind.Armor, 2, "Vest");
        var hide = MaterialOf(Card.Rare.Normal, 1, "Hide");
        Assert.EndsWith("の作成カードが設定されてません", new CardRecipeMaster().DebugProblem());
        Assert.Equal("Vestのレシピにカードが設定されていません。", RecipeOf(made, 2, "A", Card.Rare.Normal).DebugProblem());
        Assert.StartsWith("Vest", RecipeOf(made, 2, "B", Card.Rare.Normal, (hide, 1), (hide, 1), (hide, 1), (hide, 1)).DebugProblem());
        Assert.Equal("Vestに必要なカードが0枚のものがあります。", RecipeOf(made, 2, "C", Card.Rare.Normal, (hide, 0)).DebugProblem());
        var missing = RecipeOf(made, 2, "D", Card.Rare.Normal, (hide, 1));
        // The reference is cleared only after the recipe is built, because the builder takes a
        // real card for each need.
        missing.needRecipeCards[0].materialCard = AssetReference.None;
        Assert.Equal("Vestのカードの素材が設定されていません。", missing.DebugProblem());
        Assert.Null(RecipeOf(made, 2, "E", Card.Rare.Normal, (hide, 5)).DebugProblem());

        // A rarity outside the three is only a hint.
        var odd = RecipeOf(made, 2, "F", Card.Rare.Action, (hide, 5));
        // DebugCheck shows its finding as an alert, while DebugProblem returns it as text.
        odd.DebugCheck();
        Assert.Equal(odd.GetName() + ": " + odd._infoMessage, Assert.Single(Alerts.Shown));
    }
}
