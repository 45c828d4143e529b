/// <summary>
/// Exercises the folder operations of FileUtils on a real temporary data folder: creating, listing
/// and deleting below it, and refusing paths that lead out of it. The methods take paths relative
/// to the data folder with a leading slash. A refusal shows as an empty list, an untouched disk and
/// a line in the log, not as an exception, so the tests look at the disk itself.
/// </summary>
[Collection("Save folder")]
public class FileUtilsTests
{
    [Fact]
    public void A_save_file_and_its_copy_list_once_and_a_missing_folder_lists_nothing()
    {
        using var folder = new DataFolder();
        Assert.Empty(FileUtils.GetSaveDirectoryFiles("/Weapon/x.data"));
        FileUtils.CreateSaveDirectory("/Weapon/x.data");
        // The second call finds the folder already there and must pass quietly.
        FileUtils.CreateSaveDirectory("/Weapon/x.data");
        var weapons = Path.Combine(folder.Root, "Weapon");
        File.WriteAllText(Path.Combine(weapons, "a.data"), "1");
        File.WriteAllText(Path.Combine(weapons, "a.data.dup"), "1");
        // This copy has no main file beside it, yet it must be listed under the main name, b.data,
        // so that a save with just its copy left can still be found.
        File.WriteAllText(Path.Combine(weapons, "b.data.dup"), "1");
        File.WriteAllText(Path.Combine(weapons, "notes.txt"), "1");
        // The listing has no promised order, so it is sorted before comparing.
        Assert.Equal(new[] { "a.data", "b.data" }, FileUtils.GetSaveDirectoryFiles("/Weapon/x.data").Order());
    }

    [Theory]
    [InlineData("/../escape/x.data")]
    [InlineData("/Weapon/../../escape/x.data")]
    [InlineData("//escape/x.data")]
    [InlineData("/..")]
    public void Paths_that_leave_the_data_folder_are_refused(string path)
    {
        using var folder = new DataFolder();
        // The folder lies beside the data folder, exactly where "/../escape" would lead, so a path
        // that slipped through would find a real file to delete.
        var outside = Path.Combine(Path.GetDirectoryName(folder.Root)!, "escape");
        Directory.CreateDirectory(outside);
        File.WriteAllText(Path.Combine(outside, "keep.data"), "1");
        try
        {
            FileUtils.CreateSaveDirectory(path);
            Assert.Empty(FileUtils.GetSaveDirectoryFiles(path));
            FileUtils.DeleteDirectory(path);
            FileUtils.DeleteDirectory("/../escape");
            Assert.True(File.Exists(Path.Combine(outside, "keep.data")));
            Assert.Contains("refused", folder.Log);
        }
        finally
        {
            // The folder is outside the data folder, so it is removed here even when a check
            // fails.
            Directory.Delete(outside, recursive: true);
        }
    }

    [Fact]
    public void DeleteDirectory_removes_a_folder_with_read_only_files_and_subfolders()
    {
        using var folder = new DataFolder();
        var target = Path.Combine(folder.Root, "AdventureHistory", "3", "Cave");
        Directory.CreateDirectory(target);
        var file = Path.Combine(target, "h.data");
        File.WriteAllText(file, "1");
        // Windows won't delete a read-only file, so the attribute has to be cleared on the way
        // down.
        File.SetAttributes(file, FileAttributes.ReadOnly);
        FileUtils.DeleteDirectory("/AdventureHistory");
        Assert.False(Directory.Exists(Path.Combine(folder.Root, "AdventureHistory")));

        // The data folder itself must survive a request to delete "/".
        FileUtils.DeleteDirectory("/");
        Assert.True(Directory.Exists(folder.Root));
    }

    [Fact]
    public void Nothing_is_touched_before_the_data_folder_is_known()
    {
        using var folder = new DataFolder();
        // An empty data path stands for a folder not yet known: listing gives nothing and
        // resolving gives null, so no path is taken relative to the working directory.
        FileUtils.persistentDataPath = "";
        Assert.Empty(FileUtils.GetSaveDirectoryFiles("/Weapon/x.data"));
        Assert.Null(FileUtils.ResolveInDataFolder("/Weapon/x.data"));
    }
}
