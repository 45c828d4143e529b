/// <summary>
/// Checks the stat rows that armour, weapons and accessories build about themselves, and the order
/// in which card lists are sorted. Most tests make a master, create a card from it under a fixed
/// random source, then overwrite the numbers they care about, so the asserted text rests on those
/// numbers rather than on the roll. The row tests flatten ParamDatas() through Row and compare
/// titles, values, colours and help keys. The sort tests hand tied or mixed lists to the static
/// Sort methods and compare the order of the returned cards.
/// </summary>
public class StatRowAndSortTests : CardTestBase
{
    /// <summary>
    /// Tuples compare by value, so whole row lists can be asserted at once. growPoint and addValue
    /// are left out, so a change in them goes unnoticed here.
    /// </summary>
    private static (string title, string value, ParamData.TextColor color, string? help) Row(ParamData p) => (p.title, p.value, p.textColor, p.helpKey);

    /// <summary>
    /// Defence reads 2 to 6 + 2 = 8 and Max HP 5 + 2 = 7, both gold because an add field
    /// contributes. Action points, evasion and agility turn red when negative, yet job experience
    /// at -3% stays Normal, so the sign alone does not decide the colour.
    /// </summary>
    [Fact]
    public void Armour_rows_show_penalties_in_red_and_crafting_bonuses_in_gold()
    {
        var master = ArmorOf(Armor.Kind.Armor, 1);
        Util.Random = new SeededRandomSource(5);
        var armor = Run(() => Armor.Create(master, 0, Card.Rare.Normal));
        (armor.minDefense, armor.maxDefense, armor.addMaxDefense) = (2, 6, 2);
        (armor.actionRate, armor.avoidRate, armor.agility, armor.critDefense) = (-30, -10, -6, 3);
        (armor.maxHP, armor.addMaxHP, armor.expRate) = (5, 2, -3);
        armor.strongAttribute = AdditionalEffect.AttributeType.Fire;
        armor.effectAtStart = EffectOnCreature.Kind.Protect;
        // The weakness goes on the master while the resistance is set on the card, so the rows
        // have to draw on both objects.
        master.ability.weakAttribute.Add(AdditionalEffect.AttributeType.Ice);

        var rows = armor.ParamDatas().Select(Row).ToList();

        // The cast on the first null gives the tuple's last element a type; the bare nulls below
        // then convert to it.
        Assert.Equal(new[]
        {
            ("Defense", "2 - 8", ParamData.TextColor.Gold, (string?)null),
            ("Action points", "-30%", ParamData.TextColor.Red, null),
            ("Evasion", "-10%", ParamData.TextColor.Red, null),
            ("Agility", "-6", ParamData.TextColor.Red, null),
            ("Critical guard", "+3%", ParamData.TextColor.Normal, null),
            ("Job experience", "-3%", ParamData.TextColor.Normal, null),
            ("Max HP", "+7", ParamData.TextColor.Gold, null),
            ("Fire resistance", "○", ParamData.TextColor.Gold, null),
            ("Ice weakness", "○", ParamData.TextColor.Red, null),
            ("At battle start", "Protect", ParamData.TextColor.Gold, null),
        }, rows);
        Assert.Empty(Errors);
    }

    /// <summary>
    /// Damage runs from 3 to 7 + 3 = 10. Damage and accuracy are gold because addMaxDamage and
    /// addHitRate are above zero, while the plain action point row stays Normal.
    /// </summary>
    [Fact]
    public void Weapon_rows_follow_the_fixed_order()
    {
        var master = WeaponOf(Weapon.Kind.Bow, 2);
        master.ability.effectAttack = EffectOnCreature.Kind.Sleep;
        Util.Random = new SeededRandomSource(5);
        var bow = Run(() => Weapon.Create(master, 0, Card.Rare.Normal));
        (bow.minDamage, bow.maxDamage, bow.addMaxDamage, bow.addHitRate) = (3, 7, 3, 10);
        (bow.effectAttackRate, bow.allTarget, bow.addCritRate) = (20, true, 5);

        var rows = bow.ParamDatas().Select(Row).ToList();

        Assert.Equal(new[]
        {
            ("Aim", "Any row", ParamData.TextColor.Normal, (string?)"Target"),
            ("Targets", "All", ParamData.TextColor.Gold, "TargetAll"),
            ("Damage", "3 - 10", ParamData.TextColor.Gold, "Damage"),
            ("Two-handed", "○", ParamData.TextColor.Normal, "TwoHand"),
            ("Accuracy", "90%", ParamData.TextColor.Gold, null),
            ("Action points", "110", ParamData.TextColor.Normal, "ActionPoint"),
            ("Sleep" + LocalizeMaster.Effect.Get("Rate"), "20%", ParamData.TextColor.Gold, "EffectAttack"),
        }, rows);
        // addCritRate is 5, yet the bow reports a critical rate of 0, which is why the list above
        // holds no critical row.
        Assert.Equal(0, bow.CritRate);
        Assert.Empty(Errors);
    }

    [Fact]
    public void A_left_hand_sword_puts_its_damage_first_and_shows_its_own_hit_and_critical()
    {
        var master = AccessoryOf(Accessory.Kind.LeftSword, 1);
        Script(0, 0, 0, 0);
        var sword = Run(() => Accessory.Create(master, 0, Card.Rare.Normal));
        sword.addCritRate = 4;
        // Damage is read from the front and the last two rows with ^2 and ^1, so the rows between
        // them may change without breaking this test.
        var rows = sword.ParamDatas().Select(Row).ToList();
        Assert.Equal(("Damage", "0 - 4", ParamData.TextColor.Normal, (string?)"Damage"), rows[0]);
        Assert.Equal(("Accuracy", "90%", ParamData.TextColor.Normal, (string?)null), rows[^2]);
        Assert.Equal(("Critical rate", "9%", ParamData.TextColor.Gold, (string?)null), rows[^1]);
        // Guards against the critical row being listed a second time among the general rows.
        Assert.Equal(1, rows.Count(r => r.title == "Critical rate"));
    }

    [Fact]
    public void Row_constructors_and_markers()
    {
        Assert.Equal(ParamData.TextColor.Gold, new ParamData("t", "v", true).textColor);
        Assert.Equal(ParamData.TextColor.Normal, new ParamData("t", "v", false, "h").textColor);
        // A row built from a list of kinds carries no text value, even when the list is not empty.
        var kinds = new ParamData("t", new List<Weapon.Kind> { Weapon.Kind.Bow });
        Assert.Equal("", kinds.value);
        var row = new ParamData("t", "v", ParamData.TextColor.Red).AddGrow(3).AddValue(-2);
        Assert.Equal(("(-2)", "#87cefa"), (row.AddValueText, row.GrowColor));
        // AddValue replaces the earlier number instead of summing: after -2, a call with 4 shows
        // (+4), not (+2). Zero gives an empty text, as the next assertion shows.
        Assert.Equal(("(+4)", "#fa8072"), (row.AddValue(4).AddValueText, row.AddGrow(4).GrowColor));
        Assert.Equal(("", "#ffffff"), (row.AddValue(0).AddValueText, row.AddGrow(1).GrowColor));
    }

    /// <summary>
    /// The seed comes from the arguments, so equal arguments give equal rolls: defence 10 at level
    /// 1 uses 10 * 31 + 1 = 311 each time. That makes a, d and e in the next test true ties.
    /// </summary>
    private Armor ArmorWith(ArmorMaster master, int defense, int equipLevel)
    {
        Util.Random = new SeededRandomSource(defense * 31 + equipLevel);
        var armor = Run(() => Armor.Create(master, equipLevel, Card.Rare.Normal));
        (armor.minDefense, armor.maxDefense, armor.addMinDefense, armor.addMaxDefense) = (0, defense, 0, 0);
        return armor;
    }

    [Fact]
    public void Armour_sorts_by_score_then_level_and_keeps_list_order_in_ties()
    {
        var master = ArmorOf(Armor.Kind.HalfArmor, 1);
        var a = ArmorWith(master, 10, 1);
        var b = ArmorWith(master, 12, 0);
        var c = ArmorWith(master, 10, 4);
        var d = ArmorWith(master, 10, 1);
        var e = ArmorWith(master, 10, 1);
        var material = Run(() => Material.Create(MaterialOf(Card.Rare.Normal, 1)));
        var cards = new List<Card> { a, material, b, c, d, e };

        // Key 0 means no sorting and hands back the very same list, material included.
        Assert.Same(cards, Armor.Sort(cards, 0));
        // b leads with 12, c beats the other tens by its level 4, and a, d, e keep their list
        // order. The material is dropped.
        Assert.Equal(new Card[] { b, c, a, d, e }, Armor.Sort(cards, (int)Armor.SortType.Defense));
        // An unknown key still filters out the material but applies no level tie-break, otherwise
        // c would come before a.
        Assert.Equal(new Card[] { a, b, c, d, e }, Armor.Sort(cards, 99));
        var empty = new List<Card>();
        Assert.Same(empty, Armor.Sort(empty, 1));
    }

    /// <summary>
    /// The ring scores 5 + 1 = 6 against 2 for the clothes, so it moves ahead although it was
    /// listed second.
    /// </summary>
    [Fact]
    public void Accessories_sort_with_armour()
    {
        var ring = Run(() => { Util.Random = new SeededRandomSource(2); return Accessory.Create(AccessoryOf(Accessory.Kind.Ring, 5, "R"), 0, Card.Rare.Normal); });
        var plain = ArmorWith(ArmorOf(Armor.Kind.Clothes, 1), 1, 0);
        (ring.magicPower, ring.addMagicPower, plain.magicPower, plain.addMagicPower) = (5, 1, 2, 0);
        Assert.Equal(new Card[] { ring, plain }, Armor.Sort(new List<Card> { plain, ring }, (int)Armor.SortType.Magic));
    }

    [Fact]
    public void Weapons_sorted_by_a_kind_come_first_and_ties_keep_their_order()
    {
        var swordMaster = WeaponOf(Weapon.Kind.Sword, 3, "S");
        var axeMaster = WeaponOf(Weapon.Kind.Axe, 3, "A");
        // Only the two damage ends are overwritten; other rolled values stay as the seed made
        // them.
        Weapon Make(WeaponMaster m, int min, int max)
        {
            Util.Random = new SeededRandomSource(min * 7 + max);
            var w = Run(() => Weapon.Create(m, 0, Card.Rare.Normal));
            (w.minDamage, w.maxDamage) = (min, max);
            return w;
        }
        var strongSword = Make(swordMaster, 10, 30);
        var axe1 = Make(axeMaster, 2, 8);
        var axe2 = Make(axeMaster, 5, 5);
        var weakSword = Make(swordMaster, 1, 3);
        var cards = new List<Card> { strongSword, axe1, weakSword, axe2 };

        // Both axes have ends adding up to 10 (2 + 8 and 5 + 5), so they tie and stay in list
        // order, ahead of even the 10 - 30 sword.
        Assert.Equal(new Card[] { axe1, axe2, strongSword, weakSword }, Weapon.Sort(cards, (int)Weapon.SortType.Axe));
        Assert.Equal(new Card[] { strongSword, axe1, axe2, weakSword }, Weapon.Sort(cards, (int)Weapon.SortType.Attack));
        Assert.Same(cards, Weapon.Sort(cards, 0));
    }

    /// <summary>
    /// The staff is created second and listed second, so only its master's isMagic flag, set before
    /// creation, can explain a place in front of the same-level sword.
    /// </summary>
    [Fact]
    public void Special_sort_puts_a_magic_weapon_ahead()
    {
        var staff = WeaponOf(Weapon.Kind.Staff, 1, "St");
        staff.isMagic = true;
        var sword = WeaponOf(Weapon.Kind.Sword, 1, "Sw");
        Util.Random = new SeededRandomSource(4);
        var s1 = Run(() => Weapon.Create(sword, 0, Card.Rare.Normal));
        var s2 = Run(() => Weapon.Create(staff, 0, Card.Rare.Normal));
        Assert.Equal(new Card[] { s2, s1 }, Weapon.Sort(new List<Card> { s1, s2 }, (int)Weapon.SortType.Special));
    }

    [Fact]
    public void Materials_sort_by_count_and_by_creation_time()
    {
        var low = MaterialOf(Card.Rare.Normal, 1, "Low");
        var high = MaterialOf(Card.Rare.Rare, 4, "High");
        var m1 = Run(() => Material.Create(low));
        var m2 = Run(() => Material.Create(high));
        var m3 = Run(() => Material.Create(low));
        (m1.count, m2.count, m3.count) = (5, 5, 9);
        m1.createdAt = new DateTime(2026, 1, 1);
        m2.createdAt = new DateTime(2026, 3, 1);
        m3.createdAt = new DateTime(2026, 2, 1);
        var cards = new List<Card> { m1, m2, m3 };
        // m1 and m2 tie at 5, and m2 wins against the list order, so a further key decides ties in
        // count.
        Assert.Equal(new Card[] { m3, m2, m1 }, Material.Sort(cards, (int)Material.SortType.Count));
        // Newest first.
        Assert.Equal(new Card[] { m2, m3, m1 }, Material.Sort(cards, (int)Material.SortType.CreatedAt));
        // m1 and m3 share a master and keep their list order, although m3 has the higher count and
        // is newer.
        Assert.Equal(new Card[] { m2, m1, m3 }, Material.Sort(cards, (int)Material.SortType.Rare));
    }

    [Fact]
    public void Sort_labels_exist_for_every_key()
    {
        // Empty entries are skipped, so these totals count only keys with a label and must be
        // raised when a labelled key is added.
        Assert.Equal(19, Armor.SortMessages.Count(m => m.Length > 0));
        Assert.Equal(22, Weapon.SortMessages.Count(m => m.Length > 0));
        Assert.Equal(4, Material.SortMessages.Count(m => m.Length > 0));
        Assert.Empty(Errors);
    }

    [Fact]
    public void Every_help_key_of_a_card_row_has_its_help_text()
    {
        var (weapon, armor) = CardsWithHelpRows();
        // OfType drops the rows without a help key, and Distinct folds keys that both cards use.
        var keys = weapon.ParamDatas().Concat(armor.ParamDatas()).Select(p => p.helpKey).OfType<string>().Distinct().ToList();
        Assert.Equal(new[] { "ActionPoint", "AttackCount", "Counter", "Damage", "DamageReflection", "DamageReflectionAttribute",
            "EffectAttack", "Magic", "MagicWeapon", "Mental", "Target", "TargetAll", "TwoHand" }, keys.Order(StringComparer.Ordinal));
        // The key is passed as the failure message, so a missing text is reported by name.
        Assert.All(keys, key => Assert.False(string.IsNullOrEmpty(LocalizeMaster.Help.Get(key)), key));
        Assert.Empty(Errors);
    }
}
