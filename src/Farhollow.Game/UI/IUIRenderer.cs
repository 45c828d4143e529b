using System.Numerics;
using Raylib_cs;

namespace Farhollow.Game.UI;

/// <summary>
/// What graphics draw with, in UI units (y upwards from the window's bottom edge). The window's
/// renderer draws with raylib; tests use a recording one.
/// </summary>
public interface IUIRenderer
{
    /// <summary>Turns what is drawn next by the matrix (UI units, y upwards); none draws unturned. Renderers that cannot turn ignore it.</summary>
    void SetRotation(Matrix3x2? rotation) { }

    /// <summary>Limits drawing to the rectangle; none draws everywhere.</summary>
    void SetClip(UIRectF? clip);
    void FillRect(UIRectF rect, Color color);
    void DrawPicture(string contentPath, UIRectF rect, Color tint, NineSlice? border, bool preserveAspect);
    /// <summary>One glyph whose line top-left corner is at the point.</summary>
    void DrawGlyph(int codepoint, Vector2 topLeft, float size, Color color);
}
