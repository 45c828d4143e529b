/// <summary>
/// Checks the dice, chance and spread helpers of Util by swapping Util.Random for a source that
/// hands out scripted numbers and records the range asked for at each draw. A test calls Script,
/// runs the helper, then reads Draws and Remaining to see what was asked for and that no number is
/// left over. Tests that need many draws or a repeatable sequence call Util.Seed instead. The
/// source is process-wide, so the base class puts the old one back after each test.
/// </summary>
[Collection(ProcessStateCollection.Name)]
public class RandomTests : ProcessStateScope
{
    private ScriptedRandomSource Script(params int[] values)
    {
        var source = new ScriptedRandomSource(values);
        Util.Random = source;
        return source;
    }

    [Fact]
    public void Empty_ranges_yield_their_start_without_drawing()
    {
        // The script is empty, so a helper that drew at all would throw here as well as show up in
        // Draws.
        var source = Script();
        Assert.Equal(5, Util.Rand(5, 5));
        Assert.Equal(7, Util.Rand(7, 3));
        Assert.Equal(0, Util.Rand(0));
        Assert.Equal(0, Util.Rand(-4));
        Assert.Equal(0, Util.CreateRandonValue(0));
        Assert.Null(Util.RandomGet(Array.Empty<string>()));
        Assert.Empty(source.Draws);
    }

    [Fact]
    public void Draws_ask_for_the_stated_ranges()
    {
        // The calls below use up these nine values in order. A chance succeeds when its draw is
        // below it: 99 passes for 100, 0 fails for 0, and RandBool turns from true to false
        // between 49 and 50. Upper bounds are exclusive, so a die asks for (1, 7).
        var source = Script(3, 9, 99, 0, 49, 50, 1, 6, 2);
        Assert.Equal(3, Util.Rand(10));
        Assert.Equal(9, Util.Rand(4, 12));
        Assert.True(Util.RandSuccess(100));
        Assert.False(Util.RandSuccess(0));
        Assert.True(Util.RandBool());
        Assert.False(Util.RandBool());
        Assert.Equal(7, Util.Dice2D());
        Assert.Equal("c", Util.RandomGet(new[] { "a", "b", "c" }));
        Assert.Equal(new[] { (0, 10), (4, 12), (0, 100), (0, 100), (0, 100), (0, 100), (1, 7), (1, 7), (0, 3) }, source.Draws);
        Assert.Equal(0, source.Remaining);
    }

    /// <summary>
    /// Success means the draw is below the value: 2 passes against 3, while 3 against 3 and 0
    /// against 0 fail.
    /// </summary>
    [Theory]
    [InlineData(3, 4, true)]
    [InlineData(3, 4, false, 3)]
    [InlineData(0, 4, false, 0)]
    public void Chance_over_a_denominator(int value, int denominator, bool expected, int draw = 2)
    {
        Script(draw);
        Assert.Equal(expected, Util.RandSuccess(value, denominator));
    }

    [Fact]
    public void An_empty_script_or_a_value_out_of_range_fails_clearly()
    {
        Script();
        var empty = Assert.Throws<InvalidOperationException>(() => Util.Rand(3));
        Assert.Contains("empty", empty.Message);
        Script(10);
        var outside = Assert.Throws<InvalidOperationException>(() => Util.Rand(3));
        Assert.Contains("outside [0, 3)", outside.Message);
    }

    /// <summary>
    /// The first draw is the distance and the second the direction: below 50 adds, from 50 up
    /// subtracts, so 8 with 3 and 10 gives 11, and with 3 and 50 gives 5. Base 1 has no distance to
    /// draw and makes the direction draw alone.
    /// </summary>
    [Theory]
    // base, scripted draws, result, draws made
    [InlineData(8, new[] { 3, 10 }, 11)]
    [InlineData(8, new[] { 3, 50 }, 5)]
    [InlineData(4, new[] { 1, 0 }, 5)]
    [InlineData(4, new[] { 1, 99 }, 3)]
    [InlineData(10, new[] { 1, 70 }, 9)]
    [InlineData(14, new[] { 1, 0 }, 15)]
    [InlineData(15, new[] { 0, 0 }, 15)]
    [InlineData(32, new[] { 1, 49 }, 33)]
    [InlineData(160, new[] { 9, 50 }, 151)]
    [InlineData(1, new[] { 20 }, 1)]
    public void Spread_values_follow_their_two_draws(int baseValue, int[] draws, int expected)
    {
        var source = Script(draws);
        Assert.Equal(expected, Util.CreateRandonValue(baseValue));
        Assert.Equal(0, source.Remaining);
        Assert.Equal((0, 100), source.Draws[^1]);
    }

    [Theory]
    [InlineData(1, 1, 1)]
    [InlineData(4, 3, 5)]
    [InlineData(8, 5, 11)]
    [InlineData(9, 9, 9)]
    [InlineData(10, 9, 11)]
    [InlineData(15, 15, 15)]
    [InlineData(20, 20, 20)]
    [InlineData(31, 31, 31)]
    [InlineData(32, 31, 33)]
    [InlineData(160, 151, 169)]
    public void Spread_values_cover_exactly_their_range(int baseValue, int min, int max)
    {
        Util.Seed(42);
        var seen = new HashSet<int>();
        // The widest case has 19 values (151 to 169), so 4000 draws reach them all, and the fixed
        // seed keeps the outcome the same on each run. The count check then rules out gaps between
        // the lowest and highest.
        for (var i = 0; i < 4000; i++) seen.Add(Util.CreateRandonValue(baseValue));
        Assert.Equal(min, seen.Min());
        Assert.Equal(max, seen.Max());
        Assert.Equal(max - min + 1, seen.Count);
    }

    [Fact]
    public void Critical_dice_roll_again_while_the_pair_reaches_the_critical_value()
    {
        var source = Script(6, 6, 5, 6, 1, 2);
        // 6+6 and 5+6 both reach 11 and roll again; 1+2 does not, so the sum stops at 26.
        Assert.Equal(12 + 11 + 3, Util.Dice2DWithCrit(11));
        Assert.Equal(6, source.Draws.Count);
    }

    [Fact]
    public void A_critical_value_below_three_rolls_once_instead_of_for_ever()
    {
        Settings.ProductionMode = true;
        // Two dice never total less than 2, so the limit of 2 would be met by each pair. Only one
        // pair is scripted, and a second roll would throw.
        var source = Script(1, 1);
        Assert.Equal(2, Util.Dice2DWithCrit(2));
        Assert.Equal(2, source.Draws.Count);
    }

    [Fact]
    public void Seeding_repeats_the_sequence()
    {
        Util.Seed(7);
        // ToList makes the draws happen now; a lazy sequence would draw only at the comparison,
        // after the second Seed.
        var first = Enumerable.Range(0, 20).Select(_ => Util.Rand(1000)).ToList();
        Util.Seed(7);
        Assert.Equal(first, Enumerable.Range(0, 20).Select(_ => Util.Rand(1000)).ToList());
    }
}
