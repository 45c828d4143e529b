using System.Numerics;
using Farhollow.Game.Scenes.Common;
using Farhollow.Game.Scenes.Common.Dialogs;
using Farhollow.Game.Scenes.Common.Parts;
using Farhollow.Game.UI;
using Farhollow.Game.UI.Extensions;
using Image = Farhollow.Game.UI.Image;

namespace Farhollow.Game.Scenes.Adventure;

/// <summary>
/// The map scene's buttons, in columns above the footer at both edges: settings, chat, the party
/// list and the party change, the map list and the map arrows on the left; home, the show-map and
/// card-kind toggles, fast play and the material search on the right. Their visibility and
/// badges are refreshed every two seconds. A button whose dialog no screen provides yet (see
/// <see cref="AdventureHooks"/>) stays hidden.
/// </summary>
public sealed class MapButtons : UIComponent
{
    public const string Folder = "Pictures/MapScene/";

    public AdventureMap map = null!;
    public Button homeButton = null!, fastPlayButton = null!, showMapButton = null!, changeShowCardButton = null!;
    public Button changeMapLeftButton = null!, changeMapRightButton = null!, settingsButton = null!, partySwitchButton = null!;
    public Button searchMaterialButton = null!, chatButton = null!, characterChangeButton = null!, mapSwitchingButton = null!;
    public Image characterFaceImage = null!;
    public Image fastPlayImage = null!, showMapImage = null!, changeShowCardImage = null!, searchMaterialImage = null!;
    public Text searchMaterialText = null!;
    public bool isRenderingCaveCard { get; private set; }
    private float renderTimer = 5;

    /// <summary>The settings badge is no longer refreshed in this visit.</summary>
    public bool isWriteReview { get; private set; }

    public static MapButtons Build(UINode parent, AdventureMap map)
    {
        var node = new UINode("MapButtons", parent).Stretch();
        var b = node.AddComponent(new MapButtons { map = map });
        Button Icon(string name, string sprite, float x, float y, out Image image)
        {
            var n = new UINode(name, node).Place(new Vector2(x < 0 ? 1 : 0, 0), new Vector2(x, y), new Vector2(84, 84));
            n.AddComponent(new Image { color = new Raylib_cs.Color(20, 30, 24, 170) });
            var button = n.AddComponent(new Button());
            image = new UINode("Icon", n).Stretch(10, 10, 10, 10).AddComponent(new Image { sprite = Folder + sprite, preserveAspect = true, raycast = false });
            return button;
        }
        b.homeButton = Icon("HomeButton", "Home.png", -52, 160, out _);
        b.showMapButton = Icon("ShowMapButton", "MapOn.png", -52, 254, out b.showMapImage);
        b.changeShowCardButton = Icon("ChangeShowCardButton", "MaterialCards.png", -52, 348, out b.changeShowCardImage);
        b.fastPlayButton = Icon("FastPlayButton", "FastPlay.png", -52, 442, out b.fastPlayImage);
        b.searchMaterialButton = Icon("SearchMaterialButton", "Search.png", -52, 536, out b.searchMaterialImage);
        b.settingsButton = Icon("SettingsButton", "Settings.png", 52, 160, out _);
        b.chatButton = Icon("ChatButton", "Chat.png", 52, 254, out _);
        b.partySwitchButton = Icon("PartySwitchButton", "PartyList.png", 52, 348, out _);
        b.characterChangeButton = Icon("CharacterChangeButton", "PartyList.png", 52, 442, out b.characterFaceImage);
        b.mapSwitchingButton = Icon("MapSwitchingButton", "MapList.png", 52, 536, out _);
        b.changeMapLeftButton = Icon("ChangeMapLeftButton", "../Maps/ArrowLeft.png", 52, 630, out _);
        b.changeMapRightButton = Icon("ChangeMapRightButton", "../Maps/ArrowRight.png", -52, 630, out _);
        var caption = new UINode("SearchMaterialText", b.searchMaterialButton.node).Place(new Vector2(0.5f, 0), new Vector2(0, -12), new Vector2(120, 26));
        b.searchMaterialText = caption.AddComponent(new Text { fontSize = 18, alignment = TextAnchor.MiddleCenter, wrap = false });
        b.searchMaterialText.raycast = false;
        // Hidden until the game is loaded: the first refresh after the map's first load shows them.
        foreach (var hidden in new[] { b.searchMaterialButton, b.chatButton, b.partySwitchButton, b.characterChangeButton, b.mapSwitchingButton, b.changeMapLeftButton, b.changeMapRightButton })
            hidden.node.SetActive(false);
        return b;
    }

    private static bool FastPlay => PrefsEx.GetBool(PrefsKeys.FastPlayMode, false);

    public override void Start()
    {
        homeButton.OnClickWithNgDouble(node, TapHome);
        showMapButton.OnClickWithNgDouble(node, TapShowMapSwitchButton);
        fastPlayButton.OnClickWithNgDouble(node, TapFastPlayButton);
        changeShowCardButton.OnClickWithNgDouble(node, () => _ = TapChangeShowCard());
        changeMapLeftButton.OnClickWithNgDouble(node, () => TapChangeMap(true));
        changeMapRightButton.OnClickWithNgDouble(node, () => TapChangeMap(false));
        settingsButton.OnClickWithNgDouble(node, () => AdventureHooks.ShowSettings?.Invoke());
        partySwitchButton.OnClickWithNgDouble(node, () => AdventureHooks.ShowPartyList?.Invoke());
        chatButton.OnClickWithNgDouble(node, TapChat);
        characterChangeButton.OnClickWithNgDouble(node, TapCharacterChange);
        mapSwitchingButton.OnClickWithNgDouble(node, () => MapList.Show(map));
        searchMaterialButton.OnClickWithNgDouble(node, () => _ = CancelSearchMaterial());
        fastPlayImage.node.SetAlpha(FastPlay ? 1 : 0.5f);
        characterChangeButton.node.SetActive(DataCenter.data?.IsShowHelp(HelpBit.AddParty2) == true);
        RenderMap();
        settingsButton.node.SetActive(AdventureHooks.ShowSettings != null);
        changeShowCardButton.node.SetActive(false);
        fastPlayButton.node.SetActive(Settings.CanShowAdBanner);
    }

    public override void Update()
    {
        if (!map.isLoaded) return;
        if (!shownOnLoad) ShowOnLoad();
        renderTimer += node.Root?.Clock.deltaTime ?? 0;
        if (renderTimer <= 2) return;
        renderTimer = 0;
        Refresh();
    }

    private bool shownOnLoad;

    /// <summary>Once, when the map's first load starts: the buttons that follow the village and the parties.</summary>
    public void ShowOnLoad()
    {
        shownOnLoad = true;
        var data = DataCenter.data;
        if (data == null) return;
        chatButton.node.SetActive(AdventureHooks.ShowChat != null && data.GetBuilding(Building.Kind.Transceiver) != null);
        var parties = data.Parties.Count > 1;
        partySwitchButton.node.SetActive(parties && AdventureHooks.ShowPartyList != null);
        characterChangeButton.node.SetActive(parties);
        mapSwitchingButton.node.SetActive(false);
        var arrows = data.Maps.Count > 3;
        changeMapLeftButton.node.SetActive(arrows);
        changeMapRightButton.node.SetActive(arrows);
        if (parties && data.CurerntParty()?.BaseCharacter is Character leader) characterFaceImage.sprite = leader.FaceSprice ?? characterFaceImage.sprite;
    }

    /// <summary>Badges and the buttons that follow the game's progress; every two seconds, not every frame.</summary>
    public void Refresh()
    {
        var data = DataCenter.loaded ? DataCenter.data : null;
        if (data == null) return;
        settingsButton.node.SetActive(AdventureHooks.ShowSettings != null);
        if (!isWriteReview)
        {
            if (data.IsAdventureGoing()) BadgeParts.Show(SettingsBadge(), settingsButton.node, BadgeParts.BadgeColor.Normal);
            else isWriteReview = true;
        }
        BadgeParts.Show(ChatDialog.UnreadCount(), chatButton.node, BadgeParts.BadgeColor.Normal);
        mapSwitchingButton.node.SetActive(data.Maps.Count > 1);
        if (partySwitchButton.node.activeSelf) BadgeParts.Show(PartyBadge(data), partySwitchButton.node, BadgeParts.BadgeColor.Normal);
        changeShowCardButton.node.SetActive(data.IsShowHelp(HelpBit.Death));
        if (!fastPlayButton.node.activeSelf && Settings.CanShowAdBanner) fastPlayButton.node.SetActive(true);
    }

    /// <summary>The settings rows not yet visited that carry a badge: the other title and the review.</summary>
    public static int SettingsBadge() =>
        (PrefsEx.GetBool(PrefsKeys.Thistlecove3, false) ? 0 : 1) + (PrefsEx.GetBool(PrefsKeys.ReviewWriteFlg, false) ? 0 : 1);

    /// <summary>The other parties that wait for the player: idle, or with a run that is no longer under way.</summary>
    public static int PartyBadge(GameData data)
    {
        var current = data.CurerntParty();
        return data.Parties.Count(p => !ReferenceEquals(p, current) && !p.IsDestroy()
            && (!p.IsAdventure || p.adventureHistory?.status != AdventureHistory.Status.Adventure));
    }

    /// <summary>The chat of the shown map; without a chat name, the name is asked first (two characters or more).</summary>
    public void TapChat()
    {
        var data = DataCenter.data;
        var shown = map.currentMap;
        if (data == null || shown == null || AdventureHooks.ShowChat is not { } show) return;
        if (!string.IsNullOrEmpty(data.chatName))
        {
            show(shown);
            return;
        }
        InputDialog.Show(MapTexts.Get("AdventureScene", "InputChatName"), MapTexts.Get("AdventureScene", "ChatName"), name =>
        {
            if (!ChatName.Apply(data, name, ChatName.Now())) return;
            show(shown);
        });
    }

    /// <summary>Makes the party after the current one current (the last wraps to the first) and enters the map again for it.</summary>
    public static void TapCharacterChange()
    {
        var data = DataCenter.data;
        if (data == null || NextParty(data.Parties, data.CurerntParty()) is not { } next) return;
        data.SetCurrentParty(next);
        SceneWatcher.GoAdventure();
    }

    public static T? NextParty<T>(IReadOnlyList<T> parties, T? current) where T : class
    {
        if (parties.Count == 0) return null;
        var i = current == null ? -1 : IndexOf(parties, current);
        return parties[(i + 1) % parties.Count];
    }

    private static int IndexOf<T>(IReadOnlyList<T> list, T item) where T : class
    {
        for (var i = 0; i < list.Count; i++) if (ReferenceEquals(list[i], item)) return i;
        return -1;
    }

    public void TapHome()
    {
        var shown = map.currentMap;
        if (shown == null || map.mapController == null)
        {
            map.view.camera.GotoHome(Vector2.Zero);
            return;
        }
        var point = map.mapController.buildingMapController.tilemapAccessor.MapPointToWorld(shown.LastAdenturePotision);
        map.view.camera.GotoHome(new Vector2(point.X, point.Y));
    }

    public void TapShowMapSwitchButton()
    {
        Help.Show(HelpBit.ShowMap);
        AdventureMap.IsShowMap = !AdventureMap.IsShowMap;
        RenderMap();
    }

    public void RenderMap() => showMapImage.sprite = Folder + (AdventureMap.IsShowMap ? "MapOn.png" : "MapOff.png");

    public void TapFastPlayButton()
    {
        var on = !FastPlay;
        PrefsEx.SetBool(PrefsKeys.FastPlayMode, on);
        fastPlayImage.node.SetAlpha(on ? 1 : 0.5f);
        Help.Show(HelpBit.FastPlayMode);
    }

    /// <summary>Switches the rings between material and monster cards, marker after marker; a second tap meanwhile is ignored.</summary>
    public async Task TapChangeShowCard()
    {
        if (isRenderingCaveCard) return;
        isRenderingCaveCard = true;
        try
        {
            map.isShowCaveMaterialsCard = !map.isShowCaveMaterialsCard;
            foreach (var child in map.view.caveArea.Children.ToArray())
            {
                if (child.destroyed || child.GetComponent<CaveParts>() is not { cave: not null } parts) continue;
                await (map.isShowCaveMaterialsCard ? parts.RenderMaterials() : parts.RenderMonsters());
            }
            changeShowCardImage.sprite = Folder + (map.isShowCaveMaterialsCard ? "MaterialCards.png" : "MonsterCards.png");
            searchMaterialButton.node.SetActive(map.isShowCaveMaterialsCard && PlayerStatus.searchMaterial != null);
        }
        finally
        {
            isRenderingCaveCard = false;
        }
    }

    /// <summary>Shows the search button with the searched material, while markers show materials.</summary>
    public void ShowSearch()
    {
        var material = PlayerStatus.searchMaterial;
        searchMaterialButton.node.SetActive(material != null && map.isShowCaveMaterialsCard);
        if (material?.GetSprite() is { } sprite) searchMaterialImage.sprite = sprite;
        RenderSearchingMatrial();
    }

    /// <summary>The search button's look: full while searching, faded otherwise, with its caption.</summary>
    public void RenderSearchingMatrial()
    {
        searchMaterialImage.node.SetAlpha(PlayerStatus.isSearchingMaterial ? 1 : 0.5f, onlyThis: true);
        searchMaterialText.SetPlainText(MapTexts.Get("AdventureScene", PlayerStatus.isSearchingMaterial ? "Release" : "Search"));
    }

    /// <summary>Switches the material search on and off and redraws the material rings, marker after marker.</summary>
    public async Task CancelSearchMaterial()
    {
        if (PlayerStatus.searchMaterial == null) return;
        PlayerStatus.isSearchingMaterial = !PlayerStatus.isSearchingMaterial;
        RenderSearchingMatrial();
        foreach (var child in map.view.caveArea.Children.ToArray())
            if (!child.destroyed && child.GetComponent<CaveParts>() is { cave: not null } parts) await parts.RenderMaterials();
    }

    /// <summary>The held maps in number order; left takes the one before the shown map, right the one after, wrapping.</summary>
    public static T? Neighbour<T>(IReadOnlyList<T> maps, T? shown, Func<T, string?> name, bool isLeft) where T : class
    {
        var sorted = maps.OrderBy(m => int.TryParse(name(m), out var n) ? n : int.MaxValue).ToList();
        if (sorted.Count == 0) return null;
        var i = shown == null ? -1 : sorted.IndexOf(shown);
        if (i < 0) return sorted[0];
        return sorted[(i + (isLeft ? -1 : 1) + sorted.Count) % sorted.Count];
    }

    public void TapChangeMap(bool isLeft)
    {
        var data = DataCenter.data;
        if (data == null || Neighbour(data.Maps, map.currentMap, m => m.masterName, isLeft) is not { } next) return;
        map.ChooseMap(next);
    }
}
