/*
 * Pins down the arithmetic under the map: points to cells and back, the order in which cells are
 * visited, which tiles may be cleared, and where the cards of a fan sit. Each tilemap test builds
 * its own small Tilemap and wraps it in a TilemapAccessor, which keeps the bounds it finds at that
 * moment. The fan tests call SimpleCircleLayout directly with plain numbers. Only the template
 * test touches the disk, in a temporary folder of its own.
 */
using System.Numerics;
using Farhollow.Game.Scenes.Adventure;

/// <summary>Cells and points of a tilemap, the accessor's walk and clearing, the card fan's arithmetic and the template loader's refusals.</summary>
public class TilemapTests
{
    private static readonly TileSprite Grass = new("Pictures/Maps/Tiles.png", "Grass0", 2, 2, 100, 100);

    /// <summary>
    /// For the fifth row, (0 + 1.5) / 0.5 = 3 and (7.9 - 2) / 2 = 2.95, which floors to 2. The rows
    /// with negative cells tell flooring from truncation: -0.01 belongs to cell -1, not 0. They
    /// also show that the conversion does not clip to the tilemap's bounds.
    /// </summary>
    [Theory]
    // cell size 1, origin 0
    [InlineData(1f, 1f, 0f, 0f, 0.5f, 0.5f, 0, 0)]
    [InlineData(1f, 1f, 0f, 0f, 2.999f, 3f, 2, 3)]
    [InlineData(1f, 1f, 0f, 0f, -0.01f, -1f, -1, -1)]
    // half-unit cells from an origin off zero: floor((p - origin) / size)
    [InlineData(0.5f, 2f, -1.5f, 2f, -1.5f, 2f, 0, 0)]
    [InlineData(0.5f, 2f, -1.5f, 2f, 0f, 7.9f, 3, 2)]
    [InlineData(0.5f, 2f, -1.5f, 2f, -1.6f, 1.9f, -1, -1)]
    public void A_point_lies_in_the_cell_that_floors_it_and_a_cell_maps_to_its_centre(float sizeX, float sizeY, float originX, float originY, float px, float py, int cellX, int cellY)
    {
        var accessor = new TilemapAccessor(new Tilemap("T", new Vector2(sizeX, sizeY), new Vector2(originX, originY), new BoundsInt(0, 0, 0, 4, 4, 1)));
        // The point's depth of 10 is dropped: the cell's z is 0.
        var cell = accessor.WorldToMapPoint(new Vector3(px, py, 10));
        Assert.Equal(new Vector3Int(cellX, cellY, 0), cell);
        // Cell (3, 2) of the fifth row has its centre at -1.5 + 3.5 * 0.5 = 0.25 and 2 + 2.5 * 2 =
        // 7.
        var centre = accessor.MapPointToWorld(new Vector2Int(cellX, cellY));
        Assert.Equal(originX + (cellX + 0.5f) * sizeX, centre.X, 4);
        Assert.Equal(originY + (cellY + 0.5f) * sizeY, centre.Y, 4);
        Assert.Equal(0, centre.Z);
        Assert.Equal(cell, accessor.WorldToMapPoint(centre));
    }

    [Fact]
    public void A_screen_point_maps_through_the_camera()
    {
        var accessor = new TilemapAccessor(new Tilemap("T", Vector2.One, Vector2.Zero, new BoundsInt(0, 0, 0, 4, 4, 1)));
        var camera = new CameraController { position = new Vector3(2, 2, 0) };
        // The window's centre shows the camera's point; 100 pixels right and up is one cell on.
        Assert.Equal(new Vector3Int(2, 2, 0), accessor.ScreenToMapPoint(new Vector3(270, 480, 0), camera));
        // Screen y grows downward and map y upward, so going from 480 to 380 raises the row from 2
        // to 3.
        Assert.Equal(new Vector3Int(3, 3, 0), accessor.ScreenToMapPoint(new Vector3(370, 380, 0), camera));
    }

    /// <summary>
    /// Bounds of 3 by 2 start at y = 1, the top row, and finish at (2, 0).
    /// </summary>
    [Fact]
    public void BoundsEarch_walks_rows_from_the_top_each_left_to_right()
    {
        var accessor = new TilemapAccessor(new Tilemap("T", Vector2.One, Vector2.Zero, new BoundsInt(0, 0, 0, 3, 2, 1)));
        var visited = new List<Vector3Int>();
        accessor.BoundsEarch(visited.Add);
        Assert.Equal(new[] { new Vector3Int(0, 1), new Vector3Int(1, 1), new Vector3Int(2, 1), new Vector3Int(0, 0), new Vector3Int(1, 0), new Vector3Int(2, 0) }, visited);
    }

    [Fact]
    public void ClearTile_removes_only_a_tile_inside_the_bounds_the_accessor_was_made_with()
    {
        var tilemap = new Tilemap("T", Vector2.One, Vector2.Zero, new BoundsInt(0, 0, 0, 3, 2, 1));
        tilemap.SetTile(new Vector3Int(1, 1), Grass);
        // The accessor takes its bounds here, 3 by 2, so the order of this line and the next
        // SetTile matters.
        var accessor = new TilemapAccessor(tilemap);
        // Set after the accessor was made, outside its bounds: the tilemap grows, the accessor does not.
        tilemap.SetTile(new Vector3Int(5, 0), Grass);
        // A tile at x = 5 widens the tilemap from 3 columns to 6.
        Assert.Equal(6, tilemap.cellBounds.sizeX);

        // False has two causes here: the first cell is inside the bounds but empty, the second has
        // a tile but lies outside.
        Assert.False(accessor.ClearTile(new Vector3Int(0, 0)));
        Assert.False(accessor.ClearTile(new Vector3Int(5, 0)));
        Assert.False(accessor.IsInTilemap(new Vector3Int(5, 0)));
        // Reading is not held to the bounds, only clearing is.
        Assert.Equal(Grass, accessor.GetTileSprite(new Vector3Int(5, 0)));
        Assert.Equal(2, tilemap.Tiles.Count);

        Assert.Equal("Grass0", accessor.GetTileSpriteName(new Vector3Int(1, 1)));
        Assert.True(accessor.ClearTile(new Vector3Int(1, 1)));
        Assert.Null(accessor.GetTileSprite(new Vector2Int(1, 1)));
        // The tile went with the call before, so a repeated clear reports false.
        Assert.False(accessor.ClearTile(new Vector3Int(1, 1)));

        tilemap.SetTile(new Vector3Int(2, 0), Grass);
        accessor.ClearAllTiles();
        // The new tile at (2, 0) is cleared, while the one outside the accessor's bounds survives.
        Assert.Equal(new[] { new Vector3Int(5, 0) }, tilemap.Tiles.Keys);
    }

    /// <summary>
    /// The middle card stands on the offset, 90, and the first two steps before it: 90 - 2 * 7.2 =
    /// 75.6. The container scale is 2 * (1 - 5 / 100) = 1.9.
    /// </summary>
    [Fact]
    public void Five_cards_fan_7_2_degrees_apart_about_the_offset_each_facing_out()
    {
        var placements = SimpleCircleLayout.Arrange(5, 100, 90);
        Assert.Equal(7.2f, SimpleCircleLayout.Step(5), 4);
        Assert.Equal(1.9f, SimpleCircleLayout.ContainerScale(5), 4);
        Assert.Equal(5, placements.Count);
        var angles = new[] { 75.6f, 82.8f, 90f, 97.2f, 104.4f };
        for (var k = 0; k < 5; k++)
        {
            var p = placements[k];
            var radians = angles[k] * MathF.PI / 180;
            Assert.Equal(MathF.Cos(radians) * 100, p.position.X, 3);
            Assert.Equal(MathF.Sin(radians) * 100, p.position.Y, 3);
            // The child's downward axis, turned by its rotation, points at the centre.
            var turn = p.rotation * MathF.PI / 180;
            // This is (0, -1) turned counter-clockwise. The card at 75.6 degrees needs a rotation
            // of -14.4 to face the centre. Comparing directions instead of angles accepts a
            // rotation that differs by a full turn.
            var down = new Vector2(MathF.Sin(turn), -MathF.Cos(turn));
            var toCentre = Vector2.Normalize(-p.position);
            Assert.Equal(toCentre.X, down.X, 4);
            Assert.Equal(toCentre.Y, down.Y, 4);
        }
        Assert.Equal(0, placements[2].rotation, 4);
    }

    /// <summary>
    /// At 30 degrees on a radius of 80 the card is at about (69.28, 40). A single card has a scale
    /// of exactly 2, where the formula that fits five cards would give 1.98.
    /// </summary>
    [Fact]
    public void One_card_sits_on_the_offset_at_scale_2_and_none_places_nothing()
    {
        var one = Assert.Single(SimpleCircleLayout.Arrange(1, 80, 30));
        Assert.Equal(MathF.Cos(MathF.PI / 6) * 80, one.position.X, 3);
        Assert.Equal(40, one.position.Y, 3);
        Assert.Equal(2f, SimpleCircleLayout.ContainerScale(1));
        Assert.Empty(SimpleCircleLayout.Arrange(0, 80, 30));
        // On a radius of 0 the child sits on the centre and is not turned.
        Assert.Equal(0, SimpleCircleLayout.Arrange(3, 0, 45)[0].rotation);
    }

    /// <summary>
    /// In the first row the template file exists but the reference is empty; in the second the
    /// reference names a file that is not there. In the third the template itself can be read and
    /// only its atlas is missing, so the hold count also shows that a template already opened is
    /// given back.
    /// </summary>
    [Theory]
    [InlineData("no link", false, true)]
    [InlineData("no template file", true, false)]
    [InlineData("template without its atlas", true, true)]
    public void A_template_that_cannot_load_gives_no_map_and_holds_nothing(string name, bool linked, bool writeTemplate)
    {
        // A new GUID per run keeps the three rows and parallel runs out of each other's folders.
        var root = Path.Combine(Path.GetTempPath(), "farhollow-maps-" + Guid.NewGuid().ToString("N"));
        var key = "Assets/Model/MapTemplate/9.asset";
        try
        {
            Directory.CreateDirectory(Path.Combine(root, "Assets/Model/MapTemplate"));
            if (writeTemplate)
            {
                File.WriteAllText(Path.Combine(root, key), "{ \"class\": \"MapTemplateMaster\", \"tileAtlas\": \"Assets/Model/MapTemplate/Missing.asset\" }");
            }
            var store = new FolderAssetStore(root);
            var loaded = MainThreadRun.Run(() => MapController.Load(store, linked ? AssetReference.FromKey(key) : AssetReference.None, "9"), name);
            // A failed load has to end in null; an exception would fail the test before this line.
            Assert.Null(loaded);
            Assert.Equal(0, store.HeldCount(key));
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }
}
