/*
 * Runs DesktopNotifications against a fake notification server on a private session bus and checks
 * what the server, the window title and the log receive. Service or Unserved installs a dispatcher
 * on the test's thread and builds the service. Tests then schedule notices and move a manual clock
 * with Pass, which runs due timers and pumps the dispatcher until the bus calls are done. Nothing
 * falls due by real time. Dispose takes down the service, the server and the dispatcher, then
 * restores the shared text function.
 */
using Farhollow.Game.Platform;

/// <summary>One private session bus for the class; each test brings its own notification server.</summary>
// The notices' texts are the process-wide system texts, which a loaded game fills in: never beside
// a test that loads one, and with the plain keys pinned for each test.
[Collection("UI layer")]
public sealed class DesktopNotificationsTests : IClassFixture<PrivateSessionBusFixture>, IDisposable
{
    private readonly PrivateSessionBus bus;
    /// <summary>
    /// Stays null until Unserved runs, which is why Dispose checks it: a test that needs no service
    /// installs no dispatcher.
    /// </summary>
    private MainThreadDispatcher dispatcher = null!;
    private readonly ManualGameClock clock = new(new DateTime(2026, 12, 27, 9, 0, 0, DateTimeKind.Utc));
    private readonly ClockTimers timers;
    private readonly List<string> titles = new();
    private readonly List<string> log = new();
    private readonly string icon;
    private FakeNotificationServer? server;
    private DesktopNotifications? service;
    private readonly Func<string, object[], string> systemText = LocalNotificationHandle.SystemText;

    public DesktopNotificationsTests(PrivateSessionBusFixture fixture)
    {
        // Texts become their keys with the arguments filled in, so assertions can look for names
        // such as AdventureReturnTitle whatever texts are loaded.
        LocalNotificationHandle.SystemText = (key, args) => key.ReplaceArg(args);
        bus = fixture.Bus;
        timers = new ClockTimers(clock);
        icon = Path.Combine(bus.Folder, "Notification.png");
        // Just the first four bytes of the PNG signature: the tests compare this icon's path, not
        // its picture.
        File.WriteAllBytes(icon, new byte[] { 0x89, 0x50, 0x4e, 0x47 });
    }

    public void Dispose()
    {
        // The service goes first because its own Dispose closes shown notices, which needs the
        // server and the dispatcher. Tests of quitting have already disposed it, so a second
        // Dispose must do no harm.
        service?.Dispose();
        server?.Dispose();
        if (dispatcher != null) MainThreadDispatcher.Uninstall(dispatcher);
        LocalNotificationHandle.SystemText = systemText;
    }

    /// <summary>The service under test, on a main thread of its own: the test method's thread.</summary>
    private DesktopNotifications Service(string? address, params string[] capabilities)
    {
        // Other addresses, null included, leave the server field null, so such tests must not read
        // it.
        if (address == bus.Address) server = FakeNotificationServer.Start(bus.Address, capabilities);
        return Unserved(address);
    }

    /// <summary>The service with no notification server of the test's on the bus.</summary>
    private DesktopNotifications Unserved(string? address)
    {
        // The dispatcher must be installed before the service is built, and on the thread that
        // later pumps it in Settle.
        dispatcher = MainThreadDispatcher.Install();
        return service = new DesktopNotifications(timers, address, icon, titles.Add, log.Add);
    }

    /// <summary>Moves the game clock on, runs what fell due and lets the bus calls finish.</summary>
    private void Pass(int seconds)
    {
        clock.Advance(TimeSpan.FromSeconds(seconds));
        timers.RunDue();
        Settle();
    }

    /// <summary>
    /// Idle is read anew in each of the five rounds, so calls started by the continuations of an
    /// earlier round are waited for too. The ten-second limit turns a hang into a failed assertion.
    /// </summary>
    private void Settle()
    {
        for (var i = 0; i < 5; i++)
            Assert.True(dispatcher.RunUntil(service!.Idle, TimeSpan.FromSeconds(10)), "the bus calls did not finish");
    }

    private void Plan(bool fastPlay = false)
    {
        // Two parties: a timed search with 3 steps left and a story run.
        var parties = new[]
        {
            new LocalNotificationHandle.PartyReturn(true, 0, "Aria", "Moss Cave"),
            new LocalNotificationHandle.PartyReturn(false, 3, "Bram", "Old Well"),
        };
        // The third argument of Schedule is the badge, so the planned notices carry 1 and 2, the
        // numbers later seen in the log and in the window title.
        var plan = LocalNotificationHandle.Plan(parties, fastPlay);
        for (var i = 0; i < plan.Count; i++)
            service!.Schedule(plan[i].title, plan[i].message, i + 1, plan[i].elapsedTime, plan[i].cannelId);
    }

    [Fact]
    public void InTheBackgroundEachNoticeGoesOutWhenDueWithTheIconAndItsBadgeInTheTitle()
    {
        var notifications = Service(bus.Address);
        notifications.SetBackground(true);
        Plan();
        Assert.Contains("Notification scheduled in 300 s with badge 1 (AdventureReturnTime)", log);
        Assert.Contains("Notification scheduled in 600 s with badge 2 (AdventureReturnTime)", log);

        // One second short of the first delay of 300 s. The next pass of 1 s reaches it exactly,
        // and the 300 s after that reach the second at 600 s.
        Pass(299);
        Assert.Empty(server!.Notices);
        Assert.Empty(titles);

        Pass(1);
        var first = Assert.Single(server.Notices);
        Assert.Equal("Farhollow", first.AppName);
        // Only the first word is compared, since the filled-in arguments may follow the key.
        Assert.Equal("AdventureReturnTitle", first.Summary.Split(' ')[0]);
        // The same file is named twice: as a file URI in the icon field and as a plain path in the
        // image-path hint.
        Assert.Equal(new Uri(icon).AbsoluteUri, first.Icon);
        Assert.Equal(icon, first.Hints["image-path"]);
        Assert.Equal(new[] { "Farhollow (1)" }, titles);

        Pass(300);
        Assert.Equal(2, server.Notices.Count);
        Assert.StartsWith("MainStoryReturnTitle", server.Notices[1].Summary);
        Assert.Equal("Farhollow (2)", titles[^1]);
        Assert.Equal(0, notifications.PendingCount);

        // Back: the title loses its badge and both notices are closed.
        notifications.SetBackground(false);
        notifications.CancelAll();
        // Closing a notice is a bus call as well, so the server's Closed list is complete only
        // after settling.
        Settle();
        Assert.Equal("Farhollow", titles[^1]);
        Assert.Equal(server.Notices.Select(n => n.Id).OrderBy(i => i), server.Closed.OrderBy(i => i));
    }

    [Fact]
    public void FastPlayHalvesTheDelays()
    {
        var notifications = Service(bus.Address);
        notifications.SetBackground(true);
        Plan(fastPlay: true);

        // Halving turns 300 s into 150 and 600 s into 300, so the two passes land on the two due
        // times.
        Pass(150);
        Assert.Single(server!.Notices);
        Pass(150);
        Assert.Equal(2, server.Notices.Count);
    }

    [Fact]
    public void NothingIsSentInTheForegroundAndCancellingDropsWhatWaits()
    {
        var notifications = Service(bus.Address);
        // SetBackground has not been called yet, so this also shows that the service starts in the
        // foreground.
        notifications.Schedule("Fore", "ground", 1, 10, "AdventureReturnTime");
        Pass(20);
        Assert.Contains(log, l => l.StartsWith("Notification due in the foreground", StringComparison.Ordinal));

        notifications.SetBackground(true);
        notifications.Schedule("Cancelled", "before due", 1, 10, "AdventureReturnTime");
        notifications.CancelAll();
        Assert.Equal(0, notifications.PendingCount);
        // CancelAll drops what is waiting but does not switch the service off: a notice scheduled
        // afterwards still goes out.
        notifications.Schedule("Kept", "after cancel", 1, 10, "AdventureReturnTime");
        Pass(20);

        // The one notice that was due in the background is the only one the server saw.
        Assert.Equal(new[] { "Kept" }, server!.Notices.Select(n => n.Summary));
        // A single title in the list also shows that neither the foreground notice nor the cancel
        // with nothing shown touched the window title.
        Assert.Equal(new[] { "Farhollow (1)" }, titles);
    }

    [Theory]
    [InlineData(true, "Tom &amp; &lt;b&gt;Jerry&lt;/b&gt; &quot;Q&quot; &apos;s")]
    [InlineData(false, "Tom & <b>Jerry</b> \"Q\" 's")]
    public void PlayerNamesInTheBodyAreEscapedWhenTheServerReadsMarkup(bool markup, string body)
    {
        // The capabilities the server announces decide the escaping: with body-markup the body is
        // escaped, without it the text goes out unchanged.
        var notifications = Service(bus.Address, markup ? new[] { "body", "body-markup", "icon-static" } : new[] { "body" });
        notifications.SetBackground(true);
        notifications.Schedule("Tom & <b>Jerry</b>", "Tom & <b>Jerry</b> \"Q\" 's", 1, 5, "AdventureReturnTime");
        Pass(5);

        var notice = Assert.Single(server!.Notices);
        Assert.Equal(body, notice.Body);
        // The summary is plain text on every server.
        Assert.Equal("Tom & <b>Jerry</b>", notice.Summary);
    }

    [Theory]
    [InlineData(null, "no session bus")]
    [InlineData("unix:path=/nonexistent/farhollow-bus", "could not be reached")]
    [InlineData("(private bus, no server)", "no notification server")]
    public void WithoutABusOrServerItIsLoggedOnceAndSkipped(string? address, string reason)
    {
        // Attribute arguments must be constants, so a placeholder text stands for the bus address,
        // which is known only at run time. That row reaches a working bus on which no notification
        // server answers.
        var notifications = Unserved(address == "(private bus, no server)" ? bus.Address : address);
        notifications.SetBackground(true);
        notifications.Schedule("One", "a", 1, 5, "AdventureReturnTime");
        notifications.Schedule("Two", "b", 2, 6, "AdventureReturnTime");
        // The notices fall due at 5 s and 6 s, so sending fails in two separate passes, yet only
        // one "off" line may be logged.
        Pass(5);
        Pass(1);

        var off = Assert.Single(log, l => l.StartsWith("Notifications are off", StringComparison.Ordinal));
        Assert.Contains(reason, off);
        // The title still carries the badge: the player sees it on the window.
        Assert.Equal("Farhollow (2)", titles[^1]);
    }

    [Fact]
    public void NothingIsShownAfterQuitAndWhatWasShownIsClosed()
    {
        var notifications = Service(bus.Address);
        notifications.SetBackground(true);
        notifications.Schedule("Shown", "before quit", 1, 5, "AdventureReturnTime");
        notifications.Schedule("Late", "after quit", 2, 50, "AdventureReturnTime");
        Pass(5);
        var shown = Assert.Single(server!.Notices);

        notifications.Dispose();
        // There is no Settle before this check, so Dispose must not return until the close has
        // reached the server.
        Assert.Equal(new[] { shown.Id }, server.Closed);
        notifications.Schedule("After", "dispose", 3, 1, "AdventureReturnTime");
        // 100 s takes the clock past the due times of both "Late" and "After", so either would be
        // sent now if disposing had left it alive.
        clock.Advance(TimeSpan.FromSeconds(100));
        timers.RunDue();
        dispatcher.Pump();

        Assert.Single(server.Notices);
    }

    // A notice the server is still answering for when the game comes back or quits is closed
    // as soon as its id arrives, and never counted as shown.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ANoticeAnsweredAfterCancelOrQuitIsTakenBack(bool quit)
    {
        var notifications = Service(bus.Address);
        // Asynchronous continuations keep SetResult from running the server's waiting code inline
        // on the thread that releases it.
        var hold = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        server!.Hold = hold;
        notifications.SetBackground(true);
        notifications.Schedule("Slow", "answer", 1, 5, "AdventureReturnTime");
        // Pass cannot be used here: its Settle would wait for a call that the server answers only
        // once the hold is released.
        clock.Advance(TimeSpan.FromSeconds(5));
        timers.RunDue();
        var end = DateTime.UtcNow + TimeSpan.FromSeconds(10);
        // Pumps by hand, for at most ten seconds of real time, until the server has recorded the
        // notice it has not yet answered.
        while (server.Notices.Count == 0 && DateTime.UtcNow < end) { dispatcher.Pump(); Thread.Sleep(1); }
        var notice = Assert.Single(server.Notices);

        if (quit)
        {
            // The answer comes while the quit waits for it.
            _ = Task.Delay(100).ContinueWith(_ => hold.SetResult(), TaskScheduler.Default);
            // Dispose blocks this thread while it waits, so the answer has to be released from a
            // pool thread, 100 ms later.
            notifications.Dispose();
        }
        else
        {
            // The cancel comes before the release, so the notice's id arrives when the notice is
            // already unwanted.
            notifications.CancelAll();
            hold.SetResult();
            Settle();
        }

        Assert.Equal(new[] { notice.Id }, server.Closed);
        Assert.Empty(notifications.ShownIds);
    }

    [Fact]
    public void TheGameIconOfTheNoticesIsInTheContent()
    {
        var png = File.ReadAllBytes(DesktopNotifications.DefaultIconPath());
        Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' }, png[..4]);
        // In a PNG the 8-byte signature, a 4-byte length and the 4-byte type IHDR come first, so
        // the width is at byte 16 and the height at byte 20, both big-endian.
        Assert.Equal(128, System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(16)));
        Assert.Equal(128, System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(20)));
    }

    [Fact]
    public async Task ChannelsAreOnlyRecordedAndThePermissionIsGranted()
    {
        // With no bus address, channels and permission must still work, and the empty log shows
        // that neither of them tries the bus.
        var notifications = Service(null);
        notifications.RegisterChannel("AdventureReturnTime", "Adventure returns", "When a party comes back");
        Assert.Equal(("Adventure returns", "When a party comes back"), notifications.Channels["AdventureReturnTime"]);
        Assert.Equal(NotificationPermission.Granted, await notifications.CheckPermission());
        Assert.Empty(log);
    }
}

/// <summary>
/// xUnit builds a new test class object for each test but only one fixture for the class, so the
/// bus is started once and stopped after the last test.
/// </summary>
public sealed class PrivateSessionBusFixture : IDisposable
{
    public PrivateSessionBus Bus { get; } = new();

    public void Dispose() => Bus.Dispose();
}
