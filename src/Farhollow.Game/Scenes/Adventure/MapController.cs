using System.Numerics;

namespace Farhollow.Game.Scenes.Adventure;

/// <summary>
/// A loaded map template: its background tilemap (the terrain, whose bounds hold the camera) and
/// its building tilemap (a cave site at each cave's cell), each behind a <see cref="TileMapController"/>.
/// It holds the template and its atlas from the asset store until <see cref="Release"/>.
/// </summary>
public sealed class MapController
{
    private MapTemplateMaster? template;
    private TileAtlasMaster? atlas;

    private MapController(MapTemplateMaster template, TileAtlasMaster atlas)
    {
        this.template = template;
        this.atlas = atlas;
        var cellSize = new Vector2(template.cellSize.x, template.cellSize.y);
        var origin = new Vector2(template.origin.x, template.origin.y);
        backgroundMapController = new TileMapController(Build("Background", template.background, cellSize, origin, atlas, template.AssetName));
        buildingMapController = new TileMapController(Build("Building", template.building, cellSize, origin, atlas, template.AssetName));
    }

    public TileMapController backgroundMapController { get; }
    public TileMapController buildingMapController { get; }

    /// <summary>The store's handle of the template, as the map keeps it while it is shown.</summary>
    public AssetHandle? loadHandle => template?.loadHandle;

    public bool IsReleased => template == null;

    /// <summary>The template of the map's <see cref="Map.MapReference"/>; none when it links nothing or does not load.</summary>
    public static Task<MapController?> Load(Map map) => Load(ResourceMaster.Store, map.MapReference, map.masterName);

    public static Task<MapController?> Load(AssetReference reference) => Load(ResourceMaster.Store, reference, null);

    /// <summary>
    /// Loads the template and its atlas. A missing template or atlas gives none with one line in the
    /// log; a tile the atlas lacks is left out of its layer with a warning, so the rest still shows.
    /// </summary>
    public static async Task<MapController?> Load(IAssetStore store, AssetReference reference, string? mapName)
    {
        var label = mapName == null ? reference.ToString() : "map " + mapName;
        if (!reference.IsSet)
        {
            Util.WarningLog("The " + label + " has no tile template (mapReference); the map shows no tiles.");
            return null;
        }
        var template = await ResourceMaster.Create<MapTemplateMaster>(store, reference);
        if (template == null)
        {
            Util.WarningLog("The tile template " + reference + " of the " + label + " did not load.");
            return null;
        }
        var atlas = await ResourceMaster.Create<TileAtlasMaster>(store, template.tileAtlas);
        if (atlas == null)
        {
            Util.WarningLog("The tile atlas " + template.tileAtlas + " of the template " + template.AssetName + " did not load.");
            template.DestroyAssets();
            return null;
        }
        return new MapController(template, atlas);
    }

    /// <summary>Gives the template and its atlas back to the store; later calls do nothing.</summary>
    public void Release()
    {
        template?.DestroyAssets();
        atlas?.DestroyAssets();
        template = null;
        atlas = null;
    }

    private static Tilemap Build(string name, MapTemplateMaster.Layer layer, Vector2 cellSize, Vector2 origin, TileAtlasMaster atlas, string templateName)
    {
        var b = layer.bounds;
        var tilemap = new Tilemap(name, cellSize, origin, new BoundsInt(b.x, b.y, b.z, b.sizeX, b.sizeY, Math.Max(1, b.sizeZ)));
        var sprites = new Dictionary<string, TileSprite?>(StringComparer.Ordinal);
        foreach (var cell in layer.tiles)
        {
            if (!sprites.TryGetValue(cell.tile, out var sprite))
            {
                var found = atlas.Find(cell.tile);
                sprite = found == null ? null : new TileSprite(atlas.sprite, found.name, found.x, found.y, found.width, found.height);
                if (found == null) Util.WarningLog("MapTemplate " + templateName + ": the atlas has no tile \"" + cell.tile + "\"; its cells stay empty.");
                sprites[cell.tile] = sprite;
            }
            if (sprite != null) tilemap.SetTile(new Vector3Int(cell.x, cell.y, 0), sprite);
        }
        return tilemap;
    }
}
