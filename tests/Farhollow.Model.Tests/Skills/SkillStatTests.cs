/*
 * Checks what a created skill or item derives from its definition and its skill level: the stat
 * block, the shown and highest level, value, cost, wait time, target and identity. SkillOf and
 * ItemOf build and pool the definition, and NewSkill or Create turns it into a card. The stat
 * block is rolled at creation and again at each level change, so tests that count random draws
 * call Script before making the card. Values such as BaseValue are read from the master when asked
 * for, so a later change to the master shows at once.
 */
using P = Skill.PassiveKind;

/// <summary>What a skill's level gives its stat block, how it is shown, counted and identified.</summary>
public class SkillStatTests : SkillTestBase
{
    /// <summary>
    /// Reads a public field by name so that one theory can cover many stats. The cast unboxes, so
    /// the field must be an int, and a misspelt name ends the test with an exception.
    /// </summary>
    private static int Field(Armor card, string name) => (int)typeof(Armor).GetField(name)!.GetValue(card)!;

    /// <summary>
    /// With definition level 2 and skill level 3 the plain stats gain 2 * 3 = 6. Some kinds differ:
    /// ShieldAvoid gives a flat 10 avoidance plus 2 * 2 * 3 = 12 defence, and Counter still gives
    /// 20 at skill level 0. DamageReflectionAttribute stays 0 because no element is set here, and
    /// FirstAid leaves the stat block alone.
    /// </summary>
    [Theory]
    [InlineData(P.HP, 3, "maxHP", 6)]
    [InlineData(P.MP, 3, "maxMP", 6)]
    [InlineData(P.Intelligence, 3, "intelligence", 6)]
    [InlineData(P.Dexterity, 3, "dexterity", 6)]
    [InlineData(P.Agility, 3, "agility", 6)]
    [InlineData(P.Magic, 3, "magicPower", 6)]
    [InlineData(P.Mental, 3, "mentalPower", 6)]
    [InlineData(P.Hit, 3, "hitRate", 6)]
    [InlineData(P.Power, 3, "damage", 6)]
    [InlineData(P.Defense, 3, "defense", 6)]
    [InlineData(P.Crit, 3, "addCritRate", 6)]
    [InlineData(P.Avoid, 3, "avoidRate", 6)]
    [InlineData(P.ShieldAvoid, 3, "shieldAvoidRate", 10)]
    [InlineData(P.ShieldAvoid, 3, "shieldDefense", 12)]
    [InlineData(P.ShieldAvoid, 0, "shieldAvoidRate", 10)]
    [InlineData(P.ShieldAvoid, 0, "shieldDefense", 0)]
    [InlineData(P.DamageReflection, 3, "addDamageReflectionRate", 30)]
    [InlineData(P.DamageReflection, 0, "addDamageReflectionRate", 14)]
    [InlineData(P.DamageReflectionAttribute, 3, "addDamageReflectionAttributeValue", 0)]
    [InlineData(P.Counter, 3, "counter", 32)]
    [InlineData(P.Counter, 0, "counter", 20)]
    [InlineData(P.AutoHealHP, 3, "autoHealHP", 6)]
    [InlineData(P.AutoHealMP, 3, "autoHealMP", 3)]
    [InlineData(P.AvoidTrap, 3, "trapAvoid", 6)]
    [InlineData(P.FindChest, 3, "searchChest", 14)]
    [InlineData(P.FindGold, 0, "searchGold", 2)]
    [InlineData(P.SearchMonster, 3, "enemySearch", 14)]
    [InlineData(P.FirstAid, 3, "maxHP", 0)]
    public void A_passive_skill_adds_its_level_times_the_definition_level(P kind, int skillLevel, string field, int expected)
    {
        var master = SkillOf(Card.Rare.Passive, 2, ab => ab.passiveKind = kind);
        var draws = Script();
        var skill = NewSkill(master, skillLevel);
        Assert.Equal(expected, Field(skill, field));
        // Nothing is authored with a spread, so building the stat block must not use up a random
        // draw, even when a level change rolls it twice.
        Assert.Empty(draws.Draws);
    }

    /// <summary>
    /// At definition level 2 the result is 3 * 2 * 3 = 18 for skill level 3. Skill level 0 would
    /// make the product 0, so 3 * 2 = 6 is used instead.
    /// </summary>
    [Theory]
    [InlineData(3, 18)]
    [InlineData(0, 6)]
    public void Reflecting_an_element_needs_the_element_and_falls_back_to_three_times_the_level(int skillLevel, int expected)
    {
        var master = SkillOf(Card.Rare.Features, 2, ab => ab.passiveKind = P.DamageReflectionAttribute);
        // The element is read from ability, not from the attributeType in skillAbility.
        master.ability.damageReflectionAttribute = AdditionalEffect.AttributeType.Fire;
        Script();
        var skill = NewSkill(master, skillLevel);
        Assert.Equal(expected, skill.addDamageReflectionAttributeValue);
        Assert.Equal(AdditionalEffect.AttributeType.Fire, skill.DamageReflectionAttribute);
    }

    [Fact]
    public void An_action_skill_takes_only_the_authored_stats_and_its_action_rate()
    {
        // passiveKind is set to HP on purpose: an action skill has to ignore it, so maxHP stays at
        // the authored 7 with no level bonus.
        var master = SkillOf(Card.Rare.Action, 6, ab => { ab.kind = AdditionalEffect.Kind.Damage; ab.attributeType = AdditionalEffect.AttributeType.Fire; ab.passiveKind = P.HP; });
        master.ability.addMaxHP = 7;
        master.ability.addMinAgility = 2;
        master.ability.addMaxAgility = 5;
        master.ability.addAvoidPoint = 4;
        Script();
        var skill = NewSkill(master, 3);
        // The action rate of -5 is the change for a single-target damage skill with one hit.
        Assert.Equal((7, 3, 4, -5), (skill.maxHP, skill.agility, skill.avoidRate, skill.actionRate));
    }

    [Fact]
    public void A_level_change_rolls_the_stat_block_anew()
    {
        // A passive Defense kind with authored defence combines both sources, the rolled stat and
        // the bonus of level times definition level.
        var master = SkillOf(Card.Rare.Passive, 2, ab => ab.passiveKind = P.Defense);
        master.ability.addDefense = 4;
        // 4 +/- a spread draw below 2, the sign by a percent draw; then the added level.
        var draws = Script(1, 10, 0, 60, 1, 80);
        var skill = Run(() => Skill.Create(master));
        // The first two draws give a spread of 1 with a plus sign, so 4 becomes 5. Skill level 1
        // adds 1, and the passive kind adds 1 * 2, for a total of 8.
        Assert.Equal(5 + 1 + 1 * 2, skill.defense);
        skill.LevelUp();
        Assert.Equal(2, skill.equipLevel);
        // The spread is 0 this time, so the sum starts again from 4 and not from the earlier 5: 4
        // + 2 + 4 = 10.
        Assert.Equal(4 + 2 + 2 * 2, skill.defense);
        Assert.Same(skill, skill.SetLevel(5));
        // The last pair of draws takes 1 away: 3 + 5 + 10 = 18. The former bonus is replaced, not
        // added to.
        Assert.Equal(3 + 5 + 5 * 2, skill.defense);
        // Creation, LevelUp and SetLevel use two draws each.
        Assert.Equal(6, draws.Draws.Count);
    }

    /// <summary>
    /// The shown level is definition level + skill level - 1, so 4 and 5 show as 8, and a level 1
    /// definition at skill level 0 shows as 0.
    /// </summary>
    [Theory]
    [InlineData(3, 1, 3)]
    [InlineData(1, 0, 0)]
    [InlineData(4, 5, 8)]
    public void A_skill_shows_its_level_on_top_of_the_definition_level(int definitionLevel, int skillLevel, int shown)
    {
        var skill = NewSkill(SkillOf(Card.Rare.Passive, definitionLevel, ab => ab.passiveKind = P.HP), skillLevel);
        Assert.Equal(skillLevel, skill.Level);
        Assert.Equal(shown, skill.ShowLevel);
        Assert.Equal(Card.Rare.Passive, skill.GetRare());
        // The base price is 9999 in all three cases, whatever the levels.
        Assert.Equal(9999, skill.GetBasePrice());
    }

    [Fact]
    public void The_maximum_level_is_the_definition_one_or_the_default()
    {
        // This definition sets no maximum, so the default from GameSettings applies.
        var skill = NewSkill(SkillOf(Card.Rare.Passive, 1, ab => ab.passiveKind = P.HP), GameSettings.MaxSkillLevel);
        Assert.Equal(GameSettings.MaxSkillLevel, skill.MaxLevel);
        Assert.True(skill.IsMaxLevel);
        var capped = NewSkill(SkillOf(Card.Rare.Passive, 1, ab => ab.passiveKind = P.MP, "Capped"), 2);
        ((SkillMaster)capped.Master!).maxLevel = 3;
        // The cap is set on the master after the skill was made and still counts, because the
        // skill looks it up there. Level 2 is one short of 3, and a single LevelUp reaches it.
        Assert.False(capped.IsMaxLevel);
        capped.LevelUp();
        Assert.True(capped.IsMaxLevel);
    }

    [Fact]
    public void Skill_values_use_the_skill_level_and_rest_skills_take_time()
    {
        var aid = NewSkill(SkillOf(Card.Rare.JobFeatures, 2, ab => ab.passiveKind = P.FirstAid), 3);
        // The definition level counts once per skill level and once more on top: 2 * 3 + 2 = 8.
        Assert.Equal(2 * 3 + 2, aid.BaseValue);
        Assert.Equal(5, aid.WaitTime);
        var rest = NewSkill(SkillOf(Card.Rare.JobFeatures, 2, ab => ab.passiveKind = P.RestMP, "Rest"), 1);
        Assert.Equal(3, rest.WaitTime);
        var fire = NewSkill(SkillOf(Card.Rare.Action, 6, ab => { ab.kind = AdditionalEffect.Kind.Damage; ab.attributeType = AdditionalEffect.AttributeType.Thunder; }, "Bolt"), 0);
        Assert.Equal(43, fire.BaseValue);
        // Null is accepted here, and the answer is the definition's own cost: 10 for level 6
        // thunder.
        Assert.Equal(10, fire.UseMp(null));
        Assert.Equal(0, fire.WaitTime);
        Assert.Equal(Equip.TargetType.EnemiesAll, fire.Target);
    }

    /// <summary>
    /// A default target is replaced by the side the kind acts on, enemies for damage and effects,
    /// allies for healing. A weapon technique keeps Default, and an authored target such as Front
    /// wins over the rule.
    /// </summary>
    [Theory]
    [InlineData(AdditionalEffect.Kind.Damage, Equip.TargetType.Default, Equip.TargetType.EnemiesAll)]
    [InlineData(AdditionalEffect.Kind.Effect, Equip.TargetType.Default, Equip.TargetType.EnemiesAll)]
    [InlineData(AdditionalEffect.Kind.EquipAndDamage, Equip.TargetType.Default, Equip.TargetType.Default)]
    [InlineData(AdditionalEffect.Kind.HealHP, Equip.TargetType.Default, Equip.TargetType.AllyAll)]
    [InlineData(AdditionalEffect.Kind.Damage, Equip.TargetType.Front, Equip.TargetType.Front)]
    public void The_target_defaults_by_kind(AdditionalEffect.Kind kind, Equip.TargetType authored, Equip.TargetType expected)
    {
        var skill = NewSkill(SkillOf(Card.Rare.Action, 1, ab => { ab.kind = kind; ab.target = authored; }), 1);
        Assert.Equal(expected, skill.Target);
    }

    [Fact]
    public void Healing_adds_nothing_to_a_value_that_is_not_positive()
    {
        // A level 1 heal at skill level 1 is worth 7, so an adjustment of -10 brings it to -3.
        var master = SkillOf(Card.Rare.Action, 1, ab => { ab.kind = AdditionalEffect.Kind.HealHP; ab.addAdjustmentBaseValue = -10; });
        var skill = NewSkill(master, 1);
        // Both methods hand back the -3 as it is; it is neither raised to 0 nor given a healer's
        // bonus.
        Assert.Equal(-3, skill.HealHP(new Creature()));
        Assert.Equal(-3, skill.HealMP(new Creature()));
        // The skill holds on to this same master, so the change takes effect without creating it
        // again.
        master.skillAbility.addAdjustmentBaseValue = 0;
        Assert.Equal(7, skill.HealHP(new Creature()));
    }

    [Fact]
    public void A_new_item_has_its_uses_no_added_level_and_no_mp_cost()
    {
        // A level 5 all-target HealMP item has 3 uses, and addCount 1 makes 4.
        var master = ItemOf(5, ab => { ab.kind = AdditionalEffect.Kind.HealMP; ab.allTarget = true; }, addCount: 1);
        master.ability.addDefense = 4;
        var draws = Script(1, 10);
        var item = Run(() => Item.Create(master));
        // Although the stat block is rolled as for level 1, the stored added level is 0, and Level
        // answers with the definition level.
        Assert.Equal(0, item.equipLevel);
        Assert.Equal(5, item.Level);
        Assert.Equal(5, item.ShowLevel);
        Assert.Equal(4, item.count);
        Assert.Equal(4, item.CanUseCount);
        Assert.Equal(10, item.BaseValue);
        Assert.Equal(10, item.EffectAttackRate);
        Assert.Equal(0, item.UseMp(null));
        Assert.Equal(0, item.WaitTime);
        // The stat block was rolled once at added level 1.
        Assert.Equal(5 + 1, item.defense);
        Assert.Equal(2, draws.Draws.Count);
        Assert.Equal(50, item.GetBasePrice());
        Assert.Equal("Assets/Model/Item/5/TestItem.asset", item.AssetName);
        // The last row is the count of uses left.
        Assert.Equal(item.count.ToString(), item.ParamDatas()[^1].value);
    }

    [Fact]
    public void Skill_slots_name_skills_by_definition_job_skills_by_their_own_id_and_items_by_file()
    {
        var master = SkillOf(Card.Rare.Passive, 1, ab => ab.passiveKind = P.HP);
        // A skill without a job is known by its definition, so it answers to the full asset path
        // and to the bare file name.
        var plain = NewSkill(master, 1);
        Assert.Equal("Assets/Model/Skill/1/Passive/TestSkill.asset", plain.GetId());
        Assert.True(plain.IsEqualWithId("TestSkill"));
        Assert.True(plain.IsEqualWithId(plain.GetId()));

        var learned = NewSkill(master, 1);
        // Setting a job changes the identity: two creatures may learn from one definition, and the
        // id tells their skills apart.
        learned.jobAssetName = "Assets/Model/Job/1/Fighter.asset";
        var id = learned.GetId();
        Assert.True(Guid.TryParse(id, out _));
        // A second call must return the same id, since a slot stores it to find the skill later.
        Assert.Equal(id, learned.GetId());
        Assert.True(learned.IsEqualWithId(id));
        Assert.False(learned.IsEqualWithId(learned.AssetName!));

        var item = Run(() => Item.Create(ItemOf(1, ab => ab.kind = AdditionalEffect.Kind.HealHP)));
        // An item has an id of its own without any job, and no longer answers to its asset path.
        Assert.NotEqual(item.AssetName, item.GetId());
        Assert.True(item.IsEqualWithId(item.GetId()));
        Assert.False(item.IsEqualWithId(item.AssetName!));
    }
}
