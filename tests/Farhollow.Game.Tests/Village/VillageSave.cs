/// <summary>
/// A started village written with the model into a data folder: past the death talk, with the
/// video building, a Temple five hours full, the workshop, the monster lodge, an unbuilt tavern,
/// materials for a sword and the tavern, a sword recipe, a monster waiting to join, gold and prayer.
/// </summary>
public static class VillageSave
{
    public const int Gold = 10000;
    public const int Prayer = 2000;

    /// <summary>Every tutorial talk seen but the first craft's, so a first craft is Rare.</summary>
    public static readonly HelpBit Seen = Enum.GetValues<HelpBit>().Aggregate(HelpBit.None, (a, b) => a | b) & ~HelpBit.AfterCreateRecipe;

    public static void Write(string folder, DateTime poolStart)
    {
        using var scope = new ShellScope();
        var watcher = scope.Watcher();
        scope.LoadThrough(watcher);
        var data = DataCenter.data!;
        scope.Run(data.CreateNewGame());
        T Load<T>(Task<T> task)
        {
            scope.Run(task);
            return task.Result;
        }
        foreach (var (kind, level) in new[] { (Building.Kind.AD, 1), (Building.Kind.Temple, 1), (Building.Kind.Mine, 1), (Building.Kind.Craft, 1), (Building.Kind.MonsterShop, 2) })
        {
            var building = new Building();
            scope.Run(building.SetMaster(kind.ToString()));
            building.level = level;
            building.lastActionTime = poolStart;
            data.AddBuilding(building);
            building.Save();
        }
        foreach (var (key, count) in new[] { ("1/Wood", 10), ("2/IronOre", 10), ("1/Hide", 10) })
        {
            var m = Load(Material.Create(key));
            m.count = count;
            data.AddCard(m);
        }
        data.AddCard(Load(CardRecipe.Create("1/ShortSword")));
        var bat = Load(Monster.Create("2/Bat"));
        bat.newFlg = true;
        data.AddCard(bat);
        data.AddGold(Gold - data.gold);
        data.AddPrayer(Prayer - data.prayer);
        data.helpBit = (ulong)Seen;
        data.Save();
        watcher.Stop();
        CopyFolder(scope.Folder, folder);
    }

    /// <summary>What the saved files in the folder hold, read back through the model's store.</summary>
    public static T Read<T>(string folder, Func<GameData, T> read)
    {
        using var scope = new ShellScope();
        foreach (var dir in new[] { "GameData", "Building", "Weapon", "Monster", "Character", "Party", "Material", "CardRecipe" })
            if (Directory.Exists(Path.Combine(folder, dir))) CopyFolder(Path.Combine(folder, dir), Path.Combine(scope.Folder, dir));
        var watcher = scope.Watcher();
        scope.LoadThrough(watcher);
        var value = read(DataCenter.data!);
        watcher.Stop();
        return value;
    }

    private static void CopyFolder(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)), true);
    }
}
