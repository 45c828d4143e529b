// The per-language text records the masters carry. The full Localization (current language,
// preferences, text tables) is built alongside; when it lands, this file goes and its records
// take over with the same field names, so authored JSON does not change.
public static partial class Localization
{
    /// <summary>The supported languages, in their order.</summary>
    public static readonly string[] supportLangs = { "Japanese", "English", "French", "ChineseSimplified" };

    /// <summary>A one-line text in one language.</summary>
    public sealed class LangTitle
    {
        public string language = "";
        public string title = "";

        public static List<LangTitle> Create() => supportLangs.Select(l => new LangTitle { language = l }).ToList();
    }

    /// <summary>A text in one language that may hold line breaks.</summary>
    public sealed class LangMessage
    {
        public string language = "";
        public string message = "";

        public static List<LangMessage> Create() => supportLangs.Select(l => new LangMessage { language = l }).ToList();
    }

    /// <summary>The language texts are shown in.</summary>
    public static string CurrentLanguage() => "Japanese";

    public static string Get(List<LangTitle> titles)
    {
        var language = CurrentLanguage();
        foreach (var entry in titles)
            if (entry.language == language) return entry.title;
        Util.ErrorLog("想定外のmessagesが送られてきた。=" + titles);
        return "";
    }

    public static string Get(List<LangMessage> messages)
    {
        var language = CurrentLanguage();
        foreach (var entry in messages)
            if (entry.language == language) return entry.message;
        Util.ErrorLog("想定外のmessagesが送られてきた。= " + string.Join(",", messages.Select(m => m.language)));
        return "";
    }
}
