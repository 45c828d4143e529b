using System.Numerics;

namespace Farhollow.Game.Scenes.Adventure;

/// <summary>A cell of a tilemap on two axes.</summary>
public readonly record struct Vector2Int(int x, int y);

/// <summary>A cell of a tilemap; maps use z 0.</summary>
public readonly record struct Vector3Int(int x, int y, int z = 0)
{
    public static implicit operator Vector3Int(Vector2Int cell) => new(cell.x, cell.y, 0);
}

/// <summary>A box of cells: the first cell and the count on each axis (max = min + size, exclusive).</summary>
public readonly record struct BoundsInt(int x, int y, int z, int sizeX, int sizeY, int sizeZ)
{
    public int xMin => x;
    public int yMin => y;
    public int xMax => x + sizeX;
    public int yMax => y + sizeY;

    /// <summary>Whether the cell's x and y lie inside (z is not looked at).</summary>
    public bool Contains2D(Vector3Int cell) => cell.x >= xMin && cell.x < xMax && cell.y >= yMin && cell.y < yMax;
}

/// <summary>The picture of a tile: a named rectangle (pixels from the top left) of an atlas under content/.</summary>
public sealed record TileSprite(string atlas, string name, int x, int y, int width, int height);

/// <summary>
/// A grid of tiles in world units, y upwards. A world point p lies in cell floor((p - origin) /
/// cellSize); a cell is placed at its centre. The cell bounds start as authored and grow to take in
/// any tile set outside them.
/// </summary>
public sealed class Tilemap
{
    private readonly Dictionary<Vector3Int, TileSprite> tiles = new();

    public Tilemap(string name, Vector2 cellSize, Vector2 origin, BoundsInt cellBounds)
    {
        if (!(cellSize.X > 0) || !(cellSize.Y > 0)) throw new ArgumentOutOfRangeException(nameof(cellSize), "a cell has a positive size");
        this.name = name;
        this.cellSize = cellSize;
        this.origin = origin;
        this.cellBounds = cellBounds;
    }

    public string name { get; }
    public Vector2 cellSize { get; }
    public Vector2 origin { get; }
    public BoundsInt cellBounds { get; private set; }

    /// <summary>The tiles by cell, in no particular order (for drawing).</summary>
    public IReadOnlyDictionary<Vector3Int, TileSprite> Tiles => tiles;

    public Vector3Int WorldToCell(Vector3 position) =>
        new((int)MathF.Floor((position.X - origin.X) / cellSize.X), (int)MathF.Floor((position.Y - origin.Y) / cellSize.Y), 0);

    public Vector3 GetCellCenterWorld(Vector3Int cell) =>
        new(origin.X + (cell.x + 0.5f) * cellSize.X, origin.Y + (cell.y + 0.5f) * cellSize.Y, 0);

    public TileSprite? GetSprite(Vector3Int cell) => tiles.GetValueOrDefault(cell);

    public bool HasTile(Vector3Int cell) => tiles.ContainsKey(cell);

    /// <summary>Puts a tile at the cell, or removes the cell's tile when none is given.</summary>
    public void SetTile(Vector3Int cell, TileSprite? sprite)
    {
        if (sprite == null)
        {
            tiles.Remove(cell);
            return;
        }
        tiles[cell] = sprite;
        var b = cellBounds;
        if (b.sizeX <= 0 || b.sizeY <= 0)
        {
            cellBounds = new BoundsInt(cell.x, cell.y, 0, 1, 1, 1);
            return;
        }
        if (b.Contains2D(cell)) return;
        var xMin = Math.Min(b.xMin, cell.x);
        var yMin = Math.Min(b.yMin, cell.y);
        var xMax = Math.Max(b.xMax, cell.x + 1);
        var yMax = Math.Max(b.yMax, cell.y + 1);
        cellBounds = new BoundsInt(xMin, yMin, 0, xMax - xMin, yMax - yMin, Math.Max(1, b.sizeZ));
    }
}

/// <summary>
/// Conversions between cells, world positions and window points for one tilemap, and its tiles.
/// The bounds are those of the moment the accessor was made: tiles added outside them later are
/// not visited and are refused.
/// </summary>
public sealed class TilemapAccessor
{
    public TilemapAccessor(Tilemap tilemap)
    {
        this.tilemap = tilemap;
        defaultBounds = tilemap.cellBounds;
    }

    public Tilemap tilemap { get; }
    public BoundsInt defaultBounds { get; }

    /// <summary>The cell under a window point, through the camera that shows the map.</summary>
    public Vector3Int ScreenToMapPoint(Vector3 touchPos, CameraController camera) =>
        WorldToMapPoint(camera.ScreenToWorld(new Vector2(touchPos.X, touchPos.Y)));

    public Vector3Int WorldToMapPoint(Vector3 pos) => tilemap.WorldToCell(pos);

    /// <summary>The world position of the cell's centre, depth 0.</summary>
    public Vector3 MapPointToWorld(Vector2Int pos) => tilemap.GetCellCenterWorld(pos);

    public Vector3 MapPointToWorld((int X, int Y) pos) => MapPointToWorld(new Vector2Int(pos.X, pos.Y));

    public TileSprite? GetTileSprite(Vector2Int pos) => tilemap.GetSprite(pos);

    public TileSprite? GetTileSprite(Vector3Int pos) => tilemap.GetSprite(pos);

    public string? GetTileSpriteName(Vector3Int pos) => tilemap.GetSprite(pos)?.name;

    public bool IsInTilemap(Vector3Int pos) => defaultBounds.Contains2D(pos);

    /// <summary>Removes the tile of a cell inside the bounds; false when outside or empty.</summary>
    public bool ClearTile(Vector3Int pos)
    {
        if (!IsInTilemap(pos) || !tilemap.HasTile(pos)) return false;
        tilemap.SetTile(pos, null);
        return true;
    }

    /// <summary>Every cell of the bounds: rows from the top down, each left to right, z 0.</summary>
    public void BoundsEarch(Action<Vector3Int> res)
    {
        var b = defaultBounds;
        for (var y = b.yMin + b.sizeY - 1; y >= b.yMin; y--)
            for (var x = b.xMin; x < b.xMin + b.sizeX; x++)
                res(new Vector3Int(x, y, 0));
    }

    public void ClearAllTiles() => BoundsEarch(cell => tilemap.SetTile(cell, null));
}

/// <summary>One tilemap of a map template with its accessor, made on first use.</summary>
public sealed class TileMapController
{
    private TilemapAccessor? accessor;

    public TileMapController(Tilemap tilemap)
    {
        this.tilemap = tilemap;
    }

    public Tilemap tilemap { get; }

    public TilemapAccessor tilemapAccessor => accessor ??= new TilemapAccessor(tilemap);
}
