using Storage;

/// <summary>
/// The saved game: the currencies, the one-time talk flags, the player's ids and shop state, and
/// the lists of every other saved object. The lists are not part of this file: each is rebuilt at
/// load from the folder of its class, and each object has a file of its own.
/// </summary>
[Serializable]
public partial class GameData : Model
{
    // Saved fields, in file order: do not reorder.
    public int gold;
    public int prayer;
    public ulong helpBit;
    public ulong storyBit;
    public string? userId;
    public int currentVersion;
    public DateTime nextShowVideoAdTime;
    public DateTime lastBackupTime;
    public string? chatName;
    public DateTime inputChatNameTime;
    public string? chatMonsterName;
    public bool isUse5Party;
    public DateTime lastLoginDate;
    public int loginCount;
    public List<string>? shopMaterialMasterNames;
    public string? freeMaterialMasterName;
    public List<string>? boughtMaterialMasterNamse;
    public int totalAdventureTime;
    public bool isShowRareTitle;
    public bool doComeToWaitUpdate;
    public int craftNormalCount;

    [NonSerialized] public List<Party> parties = new();
    [NonSerialized] public List<Character> characters = new();
    [NonSerialized] public List<Monster> monsters = new();
    [NonSerialized] public List<Weapon> weapons = new();
    [NonSerialized] public List<Armor> armors = new();
    [NonSerialized] public List<Accessory> accessories = new();
    [NonSerialized] public List<Item> items = new();
    [NonSerialized] public List<Material> materials = new();
    [NonSerialized] public List<CardRecipe> cardRecipes = new();
    [NonSerialized] public List<Job> jobs = new();
    [NonSerialized] public List<Map> maps = new();
    [NonSerialized] public List<Building> buildings = new();
    [NonSerialized] public StorageManager? storageManager;

    public GameData()
    {
        var clock = GameClock.Current;
        gold = GameSettings.DefaultGold;
        prayer = 300;
        nextShowVideoAdTime = clock.UtcNow.AddDays(-1);
        lastBackupTime = clock.LocalNow.AddDays(-10);
        inputChatNameTime = clock.UtcNow;
        lastLoginDate = clock.UtcNow;
    }

    // ---- Identity ----

    public bool IsNewGame() => userId == null;

    public string? GetUserId() => userId;

    // ---- Currencies ----

    public int GetGold() => gold;

    public int GetPrayer() => prayer;

    public void AddGold(int value) => AddGold(value, false);

    /// <summary>Adds gold; unforced, nothing is added once the amount is above the cap (the test is before the addition).</summary>
    public void AddGold(int value, bool force)
    {
        if (force || gold <= GameSettings.MaxGold) gold += value;
        Save();
    }

    public bool UseGold(int value)
    {
        if (!DoseGoldHave(value)) return false;
        gold -= value;
        Save();
        return true;
    }

    /// <summary>Enough gold; otherwise offers the gold shop and answers false.</summary>
    public bool DoseGoldHave(int value)
    {
        if (gold >= value) return true;
        Shell.Confirm.Show(LocalizeMaster.System.Get("GoldNotEnough"), OpenBuyGold, 0);
        return false;
    }

    /// <summary>The gold shop the shortage confirmation opens; the shop screens set it.</summary>
    public static Action? BuyGoldDialogOpener;

    private static void OpenBuyGold() => BuyGoldDialogOpener?.Invoke();

    public void AddPrayer(int value)
    {
        prayer += value;
        Save();
    }

    public bool UsePrayer(int value)
    {
        if (!DosePrayerHave(value)) return false;
        prayer -= value;
        Save();
        return true;
    }

    public bool DosePrayerHave(int value)
    {
        if (prayer >= value) return true;
        Shell.Confirm.Show(LocalizeMaster.System.Get("PrayerNotEnough"), null, 0);
        return false;
    }

    // ---- Parties and heroes ----

    public List<Character> Characters => characters;

    /// <summary>Files the hero and gives it a party of its own, made current; nothing when it already leads one.</summary>
    public void AddParty(Character character)
    {
        if (parties.Any(p => p.BaseCharacter != null && p.BaseCharacter.IsEqual(character))) return;
        AddCard(character);
        GiveParty(character);
    }

    /// <summary>A new party led by the hero, made current.</summary>
    private void GiveParty(Character character)
    {
        var party = new Party();
        party.SetCharacter(character);
        parties.Add(party);
        SetCurrentParty(party);
        Save();
    }

    public void SetCurrentParty(Party party)
    {
        foreach (var p in parties)
        {
            p.isCurrent = false;
            p.Save();
        }
        party.isCurrent = true;
        party.Save();
    }

    [NonSerialized] private Task? partyRepair;

    /// <summary>The current party, repairing a state whose parties and heroes disagree.</summary>
    public Party? CurerntParty()
    {
        if (parties.Count != characters.Count)
        {
            Util.ErrorLog("パーティーデータ破損");
            foreach (var hero in characters.ToList()) AddParty(hero);
        }
        foreach (var party in parties)
            if (party.isCurrent) return party;
        if (parties.Count > 0) return parties[0];
        Util.ErrorLog("主人公パーティーデータ破損");
        // The hero's party is being created; callers get none until it exists. One repair at a time.
        if (partyRepair == null || partyRepair.IsCompleted) partyRepair = MainThreadDispatcher.StartOnMain(CreateNewGame);
        return null;
    }

    /// <summary>
    /// The parties by creation time (the list itself is reordered). The sort is stable: parties
    /// created at the same moment keep their order, so they never swap places between reads.
    /// </summary>
    public List<Party> Parties
    {
        get
        {
            var sorted = parties.OrderBy(p => p.createdAt).ToList();
            parties.Clear();
            parties.AddRange(sorted);
            return parties;
        }
    }

    /// <summary>The models the timed loop ticks: the parties whose master loaded, as the save pass keeps them.</summary>
    public List<Model> GetLoopRunModels() => parties.Where(p => !p.IsMasterLoadFailed()).Cast<Model>().ToList();

    // ---- Maps ----

    public List<Map> Maps => maps;

    public bool AddMap(Map map)
    {
        if (maps.Any(m => m.IsEqual(map)))
        {
            map.DestroyAssets();
            return false;
        }
        map.Save();
        maps.Add(map);
        return true;
    }

    public Map? GetMap(string mapId)
    {
        foreach (var map in maps)
            if (map.IsEqualWithId(mapId)) return map;
        return maps.Count > 0 ? maps[0] : null;
    }

    public bool IsAdventureGoing()
    {
        if (!DataCenter.loaded) return false;
        if (maps.Count > 1) return true;
        var first = parties.Count > 0 ? parties[0] : null;
        return first?.CurrentMap != null && first.CurrentMap.ClearCaveCount > 5;
    }

    // ---- Jobs ----

    public List<Job> GetJobs() => jobs;

    public void AddJob(Job job)
    {
        if (jobs.Any(j => j.IsEqual(job)))
        {
            job.DestroyAssets();
            return;
        }
        jobs.Add(job);
        Save();
    }

    public bool HasCard(JobMaster jobMaster) =>
        jobs.Any(j => j.JobMaster != null && j.JobMaster.GetMasterName() == jobMaster.GetMasterName());

    // ---- Buildings ----

    public Building? GetBuilding(Building.Kind kind) => buildings.FirstOrDefault(b => !b.IsDestroy() && b.IsEqual(kind));

    public bool IsExistBuilding(Building building) =>
        buildings.Any(b => b.AssetName != null && b.AssetName == building.AssetName);

    public void AddBuilding(Building building)
    {
        if (IsExistBuilding(building)) return;
        buildings.Add(building);
        building.Save();
    }
}
