using System.Text;

namespace Farhollow.Game.Platform;

/// <summary>
/// The adventure-return notices on a Linux desktop. A scheduled notice waits on a timer of the
/// game's clock; when it falls due while the game is in the background it goes to the desktop's
/// notification server over the session bus (org.freedesktop.Notifications) with the game's
/// icon, and its badge number shows in the window title ("Farhollow (2)") until the game is
/// back. A notice that falls due in the foreground is dropped: the player is looking at the
/// game. Cancelling drops the waiting timers and closes the notices on display.
/// </summary>
/// <remarks>
/// Main thread only; the bus calls continue on the main thread's context. Without a session
/// bus, or without a notification server on it, the notices are skipped and this is logged
/// once. Nothing is shown after <see cref="Dispose"/>.
/// </remarks>
public sealed class DesktopNotifications : ILocalNotificationService, IDisposable
{
    public const string AppName = "Farhollow";

    /// <summary>The capability of servers that read a small markup in notice bodies.</summary>
    public const string BodyMarkup = "body-markup";

    private readonly INoticeTimers timers;
    private readonly string? busAddress;
    private readonly string? iconPath;
    private readonly Action<string> setWindowTitle;
    private readonly Action<string> log;
    private readonly List<IDisposable> waiting = new();
    private readonly List<uint> shown = new();
    private NotificationBus? bus;
    private Task<NotificationBus?>? connecting;
    private bool? markup;
    private bool unavailableLogged;
    private bool disposed;
    private int generation;
    private int titleBadge;

    /// <param name="timers">The game-clock timers the notices wait on.</param>
    /// <param name="busAddress">The session bus address (DBUS_SESSION_BUS_ADDRESS); none: no bus.</param>
    /// <param name="iconPath">The game's icon file for the notices; none or missing: no icon.</param>
    /// <param name="setWindowTitle">Sets the window title; the window passes raylib's.</param>
    /// <param name="log">Where the service reports (the game log by default).</param>
    public DesktopNotifications(INoticeTimers timers, string? busAddress, string? iconPath, Action<string> setWindowTitle, Action<string>? log = null)
    {
        this.timers = timers;
        this.busAddress = string.IsNullOrWhiteSpace(busAddress) ? null : busAddress;
        this.iconPath = iconPath != null && File.Exists(iconPath) ? Path.GetFullPath(iconPath) : null;
        this.setWindowTitle = setWindowTitle;
        this.log = log ?? (line => GameLog.Write("info", line));
    }

    /// <summary>The session bus address of this process's environment, if any.</summary>
    public static string? SessionBusAddress() => Environment.GetEnvironmentVariable("DBUS_SESSION_BUS_ADDRESS");

    /// <summary>The game's notice icon in the content folder.</summary>
    public static string DefaultIconPath() => Path.Combine(ContentPaths.Root, "Pictures", "Notification", "Icon.png");

    /// <summary>The window's title while no badge shows.</summary>
    public static string BaseTitle => GameHost.Title;

    /// <summary>The title with a badge number.</summary>
    public static string TitleWithBadge(int badge) => badge > 0 ? BaseTitle + " (" + badge + ")" : BaseTitle;

    /// <summary>Whether the game is in the background (paused); the watcher says so.</summary>
    public bool InBackground { get; private set; }

    /// <summary>The channels registered (the desktop has none; they are kept for the log and tests).</summary>
    public Dictionary<string, (string Title, string Description)> Channels { get; } = new();

    /// <summary>Timers waiting for their notice.</summary>
    public int PendingCount => waiting.Count;

    /// <summary>Ids of the notices on display, oldest first.</summary>
    public IReadOnlyList<uint> ShownIds => shown;

    /// <summary>Bus work not finished yet (tests wait for it).</summary>
    public Task Idle => Task.WhenAll(inFlight.Concat(closing).ToArray());

    // Deliveries under way (they continue on the main thread), Notify calls not answered yet,
    // and close calls sent (these two complete on the bus's own thread).
    private readonly List<Task> inFlight = new();
    private readonly List<Task<uint>> sending = new();
    private readonly List<Task> closing = new();

    /// <summary>The watcher's reading: true when the game is paused, false when it is back.</summary>
    public void SetBackground(bool background)
    {
        if (InBackground == background) return;
        InBackground = background;
        if (!background) ShowBadge(0);
    }

    public void RegisterChannel(string channelId, string title, string description) => Channels[channelId] = (title, description);

    public void Schedule(string title, string message, int badgeCount, int delaySeconds, string channelId)
    {
        if (disposed) return;
        var seconds = Math.Max(0, delaySeconds);
        log("Notification scheduled in " + seconds + " s with badge " + badgeCount + " (" + channelId + ")");
        var wanted = generation;
        IDisposable? timer = null;
        timer = timers.Once(seconds, () =>
        {
            if (timer != null) waiting.Remove(timer);
            Due(title, message, badgeCount, wanted);
        });
        waiting.Add(timer);
    }

    public void CancelAll()
    {
        generation++;
        foreach (var timer in waiting) timer.Dispose();
        waiting.Clear();
        var ids = shown.ToArray();
        shown.Clear();
        if (ids.Length > 0 && bus != null) Close(bus, ids);
        ShowBadge(0);
    }

    public Task<NotificationPermission> CheckPermission() => Task.FromResult(NotificationPermission.Granted);

    private void Due(string title, string message, int badge, int wanted)
    {
        if (disposed || wanted != generation) return;
        if (!InBackground)
        {
            log("Notification due in the foreground, not shown (badge " + badge + ")");
            return;
        }
        ShowBadge(badge);
        inFlight.RemoveAll(t => t.IsCompleted);
        inFlight.Add(DeliverAsync(title, message, wanted));
    }

    private async Task DeliverAsync(string title, string message, int wanted)
    {
        var connected = await Connect();
        if (connected == null || disposed || wanted != generation) return;
        try
        {
            markup ??= (await connected.GetCapabilitiesAsync()).Contains(BodyMarkup);
            var body = markup == true ? EscapeMarkup(message) : message;
            if (disposed || wanted != generation) return;
            var icon = iconPath != null ? new Uri(iconPath).AbsoluteUri : "";
            var notify = connected.NotifyAsync(AppName, icon, title, body, iconPath);
            sending.Add(notify);
            uint id;
            try { id = await notify; }
            finally { sending.Remove(notify); }
            // After a quit the quit itself has taken the notice back.
            if (disposed) return;
            // Cancelled while the server was answering: take it back at once.
            if (wanted != generation) Close(connected, new[] { id });
            else shown.Add(id);
        }
        catch (Exception e)
        {
            Failed(connected, e);
        }
    }

    /// <summary>The bus connection, made on first need; none when there is no bus or it cannot be reached.</summary>
    private Task<NotificationBus?> Connect()
    {
        if (bus != null) return Task.FromResult<NotificationBus?>(bus);
        if (busAddress == null)
        {
            Unavailable("no session bus (DBUS_SESSION_BUS_ADDRESS is not set)");
            return Task.FromResult<NotificationBus?>(null);
        }
        if (connecting == null || connecting.IsCompleted) connecting = ConnectOnce(busAddress);
        return connecting;
    }

    private async Task<NotificationBus?> ConnectOnce(string address)
    {
        try
        {
            var made = await NotificationBus.ConnectAsync(address);
            if (disposed)
            {
                made.Dispose();
                return null;
            }
            bus = made;
            return made;
        }
        catch (Exception e)
        {
            Unavailable("the session bus could not be reached: " + e.Message);
            return null;
        }
    }

    private void Failed(NotificationBus connected, Exception e)
    {
        if (NotificationBus.IsNoServer(e))
        {
            Unavailable("no notification server on the session bus");
            markup = null;
            return;
        }
        if (NotificationBus.IsConnectionLost(e) && ReferenceEquals(bus, connected))
        {
            bus = null;
            markup = null;
            connected.Dispose();
        }
        log("The notification could not be shown: " + e.Message);
    }

    /// <summary>Logged the first time only; later notices are skipped quietly.</summary>
    private void Unavailable(string why)
    {
        if (unavailableLogged) return;
        unavailableLogged = true;
        log("Notifications are off: " + why + "; notices are skipped");
    }

    /// <summary>Asks the server to close the notices; their answers are not waited for on the main thread.</summary>
    private void Close(NotificationBus connected, IEnumerable<uint> ids)
    {
        closing.RemoveAll(t => t.IsCompleted);
        foreach (var id in ids)
        {
            Task call;
            try { call = connected.CloseAsync(id); }
            catch (Exception e) { call = Task.FromException(e); }
            // The player may have dismissed it already; the server's answer does not matter.
            closing.Add(call.ContinueWith(static t => _ = t.Exception, CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default));
        }
    }

    private void ShowBadge(int badge)
    {
        if (badge == titleBadge) return;
        titleBadge = badge;
        try { setWindowTitle(TitleWithBadge(badge)); }
        catch (Exception e) { log("The window title could not be set: " + e.Message); }
    }

    /// <summary>
    /// Text for a body the server reads as markup: the characters markup gives a meaning to are
    /// written as entities, so a name the player chose shows as typed.
    /// </summary>
    public static string EscapeMarkup(string text)
    {
        var escaped = new StringBuilder(text.Length + 16);
        foreach (var c in text)
        {
            switch (c)
            {
                case '&': escaped.Append("&amp;"); break;
                case '<': escaped.Append("&lt;"); break;
                case '>': escaped.Append("&gt;"); break;
                case '"': escaped.Append("&quot;"); break;
                case '\'': escaped.Append("&apos;"); break;
                default: escaped.Append(c); break;
            }
        }
        return escaped.ToString();
    }

    /// <summary>
    /// Quit: no notice is shown any more; the ones on display are closed (they speak of a game
    /// that is no longer running) and the connection is closed.
    /// </summary>
    public void Dispose()
    {
        if (disposed) return;
        CancelAll();
        disposed = true;
        if (bus != null)
        {
            // Notices the server was still answering for are closed as soon as their ids come.
            // Every wait is bounded: a hung bus must not hold up the quit.
            var answering = sending.ToArray();
            try { Task.WhenAll(answering).Wait(TimeSpan.FromSeconds(1)); }
            catch (Exception) { }
            Close(bus, answering.Where(t => t.IsCompletedSuccessfully).Select(t => t.Result));
            try { Task.WhenAll(closing).Wait(TimeSpan.FromSeconds(1)); }
            catch (Exception) { }
            bus.Dispose();
            bus = null;
        }
    }
}
