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
            table = TextResources.LoadTable(Folder + reference);
        }
        catch (Exception e)
        {
            Util.ErrorLine("The texts of " + reference + " could not be read: " + e.Message);
            table = new LocalizeMaster { oneLine = new(), multiLine = new() };
        }
        tables[reference] = table;
        return table;
    }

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
}
