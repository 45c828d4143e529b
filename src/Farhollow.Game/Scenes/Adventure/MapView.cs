using System.Numerics;
using Farhollow.Game.UI;
using Raylib_cs;

namespace Farhollow.Game.Scenes.Adventure;

/// <summary>
/// The drawn map: the background and building tiles of the shown template under the map camera,
/// and the markers of <see cref="caveArea"/> kept on their world points as the camera pans and
/// zooms. The camera is fed from the one input path: a drag that starts anywhere on the map (a
/// marker's tap area included) pans it, the wheel zooms it.
/// </summary>
public sealed class MapView : Graphic, IDragHandler, IWheelHandler, IPointerHandler
{
    /// <summary>World units per 100 window pixels at zoom 1: the UI layer's own unit.</summary>
    public const float PixelsPerUnit = 100;

    public CameraController camera { get; } = new();

    /// <summary>The container of the markers; each child is placed on its world point every frame.</summary>
    public UINode caveArea = null!;

    /// <summary>The template shown; none draws no tiles.</summary>
    public MapController? mapController { get; private set; }

    /// <summary>Whether the tiles are drawn (the show-map toggle); the markers stay either way.</summary>
    public bool showTiles = true;

    private readonly Dictionary<UINode, Vector3> markerPoints = new();
    private Vector2? dragOrigin;
    private bool dragBegan;
    private bool dragging;
    private bool dragEnded;
    private float wheel;

    public MapView()
    {
        color = new Color(0, 0, 0, 0);
    }

    public static MapView Build(UINode parent)
    {
        var node = new UINode("MapArea", parent).Stretch();
        var view = node.AddComponent(new MapView());
        view.caveArea = new UINode("CaveArea", node).Stretch();
        return view;
    }

    /// <summary>Shows the template (or none) and points the camera's drag bounds at its background.</summary>
    public void SetMap(MapController? controller)
    {
        mapController = controller;
        camera.targetMap = controller?.backgroundMapController;
    }

    /// <summary>Keeps the marker node on the world point.</summary>
    public void Pin(UINode marker, Vector3 world)
    {
        markerPoints[marker] = world;
        Place(marker, world);
    }

    public void ClearMarkers()
    {
        foreach (var child in caveArea.Children.ToArray()) child.Destroy();
        markerPoints.Clear();
    }

    // --- input, from the one dispatch of the frame ---

    public void OnPointerDown(UIRoot root) { }
    public void OnPointerUp(UIRoot root) { }
    public void OnPointerClick(UIRoot root) { }

    public void OnBeginDrag(UIRoot root) => dragBegan = true;

    public void OnDrag(UIRoot root, Vector2 delta)
    {
        // The first move carries the whole way from the press: the camera's press goes there.
        if (dragBegan && dragOrigin == null) dragOrigin = root.PointerPosition - delta;
        dragging = true;
    }

    public void OnEndDrag(UIRoot root) => dragEnded = true;

    public void OnWheel(float amount) => wheel += amount;

    public override void Update()
    {
        var root = node.Root;
        if (root == null) return;
        var size = root.ScreenSize;
        if (size.X > 0 && size.Y > 0) camera.viewportSize = size;
        var loaded = DataCenter.loaded;
        var dt = root.Clock.deltaTime;
        var pointer = ToWindow(root.PointerPosition, size);
        var touches = Touches(root.Input.touches);
        if (dragBegan && dragOrigin is { } origin)
        {
            // The press the drag started from, then the move to where the pointer is now.
            camera.Update(dt, new CameraInput { pointer = ToWindow(origin, size), pressed = true, held = true, loaded = loaded, wheel = wheel, touches = touches });
            camera.Update(0, new CameraInput { pointer = pointer, held = true, loaded = loaded, touches = touches });
        }
        else if (dragging && !dragEnded)
            camera.Update(dt, new CameraInput { pointer = pointer, held = true, loaded = loaded, wheel = wheel, touches = touches });
        else if (dragEnded)
            camera.Update(dt, new CameraInput { pointer = pointer, released = true, loaded = loaded, wheel = wheel, touches = touches });
        else
            camera.Update(dt, new CameraInput { pointer = pointer, loaded = loaded, wheel = wheel, touches = touches });
        if (dragEnded)
        {
            dragging = false;
            dragOrigin = null;
        }
        dragBegan = false;
        dragEnded = false;
        wheel = 0;
        foreach (var (marker, world) in markerPoints)
            if (!marker.destroyed) Place(marker, world);
    }

    /// <summary>The frame's fingers as the camera reads them.</summary>
    private static IReadOnlyList<CameraTouch>? Touches(IReadOnlyList<TouchPoint> touches)
    {
        if (touches.Count == 0) return null;
        var list = new CameraTouch[touches.Count];
        for (var i = 0; i < touches.Count; i++)
            list[i] = new CameraTouch(touches[i].position, touches[i].began ? TouchPhase.Began : touches[i].moved ? TouchPhase.Moved : TouchPhase.Stationary);
        return list;
    }

    private static Vector2 ToWindow(Vector2 ui, Vector2 size) => new(ui.X, size.Y - ui.Y);

    private void Place(UINode marker, Vector3 world)
    {
        var size = camera.viewportSize;
        var screen = camera.WorldToScreen(world);
        marker.anchorMin = marker.anchorMax = Vector2.Zero;
        marker.anchoredPosition = new Vector2(screen.X, size.Y - screen.Y);
        var scale = camera.PixelsPerUnit / PixelsPerUnit;
        marker.localScale = new Vector2(scale, scale);
    }

    public override void Draw(IUIRenderer renderer, in UIDrawState state)
    {
        if (!showTiles || mapController == null || mapController.IsReleased || renderer is not IMapRenderer map) return;
        map.BeginWorld(camera.ToCamera2D());
        var view = VisibleWorld();
        DrawLayer(map, mapController.backgroundMapController.tilemap, view);
        DrawLayer(map, mapController.buildingMapController.tilemap, view);
        map.EndWorld();
    }

    /// <summary>The world rectangle the view shows (min and max corners, y upwards).</summary>
    public (Vector2 min, Vector2 max) VisibleWorld()
    {
        var half = new Vector2(camera.viewportSize.X / 2 / camera.PixelsPerUnit, camera.cameraSize);
        var centre = new Vector2(camera.position.X, camera.position.Y);
        return (centre - half, centre + half);
    }

    /// <summary>The cells of the tilemap inside the view, each with its tile, in drawing order.</summary>
    public static IEnumerable<(Vector3Int cell, TileSprite sprite)> VisibleTiles(Tilemap tilemap, (Vector2 min, Vector2 max) view)
    {
        var b = tilemap.cellBounds;
        var lo = tilemap.WorldToCell(new Vector3(view.min, 0));
        var hi = tilemap.WorldToCell(new Vector3(view.max, 0));
        var x0 = Math.Max(b.xMin, lo.x);
        var x1 = Math.Min(b.xMax - 1, hi.x);
        var y0 = Math.Max(b.yMin, lo.y);
        var y1 = Math.Min(b.yMax - 1, hi.y);
        for (var y = y1; y >= y0; y--)
            for (var x = x0; x <= x1; x++)
            {
                var cell = new Vector3Int(x, y, 0);
                if (tilemap.GetSprite(cell) is { } sprite) yield return (cell, sprite);
            }
    }

    private static void DrawLayer(IMapRenderer map, Tilemap tilemap, (Vector2 min, Vector2 max) view)
    {
        var cs = tilemap.cellSize;
        foreach (var (cell, sprite) in VisibleTiles(tilemap, view))
        {
            var x = tilemap.origin.X + cell.x * cs.X;
            var yTop = tilemap.origin.Y + (cell.y + 1) * cs.Y;
            // A hair of overlap hides the seams between neighbouring tiles.
            var dest = new Rectangle(x, -yTop, cs.X + 0.01f, cs.Y + 0.01f);
            map.DrawPictureRegion(sprite.atlas, new Rectangle(sprite.x, sprite.y, sprite.width, sprite.height), dest, Color.White);
        }
    }
}
