using Farhollow.Game.UI;

namespace Farhollow.Game.Scenes.Common.Parts;

/// <summary>
/// Puts the current-language text of its list into the text it sits on, once, when it is made;
/// it does not follow a later language change by itself.
/// </summary>
public sealed class MessageTextLocalization : UIComponent
{
    public List<Localization.LangMessage> localization = Localization.LangMessage.Create();

    /// <summary>The text for the current language (empty, with an error line, when the list lacks it).</summary>
    public string Text => Localization.Get(localization);

    /// <summary>Puts the component with its texts on the text's node and shows the current one.</summary>
    public static MessageTextLocalization Attach(Text target, List<Localization.LangMessage> texts)
    {
        var label = target.node.AddComponent(new MessageTextLocalization { localization = texts });
        label.Apply();
        return label;
    }

    private void Apply() => node.GetComponent<Text>()?.SetPlainText(Text);
}

/// <summary>
/// The one-line caption of a button or header in the current language; <see cref="ResetLang"/>
/// puts it in again after a language change, or before a screen appends something to it.
/// </summary>
public sealed class TitleTextLocalization : UIComponent
{
    public List<Localization.LangTitle> localization = Localization.LangTitle.Create();

    public static TitleTextLocalization Attach(Text target, List<Localization.LangTitle> titles)
    {
        var label = target.node.AddComponent(new TitleTextLocalization { localization = titles });
        label.ResetLang();
        return label;
    }

    public void ResetLang() => node.GetComponent<Text>()?.SetPlainText(Localization.Get(localization));
}
