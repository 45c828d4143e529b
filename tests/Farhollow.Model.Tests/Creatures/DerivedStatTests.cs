/// <summary>The derived stats and stat rows, with worked cases of the formulas.</summary>
public class DerivedStatTests : CreatureTestBase
{
    /// <summary>
    /// Shared starting block: at level 1 with nothing worn it gives HP 40, Attack 6 and Defense 4,
    /// the numbers the cases below start from.
    /// </summary>
    private static CreatureMaster.Ability Stats() => AllKinds(new CreatureMaster.Ability
    {
        HP = 40, GrowthHP = 6, MP = 8, GrowthMP = 3, Attack = 6, GrowthAttack = 2, Defense = 4, GrowthDefense = 2,
        Intelligence = 12, Dexterity = 16,
    });

    /// <summary>
    /// An added level of 2 makes Level 3 and counts growth twice: BaseHP is 40 + 6 * 2 = 52, and 57
    /// with the armour's 5. Defense is 4 + 2 * 2 + 3 = 11.
    /// </summary>
    [Fact]
    public void Totals_are_stat_block_plus_growth_times_added_level_plus_bonuses_and_the_rows_show_them()
    {
        var hero = Hero(HeroMaster(ability: Stats()));
        hero.level = 2;
        // Blanked first, so that the two values set next are the whole bonus of the armour.
        var armour = Blank(ArmorCard());
        armour.maxHP = 5;
        armour.addDefense = 3;
        hero.Equip(Creature.Position.Armor, armour, false);

        Assert.Equal(3, hero.Level);
        Assert.Equal(52, hero.BaseHP);
        Assert.Equal(57, hero.HP);
        Assert.Equal(11, hero.Defense);
        Assert.Equal(90, hero.HitRate);
        Assert.Equal(0, hero.AddJobDamage());

        var rows = hero.ParamDatas();
        Assert.True(rows.Count >= 14);
        // The row shows growth 3 for a GrowthHP of 6, and the next shows 1 for a GrowthMP of 3,
        // while a GrowthDefense of 2 appears unchanged. The added value 5 is the armour's share.
        Assert.Equal(("HP", "57", 3, 5, "HP"), (rows[0].title, rows[0].value, rows[0].growPoint, rows[0].addValue, rows[0].helpKey));
        Assert.Equal((1, 0), (rows[1].growPoint, rows[1].addValue));
        Assert.Equal(("11", 2, 3), (rows[3].value, rows[3].growPoint, rows[3].addValue));
        // Row 9 is an empty spacer. Rows are addressed by index here, so inserting one further up
        // shifts the assertions below it.
        Assert.Equal(("", ""), (rows[9].title, rows[9].value));
        // Bare hands: Attack 10, damage 0 + 10/3 .. 0 + 10/2.
        Assert.Equal("3 - 5", rows[10].value);
        Assert.Equal("90%", rows[12].value);
    }

    [Fact]
    public void A_monster_level_is_its_master_level_plus_the_added_level()
    {
        var monster = MonsterOf(MonsterMasterOf(7));
        monster.SetMonsterLevel(3);
        Assert.Equal(10, monster.Level);
        // A hero has no master level to start from and counts from 1.
        Assert.Equal(1, Hero(HeroMaster()).Level);
    }

    /// <summary>
    /// With rank 1 the factor is 0, so job level 5 gives nothing; rank 3 at job level 4 gives 4 *
    /// (3 - 1) = 8. The rank is the level of the job's master.
    /// </summary>
    [Theory]
    [InlineData(1, 5, 0)]
    [InlineData(3, 4, 8)]
    public void The_bare_hand_bonus_is_job_level_times_rank_minus_one(int rank, int jobLevel, int expected)
    {
        var hero = Hero(HeroMaster(ability: Stats()));
        var job = SelectJob(hero, JobOf("Monk", rank, Weapon.Kind.Hand));
        job.level = jobLevel;
        Assert.Equal(expected, hero.AddJobDamage());
        // Any bonus has to vanish once a weapon is held, even though the job stays selected.
        hero.Equip(Creature.Position.Weapon, WeaponCard(Weapon.Kind.Sword), true);
        Assert.Equal(0, hero.AddJobDamage());
    }

    /// <summary>
    /// Attack 6 adds 6/3 = 2 to the minimum and 6/2 = 3 to the maximum, giving 6 - 11. The
    /// berserker doubles only the weapon's part: 2 * 4 + 2 = 10 and 2 * 8 + 3 = 19. With a gun he
    /// gets neither the doubling nor the share.
    /// </summary>
    [Theory]
    // job, weapon kind: (min, max) damage with a weapon of 4-8 and Attack 6
    [InlineData("Fighter", Weapon.Kind.Sword, 6, 11)]
    [InlineData("Berserker", Weapon.Kind.Sword, 10, 19)]
    [InlineData("Fighter", Weapon.Kind.Gun, 4, 8)]
    [InlineData("Berserker", Weapon.Kind.Gun, 4, 8)]
    [InlineData("BowSniper", Weapon.Kind.Gun, 6, 11)]
    public void Damage_doubles_for_the_berserker_and_a_gun_takes_no_attack_share_but_for_the_bow_sniper(string jobName, Weapon.Kind kind, int min, int max)
    {
        var hero = Hero(HeroMaster(ability: Stats()));
        SelectJob(hero, JobOf(jobName));
        var weapon = WeaponCard(kind);
        weapon.minDamage = 4;
        weapon.maxDamage = 8;
        // Rolled extra damage would shift the expected range, so it is cleared.
        weapon.addMinDamage = weapon.addMaxDamage = 0;
        hero.Equip(Creature.Position.Weapon, weapon, true);
        Assert.Equal(6, hero.Attack);
        Assert.Equal((min, max), (hero.MinDamage, hero.MaxDamage));
    }

    [Fact]
    public void The_berserker_halves_the_defence_range_after_summing()
    {
        var hero = Hero(HeroMaster(ability: Stats()));
        var armour = Blank(ArmorCard());
        armour.minDefense = 3;
        armour.maxDefense = 9;
        armour.defense = 2;
        hero.Equip(Creature.Position.Armor, armour, true);
        // Defense 6: min 6/2 + 3 + 2/2 = 7, max 3 + 9 + 2 = 14.
        Assert.Equal((7, 14), (hero.MinDefense, hero.MaxDefense));
        // The finished sums are halved: 7 / 2 = 3 and 14 / 2 = 7. Halving each term of the minimum
        // first would give 1 + 1 + 0 = 2 instead.
        SelectJob(hero, JobOf("Berserker"));
        Assert.Equal((3, 7), (hero.MinDefense, hero.MaxDefense));
    }

    /// <summary>
    /// The sword's damage, hit, avoid and defence range leave the totals at their bare values,
    /// while its 7 HP counts: 40 + 7 = 47. It also blocks the shield values of the body armour,
    /// which return once a real shield is worn.
    /// </summary>
    [Fact]
    public void A_left_hand_sword_counts_only_outside_attack_hit_avoid_and_defence_range_and_gives_no_shield_value()
    {
        var hero = Hero(HeroMaster(ability: Stats()));
        var sword = Blank(AccessoryCard(Accessory.Kind.LeftSword));
        sword.addDamage = 5;
        sword.hitRate = 10;
        sword.avoidRate = 10;
        sword.maxDefense = 4;
        sword.maxHP = 7;
        sword.shieldDefense = 9;
        hero.Equip(Creature.Position.Accessory, sword, true);
        var armour = Blank(ArmorCard());
        armour.shieldDefense = 4;
        armour.shieldAvoidRate = 10;
        hero.Equip(Creature.Position.Armor, armour, true);

        Assert.Equal((6, 90, 0), (hero.Attack, hero.HitRate, hero.AvoidRate));
        // Only the creature's own Defense 4 / 2 = 2 remains; the sword's 4 is ignored.
        Assert.Equal(2 + 0, hero.MaxDefense);
        Assert.Equal(47, hero.HP);
        Assert.Equal((0, 0), (hero.ShieldDefense, hero.ShieldAvoidRate));

        var shield = Blank(AccessoryCard(Accessory.Kind.Shield));
        shield.shieldDefense = 6;
        shield.shieldAvoidRate = 20;
        hero.Equip(Creature.Position.Accessory, shield, true);
        // Shield and armour add up: 6 + 4 = 10 and 20 + 10 = 30.
        Assert.Equal((10, 30), (hero.ShieldDefense, hero.ShieldAvoidRate));
        var row = hero.ParamDatas().Single(r => r.title == LocalizeMaster.Equip.Get("ShieldDefense"));
        // The value is the full 10, and the added part names only the 4 that do not come from the
        // shield.
        Assert.Equal(("10", 4), (row.value, row.addValue));
    }

    /// <summary>
    /// Avoidance stops at 50, counter and magic guard at 75. Damage reflection has no cap at this
    /// height and keeps its 120.
    /// </summary>
    [Fact]
    public void Rates_stop_at_their_caps()
    {
        var hero = Hero(HeroMaster(ability: Stats()));
        var armour = Blank(ArmorCard());
        armour.avoidRate = 80;
        armour.counter = 90;
        armour.magicGuardRate = 100;
        armour.damageReflectionRate = 120;
        hero.Equip(Creature.Position.Armor, armour, true);
        Assert.Equal((50, 75, 75, 120), (hero.AvoidRate, hero.CounterRate, hero.MagicGuardRate, hero.DamageReflectionRate));
    }

    /// <summary>
    /// Under the knight the feature counts in full: Attack 6 - 3 = 3 and Defense 4 + 5 = 9. Under
    /// the fighter, -3 / 2 = -1 gives 5 and 5 / 2 = 2 gives 6; rounding down would make the Attack
    /// 4.
    /// </summary>
    [Fact]
    public void A_half_impact_job_feature_counts_half_truncated_toward_zero_while_another_job_is_current()
    {
        var hero = Hero(HeroMaster(ability: Stats()));
        var knight = JobOf("Knight");
        var half = SkillOf("Half", Card.Rare.Passive, Skill.PassiveKind.HalfImpactOfOtherJob);
        var feature = SkillOf("Guard", Card.Rare.JobFeatures);
        var halfEntry = Offer(knight, half);
        var featureEntry = Offer(knight, feature);
        SelectJob(hero, knight);
        Assert.True(Run(() => hero.LevelUpSkill(half)));
        Assert.True(Run(() => hero.LevelUpSkill(feature)));
        var guard = hero.skills.Single(s => s.GetRare() == Card.Rare.JobFeatures);
        // Clears the learned card in place, so damage and defense are its only int bonuses left.
        Blank(guard).damage = -3;
        guard.defense = 5;
        Assert.Equal((3, 9), (hero.Attack, hero.Defense));

        SelectJob(hero, JobOf("Fighter"));
        // The feature stays with the hero after the job change and is reported as the very same
        // card.
        Assert.Same(guard, Assert.Single(hero.HalfOtherJobFeaturesSkills()));
        Assert.Equal((5, 6), (hero.Attack, hero.Defense));
        Assert.NotNull(halfEntry);
        Assert.NotNull(featureEntry);
    }

    [Fact]
    public void Field_skills_need_a_passive_source_whatever_the_intelligence()
    {
        var hero = Hero(HeroMaster(ability: Stats()));
        // Intelligence 12 and Dexterity 16 alone give nothing; the stat shares join in only when a
        // worn card supplies the ability.
        Assert.Equal((0, 0, 0, 0), (hero.TrapAvoid, hero.SearchGold, hero.SearchChest, hero.EnemySearch));
        var boots = Blank(AccessoryCard(Accessory.Kind.Boots));
        boots.trapAvoid = 5;
        boots.searchGold = 3;
        hero.Equip(Creature.Position.Accessory, boots, true);
        // 5 + 12/6 = 7, then + 16/8.
        Assert.Equal(9, hero.TrapAvoid);
        // 3 from the boots plus 12 / 6 = 2, with no share of Dexterity. SearchChest has no source
        // and stays 0.
        Assert.Equal(5, hero.SearchGold);
        Assert.Equal(0, hero.SearchChest);
    }

    /// <summary>
    /// At zero the row is missing, so row?.value is null and matches the null expectation; an empty
    /// text would fail.
    /// </summary>
    [Theory]
    [InlineData(0, null)]
    [InlineData(-5, "-5%")]
    [InlineData(5, "+5%")]
    public void The_action_rate_row_shows_its_sign_and_is_left_out_at_zero(int rate, string? expected)
    {
        var hero = Hero(HeroMaster(ability: Stats()));
        var armour = Blank(ArmorCard());
        armour.actionRate = rate;
        hero.Equip(Creature.Position.Armor, armour, true);
        var row = hero.ParamDatas().SingleOrDefault(r => r.title == LocalizeMaster.Equip.Get("ActionPointRate"));
        Assert.Equal(expected, row?.value);
    }

    [Fact]
    public void Passive_cards_take_worn_passives_and_learned_features_but_not_worn_actions()
    {
        var hero = Hero(HeroMaster(ability: Stats()));
        var job = JobOf("Fighter");
        var action = SkillOf("Slash", Card.Rare.Action);
        var passive = SkillOf("Tough", Card.Rare.Passive);
        var feature = SkillOf("Spirit", Card.Rare.Features);
        Offer(job, action);
        Offer(job, passive);
        Offer(job, feature);
        SelectJob(hero, job);
        // The results are not checked here, but the Single lookups below fail if a skill was not
        // learned.
        foreach (var m in new[] { action, passive, feature }) Run(() => hero.LevelUpSkill(m));
        var slash = hero.skills.Single(s => s.GetRare() == Card.Rare.Action);
        var tough = hero.skills.Single(s => s.GetRare() == Card.Rare.Passive);
        hero.Equip(Creature.Position.Skill1, slash, false);
        hero.Equip(Creature.Position.Skill2, tough, false);

        var passives = hero.PassiveCards(true);
        Assert.DoesNotContain(slash, passives);
        Assert.Contains(tough, passives);
        // The feature sits in no slot, so learning it is enough, while the passive skill was worn
        // first.
        Assert.Contains(hero.skills.Single(s => s.GetRare() == Card.Rare.Features), passives);
        Assert.Equal(new[] { slash }, hero.ActionSkills());
        // Three skills are learned, but Skills() returns two, matching the two that are worn.
        Assert.Equal(2, hero.Skills().Count);
    }
}
