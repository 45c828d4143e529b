/// <summary>Worked cases of one hit, elemental damage, effect durations and the effects that elements cause.</summary>
public class AttackAndEffectTests : BattleTestBase
{
    /// <summary>
    /// Builds a one-on-one fight without running it, so a test can call a single step and read a
    /// history that starts empty. The hero has 100 hit points and attack 30, the monster 50 hit
    /// points. The combatants are handed back only after the battle is built, because the tests
    /// rely on the battleData they carry by then.
    /// </summary>
    private (Battle battle, AdventureCreature hero, AdventureCreature monster) Duel(int monsterDefense, Armor? monsterArmour = null, int mental = 0)
    {
        var monsterCard = MonsterCard(Stats(50, defense: monsterDefense, mental: mental));
        if (monsterArmour != null) monsterCard.Equip(Creature.Position.Armor, monsterArmour, true);
        var party = PartyOf(HeroCard(Stats(100, attack: 30)));
        var battle = new Battle(party, new List<Monster> { monsterCard }, Cave.Kind.Normal, 1, false);
        return (battle, party.vanguard1!, battle.battleData.monsters[0]);
    }

    // Bare hand: hit 90, damage Rand(10, 15); the monster's defence 20 takes 10/2 = 5 off.
    // Draws: dodge, shield, critical, attack point, then the spread of the damage.
    [Theory]
    [InlineData(20, 100, new[] { 10, 0, 0, 14, 0, 0 }, 41, false)]
    [InlineData(20, 40, new[] { 10, 0, 0, 14, 0, 0 }, 47, false)]
    [InlineData(20, 10, new[] { 0, 0, 10, 0, 0, 14, 0 }, 49, false)]
    [InlineData(20, 100, new[] { 95, 0 }, 50, true)]
    [InlineData(40, 100, new[] { 10, 0, 0, 10, 10 }, 49, false)]
    [InlineData(40, 100, new[] { 10, 0, 0, 10, 90 }, 50, false)]
    public void One_hit_dodges_or_deals_attack_minus_half_defence_times_the_rate(int defense, int rate, int[] draws, int hpAfter, bool avoided)
    {
        var (battle, hero, monster) = Duel(defense);
        // The script goes in after the duel is built, so Remaining counts the draws of the hit
        // alone.
        var script = Script(draws);

        // True comes back for a dodge as well as for a hit: the result tells whether the attacker
        // can go on, not whether damage was done.
        Assert.True(battle.PhysicsAttack(hero, monster, false, rate, false));

        // Attack point 14 less 5 is 9, so rate 100 leaves 50 - 9 = 41. Rate 40 gives 3.6, cut to
        // 3, and leaves 47; rate 10 gives 0.9 but still takes 1. Where defence 40 swallows an
        // attack point of 10, one more draw decides: 10 takes 1 point, 90 takes none.
        Assert.Equal(hpAfter, monster.hp);
        Assert.Equal(0, script.Remaining);
        var kinds = Kinds(battle.battleData.battleHistory);
        // A hit that takes 0 points is still recorded as Damage. Avoid stands only for the dodge,
        // here the draw of 95 against a hit value of 90.
        Assert.Equal(avoided ? new[] { BattleAction.Kind.AttackAnimation, BattleAction.Kind.Avoid } : new[] { BattleAction.Kind.AttackAnimation, BattleAction.Kind.Damage }, kinds);
        Assert.Equal("Weapon/Hand", battle.battleData.battleHistory.battleActions[0].animationName);
    }

    [Fact]
    public void A_dead_attacker_breaks_off_and_a_dead_target_is_passed_over()
    {
        var (battle, hero, monster) = Duel(20);
        monster.hp = 0;
        Assert.True(battle.PhysicsAttack(hero, monster, false, 100, false));
        // The monster is still dead at this point, so the false shows that a dead attacker
        // outweighs a dead target.
        hero.hp = 0;
        Assert.False(battle.PhysicsAttack(hero, monster, false, 100, false));
        Assert.Empty(battle.battleData.battleHistory.battleActions);
    }

    [Theory]
    [InlineData(true, true, false, 40, 0, 20)]
    [InlineData(true, false, false, 40, 0, 80)]
    [InlineData(true, false, true, 40, 0, 40)]
    [InlineData(false, true, false, 40, 0, 0)]
    [InlineData(false, false, true, 40, 0, 20)]
    [InlineData(false, false, false, 40, 0, 40)]
    [InlineData(false, false, false, 40, 12, 38)]
    [InlineData(false, false, false, 1, 12, 0)]
    public void Elemental_damage_follows_weakness_nullification_resistance_and_mind(bool weak, bool invalid, bool strong, int damage, int mental, int expected)
    {
        var master = ArmorOf(Armor.Kind.Armor, 1, "Scale");
        if (weak) master.ability.weakAttribute.Add(AdditionalEffect.AttributeType.Fire);
        if (invalid) master.ability.invalidAttributes.Add(AdditionalEffect.AttributeType.Fire);
        if (strong) master.ability.strongAttribute.Add(AdditionalEffect.AttributeType.Fire);
        var armour = Blank(Run(() => Armor.Create(master, 0, Card.Rare.Normal)));
        var (_, _, monster) = Duel(0, armour, mental);

        // Weakness doubles 40 to 80, resistance halves it to 20 and the two together cancel out.
        // Nullification gives 0, but against a weakness it only brings the damage down to 20. Mind
        // 12 takes 2 off 40, and damage 1 stops at 0 instead of going negative.
        Assert.Equal(expected, monster.battleData!.CreateAttributeDamaged(AdditionalEffect.AttributeType.Fire, damage, true));
    }

    [Theory]
    [InlineData(EffectOnCreature.Kind.Sleep, 0, 6)]
    [InlineData(EffectOnCreature.Kind.Sleep, 12, 18)]
    [InlineData(EffectOnCreature.Kind.Slow, 0, 26)]
    [InlineData(EffectOnCreature.Kind.Protect, 12, 38)]
    [InlineData(EffectOnCreature.Kind.Stop, 25, 64)]
    [InlineData(EffectOnCreature.Kind.Dark, 5, 31)]
    [InlineData(EffectOnCreature.Kind.Tripwire, 0, 13)]
    [InlineData(EffectOnCreature.Kind.MagicUp, 12, 25)]
    [InlineData(EffectOnCreature.Kind.Poison, -1, 0)]
    [InlineData(EffectOnCreature.Kind.Stone, -1, 0)]
    public void Durations_are_rolled_from_the_kind(EffectOnCreature.Kind kind, int draw, int expected)
    {
        // A draw of -1 in the table means that the kind must not roll at all, so it gets an empty
        // script.
        var script = draw < 0 ? Script() : Script(draw);
        // A time of 0 asks the constructor to roll, and the draw is added to the lowest time of
        // the kind: 6 + 12 = 18 for Sleep, 26 + 12 = 38 for Protect, 39 + 25 = 64 for Stop. Poison
        // and Stone keep 0.
        Assert.Equal(expected, new EffectOnCreature(kind, 0, null).effectTime);
        Assert.Equal(0, script.Remaining);
    }

    [Fact]
    public void An_effect_runs_out_on_the_turn_its_last_count_goes_and_lasting_kinds_never_do()
    {
        var sleep = new EffectOnCreature(EffectOnCreature.Kind.Sleep, 2, null);
        // Reading this property counts the effect down, so the two reads are two turns: 2 becomes
        // 1 and the effect stays, then 1 becomes 0 and it goes. An extra read would cost a turn.
        Assert.False(sleep.IsRemoveEffectIfTimeGoesBy);
        Assert.True(sleep.IsRemoveEffectIfTimeGoesBy);
        var poison = new EffectOnCreature(EffectOnCreature.Kind.Poison, 3, null);
        for (var i = 0; i < 5; i++) Assert.False(poison.IsRemoveEffectIfTimeGoesBy);
        Assert.Equal(3, poison.effectTime);
    }

    [Theory]
    [InlineData(3, 5, 8)]
    [InlineData(40, 40, 20)]
    public void Ice_damage_tries_slow_at_a_chance_of_the_damage(int damage, int chance, int effectTime)
    {
        var (battle, hero, monster) = Duel(0);
        // The effect takes hold when the draw is below the chance, so chance - 1 is the highest
        // draw that succeeds and chance itself the lowest that fails. Damage 3 is tried at 5,
        // which shows a lower bound on the chance.
        var script = Script(chance - 1);
        battle.AddEffect(hero, monster, AdditionalEffect.AttributeType.Ice, damage);
        Assert.Equal(effectTime, monster.battleData!.GetEffect(EffectOnCreature.Kind.Slow)!.effectTime);
        Assert.Contains(EffectOnCreature.Kind.Slow, monster.effectOnCreatures);
        // One draw in all: the duration comes from the damage and is not rolled as well.
        Assert.Equal((0, 100), script.Draws.Single());

        // This script is in place before the second duel is built, so the case relies on building
        // a duel without any draws.
        Script(chance);
        var other = Duel(0);
        battle.AddEffect(other.hero, other.monster, AdditionalEffect.AttributeType.Ice, damage);
        Assert.Null(other.monster.battleData!.GetEffect(EffectOnCreature.Kind.Slow));
    }

    [Fact]
    public void Removing_a_kind_the_combatant_does_not_carry_still_records_it()
    {
        var (battle, _, monster) = Duel(0);
        monster.battleData!.RemoveEffect(EffectOnCreature.Kind.Sleep, battle.battleData);
        var step = battle.battleData.battleHistory.battleActions.Single();
        Assert.Equal((BattleAction.Kind.RemoveEffect, EffectOnCreature.Kind.Sleep, monster.primaryKey), (step.kind, step.effectKind, step.creaturePrimaryKey));
    }

    [Fact]
    public void Death_drops_every_effect_and_stuns_without_a_stun_record()
    {
        var (battle, _, monster) = Duel(0);
        var data = monster.battleData!;
        data.AddEffect(new EffectOnCreature(EffectOnCreature.Kind.Poison, 0, null), battle.battleData);
        // 500 points against 50 kill at once. The poison has to leave both the timed list in
        // battleData and the list of kinds on the combatant, and it goes without a RemoveEffect
        // step.
        data.Damaged(500, battle.battleData, BattleAction.Kind.Damage);
        Assert.Empty(data.effectOnCreatures);
        Assert.Empty(monster.effectOnCreatures);
        Assert.Equal(-500, data.actionPoint);
        Assert.Equal(new[] { BattleAction.Kind.AddEffect, BattleAction.Kind.Damage, BattleAction.Kind.Death }, Kinds(battle.battleData.battleHistory));
    }
}
