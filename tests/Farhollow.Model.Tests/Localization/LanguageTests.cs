/*
 * Pins how Localization settles on a language. LanguageOf and LanguageOfLocale turn culture and
 * locale names into a SystemLanguage; CurrentLanguage answers from its cache, then from the stored
 * preference, then from the device. A supported answer is cached, while a fallback is given
 * without being cached, so the next call decides afresh. The base class supplies the Preference
 * and Device used here, and ResetForTests drops the cached language but leaves the preference,
 * which is how the tests tell a cached answer from a stored one.
 */
using System.Globalization;

[Collection(LocalizationCollection.Name)]
public class LanguageTests : LocalizationTestBase
{
    /// <summary>
    /// Chinese is split by script or region: CN, SG and Hans give the simplified form, TW and Hant
    /// the traditional one, and a bare zh stays plain Chinese. For the other languages the region
    /// makes no difference.
    /// </summary>
    [Theory]
    [InlineData("ja-JP", SystemLanguage.Japanese)]
    [InlineData("en-US", SystemLanguage.English)]
    [InlineData("en-GB", SystemLanguage.English)]
    [InlineData("fr-FR", SystemLanguage.French)]
    [InlineData("fr-CA", SystemLanguage.French)]
    [InlineData("zh-CN", SystemLanguage.ChineseSimplified)]
    [InlineData("zh-Hans", SystemLanguage.ChineseSimplified)]
    [InlineData("zh-SG", SystemLanguage.ChineseSimplified)]
    [InlineData("zh-TW", SystemLanguage.ChineseTraditional)]
    [InlineData("zh-Hant-HK", SystemLanguage.ChineseTraditional)]
    [InlineData("zh", SystemLanguage.Chinese)]
    [InlineData("de-DE", SystemLanguage.German)]
    [InlineData("", SystemLanguage.Unknown)]
    public void A_culture_names_its_device_language(string culture, SystemLanguage expected)
    {
        Assert.Equal(expected, Localization.LanguageOf(CultureInfo.GetCultureInfo(culture)));
    }

    /// <summary>
    /// The encoding after the dot and the modifier after the at sign do not affect the result, but
    /// the region still separates zh_CN from zh_TW. C and POSIX are locales without a language, and
    /// null is accepted as well; they give Unknown.
    /// </summary>
    [Theory]
    [InlineData("ja_JP.UTF-8", SystemLanguage.Japanese)]
    [InlineData("fr_FR.UTF-8@euro", SystemLanguage.French)]
    [InlineData("en_US", SystemLanguage.English)]
    [InlineData("zh_CN.GB2312", SystemLanguage.ChineseSimplified)]
    [InlineData("zh_TW.UTF-8", SystemLanguage.ChineseTraditional)]
    [InlineData("C.UTF-8", SystemLanguage.Unknown)]
    [InlineData("POSIX", SystemLanguage.Unknown)]
    [InlineData("", SystemLanguage.Unknown)]
    [InlineData(null, SystemLanguage.Unknown)]
    public void A_locale_variable_names_its_device_language(string? locale, SystemLanguage expected)
    {
        Assert.Equal(expected, Localization.LanguageOfLocale(locale));
    }

    [Fact]
    public void Without_a_choice_the_device_language_is_taken_and_cached_but_not_stored()
    {
        Device = "French";
        Assert.Equal(SystemLanguage.French, Localization.CurrentLanguage());
        Assert.Equal(SystemLanguage.French, Localization.currentLanguage);
        Assert.Null(Preference.Read());

        // The device now says English, but French is already cached, so the device no longer
        // counts.
        Device = "English";
        Assert.Equal(SystemLanguage.French, Localization.CurrentLanguage());
    }

    [Fact]
    public void A_stored_choice_wins_over_the_device_language()
    {
        Preference.Write("ChineseSimplified");
        Device = "French";
        Assert.Equal(SystemLanguage.ChineseSimplified, Localization.CurrentLanguage());
    }

    /// <summary>
    /// A stored German is not skipped in favour of the English device: it gives the Japanese
    /// fallback. The lower-case "japanese" is not matched as a name either; it gives Japanese only
    /// as that same fallback, which the empty cache below shows.
    /// </summary>
    [Theory]
    [InlineData("German", "English")]
    [InlineData("", "Chinese")]
    [InlineData("", "ChineseTraditional")]
    [InlineData("japanese", "")]
    public void A_language_the_game_does_not_speak_gives_Japanese_and_is_asked_again(string stored, string device)
    {
        Preference.Write(stored);
        Device = device;
        Assert.Equal(SystemLanguage.Japanese, Localization.CurrentLanguage());
        Assert.Null(Localization.currentLanguage);

        // Had the fallback been cached, this second call would still give Japanese.
        Preference.Write("");
        Device = "English";
        Assert.Equal(SystemLanguage.English, Localization.CurrentLanguage());
    }

    /// <summary>
    /// Differs from a device language that is known but unsupported: that one falls back to
    /// Japanese, this one to English. Neither is cached.
    /// </summary>
    [Theory]
    [InlineData("Unknown")]
    [InlineData("")]
    public void A_device_that_names_no_language_starts_in_English_until_the_player_chooses(string device)
    {
        Preference.Write("");
        Device = device;
        Assert.Equal(SystemLanguage.English, Localization.CurrentLanguage());
        Assert.Null(Localization.currentLanguage);

        Localization.SetCurrentLanguage(SystemLanguage.French);
        Assert.Equal(SystemLanguage.French, Localization.CurrentLanguage());
        // With the cache gone, the French of the next call can only come from the preference.
        Localization.ResetForTests();
        Assert.Equal(SystemLanguage.French, Localization.CurrentLanguage());
    }

    [Fact]
    public void Choosing_a_language_caches_and_stores_it_and_an_unsupported_one_changes_nothing()
    {
        Localization.SetCurrentLanguage(SystemLanguage.French);
        Assert.Equal(SystemLanguage.French, Localization.CurrentLanguage());
        Assert.Equal("French", Preference.Read());

        // Both are real SystemLanguage values outside the supported four. They are ignored without
        // an exception, and both the cache and the stored text keep French.
        Localization.SetCurrentLanguage(SystemLanguage.German);
        Localization.SetCurrentLanguage(SystemLanguage.ChineseTraditional);
        Assert.Equal(SystemLanguage.French, Localization.CurrentLanguage());
        Assert.Equal("French", Preference.Read());
    }

    [Fact]
    public void The_choice_goes_through_a_wired_preference_store()
    {
        var store = new Dictionary<string, string>();
        // Reading gives null while the key is absent, which stands for no choice made.
        Localization.Preference = new DelegateLanguagePreference(
            () => store.TryGetValue(Localization.PrefsKey, out var v) ? v : null,
            v => store[Localization.PrefsKey] = v);
        Localization.SetCurrentLanguage(SystemLanguage.ChineseSimplified);
        // The key is spelled out here instead of using PrefsKey, so changing the constant fails
        // the test; choices already saved under the old key would no longer be found.
        Assert.Equal("ChineseSimplified", store["CurrentLang"]);

        Localization.ResetForTests();
        Device = "English";
        Assert.Equal(SystemLanguage.ChineseSimplified, Localization.CurrentLanguage());
    }

    [Fact]
    public void New_text_lists_hold_four_empty_texts_in_language_order()
    {
        // The order itself is checked, not just the set of languages, so reordering the lists that
        // Create builds fails here.
        var order = new[] { SystemLanguage.Japanese, SystemLanguage.English, SystemLanguage.French, SystemLanguage.ChineseSimplified };
        Assert.Equal(order, Localization.LangTitle.Create().Select(t => t.language));
        Assert.All(Localization.LangTitle.Create(), t => Assert.Equal("", t.title));
        Assert.Equal(order, Localization.LangMessage.Create().Select(t => t.language));
        // A new keyed list is not empty: it holds one entry with a blank key, whose LCValue
        // already has the four languages. A new LocalizeMaster starts the same way in both its
        // lists.
        var one = Assert.Single(Localization.OneLine.Create());
        Assert.Equal("", one.key);
        Assert.Equal(4, one.LCValue.Count);
        var multi = Assert.Single(Localization.MultiLine.Create());
        Assert.Equal("", multi.key);
        Assert.Equal(order, multi.LCValue.Select(m => m.language));
        var table = new LocalizeMaster();
        Assert.Equal("", Assert.Single(table.oneLine).key);
        Assert.Equal("", Assert.Single(table.multiLine).key);
    }
}
