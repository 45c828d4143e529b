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
    private static SampleSave Sample(string name, int gold)
    {
        var s = new SampleSave { userId = "u", gold = gold };
        s.SetFileName(name);
        return s;
    }

    /// <summary>The save pass's batch: writes "a", deletes "b", writes "c"; the kill comes at its nth step (-1: not killed).</summary>
    private static int BatchKilledAt(StorageManager store, int kill, string folder)
    {
        var entries = new List<StorageManager.BatchEntry>
        {
            new(Sample("a", 2), StorageManager.Payload(Sample("a", 2))),
            new(Sample("b", 0), null),
            new(Sample("c", 2), StorageManager.Payload(Sample("c", 2))),
        };
        var steps = 0;
        Dictionary<string, byte[]>? frozen = null;
        store.WriteStep = (_, _) =>
        {
            if (steps++ != kill || frozen != null) return;
            frozen = Snapshot(folder);
            throw new Killed();
        };
        try { store.SaveBatch(entries, _ => { }); }
        catch (Killed) { }
        store.WriteStep = null;
        if (frozen != null) Restore(folder, frozen);
        return steps;
    }

    [Fact]
    public void A_batch_killed_at_any_step_leaves_each_object_complete_and_in_order()
    {
        using var data = new DataFolder();
        var folder = Path.GetDirectoryName(data.PathOf(Sample("a", 0)))!;
        Directory.CreateDirectory(folder);
        var store = new StorageManager();
        foreach (var name in new[] { "a", "b", "c" }) Assert.Equal(IO_RESULT.SAVE_SUCCESS, store.Save(Sample(name, 1)));
        var start = Snapshot(folder);

        var total = BatchKilledAt(store, -1, folder);
        int Gold(string name) => (new StorageManager().Load(Sample(name, 0)) as SampleSave)?.gold ?? -1;
        Assert.Equal((2, -1, 2), (Gold("a"), Gold("b"), Gold("c")));
        // Beside the saves only the hidden temporary files of "a" and "c", kept for the next batch; "b" left none.
        Assert.Equal(new[] { "a.data", "a.data.dup", "c.data", "c.data.dup" }, Directory.GetFiles(folder).Select(Path.GetFileName).Where(n => !n!.StartsWith('.')).Order(StringComparer.Ordinal));
        Assert.All(Directory.GetFiles(folder).Select(Path.GetFileName).Where(n => n!.StartsWith('.')), n => Assert.True(n!.StartsWith(".a_") || n.StartsWith(".c_"), n));
        Assert.Equal(new[] { "a.data", "c.data" }, FileUtils.GetSaveDirectoryFiles(Sample("a", 0).fileName).Order(StringComparer.Ordinal));

        for (var kill = 0; kill < total; kill++)
        {
            Restore(folder, start);
            BatchKilledAt(store, kill, folder);
            var (a, b, c) = (Gold("a"), Gold("b"), Gold("c"));
            var point = "killed at step " + kill + ": " + (a, b, c);
            Assert.True(a is 1 or 2 && c is 1 or 2 && b is 1 or -1, point);
            // The files change in the batch's order: "b" goes after "a" is new, "c" is new only after "b" went.
            if (b < 0) Assert.True(a == 2, point);
            if (c == 2) Assert.True(b < 0, point);
            // Whatever the kill left behind, the next batch writes over it.
            BatchKilledAt(store, -1, folder);
            Assert.Equal((2, -1, 2), (Gold("a"), Gold("b"), Gold("c")));
        }
    }
}
