/// <summary>Crafting: what it checks, takes and rolls, and what it files.</summary>
public class CraftingTests : RecipeTestBase
{
    private readonly MaterialMaster herb;
    private readonly MaterialMaster honey;

    public CraftingTests()
    {
        // Made here, after the base has emptied the master pool.
        herb = MaterialOf(Card.Rare.Normal, 1, "Herb");
        honey = MaterialOf(Card.Rare.Normal, 3, "Honey");
    }

    /// <summary>
    /// One Potion costs two Herb and one Honey. The needs keep this order, which decides the
    /// ingredient a shortage names first.
    /// </summary>
    private CardRecipe PotionRecipe()
    {
        var potion = ItemOf(1, ab => ab.kind = AdditionalEffect.Kind.HealHP, "Potion");
        return Run(() => CardRecipe.Create(RecipeOf(potion, 1, "Potion", Card.Rare.Normal, (herb, 2), (honey, 1))));
    }

    [Fact]
    public void A_craft_pays_spends_rolls_and_files_the_made_item()
    {
        // With the flag unset, ApplyRareRules would treat this as the first craft, force Rare and
        // skip the counter.
        SeenFirstCraftTalk();
        var herbs = Own(herb, 3);
        var honeys = Own(honey, 1);
        Data.gold = 100;
        var recipe = PotionRecipe();
        // Item price 10, recipe 10 + 10 / 3 = 13, craft 39.
        Assert.Equal(39, recipe.GetCreatePrice());
        // In draw order: 10 is under 50, so the bonus level becomes 1; 99 misses the next chance
        // of 25 and ends the chain; 29 is under 30, so the result beats Normal; 50 is not under
        // 10, so it stops at Rare.
        var draws = Script(10, 99, 29, 50);

        var result = Run(() => Crafting.Craft(Data, recipe));

        Assert.Equal(Crafting.Outcome.Made, result.outcome);
        // Nothing left over shows that the chain and the rarity roll are both made for an item
        // too, although their results don't reach the card.
        Assert.Equal(0, draws.Remaining);
        // 100 gold less the craft price of 39.
        Assert.Equal(61, Data.gold);
        // Three owned less two needed leaves one, while the only Honey is used up and its card is
        // destroyed instead of staying at count 0.
        Assert.Equal(1, herbs.count);
        Assert.True(honeys.IsDestroy());
        var item = Assert.IsType<Item>(result.card);
        Assert.Same(item, Assert.Single(Data.GetCards<Item>()));
        // The roll said Rare with a bonus level, but an item is always Normal at added level 0.
        Assert.Equal((Card.Rare.Normal, 0, 0, 3), (result.rare, result.addLevel, item.equipLevel, item.count));
        // The rolled rarity still drove the counter.
        Assert.Equal(0, Data.craftNormalCount);
        // The reported rarity is Normal and the bonus level 0, so there is nothing special to
        // present.
        Assert.Null(result.AnimationRare);
    }

    [Fact]
    public void A_short_ingredient_stops_the_craft_before_anything_is_paid()
    {
        SeenFirstCraftTalk();
        // One Herb is short of the two needed. Honey is missing altogether, yet only Herb, the
        // first need, is reported.
        Own(herb, 1);
        Data.gold = 100;
        var recipe = PotionRecipe();
        // No values are scripted, because the craft has to stop before its first roll; the empty
        // draw list at the end checks that.
        var draws = Script();

        var result = Run(() => Crafting.Craft(Data, recipe));

        Assert.Equal(Crafting.Outcome.NotEnoughItem, result.outcome);
        Assert.Equal("Herb", result.shortMaterialName);
        Assert.Equal(LocalizeMaster.Common.Get("NotEnoughItem", "Herb"), Assert.Single(Alerts.Shown));
        Assert.Equal(100, Data.gold);
        Assert.Equal(1, Data.GetCards<Material>().Single().count);
        Assert.Empty(Data.GetCards<Item>());
        Assert.Empty(draws.Draws);
    }

    [Fact]
    public void Too_little_gold_asks_through_the_gold_confirmation_and_keeps_the_materials()
    {
        SeenFirstCraftTalk();
        Own(herb, 2);
        Own(honey, 4);
        // One below the price of 39, with enough of both materials, so gold is the only thing that
        // can stop the craft.
        Data.gold = 38;
        var draws = Script();

        var result = Run(() => Crafting.Craft(Data, PotionRecipe()));

        Assert.Equal(Crafting.Outcome.NotEnoughGold, result.outcome);
        Assert.Single(Confirms.Shown);
        Assert.Equal(38, Data.gold);
        // Sorting by count makes the check independent of the order in which the cards are stored:
        // 2 is the Herb, 4 the Honey.
        Assert.Equal(new[] { 2, 4 }, Data.GetCards<Material>().OrderBy(m => m.count).Select(m => m.count));
        Assert.Empty(Data.GetCards<Item>());
        Assert.Empty(draws.Draws);
    }

    /// <summary>
    /// A draw succeeds when it is below the chance, which starts at 50 and is halved as an integer:
    /// 50, 25, 12, 6, 3, 1, 0. So 49 passes and 25 fails for a level of 1, and in the last row the
    /// seventh 0 is not below 0, which caps the bonus at 6.
    /// </summary>
    [Theory]
    [InlineData(new[] { 99 }, 0)]
    [InlineData(new[] { 49, 25 }, 1)]
    [InlineData(new[] { 0, 24, 11, 99 }, 3)]
    [InlineData(new[] { 0, 0, 0, 0, 0, 0, 0 }, 6)]
    public void The_bonus_level_chain_halves_its_chance_each_step(int[] values, int expected)
    {
        var draws = Script(values);
        Assert.Equal(expected, Crafting.RollAddLevel());
        Assert.Equal(0, draws.Remaining);
    }

    /// <summary>
    /// The first draw decides whether the result beats Normal, the second whether it is SuperRare,
    /// and a first miss ends the roll without a second draw. A Normal recipe at counter 0 has
    /// chances of 30 and 10, and a Rare recipe raises the first to 35. The counter is added to
    /// both: at 20 they are 50 and 30, so 49 and 29 both pass; at 70 the first is 100, so even 99
    /// passes, while the second at 80 still fails.
    /// </summary>
    [Theory]
    [InlineData(0, Card.Rare.Normal, new[] { 30 }, Card.Rare.Normal)]
    [InlineData(0, Card.Rare.Normal, new[] { 29, 10 }, Card.Rare.Rare)]
    [InlineData(0, Card.Rare.Normal, new[] { 29, 9 }, Card.Rare.SuperRare)]
    [InlineData(0, Card.Rare.Rare, new[] { 34, 50 }, Card.Rare.Rare)]
    [InlineData(0, Card.Rare.Rare, new[] { 35 }, Card.Rare.Normal)]
    [InlineData(0, Card.Rare.SuperRare, new[] { 36, 99 }, Card.Rare.Rare)]
    [InlineData(20, Card.Rare.Normal, new[] { 49, 29 }, Card.Rare.SuperRare)]
    [InlineData(70, Card.Rare.Normal, new[] { 99, 99 }, Card.Rare.Rare)]
    public void The_pity_counter_raises_the_chance_of_a_better_result(int counter, Card.Rare recipeRare, int[] values, Card.Rare expected)
    {
        Data.craftNormalCount = counter;
        var draws = Script(values);
        Assert.Equal(expected, Crafting.RollRare(Data, recipeRare));
        Assert.Equal(0, draws.Remaining);
    }

    [Fact]
    public void The_first_craft_is_rare_and_leaves_the_counter_and_title_alone()
    {
        // The help flag is left unset here, which is what marks the first craft. Counter, title
        // and time start at nonzero values so that any change to them would show.
        Data.craftNormalCount = 4;
        Data.isShowRareTitle = true;
        Data.totalAdventureTime = 20000;
        Assert.Equal(Card.Rare.Rare, Crafting.ApplyRareRules(Data, Card.Rare.Normal, false));
        Assert.Equal((4, true, 20000), (Data.craftNormalCount, Data.isShowRareTitle, Data.totalAdventureTime));
    }

    /// <summary>
    /// The title costs 10080 of adventure time, and what is left stays between 0 and 10080: 25000
    /// leaves 14920, which is cut to 10080, and 4000 ends at 0 instead of going negative.
    /// </summary>
    [Theory]
    [InlineData(25000, 10080)]
    [InlineData(4000, 0)]
    [InlineData(10080, 0)]
    public void The_rare_title_makes_an_equipment_craft_super_rare_and_is_spent(int time, int left)
    {
        SeenFirstCraftTalk();
        Data.craftNormalCount = 4;
        Data.isShowRareTitle = true;
        Data.totalAdventureTime = time;
        // The last argument is false for equipment. The title overrides the Normal roll, and the
        // counter stays at 4 instead of counting it.
        Assert.Equal(Card.Rare.SuperRare, Crafting.ApplyRareRules(Data, Card.Rare.Normal, false));
        Assert.Equal((4, false, left), (Data.craftNormalCount, Data.isShowRareTitle, Data.totalAdventureTime));
    }

    [Fact]
    public void An_item_craft_keeps_the_title_and_counts_normal_results()
    {
        SeenFirstCraftTalk();
        Data.isShowRareTitle = true;
        Data.totalAdventureTime = 12000;
        // Passing true marks an item craft, so the title is neither used nor spent. Each Normal
        // result adds one to the counter, and the SuperRare further down sets it back to 0.
        Assert.Equal(Card.Rare.Normal, Crafting.ApplyRareRules(Data, Card.Rare.Normal, true));
        Assert.Equal(Card.Rare.Normal, Crafting.ApplyRareRules(Data, Card.Rare.Normal, true));
        Assert.Equal((2, true, 12000), (Data.craftNormalCount, Data.isShowRareTitle, Data.totalAdventureTime));
        Assert.Equal(Card.Rare.SuperRare, Crafting.ApplyRareRules(Data, Card.Rare.SuperRare, true));
        Assert.Equal(0, Data.craftNormalCount);
    }

    [Fact]
    public void A_weapon_craft_with_the_title_comes_out_super_rare_at_the_rolled_level()
    {
        SeenFirstCraftTalk();
        Data.isShowRareTitle = true;
        Data.totalAdventureTime = 11000;
        var blade = WeaponOf(Weapon.Kind.Sword, 4, "Blade");
        var ore = MaterialOf(Card.Rare.Normal, 2, "Ore");
        Own(ore, 5);
        Data.gold = 10000;
        var recipe = Run(() => CardRecipe.Create(RecipeOf(blade, 4, "Blade", Card.Rare.Normal, (ore, 5))));
        // Making a weapon rolls its stats after the level and rarity, so only the first five draws
        // are fixed and the rest come from the seeded source.
        var random = new PrefixRandomSource(0, 0, 0, 99, 99);
        // Set after the recipe is built, so that building it cannot use up any of the fixed draws.
        Util.Random = random;

        var result = Run(() => Crafting.Craft(Data, recipe));

        var weapon = Assert.IsType<Weapon>(result.card);
        // Bonus chain: three successes, then a miss; the rarity roll misses, the title makes it SuperRare.
        Assert.Equal((Card.Rare.SuperRare, 3, 3, 4 + 3), (weapon.GetRare(), result.addLevel, weapon.equipLevel, weapon.Level));
        Assert.Equal(0, random.Remaining);
        // 11000 less the title's cost of 10080.
        Assert.Equal(920, Data.totalAdventureTime);
        Assert.False(Data.isShowRareTitle);
        Assert.Empty(Data.GetCards<Material>());
        Assert.Equal(10000 - recipe.GetCreatePrice(), Data.gold);
        Assert.Same(weapon, Assert.Single(Data.GetCards<Weapon>()));
        Assert.Equal(Card.Rare.SuperRare, result.AnimationRare);
    }

    /// <summary>
    /// A Normal result gets no special presentation up to bonus level 3 and is shown as Rare from
    /// 4. Better rarities are shown as themselves even at level 0.
    /// </summary>
    [Theory]
    [InlineData(Card.Rare.Normal, 3, null)]
    [InlineData(Card.Rare.Normal, 4, Card.Rare.Rare)]
    [InlineData(Card.Rare.Rare, 0, Card.Rare.Rare)]
    [InlineData(Card.Rare.SuperRare, 0, Card.Rare.SuperRare)]
    public void A_high_bonus_level_is_presented_like_a_rare_result(Card.Rare rare, int addLevel, Card.Rare? shown)
    {
        Assert.Equal(shown, new Crafting.Result { rare = rare, addLevel = addLevel }.AnimationRare);
    }
}
