using System.Diagnostics;

/// <summary>
/// The device clock as the game sees it: local and UTC wall time and a monotonic elapsed time
/// that moving the device clock does not change. Injected so tests can hold time still.
/// </summary>
public interface IGameClock
{
    /// <summary>Device wall time in the local time zone.</summary>
    DateTime LocalNow { get; }

    /// <summary>Device wall time in UTC.</summary>
    DateTime UtcNow { get; }

    /// <summary>Time the process has run, from a monotonic source.</summary>
    TimeSpan Elapsed { get; }

    /// <summary>The device's time zone, used to show network time as local time.</summary>
    TimeZoneInfo TimeZone { get; }
}

/// <summary>The real device clock.</summary>
public sealed class SystemGameClock : IGameClock
{
    private static readonly Stopwatch stopwatch = Stopwatch.StartNew();

    public DateTime LocalNow => DateTime.Now;
    public DateTime UtcNow => DateTime.UtcNow;
    public TimeSpan Elapsed => stopwatch.Elapsed;
    public TimeZoneInfo TimeZone => TimeZoneInfo.Local;
}

/// <summary>A clock that moves only when told to (tests, tools).</summary>
public sealed class ManualGameClock : IGameClock
{
    private readonly object gate = new();
    private DateTime utc;
    private TimeSpan elapsed;

    public ManualGameClock(DateTime utcNow, TimeZoneInfo? zone = null)
    {
        utc = DateTime.SpecifyKind(utcNow, DateTimeKind.Utc);
        TimeZone = zone ?? TimeZoneInfo.Utc;
    }

    public TimeZoneInfo TimeZone { get; }

    public DateTime UtcNow { get { lock (gate) return utc; } }

    public DateTime LocalNow => TimeZoneInfo.ConvertTimeFromUtc(UtcNow, TimeZone);

    public TimeSpan Elapsed { get { lock (gate) return elapsed; } }

    /// <summary>Moves wall time and elapsed time together.</summary>
    public void Advance(TimeSpan by)
    {
        lock (gate)
        {
            utc += by;
            elapsed += by;
        }
    }

    /// <summary>Sets the wall clock alone, as a player moving the device clock would.</summary>
    public void SetWallClock(DateTime utcNow)
    {
        lock (gate) utc = DateTime.SpecifyKind(utcNow, DateTimeKind.Utc);
    }
}

/// <summary>The clock the game reads; the device clock unless a test or tool swaps it.</summary>
public static class GameClock
{
    public static IGameClock Current { get; set; } = new SystemGameClock();
}
