using System.Numerics;
using Raylib_cs;

namespace Farhollow.Game.UI;

/// <summary>
/// What the map screen draws beside the UI layer: picture regions in world units under the map
/// camera, and soft additive glows for the lit caves. The window's renderer does it with raylib;
/// a renderer without it (tests, benchmarks) simply skips the map.
/// </summary>
public interface IMapRenderer
{
    /// <summary>Draws in world units under the camera (y already turned downwards by the caller) until <see cref="EndWorld"/>.</summary>
    void BeginWorld(Camera2D camera);

    void EndWorld();

    /// <summary>A region of a picture of content/ into a rectangle of the current space.</summary>
    void DrawPictureRegion(string contentPath, Rectangle source, Rectangle dest, Color tint);

    /// <summary>A radial glow around a point of the UI layer (y upwards), added to what lies below.</summary>
    void DrawGlow(Vector2 center, float radius, Color inner);
}
