using Farhollow.Game.Scenes.Common;
using Farhollow.Game.UI.Extensions;
using Raylib_cs;

namespace Farhollow.Game.Scenes.AdventureRun;

/// <summary>
/// The texts and colours the adventure screens share: the row texts of an adventure's log, the
/// dialogs' own tables under content/Localize/Layouts/Adventure/, and the two row colours.
/// </summary>
public static class AdventureRunTexts
{
    /// <summary>The table of the log rows (one-line: the text-only rows; multi-line: the picture rows).</summary>
    public const string Cells = "Adventure/AdventureHistoryCells";

    public static readonly string[] MessageKeys = { nameof(AdventureAction.Kind.Start), nameof(AdventureAction.Kind.Searching) };

    /// <summary>Every picture row's key: one per kind of a picture row, then the suffixes and the recipe alert.</summary>
    public static readonly string[] ImageKeys = Enum.GetNames<AdventureAction.Kind>()
        .Where(k => !MessageKeys.Contains(k))
        .Concat(new[] { "TrapAvoid", "NotEnoughLevel", "BattleWin", "BattleDrow", "BattleLose" })
        .ToArray();

    public static Color Normal => ColorExtension.Normal.ToRaylib();
    public static Color Gold => ColorExtension.Gold.ToRaylib();

    /// <summary>
    /// A multi-line text of the table with "%1"... filled: "-" (and an error line) when the table
    /// lacks the key, as a row whose text is missing shows.
    /// </summary>
    public static string Message(string reference, string key, params object?[] args)
    {
        var entry = LayoutTexts.Table(reference).multiLine.FirstOrDefault(l => l.key == key);
        if (entry == null)
        {
            Util.ErrorLog(reference + " has no text " + key);
            return "-";
        }
        var text = Localization.Get(entry.LCValue);
        return args.Length == 0 ? text : text.ReplaceArg(args);
    }

    /// <summary>A one-line text of the table with "%1"... filled; empty when the table lacks the key.</summary>
    public static string Title(string reference, string key, params object?[] args)
    {
        var entry = LayoutTexts.Table(reference).oneLine.FirstOrDefault(l => l.key == key);
        if (entry == null) return "";
        var text = Localization.Get(entry.LCValue);
        return args.Length == 0 ? text : text.ReplaceArg(args);
    }

    /// <summary>The run time an action was logged at; empty for actions of story runs (time below 0).</summary>
    public static string TimeOf(AdventureAction action) =>
        action.adventureTime < 0 ? "" : Util.ConvertToAdventureTimeToString(action.adventureTime);

    /// <summary>Whether the run is a timed search: its last action carries a run time above 0.</summary>
    public static bool IsTimed(AdventureHistory history) => history.CurrentAction() is { adventureTime: > 0 };
}
