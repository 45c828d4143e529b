/// <summary>
/// Checks the list helpers for random picks, removal, shuffling, extremes, duplicates and indexed
/// iteration. Tests that need chance put a scripted source into the static Util.Random, which fixes
/// each draw and records the range asked for. That shared static is why the class belongs to the
/// process state collection.
/// </summary>
[Collection(ProcessStateCollection.Name)]
public class ListExtensionTests : ProcessStateScope
{
    /// <summary>
    /// Replaces the random source for the code under test and returns it, so a test can inspect the
    /// draws made and the values left over.
    /// </summary>
    private ScriptedRandomSource Script(params int[] values)
    {
        var source = new ScriptedRandomSource(values);
        Util.Random = source;
        return source;
    }

    [Fact]
    public void Random_picks_from_empty_and_single_lists()
    {
        // Two values are scripted but one is used: empty lists return the default without drawing,
        // and the single-element list still draws from (0, 1).
        var source = Script(0, 0);
        Assert.Null(new List<string>().GetAtRandom());
        Assert.Equal(0, new List<int>().GetAtRandom());
        Assert.Equal("only", new List<string> { "only" }.GetAtRandom());
        var empty = new List<string>();
        Assert.Null(empty.GetAndRemoveAtRandom());
        Assert.Empty(empty);
        Assert.Equal(new[] { (0, 1) }, source.Draws);
        Assert.Equal(1, source.Remaining);
    }

    [Fact]
    public void Removing_a_random_pick_removes_the_first_equal_element()
    {
        // Index 2 picks the second 4, but removal goes by value and takes the first 4. Removal by
        // index would have left 4, 7, 9.
        Script(2);
        var list = new List<int> { 4, 7, 4, 9 };
        Assert.Equal(4, list.GetAndRemoveAtRandom());
        Assert.Equal(new[] { 7, 4, 9 }, list);
    }

    [Fact]
    public void Index_removals_and_their_range_check()
    {
        var list = new List<string> { "a", "b", "a", "c" };
        // Here removal does go by index: the second "a" goes and the first would stay at the front
        // if it were not for the value "b" that follows.
        Assert.Equal("a", list.GetAndRemove(2));
        Assert.Equal(new[] { "b", "a", "c" }, list);
        Assert.Equal("c", list.Pop());
        Assert.Equal("b", list.Dequeue());
        Assert.Equal(new[] { "a" }, list);
        // One element is left, so index 1 lies just past the end. The failed calls leave the list
        // unchanged.
        Assert.Throws<ArgumentOutOfRangeException>(() => list.GetAndRemove(1));
        Assert.Throws<ArgumentOutOfRangeException>(() => list.GetAndRemove(-1));
        Assert.Throws<ArgumentOutOfRangeException>(() => new List<int>().Pop());
        Assert.Equal(new[] { "a" }, list);
    }

    [Fact]
    public void Shuffle_swaps_each_index_with_a_drawn_one_in_place()
    {
        var source = Script(2, 2, 0);
        var list = new List<string> { "a", "b", "c" };
        Assert.Same(list, list.Shuffle());
        // i=0 <-> 2: c b a; i=1 <-> 2: c a b; i=2 <-> 0: b a c
        Assert.Equal(new[] { "b", "a", "c" }, list);
        // Every index, the last included, draws from the whole list; the upper bound 3 is
        // exclusive.
        Assert.All(source.Draws, d => Assert.Equal((0, 3), d));
    }

    [Fact]
    public void Extremes_take_the_first_of_equal_candidates()
    {
        // "b" and "c" tie for the minimum, "d" and "e" for the maximum. An empty source has no
        // candidate and throws.
        var items = new[] { ("a", 3), ("b", 1), ("c", 1), ("d", 5), ("e", 5) };
        Assert.Equal("b", items.FindMin(x => x.Item2).Item1);
        Assert.Equal("d", items.FindMax(x => x.Item2).Item1);
        Assert.Throws<InvalidOperationException>(() => Array.Empty<(string, int)>().FindMin(x => x.Item2));
        Assert.Throws<InvalidOperationException>(() => new List<string>().FindMax(x => x));
    }

    [Fact]
    public void Duplicate_handling_uses_the_element_equality()
    {
        var names = new List<string> { "a", "b" };
        // Builds a separate string object with the same text, so a comparison by reference would
        // wrongly add it.
        names.AddToNotDuplicate(new string('a', 1));
        names.AddToNotDuplicate("c");
        Assert.Equal(new[] { "a", "b", "c" }, names);

        var numbers = new List<int> { 3, 1, 3, 2, 1, 3 };
        // The first occurrence of each value stays in place, so the order is 3, 1, 2 and not
        // sorted.
        numbers.RemoveDuplicate();
        Assert.Equal(new[] { 3, 1, 2 }, numbers);
    }

    [Fact]
    public void Indexed_iteration_and_checked_membership()
    {
        Assert.Empty(Array.Empty<int>().Enumerated());
        Assert.Equal(new[] { (0, "x"), (1, "y") }, new[] { "x", "y" }.Enumerated());
        IEnumerable<int>? missing = null;
        // The result is not iterated, so the null check has to run at the call itself; a plain
        // iterator method would throw only at the first step.
        var error = Assert.Throws<ArgumentNullException>(() => missing!.Enumerated());
        Assert.Equal("source", error.ParamName);
        // Called through its class because LINQ has an extension method of the same name.
        Assert.Equal("source", Assert.Throws<ArgumentNullException>(() => TupleEnumerable.Contains(missing!, 1)).ParamName);
        Assert.True(TupleEnumerable.Contains(new[] { 1, 2 }, 2));
        Assert.False(TupleEnumerable.Contains(new[] { "a" }, "b"));
    }
}
