/*
 * Compares each layout in SettingsLayouts.All with its text table in both directions: a declared
 * key must have its texts, and a key in the table must be declared. LayoutTextCheck.Problems does
 * the first half, and the table is parsed again here for the second. A separate test looks at the
 * size and transparency of the sound icons.
 */
using Farhollow.Game.Effects;

/// <summary>The settings, credit, backup and chat layouts: every key they declare, in four languages, and their pictures.</summary>
public class SettingsContentTests
{
    [Fact]
    public void Every_declared_key_has_its_text_in_four_languages()
    {
        var problems = new List<string>();
        foreach (var (reference, _, oneLine, multiLine) in SettingsLayouts.All)
        {
            var table = "Layouts/" + reference;
            // Built anew for each layout, because the chat dialog adds a mark for "Title" that the
            // other layouts' titles must not be asked for.
            var placeholders = new Dictionary<string, string[]> { ["ShowChatName"] = new[] { "%1" }, ["MaxLength"] = new[] { "%1" }, ["DoublePost"] = new[] { "%1" } };
            if (reference == ChatDialog.Reference) placeholders["Title"] = new[] { "%1" };
            problems.AddRange(LayoutTextCheck.Problems(table, string.Join(",", oneLine), string.Join(",", multiLine), placeholders).Select(p => reference + ": " + p));
            // Each key the table holds is one the layout declares.
            var file = TextResources.FileOf(LayoutTexts.Folder + reference);
            var master = TextResources.ParseTable(File.ReadAllText(file), file);
            // Except keeps the table's keys that neither declared list holds, so a text left
            // behind after its key was removed from the layout is reported.
            problems.AddRange(master.oneLine.Select(e => e.key).Concat(master.multiLine.Select(e => e.key))
                .Except(oneLine.Concat(multiLine)).Select(k => reference + ": " + k + " is not declared"));
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Theory]
    [InlineData("Pictures/Settings/SoundOn.png")]
    [InlineData("Pictures/Settings/SoundOff.png")]
    public void The_sound_icons_are_drawn_at_their_size(string path)
    {
        Assert.Equal((64, 64), PictureSize.Of(path));
        var (_, _, pixels) = GameProcess.ReadPng(Path.Combine(ContentPaths.Root, path));
        // Needs at least one fully clear and one fully opaque pixel, so a filled square and an
        // empty picture both fail.
        Assert.True(pixels.Any(p => p.A == 0) && pixels.Any(p => p.A == 255), path + " is no shape on a clear ground");
    }
}
