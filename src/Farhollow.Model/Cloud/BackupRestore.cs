using System.IO.Compression;
using System.Text.Json;
using System.Text.RegularExpressions;
using Storage;

/// <summary>
/// Installing a downloaded backup without risking the save already there. The archive is checked
/// and unpacked on a worker into a folder beside the save folders; on the main thread, with saving
/// held, the old folders move aside and the new ones in under a journal, so a start after a cut
/// swap puts the old ones back. The old folders are deleted only once the new game has loaded.
/// </summary>
public static partial class BackupRestore
{
    public const string JournalFile = "restore-journal.json";
    public const string IncomingFolder = ".restore-incoming";
    public const string AsideFolder = ".restore-aside";

    public static int MaxEntries = 20_000;
    public static long MaxEntryBytes = 4 * 1024 * 1024;
    public static long MaxTotalBytes = 64 * 1024 * 1024;

    /// <summary>Runs between the swap and the code's use (tests cut the swap here).</summary>
    internal static Action? AfterSwapForTests;

    /// <summary>Stops the swap after the old folders went aside and one new folder came in, as a quit would (tests).</summary>
    internal static bool CutSwapForTests;

    [GeneratedRegex("^([A-Za-z]+)/([A-Za-z0-9_-]{1,64})\\.data$")]
    private static partial Regex EntryPattern();

    private static string Data => FileUtils.persistentDataPath;

    private static IEnumerable<string> SwappedFolders => Backup.Folders.Append(Backup.HistoryFolder);

    internal static async Task Run(ICloudBackend backend, string code, Action<bool> callback)
    {
        void Finish(bool ok) => Util.MainThread(() => callback(ok));

        var download = await backend.GetFileAsync(Backup.FileName(code), Backup.MaxArchiveBytes).ConfigureAwait(false);
        if (!download.IsOk || download.Value == null)
        {
            Util.DebugLog("The backup could not be downloaded: " + download.Outcome);
            Finish(false);
            return;
        }
        var incoming = Path.Combine(Data, IncomingFolder);
        bool valid;
        try
        {
            valid = Unpack(download.Value, incoming);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            Util.WarningLog("The backup could not be unpacked: " + e.Message);
            valid = false;
        }
        if (!valid)
        {
            Backup.TryDeleteFolder(incoming);
            Finish(false);
            return;
        }
        var swapped = new TaskCompletionSource<bool>(TaskCreationOptions.RunContinuationsAsynchronously);
        Util.MainThread(() => swapped.TrySetResult(SwapIn()));
        if (!await swapped.Task.ConfigureAwait(false))
        {
            Finish(false);
            return;
        }
        var consumed = await backend.DeleteFileAsync(Backup.FileName(code)).ConfigureAwait(false);
        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        Util.MainThread(() =>
        {
            try
            {
                if (consumed.IsOk)
                {
                    WriteJournal(new Journal { phase = "committed", old = ReadJournal()?.old ?? new() });
                    Backup.TryDelete(Backup.LocalBackPath);
                    callback(true);
                }
                else
                {
                    Util.WarningLog("The backup code could not be used up (" + consumed.Outcome + "); the old save is kept");
                    Undo();
                    Settings.SavingSuspended = false;
                    callback(false);
                }
            }
            finally
            {
                done.TrySetResult();
            }
        });
        await done.Task.ConfigureAwait(false);
    }

    /// <summary>
    /// Checks the archive and unpacks it into the folder: only "Folder/name.data" entries of the 13
    /// save folders, within the count and size caps, each file readable by the save reader, with
    /// the game state among them. False (nothing left behind by the caller) for anything else.
    /// </summary>
    internal static bool Unpack(byte[] archiveBytes, string target)
    {
        Backup.TryDeleteFolder(target);
        Directory.CreateDirectory(target);
        var root = Path.GetFullPath(target) + Path.DirectorySeparatorChar;
        using var archive = new ZipArchive(new MemoryStream(archiveBytes, writable: false), ZipArchiveMode.Read);
        if (archive.Entries.Count > MaxEntries) return Refuse("too many entries");
        long total = 0;
        var files = new List<(string Folder, string Path)>();
        foreach (var entry in archive.Entries)
        {
            if (entry.FullName.EndsWith('/') && Backup.Folders.Contains(entry.FullName.TrimEnd('/'))) continue;
            var match = EntryPattern().Match(entry.FullName);
            if (!match.Success || !Backup.Folders.Contains(match.Groups[1].Value)) return Refuse("an entry that is no save file");
            if (entry.Length > MaxEntryBytes) return Refuse("an entry too large");
            var path = Path.GetFullPath(Path.Combine(target, match.Groups[1].Value, match.Groups[2].Value + LibSettings.SaveFileExtension));
            if (!path.StartsWith(root, StringComparison.Ordinal) || File.Exists(path)) return Refuse("an entry outside its folder or twice");
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            using (var input = entry.Open())
            using (var output = new FileStream(path, FileMode.CreateNew, FileAccess.Write))
            {
                // Counted as read: the sizes an archive declares are not trusted.
                var buffer = new byte[81920];
                long written = 0;
                int read;
                while ((read = input.Read(buffer, 0, buffer.Length)) > 0)
                {
                    written += read;
                    total += read;
                    if (written > MaxEntryBytes || total > MaxTotalBytes) return Refuse("the archive is too large");
                    output.Write(buffer, 0, read);
                }
            }
            files.Add((match.Groups[1].Value, path));
        }
        if (!files.Any(f => f.Folder == "GameData" && Path.GetFileNameWithoutExtension(f.Path) == DataCenter.GameDataId))
            return Refuse("no game state");
        var reader = new StorageManager();
        foreach (var (folder, path) in files)
        {
            var prototype = Prototype(folder);
            if (prototype == null || reader.LoadFile(prototype, path) == null) return Refuse("a save file that does not read");
        }
        return true;
    }

    private static bool Refuse(string why)
    {
        Util.WarningLog("The backup was refused: " + why);
        return false;
    }

    private static Model? Prototype(string folder) => folder switch
    {
        "Accessory" => new Accessory(),
        "Armor" => new Armor(),
        "Building" => new Building(),
        "CardRecipe" => new CardRecipe(),
        "Character" => new Character(),
        "GameData" => new GameData(),
        "Item" => new Item(),
        "Job" => new Job(),
        "Map" => new Map(),
        "Material" => new Material(),
        "Monster" => new Monster(),
        "Party" => new Party(),
        "Weapon" => new Weapon(),
        _ => null,
    };

    // ---- The swap and its journal ----

    private sealed class Journal
    {
        public string phase { get; set; } = "";
        /// <summary>The swapped folders that existed before the swap.</summary>
        public List<string> old { get; set; } = new();
    }

    private static string JournalPath => Path.Combine(Data, JournalFile);

    private static void WriteJournal(Journal journal)
    {
        var temp = JournalPath + ".tmp";
        File.WriteAllText(temp, JsonSerializer.Serialize(journal));
        File.Move(temp, JournalPath, overwrite: true);
    }

    private static Journal? ReadJournal()
    {
        try
        {
            return File.Exists(JournalPath) ? JsonSerializer.Deserialize<Journal>(File.ReadAllText(JournalPath)) : null;
        }
        catch (Exception e) when (e is JsonException or IOException)
        {
            Util.WarningLog("The restore journal cannot be read: " + e.Message);
            return null;
        }
    }

    /// <summary>Main thread: saving held, old folders aside, new ones in. False (and the old ones back) on failure.</summary>
    private static bool SwapIn()
    {
        Settings.SavingSuspended = true;
        // A save pass still writing on its worker ends before the folders move.
        DataCenter.data?.FinishSavePass();
        var incoming = Path.Combine(Data, IncomingFolder);
        var aside = Path.Combine(Data, AsideFolder);
        try
        {
            Backup.TryDeleteFolder(aside);
            var journal = new Journal { phase = "swapping", old = SwappedFolders.Where(f => Directory.Exists(Path.Combine(Data, f))).ToList() };
            WriteJournal(journal);
            Directory.CreateDirectory(aside);
            foreach (var folder in journal.old) Directory.Move(Path.Combine(Data, folder), Path.Combine(aside, folder));
            foreach (var folder in Backup.Folders)
            {
                var source = Path.Combine(incoming, folder);
                if (Directory.Exists(source)) Directory.Move(source, Path.Combine(Data, folder));
                if (CutSwapForTests) return false;
            }
            AfterSwapForTests?.Invoke();
            journal.phase = "swapped";
            WriteJournal(journal);
            Backup.TryDeleteFolder(incoming);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Util.WarningLog("The restored save could not be put in place: " + e.Message);
            Undo();
            Settings.SavingSuspended = false;
            return false;
        }
    }

    /// <summary>Puts the old folders back after a swap that did not complete; removes whatever came in.</summary>
    private static void Undo()
    {
        var journal = ReadJournal();
        var aside = Path.Combine(Data, AsideFolder);
        if (journal != null)
        {
            foreach (var folder in SwappedFolders)
            {
                var live = Path.Combine(Data, folder);
                var kept = Path.Combine(aside, folder);
                if (Directory.Exists(kept))
                {
                    // The old folder is aside, so a folder in its place came with the backup.
                    Backup.TryDeleteFolder(live);
                    Directory.Move(kept, live);
                }
                else if (!journal.old.Contains(folder))
                {
                    Backup.TryDeleteFolder(live);
                }
            }
        }
        Backup.TryDeleteFolder(aside);
        Backup.TryDeleteFolder(Path.Combine(Data, IncomingFolder));
        Backup.TryDelete(JournalPath);
    }

    /// <summary>
    /// Before the saved game is read: a swap that was cut off is undone; a finished one is left for
    /// the load. Saving held by a restore is lifted.
    /// </summary>
    public static void RecoverAtStart()
    {
        Settings.SavingSuspended = false;
        if (string.IsNullOrEmpty(Data)) return;
        try
        {
            var journal = ReadJournal();
            if (journal == null)
            {
                Backup.TryDeleteFolder(Path.Combine(Data, IncomingFolder));
                return;
            }
            if (journal.phase != "committed")
            {
                Util.WarningLog("A restore was cut off; the save from before it is put back");
                Undo();
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Util.ErrorLine("The restore journal could not be followed: " + e.Message);
        }
    }

    /// <summary>After a load: once a restored game has loaded, the folders it replaced go.</summary>
    public static async Task AfterLoad(Task? load)
    {
        if (load != null) await load;
        if (!DataCenter.loaded || string.IsNullOrEmpty(Data)) return;
        var journal = ReadJournal();
        if (journal?.phase != "committed") return;
        Backup.TryDeleteFolder(Path.Combine(Data, AsideFolder));
        Backup.TryDelete(JournalPath);
    }
}
