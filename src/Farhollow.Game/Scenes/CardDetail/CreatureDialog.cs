using Farhollow.Game.Scenes.Common.Dialogs;

namespace Farhollow.Game.Scenes.CardDetail;

/// <summary>The creature detail dialog. Its body is still to come; other screens already open it here.</summary>
public sealed class CreatureDialog : Dialog
{
    public enum Kind { Show = 0, EquipAndAdd = 1, EquipAndRemove = 2, AdventureShow = 3, Add = 4 }

    public static void Show(Kind kind, Creature creature) => Show(kind, creature, null, null);

    public static void Show(Kind kind, Creature creature, Action<Creature, CreatureDialog>? callback, Action? closeCallback)
    {
    }
}
