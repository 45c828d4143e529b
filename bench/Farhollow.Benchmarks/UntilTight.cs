using BenchmarkDotNet.Configs;
using BenchJob = BenchmarkDotNet.Jobs.Job;
using BenchmarkDotNet.Jobs;

/// <summary>
/// The jobs of the benchmarks whose means bench/README.md reports: each benchmark runs until its
/// error (BenchmarkDotNet's half 99.9% interval, the Error column) is under 8% of its mean, with
/// at least <see cref="MinIterations"/> and at most <see cref="MaxIterations"/> iterations, so a
/// quiet stretch of the shared machine ends a row early and a noisy one runs it longer. A row
/// that hits the cap without getting there says so in its error, and the README says which.
/// </summary>
public static class UntilTight
{
    public const double MaxError = 0.08;
    public const int MinIterations = 20;
    public const int MaxIterations = 200;

    /// <summary>The job for operations of microseconds to a few hundred milliseconds.</summary>
    public static BenchJob Short(int maxIterations = MaxIterations) => BenchJob.Default
        .WithLaunchCount(1).WithWarmupCount(3)
        .WithMinIterationCount(MinIterations).WithMaxIterationCount(maxIterations)
        .WithMaxRelativeError(MaxError);

    /// <summary>
    /// The job for one long operation with a set-up before each (a load, a save pass): one call an
    /// iteration, nothing subtracted for the harness.
    /// </summary>
    public static BenchJob Single(int maxIterations = MaxIterations) => Short(maxIterations)
        .WithInvocationCount(1).WithUnrollFactor(1).WithEvaluateOverhead(false);
}

/// <summary><see cref="UntilTight.Short"/> as a class's configuration.</summary>
public class UntilTightConfig : ManualConfig
{
    public UntilTightConfig() => AddJob(UntilTight.Short());
}

/// <summary><see cref="UntilTight.Single"/> as a class's configuration.</summary>
public class UntilTightSingleConfig : ManualConfig
{
    public UntilTightSingleConfig() => AddJob(UntilTight.Single());
}

/// <summary>
/// <see cref="UntilTight.Short"/> with at most 60 iterations: the whole saves of 1,000 files take
/// seconds each, and their spread is the shared disk's.
/// </summary>
public class UntilTightDiskConfig : ManualConfig
{
    public UntilTightDiskConfig() => AddJob(UntilTight.Short(maxIterations: 60));
}
