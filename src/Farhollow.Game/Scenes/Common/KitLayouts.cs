using Farhollow.Game.Scenes.Common.Dialogs;
using Farhollow.Game.Scenes.Common.Parts;
using Farhollow.Game.Scenes.Common.Talk;
using Farhollow.Game.Scenes.Debug;
using Farhollow.Game.UI;

namespace Farhollow.Game.Scenes.Common;

/// <summary>The layouts the game registers: every dialog and part a screen can open.</summary>
public static class KitLayouts
{
    private static bool registered;

    /// <summary>The keys of the layouts the game registers (the smoke test builds each).</summary>
    public static IReadOnlyList<string> Keys { get; } = new[]
    {
        UILayouts.ResourcesPrefix + "Dialog/" + WindowAlert.Reference,
        UILayouts.ResourcesPrefix + "Dialog/" + WindowConfirm.Reference,
        UILayouts.DialogKey(ConversationQueue.Reference),
        UILayouts.DialogKey(UIDemoDialog.Reference),
        Adventure.CaveDetailDialog.Key,
        Adventure.ChoiceAdventureTimeDialog.Key,
        Adventure.CaveGotCardsDialog.Key,
    };

    /// <summary>Registers the plain alert, confirmation and conversation layouts and the demo dialog, once.</summary>
    public static void Register()
    {
        if (registered) return;
        registered = true;
        Func<UINode>[] builders = { PlainAlertDialog.BuildLayout, PlainConfirmDialog.BuildLayout, PlainTalkDialog.BuildLayout, UIDemoDialog.BuildLayout,
            Adventure.CaveDetailDialog.BuildLayout, Adventure.ChoiceAdventureTimeDialog.BuildLayout, Adventure.CaveGotCardsDialog.BuildLayout };
        for (var i = 0; i < Keys.Count; i++) UILayouts.Register(Keys[i], builders[i]);
        UILayouts.Register(PartialFade.Reference, PartialFade.BuildLayout);
        Cards.CardLayouts.Register();
        UILayouts.Register(UILayouts.ResourcesPrefix + BadgeParts.ResourcesPath, BadgeParts.BuildLayout);
    }
}
