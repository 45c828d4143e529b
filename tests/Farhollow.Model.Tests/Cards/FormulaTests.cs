/// <summary>The masters' per-kind formulas against worked cases.</summary>
public class FormulaTests : CardTestBase
{
    /// <summary>
    /// The price follows level plus added level: 30 a level for Armor (13 levels give 390), 20 for
    /// HalfArmor (4 give 80) and 15 for Clothes (9 give 135), before any price adjustment. The two
    /// Clothes rows differ only in the added level: going from 4 to 9 lifts the maximum from 12 to
    /// 17 but leaves the minimum at 2.
    /// </summary>
    [Theory]
    [InlineData(Armor.Kind.Armor, 1, 0, 0, 0, 0, 1, 7, 30)]
    [InlineData(Armor.Kind.Armor, 10, 3, 0, -15, 0, 18, 24, 390)]
    [InlineData(Armor.Kind.Clothes, 5, 4, 0, 0, 0, 2, 12, 135)]
    [InlineData(Armor.Kind.Clothes, 5, 9, 0, 0, 0, 2, 17, 210)]
    [InlineData(Armor.Kind.HalfArmor, 3, 2, 0, 0, -10, 4, 10, 90)]
    [InlineData(Armor.Kind.HalfArmor, 4, 0, 20, 0, 0, 4, 10, 80)]
    public void Armour_defence_and_price(Armor.Kind kind, int level, int added, int minAdjust, int maxAdjust, int priceAdjust, int min, int max, int price)
    {
        var master = new ArmorMaster { kind = kind, level = level };
        master.ability.adjustmentMinDefenseRate = minAdjust;
        master.ability.adjustmentMaxDefenseRate = maxAdjust;
        master.ability.adjustmentPrice = priceAdjust;
        Assert.Equal(min, master.MinDefense(added));
        Assert.Equal(max, master.MaxDefense(added));
        Assert.Equal(price, master.GetBasePrice(added));
    }

    /// <summary>
    /// The added level reaches only the HP formula; the penalties and the critical defence are
    /// asked for without it.
    /// </summary>
    [Theory]
    [InlineData(Armor.Kind.Armor, 4, 3, -30, -10, -9, 3, 18)]
    [InlineData(Armor.Kind.HalfArmor, 5, 3, -10, -2, -3, 1, 13)]
    [InlineData(Armor.Kind.Clothes, 5, 3, 0, 0, 0, 0, 6)]
    public void Armour_kind_penalties_and_hp(Armor.Kind kind, int level, int added, int action, int avoid, int agility, int critDefense, int hp)
    {
        var master = new ArmorMaster { kind = kind, level = level };
        // The script holds no draws, because these formulas are expected to give fixed results
        // without rolling.
        Script();
        Assert.Equal(action, master.ActionRate());
        Assert.Equal(avoid, master.AvoidPoint());
        Assert.Equal(agility, master.AgilityPoint());
        Assert.Equal(critDefense, master.CritDefensePoint());
        Assert.Equal(hp, master.AddMaxHP(added));
    }

    /// <summary>
    /// Damage and price take the added level, while hit, critical and action points depend on the
    /// master alone. A Gun of level 3 with 2 added costs 200, which is 40 for each of 5 levels; a
    /// Hand weapon of 2 plus 1 costs 45, or 15 a level. The last row pins the fallback: kind number
    /// 50 must give the same figures as Hand.
    /// </summary>
    [Theory]
    [InlineData(Weapon.Kind.Sword, 1, 0, 0, 1, 6, 90, 5, 100, 15)]
    [InlineData(Weapon.Kind.Gun, 3, 2, -10, 5, 17, 85, 7, 140, 200)]
    [InlineData(Weapon.Kind.Cane, 1, 0, 0, 0, 1, 70, 1, 65, 15)]
    [InlineData(Weapon.Kind.Dagger, 1, 0, 0, 0, 3, 100, 6, 200, 15)]
    [InlineData(Weapon.Kind.Ninja, 1, 0, 0, 1, 6, 95, 7, 180, 30)]
    [InlineData(Weapon.Kind.Hand, 2, 1, 0, 3, 5, 100, 5, 100, 45)]
    [InlineData((Weapon.Kind)50, 2, 1, 0, 3, 5, 100, 5, 100, 45)]
    public void Weapon_damage_hit_critical_action_points_and_price(Weapon.Kind kind, int level, int added, int maxAdjust,
        int min, int max, int hit, int crit, int action, int price)
    {
        var master = new WeaponMaster { kind = kind, level = level };
        master.ability.adjustmentMaxDamage = maxAdjust;
        Assert.Equal(min, master.MinDamage(added));
        Assert.Equal(max, master.MaxDamage(added));
        Assert.Equal(hit, master.HitRate());
        Assert.Equal(crit, master.CritRate());
        Assert.Equal(action, master.ActionPointRate());
        Assert.Equal(price, master.GetBasePrice(added));
    }

    /// <summary>
    /// Cane and Staff mirror each other: at 3 plus 2 both reach 5 to 8, the Cane in magic power and
    /// the Staff in mental power. The Cane adds MP and the Staff HP, and a Sword must give zero
    /// throughout.
    /// </summary>
    [Theory]
    [InlineData(Weapon.Kind.Cane, 3, 2, 5, 8, 0, 0, 0, 3)]
    [InlineData(Weapon.Kind.Staff, 3, 2, 0, 0, 5, 8, 5, 0)]
    [InlineData(Weapon.Kind.Sword, 3, 2, 0, 0, 0, 0, 0, 0)]
    public void Weapon_magic_mental_and_side_stats(Weapon.Kind kind, int level, int added, int minMagic, int maxMagic, int minMental, int maxMental, int hp, int mp)
    {
        var master = new WeaponMaster { kind = kind, level = level };
        Assert.Equal(minMagic, master.MinMagicPower(added));
        Assert.Equal(maxMagic, master.MaxMagicPower(added));
        Assert.Equal(minMental, master.MinMentalPower(added));
        Assert.Equal(maxMental, master.MaxMentalPower(added));
        Assert.Equal(hp, master.AddHP(added));
        Assert.Equal(mp, master.AddMP(added));
    }

    /// <summary>
    /// The rate per level differs by kind: 5 Helmet levels cost 90 (18 each), 6 Ring levels 150 (25
    /// each). A Shield shows 0 to 0 here because its defence comes from separate shield formulas,
    /// checked in the next test.
    /// </summary>
    [Theory]
    [InlineData(Accessory.Kind.Helmet, 2, 3, 0, 8, 90)]
    [InlineData(Accessory.Kind.FootArmor, 4, 2, 2, 8, 120)]
    [InlineData(Accessory.Kind.Hat, 4, 2, 0, 4, 90)]
    [InlineData(Accessory.Kind.Boots, 10, 0, 2, 6, 170)]
    [InlineData(Accessory.Kind.Ring, 4, 2, 0, 0, 150)]
    [InlineData(Accessory.Kind.Shield, 3, 2, 0, 0, 90)]
    [InlineData(Accessory.Kind.Etc, 3, 2, 0, 0, 75)]
    public void Accessory_defence_range_and_price(Accessory.Kind kind, int level, int added, int min, int max, int price)
    {
        var master = new AccessoryMaster { kind = kind, level = level };
        Assert.Equal(min, master.MinDefense(added));
        Assert.Equal(max, master.MaxDefense(added));
        Assert.Equal(price, master.GetBasePrice(added));
    }

    [Fact]
    public void Accessory_kind_terms()
    {
        Script();
        var sword = new AccessoryMaster { kind = Accessory.Kind.LeftSword, level = 1 };
        Assert.Equal((0, 4), (sword.MinDamage(0), sword.MaxDamage(0)));
        Assert.Equal((90, 5), (sword.LeftHitRate(), sword.LeftCritRate()));
        var shield = new AccessoryMaster { kind = Accessory.Kind.Shield, level = 3 };
        Assert.Equal((6, 13, 35), (shield.MinShieldDefense(2), shield.MaxShieldDefense(2), shield.ShieldAvoidRate(2)));
        // Terms that belong to another kind must be zero, so a shield has neither sword damage nor
        // a left-hand hit rate.
        Assert.Equal((0, 0), (shield.MinDamage(0), shield.LeftHitRate()));
        var gloves = new AccessoryMaster { kind = Accessory.Kind.Gloves, level = 19 };
        Assert.Equal(20, gloves.AddHitRate(6));
        Assert.Equal(22, gloves.TrapAvoid(6));
        var amulet = new AccessoryMaster { kind = Accessory.Kind.Amulet, level = 6 };
        Assert.Equal((12, 5), (amulet.AddHP(6), amulet.MentalPower(6)));
        var boots = new AccessoryMaster { kind = Accessory.Kind.Boots, level = 6 };
        Assert.Equal((4, 7), (boots.AvoidPoint(4), boots.AgilityPoint(4)));
    }

    [Fact]
    public void Random_effect_grows_with_level_and_elements_exclude_none()
    {
        Script(0);
        Assert.Equal(EffectOnCreature.Kind.Protect, EffectOnCreature.GetRandomEffect(5));
        // The source is kept this time so that the requested range can be checked too. The upper
        // bound is exclusive: at level 16 the range 0 to 4 offers four effects, and drawing 3
        // takes the last.
        var source = Script(3);
        Assert.Equal(EffectOnCreature.Kind.MagicUp, EffectOnCreature.GetRandomEffect(16));
        Assert.Equal((0, 4), source.Draws.Single());
        // A new script starts an empty draw log, so the range check below sees only the two
        // element draws. Draws 0 and 6 are the two ends of seven elements, Fire and Dark, which
        // shows that None cannot come up.
        source = Script(0, 6);
        Assert.Equal(AdditionalEffect.AttributeType.Fire, AdditionalEffect.RandomAttributeType());
        Assert.Equal(AdditionalEffect.AttributeType.Dark, AdditionalEffect.RandomAttributeType());
        Assert.All(source.Draws, d => Assert.Equal((0, 7), d));
        Assert.True(EffectOnCreature.Kind.Haste.IsGood());
        Assert.False(EffectOnCreature.Kind.Poison.IsGood());
    }
}
