/// <summary>Random picks and small list operations; equality is the element type's own.</summary>
public static class ListExtension
{
    /// <summary>A uniform element; the default value for an empty list.</summary>
    public static T? GetAtRandom<T>(this IList<T> list)
    {
        if (list.Count == 0)
        {
            Util.DebugLog("リストが空です。");
            return default;
        }
        return list[Util.Rand(0, list.Count)];
    }

    /// <summary>A uniform element, removed (its first equal) from the list.</summary>
    public static T? GetAndRemoveAtRandom<T>(this IList<T> list)
    {
        if (list.Count == 0) return default;
        var item = list.GetAtRandom();
        list.Remove(item!);
        return item;
    }

    /// <summary>The element at targetNo, after which its first equal is removed.</summary>
    public static T GetAndRemove<T>(this IList<T> list, int targetNo)
    {
        if (targetNo < 0 || targetNo >= list.Count)
            Util.ErrorLine("リストの範囲を超えています！(ListCount : " + list.Count + ", No : " + targetNo + ")");
        var item = list[targetNo];
        list.Remove(item);
        return item;
    }

    public static T Pop<T>(this IList<T> list) => list.GetAndRemove(list.Count - 1);

    public static T Dequeue<T>(this IList<T> list) => list.GetAndRemove(0);

    /// <summary>In place: each index in turn swaps with a uniform index; returns the same list.</summary>
    public static IList<T> Shuffle<T>(this IList<T> list)
    {
        for (var i = 0; i < list.Count; i++)
        {
            var j = Util.Rand(0, list.Count);
            (list[i], list[j]) = (list[j], list[i]);
        }
        return list;
    }

    /// <summary>The first element with the smallest selector value; an empty sequence fails.</summary>
    public static T FindMin<T, R>(this IEnumerable<T> source, Func<T, R> selector)
    {
        var items = source as IReadOnlyCollection<T> ?? source.ToList();
        var min = items.Min(selector);
        return items.First(x => EqualityComparer<R>.Default.Equals(selector(x), min));
    }

    /// <summary>The first element with the largest selector value; an empty sequence fails.</summary>
    public static T FindMax<T, R>(this IEnumerable<T> source, Func<T, R> selector)
    {
        var items = source as IReadOnlyCollection<T> ?? source.ToList();
        var max = items.Max(selector);
        return items.First(x => EqualityComparer<R>.Default.Equals(selector(x), max));
    }

    /// <summary>Appends the item unless an equal one is already there.</summary>
    public static void AddToNotDuplicate<T>(this IList<T> list, T item)
    {
        if (!list.Contains(item)) list.Add(item);
    }

    /// <summary>In place: keeps the first of each set of equal elements, order kept.</summary>
    public static void RemoveDuplicate<T>(this IList<T> list)
    {
        var seen = new List<T>();
        for (var i = 0; i < list.Count;)
        {
            if (seen.Contains(list[i])) list.RemoveAt(i);
            else
            {
                seen.Add(list[i]);
                i++;
            }
        }
    }
}
