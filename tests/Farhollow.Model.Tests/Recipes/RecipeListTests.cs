/// <summary>The recipe list's filter and order, and the sort button's rule.</summary>
public class RecipeListTests : RecipeTestBase
{
    /// <summary>
    /// The level goes to both the item and the recipe, and the price adjustment is set before the
    /// recipe is created.
    /// </summary>
    private CardRecipe ItemRecipe(int level, string name, int adjustment = 0, Card.Rare rare = Card.Rare.Normal)
    {
        var item = ItemOf(level, _ => { }, name);
        item.ability.adjustmentPrice = adjustment;
        return Run(() => CardRecipe.Create(RecipeOf(item, level, name, rare)));
    }

    [Fact]
    public void Level_then_price_from_the_highest_then_the_master_key_as_ordinal_text()
    {
        // Level 3 items: price 10 x 3 with the adjustment, the recipe twice that.
        var cheap = ItemRecipe(3, "Bandage", -60);
        var lower = ItemRecipe(3, "apple", -34);
        var upper = ItemRecipe(3, "Zest", -34);
        var higher = ItemRecipe(4, "Tonic");
        var rare = ItemRecipe(3, "Elixir", -34, Card.Rare.Rare);
        // The adjustment works as a percentage: 30 less 60% is 12, doubled to 24; 30 less 34% is
        // 19.8, which doubles and rounds to 40. A Rare recipe doubles that again to 80.
        Assert.Equal((40, 40, 24, 80), (RecipeList.ListPrice(lower), RecipeList.ListPrice(upper), RecipeList.ListPrice(cheap), RecipeList.ListPrice(rare)));

        // The input is nearly the reverse of the expected order, with apple ahead of Zest, so a
        // sort that merely kept ties in place would fail.
        var listed = RecipeList.Arrange(new[] { cheap, lower, upper, rare, higher }, RecipeList.MadeKind.None);

        // "3/Zest" before "3/apple": capitals sort first as ordinal text, unlike a culture's order.
        Assert.Equal(new[] { "4/Tonic", "3/Elixir", "3/Zest", "3/apple", "3/Bandage" }, listed.Select(r => r.Master!.GetMasterName()));
        Assert.True(string.Compare("3/Zest", "3/apple", StringComparison.InvariantCulture) > 0);
        // As text, level 10 comes before level 9, so the key can only break ties; levels have to
        // be compared as numbers first.
        Assert.True(string.CompareOrdinal("10/x", "9/x") < 0);
    }

    [Fact]
    public void A_filter_keeps_the_recipes_of_its_made_kind_and_a_missing_product_passes_only_none()
    {
        var potion = ItemRecipe(1, "Potion");
        var blade = Run(() => CardRecipe.Create(RecipeOf(WeaponOf(Weapon.Kind.Sword, 2, "Blade"), 2, "Blade", Card.Rare.Normal)));
        var mail = Run(() => CardRecipe.Create(RecipeOf(ArmorOf(Armor.Kind.Armor, 2, "Mail"), 2, "Mail", Card.Rare.Normal)));
        var ring = Run(() => CardRecipe.Create(RecipeOf(AccessoryOf(Accessory.Kind.Helmet, 2, "Ring"), 2, "Ring", Card.Rare.Normal)));
        // A recipe without a master has no product, so its kind is None and every specific filter
        // drops it.
        var lost = new CardRecipe();
        var all = new[] { potion, blade, mail, ring, lost };

        // None means no filter, so all five pass, and the sort has to cope with the recipe that
        // has no master.
        Assert.Equal(5, RecipeList.Arrange(all, RecipeList.MadeKind.None).Count);
        Assert.Equal(new[] { blade }, RecipeList.Arrange(all, RecipeList.MadeKind.Weapon));
        Assert.Equal(new[] { mail }, RecipeList.Arrange(all, RecipeList.MadeKind.Armor));
        Assert.Equal(new[] { ring }, RecipeList.Arrange(all, RecipeList.MadeKind.Accessory));
        Assert.Equal(new[] { potion }, RecipeList.Arrange(all, RecipeList.MadeKind.Item));
        Assert.Empty(RecipeList.Arrange(new[] { blade, lost }, RecipeList.MadeKind.Item));
        Assert.Equal(RecipeList.MadeKind.None, RecipeList.KindOf(lost));
    }

    /// <summary>
    /// The limit is exclusive: 20 owned recipes still hide the button and 21 show it. When the
    /// opener disallows sorting, even 500 make no difference.
    /// </summary>
    [Theory]
    [InlineData(true, 20, false)]
    [InlineData(true, 21, true)]
    [InlineData(false, 21, false)]
    [InlineData(false, 500, false)]
    public void The_sort_button_shows_above_twenty_recipes_and_only_when_the_opener_allows_it(bool isUseSort, int owned, bool shown)
    {
        Assert.Equal(shown, RecipeList.ShowsSortButton(isUseSort, owned));
    }
}
