namespace Farhollow.Game.Platform;

/// <summary>The desktop's stand-ins for the device services, put into the shell at start.</summary>
public static class DesktopPlatform
{
    /// <summary>
    /// Puts the desktop device (links, clipboard) and the session-bus notifications into
    /// <see cref="Shell"/>. The window passes its title setter; the timers run on the game's
    /// clock (a <see cref="ClockTimers"/> run once a frame, or the frame scheduler through
    /// <see cref="ClockTimers.From"/>). The caller disposes the notifications at quit.
    /// </summary>
    public static DesktopNotifications Install(INoticeTimers timers, Action<string> setWindowTitle)
    {
        Shell.Device = DesktopDevice.ForWindow();
        var notifications = new DesktopNotifications(timers, DesktopNotifications.SessionBusAddress(),
            DesktopNotifications.DefaultIconPath(), setWindowTitle);
        Shell.Notifications = notifications;
        return notifications;
    }
}
