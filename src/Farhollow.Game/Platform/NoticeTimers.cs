namespace Farhollow.Game.Platform;

/// <summary>One-shot timers on the game's clock, run on the main thread.</summary>
public interface INoticeTimers
{
    /// <summary>Runs the action once, at least this many seconds from now, unless the handle is disposed first.</summary>
    IDisposable Once(float seconds, Action action);
}

/// <summary>
/// Timers on the monotonic time of the game clock (<see cref="GameClock.Current"/> unless given),
/// run by whoever calls <see cref="RunDue"/> once a frame. A frame scheduler that already runs
/// once a frame can stand in through <see cref="From"/>.
/// </summary>
/// <remarks>Main thread only.</remarks>
public sealed class ClockTimers : INoticeTimers
{
    private sealed class Timer : IDisposable
    {
        public Timer(TimeSpan due, Action action, long order)
        {
            Due = due;
            Action = action;
            Order = order;
        }

        public TimeSpan Due { get; }
        public Action Action { get; }
        public long Order { get; }
        public bool Cancelled { get; private set; }

        public void Dispose() => Cancelled = true;
    }

    private readonly Func<IGameClock> clock;
    private readonly List<Timer> waiting = new();
    private long order;

    public ClockTimers(IGameClock? clock = null)
    {
        this.clock = clock != null ? () => clock : () => GameClock.Current;
    }

    /// <summary>Timers still waiting.</summary>
    public int Pending => waiting.Count(t => !t.Cancelled);

    public IDisposable Once(float seconds, Action action)
    {
        var delay = float.IsFinite(seconds) && seconds > 0 ? TimeSpan.FromSeconds(seconds) : TimeSpan.Zero;
        var timer = new Timer(clock().Elapsed + delay, action, order++);
        waiting.Add(timer);
        return timer;
    }

    /// <summary>Runs the timers that are due, earliest first; returns how many ran.</summary>
    public int RunDue()
    {
        if (waiting.Count == 0) return 0;
        var now = clock().Elapsed;
        waiting.RemoveAll(t => t.Cancelled);
        var due = waiting.Where(t => t.Due <= now).OrderBy(t => t.Due).ThenBy(t => t.Order).ToList();
        foreach (var timer in due) waiting.Remove(timer);
        var ran = 0;
        foreach (var timer in due)
        {
            // An earlier timer of this pass may have cancelled a later one.
            if (timer.Cancelled) continue;
            ran++;
            try { timer.Action(); }
            catch (Exception e) { Util.ErrorLog("A timer failed\n" + e); }
        }
        return ran;
    }

    /// <summary>Timers on another scheduler, e.g. the screen kit's frame scheduler.</summary>
    public static INoticeTimers From(Func<float, Action, IDisposable> once) => new Adapter(once);

    private sealed class Adapter : INoticeTimers
    {
        private readonly Func<float, Action, IDisposable> once;

        public Adapter(Func<float, Action, IDisposable> once) => this.once = once;

        public IDisposable Once(float seconds, Action action) => once(seconds, action);
    }
}
