/// <summary>
/// Checks how FileUtils turns a save path into a full path below the data folder. Accepted forms
/// are compared with what the platform's own Path.GetFullPath gives, and paths that climb or stay
/// rooted must give null. The data folder is a static setting, which DataFolder points at a
/// temporary folder, so the class shares the save folder collection with the other tests that use
/// it.
/// </summary>
[Collection("Save folder")]
public class DataPathResolveTests
{
    // Plain names take a short way to their full path; every form must land where the full walk does.
    [Theory]
    [InlineData("/Weapon/a.data")]
    [InlineData("Weapon/a.data")]
    [InlineData("/Weapon/hero-1_x+y.data.dup")]
    [InlineData("/Weapon/./a.data")]
    [InlineData("/Weapon//a.data")]
    [InlineData("/Weapon/a b.data")]
    [InlineData("/Weapon/a.")]
    [InlineData("/GameData")]
    public void Data_paths_resolve_as_the_full_path_walk_does(string path)
    {
        using var folder = new DataFolder();
        // One leading slash is taken off because Path.Combine drops the root when its second part
        // is rooted.
        var rest = path.StartsWith('/') ? path[1..] : path;
        // The platform works out the expected path, so forms such as a trailing dot, which Windows
        // strips and Unix keeps, are right on both.
        var expected = Path.GetFullPath(Path.Combine(Path.GetFullPath(folder.Root), rest));
        Assert.Equal(expected, FileUtils.ResolveInDataFolder(path));
        // A data folder given with a trailing separator gives the same paths.
        FileUtils.persistentDataPath = folder.Root + Path.DirectorySeparatorChar;
        Assert.Equal(expected, FileUtils.ResolveInDataFolder(path));
    }

    /// <summary>
    /// The folder itself is refused as well: "/Weapon/.." ends exactly at the root.
    /// "//escape/x.data" is still rooted after one slash is removed.
    /// </summary>
    [Theory]
    [InlineData("/Weapon/../../escape/x.data")]
    [InlineData("/Weapon/..")]
    [InlineData("/../x.data")]
    [InlineData("//escape/x.data")]
    public void Climbing_and_rooted_paths_stay_refused(string path)
    {
        using var folder = new DataFolder();
        Assert.Null(FileUtils.ResolveInDataFolder(path));
    }

    [Fact]
    public void A_new_data_folder_is_used_at_once()
    {
        using var first = new DataFolder();
        Assert.StartsWith(Path.GetFullPath(first.Root), FileUtils.ResolveInDataFolder("/Weapon/a.data"));
        // The first folder is still open here, so the second answer shows that a root remembered
        // from an earlier call is not used again.
        using var second = new DataFolder();
        Assert.StartsWith(Path.GetFullPath(second.Root), FileUtils.ResolveInDataFolder("/Weapon/a.data"));
    }
}
