using BenchmarkDotNet.Running;

/// <summary>The benchmarks' entry (its own name: the game's Program is referenced too).</summary>
public static class BenchProgram
{
    public static void Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "frames") FrameBench.Run(args[1..]);
        else BenchmarkSwitcher.FromAssembly(typeof(BenchProgram).Assembly).Run(args);
    }
}
