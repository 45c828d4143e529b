/*
 * Lets the player pick how long a timed search lasts, or repeat the cave run. Show stores the
 * start time and the caller's choice on the dialog, then Render fills the buttons from the game
 * settings, while Start connects the taps. A tap reaches the caller through the callback as a flag
 * and a number of minutes, after which the dialog closes. BuildLayout creates the nodes with blank
 * duration labels, so the buttons read nothing until Render has run.
 */
using System.Numerics;
using Farhollow.Game.Scenes.Common;
using Farhollow.Game.Scenes.Common.Dialogs;
using Farhollow.Game.UI;
using Farhollow.Game.UI.Extensions;
using Image = Farhollow.Game.UI.Image;

namespace Farhollow.Game.Scenes.Adventure;

/// <summary>
/// The fifteen durations of a timed search, three to a row, each with the time the party will be
/// back, and the "again" run of the cave for 80 prayer.
/// </summary>
public sealed class ChoiceAdventureTimeDialog : Dialog
{
    public const string Reference = "Adventure/ChoiceAdventureTimeDialog";
    public const int AgainPrayer = 80;
    public const int numberOfCellsPerRow = 3;
    public const string onButtonSprite = "Pictures/MapScene/Wait.png";
    public const string threeStartButtonSprite = "Pictures/MapScene/StarOn.png";

    /// <summary>
    /// Filled in layout order; a button's position here is also the index of its duration in _data.
    /// </summary>
    public readonly List<(Button button, Text searchText, Text returnText, Image image)> buttons = new();
    public Button againAdventureButton = null!, close2Button = null!;
    /// <summary>
    /// Full durations in minutes, never halved for fast play.
    /// </summary>
    public readonly List<int> _data = new();
    /// <summary>
    /// The flag is true for the "again" run, which passes 0 minutes; otherwise the minutes are the
    /// chosen full duration.
    /// </summary>
    public Action<bool, int>? callback;
    public DateTime nowTime = DateTime.UtcNow;

    public static string Key => UILayouts.DialogKey(Reference);

    /// <summary>What one duration button reads: its length, its return time and whether it carries the long-run look.</summary>
    public static (string search, string back, bool threeStar) Describe(int minutes, DateTime nowTime, bool fastPlay)
    {
        // Fast play halves only what is displayed, in whole minutes: 30 at 10:00 reads as 15 with
        // a return at 10:15, yet the callback still gets 30. The long-run look below is likewise
        // judged on the full length.
        var shown = fastPlay ? minutes / 2 : minutes;
        return (Util.ConvertToAdventureTimeToString(shown), "(" + nowTime.AddMinutes(shown).ToShortTimePattern() + ")",
            minutes >= GameSettings.ThreeStarAdventureTime);
    }

    public static void Show(DateTime nowTime, Action<bool, int> choice) =>
        Show<ChoiceAdventureTimeDialog>(Reference, false, dialog =>
        {
            // Must be set before Render, which works out the return times from it.
            dialog.nowTime = nowTime;
            dialog.callback = (again, minutes) =>
            {
                choice(again, minutes);
                dialog.Close();
            };
            dialog.Render();
            Help.Show(HelpBit.ReAdventure);
        }, null, false);

    public static UINode BuildLayout()
    {
        LayoutTexts.Declare("ChoiceAdventureTimeDialog", Array.Empty<string>(), new[] { "AgainAdventure" });
        var dialog = new ChoiceAdventureTimeDialog();
        var root = DialogLayout.Build(dialog, new Vector2(500, 680), withCloseButton: false);
        var f = dialog.framePanel!;
        for (var i = 0; i < GameSettings.ChoiceAdventureTime.Length; i++)
        {
            // Index 4 gives row 1, column 1, so its button sits at x 0, y 180. Fifteen durations
            // end at y -90; a sixth row at -180 would run into the "again" button at -200.
            var row = i / numberOfCellsPerRow;
            var col = i % numberOfCellsPerRow;
            var b = DialogLayout.AddButton(f, "TimeButton" + i, "", new Vector2(-155 + col * 155, 270 - row * 90), new Vector2(145, 80), 26);
            var image = b.node.GetComponent<Image>()!;
            var label = b.node.FindChild("Text")!.GetComponent<Text>()!;
            label.node.Stretch(0, 6, 0, 30);
            var back = DialogLayout.AddText(b.node, "ReturnText", "", new Vector2(0, -20), new Vector2(140, 30), 18);
            dialog.buttons.Add((b, label, back, image));
        }
        dialog.againAdventureButton = DialogLayout.AddButton(f, "AgainAdventureButton", "", new Vector2(0, -200), new Vector2(420, 70), 24);
        dialog.close2Button = DialogLayout.AddButton(f, "Close2Button", "×", new Vector2(0, -290), new Vector2(120, 60), 30);
        return root;
    }

    public override void Start()
    {
        base.Start();
        close2Button.OnClickWithNgDouble(node, () => Close());
        againAdventureButton.OnClickWithNgDouble(node, AgainButtonTap);
        for (var i = 0; i < buttons.Count; i++)
        {
            // The lambda needs its own copy, since the loop variable is shared and would equal
            // buttons.Count by the time of a tap.
            var index = i;
            buttons[i].button.OnClickWithNgDouble(node, () => { if (index < _data.Count) callback?.Invoke(false, _data[index]); });
        }
        // The button shows just the text's first line; the confirmation gets the whole text.
        againAdventureButton.node.FindChild("Text")!.GetComponent<Text>()!.SetPlainText(MapTexts.Get("ChoiceAdventureTimeDialog", "AgainAdventure").Split('\n')[0]);
    }

    public void Render()
    {
        // Cleared first so that a repeated Render doesn't append the durations twice.
        _data.Clear();
        _data.AddRange(GameSettings.ChoiceAdventureTime);
        var fast = PrefsEx.GetBool(PrefsKeys.FastPlayMode, false);
        for (var i = 0; i < buttons.Count; i++)
        {
            var (button, search, back, image) = buttons[i];
            // Buttons without a duration are hidden.
            button.node.SetActive(i < _data.Count);
            if (i >= _data.Count) continue;
            var d = Describe(_data[i], nowTime, fast);
            search.SetPlainText(d.search);
            back.SetPlainText(d.back);
            image.color = d.threeStar ? new Raylib_cs.Color(196, 150, 60, 255) : DialogLayout.ButtonColor;
        }
    }

    /// <summary>The "again" run: the confirmation's cost step pays the 80 prayer once; the choice itself pays nothing.</summary>
    public void AgainButtonTap() =>
        Shell.Confirm.Show(MapTexts.Get("ChoiceAdventureTimeDialog", "AgainAdventure"), () => callback?.Invoke(true, 0), AgainPrayer);
}
