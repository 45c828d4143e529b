/*
 * Opens the shop scene on a headless root and checks its rows, prices, purchases and rerolls
 * against the player's data. A test usually writes offers and balances into the scope's data,
 * opens the scene, waits for the material row to load, then taps and answers the confirm and alert
 * dialogs the scope records. Loading and buying run over several frames, so results are read only
 * after the Pending task of the row or offer has completed. Static hooks that a test replaces are
 * restored in a finally block.
 */
using Farhollow.Game.Scenes.Common;
using Farhollow.Game.Scenes.Common.Dialogs;
using Farhollow.Game.Scenes.Shop;

/// <summary>
/// The shop on a headless root: which rows show, the gold offers, the material offers with their
/// rising prices, the free pack, the sold-out mark, and the reroll's refusals.
/// </summary>
[Collection("UI layer")]
public sealed class ShopTests : IDisposable
{
    private readonly SceneScope s = new();

    public ShopTests() => s.Leader();

    public void Dispose() => s.Dispose();

    private ShopScene Open() => s.Enter<ShopScene>(ShopScene.Build, ShopScene.SceneName);

    private ShopMaterialsParts MaterialRow(ShopScene scene)
    {
        var row = s.UI.Root.Node.FindChild("Cell ShopMaterialsParts0")!.GetComponent<ShopMaterialsParts>()!;
        // The row fills its offers asynchronously; read any sooner, they could still be empty.
        s.UI.FramesUntil(() => row.Pending.IsCompleted, 200);
        return row;
    }

    /// <summary>
    /// Emptying the purchase list puts each price back at its base. Call this before opening the
    /// scene, or render again afterwards, as a scene already open keeps the rows it built.
    /// </summary>
    private void Offers(string? free, params string[] paid)
    {
        s.Data.freeMaterialMasterName = free;
        s.Data.shopMaterialMasterNames = paid.ToList();
        s.Data.boughtMaterialMasterNamse = new List<string>();
    }

    /// <summary>A craft building and so many level-1 recipes the shop can refill from.</summary>
    private void Recipes(int count)
    {
        var craft = new Building();
        s.Wait(craft.SetMaster(Building.Kind.Craft.ToString()));
        craft.level = 30;
        s.Data.AddBuilding(craft);
        // The number of recipes decides whether a reroll is allowed: six are enough and five are
        // refused. There are seven keys, so a larger count still gives seven.
        foreach (var key in new[] { "1/Knife", "1/Potion", "1/Torch", "1/Wand", "1/CottonRobe", "1/PointyHat", "1/Antidote" }.Take(count))
            s.Cards.Recipe(key);
    }

    /// <summary>
    /// Works for paid and free offers alike: it confirms only if a question is open, waits for the
    /// purchase to finish, and closes any notice so that the next tap meets no dialog.
    /// </summary>
    private void Buy(ShopMaterialParts offer)
    {
        offer.TapButton();
        if (s.Confirms.Open.Count > 0) Assert.True(s.Confirms.Confirm());
        s.UI.FramesUntil(() => offer.Pending.IsCompleted, 200);
        if (s.Alerts.IsOpen) s.Alerts.Close();
    }

    [Fact]
    public void Without_saved_offers_only_the_gold_row_shows()
    {
        var scene = Open();
        Assert.Equal(new[] { ShopScene.Kind.Gold }, scene._data);
        Offers(null, "2/IronOre");
        // The offers were written after the scene opened, so the rows must be rebuilt before the
        // material row can appear.
        scene.Render();
        Assert.Equal(new[] { ShopScene.Kind.MaterialShop, ShopScene.Kind.Gold }, scene._data);
    }

    /// <summary>
    /// One free and five paid offers fill all six places; with no free offer and four paid ones,
    /// the two places left over must hide.
    /// </summary>
    [Theory]
    [InlineData("1/Wood", new[] { "1/Stone", "2/IronOre", "3/Brick", "2/Bone", "2/Feather" }, 6)]
    [InlineData(null, new[] { "1/Stone", "2/IronOre", "3/Brick", "2/Bone" }, 4)]
    public void The_free_offer_comes_first_and_missing_offers_hide(string? free, string[] paid, int shown)
    {
        Offers(free, paid);
        var row = MaterialRow(Open());
        var offers = row.Offers;
        Assert.Equal(shown, offers.Count(o => o.node.activeSelf));
        Assert.Equal((free == null ? paid : paid.Prepend(free)).ToArray(), offers.Where(o => o.node.activeSelf).Select(o => o.masterName).ToArray());
        Assert.Equal(free != null, offers[0].IsFreeShown);
        Assert.All(offers, o => Assert.False(o.soldOutImage.activeSelf));
    }

    /// <summary>
    /// From one map to three the gold grows 4.5 times, from 460 to 2070, while the price stays at
    /// 80 prayer.
    /// </summary>
    [Theory]
    [InlineData(1, 460)]
    [InlineData(3, 2070)]
    public void The_gold_offers_grow_with_the_maps(int maps, int gold)
    {
        // Set before the scene opens, so that the gold row is built with this map count.
        Settings.GameStateView = new FixedGameState { MapCount = maps };
        Open();
        var row = s.UI.Root.Node.FindChild("Cell GoldsParts0")!.GetComponent<GoldsParts>()!;
        Assert.Equal((gold, 80), (row.gold1Parts.buyGold, row.gold1Parts.needPlayer));
        Assert.Equal(Util.ConvertShowGold(gold) + " Gold", row.gold1Parts.goldText.text);
        Assert.Equal(LayoutTexts.GetTitle(ShopScene.SceneName, "Gold6Title"), row.gold6Parts.titleText.text);
        Assert.Equal(GoldParts.PictureFolder + "Gold6.png", row.gold6Parts.goldImage.sprite);
    }

    [Fact]
    public void Bought_gold_is_added_past_the_cap_and_paid_in_prayer_on_confirm()
    {
        Open();
        var offer = s.UI.Root.Node.FindChild("Cell GoldsParts0")!.GetComponent<GoldsParts>()!.gold2Parts;
        // Starting five above the cap shows that bought gold is neither refused nor cut: the
        // balance ends at the cap plus 5 plus 1080.
        s.Data.gold = GameSettings.MaxGold + 5;
        s.Data.prayer = 200;
        offer.TapButton();
        Assert.Equal(ShopScene.Text("Buy", offer.buyGold, 180), s.Confirms.Open.Single().Message);
        // The price of 180 stands in the message only; the dialog's own prayer cost is zero. The
        // tap alone takes nothing, and confirming leaves 200 - 180 = 20.
        Assert.Equal(0, s.Confirms.Open.Single().UsePrayer);
        Assert.Equal(200, s.Data.prayer);
        Assert.True(s.Confirms.Confirm());
        Assert.Equal(GameSettings.MaxGold + 5 + 1080, s.Data.gold);
        Assert.Equal(20, s.Data.prayer);
        Assert.Equal(ShopScene.Text("BuyComplete", "1080"), s.Alerts.OpenMessage);
    }

    [Fact]
    public void Each_pack_costs_six_fifths_of_the_last_until_a_reroll()
    {
        // The reroll at the end needs these six recipes; the five purchases do not.
        Recipes(6);
        Offers(null, "2/IronOre");
        s.Data.gold = 100_000;
        s.Data.prayer = 100;
        var row = MaterialRow(Open());
        var prices = new List<string>();
        for (var i = 0; i < 5; i++)
        {
            var offer = row.Offers[0];
            // The price is read before buying, so the list holds what each pack cost and not what
            // the next one will.
            prices.Add(offer.goldText.text);
            Buy(offer);
        }
        // IronOre (level 2, Normal) packs 20 at 2 x 2 x 5 gold each: 400, then x 120 / 100 in whole gold.
        Assert.Equal(new[] { "400 Gold", "480 Gold", "576 Gold", "691 Gold", "829 Gold" }, prices);
        // Each step drops the fraction and builds on the cut price: 576 x 1.2 = 691.2 gives 691,
        // and 691 x 1.2 = 829.2 gives 829. The five packs cost 2976 in all and bring 5 x 20 = 100
        // pieces.
        Assert.Equal(100_000 - 400 - 480 - 576 - 691 - 829, s.Data.gold);
        Assert.Equal(100, s.Data.GetCard<Material>(row.Offers[0].material)!.count);

        row.TapChangeMaterialButton();
        Assert.Equal(50, s.Confirms.Open.Single().UsePrayer);
        Assert.True(s.Confirms.Confirm());
        s.UI.FramesUntil(() => row.Pending.IsCompleted, 400);
        Assert.Equal(50, s.Data.prayer);
        // The rise in price follows from the purchase list, so emptying it brings the pack back to
        // 400 gold.
        Assert.Empty(s.Data.boughtMaterialMasterNamse!);
        // The new offers need not include iron among the paid ones, so its caption is checked only
        // when it is there. The price from the data is checked either way.
        var iron = row.Offers.FirstOrDefault(o => o.masterName == "2/IronOre" && !o.IsFreeShown);
        if (iron != null) Assert.Equal("400 Gold", iron.goldText.text);
        Assert.Equal(400, s.Data.MaterialShopPrice("2/IronOre", s.Load(Material.Create("2/IronOre"))));
    }

    [Fact]
    public void A_paid_pack_past_199_is_refused_and_the_free_one_fills_the_stack_and_sells_the_rest()
    {
        Offers("1/Wood", "1/Stone");
        // A pack of wood holds 20, so 180 + 20 = 200 is one more than the stack can take.
        s.Cards.Material("1/Wood", 180);
        s.Cards.Material("1/Stone", 180);
        s.Data.gold = 1000;
        var row = MaterialRow(Open());
        var free = row.Offers[0];
        var paid = row.Offers[1];

        paid.TapButton();
        Assert.Equal(ShopScene.Text("Max"), s.Alerts.OpenMessage);
        s.Alerts.Close();
        // The refusal comes before any question, so no confirmation was ever shown.
        Assert.Empty(s.Confirms.Shown);

        // One piece does not fit, so the gold must rise by exactly one sell price while the stack
        // stops at 199.
        var sell = s.Data.GetCard<Material>(free.material)!.SellPrice();
        Buy(free);
        Assert.Contains(HelpBit.FreeMaterialMax.TalkReference(), s.Talks.Played);
        Assert.Equal(199, s.Data.GetCard<Material>(free.material)!.count);
        Assert.Equal(1000 + sell, s.Data.gold);
        Assert.Null(s.Data.freeMaterialMasterName);
        // A free pack is not entered as a purchase, so taking it does not raise the price of paid
        // packs.
        Assert.Empty(s.Data.boughtMaterialMasterNamse!);
    }

    [Fact]
    public void A_taken_free_offer_shows_sold_out_and_says_so_while_paid_offers_never_carry_the_mark()
    {
        Offers("1/Wood", "1/Stone", "2/IronOre");
        s.Data.gold = 10_000;
        var scene = Open();
        var row = MaterialRow(scene);
        var free = row.Offers[0];
        Buy(free);
        // The taken offer keeps its place, marked and still captioned as free, until the row
        // renders again.
        Assert.True(free.soldOutImage.activeSelf);
        Assert.Equal(LayoutTexts.GetTitle(ShopScene.SceneName, "Free"), free.goldText.text);
        Assert.Equal(20, s.Data.GetCard<Material>(free.material)!.count);

        // A second tap on the taken offer only brings the notice; the count stays at 20.
        free.TapButton();
        Assert.Equal(ShopScene.Text("SoldOut"), s.Alerts.OpenMessage);
        s.Alerts.Close();
        Assert.Equal(20, s.Data.GetCard<Material>(free.material)!.count);

        // A later render: the taken offer is gone and every paid offer shows without the mark.
        var again = row.Render();
        s.UI.FramesUntil(() => again.IsCompleted, 200);
        Assert.Equal(new[] { "1/Stone", "2/IronOre" }, row.Offers.Where(o => o.node.activeSelf).Select(o => o.masterName));
        Assert.All(row.Offers, o => Assert.False(o.soldOutImage.activeSelf));
        // A paid offer can be bought again, so the purchase is listed but the tile gets no mark.
        Buy(row.Offers[0]);
        Assert.False(row.Offers[0].soldOutImage.activeSelf);
        Assert.Equal(new[] { "1/Stone" }, s.Data.boughtMaterialMasterNamse);
    }

    /// <summary>
    /// Each case fails one condition alone: five recipes with plenty of prayer, then enough recipes
    /// with 49 prayer, one short of the price of 50.
    /// </summary>
    [Theory]
    [InlineData(5, 100, "NotChange")]
    [InlineData(6, 49, null)]
    public void A_reroll_short_of_recipes_or_prayer_changes_nothing(int recipes, int prayer, string? alert)
    {
        Recipes(recipes);
        Offers("1/Wood", "1/Stone");
        s.Data.boughtMaterialMasterNamse = new List<string> { "1/Stone" };
        s.Data.prayer = prayer;
        var row = MaterialRow(Open());

        row.TapChangeMaterialButton();
        if (alert != null)
        {
            // Told before any confirmation: nothing is asked and nothing paid.
            Assert.Equal(ShopScene.Text(alert), s.Alerts.OpenMessage);
            Assert.Empty(s.Confirms.Shown);
        }
        else
        {
            // With too little prayer the question is still asked, but confirming it does not go
            // through.
            Assert.False(s.Confirms.Confirm());
        }
        // Gives a reroll that had wrongly started time to show itself before the data is compared.
        s.UI.Frames(5);
        Assert.Equal(prayer, s.Data.prayer);
        Assert.Equal("1/Wood", s.Data.freeMaterialMasterName);
        Assert.Equal(new[] { "1/Stone" }, s.Data.shopMaterialMasterNames);
        Assert.Equal(new[] { "1/Stone" }, s.Data.boughtMaterialMasterNamse);
        Assert.Equal(2, row.renderMaterials.Count);
    }

    [Fact]
    public void A_tile_lists_the_recipes_using_its_material_and_the_counts_redraw_when_the_list_closes()
    {
        Recipes(7);
        Offers("1/Wood", "1/Stone");
        // The hook is static, so the earlier one is kept and restored even if an assertion fails.
        var before = Farhollow.Game.Scenes.Adventure.AdventureHooks.ShowRecipeList;
        List<CardRecipe>? listed = null;
        Farhollow.Game.Scenes.Adventure.AdventureHooks.ShowRecipeList = recipes =>
        {
            listed = recipes;
            // An alert takes the place of the recipe list: the test needs a real dialog on the
            // stack whose closing can trigger the redraw.
            AlertDialog.Show("recipes");
        };
        try
        {
            var row = MaterialRow(Open());
            var wood = row.Offers[0];
            wood.materialCardParts.OnSelected();
            // Only three of the seven recipes use wood. Both sides are in ordinal order, so the
            // order of the hook's list does not matter.
            Assert.Equal(new[] { "1/Knife", "1/Torch", "1/Wand" }, listed!.Select(r => r.Master!.GetMasterName()).Order(StringComparer.Ordinal));
            var list = s.UI.FramesUntil(() => s.UI.Root.Context.Dialogs.Top != null, 60);
            // Crafting behind the list changed what the player owns.
            s.Cards.Material("1/Wood", 7);
            s.UI.Frames(3);
            // The player now owns seven, yet the tile still reads 0 after three frames; the count
            // is redrawn only once the dialog closes.
            Assert.Equal("0", wood.materialCardParts.infoText.text);
            s.UI.Root.Context.Dialogs.Top!.Close();
            s.UI.FramesUntil(() => wood.materialCardParts.infoText.text == "7", 60);
            Assert.True(list > 0);
        }
        finally
        {
            Farhollow.Game.Scenes.Adventure.AdventureHooks.ShowRecipeList = before;
        }
    }

    [Fact]
    public void The_rows_materials_are_released_when_it_goes()
    {
        Offers("1/Wood", "1/Stone");
        var scene = Open();
        var row = MaterialRow(scene);
        // Counting two materials first gives the later check its meaning, since a list that was
        // never filled would also be empty.
        var shown = row.renderMaterials.ToList();
        Assert.Equal(2, shown.Count);
        scene.node.Destroy();
        Assert.Empty(row.renderMaterials);
    }

    [Fact]
    public void The_shortage_dialog_holds_the_six_gold_offers()
    {
        // Installing the shop screens sets this static hook, through which the dialog gets its
        // gold offers, so the earlier value is put back afterwards.
        var before = BuyGoldDialog.FillOffers;
        ShopScreens.Install();
        try
        {
            var node = BuyGoldDialog.BuildLayout();
            var offers = node.GetComponentInChildren<GoldsParts>();
            Assert.NotNull(offers);
            Assert.All(offers!.Offers, o => Assert.NotNull(o.buyButton));
        }
        finally
        {
            BuyGoldDialog.FillOffers = before;
        }
    }
}
