using System.Text.RegularExpressions;

namespace Farhollow.Cloud;

/// <summary>
/// Paths of the database tree and the file store: "/"-separated segments of letters, digits, "_"
/// and "-", 1 to 64 characters each. Every path is checked here before storage is touched.
/// </summary>
public static partial class CloudPath
{
    public const int MaxSegments = 4;

    [GeneratedRegex("^[A-Za-z0-9_-]{1,64}$")]
    private static partial Regex SegmentPattern();

    public static bool IsSegment(string? text) => text != null && SegmentPattern().IsMatch(text);

    /// <summary>Splits "/a/b" or "a/b" into its segments; false for anything else (empty, "..", "a//b", "a/b/").</summary>
    public static bool TryParse(string? raw, out string[] segments)
    {
        segments = Array.Empty<string>();
        if (string.IsNullOrEmpty(raw)) return false;
        var text = raw[0] == '/' ? raw[1..] : raw;
        var parts = text.Split('/');
        if (parts.Length == 0 || parts.Length > MaxSegments) return false;
        foreach (var part in parts)
            if (!IsSegment(part)) return false;
        segments = parts;
        return true;
    }

    public static string Join(IEnumerable<string> segments) => string.Join('/', segments);
}
