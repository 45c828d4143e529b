using System.Diagnostics;
using System.Globalization;

/// <summary>
/// The headless playthrough as a speed figure: a new game played by the scripted player for a
/// number of game hours, measured in game hours per wall second and in bytes allocated per
/// adventure step (all threads, the loads' workers included), so the catch-up of long searches
/// is watched as the content grows.
///
///     dotnet run -c Release --project bench/Farhollow.Benchmarks -- playthrough [HOURS [SEED ...]]
/// </summary>
public static class PlaythroughBench
{
    public static int Run(string[] args)
    {
        var hours = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 300;
        var seeds = args.Length > 1 ? args[1..].Select(a => int.Parse(a, CultureInfo.InvariantCulture)).ToArray() : new[] { PlaythroughTests.Seed };
        GameLog.ToStandardError = false;
        // A short game first, so the figures leave the compiler's first passes out.
        Play(PlaythroughTests.Seed, 10, print: false);
        Console.WriteLine("seed | game hours | wall s | game h / wall s | steps | battles | bytes / step");
        foreach (var seed in seeds) Play(seed, hours, print: true);
        return 0;
    }

    private static void Play(int seed, int hours, bool print)
    {
        using var scope = new SavedGameScope();
        var oldStore = ResourceMaster.Store;
        ResourceMaster.Store = PlaythroughTests.NewStore();
        var quiet = Console.Out;
        try
        {
            // The model's development log lines stay out of the table.
            Console.SetOut(TextWriter.Null);
            GC.Collect();
            var allocated = GC.GetTotalAllocatedBytes(true);
            var clock = Stopwatch.StartNew();
            var player = PlaythroughTests.Play(scope, seed, TimeSpan.FromHours(hours), p => p.Done());
            var wall = clock.Elapsed.TotalSeconds;
            var bytes = GC.GetTotalAllocatedBytes(true) - allocated;
            Console.SetOut(quiet);
            if (print)
                Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "{0} | {1:0} | {2:0.0} | {3:0.0} | {4} | {5} | {6:0}",
                    seed, player.Elapsed.TotalHours, wall, player.Elapsed.TotalHours / wall, player.Steps, player.Battles, bytes / (double)Math.Max(1, player.Steps)));
        }
        finally
        {
            Console.SetOut(quiet);
            ResourceMaster.Store = oldStore;
        }
    }
}
