/*
 * Runs the village screen from the loaded buildings down to the single row. BuildingScene loads
 * the buildings, holds them in renderBuildings and passes them with its tap rule to BuildingList,
 * which copies them and answers the scroll list's requests by rendering a BuildingCellView. A row
 * asks the tap rule with isProc false to decide on its hint and with isProc true when tapped, so
 * both go through the one switch in Tap. Scene and row each load asynchronously and compare a
 * render token after waiting, so that an outdated result is released and not shown.
 */
using System.Numerics;
using Farhollow.Game.Scenes.Cards;
using Farhollow.Game.Scenes.Common;
using Farhollow.Game.Scenes.Common.Dialogs;
using Farhollow.Game.Scenes.Main;
using Farhollow.Game.UI;
using Farhollow.Game.Scenes.Common.Parts;
using Farhollow.Game.UI.Extensions;
using Farhollow.Game.UI.Widgets;
using Raylib_cs;
using Image = Farhollow.Game.UI.Image;

namespace Farhollow.Game.Scenes.Village;

/// <summary>
/// The village: every building as one row of a recycling list (picture, level, pool, badge,
/// what the next level needs, a blinking hint when a tap would do something). A tap on a built
/// building runs its action by kind; the row's level-up button opens the level-up dialog.
/// </summary>
public sealed class BuildingScene : Scene
{
    public const string SceneName = "BuildingScene";
    public const string Background = "Pictures/Caves/Cave2.png";

    public HeaderPanel header = null!;
    public FooterPanel footer = null!;
    public BuildingList buildingList = null!;
    /// <summary>
    /// Entries missing from the saved game are owned here and destroyed by Release; those in it
    /// stay with the game data.
    /// </summary>
    public readonly List<Building> renderBuildings = new();
    private readonly RenderToken renderToken = new();

    /// <summary>The last render (tests await it).</summary>
    public Task Pending { get; private set; } = Task.CompletedTask;

    public static UINode Build()
    {
        var scene = new BuildingScene();
        var canvas = MainSceneLayout.Canvas(scene, out var panel, out scene.header, out scene.footer);
        var back = SceneLayout.Picture(panel, "Background", Background);
        back.node.SetSiblingIndex(0);
        var shade = SceneLayout.Fill(panel, "Shade", new Color(0, 0, 0, 120));
        shade.node.SetSiblingIndex(1);
        var listNode = new UINode("BuildingList", panel).Stretch(0, HeaderPanel.PanelHeight + 4, 0, FooterPanel.PanelHeight + 4);
        // Added before BuildingList, whose Bind looks for a ScrollList on the same node and would
        // otherwise add its own.
        listNode.AddComponent(new ScrollList());
        scene.buildingList = listNode.AddComponent(new BuildingList());
        scene.header.node.SetAsLastSibling();
        scene.footer.node.SetAsLastSibling();
        return canvas;
    }

    protected override void OnEnter() => Render();

    /// <summary>
    /// Leaving and destroying both release; the first call empties the list, so the second finds
    /// nothing to destroy again.
    /// </summary>
    protected override void OnExit() => ReleaseBuildings();

    public override void OnDestroy() => ReleaseBuildings();

    /// <summary>Rebuilds the list, keeping the place the player scrolled to.</summary>
    public void Render() => Pending = RenderAsync();

    private async Task RenderAsync()
    {
        var mine = renderToken.Next();
        // Read before the reload moves the list. Scroll position 0.75 becomes factor 0.25; with no
        // buildings rendered yet the factor is 0.
        var factor = renderBuildings.Count == 0 ? 0 : 1 - buildingList.List.VerticalNormalizedPosition;
        var buildings = await Building.GetBuildings().OnMainThread();
        // These buildings have not reached renderBuildings, so an outdated run has to release them
        // itself.
        if (node.destroyed || !renderToken.IsCurrent(mine))
        {
            Release(buildings);
            return;
        }
        // The old buildings go once their successors are ready, so until then the rows keep what
        // they show.
        ReleaseBuildings();
        renderBuildings.AddRange(buildings);
        buildingList.Render(renderBuildings, TapBuilding, factor);
        AfterRender();
    }

    public void AfterRender()
    {
        Help.Show(HelpBit.BuildingList);
        var data = DataCenter.data;
        if (data == null) return;
        if (data.IsShowStory(StoryBit.FoundRecipe)) Help.Show(HelpBit.CreateRecipe);
        if (data.IsShowStory(StoryBit.CreateMonster)) Help.Show(HelpBit.CreateMonster);
    }

    /// <summary>The unsaved level-0 entries' masters go; the list empties.</summary>
    public void ReleaseBuildings()
    {
        Release(renderBuildings);
        renderBuildings.Clear();
    }

    private static void Release(IEnumerable<Building> buildings)
    {
        // Buildings found in the saved game are still used by it, so their assets are left alone.
        // With no data loaded, nothing counts as saved and each one passed in is destroyed.
        var data = DataCenter.data;
        foreach (var b in buildings)
            if (data == null || !data.IsExistBuilding(b)) b.DestroyAssets();
    }

    /// <summary>
    /// The tap rule: with isProc false, whether a tap would do something now; with isProc true,
    /// the tap itself (which then answers false).
    /// </summary>
    public bool TapBuilding(Building building, bool isProc) => Tap(building, isProc, Render);

    /// <summary>The tap rule with the redraw a collection asks for.</summary>
    public static bool Tap(Building building, bool isProc, Action? render)
    {
        // An unbuilt building answers false in both modes: no hint, and a tap does nothing.
        if (building.level <= 0) return false;
        var data = DataCenter.data;
        switch (building.GetKind())
        {
            case Building.Kind.AD:
                if (!isProc) return VideoAd.Instance.IsLoaded();
                // Asked again at the tap, since the hint may be older than the video's state. The
                // reward is handed over as a callback, not paid here.
                if (VideoAd.Instance.IsLoaded()) VideoAd.Instance.Play(PayVideo);
                return false;
            // For this kind and the next two there is a dialog to open at any time, so the
            // question gives true; after the tap itself the answer is false.
            case Building.Kind.Craft:
                if (isProc) RecipeListDialog.Show(null, true, null);
                return !isProc;
            case Building.Kind.MonsterShop:
                if (isProc) CreateMonsterListDialog.Show();
                return !isProc;
            case Building.Kind.Party:
                if (isProc) AddMemberListDialog.Show();
                return !isProc;
            case Building.Kind.Temple:
            case Building.Kind.Mine:
                // Asking just reads the pool. Collecting happens below through TapBuilding, so the
                // repeated hint checks take nothing out.
                if (!isProc) return building.PoolValue() > 0;
                if (data == null) return false;
                var isTemple = building.GetKind() == Building.Kind.Temple;
                var value = BuildingActions.TapBuilding(data, building);
                if (value <= 0) return false;
                if (isTemple) PrayerDialog.Show(PrayerDialog.Kind.Bonus, value);
                else GoldDialog.Show(value);
                // The pool has been collected, so the list is rebuilt to show the new amounts; a
                // caller that passes null does without.
                render?.Invoke();
                return false;
            default:
                return false;
        }
    }

    /// <summary>The video's reward: the prayer, its notice, and the next video asked for.</summary>
    public static void PayVideo()
    {
        var data = DataCenter.data;
        if (data == null) return;
        data.AddPrayer(Settings.GetAdPrayerAfterShowedVideo);
        PrayerDialog.Show(PrayerDialog.Kind.AD, Settings.GetAdPrayerAfterShowedVideo);
        // The request of the video just played is cleared first, so that CanRequest is asked about
        // the next one.
        VideoAd.Instance.ClearRequest();
        if (VideoAd.Instance.CanRequest()) VideoAd.Instance.Request();
    }
}

/// <summary>The village list's rows: one per building, 200 high, each a recycled row template.</summary>
public sealed class BuildingList : UIComponent, IScrollListDelegate
{
    public const float RowHeight = 200;

    /// <summary>
    /// A copy of the scene's list: when the scene clears renderBuildings, indexes the scroll list
    /// still holds stay valid here.
    /// </summary>
    public readonly List<Building> _data = new();
    public BuildingCellView.BuildingCellTap? tapBuilding;
    private ScrollList? scroller;
    private readonly object rowKey = new();

    /// <summary>
    /// Bound on first use, which also makes this component the delegate; go through List rather
    /// than scroller, which may still be null.
    /// </summary>
    public ScrollList List => scroller ??= Bind();

    private ScrollList Bind()
    {
        var list = node.GetComponent<ScrollList>() ?? node.AddComponent(new ScrollList());
        list.Delegate = this;
        return list;
    }

    public void Render(List<Building> buildings, BuildingCellView.BuildingCellTap tapBuilding, float scrollPositionFactor)
    {
        _data.Clear();
        _data.AddRange(buildings);
        this.tapBuilding = tapBuilding;
        // Rows and tap rule are set before this, because the reload leads back to GetCellView,
        // which reads both.
        List.ReloadData(scrollPositionFactor);
    }

    public int GetNumberOfCells(ScrollList list) => _data.Count;

    public float GetCellViewSize(ScrollList list, int dataIndex) => RowHeight;

    public UINode GetCellView(ScrollList list, int dataIndex)
    {
        var view = list.GetCellView(rowKey, BuildingCellView.Build, "Cell " + dataIndex);
        // The row may have shown another building before, so it is rendered in full for this
        // index.
        view.GetComponent<BuildingCellView>()!.Render(_data[dataIndex], tapBuilding);
        return view;
    }
}

/// <summary>One village row.</summary>
public sealed class BuildingCellView : UIComponent
{
    /// <summary>With isProc false: would a tap do something now? With isProc true: do it.</summary>
    public delegate bool BuildingCellTap(Building building, bool isProc);

    public const string TextTable = "BuildingScene";
    /// <summary>
    /// Ties the tile loop in Build to the three needCardParts fields: below 3 Build would index
    /// past its array, above 3 the render could index past NeedTiles.
    /// </summary>
    public const int MaxShownMaterials = 3;

    public Image buildingImage = null!, subBuildingImage = null!;
    public Text subBuildingText = null!, titleText = null!, detailText = null!, subText = null!;
    public UINode levelUpPanel = null!;
    public CardParts needCardParts1 = null!, needCardParts2 = null!, needCardParts3 = null!;
    public Text levelUpMessageText = null!, needLevelUpGoldText = null!;
    public Button levelUpButton = null!, tapButton = null!;
    public UINode tapText = null!;

    public Building? building;
    public BuildingCellTap? buildingCellTap;
    /// <summary>
    /// Materials loaded for the tiles; the row owns them until its next render or its end.
    /// </summary>
    public readonly List<Card> renderCards = new();
    /// <summary>
    /// Starting at 2 brings the first timed refresh of the sub text after about one second; later
    /// ones come about three seconds apart.
    /// </summary>
    public float updateTime = 2;
    public float tapAlpha = 1;
    private readonly RenderToken renderToken = new();

    /// <summary>The last render (tests await it).</summary>
    public Task Pending { get; private set; } = Task.CompletedTask;

    public CardParts[] NeedTiles => new[] { needCardParts1, needCardParts2, needCardParts3 };

    public override void Start()
    {
        levelUpButton.OnClickWithNgDouble(node, TapLevelUp);
        // Handlers are attached once and read the fields at the tap, so a row recycled for another
        // building acts on the new one.
        tapButton.OnClickWithNgDouble(node, () =>
        {
            if (building != null && buildingCellTap != null) buildingCellTap(building, true);
        });
    }

    public override void OnDestroy()
    {
        // Makes a load still under way destroy its material rather than add it to the list emptied
        // below.
        renderToken.Invalidate();
        ReleaseCards();
    }

    private void ReleaseCards()
    {
        foreach (var card in renderCards) card.DestroyAssets();
        renderCards.Clear();
    }

    public void Render(Building building, BuildingCellTap? buildingCellTap) => Pending = RenderAsync(building, buildingCellTap);

    private async Task RenderAsync(Building building, BuildingCellTap? tap)
    {
        // A recycled row may start another render while this one waits; the token tells them
        // apart.
        var mine = renderToken.Next();
        this.building = building;
        buildingCellTap = tap;
        buildingImage.sprite = building.GetSprite();
        // Hidden first, as a recycled row may still show the last building's pool. The strip
        // returns for a pool above 0 that has a sub picture; an empty pool shows no zero.
        subBuildingImage.node.SetActive(false);
        subBuildingText.node.SetActive(false);
        var pool = building.PoolValue();
        if (pool > 0 && !string.IsNullOrEmpty(building.GetSubSprite()))
        {
            subBuildingImage.sprite = building.GetSubSprite();
            subBuildingImage.node.SetActive(true);
            subBuildingText.node.SetActive(true);
            subBuildingText.SetPlainText(pool.ToString());
        }
        ShowSubText();
        titleText.SetPlainText(Title(building, out var titleColor));
        titleText.color = titleColor.ToRaylib();
        detailText.SetPlainText(building.GetDetail() ?? "");

        // Cleared before the early returns, so a building that cannot be raised keeps neither the
        // panel nor the materials of the row's previous one.
        levelUpPanel.SetActive(false);
        ReleaseCards();
        foreach (var tile in NeedTiles) tile.node.SetActive(false);
        if (!building.CanUseLevelUp()) return;
        levelUpPanel.SetActive(true);
        var condition = building.CurrentLevelUPCondition();
        needLevelUpGoldText.SetPlainText(building.NeedLevelUpGold().ToString());
        levelUpMessageText.SetPlainText(building.level != 0 ? LayoutTexts.Get(TextTable, "LevelUpMessage") : LocalizeMaster.Common.Get("Building"));
        if (condition == null) return;
        var tiles = NeedTiles;
        for (var i = 0; i < condition.needCards.Count; i++)
        {
            // A level asking for more than three materials is logged as a data error, and the
            // first three stay shown.
            if (i >= MaxShownMaterials)
            {
                Util.ErrorLog(building.GetName() + "建物のレベルアップアイテムが間違っている。");
                break;
            }
            var need = condition.needCards[i];
            var material = await Material.Create(need.materialCard).OnMainThread();
            // Recycled for another building, or gone, meanwhile: this material is not shown.
            if (node.destroyed || !renderToken.IsCurrent(mine) || tiles[i].node.destroyed)
            {
                material.DestroyAssets();
                return;
            }
            material.count = need.needCount;
            tiles[i].node.SetActive(true);
            tiles[i].Render(CardParts.Kind.ShowImageOnly, material, null);
            var owned = DataCenter.data?.GetCard<Material>(material);
            // Marks a shortage after Render has drawn the tile: needing 5 and owning 3, or none at
            // all, gives the Rare.None frame, while owning 5 leaves the tile as drawn.
            if (owned == null || owned.count < need.needCount) tiles[i].RenderFrame(Card.Rare.None);
            renderCards.Add(material);
        }
    }

    /// <summary>The row's title: the name and level with its maximum, or the unbuilt caption.</summary>
    public static string Title(Building building, out CardColor color)
    {
        color = ColorExtension.Title;
        if (building.level <= 0)
        {
            // Unbuilt but ready to build gives the caption in the Normal colour; unbuilt and not
            // available gives the plain name in the Title colour.
            if (building.CanUseLevelUp())
            {
                color = ColorExtension.Normal;
                return LayoutTexts.Get(TextTable, "NotBuiltTitle");
            }
            return building.GetName() ?? "";
        }
        var title = string.Format("{0} Lv.{1}", building.GetName(), building.level);
        // At level 3 with a pool maximum of 500, a building named Mine reads "Mine Lv.3 [Max:
        // 500]". A Safe with no pool maximum shows the gold limit instead; others end at the
        // level.
        if (building.MaxPoolValue() > 0) title += string.Format(" [Max: {0}]", building.MaxPoolValue());
        else if (building.GetKind() == Building.Kind.Safe) title += " [Max: " + Util.ConvertShowGold(GameSettings.MaxGold) + "]";
        return title;
    }

    /// <summary>The sub text (the video's state) and the count badge on the title.</summary>
    public void ShowSubText()
    {
        // Runs on each render and again from Update, since a video can finish loading, or new
        // cards can appear, without the row being rendered.
        subText.node.SetActive(false);
        if (building == null) return;
        var n = 0;
        var data = DataCenter.data;
        if (building.level > 0)
        {
            switch (building.GetKind())
            {
                case Building.Kind.AD:
                    subText.node.SetActive(true);
                    if (VideoAd.Instance.IsLoaded())
                    {
                        subText.SetPlainText(LayoutTexts.Get(TextTable, "LoadedAd"));
                        subText.color = ColorExtension.Gold.ToRaylib();
                        n = 1;
                    }
                    else
                    {
                        subText.SetPlainText(LayoutTexts.Get(TextTable, "LoadindAd"));
                        subText.color = ColorExtension.Normal.ToRaylib();
                    }
                    break;
                case Building.Kind.MonsterShop:
                    n = data?.GetCards<Monster>().Count(m => m.newFlg) ?? 0;
                    break;
                case Building.Kind.Craft:
                    n = data?.GetCards<CardRecipe>().Count(r => r.newFlg) ?? 0;
                    break;
            }
        }
        // The badge is updated for a count of 0 as well; skipping that would leave a recycled
        // title with the earlier building's badge.
        if (BadgeText(n) is { } text) BadgeParts.Show(text, titleText.node, BadgeParts.BadgeColor.Normal);
        else BadgeParts.Show(0, titleText.node, BadgeParts.BadgeColor.Normal);
    }

    /// <summary>The badge's text for a count: none at 0, "99+" from 100 on.</summary>
    public static string? BadgeText(int n) => n >= 100 ? "99+" : n > 0 ? n.ToString() : null;

    public void TapLevelUp()
    {
        if (building == null) return;
        // The callback redraws with the building and tap rule held at the tap, not with what the
        // fields hold by the time the level is raised.
        var b = building;
        var tap = buildingCellTap;
        BuildingLevelUpDialog.Show(b, () => Render(b, tap));
    }

    public override void Update()
    {
        var dt = node.Root?.Clock.deltaTime ?? 0;
        updateTime += dt;
        if (updateTime > 3)
        {
            updateTime = 0;
            ShowSubText();
            RefreshHint();
            return;
        }
        // Blinking runs from 0.75 to 1 at a third per second, so one cycle takes about 0.75
        // seconds and asks the tap rule once at its end. Starting at 1, tapAlpha passes the limit
        // on the first frame with time in it, which settles the hint early.
        tapAlpha += dt / 3;
        if (tapAlpha > 1)
        {
            RefreshHint();
            tapAlpha = 0.75f;
        }
        tapText.alpha = tapAlpha;
    }

    /// <summary>
    /// Asks with isProc false, so the check itself collects and opens nothing.
    /// </summary>
    private void RefreshHint() => tapText.SetActive(building != null && buildingCellTap != null && buildingCellTap(building, false));

    /// <summary>The row template: 540 x 200.</summary>
    public static UINode Build()
    {
        var row = new UINode("BuildingCellView");
        var view = row.AddComponent(new BuildingCellView());
        var back = new UINode("Back", row).Stretch(8, 6, 8, 6);
        back.AddComponent(new Image { color = DialogLayout.FrameEdgeColor });
        var inner = new UINode("Inner", back).Stretch(2, 2, 2, 2);
        inner.AddComponent(new Image { color = new Color(36, 30, 48, 235) });
        // The whole inner area is the tap button; pictures and labels over it turn raycast off so
        // that taps on them reach it, while the level-up button takes its own.
        view.tapButton = inner.AddComponent(new Button());

        var picture = new UINode("BuildingImage", inner).Place(new Vector2(0, 0.5f), new Vector2(82, 18), new Vector2(124, 124));
        view.buildingImage = picture.AddComponent(new Image { preserveAspect = true, raycast = false });
        // The pool: its picture and amount on a dark strip under the building.
        var pool = new UINode("Pool", inner).Place(new Vector2(0, 0), new Vector2(84, 22), new Vector2(150, 38));
        var sub = new UINode("SubBuildingImage", pool).Place(new Vector2(0.5f, 0.5f), new Vector2(-44, 0), new Vector2(36, 36));
        view.subBuildingImage = sub.AddComponent(new Image { preserveAspect = true, raycast = false });
        view.subBuildingText = Label(pool, "SubBuildingText", new Vector2(0.5f, 0.5f), new Vector2(22, 0), new Vector2(90, 34), 24, TextAnchor.MiddleLeft);
        view.subBuildingText.color = ColorExtension.Gold.ToRaylib();
        // Shares the pool strip's place: this text is shown for the AD kind, the strip for
        // buildings with a filled pool.
        view.subText = Label(inner, "SubText", new Vector2(0, 0), new Vector2(84, 22), new Vector2(160, 40), 14, TextAnchor.MiddleCenter);
        view.subText.wrap = true;
        view.tapText = new UINode("TapText", inner).Place(new Vector2(0, 1), new Vector2(46, -22), new Vector2(80, 30));
        var tap = view.tapText.AddComponent(new Text { fontSize = 22, alignment = TextAnchor.MiddleCenter, color = ColorExtension.Gold.ToRaylib(), wrap = false });
        tap.raycast = false;
        tap.SetPlainText("TAP!");
        view.tapText.SetActive(false);

        view.titleText = Label(inner, "TitleText", new Vector2(0, 1), new Vector2(340, -22), new Vector2(330, 34), 22, TextAnchor.MiddleLeft);
        view.detailText = Label(inner, "DetailText", new Vector2(0, 1), new Vector2(340, -60), new Vector2(330, 42), 14, TextAnchor.UpperLeft);
        view.detailText.wrap = true;

        var panel = view.levelUpPanel = new UINode("LevelUpPanel", inner).Place(new Vector2(0, 0), new Vector2(340, 52), new Vector2(340, 100));
        view.levelUpMessageText = Label(panel, "LevelUpMessageText", new Vector2(0, 1), new Vector2(120, -8), new Vector2(240, 18), 14, TextAnchor.MiddleLeft);
        var tiles = new CardParts[MaxShownMaterials];
        for (var i = 0; i < MaxShownMaterials; i++)
        {
            // Centres at 38, 116 and 194 with slots 76 wide fill 0 to 232, which leaves 10 before
            // the level-up button's left edge at 242.
            var slot = new UINode("NeedCard" + (i + 1), panel).Place(new Vector2(0, 0), new Vector2(38 + 78 * i, 40), new Vector2(76, 76));
            tiles[i] = CardParts.Build(slot, "CardParts");
            tiles[i].node.localScale = new Vector2(0.74f, 0.74f);
            tiles[i].node.SetActive(false);
        }
        view.needCardParts1 = tiles[0];
        view.needCardParts2 = tiles[1];
        view.needCardParts3 = tiles[2];
        var buttonNode = new UINode("LevelUpButton", panel).Place(new Vector2(1, 0), new Vector2(-50, 56), new Vector2(96, 54));
        buttonNode.AddComponent(new Image { color = DialogLayout.ButtonColor });
        view.levelUpButton = buttonNode.AddComponent(new Button());
        var caption = Label(buttonNode, "Text", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(96, 54), 24, TextAnchor.MiddleCenter);
        caption.SetPlainText("Lv ▲");
        var coin = new UINode("GoldIcon", panel).Place(new Vector2(1, 0), new Vector2(-86, 14), new Vector2(22, 22));
        coin.AddComponent(new Image { sprite = "Pictures/Icons/Gold.png", preserveAspect = true, raycast = false });
        // The icon spans 243 to 265 of the 340 wide panel and this text starts at 265, directly
        // beside it.
        view.needLevelUpGoldText = Label(panel, "NeedLevelUpGoldText", new Vector2(1, 0), new Vector2(-38, 14), new Vector2(74, 24), 18, TextAnchor.MiddleLeft);
        return row;
    }

    private static Text Label(UINode parent, string name, Vector2 anchor, Vector2 position, Vector2 size, float fontSize, TextAnchor alignment)
    {
        var n = new UINode(name, parent).Place(anchor, position, size);
        // Long text may shrink to fit, but not under 10; Math.Min keeps that lower limit from
        // exceeding the font size, so a size of 8 would get a limit of 8.
        var text = n.AddComponent(new Text { fontSize = fontSize, alignment = alignment, color = DialogLayout.TextColor, wrap = false, bestFit = true, minFontSize = Math.Min(fontSize, 10) });
        text.raycast = false;
        return text;
    }
}
