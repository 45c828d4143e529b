/// <summary>A marker's card ring on the frame-delay store: a rebuild supersedes the one before; a destroyed marker keeps nothing.</summary>
[Collection("UI layer")]
public sealed class MarkerRingTests : IDisposable
{
    private readonly UIHarness ui = new(0.05f);
    private readonly IAssetStore previous = ResourceMaster.Store;
    private readonly bool production = Settings.ProductionMode;

    /// <summary>
    /// The pool is emptied first because the counting helpers read all of it, and masters from an
    /// earlier test would be counted too.
    /// </summary>
    public MarkerRingTests()
    {
        ResourceMaster.Store = new FrameDelayAssetStore(new FolderAssetStore(ContentPaths.Root), 5);
        Settings.ProductionMode = true;
        Model.PooLResourceMasters.Clear();
    }

    public void Dispose()
    {
        ResourceMaster.Store = previous;
        Settings.ProductionMode = production;
        PlayerStatus.searchMaterial = null;
        PlayerStatus.isSearchingMaterial = false;
        Model.PooLResourceMasters.Clear();
        ui.Dispose();
    }

    /// <summary>
    /// The three material names are what a full ring shows, one card each, so the tests expect 3
    /// children.
    /// </summary>
    private CaveParts Marker()
    {
        var parts = CaveParts.Build(ui.Canvas!);
        var cave = Cave.Create(new CaveMaster());
        cave.gotMaterialMasterNames.AddRange(new[] { "1/Stone", "1/Mushroom", "1/Hide" });
        parts.cave = cave;
        ui.Frame();
        return parts;
    }

    /// <summary>
    /// Counts pooled masters whether or not a card retains them, unlike Retained.
    /// </summary>
    private static int HeldMaterials() => Model.PooLResourceMasters.OfType<MaterialMaster>().Count();

    /// <summary>Material masters some card still holds.</summary>
    private static int Retained() => Model.PooLResourceMasters.OfType<MaterialMaster>().Count(m => m.retainCounter > 0);

    [Fact]
    public void Two_overlapping_rebuilds_show_the_tiles_once_and_release_the_superseded_cards()
    {
        var parts = Marker();
        var first = parts.RenderMaterials();
        // The first rebuild is still waiting on the delayed store here, so both are in flight
        // together.
        ui.Frames(2);
        var second = parts.RenderMaterials();
        ui.FramesUntil(() => first.IsCompleted && second.IsCompleted, 600);
        // Had the superseded rebuild added its cards as well, there would be 6.
        Assert.Equal(3, parts.gotCardList.Children.Count);
        Assert.All(parts.gotCardList.Children, c => Assert.Equal("CardParts", c.name));
        Assert.Equal(3, parts.renderMaterials.Count);
        // With no masters in the pool, the check for zero retained ones at the end would pass
        // without proving anything.
        Assert.True(HeldMaterials() > 0);
        // Three tiles: 1 - 3/100 of a double scale, a quarter of it for the map.
        Assert.Equal(2 * 0.97f * CaveParts.RingScale, parts.gotCardList.localScale.X, 4);

        parts.node.Destroy();
        // No frame runs after Destroy, so the cards must be released within the call itself.
        Assert.Equal(0, Retained());
    }

    [Fact]
    public void Cards_arriving_for_a_destroyed_marker_are_released_and_the_search_keeps_only_its_material()
    {
        var parts = Marker();
        var late = parts.RenderMaterials();
        ui.Frames(2);
        // The marker goes while its cards are still loading; they arrive later and have to be
        // given back then, with no marker left to do it.
        parts.node.Destroy();
        ui.FramesUntil(() => late.IsCompleted, 600);
        Assert.Equal(0, Retained());

        var searched = Marker();
        Material? stone = null;
        // Creation runs on another thread so that this one stays free to run frames until the
        // material is there.
        _ = Task.Run(async () => stone = await Material.Create("1/Stone"));
        ui.FramesUntil(() => stone != null, 600);
        PlayerStatus.searchMaterial = stone;
        PlayerStatus.isSearchingMaterial = true;
        var ring = searched.RenderMaterials();
        ui.FramesUntil(() => ring.IsCompleted, 600);
        // Assert.Single fails on any count but one and returns that entry, whose name is then
        // compared.
        Assert.Equal("1/Stone", Assert.Single(searched.renderMaterials).Master!.GetMasterName());
        PlayerStatus.isSearchingMaterial = false;
        ring = searched.RenderMaterials();
        ui.FramesUntil(() => ring.IsCompleted, 600);
        // The full ring replaces the single searched card; added to it, the count would be 4.
        Assert.Equal(3, searched.gotCardList.Children.Count);
    }
}
