/*
 * Loads map masters, their caves and their tile templates through the asset store and compares
 * cave positions with the tiles of the background and building layers. Problems are gathered per
 * map and reported together, so one run shows what has to be moved or drawn again. Masters and
 * controllers hold loaded assets, so the tests give them back in a finally block, also after a
 * failed assertion. The other tests read the tile atlas, the scene's pictures and its text tables.
 */
using Farhollow.Game.Effects;
using Farhollow.Game.Scenes.Adventure;

/// <summary>
/// Every map's tile template loads through the store with its atlas; every cave of the map stands
/// on a cell of its own inside the background, on a background tile and under a cave site, and
/// the building layer has no site without a cave. The templates are written by tools/maps from
/// the caves' positions: after adding or moving a cave, run it again.
/// </summary>
public class MapContentTests
{
    /// <summary>
    /// Opened once at first use and shared by the cases, since xUnit makes a new instance of the
    /// class for each of them.
    /// </summary>
    private static readonly Lazy<FolderAssetStore> Store = new(() => new FolderAssetStore(ContentPaths.Root));

    /// <summary>The map masters: the files right in the map folder.</summary>
    private static IEnumerable<string> MapKeyList() =>
        Store.Value.Keys.Where(k => k.StartsWith("Assets/Model/Map/", StringComparison.Ordinal) && k.Count(c => c == '/') == 3).Order(StringComparer.Ordinal);

    /// <summary>
    /// Maps are found by their path: "Assets/Model/Map/1.asset" has three slashes and is taken,
    /// while a file one folder deeper has four and is left out. A new map file gets its own case
    /// without a change here.
    /// </summary>
    public static TheoryData<string> MapKeys() => new(MapKeyList());

    [Fact]
    public void Maps_1_and_2_are_there()
    {
        // The cases above come from the files that exist, so a deleted map would merely give one
        // case fewer; naming these two makes their loss a failure.
        Assert.Contains("Assets/Model/Map/1.asset", MapKeyList());
        Assert.Contains("Assets/Model/Map/2.asset", MapKeyList());
    }

    [Theory]
    [MemberData(nameof(MapKeys))]
    public void Each_map_template_loads_with_a_site_at_every_cave_on_its_background(string key)
    {
        // The caves are loaded in the same run as their master because the loop below reads
        // map.CaveMasters. A master that does not load comes back as null and is caught by the
        // assertion after it.
        var map = MainThreadRun.Run(async () =>
        {
            var master = await ResourceMaster.Create<MapMaster>(Store.Value, key);
            if (master != null) await master.LoadCaves();
            return master;
        }, key);
        Assert.NotNull(map);
        var controller = MainThreadRun.Run(() => MapController.Load(Store.Value, map.mapReference, map.AssetName), key + " template");
        try
        {
            // Asserted inside the try, so that the map's assets are given back even when the
            // template does not load.
            Assert.True(controller != null, key + ": the template " + map.mapReference + " does not load");
            // Caves that failed to load must be ruled out first: the loop below goes through the
            // loaded ones, and a missing cave would otherwise show up as a site without a cave.
            Assert.True(map.UnloadedCaveNames.Count == 0, key + ": caves did not load: " + string.Join(", ", map.UnloadedCaveNames));
            var background = controller.backgroundMapController.tilemapAccessor;
            var building = controller.buildingMapController.tilemapAccessor;
            var problems = new List<string>();
            // Cell to cave name: it finds two caves on one cell and, after the loop, sites that
            // belong to no cave.
            var cells = new Dictionary<Vector3Int, string>();
            foreach (var cave in map.CaveMasters)
            {
                // The cave's position is used as the cell itself in both layers, with z fixed at 0
                // so that it can equal the tilemap's keys.
                var cell = new Vector3Int(cave.position.x, cave.position.y, 0);
                var name = cave.AssetName;
                if (cells.TryGetValue(cell, out var other)) problems.Add(name + " and " + other + " share the cell " + cell);
                // The later cave takes over the cell, so a third cave on it is reported against
                // the second.
                cells[cell] = name;
                if (!background.IsInTilemap(cell)) problems.Add(name + " at " + cell + " lies outside the background " + background.defaultBounds);
                if (background.GetTileSprite(cell) == null) problems.Add(name + " at " + cell + " has no background tile");
                // First half of the match between caves and sites: each cave needs a site. The
                // loop over the building tiles below checks the other half.
                if (building.GetTileSprite(cell) == null) problems.Add(name + " at " + cell + " has no cave site");
                // A marker stands at its cell's centre, which must map back to the same cell.
                if (building.WorldToMapPoint(building.MapPointToWorld(new Vector2Int(cell.x, cell.y))) != cell) problems.Add(name + ": its cell's centre is another cell");
            }
            // Goes through the tiles of the building layer, so a tile left behind after a cave was
            // moved is found even though no cave points to it.
            foreach (var site in controller.buildingMapController.tilemap.Tiles.Keys.Where(c => !cells.ContainsKey(c)))
                problems.Add("a cave site at " + site + " has no cave (run tools/maps again)");
            // Looks at background cells whether or not a cave stands on them, so a gap between the
            // caves is reported too.
            background.BoundsEarch(cell =>
            {
                if (background.GetTileSprite(cell) == null) problems.Add("the background has a hole at " + cell);
            });
            Assert.True(problems.Count == 0, key + ":\n  " + string.Join("\n  ", problems) + "\n(after moving or adding caves: cd tools/maps && npm install && node make-maps.mjs)");
        }
        finally
        {
            // The controller is null when the template did not load, hence the conditional call;
            // the map was asserted not null before the try.
            controller?.Release();
            map.DestroyAssets();
        }
        // Reached when the assertions above have passed, so the controller is not null here and
        // must report that the Release in the finally block took effect.
        Assert.True(controller.IsReleased);
    }

    [Fact]
    public void The_tiles_are_drawn_at_100_pixels_per_cell_inside_their_atlas()
    {
        var atlas = MainThreadRun.Run(() => ResourceMaster.Create<TileAtlasMaster>(Store.Value, "Assets/Model/MapTemplate/Tiles.asset"), "atlas");
        Assert.NotNull(atlas);
        try
        {
            // Goes with the 100 x 100 size asserted for each tile below: 100 pixels at 100 pixels
            // per unit make a tile one unit wide. Changing one number without the other would
            // leave gaps or overlaps.
            Assert.Equal(100, atlas.pixelsPerUnit);
            var size = PictureSize.Of(atlas.sprite);
            // The size may be null, so this has to stand before the read of size.Value.
            Assert.NotNull(size);
            var (width, height) = size.Value;
            Assert.NotEmpty(atlas.tiles);
            // Tile names must be unique: with two tiles of one name, a lookup by name such as the
            // one for Grass0 below would find just the first.
            Assert.Equal(atlas.tiles.Count, atlas.tiles.Select(t => t.name).Distinct().Count());
            foreach (var tile in atlas.tiles)
            {
                Assert.True(tile.width == 100 && tile.height == 100, tile.name + " is " + tile.width + " x " + tile.height);
                // A tile may touch the atlas edge but not cross it: in an atlas 400 wide, x = 300
                // gives 300 + 100 = 400 and passes, while x = 301 fails.
                Assert.True(tile.x >= 0 && tile.y >= 0 && tile.x + tile.width <= width && tile.y + tile.height <= height, tile.name + " lies outside the atlas");
            }
            // Real drawings: a ground tile is no flat fill.
            var (w, _, pixels) = GameProcess.ReadPng(Path.Combine(ContentPaths.Root, atlas.sprite));
            // First throws if the atlas has no tile named Grass0, so renaming that tile fails this
            // test too.
            var grass = atlas.tiles.First(t => t.name == "Grass0");
            var colours = new HashSet<(byte, byte, byte)>();
            // The pixels lie row by row in one array, hence y * w + x: with w = 400, row 2 and
            // column 5 is index 805. Going through the tile's own rectangle keeps its neighbours
            // in the atlas out of the count.
            for (var y = grass.y; y < grass.y + grass.height; y++)
                for (var x = grass.x; x < grass.x + grass.width; x++) colours.Add((pixels[y * w + x].R, pixels[y * w + x].G, pixels[y * w + x].B));
            // Counts distinct red, green and blue values over the tile's 100 x 100 = 10,000
            // pixels, leaving alpha out; 50 colours fail and 51 pass.
            Assert.True(colours.Count > 50, "the grass tile is nearly flat");
        }
        finally
        {
            atlas.DestroyAssets();
        }
    }

    [Theory]
    [InlineData("Pictures/Maps/Background.png", 1080, 1920)]
    [InlineData("Pictures/Maps/Light.png", 300, 300)]
    [InlineData("Pictures/Maps/ArrowLeft.png", 56, 56)]
    [InlineData("Pictures/Maps/ArrowRight.png", 56, 56)]
    [InlineData("Pictures/MapScene/StarOn.png", 24, 24)]
    [InlineData("Pictures/MapScene/StarOff.png", 24, 24)]
    [InlineData("Pictures/MapScene/Adventure.png", 40, 40)]
    [InlineData("Pictures/MapScene/Reward.png", 40, 40)]
    [InlineData("Pictures/MapScene/Wait.png", 40, 40)]
    [InlineData("Pictures/MapScene/TapArea.png", 100, 100)]
    [InlineData("Pictures/MapScene/Settings.png", 56, 56)]
    [InlineData("Pictures/MapScene/Chat.png", 56, 56)]
    [InlineData("Pictures/MapScene/PartyList.png", 56, 56)]
    [InlineData("Pictures/MapScene/MapList.png", 56, 56)]
    [InlineData("Pictures/MapScene/Home.png", 56, 56)]
    [InlineData("Pictures/MapScene/MaterialCards.png", 56, 56)]
    [InlineData("Pictures/MapScene/MonsterCards.png", 56, 56)]
    [InlineData("Pictures/MapScene/MapOn.png", 56, 56)]
    [InlineData("Pictures/MapScene/MapOff.png", 56, 56)]
    [InlineData("Pictures/MapScene/Search.png", 56, 56)]
    [InlineData("Pictures/MapScene/FastPlay.png", 56, 56)]
    [InlineData("Pictures/MapScene/FastPlayLamp.png", 40, 40)]
    public void The_map_scene_pictures_are_drawn_at_their_size(string path, int width, int height)
    {
        // The size is compared as a whole, so swapped width and height fail for a picture that is
        // not square, such as the 1080 x 1920 background.
        Assert.Equal((width, height), PictureSize.Of(path));
        var folder = Path.GetDirectoryName(Path.Combine(ContentPaths.Root, path))!;
        Assert.True(File.Exists(Path.Combine(folder, "ATTRIBUTION.txt")), path + " has no licence note beside it");
    }

    /// <summary>The keyed texts of the map scene, the cave detail dialog and the duration choice, one- and several-line.</summary>
    public static TheoryData<string, string, string> LayoutTexts() => new()
    {
        { "Layouts/AdventureScene", "", "Release,Search,SelectMap,InputChatName,ChatName" },
        {
            "Layouts/CaveDetailDialog",
            string.Join(",", new[] { "AdventureCount", "AdventureTime", "AvgAdventureTime", "ClearCount", "DeathCount", "CaveType" }
                .Concat(Enum.GetNames<Cave.Kind>().Where(k => k != nameof(Cave.Kind.Normal)))),
            "Level,NeedItem,IsDevelopment,CreateMonster,CreateBuilding,CreateRecipe,PartyEdit,LevelUPEdit,SelectJob,NotExistNeedItem,NotExistCharacter,MaxCards,NotNetworkTime,HeroOnly,GoNextAdventure,IsEquipNeedItem"
        },
        { "Layouts/ChoiceAdventureTimeDialog", "", "AgainAdventure" },
    };

    /// <summary>
    /// The one-line keys of CaveDetailDialog include the names of Cave.Kind except Normal, so a new
    /// kind of cave needs its caption in four languages before this passes.
    /// </summary>
    [Theory]
    [MemberData(nameof(LayoutTexts))]
    public void The_map_texts_are_in_four_languages_with_their_placeholders(string table, string oneLineKeys, string multiLineKeys)
    {
        // IsEquipNeedItem must carry both marks; a text with "%1" alone is reported. Keys that are
        // not listed here are checked for presence in each language but not for marks.
        var placeholders = new Dictionary<string, string[]>
        {
            ["Level"] = new[] { "%1" },
            ["NeedItem"] = new[] { "%1" },
            ["NotExistNeedItem"] = new[] { "%1" },
            ["IsEquipNeedItem"] = new[] { "%1", "%2" },
        };
        var problems = LayoutTextCheck.Problems(table, oneLineKeys, multiLineKeys, placeholders);
        Assert.True(problems.Count == 0, table + ": " + string.Join(", ", problems));
    }
}
