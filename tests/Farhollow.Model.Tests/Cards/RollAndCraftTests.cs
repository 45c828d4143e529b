/// <summary>New cards rolled from their masters, and single crafting steps, with scripted draws.</summary>
public class RollAndCraftTests : CardTestBase
{
    // Level-1 body armour at added level 0: MinDefense 1, MaxDefense 7, six rolls of the range,
    // then the spread roll of 3 HP (two draws).
    [Theory]
    [InlineData(new[] { 0, 0, 0, 0, 0, 0, 0, 0 }, 1, 7)]
    [InlineData(new[] { 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 0, 0 }, 1, 2)]
    [InlineData(new[] { 99, 0, 99, 0, 99, 0, 99, 0, 99, 0, 99, 0, 0, 0 }, 1, 2)]
    [InlineData(new[] { 0, 0, 0, 99, 0, 99, 99, 0, 0, 0 }, 2, 6)]
    public void Body_armour_rolls_its_defence_range(int[] draws, int min, int max)
    {
        var master = ArmorOf(Armor.Kind.Armor, 1);
        var source = Script(draws);
        var armor = Run(() => Armor.Create(master, 0, Card.Rare.Normal));
        Assert.Equal((min, max), (armor.minDefense, armor.maxDefense));
        Assert.Equal(3, armor.maxHP);
        Assert.Equal((-30, -10, -6, 3), (armor.actionRate, armor.avoidRate, armor.agility, armor.critDefense));
        Assert.Equal(0, source.Remaining);
        Assert.Equal("Assets/Model/Armor/1/Test.asset", armor.AssetName);
    }

    // Level-1 clothes at added level 0: MinDefense 0, MaxDefense 2, two rolls, then the sign of 1 HP.
    [Theory]
    [InlineData(new[] { 0, 0, 0 }, 0, 2)]
    [InlineData(new[] { 99, 0, 0, 0 }, 1, 2)]
    [InlineData(new[] { 99, 99, 99, 99, 0 }, 0, 1)]
    public void Clothes_end_with_one_of_three_ranges(int[] draws, int min, int max)
    {
        var master = ArmorOf(Armor.Kind.Clothes, 1);
        var source = Script(draws);
        var armor = Run(() => Armor.Create(master, 0, Card.Rare.Normal));
        Assert.Equal((min, max), (armor.MinDefense, armor.MaxDefense));
        Assert.Equal(0, source.Remaining);
    }

    [Theory]
    [InlineData(10, 3, new[] { 1, 0 }, 14)]
    [InlineData(-10, 3, new[] { 1, 0 }, -8)]
    [InlineData(-10, 3, new[] { 0, 99 }, -7)]
    [InlineData(-10, 3, new[] { 1, 99 }, -6)]
    [InlineData(0, 3, new int[0], 0)]
    public void The_added_level_grows_a_bonus_and_shrinks_a_penalty(int value, int equipLevel, int[] draws, int expected)
    {
        var armor = new Armor { equipLevel = equipLevel };
        var source = Script(draws);
        Assert.Equal(expected, armor.AddEquipLevel(value));
        Assert.Equal(0, source.Remaining);
    }

    [Theory]
    [InlineData(new[] { 0, 1 })]
    [InlineData(new[] { 99, 0, 1 })]
    public void A_level_one_cane_always_ends_with_the_range_zero_to_one(int[] draws)
    {
        var master = WeaponOf(Weapon.Kind.Cane, 1);
        var source = Script(draws);
        var weapon = Run(() => Weapon.Create(master, 0, Card.Rare.Normal));
        Assert.Equal((0, 1), (weapon.MinDamage, weapon.MaxDamage));
        Assert.Equal(1, weapon.MagicPower);
        Assert.Equal(0, source.Remaining);
        Assert.Equal("Assets/Model/Weapon/1/Test.asset", weapon.AssetName);
        Assert.Equal(Equip.TargetType.None, weapon.target);
        Assert.Equal(Equip.TargetType.FrontFromFront, weapon.Target);
    }

    [Fact]
    public void The_attack_effect_chance_is_capped_at_80()
    {
        var master = WeaponOf(Weapon.Kind.Sword, 1);
        master.ability.effectAttack = EffectOnCreature.Kind.Poison;
        master.ability.effectAttackRate = 90;
        // Sword at added level 5: range 5 - 13 with 13 rolls, then the spread roll of 90 (4 up).
        var source = Script(Enumerable.Repeat(0, 13).Concat(new[] { 4, 0 }).ToArray());
        var weapon = Run(() => Weapon.Create(master, 5, Card.Rare.Normal));
        Assert.Equal((5, 13), (weapon.minDamage, weapon.maxDamage));
        Assert.Equal(80, weapon.effectAttackRate);
        Assert.Equal(0, source.Remaining);
    }

    [Fact]
    public void A_level_three_shield_rolls_shield_defence_and_avoid()
    {
        var master = AccessoryOf(Accessory.Kind.Shield, 3);
        // Shield defence between 6 and 13 (drawn 12), then nothing else is rolled for a Normal shield.
        var source = Script(12);
        var shield = Run(() => Accessory.Create(master, 2, Card.Rare.Normal));
        Assert.Equal(12, shield.ShieldDefense);
        Assert.Equal(35, shield.ShieldAvoidRate);
        Assert.Equal((0, 0), (shield.MinDefense, shield.MaxDefense));
        Assert.Equal((6, 13), source.Draws.Single());
        Assert.True(shield.IsLeftEquip);
        Assert.Equal("Assets/Model/Accessory/3/Test.asset", shield.AssetName);
    }

    [Fact]
    public void A_left_hand_sword_has_no_hit_of_its_own_and_counts_no_extra_attacks()
    {
        var master = AccessoryOf(Accessory.Kind.LeftSword, 1);
        master.ability.addAttackCount = 2;
        // Range 0 - 4 at added level 0: four rolls, all raising the top.
        Script(0, 0, 0, 0);
        var sword = Run(() => Accessory.Create(master, 0, Card.Rare.Normal));
        Assert.Equal((0, 4), (sword.MinDamage, sword.MaxDamage));
        Assert.Equal(0, sword.hitRate);
        Assert.Equal(90, sword.LeftHitRate);
        Assert.Equal(5, sword.LeftCritRate);
        Assert.Equal(0, sword.AddAttackCount);
    }

    /// <summary>Level-1 clothes at added level 0 rolled to 0 - 1 with 1 HP and nothing else.</summary>
    private Armor PlainClothes()
    {
        var master = ArmorOf(Armor.Kind.Clothes, 1);
        Script(99, 99, 99, 99, 0);
        return Run(() => Armor.Create(master, 0, Card.Rare.Normal));
    }

    // With every optional roll failed, a plain card offers six enhancements:
    // HP, magic guard, magic power, mental power, minimum and maximum defence.
    [Theory]
    [InlineData(0, new[] { 1 }, "addMaxHP", 2)]
    [InlineData(1, new[] { 0 }, "addMagicGuardRate", 3)]
    [InlineData(2, new[] { 0 }, "addMagicPower", 1)]
    [InlineData(3, new[] { 0 }, "addMentalPower", 1)]
    [InlineData(4, new int[0], "addMinDefense", 1)]
    [InlineData(5, new int[0], "addMaxDefense", 1)]
    public void A_crafting_step_applies_the_picked_enhancement(int pick, int[] applyDraws, string field, int expected)
    {
        var armor = PlainClothes();
        var source = Script(Fail(15).Append(pick).Concat(applyDraws).ToArray());
        armor.Craft(1);
        Assert.Equal((0, 6), source.Draws[15]);
        Assert.Equal(0, source.Remaining);
        Assert.Equal(expected, (int)typeof(Armor).GetField(field)!.GetValue(armor)!);
    }

    [Fact]
    public void A_resisted_element_is_drawn_while_the_list_is_built()
    {
        var armor = PlainClothes();
        // Seven failed rolls, the 40% resisted-element roll succeeds and draws Thunder, six more failed rolls,
        // then the last of seven candidates.
        var source = Script(Fail(7).Concat(new[] { 0, 2 }).Concat(Fail(6)).Append(6).ToArray());
        armor.Craft(1);
        Assert.Equal(AdditionalEffect.AttributeType.Thunder, armor.strongAttribute);
        Assert.Equal(new[] { AdditionalEffect.AttributeType.Thunder }, armor.StrongAttributeTypes);
        Assert.Equal(0, source.Remaining);
    }

    [Fact]
    public void The_first_reflection_value_comes_with_its_element()
    {
        var armor = PlainClothes();
        var source = Script(Fail(4).Concat(new[] { 0, 0 }).Concat(Fail(10)).Concat(new[] { 0, 1 }).ToArray());
        armor.Craft(1);
        Assert.Equal(AdditionalEffect.AttributeType.Fire, armor.DamageReflectionAttribute);
        Assert.Equal(2, armor.DamageReflectionAttributeValue);
        Assert.Equal(0, source.Remaining);
    }

    [Fact]
    public void A_left_hand_sword_never_gains_an_element_to_resist_or_nullify()
    {
        var swordMaster = AccessoryOf(Accessory.Kind.LeftSword, 3, "L");
        Util.Random = new SeededRandomSource(11);
        var sword = Run(() => Accessory.Create(swordMaster, 0, Card.Rare.Normal));
        sword.Craft(60);
        Assert.Equal(AdditionalEffect.AttributeType.None, sword.strongAttribute);
        Assert.Equal(AdditionalEffect.AttributeType.None, sword.invalidAttribute);
        Assert.True(sword.addMaxDamage > 0);
    }

    // Plain level-1 clothes, then the coin of the extra step; each step fails every optional roll
    // and picks the maximum-defence enhancement, so the bonus counts the steps.
    [Theory]
    [InlineData(Card.Rare.Normal, -1, 0)]
    [InlineData(Card.Rare.Rare, 99, 1)]
    [InlineData(Card.Rare.Rare, 0, 2)]
    [InlineData(Card.Rare.SuperRare, 99, 3)]
    [InlineData(Card.Rare.SuperRare, 0, 4)]
    public void Rarity_decides_the_number_of_crafting_steps(Card.Rare rare, int coin, int steps)
    {
        var master = ArmorOf(Armor.Kind.Clothes, 1);
        var draws = new List<int> { 99, 99, 99, 99, 0 };
        if (coin >= 0) draws.Add(coin);
        for (var i = 0; i < steps; i++) draws.AddRange(Fail(15).Append(5));
        var source = Script(draws.ToArray());
        var armor = Run(() => Armor.Create(master, 0, rare));
        Assert.Equal(steps, armor.addMaxDefense);
        Assert.Equal(0, source.Remaining);
    }
}
