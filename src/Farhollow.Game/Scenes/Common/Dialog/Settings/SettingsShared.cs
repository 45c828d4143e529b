using System.Numerics;
using Farhollow.Game.UI;

namespace Farhollow.Game.Scenes.Common.Dialogs;

/// <summary>
/// The pages the settings rows open. They are neutral placeholder pages of ours; a build for a
/// store puts its own addresses here.
/// </summary>
public static class ServiceLinks
{
    public const string NewTitle = "https://example.com/farhollow/new-title";
    public static readonly string[] OtherTitles =
    {
        "https://example.com/farhollow/other-titles/1",
        "https://example.com/farhollow/other-titles/2",
        "https://example.com/farhollow/other-titles/3",
    };
    public const string Reply = "https://example.com/farhollow/contact/reply";
    public const string Homepage = "https://example.com/farhollow/";
    public const string Post = "https://example.com/farhollow/contact/post?tag=Farhollow";
}

/// <summary>
/// The shared dialogs the settings rows hand work to: the selection list of the help row, the
/// text input of the chat-name row and the prayer notice of the new-title bonus. The window puts
/// the game's shared dialogs in; until then a row says in the log that it has none and does nothing.
/// </summary>
public static class SettingsRowDialogs
{
    /// <summary>Offers the titles; the callback gets the chosen index.</summary>
    public static Action<string, IReadOnlyList<string>, Action<int>> Select = (_, _, _) =>
        Util.WarningLog("No selection dialog in this window: the help list cannot be offered.");

    /// <summary>Asks for a line of text (message, placeholder, most characters); the callback gets what was entered.</summary>
    public static Action<string, string, int, Action<string>> Input = (_, _, _, _) =>
        Util.WarningLog("No input dialog in this window: the chat name cannot be entered.");

    /// <summary>Tells the player a prayer bonus was paid (the amount).</summary>
    public static Action<int> PrayerBonus = prayer =>
        Shell.Alert.Show(LayoutTexts.Get("PrayerDialog", "Bonus") + " +" + prayer);

    /// <summary>Back to the defaults (tests).</summary>
    public static void Reset()
    {
        Select = (_, _, _) => Util.WarningLog("No selection dialog in this window: the help list cannot be offered.");
        Input = (_, _, _, _) => Util.WarningLog("No input dialog in this window: the chat name cannot be entered.");
        PrayerBonus = prayer => Shell.Alert.Show(LayoutTexts.Get("PrayerDialog", "Bonus") + " +" + prayer);
    }
}

/// <summary>Small builders the settings, credit, backup and chat layouts share.</summary>
internal static class RowLayout
{
    public static Theme Theme => Theme.Current;

    /// <summary>A row's framed panel inside the list's row rectangle.</summary>
    public static UINode Row(string name)
    {
        var row = new UINode(name);
        var panel = new UINode("Panel", row).Stretch(4, 4, 4, 4);
        Theme.ApplyFrame(panel, Theme.Frames.Row, raycast: false);
        return row;
    }

    /// <summary>A text placed from the parent's centre; plain (no markup) when asked.</summary>
    public static Text AddText(UINode parent, string name, string value, Vector2 position, Vector2 size, float fontSize,
        TextAnchor alignment = TextAnchor.MiddleLeft)
    {
        var text = DialogLayout.AddText(parent, name, "", position, size, fontSize, alignment);
        text.SetPlainText(value);
        text.wrap = true;
        return text;
    }

    /// <summary>A themed button with a caption, placed from the parent's centre.</summary>
    public static Button AddButton(UINode parent, string name, string label, Vector2 position, Vector2 size, float fontSize = 24)
    {
        var n = new UINode(name, parent).Place(new Vector2(0.5f, 0.5f), position, size);
        Theme.ApplyFrame(n, Theme.Frames.Button);
        var button = n.AddComponent(new Button());
        var caption = new UINode("Text", n).Stretch(6, 0, 6, 0);
        caption.AddComponent(new Text { fontSize = fontSize, alignment = TextAnchor.MiddleCenter, color = Theme.Colors.Text, wrap = false }).SetPlainText(label);
        return button;
    }

    /// <summary>The caption of a button made by <see cref="AddButton"/>.</summary>
    public static Text Caption(Button button) => button.node.FindChild("Text")!.GetComponent<Text>()!;
}
