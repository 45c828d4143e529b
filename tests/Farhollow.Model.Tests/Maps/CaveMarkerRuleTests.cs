/// <summary>Which cave markers show, their stars, and the thinning of lights that stand too close.</summary>
public sealed class CaveMarkerRuleTests
{
    private static Cave At(int x, int y, bool firstLight = false, int clears = 0, int deaths = 0, int stars = 0)
    {
        var cave = Cave.Create(new CaveMaster { position = new CaveMaster.Cell { x = x, y = y }, isFirstLight = firstLight });
        cave.clearCount = clears;
        cave.deathCount = deaths;
        cave.starLevel = stars;
        return cave;
    }

    [Theory]
    [InlineData(5, true)]
    [InlineData(6, false)]
    public void A_dark_cave_shows_only_within_the_light_distance_of_a_cleared_one(int distance, bool visible)
    {
        var cleared = At(0, 0, clears: 1);
        // Split over both axes: the distance is Manhattan.
        var dark = At(distance - 2, 2);
        Assert.Equal(visible, CaveMarkerRules.IsVisible(dark, new[] { cleared, dark }));
        // A lit cave always shows; a cave lit by authoring does not light its neighbours.
        Assert.True(CaveMarkerRules.IsVisible(At(40, 40, firstLight: true), new[] { cleared }));
        Assert.False(CaveMarkerRules.IsVisible(dark, new[] { At(0, 0, firstLight: true), dark }));
    }

    [Theory]
    [InlineData(0, 0, 0, null)]
    [InlineData(0, 2, 0, "---")]
    [InlineData(1, 0, 2, "**-")]
    [InlineData(3, 1, 3, "***")]
    public void Stars_show_after_a_clear_or_a_death_only(int clears, int deaths, int level, string? expected)
    {
        var stars = CaveMarkerRules.Stars(At(0, 0, clears: clears, deaths: deaths, stars: level));
        Assert.Equal(expected, stars == null ? null : string.Concat(stars.Select(s => s ? '*' : '-')));
    }

    [Fact]
    public void Four_close_lights_lose_only_the_first_in_map_order()
    {
        // A sees B, C and D and goes dark; B then sees only C and D.
        var kept = CaveMarkerRules.ThinLights(new[] { (0, 0), (1, 0), (0, 1), (1, 1) });
        Assert.Equal(new[] { false, true, true, true }, kept);
        // Three in a row are all kept, and a far light never counts.
        Assert.Equal(new[] { true, true, true, true }, CaveMarkerRules.ThinLights(new[] { (0, 0), (2, 0), (4, 0), (20, 20) }));
    }
}
