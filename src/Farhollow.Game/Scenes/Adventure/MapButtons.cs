using System.Numerics;
using Farhollow.Game.UI;
using Farhollow.Game.UI.Extensions;
using Image = Farhollow.Game.UI.Image;

namespace Farhollow.Game.Scenes.Adventure;

/// <summary>
/// The map scene's buttons, in columns above the footer at both edges: home, fast play, the show-map and card-kind toggles and the map
/// arrows. The buttons of dialogs still to come (settings, chat, party list, map list) stay
/// hidden until their screens fill <see cref="AdventureHooks"/>.
/// </summary>
public sealed class MapButtons : UIComponent
{
    public const string Folder = "Pictures/MapScene/";

    public AdventureMap map = null!;
    public Button homeButton = null!, fastPlayButton = null!, showMapButton = null!, changeShowCardButton = null!;
    public Button changeMapLeftButton = null!, changeMapRightButton = null!, settingsButton = null!, partySwitchButton = null!;
    public Button searchMaterialButton = null!;
    public Image fastPlayImage = null!, showMapImage = null!, changeShowCardImage = null!, searchMaterialImage = null!;
    public Text searchMaterialText = null!;
    public bool isRenderingCaveCard { get; private set; }
    private float renderTimer = 5;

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
        b.settingsButton = Icon("SettingsButton", "Settings.png", 52, 160, out _);
        b.partySwitchButton = Icon("PartySwitchButton", "PartyList.png", 52, 254, out _);
        b.changeMapLeftButton = Icon("ChangeMapLeftButton", "../Maps/ArrowLeft.png", 52, 348, out _);
        b.changeMapRightButton = Icon("ChangeMapRightButton", "../Maps/ArrowRight.png", 52, 442, out _);
        b.searchMaterialButton = Icon("SearchMaterialButton", "Search.png", -52, 536, out b.searchMaterialImage);
        var caption = new UINode("SearchMaterialText", b.searchMaterialButton.node).Place(new Vector2(0.5f, 0), new Vector2(0, -12), new Vector2(120, 26));
        b.searchMaterialText = caption.AddComponent(new Text { fontSize = 18, alignment = TextAnchor.MiddleCenter, wrap = false });
        b.searchMaterialText.raycast = false;
        b.searchMaterialButton.node.SetActive(false);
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
        searchMaterialButton.OnClickWithNgDouble(node, () => _ = CancelSearchMaterial());
        fastPlayImage.node.SetAlpha(FastPlay ? 1 : 0.5f);
        RenderMap();
        Refresh();
    }

    public override void Update()
    {
        renderTimer += node.Root?.Clock.deltaTime ?? 0;
        if (renderTimer <= 2) return;
        renderTimer = 0;
        Refresh();
    }

    /// <summary>Which buttons show; refreshed every two seconds, not every frame.</summary>
    public void Refresh()
    {
        var data = DataCenter.loaded ? DataCenter.data : null;
        settingsButton.node.SetActive(AdventureHooks.ShowSettings != null);
        partySwitchButton.node.SetActive(AdventureHooks.ShowPartyList != null && data is { Parties.Count: > 1 });
        var arrows = data is { Maps.Count: > 3 };
        changeMapLeftButton.node.SetActive(arrows);
        changeMapRightButton.node.SetActive(arrows);
        changeShowCardButton.node.SetActive(data != null && data.IsShowHelp(HelpBit.Death));
        fastPlayButton.node.SetActive(Settings.CanShowAdBanner);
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
