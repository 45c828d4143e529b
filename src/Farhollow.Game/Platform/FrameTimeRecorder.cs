using System.Diagnostics;
using System.Globalization;

/// <summary>
/// Records how long each frame's work took (the phases and the draw, the wait for the frame rate
/// left out) and writes one line per frame, "frame milliseconds", when disposed.
/// </summary>
public sealed class FrameTimeRecorder : IDisposable
{
    private readonly GameHost host;
    private readonly string path;
    private readonly List<(long frame, double ms)> times = new();
    private readonly Stopwatch watch = new();

    public FrameTimeRecorder(GameHost host, string path)
    {
        this.host = host;
        this.path = path;
        host.FrameBegun += Begin;
        host.FrameWorkDone += End;
    }

    public IReadOnlyList<(long frame, double ms)> Times => times;

    private void Begin(long frame) => watch.Restart();

    private void End(long frame) => times.Add((frame, watch.Elapsed.TotalMilliseconds));

    /// <summary>The time below which the given share of frames lie (0.5: the median).</summary>
    public static double Percentile(IReadOnlyList<double> values, double share)
    {
        if (values.Count == 0) return 0;
        var sorted = values.OrderBy(v => v).ToArray();
        var index = (int)Math.Ceiling(share * sorted.Length) - 1;
        return sorted[Math.Clamp(index, 0, sorted.Length - 1)];
    }

    public void Dispose()
    {
        host.FrameBegun -= Begin;
        host.FrameWorkDone -= End;
        try
        {
            var folder = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            File.WriteAllLines(path, times.Select(t => t.frame.ToString(CultureInfo.InvariantCulture) + " " + t.ms.ToString("0.000", CultureInfo.InvariantCulture)));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine("Farhollow: the frame times could not be written to " + path + ": " + e.Message);
        }
    }
}
