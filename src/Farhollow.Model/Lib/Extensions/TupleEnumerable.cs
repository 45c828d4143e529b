/// <summary>Indexed iteration and a checked membership test.</summary>
public static class TupleEnumerable
{
    /// <summary>(index, item) pairs from 0 in source order; a missing source fails before iterating.</summary>
    public static IEnumerable<(int index, T item)> Enumerated<T>(this IEnumerable<T> source)
    {
        ArgumentNullException.ThrowIfNull(source);
        return Iterate(source);

        static IEnumerable<(int, T)> Iterate(IEnumerable<T> source)
        {
            var index = 0;
            foreach (var item in source) yield return (index++, item);
        }
    }

    /// <summary>Whether the source holds an equal element; a missing source fails.</summary>
    public static bool Contains<T>(IEnumerable<T> source, T item)
    {
        ArgumentNullException.ThrowIfNull(source);
        var comparer = EqualityComparer<T>.Default;
        foreach (var x in source)
        {
            if (comparer.Equals(x, item)) return true;
        }
        return false;
    }
}
