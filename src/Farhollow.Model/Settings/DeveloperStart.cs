/// <summary>
/// Developer start-up code for the sandbox: a development build running with saving off checks
/// the authored data once the saved game has loaded and fills the stock with test materials and
/// monsters. Nothing is written back, so every start begins from the same saved game. With
/// saving on, or in a production build, none of it runs.
/// </summary>
public static class DebugCode
{
    /// <summary>Seeded material master keys ("{level}/{name}"); any list of authored materials serves.</summary>
    public static List<string> MaterialKeys = new()
    {
        "1/Hide", "1/Mushroom", "1/Stone", "1/Wood", "1/Yarn",
        "2/Bone", "2/Feather", "2/IronOre", "2/Nails",
        "3/Brick", "3/Fang", "3/Honeycomb", "4/SpiderSilk", "5/SteelIngot",
        "6/Crystal", "6/GoldNugget", "8/Emerald", "8/HolyWater", "9/Ivory",
        "10/FireGem", "10/FrostCrystal", "12/RuneStone", "15/DragonHeart", "18/AncientRelic",
    };

    /// <summary>Seeded monster master keys, in order.</summary>
    public static List<string> MonsterKeys = new() { "1/Slime", "8/Skeleton" };

    public const int SeededMaterialCount = 99;
    public const int SeededMonsterCopies = 30;

    /// <summary>The sandbox is on: a development build with saving off.</summary>
    public static bool IsSandbox => !Settings.ProductionMode && !Settings.ShouldSave;

    private static GameData? Data => DataCenter.data;

    /// <summary>
    /// The checks and the seeding. The returned task ends when the checks are done and the
    /// creations have started; the creations finish on their own.
    /// </summary>
    public static async Task Run()
    {
        if (!IsSandbox) return;
        await Building.Debug();
        foreach (var map in Data?.maps.ToList() ?? new List<Map>()) map.Debug();
        _ = AddCard();
    }

    /// <summary>The seeding: the materials, then two monsters. The task ends once every creation has ended.</summary>
    public static Task AddCard()
    {
        var creations = new List<Task>(AddMaterials());
        foreach (var key in MonsterKeys) creations.Add(CreateCard<Monster>(key));
        return Task.WhenAll(creations);
    }

    public static List<Task> AddMaterials() => MaterialKeys.Select(CreateCard<Material>).ToList();

    /// <summary>
    /// Starts the creation of one card from a master key and files it; returns before it has
    /// finished. A failure (a key without a master) ends only this creation and is logged.
    /// </summary>
    public static Task CreateCard<T>(string key) where T : Card, new() => Guard(key, async () =>
    {
        var card = new T();
        await card.SetMaster(key);
        if (!card.IsMasterLoad()) throw new InvalidOperationException("no master");
        card.Debug();
        if (card is Material material) material.count = SeededMaterialCount;
        var data = Data ?? throw new InvalidOperationException("no game loaded");
        data.AddCard(card);
        if (card is Monster monster)
        {
            // A monster already owned takes the new copy into its stack; the copies go to that stack.
            var owned = data.monsters.FirstOrDefault(m => !m.IsDestroy() && m.IsEqual(monster)) ?? monster;
            owned.AddCard(SeededMonsterCopies);
            owned.InParty();
        }
    });

    public static Task CreateWeaponCard(string key, int equipLevel, Card.Rare rare) => Guard(key, async () =>
        Data?.AddCard(await Weapon.Create(key, equipLevel, rare)));

    public static Task CreateArmorCard(string key, int equipLevel, Card.Rare rare) => Guard(key, async () =>
        Data?.AddCard(await Armor.Create(key, equipLevel, rare)));

    public static Task CreateAccessoryCard(string key, int equipLevel, Card.Rare rare) => Guard(key, async () =>
    {
        var probe = new Accessory();
        await probe.SetMaster(key);
        var master = probe.Master as AccessoryMaster ?? throw new InvalidOperationException("no master");
        Data?.AddCard(await Accessory.Create(master, equipLevel, rare));
    });

    public static Task CreateJob(string key) => Guard(key, async () => Data?.AddJob(await Job.Create(key)));

    public static Task CreateSkill(string key) => Guard(key, async () =>
    {
        var skill = await Skill.Create(key);
        skill.Debug();
        var leader = Data?.CurerntParty()?.BaseCharacter;
        if (leader != null && skill.Master is SkillMaster master) await leader.LevelUpSkill(master);
    });

    public static Task CreateMap(string key) => Guard(key, async () =>
    {
        var map = await Map.Create(key);
        map.Debug();
        Data?.AddMap(map);
    });

    public static Task CreateCharacter(string key) => Guard(key, async () => Data?.AddParty(await Character.Create(key)));

    private static async Task Guard(string key, Func<Task> creation)
    {
        try
        {
            await creation();
        }
        catch (Exception e)
        {
            Util.ErrorLog("Developer card " + key + " could not be made: " + e.Message);
        }
    }
}
