/*
 * Draws UI and map content through raylib, turning UI coordinates, whose y grows upwards, into
 * window pixels, whose y grows downwards. Rectangles go through ToScreen, while glyph and glow
 * points are flipped where they are drawn. Clip and rotation stay in force for later draws until
 * replaced, so Finish has to close them after the last one. World drawing between BeginWorld and
 * EndWorld takes coordinates the caller has already flipped.
 */
using System.Numerics;
using Raylib_cs;

namespace Farhollow.Game.UI;

/// <summary>Draws the UI layer into the window with raylib; UI units are window pixels, y flipped.</summary>
public sealed class RaylibUIRenderer : IUIRenderer, IMapRenderer
{
    private readonly FontManager fonts;
    private readonly ITextureLoader textures;
    private UIRectF? clip;

    public RaylibUIRenderer(FontManager fonts, ITextureLoader textures)
    {
        this.fonts = fonts;
        this.textures = textures;
    }

    private static float ScreenHeight => Raylib.GetScreenHeight();

    /// <summary>
    /// The upper edge yMax becomes the top: with yMax 150 in a window 600 high, the rectangle
    /// starts at pixel 450.
    /// </summary>
    private static Rectangle ToScreen(UIRectF r) => new(r.x, ScreenHeight - r.yMax, r.width, r.height);

    public void SetClip(UIRectF? newClip)
    {
        // Starting a scissor flushes raylib's batch, so an unchanged clip is left running.
        if (newClip == clip) return;
        if (clip != null) Raylib.EndScissorMode();
        clip = newClip;
        if (newClip is { } c)
        {
            var s = ToScreen(c);
            Raylib.BeginScissorMode((int)s.X, (int)s.Y, (int)MathF.Ceiling(s.Width), (int)MathF.Ceiling(s.Height));
        }
    }

    private bool turned;

    public void SetRotation(Matrix3x2? rotation)
    {
        // The previous turn is popped first, so turns replace each other instead of adding up and
        // the matrix stack stays balanced.
        if (turned) Rlgl.PopMatrix();
        turned = rotation != null;
        if (rotation is not { } m) return;
        // The same turn in window pixels (y downwards): by the opposite angle, about where the window's origin goes.
        var height = ScreenHeight;
        var moved = Vector2.Transform(new Vector2(0, height), m);
        var angle = MathF.Atan2(m.M12, m.M11) * 180 / MathF.PI;
        Rlgl.PushMatrix();
        Rlgl.Translatef(moved.X, height - moved.Y, 0);
        Rlgl.Rotatef(-angle, 0, 0, 1);
    }

    public void FillRect(UIRectF rect, Color color) => Raylib.DrawRectangleRec(ToScreen(rect), color);

    public void DrawPicture(string contentPath, UIRectF rect, Color tint, NineSlice? border, bool preserveAspect)
    {
        if (textures.Load(contentPath) is not { } texture)
        {
            // A missing picture still shows where it belongs.
            FillRect(rect, tint);
            return;
        }
        var dest = ToScreen(rect);
        var source = new Rectangle(0, 0, texture.Width, texture.Height);
        // A bordered picture stretches to the whole rectangle; preserveAspect has no effect on it.
        if (border is { } b)
        {
            var info = new NPatchInfo { Source = source, Left = b.left, Top = b.top, Right = b.right, Bottom = b.bottom, Layout = NPatchLayout.NinePatch };
            Raylib.DrawTextureNPatch(texture, info, dest, Vector2.Zero, 0, tint);
            return;
        }
        // Shrinks one side and centres the picture: a 200x100 texture in a 300x100 box becomes 200
        // wide, moved right by 50; in a 100x100 box it becomes 50 high, moved down by 25. The
        // height checks keep both divisions from dividing by zero.
        if (preserveAspect && texture.Height > 0 && dest.Height > 0)
        {
            var aspect = (float)texture.Width / texture.Height;
            if (dest.Width / dest.Height > aspect)
            {
                var w = dest.Height * aspect;
                dest = new Rectangle(dest.X + (dest.Width - w) / 2, dest.Y, w, dest.Height);
            }
            else
            {
                var h = dest.Width / aspect;
                dest = new Rectangle(dest.X, dest.Y + (dest.Height - h) / 2, dest.Width, h);
            }
        }
        Raylib.DrawTexturePro(texture, source, dest, Vector2.Zero, 0, tint);
    }

    public void DrawGlyph(int codepoint, Vector2 topLeft, float size, Color color)
    {
        if (size < 0.5f) return;
        fonts.Draw(codepoint, new Vector2(topLeft.X, ScreenHeight - topLeft.Y), size, color);
    }

    public void BeginWorld(Camera2D camera) => Raylib.BeginMode2D(camera);

    public void EndWorld() => Raylib.EndMode2D();

    public void DrawPictureRegion(string contentPath, Rectangle source, Rectangle dest, Color tint)
    {
        // Unlike DrawPicture, a missing picture leaves no filled rectangle here.
        if (textures.Load(contentPath) is not { } texture) return;
        Raylib.DrawTexturePro(texture, source, dest, Vector2.Zero, 0, tint);
    }

    public void DrawGlow(Vector2 center, float radius, Color inner)
    {
        Raylib.BeginBlendMode(BlendMode.Additive);
        // The rim keeps the inner colour at zero alpha, so the added light fades to nothing at the
        // radius.
        Raylib.DrawCircleGradient((int)center.X, (int)(ScreenHeight - center.Y), radius, inner, new Color(inner.R, inner.G, inner.B, (byte)0));
        Raylib.EndBlendMode();
    }

    /// <summary>Ends a clip left open by the last draw.</summary>
    public void Finish()
    {
        // Both calls do nothing when no turn or clip is open.
        SetRotation(null);
        SetClip(null);
    }
}
