/// <summary>
/// Checks the material shop: how a lineup is drawn from recipes, when it may be refilled, what
/// packs cost and how the free pack is taken. BuildMaterialLineup works on plain recipe lists,
/// while the other shop tests go through GameData and its three fields for the lineup, the free
/// offer and the purchases. The purchase list drives the prices, and a refill replaces it with an
/// empty one. The last test covers the rare title picture instead.
/// </summary>
[Collection(ProcessStateCollection.Name)]
public class MaterialShopTests : IDisposable
{
    private readonly VillageScope game = new();

    public void Dispose() => game.Dispose();

    /// <summary>
    /// A trailing exclamation mark means the ingredient cannot be bought: 9/Ivory! becomes the name
    /// 9/Ivory with false.
    /// </summary>
    private static List<(string, bool)> Recipe(params string[] names) =>
        names.Select(n => (n.TrimEnd('!'), !n.EndsWith('!'))).ToList();

    [Fact]
    public void The_lineup_takes_buyable_ingredients_of_random_recipes_until_six_then_one_goes_free()
    {
        var recipes = new List<List<(string, bool)>>
        {
            Recipe("1/Wood", "1/Stone"),
            Recipe("9/Ivory!", "2/Nails", "1/Wood"),
            Recipe("3/Brick", "4/SpiderSilk", "5/SteelIngot", "6/GoldNugget"),
            Recipe("2/IronOre"),
        };
        // Recipe 1 of 4, then 0 of 3, then 0 of 2 (the four-ingredient one, cut off at six), then the free pick.
        var random = new ScriptedRandomSource(1, 0, 0, 3);
        Util.Random = random;

        // The first recipe gives Nails and Wood, skipping Ivory; the second adds only Stone, since
        // Wood is already in; the third adds Brick, SpiderSilk and SteelIngot and loses GoldNugget
        // to the limit of six. The free pick at index 3 is Brick, which leaves the lineup.
        var (lineup, free) = GameData.BuildMaterialLineup(recipes);

        Assert.Equal("3/Brick", free);
        Assert.Equal(new[] { "2/Nails", "1/Wood", "1/Stone", "4/SpiderSilk", "5/SteelIngot" }, lineup);
        // The shrinking ranges show that a recipe is not drawn twice, and the final 6 that the
        // free pick is made from the full lineup. The caller's list must still hold its four
        // recipes afterwards.
        Assert.Equal(new[] { (0, 4), (0, 3), (0, 2), (0, 6) }, random.Draws);
        Assert.Equal(4, recipes.Count);
    }

    /// <summary>
    /// All the recipes together offer just three different buyable materials. Falling short of six,
    /// the search uses up every recipe, so the seed affects only the order, which sorting removes.
    /// An empty recipe does no harm.
    /// </summary>
    [Fact]
    public void A_short_lineup_keeps_what_it_found_and_names_no_free_offer()
    {
        var recipes = new List<List<(string, bool)>>
        {
            Recipe("9/Ivory!"), Recipe("1/Wood", "1/Stone"), Recipe("1/Wood"), Recipe(), Recipe("2/Nails"), Recipe("9/Ivory!", "1/Stone"),
        };
        Util.Random = new SeededRandomSource(7);
        var (lineup, free) = GameData.BuildMaterialLineup(recipes);
        Assert.Null(free);
        Assert.Equal(new[] { "1/Stone", "1/Wood", "2/Nails" }, lineup.Order(StringComparer.Ordinal));
    }

    private static void AddRecipes(GameData data, int count)
    {
        for (var i = 0; i < count; i++) data.cardRecipes.Add(new CardRecipe());
    }

    /// <summary>
    /// The null purchase list serves as a marker: a refill replaces it with an empty list, so null
    /// afterwards means that no refill took place.
    /// </summary>
    private static void SetOldLineup(GameData data)
    {
        data.shopMaterialMasterNames = new List<string> { "1/Wood" };
        data.freeMaterialMasterName = "1/Stone";
        data.boughtMaterialMasterNamse = null;
    }

    /// <summary>
    /// Twenty recipes do not help without a Craft building, and with one the limit lies between
    /// five and six.
    /// </summary>
    [Theory]
    [InlineData(false, 20, false)]
    [InlineData(true, 5, false)]
    [InlineData(true, 6, true)]
    public void A_refill_needs_six_recipes_the_craft_building_allows(bool craft, int recipes, bool refilled)
    {
        var data = game.Load();
        if (craft) game.Own(data, Building.Kind.Craft, 30);
        AddRecipes(data, recipes);
        SetOldLineup(data);

        Assert.Equal(refilled, game.Run(data.CreateMaterialShop()));

        Assert.Equal("1/Stone", data.freeMaterialMasterName);
        if (refilled)
        {
            // The recipes here need nothing buyable: the lineup is empty, the free offer stays.
            Assert.Empty(data.shopMaterialMasterNames!);
            Assert.NotNull(data.boughtMaterialMasterNamse);
            Assert.Empty(data.boughtMaterialMasterNamse!);
        }
        else
        {
            Assert.Equal(new[] { "1/Wood" }, data.shopMaterialMasterNames);
            Assert.Null(data.boughtMaterialMasterNamse);
        }
    }

    /// <summary>
    /// The change costs 50 prayer, so 300 becomes 250 and 49 is too little. With five recipes the
    /// refill is refused, and the prayer must stay at 300.
    /// </summary>
    [Theory]
    [InlineData(5, 300, false, 300)]
    [InlineData(6, 300, true, 250)]
    [InlineData(6, 49, false, 49)]
    public void The_change_button_takes_prayer_only_for_a_refill(int recipes, int prayer, bool changed, int prayerAfter)
    {
        var data = game.Load();
        game.Own(data, Building.Kind.Craft, 30);
        AddRecipes(data, recipes);
        SetOldLineup(data);
        data.prayer = prayer;

        Assert.Equal(changed, game.Run(data.ChangeMaterialShop()));

        Assert.Equal(prayerAfter, data.prayer);
        Assert.Equal(changed, data.boughtMaterialMasterNamse != null);
    }

    /// <summary>
    /// Each price is the one before times 120 / 100 in integer arithmetic, so fractions are lost at
    /// every step. From 99 it would go to 118 and then 141, whereas 99 x 1.44 rounded down once
    /// gives 142.
    /// </summary>
    [Fact]
    public void Each_purchase_raises_the_next_price_to_six_fifths_in_whole_gold()
    {
        var data = game.Load();
        data.gold = 10_000_000;
        game.Own(data, Building.Kind.Craft, 30);
        AddRecipes(data, 6);
        var wood = game.Pack(data, "1/Wood");
        var first = wood.BuyPrice() * wood.BuyCount();
        var expected = new List<int> { first };
        for (var i = 0; i < 5; i++) expected.Add(expected[^1] * 120 / 100);

        var prices = new List<int>();
        for (var i = 0; i < 6; i++)
        {
            // A new pack for each purchase, because a bought one joins the owned materials. The
            // price is read first, since buying raises it.
            var pack = game.Pack(data, "1/Wood");
            var price = data.MaterialShopPrice("1/Wood", pack);
            prices.Add(price);
            var gold = data.gold;
            Assert.True(data.BuyShopMaterial("1/Wood", pack));
            Assert.Equal(gold - price, data.gold);
        }
        Assert.Equal(expected, prices);
        Assert.True(first > 0);
        // Whole gold at each step, not the compounded share rounded once.
        Assert.NotEqual((int)(first * Math.Pow(1.2, 5)), prices[5]);
        Assert.Equal(6 * wood.BuyCount(), game.Owned(data, "1/Wood"));
        // The list gets one entry per purchase, repeats included, which is how the price of a
        // single material can keep rising.
        Assert.Equal(6, data.boughtMaterialMasterNamse!.Count);
        // Other materials keep their own price; a refill starts the prices over.
        Assert.Equal(first, data.MaterialShopPrice("1/Stone", game.Pack(data, "1/Stone")));
        Assert.True(game.Run(data.CreateMaterialShop()));
        Assert.Equal(first, data.MaterialShopPrice("1/Wood", game.Pack(data, "1/Wood")));
    }

    [Fact]
    public void A_purchase_short_of_gold_changes_nothing()
    {
        var data = game.Load();
        data.gold = 0;
        var pack = game.Pack(data, "1/Wood");
        // A pack priced at 0 could be bought without gold, so the refusal below means something
        // only if the price is above 0.
        Assert.True(pack.BuyPrice() > 0);
        Assert.False(data.BuyShopMaterial("1/Wood", pack));
        Assert.Null(data.boughtMaterialMasterNamse);
        Assert.Empty(data.materials);
    }

    /// <summary>
    /// Only the offered name is accepted, and taking it clears the offer, so a second try fails and
    /// the stack stays at one pack.
    /// </summary>
    [Fact]
    public void The_free_pack_is_taken_once_without_gold_and_only_when_offered()
    {
        var data = game.Load();
        data.gold = 0;
        data.freeMaterialMasterName = "1/Stone";
        Assert.False(data.TakeFreeShopMaterial("1/Wood", game.Pack(data, "1/Wood")));
        var stone = game.Pack(data, "1/Stone");
        Assert.True(data.TakeFreeShopMaterial("1/Stone", stone));
        Assert.Equal(stone.BuyCount(), game.Owned(data, "1/Stone"));
        Assert.Null(data.freeMaterialMasterName);
        Assert.Equal(0, data.gold);
        Assert.False(data.TakeFreeShopMaterial("1/Stone", game.Pack(data, "1/Stone")));
        Assert.Equal(stone.BuyCount(), game.Owned(data, "1/Stone"));
    }

    [Theory]
    [InlineData(GameSettings.NeedTotalAdventureTime - 1, false)]
    [InlineData(GameSettings.NeedTotalAdventureTime, true)]
    public void The_title_shows_its_rare_picture_once_the_first_heros_adventures_add_up(int minutes, bool shown)
    {
        var data = game.Load();
        data.totalAdventureTime = minutes;
        // Starts from the opposite of the expected value, so the call has to write the flag in
        // both cases. The limit itself already counts as reached; one minute less does not.
        data.isShowRareTitle = !shown;
        Assert.Equal(shown, data.StartRareTitle());
        Assert.Equal(shown, data.isShowRareTitle);
    }
}
