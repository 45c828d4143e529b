/*
 * Runs the adventure map without a window and checks what is left after overlapping loads, a drag,
 * a wheel turn and a cancelled search, along with the text and ordering helpers of its dialogs and
 * arrows. xUnit builds a new instance for each test, so the constructor swaps the process-wide
 * store and preferences first and Dispose puts them back. Tests that need a map get it from
 * MapWithLoader, whose loader reads templates through the delayed store. A test starts a load or
 * sets the pointer, then runs harness frames until the effect is due.
 */
using System.Numerics;

/// <summary>The drawn map headless: overlapping map loads, the camera fed by the one input path, the duration texts.</summary>
[Collection("UI layer")]
public sealed class MapSceneTests : IDisposable
{
    private const string Template1 = "Assets/Model/MapTemplate/1.asset";
    private const string Template2 = "Assets/Model/MapTemplate/2.asset";

    private readonly UIHarness ui = new(0.05f);
    /// <summary>
    /// Field initialisers run before the constructor body, so the saved values are those in force
    /// before the test replaces them.
    /// </summary>
    private readonly IAssetStore previous = ResourceMaster.Store;
    private readonly IPreferences preferences = Preferences.Current;
    private readonly bool loaded = DataCenter.loaded;
    /// <summary>
    /// The delay keeps a load unfinished over several frames, which lets a test start a second one
    /// meanwhile.
    /// </summary>
    private readonly FrameDelayAssetStore store = new(new FolderAssetStore(ContentPaths.Root), 5);

    public MapSceneTests()
    {
        ResourceMaster.Store = store;
        Preferences.Current = new MemoryPreferences();
        PlayerStatus.UsingCamera = false;
    }

    public void Dispose()
    {
        ResourceMaster.Store = previous;
        Preferences.Current = preferences;
        DataCenter.loaded = loaded;
        PlayerStatus.UsingCamera = false;
        // The pool is static: masters left in it would carry over into the next test.
        Model.PooLResourceMasters.Clear();
        ui.Dispose();
    }

    /// <summary>
    /// The loader picks a template by GetId, so the name given here decides which one a map gets.
    /// </summary>
    private static Map Bare(string name)
    {
        var map = new Map();
        map.SetFileName(name);
        return map;
    }

    /// <summary>
    /// The list fills in order of arrival, when a load ends rather than when it starts, and also
    /// takes controllers the map then discards. That is how a test can still reach a superseded
    /// one.
    /// </summary>
    private (AdventureMap map, List<MapController?> arrived) MapWithLoader()
    {
        var arrived = new List<MapController?>();
        var map = AdventureMap.Build(ui.Canvas!);
        map.loader = async m =>
        {
            var controller = await MapController.Load(store, AssetReference.FromKey(m.GetId() == "1" ? Template1 : Template2), m.GetId());
            arrived.Add(controller);
            return controller;
        };
        return (map, arrived);
    }

    [Fact]
    public void Of_two_overlapping_map_loads_the_last_chosen_is_shown_and_the_superseded_template_is_released()
    {
        var (map, arrived) = MapWithLoader();
        ui.Frame();
        var one = Bare("1");
        var two = Bare("2");
        var first = map.LoadMap(one);
        // Two frames are fewer than the store's delay of 5, so the first load is still under way
        // when the second map is chosen.
        ui.Frames(2);
        var second = map.LoadMap(two);
        ui.FramesUntil(() => first.IsCompleted && second.IsCompleted, 400);

        Assert.Same(two, map.currentMap);
        Assert.Equal(2, arrived.Count);
        // Single throws unless exactly one arrived controller is not the shown one, so this also
        // proves that the shown controller came from the loader.
        Assert.True(arrived.Single(c => !ReferenceEquals(c, map.mapController))!.IsReleased);
        Assert.Same(map.mapController, map.view.mapController);
        // The counts show the release reached the store: nothing holds template 1, and the shown
        // map holds template 2 once.
        Assert.Equal(0, store.HeldCount(Template1));
        Assert.Equal(1, store.HeldCount(Template2));

        // The scene's end gives the shown template back.
        var shown = map.mapController!;
        map.node.Destroy();
        ui.Frame();
        Assert.True(shown.IsReleased);
        Assert.Equal(0, store.HeldCount(Template2));
    }

    [Fact]
    public void A_drag_on_the_map_pans_the_camera_past_half_a_unit_and_the_wheel_zooms_it_saving_the_zoom_when_it_stops()
    {
        DataCenter.loaded = true;
        var (map, _) = MapWithLoader();
        ui.Frame();
        var load = map.LoadMap(Bare("1"));
        // A camera still going home would move by itself and spoil the start position taken below.
        ui.FramesUntil(() => load.IsCompleted && !map.view.camera.IsGoingHome, 400);
        var camera = map.view.camera;
        var start = camera.position;

        // 40 pixels (0.4 units) is a drag for the UI layer but not yet for the camera.
        ui.Pointer = new Vector2(270, 480);
        ui.Frame(press: true, held: true);
        ui.Pointer = new Vector2(230, 480);
        ui.Frame(held: true);
        Assert.Equal(start, camera.position);
        ui.Pointer = new Vector2(210, 480);
        // The pointer is now 60 pixels from the press, past the 50 that make half a unit. The
        // camera then moves by the whole 60, not just by the part beyond the threshold.
        ui.Frame(held: true);
        Assert.True(PlayerStatus.UsingCamera);
        // Dragged left by 60 pixels, the view centre moves 0.6 units right.
        Assert.Equal(start.X + 0.6f, camera.position.X, 3);
        // Toward the map's left edge the camera stays put rather than leave the background.
        ui.Pointer = new Vector2(1000, 480);
        // From the press at 270 to 1000 is 730 pixels, which unchecked would put the camera 7.3
        // units left of its start.
        ui.Frame(held: true);
        Assert.Equal(start.X + 0.6f, camera.position.X, 3);
        ui.Frame(release: true);
        Assert.False(PlayerStatus.UsingCamera);

        ui.Pointer = new Vector2(270, 480);
        ui.Frame(wheel: -2);
        Assert.Equal(1.2f, camera.v, 3);
        // Nothing is written in the frame that turns the wheel; the next frame, without a turn,
        // saves the value. The default of 0 in the last check makes a missing key fail.
        Assert.False(PrefsEx.HasKey(PrefsKeys.OrthographicSize));
        ui.Frame();
        Assert.Equal(1.2f, PrefsEx.GetFloat(PrefsKeys.OrthographicSize, 0), 3);
    }

    /// <summary>
    /// The start is 9:00, so 420 minutes in fast play become 210: "3:30", back at 12:30. The length
    /// leaves its hour unpadded while the return time pads it, as in "0:10" and "(09:10)". In fast
    /// play the third value turns true somewhere above 420 and no later than 480 unhalved minutes.
    /// </summary>
    [Theory]
    [InlineData(720, true, "6:00", "(15:00)", true)]
    [InlineData(420, true, "3:30", "(12:30)", false)]
    [InlineData(720, false, "12:00", "(21:00)", true)]
    [InlineData(10, false, "0:10", "(09:10)", false)]
    [InlineData(30, false, "0:30", "(09:30)", false)]
    [InlineData(480, true, "4:00", "(13:00)", true)]
    public void A_duration_button_reads_its_length_and_return_time_halved_in_fast_play(int minutes, bool fast, string length, string back, bool threeStar)
    {
        var start = new DateTime(2026, 12, 27, 9, 0, 0);
        Assert.Equal((length, back, threeStar), ChoiceAdventureTimeDialog.Describe(minutes, start, fast));
    }

    /// <summary>
    /// By number the order is 1, 2, 3, 10, so left of "1" wraps to "10" and right of "10" wraps to
    /// "1". Sorted as text, "10" would follow "1" and the second row would fail.
    /// </summary>
    [Theory]
    [InlineData("1", true, "10")]
    [InlineData("1", false, "2")]
    [InlineData("2", true, "1")]
    [InlineData("10", false, "1")]
    [InlineData("3", false, "10")]
    public void The_map_arrows_go_by_map_number_and_wrap_at_both_ends(string shown, bool isLeft, string expected)
    {
        // Held in another order than their numbers: "10" comes after "3", not after "1".
        var maps = new[] { "10", "2", "1", "3" };
        Assert.Equal(expected, MapButtons.Neighbour(maps, shown, m => m, isLeft));
    }

    [Fact]
    public void The_search_button_switches_the_material_search_and_shows_its_state()
    {
        var (map, _) = MapWithLoader();
        var buttons = MapButtons.Build(ui.Canvas!, map);
        ui.Frame();
        // Dispose does not reset the search state, which is static, so the finally block must do
        // it even when a check fails.
        try
        {
            PlayerStatus.searchMaterial = new Material();
            PlayerStatus.isSearchingMaterial = true;
            buttons.ShowSearch();
            Assert.True(buttons.searchMaterialButton.node.activeSelf);
            Assert.Equal(((byte)255, MapTexts.Get("AdventureScene", "Release")), (buttons.searchMaterialImage.color.A, buttons.searchMaterialText.text));
            var off = buttons.CancelSearchMaterial();
            Assert.True(off.IsCompleted);
            Assert.False(PlayerStatus.isSearchingMaterial);
            // Were both texts equal, the check below could not tell a changed caption from an
            // unchanged one.
            Assert.NotEqual(MapTexts.Get("AdventureScene", "Release"), MapTexts.Get("AdventureScene", "Search"));
            Assert.Equal(((byte)128, MapTexts.Get("AdventureScene", "Search")), (buttons.searchMaterialImage.color.A, buttons.searchMaterialText.text));
        }
        finally
        {
            PlayerStatus.searchMaterial = null;
            PlayerStatus.isSearchingMaterial = false;
        }
    }

    /// <summary>
    /// Thirty minutes after 23:50 is 00:20; the text carries no date.
    /// </summary>
    [Fact]
    public void A_return_time_past_midnight_shows_the_hour_of_the_next_day()
    {
        var late = new DateTime(2026, 12, 27, 23, 50, 0);
        Assert.Equal("(00:20)", ChoiceAdventureTimeDialog.Describe(30, late, false).back);
    }
}
