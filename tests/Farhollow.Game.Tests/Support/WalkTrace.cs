using System.Globalization;

/// <summary>The "ui-demo: " lines a demonstration run prints, and the rectangles they report (window pixels, y from the top).</summary>
public static class WalkTrace
{
    public static List<string> Lines(GameProcess.Result run) =>
        run.StdOut.Split('\n').Select(l => l.Trim()).Where(l => l.StartsWith("ui-demo: ", StringComparison.Ordinal)).Select(l => l["ui-demo: ".Length..]).ToList();

    /// <summary>The rectangle of the first line that starts with the prefix and a blank.</summary>
    public static (float x, float y, float w, float h) RectOf(IEnumerable<string> trace, string prefix)
    {
        var line = trace.FirstOrDefault(l => l.StartsWith(prefix + " ", StringComparison.Ordinal));
        Assert.True(line != null, "no trace line " + prefix + "\n" + string.Join("\n", trace));
        var v = line![(prefix.Length + 1)..].Split(' ').Take(4).Select(t => float.Parse(t, CultureInfo.InvariantCulture)).ToArray();
        return (v[0], v[1], v[2], v[3]);
    }

    /// <summary>Pixels in the rectangle that stand out from its most common colour (the glyphs on their ground).</summary>
    public static int Marked((int width, int height, Raylib_cs.Color[] pixels) shot, (float x, float y, float w, float h) r)
    {
        var inside = new List<Raylib_cs.Color>();
        for (var y = (int)r.y; y < (int)(r.y + r.h); y++)
            for (var x = (int)r.x; x < (int)(r.x + r.w); x++)
                inside.Add(shot.pixels[y * shot.width + x]);
        var ground = inside.GroupBy(c => c).OrderByDescending(g => g.Count()).First().Key;
        return inside.Count(c => Math.Abs(c.R - ground.R) + Math.Abs(c.G - ground.G) + Math.Abs(c.B - ground.B) > 120);
    }
}
