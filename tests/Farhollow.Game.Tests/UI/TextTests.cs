/*
 * Covers the path from a string to placed glyphs, and the fonts that must be able to draw it. The
 * layout tests call TextLayout directly, or through a Text component, with a FixedTextMeasurer, so
 * widths can be worked out by hand and no font is loaded. The font tests read the character maps
 * of the shipped font files, and gather code points from a content folder made for the test.
 */
using Raylib_cs;

public class TextTests
{
    private static readonly Color White = new(255, 255, 255, 255);

    [Fact]
    public void Colour_markup_splits_runs_and_anything_else_stays_as_written()
    {
        var runs = TextLayout.ParseMarkup("Gain <color=#ffd700>300</color> gold", White);
        Assert.Equal(new[] { "Gain ", "300", " gold" }, runs.Select(r => r.text));
        Assert.Equal(new Color(255, 215, 0, 255), runs[1].color);
        Assert.Equal(White, runs[2].color);

        // Colours nest: closing the inner tag goes back to the red around it, not to the base
        // colour. Eight hex digits carry alpha, so 80 becomes 128, while six digits mean fully
        // opaque.
        var nested = TextLayout.ParseMarkup("<color=#ff0000>a<color=#00ff0080>b</color>c</color>d", White);
        Assert.Equal(new[] { "a", "b", "c", "d" }, nested.Select(r => r.text));
        Assert.Equal(new Color(0, 255, 0, 128), nested[1].color);
        Assert.Equal(new Color(255, 0, 0, 255), nested[2].color);

        // An unknown tag, a closing tag with nothing open and a malformed colour all stay in the
        // text; joining the runs must give back the input unchanged.
        Assert.Equal("<b>x</color><color=#zz>y", string.Concat(TextLayout.ParseMarkup("<b>x</color><color=#zz>y", White).Select(r => r.text)));
    }

    [Fact]
    public void Text_from_outside_is_drawn_exactly_as_written()
    {
        var name = "<color=#ff0000>Mallory</color>";
        var layout = TextLayout.Arrange(name, richText: false, White, 10, 1000, 100, TextAnchor.UpperLeft, false, 1, new FixedTextMeasurer());
        // With rich text off the markup is plain characters, so all 30 characters become glyphs,
        // in the base colour. SetPlainText has to switch the component to the same mode.
        Assert.Equal(name.Length, layout.glyphs.Count);
        Assert.All(layout.glyphs, g => Assert.Equal(White, g.color));

        var text = new Text();
        text.SetPlainText(name);
        Assert.False(text.supportRichText);
        Assert.Equal(name.Length, text.Arrange(1000, 100, new FixedTextMeasurer()).glyphs.Count);
    }

    [Fact]
    public void Latin_wraps_at_spaces_and_CJK_between_any_two_characters()
    {
        var m = new FixedTextMeasurer(); // 5 units a Latin glyph, 10 a CJK glyph at size 10
        // "aaa bbb" takes 7 * 5 = 35 units and fits into 40, while the whole text would need 55.
        // The space at the break does not count towards the preferred width.
        var latin = TextLayout.Arrange("aaa bbb ccc", false, White, 10, 40, 100, TextAnchor.UpperLeft, true, 1, m);
        Assert.Equal(2, latin.lineCount);
        Assert.Equal(35, latin.preferredWidth);

        // Ten characters of 10 units in a width of 45 make lines of four, four and two, the widest
        // being 40.
        var cjk = TextLayout.Arrange("冒険者の村へようこそ", false, White, 10, 45, 100, TextAnchor.UpperLeft, true, 1, m);
        Assert.Equal(3, cjk.lineCount);
        Assert.Equal(40, cjk.preferredWidth);

        var forced = TextLayout.Arrange("a\nb", false, White, 10, 1000, 100, TextAnchor.UpperLeft, true, 1, m);
        Assert.Equal(2, forced.lineCount);
        // Without wrapping the 55 units run past the 40 wide box on a single line; only a written
        // line break would split it.
        var unwrapped = TextLayout.Arrange("aaa bbb ccc", false, White, 10, 40, 100, TextAnchor.UpperLeft, false, 1, m);
        Assert.Equal(1, unwrapped.lineCount);
    }

    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0f, 100f)]
    [InlineData(TextAnchor.MiddleCenter, 45f, 56f)]
    [InlineData(TextAnchor.LowerRight, 90f, 12f)]
    public void Alignment_places_lines_in_the_rectangle(TextAnchor alignment, float x, float top)
    {
        var layout = TextLayout.Arrange("ab", false, White, 10, 100, 100, alignment, true, 1, new FixedTextMeasurer());
        // "ab" is 10 units wide, so centring leaves (100 - 10) / 2 = 45 on its left and right
        // alignment leaves 90.
        Assert.Equal(x, layout.glyphs[0].x, 3);
        // The top is measured upwards from the bottom of the box. The line is 12 high, so its top
        // is at 12 when it sits at the bottom and at 50 + 6 = 56 when it is centred.
        Assert.Equal(top, layout.glyphs[0].top, 3);
    }

    [Fact]
    public void The_game_fonts_cover_Latin_French_Japanese_and_Simplified_Chinese()
    {
        var fonts = Path.Combine(ContentPaths.Root, "fonts");
        var latin = TrueTypeCmap.Read(File.ReadAllBytes(Path.Combine(fonts, "DejaVuSans.ttf")));
        var cjk = TrueTypeCmap.Read(File.ReadAllBytes(Path.Combine(fonts, "DroidSansFallbackFull.ttf")));
        // Latin text must be covered by the first font alone; the CJK sample below may find a
        // character in either one.
        foreach (var cp in TextLayout.Codepoints("Aaz09éèêàçôûÉœ«»€")) Assert.True(latin.Has(cp), "DejaVu lacks U+" + cp.ToString("X4"));
        foreach (var cp in TextLayout.Codepoints("ようこそアイウ冒険者村欢迎来到险庄、。"))
            Assert.True(latin.Has(cp) || cjk.Has(cp), "no font has U+" + cp.ToString("X4"));
        // Has must also be able to say no, otherwise the loops above would prove nothing.
        Assert.False(latin.Has('冒'));
        Assert.False(latin.Has(0x10FFFF));
        Assert.True(File.Exists(Path.Combine(fonts, "DejaVuSans.LICENSE.txt")));
        Assert.True(File.Exists(Path.Combine(fonts, "DroidSansFallbackFull.LICENSE.txt")));
    }

    [Fact]
    public void Font_collections_are_refused_clearly()
    {
        // Only the four tag bytes are filled in and the rest stays zero, so the collection has to
        // be recognised by its tag.
        var ttc = new byte[16];
        "ttcf"u8.CopyTo(ttc);
        var e = Assert.Throws<InvalidDataException>(() => TrueTypeCmap.Read(ttc));
        Assert.Contains(".ttc", e.Message);
    }

    [Fact]
    public void Code_points_are_gathered_from_every_text_table_under_content()
    {
        // The random suffix keeps runs that overlap from sharing, or deleting, one another's
        // folder.
        var dir = Path.Combine(Path.GetTempPath(), "farhollow-fonts-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(dir, "Localize"));
        try
        {
            // The kana is in the file only as a JSON escape, so it is found only if the JSON is
            // decoded. The H appears only in a key, and the number checks that a value which is
            // not text does no harm.
            File.WriteAllText(Path.Combine(dir, "Localize", "System.json"), "{\"Hello\": [\"\\u3042\", \"été\"], \"n\": 5}");
            // A file that cannot be parsed must not stop the others from being gathered.
            File.WriteAllText(Path.Combine(dir, "broken.json"), "{ not json");
            var cps = FontManager.ContentCodepoints(dir);
            Assert.Contains(0x3042, cps);
            Assert.Contains('é', cps);
            Assert.Contains('H', cps);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    /// <summary>A text too long for its box shrinks until it fits (never below its least size); one that fits keeps its size.</summary>
    [Theory]
    [InlineData(true, "Fabrique des cartes à partir de recettes et de matériaux. Chaque niveau permet d'utiliser des recettes de niveau plus élevé.", 14, true)]
    [InlineData(true, "Makes cards.", 14, false)]
    [InlineData(false, "Fabrique des cartes à partir de recettes et de matériaux. Chaque niveau permet d'utiliser des recettes de niveau plus élevé.", 14, false)]
    public void Best_fit_draws_a_long_text_smaller_inside_its_box(bool bestFit, string words, float size, bool smaller)
    {
        var text = new Text { text = words, fontSize = size, bestFit = bestFit, minFontSize = 8, wrap = true };
        var layout = text.Arrange(330, 42, new FixedTextMeasurer());
        // The fitted size is read from the glyphs, as that is the size they are drawn at; fontSize
        // holds the size asked for.
        var used = layout.glyphs.Max(g => g.size);
        Assert.Equal(smaller, used < size);
        // The height is checked only with best fit on, with half a unit of tolerance. With it off
        // the long text keeps size 14, even if it overflows.
        if (bestFit) Assert.True(layout.preferredHeight <= 42.5f, "still " + layout.preferredHeight + " high");
    }
}
