namespace Farhollow.Game.Audio;

/// <summary>One-shot timers counted in frame time, fired on the main thread.</summary>
public interface IFrameTimers
{
    /// <summary>Runs the callback once, when the given seconds of frame time have passed.</summary>
    void After(float seconds, Action callback);
}

/// <summary>Frame-time timers advanced by their owner once a frame.</summary>
/// <remarks>Main thread only. A callback that adds a timer of 0 seconds sees it fire on the next advance.</remarks>
public sealed class FrameTimerQueue : IFrameTimers
{
    private readonly List<(double due, long order, Action callback)> pending = new();
    private double now;
    private long added;

    public int Pending => pending.Count;

    public void After(float seconds, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        pending.Add((now + Math.Max(0, seconds), added++, callback));
    }

    /// <summary>Moves the clock on and runs every timer that is due, earliest first.</summary>
    public void Advance(float deltaSeconds)
    {
        if (deltaSeconds > 0) now += deltaSeconds;
        if (pending.Count == 0) return;
        var due = pending.Where(t => t.due <= now + 1e-6).OrderBy(t => t.due).ThenBy(t => t.order).ToList();
        if (due.Count == 0) return;
        pending.RemoveAll(t => t.due <= now + 1e-6);
        foreach (var timer in due)
        {
            try
            {
                timer.callback();
            }
            catch (Exception e)
            {
                Util.ErrorLog("A timer failed\n" + e);
            }
        }
    }
}
