/*
 * Installs the desktop services in the process-wide Shell with no window open and calls them
 * there, after which Dispose puts the headless services back for other tests.
 */
using Farhollow.Game.Platform;

public sealed class DesktopPlatformTests : IDisposable
{
    public void Dispose() => Shell.UseHeadless();

    [Fact]
    public void InstallPutsTheDesktopServicesInTheShellAndIsSafeWithoutAWindow()
    {
        var previousBus = Environment.GetEnvironmentVariable("DBUS_SESSION_BUS_ADDRESS");
        // Without an address the service cannot reach the session bus of the machine running the
        // tests. The using disposes it before the finally block restores the variable.
        Environment.SetEnvironmentVariable("DBUS_SESSION_BUS_ADDRESS", null);
        try
        {
            using var notifications = DesktopPlatform.Install(new ClockTimers(new ManualGameClock(DateTime.UtcNow)));
            Assert.Same(notifications, Shell.Notifications);
            Assert.IsType<DesktopDevice>(Shell.Device);

            // Before the window opens (and after it closes) the title and the clipboard do nothing harmful.
            DesktopPlatform.SetWindowTitle("Farhollow (1)");
            Shell.Device.SetClipboardText("a1b2c3");
            notifications.CancelAll();
        }
        finally
        {
            Environment.SetEnvironmentVariable("DBUS_SESSION_BUS_ADDRESS", previousBus);
        }
    }
}
