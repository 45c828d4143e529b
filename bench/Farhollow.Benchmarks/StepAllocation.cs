/// <summary>
/// Where a plain adventure step's allocation goes (`frames step-alloc`): the step object of each
/// party is wrapped, and the bytes of its parts are summed over the steps that fought no battle.
/// </summary>
public sealed class StepAllocation : IAdventureStep
{
    private readonly IAdventureStep inner;
    /// <summary>
    /// Totals by part name, shared by all wrappers; updates and Print hold a lock on the dictionary
    /// itself.
    /// </summary>
    public static readonly Dictionary<string, (long Bytes, long Count)> Parts = new();
    /// <summary>
    /// Run clears this before the inner step. If it is true once the work returns, that measurement
    /// is dropped, and the later parts go by the value Run left.
    /// </summary>
    public static bool Battled;

    private StepAllocation(IAdventureStep inner) => this.inner = inner;

    /// <summary>
    /// Wraps the factory in place at the time of the call, so only steps made afterwards are
    /// measured; a second call would wrap the wrapper.
    /// </summary>
    public static void Install()
    {
        var make = Party.StepFactory;
        Party.StepFactory = party => new StepAllocation(make(party));
    }

    /// <summary>
    /// Counts the current thread's allocations only. The caller's delegate is created before the
    /// first reading, so it stays out of the sum.
    /// </summary>
    private static T Count<T>(string part, Func<T> work)
    {
        var before = GC.GetAllocatedBytesForCurrentThread();
        var result = work();
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        if (!Battled)
            lock (Parts)
            {
                var (sum, count) = Parts.GetValueOrDefault(part);
                Parts[part] = (sum + bytes, count + 1);
            }
        return result;
    }

    public void Run()
    {
        Battled = false;
        var before = GC.GetAllocatedBytesForCurrentThread();
        inner.Run();
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        if (!Battled)
            lock (Parts)
            {
                var (sum, count) = Parts.GetValueOrDefault("Run");
                Parts["Run"] = (sum + bytes, count + 1);
            }
    }

    public void AfterRun() => Count("AfterRun", () => { inner.AfterRun(); return 0; });
    public bool IsDeath(Party party) => Count("IsDeath", () => inner.IsDeath(party));
    public bool IsClear(Party party) => Count("IsClear", () => inner.IsClear(party));
    /// <summary>
    /// Passed straight through, so its allocation appears under no part.
    /// </summary>
    public Task Finishing(Party party) => inner.Finishing(party);

    /// <summary>
    /// Sorted by total bytes, not by the average shown: 200 and 100 bytes over two steps rank as
    /// 300 and print as 150.
    /// </summary>
    public static void Print()
    {
        lock (Parts)
            foreach (var (part, (bytes, count)) in Parts.OrderByDescending(p => p.Value.Bytes))
                Console.WriteLine($"  {part}: {count} steps without a battle, {bytes / (double)Math.Max(1, count):0} bytes each");
    }
}
