/*
 * Compares lists that live in code, such as enum names, screen text lists and help flags, with the
 * files under the content root. Text tables go through LayoutTextCheck.Problems, which hands back
 * a list that must be empty, and pictures go through PictureChecks.DrawnAtSize. Conversations and
 * caves are looked up in one FolderAssetStore that the tests share. The tests only read content,
 * so they need no order among themselves.
 */
using Farhollow.Game.Scenes.AdventureRun;

/// <summary>
/// What the adventure screens name exists: a picture and a text for every kind of logged action,
/// the pictures of the dialogs (drawn at the size they are shown), every text table in four
/// languages, and every conversation the dialogs and the caves play.
/// </summary>
public class AdventureRunContentTests
{
    /// <summary>
    /// Static because xUnit builds a new instance of the class for each test case; the Lazy opens
    /// the content folder at the first use and the later cases reuse it.
    /// </summary>
    private static readonly Lazy<FolderAssetStore> Store = new(() => new FolderAssetStore(ContentPaths.Root));

    [Fact]
    public void Every_kind_of_logged_action_has_a_picture_drawn_at_its_size_and_a_text()
    {
        var table = TextResources.ParseTable(File.ReadAllText(TextResources.FileOf("Localize/Layouts/" + AdventureRunTexts.Cells)), AdventureRunTexts.Cells);
        // One-line and multi-line keys go into one set, so a kind may have its text in either
        // section. Only the key's presence is judged here, not its languages.
        var keys = table.oneLine.Select(e => e.key).Concat(table.multiLine.Select(e => e.key)).ToHashSet();
        foreach (var kind in Enum.GetNames<AdventureAction.Kind>())
        {
            // The enum name is both the picture's file name and the text key, so a new or renamed
            // kind needs a 90 x 90 picture and a text with exactly that spelling.
            PictureChecks.DrawnAtSize(ImageHistoryCellView.SpriteFolder + kind + ".png", 90, 90);
            Assert.True(keys.Contains(kind), "no text for " + kind);
        }
    }

    [Theory]
    [InlineData("StarOn", 100)]
    [InlineData("StarOff", 100)]
    [InlineData("Halo", 180)]
    [InlineData("PartyAdventure", 52)]
    [InlineData("PartyWait", 52)]
    [InlineData("PartyReward", 52)]
    [InlineData("Reward", 56)]
    [InlineData("Hurry", 40)]
    [InlineData("Time", 40)]
    [InlineData("Gold", 40)]
    [InlineData("JobExp", 40)]
    [InlineData("Lock", 40)]
    [InlineData("Map", 40)]
    [InlineData("Rename", 40)]
    [InlineData("History", 44)]
    [InlineData("Select", 44)]
    public void The_dialogs_pictures_exist_at_the_size_they_are_shown(string name, int size) =>
        PictureChecks.DrawnAtSize("Pictures/AdventureRun/" + name + ".png", size, size);

    public static TheoryData<string, string, string> Tables()
    {
        // The key lists are joined with commas because LayoutTextCheck.Problems splits them there;
        // a key must therefore hold no comma.
        var data = new TheoryData<string, string, string>();
        foreach (var (reference, oneLine, multiLine) in AdventureRunScreens.Texts)
            data.Add("Layouts/" + reference, string.Join(",", oneLine), string.Join(",", multiLine));
        return data;
    }

    [Theory]
    [MemberData(nameof(Tables))]
    public void Every_text_table_has_its_keys_in_four_languages(string table, string oneLine, string multiLine)
    {
        // One dictionary serves all the tables. Marks are looked up by key, so an entry has no
        // effect on a table whose key lists lack it.
        var placeholders = new Dictionary<string, string[]>
        {
            ["Start"] = new[] { "%1" }, ["Searching"] = new[] { "%1" }, ["Chest"] = new[] { "%1" }, ["Gold"] = new[] { "%1" },
            ["Trap"] = new[] { "%1" }, ["GotMonster"] = new[] { "%1" }, ["ClearRecipeChest"] = new[] { "%1" },
            ["ClearJobCardChest"] = new[] { "%1" }, ["ClearMap"] = new[] { "%1" }, ["Finish"] = new[] { "%1" },
            ["Death"] = new[] { ImageHistoryCellView.HeroPlaceholder },
        };
        Assert.Empty(LayoutTextCheck.Problems(table, oneLine, multiLine, placeholders));
    }

    [Fact]
    public void The_party_text_names_the_leader()
    {
        Assert.Empty(LayoutTextCheck.Problems("Character", "Party", "", new Dictionary<string, string[]> { ["Party"] = new[] { "%1" } }));
    }

    [Theory]
    [InlineData("3/Death")]
    [InlineData("4/Star")]
    [InlineData("3/HowUsePrayer")]
    [InlineData("4/AddParty3")]
    [InlineData("1/FirstReward")]
    public void Every_help_talk_the_dialogs_play_exists(string talk)
    {
        Assert.True(Store.Value.Contains(TalksMaster.KeyOf(talk)), "no conversation " + talk);
        // The name must also be what one of these flags refers to. If a flag's reference changes,
        // its row fails although the old conversation still exists.
        var played = new[] { HelpBit.Death, HelpBit.Star, HelpBit.HowUsePrayer, HelpBit.AddParty3, HelpBit.FirstReward }.Select(b => b.TalkReference());
        Assert.Contains(talk, played);
    }

    [Fact]
    public void Every_story_a_cave_names_exists()
    {
        var problems = new List<string>();
        // Sorted so that the problems come out in the same order on each run.
        foreach (var key in Store.Value.Keys.Where(k => k.StartsWith("Assets/Model/Cave/", StringComparison.Ordinal)).Order(StringComparer.Ordinal))
        {
            var cave = MainThreadRun.Run(() => ResourceMaster.Create<CaveMaster>(Store.Value, key), key);
            if (cave == null) continue;
            // A cave may leave a story unset, which is no problem; a reference that is set must
            // resolve in the store.
            foreach (var reference in new[] { cave.joinTimingStory, cave.beforeClearTimingStory, cave.getRewardStory }.Where(r => r.IsSet))
                if (!Store.Value.TryResolve(reference, out _)) problems.Add(key + " names " + reference + ", which does not exist");
        }
        Assert.Empty(problems);
    }
}
