using Farhollow.Game.Effects;

/// <summary>Checks that a content picture is real art drawn at the size it is shown.</summary>
public static class PictureChecks
{
    /// <summary>
    /// The picture has the size; a window-wide one is no flat fill, a smaller one a shape on a
    /// clear ground rather than a box.
    /// </summary>
    public static void DrawnAtSize(string path, int width, int height)
    {
        Assert.Equal((width, height), PictureSize.Of(path));
        var (_, _, pixels) = GameProcess.ReadPng(Path.Combine(ContentPaths.Root, path));
        if (width >= 540) Assert.True(pixels.Distinct().Count() > 256, path + " is nearly flat");
        else Assert.True(pixels.Any(p => p.A == 0) && pixels.Any(p => p.A == 255), path + " is no shape on a clear ground");
    }

    /// <summary>Distinct colours in a rectangle of a screenshot (x, y from the top left): glyphs and tiles give many, an empty place few.</summary>
    public static int Colours((int width, int height, Raylib_cs.Color[] pixels) shot, int x, int y, int w, int h)
    {
        var seen = new HashSet<(byte, byte, byte)>();
        for (var j = y; j < y + h; j++)
            for (var i = x; i < x + w; i++)
            {
                var c = shot.pixels[j * shot.width + i];
                seen.Add((c.R, c.G, c.B));
            }
        return seen.Count;
    }

    /// <summary>Pixels of a rectangle (x, y from the top left) that differ between two screenshots by more than a faint shade.</summary>
    public static int Changed((int width, int height, Raylib_cs.Color[] pixels) a, (int width, int height, Raylib_cs.Color[] pixels) b, int x, int y, int w, int h)
    {
        var n = 0;
        for (var j = y; j < y + h; j++)
            for (var i = x; i < x + w; i++)
            {
                var p = a.pixels[j * a.width + i];
                var q = b.pixels[j * b.width + i];
                if (Math.Abs(p.R - q.R) + Math.Abs(p.G - q.G) + Math.Abs(p.B - q.B) > 30) n++;
            }
        return n;
    }
}
