/// <summary>A creature written with the save pass and read back at the next start keeps its jobs, skills and worn cards.</summary>
[Collection(ProcessStateCollection.Name)]
public class CreatureSaveTests : IDisposable
{
    private readonly SavedGameScope game = new();
    private readonly TempContent content = new();

    /// <summary>
    /// xUnit builds a new instance for each test, so each one gets its own content folder. The
    /// files are written first and the store is pointed at them last, before a test creates its
    /// first master.
    /// </summary>
    public CreatureSaveTests()
    {
        foreach (var key in new[]
                 {
                     "Character/Hero.asset", "Character/Hero2.asset", "Job/1/Fighter.asset", "Weapon/1/ShortSword.asset",
                     "Armor/2/LeatherArmor.asset", "Accessory/1/RoundShield.asset",
                 })
            content.Write("Assets/Model/" + key, File.ReadAllText(Path.Combine(ContentPaths.Root, "Assets/Model", key)));
        // The skills the fighter offers, as plain stand-ins of the authored ones.
        Skill("1/Passive/HPUp", "Passive", "HP");
        Skill("3/Passive/PowerUp", "Passive", "Power");
        Skill("4/Action/PowerSlash", "Action", "None");
        Skill("3/Passive/DefenseUp", "Passive", "Defense");
        // The potion's skillAbility has the rare Action, like an action skill, and the first test
        // wears it in a skill slot.
        content.Write("Assets/Model/Item/1/Potion.asset", "{ \"class\": \"ItemMaster\", \"level\": 1, \"skillAbility\": { \"rare\": \"Action\", \"kind\": \"HealHP\" } }");
        ResourceMaster.Store = content.Store();
    }

    /// <summary>
    /// The key has to start with a one-digit level, because key[0] is written out as the level:
    /// "3/Passive/PowerUp" gives level 3.
    /// </summary>
    private void Skill(string key, string rare, string passive) =>
        content.Write("Assets/Model/Skill/" + key + ".asset",
            "{ \"class\": \"SkillMaster\", \"level\": " + key[0] + ", \"skillAbility\": { \"rare\": \"" + rare + "\", \"passiveKind\": \"" + passive + "\" } }");

    public void Dispose()
    {
        game.Dispose();
        content.Dispose();
    }

    /// <summary>
    /// Builds a hero with a job, two learned skills and six worn cards, notes the ids and stat
    /// rows, saves, restarts, and compares the reloaded hero with those notes.
    /// </summary>
    [Fact]
    public void Jobs_skills_and_worn_cards_come_back_identified_by_id()
    {
        var data = game.Load();
        data.userId = "player";
        var hero = game.Run(Character.Create("Hero"));
        data.AddParty(hero);
        var catalogue = game.Run(Job.Create("1/Fighter"));
        data.AddJob(catalogue);
        game.Run(hero.SelectJob(catalogue));
        // Experience and skill points are read from the hero's current job, not from the catalogue
        // variable that was passed to SelectJob.
        var job = hero.CurrentJob()!;
        job.AddExp(700);
        Assert.Equal((3, 3), (job.level, job.skillPoint));
        // The leading slash makes the whole file name match, and Single fails the test if the job
        // offers the skill not at all or twice.
        JobMaster.LearnSkill Entry(string name) => job.CanLearnSkills().Single(e => e.SkillKey!.EndsWith("/" + name + ".asset"));
        // The two lessons together use up the 3 points earned with 700 experience, which is why
        // the reloaded job shows 0 points.
        Assert.Equal(Creature.LearnRefusal.None, game.Run(hero.LearnSkill(Entry("PowerSlash"))));
        Assert.Equal(Creature.LearnRefusal.None, game.Run(hero.LearnSkill(Entry("HPUp"))));
        var slash = hero.skills.Single(s => s.GetRare() == Card.Rare.Action);
        var toughness = hero.skills.Single(s => s.GetRare() == Card.Rare.Passive);
        // A recognisable bonus on the skill card itself; the last assertion looks for this 7 after
        // the reload.
        toughness.maxHP = 7;

        var sword = game.Run(Weapon.Create("1/ShortSword", 2, Card.Rare.Normal));
        var armour = game.Run(Armor.Create("2/LeatherArmor", 0, Card.Rare.Normal));
        var shield = game.Run(Accessory.Create("1/RoundShield", 1, Card.Rare.Normal));
        var potionMaster = game.Run(ResourceMaster.Create<ItemMaster>("Assets/Model/Item/1/Potion.asset"))!;
        var potion = game.Run(Item.Create(potionMaster));
        // Weapon, armour, shield and potion belong to the game data and must be added there to be
        // found after the restart. The learned skills live in hero.skills instead.
        foreach (var card in new Card[] { sword, armour, shield, potion }) data.AddCard(card);
        hero.Equip(Creature.Position.Weapon, sword, false);
        hero.Equip(Creature.Position.Armor, armour, false);
        hero.Equip(Creature.Position.Accessory, shield, false);
        hero.Equip(Creature.Position.Skill1, slash, false);
        hero.Equip(Creature.Position.Skill2, toughness, false);
        hero.Equip(Creature.Position.Skill3, potion, false);
        Assert.Equal(6, hero.Equips().Count);
        // Rows and ids are captured before saving, as plain strings, so they do not depend on the
        // live objects afterwards.
        var rows = hero.ParamDatas().Select(r => r.title + "=" + r.value).ToList();
        var ids = new[] { hero._weaponId, hero._armorId, hero._accessoryId, hero._skill1Id, hero._skill2Id, hero._skill3Id };
        data.SaveProc();

        var again = game.Restart();
        var loaded = Assert.Single(again.characters);
        Assert.True(loaded.isLoadEquip);
        var loadedJob = Assert.Single(loaded.jobs);
        Assert.Same(loadedJob, loaded.CurrentJob());
        Assert.Equal(("1/Fighter", 3, 0), (loadedJob.Key, loadedJob.level, loadedJob.skillPoint));
        Assert.Equal(2, loaded.skills.Count);
        Assert.All(loaded.skills, s => Assert.True(loadedJob.HasSkill(s)));
        Assert.Equal(ids, new[] { loaded._weaponId, loaded._armorId, loaded._accessoryId, loaded._skill1Id, loaded._skill2Id, loaded._skill3Id });
        // Same, not Equal: the slot must point at the instance in the owned list, so that a later
        // change to the card shows in both places.
        Assert.Same(Assert.Single(again.weapons), loaded.Weapon);
        Assert.Same(Assert.Single(again.armors), loaded.Armor);
        Assert.Same(Assert.Single(again.accessories), loaded.Accessory);
        Assert.Same(Assert.Single(again.items), loaded.Skill3);
        Assert.Same(loaded.skills.Single(s => s.GetRare() == Card.Rare.Action), loaded.Skill1);
        Assert.Same(loaded.skills.Single(s => s.GetRare() == Card.Rare.Passive), loaded.Skill2);
        // The link back from card to wearer has to be rebuilt too, not just the slot.
        Assert.All(loaded.Equips(), c => Assert.Same(loaded, c.equipCreature));
        Assert.Equal(rows, loaded.ParamDatas().Select(r => r.title + "=" + r.value).ToList());
        // Taking the Max HP of weapon, armour and accessory out of the added HP leaves the 7 of
        // the passive skill, which proves that its own value was saved and that it still counts
        // when worn.
        Assert.Equal(7, loaded.AddHP - (loaded.Weapon!.AddMaxHP + loaded.Armor!.AddMaxHP + loaded.Accessory!.AddMaxHP));
    }

    [Fact]
    public void Load_repairs_a_missing_card_and_a_card_two_heroes_claim()
    {
        var data = game.Load();
        data.userId = "player";
        var hero = game.Run(Character.Create("Hero"));
        var other = game.Run(Character.Create("Hero2"));
        data.AddParty(hero);
        data.AddParty(other);
        var sword = game.Run(Weapon.Create("1/ShortSword", 0, Card.Rare.Normal));
        data.AddCard(sword);
        // These ids match no card or skill, so the load has nothing to attach to either slot.
        hero._armorId = "no-such-armour";
        hero._skill1Id = "no-such-skill";
        hero.Save();
        data.SaveProc();
        // Both heroes name the sword, as a damaged save could.
        hero._weaponId = other._weaponId = sword.GetId();
        // The ids were assigned directly, bypassing Equip and its marking of the creature for
        // saving, so both heroes are saved explicitly before the pass.
        hero.Save();
        other.Save();
        data.SaveProc();

        var again = game.Restart();
        var weapon = Assert.Single(again.weapons);
        // Exactly one hero may keep the sword, but the test leaves open which one. The other must
        // lose the id as well, or the double claim would return with the next save.
        var wearers = again.characters.Where(c => c.Weapon == weapon).ToList();
        Assert.Same(Assert.Single(wearers), weapon.equipCreature);
        Assert.Null(again.characters.Single(c => c != wearers[0])._weaponId);
        var first = again.characters.Single(c => c.IsHero);
        // The dangling ids are cleared to null rather than kept.
        Assert.Null(first._armorId);
        Assert.Null(first._skill1Id);
        var log = game.LogText();
        // Both repairs are logged. The assertions match fragments of the Japanese messages, so
        // rewording those messages breaks this test.
        Assert.Contains("の装備を復元できなかった。", log);
        Assert.Contains("をすでに", log);
    }
}
