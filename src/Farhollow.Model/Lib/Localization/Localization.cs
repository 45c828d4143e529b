using System.Globalization;

/// <summary>
/// The game's languages: which ones it speaks, which one is current, and the per-language text
/// records that masters and screens carry.
/// </summary>
public static partial class Localization
{
    /// <summary>The spoken languages, in the order every authored text list follows.</summary>
    public static readonly SystemLanguage[] supportLangs =
    {
        SystemLanguage.Japanese,
        SystemLanguage.English,
        SystemLanguage.French,
        SystemLanguage.ChineseSimplified,
    };

    /// <summary>The decided language, or null while none has been decided.</summary>
    public static SystemLanguage? currentLanguage;

    /// <summary>Where the chosen language is kept: the device preference "CurrentLang".</summary>
    public static ILanguagePreference Preference { get; set; } = new DelegateLanguagePreference(
        () => PrefsEx.HasKey(PrefsKeys.CurrentLang) ? PrefsEx.GetString(PrefsKeys.CurrentLang) : null,
        value => PrefsEx.SetString(PrefsKeys.CurrentLang, value));

    /// <summary>The device language's name; by default from the environment's culture.</summary>
    public static Func<string> DeviceLanguage { get; set; } = () => DeviceLanguageFromEnvironment().ToString();

    /// <summary>
    /// The last device language worked out from the environment, with what it was worked out from.
    /// With no language the game speaks the current language is not kept, so every text asks for
    /// the device language again: this keeps that from parsing the locale at every text.
    /// </summary>
    private sealed record DeviceAnswer(CultureInfo Culture, string? Locale, SystemLanguage Language);

    private static DeviceAnswer? deviceAnswer;

    /// <summary>Error lines that are written in every build; tests may listen.</summary>
    internal static Action<string> ErrorLine { get; set; } = message => Console.Error.WriteLine("[error] " + message);

    /// <summary>The preference key of the chosen language.</summary>
    public const string PrefsKey = "CurrentLang";

    public static bool IsSupported(SystemLanguage language) => Array.IndexOf(supportLangs, language) >= 0;

    /// <summary>
    /// The current language: the cached one, else the stored choice, else the device language,
    /// taken only when it is one the game speaks. Otherwise Japanese, without caching, so a later
    /// call looks again.
    /// </summary>
    public static SystemLanguage CurrentLanguage()
    {
        if (currentLanguage is { } decided) return decided;
        string? candidate;
        try
        {
            candidate = Preference.Read();
        }
        catch (Exception e)
        {
            ErrorLine("CurrentLang preference unreadable: " + e.Message);
            candidate = null;
        }
        if (string.IsNullOrEmpty(candidate)) candidate = DeviceLanguage();
        foreach (var language in supportLangs)
        {
            if (language.ToString() == candidate)
            {
                currentLanguage = language;
                return language;
            }
        }
        return SystemLanguage.Japanese;
    }

    /// <summary>Chooses the language and stores the choice; a language the game does not speak is ignored.</summary>
    public static void SetCurrentLanguage(SystemLanguage language)
    {
        if (!IsSupported(language)) return;
        currentLanguage = language;
        Preference.Write(language.ToString());
    }

    /// <summary>The one-line text in the current language, or empty (with an error line) when the list lacks it.</summary>
    public static string Get(List<LangTitle> titles)
    {
        var language = CurrentLanguage();
        foreach (var entry in titles)
        {
            if (entry.language == language) return entry.title;
        }
        ErrorLine(string.Format("想定外のmessagesが送られてきた。={0}", Describe(titles.Select(t => t.language))));
        return "";
    }

    /// <summary>The multi-line text in the current language, or empty (with an error line) when the list lacks it.</summary>
    public static string Get(List<LangMessage> messages)
    {
        var language = CurrentLanguage();
        foreach (var entry in messages)
        {
            if (entry.language == language) return entry.message;
        }
        ErrorLine(string.Format("想定外のmessagesが送られてきた。= {0}", Describe(messages.Select(m => m.language))));
        return "";
    }

    private static string Describe(IEnumerable<SystemLanguage> languages) => "[" + string.Join(",", languages) + "]";

    /// <summary>
    /// The device language of a culture. Chinese is told apart by script or region: simplified
    /// (Hans, CN, SG), traditional (Hant, TW, HK, MO) or plain Chinese when neither is given.
    /// </summary>
    public static SystemLanguage LanguageOf(CultureInfo culture) => LanguageOfName(culture.Name);

    /// <summary>
    /// The device language of a POSIX locale value such as "fr_FR.UTF-8" or "zh_CN.GB2312@x";
    /// "C", "POSIX" and empty values name no language.
    /// </summary>
    public static SystemLanguage LanguageOfLocale(string? locale)
    {
        if (string.IsNullOrWhiteSpace(locale)) return SystemLanguage.Unknown;
        var name = locale.Trim();
        var cut = name.IndexOfAny(new[] { '.', '@' });
        if (cut >= 0) name = name[..cut];
        if (name is "C" or "POSIX") return SystemLanguage.Unknown;
        return LanguageOfName(name.Replace('_', '-'));
    }

    private static SystemLanguage LanguageOfName(string name)
    {
        var parts = name.Split('-', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length == 0) return SystemLanguage.Unknown;
        var rest = parts.Skip(1).Select(p => p.ToUpperInvariant()).ToArray();
        switch (parts[0].ToLowerInvariant())
        {
            case "ja": return SystemLanguage.Japanese;
            case "en": return SystemLanguage.English;
            case "fr": return SystemLanguage.French;
            case "zh":
                if (rest.Any(p => p is "HANS" or "CN" or "SG")) return SystemLanguage.ChineseSimplified;
                if (rest.Any(p => p is "HANT" or "TW" or "HK" or "MO")) return SystemLanguage.ChineseTraditional;
                return SystemLanguage.Chinese;
            case "de": return SystemLanguage.German;
            case "es": return SystemLanguage.Spanish;
            case "it": return SystemLanguage.Italian;
            case "ko": return SystemLanguage.Korean;
            case "pt": return SystemLanguage.Portuguese;
            case "ru": return SystemLanguage.Russian;
            default: return SystemLanguage.Unknown;
        }
    }

    /// <summary>
    /// The UI culture of the process, which the runtime takes from LC_ALL, LC_MESSAGES or LANG;
    /// when that is the invariant culture (LANG=C, a trimmed runtime) the variables are read here.
    /// </summary>
    public static SystemLanguage DeviceLanguageFromEnvironment()
    {
        var culture = CultureInfo.CurrentUICulture;
        string? locale = null;
        if (string.IsNullOrEmpty(culture.Name))
        {
            foreach (var variable in LocaleVariables)
            {
                var value = Environment.GetEnvironmentVariable(variable);
                if (string.IsNullOrEmpty(value)) continue;
                locale = value;
                break;
            }
        }
        var known = deviceAnswer;
        if (known != null && ReferenceEquals(known.Culture, culture) && string.Equals(known.Locale, locale, StringComparison.Ordinal))
            return known.Language;
        var language = !string.IsNullOrEmpty(culture.Name) ? LanguageOf(culture)
            : locale != null ? LanguageOfLocale(locale)
            : SystemLanguage.Unknown;
        deviceAnswer = new DeviceAnswer(culture, locale, language);
        return language;
    }

    private static readonly string[] LocaleVariables = { "LC_ALL", "LC_MESSAGES", "LANG" };

    /// <summary>Forgets the decided language (tests; a new device preference store).</summary>
    internal static void ResetForTests()
    {
        currentLanguage = null;
    }

    /// <summary>A one-line text in one language.</summary>
    [Serializable]
    public class LangTitle
    {
        public SystemLanguage language;
        public string title = "";

        public LangTitle() { }

        public LangTitle(SystemLanguage language, string title)
        {
            this.language = language;
            this.title = title;
        }

        /// <summary>Four empty texts, one per spoken language in order.</summary>
        public static List<LangTitle> Create() => supportLangs.Select(l => new LangTitle(l, "")).ToList();

        public override string ToString() => language + ":" + title;
    }

    /// <summary>A text in one language that may hold line breaks.</summary>
    [Serializable]
    public class LangMessage
    {
        public SystemLanguage language;
        public string message = "";

        public LangMessage() { }

        public LangMessage(SystemLanguage language, string message)
        {
            this.language = language;
            this.message = message;
        }

        /// <summary>Four empty texts, one per spoken language in order.</summary>
        public static List<LangMessage> Create() => supportLangs.Select(l => new LangMessage(l, "")).ToList();

        public override string ToString() => language + ":" + message;
    }

    /// <summary>A keyed one-line text in every language.</summary>
    [Serializable]
    public class OneLine
    {
        public string key = "";
        public List<LangTitle> LCValue = LangTitle.Create();

        /// <summary>One entry with an empty key and four empty texts.</summary>
        public static List<OneLine> Create() => new() { new OneLine() };

        /// <summary>The current-language text of the first entry with the key; empty when there is none.</summary>
        public static string Get(string key, List<OneLine> lines)
        {
            foreach (var line in lines)
            {
                if (line.key == key) return Localization.Get(line.LCValue);
            }
            return "";
        }
    }

    /// <summary>A keyed multi-line text in every language.</summary>
    [Serializable]
    public class MultiLine
    {
        public string key = "";
        public List<LangMessage> LCValue = LangMessage.Create();

        /// <summary>One entry with an empty key and four empty texts.</summary>
        public static List<MultiLine> Create() => new() { new MultiLine() };

        /// <summary>The current-language text of the first entry with the key; "-" and a report when there is none.</summary>
        public static string Get(string key, List<MultiLine> lines)
        {
            foreach (var line in lines)
            {
                if (line.key == key) return Localization.Get(line.LCValue);
            }
            Util.ErrorLog(key + "のメッセージがありません。");
            return "-";
        }
    }
}
