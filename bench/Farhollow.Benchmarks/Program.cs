using BenchmarkDotNet.Running;

/// <summary>The benchmarks' entry (its own name: the game's Program is referenced too).</summary>
public static class BenchProgram
{
    public static int Main(string[] args)
    {
        // The seeds of the party and card screens' frame walks (bench/party-walk.sh, bench/cards-walk.sh).
        if (args.Length == 3 && args[0] == "seed-party") return PartySeed.Run(args[1], int.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture));
        if (args.Length == 3 && args[0] == "seed-cards") return CardSeed.Run(args[1], int.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture));
        // The seed of the map's frame walk (bench/map-walk.sh): the cards, and every cave of the first map cleared.
        if (args.Length == 3 && args[0] == "seed-map") return CardSeed.Run(args[1], int.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture), clearMap: true);
        // The seed of the village's frame walk (bench/village-walk.sh).
        if (args.Length == 3 && args[0] == "seed-village") return VillageSeed.Run(args[1], int.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture));
        if (args.Length > 0 && args[0] == "cloud") return CloudBench.Run(args[1..]);
        if (args.Length == 2 && args[0] == "cloud-serve") return CloudBench.Serve(int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture));
        if (args.Length > 0 && args[0] == "playthrough") return PlaythroughBench.Run(args[1..]);
        if (args.Length > 0 && args[0] == "frames") FrameBench.Run(args[1..]);
        else BenchmarkSwitcher.FromAssembly(typeof(BenchProgram).Assembly).Run(args);
        return 0;
    }
}
