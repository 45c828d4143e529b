using System.Numerics;
using Farhollow.Game.UI;
using Farhollow.Game.UI.Extensions;
using Farhollow.Game.UI.Widgets;

namespace Farhollow.Game.Scenes.Common.Dialogs;

/// <summary>
/// The settings window: the player's options and the game's service links as rows of a
/// recycling list. Which rows appear is decided once when it opens, from the game's state.
/// </summary>
/// <remarks>Main thread only. One copy at a time.</remarks>
public sealed class SettingsDialog : Dialog, IScrollListDelegate
{
    public const string Reference = "Settings/SettingsDialog";

    /// <summary>The row kinds, each with its height in list units (<see cref="SettingsDialogKindExtentions.Height"/>).</summary>
    public enum Kind { Bgm, SoundEffect, MapMusicPlay, Help, Review, ChatName, NewGame, OtherIOSGame, OtherAndroidGame, ContactUS, Backup, Credit, ResetAdventure, AppRemoveInfo }

    public Button close2Button = null!;
    public ScrollList scroller = null!;
    public Text titleText = null!;

    /// <summary>The rows in display order, chosen by <see cref="Render"/>.</summary>
    public readonly List<Kind> kinds = new();

    /// <summary>Opens the window (no second copy) with the open sound and renders its rows once it is there.</summary>
    public static void Show() => Dialog.Show<SettingsDialog>(Reference, false, dialog => dialog.Render(), null, false);

    public static UINode BuildLayout()
    {
        var dialog = new SettingsDialog();
        var root = DialogLayout.Build(dialog, new Vector2(500, 860));
        var frame = dialog.framePanel!;
        dialog.titleText = RowLayout.AddText(frame, "TitleText", LayoutTexts.Get(Reference, "Title"), new Vector2(0, 390), new Vector2(380, 50), Theme.Current.FontSizes.Heading, TextAnchor.MiddleCenter);
        var list = new UINode("Scroller", frame).Stretch(14, 80, 14, 100);
        dialog.scroller = list.AddComponent(new ScrollList { spacing = 6 });
        dialog.close2Button = RowLayout.AddButton(frame, "Close2Button", LayoutTexts.Get(Reference, "Close"), new Vector2(0, -385), new Vector2(220, 64), 26);
        return root;
    }

    public override void Start()
    {
        base.Start();
        close2Button.OnClickWithNgDouble(node, () => Close());
        scroller.Delegate = this;
    }

    /// <summary>Chooses the rows for the game's state and reloads the list.</summary>
    public void Render()
    {
        kinds.Clear();
        kinds.AddRange(ChooseRows(Context?.Data ?? DataCenter.data));
        scroller.ReloadData();
    }

    /// <summary>
    /// The rows, in order: the two volumes and the map music always; the review once the game has
    /// progressed; help always; the chat name once there is one; backup and the maker's titles
    /// always; the abort row while the current party adventures; contact and credits always.
    /// </summary>
    public static List<Kind> ChooseRows(GameData? data)
    {
        var rows = new List<Kind> { Kind.Bgm, Kind.SoundEffect, Kind.MapMusicPlay };
        if (data != null && data.IsAdventureGoing()) rows.Add(Kind.Review);
        rows.Add(Kind.Help);
        if (!string.IsNullOrEmpty(data?.chatName)) rows.Add(Kind.ChatName);
        rows.Add(Kind.Backup);
        rows.Add(Kind.NewGame);
        rows.Add(Kind.OtherAndroidGame);
        if (ResetAdventureSettingsCellView.IsRunning(data?.CurerntParty())) rows.Add(Kind.ResetAdventure);
        rows.Add(Kind.ContactUS);
        rows.Add(Kind.Credit);
        return rows;
    }

    public int GetNumberOfCells(ScrollList list) => kinds.Count;

    public float GetCellViewSize(ScrollList list, int dataIndex) => kinds[dataIndex].Height();

    public UINode GetCellView(ScrollList list, int dataIndex)
    {
        var kind = kinds[dataIndex];
        var view = list.GetCellView(kind, () => SettingsRows.Build(kind), null);
        view.name = SettingsRows.RowClass(kind).Name + " " + dataIndex;
        return view;
    }
}

public static class SettingsDialogKindExtentions
{
    public static float Height(this SettingsDialog.Kind kind) => kind switch
    {
        SettingsDialog.Kind.Bgm or SettingsDialog.Kind.SoundEffect or SettingsDialog.Kind.MapMusicPlay
            or SettingsDialog.Kind.Help or SettingsDialog.Kind.ChatName => 120,
        SettingsDialog.Kind.Review => 220,
        SettingsDialog.Kind.NewGame => 320,
        SettingsDialog.Kind.OtherIOSGame => 520,
        SettingsDialog.Kind.OtherAndroidGame => 420,
        SettingsDialog.Kind.ContactUS => 380,
        SettingsDialog.Kind.Backup => 220,
        SettingsDialog.Kind.Credit => 260,
        SettingsDialog.Kind.ResetAdventure => 260,
        SettingsDialog.Kind.AppRemoveInfo => 220,
        _ => 120,
    };
}
