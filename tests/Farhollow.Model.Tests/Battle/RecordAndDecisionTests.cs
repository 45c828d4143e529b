/// <summary>Record timings and animation names, and the skill-use decisions as tables.</summary>
public class RecordAndDecisionTests : BattleTestBase
{
    [Theory]
    [InlineData(BattleAction.Kind.Start, 1.05f, 0.525f)]
    [InlineData(BattleAction.Kind.Crit, 0.7f, 0.07f)]
    [InlineData(BattleAction.Kind.Shield, 0.7f, 0.07f)]
    [InlineData(BattleAction.Kind.HealHP, 0.49f, 0.245f)]
    [InlineData(BattleAction.Kind.Avoid, 0.245f, 0.1225f)]
    [InlineData(BattleAction.Kind.UseMP, 0.07f, 0.035f)]
    [InlineData(BattleAction.Kind.Death, 0.35f, 0.175f)]
    public void Step_times_scale_with_the_replay_speed(BattleAction.Kind kind, float actionTime, float next)
    {
        var action = new BattleAction(kind);
        Assert.Equal(actionTime, action.ActionTime(), 4);
        // At the default speed the next step starts after half the action time, as with 1.05 and
        // 0.525 for Start. Crit and Shield wait only a tenth, 0.07 of 0.7, so the step after them
        // follows almost at once. Floats are compared to four decimals.
        Assert.Equal(next, action.NextActionTime(), 4);
    }

    [Fact]
    public void Animation_names_of_counters_and_magic_are_fixed_and_others_are_stored()
    {
        // The stored "x" must be ignored, because the kind alone decides the name of a counter.
        Assert.Equal("Skill/Counter", new BattleAction { kind = BattleAction.Kind.Counter, animationName = "x" }.GetAnimationName());
        Assert.Equal("Skill/UseMagic", new BattleAction { kind = BattleAction.Kind.UseMagic }.GetAnimationName());
        // A kind without a fixed name hands back what was stored, and that is null when nothing
        // was.
        Assert.Null(new BattleAction { kind = BattleAction.Kind.Damage }.GetAnimationName());
    }

    [Fact]
    public void A_cure_skill_key_names_the_cured_kind()
    {
        var master = SkillOf("Wake", Card.Rare.Action);
        master.skillAbility.kind = AdditionalEffect.Kind.HealEffect;
        master.skillAbility.healEffectKind = EffectOnCreature.Kind.Sleep;
        // The key is put together from the healing and the cured kind; the skill's own name, Wake,
        // plays no part in it.
        Assert.Equal("Skill/HealSleep", BattleCreatureData.AttackAnimationName(SkillCard(master)));
    }

    /// <summary>
    /// Makes a healing skill whose strength is set through add. The arguments are part of the name,
    /// so skills of different strength do not share one.
    /// </summary>
    private static Skill HealSkill(bool allTarget = false, int add = 23)
    {
        var master = SkillOf("Heal" + allTarget + add, Card.Rare.Action);
        master.skillAbility.kind = AdditionalEffect.Kind.HealHP;
        master.skillAbility.allTarget = allTarget;
        master.skillAbility.addAdjustmentBaseValue = add;
        return SkillCard(master);
    }

    // Base value 7 at level 1, plus 22: a heal of 29.
    [Theory]
    [InlineData(80, false)]
    [InlineData(72, false)]
    [InlineData(70, true)]
    [InlineData(66, true)]
    [InlineData(100, false)]
    public void A_single_heal_is_used_at_two_thirds_or_when_the_loss_exceeds_the_heal(int hp, bool used)
    {
        var skill = HealSkill(add: 22);
        Assert.Equal(29, skill.BaseValue);
        var party = PartyOf(HeroCard(Stats(100, mp: 10)));
        party.vanguard1!.hp = hp;
        // CanUseSkill only asks whether there is anyone to heal, so it holds for any loss at all,
        // even one too small to be worth the magic points. The battle is null here: healing also
        // works outside of one.
        Assert.Equal(hp < 100, skill.CanUseSkill(party.vanguard1, null, party));
        // At 72 the loss of 28 is below the heal of 29 and the skill is saved; at 70 the loss of
        // 30 is above it. At 66 the hero is under two thirds of 100 as well.
        Assert.Equal(used, skill.IsUseSkill(party.vanguard1, null, party));
    }

    [Theory]
    [InlineData(50, 50, true)]
    [InlineData(50, 90, false)]
    [InlineData(51, 40, false)]
    public void An_all_target_heal_needs_two_in_need(int hp1, int hp2, bool used)
    {
        var skill = HealSkill(allTarget: true, add: 60);
        // 64 less the 60 added leaves 4, so a skill for all targets starts from a lower base than
        // the 7 of a single heal.
        Assert.Equal(64, skill.BaseValue);
        var party = PartyOf(HeroCard(Stats(100, mp: 20)), HeroCard(Stats(100, mp: 20)));
        party.vanguard1!.hp = hp1;
        party.vanguard2!.hp = hp2;
        // In need means at most half the hit points here: 50 and 50 count as two, while 51 beside
        // 40 leaves only one.
        Assert.Equal(used, skill.IsUseSkill(party.vanguard1, null, party));
    }

    [Fact]
    public void The_weighted_choice_serves_a_hero_in_danger_before_a_monster()
    {
        var skill = HealSkill();
        var hero = Combatant(HeroCard(Stats(100)));
        var monster = Combatant(MonsterCard(Stats(100)));
        hero.hp = 30;
        monster.hp = 20;
        // The monster has fewer hit points and stands first in the list, so neither the lowest
        // value nor the order can explain the choice of the hero.
        Assert.Same(hero, skill.GetTargets(new List<AdventureCreature> { monster, hero }).Single());
        hero.hp = 45;
        // At 45 the hero no longer counts as in danger, and the weaker monster is served.
        Assert.Same(monster, skill.GetTargets(new List<AdventureCreature> { monster, hero }).Single());
    }

    [Fact]
    public void A_provoked_creature_uses_no_skill_and_attack_skills_need_a_battle()
    {
        var skill = HealSkill();
        var party = PartyOf(HeroCard(Stats(100, mp: 10)));
        party.vanguard1!.hp = 10;
        var battle = new Battle(party, new List<Monster> { MonsterCard(Stats(10)) }, Cave.Kind.Normal, 1, false);
        var hero = party.vanguard1;
        // With no party given, the targets come from the battle data. The hero at 10 of 100 makes
        // the heal both possible and worthwhile, so the refusals below can only come from the
        // provocation.
        Assert.True(skill.CanUseSkill(hero, battle.battleData, null));
        Assert.True(skill.IsUseSkill(hero, battle.battleData, null));
        // The monster is entered as the source of the provocation, and the time of 30 does not run
        // down because no turn is played.
        hero.battleData!.effectOnCreatures.Add(new EffectOnCreature(EffectOnCreature.Kind.Provocation, 30, battle.battleData.monsters[0]));
        Assert.False(skill.CanUseSkill(hero, battle.battleData, null));
        Assert.False(skill.IsUseSkill(hero, battle.battleData, null));

        var fire = SkillOf("Fire", Card.Rare.Action);
        fire.skillAbility.kind = AdditionalEffect.Kind.Damage;
        fire.skillAbility.attributeType = AdditionalEffect.AttributeType.Fire;
        Assert.False(SkillCard(fire).CanUseSkill(hero, null, party));
    }

    [Theory]
    [InlineData(Skill.PassiveKind.None, false, true)]
    [InlineData(Skill.PassiveKind.AINotUseAttackMagicIfNormalBattle, false, false)]
    [InlineData(Skill.PassiveKind.AINotUseAttackMagicIfNormalBattle, true, true)]
    [InlineData(Skill.PassiveKind.AINotUseAttackSkillIfNormalBattle, false, true)]
    [InlineData(Skill.PassiveKind.AINotUseAttackMagicIfRowLevel, false, false)]
    [InlineData(Skill.PassiveKind.AINotUseAttackMagicIfRowLevel, true, true)]
    public void The_ai_passives_gate_magic_attacks(Skill.PassiveKind passive, bool boss, bool used)
    {
        var card = HeroCard(Stats(100, mp: 50));
        // The stored level counts from 0, so 4 stands for level 5.
        card.level = 4;
        if (passive != Skill.PassiveKind.None)
            card.Equip(Creature.Position.Skill1, SkillCard(SkillOf("Rule" + passive, Card.Rare.Passive, passive)), true);
        // The magic points and the target are there in each row, so only the passive and the boss
        // flag can change the answer.
        var fire = SkillOf("Bolt", Card.Rare.Action);
        fire.skillAbility.kind = AdditionalEffect.Kind.Damage;
        fire.skillAbility.attributeType = AdditionalEffect.AttributeType.Fire;
        var party = PartyOf(card);
        var battle = new Battle(party, new List<Monster> { MonsterCard(Stats(10)) }, Cave.Kind.Normal, 1, boss);
        // The hero (level 5) outranks the lone level-1 monster.
        Assert.Equal(used, AdventureAI.IsUseAttackSkillInBattle(party.vanguard1!, SkillCard(fire), battle.battleData));
    }
}
