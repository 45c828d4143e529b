/// <summary>
/// Checks what cards cost, how rarity sets their look, when two cards count as equal, and what the
/// data check and recipes report. Pure price rules run on the small PricedCard stub, while the
/// other card tests pool a master through the base class helpers and create real cards from it.
/// Creating armour rolls random values, so those tests install a seeded source first. The base
/// class puts the shared random source and pool back afterwards.
/// </summary>
public class PriceAndRarityTests : CardTestBase
{
    /// <summary>
    /// Returns a fixed base price and rarity, so the buy and sell prices inherited from Card can be
    /// tested without a master or a roll.
    /// </summary>
    private sealed class PricedCard : Card
    {
        private readonly int basePrice;
        private readonly Rare rare;

        public PricedCard(int basePrice, Rare rare)
        {
            this.basePrice = basePrice;
            this.rare = rare;
        }

        public override int GetBasePrice() => basePrice;
        public override Rare GetRare() => rare;
    }

    /// <summary>
    /// Buying multiplies the base price by 5, by 15 for Rare and by 35 for SuperRare. Selling gives
    /// a tenth of the buy price, rounded down but at least 1: 49995 sells for 4999, while 5 and
    /// even 0 still sell for 1.
    /// </summary>
    [Theory]
    [InlineData(3, Card.Rare.Normal, 15, 1)]
    [InlineData(1, Card.Rare.Normal, 5, 1)]
    [InlineData(20, Card.Rare.Rare, 300, 30)]
    [InlineData(2, Card.Rare.SuperRare, 70, 7)]
    [InlineData(9999, Card.Rare.Action, 49995, 4999)]
    [InlineData(1, Card.Rare.None, 5, 1)]
    [InlineData(0, Card.Rare.Normal, 0, 1)]
    public void Buy_and_sell_prices_follow_the_rarity(int basePrice, Card.Rare rare, int buy, int sell)
    {
        var card = new PricedCard(basePrice, rare);
        Assert.Equal(buy, card.BuyPrice());
        Assert.Equal(sell, card.SellPrice());
    }

    /// <summary>
    /// JobFeatures and Features have no look of their own here: they share the frame and colour of
    /// Normal and SuperRare.
    /// </summary>
    [Theory]
    [InlineData(Card.Rare.None, "None", "#FFFFFF")]
    [InlineData(Card.Rare.Normal, "Normal", "#13B483")]
    [InlineData(Card.Rare.Rare, "Rare", "#4998F0")]
    [InlineData(Card.Rare.SuperRare, "SuperRare", "#946900")]
    [InlineData(Card.Rare.Action, "Action", "#C45447")]
    [InlineData(Card.Rare.Passive, "Passive", "#A94CFF")]
    [InlineData(Card.Rare.JobFeatures, "Normal", "#13B483")]
    [InlineData(Card.Rare.Features, "SuperRare", "#946900")]
    public void A_rarity_names_its_frame_and_background(Card.Rare rare, string frame, string hex)
    {
        Assert.Equal(frame, CardRare.FrameName(rare));
        Assert.Equal(CardColor.FromHex(hex, 0.3f), CardRare.BackGrandColor(rare));
        Assert.Equal(0.3f, CardRare.BackGrandColor(rare).a);
    }

    [Fact]
    public void A_number_outside_the_rarities_has_a_black_background()
    {
        Assert.Equal(new CardColor(0, 0, 0, 0.3f), CardRare.BackGrandColor((Card.Rare)42));
    }

    /// <summary>
    /// The two questions are not opposites: Default, None and EnemiesAndAlly answer no to both, so
    /// a caller cannot take "not an attack" to mean "aimed at allies".
    /// </summary>
    [Theory]
    [InlineData(Equip.TargetType.Default, false, false)]
    [InlineData(Equip.TargetType.FrontFromFront, true, false)]
    [InlineData(Equip.TargetType.AllFromBack, true, false)]
    [InlineData(Equip.TargetType.FrontWithBack, true, false)]
    [InlineData(Equip.TargetType.Front, true, false)]
    [InlineData(Equip.TargetType.EnemiesAll, true, false)]
    [InlineData(Equip.TargetType.AllyAll, false, true)]
    [InlineData(Equip.TargetType.EnemiesAndAlly, false, false)]
    [InlineData(Equip.TargetType.Self, false, true)]
    [InlineData(Equip.TargetType.None, false, false)]
    public void Target_patterns_tell_attacks_from_ally_aims(Equip.TargetType type, bool attack, bool ally)
    {
        Assert.Equal(attack, type.IsAttack());
        Assert.Equal(ally, type.IsAlly());
    }

    [Fact]
    public void A_given_name_shows_while_the_original_name_stays_the_masters()
    {
        var master = ArmorOf(Armor.Kind.Armor, 1, "Plate");
        Util.Random = new SeededRandomSource(3);
        var armor = Run(() => Armor.Create(master, 0, Card.Rare.Normal));
        armor.SetName("Lucky");
        Assert.Equal("Lucky", armor.GetName());
        Assert.Equal("Plate", armor.GetOrginalName());
    }

    [Fact]
    public void Two_armour_cards_of_one_master_differ_while_two_materials_are_the_same_stack()
    {
        var armorMaster = ArmorOf(Armor.Kind.Clothes, 1);
        var materialMaster = MaterialOf(Card.Rare.Normal, 3, "Ore");
        Util.Random = new SeededRandomSource(1);
        var a = Run(() => Armor.Create(armorMaster, 0, Card.Rare.Normal));
        var b = Run(() => Armor.Create(armorMaster, 0, Card.Rare.Normal));
        Assert.False(a.IsEqual(b));
        Assert.True(a.IsEqual(a));
        var m1 = Run(() => Material.Create(materialMaster));
        var m2 = Run(() => Material.Create(materialMaster));
        Assert.True(m1.IsEqual(m2));
        // The text form is level, slash, name, and both parts have to match, as the wrong level
        // and the wrong name below show.
        Assert.True(m1.IsEqual("3/Ore"));
        Assert.False(m1.IsEqual("2/Ore"));
        Assert.False(m1.IsEqual("3/Wood"));
        Assert.Equal("Assets/Model/Material/3/Ore.asset", m1.AssetName);
    }

    /// <summary>
    /// The base price is twice the level, and the usual rarity factor applies on top: Rare at level
    /// 5 is 10 times 15, so 150. The pack shrinks from 20 for Normal to 5 for Rare and 2 for
    /// SuperRare; None also gets 2.
    /// </summary>
    [Theory]
    [InlineData(Card.Rare.Normal, 3, 30, 3, 20)]
    [InlineData(Card.Rare.Rare, 5, 150, 15, 5)]
    [InlineData(Card.Rare.SuperRare, 10, 700, 70, 2)]
    [InlineData(Card.Rare.None, 1, 10, 1, 2)]
    public void A_material_is_priced_by_its_level_and_packed_by_its_rarity(Card.Rare rare, int level, int buy, int sell, int pack)
    {
        var master = MaterialOf(rare, level);
        var material = Run(() => Material.Create(master));
        Assert.Equal(1, material.count);
        Assert.Equal(2 * level, material.GetBasePrice());
        Assert.Equal(buy, material.BuyPrice());
        Assert.Equal(sell, material.SellPrice());
        Assert.Equal(pack, material.BuyCount());
    }

    /// <summary>
    /// Only SuperRare is tried in both modes: its rate is 10 in production and 20 otherwise.
    /// </summary>
    [Theory]
    [InlineData(Card.Rare.Normal, true, 80)]
    [InlineData(Card.Rare.Rare, true, 25)]
    [InlineData(Card.Rare.SuperRare, true, 10)]
    [InlineData(Card.Rare.SuperRare, false, 20)]
    public void A_materials_chest_chance_depends_on_rarity_and_build(Card.Rare rare, bool production, int rate)
    {
        Settings.ProductionMode = production;
        Assert.Equal(rate, new MaterialMaster { rare = rare }.AcquisitionRate());
    }

    /// <summary>
    /// A missing picture has to come back as null rather than as an exception, whether or not an
    /// atlas is set.
    /// </summary>
    [Fact]
    public void A_material_without_its_picture_has_none()
    {
        var master = MaterialOf(Card.Rare.Normal, 1, "NoSuchPicture");
        master.spriteAtlas = "Pictures/Materials";
        Assert.Null(master.GetSprite());
        master.spriteAtlas = "";
        Assert.Null(master.GetSprite());
    }

    /// <summary>
    /// The first pack costs the buy price times the pack size, 30 times 20. Each earlier purchase
    /// adds a fifth: 600, 720, 864, then 1036.8 cut to 1036.
    /// </summary>
    [Theory]
    [InlineData(0, 600)]
    [InlineData(1, 720)]
    [InlineData(2, 864)]
    [InlineData(3, 1036)]
    public void A_shop_pack_costs_more_after_each_earlier_purchase(int earlier, int price)
    {
        var master = MaterialOf(Card.Rare.Normal, 3, "Ore");
        var material = Run(() => Material.Create(master));
        // Another name at the same level and the same name at another level are mixed in, because
        // neither may raise the price.
        var bought = Enumerable.Repeat("3/Ore", earlier).Append("3/Wood").Append("2/Ore").ToList();
        Assert.Equal(price, material.ShopPackPrice(bought));
    }

    [Fact]
    public void The_data_check_reports_the_first_missing_piece()
    {
        // Installs the headless shell before the cast below, which needs its alert to be a
        // HeadlessAlert.
        Shell.UseHeadless();
        try
        {
            var alert = (HeadlessAlert)Shell.Alert;
            var master = ArmorOf(Armor.Kind.Clothes, 1, "Robe");
            Util.Random = new SeededRandomSource(1);
            var armor = Run(() => Armor.Create(master, 0, Card.Rare.Normal));
            armor.Debug();
            Assert.Equal("Robeの画像がありません。", alert.OpenMessage);
            // Each alert is closed before the next check, so that the message read afterwards
            // comes from that check.
            alert.Close();
            // The picture is still missing at this point, yet the name is what gets reported, so
            // the name check comes first.
            master.LCName = Localization.LangTitle.Create();
            armor.Debug();
            Assert.Equal("Armor1/Robeの名前がありません。", alert.OpenMessage);
            alert.Close();
            master.LCName = Names("Robe");
            master.sprite = "Pictures/Armors/CottonRobe.png";
            armor.Debug();
            Assert.False(alert.IsOpen);
        }
        finally
        {
            // Runs even when an assertion fails, so an alert left open does not carry over into
            // later tests.
            Shell.UseHeadless();
        }
    }

    /// <summary>
    /// Rare doubles the Normal price and SuperRare quadruples it, with and without the adjustment.
    /// </summary>
    [Theory]
    [InlineData(Card.Rare.Normal, 30, 1200)]
    [InlineData(Card.Rare.Rare, 30, 2400)]
    [InlineData(Card.Rare.SuperRare, 30, 4800)]
    [InlineData(Card.Rare.Normal, -100, 150)]
    [InlineData(Card.Rare.Rare, -100, 300)]
    [InlineData(Card.Rare.SuperRare, -100, 600)]
    public void A_recipe_costs_three_times_its_price_from_the_made_card(Card.Rare rare, int priceAdjust, int createPrice)
    {
        var made = ArmorOf(Armor.Kind.Armor, 5, "Mail");
        // A 30 in the rows stands for no adjustment and is turned into 0; only the -100 rows
        // change the made card's price.
        made.ability.adjustmentPrice = priceAdjust == 30 ? 0 : priceAdjust;
        var recipeMaster = new CardRecipeMaster { rare = rare, makeCardMaster = made };
        recipeMaster.reference = CardAssetPath.Of("CardRecipe", 5, "MailRecipe");
        Model.PooLResourceMasters.Add(recipeMaster);
        var recipe = Run(async () => (CardRecipe)await new CardRecipe().SetMaster(recipeMaster));
        Assert.Equal(createPrice, recipe.GetCreatePrice());
        Assert.Equal(5, recipe.Level);
        Assert.Equal(rare, recipe.GetRare());
        Assert.Equal("Assets/Model/CardRecipe/5/MailRecipe.asset", recipe.AssetName);
        // The base price is 9999 in all six rows, so it does not follow the made card as the
        // create price does.
        Assert.Equal(9999, recipe.GetBasePrice());
    }

    /// <summary>
    /// MakeCard gives null both when the target is itself a recipe and when no target is set, so
    /// callers have to expect null.
    /// </summary>
    [Fact]
    public void A_recipe_of_a_recipe_makes_nothing()
    {
        var inner = new CardRecipeMaster();
        Assert.Null(new CardRecipeMaster { makeCardMaster = inner }.MakeCard);
        Assert.Null(new CardRecipeMaster().MakeCard);
    }
}
