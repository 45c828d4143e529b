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

    public override async Task<IResourceMaster?> MasterLoad()
    {
        if (AssetName == null) return null;
        return await ResourceMaster.Create<MapMaster>(AssetName);
    }

    public override void AfterLoadWithInit(IResourceMaster? loadedMaster)
    {
        mapMaster = loadedMaster as MapMaster;
        foreach (var cave in caves) cave.parentMap = this;
    }

    public override string? GetName() => mapMaster == null ? name : Localization.Get(mapMaster.LCName);

    /// <summary>The saved record of the cave, created (and kept) on first need.</summary>
    public Cave GetCave(string masterName)
    {
        var cave = caves.FirstOrDefault(c => c.masterName == masterName);
        if (cave != null) return cave;
        cave = new Cave { masterName = masterName, parentMap = this };
        caves.Add(cave);
        Save();
        return cave;
    }
}

/// <summary>The saved record of one cave of a map, kept inside the map's file.</summary>
[Serializable]
[Storage.SavedClass]
public partial class Cave
{
    public enum Kind { Normal = 0, FireBom = 1, ThunderStan = 2, Sand = 3, InvalidEffectBoss = 4, DoubleEarthDamage = 5, SleepWind = 6 }

    public string? masterName;
    public int adventureCount;
    public int adventureTime;
    public int clearCount;
    public int deathCount;
    public int starLevel;
    public List<string> gotMaterialMasterNames;
    public List<string> gotMonsters;
    public List<AdventureHistory> histories;

    [NonSerialized] public Map? parentMap;
    [NonSerialized] public List<AdventureHistory>? tmpHistories;

    public Cave()
    {
        gotMaterialMasterNames = new List<string>();
        gotMonsters = new List<string>();
        histories = new List<AdventureHistory>();
    }

    public string? GetId() => masterName;

    public string? GetName() => masterName;

    /// <summary>A story run: the history repeats a cleared cave as a story run, or the cave was never cleared.</summary>
    public bool IsMainStory(AdventureHistory? history) => (history != null && history.isMainStory) || clearCount == 0;

    /// <summary>Marks the map that holds this record for saving.</summary>
    public void Save() => parentMap?.Save();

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

/// <summary>The authored definition of a map: its name, tile map, field music and caves in order.</summary>
public sealed partial class MapMaster : MasterAsset
{
    public List<Localization.LangTitle> LCName = Localization.LangTitle.Create();
    public AssetReference mapReference;
    public AssetReference fieldMusicReference;

    public string GetName() => Localization.Get(LCName);

    public string GetMasterName() => AssetName;
}
