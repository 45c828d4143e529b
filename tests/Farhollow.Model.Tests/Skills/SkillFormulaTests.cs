/*
 * Pins down, in worked cases, the integer formulas by which skill and item definitions turn their
 * own level and an added skill level into effect values, MP costs, effect chances, action rate
 * changes and use counts. Definitions are built in memory, mostly through Action, and asked for
 * their numbers directly, so no Skill or Item card, master pool or random source takes part. In
 * the cases L is the definition's level and s the level passed to the method. Expected values
 * carry the rounding of integer division, so reordering the steps of a formula can break a case by
 * a point.
 */
using K = AdditionalEffect.Kind;
using E = AdditionalEffect.AttributeType;
using F = EffectOnCreature.Kind;

/// <summary>The effect values, MP costs, chances and rates of skill and item definitions, with worked cases.</summary>
public class SkillFormulaTests
{
    /// <summary>
    /// The defaults describe a one-hit, single-target skill with no element or effect, so a case
    /// names just what it varies. The master gets no name, path or picture, which these formulas do
    /// without.
    /// </summary>
    private static SkillMaster Action(int level, K kind, E element = E.None, bool all = false, int hits = 1, F effect = F.None)
    {
        var master = new SkillMaster { level = level };
        // The ability is a shared object, so what is written through ab lands in the returned
        // master.
        var ab = master.skillAbility;
        ab.rare = Card.Rare.Action;
        ab.kind = kind;
        ab.attributeType = element;
        ab.allTarget = all;
        ab.damageCount = hits;
        ab.effectAttack = effect;
        return master;
    }

    /// <summary>
    /// Division drops the remainder at each step. A level 16 heal with s = 0 starts at 4 * 16 + 2 =
    /// 66, becomes 85 after the first 30% and 110 after the second. At level 13 the single heal
    /// goes from 54 to 70, while the all-target one gives 37, which is 54 * 7 / 10.
    /// </summary>
    [Theory]
    // heal: s(4L+2)3/10 + 4L+2, +30% from L13 (single only), +30% again from L16
    [InlineData(1, K.HealHP, E.None, false, 1, F.None, 1, 7)]
    [InlineData(13, K.HealHP, E.None, false, 1, F.None, 0, 70)]
    [InlineData(13, K.HealHP, E.None, true, 1, F.None, 0, 37)]
    [InlineData(16, K.HealHP, E.None, false, 1, F.None, 0, 110)]
    // damage: the level bands, element penalties, then + s
    [InlineData(1, K.Damage, E.Fire, false, 1, F.None, 1, 5)]
    [InlineData(6, K.Damage, E.Thunder, false, 1, F.None, 0, 43)]
    [InlineData(6, K.Damage, E.Fire, true, 1, F.None, 0, 13)]
    [InlineData(8, K.Damage, E.Fire, true, 1, F.None, 0, 35)]
    [InlineData(12, K.Damage, E.Fire, false, 1, F.None, 0, 37 + 37 * 12 / 6)]
    [InlineData(15, K.Damage, E.Ice, false, 1, F.None, 2, 310)]
    // effects
    [InlineData(5, K.Effect, E.None, false, 1, F.Enchant, 1, 29)]
    [InlineData(3, K.Effect, E.None, false, 1, F.Protect, 0, 9)]
    [InlineData(3, K.Effect, E.None, false, 1, F.Sleep, 4, 0)]
    [InlineData(5, K.TurnUndead, E.None, false, 1, F.None, 2, 58)]
    [InlineData(5, K.SelfHealHP, E.None, false, 1, F.None, 2, 58)]
    // weapon technique: two hits cost 40
    [InlineData(4, K.EquipAndDamage, E.None, false, 2, F.None, 1, 7)]
    [InlineData(4, K.EquipAndDamage, E.None, false, 1, F.None, 1, 47)]
    [InlineData(8, K.DamageMP, E.None, false, 1, F.None, 1, 25)]
    [InlineData(4, K.SelfHealMP, E.None, false, 1, F.None, 1, 8)]
    [InlineData(4, K.Dispel, E.None, false, 1, F.None, 3, 0)]
    public void An_action_skill_value_follows_its_kind_and_level(int L, K kind, E element, bool all, int hits, F effect, int s, int expected)
    {
        // The skill level is an argument and not part of the master, so s = 0 shows what the
        // definition level yields by itself.
        Assert.Equal(expected, Action(L, kind, element, all, hits, effect).BaseValue(s));
    }

    /// <summary>
    /// FirstAid with L = 1 and s = 3 gives 1 * 3 + 1 = 4. The damage guard moves with the
    /// definition level, 3 at level 12 and -5 at level 4, so a value may be negative. HP gives 0
    /// here because its gain goes into the stat block instead.
    /// </summary>
    [Theory]
    [InlineData(Skill.PassiveKind.FirstAid, 1, 3, 4)]
    [InlineData(Skill.PassiveKind.RestMP, 2, 3, 5)]
    [InlineData(Skill.PassiveKind.RestMP, 5, 2, 9)]
    [InlineData(Skill.PassiveKind.AIAllDamageDefense, 12, 1, 3)]
    [InlineData(Skill.PassiveKind.AIAllDamageDefense, 4, 1, -5)]
    [InlineData(Skill.PassiveKind.HP, 4, 5, 0)]
    public void A_passive_value_comes_from_its_passive_kind(Skill.PassiveKind kind, int L, int s, int expected)
    {
        var master = new SkillMaster { level = L };
        // The rare value selects the formula: JobFeatures reads passiveKind, while the Action
        // cases above read kind.
        master.skillAbility.rare = Card.Rare.JobFeatures;
        master.skillAbility.passiveKind = kind;
        Assert.Equal(expected, master.BaseValue(s));
    }

    [Fact]
    public void The_adjustment_is_added_after_the_all_target_cut()
    {
        // The same level 8 all-target fire case gives 35 without an adjustment. If the 4 were
        // added before the cut, the cut would shrink it too, so a result of 39 fixes the order.
        var master = Action(8, K.Damage, E.Fire, all: true);
        master.skillAbility.addAdjustmentBaseValue = 4;
        Assert.Equal(35 + 4, master.BaseValue(0));
    }

    /// <summary>
    /// Reach raises the price: level 6 fire costs 10 on one target and 13 when it hits all of
    /// FrontWithBack. A weapon technique costs nothing at level 4 without an element, and
    /// SelfHealHP costs 0 even at level 8.
    /// </summary>
    [Theory]
    [InlineData(1, K.HealHP, E.None, false, F.None, Equip.TargetType.Default, 4)]
    [InlineData(6, K.Damage, E.Fire, false, F.None, Equip.TargetType.Default, 10)]
    [InlineData(12, K.Damage, E.Fire, true, F.None, Equip.TargetType.Default, 24)]
    [InlineData(6, K.Damage, E.Fire, true, F.None, Equip.TargetType.FrontWithBack, 13)]
    [InlineData(14, K.Effect, E.None, false, F.Stone, Equip.TargetType.Default, 32)]
    [InlineData(4, K.Effect, E.None, false, F.Stop, Equip.TargetType.Default, 9)]
    [InlineData(5, K.TurnUndead, E.None, false, F.None, Equip.TargetType.Default, 7)]
    [InlineData(4, K.EquipAndDamage, E.None, false, F.None, Equip.TargetType.Default, 0)]
    [InlineData(9, K.EquipAndDamage, E.Fire, false, F.None, Equip.TargetType.Default, 5)]
    [InlineData(11, K.EquipAndDamage, E.Fire, false, F.None, Equip.TargetType.Default, 18)]
    [InlineData(8, K.DamageMP, E.None, false, F.None, Equip.TargetType.Default, 16)]
    [InlineData(8, K.SelfHealHP, E.None, false, F.None, Equip.TargetType.Default, 0)]
    public void The_mp_cost_follows_kind_level_and_reach(int L, K kind, E element, bool all, F effect, Equip.TargetType target, int expected)
    {
        var master = Action(L, kind, element, all, 1, effect);
        master.skillAbility.target = target;
        Assert.Equal(expected, master.UseMP());
    }

    [Fact]
    public void A_non_magic_action_costs_only_its_added_mp()
    {
        // Level 10 fire costs 14 as magic. With isMagic off that part drops out and the added 3
        // remains; with it on the two are summed to 17. Both answers come from one master, so the
        // cost must be worked out anew at each call.
        var master = Action(10, K.Damage, E.Fire);
        master.skillAbility.isMagic = false;
        master.skillAbility.addUserMP = 3;
        Assert.Equal(3, master.UseMP());
        master.skillAbility.isMagic = true;
        Assert.Equal(14 + 3, master.UseMP());
    }

    /// <summary>
    /// Sleep at level 2 has a chance of 36, and its all-target case 25, which is 36 * 7 / 10
    /// rounded down. A base chance of 80 at level 10 is held at 85. Without an effect the chance is
    /// 0, even with that same base of 80.
    /// </summary>
    [Theory]
    [InlineData(2, F.Sleep, 0, false, 1, 36)]
    [InlineData(14, F.Stone, 0, false, 1, 41)]
    [InlineData(2, F.Sleep, 0, true, 1, 25)]
    [InlineData(10, F.Sleep, 80, false, 5, 85)]
    [InlineData(10, F.None, 80, false, 5, 0)]
    public void The_effect_chance_grows_with_level_and_stops_at_85(int L, F effect, int baseChance, bool all, int s, int expected)
    {
        var master = Action(L, K.Effect, all: all, effect: effect);
        master.skillAbility.effectAttackValue = baseChance;
        Assert.Equal(expected, master.EffectAttackRate(s));
    }

    /// <summary>
    /// The floor applies after the authored change is added: an effect's own -20 and an authored
    /// -75 make -95, which is raised to -80. A second hit takes a damage skill from -5 to -10.
    /// </summary>
    [Theory]
    [InlineData(K.Damage, false, 1, 0, -5)]
    [InlineData(K.Damage, false, 2, 0, -10)]
    [InlineData(K.Damage, true, 1, 0, -17)]
    [InlineData(K.DamageMP, false, 1, 0, -5)]
    [InlineData(K.Effect, false, 1, 0, -20)]
    [InlineData(K.TurnUndead, false, 1, 0, -20)]
    [InlineData(K.EquipAndDamage, false, 1, 10, -5)]
    [InlineData(K.HealHP, false, 1, 0, 0)]
    [InlineData(K.Effect, false, 1, -75, -80)]
    public void The_action_rate_change_never_falls_below_minus_80(K kind, bool all, int hits, int authored, int expected)
    {
        var master = Action(5, kind, all: all, hits: hits);
        // The authored rate sits in ability, next to the stat bonuses, and not in skillAbility,
        // which holds kind, element and reach.
        master.ability.addActionRate = authored;
        Assert.Equal(expected, master.AddActionRate());
    }

    /// <summary>
    /// Fire adds 26 at level 9 with s = 1. Thunder loses 2 before the all-target cut, so it gives
    /// 24 * 7 / 10 = 16; cutting first would give a different number.
    /// </summary>
    [Theory]
    [InlineData(9, E.Fire, false, 1, 26)]
    [InlineData(11, E.Ice, false, 0, 58)]
    [InlineData(9, E.Thunder, true, 1, (26 - 2) * 7 / 10)]
    [InlineData(9, E.None, false, 1, 0)]
    public void A_weapon_technique_adds_element_damage_only_with_an_element(int L, E element, bool all, int s, int expected)
    {
        Assert.Equal(expected, Action(L, K.EquipAndDamage, element, all).AddAttributeDamage(s));
    }

    /// <summary>
    /// addCount goes straight onto the uses and leaves the value alone: the level 5 HealMP item
    /// goes from 3 uses to 5 with addCount 2, and its value stays 10.
    /// </summary>
    [Theory]
    [InlineData(1, K.HealHP, E.None, F.None, false, 0, 8, 3)]
    [InlineData(5, K.HealMP, E.None, F.None, true, 0, 10, 3)]
    [InlineData(5, K.HealMP, E.None, F.None, true, 2, 10, 5)]
    [InlineData(5, K.Damage, E.Dark, F.None, false, 0, 16, 7)]
    [InlineData(4, K.Damage, E.Fire, F.None, true, 0, 12, 3)]
    [InlineData(6, K.Effect, E.None, F.Enchant, false, 0, 30, 2)]
    [InlineData(3, K.Effect, E.None, F.Protect, false, 0, 11, 3)]
    [InlineData(1, K.HealEffect, E.None, F.None, false, 0, 1, 2)]
    public void An_item_value_and_its_uses_come_from_its_level(int L, K kind, E element, F effect, bool all, int addCount, int value, int uses)
    {
        var master = new ItemMaster { level = L, addCount = addCount };
        var ab = master.skillAbility;
        ab.rare = Card.Rare.Action;
        ab.kind = kind;
        ab.attributeType = element;
        ab.effectAttack = effect;
        ab.allTarget = all;
        Assert.Equal(value, master.BaseValue());
        Assert.Equal(uses, master.CanUseCount());
    }

    [Fact]
    public void A_key_item_has_one_use_and_the_value_one()
    {
        // Level and allTarget shape the numbers of an Action item; they are set here to show that
        // with Features both results are 1 all the same.
        var master = new ItemMaster { level = 8 };
        master.skillAbility.rare = Card.Rare.Features;
        master.skillAbility.allTarget = true;
        Assert.Equal(1, master.BaseValue());
        Assert.Equal(1, master.CanUseCount());
    }
}
