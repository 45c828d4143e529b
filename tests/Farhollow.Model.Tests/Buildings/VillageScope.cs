/// <summary>
/// A loaded saved game whose asset store holds the shipped building masters and a few materials,
/// with helpers to own buildings and material stacks.
/// </summary>
public sealed class VillageScope : SavedGameScope
{
    public static readonly string[] Materials = { "1/Wood", "1/Stone", "2/IronOre", "2/Nails", "3/Brick", "4/SpiderSilk", "5/SteelIngot", "6/GoldNugget", "9/Ivory" };

    public VillageScope()
    {
        Content = Path.Combine(Folder, "content");
        var buildings = Path.Combine(Content, "Assets", "Model", "Building");
        Directory.CreateDirectory(buildings);
        foreach (var file in Directory.GetFiles(Path.Combine(ContentPaths.Root, "Assets", "Model", "Building"), "*.asset"))
            File.Copy(file, Path.Combine(buildings, Path.GetFileName(file)));
        foreach (var name in Materials) WriteMaterial(name, canBuy: name != "9/Ivory");
        // A new game needs its hero and its first map.
        foreach (var master in new[] { "Character/Hero.asset", "Map/1.asset" })
        {
            var target = Path.Combine(Content, "Assets", "Model", master);
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(Path.Combine(ContentPaths.Root, "Assets", "Model", master), target);
        }
        ResourceMaster.Store = new FolderAssetStore(Content);
    }

    public string Content { get; }

    public void WriteMaterial(string masterName, bool canBuy)
    {
        var parts = masterName.Split('/');
        var dir = Path.Combine(Content, "Assets", "Model", "Material", parts[0]);
        Directory.CreateDirectory(dir);
        var titles = string.Join(",", new[] { "Japanese", "English", "French", "ChineseSimplified" }
            .Select(l => "{\"language\":\"" + l + "\",\"title\":\"" + parts[1] + "\"}"));
        File.WriteAllText(Path.Combine(dir, parts[1] + ".asset"),
            "{\"class\":\"MaterialMaster\",\"LCName\":[" + titles + "],\"level\":" + parts[0] + ",\"rare\":\"Normal\",\"canBuy\":" + (canBuy ? "true" : "false") + "}");
    }

    /// <summary>A building of the kind with its master, filed in the game state at the level (0 leaves it unfiled).</summary>
    public Building Own(GameData data, Building.Kind kind, int level)
    {
        var building = new Building();
        Run(building.SetMaster(kind.ToString()));
        building.level = level;
        if (level > 0) data.AddBuilding(building);
        return building;
    }

    /// <summary>The owned stack of the material, with count copies.</summary>
    public Material Give(GameData data, string masterName, int count)
    {
        var material = new Material();
        try
        {
            Run(material.SetMaster(masterName));
        }
        catch (Exception)
        {
            // The stack is known by its key even where its master cannot be read.
        }
        material.count = count;
        data.AddCard(material);
        return data.materials.First(m => !m.IsDestroy() && m.IsEqual(masterName));
    }

    /// <summary>A shop pack of the material, not owned yet.</summary>
    public Material Pack(GameData data, string masterName)
    {
        var material = new Material();
        try
        {
            Run(material.SetMaster(masterName));
        }
        catch (Exception)
        {
            // Priced by the card itself where its master cannot be read.
        }
        return material;
    }

    public int Owned(GameData data, string masterName) =>
        data.materials.Where(m => !m.IsDestroy() && m.IsEqual(masterName)).Sum(m => m.count);
}
