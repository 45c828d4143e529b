/// <summary>
/// Languages a device may report. Only Japanese, English, French and ChineseSimplified are
/// spoken by the game; the others exist so that a device language can be named and refused.
/// Languages are stored and compared by these names.
/// </summary>
public enum SystemLanguage
{
    Japanese,
    English,
    French,
    ChineseSimplified,
    ChineseTraditional,
    Chinese,
    German,
    Spanish,
    Italian,
    Korean,
    Portuguese,
    Russian,
    Unknown,
}
