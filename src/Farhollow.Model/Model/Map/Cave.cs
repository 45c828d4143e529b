using Storage;

/// <summary>The saved record of one cave of a map, kept inside the map's file; its finished adventures have files of their own.</summary>
[Serializable]
[Storage.SavedClass]
public partial class Cave
{
    public enum Kind { Normal = 0, FireBom = 1, ThunderStan = 2, Sand = 3, InvalidEffectBoss = 4, DoubleEarthDamage = 5, SleepWind = 6 }

    // Saved fields, in file order.
    public string? masterName;
    public int adventureCount;
    public int adventureTime;
    public int clearCount;
    public int deathCount;
    public int starLevel;
    public List<string> gotMaterialMasterNames;
    public List<string> gotMonsters;
    public List<AdventureHistory> histories;

    [NonSerialized] public CaveMaster? master;
    [NonSerialized] public Map? parentMap;
    [NonSerialized] public List<AdventureHistory>? tmpHistories;

    /// <summary>At most this many of the oldest unlocked histories go at one finish.</summary>
    public const int MaxHistoryRemovePerFinish = 10;

    public Cave()
    {
        gotMaterialMasterNames = new List<string>();
        gotMonsters = new List<string>();
        histories = new List<AdventureHistory>();
    }

    public static Cave Create(CaveMaster caveMaster) => new() { masterName = caveMaster.GetMasterName(), master = caveMaster };

    public void SetMaster(CaveMaster caveMaster) => master = caveMaster;

    public bool IsEqual(string name) => masterName == name;

    public bool IsEqual(CaveMaster caveMaster) => caveMaster != null && masterName == caveMaster.GetMasterName();

    public bool IsEqual(Cave other) => other != null && masterName == (other.master?.GetMasterName() ?? other.masterName);

    public string? GetId() => masterName;

    public int Level => master?.level ?? 1;

    public (int X, int Y) Position => master == null ? (0, 0) : (master.position.x, master.position.y);

    public Kind kind => master?.kind ?? Kind.Normal;

    public string? GetName() => master == null ? masterName : master.GetName();

    public string? GetDetail() => master?.GetDetail();

    public bool IsLight => clearCount > 0 || (master?.isFirstLight ?? false);

    public bool IsHidden => clearCount == 0 && (master?.isHidden ?? false);

    public bool IsDevelopment => master?.isDevelopment ?? false;

    public bool IsClear => clearCount > 0;

    /// <summary>A story run: the history repeats a cleared cave as a story run, or the cave was never cleared.</summary>
    public bool IsMainStory(AdventureHistory? history) => (history != null && history.isMainStory) || clearCount == 0;

    /// <summary>The enemies' outfit tier, from the cave's level alone.</summary>
    public MonsterMaster.MonsterEquipType MonsterEquipType => CaveMaster.EquipTypeOf(Level);

    // ---- Encounter weights of one step ----

    public int EnemyEncounter => master != null && master.IsSetMonsters() ? master.enemyEncounterLevel * 2 : 0;

    public int MaterialEncounter => master != null && master.MaterialMasters.Count > 0 ? master.chestEncounterLevel * 2 : 0;

    public int TrapEncounter => master != null && Traps.Count > 0 ? master.trapEncounterLevel * 2 : 0;

    public int GoldEncounter => (master?.goldEncounterLevel ?? 0) * 2;

    public int MessageEncounter => master != null && master.messages.Count > 0 ? 3 : 0;

    public int BossEncounter => master != null && master.IsSetBoss() ? master.bossEncount * 10 : 0;

    // ---- What the cave holds ----

    /// <summary>The cave's trap kinds that loaded.</summary>
    public List<TrapMaster> Traps => master?.TrapMasters ?? new();

    public List<string> Messages => master?.messages.Select(m => m.Get()).ToList() ?? new();

    public List<MaterialMaster> MaterialMasters => master?.MaterialMasters ?? new();

    public CaveMaster.ClearConditions clearConditions => master?.clearConditions ?? new CaveMaster.ClearConditions();

    public ItemMaster? needItem => master?.NeedItem;

    public BattleMusicKey BossMusicKey => master?.bossMusic ?? BattleMusicKey.Boss1;

    public CardRecipeMaster? ClearCardRecipeMaster => master?.CardRecipeMaster;

    public CardRecipeMaster? TreeStarClearCardRecipeMaster => master?.TreeStarCardRecipeMaster;

    public JobMaster? ClearJobMaster => master?.JobMaster;

    public JobMaster? TreeStarClearJobMaster => master?.TreeStarJobMaster;

    public MapMaster? ClearMapMaster => master?.ClearMapMaster;

    public AssetReference joinTimingStory => master?.joinTimingStory ?? AssetReference.None;

    public AssetReference beforeClearTimingStory => master?.beforeClearTimingStory ?? AssetReference.None;

    public AssetReference getRewardStory => master?.getRewardStory ?? AssetReference.None;

    // ---- Forwards to the definition ----

    public Task<List<Monster>> Monsters(int caveLevel, MonsterMaster.MonsterEquipType type) =>
        master?.Monsters(caveLevel, type) ?? Task.FromException<List<Monster>>(new InvalidOperationException("Cave[" + masterName + "] has no definition"));

    public Task<List<Monster>> BossMonsters(MonsterMaster.MonsterEquipType type) =>
        master?.BossMonsters(type) ?? Task.FromException<List<Monster>>(new InvalidOperationException("Cave[" + masterName + "] has no definition"));

    public Task<string?> GetSprite() => master?.GetSprite() ?? Task.FromResult<string?>(null);

    public Task<string?> GetBattleSprite() => master?.GetBattleSprite() ?? Task.FromResult<string?>(null);

    public void ReleaseSprite() => master?.ReleaseSprite();

    /// <summary>Display cards of the materials found here, unsaved, in order of first finding.</summary>
    public async Task<List<Material>> CreateMaterialCards()
    {
        var list = new List<Material>();
        foreach (var name in gotMaterialMasterNames) list.Add(await Material.Create(name));
        return list;
    }

    /// <summary>Display cards of the monsters caught here, unsaved, in order of first catch.</summary>
    public async Task<List<Monster>> CreateMonsterCards()
    {
        var list = new List<Monster>();
        foreach (var name in gotMonsters) list.Add(await Monster.Create(name));
        return list;
    }

    /// <summary>Marks the map that holds this record for saving.</summary>
    public void Save()
    {
        if (parentMap != null)
        {
            parentMap.Save();
            return;
        }
        if (!Settings.ProductionMode) Shell.Alert.Show(GetName() + "は親マップが設定されていません。", null);
    }

    // ---- The archive of finished adventures ----

    /// <summary>The archive folder's id prefix: the cave's level and name.</summary>
    public string SaveFileName => string.Format("{0}/{1}", Level, masterName);

    /// <summary>The archive, newest first, destroyed histories left out.</summary>
    public List<AdventureHistory> Histories
    {
        get
        {
            LoadHistories();
            CopyHistoryData();
            return tmpHistories!.Where(h => !h.IsDestroy()).OrderByDescending(h => h.createdAt).ToList();
        }
    }

    /// <summary>Reads the archive folder once per process.</summary>
    public void LoadHistories()
    {
        if (tmpHistories != null) return;
        tmpHistories = new List<AdventureHistory>();
        var probe = new AdventureHistory().SetFileName(SaveFileName + "/probe");
        var storage = new StorageManager();
        foreach (var file in FileUtils.GetSaveDirectoryFiles(probe.fileName))
        {
            var id = SaveFileName + "/" + Path.GetFileNameWithoutExtension(file);
            ISerializer? loaded = null;
            try
            {
                loaded = storage.Load(new AdventureHistory().SetFileName(id));
            }
            catch (Exception e)
            {
                Util.WarningLog("AdventureHistory " + id + ": " + e.Message);
            }
            if (loaded is AdventureHistory history)
            {
                history.SetFileName(id);
                tmpHistories.Add(history);
            }
            else
            {
                Util.ErrorLog("AdventureHistory" + "(" + file + ")の読み込みに失敗しました。");
            }
        }
    }

    /// <summary>Histories that earlier versions kept inside the map's file move to files of their own.</summary>
    public void CopyHistoryData()
    {
        if (histories.Count == 0) return;
        foreach (var history in histories) AddTmpHisotry(history);
        histories.Clear();
    }

    public void AddTmpHisotry(AdventureHistory history)
    {
        history.SetFileName(string.Format("{0}/{1}", SaveFileName, Guid.NewGuid().ToString("D")));
        history.Save();
        LoadHistories();
        tmpHistories!.Add(history);
    }

    public void AddHisotory(AdventureHistory history) => AddTmpHisotry(history);

    /// <summary>
    /// Makes room for one more history: while the unlocked ones reach the keep count, the oldest
    /// goes (at most <see cref="MaxHistoryRemovePerFinish"/> at a time). Locked ones never go and do not count.
    /// </summary>
    public void RemoveOverflowHistories()
    {
        var unlocked = Histories.Where(h => !h.isLock).OrderBy(h => h.createdAt).ToList();
        var removed = 0;
        while (unlocked.Count >= GameSettings.MaxAdventureHistoryCount && removed < MaxHistoryRemovePerFinish)
        {
            unlocked[0].Destroy();
            unlocked.RemoveAt(0);
            removed++;
        }
    }

    /// <summary>Writes the archive: destroyed histories lose their files, dirty ones are written; an unread archive writes nothing.</summary>
    public void AfterSave(StorageManager? storageManager)
    {
        if (tmpHistories == null) return;
        foreach (var history in tmpHistories) history.Flush(storageManager);
    }

    public sealed class CaveWithHistory
    {
        public CaveWithHistory(Cave cave, AdventureHistory history)
        {
            this.cave = cave;
            this.history = history;
        }

        public Cave cave { get; set; }
        public AdventureHistory history { get; set; }
    }
}
