using Farhollow.Game.Scenes.Common.Dialogs;
using Farhollow.Game.Scenes.Common.Talk;
using Farhollow.Game.Scenes.Debug;
using Farhollow.Game.UI;

namespace Farhollow.Game.Scenes.Common;

/// <summary>The layouts the game registers: every dialog and part a screen can open.</summary>
public static class KitLayouts
{
    private static bool registered;

    /// <summary>Registers the plain alert, confirmation and conversation layouts once.</summary>
    public static void Register()
    {
        if (registered) return;
        registered = true;
        UILayouts.Register(UILayouts.ResourcesPrefix + "Dialog/" + WindowAlert.Reference, PlainAlertDialog.BuildLayout);
        UILayouts.Register(UILayouts.ResourcesPrefix + "Dialog/" + WindowConfirm.Reference, PlainConfirmDialog.BuildLayout);
        UILayouts.Register(UILayouts.DialogKey(ConversationQueue.Reference), PlainTalkDialog.BuildLayout);
        UILayouts.Register(UILayouts.DialogKey(UIDemoDialog.Reference), UIDemoDialog.BuildLayout);
        SettingsLayouts.Register();
    }
}
