using System.Diagnostics;
using System.Globalization;

namespace Farhollow.Game.Platform;

/// <summary>
/// Records how long each frame's work took (the phases and the draw flushed to GL, the wait for
/// the frame rate left out) and the interval from one frame's start to the next (which includes
/// the buffer swap, where a software renderer rasterises, and the wait), and writes one line per
/// frame, "frame work-ms interval-ms gen0 gen1 gen2 pause-ms", when disposed: the last four are the
/// collections of each generation that happened in the frame (a gen1 collection counts in gen0 too)
/// and the time the collector held every thread.
/// </summary>
public sealed class FrameTimeRecorder : IDisposable
{
    private readonly GameHost host;
    private readonly string path;
    private readonly List<(long frame, double ms)> times = new();
    private readonly List<(int gen0, int gen1, int gen2, double pauseMs)> collections = new();
    private int gen0, gen1, gen2;
    private TimeSpan paused;
    private readonly List<double> intervals = new();
    private readonly Stopwatch watch = new();
    private readonly Stopwatch interval = new();

    public FrameTimeRecorder(GameHost host, string path)
    {
        this.host = host;
        this.path = path;
        host.FrameBegun += Begin;
        host.FrameWorkDone += End;
    }

    public IReadOnlyList<(long frame, double ms)> Times => times;

    private void Begin(long frame)
    {
        if (interval.IsRunning) intervals.Add(interval.Elapsed.TotalMilliseconds);
        interval.Restart();
        gen0 = GC.CollectionCount(0);
        gen1 = GC.CollectionCount(1);
        gen2 = GC.CollectionCount(2);
        paused = GC.GetTotalPauseDuration();
        watch.Restart();
    }

    private void End(long frame)
    {
        var ms = watch.Elapsed.TotalMilliseconds;
        times.Add((frame, ms));
        collections.Add((GC.CollectionCount(0) - gen0, GC.CollectionCount(1) - gen1, GC.CollectionCount(2) - gen2,
            (GC.GetTotalPauseDuration() - paused).TotalMilliseconds));
    }

    /// <summary>The time below which the given share of frames lie (0.5: the median).</summary>
    public static double Percentile(IReadOnlyList<double> values, double share)
    {
        if (values.Count == 0) return 0;
        var sorted = values.OrderBy(v => v).ToArray();
        var index = (int)Math.Ceiling(share * sorted.Length) - 1;
        return sorted[Math.Clamp(index, 0, sorted.Length - 1)];
    }

    /// <summary>"frame times: N frames, work p50 A ms, p99 B ms, max C ms; interval p50 D ms, p99 E ms" after the first 30 frames (start-up).</summary>
    public string Summary()
    {
        var skip = Math.Min(30, times.Count / 2);
        var work = times.Skip(skip).Select(t => t.ms).ToList();
        var gaps = intervals.Skip(skip).ToList();
        var f = CultureInfo.InvariantCulture;
        string Ms(double v) => v.ToString("0.00", f) + " ms";
        return "frame times: " + work.Count + " frames, work p50 " + Ms(Percentile(work, 0.5)) + ", p99 " + Ms(Percentile(work, 0.99))
            + ", max " + Ms(work.Count == 0 ? 0 : work.Max()) + "; interval p50 " + Ms(Percentile(gaps, 0.5)) + ", p99 " + Ms(Percentile(gaps, 0.99));
    }

    public void Dispose()
    {
        host.FrameBegun -= Begin;
        host.FrameWorkDone -= End;
        try
        {
            var folder = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            File.WriteAllLines(path, times.Select((t, i) => t.frame.ToString(CultureInfo.InvariantCulture) + " " + t.ms.ToString("0.000", CultureInfo.InvariantCulture)
                + " " + (i < intervals.Count ? intervals[i] : 0).ToString("0.000", CultureInfo.InvariantCulture)
                + " " + collections[i].gen0 + " " + collections[i].gen1 + " " + collections[i].gen2
                + " " + collections[i].pauseMs.ToString("0.000", CultureInfo.InvariantCulture)));
            Console.Out.WriteLine(Summary());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine("Farhollow: the frame times could not be written to " + path + ": " + e.Message);
        }
    }
}
