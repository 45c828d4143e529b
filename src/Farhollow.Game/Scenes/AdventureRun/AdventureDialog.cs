using System.Numerics;
using Farhollow.Game.Scenes.Adventure;
using Farhollow.Game.Scenes.Cards;
using Farhollow.Game.Scenes.Common;
using Farhollow.Game.Scenes.Common.Dialogs;
using Farhollow.Game.UI;
using Farhollow.Game.UI.Extensions;
using Farhollow.Game.UI.Widgets;
using Image = Farhollow.Game.UI.Image;

namespace Farhollow.Game.Scenes.AdventureRun;

/// <summary>
/// One adventure of one party, running or finished: the cave, the four combatants with their
/// bars, the log of actions, the hurry while a timed search runs, the reward button once it
/// ended and the top button once it was collected. It opens the boss replay by itself and plays
/// the cave's story talks when a story run sets out and before its boss.
/// </summary>
/// <remarks>Main thread only. The dialog references the history, cave and party; it owns none of them.</remarks>
public sealed class AdventureDialog : Dialog
{
    public const string ResourcesPath = "AdventureDialog";
    public const string BattleDialogName = "Adventure/BattleDialog";

    public static Channel<AdventureHistory> RenderObserver => AdventureChannels.RenderObserver;
    public static Channel<AdventureHistory> RenderHurryObserver => AdventureChannels.RenderHurryObserver;
    public static Channel<bool> ClosedBattleDialogObserver => AdventureChannels.ClosedBattleDialogObserver;

    public static string Key => UILayouts.ResourcesPrefix + "Dialog/" + ResourcesPath;

    /// <summary>The prayer price of one hurry: 10 in production builds, 100 otherwise.</summary>
    public readonly int UseHurryPrayer = Settings.ProductionMode ? 10 : 100;

    public Text titleText = null!;
    public CardParts vanguard1CardParts = null!, vanguard2CardParts = null!, rearguard1CardParts = null!, rearguard2CardParts = null!;
    public AdventureHistoryList adventureHistoryList = null!;
    public UINode hurryArea = null!;
    public Text hurryText = null!, timeText = null!, usePrayerText = null!;
    public Button rewardButton = null!, hurryButton = null!, topButton = null!;

    public AdventureHistory? adventureHistory;
    public Cave? cave;
    public Party? party;
    public bool isShowBossBattle;
    private bool beforeClearAsked;

    /// <summary>The last before-clear story request (tests await it).</summary>
    public Task BeforeClearPending { get; private set; } = Task.CompletedTask;

    private CardParts[] Tiles => new[] { vanguard1CardParts, vanguard2CardParts, rearguard1CardParts, rearguard2CardParts };

    private static AdventureCreature?[] Slots(AdventureParty? p) =>
        new[] { p?.vanguard1, p?.vanguard2, p?.rearguard1, p?.rearguard2 };

    /// <summary>Opens the dialog on the run; while one is open nothing opens.</summary>
    public static void Show(AdventureHistory adventureHistory, Cave cave, Party? party) =>
        ShowFromResources<AdventureDialog>(ResourcesPath, false, dialog =>
        {
            dialog.adventureHistory = adventureHistory;
            dialog.cave = cave;
            dialog.party = party ?? DataCenter.data?.CurerntParty();
            dialog.CreatureRender();
            dialog.Render();
            _ = dialog.AfterLoaded();
        }, false);

    public static UINode BuildLayout()
    {
        var dialog = new AdventureDialog();
        var root = DialogLayout.Build(dialog, new Vector2(510, 880));
        var f = dialog.framePanel!;
        dialog.titleText = DialogLayout.AddText(f, "TitleText", "", new Vector2(0, 400), new Vector2(400, 50), 30);
        var tiles = new CardParts[4];
        for (var i = 0; i < 4; i++)
        {
            var slot = new UINode("Slot" + i, f).Place(new Vector2(0.5f, 0.5f), new Vector2(-180 + i * 120, 305), new Vector2(110, 110));
            tiles[i] = CardParts.Build(slot, new[] { "Vanguard1CardParts", "Vanguard2CardParts", "Rearguard1CardParts", "Rearguard2CardParts" }[i]);
        }
        (dialog.vanguard1CardParts, dialog.vanguard2CardParts, dialog.rearguard1CardParts, dialog.rearguard2CardParts) = (tiles[0], tiles[1], tiles[2], tiles[3]);

        var hurry = dialog.hurryArea = new UINode("HurryArea", f).Place(new Vector2(0.5f, 0.5f), new Vector2(0, 212), new Vector2(480, 56));
        AdventureRunLayout.Icon(hurry, "HurryIcon", AdventureRunLayout.Picture("Hurry"), new Vector2(-215, 0), 40);
        dialog.hurryText = DialogLayout.AddText(hurry, "HurryText", "0", new Vector2(-140, 0), new Vector2(100, 44), 24, TextAnchor.MiddleLeft);
        AdventureRunLayout.Icon(hurry, "TimeIcon", AdventureRunLayout.Picture("Time"), new Vector2(-65, 0), 36);
        dialog.timeText = DialogLayout.AddText(hurry, "TimeText", "", new Vector2(10, 0), new Vector2(110, 44), 24, TextAnchor.MiddleLeft);
        dialog.hurryButton = DialogLayout.AddButton(f, "HurryButton", "", new Vector2(170, 212), new Vector2(140, 52), 22);
        AdventureRunLayout.Icon(dialog.hurryButton.node, "PrayerIcon", ConfirmDialog.PrayerPicture, new Vector2(-44, 0), 34);
        dialog.usePrayerText = dialog.hurryButton.node.FindChild("Text")!.GetComponent<Text>()!;
        dialog.usePrayerText.node.Stretch(40, 0, 0, 0);

        var listNode = new UINode("AdventureHistoryList", f).Stretch(12, 258, 12, 100);
        listNode.clipChildren = true;
        listNode.AddComponent(new ScrollList { spacing = 4 });
        dialog.adventureHistoryList = listNode.AddComponent(new AdventureHistoryList());

        dialog.rewardButton = DialogLayout.AddButton(f, "RewardButton", "", new Vector2(0, -390), new Vector2(260, 70), 26);
        AdventureRunLayout.Icon(dialog.rewardButton.node, "Icon", AdventureRunLayout.Picture("Reward"), Vector2.Zero, 56);
        dialog.topButton = DialogLayout.AddButton(f, "TopButton", "▲", new Vector2(0, -390), new Vector2(160, 64), 30);
        return root;
    }

    public override void Start()
    {
        base.Start();
        node.Own(RenderObserver.Subscribe(h => { if (ReferenceEquals(h, adventureHistory)) Render(); }));
        node.Own(RenderHurryObserver.Subscribe(h => { if (ReferenceEquals(h, adventureHistory)) RenderHurry(); }));
        node.Own(ClosedBattleDialogObserver.Subscribe(closed => BeforeClearPending = ShowBeforeClearEvent(true)));
        rewardButton.OnClickWithNgDouble(node, TapReward);
        hurryButton.OnClickWithNgDouble(node, TapHurry);
        topButton.OnClickWithNgDouble(node, TapTop);
        usePrayerText.SetPlainText(UseHurryPrayer.ToString());
        rewardButton.node.SetActive(false);
        topButton.node.SetActive(false);
        hurryButton.node.SetActive(false);
        hurryArea.SetActive(false);
    }

    /// <summary>The four tiles from the start snapshot, which holds the worn cards; a tap opens the combatant.</summary>
    public void CreatureRender()
    {
        var start = Slots(adventureHistory?.startParty);
        var tiles = Tiles;
        for (var i = 0; i < 4; i++) tiles[i].Render(start[i], AdventureCreatureDialog.Show, false);
    }

    public void Render()
    {
        var history = adventureHistory;
        if (history == null || cave == null || node.destroyed) return;
        titleText.SetPlainText(cave.GetName() ?? "");
        hurryArea.SetActive(false);
        rewardButton.node.SetActive(history.status == AdventureHistory.Status.EndAdventure);
        topButton.node.SetActive(history.status == AdventureHistory.Status.End);
        var refreshBars = true;
        if (history.status is AdventureHistory.Status.Adventure or AdventureHistory.Status.Wait)
        {
            if (cave.IsMainStory(party?.adventureHistory)) hurryButton.node.SetActive(false);
            else
            {
                hurryArea.SetActive(true);
                hurryButton.node.SetActive(true);
                RenderHurry();
            }
            // The bars stay during the wait that follows a battle, trap or rest.
            if (history.waitTime > 0) refreshBars = false;
        }
        else hurryButton.node.SetActive(false);
        if (refreshBars)
        {
            var now = Slots(history.currentParty);
            var tiles = Tiles;
            for (var i = 0; i < 4; i++) tiles[i].RenderDisplay(now[i]);
        }
        adventureHistoryList.Render(cave, history);
        var last = history.CurrentAction();
        if (!isShowBossBattle && last is { kind: AdventureAction.Kind.Boss, battleHistory: { } boss })
        {
            isShowBossBattle = true;
            ReplayHooks.ShowBattle?.Invoke(boss, cave, true);
        }
        BeforeClearPending = ShowBeforeClearEvent(false);
    }

    public void RenderHurry()
    {
        var history = adventureHistory;
        if (history == null || node.destroyed) return;
        hurryText.SetPlainText((party?.hurryCount ?? 0).ToString());
        timeText.SetPlainText(RemainingTime(history.adventureRemainingCount));
    }

    /// <summary>The time left as shown: a count below 1 reads as one minute.</summary>
    public static string RemainingTime(int remainingCount) => Util.ConvertToAdventureTimeToString(Math.Max(1, remainingCount));

    /// <summary>Buys hurry credits: 10 × the price; the counter redraws when the party spends them.</summary>
    public void TapHurry()
    {
        var data = DataCenter.data;
        if (data == null || party == null) return;
        if (!data.UsePrayer(UseHurryPrayer)) return;
        party.hurryCount += GameSettings.AdventurePointIfUseHurry * UseHurryPrayer;
        party.Save();
    }

    public void TapReward()
    {
        if (party != null && adventureHistory != null) RewardDialog.Show(party, adventureHistory);
        Close();
    }

    public void TapTop() => adventureHistoryList.ScrollTop();

    /// <summary>Whether the battle replay is on screen: an object named exactly so exists.</summary>
    public bool IsBattleDialogOpen() =>
        PlayerStatus.IsBattleReplayOpen() || (node.Root ?? UIRoot.Current)?.FindNode(BattleDialogName) != null;

    /// <summary>
    /// Plays the pending before-clear story, once per dialog while it is pending. It waits for the
    /// battle replay unless forced; it takes its turn in the conversation queue, and a story that
    /// cannot be loaded counts as an empty one, so the run always goes on to its boss.
    /// </summary>
    public async Task ShowBeforeClearEvent(bool force)
    {
        var history = adventureHistory;
        var c = cave;
        if (history == null || c == null || history.status != AdventureHistory.Status.BeforeClearEvent) return;
        if (!force && IsBattleDialogOpen()) return;
        if (beforeClearAsked) return;
        beforeClearAsked = true;
        TalksMaster? talks = null;
        var reference = c.beforeClearTimingStory;
        if (reference.IsSet)
        {
            try { talks = await ResourceMaster.Create<TalksMaster>(reference).OnMainThread(); }
            catch (Exception e) { Util.ErrorLine("The story before the boss of " + c.masterName + " could not be read: " + e.Message); }
        }
        var owner = party;
        void Continue()
        {
            if (history.status != AdventureHistory.Status.BeforeClearEvent) return;
            history.status = AdventureHistory.Status.EndBeforeClearEventWithAdventure;
            owner?.Save();
        }
        if (talks == null) Continue();
        else Story.Show(talks, true, Continue);
    }

    /// <summary>The one-time talks after opening: the join story of a story run just begun, else the hurry's help.</summary>
    public async Task AfterLoaded()
    {
        var history = adventureHistory;
        var c = cave;
        if (history == null || c == null) return;
        if (c.IsMainStory(party?.adventureHistory))
        {
            if (history.Actions.Count > 2 || !c.joinTimingStory.IsSet) return;
            TalksMaster? talks = null;
            try { talks = await ResourceMaster.Create<TalksMaster>(c.joinTimingStory).OnMainThread(); }
            catch (Exception e) { Util.ErrorLine("The join story of " + c.masterName + " could not be read: " + e.Message); }
            if (talks != null) Story.Show(talks, false);
        }
        else if (history.status == AdventureHistory.Status.Adventure) Help.Show(HelpBit.HowUsePrayer);
    }

    /// <summary>The rows and replays loaded trap masters on demand; they go with the dialog, however it ends.</summary>
    public override void OnDestroy()
    {
        if (adventureHistory != null)
            foreach (var action in adventureHistory.Actions)
                action.trap?.DestroyAssets();
        base.OnDestroy();
    }
}

/// <summary>The log of a run as a recycling list: text-only rows for the start and the searching, picture rows for the rest.</summary>
public sealed class AdventureHistoryList : UIComponent, IScrollListDelegate
{
    public enum CellKind { MessageOnly = 0, Image = 1 }

    public ScrollList? scrollView;
    public Cave? cave;
    public AdventureHistory? history;
    public AdventureParty? party;
    public readonly List<AdventureAction> actions = new();
    private static readonly object MessageKey = new(), ImageKey = new();

    public void Render(Cave cave, AdventureHistory history)
    {
        if (scrollView == null)
        {
            scrollView = node.GetComponent<ScrollList>() ?? node.AddComponent(new ScrollList());
            scrollView.Delegate = this;
        }
        this.cave = cave;
        this.history = history;
        party = history.currentParty;
        var position = actions.Count == 0 ? 1 : 1 - scrollView.VerticalNormalizedPosition;
        var current = DataCenter.data?.CurerntParty();
        if (current is { IsAdventure: true } && current.adventureCave!.IsEqual(cave) && !cave.IsMainStory(history) && current.hurryCount > 0)
            position = 1;
        actions.Clear();
        actions.AddRange(history.Actions);
        scrollView.ReloadData(position);
    }

    public void ScrollTop()
    {
        if (scrollView != null) scrollView.VerticalNormalizedPosition = 1;
    }

    public static CellKind GetCellKind(AdventureAction.Kind kind) =>
        kind is AdventureAction.Kind.Start or AdventureAction.Kind.Searching ? CellKind.MessageOnly : CellKind.Image;

    public int GetNumberOfCells(ScrollList list) => actions.Count;

    public float GetCellViewSize(ScrollList list, int dataIndex) =>
        (int)actions[dataIndex].kind < 2 ? MessageHistoryCellView.Height : ImageHistoryCellView.Height;

    public UINode GetCellView(ScrollList list, int dataIndex)
    {
        var action = actions[dataIndex];
        if (GetCellKind(action.kind) == CellKind.MessageOnly)
        {
            var row = list.GetCellView(MessageKey, MessageHistoryCellView.Build, "MessageOnlyCell " + dataIndex);
            row.GetComponent<MessageHistoryCellView>()!.Render(cave!, action);
            return row;
        }
        var view = list.GetCellView(ImageKey, ImageHistoryCellView.Build, "ImageCell " + dataIndex);
        view.GetComponent<ImageHistoryCellView>()!.Render(cave!, history!, action, party);
        return view;
    }
}
