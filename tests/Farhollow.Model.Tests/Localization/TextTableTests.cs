/*
 * Checks the game's text tables as they lie on disk, and the code that reads them. TextResources
 * finds and parses the JSON into a LocalizeMaster, whose Reflash builds data, an index from key to
 * text in the language current at that moment; Get then looks a key up and fills its placeholders.
 * Changing the language therefore shows only after a reflash. Complaints go through
 * Localization.ErrorLine, which the base class collects in Errors. The later tests parse small
 * tables from strings or a temporary folder to reach damaged, duplicate and missing entries.
 */
using System.Text.Json;

[Collection(LocalizationCollection.Name)]
public class TextTableTests : LocalizationTestBase
{
    /// <summary>
    /// These are the JSON field names of an entry; besides "key", an entry must have exactly these.
    /// </summary>
    private static readonly string[] Languages = { "Japanese", "English", "French", "ChineseSimplified" };

    /// <summary>
    /// The cases come from the game's own list of tables, so a table added there is checked without
    /// a change here.
    /// </summary>
    public static TheoryData<string> TableNames() => new(LocalizeMaster.TableNames);

    [Theory]
    [MemberData(nameof(TableNames))]
    public void Every_key_of_every_table_has_a_text_in_all_four_languages(string table)
    {
        var file = TextResources.FileOf("Localize/" + table);
        Assert.True(File.Exists(file), file + " is missing");
        // One set serves the main file and its part files, and both lists in each, so a key
        // repeated anywhere in the table is caught.
        var keys = new HashSet<string>();
        foreach (var path in TextResources.PartFiles("Localize/" + table).Prepend(file))
        {
        using var document = JsonDocument.Parse(File.ReadAllText(path));
        foreach (var list in new[] { "oneLine", "multiLine" })
        {
            // A file may leave out either list, for example a part file that only adds one-line
            // texts.
            if (!document.RootElement.TryGetProperty(list, out _)) continue;
            foreach (var entry in document.RootElement.GetProperty(list).EnumerateArray())
            {
                var key = entry.GetProperty("key").GetString();
                Assert.False(string.IsNullOrEmpty(key), table + ": an entry has no key");
                Assert.True(keys.Add(key!), table + ": key " + key + " appears twice");
                var fields = entry.EnumerateObject().Select(p => p.Name).Where(n => n != "key").ToArray();
                // Comparing the sorted names catches a missing, misspelt or extra field alike: an
                // entry with a fifth language gives five names against four.
                Assert.Equal(Languages.OrderBy(l => l), fields.OrderBy(f => f));
                foreach (var language in Languages)
                {
                    Assert.False(string.IsNullOrWhiteSpace(entry.GetProperty(language).GetString()), table + "." + key + " has no " + language + " text");
                }
            }
        }
        }
        // Loading the same file through the game's reader indexes every key without a complaint.
        Localization.SetCurrentLanguage(SystemLanguage.French);
        var loaded = LocalizeMaster.Table(table);
        // The left side was gathered from the raw JSON, so a key lost or added when the reader
        // joins the part files shows up as a difference.
        Assert.Equal(keys.OrderBy(k => k), loaded.data.Keys.OrderBy(k => k));
        Assert.Empty(Errors);
    }

    [Theory]
    [InlineData("MainStoryReturnTitle")]
    [InlineData("MainStoryReturnMessage")]
    [InlineData("AdventureReturnTitle")]
    [InlineData("AdventureReturnMessage")]
    public void Notification_texts_name_the_leader_and_the_cave_in_every_language(string key)
    {
        foreach (var language in Localization.supportLangs)
        {
            Localization.SetCurrentLanguage(language);
            // Without this the table would keep the texts of the language before, and each round
            // would check the same ones again.
            LocalizeMaster.ReflashAll();
            var text = LocalizeMaster.System.Get(key, "Aria", "Moss Cave");
            Assert.Contains("Aria", text);
            Assert.Contains("Moss Cave", text);
            // A percent sign left over means a placeholder beyond the two arguments, such as %3. A
            // literal percent sign in these texts would fail here too.
            Assert.DoesNotContain("%", text);
        }
    }

    [Fact]
    public void Shared_texts_follow_the_language_after_a_reflash()
    {
        Localization.SetCurrentLanguage(SystemLanguage.Japanese);
        Assert.Equal("祈りが足りません。", LocalizeMaster.System.Get("PrayerNotEnough"));
        // A global key is the table's name, a dot and the key within that table.
        Assert.Equal("ゴールドが足りません。\nゴールドを購入しますか？", LocalizeMaster.GetGlobal("System.GoldNotEnough"));

        Localization.SetCurrentLanguage(SystemLanguage.English);
        // Still Japanese on purpose: the index holds finished texts and does not look at the
        // current language on each Get.
        Assert.Equal("祈りが足りません。", LocalizeMaster.System.Get("PrayerNotEnough"));
        LocalizeMaster.ReflashAll();
        Assert.Equal("You don't have enough prayer.", LocalizeMaster.System.Get("PrayerNotEnough"));
        Assert.True(LocalizeMaster.System.IsExist("Loading"));
        // Only the first two parts count: table Character, key Defense. What follows the second
        // dot is ignored.
        Assert.Equal("Defense", LocalizeMaster.GetGlobal("Character.Defense.Ignored"));
    }

    [Fact]
    public void A_missing_key_gives_empty_text_with_a_line_only_in_development_builds()
    {
        Localization.SetCurrentLanguage(SystemLanguage.English);
        // The mode is set explicitly for each half, since it decides whether a missing key is
        // reported; the returned text is empty in both.
        Settings.ProductionMode = true;
        Assert.Equal("", LocalizeMaster.System.Get("NoSuchKey"));
        Assert.False(LocalizeMaster.System.IsExist("NoSuchKey"));
        Assert.Empty(Errors);

        Settings.ProductionMode = false;
        Assert.Equal("", LocalizeMaster.System.Get("NoSuchKey", 1, 2));
        Assert.Equal("NoSuchKeyのメッセージがありません。", Assert.Single(Errors));
    }

    /// <summary>
    /// The three cases are a table that does not exist, a real table in the wrong letter case, and
    /// a key without a table. Unlike a missing key inside a known table, they are reported in
    /// production mode too, with the whole key as it was passed.
    /// </summary>
    [Theory]
    [InlineData("Shop.GoldNotEnough")]
    [InlineData("system.GoldNotEnough")]
    [InlineData("GoldNotEnough")]
    public void A_global_key_of_an_unknown_table_gives_empty_text_with_a_line_in_every_build(string key)
    {
        Settings.ProductionMode = true;
        Assert.Equal("", LocalizeMaster.GetGlobal(key));
        Assert.Equal(key + "のメッセージがありません。", Assert.Single(Errors));
    }

    /// <summary>
    /// The parsed table is not indexed yet; the tests call Reflash themselves, after choosing the
    /// language.
    /// </summary>
    private static LocalizeMaster Parse(string json) => TextResources.ParseTable(json, "test");

    [Fact]
    public void Empty_keys_are_not_indexed_and_both_lists_share_one_index()
    {
        Localization.SetCurrentLanguage(SystemLanguage.English);
        // In this raw literal \n reaches the JSON parser as an escape and becomes a real line
        // break there, which is what the C# string asserted below contains.
        var table = Parse("""
            { "oneLine": [ { "key": "", "Japanese": "a", "English": "a", "French": "a", "ChineseSimplified": "a" },
                           { "key": "Short", "Japanese": "短", "English": "short", "French": "court", "ChineseSimplified": "短" } ],
              "multiLine": [ { "key": "Long", "Japanese": "長\n文", "English": "long\ntext", "French": "long\ntexte", "ChineseSimplified": "长\n文" } ] }
            """);
        table.Reflash();
        Assert.Equal(new[] { "Long", "Short" }, table.data.Keys.OrderBy(k => k));
        Assert.Equal("", table.Get(""));
        Assert.Equal("long\ntext", table.Get("Long"));
    }

    [Fact]
    public void A_duplicate_key_stops_indexing_there_and_reaches_the_caller()
    {
        Localization.SetCurrentLanguage(SystemLanguage.English);
        var table = Parse("""
            { "oneLine": [ { "key": "A", "Japanese": "a", "English": "a", "French": "a", "ChineseSimplified": "a" },
                           { "key": "B", "Japanese": "b", "English": "b", "French": "b", "ChineseSimplified": "b" } ],
              "multiLine": [ { "key": "A", "Japanese": "x", "English": "x", "French": "x", "ChineseSimplified": "x" },
                             { "key": "C", "Japanese": "c", "English": "c", "French": "c", "ChineseSimplified": "c" } ] }
            """);
        // The one-line list is indexed first: A and B go in, then the A of the second list throws,
        // so C is never reached. What was indexed before stays usable, and A keeps its first text
        // "a", not "x".
        var error = Assert.Throws<InvalidDataException>(table.Reflash);
        Assert.Contains("\"A\"", error.Message);
        Assert.Equal("a", table.Get("A"));
        Assert.Equal("b", table.Get("B"));
        Assert.False(table.IsExist("C"));
    }

    [Fact]
    public void A_text_without_the_current_language_is_empty_and_reported()
    {
        Localization.SetCurrentLanguage(SystemLanguage.French);
        // The only text is Japanese while French is current. No other language is used in its
        // place: the result is empty, and the reported line lists the languages that were there.
        var table = Parse("""{ "oneLine": [ { "key": "OnlyJapanese", "Japanese": "日本語だけ" } ], "multiLine": [] }""");
        table.Reflash();
        Assert.Equal("", table.Get("OnlyJapanese"));
        Assert.Equal("想定外のmessagesが送られてきた。=[Japanese]", Assert.Single(Errors));

        // Cleared so that Assert.Single sees just the next line. That one comes from the list
        // overload of Get and differs by a space before the bracket.
        Errors.Clear();
        Assert.Equal("", Localization.Get(new List<Localization.LangMessage> { new(SystemLanguage.English, "hi") }));
        Assert.Equal("想定外のmessagesが送られてきた。= [English]", Assert.Single(Errors));
    }

    /// <summary>
    /// The cases fail at different depths: broken syntax, valid JSON whose root is not an object,
    /// and an object where a list is expected.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("[]")]
    [InlineData("""{ "oneLine": { "key": "A" } }""")]
    public void A_damaged_table_file_loads_as_an_empty_table_with_a_line(string content)
    {
        var folder = Directory.CreateTempSubdirectory("farhollow-texts-");
        try
        {
            Directory.CreateDirectory(Path.Combine(folder.FullName, "Localize"));
            File.WriteAllText(Path.Combine(folder.FullName, "Localize", "Common.json"), content);
            // The folder has to be switched before Common is first used below, because that is
            // when the file is read. The base class puts the old folder back.
            TextResources.RootFolder = () => folder.FullName;
            Assert.Empty(LocalizeMaster.Common.data);
            Assert.Equal("", LocalizeMaster.Common.Get("SortNone"));
            // Looks for one matching line instead of a single one, as the Get of a missing key may
            // add its own depending on the mode.
            Assert.Contains(Errors, e => e.Contains("Localize/Common"));
            // A missing file is handled the same way.
            Assert.Empty(LocalizeMaster.Help.data);
            Assert.Contains(Errors, e => e.Contains("Localize/Help"));
        }
        finally
        {
            folder.Delete(true);
        }
    }

    [Fact]
    public void Keyed_lists_take_the_first_entry_and_have_their_own_missing_text()
    {
        Localization.SetCurrentLanguage(SystemLanguage.English);
        // The empty braces after LCValue add nothing to the list the entry already has; they do
        // not replace it. Both entries therefore keep their four blank texts, and Single finds the
        // English one.
        var lines = new List<Localization.OneLine>
        {
            new() { key = "K", LCValue = { } },
            new() { key = "K" },
        };
        lines[0].LCValue.Single(t => t.language == SystemLanguage.English).title = "first";
        lines[1].LCValue.Single(t => t.language == SystemLanguage.English).title = "second";
        Assert.Equal("first", Localization.OneLine.Get("K", lines));
        Assert.Equal("", Localization.OneLine.Get("Missing", lines));

        var messages = new List<Localization.MultiLine> { new() { key = "M" }, new() { key = "M" } };
        messages[0].LCValue.Single(t => t.language == SystemLanguage.English).message = "one\ntwo";
        messages[1].LCValue.Single(t => t.language == SystemLanguage.English).message = "other";
        Assert.Equal("one\ntwo", Localization.MultiLine.Get("M", messages));
        // A missing multi-line key gives a dash, where a missing one-line key gives empty text.
        Assert.Equal("-", Localization.MultiLine.Get("Missing", messages));
    }

    /// <summary>
    /// Arguments are put in one after another, starting with %1. In "%10" the %1 is replaced by A
    /// before a tenth argument gets its turn, which leaves "A0" and never uses J. A null argument
    /// gives empty text, and a placeholder without an argument stays as written.
    /// </summary>
    [Theory]
    [InlineData("%1 meets %1", new object?[] { "Aria" }, "Aria meets Aria")]
    [InlineData("%2 before %1", new object?[] { "a", "b" }, "b before a")]
    [InlineData("[%1]", new object?[] { null }, "[]")]
    [InlineData("%1 and %3", new object?[] { 5, 6 }, "5 and %3")]
    [InlineData("100%", new object?[] { "x" }, "100%")]
    [InlineData("%10", new object?[] { "A", "B", "C", "D", "E", "F", "G", "H", "I", "J" }, "A0")]
    public void ReplaceArg_fills_numbered_placeholders_from_the_first_argument_up(string text, object?[] args, string expected)
    {
        Assert.Equal(expected, text.ReplaceArg(args));
    }
}
