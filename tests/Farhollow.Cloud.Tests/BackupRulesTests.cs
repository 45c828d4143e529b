/*
 * Drives making and restoring save backups end to end through a GameScope, whose cloud service a
 * second FakeCloudBackend can share to act as another player. The helpers turn the callback-style
 * Backup.Send and Backup.Receive into blocking calls by running the game until the callback has
 * fired. The restore tests share one path: GameA yields a real archive from one save folder,
 * Upload publishes it or an altered copy under a new code, and Restore applies it to a second
 * folder whose files are compared as snapshots. Settings, DataCenter and BackupRestore are static,
 * so the tests rely on running one at a time and on switches being put back.
 */
using System.IO.Compression;

/// <summary>Making and restoring backups on the fake: staging, codes, the 7-day rule and the guarded restore.</summary>
public class BackupRulesTests
{
    /// <summary>
    /// Null is a valid answer here, meaning the backup failed, so a separate flag tells "finished"
    /// from "no code". Waiting for a non-null code would hang on a failed backup.
    /// </summary>
    private static string? MakeBackup(GameScope game)
    {
        string? code = null;
        var done = false;
        Backup.Send(GameScope.Start, c => { code = c; done = true; });
        game.Until(() => done, "the backup");
        return code;
    }

    /// <summary>
    /// The nullable result doubles as the finished flag: null while the restore runs, then its true
    /// or false.
    /// </summary>
    private static bool Restore(GameScope game, string? code)
    {
        bool? ok = null;
        Backup.Receive(code, r => ok = r);
        game.Until(() => ok.HasValue, "the restore");
        return ok!.Value;
    }

    /// <summary>Stores an archive under a new code as some other player would.</summary>
    private static string Upload(GameScope game, byte[] archive)
    {
        var other = new FakeCloudBackend(game.Service);
        game.Run(other.SignInAsync());
        var code = Backup.CreateToken(6);
        // The code ties the two uploads together: the entry carries it and the archive's file name
        // is built from it, so both must succeed for the code to be usable.
        Assert.True(game.Run(other.PushAsync("Backup", Records.BackupEntry(Guid.NewGuid().ToString(), code))).IsOk);
        Assert.True(game.Run(other.PutFileAsync(Backup.FileName(code), archive)).IsOk);
        return code;
    }

    private static byte[] Zip(params (string Name, byte[] Data)[] entries)
    {
        using var stream = new MemoryStream();
        // The zip directory is written only when the ZipArchive is disposed, so this block must
        // end before the bytes are taken; leaveOpen keeps the stream readable afterwards.
        using (var zip = new ZipArchive(stream, ZipArchiveMode.Create, leaveOpen: true))
            foreach (var (name, data) in entries)
            {
                using var entry = zip.CreateEntry(name).Open();
                entry.Write(data);
            }
        return stream.ToArray();
    }

    /// <summary>A's game backed up: its archive bytes (read before anyone uses the code) and its save files.</summary>
    private static (byte[] Archive, SortedDictionary<string, string> Files, string UserId) GameA(GameScope game)
    {
        game.UseFolder(game.NewFolder());
        var data = game.NewGame();
        // An arbitrary mark that the restore test looks for again after the restart.
        data.gold = 4321;
        data.Save();
        data.SaveProc();
        var code = MakeBackup(game);
        Assert.NotNull(code);
        var archive = game.Run(game.Service.Store.GetFileAsync(Backup.FileName(code!), default))!;
        return (archive, game.SaveFiles(), data.userId!);
    }

    /// <summary>
    /// Sets up one case for each rule: an empty listed folder (Item), a main file beside its .dup
    /// copy (Weapon) and a folder outside the list (Other).
    /// </summary>
    [Fact]
    public void The_backup_holds_the_13_folders_main_files_once_and_leaves_empty_folders_out()
    {
        using var game = new GameScope();
        Assert.Equal(new[] { "Accessory", "Armor", "Building", "CardRecipe", "Character", "GameData", "Item", "Job", "Map", "Material", "Monster", "Party", "Weapon" }, Backup.Folders);
        game.NewGame();
        game.SignIn();
        Directory.CreateDirectory(Path.Combine(game.Folder, "Item"));
        Directory.CreateDirectory(Path.Combine(game.Folder, "Weapon"));
        File.WriteAllBytes(Path.Combine(game.Folder, "Weapon", "w1.data"), new byte[] { 1 });
        File.WriteAllBytes(Path.Combine(game.Folder, "Weapon", "w1.data.dup"), new byte[] { 2 });
        Directory.CreateDirectory(Path.Combine(game.Folder, "Other"));
        File.WriteAllBytes(Path.Combine(game.Folder, "Other", "x.data"), new byte[] { 3 });
        var code = MakeBackup(game);
        Assert.NotNull(code);
        Assert.Matches("^[0-9a-zA-Z]{6}$", code);
        var archive = game.Run(game.Service.Store.GetFileAsync(Backup.FileName(code!), default))!;
        using var zip = new ZipArchive(new MemoryStream(archive));
        var names = zip.Entries.Select(e => e.FullName).ToList();
        Assert.Contains("Weapon/w1.data", names);
        Assert.Contains("GameData/GameData.data", names);
        Assert.DoesNotContain(names, n => n.EndsWith(".dup") || n.StartsWith("Item") || n.StartsWith("Other"));
        Assert.False(File.Exists(Backup.LocalBackPath));
        Assert.False(Directory.Exists(Backup.StagingPath));

        // A file left only as its copy is named like its main file, which is not there: the backup fails.
        File.WriteAllBytes(Path.Combine(game.Folder, "Weapon", "w2.data.dup"), new byte[] { 2 });
        Assert.Null(MakeBackup(game));
    }

    /// <summary>
    /// The token source is pinned to a code that another player has already registered, so each
    /// push collides. The 12 pushes counted at the end are the attempts made before the backup
    /// gives up.
    /// </summary>
    [Fact]
    public void Twelve_taken_codes_fail_and_put_the_last_backup_time_back()
    {
        using var game = new GameScope();
        var data = game.NewGame();
        game.SignIn();
        var other = new FakeCloudBackend(game.Service);
        game.Run(other.SignInAsync());
        game.Run(other.PushAsync("Backup", Records.BackupEntry(Guid.NewGuid().ToString(), "AAAAAA")));
        Backup.TokenSource = _ => "AAAAAA";
        // Eight days lies beyond the 7-day wait, so the wait cannot be what stops this backup.
        data.lastBackupTime = GameScope.Start.AddDays(-8);
        var old = data.lastBackupTime;
        BackupCreateResult? result = null;
        Assert.Equal(BackupCreateResult.Started, BackupFlow.Create((r, _) => result = r));
        // Must come before the game is run on: the first backup is still under way here, and only
        // that makes the second answer Busy.
        Assert.Equal(BackupCreateResult.Busy, BackupFlow.Create((_, _) => { }));
        game.Until(() => result.HasValue, "the backup");
        Assert.Equal(BackupCreateResult.Failed, result);
        Assert.Equal(old, data.lastBackupTime);
        Assert.Equal(12, game.Cloud.Calls.Count(c => c == "push"));
        // Reads the state back from disk into a new object, which proves that the old time was
        // also saved and not just reset in memory.
        var saved = (GameData)new Storage.StorageManager().Load(new GameData().SetFileName(DataCenter.GameDataId))!;
        Assert.Equal(old, saved.lastBackupTime);
    }

    /// <summary>
    /// The rows straddle the limit: 6.9 days is refused and 7.1 starts, while outside production a
    /// single day is enough.
    /// </summary>
    [Theory]
    [InlineData(-6.9, true, BackupCreateResult.FailedDay)]
    [InlineData(-7.1, true, BackupCreateResult.Started)]
    [InlineData(-1, false, BackupCreateResult.Started)]
    public void A_backup_in_production_waits_7_days_since_the_last(double days, bool production, BackupCreateResult expected)
    {
        using var game = new GameScope();
        var data = game.NewGame();
        // The game is neither loaded nor signed in at this point, and the answer is NotNetwork.
        // Both are then set right so that only the waiting time decides.
        DataCenter.loaded = false;
        Assert.Equal(BackupCreateResult.NotNetwork, BackupFlow.Create((_, _) => { }));
        DataCenter.loaded = true;
        game.SignIn();
        Settings.ProductionMode = production;
        data.lastBackupTime = game.Clock.LocalNow.AddDays(days);
        BackupCreateResult? later = null;
        Assert.Equal(expected, BackupFlow.Create((r, _) => later = r));
        if (expected != BackupCreateResult.Started) return;
        game.Until(() => later.HasValue, "the backup");
        Assert.Equal(BackupCreateResult.Created, later);
        // Success moves the time to the clock's now, from which the next 7 days count.
        Assert.Equal(game.Clock.LocalNow, data.lastBackupTime);
    }

    [Fact]
    public void A_restore_brings_the_folders_byte_for_byte_uses_the_code_up_and_saves_nothing_meanwhile()
    {
        using var game = new GameScope();
        game.SignIn();
        var a = GameA(game);
        var code = Upload(game, a.Archive);

        game.UseFolder(game.NewFolder());
        var b = game.NewGame();
        // Runs once the folders are swapped, while B's game is still in memory. Without the hold
        // on saving, B's gold of 1 would overwrite the restored files.
        BackupRestore.AfterSwapForTests = () =>
        {
            b.gold = 1;
            b.Save();
            b.SaveProc();
            Assert.False(b.ForceSave(null));
        };
        Assert.True(Restore(game, code));
        // Backups carry main files only, so A's .dup copies are left out of the expected set.
        var mainFiles = a.Files.Where(f => !f.Key.EndsWith(".dup")).ToDictionary(f => f.Key, f => f.Value);
        Assert.Equal(mainFiles, game.SaveFiles());
        // The replaced folders stay aside until a later start has loaded the restored game.
        Assert.True(Directory.Exists(Path.Combine(game.Folder, BackupRestore.AsideFolder)));
        Assert.False(Restore(game, code));

        // The restart loads the restored game; then the replaced folders go.
        DataCenter.ReStart();
        DataCenter.Load();
        game.Run(DataCenter.LoadTask!);
        // The journal's disappearance marks the end of the clean-up, so the aside folder must be
        // gone by then.
        game.Until(() => !File.Exists(Path.Combine(game.Folder, BackupRestore.JournalFile)), "the clean-up");
        Assert.Equal(a.UserId, DataCenter.data!.userId);
        Assert.Equal(4321, DataCenter.data.gold);
        Assert.False(Directory.Exists(Path.Combine(game.Folder, BackupRestore.AsideFolder)));
        Assert.False(Settings.SavingSuspended);
    }

    /// <summary>
    /// Each name selects a case in the test's switch. A new name needs its own case, since one
    /// without it runs as "unknown code".
    /// </summary>
    public static TheoryData<string> BadRestores => new()
    {
        "wrong case", "blank", "bad entry", "climbing entry", "too many", "too big", "truncated", "foreign key", "no game state", "unknown code",
    };

    [Theory]
    [MemberData(nameof(BadRestores))]
    public void A_bad_restore_answers_false_and_leaves_the_save_as_it_was(string fault)
    {
        using var game = new GameScope();
        game.SignIn();
        var a = GameA(game);
        game.UseFolder(game.NewFolder());
        game.NewGame();
        var before = game.SaveFiles();
        var gameData = a.Archive;
        string? code;
        switch (fault)
        {
            case "wrong case":
                code = Upload(game, a.Archive);
                // Swaps the case of each letter, for example aB3x9Z to Ab3X9z, to show that codes
                // are case-sensitive. A code of digits alone would come out unchanged and still be
                // valid, hence the replacement below.
                code = new string(code.Select(c => char.IsUpper(c) ? char.ToLowerInvariant(c) : char.ToUpperInvariant(c)).ToArray());
                if (code.All(char.IsDigit)) code = "zzzzzz";
                break;
            case "blank":
                code = " " + Upload(game, a.Archive);
                break;
            case "bad entry":
                code = Upload(game, WithEntry(a.Archive, "Other/x.data"));
                break;
            case "climbing entry":
                code = Upload(game, WithEntry(a.Archive, "../../evil.data"));
                break;
            case "too many":
                // Lowering the limit lets an ordinary archive exceed it, with no need to build a
                // huge one.
                BackupRestore.MaxEntries = 3;
                code = Upload(game, a.Archive);
                break;
            case "too big":
                BackupRestore.MaxEntryBytes = 100;
                code = Upload(game, a.Archive);
                break;
            case "truncated":
                // A zip keeps its directory at the end, so the first half cannot be opened as an
                // archive.
                code = Upload(game, a.Archive[..(a.Archive.Length / 2)]);
                break;
            case "foreign key":
                var foreign = new Storage.StorageManager("another deployment's key");
                var state = new GameData { userId = "foreign" };
                state.SetFileName(DataCenter.GameDataId);
                var folder = game.NewFolder();
                var saved = FileUtils.persistentDataPath;
                // Saving goes to the global data path, so it is pointed at a scratch folder for
                // the foreign state and put back before the upload.
                FileUtils.persistentDataPath = folder;
                FileUtils.CreateSaveDirectory(state.fileName);
                foreign.Save(state);
                FileUtils.persistentDataPath = saved;
                code = Upload(game, Zip(("GameData/GameData.data", File.ReadAllBytes(Path.Combine(folder, "GameData", "GameData.data")))));
                break;
            case "no game state":
                // A readable archive with a listed folder, but without GameData/GameData.data.
                code = Upload(game, Zip(("Weapon/w.data", new byte[] { 1, 2, 3 })));
                break;
            default:
                code = "Zz9Zz9";
                break;
        }
        try
        {
            Assert.False(Restore(game, code));
        }
        finally
        {
            // The limits are static and outlast this test, so they are reset even when the
            // assertion throws.
            BackupRestore.MaxEntries = 20_000;
            BackupRestore.MaxEntryBytes = 4 * 1024 * 1024;
        }
        Assert.Equal(before, game.SaveFiles());
        Assert.False(Directory.Exists(Path.Combine(game.Folder, BackupRestore.IncomingFolder)));
        Assert.False(File.Exists(Path.Combine(game.Folder, BackupRestore.JournalFile)));
        // A hold left on after a failed restore would stop the untouched game from saving.
        Assert.False(Settings.SavingSuspended);
    }

    private static byte[] WithEntry(byte[] archive, string name)
    {
        // Update mode rewrites the archive in place, so it needs a stream that can grow; one
        // wrapped around the array could not.
        using var stream = new MemoryStream();
        stream.Write(archive);
        using (var zip = new ZipArchive(stream, ZipArchiveMode.Update, leaveOpen: true))
        {
            using var entry = zip.CreateEntry(name).Open();
            entry.Write(new byte[] { 1 });
        }
        return stream.ToArray();
    }

    /// <summary>
    /// False loads directly, true reads ahead first; either start must undo the swap.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_swap_cut_off_by_a_quit_is_undone_at_the_next_start(bool readAhead)
    {
        using var game = new GameScope();
        game.SignIn();
        var a = GameA(game);
        var code = Upload(game, a.Archive);
        game.UseFolder(game.NewFolder());
        var userId = game.NewGame().userId;
        var before = game.SaveFiles();
        BackupRestore.CutSwapForTests = true;
        Assert.False(Restore(game, code));
        // Proves that the cut left the folder changed, so the later equality shows a real undo.
        Assert.NotEqual(before, game.SaveFiles());

        BackupRestore.CutSwapForTests = false;
        // Stands in for a new process: memory state is dropped while the half-swapped files and
        // the journal stay on disk.
        DataCenter.ResetForTests();
        // The game's start reads the state file on a worker: the swap is undone before that read.
        if (readAhead)
        {
            DataCenter.ReadAhead();
            game.Until(() => !DataCenter.ReadingAhead, "the read ahead");
        }
        DataCenter.Load();
        game.Run(DataCenter.LoadTask!);
        Assert.Equal(before, game.SaveFiles());
        Assert.Equal(userId, DataCenter.data!.userId);
        Assert.False(File.Exists(Path.Combine(game.Folder, BackupRestore.JournalFile)));
        Assert.False(Directory.Exists(Path.Combine(game.Folder, BackupRestore.AsideFolder)));
    }
}
