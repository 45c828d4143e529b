using System.Numerics;
using Raylib_cs;

namespace Farhollow.Game.Scenes.Adventure;

/// <summary>How a touch stands this frame.</summary>
public enum TouchPhase { Began, Moved, Stationary, Ended }

/// <summary>One finger on the window, in window pixels (y downwards).</summary>
public readonly record struct CameraTouch(Vector2 position, TouchPhase phase);

/// <summary>What the map camera reads of one frame.</summary>
public readonly record struct CameraInput
{
    /// <summary>The pointer (mouse or first touch) in window pixels, y downwards.</summary>
    public Vector2 pointer { get; init; }
    public bool pressed { get; init; }
    public bool held { get; init; }
    public bool released { get; init; }

    /// <summary>Wheel notches this frame; forward (away from the player) is positive and comes closer.</summary>
    public float wheel { get; init; }

    /// <summary>The fingers down this frame, in finger order; two or more make a pinch.</summary>
    public IReadOnlyList<CameraTouch>? touches { get; init; }

    /// <summary>A touch is over an interface element: the camera leaves the frame alone (UI.IsCameraControll is false).</summary>
    public bool overUI { get; init; }

    /// <summary>The saved game has loaded; drags wait for it, the zoom does not.</summary>
    public bool loaded { get; init; }
}

/// <summary>
/// The map camera in world units (y upwards; 100 window pixels per unit at zoom 1). A drag pans
/// once it passes 0.5 units and only while the cell under the new view centre lies inside the
/// background tilemap's bounds; two fingers or the wheel zoom the factor <see cref="v"/> between 1
/// and 2 (the view's half-height is v x <see cref="orthographicSize"/>); <see cref="GotoHome"/>
/// glides to a point in 0.3 s. The factor is kept in the preference "OrthographicSize", written
/// when a zoom gesture ends. <see cref="PlayerStatus.UsingCamera"/> is true while the view is
/// dragged or gliding, so the markers hide their cards meanwhile.
/// </summary>
public sealed class CameraController
{
    /// <summary>How far a press must move, in world units, before it drags the map instead of tapping.</summary>
    public const float DragStartDistance = 0.5f;

    /// <summary>Finger travel in pixels that changes the zoom factor by 2.</summary>
    public const float PinchPixels = 1000f;

    /// <summary>The pinch a wheel notch stands for, in pixels (a factor step of 0.1).</summary>
    public const float WheelNotchPixels = 50f;

    public const float HomeSeconds = 0.3f;

    /// <summary>Half the 960-pixel window height at 100 pixels per unit.</summary>
    public const float DefaultOrthographicSize = 4.8f;

    private Vector3 homeDestination;
    private double homeElapsed = -1;
    private Vector2 lastPointer;
    private bool zoomChanged;
    private bool pinching;
    private bool wheeling;

    public CameraController(float orthographicSize = DefaultOrthographicSize, Vector2? viewportSize = null)
    {
        this.orthographicSize = orthographicSize > 0 ? orthographicSize : DefaultOrthographicSize;
        this.viewportSize = viewportSize ?? new Vector2(540, 960);
        v = ReadZoom();
        SetZoom(1);
    }

    /// <summary>The background tilemap of the shown map, set after each map load; without it drags move nothing.</summary>
    public TileMapController? targetMap { get; set; }

    /// <summary>The view centre in world units.</summary>
    public Vector3 position { get; set; }

    /// <summary>Where the plain background that follows the camera stands.</summary>
    public Vector3 backgroundPosition { get; private set; }

    public bool isMouseDown { get; private set; }
    public Vector3 mouseStartPos { get; private set; }
    public float orthographicSize { get; }
    public float vMin { get; } = 1;
    public float vMax { get; } = 2;
    public float backDist { get; private set; }
    public float backV { get; private set; }
    public float v { get; private set; }

    /// <summary>The view's half-height in world units.</summary>
    public float cameraSize { get; private set; }

    /// <summary>The window's size in pixels; the scene updates it when the window is resized.</summary>
    public Vector2 viewportSize { get; set; }

    public float PixelsPerUnit => viewportSize.Y / (2 * cameraSize);

    public bool IsGoingHome => homeElapsed >= 0;

    /// <summary>The zoom factor of the preference, or 1 when it is absent or not a number; kept inside [1, 2].</summary>
    public float ReadZoom()
    {
        var stored = PrefsEx.GetFloat(PrefsKeys.OrthographicSize, 1);
        return float.IsFinite(stored) ? Math.Clamp(stored, vMin, vMax) : 1;
    }

    public void SetZoom(float value)
    {
        if (value == 0) return;
        cameraSize = v * orthographicSize * value;
    }

    public Vector3 ScreenToWorld(Vector2 screen)
    {
        var ppu = PixelsPerUnit;
        return new Vector3(position.X + (screen.X - viewportSize.X / 2) / ppu, position.Y - (screen.Y - viewportSize.Y / 2) / ppu, 0);
    }

    public Vector2 WorldToScreen(Vector3 world)
    {
        var ppu = PixelsPerUnit;
        return new Vector2(viewportSize.X / 2 + (world.X - position.X) * ppu, viewportSize.Y / 2 - (world.Y - position.Y) * ppu);
    }

    /// <summary>
    /// The raylib camera of this view for drawing in world units with y turned downwards: draw a
    /// world point (x, y) at (x, -y).
    /// </summary>
    public Camera2D ToCamera2D() => new(viewportSize / 2, new Vector2(position.X, -position.Y), 0, PixelsPerUnit);

    /// <summary>Starts the 0.3 s glide to the point; the camera keeps its depth.</summary>
    public void GotoHome(Vector2 destination)
    {
        PlayerStatus.UsingCamera = true;
        homeDestination = new Vector3(destination.X, destination.Y, position.Z);
        homeElapsed = 0;
    }

    public void GoHome() => GotoHome(Vector2.Zero);

    public void GoHome(bool animation)
    {
        if (animation)
        {
            GoHome();
            return;
        }
        homeElapsed = -1;
        position = new Vector3(0, 0, position.Z);
        SetBackGroundMap();
    }

    public void Move(Vector3 destination) => GotoHome(new Vector2(destination.X, destination.Y));

    public void SetBackGroundMap() => backgroundPosition = new Vector3(position.X, position.Y, 0);

    /// <summary>One frame of the camera: the glide, then the zoom, then the pointer.</summary>
    public void Update(float deltaTime, in CameraInput input)
    {
        StepHome(deltaTime);
        StepZoom(input);
        StepPointer(input);
    }

    private void StepHome(float deltaTime)
    {
        if (homeElapsed < 0) return;
        homeElapsed += deltaTime;
        // The glide ends on the frame its time is up; a hair of rounding does not add a frame.
        if (homeElapsed < HomeSeconds - 1e-6)
        {
            // Each frame moves at most the glide's progress (0 to 1) in units, so it speeds up toward the end.
            var step = (float)(homeElapsed / HomeSeconds);
            position = MoveTowards(position, homeDestination, step);
            return;
        }
        homeElapsed = -1;
        position = homeDestination;
        SetBackGroundMap();
        PlayerStatus.UsingCamera = false;
    }

    private void StepZoom(in CameraInput input)
    {
        var touches = input.touches;
        var twoFingers = touches is { Count: > 1 };
        if (twoFingers && !input.overUI)
        {
            var distance = Vector2.Distance(touches![0].position, touches[1].position);
            if (touches[1].phase == TouchPhase.Began || !pinching)
            {
                backDist = distance;
                backV = v;
                pinching = true;
            }
            else if (touches[0].phase == TouchPhase.Moved && touches[1].phase == TouchPhase.Moved)
            {
                ApplyZoom(PinchFactor(backV, backDist, distance));
            }
        }
        if (!twoFingers && pinching)
        {
            pinching = false;
            StoreZoom();
        }

        if (input.wheel != 0 && !input.overUI)
        {
            ApplyZoom(WheelFactor(v, input.wheel));
            wheeling = true;
        }
        else if (input.wheel == 0 && wheeling)
        {
            wheeling = false;
            StoreZoom();
        }
    }

    /// <summary>The factor after a pinch: apart by d pixels lowers it by 2d / 1000; kept inside [1, 2].</summary>
    public static float PinchFactor(float startV, float startDistance, float distance) =>
        Math.Clamp(startV + (startDistance - distance) / PinchPixels * 2, 1, 2);

    /// <summary>The factor after wheel notches: each forward notch is fingers 50 pixels further apart.</summary>
    public static float WheelFactor(float current, float notches) =>
        PinchFactor(current, 0, notches * WheelNotchPixels);

    private void ApplyZoom(float value)
    {
        value = Math.Clamp(value, vMin, vMax);
        if (value == v) return;
        v = value;
        zoomChanged = true;
        SetZoom(1);
    }

    private void StoreZoom()
    {
        if (!zoomChanged) return;
        zoomChanged = false;
        PrefsEx.SetFloat(PrefsKeys.OrthographicSize, v);
    }

    private void StepPointer(in CameraInput input)
    {
        if (!input.loaded) return;
        if (input.released)
        {
            isMouseDown = false;
            PlayerStatus.UsingCamera = false;
        }
        if (input.overUI) return;
        if (input.pressed)
        {
            isMouseDown = true;
            mouseStartPos = ScreenToWorld(input.pointer);
            lastPointer = input.pointer;
            PlayerStatus.UsingCamera = false;
        }
        if (!input.held)
        {
            isMouseDown = false;
            return;
        }
        if (!isMouseDown || input.pressed || input.pointer == lastPointer) return;
        lastPointer = input.pointer;
        Drag(input.pointer);
    }

    private void Drag(Vector2 pointer)
    {
        var d = mouseStartPos - ScreenToWorld(pointer);
        if (!PlayerStatus.UsingCamera && d.Length() > DragStartDistance) PlayerStatus.UsingCamera = true;
        if (!PlayerStatus.UsingCamera || targetMap == null) return;
        var accessor = targetMap.tilemapAccessor;
        // Past the edge the camera stays put for the frame: no sliding along the border.
        if (!accessor.IsInTilemap(accessor.WorldToMapPoint(position + d))) return;
        position += d;
        SetBackGroundMap();
    }

    private static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDistance)
    {
        var delta = target - current;
        var length = delta.Length();
        if (length <= maxDistance || length == 0) return target;
        return current + delta / length * maxDistance;
    }
}
