/// <summary>The stat rows of skills and items, in the card screens' order, and their descriptions.</summary>
public class SkillRowTests : SkillTestBase
{
    /// <summary>
    /// Expected titles go through the same lookup as the rows, so the tests survive a change of
    /// wording.
    /// </summary>
    private static string Eq(string key) => LocalizeMaster.Equip.Get(key);

    [Fact]
    public void A_damage_spell_lists_cost_reach_aim_damage_and_hits()
    {
        var master = SkillOf(Card.Rare.Action, 6, ab =>
        {
            ab.kind = AdditionalEffect.Kind.Damage;
            ab.attributeType = AdditionalEffect.AttributeType.Thunder;
            ab.damageCount = 2;
            ab.stealHPRate = 10;
            ab.ignoreDefense = true;
        });
        // Skill level 0 leaves the definition level as the sole source of the value.
        var skill = NewSkill(master, 0);
        var rows = skill.ParamDatas();
        // One title is checked against literal text. The others are looked up on both sides and
        // would still agree if the table held the wrong words.
        Assert.Equal("MP cost", Eq("UseMP"));
        // The whole sequence is compared, so an extra or moved row fails here, before the checks
        // by index below could read the wrong row.
        Assert.Equal(new[]
        {
            Eq("UseMP"), Eq("Target"), Eq("AimTarget"), Eq("Thunder") + Eq("Damage"), Eq("AttackCount"),
            Eq("StealHPRate"), LocalizeMaster.Effect.Get("IgnoreDefense"), Eq("ActionPointRate"),
        }, rows.Select(r => r.title));
        // Level 6 thunder on one target costs 10 MP, and the help key stays the plain key, not the
        // translated title.
        Assert.Equal("10", rows[0].value);
        Assert.Equal("UseMP", rows[0].helpKey);
        // Target shows how many are hit, AimTarget who may be chosen. No target is authored, so a
        // damage skill aims at all enemies while still hitting one.
        Assert.Equal(Eq("AttackTargetOne"), rows[1].value);
        Assert.Equal(Eq("AttackTargetEnemiesAll"), rows[2].value);
        Assert.Equal(skill.BaseValue.ToString(), rows[3].value);
        Assert.Equal(ParamData.TextColor.Gold, rows[5].textColor);
        // Each of the two hits costs 5 points of action rate, which gives -10%.
        Assert.Equal("-10%", rows[^1].value);
    }

    [Theory]
    [InlineData(1, "+", ParamData.TextColor.Normal)]
    [InlineData(-60, "", ParamData.TextColor.Red)]
    public void A_weapon_technique_shows_its_bonus_as_a_percentage(int adjustment, string sign, ParamData.TextColor colour)
    {
        // The adjustment of -60 is large enough to push the value of a level 4 technique below
        // zero, which brings out the red case.
        var master = SkillOf(Card.Rare.Action, 4, ab =>
        {
            ab.kind = AdditionalEffect.Kind.EquipAndDamage;
            ab.targetWerapons = new List<Weapon.Kind> { Weapon.Kind.Sword };
            ab.addAdjustmentBaseValue = adjustment;
        });
        var skill = NewSkill(master, 1);
        var rows = skill.ParamDatas();
        var value = rows.Single(r => r.title == Eq("Damage"));
        // A positive bonus needs its plus sign added, while a negative number already prints its
        // own minus.
        Assert.Equal(sign + skill.BaseValue + "%", value.value);
        Assert.Equal(colour, value.textColor);
        Assert.Equal(new[] { Weapon.Kind.Sword }, rows.Single(r => r.title == Eq("CanUseWeapon")).weaponKinds);
        // A weapon technique leaves its target at Default, so there is no reach of its own to
        // show.
        Assert.DoesNotContain(rows, r => r.title == Eq("Target"));
    }

    [Theory]
    [InlineData(12, "+3", ParamData.TextColor.Gold)]
    [InlineData(4, "-5", ParamData.TextColor.Normal)]
    public void A_damage_guard_shows_as_defence(int level, string shown, ParamData.TextColor colour)
    {
        // The value at skill level 1 is 3 for definition level 12 and -5 for level 4. Unlike a
        // weapon technique's bonus, a negative guard keeps the normal colour.
        var skill = NewSkill(SkillOf(Card.Rare.Features, level, ab => ab.passiveKind = Skill.PassiveKind.AIAllDamageDefense), 1);
        var row = skill.ParamDatas()[0];
        Assert.Equal((LocalizeMaster.Character.Get("Defense"), shown, colour), (row.title, row.value, row.textColor));
    }

    [Fact]
    public void A_sleep_spell_shows_its_chance_and_a_rest_skill_its_time()
    {
        // The title is joined from the effect's name and the word for rate, and 36 is the chance
        // of a level 2 sleep skill at skill level 1.
        var sleep = NewSkill(SkillOf(Card.Rare.Action, 2, ab => { ab.kind = AdditionalEffect.Kind.Effect; ab.effectAttack = EffectOnCreature.Kind.Sleep; }), 1);
        var chance = sleep.ParamDatas().Single(r => r.title == LocalizeMaster.Effect.Get("Sleep") + LocalizeMaster.Effect.Get("Rate"));
        Assert.Equal("36%", chance.value);
        // FirstAid at definition level 2 and skill level 1 heals 2 * 1 + 2 = 4, and its use time
        // of 5 follows as a second row.
        var aid = NewSkill(SkillOf(Card.Rare.JobFeatures, 2, ab => ab.passiveKind = Skill.PassiveKind.FirstAid, "Aid"), 1);
        var rows = aid.ParamDatas();
        Assert.Equal((Eq("HealValue"), "4"), (rows[0].title, rows[0].value));
        Assert.Equal((Eq("UseTime"), "5", "UseTime"), (rows[1].title, rows[1].value, rows[1].helpKey));
    }

    [Fact]
    public void The_description_falls_back_to_the_kind_text_and_items_add_their_use_note()
    {
        var authored = SkillOf(Card.Rare.Action, 1, ab =>
        {
            ab.kind = AdditionalEffect.Kind.HealHP;
            // The text is given for each supported language, so the result doesn't depend on which
            // one is active.
            ab.LCDetail = Localization.supportLangs.Select(l => new Localization.LangMessage(l, "Mends one friend.")).ToList();
        });
        Assert.Equal("Mends one friend.", NewSkill(authored, 1).GetDetail());
        // The authored skill has the same type and level, so this one needs its own name or both
        // would sit in the pool under one path.
        var plain = NewSkill(SkillOf(Card.Rare.Action, 1, ab => ab.kind = AdditionalEffect.Kind.HealHP, "Plain"), 1);
        Assert.Equal(Eq("AddEffectHealHPDetail"), plain.GetDetail());
        // A passive skill without authored text has no kind text to fall back to, so the result is
        // null and callers must expect that.
        Assert.Null(NewSkill(SkillOf(Card.Rare.Passive, 1, ab => ab.passiveKind = Skill.PassiveKind.HP, "Hp"), 1).GetDetail());
        var item = Run(() => Item.Create(ItemOf(1, ab => ab.kind = AdditionalEffect.Kind.HealHP)));
        Assert.Equal(Eq("AddEffectHealHPDetail") + "\n" + Eq("ItemDetail"), item.GetDetail());
    }

    /// <summary>
    /// DebugProblem gives back one message, or null when nothing is wrong, so each definition here
    /// carries the problem under test. The Japanese texts report a missing element, missing target
    /// weapons and a missing picture.
    /// </summary>
    [Fact]
    public void The_data_check_names_the_first_problem()
    {
        var noElement = SkillOf(Card.Rare.Action, 1, ab => ab.kind = AdditionalEffect.Kind.Damage, "Blast");
        Assert.Equal("Blast: スキルの属性が設定されていません。", noElement.DebugProblem());
        var noWeapons = SkillOf(Card.Rare.Action, 1, ab => ab.kind = AdditionalEffect.Kind.EquipAndDamage, "Cut");
        Assert.Equal("Cut: ターゲット武器が設定されていません。", noWeapons.DebugProblem());
        // Normal is not a skill type. The text comes from the ability itself, and it is read
        // before DebugProblem runs, because arguments are evaluated from left to right.
        var badType = SkillOf(Card.Rare.Normal, 1, ab => { }, "Odd");
        Assert.Equal("Odd: " + badType.skillAbility._infoMessage, badType.DebugProblem());
        var noPicture = SkillOf(Card.Rare.Passive, 1, ab => { }, "Bare");
        // SkillOf fills in a picture, so it has to be cleared to reach this message.
        noPicture.sprite = "";
        Assert.Equal("Bareの画像がありません。", noPicture.DebugProblem());
        Assert.Null(SkillOf(Card.Rare.Passive, 1, ab => ab.passiveKind = Skill.PassiveKind.HP, "Fine").DebugProblem());
    }
}
