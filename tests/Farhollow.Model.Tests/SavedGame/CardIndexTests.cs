/// <summary>
/// The owned-card index: the listing and the look-ups by id must answer what a fresh walk of the
/// lists answers, whatever happened to the lists since the last answer.
/// </summary>
[Collection(ProcessStateCollection.Name)]
public class CardIndexTests : IDisposable
{
    private readonly SavedGameScope game = new();
    private readonly GameData data;

    public CardIndexTests()
    {
        data = game.Load();
    }

    public void Dispose() => game.Dispose();

    /// <summary>
    /// Gives the model its master by key and runs the load to its end on the game's dispatcher, so
    /// the card is ready before it is added.
    /// </summary>
    private T Keyed<T>(T model, string key) where T : Model => (T)game.Run(model.SetMaster(key));

    /// <summary>What the listing answered before it had an index: filter and sort the list now.</summary>
    private static List<T> Walked<T>(IEnumerable<Card> list) where T : Card
    {
        // Removed cards can stay in the saved lists as destroyed entries, so the walk has to skip
        // them just as the listing does.
        var walked = list.Where(c => !c.IsDestroy()).OfType<T>().ToList();
        walked.Sort(GameData.CompareCards<T>);
        return walked;
    }

    private void AssertIndexAgrees()
    {
        Assert.Equal(Walked<Weapon>(data.weapons), data.GetCards<Weapon>());
        Assert.Equal(Walked<Material>(data.materials), data.GetCards<Material>());
        Assert.Equal(Walked<Monster>(data.monsters), data.GetCards<Monster>());
        // Destroyed weapons are checked as well: their id must lead to null, not to the dead
        // entry.
        foreach (var weapon in data.weapons)
            Assert.Same(weapon.IsDestroy() ? null : weapon, data.OwnedWeapon(weapon.GetId()));
        foreach (var monster in data.monsters)
            Assert.Same(monster.IsDestroy() ? null : monster, data.OwnedCreature(monster.GetId()));
    }

    [Fact]
    public void Adding_removing_selling_and_overflowing_keep_the_index_in_step_with_the_lists()
    {
        // Minimum and maximum add up to 10 for each weapon, so within one level the maximum has to
        // settle the order. Weapons 0 and 3, for example, share level 0 and have the maxima 10 and
        // 7.
        var weapons = Enumerable.Range(0, 6).Select(i => new KeyedWeapon { min = i, max = 10 - i, level = i % 3 }).ToList();
        foreach (var weapon in weapons) data.AddCard(weapon);
        AssertIndexAgrees();
        foreach (var weapon in weapons) weapon.GetId();
        AssertIndexAgrees();

        Assert.True(data.RemoveCard(weapons[2]));
        AssertIndexAgrees();
        Assert.DoesNotContain(weapons[2], data.GetCards<Weapon>());

        // The overflow of a stack is sold; the stack is listed once.
        var herb = Keyed(new KeyedMaterial { count = 198 }, "Herb");
        // KeyedMaterial answers GetName from this field, and materials are sorted by name.
        herb.SetName("Herb");
        data.AddCard(herb);
        var more = Keyed(new KeyedMaterial { count = 4 }, "Herb");
        data.AddCard(more);
        // 198 + 4 = 202, but a stack holds at most 199, so 3 are sold.
        Assert.Equal(199, herb.count);
        Assert.Same(herb, Assert.Single(data.GetCards<Material>()));
        Assert.True(data.RemoveCard(herb, 199));
        Assert.Empty(data.GetCards<Material>());
        // The emptied stack must not take new finds, or the herb would end up on a destroyed card
        // and vanish from the listing.
        var again = Keyed(new KeyedMaterial { count = 2 }, "Herb");
        data.AddCard(again);
        Assert.Same(again, Assert.Single(data.GetCards<Material>()));
        AssertIndexAgrees();

        var slime = Keyed(new KeyedMonster { count = 2 }, "Slime");
        data.AddCard(slime);
        // The id is taken while the monster is alive, so the later look-up shows that the index
        // forgets the id along with the card.
        var id = slime.GetId();
        Assert.Same(slime, data.OwnedCreature(id));
        Assert.True(data.RemoveCard(slime, 3));
        Assert.Null(data.OwnedCreature(id));
        AssertIndexAgrees();
    }

    [Fact]
    public void A_card_changed_or_filed_behind_the_collection_is_listed_as_it_is_now()
    {
        var a = new KeyedWeapon { min = 1, max = 1, level = 1 };
        var b = new KeyedWeapon { min = 2, max = 2, level = 1 };
        data.AddCard(a);
        data.AddCard(b);
        // Both are level 1, so the higher damage puts b first.
        Assert.Equal(new Weapon[] { b, a }, data.GetCards<Weapon>());

        // The card is changed without telling the collection. The next listing must still sort by
        // the new level and, further down, leave out a card that destroyed itself.
        a.level = 5;
        Assert.Equal(new Weapon[] { a, b }, data.GetCards<Weapon>());
        a.Destroy();
        Assert.Equal(new Weapon[] { b }, data.GetCards<Weapon>());

        var c = new KeyedWeapon { min = 9, max = 9, level = 1 };
        // Added straight to the list instead of through AddCard, so the index has to notice the
        // new entry by itself.
        data.weapons.Add(c);
        Assert.Equal(new Weapon[] { c, b }, data.GetCards<Weapon>());
        Assert.Same(c, data.OwnedWeapon(c.GetId()));

        // A listing is the caller's own list.
        data.GetCards<Weapon>().Clear();
        // The two cards are b and c, because a was destroyed above. Clearing the returned list did
        // not touch the collection.
        Assert.Equal(2, data.GetCards<Weapon>().Count);
    }

    [Fact]
    public void After_a_load_worn_cards_and_party_members_are_found_by_id()
    {
        var fresh = game.NewGame();
        var hero = fresh.characters[0];
        var swords = new List<Weapon>();
        for (var i = 0; i < 5; i++)
        {
            var sword = game.Run(Weapon.Create("3/Claymore", i, Card.Rare.Normal));
            fresh.AddCard(sword);
            swords.Add(sword);
        }
        hero.PutOn(Creature.Position.Weapon, swords[3]);
        var wornId = swords[3].GetId();
        // Removing a sword that comes before the worn one means that the worn sword has to be
        // found by its id rather than by its old place.
        Assert.True(fresh.RemoveCard(swords[1]));
        fresh.SaveProc();

        var loaded = game.Restart();
        Assert.Equal(4, loaded.GetCards<Weapon>().Count);
        var again = Assert.Single(loaded.characters);
        Assert.Equal(wornId, again.Weapon!.GetId());
        // The hero and the collection must share one object after the load. With two equal copies,
        // a change to the worn weapon would be missing from the owned one.
        Assert.Same(loaded.OwnedWeapon(wornId), again.Weapon);
        Assert.Same(again, loaded.OwnedCreature(again.GetId()));

        // A combatant holds its hero until the hero leaves the collection.
        var member = new AdventureCreature(again, false);
        Assert.Same(again, member.Original);
        // The hero destroys itself without going through the collection, and the combatant must
        // still stop answering with it.
        again.Destroy();
        Assert.Null(member.Original);
    }
}
