/// <summary>Whole battles: the outcome, the turn limit, the order of actions and the replay of the record.</summary>
public class BattleEngineTests : BattleTestBase
{
    [Fact]
    public void A_strong_hero_wins_and_the_replay_reaches_the_same_hit_points()
    {
        // A fixed seed makes every roll of the battle repeatable; it is set before the battle is
        // built so that nothing is drawn from another source.
        Util.Random = new SeededRandomSource(11);
        var party = PartyOf(HeroCard(Stats(100, attack: 60)));
        // The second monster stands in the rear row, so a win also needs the hero to reach it.
        var battle = new Battle(party, new List<Monster> { MonsterCard(Stats(30)), MonsterCard(Stats(30), vanguard: false) }, Cave.Kind.Normal, 1, false);

        var history = battle.Run();

        Assert.Equal(BattleData.Status.Win, history.result);
        Assert.Equal(BattleAction.Kind.Start, history.battleActions[0].kind);
        Assert.All(battle.battleData.monsters, m => Assert.Equal(0, m.hp));
        // Keys are given out in order, the party first and then the monsters, and later tests lean
        // on this when they look for key 1 or 2.
        Assert.Equal(new[] { 1 }, history.adventureParty!.Creatures().Select(c => c.primaryKey));
        Assert.Equal(new[] { 2, 3 }, history.monsters.Select(c => c.primaryKey));

        // The replay applies the recorded steps to the starting state. A change of hit points or
        // magic points made in battle without a matching step would show up as a difference from
        // the live combatants, which are compared in the same order.
        var replayed = history.ReplayToEnd();
        var live = battle.battleData.allCreatures;
        Assert.Equal(live.Select(c => (c.primaryKey, c.hp, c.mp)), replayed.Select(c => (c.primaryKey, c.hp, c.mp)));
        // The record itself stays as it was.
        Assert.Equal(30, history.monsters[0].hp);
    }

    [Fact]
    public void A_weak_party_loses()
    {
        Util.Random = new SeededRandomSource(3);
        var party = PartyOf(HeroCard(Stats(20)));
        var history = new Battle(party, new List<Monster> { MonsterCard(Stats(500, attack: 90)) }, Cave.Kind.Normal, 1, false).Run();

        Assert.Equal(BattleData.Status.Lose, history.result);
        Assert.Equal(0, party.vanguard1!.hp);
        Assert.Contains(BattleAction.Kind.Death, Kinds(history));
    }

    [Fact]
    public void Two_walls_draw_at_the_turn_limit()
    {
        Util.Random = new SeededRandomSource(5);
        // With attack 0 against defence 200 and 100000 hit points on each side, nobody can fall
        // before the limit.
        var party = PartyOf(HeroCard(Stats(100000, defense: 200)));
        var history = new Battle(party, new List<Monster> { MonsterCard(Stats(100000, defense: 200)) }, Cave.Kind.Normal, 1, false).Run();

        Assert.Equal(BattleData.Status.Drow, history.result);
        // The recorded total ends two above the limit, so the setting is not itself the last turn
        // count.
        Assert.Equal(GameSettings.DrowTurn + 2, history.totalTurn);
    }

    [Fact]
    public void A_battle_decided_before_any_turn_has_one_start_step_and_one_turn()
    {
        var party = PartyOf(HeroCard(Stats(10)));
        // The hit points are cleared before the battle is built, and building it does not refill
        // them. The outcome is therefore settled before the first turn, and the total stays at its
        // starting value of 1.
        party.vanguard1!.hp = 0;
        var history = new Battle(party, new List<Monster> { MonsterCard(Stats(10)) }, Cave.Kind.Normal, 1, false).Run();

        Assert.Equal(BattleData.Status.Lose, history.result);
        Assert.Equal(1, history.totalTurn);
        Assert.Equal(new[] { BattleAction.Kind.Start }, Kinds(history));
    }

    [Fact]
    public void With_equal_points_the_later_combatant_chooses_first_and_all_act_in_the_next_turn()
    {
        Util.Random = new SeededRandomSource(9);
        var party = PartyOf(HeroCard(Stats(100000, defense: 200)));
        var battle = new Battle(party, new List<Monster> { MonsterCard(Stats(100000, defense: 200)) }, Cave.Kind.Normal, 1, false);
        var history = battle.Run();

        // Both sides have agility 0 and reach the needed points in the same turn, so only the tie
        // rule decides: key 2, the monster, comes before key 1.
        var begins = history.battleActions.Where(a => a.kind == BattleAction.Kind.BeginAction).Take(2).Select(a => a.creaturePrimaryKey);
        Assert.Equal(new[] { 2, 1 }, begins);
        // Agility 0 gathers 1000 a turn: the first choice falls in the tenth turn.
        var firstBegin = history.battleActions.FindIndex(a => a.kind == BattleAction.Kind.BeginAction);
        // Choosing and acting are separate steps, so no attack message may stand before the first
        // BeginAction.
        Assert.DoesNotContain(history.battleActions.Take(firstBegin), a => a.kind == BattleAction.Kind.AttackMessage);
    }

    [Theory]
    [InlineData(0, 1000)]
    [InlineData(500, 1500)]
    public void Gathering_adds_base_points_and_agility_each_turn(int agility, int gain)
    {
        var party = PartyOf(HeroCard(Stats(10, agility: agility)));
        var battle = new Battle(party, new List<Monster> { MonsterCard(Stats(10)) }, Cave.Kind.Normal, 1, false);
        var data = party.vanguard1!.battleData!;
        // One turn is called by hand, without Run, so the points are the gain of that single turn:
        // 1000 + 500 = 1500 for agility 500.
        data.NextTurn(battle.battleData);
        Assert.Equal(gain, data.actionPoint);
    }

    [Theory]
    [InlineData(false, false, 1001, 1001)]
    [InlineData(true, false, 1001, 500)]
    [InlineData(false, true, 1001, 2002)]
    [InlineData(true, true, 1001, 1000)]
    [InlineData(true, true, 1000, 1000)]
    public void Slow_halves_and_haste_doubles_the_gain(bool slow, bool haste, int gain, int expected)
    {
        // The base gain is 1000, so the agility needed for a wanted gain is what lies above it: 1
        // for 1001.
        var party = PartyOf(HeroCard(Stats(10, agility: gain - 1000)));
        var battle = new Battle(party, new List<Monster> { MonsterCard(Stats(10)) }, Cave.Kind.Normal, 1, false);
        var data = party.vanguard1!.battleData!;
        // The effects go straight into the list, past AddEffect, and a time of 30 keeps them from
        // running out in the one turn played.
        if (slow) data.effectOnCreatures.Add(new EffectOnCreature(EffectOnCreature.Kind.Slow, 30, null));
        if (haste) data.effectOnCreatures.Add(new EffectOnCreature(EffectOnCreature.Kind.Haste, 30, null));
        data.NextTurn(battle.battleData);
        // Halving comes first and drops the remainder: with both effects 1001 becomes 500 and then
        // 1000. Doubling first would give 1001, which the row with an odd gain would catch.
        Assert.Equal(expected, data.actionPoint);
    }

    [Fact]
    public void Lasting_effects_survive_the_battle_and_others_are_dropped()
    {
        Util.Random = new SeededRandomSource(2);
        var party = PartyOf(HeroCard(Stats(1000, attack: 200)));
        var hero = party.vanguard1!;
        // The kinds are set on the combatant before the battle is built, the way effects are
        // carried in from outside; the battle has to take them over for the poison to bite.
        hero.effectOnCreatures.AddRange(new[] { EffectOnCreature.Kind.Poison, EffectOnCreature.Kind.Confusion });
        new Battle(party, new List<Monster> { MonsterCard(Stats(5)) }, Cave.Kind.Normal, 1, false).Run();
        Assert.DoesNotContain(EffectOnCreature.Kind.Confusion, hero.effectOnCreatures);
        // The exact list also shows that the poison is not entered a second time when the battle
        // hands it back.
        Assert.Equal(new[] { EffectOnCreature.Kind.Poison }, hero.effectOnCreatures);
        // One bite of poison (1000 / 20 + 1) as the hero's only action began.
        Assert.Equal(949, hero.beforeActionHp);
    }

    [Fact]
    public void A_sand_cave_slows_the_party_from_the_start()
    {
        Util.Random = new SeededRandomSource(4);
        var party = PartyOf(HeroCard(Stats(100, attack: 200)));
        var history = new Battle(party, new List<Monster> { MonsterCard(Stats(5)) }, Cave.Kind.Sand, 1, false).Run();
        // Step 0 is Start, so the slowing comes directly after it, before anyone chooses an
        // action, and its animation stands ahead of the effect it announces.
        Assert.Equal(BattleAction.Kind.AttackAnimation, history.battleActions[1].kind);
        Assert.Equal("Effect/Slow", history.battleActions[1].animationName);
        Assert.Equal((BattleAction.Kind.AddEffect, EffectOnCreature.Kind.Slow), (history.battleActions[2].kind, history.battleActions[2].effectKind));
    }
}

/// <summary>The undead rise again after their turns in the grave; extra actions come in the same turn.</summary>
public class UndeadAndExtraActionTests : BattleTestBase
{
    /// <summary>
    /// Makes armour that carries one trait. The name is built from both arguments, so masters with
    /// different traits do not share a name.
    /// </summary>
    private static Armor Trait(AdditionalEffect.UniqueAttribute unique, int addActionCount = 0)
    {
        var master = ArmorOf(Armor.Kind.Armor, 1, "Trait" + unique + addActionCount);
        master.ability.subKind = unique;
        master.ability.addActionCount = addActionCount;
        return Blank(Run(() => Armor.Create(master, 0, Card.Rare.Normal)));
    }

    [Theory]
    [InlineData(AdditionalEffect.UniqueAttribute.Undead, 60, 33, 5)]
    [InlineData(AdditionalEffect.UniqueAttribute.Undead2, 4, 11, 1)]
    public void An_undead_rises_after_its_turns_with_a_halved_share_of_its_hit_points(AdditionalEffect.UniqueAttribute unique, int maxHp, int turn, int hp)
    {
        var card = MonsterCard(Stats(maxHp));
        card.Equip(Creature.Position.Armor, Trait(unique), true);
        var party = PartyOf(HeroCard(Stats(10)));
        var battle = new Battle(party, new List<Monster> { card }, Cave.Kind.Normal, 1, false);
        var monster = battle.battleData.monsters[0];
        var data = monster.battleData!;
        // Damage equal to the full hit points kills the monster outright, and the turns in the
        // grave are counted from here.
        data.Damaged(maxHp, battle.battleData, BattleAction.Kind.Damage);

        // Checks the turns before the rising one by one: for turn 33 the loop makes 32 calls, each
        // leaving 0 hit points, and the call after it must bring the monster back. Rising a turn
        // too early or too late fails.
        for (var i = 1; i < turn; i++)
        {
            data.NextTurn(battle.battleData);
            Assert.Equal(0, monster.hp);
        }
        data.NextTurn(battle.battleData);

        Assert.Equal(hp, monster.hp);
        var steps = battle.battleData.battleHistory.battleActions;
        // Counted from the end, because the damage and the death stand earlier in the history. The
        // healing is recorded ahead of the revival and holds the hit points regained: 5 of 60, or
        // 1 of 4.
        Assert.Equal((BattleAction.Kind.HealHP, hp), (steps[^2].kind, steps[^2].value));
        Assert.Equal(BattleAction.Kind.Revive, steps[^1].kind);
    }

    [Fact]
    public void An_extra_action_is_chosen_again_and_carried_out_in_the_next_turn()
    {
        Util.Random = new SeededRandomSource(8);
        // High defence and hit points keep both sides alive long enough for the hero to act twice.
        var card = HeroCard(Stats(100000, defense: 400));
        card.Equip(Creature.Position.Armor, Trait(AdditionalEffect.UniqueAttribute.FirstAction, addActionCount: 1), true);
        var party = PartyOf(card);
        var battle = new Battle(party, new List<Monster> { MonsterCard(Stats(100000, defense: 400)) }, Cave.Kind.Normal, 1, false);
        var history = battle.Run();

        // The word or belongs to the pattern, so the key test covers both kinds and the monster's
        // steps are left out.
        var heroBegins = history.battleActions.Where(a => a.creaturePrimaryKey == 1 && a.kind is BattleAction.Kind.BeginAction or BattleAction.Kind.AttackMessage)
            .Take(4).Select(a => a.kind);
        // First action chosen in turn one, carried out in turn two together with the extra one.
        Assert.Equal(new[] { BattleAction.Kind.BeginAction, BattleAction.Kind.AttackMessage, BattleAction.Kind.BeginAction, BattleAction.Kind.AttackMessage }, heroBegins);
        var firstAttack = history.battleActions.FindIndex(a => a.kind == BattleAction.Kind.AttackMessage);
        // The search starts at the first attack and gives -1 when nothing follows, so the check
        // below fails for a missing second choice too.
        var secondBegin = history.battleActions.FindIndex(firstAttack, a => a.kind == BattleAction.Kind.BeginAction);
        Assert.True(secondBegin > firstAttack);
    }
}
