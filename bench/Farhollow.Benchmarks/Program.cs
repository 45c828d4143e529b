using BenchmarkDotNet.Running;

/// <summary>The benchmarks' entry (its own name: the game's Program is referenced too).</summary>
public static class BenchProgram
{
    public static void Main(string[] args) => BenchmarkSwitcher.FromAssembly(typeof(BenchProgram).Assembly).Run(args);
}
