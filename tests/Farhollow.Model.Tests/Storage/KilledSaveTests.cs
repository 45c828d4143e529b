using Storage;

/// <summary>
/// A save killed at any step, twice in a row on the same object: the disk is frozen as it was at
/// the moment of the kill and the next write starts from there. At least one of the main file and
/// its ".dup" always reads back as a complete version.
/// </summary>
[Collection("Save folder")]
public class KilledSaveTests
{
    private sealed class Killed : IOException { }

    // The steps of one save: the main file's replacement, then the copy's.
    private static readonly (bool copy, SafeFile.Step step)[] KillPoints =
        new[] { false, true }.SelectMany(copy => Enum.GetValues<SafeFile.Step>().Select(step => (copy, step))).ToArray();

    public static TheoryData<int> FirstKill()
    {
        var data = new TheoryData<int>();
        for (var i = -1; i < KillPoints.Length; i++) data.Add(i);
        return data;
    }

    private static Dictionary<string, byte[]> Snapshot(string folder) =>
        Directory.GetFiles(folder).ToDictionary(f => f, File.ReadAllBytes);

    private static void Restore(string folder, Dictionary<string, byte[]> disk)
    {
        foreach (var file in Directory.GetFiles(folder)) File.Delete(file);
        foreach (var (path, bytes) in disk) File.WriteAllBytes(path, bytes);
    }

    /// <summary>Saves the object with the gold, killed at the point (-1: not killed); the disk is left as at that instant.</summary>
    private static void SaveKilledAt(StorageManager store, SampleSave save, int gold, int point, string folder)
    {
        save.gold = gold;
        Dictionary<string, byte[]>? frozen = null;
        store.WriteStep = (step, path) =>
        {
            if (point < 0 || frozen != null) return;
            var (copy, at) = KillPoints[point];
            if (step != at || path.EndsWith(StorageManager.BACKUP_KEY, StringComparison.Ordinal) != copy) return;
            frozen = Snapshot(folder);
            throw new Killed();
        };
        store.Save(save);
        store.WriteStep = null;
        if (frozen != null) Restore(folder, frozen);
    }

    [Theory]
    [MemberData(nameof(FirstKill))]
    public void Two_saves_killed_at_any_steps_leave_a_complete_copy(int firstKill)
    {
        using var data = new DataFolder();
        var save = new SampleSave { userId = "u" };
        save.SetFileName("killed");
        var main = data.PathOf(save);
        var folder = Path.GetDirectoryName(main)!;
        Directory.CreateDirectory(folder);
        var store = new StorageManager();
        Assert.Equal(IO_RESULT.SAVE_SUCCESS, store.Save(Saved(1)));

        var start = Snapshot(folder);
        for (var secondKill = -1; secondKill < KillPoints.Length; secondKill++)
        {
            Restore(folder, start);
            SaveKilledAt(store, save, 2, firstKill, folder);
            SaveKilledAt(store, save, 3, secondKill, folder);

            var read = new StorageManager().Load(Saved(0));
            var point = "kills at " + firstKill + " and " + secondKill;
            var loaded = Assert.IsType<SampleSave>(read);
            Assert.True(loaded.gold is 1 or 2 or 3, point + ": gold " + loaded.gold);
            // The write that was not killed is the one read.
            if (secondKill < 0) Assert.Equal(3, loaded.gold);
            Assert.True(File.Exists(main) || File.Exists(main + StorageManager.BACKUP_KEY), point);
            Assert.DoesNotContain(FileUtils.GetSaveDirectoryFiles(save.fileName), n => n != "killed.data");
        }

        SampleSave Saved(int gold)
        {
            var s = new SampleSave { userId = "u", gold = gold };
            s.SetFileName("killed");
            return s;
        }
    }

    [Fact]
    public void A_write_leaves_no_temporary_file_and_keeps_the_layout()
    {
        using var data = new DataFolder();
        var save = new SampleSave { userId = "u", gold = 5 };
        save.SetFileName("whole");
        var main = data.PathOf(save);
        Directory.CreateDirectory(Path.GetDirectoryName(main)!);
        var store = new StorageManager();
        var steps = new List<(SafeFile.Step, string)>();
        store.WriteStep = (step, path) => steps.Add((step, Path.GetFileName(path)));
        Assert.Equal(IO_RESULT.SAVE_SUCCESS, store.Save(save));

        Assert.Equal(new[] { "whole.data", "whole.data.dup" }, Directory.GetFiles(Path.GetDirectoryName(main)!).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        Assert.Equal(File.ReadAllBytes(main), File.ReadAllBytes(main + StorageManager.BACKUP_KEY));
        // The main file is whole on the disk before its copy is begun.
        Assert.Equal(steps.IndexOf((SafeFile.Step.FolderFlushed, "whole.data")) + 1, steps.IndexOf((SafeFile.Step.Opened, "whole.data.dup")));
    }
}
