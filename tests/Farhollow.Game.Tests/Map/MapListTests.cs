/// <summary>The map list's rows and title, and the little rules of the map buttons (party change, settings badge).</summary>
[Collection("UI layer")]
public sealed class MapListTests : IDisposable
{
    /// <summary>
    /// Store and preferences are static, so both are kept here and put back in Dispose.
    /// </summary>
    private readonly IAssetStore previous = ResourceMaster.Store;
    private readonly IPreferences preferences = Preferences.Current;

    public MapListTests()
    {
        ResourceMaster.Store = new FolderAssetStore(ContentPaths.Root);
        Preferences.Current = new MemoryPreferences();
        // Pooled masters may come from a store used earlier, so the pool is emptied after the
        // switch here and again when the old store returns.
        Model.PooLResourceMasters.Clear();
    }

    public void Dispose()
    {
        ResourceMaster.Store = previous;
        Preferences.Current = preferences;
        Model.PooLResourceMasters.Clear();
    }

    /// <summary>
    /// Task.Run moves the load off the caller's synchronization context, so blocking on the result
    /// does not stop its continuations. The caves are a second load, needed before their stars can
    /// be set.
    /// </summary>
    private static Map Load(string name)
    {
        var map = Task.Run(() => Map.Create(name)).GetAwaiter().GetResult();
        Task.Run(() => map.MapMaster!.LoadCaves()).GetAwaiter().GetResult();
        return map;
    }

    private static Material Stone() => Task.Run(() => Material.Create("1/Stone")).GetAwaiter().GetResult();

    /// <summary>Clears caves of the map with the given stars each.</summary>
    private static void Clear(Map map, params int[] stars)
    {
        // Stars go to the caves in list order, and caves past the end of the array stay as they
        // are. Each entry only names a cave; the progress is set on what GetCave returns.
        var caves = map.Caves();
        for (var i = 0; i < stars.Length; i++)
        {
            var cave = map.GetCave(caves[i].masterName!);
            cave.clearCount = 1;
            cave.starLevel = stars[i];
        }
    }

    [Fact]
    public void The_list_leaves_the_shown_map_out_goes_by_number_and_its_title_sums_the_listed_rows()
    {
        var one = Load("1");
        var two = Load("2");
        // 3 + 1 + 2 gives map one 6 of 9 stars, and 2 + 2 gives map two 4 of 6, so both together
        // must read 10/15.
        Clear(one, 3, 1, 2);
        Clear(two, 2, 2);
        var stone = Stone();
        // Marks the stone as found in one cave of map two only, so map one serves as the row
        // without a star mark.
        two.GetCave(two.Caves()[1].masterName!).gotMaterialMasterNames.Add(stone.Master!.GetMasterName());

        // The maps are handed over in reverse, so the number order checked further down has to
        // come from Build.
        var fromOne = MapList.Build(new[] { two, one }, one, stone, false, "Choose a map");
        Assert.Equal(new[] { "2. " + two.GetName() + " [4/6]" }, fromOne.rows);
        Assert.Equal("Choose a map [4/6]", fromOne.title);
        Assert.Same(two, Assert.Single(fromOne.maps));

        // While the search is on, a map where the material was found is starred.
        var searching = MapList.Build(new[] { two, one }, one, stone, true, "Choose a map");
        // Same row as before with the mark in front: the stone was just as known then, but the
        // search was off.
        Assert.Equal("* 2. " + two.GetName() + " [4/6]", Assert.Single(searching.rows));
        var fromTwo = MapList.Build(new[] { two, one }, two, stone, true, "Choose a map");
        Assert.Equal("1. " + one.GetName() + " [6/9]", Assert.Single(fromTwo.rows));

        // With no map shown both are listed, in number order.
        var all = MapList.Build(new[] { two, one }, null, null, false, "M");
        Assert.Equal(new[] { one, two }, all.maps);
        Assert.Equal("M [10/15]", all.title);
        foreach (var map in new[] { one, two }) map.DestroyAssets();
        stone.DestroyAssets();
    }

    [Theory]
    [InlineData("A", "B")]
    [InlineData("B", "C")]
    [InlineData("C", "A")]
    [InlineData(null, "A")]
    public void The_party_change_takes_the_next_party_and_the_last_wraps_to_the_first(string? current, string expected)
    {
        var parties = new List<string> { "A", "B", "C" };
        // With no current party the first is taken, and after C the choice returns to A.
        Assert.Equal(expected, MapButtons.NextParty(parties, current == null ? null : parties.First(p => p == current)));
    }

    [Theory]
    [InlineData(false, false, 2)]
    [InlineData(true, false, 1)]
    [InlineData(true, true, 0)]
    public void The_settings_badge_counts_the_rows_not_yet_visited(bool otherTitle, bool review, int badge)
    {
        // Only true values are stored; the constructor's empty preferences leave the rest unset,
        // and an unset key counts as not visited, so two false flags give 2.
        if (otherTitle) PrefsEx.SetBool(PrefsKeys.Thistlecove3, true);
        if (review) PrefsEx.SetBool(PrefsKeys.ReviewWriteFlg, true);
        Assert.Equal(badge, MapButtons.SettingsBadge());
    }
}
