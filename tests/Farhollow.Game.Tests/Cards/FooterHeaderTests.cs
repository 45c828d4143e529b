/*
 * Builds the footer, header, spotlight and card tiles on the canvas of a CardScope, changes the
 * scope's save data or a static setting, renders, then reads texts, colours and sprites back from
 * the nodes. Taps go through the scope's UI at screen positions, and scene changes and alerts are
 * read from lists that record them. PlayerStatus.CurrentScene, Battery.Read and DataCenter.loaded
 * are static and outlive a test, so both classes share one xUnit collection and do not run in
 * parallel. The second class uses a scope with delayed loads to let a tile change while its check
 * is still running.
 */
using System.Numerics;
using Farhollow.Game.Scenes.Cards;
using Farhollow.Game.Scenes.Common.Parts;
using Raylib_cs;

/// <summary>The footer's locks, badges and scene buttons, the header's battery and gold, the spotlight, and late recipe checks.</summary>
[Collection("UI layer")]
public sealed class FooterHeaderTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test and field initializers run from top to bottom, so
    /// the two statics below are captured after the scope is set up.
    /// </summary>
    private readonly CardScope s = new();
    private readonly FooterViewScene scene = PlayerStatus.CurrentScene;
    private readonly Func<float?> battery = Battery.Read;

    public void Dispose()
    {
        // The statics go back before the scope is disposed, in reverse of the order in which they
        // were taken.
        PlayerStatus.CurrentScene = scene;
        Battery.Read = battery;
        s.Dispose();
    }

    private FooterPanel Footer()
    {
        var footer = FooterPanel.Build(s.UI.Canvas!);
        s.UI.Frame();
        return footer;
    }

    /// <summary>
    /// Leaves alpha out, so tests of dimming read color.A themselves. "x2" keeps the leading zero:
    /// a channel of 15 gives "0f".
    /// </summary>
    private static string Hex(Color c) => "#" + c.R.ToString("x2") + c.G.ToString("x2") + c.B.ToString("x2");

    private HeadlessScenes Scenes => (HeadlessScenes)Shell.Scenes;

    [Fact]
    public void Buttons_stay_locked_until_their_tutorial_and_a_locked_one_is_dimmed()
    {
        var footer = Footer();
        Assert.False(footer.buildingButton.interactable);
        Assert.False(footer.cardsButton.interactable);
        Assert.False(footer.equipButton.interactable);
        // An alpha of 76 out of 255 is about 30%; the unlocked button below has the full 255.
        Assert.Equal(76, footer.buildingButton.node.GetComponent<Image>()!.color.A);
        Assert.True(footer.shopButton.interactable && footer.adventureButton.interactable);
        // The footer is built anew after the help bit is added, so this checks the locks as Build
        // sets them, not a change on a footer already shown.
        footer.node.Destroy();
        s.Data.AddHelp(HelpBit.FirstReward);
        footer = Footer();
        Assert.True(footer.buildingButton.interactable && footer.cardsButton.interactable);
        Assert.False(footer.equipButton.interactable);
        Assert.Equal(255, footer.cardsButton.node.GetComponent<Image>()!.color.A);
    }

    [Fact]
    public void The_current_scene_button_does_nothing_and_before_loading_a_button_says_loading()
    {
        PlayerStatus.CurrentScene = FooterViewScene.Adventure;
        var footer = Footer();
        Assert.Equal(FooterPanel.backGroundOffSprite(FooterViewScene.Shop), footer.shopButton.node.GetComponent<Image>()!.sprite);
        // The scene changes without a rebuild, so ShowScene has to go by the current value and not
        // by the one the footer was built with.
        PlayerStatus.CurrentScene = FooterViewScene.Shop;
        footer.ShowScene(FooterViewScene.Shop, "ShopScene");
        Assert.Empty(Scenes.Changes);
        DataCenter.loaded = false;
        footer.ShowScene(FooterViewScene.Cards, "CardsScene");
        Assert.Empty(Scenes.Changes);
        Assert.Equal(LocalizeMaster.System.Get("Loading"), Assert.Single(s.Alerts.Shown));
        DataCenter.loaded = true;
        footer.ShowScene(FooterViewScene.Cards, "CardsScene");
        // Assert.Single looks at the whole list, so it also proves that the two earlier calls left
        // no scene change behind.
        Assert.Equal(("CardsScene", 0.3f), Assert.Single(Scenes.Changes));
        Assert.Equal(FooterViewScene.Cards, PlayerStatus.CurrentScene);
    }

    [Fact]
    public void Badges_count_waiting_parties_new_cards_and_skill_points_with_their_caps()
    {
        foreach (var key in new[] { "Hero2", "Hero3", "Hero4" }) s.Data.AddParty(s.Load(Character.Create(key)));
        s.Data.freeMaterialMasterName = "IronOre";
        // Seven new monsters or five new recipes alone would stay below ten. The expected "9+"
        // needs both lists added up: 7 + 5 = 12.
        for (var i = 0; i < 7; i++) s.Data.monsters.Add(new Monster { newFlg = true });
        for (var i = 0; i < 5; i++) s.Data.cardRecipes.Add(new CardRecipe { newFlg = true });
        // The points sit on the current job of the current party's base character; 100 is the
        // first value that "99+" has to cover.
        s.Data.CurerntParty()!.BaseCharacter!.jobs.Add(new Job { isCurrent = true, skillPoint = 100 });
        var footer = Footer();
        footer.RenderBadges(s.Data);
        (string text, string colour) Badge(Button b)
        {
            // A button without a badge gives two empty strings, so a missing badge can be compared
            // like a shown one.
            var badge = BadgeParts.Find(b.node);
            return badge == null ? ("", "") : (badge.text.text, Hex(badge.badgeImage.color));
        }
        Assert.Equal(("1", "#ffffff"), Badge(footer.shopButton));
        Assert.Equal(("3", "#ffffff"), Badge(footer.adventureButton));
        Assert.Equal(("9+", "#80ef3c"), Badge(footer.buildingButton));
        Assert.Equal(("99+", "#80ef3c"), Badge(footer.equipButton));
        Assert.Equal(("", ""), Badge(footer.cardsButton));
        // The same footer is rendered again, so this checks that a badge already shown is taken
        // away.
        s.Data.freeMaterialMasterName = null;
        footer.RenderBadges(s.Data);
        Assert.Null(BadgeParts.Find(footer.shopButton.node));
    }

    [Fact]
    public void Without_a_current_party_the_footer_and_header_skip_what_needs_it()
    {
        // No hero and no party: the model starts its repair and has none to give meanwhile.
        var counts = FooterBadges.Count(s.Data, VideoAd.Instance);
        Assert.Equal(0, counts.equip.count);
        var header = HeaderPanel.Build(s.UI.Canvas!);
        var footer = Footer();
        header.Render(s.Data);
        footer.RenderBadges(s.Data);
        // Getting here shows that neither render threw. Only the percent sign is checked because
        // this test sets no battery level of its own.
        Assert.EndsWith("%", header.batteryText.text);
    }

    /// <summary>
    /// The rows sit on both sides of the picture limits: 5% still gives picture 0 and 6% gives 1,
    /// 90% gives 4 and 91% gives 5. Null and a negative level both count as unknown and give 100%
    /// with picture 5.
    /// </summary>
    [Theory]
    [InlineData(null, "100%", 5)]
    [InlineData(0.05f, "5%", 0)]
    [InlineData(0.06f, "6%", 1)]
    [InlineData(0.10f, "10%", 1)]
    [InlineData(0.20f, "20%", 2)]
    [InlineData(0.50f, "50%", 3)]
    [InlineData(0.90f, "90%", 4)]
    [InlineData(0.91f, "91%", 5)]
    [InlineData(-1f, "100%", 5)]
    public void The_battery_shows_its_percent_and_picture_and_an_unknown_level_shows_full(float? level, string text, int picture)
    {
        Battery.Read = () => level;
        var header = HeaderPanel.Build(s.UI.Canvas!);
        header.Render(s.Data);
        Assert.Equal(text, header.batteryText.text);
        Assert.Equal("Pictures/Header/Battery" + picture + ".png", header.batteryImage.sprite);
    }

    [Fact]
    public void The_battery_is_read_from_the_first_battery_folder()
    {
        var root = Path.Combine(s.Shell.Folder, "power");
        Directory.CreateDirectory(Path.Combine(root, "AC"));
        Directory.CreateDirectory(Path.Combine(root, "BAT1"));
        // BAT0 is created after BAT1, so creation order cannot pass for name order. AC sorts
        // before both and has no capacity file, so it must be passed over.
        Directory.CreateDirectory(Path.Combine(root, "BAT0"));
        File.WriteAllText(Path.Combine(root, "BAT1", "capacity"), "10\n");
        File.WriteAllText(Path.Combine(root, "BAT0", "capacity"), "57\n");
        Assert.Equal(0.57f, Battery.ReadFrom(root)!.Value, 3);
        // BAT1 still holds a readable 10, so null here means that the reader does not fall back to
        // the next battery.
        File.WriteAllText(Path.Combine(root, "BAT0", "capacity"), "garbage");
        Assert.Null(Battery.ReadFrom(root));
        Assert.Null(Battery.ReadFrom(Path.Combine(root, "missing")));
    }

    [Fact]
    public void Gold_at_the_cap_is_red_and_below_it_white()
    {
        var header = HeaderPanel.Build(s.UI.Canvas!);
        s.Data.gold = GameSettings.MaxGold;
        header.Render(s.Data);
        Assert.Equal("#ff6347", Hex(header.goldText.color));
        Assert.Equal(Util.ConvertShowGold(GameSettings.MaxGold), header.goldText.text);
        // One below the cap must already be white, so red starts exactly at MaxGold. The same
        // header is rendered twice, which also checks that the red is taken back.
        s.Data.gold = GameSettings.MaxGold - 1;
        s.Data.prayer = 42;
        header.Render(s.Data);
        Assert.Equal("#ffffff", Hex(header.goldText.color));
        Assert.Equal("42", header.prayerText.text);
        Assert.Equal(GameClock.Current.LocalNow.ToShortPattern(), header.nowDateText.text);
    }

    // ---- spotlight ----

    private (UINode target, UINode other) Targets(Vector2 scale)
    {
        // The two 100 by 60 buttons have their centres 300 apart, so at scale 1 they leave a gap
        // of 200 and a tap on one cannot hit the other.
        UINode Make(string name, float x)
        {
            var n = new UINode(name, s.UI.Canvas).Place(new Vector2(0.5f, 0.5f), new Vector2(x, 0), new Vector2(100, 60));
            n.localScale = scale;
            n.AddComponent(new Image());
            n.AddComponent(new Button());
            return n;
        }
        return (Make("Target", -150), Make("Other", 150));
    }

    [Fact]
    public void The_spotlight_waits_for_a_tap_on_its_target_and_restores_its_scale()
    {
        var (target, other) = Targets(new Vector2(0.8f, 0.8f));
        var runs = new List<string>();
        PartialFade.Show(target, () => runs.Add("first"));
        // Show does not promise the overlay at once, so frames run until its node can be found.
        s.UI.FramesUntil(() => s.UI.Root.FindNode(PartialFade.ObjectName) != null);
        // Asks for a second spotlight while the first is up. It must be dropped: "second" never
        // turns up in runs, even after the first one ends.
        PartialFade.Show(other, () => runs.Add("second"));
        s.UI.Frames(20);
        var overlay = s.UI.Root.FindNode(PartialFade.ObjectName)!;
        Assert.Equal("Dialog", overlay.layer);
        // The scale starts at 0.8 and not at 1, so a spotlight that put back a fixed scale of 1
        // would fail here.
        Assert.Equal(new Vector2(0.8f, 0.8f), target.localScale);
        Assert.Equal(191, overlay.GetComponent<Image>()!.color.A);
        Assert.Contains(target.GetComponent<Image>(), overlay.GetComponent<PartialFade>()!.Marked);
        s.UI.Click(s.UI.CentreOf(other));
        s.UI.Click(new Vector2(270, 100));
        Assert.Empty(runs);
        s.UI.Click(s.UI.CentreOf(target));
        Assert.Equal(new[] { "first" }, runs);
        // The second tap checks that the callback runs once only; the frames after it give the
        // overlay time to go away.
        s.UI.Click(s.UI.CentreOf(target));
        s.UI.Frames(10);
        Assert.Equal(new[] { "first" }, runs);
        Assert.Null(s.UI.Root.FindNode(PartialFade.ObjectName));
    }

    [Fact]
    public void A_lit_picture_that_takes_no_hits_is_tapped_where_it_shows()
    {
        // A card tile: the frame picture is lit, the button beside it takes the hits.
        var tile = CardParts.Build(s.UI.Canvas!);
        var runs = 0;
        // The picture's own node is the target, so the tap has to be matched against its rectangle
        // and not against the node that receives the hit.
        PartialFade.Show(tile.cardFrameBackgroundImage.node, () => runs++);
        s.UI.FramesUntil(() => s.UI.Root.FindNode(PartialFade.ObjectName) != null);
        s.UI.Click(new Vector2(270, 100));
        Assert.Equal(0, runs);
        s.UI.Click(s.UI.CentreOf(tile.cardFrameBackgroundImage.node));
        Assert.Equal(1, runs);
    }

    [Fact]
    public void A_tap_on_the_target_under_something_above_the_overlay_does_nothing()
    {
        var (target, _) = Targets(Vector2.One);
        var runs = 0;
        PartialFade.Show(target, () => runs++);
        s.UI.FramesUntil(() => s.UI.Root.FindNode(PartialFade.ObjectName) != null);
        // The cover has the target's position and size but lies on the "Overlay" layer, while the
        // spotlight is on "Dialog". A plain Image without a button is enough to take the tap.
        var cover = new UINode("Cover", s.UI.Canvas) { layer = "Overlay" }.Place(new Vector2(0.5f, 0.5f), new Vector2(-150, 0), new Vector2(100, 60));
        cover.AddComponent(new Image());
        s.UI.Click(s.UI.CentreOf(target));
        Assert.Equal(0, runs);
    }
}

/// <summary>The recipe material check against loads that finish frames late.</summary>
[Collection("UI layer")]
public sealed class LateRecipeCheckTests : IDisposable
{
    /// <summary>
    /// Loads end five frames late, so Render returns with its check still running and the test can
    /// act in between.
    /// </summary>
    private readonly CardScope late = new(assetDelayFrames: 5);

    public void Dispose() => late.Dispose();

    [Fact]
    public void A_late_recipe_check_leaves_a_tile_that_shows_another_card_alone()
    {
        var recipe = late.Recipe("3/Claymore");
        var weapon = late.Weapon();
        var tile = late.Tile();
        tile.Render(CardParts.Kind.ShowList, recipe, null);
        // The task is kept in a local so that the first check can still be waited for after the
        // tile has been rendered with another card.
        var check = tile.Pending;
        tile.Render(CardParts.Kind.ShowList, weapon, null);
        late.Wait(check);
        // Had the late recipe check been applied, the frame would be CardNoneFrame, as the next
        // step shows.
        Assert.Equal(CardParts.Folder + "CardNormalFrame.png", tile.cardFrameImage.sprite);
        // The same check on the tile it started for greys it: nothing of the recipe is owned.
        tile.Render(CardParts.Kind.ShowList, recipe, null);
        late.Wait(tile.Pending);
        Assert.Equal(CardParts.Folder + "CardNoneFrame.png", tile.cardFrameImage.sprite);
        // A tile destroyed meanwhile takes nothing in and fails nowhere.
        tile.Render(CardParts.Kind.ShowList, recipe, null);
        var orphan = tile.Pending;
        tile.node.Destroy();
        late.Wait(orphan);
        // This is false for a failed or cancelled task too, so the check must run to its normal
        // end on the destroyed tile.
        Assert.True(orphan.IsCompletedSuccessfully);
    }
}
