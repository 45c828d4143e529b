/// <summary>
/// The tiles of one map, linked from <see cref="MapMaster.mapReference"/>: the size and origin of
/// its cells, a background layer (the terrain, whose cell bounds limit the camera) and a building
/// layer (a cave site at each cave's cell). The tile pictures are rectangles of one atlas, named
/// by <see cref="tileAtlas"/>. Written by tools/maps from the caves' positions.
/// </summary>
public sealed class MapTemplateMaster : MasterAsset
{
    public const string Folder = "Assets/Model/MapTemplate/";

    public static string KeyOf(string mapName) => Folder + mapName + ".asset";

    /// <summary>A pair of world lengths.</summary>
    public struct Size2
    {
        public float x;
        public float y;
    }

    /// <summary>A box of cells: the first cell and the number of cells on each axis.</summary>
    public struct CellBounds
    {
        public int x;
        public int y;
        public int z;
        public int sizeX;
        public int sizeY;
        public int sizeZ;
    }

    /// <summary>One tile of a layer: its cell and the name of its picture in the atlas.</summary>
    public sealed class TileCell
    {
        public int x;
        public int y;
        public string tile = "";
    }

    /// <summary>One tilemap of the template.</summary>
    public sealed class Layer
    {
        public CellBounds bounds;
        public List<TileCell> tiles = new();
    }

    /// <summary>World units per cell on x and y.</summary>
    public Size2 cellSize = new() { x = 1, y = 1 };

    /// <summary>The world position of the lower left corner of cell (0, 0).</summary>
    public Size2 origin;

    /// <summary>The atlas the tile names refer to (a <see cref="TileAtlasMaster"/>).</summary>
    public AssetReference tileAtlas;

    public Layer background = new();
    public Layer building = new();

    protected override string ReleaseLogName => "MapTemplate " + AssetName;
}

/// <summary>
/// One picture holding many tiles and the index of their rectangles (pixels from the top left),
/// drawn at the size they are shown: a cell of one world unit is 100 window pixels at zoom 1.
/// </summary>
public sealed class TileAtlasMaster : MasterAsset
{
    /// <summary>A named rectangle of the atlas picture.</summary>
    public sealed class Tile
    {
        public string name = "";
        public int x;
        public int y;
        public int width;
        public int height;
    }

    /// <summary>The atlas picture's path under content/.</summary>
    [ContentFile]
    public string sprite = "";

    /// <summary>Window pixels per world unit at zoom 1, the size the tiles were drawn for.</summary>
    public int pixelsPerUnit = 100;

    public List<Tile> tiles = new();

    public Tile? Find(string? name) => string.IsNullOrEmpty(name) ? null : tiles.FirstOrDefault(t => t.name == name);

    protected override string ReleaseLogName => "TileAtlas " + AssetName;
}
