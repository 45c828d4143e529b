/// <summary>Joining a monster at the monster shop, and the shop's list order.</summary>
public class MonsterShopTests : CreatureTestBase
{
    /// <summary>
    /// The shop is recognised by the asset key of its master, so a building with that key and a
    /// level is all the tests need.
    /// </summary>
    private void OwnShop(int level)
    {
        var shop = new Building();
        Run(async () => { await shop.SetMaster(new BuildingMaster { reference = "Assets/Model/Building/MonsterShop.asset" }); return true; });
        shop.level = level;
        Data.buildings.Add(shop);
    }

    /// <summary>
    /// The joining price rises with the master level and rarity: 150 for Normal, 450 for Rare and
    /// 1000 for SuperRare at level 3, and 750 for SuperRare at level 2. Having exactly the price is
    /// enough and leaves 0, while 999 against 1000 is refused with the gold untouched. The level
    /// check is reported separately, so that row still has enough level.
    /// </summary>
    [Theory]
    // shop level (-1: none), master level, rarity, gold, already joined -> enough level, joined, gold left
    [InlineData(-1, 3, Card.Rare.Normal, 1000, false, false, false, 1000)]
    [InlineData(2, 3, Card.Rare.Normal, 1000, false, false, false, 1000)]
    [InlineData(3, 3, Card.Rare.Normal, 1000, false, true, true, 850)]
    [InlineData(5, 3, Card.Rare.Rare, 450, false, true, true, 0)]
    [InlineData(5, 3, Card.Rare.SuperRare, 999, false, true, false, 999)]
    [InlineData(5, 2, Card.Rare.SuperRare, 750, false, true, true, 0)]
    [InlineData(5, 1, Card.Rare.Normal, 1000, true, true, true, 1000)]
    public void Joining_needs_the_shop_level_and_the_price_and_happens_once(int shopLevel, int masterLevel, Card.Rare rare, int gold, bool joined,
        bool enoughLevel, bool joinedAfter, int goldAfter)
    {
        // The value -1 leaves the building out altogether, which is a different case from a shop
        // whose level is too low.
        if (shopLevel >= 0) OwnShop(shopLevel);
        var monster = MonsterOf(MonsterMasterOf(masterLevel, rare));
        monster.inParty = joined;
        Data.gold = gold;

        Assert.Equal(enoughLevel, monster.IsEnoughLevel);
        // The call returns true only when it makes the monster join, so for one already in the
        // party the answer is false and nothing is paid.
        Assert.Equal(joinedAfter && !joined, monster.BuyInParty());
        Assert.Equal(joinedAfter, monster.inParty);
        Assert.Equal(goldAfter, Data.gold);
    }

    /// <summary>
    /// Level and price both run from high to low, so the dearer Wolf leads the level 5 group. Rat
    /// comes before bat because the keys are compared by character code, where capitals precede
    /// small letters; a comparison that ignores case would swap them.
    /// </summary>
    [Fact]
    public void The_list_holds_the_monsters_not_joined_by_level_then_next_price_then_master_key()
    {
        var low = MonsterOf(MonsterMasterOf(2, Card.Rare.Normal, "Slime"));
        var rare = MonsterOf(MonsterMasterOf(5, Card.Rare.Rare, "Wolf"));
        var normalA = MonsterOf(MonsterMasterOf(5, Card.Rare.Normal, "bat"));
        var normalB = MonsterOf(MonsterMasterOf(5, Card.Rare.Normal, "Rat"));
        var joined = MonsterOf(MonsterMasterOf(9, Card.Rare.Normal, "Dragon"));
        // At level 9 this monster would head the list if joined ones were not left out.
        joined.inParty = true;
        // The cards go in out of order, with bat ahead of Rat, so the expected result cannot come
        // from insertion order.
        foreach (var m in new[] { low, normalA, joined, rare, normalB }) Data.AddCard(m);
        Assert.True(rare.GetBasePrice() > normalA.GetBasePrice());

        var listed = MonsterShopList.Arrange(Data);

        Assert.Equal(new[] { rare, normalB, normalA, low }, listed);
    }
}
