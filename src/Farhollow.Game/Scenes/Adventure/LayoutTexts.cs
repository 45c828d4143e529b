/*
 * Looks up localized texts through a cache that holds one language at a time; a table is loaded on
 * its first lookup and kept until the language changes.
 */
namespace Farhollow.Game.Scenes.Adventure;

/// <summary>The text tables of the map screens' layouts (content/Localize/Layouts/...), read once per language.</summary>
public static class LayoutTexts
{
    private static readonly Dictionary<string, LocalizeMaster> tables = new(StringComparer.Ordinal);
    private static string? language;

    public static string Get(string table, string key, params object?[]? args)
    {
        var lang = Localization.CurrentLanguage().ToString();
        if (language != lang)
        {
            // Cache keys carry no language, so the old tables must go before the lookup.
            tables.Clear();
            language = lang;
        }
        if (!tables.TryGetValue(table, out var t))
        {
            t = TextResources.LoadTable("Localize/Layouts/" + table);
            t.Reflash();
            tables[table] = t;
        }
        return t.Get(key, args);
    }
}
