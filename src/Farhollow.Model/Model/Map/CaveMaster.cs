using System.Text.Json.Serialization;

/// <summary>The battle music a cave's boss fight plays; the battle screen maps it to its piece.</summary>
public enum BattleMusicKey { Battle = 0, Boss1 = 1, Boss2 = 2, Boss3 = 3, Boss4 = 4 }

/// <summary>
/// The authored definition of one cave: where it lies, its level and battle rule, its encounter
/// weights, the monsters, materials, traps and messages found there, its boss, how it is cleared,
/// its rewards, pictures and stories. Linked masters are authored as references and loaded with
/// the map (<see cref="LoadLinks"/>).
/// </summary>
public sealed partial class CaveMaster : MasterAsset
{
    /// <summary>A map cell.</summary>
    public struct Cell
    {
        public int x { get; set; }
        public int y { get; set; }
    }

    public List<Localization.LangTitle> LCName = Localization.LangTitle.Create();
    public List<Localization.LangMessage> LCDetail = Localization.LangMessage.Create();
    public Cell position;
    public int level = Settings.CurrentCaveLevel;
    public Cave.Kind kind = Cave.Kind.Normal;
    public AssetReference spriteMasterReference;
    public AssetReference battleSpriteMasterReference;
    public bool isFirstLight;
    public bool isHidden;
    public bool isDevelopment;
    public int enemyEncounterLevel = 4;
    public int chestEncounterLevel = 7;
    public int trapEncounterLevel = 3;
    public int goldEncounterLevel = 5;
    public List<AssetReference> frontMonsterMasters = new();
    public List<AssetReference> backMonsterMasters = new();
    public List<AssetReference> materialMasters = new();
    public List<AssetReference> traps = new();
    public List<AdventureMessage> messages = new();
    public AssetReference needItem;
    public ClearConditions clearConditions = new();
    public List<AssetReference> bossFrontMonsterMasters = new();
    public List<AssetReference> bossBackMonsterMasters = new();
    public int addBossLevel = 2;
    public int bossEncount = 5;
    public BattleMusicKey bossMusic = BattleMusicKey.Boss1;
    public AssetReference cardRecipeMaster;
    public AssetReference jobMaster;
    public AssetReference clearMapMaster;
    public AssetReference treeStarCardRecipeMaster;
    public AssetReference treeStarJobMaster;
    public AssetReference joinTimingStory;
    public AssetReference beforeClearTimingStory;
    public AssetReference getRewardStory;

    [JsonIgnore] private SpriteMaster? _spriteMaster;
    [JsonIgnore] private SpriteMaster? _battleSpriteMaster;

    /// <summary>The masters each cave has examined in the developer check of this process.</summary>
    public static readonly List<string> checkedMaterials = new();
    public static readonly List<string> checkedMonsters = new();
    public static readonly List<string> checkedRecipes = new();
    public static readonly List<string> checkedJobs = new();

    public class ClearConditions
    {
        public List<HadMaterial> hadMaterials = new();
        public List<DefeatMonster> defeatMonsters = new();
    }

    /// <summary>The run must have found that material at least count times.</summary>
    public class HadMaterial
    {
        public AssetReference materialMaster;
        public int count;

        [JsonIgnore] public MaterialMaster? MaterialMaster { get; set; }

        public string MaterialName => MaterialMaster == null ? "" : string.Format("Lv.{0}[{1}]", MaterialMaster.level, MaterialMaster.rare);
    }

    /// <summary>The run must have caught that monster (outside a boss group) at least count times.</summary>
    public class DefeatMonster
    {
        public AssetReference monsterMaster;
        public int count;

        [JsonIgnore] public MonsterMaster? MonsterMaster { get; set; }
    }

    public class AdventureMessage
    {
        public List<Localization.LangMessage> LCMessage = Localization.LangMessage.Create();

        public string Get() => Localization.Get(LCMessage);

        public string ShortMessage
        {
            get
            {
                var text = Get().Replace("\r\n", " ").Replace('\n', ' ');
                if (text.Length == 0) return "[冒険メッセージ未設定]";
                return text.Length >= 19 ? text[..18] : text;
            }
        }
    }

    // ---- Loaded links ----

    [JsonIgnore] public List<MonsterMaster> FrontMonsterMasters { get; private set; } = new();
    [JsonIgnore] public List<MonsterMaster> BackMonsterMasters { get; private set; } = new();
    [JsonIgnore] public List<MonsterMaster> BossFrontMonsterMasters { get; private set; } = new();
    [JsonIgnore] public List<MonsterMaster> BossBackMonsterMasters { get; private set; } = new();
    [JsonIgnore] public List<MaterialMaster> MaterialMasters { get; private set; } = new();
    [JsonIgnore] public List<TrapMaster> TrapMasters { get; private set; } = new();
    [JsonIgnore] public ItemMaster? NeedItem { get; private set; }

    /// <summary>Takes the item as the loaded needed item (tests that build a cave in memory).</summary>
    internal void UseNeedItem(ItemMaster? item) => NeedItem = item;
    [JsonIgnore] public CardRecipeMaster? CardRecipeMaster { get; private set; }
    [JsonIgnore] public CardRecipeMaster? TreeStarCardRecipeMaster { get; private set; }
    [JsonIgnore] public JobMaster? JobMaster { get; private set; }
    [JsonIgnore] public JobMaster? TreeStarJobMaster { get; private set; }
    /// <summary>The map the clear opens, loaded bare: its own caves load when a map is made from it.</summary>
    [JsonIgnore] public MapMaster? ClearMapMaster { get; private set; }

    [JsonIgnore] private Task? linkLoad;

    /// <summary>Loads the linked masters once. A link that does not load is logged and left out.</summary>
    public Task LoadLinks() => linkLoad ??= LoadLinksNow();

    private async Task LoadLinksNow()
    {
        FrontMonsterMasters = await LoadAll<MonsterMaster>(frontMonsterMasters, nameof(frontMonsterMasters));
        BackMonsterMasters = await LoadAll<MonsterMaster>(backMonsterMasters, nameof(backMonsterMasters));
        BossFrontMonsterMasters = await LoadAll<MonsterMaster>(bossFrontMonsterMasters, nameof(bossFrontMonsterMasters));
        BossBackMonsterMasters = await LoadAll<MonsterMaster>(bossBackMonsterMasters, nameof(bossBackMonsterMasters));
        MaterialMasters = await LoadAll<MaterialMaster>(materialMasters, nameof(materialMasters));
        TrapMasters = await LoadAll<TrapMaster>(traps, nameof(traps));
        NeedItem = await LoadOne<ItemMaster>(needItem, nameof(needItem));
        CardRecipeMaster = await LoadOne<CardRecipeMaster>(cardRecipeMaster, nameof(cardRecipeMaster));
        TreeStarCardRecipeMaster = await LoadOne<CardRecipeMaster>(treeStarCardRecipeMaster, nameof(treeStarCardRecipeMaster));
        JobMaster = await LoadOne<JobMaster>(jobMaster, nameof(jobMaster));
        TreeStarJobMaster = await LoadOne<JobMaster>(treeStarJobMaster, nameof(treeStarJobMaster));
        ClearMapMaster = await LoadOne<MapMaster>(clearMapMaster, nameof(clearMapMaster));
        foreach (var had in clearConditions.hadMaterials) had.MaterialMaster = await LoadOne<MaterialMaster>(had.materialMaster, "clearConditions.hadMaterials");
        foreach (var defeat in clearConditions.defeatMonsters) defeat.MonsterMaster = await LoadOne<MonsterMaster>(defeat.monsterMaster, "clearConditions.defeatMonsters");
    }

    private async Task<List<T>> LoadAll<T>(List<AssetReference> links, string field) where T : class, IResourceMaster
    {
        var list = new List<T>();
        foreach (var link in links)
        {
            var loaded = await LoadOne<T>(link, field);
            if (loaded != null) list.Add(loaded);
        }
        return list;
    }

    private async Task<T?> LoadOne<T>(AssetReference link, string field) where T : class, IResourceMaster
    {
        if (!link.IsSet) return null;
        var loaded = await MasterLinks.Load<T>(link);
        if (loaded == null) Util.ErrorLog("CaveMaster[" + AssetName + "]." + field + ": " + link + " could not be loaded.");
        return loaded;
    }

    // ---- Names and tests ----

    public string GetName() => Localization.Get(LCName);

    public string GetDetail() => Localization.Get(LCDetail);

    public string GetMasterName() => AssetName;

    public bool IsSetMonsters() => frontMonsterMasters.Count(m => m.IsSet) + backMonsterMasters.Count(m => m.IsSet) > 0;

    public bool IsSetBoss() => bossEncount > 0 && bossFrontMonsterMasters.Count(m => m.IsSet) + bossBackMonsterMasters.Count(m => m.IsSet) > 0;

    /// <summary>The enemies' outfit tier of a cave level: Easy up to 30, Normal to 60, Hard above.</summary>
    public static MonsterMaster.MonsterEquipType EquipTypeOf(int caveLevel) => caveLevel <= 30
        ? MonsterMaster.MonsterEquipType.Easy
        : caveLevel <= 60 ? MonsterMaster.MonsterEquipType.Normal : MonsterMaster.MonsterEquipType.Hard;

    // ---- Pictures ----

    /// <summary>The map picture's path, loaded once.</summary>
    public async Task<string?> GetSprite()
    {
        if (_spriteMaster == null && spriteMasterReference.IsSet)
            _spriteMaster = await ResourceMaster.Create<SpriteMaster>(spriteMasterReference);
        return _spriteMaster?.sprite;
    }

    /// <summary>The battle background's path, the map picture when none is set.</summary>
    public async Task<string?> GetBattleSprite()
    {
        if (_battleSpriteMaster == null && battleSpriteMasterReference.IsSet)
            _battleSpriteMaster = await ResourceMaster.Create<SpriteMaster>(battleSpriteMasterReference);
        return _battleSpriteMaster?.sprite ?? await GetSprite();
    }

    public void ReleaseSprite()
    {
        _spriteMaster?.DestroyAssets();
        _spriteMaster = null;
        _battleSpriteMaster?.DestroyAssets();
        _battleSpriteMaster = null;
    }

    // ---- Enemy groups ----

    /// <summary>
    /// An ordinary group on a level budget: each monster's level counts against it, the group may
    /// stop (even chance) once half the budget is spent, and never holds more than 20 monsters.
    /// </summary>
    public async Task<List<Monster>> Monsters(int caveLevel, MonsterMaster.MonsterEquipType monsterEquipType)
    {
        await LoadLinks();
        var group = new List<Monster>();
        var remaining = caveLevel;
        var picks = 0;
        while (remaining >= 1 && picks < 20)
        {
            var front = FrontMonsterMasters.Count > 0 && (picks == 0 || (group.Count == 0 && Util.RandBool()) || Util.RandBool());
            var monster = await GetMonster(remaining, front ? FrontMonsterMasters : BackMonsterMasters, monsterEquipType);
            if (monster != null)
            {
                remaining -= monster.Level;
                monster.isVanguard = front;
                group.Add(monster);
            }
            picks++;
            if (group.Count > 0 && caveLevel >= 2 * remaining && Util.RandSuccess(50)) break;
        }
        if (group.Count == 0)
        {
            Util.ErrorLog("モンスターの取得に失敗しました。");
            Shell.App.Quit();
            throw new InvalidOperationException("CaveMaster[" + AssetName + "]: no enemy group could be built for budget " + caveLevel);
        }
        return group;
    }

    /// <summary>One enemy from the pool, raised by up to 6 levels toward the target.</summary>
    public async Task<Monster?> GetMonster(int targetLevel, List<MonsterMaster> monsters, MonsterMaster.MonsterEquipType monsterEquipType)
    {
        if (monsters.Count == 0) return null;
        var monster = await Monster.Create(monsters.GetAtRandom()!);
        var added = 0;
        for (var k = 1; k <= 6; k++)
        {
            if (monster.Level >= targetLevel) break;
            if (!Util.RandBool())
            {
                if (!Util.RandBool()) break;
                if (monster.Level >= targetLevel - 3) break;
            }
            monster.SetMonsterLevel(k);
            added = k;
        }
        await monster.MonsterMaster!.Equip(monster, added, monsterEquipType);
        return monster;
    }

    /// <summary>Every boss master once, front list first, each at its level plus <see cref="addBossLevel"/>.</summary>
    public async Task<List<Monster>> BossMonsters(MonsterMaster.MonsterEquipType monsterEquipType)
    {
        await LoadLinks();
        var group = new List<Monster>();
        foreach (var (masters, front) in new[] { (BossFrontMonsterMasters, true), (BossBackMonsterMasters, false) })
        {
            foreach (var bossMaster in masters)
            {
                var monster = await Monster.Create(bossMaster);
                monster.SetMonsterLevel(addBossLevel);
                await monster.MonsterMaster!.Equip(monster, addBossLevel, monsterEquipType);
                monster.isVanguard = front;
                group.Add(monster);
            }
        }
        return group;
    }
}
