/// <summary>Traps and rests run against combatants whose cards are monsters built in code.</summary>
public sealed class TrapAndRestTests : CreatureTestBase
{
    /// <summary>
    /// The master is pooled under a key made from its name, which lets Trap.Create find it without
    /// a file on disk.
    /// </summary>
    private static TrapMaster TrapOf(string name, int damage = 0, int magicDamage = 0, bool isAll = false,
        EffectOnCreature.Kind effect = EffectOnCreature.Kind.None) =>
        SaveRoundTrip.Pooled(new TrapMaster { level = 0, damage = damage, magicDamage = magicDamage, isAll = isAll, effectKind = effect },
            "Assets/Model/Map/Adventure/Trap/" + name + ".asset");

    /// <summary>
    /// Builds a party with up to two members, since each hp after the first goes to vanguard2.
    /// Maximum hp is 20, so PartyOf(5, 20) gives a wounded member and a whole one. beforeActionHp
    /// is set to the same value, so no fresh wound exists until a test makes one.
    /// </summary>
    private AdventureParty PartyOf(params int[] hps)
    {
        var party = new AdventureParty();
        for (var i = 0; i < hps.Length; i++)
        {
            var monster = MonsterOf(MonsterMasterOf(1, name: "M" + i, ability: new CreatureMaster.Ability { HP = 20, MP = 5 }));
            var member = new AdventureCreature(monster, 0) { hp = hps[i], beforeActionHp = hps[i] };
            if (i == 0) party.vanguard1 = member;
            else party.vanguard2 = member;
        }
        return party;
    }

    /// <summary>
    /// Pitfall takes 3 from 20 and leaves 17. The two Tripwire rows differ in their draws: one adds
    /// the effect and waits 4, the other has it avoided and waits 3. ManaDrain strikes both
    /// members' mp and leaves hp at 20. Needle's 30 stops at 0 hp, not -10, and its poison is not
    /// recorded.
    /// </summary>
    public static IEnumerable<object[]> TrapCases() => new[]
    {
        // trap, draws, wait, results, first member's hp after
        new object[] { "Pitfall", 3, 0, false, EffectOnCreature.Kind.None, new[] { 0, 2 }, 4, "Damage:3", 17 },
        new object[] { "Tripwire", 1, 0, false, EffectOnCreature.Kind.Tripwire, new[] { 0, 0, 10, 5, 1 }, 4, "Damage:1,AddEffect:1", 19 },
        new object[] { "Tripwire", 1, 0, false, EffectOnCreature.Kind.Tripwire, new[] { 0, 0, 3, 5, 0 }, 3, "Damage:1,AvoidEffect:0", 19 },
        new object[] { "ManaDrain", 0, 8, true, EffectOnCreature.Kind.None, new[] { 0, 1 }, 4, "MagicDamage:8,MagicDamage:8", 20 },
        new object[] { "Needle", 30, 0, true, EffectOnCreature.Kind.Poison, new[] { 3, 0 }, 6, "Damage:30,Damage:30", 0 },
    };

    [Theory]
    [MemberData(nameof(TrapCases))]
    public void A_sprung_trap_strikes_and_costs_its_wait(string name, int damage, int magicDamage, bool isAll, EffectOnCreature.Kind effect,
        int[] draws, int expectedWait, string expectedResults, int firstHp)
    {
        var master = TrapOf(name, damage, magicDamage, isAll, effect);
        // Trap.Create is asynchronous, so Run drives it to its end before the trap is used.
        var trap = Run(() => Trap.Create(master));
        var party = PartyOf(20, 20);
        // Scripted after the trap and the party are built, so the draws listed in the case are
        // spent by trap.Run alone.
        var script = Script(draws);

        var wait = trap.Run(party, 0);

        Assert.Equal(expectedWait, wait);
        Assert.Equal(expectedResults, string.Join(",", trap.trapResults.Select(r => r.command + ":" + r.value)));
        Assert.Equal(firstHp, party.vanguard1!.hp);
        Assert.Equal(0, script.Remaining);
        Assert.False(trap.IsAvoid());
        // The record keeps the party as it was, keyed like the live members.
        Assert.Equal(new[] { 1, 2 }, trap.historyParty!.Creatures().Select(c => c.primaryKey));
        // The hp here is still 20 although the live members may have been hurt, so the snapshot
        // must be taken before the damage is dealt.
        Assert.All(trap.historyParty.Creatures(), c => Assert.Equal(20, c.hp));
        // Damage of 20 or more fells a member at full hp, and a fallen member gets no effect
        // result.
        if (damage >= 20) Assert.DoesNotContain(trap.trapResults, r => r.command != Trap.TrapResult.Command.Damage);
    }

    /// <summary>
    /// With a trap sense of 5, a second draw of 2 detects the trap and a 5 does not. Detection is
    /// enough when no disarming is needed, at a wait of 1. Otherwise an attempt follows and the
    /// wait becomes 2, whether it succeeds (draws 4, 5) or fails (draws 0, 11). In the last row the
    /// trap goes undetected and there is no attempt.
    /// </summary>
    [Theory]
    // must disarm, draws, wait, avoided, results
    [InlineData(false, new[] { 3, 2 }, 1, true, "")]
    [InlineData(true, new[] { 3, 2, 4, 5 }, 2, true, "")]
    [InlineData(true, new[] { 3, 2, 0, 11, 0 }, 2, false, "Failed:0")]
    [InlineData(true, new[] { 0, 5, 0 }, 1, false, "Failed:0")]
    public void A_member_with_trap_sense_may_detect_and_disarm(bool isRelease, int[] draws, int expectedWait, bool avoided, string results)
    {
        var master = TrapOf("Lock", effect: EffectOnCreature.Kind.None);
        master.isRelease = isRelease;
        var trap = Run(() => Trap.Create(master));
        var party = PartyOf(20);
        var accessory = AccessoryCard(Accessory.Kind.Ring);
        accessory.trapAvoid = 5;
        // The accessory goes on the member's underlying card, not on the combatant. The assert on
        // TrapAvoid confirms that the value reached the card before the trap is run.
        var card = party.vanguard1!.Original!;
        card.Equip(Creature.Position.Accessory, accessory, true);
        Assert.Equal(5, card.TrapAvoid);
        var script = Script(draws);

        Assert.Equal(expectedWait, trap.Run(party, 0));
        Assert.Equal(avoided, trap.IsAvoid());
        // The key names the member who avoided the trap, here 1 for the sole member; 0 means
        // nobody did.
        Assert.Equal(avoided ? 1 : 0, trap.avoidCharacterPrimaryKey);
        Assert.Equal(results, string.Join(",", trap.trapResults.Select(r => r.command + ":" + r.value)));
        Assert.Equal(0, script.Remaining);
    }

    [Fact]
    public void Magic_damage_records_the_rolled_value_and_stops_at_zero()
    {
        var trap = Run(() => Trap.Create(TrapOf("Drain", magicDamage: 8)));
        var party = PartyOf(20);
        // Three mp against a drain of 8: the mp ends at 0, yet the result keeps 8, so a recorded
        // value can be larger than the actual loss.
        party.vanguard1!.mp = 3;
        Script(0, 0);
        trap.Run(party, 0);
        Assert.Equal(0, party.vanguard1.mp);
        Assert.Equal(8, trap.trapResults.Single().value);
    }

    [Fact]
    public void A_trap_does_nothing_while_a_hero_is_down()
    {
        var trap = Run(() => Trap.Create(TrapOf("Pitfall", damage: 3)));
        var hero = Hero(HeroMaster("Down", new CreatureMaster.Ability { HP = 10 }));
        Data.AddCard(hero);
        // The hero has 0 hp from the start. Run must give up before it draws, records a result or
        // takes its snapshot, hence the wait of 0 and the null historyParty.
        var party = new AdventureParty { vanguard1 = new AdventureCreature(hero, false) { hp = 0 } };
        Script();
        Assert.Equal(0, trap.Run(party, 0));
        Assert.Empty(trap.trapResults);
        Assert.Null(trap.historyParty);
    }

    [Fact]
    public void A_trap_whose_master_is_missing_fails_to_be_made()
    {
        // The reference names a key that was not pooled. ThrowsAny accepts any exception type, so
        // the test fixes that creation fails but not how.
        var master = new TrapMaster { reference = "Assets/Model/Map/Adventure/Trap/Nowhere.asset" };
        Assert.ThrowsAny<Exception>(() => Run(() => Trap.Create(master)));
    }

    [Fact]
    public void A_party_without_healers_rests_for_nothing()
    {
        var party = PartyOf(5, 20);
        Script();
        var rest = new Rest();
        // The first member is wounded (5 of 20), so there is something to heal but nobody with a
        // skill for it. Unlike a trap that does nothing, the rest still records its party.
        Assert.Equal(0, rest.Run(party));
        Assert.Empty(rest.restCommands);
        Assert.Equal(new[] { 1, 2 }, rest.historyParty!.Creatures().Select(c => c.primaryKey));
    }

    [Fact]
    public void First_aid_never_heals_past_the_last_wound_and_magic_rest_caps_at_the_maximum()
    {
        var party = PartyOf(10, 20);
        var target = party.vanguard1!;
        // The limit for first aid is the hp held before the last action, not the maximum of 20:
        // from 10 it can rise to 12, and the recorded heal is the 2 actually gained.
        target.beforeActionHp = 12;
        var aid = SkillCard(SkillOf("Aid", passive: Skill.PassiveKind.FirstAid, level: 30));
        var rest = new Rest();
        Util.Random = new SeededRandomSource(3);

        rest.HealHP(aid, party.vanguard2!, target);

        Assert.Equal(12, target.hp);
        var healed = rest.restCommands.Single();
        Assert.Equal(Rest.RestCommand.Command.HealHP, healed.command);
        Assert.Equal(2, healed.value);

        var other = party.vanguard2!;
        // One point short of the maximum, so any successful rest has to be cut to 1.
        other.mp = other.maxMp - 1;
        var mana = SkillCard(SkillOf("Mana", passive: Skill.PassiveKind.RestMP, level: 30));
        rest.HealMP(mana, target, other);
        Assert.Equal(other.maxMp, other.mp);
        // The command is checked if one was recorded. Its value is the gain after the cap, in
        // contrast to a trap's magic damage, which records the full roll.
        if (rest.restCommands.Count == 2) Assert.Equal(1, rest.restCommands[1].value);
    }
}
