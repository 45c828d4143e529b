using Farhollow.Game.Scenes.Common.Dialogs;

namespace Farhollow.Game.Scenes.CardDetail;

/// <summary>The card detail dialog. Its body is still to come; other screens already open it here.</summary>
public sealed class CardDialog : Dialog
{
    public enum Kind { Show = 0, Inventory = 1, Equip = 2 }

    public static void Show(Kind kind, Card card, bool openDuplicate) => Show(kind, card, openDuplicate, null, null, false);

    public static void Show(Kind kind, Card card, bool openDuplicate, Action? callback) => Show(kind, card, openDuplicate, callback, null, false);

    public static void Show(Kind kind, Card card, bool openDuplicate, Action? callback, Action? closeCallback, bool mute)
    {
    }
}
