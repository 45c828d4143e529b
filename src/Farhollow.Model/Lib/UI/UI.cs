using System.Numerics;

/// <summary>
/// What the model keeps of the UI: <see cref="Animation"/>, the step timer behind every tween of
/// the game (the battle replay's creature animations step on it), the frame clock it reads, and
/// the plain arithmetic of stretched rectangles. Everything that looks at the window (finding
/// nodes, hit tests, the pointer) lives in the game layer.
/// </summary>
/// <remarks>Main thread only.</remarks>
public static class UI
{
    /// <summary>The frame time every <see cref="Animation"/> steps by; the window sets it once a frame.</summary>
    public static IFrameClock FrameClock { get; set; } = new ManualFrameClock();

    /// <summary>Called on a release that was a drag rather than a tap, so the tap feedback stays quiet.</summary>
    public static Action? NotUseTapEffect { get; set; }

    /// <summary>
    /// A step timer: once a frame <see cref="IsNext"/> adds the frame time over the run's length
    /// to <see cref="timeStep"/>, and turns false on the step that brings it to 1 or past it.
    /// </summary>
    public sealed class Animation
    {
        public float animationTime;

        public Animation(float time)
        {
            animationTime = time;
            timeStep = 0;
        }

        /// <summary>Progress of the run: 0 at the start; may end above 1 (callers clamp to interpolate).</summary>
        public float timeStep { get; set; }

        public bool IsNext()
        {
            if (!(animationTime > 0)) return false;
            timeStep += FrameClock.deltaTime / animationTime;
            return timeStep < 1f;
        }

        public void ReSet(float time)
        {
            animationTime = time;
            timeStep = 0;
        }

        /// <summary>The progress clamped to 0..1, for interpolating between two values.</summary>
        public float Clamped => Math.Clamp(timeStep, 0f, 1f);
    }

    /// <summary>Offsets of a stretched rectangle; positive values move each edge inwards.</summary>
    public static void SetStretchedRectOffset(IUIRect rect, float left, float top, float right, float bottom)
    {
        rect.offsetMin = new Vector2(left, bottom);
        rect.offsetMax = new Vector2(-right, -top);
    }

    /// <summary>Makes the rectangle fill its parent.</summary>
    public static void SetParentSize(IUIRect rect)
    {
        rect.anchorMin = Vector2.Zero;
        rect.anchorMax = Vector2.One;
        rect.offsetMin = Vector2.Zero;
        rect.offsetMax = Vector2.Zero;
        rect.pivot = new Vector2(0.5f, 0.5f);
    }
}
