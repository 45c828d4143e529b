namespace Farhollow.Game.UI;

/// <summary>
/// A text in the game's fonts. With <see cref="supportRichText"/> the colour markup of the text
/// tables is read; text from outside (a player's name, a chat line) is set with
/// <see cref="SetPlainText"/> and drawn exactly as written.
/// </summary>
public sealed class Text : Graphic
{
    private string value = "";
    private TextLayoutResult? cached;
    private ArrangeKey cacheKey;

    // What the cached layout was made from, compared field by field every draw (no boxing, no
    // comparer built by reflection at the first text).
    private readonly struct ArrangeKey(string value, bool rich, float size, float width, float height, TextAnchor alignment, bool wrap,
        float lineSpacing, Raylib_cs.Color color, ITextMeasurer? measurer)
    {
        private readonly string value = value;
        private readonly bool rich = rich, wrap = wrap;
        private readonly float size = size, width = width, height = height, lineSpacing = lineSpacing;
        private readonly TextAnchor alignment = alignment;
        private readonly Raylib_cs.Color color = color;
        private readonly ITextMeasurer? measurer = measurer;

        public bool Same(in ArrangeKey other) =>
            string.Equals(value, other.value, StringComparison.Ordinal) && rich == other.rich && wrap == other.wrap
            && size.Equals(other.size) && width.Equals(other.width) && height.Equals(other.height) && lineSpacing.Equals(other.lineSpacing)
            && alignment == other.alignment && color.R == other.color.R && color.G == other.color.G && color.B == other.color.B
            && color.A == other.color.A && ReferenceEquals(measurer, other.measurer);
    }

    public Text()
    {
        raycast = false;
    }

    public string text
    {
        get => value;
        set
        {
            this.value = value ?? "";
            node?.Root?.Fonts?.Require(this.value);
        }
    }

    public float fontSize = 24;
    public TextAnchor alignment = TextAnchor.UpperLeft;
    public bool wrap = true;
    public bool supportRichText = true;
    public float lineSpacing = 1;

    /// <summary>
    /// When set, a text too long for its box is drawn smaller, down to <see cref="minFontSize"/>,
    /// so it stays inside in every language.
    /// </summary>
    public bool bestFit;
    public float minFontSize = 10;

    /// <summary>Shows text that came from outside the game's tables: no markup is read in it.</summary>
    public void SetPlainText(string plain)
    {
        supportRichText = false;
        text = plain;
    }

    public override void Start() => node.Root?.Fonts?.Require(value);

    /// <summary>The arrangement of the text in a rectangle of the given size.</summary>
    public TextLayoutResult Arrange(float width, float height, ITextMeasurer measurer)
    {
        var key = new ArrangeKey(value, supportRichText, bestFit ? -fontSize : fontSize, width, height, alignment, wrap, lineSpacing, color, measurer);
        if (cached != null && key.Same(cacheKey)) return cached;
        cacheKey = key;
        var size = fontSize;
        var layout = TextLayout.Arrange(value, supportRichText, color, size, width, height, alignment, wrap, lineSpacing, measurer);
        while (bestFit && size > minFontSize && (layout.preferredHeight > height + 0.5f || layout.preferredWidth > width + 0.5f))
        {
            size = Math.Max(minFontSize, size - 1);
            layout = TextLayout.Arrange(value, supportRichText, color, size, width, height, alignment, wrap, lineSpacing, measurer);
        }
        return cached = layout;
    }

    /// <summary>The size the text takes when laid out at the given width (no wrapping when it is infinite).</summary>
    public (float width, float height) GetPreferredSize(float width)
    {
        var measurer = node?.Root?.Measurer ?? new FixedTextMeasurer();
        var layout = TextLayout.Arrange(value, supportRichText, color, fontSize, width, 0, TextAnchor.UpperLeft,
            wrap && !float.IsInfinity(width), lineSpacing, measurer);
        return (layout.preferredWidth, layout.preferredHeight);
    }

    public override void Draw(IUIRenderer renderer, in UIDrawState state)
    {
        if (value.Length == 0) return;
        var measurer = node.Root?.Measurer;
        if (measurer == null) return;
        var local = node.LocalRect;
        var layout = Arrange(local.width, local.height, measurer);
        var t = state.transform;
        foreach (var g in layout.glyphs)
        {
            var colour = FinalGlyphColor(g.color, state.alpha);
            if (colour.A == 0) continue;
            var position = t.Apply(new System.Numerics.Vector2(local.x + g.x, local.y + g.top));
            renderer.DrawGlyph(g.codepoint, position, g.size * Math.Abs(t.scaleY), colour);
        }
    }

    private Raylib_cs.Color FinalGlyphColor(Raylib_cs.Color glyph, float alpha)
    {
        static byte Mul(byte a, byte b) => (byte)(a * b / 255);
        var a = (byte)Math.Clamp((int)MathF.Round(Mul(glyph.A, tint.A) * alpha), 0, 255);
        return new Raylib_cs.Color(Mul(glyph.R, tint.R), Mul(glyph.G, tint.G), Mul(glyph.B, tint.B), a);
    }

    public override UIComponent? CloneComponent() => new Text
    {
        value = value, fontSize = fontSize, alignment = alignment, wrap = wrap, supportRichText = supportRichText,
        lineSpacing = lineSpacing, color = color, raycast = raycast, enabled = enabled,
    };
}
