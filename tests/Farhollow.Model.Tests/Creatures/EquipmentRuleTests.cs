/// <summary>What may be worn where, the two-handed rule and what a job change takes off.</summary>
public class EquipmentRuleTests : CreatureTestBase
{
    private Character NewHero(CreatureMaster.Ability? ability = null) => Hero(HeroMaster(ability: ability ?? AllKinds()));

    /// <summary>
    /// Weapon kinds are tried before accessory kinds, so a name present in both enums would give a
    /// weapon. An unknown name throws, which exposes a typing mistake in the test data.
    /// </summary>
    private static Equip CardOf(string name) => name switch
    {
        "Body" => ArmorCard(),
        "Skill" => SkillCard(SkillOf("Slash", Card.Rare.Action)),
        _ when Enum.TryParse<Weapon.Kind>(name, out var w) => WeaponCard(w),
        _ when Enum.TryParse<Accessory.Kind>(name, out var a) => AccessoryCard(a),
        _ => throw new ArgumentException(name),
    };

    /// <summary>
    /// Accessory and Skill derive from Armor, so their cases must come before it; otherwise they
    /// would be taken for body armour.
    /// </summary>
    private static string Worn(Creature c, Creature.Position p) => c.SlotCard(p) switch
    {
        null => "-",
        Weapon w => w.kind.ToString(),
        Accessory a => a.kind.ToString(),
        Skill => "Skill",
        Armor => "Body",
        _ => "?",
    };

    /// <summary>
    /// A bow or halberd takes off a shield or left-hand sword but leaves a helmet, and a left-hand
    /// sword takes off a staff but not a one-handed sword. With the boost, the bow and the shield
    /// stay together. A card of the wrong type for the slot is refused and leaves the slot empty.
    /// </summary>
    [Theory]
    // already worn (weapon, accessory), the new card and its slot, a passive SuperhumanStrength → weapon, accessory, armour slot after
    [InlineData("-", "Shield", "Bow", Creature.Position.Weapon, false, "Bow", "-", "-")]
    [InlineData("-", "Shield", "Bow", Creature.Position.Weapon, true, "Bow", "Shield", "-")]
    [InlineData("Staff", "-", "LeftSword", Creature.Position.Accessory, false, "-", "LeftSword", "-")]
    [InlineData("Sword", "-", "LeftSword", Creature.Position.Accessory, false, "Sword", "LeftSword", "-")]
    [InlineData("Sword", "-", "Shield", Creature.Position.Accessory, false, "Sword", "Shield", "-")]
    [InlineData("Gun", "-", "Shield", Creature.Position.Accessory, true, "Gun", "Shield", "-")]
    [InlineData("-", "LeftSword", "Halberd", Creature.Position.Weapon, false, "Halberd", "-", "-")]
    [InlineData("-", "Helmet", "Halberd", Creature.Position.Weapon, false, "Halberd", "Helmet", "-")]
    [InlineData("Dagger", "-", "Sword", Creature.Position.Weapon, false, "Sword", "-", "-")]
    // the armour slot takes body armour only: an accessory or a skill stays unworn
    [InlineData("-", "-", "Body", Creature.Position.Armor, false, "-", "-", "Body")]
    [InlineData("-", "-", "Ring", Creature.Position.Armor, false, "-", "-", "-")]
    [InlineData("-", "-", "Skill", Creature.Position.Armor, false, "-", "-", "-")]
    [InlineData("-", "-", "Ring", Creature.Position.Weapon, false, "-", "-", "-")]
    [InlineData("-", "-", "Sword", Creature.Position.Accessory, false, "-", "-", "-")]
    public void Equipping_follows_the_slot_kinds_and_the_two_handed_rule(string weapon, string accessory, string card, Creature.Position position,
        bool superhuman, string weaponAfter, string accessoryAfter, string armourAfter)
    {
        var hero = NewHero();
        // The starting cards are forced on, so that only the unforced placement further down is
        // judged by the rules.
        if (weapon != "-") hero.Equip(Creature.Position.Weapon, CardOf(weapon), true);
        if (accessory != "-") hero.Equip(Creature.Position.Accessory, CardOf(accessory), true);
        if (superhuman)
        {
            var boost = SkillCard(SkillOf("Might", Card.Rare.Passive));
            // The attribute is set on the card and not on its master; wearing it in Skill1 makes
            // it count.
            boost.uniqueAttribute = AdditionalEffect.UniqueAttribute.SuperhumanStrength;
            hero.Equip(Creature.Position.Skill1, boost, true);
        }
        var newCard = CardOf(card);

        hero.Equip(position, newCard, false);

        Assert.Equal((weaponAfter, accessoryAfter, armourAfter),
            (Worn(hero, Creature.Position.Weapon), Worn(hero, Creature.Position.Accessory), Worn(hero, Creature.Position.Armor)));
        var worn = hero.Equips().Contains(newCard);
        // A refused card must not name the hero as its wearer, so card and slots have to agree
        // either way.
        Assert.Equal(worn ? hero : null, newCard.equipCreature);
        Assert.True(hero.ShouldSave);
    }

    [Fact]
    public void Forced_placement_keeps_a_left_hand_accessory_and_kinds_the_creature_may_not_wear()
    {
        // The empty ability allows no weapon, armour or accessory kinds, so an unforced placement
        // would accept neither card.
        var hero = NewHero(new CreatureMaster.Ability());
        hero.Equip(Creature.Position.Accessory, CardOf("Shield"), true);
        hero.Equip(Creature.Position.Weapon, CardOf("Bow"), true);
        Assert.Equal(("Bow", "Shield"), (Worn(hero, Creature.Position.Weapon), Worn(hero, Creature.Position.Accessory)));
        // Forcing skips the check but does not change its outcome: the bow is worn and still
        // counts as not allowed.
        Assert.False(hero.IsEquip(hero.Weapon));

        // An unforced placement anywhere re-checks everything worn.
        hero.Equip(Creature.Position.Skill1, CardOf("Skill"), false);
        Assert.Equal(("-", "-"), (Worn(hero, Creature.Position.Weapon), Worn(hero, Creature.Position.Accessory)));
    }

    [Fact]
    public void A_card_moves_between_wearers_and_slots_and_takes_the_occupant_off()
    {
        var first = NewHero();
        // The second hero needs a name of its own, since the master's reference is built from it.
        var second = Hero(HeroMaster("Other", AllKinds()));
        var sword = CardOf("Sword");
        first.Equip(Creature.Position.Weapon, sword, false);
        second.Equip(Creature.Position.Weapon, sword, false);
        // Card and id must go together; an id left behind would claim the sword again after a
        // reload.
        Assert.Equal((null, null), (first.Weapon, first._weaponId));
        Assert.Same(second, sword.equipCreature);

        var skill = CardOf("Skill");
        second.Equip(Creature.Position.Skill2, skill, false);
        second.Equip(Creature.Position.Skill4, skill, false);
        // The same skill cannot fill two slots of one creature, so placing it in Skill4 empties
        // Skill2.
        Assert.Equal((null, null), (second.Skill2, second._skill2Id));
        Assert.Same(skill, second.Skill4);

        var axe = CardOf("Axe");
        second.Equip(Creature.Position.Weapon, axe, false);
        // The displaced sword loses its link to the wearer, which leaves it free for someone else.
        Assert.Null(sword.equipCreature);
        Assert.Equal(axe.GetId(), second._weaponId);
    }

    [Fact]
    public void Kinds_are_the_stat_block_then_the_current_job_and_a_job_change_takes_off_what_only_the_old_job_allowed()
    {
        var hero = NewHero(new CreatureMaster.Ability { weaponKinds = { Weapon.Kind.Sword } });
        SelectJob(hero, JobOf("Fighter", 1, Weapon.Kind.Sword, Weapon.Kind.Axe));
        // The two lists are joined without removing duplicates, so the sword appears twice. The
        // lower-case weaponKinds holds the stat block alone.
        Assert.Equal(new[] { Weapon.Kind.Sword, Weapon.Kind.Sword, Weapon.Kind.Axe }, hero.WeaponKinds);
        Assert.Equal(new[] { Weapon.Kind.Sword }, hero.weaponKinds);

        var axe = CardOf("Axe");
        hero.Equip(Creature.Position.Weapon, axe, false);
        Assert.Same(axe, hero.Weapon);

        // The mage allows a staff and the stat block a sword, so nothing permits the axe any
        // longer and the job change itself takes it off.
        SelectJob(hero, JobOf("Mage", 1, Weapon.Kind.Staff));
        Assert.Null(hero.Weapon);
        Assert.Null(axe.equipCreature);
        // Neither the stat block nor the job lists accessory kinds, so the ring is refused. Skills
        // and null do not depend on the kind lists and pass.
        Assert.False(hero.IsEquip(AccessoryCard(Accessory.Kind.Ring)));
        Assert.True(hero.IsEquip(CardOf("Skill")));
        Assert.True(hero.IsEquip(null));
    }

    [Fact]
    public void Remove_takes_the_card_out_of_every_slot_naming_it_and_a_null_card_only_marks_dirty()
    {
        var hero = NewHero();
        var skill = CardOf("Skill");
        hero.Equip(Creature.Position.Skill1, skill, true);
        // Only the id is set, without a card in the slot. It must be cleared as well, so removal
        // has to compare ids in each skill slot and cannot stop at the first match.
        hero._skill3Id = skill.GetId();
        hero.RemoveEquip(skill);
        Assert.Equal((null, null), (hero._skill1Id, hero._skill3Id));
        Assert.Null(skill.equipCreature);
        // Null is accepted input and must not throw.
        hero.RemoveEquip(null);
        Assert.True(hero.ShouldSave);
    }
}
