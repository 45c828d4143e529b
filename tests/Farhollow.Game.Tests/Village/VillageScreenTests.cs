/*
 * Checks how the village's rows answer taps, pay out their pools, load their materials and count
 * their badges, with no window open. xUnit makes a new instance for each case, so each starts from
 * a fresh VillageScope with 10000 gold and 300 prayer. The tests add buildings through the scope,
 * call BuildingScene or a BuildingCellView directly, then step frames so that late loads and
 * dialogs finish before the asserts. The scope touches static state such as the video service, and
 * the shared "UI layer" collection keeps these tests from running in parallel with one another.
 */
using Farhollow.Game.Scenes.Common.Dialogs;
using Farhollow.Game.Scenes.Village;

/// <summary>The village's screens headless: the tap rule, the rows, the level-up, the recipe list and the video's reward.</summary>
[Collection("UI layer")]
public sealed class VillageScreenTests : IDisposable
{
    private readonly VillageScope v = new();

    /// <summary>
    /// Puts back the static random source, video service and animation parent noted when the scope
    /// was built, so a service set by one test does not reach the next.
    /// </summary>
    public void Dispose() => v.Dispose();

    /// <summary>Kind, level, pool hours: the answer of a tap test, then what the tap opens and adds.</summary>
    [Theory]
    [InlineData(Building.Kind.Craft, 1, 0, true, nameof(RecipeListDialog), 0, 0)]
    [InlineData(Building.Kind.Craft, 0, 0, false, "", 0, 0)]
    [InlineData(Building.Kind.MonsterShop, 1, 0, true, nameof(CreateMonsterListDialog), 0, 0)]
    [InlineData(Building.Kind.Party, 1, 0, true, nameof(AddMemberListDialog), 0, 0)]
    [InlineData(Building.Kind.Temple, 2, 3, true, nameof(PrayerDialog), 6, 0)]
    [InlineData(Building.Kind.Temple, 2, 0, false, "", 0, 0)]
    [InlineData(Building.Kind.Temple, 0, 3, false, "", 0, 0)]
    [InlineData(Building.Kind.Mine, 1, 2, true, nameof(GoldDialog), 0, 200)]
    [InlineData(Building.Kind.Warehouse, 1, 5, false, "", 0, 0)]
    [InlineData(Building.Kind.Safe, 1, 5, false, "", 0, 0)]
    [InlineData(Building.Kind.AD, 1, 0, false, "", 0, 0)]
    public void The_tap_rule_by_kind_level_and_pool(Building.Kind kind, int level, int poolHours, bool answer, string opens, int prayer, int gold)
    {
        // The expected gains are level times hours: a level 2 Temple after 3 hours gives 6 prayer,
        // a level 1 mine after 2 hours gives 2 x 100 gold. A level 0 building is not added to the
        // game data.
        var building = v.Building(kind, level, poolHours);
        var (prayerBefore, goldBefore) = (v.Data.prayer, v.Data.gold);
        var redraws = 0;

        // With false, Tap only answers whether a tap would do something; with true it acts and
        // returns false. Both calls share one counter, so a total of one redraw shows that the
        // question alone collects nothing.
        Assert.Equal(answer, BuildingScene.Tap(building, false, () => redraws++));
        Assert.False(BuildingScene.Tap(building, true, () => redraws++));
        v.UI.Frames(20);

        Assert.Equal(opens, string.Join(",", v.OpenDialogs));
        Assert.Equal((prayer, gold), (v.Data.prayer - prayerBefore, v.Data.gold - goldBefore));
        // A collection redraws the list; nothing else does.
        Assert.Equal(prayer + gold > 0 ? 1 : 0, redraws);
    }

    [Fact]
    public void A_loaded_video_plays_on_a_tap_and_its_reward_comes_five_frames_after_the_report()
    {
        var service = new HandVideoService();
        VideoAd.Service = service;
        var board = v.Building(Building.Kind.AD, 1);
        // Nothing has been requested yet, so the board has no video to play.
        Assert.False(BuildingScene.Tap(board, false, null));
        VideoAd.Instance.Request();
        v.UI.Frames(2);
        Assert.True(BuildingScene.Tap(board, false, null));

        BuildingScene.Tap(board, true, null);
        Assert.Equal(1, service.Shows);
        // Used up at once: no second show, the hint goes.
        Assert.False(BuildingScene.Tap(board, false, null));
        var before = v.Data.prayer;
        // The hand service drops its callback before invoking it, so it can show again by the time
        // the reward runs. The prayer gained comes from the setting, not from the 1 reported here.
        service.Watch(1);
        v.UI.Frames(5);
        Assert.Equal(before, v.Data.prayer);
        v.UI.Frames(20);
        Assert.Equal(before + Settings.GetAdPrayerAfterShowedVideo, v.Data.prayer);
        Assert.Equal(nameof(PrayerDialog), string.Join(",", v.OpenDialogs));
        // The next video is asked for: the pacing still allows a second one.
        Assert.Equal(2, service.Loads);
    }

    [Fact]
    public void A_row_recycled_while_its_materials_load_shows_only_the_new_buildings_and_releases_the_old()
    {
        var row = BuildingCellView.Build();
        v.UI.Canvas!.AddChild(row);
        var view = row.GetComponent<BuildingCellView>()!;
        v.UI.Frame();
        var board = v.Building(Building.Kind.AD, 1);
        var temple = v.Building(Building.Kind.Temple, 1);
        var warehouse = v.Building(Building.Kind.Warehouse, 0);

        // A building at its last level shows no level-up panel.
        view.Render(board, null);
        Assert.False(view.levelUpPanel.activeSelf);
        view.Render(temple, null);
        Assert.True(view.levelUpPanel.activeSelf);
        v.UI.Frame();
        // One frame has passed and the store answers after three, so the temple's materials are
        // still on their way when the row changes hands.
        view.Render(warehouse, null);
        v.Cards.Wait(view.Pending);
        v.UI.Frames(20);

        Assert.Equal(new[] { "1/Wood" }, view.renderCards.OfType<Material>().Select(m => m.Master!.GetMasterName()));
        // The row keeps three tiles; the warehouse needs one material, so the other two are
        // hidden.
        Assert.Equal(new[] { true, false, false }, view.NeedTiles.Select(t => t.node.activeSelf));
        Assert.Same(view.renderCards[0], view.needCardParts1.RenderCard);
        // The temple's materials (fang and bone) went back to the store as they arrived.
        Assert.Equal(0, v.Held(VillageScope.MaterialKey("3/Fang")));
        Assert.Equal(0, v.Held(VillageScope.MaterialKey("2/Bone")));
        Assert.Equal(LocalizeMaster.Common.Get("Building"), view.levelUpMessageText.text);
        row.Destroy();
        // The wood stays with the row while it is shown and is released when the row is destroyed.
        Assert.Equal(0, v.Held(VillageScope.MaterialKey("1/Wood")));
    }

    [Theory]
    [InlineData(150, "99+")]
    [InlineData(100, "99+")]
    [InlineData(99, "99")]
    [InlineData(0, null)]
    public void A_rows_badge_reads_its_count_and_99_plus_from_a_hundred(int count, string? text) =>
        Assert.Equal(text, BuildingCellView.BadgeText(count));

    [Fact]
    public void The_workshops_badge_counts_the_new_recipes()
    {
        var workshop = v.Building(Building.Kind.Craft, 1);
        v.Cards.Recipe("1/Potion");
        // Three copies of one recipe count as three: the badge counts cards, not distinct recipes.
        // The potion is not marked new and adds nothing.
        for (var i = 0; i < 3; i++) v.Cards.Recipe("1/Antidote").newFlg = true;
        var row = BuildingCellView.Build();
        v.UI.Canvas!.AddChild(row);
        var view = row.GetComponent<BuildingCellView>()!;
        view.Render(workshop, null);
        Assert.Equal("3", Farhollow.Game.Scenes.Common.Parts.BadgeParts.Find(view.titleText.node)?.text.text);
        foreach (var r in v.Data.cardRecipes) r.newFlg = false;
        // Clearing the flags does not touch the row; this call reads them again and removes the
        // badge.
        view.ShowSubText();
        Assert.Null(Farhollow.Game.Scenes.Common.Parts.BadgeParts.Find(view.titleText.node));
    }
}
