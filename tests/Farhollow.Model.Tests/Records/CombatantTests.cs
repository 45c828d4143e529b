/// <summary>
/// Pins the rules of a combatant, of the party that holds it and of the effects laid on it. Fighter
/// makes a bare combatant with points only, for the cases about bounds, effects and rows; the cases
/// about copies and defeat build combatants from the hero and monster cards of the party fixture.
/// Effect durations come from the shared random source in Util, which one case replaces with a
/// scripted draw. Reading the countdown property changes the effect, so the order of those asserts
/// matters.
/// </summary>
public class CombatantTests : PartyTestBase, IDisposable
{
    /// <summary>
    /// The defaults leave room both ways, 20 of 30 HP and 4 of 10 MP, so a change can be seen to
    /// stop at either bound.
    /// </summary>
    private static AdventureCreature Fighter(int hp = 20, int maxHp = 30, int mp = 4, int maxMp = 10) =>
        new() { hp = hp, maxHp = maxHp, mp = mp, maxMp = maxMp };

    [Fact]
    public void Points_stay_within_their_bounds()
    {
        var c = Fighter();
        // The methods return what was really moved, not what was asked for: only 4 MP were there
        // to take.
        Assert.Equal(4, c.DamagedMP(10));
        Assert.Equal(0, c.mp);
        // Operands run from left to right: the damage at 0 MP returns 0, then the heal returns 3.
        Assert.Equal(3, c.DamagedMP(3) + c.HealMP(3));
        Assert.Equal(3, c.mp);
        // From 3 of 10 MP only 7 fit, so a heal of 50 returns 7.
        Assert.Equal(7, c.HealMP(50));
        var full = Fighter(hp: 30);
        Assert.Equal(0, full.HealHP(5));
        Assert.Equal(30, full.hp);
    }

    [Fact]
    public void Falling_to_zero_clears_every_effect_even_the_lasting_ones()
    {
        var c = Fighter(hp: 5);
        c.AddEffect(EffectOnCreature.Kind.Poison);
        c.AddEffect(EffectOnCreature.Kind.Curse);
        // A second poison is not added to the first, so the count stays at two.
        c.AddEffect(EffectOnCreature.Kind.Poison);
        Assert.Equal(2, c.effectOnCreatures.Count);
        // The damage equals the remaining HP, so this is the exact edge at which a combatant
        // falls.
        c.Damaged(5);
        Assert.Equal(0, c.hp);
        Assert.Empty(c.effectOnCreatures);
        c.Damaged(3);
        Assert.Equal(0, c.hp);
    }

    [Fact]
    public void Stone_is_not_alive_and_none_is_never_carried()
    {
        var c = Fighter();
        Assert.True(c.IsAlive());
        c.AddEffect(EffectOnCreature.Kind.None);
        Assert.Empty(c.effectOnCreatures);
        c.AddEffect(EffectOnCreature.Kind.Stone);
        // The combatant still has 20 HP here; the stone effect alone makes it count as not alive,
        // and removing that effect brings it back.
        Assert.False(c.IsAlive());
        c.RemoveEffect(EffectOnCreature.Kind.Stone);
        Assert.True(c.IsAlive());
    }

    [Fact]
    public void A_lone_rearguard_is_the_only_combatant_and_in_the_back_row()
    {
        var c = Fighter();
        // Set to true beforehand, so that the false at the end shows that the party's slot decides
        // the row.
        c.isVanguard = true;
        var party = new AdventureParty { rearguard2 = c };
        Assert.Equal(new[] { c }, party.Creatures());
        Assert.False(c.isVanguard);
    }

    [Fact]
    public void A_copy_carries_points_and_effects_but_no_gear()
    {
        var withGear = new AdventureCreature(Leader, true) { weapon = new Weapon(), skill2 = new Skill(), beforeActionHp = 9 };
        withGear.AddEffect(EffectOnCreature.Kind.Poison);
        // The second argument becomes the copy's primary key. Weapon, second skill and
        // beforeActionHp are left behind, while the points and effects come along.
        var copy = new AdventureCreature(withGear, 3);
        Assert.Null(copy.weapon);
        Assert.Null(copy.skill2);
        Assert.Equal(0, copy.beforeActionHp);
        Assert.Equal(3, copy.primaryKey);
        Assert.Equal(withGear.maxHp, copy.maxHp);
        Assert.Equal(new[] { EffectOnCreature.Kind.Poison }, copy.effectOnCreatures);
        // The copy has its own effect list, so adding or removing an effect on one side leaves the
        // other as it was.
        Assert.NotSame(withGear.effectOnCreatures, copy.effectOnCreatures);
        Assert.Equal(Leader.HP, withGear.hp);
        Assert.Same(Leader, copy.Original);
    }

    [Fact]
    public void A_downed_hero_is_the_partys_defeat_but_a_downed_monster_is_not()
    {
        var monster = JoinedMonster("Slime");
        var party = new AdventureParty { vanguard1 = new AdventureCreature(Leader, false), rearguard1 = new AdventureCreature(monster, false) };
        // Only heroes count for the defeat. A monster at 0 HP leaves the party standing, and a
        // downed member is still found in the party and in its snapshot.
        party.rearguard1.hp = 0;
        Assert.False(party.IsCharacterDeath());
        party.vanguard1.hp = 0;
        Assert.True(party.IsCharacterDeath());
        Assert.True(party.IsExist(Leader));
        Assert.True(party.CreateSnapshot().IsExist(monster));
    }

    /// <summary>
    /// The draw is added to a base that depends on the kind: Sleep gives 0 + 6 = 6 and 12 + 6 = 18.
    /// Poison and Enchant ignore the draw and get 0, which means no countdown.
    /// </summary>
    [Theory]
    [InlineData(EffectOnCreature.Kind.Sleep, 0, 6)]
    [InlineData(EffectOnCreature.Kind.Sleep, 12, 18)]
    [InlineData(EffectOnCreature.Kind.Slow, 0, 26)]
    [InlineData(EffectOnCreature.Kind.Stop, 25, 64)]
    [InlineData(EffectOnCreature.Kind.Dark, 5, 31)]
    [InlineData(EffectOnCreature.Kind.Tripwire, 12, 25)]
    [InlineData(EffectOnCreature.Kind.MagicUp, 0, 13)]
    [InlineData(EffectOnCreature.Kind.Poison, 3, 0)]
    [InlineData(EffectOnCreature.Kind.Enchant, 3, 0)]
    public void Durations_are_rolled_when_an_effect_starts_without_one(EffectOnCreature.Kind kind, int draw, int turns)
    {
        Util.Random = new ScriptedRandomSource(draw);
        Assert.Equal(turns, new EffectOnCreature(kind).effectTime);
        // A duration that is handed in wins over the roll, even for the kinds that would otherwise
        // get 0.
        Assert.Equal(7, new EffectOnCreature(kind, 7, null).effectTime);
    }

    [Fact]
    public void Only_eat_and_provocation_remember_their_source()
    {
        var source = Fighter();
        Assert.Same(source, new EffectOnCreature(EffectOnCreature.Kind.Provocation, 3, source).target);
        // Sleep is given the same source as the provocation but drops it.
        Assert.Null(new EffectOnCreature(EffectOnCreature.Kind.Sleep, 3, source).target);
    }

    [Fact]
    public void The_countdown_ends_an_effect_on_its_last_turn_and_never_touches_lasting_ones()
    {
        var haste = new EffectOnCreature(EffectOnCreature.Kind.Haste, 2, null);
        // Each read of this property uses up one turn. The first read takes 2 down to 1 and
        // answers false, the second reaches the end and answers true, so it must be read once per
        // turn.
        Assert.False(haste.IsRemoveEffectIfTimeGoesBy);
        Assert.True(haste.IsRemoveEffectIfTimeGoesBy);
        var poison = new EffectOnCreature(EffectOnCreature.Kind.Poison, 1, null);
        // A lasting effect ignores the countdown even with a duration of 1, and its effectTime
        // stays unchanged.
        Assert.False(poison.IsRemoveEffectIfTimeGoesBy);
        Assert.Equal(1, poison.effectTime);
        var open = new EffectOnCreature(EffectOnCreature.Kind.Enchant);
        Assert.False(open.IsRemoveEffectIfTimeGoesBy);
        Assert.False(poison.IsRemoveEffectIfFinishBattle);
        Assert.True(haste.IsRemoveEffectIfFinishBattle);
    }

    [Theory]
    [InlineData(EffectOnCreature.Kind.Sleep, false, false, true)]
    [InlineData(EffectOnCreature.Kind.Stone, false, false, false)]
    [InlineData(EffectOnCreature.Kind.Haste, true, true, true)]
    [InlineData(EffectOnCreature.Kind.Provocation, true, false, false)]
    [InlineData(EffectOnCreature.Kind.MagicMirror, true, true, true)]
    public void Kind_rules(EffectOnCreature.Kind kind, bool canAction, bool good, bool dispel)
    {
        var effect = new EffectOnCreature(kind, 1, null);
        Assert.Equal(canAction, effect.CanAction);
        Assert.Equal(good, effect.IsGood);
        Assert.Equal(dispel, effect.IsTargetOfDispel);
    }

    [Fact]
    public void Crafted_effects_widen_with_the_level()
    {
        // At level 5 only Protect can come up, so repeated draws must all agree. At level 16 four
        // kinds are open, and the 200 draws are there to let each of them turn up.
        for (var i = 0; i < 20; i++) Assert.Equal(EffectOnCreature.Kind.Protect, EffectOnCreature.GetRandomEffect(5));
        var seen = Enumerable.Range(0, 200).Select(_ => EffectOnCreature.GetRandomEffect(16)).Distinct().OrderBy(k => k).ToArray();
        // The draws were sorted by enum value, so the expected kinds must stand in the order of
        // the enum.
        Assert.Equal(new[] { EffectOnCreature.Kind.Protect, EffectOnCreature.Kind.MagicProtect, EffectOnCreature.Kind.Haste, EffectOnCreature.Kind.MagicUp }, seen);
    }

    [Fact]
    public void A_lost_card_is_reported_and_yields_nothing()
    {
        Settings.ProductionMode = false;
        // No owned card has this id, so Original is null. The calculations that would ask the card
        // must still answer: poison falls back to 1 damage and resistance to false.
        var ghost = new AdventureCreature { modelId = "gone" };
        Assert.Null(ghost.Original);
        Assert.Equal(1, ghost.PoisonDamage());
        Assert.False(ghost.CanEffectResistance(EffectOnCreature.Kind.Sleep));
    }
}
