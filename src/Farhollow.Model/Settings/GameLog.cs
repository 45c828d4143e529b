using System.Globalization;
using System.Text;

/// <summary>
/// The game's log: every line goes to standard error and to "farhollow.log" in the data folder,
/// so players can send it with a bug report. The file is opened on the first line written after
/// the data folder is known; a log that cannot be written is given up quietly.
/// </summary>
public static class GameLog
{
    public const string FileName = "farhollow.log";

    private static readonly object gate = new();
    private static StreamWriter? writer;
    private static string? openedFolder;
    private static string? failedFolder;

    /// <summary>Where the log file is written; none until a data folder is known.</summary>
    public static string? FilePath
    {
        get
        {
            var folder = FileUtils.PlatformDataPath;
            return string.IsNullOrEmpty(folder) ? null : Path.Combine(folder, FileName);
        }
    }

    /// <summary>Also write to standard error (on by default).</summary>
    public static bool ToStandardError = true;

    public static void Write(string level, string message) => Write(level, message, ToStandardError);

    /// <summary>A line for the log file only, never the console (the native libraries' start-up lines).</summary>
    public static void WriteToFile(string level, string message) => Write(level, message, false);

    private static void Write(string level, string message, bool toConsole)
    {
        var line = DateTime.Now.ToString("yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture) + " [" + level + "] " + message;
        lock (gate)
        {
            if (toConsole)
            {
                try { Console.Error.WriteLine("[" + level + "] " + message); } catch (Exception) { /* no console */ }
            }
            var file = Writer();
            if (file == null) return;
            try
            {
                file.WriteLine(line);
            }
            catch (Exception)
            {
                CloseWriter();
                failedFolder = openedFolder;
            }
        }
    }

    /// <summary>Closes the file; the next line opens it again (tests, a new data folder).</summary>
    public static void Close()
    {
        lock (gate)
        {
            CloseWriter();
            failedFolder = null;
        }
    }

    private static StreamWriter? Writer()
    {
        var folder = FileUtils.PlatformDataPath;
        if (string.IsNullOrEmpty(folder)) return null;
        if (writer != null && openedFolder == folder) return writer;
        CloseWriter();
        if (failedFolder == folder) return null;
        try
        {
            Directory.CreateDirectory(folder);
            var stream = new FileStream(Path.Combine(folder, FileName), FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
            writer = new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true };
            openedFolder = folder;
            return writer;
        }
        catch (Exception)
        {
            failedFolder = folder;
            return null;
        }
    }

    private static void CloseWriter()
    {
        try { writer?.Dispose(); } catch (Exception) { /* already gone */ }
        writer = null;
        openedFolder = null;
    }
}
