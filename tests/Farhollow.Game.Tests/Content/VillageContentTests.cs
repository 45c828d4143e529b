/*
 * Reads the content files and holds them against names, limits and sizes written here or taken
 * from the game's own enum and constants. Tables gives the text test one row per layout, and that
 * test gathers its problems in a list so that one failure names them all. The other tests check a
 * single key, sound or picture at a time, and no test leaves anything behind that another needs.
 */
using Farhollow.Game.Audio;
using Farhollow.Game.Platform;

/// <summary>
/// The village screens' texts (each layout's own table, four languages, with the placeholders
/// their callers fill), the craft result animation's sounds and pictures, and the video overlay's
/// captions.
/// </summary>
public class VillageContentTests
{
    /// <summary>
    /// A key fails if its text is blank in any one of these, so adding a language here demands it
    /// of each table at once.
    /// </summary>
    private static readonly SystemLanguage[] Languages = { SystemLanguage.Japanese, SystemLanguage.English, SystemLanguage.French, SystemLanguage.ChineseSimplified };

    /// <summary>Layout table, then each key with the placeholders its text must hold.</summary>
    public static TheoryData<string, string> Tables() => new()
    {
        { "Layouts/BuildingScene", "LoadedAd,LoadindAd,NotBuiltTitle,LevelUpMessage" },
        { "Layouts/Building/BuildingLevelUpDialog", "BuildingLevelUp:%1%2,LevelUpMessage" },
        { "Layouts/Building/RecipeListDialog", "NotEnoughBuildingLevel,SelectSortItem," + string.Join(",", Enum.GetNames<RecipeList.MadeKind>()) },
        { "Layouts/Building/CreateRacipeDialog", "CreateMessage:%1" },
        { "Layouts/Building/CreateMonsterDialog", "CreateMessage:%1" },
        { "Layouts/Building/CreateMonsterListDialog", "NotEnoughLevel" },
        { "Layouts/Building/AddMemberListDialog", "IsAddMember:%1%2,AddMember:%1" },
        { RewardedVideoOverlay.TextTable, string.Join(",", RewardedVideoOverlay.CaptionKeys.Select(k => k == RewardedVideoOverlay.CountdownKey ? k + ":%1" : k)) },
    };

    /// <summary>
    /// The recipe list's row takes keys from RecipeList.MadeKind, so a new enum member needs a text
    /// in that table before this passes.
    /// </summary>
    [Theory]
    [MemberData(nameof(Tables))]
    public void Every_key_of_a_village_layout_is_there_once_in_four_languages_with_its_placeholders(string table, string keys)
    {
        var file = TextResources.FileOf("Localize/" + table);
        var master = TextResources.ParseTable(File.ReadAllText(file), file);
        var problems = new List<string>();
        // Both lists are joined before counting, so a key that stands once in multiLine and once
        // in oneLine is also reported as twice.
        var seen = master.multiLine.Select(e => e.key).Concat(master.oneLine.Select(e => e.key)).ToList();
        foreach (var twice in seen.GroupBy(k => k).Where(g => g.Count() > 1)) problems.Add(twice.Key + " twice");
        foreach (var wanted in keys.Split(','))
        {
            var parts = wanted.Split(':');
            var key = parts[0];
            // "BuildingLevelUp:%1%2" gives the key BuildingLevelUp and the placeholders %1 and %2;
            // a key without a colon has none to check.
            var placeholders = parts.Length > 1 ? parts[1].Split('%', StringSplitOptions.RemoveEmptyEntries).Select(p => "%" + p).ToArray() : Array.Empty<string>();
            // Only multiLine is searched, so a key held by oneLine alone counts as missing.
            var entry = master.multiLine.FirstOrDefault(e => e.key == key);
            if (entry == null) { problems.Add(key + " missing"); continue; }
            foreach (var language in Languages)
            {
                // A language without an entry gives null here and is reported like a blank text;
                // its placeholders are then not looked at.
                var text = entry.LCValue.FirstOrDefault(t => t.language == language)?.message;
                if (string.IsNullOrWhiteSpace(text)) problems.Add(key + " in " + language);
                else foreach (var p in placeholders.Where(p => !text.Contains(p))) problems.Add(key + " in " + language + " lacks " + p);
            }
        }
        Assert.True(problems.Count == 0, table + ": " + string.Join(", ", problems));
    }

    [Theory]
    [InlineData("Building", false)]
    [InlineData("NotEnoughItem", true)]
    public void The_common_texts_the_village_uses_exist(string key, bool namesTheMaterial)
    {
        Assert.True(LocalizeMaster.Common.IsExist(key), key);
        if (namesTheMaterial) Assert.Contains("%1", LocalizeMaster.Common.Get(key));
    }

    [Theory]
    [InlineData("Sounds/SE/Craft/Rare.wav", 0.5, 1.2)]
    [InlineData("Sounds/SE/Craft/SuperRare.wav", 1.0, 2.0)]
    public void The_craft_effects_are_short_sounds(string path, double shortest, double longest)
    {
        var length = WaveFile.Length(Path.Combine(ContentPaths.Root, path));
        Assert.True(length >= shortest && length <= longest, path + " lasts " + length + " s");
    }

    [Theory]
    [InlineData("Pictures/Craft/Bands/RareBand.png", 540, 240)]
    [InlineData("Pictures/Craft/Bands/SuperRareBand.png", 540, 240)]
    [InlineData("Pictures/Craft/Hero.png", 240, 240)]
    public void The_craft_animation_pictures_are_drawn_at_their_size(string path, int width, int height)
    {
        // A band is a full picture, the hero a shape on a clear ground.
        PictureChecks.DrawnAtSize(path, width, height);
        // The attribution is looked for beside the picture itself, so Craft and Craft/Bands each
        // need their own file.
        Assert.True(File.Exists(Path.Combine(ContentPaths.Root, Path.GetDirectoryName(path)!, "ATTRIBUTION.txt")), path + " has no attribution");
    }

    [Fact]
    public void The_two_bands_differ()
    {
        var (_, _, rare) = GameProcess.ReadPng(Path.Combine(ContentPaths.Root, "Pictures/Craft/Bands/RareBand.png"));
        var (_, _, superRare) = GameProcess.ReadPng(Path.Combine(ContentPaths.Root, "Pictures/Craft/Bands/SuperRareBand.png"));
        // At 540 pixels a row, 2000 pixels are three full rows and 380 pixels of the fourth, so
        // the bands must already differ there.
        Assert.NotEqual(rare.Take(2000), superRare.Take(2000));
    }
}
