using Raylib_cs;

/// <summary>
/// One walk through the real game under Xvfb on a locale that names no language: the splash,
/// the English title, the language button and dialog, French, the start tap and a new game.
/// </summary>
public class TitleWalkTests
{
    private static Color At((int width, int height, Color[] pixels) shot, int x, int y) => shot.pixels[y * shot.width + x];

    private static int Distance(Color a, Color b) => Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B);

    /// <summary>The share of the box's pixels within a small distance of the picture's.</summary>
    private static double Match((int width, int height, Color[] pixels) shot, (int width, int height, Color[] pixels) picture, int x0, int y0, int x1, int y1)
    {
        var same = 0;
        for (var y = y0; y < y1; y++)
            for (var x = x0; x < x1; x++)
                if (Distance(At(shot, x, y), At(picture, x, y)) < 40) same++;
        return same / (double)((x1 - x0) * (y1 - y0));
    }

    /// <summary>Pixels of the box far from the colour: the ink of glyphs on it.</summary>
    private static int Ink((int width, int height, Color[] pixels) shot, Color ground, int x0, int y0, int x1, int y1)
    {
        var ink = 0;
        for (var y = y0; y < y1; y++)
            for (var x = x0; x < x1; x++)
                if (Distance(At(shot, x, y), ground) > 150) ink++;
        return ink;
    }

    private static (int, int, Color[]) Picture(string name) => GameProcess.ReadPng(Path.Combine(ContentPaths.Root, "Pictures", "Title", name));

    [Fact]
    public void Splash_title_language_choice_tap_and_a_new_game()
    {
        using var game = new GameProcess();
        game.Environment["LANG"] = "C.UTF-8";
        game.Environment["LC_ALL"] = null;
        game.Environment["LC_MESSAGES"] = null;
        string Shot(string name) => Path.Combine(game.Root, name + ".png");
        var run = game.Run(TimeSpan.FromSeconds(120), "--sound-trace", "--frames", "470",
            "--screenshot-at", "40:" + Shot("splash"),
            "--wait", "190:TitleScene", "--screenshot-at", "200:" + Shot("title"),
            "--click", "205:430:50",
            "--screenshot-at", "232:" + Shot("lang"),
            "--click", "236:270:556",
            "--screenshot-at", "262:" + Shot("french"),
            "--click", "270:270:850");
        Assert.True(run.ExitCode == 0, "exit " + run.ExitCode + "\n" + run.StdErr);

        // The splash is its full-size picture.
        Assert.True(Match(GameProcess.ReadPng(Shot("splash")), Picture("Splash.png"), 0, 0, 540, 960) > 0.8, "the splash is not its picture");

        // The title: the English picture (no language was named) fills the window; the version is written on it.
        var title = GameProcess.ReadPng(Shot("title"));
        var english = Picture("TitleEN.png");
        var french = Picture("TitleFR.png");
        Assert.True(Match(title, english, 0, 100, 540, 640) > 0.8, "the title does not show the English picture");
        var versionGround = At(english, 430, 935);
        Assert.True(Ink(title, versionGround, 330, 918, 535, 950) > 40, "no version glyphs");

        // The language dialog: each of its four buttons carries its language's name.
        var lang = GameProcess.ReadPng(Shot("lang"));
        foreach (var y in new[] { 376, 466, 556, 646 })
            Assert.True(Ink(lang, At(lang, 125, y), 125, y - 30, 415, y + 30) > 60, "no glyphs on the button at " + y);

        // French: the picture and the captions follow.
        var chosen = GameProcess.ReadPng(Shot("french"));
        Assert.True(Match(chosen, french, 0, 290, 540, 345) > Match(chosen, english, 0, 290, 540, 345) + 0.05, "the title picture did not change to French");
        Assert.True(Match(chosen, title, 335, 25, 525, 75) < 0.97, "the language button's caption did not change");
        Assert.True(Match(chosen, title, 45, 672, 495, 718) < 0.97, "the tap caption did not change");

        // The tap gave its feedback and started a new game, saved with the choice.
        var trace = run.StdOut.Split('\n').Where(l => l.StartsWith("sound: ", StringComparison.Ordinal)).Select(l => l.Trim()).ToList();
        Assert.Contains(trace, l => l.StartsWith("sound: music Title", StringComparison.Ordinal));
        Assert.Contains("sound: menu Select", trace);
        Assert.Contains("sound: menu Tap", trace);
        Assert.Contains("AdventureScene", run.StdOut + run.StdErr);
        var prefs = File.ReadAllText(Path.Combine(game.DataDir, "prefs.json"));
        Assert.Contains("\"CurrentLang\": \"French\"", prefs);
        foreach (var folder in new[] { "GameData", "Character", "Party", "Map" })
            Assert.NotEmpty(Directory.GetFiles(Path.Combine(game.DataDir, folder), "*.data"));
    }
}
