using System.Globalization;
using System.Text.Json;

/// <summary>The settings window in the real game under Xvfb: its rows drawn, the music slider moved, the credits opened.</summary>
public class SettingsWindowTests
{
    private static (float x, float y, float w, float h) RectOf(IEnumerable<string> trace, string prefix) => WalkTrace.RectOf(trace, prefix);

    private static int Marked((int width, int height, Raylib_cs.Color[] pixels) shot, (float x, float y, float w, float h) r) => WalkTrace.Marked(shot, r);

    [Fact]
    public void The_settings_show_their_rows_the_music_slider_stores_its_volume_and_the_credits_open()
    {
        using var game = new GameProcess();
        var settingsShot = Path.Combine(game.Root, "settings.png");
        var creditShot = Path.Combine(game.Root, "credits.png");
        // The window opens once the title is up (about frame 170); the steps leave room for slower loads.
        var run = game.Run(TimeSpan.FromSeconds(120), "--ui-demo", "settings",
            "--wait", "290:Settings/SettingsDialog", "--screenshot-at", "300:" + settingsShot,
            "--click", "320:243:209",
            "--wheel", "350:-30:270:480",
            "--click", "420:270:758",
            "--screenshot-at", "500:" + creditShot,
            "--frames", "510");
        Assert.True(run.ExitCode == 0, "exit " + run.ExitCode + "\n" + run.StdErr);
        var trace = WalkTrace.Lines(run);
        var shown = trace.FindIndex(l => l.StartsWith("shown Settings/SettingsDialog at frame ", StringComparison.Ordinal));
        Assert.True(shown >= 0, string.Join("\n", trace) + "\n" + run.StdErr);
        Assert.True(int.Parse(trace[shown].Split(' ')[^1], CultureInfo.InvariantCulture) < 290, "the settings opened too late for the steps: " + trace[shown]);

        // Where the steps click: the music slider and, with the list at its end, the credits button.
        var slider = RectOf(trace, "slider Frame/Scroller/Content/BGMSettingsCellView_0/Slider");
        Assert.InRange(243, slider.x, slider.x + slider.w);
        Assert.InRange(209, slider.y, slider.y + slider.h);
        var credit = RectOf(trace, "button at end Frame/Scroller/Content/CreditSettingsCellView_8/Button");
        Assert.InRange(270, credit.x, credit.x + credit.w);
        Assert.InRange(758, credit.y, credit.y + credit.h);

        // Every text of both windows has its glyphs, and the rows show them.
        var texts = trace.Where(l => l.StartsWith("text ", StringComparison.Ordinal)).ToList();
        Assert.Contains(texts, l => l.Contains("BGMSettingsCellView_0/Caption"));
        Assert.All(texts, l => Assert.EndsWith(" missing 0", l));
        var settings = GameProcess.ReadPng(settingsShot);
        foreach (var caption in new[] { "BGMSettingsCellView_0/Caption", "HelpSettingsCellView_3/Caption", "BackupSettingsCellView_4/CreateBackupButton/Text" })
            Assert.True(Marked(settings, RectOf(trace, "text Frame/Scroller/Content/" + caption)) > 40, caption + " shows no glyphs");

        var credits = trace.FindIndex(l => l.StartsWith("shown Settings/CreditDialog", StringComparison.Ordinal));
        Assert.True(credits > shown, "the credits did not open\n" + string.Join("\n", trace));
        var creditTexts = trace.Skip(credits + 1).TakeWhile(l => l.StartsWith("text ", StringComparison.Ordinal)).ToList();
        Assert.Contains(creditTexts, l => l.Contains("CreditCellView_0/Title"));
        var shot = GameProcess.ReadPng(creditShot);
        Assert.True(Marked(shot, RectOf(trace.Skip(credits), "text Frame/Scroller/Content/CreditCellView_0/Title")) > 40, "the first credit title shows no glyphs");

        // The slider's move is in the preferences file.
        using var prefs = JsonDocument.Parse(File.ReadAllText(Path.Combine(game.DataDir, "prefs.json")));
        var volume = prefs.RootElement.GetProperty("MusicVolume").GetSingle();
        Assert.InRange(volume, 0.25f, 0.35f);
    }
}
