/*
 * Presents one cave to the player and sends the current party into it. Show stores the map, cave
 * and callback, then Render fills the texts at once and adds the picture when it has loaded. The
 * adventure button runs TapGoAdventure, which acts on the result of AdventureGates.Check: an
 * alert, an offer to equip an item, a story run or a choice of duration. Accepting the offer runs
 * the same method again. The paths that set out meet in the private Start, which launches the run,
 * calls the callback and closes the dialog.
 */
using System.Numerics;
using Farhollow.Game.Scenes.Common;
using Farhollow.Game.Scenes.Common.Dialogs;
using Farhollow.Game.UI;
using Farhollow.Game.UI.Extensions;
using Image = Farhollow.Game.UI.Image;

namespace Farhollow.Game.Scenes.Adventure;

/// <summary>
/// A cave's details with the obtainable cards, its past adventures and the adventure button,
/// whose checks (<see cref="AdventureGates"/>) start a story run at once or ask for a duration.
/// </summary>
public sealed class CaveDetailDialog : Dialog
{
    public const string ResourcesPath = "CaveDetailDialog";
    /// <summary>
    /// Equal to ResourcesPath in value but separate in use: that one locates the layout, this one
    /// names the table for text lookups.
    /// </summary>
    public const string TextTable = "CaveDetailDialog";

    public Text titleText = null!, levelText = null!, detailText = null!, caveTrapText = null!, needItemText = null!, caveDataText = null!;
    public Image caveImage = null!;
    public Button showGotCardButton = null!, historyButton = null!, adventureButton = null!;

    public Map? map;
    public Cave? cave;
    /// <summary>
    /// Invoked only by the private Start after a run has begun, so closing the dialog without
    /// setting out does not call it.
    /// </summary>
    private Action? _callback;
    /// <summary>
    /// Tells Render, after its wait for the picture, whether a later Render has taken over.
    /// </summary>
    private readonly RenderToken renderToken = new();

    /// <summary>The game clock the start time is read from (tests put in their own).</summary>
    public static Func<DateTime?> NetworkTime = DataCenter.GetNetworkTime;

    public static string Key => UILayouts.ResourcesPrefix + "Dialog/" + ResourcesPath;

    /// <summary>
    /// The fields must be set before Render is called, because Render returns at once while cave is
    /// null.
    /// </summary>
    public static void Show(Map map, Cave cave, Action? callback) =>
        ShowFromResources<CaveDetailDialog>(ResourcesPath, false, dialog =>
        {
            dialog.map = map;
            dialog.cave = cave;
            dialog._callback = callback;
            _ = dialog.Render();
        }, false);

    public static UINode BuildLayout()
    {
        // The cave kinds are read from the enum, so an added kind gets its key declared here
        // without an edit. Normal is left out because Render writes no type line for it.
        LayoutTexts.Declare(TextTable,
            new[] { "AdventureCount", "AdventureTime", "AvgAdventureTime", "ClearCount", "DeathCount", "CaveType" }
                .Concat(Enum.GetNames<Cave.Kind>().Where(k => k != nameof(Cave.Kind.Normal))).ToArray(),
            new[] { "Level", "NeedItem", "IsDevelopment", "CreateMonster", "CreateBuilding", "CreateRecipe", "PartyEdit", "LevelUPEdit",
                "SelectJob", "NotExistNeedItem", "NotExistCharacter", "MaxCards", "NotNetworkTime", "HeroOnly", "GoNextAdventure", "IsEquipNeedItem" });
        var dialog = new CaveDetailDialog();
        var root = DialogLayout.Build(dialog, new Vector2(500, 760));
        // Build has to run first, since framePanel is read from the dialog afterwards and becomes
        // the parent of the texts, picture and buttons below.
        var f = dialog.framePanel!;
        dialog.titleText = DialogLayout.AddText(f, "TitleText", "", new Vector2(0, 340), new Vector2(400, 50), 32);
        dialog.levelText = DialogLayout.AddText(f, "LevelText", "", new Vector2(0, 295), new Vector2(440, 36), 24);
        var picture = new UINode("CaveImage", f).Place(new Vector2(0.5f, 0.5f), new Vector2(0, 180), new Vector2(300, 180));
        dialog.caveImage = picture.AddComponent(new Image { preserveAspect = true, raycast = false });
        dialog.detailText = DialogLayout.AddText(f, "DetailText", "", new Vector2(0, 40), new Vector2(440, 90), 20);
        dialog.caveTrapText = DialogLayout.AddText(f, "CaveTrapText", "", new Vector2(0, -20), new Vector2(440, 40), 19);
        dialog.needItemText = DialogLayout.AddText(f, "NeedItemText", "", new Vector2(0, -60), new Vector2(440, 36), 20);
        dialog.caveDataText = DialogLayout.AddText(f, "CaveDataList", "", new Vector2(0, -160), new Vector2(400, 150), 20, TextAnchor.UpperLeft);
        dialog.showGotCardButton = DialogLayout.AddButton(f, "ShowGotCardButton", "◆", new Vector2(-170, -320), new Vector2(100, 70), 30);
        dialog.historyButton = DialogLayout.AddButton(f, "HistoryButton", "≡", new Vector2(-50, -320), new Vector2(100, 70), 30);
        dialog.adventureButton = DialogLayout.AddButton(f, "AdventureButton", "", new Vector2(140, -320), new Vector2(180, 80), 28);
        var icon = new UINode("Icon", dialog.adventureButton.node).Stretch(50, 8, 50, 8);
        icon.AddComponent(new Image { sprite = "Pictures/MapScene/Adventure.png", preserveAspect = true, raycast = false });
        return root;
    }

    public override void Start()
    {
        base.Start();
        // The cave is tested at the click, not when the handler is attached; the other two
        // handlers do their own null checks.
        showGotCardButton.OnClickWithNgDouble(node, () => { if (cave != null) CaveGotCardsDialog.Show(cave); });
        historyButton.OnClickWithNgDouble(node, TapShowAdventureHistory);
        adventureButton.OnClickWithNgDouble(node, TapGoAdventure);
        // Render switches these three on when there is something to show but has no branch that
        // switches them off, so their hidden state is set here.
        caveImage.node.SetActive(false);
        caveTrapText.node.SetActive(false);
        needItemText.node.SetActive(false);
    }

    /// <summary>The statistics rows in their order, each left out at 0.</summary>
    public static List<(string key, string value)> CaveData(Cave cave)
    {
        var rows = new List<(string, string)>();
        if (cave.adventureCount > 0) rows.Add(("AdventureCount", cave.adventureCount.ToString()));
        if (cave.adventureTime > 0) rows.Add(("AdventureTime", Util.ConvertToAdventureTimeToString(cave.adventureTime)));
        // The count test also keeps the division away from zero. With 4 runs and a total time of
        // 120 the row gets 30; with a time but no runs, only the total is listed.
        if (cave.adventureCount > 0 && cave.adventureTime > 0)
            rows.Add(("AvgAdventureTime", Util.ConvertToAdventureTimeToString(cave.adventureTime / cave.adventureCount)));
        if (cave.clearCount > 0) rows.Add(("ClearCount", cave.clearCount.ToString()));
        if (cave.deathCount > 0) rows.Add(("DeathCount", cave.deathCount.ToString()));
        return rows;
    }

    public async Task Render()
    {
        if (cave == null) return;
        var token = renderToken.Next();
        titleText.SetPlainText(cave.GetName() ?? "");
        levelText.SetPlainText(MapTexts.Get(TextTable, "Level", cave.Level));
        detailText.SetPlainText(cave.GetDetail() ?? "");
        // The pattern fails for a null list as well as an empty one, so both hide the button.
        showGotCardButton.node.SetActive(cave.gotMaterialMasterNames is { Count: > 0 });
        historyButton.node.SetActive(cave.Histories.Count > 0);
        // One line per row, caption then value. A cave without statistics gives an empty string,
        // which also clears older text.
        caveDataText.SetPlainText(string.Join("\n", CaveData(cave).Select(r => MapTexts.Get(TextTable, r.key) + "  " + r.value)));
        var party = DataCenter.data?.CurerntParty();
        // Hidden both when there is no current party and when that party is already on an
        // adventure, as the pattern does not match null.
        adventureButton.node.SetActive(party is { IsAdventure: false });
        if (cave.kind != Cave.Kind.Normal)
        {
            caveTrapText.node.SetActive(true);
            caveTrapText.SetPlainText(MapTexts.Get(TextTable, "CaveType") + ": " + MapTexts.Get(TextTable, cave.kind.ToString()));
        }
        if (cave.needItem is { } need)
        {
            needItemText.node.SetActive(true);
            needItemText.SetPlainText(MapTexts.Get(TextTable, "NeedItem", need.GetName()));
        }
        var sprite = await cave.GetSprite().OnMainThread();
        // The wait may outlast this call. If a newer Render has started or the node is gone, the
        // picture is dropped and the help below is skipped too.
        if (!renderToken.IsCurrent(token) || node.destroyed) return;
        if (sprite != null)
        {
            caveImage.sprite = sprite;
            caveImage.node.SetActive(true);
        }
        // Reached with or without a sprite, so a cave lacking a picture still gets its help.
        AfterLoadedMap();
    }

    public void AfterLoadedMap()
    {
        Help.Show(HelpBit.CaveSearch, () => PartialFade.Show(adventureButton.node, TapGoAdventure));
        // Level 5 does not bring up the difficulty help, level 6 does; a null cave fails the
        // pattern.
        if (cave is { Level: > 5 }) Help.Show(HelpBit.Difficulty);
    }

    public void TapShowAdventureHistory()
    {
        if (cave == null) return;
        var party = DataCenter.data?.CurerntParty();
        // A single past run opens directly, but that needs a party to pass along. Two or more
        // runs, or no current party, go to the list. A hook that is not set does nothing.
        if (cave.Histories.Count == 1 && party != null) AdventureHooks.ShowAdventure?.Invoke(cave.Histories[0], cave, party);
        else AdventureHooks.ShowHistoryList?.Invoke(cave);
    }

    /// <summary>The adventure button: the checks in order, then the start or the duration choice.</summary>
    public void TapGoAdventure()
    {
        // Data and party are read afresh on each call, because this method runs again after an
        // item has been equipped.
        var data = DataCenter.data;
        var party = data?.CurerntParty();
        if (data == null || party == null || map == null || cave == null) return;
        switch (AdventureGates.Check(data, party, cave, NetworkTime))
        {
            // Must stay above the general Refused case, which would match this result too. The
            // bonus is handed to the alert as its callback instead of being paid here.
            case GateResult.Refused { gate: 1 }:
                Shell.Alert.Show(MapTexts.Get(TextTable, "IsDevelopment"), () => PayWaitUpdateBonus(data));
                break;
            case GateResult.Refused refused:
                // Only a refusal that carries an argument uses the lookup that fills one in.
                Shell.Alert.Show(refused.argument == null ? MapTexts.Get(TextTable, refused.key) : MapTexts.Get(TextTable, refused.key, refused.argument));
                break;
            case GateResult.OfferEquip offer:
                IsEquipNeedItem(offer.position, offer.creature, offer.item, true);
                break;
            case GateResult.StartStory story:
                Start(party, 0, story.startTime, false);
                break;
            case GateResult.ChooseDuration choose:
                // The dialog shows a fresh clock reading, or the checked time if the clock gives
                // null. The run itself starts from choose.startTime on both branches below,
                // however long the player takes to choose.
                var shownFrom = NetworkTime() ?? choose.startTime;
                ChoiceAdventureTimeDialog.Show(shownFrom, (again, minutes) =>
                {
                    // Repeating passes 0 steps and sets the again flag, so the minutes value is
                    // used only by the other branch.
                    if (again) Start(party, 0, choose.startTime, true);
                    else GoAdventure(minutes, choose.startTime);
                });
                break;
        }
    }

    /// <summary>The development cave's one bonus per saved game, after its alert.</summary>
    public static void PayWaitUpdateBonus(GameData data)
    {
        // The flag is the once-only guard. It is set together with the prayer before the single
        // Save, so both go into the same save.
        if (data.doComeToWaitUpdate) return;
        data.doComeToWaitUpdate = true;
        data.AddPrayer(Settings.ComeWaitUpdatePrayer);
        data.Save();
        PrayerDialog.Show(PrayerDialog.Kind.WaitUpdateBonus, Settings.ComeWaitUpdatePrayer);
    }

    /// <summary>
    /// Returns true when the question was put to the player, not when the item was equipped; the
    /// answer arrives later in the callback.
    /// </summary>
    public bool IsEquipNeedItem(Creature.Position position, Creature creature, Item needItem, bool canEquip)
    {
        if (!canEquip) return false;
        var message = MapTexts.Get(TextTable, "IsEquipNeedItem", creature.GetName(), needItem.GetName());
        Shell.Confirm.Show(message, () =>
        {
            creature.Equip(position, needItem, false);
            // Goes through the checks again instead of starting directly, so a remaining obstacle
            // is still caught after the item is on.
            TapGoAdventure();
        }, 0);
        return true;
    }

    /// <summary>A timed search of the chosen steps.</summary>
    public void GoAdventure(int value, DateTime nowTime)
    {
        var party = DataCenter.data?.CurerntParty();
        if (party != null) Start(party, value, nowTime, false);
    }

    private void Start(Party party, int steps, DateTime startTime, bool again)
    {
        if (map == null || cave == null) return;
        // Has to precede the lines below, which read the party's adventureHistory for this run.
        party.GoAdventure(map, cave, steps, startTime, again);
        GameLog.Write("info", "Adventure: " + party.GetName() + " sets out for " + cave.masterName + " (" + steps + " steps" + (again ? ", again" : "") + ")");
        // Without a history no adventure screen opens, but the callback and the close still
        // follow.
        if (party.adventureHistory != null) AdventureHooks.ShowAdventure?.Invoke(party.adventureHistory, cave, party);
        _callback?.Invoke();
        Close();
    }

    public override void AfterClose()
    {
        // The image lets go of the sprite before the cave releases it, so the dialog no longer
        // refers to a released picture.
        caveImage.node.SetActive(false);
        caveImage.sprite = null;
        cave?.ReleaseSprite();
        base.AfterClose();
    }
}
