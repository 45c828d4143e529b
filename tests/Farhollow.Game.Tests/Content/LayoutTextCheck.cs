/// <summary>Checks a layout's text table: each key once, in the four languages, with the placeholders its text must carry.</summary>
public static class LayoutTextCheck
{
    /// <summary>
    /// Each requested key is checked once per language here, so a language added to this array is
    /// demanded of every table that is checked.
    /// </summary>
    private static readonly SystemLanguage[] Languages = { SystemLanguage.Japanese, SystemLanguage.English, SystemLanguage.French, SystemLanguage.ChineseSimplified };

    /// <summary>What is wrong with the table ("Layouts/TitleScene"): keys given comma-separated; none when all is well.</summary>
    public static List<string> Problems(string table, string oneLineKeys, string multiLineKeys, IReadOnlyDictionary<string, string[]>? placeholders = null)
    {
        // The name is relative to Localize: "Layouts/TitleScene" becomes
        // "Localize/Layouts/TitleScene". A file that is missing throws instead of adding a
        // problem.
        var file = TextResources.FileOf("Localize/" + table);
        var master = TextResources.ParseTable(File.ReadAllText(file), file);
        var problems = new List<string>();
        // Both sections are counted together, so a key that stands once as a one-line and once as
        // a multi-line text is reported as "twice".
        var keys = master.oneLine.Select(e => e.key).Concat(master.multiLine.Select(e => e.key));
        problems.AddRange(keys.GroupBy(k => k).Where(g => g.Count() > 1).Select(g => g.Key + " twice"));
        foreach (var key in oneLineKeys.Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            // A key that is not in this section leaves entry null, so Check gets null for each
            // language and reports four problems, one per language.
            var entry = master.oneLine.FirstOrDefault(e => e.key == key);
            foreach (var language in Languages)
                Check(key, language, entry?.LCValue.FirstOrDefault(t => t.language == language)?.title);
        }
        foreach (var key in multiLineKeys.Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            var entry = master.multiLine.FirstOrDefault(e => e.key == key);
            foreach (var language in Languages)
                Check(key, language, entry?.LCValue.FirstOrDefault(t => t.language == language)?.message);
        }
        return problems;

        void Check(string key, SystemLanguage language, string? text)
        {
            if (string.IsNullOrWhiteSpace(text))
            {
                // Returning here keeps a blank text from being reported a second time for its
                // missing marks.
                problems.Add(key + " in " + language);
                return;
            }
            // Without placeholders, or without an entry for the key, the list is empty and any
            // text that is not blank passes. Marks the text holds beyond those asked for are not
            // reported.
            foreach (var mark in placeholders?.GetValueOrDefault(key) ?? Array.Empty<string>())
                if (!text.Contains(mark)) problems.Add(key + " in " + language + " has no " + mark);
        }
    }
}
