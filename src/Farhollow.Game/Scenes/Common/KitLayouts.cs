/*
 * Fills the UILayouts registry with the builders of the dialogs and parts, and tells LayoutTexts
 * which text keys they read. One table pairs each key with its builder and feeds both the
 * registration loop and the Keys list. Register has to run before a screen opens one of these
 * layouts by key; it also calls the registration of the card, village, settings and replay
 * layouts.
 */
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

    /// <summary>
    /// Forms the key of a dialog under the resources prefix; other dialogs take theirs from
    /// UILayouts.DialogKey or carry a ready-made Key.
    /// </summary>
    private static string Built(string path) => UILayouts.ResourcesPrefix + "Dialog/" + path;

    /// <summary>
    /// Holds method references, so registering builds no nodes. It must stay above Keys, because
    /// static initializers run in textual order and Keys reads this array.
    /// </summary>
    private static readonly (string key, Func<UINode> build)[] Layouts =
    {
        (Built(AlertDialog.Reference), AlertDialog.BuildLayout),
        (Built(ConfirmDialog.Reference), ConfirmDialog.BuildLayout),
        (Built(GoldDialog.Reference), GoldDialog.BuildLayout),
        (Built(PrayerDialog.Reference), PrayerDialog.BuildLayout),
        (Built(InputDialog.Reference), InputDialog.BuildLayout),
        (Built(LangDialog.Reference), LangDialog.BuildLayout),
        (Built(SelectMessageDialog.Reference), SelectMessageDialog.BuildLayout),
        (UILayouts.DialogKey(BuyGoldDialog.Reference), BuyGoldDialog.BuildLayout),
        (UILayouts.DialogKey(ConversationQueue.Reference), TalkDialog.BuildLayout),
        (UILayouts.DialogKey(UIDemoDialog.Reference), UIDemoDialog.BuildLayout),
        (UILayouts.ResourcesPrefix + BadgeParts.ResourcesPath, BadgeParts.BuildLayout),
        (Adventure.CaveDetailDialog.Key, Adventure.CaveDetailDialog.BuildLayout),
        (Adventure.ChoiceAdventureTimeDialog.Key, Adventure.ChoiceAdventureTimeDialog.BuildLayout),
        (Adventure.CaveGotCardsDialog.Key, Adventure.CaveGotCardsDialog.BuildLayout),
    };

    /// <summary>The keys of the layouts the game registers (the smoke test builds each).</summary>
    public static IReadOnlyList<string> Keys { get; } = Layouts.Select(l => l.key).ToArray();

    /// <summary>Every registered key: the kit's and the settings, credit, backup and chat windows'.</summary>
    public static IEnumerable<string> AllKeys => Keys.Concat(SettingsLayouts.All.Select(l => UILayouts.DialogKey(l.reference))).Concat(Replay.ReplayScreens.Keys).Concat(Village.VillageLayouts.Keys);

    /// <summary>Registers the shared dialogs, the conversation player and the parts once, with the texts each reads.</summary>
    public static void Register()
    {
        if (registered) return;
        // Set before the work starts, so a call to Register made during registration returns at
        // once.
        registered = true;
        foreach (var (key, build) in Layouts) UILayouts.Register(key, build);
        // Registered outside the table, so its key does not appear in Keys.
        UILayouts.Register(PartialFade.Reference, PartialFade.BuildLayout);
        Cards.CardLayouts.Register();
        Village.VillageLayouts.Register();

        // The texts each layout reads from content/Localize/Layouts/.
        LayoutTexts.Declare(GoldDialog.Reference, new[] { "Title" }, Array.Empty<string>());
        // One-line keys come first, multi-line keys second. The latter are the names of the Kind
        // enum, so adding or renaming a Kind changes the texts the table must hold.
        LayoutTexts.Declare(PrayerDialog.Reference, Array.Empty<string>(), Enum.GetNames<PrayerDialog.Kind>());
        LayoutTexts.Declare(InputDialog.Reference, Array.Empty<string>(), new[] { "MaxLength" });
        LayoutTexts.Declare(LangDialog.Reference, new[] { "Title", "Japanese", "English", "French", "ChineseSimplified" }, Array.Empty<string>());
        LayoutTexts.Declare("BuyGoldDialog", new[] { "Title" }, Array.Empty<string>());
        // The title scene has no entry in the table above; only its texts are declared, under the
        // scene's name.
        LayoutTexts.Declare(TitleScene.SceneName, new[] { "LangButton", "TapToStart", "Version" }, Array.Empty<string>());
        SettingsLayouts.Register();
        Replay.ReplayScreens.Register();
    }
}
