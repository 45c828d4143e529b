using System.Numerics;

namespace Farhollow.Game.UI;

/// <summary>A rectangle of the UI layer: x, y of the lower-left corner, y growing upwards.</summary>
public readonly record struct UIRectF(float x, float y, float width, float height)
{
    public float xMax => x + width;
    public float yMax => y + height;
    public Vector2 center => new(x + width / 2, y + height / 2);

    public bool Contains(Vector2 point) => point.X >= x && point.X <= xMax && point.Y >= y && point.Y <= yMax;

    public UIRectF Intersect(UIRectF other)
    {
        var left = Math.Max(x, other.x);
        var bottom = Math.Max(y, other.y);
        var right = Math.Min(xMax, other.xMax);
        var top = Math.Min(yMax, other.yMax);
        return new UIRectF(left, bottom, Math.Max(0, right - left), Math.Max(0, top - bottom));
    }
}

/// <summary>A scale followed by a translation per axis: the only transforms the UI layer uses.</summary>
public readonly record struct UITransform(float scaleX, float scaleY, float moveX, float moveY)
{
    public static readonly UITransform Identity = new(1, 1, 0, 0);

    public Vector2 Apply(Vector2 p) => new(p.X * scaleX + moveX, p.Y * scaleY + moveY);

    public Vector2 ApplyInverse(Vector2 p) =>
        new(scaleX == 0 ? 0 : (p.X - moveX) / scaleX, scaleY == 0 ? 0 : (p.Y - moveY) / scaleY);

    /// <summary>The rectangle after the transform (a negative scale flips it back into shape).</summary>
    public UIRectF Apply(UIRectF r)
    {
        var a = Apply(new Vector2(r.x, r.y));
        var b = Apply(new Vector2(r.xMax, r.yMax));
        return new UIRectF(Math.Min(a.X, b.X), Math.Min(a.Y, b.Y), Math.Abs(b.X - a.X), Math.Abs(b.Y - a.Y));
    }

    /// <summary>This transform applied after the inner one.</summary>
    public UITransform Then(UITransform inner) =>
        new(scaleX * inner.scaleX, scaleY * inner.scaleY, scaleX * inner.moveX + moveX, scaleY * inner.moveY + moveY);

    /// <summary>Scaling about a fixed point.</summary>
    public static UITransform ScaleAbout(Vector2 point, Vector2 scale) =>
        new(scale.X, scale.Y, point.X - point.X * scale.X, point.Y - point.Y * scale.Y);
}
