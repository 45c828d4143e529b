using System.Globalization;

/// <summary>Display formats of times and gold.</summary>
public static partial class Util
{
    /// <summary>A length in minutes: "1D 1:00", "12:00", "0:45".</summary>
    public static string ConvertToAdventureTimeToString(int minutes)
    {
        var text = "";
        if (minutes >= 1440) text += string.Format(CultureInfo.InvariantCulture, "{0}D ", minutes / 1440);
        var rest = minutes % 1440;
        text += rest < 60 ? "0:" : string.Format(CultureInfo.InvariantCulture, "{0}:", rest / 60);
        text += (rest % 60).ToString("00", CultureInfo.InvariantCulture);
        return text;
    }

    // The upper bound of the M form; values above it show in T.
    private const long MaxMillionGold = 1410065407;

    /// <summary>Gold as short text, decimals cut: 9999, 12.3K, 10.0M, 1.4T.</summary>
    public static string ConvertShowGold(long value)
    {
        if (value <= 9999) return value.ToString(CultureInfo.InvariantCulture);
        if (value <= 9999999) return string.Format(CultureInfo.InvariantCulture, "{0}.{1}K", value / 1000, value / 100 % 10);
        if (value <= MaxMillionGold) return string.Format(CultureInfo.InvariantCulture, "{0}.{1}M", value / 1000000, value / 100000 % 10);
        return string.Format(CultureInfo.InvariantCulture, "{0}.{1}T", value / 1000000000, value / 100000000 % 10);
    }
}
