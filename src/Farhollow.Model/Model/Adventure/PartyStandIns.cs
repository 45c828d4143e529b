// STAND-IN: delete this file at merge. Trivial bodies for members that the map, cave and music
// code provides; they keep the party and its records building and testable until then.

public partial class Cave
{
    [NonSerialized] public int standInLevel = 1;
    [NonSerialized] public (int X, int Y) standInPosition;

    public int Level => standInLevel;

    public (int X, int Y) Position => standInPosition;

    public List<AdventureHistory> Histories =>
        (tmpHistories ?? new List<AdventureHistory>()).Where(h => !h.IsDestroy()).OrderByDescending(h => h.createdAt).ToList();

    public void AddTmpHisotry(AdventureHistory history)
    {
        history.SetFileName(string.Format("{0}/{1}", masterName, Guid.NewGuid()));
        history.Save();
        (tmpHistories ??= new List<AdventureHistory>()).Add(history);
    }
}

public partial class Map
{
    public List<Cave> Caves() => caves.ToList();

    public bool IsExistCave(Cave? cave) => cave != null && caves.Any(c => c.masterName == cave.masterName);

    public void AddCave(Cave cave)
    {
        if (IsExistCave(cave)) return;
        cave.parentMap = this;
        caves.Add(cave);
    }
}

public static partial class PlayerStatus
{
    public static int PlayBgmCount;

    public static void PlayBGM(Map? map, bool force) => PlayBgmCount++;
}
