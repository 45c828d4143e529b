/// <summary>Cards of our own with a fixed master and the sort keys a test sets.</summary>
[Serializable]
public class KeyedWeapon : Weapon
{
    /// <summary>
    /// Sort keys that only the tests use. NonSerialized keeps them out of the saved game, so they
    /// do not survive a load.
    /// </summary>
    [NonSerialized] public int level;
    [NonSerialized] public Rare shownRare = Rare.Normal;
    /// <summary>
    /// A setter only: it writes the damage field of Weapon, so the sort reads the value as it would
    /// from a real weapon.
    /// </summary>
    public int min { set => minDamage = value; }
    public int max { set => maxDamage = value; }
    /// <summary>
    /// The kind belongs to the master, so a small master is built and passed through the normal
    /// step after loading instead of being read from an asset.
    /// </summary>
    public Kind weaponKind { set => AfterLoadWithInit(new WeaponMaster { kind = value }); }
    public override int ShowLevel => level;
    public override Rare GetRare() => shownRare;
}

[Serializable]
public class KeyedMaterial : Material
{
    /// <summary>
    /// Answers at once with a master that carries the card's own asset name. No asset store is
    /// needed, and cards with the same key count as the same material.
    /// </summary>
    public override Task<IResourceMaster?> MasterLoad() => Task.FromResult<IResourceMaster?>(new TestMaster { reference = AssetName });
    /// <summary>
    /// Returns the plain field without asking the master for a name, so a test that sorts by name
    /// has to call SetName first.
    /// </summary>
    public override string? GetName() => name;
}

[Serializable]
public class KeyedRecipe : CardRecipe
{
    public override Task<IResourceMaster?> MasterLoad() => Task.FromResult<IResourceMaster?>(new TestMaster { reference = AssetName });
}

[Serializable]
public class KeyedMonster : Monster
{
    public override Task<IResourceMaster?> MasterLoad() => Task.FromResult<IResourceMaster?>(new TestMaster { reference = AssetName });
}

[Collection(ProcessStateCollection.Name)]
public class CollectionTests : IDisposable
{
    private readonly SavedGameScope game = new();
    private readonly GameData data;

    public CollectionTests()
    {
        data = game.Load();
    }

    public void Dispose() => game.Dispose();

    /// <summary>
    /// Runs SetMaster to its end before handing the card back. AddCard compares cards by what they
    /// were made from, so a card needs its key first.
    /// </summary>
    private T Keyed<T>(T model, string key) where T : Model => (T)game.Run(model.SetMaster(key));

    [Fact]
    public void Material_stacks_merge_and_the_overflow_is_sold()
    {
        var stack = Keyed(new KeyedMaterial { count = 197 }, "Herb");
        data.AddCard(stack);
        // The gold is read after the first add, so the difference below comes only from the
        // overflow.
        var gold = data.gold;
        var more = Keyed(new KeyedMaterial { count = 5 }, "Herb");
        data.AddCard(more);
        Assert.Single(data.materials);
        // 197 + 5 = 202 goes over the limit of 199. The 3 left over are sold at the stack's own
        // price, and the added card gives up its master because the stack lives on in its place.
        Assert.Equal(199, stack.count);
        Assert.Equal(gold + 3 * stack.SellPrice(), data.gold);
        Assert.False(stack.newFlg);
        Assert.Null(more.Master);

        // A stack used up stays destroyed in the list; the next find starts a new stack.
        Assert.True(data.RemoveCard(stack, 199));
        Assert.True(stack.IsDestroy());
        data.AddCard(Keyed(new KeyedMaterial { count = 2 }, "Herb"));
        // The list holds the destroyed stack and the new one, while the listing shows only the new
        // one.
        Assert.Equal(2, data.materials.Count);
        Assert.Equal(2, Assert.Single(data.GetCards<Material>()).count);
        // A card that was never added cannot be removed, and the answer says so.
        Assert.False(data.RemoveCard(Keyed(new KeyedMaterial(), "Stone")));
    }

    [Fact]
    public void Recipes_are_kept_once_and_monsters_stack_and_heroes_are_never_doubled_or_removed()
    {
        var recipe = Keyed(new KeyedRecipe(), "Sword");
        data.AddCard(recipe);
        data.AddCard(Keyed(new KeyedRecipe(), "Sword"));
        Assert.Same(recipe, Assert.Single(data.cardRecipes));
        // A repeated recipe changes nothing on the one already owned, not even its mark as new. A
        // material stack loses that mark when it grows.
        Assert.True(recipe.newFlg);

        var slime = Keyed(new KeyedMonster(), "Slime");
        data.AddCard(slime);
        data.AddCard(Keyed(new KeyedMonster(), "Slime"));
        Assert.Equal(2, Assert.Single(data.monsters).count);
        // Asking for 3 from a count of 2 still succeeds and uses up the whole monster stack.
        Assert.True(data.RemoveCard(slime, 3));
        Assert.True(slime.IsDestroy());
        // The master stays loaded on the destroyed monster, so code that still holds the card can
        // go on reading it.
        Assert.True(slime.IsMasterLoad());

        var hero = game.Run(Character.Create("Hero"));
        data.AddCard(hero);
        // The second hero with the same key is refused with a log entry, and so is the removal
        // below; neither one throws.
        data.AddCard(game.Run(Character.Create("Hero")));
        Assert.Single(data.characters);
        Assert.False(data.RemoveCard(hero));
        Assert.False(hero.IsDestroy());
        Assert.Contains("はすでに追加されています！", game.LogText());
        Assert.Contains("は削除できません！", game.LogText());
    }

    [Fact]
    public void Equipment_is_filed_by_class_and_a_worn_card_is_taken_off_before_removal()
    {
        var sword = new KeyedWeapon();
        var skill = new Skill();
        var item = new Item();
        data.AddCard(sword);
        data.AddCard(skill);
        data.AddCard(item);
        data.AddCard(new Accessory());
        // A skill is filed in the armor list, so code that walks the armors must expect skills
        // there.
        Assert.Same(skill, Assert.Single(data.armors));
        Assert.Same(item, Assert.Single(data.items));
        Assert.Single(data.accessories);
        Assert.True(sword.newFlg);
        Assert.Equal(4, data.HadCardsCount());
        // The limit without a warehouse is 50 cards.
        Assert.Equal(50, data.CanHadMaxCardsCount());

        var hero = game.Run(Character.Create("Hero"));
        hero.PutOn(Creature.Position.Weapon, sword);
        Assert.Same(hero, sword.equipCreature);
        // Removal first takes the weapon off its wearer. Both ends of the link are cleared, the id
        // on the hero and the creature on the weapon; otherwise the hero would point at a
        // destroyed card.
        Assert.True(data.RemoveCard(sword));
        Assert.Null(hero._weaponId);
        Assert.Null(sword.equipCreature);
        Assert.True(sword.IsDestroy());
        Assert.Equal(3, data.HadCardsCount());
        Assert.Null(data.GetCard<Weapon>(sword));
    }

    /// <summary>
    /// Damage is compared by minimum plus maximum. The last row has 3 against 10, and b wins. The
    /// other rows tie at 10: the dagger goes before the hand, and between two daggers the higher
    /// maximum, 7 over 6, goes first. The rows come in mirrored pairs so that the order of adding
    /// cannot decide.
    /// </summary>
    [Theory]
    [InlineData(3, 7, Weapon.Kind.Dagger, 4, 6, Weapon.Kind.Hand, "a")]
    [InlineData(4, 6, Weapon.Kind.Hand, 3, 7, Weapon.Kind.Dagger, "b")]
    [InlineData(4, 6, Weapon.Kind.Dagger, 3, 7, Weapon.Kind.Dagger, "b")]
    [InlineData(3, 7, Weapon.Kind.Dagger, 4, 6, Weapon.Kind.Dagger, "a")]
    [InlineData(1, 2, Weapon.Kind.Dagger, 4, 6, Weapon.Kind.Dagger, "b")]
    public void Weapons_sort_by_damage_then_kind_or_maximum(int aMin, int aMax, Weapon.Kind aKind, int bMin, int bMax, Weapon.Kind bKind, string first)
    {
        var a = new KeyedWeapon { min = aMin, max = aMax, weaponKind = aKind, level = 1 };
        var b = new KeyedWeapon { min = bMin, max = bMax, weaponKind = bKind, level = 1 };
        data.AddCard(a);
        data.AddCard(b);
        Assert.Same(first == "a" ? a : b, data.GetCards<Weapon>()[0]);
        // Asking for the base type gives an empty list; a listing works only for a concrete kind
        // of card.
        Assert.Empty(data.GetCards<Card>());
    }

    [Fact]
    public void Level_and_rarity_come_before_the_kind_keys_and_other_cards_sort_by_name_descending()
    {
        // The highest damage but the lowest level, so it must come last. The other two share level
        // 2 and are told apart by rarity alone.
        var low = new KeyedWeapon { min = 50, max = 50, level = 1 };
        var rare = new KeyedWeapon { level = 2, shownRare = Card.Rare.Rare };
        var high = new KeyedWeapon { level = 2, shownRare = Card.Rare.SuperRare };
        data.AddCard(low);
        data.AddCard(rare);
        data.AddCard(high);
        Assert.Equal(new[] { high, rare, low }, data.GetCards<Weapon>());

        foreach (var n in new[] { "Apple", "Cherry", "Banana" })
        {
            var m = Keyed(new KeyedMaterial(), n);
            m.SetName(n);
            data.AddCard(m);
        }
        Assert.Equal(new[] { "Cherry", "Banana", "Apple" }, data.GetCards<Material>().Select(m => m.GetName()));
    }

    [Fact]
    public void Gold_has_a_soft_cap_and_shortages_open_the_confirmation()
    {
        data.gold = GameSettings.MaxGold - 1000;
        // The cap is checked against the gold held before the payment. Starting 1000 below it, the
        // full 5000 is paid and ends 4000 above. From then on a normal payment adds nothing, and
        // only the flag set to true gets past the cap.
        data.AddGold(5000);
        Assert.Equal(GameSettings.MaxGold + 4000, data.gold);
        data.AddGold(10);
        Assert.Equal(GameSettings.MaxGold + 4000, data.gold);
        data.AddGold(10, true);
        Assert.Equal(GameSettings.MaxGold + 4010, data.gold);

        data.gold = 99;
        // One gold short: nothing is taken, and the player sees a message that costs no prayer.
        Assert.False(data.UseGold(100));
        Assert.Equal(99, data.gold);
        Assert.Equal(LocalizeMaster.System.Get("GoldNotEnough"), game.Confirm.Shown.Last().Message);
        Assert.Equal(0, game.Confirm.Shown.Last().UsePrayer);

        data.prayer = 5;
        Assert.False(Confirmation.Confirm(10, () => { }));
        Assert.Equal(LocalizeMaster.System.Get("PrayerNotEnough"), game.Confirm.Shown.Last().Message);
        // With the 5 already held this makes int.MaxValue / 2 + 5. The confirmation then takes 10,
        // which leaves int.MaxValue / 2 - 5. A null action is accepted, and the cost is still
        // paid.
        data.AddPrayer(int.MaxValue / 2);
        Assert.True(Confirmation.Confirm(10, null));
        Assert.Equal(int.MaxValue / 2 - 5, data.prayer);
    }

    [Fact]
    public void The_safe_raises_the_gold_cap_and_the_warehouse_the_card_limit()
    {
        var safe = (Building)game.Run(new Building { level = 2 }.SetMaster("Safe"));
        var warehouse = (Building)game.Run(new Building { level = 3 }.SetMaster("Warehouse"));
        data.AddBuilding(safe);
        data.AddBuilding(warehouse);
        // A second safe is not added, so the level 2 safe goes on setting the cap.
        data.AddBuilding((Building)game.Run(new Building().SetMaster("Safe")));
        Assert.Equal(2, data.buildings.Count);
        // The level 2 safe adds 600000 to the cap, and the level 3 warehouse lifts the card limit
        // from 50 to 140.
        Assert.Equal(999999 + 600000, GameSettings.MaxGold);
        Assert.Equal(140, data.CanHadMaxCardsCount());
        Assert.Same(safe, data.GetBuilding(Building.Kind.Safe));
        Assert.Equal(Building.Kind.Safe, safe.GetKind());
    }

    [Fact]
    public void Parties_maps_and_the_current_party_repair()
    {
        var hero = game.Run(Character.Create("Hero"));
        data.AddParty(hero);
        // The same hero again makes no second party, so the first one stays the only and current
        // one.
        data.AddParty(hero);
        var first = Assert.Single(data.parties);
        Assert.True(first.isCurrent);

        // A second hero without a party gets one at the next look-up, and it becomes current.
        var second = game.Run(Character.Create("Hero2"));
        // The hero goes straight into the list, past AddParty, which leaves the save in the broken
        // state that the next look-up has to repair and log.
        data.characters.Add(second);
        var current = data.CurerntParty();
        Assert.Equal(2, data.parties.Count);
        Assert.Same(second, current!.BaseCharacter);
        Assert.False(first.isCurrent);
        Assert.Contains("パーティーデータ破損", game.LogText());

        // Parties are ordered by creation time, oldest first. Reading Parties also reorders the
        // underlying list, so the second assert depends on the first one having run.
        current.createdAt = first.createdAt.AddDays(-1);
        Assert.Same(current, data.Parties[0]);
        Assert.Same(current, data.parties[0]);

        var map = (Map)game.Run(new Map().SetMaster("1"));
        Assert.True(data.AddMap(map));
        var copy = (Map)game.Run(new Map().SetMaster("1"));
        // The refused copy gives up its master, while the map that was kept still has its own.
        Assert.False(data.AddMap(copy));
        Assert.Single(data.maps);
        Assert.NotNull(map.Master);
        Assert.Null(copy.Master);
        // An unknown id falls back to the map that is owned instead of giving null.
        Assert.Same(map, data.GetMap("nothing"));
        Assert.False(data.IsAdventureGoing());
        // Six cleared caves turn the answer to true; with none cleared it was false.
        for (var i = 0; i < 6; i++) map.GetCave("Cave" + i).clearCount = 1;
        Assert.True(data.IsAdventureGoing());
    }
}
