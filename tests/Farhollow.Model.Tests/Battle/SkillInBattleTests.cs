/// <summary>Skills carried out in battle: magic damage and the mirror, ally effects, dispels and target choice.</summary>
public class SkillInBattleTests : BattleTestBase
{
    /// <summary>
    /// Makes an action skill. The setup runs after the kind is set and before the card is made, and
    /// may be left out when the kind is enough.
    /// </summary>
    private static Skill ActionSkill(string name, AdditionalEffect.Kind kind, Action<SkillMaster.Ability>? setup = null)
    {
        var master = SkillOf(name, Card.Rare.Action);
        master.skillAbility.kind = kind;
        setup?.Invoke(master.skillAbility);
        return SkillCard(master);
    }

    /// <summary>
    /// Two combatants with 100 hit points each, the hero with 50 magic points. The seed makes the
    /// rolls repeatable, but they are not scripted, so the tests check ranges and steps and not
    /// exact damage.
    /// </summary>
    private (Battle battle, AdventureCreature hero, AdventureCreature monster) Duel()
    {
        Util.Random = new SeededRandomSource(7);
        var party = PartyOf(HeroCard(Stats(100, mp: 50)));
        var battle = new Battle(party, new List<Monster> { MonsterCard(Stats(100)) }, Cave.Kind.Normal, 1, false);
        return (battle, party.vanguard1!, battle.battleData.monsters[0]);
    }

    [Fact]
    public void A_mirrored_spell_hits_its_caster_and_the_mirror_stays()
    {
        var (battle, hero, monster) = Duel();
        var bolt = ActionSkill("Bolt", AdditionalEffect.Kind.Damage, a => { a.attributeType = AdditionalEffect.AttributeType.Fire; a.damageCount = 0; });
        monster.battleData!.AddEffect(new EffectOnCreature(EffectOnCreature.Kind.MagicMirror, 30, null), battle.battleData);

        // The action is called directly, without Run, so no turn passes and the mirror's time of
        // 30 is not counted down.
        battle.Action(hero, bolt);

        Assert.Equal(100, monster.hp);
        Assert.True(hero.hp < 100);
        // Throwing a spell back does not use the mirror up.
        Assert.NotNull(monster.battleData.GetEffect(EffectOnCreature.Kind.MagicMirror));
        var steps = battle.battleData.battleHistory.battleActions;
        Assert.Single(steps, s => s.kind == BattleAction.Kind.MagicMirror && s.creaturePrimaryKey == monster.primaryKey);
        Assert.Single(steps, s => s.kind == BattleAction.Kind.Damage && s.creaturePrimaryKey == hero.primaryKey);
        // The cost is the last step, recorded after the effects of the spell: 50 - 5 = 45. The
        // caster pays even though the spell came back.
        Assert.Equal((BattleAction.Kind.UseMP, 5), (steps[^1].kind, steps[^1].value));
        Assert.Equal(45, hero.mp);
    }

    [Fact]
    public void A_skill_without_targets_costs_nothing()
    {
        var (battle, hero, monster) = Duel();
        // The only enemy is dead, so the skill finds nobody to hit.
        monster.hp = 0;
        var bolt = ActionSkill("Bolt", AdditionalEffect.Kind.Damage, a => a.attributeType = AdditionalEffect.AttributeType.Fire);

        battle.Action(hero, bolt);

        // The spell is announced before its targets are looked for. NotTarget then ends the action
        // ahead of the UseMP step, which is why the 50 magic points stay whole.
        Assert.Equal(new[] { BattleAction.Kind.UseMagic, BattleAction.Kind.NotTarget }, Kinds(battle.battleData.battleHistory).TakeLast(2));
        Assert.Equal(50, hero.mp);
    }

    [Fact]
    public void A_protect_on_allies_needs_no_resistance_roll()
    {
        var (battle, hero, _) = Duel();
        var guard = ActionSkill("Guard", AdditionalEffect.Kind.Effect, a => { a.effectAttack = EffectOnCreature.Kind.Protect; a.target = Equip.TargetType.AllyAll; });

        battle.Action(hero, guard);

        var protect = hero.battleData!.GetEffect(EffectOnCreature.Kind.Protect);
        Assert.NotNull(protect);
        // The roll is 26 plus a draw from 0 to 12, the same bounds as in the table of durations;
        // the seed leaves the exact value open.
        Assert.InRange(protect!.effectTime, 26, 38);
        Assert.Contains(EffectOnCreature.Kind.Protect, hero.effectOnCreatures);
    }

    [Fact]
    public void A_single_dispel_on_a_sleeping_hasted_ally_removes_both()
    {
        var (battle, hero, _) = Duel();
        var data = hero.battleData!;
        data.AddEffect(new EffectOnCreature(EffectOnCreature.Kind.Sleep, 10, null), battle.battleData);
        data.AddEffect(new EffectOnCreature(EffectOnCreature.Kind.Haste, 10, null), battle.battleData);
        data.AddEffect(new EffectOnCreature(EffectOnCreature.Kind.Poison, 0, null), battle.battleData);
        var dispel = ActionSkill("Clear", AdditionalEffect.Kind.Dispel, a => a.target = Equip.TargetType.AllyAll);

        battle.Action(hero, dispel);

        // Sleep harms and Haste helps, yet both are removed by the one action, while the lasting
        // Poison stays. The timed list and the list of kinds on the combatant must agree
        // afterwards.
        Assert.Equal(new[] { EffectOnCreature.Kind.Poison }, data.effectOnCreatures.Select(e => e.kind));
        Assert.Equal(new[] { EffectOnCreature.Kind.Poison }, hero.effectOnCreatures);
    }

    [Fact]
    public void Little_hp_targeting_takes_the_weakest_the_attacker_can_hit()
    {
        Util.Random = new SeededRandomSource(1);
        var party = PartyOf(HeroCard(Stats(100)));
        var battle = new Battle(party, new List<Monster> { MonsterCard(Stats(100)), MonsterCard(Stats(100)), MonsterCard(Stats(100)) }, Cave.Kind.Normal, 1, false);
        var hero = party.vanguard1!;
        var snipe = ActionSkill("Snipe", AdditionalEffect.Kind.EquipAndDamage, a => a.specialAttribute = AdditionalEffect.SpecialAttribute.LittleHPTarget);
        // ChoiceTarget is not given the skill. It reads the one under way from the attacker's
        // data, so the action has to be started first for the preference for little hit points to
        // count.
        hero.battleData!.StartAction(snipe);
        var monsters = battle.battleData.monsters;
        monsters[0].hp = 40;
        monsters[1].hp = 20;
        monsters[2].hp = 20;

        // Two monsters are level at 20, and the one earlier in the list wins.
        Assert.Same(monsters[1], AdventureAI.ChoiceTarget(hero.battleData, monsters, null));
        // 0 is now the lowest value, but the dead are passed over and the other monster with 20 is
        // taken.
        monsters[1].hp = 0;
        Assert.Same(monsters[2], AdventureAI.ChoiceTarget(hero.battleData, monsters, null));
    }

    [Fact]
    public void A_plain_attack_and_a_front_skill_take_the_front_row_and_an_all_enemy_skill_reaches_the_back()
    {
        var (battle, hero, _) = Duel();
        // A combatant added after the battle is built needs by hand what building would have done:
        // a key not yet in use, its own battleData and a place in both the monster list and the
        // list of all creatures.
        var back = new AdventureCreature(MonsterCard(Stats(10), vanguard: false), 9);
        back.battleData = new BattleCreatureData(back);
        battle.battleData.monsters.Add(back);
        battle.battleData.allCreatures.Add(back);

        // A null skill means the plain attack, which stops at the front row while someone stands
        // there.
        Assert.Single(battle.battleData.GetTargets(hero, null));
        var bolt = ActionSkill("Bolt", AdditionalEffect.Kind.Damage, a => { a.attributeType = AdditionalEffect.AttributeType.Fire; a.target = Equip.TargetType.Front; });
        Assert.Single(battle.battleData.GetTargets(hero, bolt));
        // The target is left at its default, which covers all enemies, so the rear monster is
        // reached too.
        var wide = ActionSkill("Wide", AdditionalEffect.Kind.Damage, a => a.attributeType = AdditionalEffect.AttributeType.Fire);
        Assert.Equal(2, battle.battleData.GetTargets(hero, wide).Count);
    }
}

/// <summary>Cave rules that fire after an action with their element.</summary>
public class CaveRuleTests : BattleTestBase
{
    [Fact]
    public void A_fire_spell_in_a_fire_cave_sets_off_the_blast_on_everyone()
    {
        Util.Random = new SeededRandomSource(12);
        var master = SkillOf("Flame", Card.Rare.Action);
        master.skillAbility.kind = AdditionalEffect.Kind.Damage;
        master.skillAbility.attributeType = AdditionalEffect.AttributeType.Fire;
        // 1000 hit points on both sides let them outlive spell and blast, so no death step falls
        // among the steps checked below.
        var card = HeroCard(Stats(1000, mp: 30));
        // The skill is equipped and not called directly, because the battle itself has to choose
        // it during Run.
        card.Equip(Creature.Position.Skill1, SkillCard(master), true);
        var party = PartyOf(card);
        var history = new Battle(party, new List<Monster> { MonsterCard(Stats(1000)) }, Cave.Kind.FireBom, 20, false).Run();

        var kinds = Kinds(history);
        var blast = kinds.IndexOf(BattleAction.Kind.FireBomMessage);
        // IndexOf gives -1 when there was no blast, so this fails before the steps after it are
        // read.
        Assert.True(blast > 0);
        Assert.True(kinds.IndexOf(BattleAction.Kind.BeginSkill) < blast);
        // Two combatants with one animation and one damage step each make the four steps after the
        // message. The caster's own side is struck as well.
        var after = history.battleActions.Skip(blast + 1).Take(4).ToList();
        Assert.Equal(new[] { "Skill/Fire", "Skill/Fire" }, after.Where(a => a.kind == BattleAction.Kind.AttackAnimation).Select(a => a.animationName));
        Assert.Equal(2, after.Count(a => a.kind == BattleAction.Kind.Damage));
    }
}
