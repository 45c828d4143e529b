/*
 * Lists past runs and shows the totals and loot of a single one. HistoryListDialog copies the runs
 * of a cave or a party and serves them to a recycling ScrollList, whose rows are HistoryCellView
 * components that open, lock or jump from their run. AdventureHistoryDialog stands apart from the
 * list: it writes its texts at once and then loads loot cards, which it must release when it goes.
 * In each class a static build method assigns the component fields, and Render relies on them
 * being set.
 */
using System.Numerics;
using Farhollow.Game.Scenes.Cards;
using Farhollow.Game.Scenes.Common;
using Farhollow.Game.Scenes.Common.Dialogs;
using Farhollow.Game.UI;
using Farhollow.Game.UI.Extensions;
using Farhollow.Game.UI.Widgets;
using Raylib_cs;
using Image = Farhollow.Game.UI.Image;

namespace Farhollow.Game.Scenes.AdventureRun;

/// <summary>
/// The finished runs of a cave, or the recent runs of a party (the running one first): when or
/// where, how long, who took part, the lock that keeps a run from being pruned, and for a party
/// the jump to the cave's map. A row opens its run in the adventure dialog.
/// </summary>
public sealed class HistoryListDialog : Dialog, IScrollListDelegate
{
    public const string Reference = "Adventure/HistoryListDialog";
    public const float RowHeight = 250;

    public ScrollList scroller = null!;
    public Button closeButton2 = null!;
    /// <summary>
    /// A copy taken by Render, where a row's data index is the index in this list. Runs added to
    /// the source later appear only after another Render.
    /// </summary>
    public readonly List<AdventureHistory> histories = new();
    /// <summary>
    /// Each Render overload sets one of cave and party and clears the other; a non-null party is
    /// what makes this a party's list.
    /// </summary>
    public Cave? cave;
    public Party? party;
    /// <summary>
    /// Shared by the rows of this dialog, so the list can hand a used row back for a different run.
    /// </summary>
    private static readonly object RowKey = new();

    public static string Key => UILayouts.DialogKey(Reference);

    public static void Show(Cave cave) => Open(dialog => dialog.Render(cave));

    public static void Show(Party party) => Open(dialog => dialog.Render(party));

    private static void Open(Action<HistoryListDialog> render)
    {
        // The pattern fails both when no data is loaded and when there are no parties, and then
        // nothing opens.
        if (DataCenter.data is not { Parties.Count: > 0 }) return;
        Show(Reference, false, render, null, false);
    }

    public static UINode BuildLayout()
    {
        var dialog = new HistoryListDialog();
        return AdventureRunLayout.ListDialog(dialog, Reference, 860, out dialog.scroller, out dialog.closeButton2);
    }

    public override void Start()
    {
        base.Start();
        closeButton2.OnClickWithNgDouble(node, () => Close());
    }

    public void Render(Cave cave)
    {
        this.cave = cave;
        party = null;
        histories.Clear();
        histories.AddRange(cave.Histories);
        Reload();
    }

    public void Render(Party party)
    {
        this.party = party;
        cave = null;
        histories.Clear();
        // Histories() pairs each run with its cave; only the run is kept, and GetCellView finds
        // the cave again.
        histories.AddRange(party.Histories().Select(e => e.history));
        Reload();
    }

    private void Reload()
    {
        // The delegate goes in before the reload, which needs it for the count, heights and cells.
        scroller.Delegate = this;
        scroller.ReloadData(0);
    }

    public int GetNumberOfCells(ScrollList list) => histories.Count;
    public float GetCellViewSize(ScrollList list, int dataIndex) => RowHeight;

    public UINode GetCellView(ScrollList list, int dataIndex)
    {
        var view = list.GetCellView(RowKey, HistoryCellView.Build, "Cell " + dataIndex);
        var history = histories[dataIndex];
        // A cave's list has one cave for all rows. A party's list searches by reference for the
        // pair holding this run; if none is found the cave is null, so the row shows no cave name
        // and its open, lock and map taps do nothing.
        var rowCave = cave ?? party?.Histories().FirstOrDefault(e => ReferenceEquals(e.history, history))?.cave;
        view.GetComponent<HistoryCellView>()!.Render(rowCave, history, party);
        return view;
    }
}

/// <summary>One past run: the cave (party list) or the date (cave list), its duration, the four fighters, the lock and the map jump.</summary>
public sealed class HistoryCellView : UIComponent
{
    public Text timeText = null!;
    public Button tapButton = null!, lockButton = null!, mapButton = null!;
    public CardParts vanguard1CreatureCard = null!, vanguard2CreatureCard = null!, rearguard1CreatureCard = null!, rearguard2CreatureCard = null!;
    public AdventureHistory? history;
    public Cave? cave;
    public Party? party;

    public static UINode Build()
    {
        var row = new UINode(nameof(HistoryCellView));
        var view = row.AddComponent(new HistoryCellView());
        var back = new UINode("Back", row).Stretch(2, 2, 2, 2);
        Theme.ApplyFrame(back, Theme.Current.Frames.Row, raycast: false);
        var tap = new UINode("TapButton", row).Stretch(2, 2, 2, 2);
        // Alpha 0 keeps the picture invisible, while its raycast is not turned off as the frame's
        // is, so the row's surface can take the tap.
        tap.AddComponent(new Image { color = new Color(0, 0, 0, 0) });
        view.tapButton = tap.AddComponent(new Button());
        view.timeText = DialogLayout.AddText(row, "TimeText", "", new Vector2(-40, 85), new Vector2(380, 50), 22, TextAnchor.MiddleLeft);
        view.lockButton = DialogLayout.AddButton(row, "LockButton", "", new Vector2(200, 85), new Vector2(56, 56));
        AdventureRunLayout.Icon(view.lockButton.node, "Icon", AdventureRunLayout.Picture("Lock"), Vector2.Zero, 40);
        view.mapButton = DialogLayout.AddButton(row, "MapButton", "", new Vector2(200, -80), new Vector2(56, 56));
        AdventureRunLayout.Icon(view.mapButton.node, "Icon", AdventureRunLayout.Picture("Map"), Vector2.Zero, 40);
        // Starting at -180 with a step of 115, the tiles sit at x = -180, -65, 50 and 165, in the
        // same order as the fields assigned below.
        var tiles = AdventureRunLayout.PartyTiles(row, -10, -180, 115);
        (view.vanguard1CreatureCard, view.vanguard2CreatureCard, view.rearguard1CreatureCard, view.rearguard2CreatureCard) = (tiles[0], tiles[1], tiles[2], tiles[3]);
        // The tiles only show who took part, so their own buttons are switched off.
        foreach (var tile in tiles) tile.button.node.SetActive(false);
        return row;
    }

    public override void Start()
    {
        tapButton.OnClickWithNgDouble(node, TapOpen);
        lockButton.OnClickWithNgDouble(node, ChangeLock);
        mapButton.OnClickWithNgDouble(node, TapMapButton);
    }

    /// <summary>What the row's line reads: the cave's name in a party's list, else the date; then the duration of a timed run.</summary>
    public static string TimeLine(Cave? cave, AdventureHistory history, bool ofParty)
    {
        var text = ofParty ? cave?.GetName() ?? "" : history.createdAt.ToMiddlePattern();
        // IsTimed looks at the last action's time, but the duration printed is the run's own
        // adventureTime. Untimed runs end after the name or date.
        if (AdventureRunTexts.IsTimed(history)) text += " - " + Util.ConvertToAdventureTimeToString(history.adventureTime);
        return text;
    }

    /// <summary>
    /// Rows are reused, so each call must overwrite everything the previous run left, including the
    /// map button's visibility.
    /// </summary>
    public void Render(Cave? cave, AdventureHistory history, Party? party)
    {
        this.cave = cave;
        this.history = history;
        this.party = party;
        mapButton.node.SetActive(party != null);
        timeText.SetPlainText(TimeLine(cave, history, party != null));
        // Slots and tiles share one order, so an index pairs a fighter with its tile. A run
        // without a party gives four nulls, which are still rendered to replace the earlier run's
        // fighters.
        var slots = AdventureRunLayout.Slots(history.currentParty);
        var tiles = new[] { vanguard1CreatureCard, vanguard2CreatureCard, rearguard1CreatureCard, rearguard2CreatureCard };
        for (var i = 0; i < 4; i++) tiles[i].Render(slots[i], null, true);
        RenderLock();
    }

    /// <summary>
    /// Opaque means locked; unlocked, or no run at all, gives half transparency.
    /// </summary>
    public void RenderLock() => AdventureRunLayout.SetButtonAlpha(lockButton, history?.isLock == true ? 1f : 0.5f);

    public void TapOpen()
    {
        if (history != null && cave != null) AdventureDialog.Show(history, cave, party);
    }

    public void ChangeLock()
    {
        if (history == null || cave == null) return;
        AdventureRules.ChangeLock(cave, history);
        // Redrawn from the run's isLock instead of flipping the button, so the icon shows the
        // state the rules left.
        RenderLock();
    }

    public void TapMapButton()
    {
        // The jump needs the cave's map, a party and loaded data; with any of them missing it
        // stops before changing anything.
        if (cave?.parentMap is not { } map || party == null || DataCenter.data is not { } data) return;
        // The party and its map are set before the scene change, so that the adventure scene finds
        // them in place.
        data.SetCurrentParty(party);
        party.SetCurrentMap(map);
        SceneWatcher.GoAdventure();
        PlayerStatus.CurrentScene = FooterViewScene.Adventure;
    }
}

/// <summary>A finished run, read-only: its gold, job experience, duration and loot.</summary>
public sealed class AdventureHistoryDialog : Dialog
{
    public const string Reference = "Adventure/AdventureHistoryDialog";

    public Text goldText = null!, jobLevelText = null!, timeText = null!;
    public CardList rewardList = null!;
    /// <summary>
    /// Filled by LootCards.Build and owned by this dialog, which hands the cards to
    /// LootCards.Release in AfterClose and OnDestroy.
    /// </summary>
    public readonly List<Card> rewardCards = new();
    /// <summary>
    /// Goes from false to true only, telling a loot load still in progress that the dialog is gone.
    /// </summary>
    private bool closed;

    /// <summary>
    /// Holds the task of the latest Render started by Show, so the loot load can be awaited.
    /// </summary>
    public Task Pending { get; private set; } = Task.CompletedTask;

    public static string Key => UILayouts.DialogKey(Reference);

    public static void Show(Cave cave, AdventureHistory history) =>
        Show<AdventureHistoryDialog>(Reference, false, dialog => dialog.Pending = dialog.Render(cave, history), null, false);

    public static UINode BuildLayout()
    {
        var dialog = new AdventureHistoryDialog();
        var root = DialogLayout.Build(dialog, new Vector2(480, 620));
        var f = dialog.framePanel!;
        DialogLayout.AddText(f, "TitleText", LayoutTexts.GetTitle(Reference, "Title"), new Vector2(0, 265), new Vector2(380, 50), 28);
        AdventureRunLayout.ValueRow(f, Reference, "Gold", "GoldLabel", 200, out dialog.goldText);
        AdventureRunLayout.ValueRow(f, Reference, "JobExp", "JobLevelLabel", 155, out dialog.jobLevelText);
        AdventureRunLayout.ValueRow(f, Reference, "Time", "TimeLabel", 110, out dialog.timeText);
        dialog.rewardList = AdventureRunLayout.LootList(f, -120, new Vector2(450, 330));
        return root;
    }

    public async Task Render(Cave cave, AdventureHistory history)
    {
        goldText.SetPlainText(string.Format("{0}G", history.TotalGold()));
        jobLevelText.SetPlainText(history.JobExp(cave).ToString());
        timeText.SetPlainText(AdventureRunTexts.IsTimed(history) ? Util.ConvertToAdventureTimeToString(history.adventureTime) : "-");
        // The lambda lets the load read closed at the time it checks, not its value at the call. A
        // false result leaves the reward list unrendered.
        if (!await LootCards.Build(history, rewardCards, () => closed, markNew: false)) return;
        rewardList.Render(rewardCards, RewardDialog.TapCard);
    }

    public override void AfterClose()
    {
        // Set before the release, so that a load resuming afterwards sees the dialog as closed.
        closed = true;
        LootCards.Release(rewardCards);
        base.AfterClose();
    }

    /// <summary>
    /// Repeats the cleanup for a dialog destroyed without being closed; after a normal close,
    /// Release receives the same list again.
    /// </summary>
    public override void OnDestroy()
    {
        closed = true;
        LootCards.Release(rewardCards);
        base.OnDestroy();
    }
}
