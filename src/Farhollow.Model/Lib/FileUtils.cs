/// <summary>Locates the save folders inside the data folder.</summary>
/// <remarks>
/// Every path argument is a path inside the data folder written with a leading "/" (a slash, the
/// class folder, a slash, the file). A path that names a root of its own or climbs out with ".."
/// is refused with a log line: nothing is created or deleted and listings come back empty.
/// </remarks>
public static partial class FileUtils
{
    /// <summary>
    /// The folder the platform gives the game for its data; the executable sets it from
    /// --data-dir before anything is read, tests set it to a temporary folder.
    /// </summary>
    public static string PlatformDataPath = "";

    /// <summary>The data folder taken at the start of loading; empty until <see cref="Load"/>.</summary>
    public static string persistentDataPath = "";

    /// <summary>Takes the platform's data folder; called once before anything is read.</summary>
    public static void Load()
    {
        persistentDataPath = PlatformDataPath;
    }

    /// <summary>Creates the folder of the save file at the path when it is missing.</summary>
    public static void CreateSaveDirectory(string path)
    {
        var full = ResolveInDataFolder(path);
        if (full == null) return;
        var folder = Path.GetDirectoryName(full);
        if (folder == null || !IsInside(folder, allowRoot: true)) return;
        if (!Directory.Exists(folder)) Directory.CreateDirectory(folder);
    }

    /// <summary>
    /// The save-file names in the folder of the path, with ".dup" removed and each name once, in the
    /// order of the folder listing; empty when the folder is missing.
    /// </summary>
    public static List<string> GetSaveDirectoryFiles(string path)
    {
        var names = new List<string>();
        var full = ResolveInDataFolder(path);
        if (full == null) return names;
        var folder = Path.GetDirectoryName(full);
        if (folder == null || !Directory.Exists(folder)) return names;
        // A name already listed that contains the new one hides it. Only an equal name or a longer
        // one can contain it, and save files all have names of one length, so the set answers
        // and the longer names are searched only when there are any.
        var listed = new HashSet<string>(StringComparer.Ordinal);
        var longest = 0;
        foreach (var file in Directory.EnumerateFiles(folder, "*" + LibSettings.SaveFileExtension + "*"))
        {
            var name = Path.GetFileName(file);
            if (name.EndsWith(Storage.StorageManager.BACKUP_KEY, StringComparison.Ordinal))
                name = name[..^Storage.StorageManager.BACKUP_KEY.Length];
            if (listed.Contains(name)) continue;
            if (name.Length < longest && names.Any(n => n.Length > name.Length && n.Contains(name, StringComparison.Ordinal))) continue;
            names.Add(name);
            listed.Add(name);
            if (name.Length > longest) longest = name.Length;
        }
        return names;
    }

    /// <summary>Deletes the folder at the path with everything in it, read-only files included.</summary>
    public static void DeleteDirectory(string path)
    {
        var full = ResolveInDataFolder(path);
        if (full == null) return;
        if (!IsInside(full, allowRoot: false))
        {
            Util.ErrorLog("The data folder itself is not deleted: " + path);
            return;
        }
        if (Directory.Exists(full)) DeleteTree(new DirectoryInfo(full));
    }

    private static void DeleteTree(DirectoryInfo folder)
    {
        foreach (var file in folder.GetFiles())
        {
            file.Attributes &= ~FileAttributes.ReadOnly;
            file.Delete();
        }
        foreach (var sub in folder.GetDirectories())
        {
            // A link is removed as a link; what it points at lies outside and is left alone.
            if (sub.LinkTarget != null) sub.Delete();
            else DeleteTree(sub);
        }
        folder.Delete();
    }

    /// <summary>
    /// The absolute path of a data-folder path, or none (logged) when the path is not one: no data
    /// folder yet, a rooted remainder, a ".." segment, or a result outside the data folder.
    /// </summary>
    internal static string? ResolveInDataFolder(string? path)
    {
        if (string.IsNullOrEmpty(persistentDataPath))
        {
            Util.ErrorLog("The data folder is not set; path refused: " + path);
            return null;
        }
        if (path == null || path.IndexOf('\0') >= 0)
        {
            Util.ErrorLog("Invalid data path refused");
            return null;
        }
        var rest = path.Length > 0 && (path[0] == '/' || path[0] == '\\') ? path[1..] : path;
        var quick = QuickResolve(rest);
        if (quick != null) return quick;
        var segments = rest.Split('/', '\\');
        if (Path.IsPathRooted(rest) || segments.Any(s => s == ".."))
        {
            Util.ErrorLog("Path outside the data folder refused: " + path);
            return null;
        }
        var full = Path.GetFullPath(Path.Combine(Path.GetFullPath(persistentDataPath), rest));
        if (!IsInside(full, allowRoot: true))
        {
            Util.ErrorLog("Path outside the data folder refused: " + path);
            return null;
        }
        return full;
    }

    // Loads resolve one path per file; the full form of the data folder is kept while it stays the same.
    // Kept as one object, so a reader on another thread never pairs a new folder with an old full path.
    private static Tuple<string, string>? dataRoot;

    private static string DataRoot()
    {
        var source = persistentDataPath;
        var known = dataRoot;
        if (known != null && ReferenceEquals(known.Item1, source)) return known.Item2;
        var full = Path.TrimEndingDirectorySeparator(Path.GetFullPath(source));
        dataRoot = Tuple.Create(source, full);
        return full;
    }

    /// <summary>
    /// The full path of a plain relative path ("Folder/file.data": letters, digits and "-_.+" in
    /// non-empty segments that do not end with a dot, so never "." or ".."), which stays inside the data folder as it
    /// stands; null for anything else, which takes the full check.
    /// </summary>
    private static string? QuickResolve(string rest)
    {
        if (rest.Length == 0) return null;
        var segmentStart = 0;
        for (var i = 0; i <= rest.Length; i++)
        {
            if (i == rest.Length || rest[i] == '/')
            {
                var length = i - segmentStart;
                if (length == 0) return null;
                // "." and ".." climb; a trailing dot is dropped by some platforms' path rules.
                if (rest[i - 1] == '.') return null;
                segmentStart = i + 1;
                continue;
            }
            var c = rest[i];
            if (!(char.IsAsciiLetterOrDigit(c) || c == '-' || c == '_' || c == '.' || c == '+')) return null;
        }
        var root = DataRoot();
        var relative = Path.DirectorySeparatorChar == '/' ? rest : rest.Replace('/', Path.DirectorySeparatorChar);
        return Path.EndsInDirectorySeparator(root) ? root + relative : string.Concat(root, Path.DirectorySeparatorChar.ToString(), relative);
    }

    private static bool IsInside(string full, bool allowRoot)
    {
        var root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(persistentDataPath));
        var candidate = Path.TrimEndingDirectorySeparator(full);
        if (string.Equals(candidate, root, StringComparison.Ordinal)) return allowRoot;
        return candidate.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal);
    }
}
