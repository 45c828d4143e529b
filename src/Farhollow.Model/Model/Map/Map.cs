using Storage;

/// <summary>An owned map and the saved records of the caves entered on it.</summary>
[Serializable]
public partial class Map : Model
{
    public List<Cave> caves;
    public int lastAdenturePotisionX;
    public int lastAdenturePotisionY;

    [NonSerialized] private MapMaster? mapMaster;
    [NonSerialized] public AssetHandle? loadHandle;

    public Map()
    {
        caves = new List<Cave>();
    }

    public MapMaster? MapMaster => mapMaster;

    /// <summary>The master's asset name: the map's key, also the chat room's and the map screens'.</summary>
    public string? masterName => mapMaster?.GetMasterName() ?? (AssetName == null ? null : Path.GetFileNameWithoutExtension(AssetName));

    public AssetReference MapReference => mapMaster?.mapReference ?? AssetReference.None;

    public AssetReference fieldMusicReference => mapMaster?.fieldMusicReference ?? AssetReference.None;

    /// <summary>Caves cleared at least once.</summary>
    public int ClearCaveCount => caves.Count(c => c.clearCount > 0);

    /// <summary>The stars of all saved caves together.</summary>
    public int ClearCaveStartCount => caves.Sum(c => c.starLevel);

    public (int X, int Y) LastAdenturePotision
    {
        get => (lastAdenturePotisionX, lastAdenturePotisionY);
        set
        {
            lastAdenturePotisionX = value.X;
            lastAdenturePotisionY = value.Y;
        }
    }

    public static async Task<Map> Create(MapMaster master) => (Map)await new Map().SetMaster(master);

    public static async Task<Map> Create(string name) => (Map)await new Map().SetMaster(name);

    public override async Task<IResourceMaster?> MasterLoad()
    {
        if (AssetName == null) return null;
        var loaded = await ResourceMaster.Create<MapMaster>(AssetName);
        if (loaded != null) await loaded.LoadCaves();
        return loaded;
    }

    /// <summary>A master shared through the pool may have come in without its caves (a cave's clear reward links it bare).</summary>
    public override async Task AfterMasterLoad()
    {
        if (mapMaster == null) return;
        await mapMaster.LoadCaves();
        AttachCaves();
    }

    public override void AfterLoadWithInit(IResourceMaster? loadedMaster)
    {
        mapMaster = loadedMaster as MapMaster;
        AttachCaves();
    }

    /// <summary>
    /// Each saved record takes the first authored cave of its name not yet taken; records that find
    /// none (caves no longer authored, or a second record of one cave) are dropped.
    /// </summary>
    private void AttachCaves()
    {
        if (mapMaster == null || !mapMaster.CavesLoaded) return;
        var unmatched = new List<CaveMaster>(mapMaster.CaveMasters);
        var kept = new List<Cave>();
        foreach (var cave in caves)
        {
            var found = unmatched.FirstOrDefault(m => m.GetMasterName() == cave.masterName);
            if (found == null && mapMaster.UnloadedCaveNames.Contains(cave.masterName ?? "") && !kept.Any(k => k.masterName == cave.masterName))
            {
                // The cave is still on the map but its definition did not load this time: its
                // progress stays in the file until the definition is back.
                cave.parentMap = this;
                kept.Add(cave);
                continue;
            }
            if (found == null)
            {
                Util.WarningLog("Map[" + masterName + "]: the saved cave " + cave.masterName + " is not on the map any more and is dropped.");
                continue;
            }
            cave.SetMaster(found);
            cave.parentMap = this;
            unmatched.Remove(found);
            kept.Add(cave);
        }
        if (kept.Count != caves.Count)
        {
            caves = kept;
            Save();
        }
    }

    public override string? GetName() => mapMaster == null ? name : mapMaster.GetName();

    public override void BeforeSave()
    {
        GetId();
        foreach (var cave in caves) cave.CopyHistoryData();
    }

    /// <summary>The caves' archives are written once the map's own file is.</summary>
    public override void AfterSave(StorageManager? storageManager)
    {
        foreach (var cave in caves) cave.AfterSave(storageManager);
    }

    /// <summary>One record per authored cave in map order: the saved one, else a fresh one not kept on the map.</summary>
    public List<Cave> Caves()
    {
        var list = new List<Cave>();
        if (mapMaster == null) return list;
        foreach (var caveMaster in mapMaster.CaveMasters)
        {
            var name = caveMaster.GetMasterName();
            list.Add(caves.FirstOrDefault(c => c.masterName == name) ?? Cave.Create(caveMaster));
        }
        return list;
    }

    public bool IsExistCave(Cave? cave)
    {
        if (cave == null) return false;
        var name = cave.master?.GetMasterName() ?? cave.masterName;
        return caves.Any(c => c.masterName == name);
    }

    public void AddCave(Cave cave)
    {
        if (IsExistCave(cave)) return;
        cave.parentMap = this;
        caves.Add(cave);
        Save();
    }

    /// <summary>The saved record of the cave, added to the map on first need (with its master when the map has it).</summary>
    public Cave GetCave(string caveName)
    {
        var cave = caves.FirstOrDefault(c => c.masterName == caveName);
        if (cave != null) return cave;
        var caveMaster = mapMaster?.CaveMasters.FirstOrDefault(m => m.GetMasterName() == caveName);
        cave = caveMaster != null ? Cave.Create(caveMaster) : new Cave { masterName = caveName };
        AddCave(cave);
        return cave;
    }

    /// <summary>Developer check of the map's caves.</summary>
    public void Debug()
    {
        if (Settings.ProductionMode || mapMaster == null) return;
        foreach (var caveMaster in mapMaster.CaveMasters) caveMaster.DebugCheck();
    }
}

/// <summary>The authored definition of a map: its name, tile map, field music and caves in order.</summary>
public sealed partial class MapMaster : MasterAsset
{
    public List<Localization.LangTitle> LCName = Localization.LangTitle.Create();
    public AssetReference mapReference;
    public AssetReference fieldMusicReference;
    /// <summary>The caves in map order.</summary>
    public List<AssetReference> caves = new();

    [System.Text.Json.Serialization.JsonIgnore]
    private List<CaveMaster>? loadedCaves;

    [System.Text.Json.Serialization.JsonIgnore]
    private Task? caveLoad;

    /// <summary>The loaded caves in map order; empty until <see cref="LoadCaves"/> has run.</summary>
    public List<CaveMaster> CaveMasters => loadedCaves ?? new();

    public bool CavesLoaded => loadedCaves != null;

    /// <summary>Takes these caves as loaded (tests and tools that build a map in memory).</summary>
    internal void UseCaves(IEnumerable<CaveMaster> caveMasters) => loadedCaves = caveMasters.ToList();

    /// <summary>Names of the caves the map lists whose definitions could not be loaded.</summary>
    [System.Text.Json.Serialization.JsonIgnore]
    public List<string> UnloadedCaveNames { get; } = new();

    public string GetName() => Localization.Get(LCName);

    public string GetMasterName() => AssetName;

    /// <summary>Loads the caves once, each with its linked monsters, materials and rewards. A broken link is logged and skipped.</summary>
    public Task LoadCaves() => caveLoad ??= loadedCaves != null ? Task.CompletedTask : LoadCavesNow();

    private async Task LoadCavesNow()
    {
        var list = new List<CaveMaster>();
        foreach (var link in caves)
        {
            if (!link.IsSet) continue;
            var cave = await MasterLinks.Load<CaveMaster>(link);
            if (cave == null)
            {
                Util.ErrorLog("MapMaster[" + AssetName + "]: the cave " + link + " could not be loaded.");
                var key = link.Key ?? (ResourceMaster.Store.TryResolve(link, out var resolved) ? resolved : null);
                if (key != null) UnloadedCaveNames.Add(Path.GetFileNameWithoutExtension(key));
                continue;
            }
            await cave.LoadLinks();
            list.Add(cave);
        }
        loadedCaves = list;
    }
}
