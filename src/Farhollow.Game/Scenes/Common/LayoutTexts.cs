namespace Farhollow.Game.Scenes.Common;

/// <summary>
/// The texts a layout carries, in four languages, from content/Localize/Layouts/&lt;reference&gt;.json
/// (the text table format). Every layout declares the keys it reads (<see cref="Declare"/>), so
/// the content test can check that each of them exists in every language.
/// </summary>
/// <remarks>Main thread only. A table is read once and kept.</remarks>
public static class LayoutTexts
{
    public const string Folder = "Localize/Layouts/";

    private static readonly Dictionary<string, LocalizeMaster> tables = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, (string[] oneLine, string[] multiLine)> declared = new(StringComparer.Ordinal);
    // Tables read ahead on a worker (Prefetch), with the error lines the reading gave, until first asked for.
    private static readonly Dictionary<string, Task<(LocalizeMaster table, List<string> errors)>> reading = new(StringComparer.Ordinal);

    /// <summary>Every layout with the one-line and multi-line keys it reads.</summary>
    public static IReadOnlyDictionary<string, (string[] oneLine, string[] multiLine)> Declared => declared;

    /// <summary>Records the keys the layout of the reference reads.</summary>
    public static void Declare(string reference, string[] oneLine, string[] multiLine) => declared[reference] = (oneLine, multiLine);

    /// <summary>The layout's table; an empty one (with an error line) when its file is missing or unreadable.</summary>
    public static LocalizeMaster Table(string reference)
    {
        if (tables.TryGetValue(reference, out var table)) return table;
        try
        {
            if (reading.Remove(reference, out var ahead))
            {
                var (read, errors) = ahead.GetAwaiter().GetResult();
                foreach (var line in errors) TextResources.Report(line);
                table = read;
            }
            else table = TextResources.LoadTable(Folder + reference);
        }
        catch (Exception e)
        {
            Util.ErrorLine("The texts of " + reference + " could not be read: " + e.Message);
            table = new LocalizeMaster { oneLine = new(), multiLine = new() };
        }
        tables[reference] = table;
        return table;
    }

    /// <summary>
    /// Starts reading the layout's table on a worker, so that the first text asked of it (a scene
    /// being built) does not read and parse the file in that frame; its error lines are told then,
    /// on the main thread. A table already read, being read, or without a file is left alone.
    /// </summary>
    public static void Prefetch(string reference)
    {
        if (tables.ContainsKey(reference) || reading.ContainsKey(reference)) return;
        if (!File.Exists(TextResources.FileOf(Folder + reference))) return;
        reading[reference] = Task.Run(() =>
        {
            var errors = new List<string>();
            return (TextResources.LoadTable(Folder + reference, errors.Add), errors);
        });
    }

    /// <summary>The layout's table is being read ahead, or has been and waits to be asked for (tests).</summary>
    internal static Task? ReadingAhead(string reference) => reading.TryGetValue(reference, out var ahead) ? ahead : null;

    /// <summary>The one-line texts of the key in every language (four empty ones when the key is missing).</summary>
    public static List<Localization.LangTitle> Title(string reference, string key)
    {
        var entry = Table(reference).oneLine.FirstOrDefault(l => l.key == key);
        if (entry == null) Util.ErrorLog(reference + " has no one-line text " + key);
        return entry?.LCValue.Select(t => new Localization.LangTitle(t.language, t.title)).ToList() ?? Localization.LangTitle.Create();
    }

    /// <summary>The multi-line texts of the key in every language (four empty ones when the key is missing).</summary>
    public static List<Localization.LangMessage> Message(string reference, string key)
    {
        var entry = Table(reference).multiLine.FirstOrDefault(l => l.key == key);
        if (entry == null) Util.ErrorLog(reference + " has no multi-line text " + key);
        return entry?.LCValue.Select(t => new Localization.LangMessage(t.language, t.message)).ToList() ?? Localization.LangMessage.Create();
    }

    /// <summary>The layout's multi-line texts as the keyed list a dialog holds.</summary>
    public static List<Localization.MultiLine> MultiLines(string reference) =>
        Table(reference).multiLine.Where(l => !string.IsNullOrEmpty(l.key))
            .Select(l => new Localization.MultiLine { key = l.key, LCValue = l.LCValue.Select(t => new Localization.LangMessage(t.language, t.message)).ToList() })
            .ToList();

    /// <summary>The current-language one-line text of the key.</summary>
    public static string GetTitle(string reference, string key) => Localization.Get(Title(reference, key));

    /// <summary>
    /// The current-language text of the key, one-line or multi-line, with "%1", "%2"... filled;
    /// empty (with an error line) when the layout has no such text.
    /// </summary>
    public static string Get(string reference, string key, params object?[] args)
    {
        var table = Table(reference);
        string text;
        if (table.oneLine.FirstOrDefault(l => l.key == key) is { } one) text = Localization.Get(one.LCValue);
        else if (table.multiLine.FirstOrDefault(l => l.key == key) is { } multi) text = Localization.Get(multi.LCValue);
        else
        {
            Util.ErrorLog(reference + " has no text " + key);
            return "";
        }
        return args.Length == 0 ? text : text.ReplaceArg(args);
    }
}
