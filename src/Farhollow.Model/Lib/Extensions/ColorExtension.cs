using System.Globalization;

/// <summary>The game's named text colours and reading of HTML colour codes.</summary>
public static class ColorExtension
{
    public const string RedCode = "#ff6347";
    public const string NormalCode = "#8A8492";
    public const string GoldCode = "#ffd700";
    public const string TitleCode = "#E9DEAF";

    public static CardColor Red => Parse(RedCode) ?? default;
    public static CardColor Normal => Parse(NormalCode) ?? default;
    public static CardColor Gold => Parse(GoldCode) ?? default;
    public static CardColor Title => Parse(TitleCode) ?? default;

    /// <summary>
    /// The colour of the code ("#" and six hex digits), opaque. A code that does not parse is
    /// logged and leaves the colour as it was.
    /// </summary>
    public static CardColor ToHex(this CardColor colour, string? code)
    {
        var parsed = Parse(code);
        if (parsed is { } c) return c;
        Util.WarningLog("Unknown color code... " + code);
        return colour;
    }

    /// <summary>The opaque colour of "#RRGGBB", or null for anything else.</summary>
    public static CardColor? Parse(string? code)
    {
        if (code == null || code.Length != 7 || code[0] != '#') return null;
        if (!int.TryParse(code.AsSpan(1), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var rgb))
            return null;
        return new CardColor(((rgb >> 16) & 0xff) / 255f, ((rgb >> 8) & 0xff) / 255f, (rgb & 0xff) / 255f, 1f);
    }

    /// <summary>The colour with another opacity.</summary>
    public static CardColor WithAlpha(this CardColor colour, float alpha) => colour with { a = alpha };

    /// <summary>A channel 0..1 as a byte, rounded, clamped.</summary>
    public static byte ToByte(float channel) => (byte)Math.Clamp((int)MathF.Round(channel * 255f), 0, 255);
}
