using BenchmarkDotNet.Running;

/// <summary>The benchmarks' entry (its own name: the game's Program is referenced too).</summary>
public static class BenchProgram
{
    public static int Main(string[] args)
    {
        // The seed of the card screens' frame walk (bench/cards-walk.sh).
        if (args.Length is 3 or 4 && args[0] == "seed-cards")
            return CardSeed.Run(args[1], int.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture), args.Length == 4 && args[3] == "weapons");
        if (args.Length > 0 && args[0] == "frames") FrameBench.Run(args[1..]);
        else BenchmarkSwitcher.FromAssembly(typeof(BenchProgram).Assembly).Run(args);
        return 0;
    }
}
