/// <summary>A village building: its level and the start of its current pool period.</summary>
[Serializable]
public partial class Building : Model
{
    public enum Kind { AD = 0, Craft = 10, MonsterShop = 11, Temple = 20, Mine = 21, CardShop = 30, Warehouse = 31, Party = 32, Safe = 33, Transceiver = 40 }

    public int level;
    public DateTime lastActionTime;

    [NonSerialized] private BuildingMaster? buildingMaster;

    public Building()
    {
        lastActionTime = GameClock.Current.LocalNow;
    }

    /// <summary>The authored building; none until its master is attached.</summary>
    public BuildingMaster? BuildingMaster => buildingMaster;

    /// <summary>The village order; CardShop is not a village building.</summary>
    public static Kind[] KindAll() =>
        new[] { Kind.AD, Kind.Temple, Kind.Mine, Kind.Craft, Kind.MonsterShop, Kind.Warehouse, Kind.Safe, Kind.Party, Kind.Transceiver };

    /// <summary>The building's master is named like the kind.</summary>
    public bool IsEqual(Kind kind) => AssetName == CreateAssetName(kind.ToString());

    /// <summary>Both buildings are of the same master.</summary>
    public bool IsEqual(Building other) => AssetName != null && AssetName == other.AssetName;

    /// <summary>The kind named by the master; CardShop, reported, for a name that is no kind.</summary>
    public Kind kind => GetKind();

    public Kind GetKind()
    {
        var name = AssetName == null ? "" : Path.GetFileNameWithoutExtension(AssetName);
        if (Enum.TryParse<Kind>(name, false, out var found) && Enum.IsDefined(found) && found.ToString() == name) return found;
        Util.ErrorLog(name + "の種別が見つかりません。");
        return Kind.CardShop;
    }

    public override void AfterLoadWithInit(IResourceMaster? loadedMaster) => buildingMaster = loadedMaster as BuildingMaster;

    public override async Task<IResourceMaster?> MasterLoad()
    {
        if (AssetName == null) return null;
        return await ResourceMaster.Create<BuildingMaster>(AssetName);
    }

    public override string? GetName() => buildingMaster == null ? name : Localization.Get(buildingMaster.LCName);

    public override string? GetDetail() => buildingMaster == null ? null : Localization.Get(buildingMaster.LCDetail);

    public string? GetSprite() => buildingMaster?.sprite;

    public string? GetSubSprite() => buildingMaster?.subSprite;

    // ---- Level-up ----

    private int MaxLevel => buildingMaster?.needLevelUps.Count ?? 0;

    public bool CanUseLevelUp() => level < MaxLevel;

    public int NeedLevelUpGold() => buildingMaster?.GetNeedGold(level) ?? 0;

    /// <summary>What the next level needs; null (reported) at the last level.</summary>
    public BuildingMaster.NeedLevelUP? CurrentLevelUPCondition()
    {
        var needs = buildingMaster?.needLevelUps;
        if (needs == null || level < 0 || level >= needs.Count)
        {
            Util.ErrorLog("建物の次レベルの設定が不正");
            return null;
        }
        return needs[level];
    }

    /// <summary>One level up; the first one starts the pool period now. The caller pays first.</summary>
    public bool LevelUP()
    {
        if (!CanUseLevelUp()) return false;
        if (level == 0) lastActionTime = GameTime.NowOrDevice();
        level++;
        Save();
        return true;
    }

    // ---- Hourly pools ----

    private const int PoolHours = GameSettings.MaxBuildingPoolTime / GameSettings.BuildingPoolTime;

    public int MaxPoolValue() => GetKind() switch
    {
        Kind.Temple => level * PoolHours,
        Kind.Mine => level * PoolHours * 100,
        _ => 0,
    };

    /// <summary>What collecting would give now (prayer for the Temple, gold for the Mine); changes nothing.</summary>
    public int PoolValue()
    {
        if (!IsPoolKind()) return 0;
        var now = DataCenter.GetNetworkTime();
        if (now == null) return 0;
        return PoolValueAt(PoolSeconds(now.Value));
    }

    /// <summary>Collects the pool: the whole hours are taken, the seconds of an unfinished hour keep counting.</summary>
    public int GetPoolValue()
    {
        var now = DataCenter.GetNetworkTime();
        if (now == null) return 0;
        var seconds = PoolSeconds(now.Value);
        var value = IsPoolKind() ? PoolValueAt(seconds) : 0;
        if (seconds > GameSettings.MaxBuildingPoolTime) lastActionTime = now.Value;
        else lastActionTime = GameTime.InGameBase(lastActionTime).AddSeconds(GameSettings.BuildingPoolTime * (seconds / GameSettings.BuildingPoolTime));
        Save();
        return value;
    }

    private bool IsPoolKind()
    {
        var k = GetKind();
        return k == Kind.Temple || k == Kind.Mine;
    }

    private long PoolSeconds(DateTime now) => (long)(now - GameTime.InGameBase(lastActionTime)).TotalSeconds;

    private int PoolValueAt(long seconds)
    {
        var hours = (int)(Math.Min(GameSettings.MaxBuildingPoolTime, seconds) / GameSettings.BuildingPoolTime);
        return GetKind() == Kind.Mine ? level * hours * 100 : level * hours;
    }

    // ---- The village ----

    /// <summary>The village list in <see cref="KindAll"/> order; empty before the saved game is loaded.</summary>
    public static async Task<List<Building>> GetBuildings()
    {
        var list = new List<Building>();
        var data = DataCenter.data;
        if (!DataCenter.loaded || data == null) return list;
        var allShown = data.IsShowHelp(HelpBit.Death);
        var hasMonster = data.monsters.Any(m => !m.IsDestroy());
        foreach (var k in KindAll())
        {
            if (!allShown && !(k == Kind.Craft || (k == Kind.MonsterShop && hasMonster))) continue;
            var building = data.GetBuilding(k);
            if (building == null)
            {
                // Not part of the game state until its first level-up.
                building = new Building { lastActionTime = GameTime.NowOrDevice() };
                await building.SetMaster(k.ToString());
            }
            list.Add(building);
        }
        return list;
    }

    /// <summary>Authoring check of every building master (development start-up); each finding is an alert.</summary>
    public static async Task Debug()
    {
        foreach (var k in Enum.GetValues<Kind>())
        {
            var building = new Building();
            try
            {
                await building.SetMaster(k.ToString());
            }
            catch (Exception e)
            {
                Util.ErrorLog(k + ": " + e.Message);
                continue;
            }
            foreach (var finding in (building.buildingMaster?.Findings() ?? Enumerable.Empty<string>()).ToList())
            {
                // One alert at a time: the next finding waits until this one is closed.
                var closed = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
                Shell.Alert.Show(building.GetName() + finding, () => closed.TrySetResult());
                await closed.Task;
            }
            building.DestroyAssets();
        }
    }
}

/// <summary>The authored definition of a building.</summary>
public sealed partial class BuildingMaster : MasterAsset
{
    public List<Localization.LangTitle> LCName = new();
    public List<Localization.LangMessage> LCDetail = new();
    [ContentFile] public string sprite = "";
    [ContentFile] public string subSprite = "";
    public int level = 1;
    public List<NeedLevelUP> needLevelUps = new();

    /// <summary>What one level-up uses up.</summary>
    public sealed class NeedLevelUP
    {
        public List<NeedCard> needCards = new();
    }

    /// <summary>A material, by its master name "{level}/{name}", and how many of it a level-up uses up.</summary>
    public sealed class NeedCard
    {
        public string materialCard = "";
        public int needCount = 1;

        /// <summary>The material's master key in the asset store.</summary>
        public string MaterialKey => "Assets/Model/Material/" + materialCard + ".asset";
    }

    /// <summary>The gold of the level-up from the given level.</summary>
    public int GetNeedGold(int fromLevel) => level * (2 * fromLevel + 1) * 50;

    /// <summary>Authoring slips, each as the text that follows the building's name.</summary>
    public IEnumerable<string> Findings()
    {
        if (level < 1) yield return "のレベルが指定されていません。";
        if (string.IsNullOrEmpty(sprite)) yield return "の画像が指定されていません。";
        foreach (var need in needLevelUps)
        foreach (var card in need.needCards)
        {
            if (string.IsNullOrEmpty(card.materialCard)) yield return "のレベルアップカードが設定されていません。";
            if (card.needCount < 1) yield return "のレベルアップカード枚数が0の箇所があります。";
        }
    }
}
