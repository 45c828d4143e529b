using Farhollow.Game.Effects;

/// <summary>The settings, credit, backup and chat layouts: every key they declare, in four languages, and their pictures.</summary>
public class SettingsContentTests
{
    private static readonly SystemLanguage[] Languages = { SystemLanguage.Japanese, SystemLanguage.English, SystemLanguage.French, SystemLanguage.ChineseSimplified };

    private static readonly Dictionary<string, string> Placeholders = new()
    {
        ["ShowChatName"] = "%1", ["MaxLength"] = "%1", ["DoublePost"] = "%1",
    };

    [Fact]
    public void Every_declared_key_has_its_text_in_four_languages()
    {
        var problems = new List<string>();
        foreach (var (reference, _, oneLine, multiLine) in SettingsLayouts.All)
        {
            var file = TextResources.FileOf(LayoutTexts.TablePath(reference));
            Assert.True(File.Exists(file), file);
            var table = TextResources.ParseTable(File.ReadAllText(file), file);
            var keys = table.oneLine.Select(e => e.key).Concat(table.multiLine.Select(e => e.key)).ToList();
            problems.AddRange(keys.GroupBy(k => k).Where(g => g.Count() > 1).Select(g => reference + ": " + g.Key + " twice"));
            problems.AddRange(keys.Except(oneLine.Concat(multiLine)).Select(k => reference + ": " + k + " is not declared"));
            foreach (var key in oneLine)
                foreach (var language in Languages)
                    Check(reference, key, language, table.oneLine.FirstOrDefault(e => e.key == key)?.LCValue.FirstOrDefault(t => t.language == language)?.title);
            foreach (var key in multiLine)
                foreach (var language in Languages)
                    Check(reference, key, language, table.multiLine.FirstOrDefault(e => e.key == key)?.LCValue.FirstOrDefault(t => t.language == language)?.message);
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));

        void Check(string reference, string key, SystemLanguage language, string? text)
        {
            if (string.IsNullOrWhiteSpace(text)) problems.Add(reference + ": " + key + " in " + language);
            else if ((Placeholders.TryGetValue(key, out var mark) || (reference == ChatDialog.Reference && key == "Title" && (mark = "%1") != null)) && !text.Contains(mark))
                problems.Add(reference + ": " + key + " in " + language + " has no " + mark);
        }
    }

    [Theory]
    [InlineData("Pictures/Settings/SoundOn.png")]
    [InlineData("Pictures/Settings/SoundOff.png")]
    public void The_sound_icons_are_drawn_at_their_size(string path)
    {
        Assert.Equal((64, 64), PictureSize.Of(path));
        var (_, _, pixels) = GameProcess.ReadPng(Path.Combine(ContentPaths.Root, path));
        Assert.True(pixels.Any(p => p.A == 0) && pixels.Any(p => p.A == 255), path + " is no shape on a clear ground");
    }
}
