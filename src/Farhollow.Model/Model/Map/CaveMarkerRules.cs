/// <summary>The marker rules the map screen draws by, apart from any drawing.</summary>
public static class CaveMarkerRules
{
    public static int Distance((int X, int Y) a, (int X, int Y) b) => Math.Abs(a.X - b.X) + Math.Abs(a.Y - b.Y);

    /// <summary>A lit cave shows; a dark one only within the light distance of a cleared cave of its map.</summary>
    public static bool IsVisible(Cave cave, IEnumerable<Cave> mapCaves) =>
        cave.IsLight || mapCaves.Any(c => c.IsClear && Distance(c.Position, cave.Position) <= GameSettings.LightDistance);

    /// <summary>The three stars (earned or not), or none while the cave has neither a clear nor a death.</summary>
    public static bool[]? Stars(Cave cave) =>
        cave.clearCount > 0 || cave.deathCount > 0 ? new[] { cave.starLevel >= 1, cave.starLevel >= 2, cave.starLevel >= 3 } : null;

    /// <summary>
    /// Light thinning in the list's order: a light with 3 or more other lit lights within the
    /// light distance goes out, and no longer counts for the ones after it. Returns the lights kept.
    /// </summary>
    public static bool[] ThinLights(IReadOnlyList<(int X, int Y)> cells)
    {
        var lit = Enumerable.Repeat(true, cells.Count).ToArray();
        for (var i = 0; i < cells.Count; i++)
        {
            if (!lit[i]) continue;
            var near = 0;
            for (var j = 0; j < cells.Count; j++)
                if (j != i && lit[j] && Distance(cells[i], cells[j]) <= GameSettings.LightDistance) near++;
            if (near >= 3) lit[i] = false;
        }
        return lit;
    }
}
