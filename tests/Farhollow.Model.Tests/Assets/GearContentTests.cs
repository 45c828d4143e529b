using System.Text.Json;

/// <summary>
/// The gear masters hold what their kinds use: a card made from a master is filed under the
/// master's level, so the file lies in the folder of that level; a weapon is of a weapon kind;
/// an accessory's attack values belong to a left-hand sword alone and its defence adjustments to
/// the kinds that have a defence range, so no authored number is silently ignored.
/// </summary>
public class GearContentTests
{
    private static readonly Accessory.Kind[] DefenceRangeKinds = { Accessory.Kind.Helmet, Accessory.Kind.Hat, Accessory.Kind.Boots, Accessory.Kind.FootArmor };

    private static IEnumerable<(string key, T master)> Masters<T>(string folder) where T : class
    {
        foreach (var path in Directory.EnumerateFiles(Path.Combine(ContentPaths.Root, "Assets/Model", folder), "*.asset", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            var key = Path.GetRelativePath(ContentPaths.Root, path).Replace(Path.DirectorySeparatorChar, '/');
            var master = AssetJson.Read<T>(File.ReadAllBytes(path), out var error);
            Assert.True(master != null, key + ": " + error);
            yield return (key, master!);
        }
    }

    private static int FolderLevel(string key) => int.Parse(key.Split('/')[^2]);

    [Fact]
    public void Every_gear_master_fits_its_kind_and_lies_in_the_folder_of_its_level()
    {
        var wrong = new List<string>();
        foreach (var (key, m) in Masters<WeaponMaster>("Weapon"))
        {
            if (m.level != FolderLevel(key)) wrong.Add(key + ": level " + m.level);
            if (m.kind == Weapon.Kind.Hand) wrong.Add(key + ": a weapon of no kind");
        }
        foreach (var (key, m) in Masters<ArmorMaster>("Armor"))
            if (m.level != FolderLevel(key)) wrong.Add(key + ": level " + m.level);
        var noAttack = JsonSerializer.Serialize(new WeaponMaster.Ability(), AssetJson.Options);
        foreach (var (key, m) in Masters<AccessoryMaster>("Accessory"))
        {
            if (m.level != FolderLevel(key)) wrong.Add(key + ": level " + m.level);
            if (m.kind == Accessory.Kind.Etc) wrong.Add(key + ": an accessory of no kind");
            if (m.kind != Accessory.Kind.LeftSword && JsonSerializer.Serialize(m.attackAbility, AssetJson.Options) != noAttack)
                wrong.Add(key + ": attack values on a " + m.kind);
            if (!DefenceRangeKinds.Contains(m.kind) && (m.ability.adjustmentMinDefenseRate != 0 || m.ability.adjustmentMaxDefenseRate != 0))
                wrong.Add(key + ": defence adjustments on a " + m.kind + ", which has no defence range");
        }
        Assert.True(wrong.Count == 0, string.Join("\n", wrong));
    }
}
