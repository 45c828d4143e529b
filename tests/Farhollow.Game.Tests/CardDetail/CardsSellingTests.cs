/*
 * Checks the cards screen and the sell buttons on a new game for each test. A test gives the
 * player cards through CardWorld, then either opens the scene and calls its Render and tap methods
 * directly, or builds a lone button with SellOf. Sales pass through the headless confirmation and
 * alert, so a test answers with Confirm() and then reads gold, card state and messages. Cards are
 * given before Render, and HelpBit.Job6 must be seen before a sale can reach its confirmation.
 */
using Farhollow.Game.Scenes.CardDetail;
using K = Farhollow.Game.Scenes.CardDetail.CardsScene.Kind;

/// <summary>The cards screen and the sell buttons headless: sort, count colour, bulk mode, the sale rules.</summary>
[Collection("UI layer")]
public sealed class CardsSellingTests : IDisposable
{
    /// <summary>
    /// Built without the main canvas because OpenCardsScene installs a scene manager of its own.
    /// xUnit makes a new instance of the class for each case, so no cards or gold carry over.
    /// </summary>
    private readonly CardWorld w = new(mainCanvas: false);

    public void Dispose() => w.Dispose();

    /// <summary>
    /// Alpha is left out, so only the tint is compared: 255, 99, 71 gives "#ff6347".
    /// </summary>
    private static string Hex(Raylib_cs.Color c) => "#" + c.R.ToString("x2") + c.G.ToString("x2") + c.B.ToString("x2");

    [Theory]
    [InlineData(K.Weapon, 10, false)]
    [InlineData(K.Weapon, 11, true)]
    [InlineData(K.Material, 11, true)]
    [InlineData(K.Item, 11, false)]
    public void The_sort_button_shows_above_ten_cards_and_never_on_the_item_tab(K tab, int cards, bool sort)
    {
        // Materials of one key are held as a single stack, so eleven tiles need eleven different
        // keys; weapons and potions take a tile each even when the key repeats.
        var materials = new[] { "1/Hide", "1/Mushroom", "1/Stone", "1/Wood", "1/Yarn", "2/Bone", "2/Feather", "2/IronOre", "2/Nails", "3/Brick", "3/Fang" };
        for (var i = 0; i < cards; i++)
        {
            if (tab == K.Weapon) w.Weapon();
            else if (tab == K.Material) w.Material(materials[i], 1);
            else w.Item("1/Potion");
        }
        var scene = w.OpenCardsScene();
        scene.Render(tab, false);
        Assert.Equal(sort, scene.sortButton.node.activeSelf);
        Assert.Equal(cards, scene.cardList.cards.Count);
    }

    [Theory]
    [InlineData(50, "50 / 50", "#ffffff")]
    [InlineData(51, "51 / 50", "#ff6347")]
    public void The_count_reads_held_over_capacity_and_turns_red_only_above_it(int held, string text, string colour)
    {
        // The starting item counts among the cards held.
        var items = held - w.Data.HadCardsCount();
        // Only the difference is added: if the new game already holds one card, a target of 51
        // adds 50 potions.
        for (var i = 0; i < items; i++) w.Item("1/Potion");
        var scene = w.OpenCardsScene();
        scene.Render(K.Item, false);
        Assert.Equal(text, scene.cardCountText.text);
        Assert.Equal(colour, Hex(scene.cardCountText.color));
        // In the case of 51 the text is still red from the item tab, so this render must set the
        // colour back. The material tab shows the plain number of stacks, with no capacity.
        scene.Render(K.Material, false);
        Assert.Equal("#ffffff", Hex(scene.cardCountText.color));
        Assert.Equal(w.Data.GetCards<Material>().Count.ToString(), scene.cardCountText.text);
    }

    [Theory]
    [InlineData(5, false)]
    [InlineData(6, true)]
    public void Bulk_sale_is_offered_from_six_free_cards_and_locked_or_worn_ones_never_count(int free, bool offered)
    {
        for (var i = 0; i < free; i++) w.Weapon();
        w.Weapon().isLock = true;
        // With five free weapons the player now holds seven, so the button stays hidden only if
        // both the locked and the worn one are left out of the count.
        var worn = w.Weapon();
        w.Hero.Equip(Creature.Position.Weapon, worn, false);
        var scene = w.OpenCardsScene();
        scene.Render(K.Weapon, false);
        Assert.Equal(free, scene.allSellCards!.Count);
        Assert.Equal(offered, scene.allSelectButton.node.activeSelf);
    }

    [Fact]
    public void Bulk_sale_pays_the_price_computed_before_the_confirmation_and_sells_only_the_ticked_cards()
    {
        w.Seen(HelpBit.Job6);
        var weapons = Enumerable.Range(0, 6).Select(_ => w.Weapon("6/LongSword")).ToList();
        var scene = w.OpenCardsScene();
        scene.Render(K.Weapon, false);
        // Outside select mode this tap must not ask anything; the same call opens the confirmation
        // once cards are ticked.
        scene.AllSellTap();
        Assert.Empty(w.Confirms.Shown);
        scene.AllSelectButtonTap();
        Assert.True(scene.cardList.selectMode);
        // The tick lives on the card itself, so it is set here directly, and TapListCard then
        // makes the scene add up the total again.
        weapons[0].selected = weapons[2].selected = true;
        scene.TapListCard(null);
        var price = weapons[0].SellPrice() + weapons[2].SellPrice();
        Assert.Equal(price.ToString(), scene.allSellPriceText.text);
        var gold = w.Data.gold;
        scene.AllSellTap();
        var request = Assert.Single(w.Confirms.Open);
        Assert.Contains(price.ToString(), request.Message);
        Assert.True(w.Confirms.Confirm());
        // Two of the six swords are sold, which leaves four, and the screen drops out of select
        // mode by itself.
        Assert.Equal(gold + price, w.Data.gold);
        Assert.True(weapons[0].IsDestroy() && weapons[2].IsDestroy());
        Assert.Equal(4, w.Data.GetCards<Weapon>().Count);
        Assert.False(scene.cardList.selectMode);
        Assert.False(scene.allSellButton.node.activeSelf);
    }

    /// <summary>
    /// Seen is not called, so Job6 stays unseen while all else is ready for a sale: select mode is
    /// on and a card is ticked.
    /// </summary>
    [Fact]
    public void Before_the_last_job_talk_nothing_sells_alone_or_in_bulk()
    {
        var weapons = Enumerable.Range(0, 6).Select(_ => w.Weapon()).ToList();
        var scene = w.OpenCardsScene();
        scene.Render(K.Weapon, false);
        scene.AllSelectButtonTap();
        weapons[0].selected = true;
        scene.AllSellTap();
        var sell = SellOf(weapons[1], SellButton.Kind.One);
        sell.TapButton();
        Assert.Empty(w.Confirms.Shown);
        // The first refusal is on screen; the second found it open.
        Assert.Equal(CardDetailLayouts.T(SellButton.Reference, "NotSell"), w.Alerts.OpenMessage);
        Assert.Equal(1, w.Alerts.Dropped);
        Assert.False(weapons[0].IsDestroy());
    }

    /// <summary>
    /// Builds a sell button outside any dialog. Tests call TapButton on it directly, so its
    /// position and size play no part in the result.
    /// </summary>
    private SellButton SellOf(Card card, SellButton.Kind kind)
    {
        var button = SellButton.Build(w.UI.Root.Node, "Sell", System.Numerics.Vector2.Zero, new System.Numerics.Vector2(200, 72));
        button.Render(kind, card, null);
        return button;
    }

    [Fact]
    public void A_worn_card_asks_twice_and_comes_off_first_and_one_worn_on_an_adventure_does_not_sell()
    {
        w.Seen(HelpBit.Job6);
        var sword = w.Weapon();
        w.Hero.Equip(Creature.Position.Weapon, sword, false);
        var gold = w.Data.gold;
        SellOf(sword, SellButton.Kind.One).TapButton();
        // Answering the first question raises the second, which names the wearer; only the second
        // answer takes the sword off and sells it.
        Assert.True(w.Confirms.Confirm());
        var second = Assert.Single(w.Confirms.Open);
        Assert.Contains(w.Hero.GetName()!, second.Message);
        Assert.True(w.Confirms.Confirm());
        Assert.Null(w.Hero.Weapon);
        Assert.True(sword.IsDestroy());
        Assert.Equal(gold + sword.SellPrice(), w.Data.gold);

        var axe = w.Weapon("6/LongSword");
        w.Hero.Equip(Creature.Position.Weapon, axe, false);
        // Makes sure the axe really is worn before the party leaves; otherwise the refusal below
        // would prove nothing about worn cards.
        Assert.Same(axe, w.Hero.Weapon);
        w.SendOut();
        SellOf(axe, SellButton.Kind.One).TapButton();
        Assert.Equal(CardDetailLayouts.T(SellButton.Reference, "Adventure", w.Hero.GetName()), w.Alerts.OpenMessage);
        Assert.Empty(w.Confirms.Open);
        Assert.False(axe.IsDestroy());
    }

    [Fact]
    public void Twelve_materials_at_three_read_36_for_the_stack_and_3_for_one_and_selling_one_leaves_eleven()
    {
        w.Seen(HelpBit.Job6);
        var brick = w.Material("3/Brick", 12);
        Assert.Equal(3, brick.SellPrice());
        // Both buttons look at the same stack: the All button shows price times count, 3 x 12 =
        // 36, and the One button shows the price of a single piece.
        var all = SellOf(brick, SellButton.Kind.All);
        var one = SellOf(brick, SellButton.Kind.One);
        Assert.Equal("36", all.goldText.text);
        Assert.Equal("3", one.goldText.text);
        one.TapButton();
        Assert.Contains("3", Assert.Single(w.Confirms.Open).Message);
        Assert.True(w.Confirms.Confirm());
        Assert.Equal(11, brick.count);
        // This button was rendered at twelve and is tapped with eleven left, and it must still
        // empty the stack.
        all.TapButton();
        Assert.True(w.Confirms.Confirm());
        Assert.True(brick.IsDestroy());
    }

    [Fact]
    public void The_name_toggle_flips_the_preference_and_the_slider_and_a_tab_change_resets_the_sort()
    {
        var scene = w.OpenCardsScene();
        scene.Render(K.Weapon, false);
        Assert.Equal(0, scene.changeNameSlider.value);
        scene.ChangeNameTapButton();
        // The default passed is the opposite of the expected value, here and below, so a
        // preference that was never stored fails the check.
        Assert.True(PrefsEx.GetBool(PrefsKeys.UseCardName, false));
        Assert.Equal(1, scene.changeNameSlider.value);
        scene.ChangeNameTapButton();
        Assert.False(PrefsEx.GetBool(PrefsKeys.UseCardName, true));
        // Rendering the same tab again keeps the chosen sort; only moving to another tab sets it
        // back to 0.
        scene.sortIndex = 3;
        scene.Render(K.Weapon, false);
        Assert.Equal(3, scene.sortIndex);
        scene.Render(K.Armor, false);
        Assert.Equal(0, scene.sortIndex);
        Assert.True(scene.changeNameArea.activeSelf);
        scene.Render(K.Material, false);
        Assert.False(scene.changeNameArea.activeSelf);
    }
}
