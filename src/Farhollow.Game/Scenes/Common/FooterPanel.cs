/*
 * Draws the bottom navigation bar, moves between the main scenes and leads new players through the
 * tutorial's spotlights. Build creates the bar and sets the button fields, which Start then needs
 * to attach taps, choose pictures and lock buttons by the help bits already seen. A tap ends in
 * ShowScene or GoAdventure, and both record the target in PlayerStatus.CurrentScene, which Start
 * reads to mark the current button. Messages on the help channel run ShowHelp. Update refreshes
 * the badges about once a second, with FooterBadges.Count reading the game state and
 * FooterBadges.Show drawing the result.
 */
using System.Numerics;
using Farhollow.Game.Scenes.Common.Parts;
using Farhollow.Game.UI;
using Farhollow.Game.UI.Extensions;
using Raylib_cs;
using Image = Farhollow.Game.UI.Image;

namespace Farhollow.Game.Scenes.Common;

/// <summary>
/// The navigation bar of the five main scenes: a button per scene with its badge, buttons locked
/// until the tutorial has shown them, and the tutorial chain that walks a new player from the
/// first reward through the village to the party screen.
/// </summary>
/// <remarks>Main thread only. Lives with its scene; its subscription to the help channel ends with it.</remarks>
public sealed class FooterPanel : UIComponent
{
    public const string PictureFolder = "Pictures/Footer/";
    public const float PanelHeight = 96;

    /// <summary>The channel the dialogs that end a tutorial step fire; every message runs the chain.</summary>
    public static Channel<bool> ShowHelpObserver => AdventureChannels.ShowHelpObserver;

    public float ChangeSceneTime = 0.3f;
    public Button shopButton = null!;
    public Button equipButton = null!;
    public Button adventureButton = null!;
    public Button cardsButton = null!;
    public Button buildingButton = null!;
    public Image characterImage = null!;
    /// <summary>
    /// Seconds since the last badge refresh. Starting at 1 makes the first Update with any elapsed
    /// time pass the limit, so badges do not wait a full second to appear.
    /// </summary>
    public float renderTimer = 1;

    public static string SceneNameOf(FooterViewScene scene) => scene switch
    {
        FooterViewScene.Equip => "PartyScene",
        FooterViewScene.Building => "BuildingScene",
        FooterViewScene.Adventure => "AdventureScene",
        FooterViewScene.Cards => "CardsScene",
        FooterViewScene.Shop => "ShopScene",
        _ => "AdventureScene",
    };

    public Button ButtonOf(FooterViewScene scene) => scene switch
    {
        FooterViewScene.Equip => equipButton,
        FooterViewScene.Building => buildingButton,
        FooterViewScene.Cards => cardsButton,
        FooterViewScene.Shop => shopButton,
        _ => adventureButton,
    };

    /// <summary>The picture of a button whose scene is not shown.</summary>
    public static string backGroundOffSprite(FooterViewScene scene) => PictureFolder + scene + "Off.png";

    /// <summary>
    /// The enum name is part of the file name, as in "Pictures/Footer/Shop.png", so renaming a
    /// scene value also changes the picture that is looked for.
    /// </summary>
    public static string OnSprite(FooterViewScene scene) => PictureFolder + scene + ".png";

    public override void Start()
    {
        foreach (var scene in new[] { FooterViewScene.Shop, FooterViewScene.Equip, FooterViewScene.Cards, FooterViewScene.Building })
        {
            var s = scene;
            ButtonOf(s).OnClickWithNgDouble(node, () => ShowScene(s, SceneNameOf(s)));
        }
        adventureButton.OnClickWithNgDouble(node, GoAdventure);
        foreach (var scene in Enum.GetValues<FooterViewScene>())
        {
            // The adventure button keeps one picture and is dimmed to half opacity below when
            // another scene is shown; the other buttons swap between two pictures.
            if (scene == FooterViewScene.Adventure) continue;
            if (ButtonImage(ButtonOf(scene)) is { } image)
                image.sprite = scene == PlayerStatus.CurrentScene ? OnSprite(scene) : backGroundOffSprite(scene);
        }
        if (PlayerStatus.CurrentScene != FooterViewScene.Adventure) adventureButton.SetAlpha(0.5f);
        var data = DataCenter.data;
        // Without loaded data the bits count as not seen, so the building, cards and equip buttons
        // start locked.
        var firstReward = data?.IsShowHelp(HelpBit.FirstReward) ?? false;
        ButtonEnable(buildingButton, firstReward);
        ButtonEnable(cardsButton, firstReward);
        ButtonEnable(equipButton, data?.IsShowHelp(HelpBit.ShowPary) ?? false);
        node.Own(ShowHelpObserver.Subscribe(_ => ShowHelp()));
        // Offers the party step at scene start too, for a player whose AfterCreateRecipe talk was
        // seen before this footer existed. It comes after the equip button's lock is set, since
        // SpotlightEquip unlocks that button and the order must not undo it.
        Help.Show(HelpBit.ShowPary, () => SpotlightEquip(), HelpBit.AfterCreateRecipe);
        var leader = SafeParty()?.BaseCharacter;
        // With no readable party, no leader or no picture the sprite is null, and the face is
        // hidden instead of drawn empty.
        characterImage.sprite = leader?.GetSprite();
        characterImage.node.SetActive(characterImage.sprite != null);
    }

    /// <summary>The current party, or none while the model is still repairing the parties.</summary>
    internal static Party? SafeParty()
    {
        try { return DataCenter.data?.CurerntParty(); }
        catch (Exception e)
        {
            Util.ErrorLog("The current party could not be read\n" + e);
            return null;
        }
    }

    /// <summary>
    /// The button's own image is preferred. The equip button also has the leader's face as a child,
    /// which must not be taken for the button's picture.
    /// </summary>
    private static Image? ButtonImage(Button button) => button.node.GetComponent<Image>() ?? button.node.GetComponentInChildren<Image>();

    public void ShowScene(FooterViewScene viewScene, string changeSceneName)
    {
        // A tap on the scene already shown ends before the loading check, so it does not raise the
        // loading alert either.
        if (viewScene == PlayerStatus.CurrentScene) return;
        if (!DataCenter.loaded)
        {
            Shell.Alert.Show(LocalizeMaster.System.Get("Loading"));
            return;
        }
        SceneWatcher.SetTargetFrameRate(GameSettings.NormalFPSTimer);
        Shell.Scenes.ChangeScene(changeSceneName, ChangeSceneTime);
        // Set only once a change was requested; a tap refused while loading leaves it alone, so
        // the same button works again later.
        PlayerStatus.CurrentScene = viewScene;
    }

    /// <summary>
    /// Leaves the move to SceneWatcher and records the scene. The same-scene and loading checks of
    /// ShowScene are not made here.
    /// </summary>
    public void GoAdventure()
    {
        SceneWatcher.GoAdventure();
        PlayerStatus.CurrentScene = FooterViewScene.Adventure;
    }

    /// <summary>Enables the button at full opacity, or disables it (no taps) at 0.3.</summary>
    public static void ButtonEnable(Button button, bool value)
    {
        button.interactable = value;
        // Fades the node that holds the picture, which may be the button or a child. Without any
        // image only the interactable flag changes.
        var image = button.node.GetComponent<Image>() != null ? button.node : button.node.GetComponentInChildren<Image>()?.node;
        image?.SetAlpha(value ? 1f : 0.3f);
    }

    private void SpotlightEquip()
    {
        // The button may still be locked when its talk ends, so it is enabled before the spotlight
        // points the player to it.
        ButtonEnable(equipButton, true);
        PartialFade.Show(equipButton.node, () => ShowScene(FooterViewScene.Equip, SceneNameOf(FooterViewScene.Equip)));
    }

    /// <summary>The tutorial chain: each talk plays once, after its condition; its spotlight follows the talk.</summary>
    public void ShowHelp()
    {
        Help.Show(HelpBit.FirstBuilding, () =>
        {
            ButtonEnable(buildingButton, true);
            PartialFade.Show(buildingButton.node, () => ShowScene(FooterViewScene.Building, SceneNameOf(FooterViewScene.Building)));
        });
        Help.Show(HelpBit.AfterBuilding, () => PartialFade.Show(adventureButton.node, GoAdventure), HelpBit.BuildingList);
        Help.Show(HelpBit.ShowPary, SpotlightEquip, HelpBit.AfterCreateRecipe);
        var data = DataCenter.data;
        // This step depends on the state of the monsters rather than on an earlier talk, so it is
        // tested here. Checking the help bit first avoids searching the monsters once the talk has
        // been seen.
        if (data != null && !data.IsShowHelp(HelpBit.MonsterInParty) && data.monsters.Any(m => !m.IsDestroy() && m.inParty))
            Help.Show(HelpBit.MonsterInParty, SpotlightEquip);
    }

    public override void Update()
    {
        renderTimer += node.Root?.Clock.deltaTime ?? 0;
        // The timer is not reset while data is missing, so the badges are drawn on the first
        // Update after loading.
        if (renderTimer <= 1f || !DataCenter.loaded || DataCenter.data == null) return;
        renderTimer = 0;
        RenderBadges(DataCenter.data);
    }

    /// <summary>Every badge of the footer from the game state now.</summary>
    public void RenderBadges(GameData data)
    {
        // Counts holds no value for the cards button, so that button's badge is not touched here.
        var counts = FooterBadges.Count(data, VideoAd.Instance);
        FooterBadges.Show(shopButton.node, counts.shop);
        FooterBadges.Show(adventureButton.node, counts.adventure);
        FooterBadges.Show(buildingButton.node, counts.building);
        FooterBadges.Show(equipButton.node, counts.equip);
    }

    public static FooterPanel Build(UINode parent)
    {
        var bar = new UINode("FooterPanel", parent) { anchorMin = new Vector2(0, 0), anchorMax = new Vector2(1, 0) };
        bar.offsetMin = new Vector2(0, 0);
        bar.offsetMax = new Vector2(0, PanelHeight);
        bar.AddComponent(new Image { color = new Color(24, 20, 32, 240) });
        var footer = bar.AddComponent(new FooterPanel());
        var order = new[] { FooterViewScene.Equip, FooterViewScene.Building, FooterViewScene.Adventure, FooterViewScene.Cards, FooterViewScene.Shop };
        for (var i = 0; i < order.Length; i++)
        {
            var scene = order[i];
            // Five buttons 108 wide are placed by their centres: 54, 162, 270, 378 and 486,
            // filling 0 to 540. The order array alone decides who stands where.
            var n = new UINode(scene + "Button", bar).Place(new Vector2(0, 0.5f), new Vector2(54 + 108 * i, 0), new Vector2(108, 96));
            n.AddComponent(new Image { sprite = OnSprite(scene) });
            var button = n.AddComponent(new Button());
            switch (scene)
            {
                case FooterViewScene.Equip: footer.equipButton = button; break;
                case FooterViewScene.Building: footer.buildingButton = button; break;
                case FooterViewScene.Adventure: footer.adventureButton = button; break;
                case FooterViewScene.Cards: footer.cardsButton = button; break;
                default: footer.shopButton = button; break;
            }
        }
        var face = new UINode("CharacterImage", footer.equipButton.node).Place(new Vector2(0.5f, 0.5f), new Vector2(0, 10), new Vector2(56, 56));
        // The face takes no raycasts, so a tap on it reaches the equip button beneath. It stays
        // hidden until Start finds a sprite.
        footer.characterImage = face.AddComponent(new Image { raycast = false, preserveAspect = true });
        face.SetActive(false);
        return footer;
    }
}

/// <summary>What a footer badge shows: a count (0 is none), or a capped text, in white or green.</summary>
public readonly record struct BadgeValue(int count, string text, bool green)
{
    public static readonly BadgeValue None = new(0, "", false);

    public static BadgeValue Normal(int count) => new(count, count.ToString(), false);

    /// <summary>A green count shown as the cap text above the cap.</summary>
    public static BadgeValue Green(int count, int cap, string capText) => new(count, count > cap ? capText : count.ToString(), true);
}

/// <summary>The footer's badge counts, read from the game state.</summary>
public static class FooterBadges
{
    public readonly record struct Counts(BadgeValue shop, BadgeValue adventure, BadgeValue building, BadgeValue equip);

    public static Counts Count(GameData data, VideoAd videoAd)
    {
        var shop = string.IsNullOrEmpty(data.freeMaterialMasterName) ? BadgeValue.None : BadgeValue.Normal(1);
        // Counts parties free to be sent out or whose adventure has left the Adventure status. One
        // idle party, one under way and one in another status give 2. The history is read only
        // when IsAdventure is true, and must exist then.
        var waiting = data.parties.Count(p => !p.IsAdventure || p.adventureHistory!.status != AdventureHistory.Status.Adventure);
        var adventure = BadgeValue.Normal(waiting);
        var ready = 0;
        if (data.GetBuilding(Building.Kind.AD) != null)
        {
            // Counting has a side effect: if the AD building exists but no video is loaded, one is
            // requested when allowed, and a later count can find it ready.
            if (videoAd.IsLoaded()) ready++;
            else if (videoAd.CanRequest()) videoAd.Request();
        }
        if ((data.GetBuilding(Building.Kind.Temple)?.PoolValue() ?? 0) > 0) ready++;
        if ((data.GetBuilding(Building.Kind.Mine)?.PoolValue() ?? 0) > 0) ready++;
        BadgeValue building;
        // Each of the three buildings adds at most 1, so ready runs from 0 to 3. Anything ready
        // hides the count of new monsters and recipes, which is green and reads "9" at nine but
        // "9+" from ten.
        if (ready > 0) building = BadgeValue.Normal(ready);
        else
        {
            var fresh = data.monsters.Count(m => !m.IsDestroy() && m.newFlg) + data.cardRecipes.Count(r => !r.IsDestroy() && r.newFlg);
            building = BadgeValue.Green(fresh, 9, "9+");
        }
        var equip = BadgeValue.None;
        // The party may be missing while the model repairs the parties: no equip badge then.
        if (FooterPanel.SafeParty() is { } party)
        {
            var members = party.Creatures();
            // Creatures able to level up take precedence, leaving out those on an adventure. Only
            // if there are none does the badge show the members' summed skill points, where a
            // missing job adds 0 and 100 reads "99+".
            var canLevelUp = members.Count(c => c.CanLevelUp() && !c.IsAdventure);
            equip = canLevelUp > 0
                ? BadgeValue.Normal(canLevelUp)
                : BadgeValue.Green(members.Sum(c => c.CurrentJob()?.skillPoint ?? 0), 99, "99+");
        }
        return new Counts(shop, adventure, building, equip);
    }

    public static void Show(UINode button, BadgeValue value)
    {
        // Tested on the count, not the text: Normal(0) carries the text "0", which would otherwise
        // be drawn as a badge.
        if (value.count == 0)
        {
            BadgeParts.Show(0, button, BadgeParts.BadgeColor.Normal);
            return;
        }
        BadgeParts.Show(value.text, button, value.green ? BadgeParts.BadgeColor.Green : BadgeParts.BadgeColor.Normal);
    }
}
