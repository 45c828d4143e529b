/*
 * Draws a cave's marker on the map, with a ring of card tiles around it, and answers taps on both.
 * Render decides whether the marker shows, fills in name and stars, and starts RenderRing, which
 * waits for the cards and leaves their placing to ArrangeRing. Cards on show are held in
 * renderMaterials until a rebuild or the marker's destruction releases them. Update hides ring and
 * stars while the camera is in use. RenderImage sets the icon for the current party's run, and
 * runs after Render, on a channel message and after taps that open or start a run.
 */
using System.Numerics;
using Farhollow.Game.Scenes.Cards;
using Farhollow.Game.Scenes.Common;
using Farhollow.Game.UI;
using Raylib_cs;
using Image = Farhollow.Game.UI.Image;

namespace Farhollow.Game.Scenes.Adventure;

/// <summary>The additive glow of a lit marker.</summary>
public sealed class CaveLight : UIComponent
{
    public Color glow = new(255, 214, 130, 150);

    public override void Draw(IUIRenderer renderer, in UIDrawState state)
    {
        // The glow needs DrawGlow from the map renderer; with another renderer nothing is drawn.
        if (renderer is not IMapRenderer map) return;
        var r = state.worldRect;
        // Centred in the rectangle with half its width as radius, so the 260 wide node from Build
        // gives 130 when unscaled. The height affects only the centre.
        map.DrawGlow(new Vector2(r.x + r.width / 2, r.y + r.height / 2), r.width / 2, glow);
    }
}

/// <summary>
/// One cave's marker on the map: its light, name, stars, the action icon of the current party's
/// run here, and its tap area, which opens the running adventure or the cave detail.
/// </summary>
public sealed class CaveParts : UIComponent
{
    public Text nameText = null!, nameShadow = null!;
    public UINode starPanel = null!;
    public Image star1Image = null!, star2Image = null!, star3Image = null!;
    public Image actionImage = null!;
    public UINode caveLight = null!;
    public UINode gotCardList = null!;
    public TapTarget tapButton = null!;
    public Image tapButtonImage = null!;

    public const string starOnSprite = "Pictures/MapScene/StarOn.png";
    public const string starOffSprite = "Pictures/MapScene/StarOff.png";
    public const string adventureSprite = "Pictures/MapScene/Adventure.png";
    public const string rewardSprite = "Pictures/MapScene/Reward.png";
    public const string waitSprite = "Pictures/MapScene/Wait.png";

    public Map? map;
    public Cave? cave;
    /// <summary>
    /// Holds the cards whose tiles are in the ring, monsters as well as materials. The marker owns
    /// them and must call DestroyAssets on each before dropping it.
    /// </summary>
    public readonly List<Card> renderMaterials = new();

    /// <summary>The ring's radius and centre angle in the ring's own units (its scale follows the number of tiles).</summary>
    public float radius = 230;
    public float offsetAngle = 90;

    /// <summary>The ring's scale per unit of the layout's container scale: tiles stand at about half their grid size.</summary>
    public const float RingScale = 0.25f;

    /// <summary>Makes a ring tile for a card (the card tile of the card screens).</summary>
    public static Func<UINode, Card, Action<Card>, UINode> TileFactory = (parent, card, tap) =>
    {
        var tile = CardParts.Build(parent);
        tile.Render(CardParts.Kind.ShowImageOnlyFromMap, card, tap);
        return tile.node;
    };

    /// <summary>
    /// Marks the latest ring rebuild, so that cards arriving for an earlier one can be recognised
    /// and released.
    /// </summary>
    private readonly RenderToken ringToken = new();

    /// <summary>
    /// No separate flag is kept: the light node's own active state is the value.
    /// </summary>
    public bool IsLight { get => caveLight.activeSelf; set => caveLight.SetActive(value); }

    /// <summary>
    /// Without a cave this gives (0, 0), the same as for a cave that stands there.
    /// </summary>
    public (int X, int Y) CavePosition => cave?.Position ?? (0, 0);

    public static CaveParts Build(UINode parent)
    {
        var node = new UINode("CaveParts", parent).Place(Vector2.Zero, Vector2.Zero, new Vector2(100, 100));
        var parts = node.AddComponent(new CaveParts());
        parts.caveLight = new UINode("CaveLight", node).Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(260, 260));
        parts.caveLight.AddComponent(new CaveLight());
        parts.gotCardList = new UINode("GotCardList", node).Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(10, 10));
        var tap = new UINode("TapButton", node).Stretch();
        parts.tapButton = tap.AddComponent(new TapTarget());
        parts.tapButtonImage = new UINode("TapButtonImage", tap).Stretch().AddComponent(new Image { raycast = false, preserveAspect = true });
        // Stays hidden until SetTapButtonSprite supplies a sprite.
        parts.tapButtonImage.node.SetActive(false);
        parts.starPanel = new UINode("StarPanel", node).Place(new Vector2(0.5f, 1), new Vector2(0, 14), new Vector2(96, 30));
        // The offsets come to -32, 0 and 32 for i = 0, 1 and 2. With 30 wide stars that leaves
        // gaps of 2 and spans 94 of the panel's 96.
        Image Star(int i) => new UINode("Star" + (i + 1), parts.starPanel).Place(new Vector2(0.5f, 0.5f), new Vector2(-32 + i * 32, 0), new Vector2(30, 30))
            .AddComponent(new Image { sprite = starOffSprite, raycast = false, preserveAspect = true });
        parts.star1Image = Star(0);
        parts.star2Image = Star(1);
        parts.star3Image = Star(2);
        parts.actionImage = new UINode("ActionImage", node).Place(new Vector2(1, 1), new Vector2(-6, -6), new Vector2(44, 44))
            .AddComponent(new Image { sprite = adventureSprite, raycast = false, preserveAspect = true });
        // A dark copy just below and right of the name keeps it readable on snow and sand.
        var shadow = new UINode("NameShadow", node).Place(new Vector2(0.5f, 0), new Vector2(2, -18), new Vector2(240, 34));
        parts.nameShadow = shadow.AddComponent(new Text { fontSize = 22, alignment = TextAnchor.MiddleCenter, color = new Color(20, 24, 18, 220), wrap = false });
        parts.nameShadow.raycast = false;
        var name = new UINode("NameText", node).Place(new Vector2(0.5f, 0), new Vector2(0, -16), new Vector2(240, 34));
        parts.nameText = name.AddComponent(new Text { fontSize = 22, alignment = TextAnchor.MiddleCenter, color = new Color(255, 246, 220, 255), wrap = false });
        parts.nameText.raycast = false;
        return parts;
    }

    public override void Start()
    {
        tapButton.onTap = TapButton;
        // Only a message carrying this very Cave object refreshes the icon; an equal but separate
        // instance is ignored. The subscription is handed to the node to own.
        node.Own(AdventureChannels.CaveRenderImageObserver.Subscribe(c => { if (ReferenceEquals(c, cave)) RenderImage(); }));
    }

    public override void Update()
    {
        var moving = PlayerStatus.UsingCamera;
        gotCardList.SetActive(!moving);
        // Decides the star panel anew on each update, replacing what Render set. A changed rule
        // for showing stars therefore has to be made here as well as in CaveMarkerRules.Stars.
        starPanel.SetActive(!moving && cave != null && (cave.clearCount > 0 || cave.deathCount > 0));
    }

    /// <summary>Draws the marker for the cave; a dark cave far from every cleared one stays hidden.</summary>
    public void Render(Map map, Cave cave, Vector3 position, bool isShowMaterial)
    {
        // Stored before the visibility test, so a marker that stays hidden still knows its map and
        // cave.
        this.map = map;
        this.cave = cave;
        // Everything is switched off first, so the early return below leaves a reused marker fully
        // hidden.
        node.SetActive(false);
        actionImage.node.SetActive(false);
        starPanel.SetActive(false);
        IsLight = cave.IsLight;
        if (!CaveMarkerRules.IsVisible(cave, map.Caves())) return;
        // A hidden cave that passes the visibility test still gets its marker, but without a name.
        var name = cave.IsHidden ? "" : cave.GetName() ?? "";
        nameText.SetPlainText(name);
        nameShadow.SetPlainText(name);
        node.SetActive(true);
        // A null result means there are no stars to show, and the panel stays off; otherwise the
        // first three entries set the images.
        if (CaveMarkerRules.Stars(cave) is { } stars)
        {
            starPanel.SetActive(true);
            star1Image.sprite = stars[0] ? starOnSprite : starOffSprite;
            star2Image.sprite = stars[1] ? starOnSprite : starOffSprite;
            star3Image.sprite = stars[2] ? starOnSprite : starOffSprite;
        }
        foreach (var tile in gotCardList.Children.ToArray()) tile.Destroy();
        // Not awaited: name, stars and icon appear at once and the tiles follow when the cards
        // have loaded.
        _ = isShowMaterial ? RenderMaterials() : RenderMonsters();
        RenderImage();
    }

    /// <summary>
    /// The cards are copied into a List&lt;Card&gt; because a list of a derived type cannot be
    /// passed as one. The true turns on the material search filter in RenderRing.
    /// </summary>
    public Task RenderMaterials() => RenderRing(async () => (await cave!.CreateMaterialCards()).Cast<Card>().ToList(), true);

    /// <summary>
    /// Passes false, so a running material search does not thin out the monsters.
    /// </summary>
    public Task RenderMonsters() => RenderRing(async () => (await cave!.CreateMonsterCards()).Cast<Card>().ToList(), false);

    /// <summary>
    /// Rebuilds the ring. A later rebuild supersedes this one, and a marker destroyed meanwhile
    /// draws nothing: the cards that arrive for either are released at once.
    /// </summary>
    private async Task RenderRing(Func<Task<List<Card>>> create, bool materials)
    {
        if (cave == null) return;
        var token = ringToken.Next();
        // The old cards and tiles go before the wait, so the ring is empty while loading and
        // remains so if loading fails.
        ReleaseMatelials();
        foreach (var tile in gotCardList.Children.ToArray()) tile.Destroy();
        List<Card> cards;
        try
        {
            cards = await create().OnMainThread();
        }
        catch (Exception e)
        {
            // Render discards this task, so the failure is logged here instead of being thrown on.
            // The marker itself stays usable.
            Util.WarningLog("The cards of the cave " + cave.masterName + " did not load: " + e.Message);
            return;
        }
        if (!ringToken.IsCurrent(token) || node.destroyed)
        {
            // These cards never got into renderMaterials, so ReleaseMatelials would not reach
            // them.
            foreach (var card in cards) card.DestroyAssets();
            return;
        }
        // Null means no filter, and all loaded cards get a tile.
        var searched = PlayerStatus.isSearchingMaterial ? PlayerStatus.searchMaterial : null;
        foreach (var card in cards)
        {
            // Compares master names, not card objects, so a separate card of the same master
            // matches. A card filtered out is released at once, as it will not enter
            // renderMaterials.
            if (materials && searched != null && card.Master?.GetMasterName() != searched.Master?.GetMasterName())
            {
                card.DestroyAssets();
                continue;
            }
            TileFactory(gotCardList, card, TapCard).name = "CardParts";
            renderMaterials.Add(card);
        }
        ArrangeRing();
    }

    /// <summary>Places the ring's tiles on their arc and scales the ring by their number.</summary>
    public void ArrangeRing()
    {
        var tiles = gotCardList.Children;
        // Works from the number of tiles in the ring, and placement i belongs to tile i.
        var placements = SimpleCircleLayout.Arrange(tiles.Count, radius, offsetAngle);
        for (var i = 0; i < tiles.Count; i++)
        {
            tiles[i].anchorMin = tiles[i].anchorMax = new Vector2(0.5f, 0.5f);
            tiles[i].anchoredPosition = placements[i].position;
            tiles[i].rotation = placements[i].rotation;
        }
        // An empty ring gets scale 1 without asking the layout. Otherwise a container scale of 2,
        // for example, becomes 2 * 0.25 = 0.5.
        var scale = tiles.Count == 0 ? 1 : SimpleCircleLayout.ContainerScale(tiles.Count) * RingScale;
        gotCardList.localScale = new Vector2(scale, scale);
    }

    public void TapCard(Card card)
    {
        // Card taps do nothing while CanShowAdBanner is false. Past this test, a card that is
        // neither Monster nor Material is ignored as well.
        if (!Settings.CanShowAdBanner || card == null) return;
        if (card is Monster monster) AdventureHooks.ShowCreature?.Invoke(monster);
        else if (card is Material material) AdventureHooks.ShowMaterial?.Invoke(material);
    }

    public void RenderImage()
    {
        // Hidden first and shown again only if the current party's adventure cave equals this one,
        // so an icon from a finished run disappears.
        actionImage.node.SetActive(false);
        var party = DataCenter.data?.CurerntParty();
        if (party?.adventureCave == null || cave == null || !party.adventureCave.IsEqual(cave)) return;
        actionImage.node.SetActive(true);
        // A missing history falls into the last case, like the remaining statuses, and shows the
        // wait picture.
        actionImage.sprite = party.adventureHistory?.status switch
        {
            AdventureHistory.Status.Adventure => adventureSprite,
            AdventureHistory.Status.EndAdventure => rewardSprite,
            _ => waitSprite,
        };
    }

    public void SetTapButtonSprite(string? sprite)
    {
        // Null clears the picture and hides it. Another value stays visible until the next tap
        // with loaded data.
        tapButtonImage.sprite = sprite;
        tapButtonImage.node.SetActive(sprite != null);
    }

    public void TapButton()
    {
        if (!DataCenter.loaded)
        {
            Shell.Alert.Show(LocalizeMaster.System.Get("Loading"));
            return;
        }
        tapButtonImage.node.SetActive(false);
        var party = DataCenter.data?.CurerntParty();
        if (party == null || map == null || cave == null) return;
        // Relies on adventureCave and adventureHistory being set whenever IsAdventure is true. A
        // party away at another cave gets the detail dialog without a callback, since it cannot
        // set out from there. An idle party's dialog receives RenderImage, so the icon appears as
        // soon as a run starts.
        if (party.IsAdventure && party.adventureCave!.IsEqual(cave))
        {
            AdventureHooks.ShowAdventure?.Invoke(party.adventureHistory!, cave, party);
            RenderImage();
        }
        else if (party.IsAdventure) CaveDetailDialog.Show(map, cave, null);
        else CaveDetailDialog.Show(map, cave, RenderImage);
    }

    public void ReleaseMatelials()
    {
        foreach (var card in renderMaterials) card.DestroyAssets();
        // Emptied after the release, so a second call, such as a rebuild followed by OnDestroy,
        // does not destroy the same cards twice.
        renderMaterials.Clear();
    }

    /// <summary>
    /// Covers the cards already in the ring; those still loading are released by the destroyed
    /// check in RenderRing.
    /// </summary>
    public override void OnDestroy() => ReleaseMatelials();
}
