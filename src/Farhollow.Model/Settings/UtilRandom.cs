/// <summary>A uniform integer source: <see cref="Next"/> yields min ≤ value &lt; max, called only with min &lt; max.</summary>
public interface IRandomSource
{
    int Next(int minInclusive, int maxExclusive);
}

/// <summary>The ordinary generator, seedable.</summary>
public sealed class SeededRandomSource : IRandomSource
{
    private readonly System.Random random;

    public SeededRandomSource(int seed) { random = new System.Random(seed); }

    public SeededRandomSource() { random = new System.Random(); }

    public int Next(int minInclusive, int maxExclusive) => random.Next(minInclusive, maxExclusive);
}

/// <summary>
/// A source that hands out queued values, for tests: each draw takes the next value, which must
/// lie in the asked range; an empty queue or a value out of range fails at once. Every asked
/// range is recorded.
/// </summary>
public sealed class ScriptedRandomSource : IRandomSource
{
    private readonly Queue<int> queue = new();

    public ScriptedRandomSource(params int[] values) { Enqueue(values); }

    /// <summary>The ranges asked for so far, in order.</summary>
    public List<(int Min, int Max)> Draws { get; } = new();

    /// <summary>Values not drawn yet.</summary>
    public int Remaining => queue.Count;

    public ScriptedRandomSource Enqueue(params int[] values)
    {
        foreach (var value in values) queue.Enqueue(value);
        return this;
    }

    public int Next(int minInclusive, int maxExclusive)
    {
        Draws.Add((minInclusive, maxExclusive));
        if (queue.Count == 0)
            throw new InvalidOperationException("The scripted random source is empty at draw " + Draws.Count + " in [" + minInclusive + ", " + maxExclusive + ")");
        var value = queue.Dequeue();
        if (value < minInclusive || value >= maxExclusive)
            throw new InvalidOperationException("The scripted value " + value + " of draw " + Draws.Count + " is outside [" + minInclusive + ", " + maxExclusive + ")");
        return value;
    }
}

/// <summary>Random draws. Every draw of the game goes through <see cref="Random"/>.</summary>
public static partial class Util
{
    /// <summary>The process-wide random source; tests put a seeded or scripted one here.</summary>
    public static IRandomSource Random { get; set; } = new SeededRandomSource();

    /// <summary>Seeds the process-wide generator anew (the shell does it once after loading).</summary>
    public static void Seed(int seed) => Random = new SeededRandomSource(seed);

    /// <summary>A draw in [min, max): min itself, without drawing, unless min &lt; max.</summary>
    private static int Draw(int min, int max) => min < max ? Random.Next(min, max) : min;

    /// <summary>A draw in [0, value); 0 (no draw) when value is 0 or less.</summary>
    public static int Rand(int value) => Draw(0, value);

    /// <summary>A draw in [min, max); min (no draw) when min is not below max.</summary>
    public static int Rand(int min, int max) => Draw(min, max);

    /// <summary>A chance of value percent.</summary>
    public static bool RandSuccess(int value) => Draw(0, 100) < value;

    /// <summary>A chance of value in denominatorValue.</summary>
    public static bool RandSuccess(int value, int denominatorValue) => Draw(0, denominatorValue) < value;

    /// <summary>An even chance.</summary>
    public static bool RandBool() => Draw(0, 100) < 50;

    /// <summary>Two six-sided dice: 2 to 12.</summary>
    public static int Dice2D() => Draw(1, 7) + Draw(1, 7);

    /// <summary>
    /// Two dice rolled again and again, summing every roll, while a roll reaches critValue.
    /// A critValue below 3 would roll for ever; it is reported and rolls once.
    /// </summary>
    public static int Dice2DWithCrit(int critValue)
    {
        if (critValue < 3)
        {
            ErrorLog("Dice2DWithCrit needs a critical value of 3 or more, not " + critValue);
            return Dice2D();
        }
        var total = 0;
        int roll;
        do
        {
            roll = Draw(1, 7) + Draw(1, 7);
            total += roll;
        } while (roll >= critValue);
        return total;
    }

    /// <summary>A value spread around baseValue; the spread narrows as the value grows.</summary>
    public static int CreateRandonValue(int baseValue)
    {
        if (baseValue == 0) return 0;
        int spread;
        if (baseValue <= 8) spread = baseValue / 2;
        else if (baseValue <= 14) spread = baseValue / 5;
        else if (baseValue <= 19) spread = baseValue / 10;
        else spread = baseValue / 16;
        var d = Draw(0, spread);
        return Draw(0, 100) < 50 ? baseValue + d : baseValue - d;
    }

    /// <summary>A uniform element of the array; the default value for an empty one.</summary>
    public static T? RandomGet<T>(T[] array)
    {
        if (array == null || array.Length == 0) return default;
        return array[Draw(0, array.Length)];
    }
}
