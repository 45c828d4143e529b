using System.Text.Json;

/// <summary>
/// The built-in text tables under the content folder: "Localize/Common" is read from
/// content/Localize/Common.json. A table file is
/// <c>{ "oneLine": [ { "key": K, "Japanese": T, "English": T, "French": T, "ChineseSimplified": T } ], "multiLine": [ ... ] }</c>,
/// one object per key with its text in each language; new keys are appended to either list.
/// A table may also have a folder of the same name (content/Localize/Help/*.json): its files are
/// read after the table file, in ordinal name order, and their entries appended, so screens and
/// talks can keep their texts in files of their own.
/// </summary>
public static class TextResources
{
    /// <summary>Folder the resource paths are resolved in; the content folder unless a test points elsewhere.</summary>
    public static Func<string> RootFolder { get; set; } = () => ContentPaths.Root;

    public static string FileOf(string resourcePath) =>
        Path.Combine(RootFolder(), resourcePath.Replace('/', Path.DirectorySeparatorChar) + ".json");

    /// <summary>
    /// Reads the table at the resource path. A missing or malformed file gives an empty table with
    /// an error line, so the game shows empty texts instead of failing to start.
    /// </summary>
    public static LocalizeMaster LoadTable(string resourcePath) => LoadTable(resourcePath, Localization.ErrorLine);

    /// <summary>Tells an error line of a table read elsewhere, where the tables' lines go.</summary>
    public static void Report(string errorLine) => Localization.ErrorLine(errorLine);

    /// <summary>Reads the table as above, telling its error lines to <paramref name="errorLine"/> (a worker keeps them for the main thread).</summary>
    public static LocalizeMaster LoadTable(string resourcePath, Action<string> errorLine)
    {
        var table = ReadFile(resourcePath, FileOf(resourcePath), errorLine);
        foreach (var part in PartFiles(resourcePath, errorLine))
        {
            var more = ReadFile(resourcePath, part, errorLine);
            table.oneLine.AddRange(more.oneLine);
            table.multiLine.AddRange(more.multiLine);
        }
        return table;
    }

    /// <summary>The extra files of a table, from the folder named like it, in ordinal order; linked files are skipped.</summary>
    public static IReadOnlyList<string> PartFiles(string resourcePath) => PartFiles(resourcePath, Localization.ErrorLine);

    private static IReadOnlyList<string> PartFiles(string resourcePath, Action<string> errorLine)
    {
        var folder = Path.Combine(RootFolder(), resourcePath.Replace('/', Path.DirectorySeparatorChar));
        if (!Directory.Exists(folder)) return Array.Empty<string>();
        try
        {
            return Directory.GetFiles(folder, "*.json")
                .Where(f => new FileInfo(f).LinkTarget == null)
                .OrderBy(f => Path.GetFileName(f), StringComparer.Ordinal)
                .ToList();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            errorLine("Text table folder " + resourcePath + " unreadable: " + e.Message);
            return Array.Empty<string>();
        }
    }

    private static LocalizeMaster ReadFile(string resourcePath, string file, Action<string> errorLine)
    {
        try
        {
            return ParseTable(File.ReadAllText(file), file, errorLine);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or InvalidDataException)
        {
            errorLine("Text table " + resourcePath + " unreadable (" + file + "): " + e.Message);
            return new LocalizeMaster { oneLine = new(), multiLine = new() };
        }
    }

    /// <summary>Builds a table from its JSON text; <paramref name="source"/> names it in messages.</summary>
    public static LocalizeMaster ParseTable(string json, string source) => ParseTable(json, source, Localization.ErrorLine);

    private static LocalizeMaster ParseTable(string json, string source, Action<string> errorLine)
    {
        using var document = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        var root = document.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw new InvalidDataException(source + ": a table is a JSON object");
        var table = new LocalizeMaster { oneLine = new(), multiLine = new() };
        foreach (var (key, texts) in Entries(root, "oneLine", source, errorLine))
        {
            table.oneLine.Add(new LocalizeMaster.OneLine
            {
                key = key,
                LCValue = texts.Select(t => new Localization.LangTitle(t.language, t.text)).ToList(),
            });
        }
        foreach (var (key, texts) in Entries(root, "multiLine", source, errorLine))
        {
            table.multiLine.Add(new LocalizeMaster.MultiLine
            {
                key = key,
                LCValue = texts.Select(t => new Localization.LangMessage(t.language, t.text)).ToList(),
            });
        }
        return table;
    }

    private static IEnumerable<(string key, List<(SystemLanguage language, string text)> texts)> Entries(JsonElement root, string listName, string source, Action<string> errorLine)
    {
        if (!root.TryGetProperty(listName, out var list)) yield break;
        if (list.ValueKind != JsonValueKind.Array) throw new InvalidDataException(source + ": \"" + listName + "\" is a list");
        foreach (var item in list.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.Object) throw new InvalidDataException(source + ": every entry of \"" + listName + "\" is an object");
            var key = "";
            var texts = new List<(SystemLanguage, string)>();
            foreach (var property in item.EnumerateObject())
            {
                if (property.Name == "key")
                {
                    key = property.Value.GetString() ?? "";
                }
                else if (Enum.TryParse<SystemLanguage>(property.Name, ignoreCase: false, out var language)
                         && Localization.IsSupported(language) && property.Value.ValueKind == JsonValueKind.String)
                {
                    texts.Add((language, property.Value.GetString() ?? ""));
                }
                else
                {
                    errorLine(source + ": entry \"" + key + "\" has an unknown field \"" + property.Name + "\"");
                }
            }
            yield return (key, texts);
        }
    }
}
