using Farhollow.Game.Scenes.Common;
using Farhollow.Game.UI;

namespace Farhollow.Game.Platform;

/// <summary>
/// The window side of the device services: the desktop device and the session-bus notifications
/// go into the shell at start, their timers run on the window's frame scheduler, the watcher's
/// pause and resume tell them when the game is in the background, and they are closed at quit
/// while the window is still open.
/// </summary>
public sealed class DesktopWiring : IFrameParticipant
{
    private DesktopNotifications? notices;

    public void Start(GameHost host)
    {
        var root = UIRoot.Current ?? throw new InvalidOperationException("the UI layer must start before the device services");
        notices = DesktopPlatform.Install(ClockTimers.From((seconds, action) => root.Scheduler.Once(seconds, action)));
        SceneWatcher.BackgroundChanged = notices.SetBackground;
    }

    public void Update(float deltaSeconds) { }

    public void Draw() { }

    public void Stop()
    {
        if (notices == null) return;
        if (SceneWatcher.BackgroundChanged == notices.SetBackground) SceneWatcher.BackgroundChanged = null;
        notices.Dispose();
        notices = null;
        Shell.Notifications = new HeadlessNotifications();
    }
}
