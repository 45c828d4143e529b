using Farhollow.Game.Scenes.Common.Dialogs;
using Farhollow.Game.Scenes.Common.Parts;
using Farhollow.Game.Scenes.Common.Talk;
using Farhollow.Game.Scenes.Debug;
using Farhollow.Game.Scenes.Title;
using Farhollow.Game.UI;

namespace Farhollow.Game.Scenes.Common;

/// <summary>The layouts the game registers: every dialog and part a screen can open.</summary>
public static class KitLayouts
{
    private static bool registered;

    /// <summary>Registers the shared dialogs, the conversation player and the parts once, with the texts each reads.</summary>
    public static void Register()
    {
        if (registered) return;
        registered = true;
        static string Built(string path) => UILayouts.ResourcesPrefix + "Dialog/" + path;
        UILayouts.Register(Built(AlertDialog.Reference), AlertDialog.BuildLayout);
        UILayouts.Register(Built(ConfirmDialog.Reference), ConfirmDialog.BuildLayout);
        UILayouts.Register(Built(GoldDialog.Reference), GoldDialog.BuildLayout);
        UILayouts.Register(Built(PrayerDialog.Reference), PrayerDialog.BuildLayout);
        UILayouts.Register(Built(InputDialog.Reference), InputDialog.BuildLayout);
        UILayouts.Register(Built(LangDialog.Reference), LangDialog.BuildLayout);
        UILayouts.Register(Built(SelectMessageDialog.Reference), SelectMessageDialog.BuildLayout);
        UILayouts.Register(UILayouts.DialogKey(BuyGoldDialog.Reference), BuyGoldDialog.BuildLayout);
        UILayouts.Register(UILayouts.DialogKey(ConversationQueue.Reference), TalkDialog.BuildLayout);
        UILayouts.Register(UILayouts.DialogKey(UIDemoDialog.Reference), UIDemoDialog.BuildLayout);
        UILayouts.Register(UILayouts.ResourcesPrefix + BadgeParts.ResourcesPath, BadgeParts.BuildLayout);

        // The texts each layout reads from content/Localize/Layouts/.
        LayoutTexts.Declare(GoldDialog.Reference, new[] { "Title" }, Array.Empty<string>());
        LayoutTexts.Declare(PrayerDialog.Reference, Array.Empty<string>(), Enum.GetNames<PrayerDialog.Kind>());
        LayoutTexts.Declare(InputDialog.Reference, Array.Empty<string>(), new[] { "MaxLength" });
        LayoutTexts.Declare(LangDialog.Reference, new[] { "Title", "Japanese", "English", "French", "ChineseSimplified" }, Array.Empty<string>());
        LayoutTexts.Declare("BuyGoldDialog", new[] { "Title" }, Array.Empty<string>());
        LayoutTexts.Declare(TitleScene.SceneName, new[] { "LangButton", "TapToStart", "Version" }, Array.Empty<string>());
    }
}
