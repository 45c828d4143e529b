using System.Numerics;
using Farhollow.Game.Scenes.Common.Dialogs;
using Farhollow.Game.UI;

namespace Farhollow.Game.Scenes.Adventure;

/// <summary>
/// The map scene's map: waits for the loaded game, loads the current party's map template (the
/// last map chosen wins when loads overlap; a superseded template is released when it arrives),
/// rebuilds the markers on every map-render notice, plays the pending talks and pays the daily
/// login bonus.
/// </summary>
public sealed class AdventureMap : UIComponent
{
    public MapView view = null!;
    public Map? currentMap { get; private set; }
    public MapController? mapController { get; private set; }
    public bool isLoaded { get; private set; }
    public CaveParts? firstShowCave { get; private set; }
    public bool isShowCaveMaterialsCard = true;
    private int loadVersion;

    /// <summary>The shown map's name, when the scene has one.</summary>
    public Text? titleText;

    /// <summary>The scene's buttons, when the scene has them.</summary>
    public MapButtons? buttons;

    /// <summary>Tiles shown (true) or the plain background; lasts for the process.</summary>
    public static bool IsShowMap = true;

    /// <summary>How a template is loaded (tests put in a delayed store).</summary>
    public Func<Map, Task<MapController?>> loader = MapController.Load;

    public static AdventureMap Build(UINode parent)
    {
        var view = MapView.Build(parent);
        var map = view.node.AddComponent(new AdventureMap { view = view });
        return map;
    }

    public override void Start() =>
        node.Own(AdventureChannels.MapRenderObserver.Subscribe(_ => CaveRender()));

    public override void Update()
    {
        view.showTiles = IsShowMap;
        if (isLoaded) return;
        var data = DataCenter.data;
        if (!DataCenter.loaded || data == null || data.Parties.Count == 0 || data.Maps.Count == 0) return;
        var party = data.CurerntParty();
        var map = party?.tmpMap ?? party?.CurrentMap ?? data.Maps[0];
        if (party != null) party.tmpMap = null;
        isLoaded = true;
        _ = LoadMap(map);
    }

    /// <summary>Loads and shows the map; an earlier load still on its way is superseded and its template released on arrival.</summary>
    public async Task LoadMap(Map map)
    {
        var version = ++loadVersion;
        var controller = await loader(map).OnMainThread();
        if (version != loadVersion || node.destroyed)
        {
            controller?.Release();
            return;
        }
        if (controller == null) return;
        var previous = mapController;
        mapController = controller;
        view.SetMap(controller);
        var party = DataCenter.data?.CurerntParty();
        var home = party?.LastAdventurePosition(map) ?? map.LastAdenturePotision;
        var point = controller.buildingMapController.tilemapAccessor.MapPointToWorld(home);
        view.camera.GotoHome(new Vector2(point.X, point.Y));
        titleText?.SetPlainText(map.GetName() ?? "");
        previous?.Release();
        currentMap = map;
        // The live chat room stays open only for the map shown.
        ChatDialog.DestroyChat(map);
        PlayerStatus.PlayBGM(map, false);
        CaveRender();
        // What the map opens with (the guide's talks, the day's prayer) is built a frame later:
        // in the frame of the map's arrival and its markers it made one frame of 40-50 ms.
        if (UIRoot.Current?.Scheduler is { } frames) await frames.NextFrameAsync().OnMainThread();
        if (version != loadVersion || node.destroyed) return;
        AfterLoadMap();
    }

    /// <summary>Chooses a map: shown, and set on the party (the last choice wins).</summary>
    public void ChooseMap(Map map)
    {
        _ = LoadMap(map);
        DataCenter.data?.CurerntParty()?.SetCurrentMap(map);
    }

    public void CaveRender()
    {
        if (currentMap == null || mapController == null) return;
        view.ClearMarkers();
        var accessor = mapController.buildingMapController.tilemapAccessor;
        var lit = new List<CaveParts>();
        foreach (var cave in currentMap.Caves())
        {
            var marker = CaveParts.Build(view.caveArea);
            var world = accessor.MapPointToWorld(cave.Position);
            view.Pin(marker.node, world);
            marker.Render(currentMap, cave, world, isShowCaveMaterialsCard);
            if (!marker.IsLight || !marker.node.activeSelf) continue;
            if (firstShowCave == null || firstShowCave.node.destroyed) firstShowCave = marker;
            lit.Add(marker);
        }
        var kept = CaveMarkerRules.ThinLights(lit.Select(m => m.CavePosition).ToList());
        for (var i = 0; i < lit.Count; i++) if (!kept[i]) lit[i].IsLight = false;
    }

    public void AfterLoadMap()
    {
        var data = DataCenter.data;
        if (data == null || currentMap == null) return;
        var first = firstShowCave;
        var tile = first == null ? null : mapController?.buildingMapController.tilemapAccessor.GetTileSprite(new Vector2Int(first.CavePosition.X, first.CavePosition.Y));
        Help.Show(HelpBit.Opening, () =>
        {
            if (first == null || first.node.destroyed) return;
            first.SetTapButtonSprite(tile == null ? null : "Pictures/MapScene/TapArea.png");
            Common.PartialFade.Show(first.tapButton.node, first.TapButton);
        });
        if (currentMap.masterName == "2" && !data.IsShowHelp(HelpBit.SecondMap)) Help.Show(HelpBit.SecondMap);
        else if (data.Parties.Count > 1)
            Help.Show(HelpBit.AddParty2, () =>
            {
                // The spotlight on the party-list button, whose tap opens the list.
                var button = buttons?.partySwitchButton.node;
                if (button is { destroyed: false } && button.activeInHierarchy && AdventureHooks.ShowPartyList is { } show) Common.PartialFade.Show(button, show);
                else AdventureHooks.ShowPartyList?.Invoke();
            });
        if (isShowCaveMaterialsCard && PlayerStatus.searchMaterial != null)
        {
            Help.Show(HelpBit.SearchMaterial);
            buttons?.ShowSearch();
        }
        PayLoginBonus(data);
    }

    /// <summary>The daily login bonus: once a calendar day of the game clock.</summary>
    public static int PayLoginBonus(GameData data)
    {
        var amount = data.LoginBonus();
        if (amount <= 0) return 0;
        _ = data.CreateMaterialShop();
        data.AddPrayer(amount);
        data.Save();
        PrayerDialog.Show(PrayerDialog.Kind.LoingBonus, amount);
        return amount;
    }

    public override void OnDestroy()
    {
        loadVersion++;
        mapController?.Release();
        mapController = null;
    }
}
