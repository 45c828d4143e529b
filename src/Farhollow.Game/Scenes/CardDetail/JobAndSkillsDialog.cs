using Farhollow.Game.Scenes.Common.Dialogs;

namespace Farhollow.Game.Scenes.CardDetail;

/// <summary>The job and skills dialog. Its body is still to come; other screens already open it here.</summary>
public sealed class JobAndSkillsDialog : Dialog
{
    public enum Kind { Equip = 0, Show = 1 }

    public static void Show(Kind kind, Creature creature, Action? callback)
    {
    }
}
