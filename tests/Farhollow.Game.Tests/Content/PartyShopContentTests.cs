/*
 * Holds the key lists that PartyScene and ShopScene declare against their text tables, and checks
 * the pictures of the gold offers, the help talks and the creature sort captions. The table test
 * unpacks its placeholder marks from a string and passes them to LayoutTextCheck.Problems, while
 * the talks are checked as plain files.
 */
using Farhollow.Game.Scenes.PartyFormation;
using Farhollow.Game.Scenes.Shop;

/// <summary>The party and shop screens' texts, pictures and conversations exist in full.</summary>
public class PartyShopContentTests
{
    /// <summary>
    /// The last string packs the marks as "key:marks", with commas between the keys. A part without
    /// a colon would make the unpacking in the test throw. The party row has an empty string, so no
    /// marks are asked of its texts.
    /// </summary>
    public static TheoryData<string, string, string, string> Tables() => new()
    {
        { "Layouts/" + PartyScene.SceneName, string.Join(",", PartyScene.TitleKeys), string.Join(",", PartyScene.MessageKeys), "" },
        { "Layouts/" + ShopScene.SceneName, string.Join(",", ShopScene.TitleKeys), string.Join(",", ShopScene.MessageKeys),
            "Buy:%1%2,BuyComplete:%1,BuyConfirm:%1%2,Bought:%1%2" },
    };

    [Theory]
    [MemberData(nameof(Tables))]
    public void Every_key_is_there_once_in_four_languages_with_its_placeholders(string table, string oneLine, string multiLine, string marks)
    {
        // "Buy:%1%2" splits at the colon into "Buy" and "%1%2"; splitting the marks at "%" gives
        // "1" and "2", and putting the sign back gives "%1" and "%2". An empty string gives an
        // empty dictionary.
        var placeholders = marks.Split(',', StringSplitOptions.RemoveEmptyEntries).Select(m => m.Split(':'))
            .ToDictionary(m => m[0], m => m[1].Split('%', StringSplitOptions.RemoveEmptyEntries).Select(p => "%" + p).ToArray());
        var problems = LayoutTextCheck.Problems(table, oneLine, multiLine, placeholders);
        Assert.True(problems.Count == 0, table + ": " + string.Join(", ", problems));
    }

    [Fact]
    public void The_gold_offers_have_their_pictures_drawn_at_their_size()
    {
        // The enum name is the file name, so a new kind of gold offer needs its 96 x 96 picture
        // before this passes.
        foreach (var kind in Enum.GetNames<GoldParts.Kind>()) PictureChecks.DrawnAtSize(GoldParts.PictureFolder + kind + ".png", 96, 96);
        Assert.True(File.Exists(Path.Combine(ContentPaths.Root, GoldParts.PictureFolder, "ATTRIBUTION.txt")));
    }

    [Theory]
    [InlineData(HelpBit.SelectHero)]
    [InlineData(HelpBit.MonsterInParty2)]
    [InlineData(HelpBit.MonsterInParty3)]
    [InlineData(HelpBit.MonsterInParty4)]
    [InlineData(HelpBit.MonsterInParty5)]
    [InlineData(HelpBit.SubMember)]
    [InlineData(HelpBit.FreeMaterialMax)]
    [InlineData(HelpBit.LevelUp)]
    [InlineData(HelpBit.Job1)]
    public void The_talks_these_screens_play_exist(HelpBit bit)
    {
        var file = Path.Combine(ContentPaths.Root, "Assets", "Model", "Helps", bit.TalkReference() + ".asset");
        Assert.True(File.Exists(file), file);
        // Looks for the quoted word in the raw text, so it shows that the talk has a "flows"
        // entry, not how many lines it holds.
        Assert.Contains("\"flows\"", File.ReadAllText(file));
    }

    [Fact]
    public void The_sort_captions_of_the_creature_grid_exist()
    {
        // A lone "-" counts as a missing caption, just as a blank one does.
        foreach (var caption in Monster.SortMessages) Assert.False(string.IsNullOrWhiteSpace(caption) || caption == "-", caption);
    }
}
