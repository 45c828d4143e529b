/// <summary>
/// A shared text table: one-line and multi-line texts by key in every language, with an index
/// of the current language's texts. The six tables of the game are loaded once, on first use.
/// </summary>
[Serializable]
public class LocalizeMaster
{
    public List<OneLine> oneLine = new() { new OneLine() };
    public List<MultiLine> multiLine = new() { new MultiLine() };

    /// <summary>Key to text in the language of the last <see cref="Reflash"/>.</summary>
    [NonSerialized]
    public Dictionary<string, string> data = new();

    /// <summary>The table names, in the order they are re-indexed.</summary>
    public static readonly string[] TableNames = { "Common", "Character", "Equip", "Effect", "System", "Help" };

    private static readonly Dictionary<string, LocalizeMaster> tables = new();

    public static LocalizeMaster Common => Table("Common");
    public static LocalizeMaster Character => Table("Character");
    public static LocalizeMaster Equip => Table("Equip");
    public static LocalizeMaster Effect => Table("Effect");
    public static LocalizeMaster System => Table("System");
    public static LocalizeMaster Help => Table("Help");

    /// <summary>
    /// The shared table of that name, loaded from "Localize/" + name and indexed on first use.
    /// A duplicate key stops indexing there and the error reaches this caller; the table stays
    /// loaded with the entries before it.
    /// </summary>
    public static LocalizeMaster Table(string name)
    {
        if (tables.TryGetValue(name, out var table)) return table;
        if (!IsTableName(name)) throw new ArgumentException("No text table named \"" + name + "\"", nameof(name));
        table = TextResources.LoadTable("Localize/" + name);
        tables[name] = table;
        table.Reflash();
        return table;
    }

    /// <summary>Whether the shared table of that name is one of the six.</summary>
    public static bool IsTableName(string name) => Array.IndexOf(TableNames, name) >= 0;

    /// <summary>The text of the key, with "%1", "%2"... filled; empty when the key is missing.</summary>
    public string Get(string key) => Get(key, null);

    /// <summary>The text of the key, with "%1", "%2"... filled; empty when the key is missing.</summary>
    public string Get(string key, params object?[]? args)
    {
        if (data.TryGetValue(key, out var text)) return args == null || args.Length == 0 ? text : text.ReplaceArg(args);
        if (!Settings.ProductionMode) Localization.ErrorLine(key + "のメッセージがありません。");
        return "";
    }

    public bool IsExist(string key) => data.ContainsKey(key);

    /// <summary>A text named "Table.Key" (e.g. "System.GoldNotEnough").</summary>
    public static string GetGlobal(string key) => GetGlobal(key, null);

    /// <summary>A text named "Table.Key", with its arguments filled.</summary>
    public static string GetGlobal(string key, params object?[]? args)
    {
        var parts = key.Split('.');
        // A name without a table cannot be told apart from a typo, so it is reported like an unknown table.
        if (parts.Length < 2 || !IsTableName(parts[0]))
        {
            Localization.ErrorLine(key + "のメッセージがありません。");
            return "";
        }
        return Table(parts[0]).Get(parts[1], args);
    }

    /// <summary>Rebuilds the index for the current language.</summary>
    public void Reflash()
    {
        data.Clear();
        foreach (var line in oneLine)
        {
            if (string.IsNullOrEmpty(line.key)) continue;
            Add(line.key, Localization.Get(line.LCValue));
        }
        foreach (var line in multiLine)
        {
            if (string.IsNullOrEmpty(line.key)) continue;
            Add(line.key, Localization.Get(line.LCValue));
        }
    }

    private void Add(string key, string text)
    {
        if (!data.TryAdd(key, text))
        {
            throw new InvalidDataException("Text key \"" + key + "\" appears twice in one table");
        }
    }

    /// <summary>Re-indexes the six tables, loading any not yet loaded; called after the language changes.</summary>
    public static void ReflashAll()
    {
        foreach (var name in TableNames)
        {
            if (tables.TryGetValue(name, out var table)) table.Reflash();
            else Table(name);
        }
    }

    /// <summary>Drops the loaded tables (tests, or a content folder that changed).</summary>
    internal static void UnloadAll() => tables.Clear();

    [Serializable]
    public class OneLine
    {
        public string key = "";
        public List<Localization.LangTitle> LCValue = Localization.LangTitle.Create();
    }

    [Serializable]
    public class MultiLine
    {
        public string key = "";
        public List<Localization.LangMessage> LCValue = Localization.LangMessage.Create();
    }
}
