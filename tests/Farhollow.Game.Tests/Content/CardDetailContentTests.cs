/*
 * Checks the card and creature screens' content against CardDetailLayouts.Texts,
 * CardDetailPictures.All and a fixed list of help flags. The text test takes one layout reference
 * per case, looks its key lists up again and leaves the table itself to LayoutTextCheck.Problems,
 * then adds its own check on the declared lists. Pictures and talks are looked up as plain files
 * under the content root, without an asset store.
 */
using Farhollow.Game.Effects;
using Farhollow.Game.Scenes.CardDetail;

/// <summary>
/// What the card and creature screens name: their texts in four languages with the placeholders
/// their callers fill, the pictures at the size they are drawn with their licence note, the
/// common sort texts and every talk they play.
/// </summary>
public class CardDetailContentTests
{
    /// <summary>
    /// Marks by message key, shared by all the layouts. The text test passes on just the entries
    /// whose key is among the layout's multi-line messages, so a one-line caption of the same name
    /// is not asked for a mark.
    /// </summary>
    private static readonly Dictionary<string, string[]> Placeholders = new()
    {
        ["Adventure"] = new[] { "%1" },
        ["TherUseCreature"] = new[] { "%1" },
        ["OneSellConfirm"] = new[] { "%1" },
        ["AllSellConfirm"] = new[] { "%1" },
        ["Confirm"] = new[] { "%1" },
        ["LevelUpConfirm"] = new[] { "%1" },
        ["JobReset"] = new[] { "%1" },
        ["NotEnoughLevel"] = new[] { "%1" },
        ["NeedJob"] = new[] { "%1" },
    };

    public static TheoryData<string> Tables()
    {
        var data = new TheoryData<string>();
        // Only the reference goes into the test case; the test finds the key lists again through
        // it.
        foreach (var (reference, _, _) in CardDetailLayouts.Texts) data.Add(reference);
        return data;
    }

    [Theory]
    [MemberData(nameof(Tables))]
    public void Every_text_of_the_card_screens_is_there_once_in_four_languages_with_its_placeholders(string reference)
    {
        // Single throws when a reference is listed twice, so each layout must stand in
        // CardDetailLayouts.Texts once.
        var (_, oneLine, multiLine) = CardDetailLayouts.Texts.Single(t => t.reference == reference);
        // A key read as a one-line caption may not also be a message: the table would answer the caption.
        var problems = LayoutTextCheck.Problems("Layouts/" + reference, string.Join(",", oneLine), string.Join(",", multiLine),
            Placeholders.Where(p => multiLine.Contains(p.Key)).ToDictionary(p => p.Key, p => p.Value));
        // This compares the lists declared in code, while Problems finds keys that stand twice in
        // the file.
        problems.AddRange(oneLine.Intersect(multiLine).Select(k => k + " is both a caption and a message"));
        Assert.True(problems.Count == 0, reference + ": " + string.Join(", ", problems));
    }

    [Fact]
    public void The_sort_choice_has_its_title_and_every_sort_its_caption()
    {
        Assert.False(string.IsNullOrEmpty(LocalizeMaster.Common.Get("SortSelect")));
        // One run covers the captions of materials, weapons and armour; a caption of spaces fails
        // like an empty one.
        foreach (var caption in Material.SortMessages.Concat(Weapon.SortMessages).Concat(Armor.SortMessages))
            Assert.False(string.IsNullOrWhiteSpace(caption));
    }

    [Fact]
    public void The_pictures_are_drawn_at_their_size_with_a_licence_note()
    {
        foreach (var (path, size) in CardDetailPictures.All)
        {
            PictureChecks.DrawnAtSize(path, size, size);
            // The note must lie in the picture's own folder. One in a parent folder does not
            // count, so a new picture folder needs its own ATTRIBUTION.txt.
            var folder = Path.GetDirectoryName(Path.Combine(ContentPaths.Root, path))!;
            Assert.True(File.Exists(Path.Combine(folder, "ATTRIBUTION.txt")), path + " has no licence note beside it");
        }
    }

    [Theory]
    [InlineData(HelpBit.Equip)]
    [InlineData(HelpBit.EquipCard)]
    [InlineData(HelpBit.EquipList)]
    [InlineData(HelpBit.LevelUp)]
    [InlineData(HelpBit.LevelUp2)]
    [InlineData(HelpBit.Job1)]
    [InlineData(HelpBit.Job2)]
    [InlineData(HelpBit.Job3)]
    [InlineData(HelpBit.Job4)]
    [InlineData(HelpBit.Job5)]
    [InlineData(HelpBit.Job6)]
    [InlineData(HelpBit.ActionSkill)]
    [InlineData(HelpBit.ChatMonster)]
    [InlineData(HelpBit.JobReset)]
    [InlineData(HelpBit.AllSell)]
    [InlineData(HelpBit.MonsterInParty3)]
    public void Every_talk_the_card_screens_play_is_authored(HelpBit talk)
    {
        var file = Path.Combine(ContentPaths.Root, "Assets/Model/Helps", talk.TalkReference() + ".asset");
        Assert.True(File.Exists(file), talk.TalkReference() + " is missing");
        // The asset file is read as JSON. GetProperty throws when "flows" is missing, so the test
        // fails for a missing list as well as for an empty one.
        using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(file));
        Assert.True(doc.RootElement.GetProperty("flows").GetArrayLength() > 0, talk.TalkReference() + " says nothing");
    }
}
