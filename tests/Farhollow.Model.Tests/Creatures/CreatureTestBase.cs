/// <summary>
/// Creature tests build their masters in code and hand them over through the master pool; a game
/// state of their own holds the gold, prayer and owned cards, and is put back afterwards.
/// </summary>
public abstract class CreatureTestBase : CardTestBase, IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so this captures the earlier game state
    /// before it is replaced below.
    /// </summary>
    private readonly GameData? savedData = DataCenter.data;
    protected readonly GameData Data = new();

    /// <summary>
    /// The base constructor has already run here, so this seed is the one in force when a test
    /// starts. A test that needs other rolls sets its own source.
    /// </summary>
    protected CreatureTestBase()
    {
        DataCenter.data = Data;
        Util.Random = new SeededRandomSource(5);
    }

    /// <summary>
    /// Hides the base Dispose. Naming IDisposable again on this class makes a call through the
    /// interface land here, so the game state is put back before the base cleans up.
    /// </summary>
    public new void Dispose()
    {
        DataCenter.data = savedData;
        base.Dispose();
    }

    /// <summary>
    /// The reference is built from the name, so two heroes in one test need different names to get
    /// different references.
    /// </summary>
    protected static CharacterMaster HeroMaster(string name = "TestHero", CreatureMaster.Ability? ability = null)
    {
        var master = new CharacterMaster { LCName = Names(name), ability = ability ?? new CreatureMaster.Ability() };
        master.reference = "Assets/Model/Character/" + name + ".asset";
        Model.PooLResourceMasters.Add(master);
        return master;
    }

    protected static MonsterMaster MonsterMasterOf(int level, Card.Rare rare = Card.Rare.Normal, string name = "TestMonster", CreatureMaster.Ability? ability = null)
    {
        var master = new MonsterMaster { LCName = Names(name), level = level, rare = rare, ability = ability ?? new CreatureMaster.Ability() };
        master.reference = "Assets/Model/Monster/" + level + "/" + name + ".asset";
        Model.PooLResourceMasters.Add(master);
        return master;
    }

    /// <summary>
    /// With no weapon kinds passed, the list is empty and the job adds no weapon to what its holder
    /// may wear.
    /// </summary>
    protected static JobMaster JobOf(string name, int level = 1, params Weapon.Kind[] weaponKinds)
    {
        var master = new JobMaster { LCName = Names(name), level = level, weaponKinds = weaponKinds.ToList() };
        master.reference = "Assets/Model/Job/" + level + "/" + name + ".asset";
        Model.PooLResourceMasters.Add(master);
        return master;
    }

    protected static SkillMaster SkillOf(string name, Card.Rare rare = Card.Rare.Passive, Skill.PassiveKind passive = Skill.PassiveKind.None, int level = 1)
    {
        var master = new SkillMaster { LCName = Names(name), level = level };
        master.skillAbility.rare = rare;
        master.skillAbility.passiveKind = passive;
        master.reference = "Assets/Model/Skill/" + level + "/" + rare + "/" + name + ".asset";
        Model.PooLResourceMasters.Add(master);
        return master;
    }

    /// <summary>An entry of the job's skill list for the skill, its master already attached.</summary>
    protected static JobMaster.LearnSkill Offer(JobMaster job, SkillMaster skill, int needLevel = 1, int needPoint = 1)
    {
        // The skill must already have a reference, as SkillOf gives it, because the entry's key is
        // taken from it.
        var entry = new JobMaster.LearnSkill { needLevel = needLevel, needPoint = needPoint, skillMaster = AssetReference.FromKey(skill.reference!), SkillMaster = skill };
        job.learnSkills.Add(entry);
        return entry;
    }

    /// <summary>
    /// Changes the given ability and returns the same object; a new one is made only for null.
    /// </summary>
    protected static CreatureMaster.Ability AllKinds(CreatureMaster.Ability? ability = null)
    {
        ability ??= new CreatureMaster.Ability();
        ability.weaponKinds = Enum.GetValues<Weapon.Kind>().ToList();
        ability.armorKinds = Enum.GetValues<Armor.Kind>().ToList();
        ability.accessoryKinds = Enum.GetValues<Accessory.Kind>().ToList();
        return ability;
    }

    protected static Character Hero(CharacterMaster master) => Run(() => Character.Create(master));

    protected static Monster MonsterOf(MonsterMaster master) => Run(() => Monster.Create(master));

    protected static Weapon WeaponCard(Weapon.Kind kind, int level = 1) => Run(() => Weapon.Create(WeaponOf(kind, level, "W" + kind), 0, Card.Rare.Normal));

    protected static Accessory AccessoryCard(Accessory.Kind kind, int level = 1) => Run(() => Accessory.Create(AccessoryOf(kind, level, "A" + kind), 0, Card.Rare.Normal));

    protected static Armor ArmorCard(Armor.Kind kind = Armor.Kind.Armor, int level = 1) => Run(() => Armor.Create(ArmorOf(kind, level, "B" + kind), 0, Card.Rare.Normal));

    protected static Skill SkillCard(SkillMaster master) => Run(() => Skill.Create(master));

    /// <summary>A card with every rolled value cleared, so a test sets exactly what it adds.</summary>
    protected static T Blank<T>(T card) where T : Armor
    {
        // Reads the public int fields of Armor, inherited ones included. Enums, flags and lists
        // keep their values, and so do fields that a subclass such as Accessory or Skill declares
        // itself, because the type asked is Armor and not T.
        foreach (var field in typeof(Armor).GetFields(System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public))
            if (field.FieldType == typeof(int)) field.SetValue(card, 0);
        return card;
    }

    protected static Job SelectJob(Creature creature, JobMaster master)
    {
        var job = Run(() => Job.Create(master));
        // The lambda returns true only to give Run a result, since awaiting SelectJob is used here
        // without one.
        Run(async () => { await creature.SelectJob(job); return true; });
        // Tests get the job the creature now holds, so that changes such as a new level reach the
        // creature's stats.
        return creature.CurrentJob()!;
    }
}
