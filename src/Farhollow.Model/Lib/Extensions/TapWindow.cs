/// <summary>
/// One accepted tap per window: a tap is accepted, and every further tap within the window of an
/// accepted one is ignored. The clock is injectable so the window can be checked without waiting.
/// </summary>
public sealed class TapWindow
{
    public const double DefaultMilliseconds = 1000;

    private readonly Func<DateTime> now;
    private DateTime? lastAccepted;

    public TapWindow(double milliseconds = DefaultMilliseconds, Func<DateTime>? now = null)
    {
        this.milliseconds = milliseconds;
        this.now = now ?? (() => DateTime.UtcNow);
    }

    public double milliseconds { get; }

    /// <summary>True when the tap counts; the window then starts again from it.</summary>
    public bool TryAccept()
    {
        var t = now();
        // A clock set back (device time change) must not lock the button for good.
        if (lastAccepted is { } last && t >= last && (t - last).TotalMilliseconds < milliseconds) return false;
        lastAccepted = t;
        return true;
    }
}
