/*
 * Exercises the count badge and the two caption components on a headless UI tree, and checks the
 * child nodes, texts and colours they leave behind. The tests build their own UIHarness, so no
 * nodes pass from one to the next. Language is shared static state instead: LanguageScope swaps in
 * an in-memory preference and puts the old values back on dispose, so a test that changes language
 * must hold one in a using.
 */
using System.Numerics;

/// <summary>The count bubble on buttons and the two caption components.</summary>
[Collection("UI layer")]
public class BadgeTests
{
    private static UINode Button(UIHarness ui) => new UINode("Button", ui.Canvas).Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(120, 60));

    /// <summary>
    /// Skips destroyed nodes, so the count holds even if a removed badge is still listed among the
    /// children.
    /// </summary>
    private static int Badges(UINode node) => node.Children.Count(c => !c.destroyed && c.GetComponent<BadgeParts>() != null);

    [Fact]
    public void A_count_makes_one_badge_a_second_count_reuses_it_and_zero_removes_it()
    {
        using var ui = new UIHarness();
        var button = Button(ui);

        Assert.Null(BadgeParts.Show(0, button, BadgeParts.BadgeColor.Normal));
        Assert.Empty(button.Children);

        var first = BadgeParts.Show(3, button, BadgeParts.BadgeColor.Normal)!;
        Assert.Equal("3", first.text.text);
        Assert.Equal(Raylib_cs.Color.White, first.badgeImage.color);

        // A negative count still shows; zero is what removes the badge. The reused badge must also
        // take the new colour, not just the new number.
        var second = BadgeParts.Show(-2, button, BadgeParts.BadgeColor.Green)!;
        Assert.Same(first, second);
        Assert.Equal(1, Badges(button));
        Assert.Equal("-2", second.text.text);
        Assert.Equal(new Raylib_cs.Color(0x80, 0xEF, 0x3C, 255), second.badgeImage.color);

        Assert.Equal("9+", BadgeParts.Show("9+", button, BadgeParts.BadgeColor.Normal)!.text.text);
        BadgeParts.Show(0, button, BadgeParts.BadgeColor.Normal);
        Assert.Equal(0, Badges(button));
        Assert.True(first.node.destroyed);
    }

    [Fact]
    public void Only_direct_children_count_so_a_deeper_badge_gets_a_second_one()
    {
        using var ui = new UIHarness();
        var button = Button(ui);
        var inner = new UINode("Inner", button).Stretch();
        var deep = BadgeParts.Show(1, inner, BadgeParts.BadgeColor.Normal)!;

        var own = BadgeParts.Show(2, button, BadgeParts.BadgeColor.Normal)!;
        Assert.NotSame(deep, own);
        Assert.Equal(1, Badges(button));
        Assert.False(deep.node.destroyed);
    }

    [Fact]
    public void Captions_follow_the_language_only_when_asked()
    {
        using var ui = new UIHarness();
        using var language = new LanguageScope(SystemLanguage.English);
        var titleText = new UINode("Caption", ui.Canvas).AddComponent(new Text());
        var messageText = new UINode("Message", ui.Canvas).AddComponent(new Text());
        var caption = TitleTextLocalization.Attach(titleText, LayoutTexts.Title("LangDialog", "Title"));
        MessageTextLocalization.Attach(messageText, LayoutTexts.Message("InputDialog", "MaxLength"));
        Assert.Equal("Language", titleText.text);
        Assert.Contains("characters", messageText.text);

        // Switching language leaves text already on screen alone. The title changes when ResetLang
        // is called on its component; the message gets no such call and stays English.
        Localization.SetCurrentLanguage(SystemLanguage.French);
        Assert.Equal("Language", titleText.text);
        caption.ResetLang();
        Assert.Equal("Langue", titleText.text);
        Assert.Contains("characters", messageText.text);
    }
}

/// <summary>Sets the current language for a test and restores the stored choice after it.</summary>
public sealed class LanguageScope : IDisposable
{
    private readonly ILanguagePreference previous;
    private readonly SystemLanguage? previousLanguage;

    public LanguageScope(SystemLanguage language)
    {
        previous = Localization.Preference;
        previousLanguage = Localization.currentLanguage;
        string? stored = null;
        // The preference is replaced before the language is set, so anything SetCurrentLanguage
        // stores lands in the local variable and not in the real preference.
        Localization.Preference = new DelegateLanguagePreference(() => stored, v => stored = v);
        Localization.SetCurrentLanguage(language);
    }

    public void Dispose()
    {
        Localization.Preference = previous;
        // Assigned directly because the earlier language may be null, which the constructor's
        // non-nullable parameter could not carry.
        Localization.currentLanguage = previousLanguage;
    }
}
