/// <summary>
/// What a battle remembers of each creature (its passive cards and bonus sums) while it runs, and
/// that every read outside a battle, and every later battle, sees the cards as they are.
/// </summary>
public class BattleMemoTests : CreatureTestBase
{
    private (Character Hero, Armor Armour) Fighter()
    {
        var hero = Hero(HeroMaster(ability: AllKinds(new CreatureMaster.Ability { Agility = 10, Dexterity = 5 })));
        var armour = Blank(ArmorCard());
        armour.agility = 4;
        hero.Equip(Creature.Position.Armor, armour, false);
        return (hero, armour);
    }

    [Fact]
    public void A_battle_keeps_what_it_read_and_the_next_read_outside_or_the_next_battle_sees_a_change()
    {
        var (hero, armour) = Fighter();
        Assert.Equal(14, hero.Agility);
        using (Creature.HoldForBattle())
        {
            Assert.Equal(14, hero.Agility);
            Assert.Equal(new Armor[] { armour }, hero.PassiveCards(true));
            // Nothing in a battle changes a card; a change made anyway shows after the battle.
            armour.agility = 9;
            Assert.Equal(14, hero.Agility);
            Assert.Equal(5, hero.Dexterity);
        }
        Assert.Equal(19, hero.Agility);

        var boots = Blank(ArmorCard(Armor.Kind.Armor, 2));
        boots.agility = 1;
        hero.Equip(Creature.Position.Armor, boots, false);
        Assert.Equal(11, hero.Agility);
        using (Creature.HoldForBattle())
        {
            Assert.Equal(11, hero.Agility);
            Assert.Equal(new Armor[] { boots }, hero.PassiveCards(true));
        }
    }

    [Fact]
    public void An_inner_span_keeps_the_outer_battle_and_another_thread_reads_the_live_cards()
    {
        var (hero, armour) = Fighter();
        using (Creature.HoldForBattle())
        {
            Assert.Equal(14, hero.Agility);
            using (Creature.HoldForBattle()) Assert.Equal(14, hero.Agility);
            armour.agility = 6;
            // The inner span's end did not end the battle.
            Assert.Equal(14, hero.Agility);
            var elsewhere = 0;
            var other = new Thread(() => elsewhere = hero.Agility);
            other.Start();
            other.Join();
            Assert.Equal(16, elsewhere);
        }
        Assert.Equal(16, hero.Agility);
    }
}
