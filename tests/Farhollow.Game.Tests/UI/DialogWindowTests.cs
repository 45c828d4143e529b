/*
 * Starts the real game process twice and judges the demonstration dialog by two kinds of evidence:
 * the lines it prints with the prefix "ui-demo: " and the pixels of a screenshot. Trace turns the
 * printed lines into boxes keyed by name, and Ink counts the pixels inside such a box that stand
 * apart from the dialog's frame colour. The first run leaves the dialog open and yields the
 * button's box. The second run clicks the centre of that box, so it relies on both runs laying the
 * dialog out alike, and its screenshot is then compared with the first.
 */
using System.Globalization;
using Raylib_cs;

/// <summary>The UI layer in the real window under Xvfb: the demonstration dialog drawn, clicked and closed.</summary>
public class DialogWindowTests
{
    private sealed record Box(int x, int y, int w, int h)
    {
        public int cx => x + w / 2;
        public int cy => y + h / 2;
    }

    /// <summary>
    /// Splits a prefixed line at its spaces. "text TextEnglish 10 20 300 40 missing 0" gives the
    /// key TextEnglish, the box 10, 20, 300, 40 and the rest "missing 0"; without the leading
    /// "text" the first word is the key. A key printed twice keeps its last line.
    /// </summary>
    private static Dictionary<string, (Box box, string rest)> Trace(string stdout)
    {
        var result = new Dictionary<string, (Box, string)>();
        foreach (var line in stdout.Split('\n'))
        {
            if (!line.StartsWith("ui-demo: ", StringComparison.Ordinal)) continue;
            var parts = line["ui-demo: ".Length..].Trim().Split(' ');
            var key = parts[0] == "text" ? parts[1] : parts[0];
            var numbers = parts.Skip(parts[0] == "text" ? 2 : 1).Take(4).ToArray();
            // An event such as "opened" carries no numbers. It is stored with an empty box so that
            // ContainsKey can still tell that it was printed.
            if (numbers.Length < 4) { result[key] = (new Box(0, 0, 0, 0), ""); continue; }
            var n = numbers.Select(v => int.Parse(v, CultureInfo.InvariantCulture)).ToArray();
            result[key] = (new Box(n[0], n[1], n[2], n[3]), string.Join(' ', parts.Skip(parts[0] == "text" ? 6 : 5)));
        }
        return result;
    }

    /// <summary>
    /// Pixels lie row by row, so an x beyond the width lands in the next row; callers must stay
    /// inside the picture.
    /// </summary>
    private static Color At((int width, int height, Color[] pixels) shot, int x, int y) => shot.pixels[y * shot.width + x];

    /// <summary>Pixels of the area that stand out from the frame's colour: the ink of the glyphs.</summary>
    private static int Ink((int width, int height, Color[] pixels) shot, Box box, Func<Color, bool>? also = null)
    {
        var frame = DialogLayout.FrameColor;
        var count = 0;
        for (var y = box.y; y < box.y + box.h; y++)
            for (var x = box.x; x < box.x + box.w; x++)
            {
                var c = At(shot, x, y);
                // The sum runs from 0 to 765. A pixel that is off by 30 in each channel reaches
                // exactly 90 and is not counted, which keeps near-frame shades out of the ink.
                var distance = Math.Abs(c.R - frame.R) + Math.Abs(c.G - frame.G) + Math.Abs(c.B - frame.B);
                if (distance > 90 && (also == null || also(c))) count++;
            }
        return count;
    }

    [Fact]
    public void The_demo_dialog_draws_four_languages_takes_a_scripted_click_and_closes()
    {
        using var game = new GameProcess();
        var shot = Path.Combine(game.Root, "open.png");
        var run = game.Run(TimeSpan.FromSeconds(90), "--ui-demo", "--frames", "40", "--screenshot", shot);
        Assert.True(run.ExitCode == 0, "exit " + run.ExitCode + "\n" + run.StdErr);
        var trace = Trace(run.StdOut);
        Assert.True(trace.ContainsKey("opened"), run.StdOut + run.StdErr);
        var open = GameProcess.ReadPng(shot);

        var languages = new[] { "TextJapanese", "TextEnglish", "TextFrench", "TextChineseSimplified" };
        var inks = new Dictionary<string, int>();
        foreach (var language in languages)
        {
            Assert.True(trace.ContainsKey(language), "no trace of " + language + "\n" + run.StdOut);
            var (box, rest) = trace[language];
            Assert.Equal("missing 0", rest);
            inks[language] = Ink(open, box);
            Assert.True(inks[language] > 300, language + " drew almost nothing: " + inks[language] + " pixels");
        }
        // A stand-in glyph would draw the two CJK lines alike; real glyphs differ.
        Assert.NotEqual(inks["TextJapanese"], inks["TextChineseSimplified"]);
        // The colour markup of the English line shows in gold.
        Assert.True(Ink(open, trace["TextEnglish"].box, c => c.R > 200 && c.G > 170 && c.B < 90) > 50, "no gold word");
        // Between the texts and the button the frame is blank.
        var button = trace["button"].box;
        // A strip as wide as the button and 20 pixels high, starting 8 pixels below the box of the
        // last text.
        var gap = new Box(button.x, trace["TextChineseSimplified"].box.y + trace["TextChineseSimplified"].box.h + 8, button.w, 20);
        Assert.True(Ink(open, gap) < 10, "the blank part of the frame is not blank");

        using var second = new GameProcess();
        var closedShot = Path.Combine(second.Root, "closed.png");
        // The form is frame:x:y. Clicking on frame 45 of 75 leaves about thirty frames for the
        // dialog to close.
        var click = "45:" + button.cx + ":" + button.cy;
        var clicked = second.Run(TimeSpan.FromSeconds(90), "--ui-demo", "--click", click, "--frames", "75", "--screenshot", closedShot);
        Assert.True(clicked.ExitCode == 0, "exit " + clicked.ExitCode + "\n" + clicked.StdErr);
        var lines = clicked.StdOut.Split('\n').Where(l => l.StartsWith("ui-demo: ", StringComparison.Ordinal)).Select(l => l.Trim()).ToList();
        var at = (string what) => lines.FindIndex(l => l == "ui-demo: " + what);
        // FindIndex gives -1 for a missing line, so these comparisons also demand that all three
        // lines were printed.
        Assert.True(at("opened") >= 0 && at("opened") < at("clicked") && at("clicked") < at("closed"), string.Join("\n", lines));
        Assert.Single(lines, l => l == "ui-demo: closed");

        var closed = GameProcess.ReadPng(closedShot);
        var frame = DialogLayout.FrameColor;
        var frameBox = new Box(button.x, trace["TextJapanese"].box.y, button.w, 40);
        var framePixels = 0;
        // The scan goes from the top of the Japanese text to the bottom edge of the button and
        // counts exact matches, without the tolerance that Ink has.
        for (var y = frameBox.y; y < button.y + button.h; y++)
            for (var x = frameBox.x; x < frameBox.x + frameBox.w; x++)
                if (At(closed, x, y).Equals(frame)) framePixels++;
        Assert.Equal(0, framePixels);
        // The dimmed background has gone: the corner is brighter than while the dialog was open.
        Func<Color, int> light = c => c.R + c.G + c.B;
        // Brightness is the sum of three channels, so a rise of more than 60 means over 20 per
        // channel on average.
        Assert.True(light(At(closed, 10, 940)) > light(At(open, 10, 940)) + 60,
            "corner " + At(open, 10, 940) + " then " + At(closed, 10, 940));
    }
}
