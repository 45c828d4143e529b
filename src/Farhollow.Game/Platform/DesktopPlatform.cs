using Raylib_cs;

namespace Farhollow.Game.Platform;

/// <summary>The desktop's stand-ins for the device services, put into the shell at start.</summary>
public static class DesktopPlatform
{
    /// <summary>Sets the window title while the window is open; nothing before or after it.</summary>
    public static void SetWindowTitle(string title)
    {
        if (Raylib.IsWindowReady()) Raylib.SetWindowTitle(title);
    }

    /// <summary>
    /// Puts the desktop device (links, clipboard) and the session-bus notifications into
    /// <see cref="Shell"/>. The timers run on the game's clock: a <see cref="ClockTimers"/> that
    /// the frame loop runs once a frame, or the frame scheduler through <see cref="ClockTimers.From"/>.
    /// The caller tells the notifications when the game goes to the background and back
    /// (<see cref="DesktopNotifications.SetBackground"/>) and disposes them at quit.
    /// </summary>
    public static DesktopNotifications Install(INoticeTimers timers, Action<string>? setWindowTitle = null)
    {
        Shell.Device = DesktopDevice.ForWindow();
        var notifications = new DesktopNotifications(timers, DesktopNotifications.SessionBusAddress(),
            DesktopNotifications.DefaultIconPath(), setWindowTitle ?? SetWindowTitle);
        Shell.Notifications = notifications;
        return notifications;
    }
}
