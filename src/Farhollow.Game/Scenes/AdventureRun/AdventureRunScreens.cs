/*
 * Connects the adventure screens to the shared registries and to the map. Install walks two static
 * tables, Layouts for the build functions and Texts for the keys read, then points the
 * AdventureHooks delegates at the dialogs' Show methods. A new dialog needs a row in Layouts, and
 * one in Texts if it reads a table of its own.
 */
using Farhollow.Game.Scenes.Adventure;
using Farhollow.Game.Scenes.Common;
using Farhollow.Game.UI;

namespace Farhollow.Game.Scenes.AdventureRun;

/// <summary>The adventure screens' layouts, the texts each reads, and the hooks the map opens them through.</summary>
public static class AdventureRunScreens
{
    /// <summary>Every layout of these screens with its key.</summary>
    public static readonly (string key, Func<UINode> build)[] Layouts =
    {
        (AdventureDialog.Key, AdventureDialog.BuildLayout),
        (AdventureCreatureDialog.Key, AdventureCreatureDialog.BuildLayout),
        (RewardDialog.Key, RewardDialog.BuildLayout),
        (PartyListDialog.Key, PartyListDialog.BuildLayout),
        (HistoryListDialog.Key, HistoryListDialog.BuildLayout),
        (AdventureHistoryDialog.Key, AdventureHistoryDialog.BuildLayout),
    };

    /// <summary>The text tables these screens read, with their one-line and multi-line keys.</summary>
    public static readonly (string reference, string[] oneLine, string[] multiLine)[] Texts =
    {
        (AdventureRunTexts.Cells, AdventureRunTexts.MessageKeys, AdventureRunTexts.ImageKeys),
        (RewardDialog.Reference, new[] { "GoldLabel", "JobLevelLabel", "TimeLabel", "Collect", "GiveUp", "CollectWithPrayer" },
            new[] { "Failed", "Success", "GiveUpConfirm", "UsePrayerConfirm" }),
        (PartyListDialog.Reference, new[] { "Title" }, new[] { "InputName" }),
        (HistoryListDialog.Reference, new[] { "Title" }, Array.Empty<string>()),
        (AdventureHistoryDialog.Reference, new[] { "Title", "GoldLabel", "JobLevelLabel", "TimeLabel" }, Array.Empty<string>()),
    };

    public static void Install()
    {
        foreach (var (key, build) in Layouts) UILayouts.Register(key, build);
        // The two key lists stay apart because AdventureRunTexts.Title searches only one-line
        // entries and Message only multi-line ones. A key missing from its list reads as empty, or
        // as "-" with an error line.
        foreach (var (reference, oneLine, multiLine) in Texts) LayoutTexts.Declare(reference, oneLine, multiLine);
        AdventureHooks.ShowAdventure = AdventureDialog.Show;
        // Show has a cave and a party overload; the hook's delegate type selects which one is
        // bound.
        AdventureHooks.ShowHistoryList = HistoryListDialog.Show;
        AdventureHooks.ShowPartyList = PartyListDialog.Show;
    }
}
