/// <summary>Hero experience and level-ups, monster copies and prices, fixed skills, enemy outfits and the monster sort.</summary>
public class HeroAndMonsterTests : CreatureTestBase
{
    /// <summary>
    /// Reaching the next level from level n takes 10 × (n + 1)² experience: 90 at level 2 and 160
    /// at level 3. With 250 stored, the level-up spends 90 and leaves 160, which is cut to the 90
    /// just paid, so one level-up cannot bank enough for the next.
    /// </summary>
    [Fact]
    public void A_hero_levels_up_keeping_the_excess_experience_up_to_the_need_of_the_level_done()
    {
        var hero = Hero(HeroMaster());
        hero.level = 2;
        hero.exp = 250;
        Data.gold = 10_000;
        // The price is read before the level-up because it depends on the level: 5 × (90 + 40) =
        // 650, the sum missing from the gold below.
        Assert.Equal(5 * (10 * 9 + 40), hero.GetBasePrice());
        Assert.True(hero.LevelUP());
        // Level is the shown number and runs one above the stored field: level goes from 2 to 3
        // and Level reads 4.
        Assert.Equal((4, 90), (hero.Level, hero.exp));
        Assert.Equal(90f / 160f, hero.ExpProgressValue());
        Assert.Equal(10_000 - 650, Data.gold);

        hero.exp = 160;
        Assert.True(hero.LevelUP());
        Assert.Equal(0, hero.exp);
        // Experience far beyond the need must clamp the bar at 1 instead of overfilling it.
        hero.exp = 100_000;
        Assert.Equal(1f, hero.ExpProgressValue());
        Assert.Equal(Card.Rare.Passive, hero.GetRare());
    }

    /// <summary>
    /// At level 0 a hero needs 10 experience and 5 × (10 + 40) = 250 gold. Each half misses one
    /// condition by a single unit, and the first checks that neither the experience nor the gold is
    /// touched when the other is short.
    /// </summary>
    [Fact]
    public void A_level_up_that_is_not_paid_changes_nothing()
    {
        var hero = Hero(HeroMaster());
        hero.exp = 10;
        Data.gold = 249;
        Assert.False(hero.LevelUP());
        Assert.Equal((0, 10, 249), (hero.level, hero.exp, Data.gold));
        hero.exp = 9;
        Data.gold = 1000;
        Assert.False(hero.LevelUP());
        Assert.Equal(Creature.LevelUpResult.Refused, hero.TapLevelUp());
    }

    /// <summary>
    /// Each level the monster stands below the hero takes 20 off the 100 offered, with a floor of 1
    /// and no bonus for a stronger monster. At four levels below 20 is left; at five the sum would
    /// be 0, so 1 is given.
    /// </summary>
    [Theory]
    [InlineData(10, false, 100)]
    [InlineData(9, false, 80)]
    [InlineData(6, false, 20)]
    [InlineData(5, false, 1)]
    [InlineData(1, false, 1)]
    [InlineData(12, false, 100)]
    [InlineData(10, true, 80)]
    public void Experience_falls_with_the_levels_a_monster_is_below_the_hero(int monsterLevel, bool pending, int gained)
    {
        var hero = Hero(HeroMaster());
        // The stored level 9 is the shown level 10, which is what the monster level is compared
        // with.
        hero.level = 9;
        // At this level 1000 is exactly the experience needed, so a level-up is waiting. The hero
        // then counts as one level higher, and a level 10 monster gives 80 instead of 100.
        hero.exp = pending ? 1000 : 0;
        hero.AddExp(100, monsterLevel);
        Assert.Equal(gained, hero.exp - (pending ? 1000 : 0));
    }

    /// <summary>
    /// The copies needed grow with the square of the level reached: 4 × n² for Normal (4, 16, 36),
    /// 2 × n² for Rare (2, 8, 18) and n² + 1 for SuperRare (2, 5, 10). The two prices depend on the
    /// master's level as well as on the rarity.
    /// </summary>
    [Theory]
    [InlineData(Card.Rare.Normal, 4, 16, 36, 150, 60)]
    [InlineData(Card.Rare.Rare, 2, 8, 18, 450, 150)]
    [InlineData(Card.Rare.SuperRare, 2, 5, 10, 1000, 350)]
    public void Copies_and_prices_follow_the_rarity(Card.Rare rare, int next0, int next1, int next2, int joinAtLevel3, int levelUpAtLevel2)
    {
        var monster = MonsterOf(MonsterMasterOf(3, rare));
        Assert.Equal(next0, monster.NextCount);
        monster.level = 1;
        Assert.Equal(next1, monster.NextCount);
        monster.level = 2;
        Assert.Equal(next2, monster.NextCount);
        Assert.Equal(joinAtLevel3, monster.InPartyPrice);
        // A second master, of level 2, is used here, so this price is not comparable with the
        // joining price above, which belongs to a level 3 master.
        Assert.Equal(levelUpAtLevel2, MonsterMasterOf(2, rare, "Two").GetBasePrice(1));
    }

    [Fact]
    public void Copies_are_capped_spent_on_a_level_up_and_joining_needs_the_shop_level_and_the_price()
    {
        var monster = MonsterOf(MonsterMasterOf(3));
        // Adding cards stops at the count the next level-up needs, 4 for a Normal monster at level
        // 0, however many are handed in.
        monster.AddCard(100);
        Assert.Equal(4, monster.count);
        // The field is set directly to get past that cap, which shows that a level-up takes only
        // the 4 copies it needs and keeps the other 5.
        monster.count = 9;
        Assert.Equal(1f, monster.ExpProgressValue());
        Data.gold = 10_000;
        Assert.True(monster.LevelUP());
        Assert.Equal((1, 5, 10_000 - 90), (monster.level, monster.count, Data.gold));

        // Without a monster shop there is no shop level to compare, so joining is refused even
        // though the gold would cover it.
        Assert.False(monster.IsEnoughLevel);
        Assert.False(monster.BuyInParty());
        var shop = new Building();
        Run(async () => { await shop.SetMaster(new BuildingMaster { reference = "Assets/Model/Building/MonsterShop.asset" }); return true; });
        // The shop must reach the level of the monster's master, here 3; an equal level is enough.
        shop.level = 3;
        Data.buildings.Add(shop);
        Assert.True(monster.IsEnoughLevel);
        Assert.True(monster.BuyInParty());
        Assert.True(monster.inParty);
        Assert.Equal(10_000 - 90 - 150, Data.gold);
        // A monster already in the party cannot be bought again, so the second call returns false.
        Assert.False(monster.BuyInParty());
    }

    /// <summary>
    /// The level wanted is half the added level, rounded down and cut to the skill's top level, and
    /// it can only raise the skill. An added 1 gives 0 and leaves level 3 alone; an added 9 gives
    /// 4, or 3 where the top level is 3.
    /// </summary>
    [Theory]
    [InlineData(1, 3, 10, 3)]
    [InlineData(9, 1, 10, 4)]
    [InlineData(9, 1, 3, 3)]
    public void Fixed_skills_follow_half_the_added_level_up_to_their_top_level(int addedLevel, int startLevel, int maxLevel, int expected)
    {
        var skill = SkillOf("Scale", Card.Rare.Features);
        skill.maxLevel = maxLevel;
        var master = MonsterMasterOf(5);
        // The list of loaded skills is private, so it is filled through reflection, which spares
        // the test a skill asset. Renaming that field breaks the test at run time, not at compile
        // time.
        var field = typeof(MonsterMaster).GetField("loadedFixedSkills", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!;
        field.SetValue(master, new List<SkillMaster> { skill });
        var monster = MonsterOf(master);
        var fixedSkill = Assert.Single(monster.FixedSkills);
        fixedSkill.SetLevel(startLevel);
        monster.SetMonsterLevel(addedLevel);
        Assert.Equal(expected, fixedSkill.equipLevel);
        // A fixed skill counts as equipment but is not listed among the creature's learned skills.
        Assert.Contains(fixedSkill, monster.Equips());
        Assert.Empty(monster.Skills());
    }

    /// <summary>
    /// For an enemy of level 7 the gear is at half level on Easy (7 / 2 = 3) and at full level
    /// above that. Skills stay at 0 until Hard, where they get the half level.
    /// </summary>
    [Theory]
    [InlineData(MonsterMaster.MonsterEquipType.Easy, 3, 0)]
    [InlineData(MonsterMaster.MonsterEquipType.Normal, 7, 0)]
    [InlineData(MonsterMaster.MonsterEquipType.Hard, 7, 3)]
    public void An_enemy_outfit_has_gear_and_skills_of_its_tier_and_the_item_in_the_fourth_slot(MonsterMaster.MonsterEquipType type, int gearLevel, int skillLevel)
    {
        using var content = new TempContent();
        content.Write("Assets/Model/Weapon/2/Club.asset", "{ \"class\": \"WeaponMaster\", \"level\": 2, \"kind\": \"Axe\" }");
        content.Write("Assets/Model/Accessory/1/Buckler.asset", "{ \"class\": \"AccessoryMaster\", \"level\": 1, \"kind\": \"Shield\" }");
        content.Write("Assets/Model/Skill/1/Action/Bite.asset", "{ \"class\": \"SkillMaster\", \"level\": 1, \"skillAbility\": { \"rare\": \"Action\" } }");
        content.Write("Assets/Model/Skill/2/Action/Claw.asset", "{ \"class\": \"SkillMaster\", \"level\": 2, \"skillAbility\": { \"rare\": \"Action\" } }");
        content.Write("Assets/Model/Item/1/Herb.asset", "{ \"class\": \"ItemMaster\", \"level\": 1 }");
        // The store is static and shared, so the old one is kept and put back in the finally
        // block; otherwise a failed assertion would leave later tests reading the scratch content.
        var savedStore = ResourceMaster.Store;
        ResourceMaster.Store = content.Store();
        try
        {
            var master = MonsterMasterOf(4);
            master.weaponMaster = AssetReference.FromKey("Assets/Model/Weapon/2/Club.asset");
            master.accessoryMaster = AssetReference.FromKey("Assets/Model/Accessory/1/Buckler.asset");
            master.skill1Master = AssetReference.FromKey("Assets/Model/Skill/1/Action/Bite.asset");
            master.skill4Master = AssetReference.FromKey("Assets/Model/Skill/2/Action/Claw.asset");
            // The fourth slot is given both a skill and an item on purpose: the item has to win.
            master.item4Master = AssetReference.FromKey("Assets/Model/Item/1/Herb.asset");
            var monster = MonsterOf(master);
            Run(async () => { await master.Equip(monster, 7, type); return true; });

            Assert.Equal(gearLevel, monster.Weapon!.equipLevel);
            Assert.Equal(gearLevel, monster.Accessory!.equipLevel);
            Assert.Equal(skillLevel, monster.Skill1!.equipLevel);
            Assert.IsType<Item>(monster.Skill4);
            // Forced: the axe and the shield stay together.
            Assert.Equal(4, monster.Equips().Count);
        }
        finally
        {
            ResourceMaster.Store = savedStore;
        }
    }

    /// <summary>
    /// The armour card is there to be filtered out, and the two monsters with attack 2 force the
    /// tie that the higher level decides.
    /// </summary>
    [Fact]
    public void The_monster_sort_keeps_creatures_only_and_orders_by_the_key_then_level()
    {
        var strong = MonsterOf(MonsterMasterOf(1, name: "Strong", ability: new CreatureMaster.Ability { Attack = 9 }));
        var weakHigh = MonsterOf(MonsterMasterOf(8, name: "WeakHigh", ability: new CreatureMaster.Ability { Attack = 2 }));
        var weakLow = MonsterOf(MonsterMasterOf(2, name: "WeakLow", ability: new CreatureMaster.Ability { Attack = 2 }));
        var cards = new List<Card> { weakLow, ArmorCard(), weakHigh, strong };
        // Key 0 means no sorting, and the very same list comes back with the armour still in it.
        Assert.Same(cards, Monster.Sort(cards, 0));
        Assert.Equal(new Card[] { strong, weakHigh, weakLow }, Monster.Sort(cards, (int)Monster.SortType.Attack));
        // An unknown key still drops the armour but keeps the order given. That also shows that
        // the attack sort before it did not reorder the caller's list.
        Assert.Equal(new Card[] { weakLow, weakHigh, strong }, Monster.Sort(cards, 99));
        Assert.Equal(11, Monster.SortMessages.Count);
    }

    [Fact]
    public void A_hero_whose_master_is_no_hero_master_fails_its_load_and_is_left_out()
    {
        var odd = MonsterMasterOf(1, name: "Odd");
        // Giving a monster master a key in the character folder lets the lookup by name reach a
        // master of the wrong class.
        odd.reference = "Assets/Model/Character/Odd.asset";
        var failure = Record.Exception(() => Run(() => Character.Create("Odd")));
        Assert.Contains("not a hero master", failure!.GetBaseException().Message);

        var saved = new LoadedHero("Assets/Model/Character/Odd.asset");
        // Loading a saved hero must not throw for the same bad master; it marks the hero as failed
        // and destroyed, so one bad entry does not stop the load.
        Run(async () => { await saved.AfterLoad(); return true; });
        Assert.True(saved.IsMasterLoadFailed());
        Assert.True(saved.IsDestroy());
    }

    /// <summary>A hero as read from its file: only its master key is set.</summary>
    private sealed class LoadedHero : Character
    {
        public LoadedHero(string asset) { assetName = asset; }
    }
}
