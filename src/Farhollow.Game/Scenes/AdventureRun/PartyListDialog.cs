/*
 * Shows the player's parties as a scrolling list, one row each, with buttons that act on the party
 * in that row. Showing the dialog fills a sorted snapshot of the parties and reloads the scroller,
 * which then asks the dialog, as its delegate, for the row count, heights and views. Each row is
 * drawn in two halves: a render pass sets what belongs to the party, and the update pass re-reads
 * the running adventure for status, fighters, progress and badge. Button handlers use the party
 * last rendered into the row, so they do nothing until a render has happened. The order is
 * computed only at render, so rows don't move while a run advances.
 */
using System.Numerics;
using Farhollow.Game.Scenes.Cards;
using Farhollow.Game.Scenes.Common;
using Farhollow.Game.Scenes.Common.Dialogs;
using Farhollow.Game.Scenes.Common.Parts;
using Farhollow.Game.UI;
using Farhollow.Game.UI.Extensions;
using Farhollow.Game.UI.Widgets;
using Raylib_cs;
using Image = Farhollow.Game.UI.Image;

namespace Farhollow.Game.Scenes.AdventureRun;

/// <summary>
/// Every party of the player, the current one first, then the idle ones, then the adventuring
/// ones by the state of their run: switch the current party, rename, hurry, open recent runs.
/// </summary>
public sealed class PartyListDialog : Dialog, IScrollListDelegate
{
    public const string Reference = "Adventure/PartyListDialog";
    public const float RowHeight = 360;

    public ScrollList scroller = null!;
    public Button closeButton2 = null!;
    public readonly List<Party> parties = new();
    /// <summary>
    /// One key shared by all rows: they are all made by the same builder, so any view requested
    /// under it can show any party.
    /// </summary>
    private static readonly object RowKey = new();

    public static string Key => UILayouts.DialogKey(Reference);

    public static void Show()
    {
        // The pattern also fails on null data, so without loaded data or without a party no dialog
        // opens.
        if (DataCenter.data is not { Parties.Count: > 0 }) return;
        Show<PartyListDialog>(Reference, false, dialog =>
        {
            dialog.Render();
            Help.Show(HelpBit.AddParty3);
        }, null, false);
    }

    public static UINode BuildLayout()
    {
        var dialog = new PartyListDialog();
        return AdventureRunLayout.ListDialog(dialog, Reference, 880, out dialog.scroller, out dialog.closeButton2);
    }

    public override void Start()
    {
        base.Start();
        closeButton2.OnClickWithNgDouble(node, () => Close());
    }

    /// <summary>
    /// The row order: the current party first; two adventuring parties by their run's status
    /// (higher first), then by the steps left (fewer first); an idle party before an adventuring
    /// one. A party equals itself, and parties otherwise equal keep their creation order.
    /// </summary>
    public static int Compare(Party a, Party b)
    {
        // Identity is tested first because a sort may compare an element with itself, and a
        // comparer must answer 0 there.
        if (ReferenceEquals(a, b)) return 0;
        // Past this line both flags are equal, so the current party outranks the others whatever
        // its run is doing.
        if (a.isCurrent != b.isCurrent) return a.isCurrent ? -1 : 1;
        if (a.isCurrent) return 0;
        if (a.IsAdventure && b.IsAdventure)
        {
            // Relies on an adventuring party having a history; the same assumption is made in the
            // row's Render and Update.
            var ha = a.adventureHistory!;
            var hb = b.adventureHistory!;
            // Steps left sort ascending: 5 against 12 gives a negative result, so the run nearer
            // its end comes first.
            if (ha.status == hb.status) return ha.adventureRemainingCount.CompareTo(hb.adventureRemainingCount);
            // The operands are swapped, b before a, which turns the ascending comparison into a
            // descending one.
            return ((int)hb.status).CompareTo((int)ha.status);
        }
        // At most one of the two is adventuring here, so a mixed pair is decided by that flag
        // alone and two idle parties tie.
        if (a.IsAdventure != b.IsAdventure) return a.IsAdventure ? 1 : -1;
        return 0;
    }

    /// <summary>The parties in row order (a stable sort of the creation order).</summary>
    public static List<Party> Ordered(IEnumerable<Party> parties) =>
        parties.OrderBy(p => p, Comparer<Party>.Create(Compare)).ToList();

    /// <summary>
    /// Rebuilds the snapshot and then the rows. The list is cleared even when there is no data,
    /// which leaves zero rows. The list and the delegate must both be set before the reload, since
    /// the row callbacks read them.
    /// </summary>
    public void Render()
    {
        parties.Clear();
        if (DataCenter.data is { } data) parties.AddRange(Ordered(data.Parties.ToList()));
        scroller.Delegate = this;
        scroller.ReloadData(0);
    }

    public int GetNumberOfCells(ScrollList list) => parties.Count;
    public float GetCellViewSize(ScrollList list, int dataIndex) => RowHeight;

    /// <summary>
    /// Valid only for an index within the snapshot. The view is rendered on every request, so
    /// whatever it showed before is replaced by the party at this index.
    /// </summary>
    public UINode GetCellView(ScrollList list, int dataIndex)
    {
        var view = list.GetCellView(RowKey, PartyCellView.Build, "Cell " + dataIndex);
        view.GetComponent<PartyCellView>()!.Render(parties[dataIndex]);
        return view;
    }
}

/// <summary>One party: leader, name, the four fighters, the run's state and progress, and its buttons.</summary>
public sealed class PartyCellView : UIComponent
{
    public const int UseHurryPrayer = AdventureRules.UseHurryPrayer;

    public Image characterImage = null!;
    public UINode selectImage = null!;
    public Image adventureStatusImage = null!;
    public Text partyNameText = null!, usePrayerText = null!, adventureRemainingText = null!;
    public Button partyNameChangeButton = null!, hurryButton = null!, selectButton = null!, historyButton = null!;
    public CardParts vanguard1CreatureCard = null!, vanguard2CreatureCard = null!, rearguard1CreatureCard = null!, rearguard2CreatureCard = null!;
    public UINode adventurePanel = null!, adventureBar = null!;
    public string adventureSprite = AdventureRunLayout.Picture("PartyAdventure");
    public string waitSprite = AdventureRunLayout.Picture("PartyWait");
    public string rewardSprite = AdventureRunLayout.Picture("PartyReward");

    /// <summary>
    /// Null until the first Render; Update and the tap handlers check for that.
    /// </summary>
    public Party? party;

    /// <summary>
    /// The order vanguard 1, vanguard 2, rearguard 1, rearguard 2 is matched by index with the
    /// creatures drawn in Render, so both must change together. Each read creates a new array,
    /// which is why callers keep it in a local.
    /// </summary>
    private CardParts[] Tiles => new[] { vanguard1CreatureCard, vanguard2CreatureCard, rearguard1CreatureCard, rearguard2CreatureCard };

    public static UINode Build()
    {
        var row = new UINode(nameof(PartyCellView));
        var view = row.AddComponent(new PartyCellView());
        var back = new UINode("Back", row).Stretch(2, 2, 2, 2);
        Theme.ApplyFrame(back, Theme.Current.Frames.Row, raycast: false);
        view.selectImage = new UINode("SelectImage", row).Stretch(0, 0, 0, 0);
        view.selectImage.AddComponent(new Image { sprite = Theme.Current.Frames.Row.sprite, border = Theme.Current.Frames.Row.border, color = Theme.Current.Colors.Gold with { A = 90 }, raycast = false });
        view.characterImage = AdventureRunLayout.Icon(row, "CharacterImage", null, new Vector2(-185, 125), 80);
        view.partyNameText = DialogLayout.AddText(row, "PartyNameText", "", new Vector2(10, 125), new Vector2(300, 70), 22, TextAnchor.MiddleLeft);
        view.partyNameChangeButton = DialogLayout.AddButton(row, "PartyNameChangeButton", "", new Vector2(200, 125), new Vector2(56, 56));
        AdventureRunLayout.Icon(view.partyNameChangeButton.node, "Icon", AdventureRunLayout.Picture("Rename"), Vector2.Zero, 40);
        var tiles = AdventureRunLayout.PartyTiles(row, 20, -180, 120);
        (view.vanguard1CreatureCard, view.vanguard2CreatureCard, view.rearguard1CreatureCard, view.rearguard2CreatureCard) = (tiles[0], tiles[1], tiles[2], tiles[3]);
        view.adventureStatusImage = AdventureRunLayout.Icon(row, "AdventureStatusImage", view.adventureSprite, new Vector2(-195, -68), 52);
        view.adventurePanel = new UINode("AdventurePanel", row).Place(new Vector2(0.5f, 0.5f), new Vector2(-20, -68), new Vector2(260, 50));
        var track = new UINode("AdventureBarBack", view.adventurePanel).Place(new Vector2(0.5f, 0.5f), new Vector2(0, 10), new Vector2(250, 14));
        Theme.ApplyFrame(track, Theme.Current.Frames.Track, raycast: false);
        view.adventureBar = new UINode("AdventureBar", track).Stretch(2, 2, 2, 2);
        // With the pivot on the left edge, scaling X shrinks the fill towards the left: at 0.5 the
        // left half of the track stays filled.
        view.adventureBar.pivot = new Vector2(0, 0.5f);
        view.adventureBar.AddComponent(new Image { color = Theme.Current.Colors.Accent, raycast = false });
        view.adventureRemainingText = DialogLayout.AddText(view.adventurePanel, "AdventureRemainingText", "", new Vector2(0, -14), new Vector2(250, 26), 18);
        view.hurryButton = DialogLayout.AddButton(row, "HurryButton", "", new Vector2(175, -68), new Vector2(110, 52), 22);
        AdventureRunLayout.Icon(view.hurryButton.node, "PrayerIcon", ConfirmDialog.PrayerPicture, new Vector2(-32, 0), 32);
        // The prayer cost is written into the button's own caption, found by its child name, and
        // inset by 36 to leave room for the icon.
        view.usePrayerText = view.hurryButton.node.FindChild("Text")!.GetComponent<Text>()!;
        view.usePrayerText.node.Stretch(36, 0, 0, 0);
        view.selectButton = DialogLayout.AddButton(row, "SelectButton", "", new Vector2(-110, -140), new Vector2(190, 60), 24);
        view.historyButton = DialogLayout.AddButton(row, "HistoryButton", "", new Vector2(110, -140), new Vector2(190, 60), 24);
        AdventureRunLayout.Icon(view.historyButton.node, "Icon", AdventureRunLayout.Picture("History"), Vector2.Zero, 44);
        AdventureRunLayout.Icon(view.selectButton.node, "Icon", AdventureRunLayout.Picture("Select"), Vector2.Zero, 44);
        view.historyButton.node.SetActive(false);
        return row;
    }

    /// <summary>
    /// Handlers are attached once and look up the party when tapped, so rendering another party
    /// into the row needs no new wiring.
    /// </summary>
    public override void Start()
    {
        hurryButton.OnClickWithNgDouble(node, TapHurry);
        selectButton.OnClickWithNgDouble(node, TapSelect);
        partyNameChangeButton.OnClickWithNgDouble(node, TapChangeNameButton);
        historyButton.OnClickWithNgDouble(node, TapShowHisotry);
    }

    /// <summary>
    /// A party without a cave counts as not being on a story run.
    /// </summary>
    private bool IsStoryRun(Party p) => p.adventureCave != null && p.adventureCave.IsMainStory(p.adventureHistory);

    /// <summary>
    /// Sets the parts that Update leaves alone, switching them both on and off so that nothing
    /// remains from a party shown earlier.
    /// </summary>
    public void Render(Party party)
    {
        this.party = party;
        characterImage.sprite = party.BaseCharacter?.GetSprite();
        var current = DataCenter.data?.CurerntParty();
        var isCurrent = ReferenceEquals(party, current);
        selectImage.SetActive(isCurrent);
        historyButton.node.SetActive(party.HistoryCaves().Count > 0);
        adventurePanel.SetActive(party.IsAdventure && !IsStoryRun(party));
        adventureStatusImage.node.SetActive(party.IsAdventure);
        usePrayerText.SetPlainText(UseHurryPrayer.ToString());
        // Starts hidden because Update touches this button only for an adventuring party; an idle
        // one depends on this line.
        hurryButton.node.SetActive(false);
        selectButton.interactable = !isCurrent;
        AdventureRunLayout.SetButtonAlpha(selectButton, isCurrent ? 0.5f : 1f);
        var name = party.GetName() ?? "";
        if (party.IsAdventure) name += " - " + party.adventureCave!.GetName();
        partyNameText.SetPlainText(name);
        var tiles = Tiles;
        if (party.IsAdventure)
        {
            // During a run the tiles show the fighters held by the run's history; an idle party
            // shows its own four places.
            var slots = AdventureRunLayout.Slots(party.adventureHistory!.currentParty);
            for (var i = 0; i < 4; i++) tiles[i].Render(slots[i], null, false);
        }
        else
        {
            var creatures = new[] { party.Vanguard1, party.Vanguard2, party.Rearguard1, party.Rearguard2 };
            for (var i = 0; i < 4; i++) tiles[i].Render(CardParts.Kind.ShowImageOnly, creatures[i], null);
        }
        BadgeParts.Show(Attention(party, current), selectButton.node, BadgeParts.BadgeColor.Normal);
    }

    /// <summary>1 when a party other than the current one is idle, or its run waits for the player (reward, story, the run after the story).</summary>
    public static int Attention(Party party, Party? current)
    {
        // With no current party nothing matches here, so each party is judged by its state alone.
        if (ReferenceEquals(party, current)) return 0;
        if (!party.IsAdventure) return 1;
        return party.adventureHistory!.status is AdventureHistory.Status.Adventure or AdventureHistory.Status.Wait ? 0 : 1;
    }

    /// <summary>The progress bar's horizontal scale: the share of the run's steps already spent.</summary>
    public static float Progress(AdventureHistory history) =>
        history.adventureTotalRemainingCount <= 0 ? 1f : 1f - (float)history.adventureRemainingCount / history.adventureTotalRemainingCount;

    public override void Update()
    {
        var p = party;
        if (p == null) return;
        if (p.IsAdventure)
        {
            var history = p.adventureHistory!;
            var story = IsStoryRun(p);
            // The "or" belongs to the pattern, so this reads: not a story run, and the status is
            // either Adventure or Wait.
            hurryButton.node.SetActive(!story && history.status is AdventureHistory.Status.Adventure or AdventureHistory.Status.Wait);
            adventureStatusImage.sprite = history.status switch
            {
                AdventureHistory.Status.Adventure => adventureSprite,
                AdventureHistory.Status.EndAdventure => rewardSprite,
                _ => waitSprite,
            };
            var slots = AdventureRunLayout.Slots(history.currentParty);
            var tiles = Tiles;
            for (var i = 0; i < 4; i++) tiles[i].RenderDisplay(slots[i]);
            if (!story)
            {
                // With 120 steps in total and 30 left the scale is 1 - 30/120 = 0.75; a total of
                // zero or less gives a full bar. Story runs skip this because Render hid their
                // panel.
                adventureBar.localScale = adventureBar.localScale with { X = Progress(history) };
                adventureRemainingText.SetPlainText(Util.ConvertToAdventureTimeToString(history.adventureRemainingCount));
            }
            // Repeated here because the run's status can change after Render, for example from
            // Adventure to EndAdventure, which raises the count from 0 to 1.
            BadgeParts.Show(Attention(p, DataCenter.data?.CurerntParty()), selectButton.node, BadgeParts.BadgeColor.Normal);
        }
        // Only ever switches the button on, for a history entry that appears while the list is
        // open. Once it is visible, the first test spares the history lookup.
        if (!historyButton.node.activeSelf && p.HistoryCaves().Count > 0) historyButton.node.SetActive(true);
    }

    public void TapHurry()
    {
        if (party != null && DataCenter.data is { } data) AdventureRules.TapHurry(data, party);
    }

    public void TapSelect()
    {
        if (party == null || DataCenter.data is not { } data) return;
        // The party is made current before the scene change, so the adventure scene opens with the
        // selection already in place.
        data.SetCurrentParty(party);
        SceneWatcher.GoAdventure();
    }

    public void TapChangeNameButton()
    {
        // The party is captured because the answer comes later, when the row may already show
        // another one; the rename must reach the party that was tapped.
        var p = party;
        if (p == null) return;
        InputDialog.Show(AdventureRunTexts.Message(PartyListDialog.Reference, "InputName"), p.GetName() ?? "", answer =>
        {
            // A null or empty answer leaves the name as it was.
            if (string.IsNullOrEmpty(answer)) return;
            p.SetName(answer);
            // The name is stored even if the row is gone; only the redraw needs a living row that
            // still shows the same party.
            if (!node.destroyed && ReferenceEquals(party, p)) Render(p);
        });
    }

    public void TapShowHisotry()
    {
        if (party != null) HistoryListDialog.Show(party);
    }
}
