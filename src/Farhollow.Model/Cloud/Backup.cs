using System.IO.Compression;
using System.Security.Cryptography;
using System.Text.Json;
using System.Text.Json.Serialization;

/// <summary>
/// Moves a saved game to another device: the save folders are packed into a zip archive and stored
/// in the cloud under a six-character transfer code; on the other device the code brings them back.
/// </summary>
public static class Backup
{
    public const string IndexNode = "Backup";
    public const string Alphabet = "0123456789abcdefghijklmnopqrstuvwxyzABCDEFGHIJKLMNOPQRSTUVWXYZ";
    public const int TokenLength = 6;
    public const int CodeTries = 12;

    /// <summary>The save folders a backup holds, in the order they are copied.</summary>
    public static readonly string[] Folders =
        { "Accessory", "Armor", "Building", "CardRecipe", "Character", "GameData", "Item", "Job", "Map", "Material", "Monster", "Party", "Weapon" };

    /// <summary>The folder of the finished adventures' archives: not backed up, moved aside by a restore.</summary>
    public const string HistoryFolder = "AdventureHistory";

    /// <summary>Largest archive downloaded (the service stores no larger one either).</summary>
    public static long MaxArchiveBytes = 16 * 1024 * 1024;

    /// <summary>Draws codes; tests swap in a fixed sequence.</summary>
    public static Func<int, string> TokenSource = CreateToken;

    public static string StagingPath => Path.Combine(FileUtils.persistentDataPath, "Backup");

    public static string LocalBackPath => Path.Combine(FileUtils.persistentDataPath, "Backup.zip");

    public static string FileName(string code) => "Backup/" + code + ".zip";

    /// <summary>A code of the given length, each character drawn uniformly by the system's secure random source.</summary>
    public static string CreateToken(int length)
    {
        var chars = new char[length];
        for (var i = 0; i < length; i++) chars[i] = Alphabet[RandomNumberGenerator.GetInt32(Alphabet.Length)];
        return new string(chars);
    }

    public static bool IsCode(string? code) =>
        code != null && code.Length == TokenLength && code.All(char.IsAsciiLetterOrDigit);

    /// <summary>
    /// Copies one folder's save files: every "*.data*" name with ".dup" removed, once; nothing (no
    /// folder) when there is none or the source is missing. A name whose main file is gone fails the copy.
    /// </summary>
    public static void CopyBackupPath(string fromPath, string toPath)
    {
        if (!Directory.Exists(fromPath)) return;
        var names = new List<string>();
        foreach (var file in Directory.GetFiles(fromPath, "*" + LibSettings.SaveFileExtension + "*"))
        {
            var name = Path.GetFileName(file);
            if (name.EndsWith(Storage.StorageManager.BACKUP_KEY, StringComparison.Ordinal)) name = name[..^Storage.StorageManager.BACKUP_KEY.Length];
            if (!names.Contains(name)) names.Add(name);
        }
        if (names.Count == 0) return;
        Directory.CreateDirectory(toPath);
        foreach (var name in names) File.Copy(Path.Combine(fromPath, name), Path.Combine(toPath, name), overwrite: true);
    }

    /// <summary>The index record of a backup: exactly these keys, in this order.</summary>
    public sealed class CloudData
    {
        [JsonPropertyOrder(1)] public string userId { get; set; } = "";
        [JsonPropertyOrder(2)] public string token { get; set; } = "";
        [JsonPropertyOrder(3)] public long createdAt { get; set; }

        public CloudData() { }

        public CloudData(string token, DateTime dateTime)
        {
            userId = DataCenter.data?.userId ?? "";
            this.token = token;
            createdAt = Chat.Pack(dateTime);
        }

        public DateTime CreatedAt() => Chat.Unpack(createdAt);

        public string ToJson() => JsonSerializer.Serialize(this);
    }

    /// <summary>
    /// Makes and uploads a backup stamped with the time; the callback gets the new code on the main
    /// thread, or none on failure. A full save pass runs first, so the backup holds the game as it is.
    /// </summary>
    public static void Send(DateTime newDateTime, Action<string?> callback)
    {
        var backend = CloudSettings.Backend;
        try
        {
            DataCenter.data?.SaveProc();
            Stage();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            Util.ErrorLog(e.Message);
            callback(null);
            return;
        }
        if (backend == null)
        {
            callback(null);
            return;
        }
        _ = Upload(backend, newDateTime, callback);
    }

    private static void Stage()
    {
        var staging = StagingPath;
        if (Directory.Exists(staging)) Directory.Delete(staging, recursive: true);
        Directory.CreateDirectory(staging);
        foreach (var folder in Folders)
            CopyBackupPath(Path.Combine(FileUtils.persistentDataPath, folder), Path.Combine(staging, folder));
        if (File.Exists(LocalBackPath)) File.Delete(LocalBackPath);
        ZipFile.CreateFromDirectory(staging, LocalBackPath, CompressionLevel.Optimal, includeBaseDirectory: false);
    }

    private static async Task Upload(ICloudBackend backend, DateTime now, Action<string?> callback)
    {
        string? code = null;
        try
        {
            for (var i = 0; i < CodeTries && code == null; i++)
            {
                var candidate = TokenSource(TokenLength);
                var pushed = await backend.PushAsync(IndexNode, new CloudData(candidate, now).ToJson()).ConfigureAwait(false);
                if (pushed.IsOk) code = candidate;
                else if (pushed.Outcome != CloudOutcome.Taken)
                {
                    Util.DebugLog("The backup index refused the code: " + pushed.Outcome);
                    break;
                }
            }
            if (code == null)
            {
                Util.MainThread(() => callback(null));
                return;
            }
            var archive = await File.ReadAllBytesAsync(LocalBackPath).ConfigureAwait(false);
            var stored = await backend.PutFileAsync(FileName(code), archive).ConfigureAwait(false);
            if (!stored.IsOk)
            {
                Util.DebugLog("The backup upload failed: " + stored.Outcome + " " + stored.Error);
                Util.MainThread(() => callback(null));
                return;
            }
            TryDelete(LocalBackPath);
            TryDeleteFolder(StagingPath);
            var result = code;
            Util.MainThread(() => callback(result));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Util.DebugLog("The backup upload failed: " + e.Message);
            Util.MainThread(() => callback(null));
        }
    }

    /// <summary>
    /// Downloads and installs the backup of the code; the callback gets true on the main thread once
    /// the folders are in place and the code is used up (the caller then restarts the game), false
    /// with the old save untouched.
    /// </summary>
    public static void Receive(string? token, Action<bool> callback)
    {
        var backend = CloudSettings.Backend;
        if (!IsCode(token) || backend == null || string.IsNullOrEmpty(FileUtils.persistentDataPath))
        {
            callback(false);
            return;
        }
        _ = BackupRestore.Run(backend, token!, callback);
    }

    internal static void TryDelete(string file)
    {
        try { if (File.Exists(file)) File.Delete(file); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Util.WarningLog("Could not delete " + file + ": " + e.Message); }
    }

    internal static void TryDeleteFolder(string folder)
    {
        try { if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Util.WarningLog("Could not delete " + folder + ": " + e.Message); }
    }
}
