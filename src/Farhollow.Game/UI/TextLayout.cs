using System.Globalization;
using System.Text;
using Raylib_cs;

namespace Farhollow.Game.UI;

/// <summary>Widths of glyphs at a size: all that text arrangement needs of the fonts.</summary>
public interface ITextMeasurer
{
    /// <summary>The horizontal advance of one code point at the font size, in UI units.</summary>
    float Advance(int codepoint, float fontSize);

    /// <summary>The distance between two baselines at the font size.</summary>
    float LineHeight(float fontSize);
}

/// <summary>A measurer without fonts: half the size for narrow characters, the full size for CJK.</summary>
public sealed class FixedTextMeasurer : ITextMeasurer
{
    public float Advance(int codepoint, float fontSize) => TextLayout.IsWide(codepoint) ? fontSize : fontSize * 0.5f;
    public float LineHeight(float fontSize) => fontSize * 1.2f;
}

public enum TextAnchor
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

/// <summary>A run of text in one colour.</summary>
public readonly record struct TextRun(string text, Color color);

/// <summary>One glyph placed in the text's rectangle: x from the left edge, top from the lower edge (y upwards).</summary>
public readonly record struct LaidGlyph(int codepoint, float x, float top, float size, Color color);

public sealed record TextLayoutResult(IReadOnlyList<LaidGlyph> glyphs, int lineCount, float preferredWidth, float preferredHeight);

/// <summary>
/// Arranging text: the colour markup, wrapping and alignment, as plain arithmetic over a measurer.
/// </summary>
public static class TextLayout
{
    /// <summary>
    /// Splits text into colour runs. Only "&lt;color=#rrggbb&gt;" (or #rrggbbaa) and "&lt;/color&gt;" are
    /// markup; anything else, a bad colour or a stray closing tag included, is shown as written.
    /// </summary>
    public static List<TextRun> ParseMarkup(string text, Color baseColor)
    {
        var runs = new List<TextRun>();
        var colors = new Stack<Color>();
        var current = new StringBuilder();
        var color = baseColor;
        var i = 0;
        void Flush()
        {
            if (current.Length > 0) runs.Add(new TextRun(current.ToString(), color));
            current.Clear();
        }
        while (i < text.Length)
        {
            if (text[i] == '<')
            {
                if (colors.Count > 0 && string.CompareOrdinal(text, i, "</color>", 0, 8) == 0)
                {
                    Flush();
                    color = colors.Pop();
                    i += 8;
                    continue;
                }
                if (string.CompareOrdinal(text, i, "<color=#", 0, 8) == 0)
                {
                    var end = text.IndexOf('>', i);
                    if (end > 0 && TryParseHex(text.AsSpan(i + 8, end - i - 8), color.A, out var parsed))
                    {
                        Flush();
                        colors.Push(color);
                        color = parsed;
                        i = end + 1;
                        continue;
                    }
                }
            }
            current.Append(text[i]);
            i++;
        }
        Flush();
        return runs;
    }

    public static bool TryParseHex(ReadOnlySpan<char> hex, byte defaultAlpha, out Color color)
    {
        color = default;
        if (hex.Length != 6 && hex.Length != 8) return false;
        if (!uint.TryParse(hex, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var v)) return false;
        color = hex.Length == 6
            ? new Color((byte)(v >> 16), (byte)(v >> 8), (byte)v, defaultAlpha)
            : new Color((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
        return true;
    }

    /// <summary>Characters that may break a line on either side without a space: CJK and fullwidth forms.</summary>
    public static bool IsWide(int cp) =>
        (cp >= 0x2E80 && cp <= 0x9FFF) || (cp >= 0xAC00 && cp <= 0xD7AF) || (cp >= 0xF900 && cp <= 0xFAFF) ||
        (cp >= 0xFF00 && cp <= 0xFFEF) || (cp >= 0x20000 && cp <= 0x2FFFF);

    public static IEnumerable<int> Codepoints(string text)
    {
        foreach (var rune in text.EnumerateRunes()) yield return rune.Value;
    }

    private readonly record struct Item(int cp, Color color, float advance);

    /// <summary>Lays the text out in a rectangle of the given size.</summary>
    public static TextLayoutResult Arrange(string text, bool richText, Color baseColor, float fontSize, float width, float height,
        TextAnchor alignment, bool wrap, float lineSpacing, ITextMeasurer measurer)
    {
        var runs = richText ? ParseMarkup(text, baseColor) : new List<TextRun> { new(text, baseColor) };
        var lines = new List<List<Item>> { new() };
        var lineWidths = new List<float> { 0 };
        var lastBreak = -1;
        foreach (var run in runs)
        {
            foreach (var cp in Codepoints(run.text))
            {
                if (cp == '\r') continue;
                if (cp == '\n')
                {
                    lines.Add(new());
                    lineWidths.Add(0);
                    lastBreak = -1;
                    continue;
                }
                var line = lines[^1];
                var advance = measurer.Advance(cp, fontSize);
                if (wrap && line.Count > 0 && lineWidths[^1] + advance > width + 0.01f && cp != ' ')
                {
                    // Break after the last space of the line; CJK lines (and words longer than the
                    // line) have none and break before this glyph.
                    var moved = new List<Item>();
                    if (lastBreak >= 0 && !IsWide(cp))
                    {
                        moved = line.GetRange(lastBreak + 1, line.Count - lastBreak - 1);
                        line.RemoveRange(lastBreak, line.Count - lastBreak);
                    }
                    lineWidths[^1] = Sum(line);
                    lines.Add(moved);
                    lineWidths.Add(Sum(moved));
                    line = moved;
                    lastBreak = -1;
                }
                if (cp == ' ') lastBreak = line.Count;
                line.Add(new Item(cp, run.color, advance));
                lineWidths[^1] += advance;
            }
        }
        var lineHeight = measurer.LineHeight(fontSize) * lineSpacing;
        var totalHeight = lines.Count * lineHeight;
        var column = (int)alignment % 3;
        var row = (int)alignment / 3;
        var firstTop = row switch
        {
            0 => height,
            1 => (height + totalHeight) / 2,
            _ => totalHeight,
        };
        var glyphs = new List<LaidGlyph>();
        var preferredWidth = 0f;
        for (var l = 0; l < lines.Count; l++)
        {
            var lineWidth = TrimmedWidth(lines[l]);
            preferredWidth = Math.Max(preferredWidth, lineWidth);
            var x = column switch
            {
                0 => 0,
                1 => (width - lineWidth) / 2,
                _ => width - lineWidth,
            };
            var top = firstTop - l * lineHeight;
            foreach (var item in lines[l])
            {
                if (item.cp != ' ') glyphs.Add(new LaidGlyph(item.cp, x, top, fontSize, item.color));
                x += item.advance;
            }
        }
        return new TextLayoutResult(glyphs, lines.Count, preferredWidth, totalHeight);
    }

    private static float Sum(List<Item> items)
    {
        var sum = 0f;
        foreach (var i in items) sum += i.advance;
        return sum;
    }

    private static float TrimmedWidth(List<Item> items)
    {
        var end = items.Count;
        while (end > 0 && items[end - 1].cp == ' ') end--;
        var sum = 0f;
        for (var i = 0; i < end; i++) sum += items[i].advance;
        return sum;
    }
}
