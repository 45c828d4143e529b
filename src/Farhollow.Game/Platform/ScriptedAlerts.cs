using Farhollow.Game.Scenes.Common.Dialogs;
using Farhollow.Game.UI;

namespace Farhollow.Game.Platform;

/// <summary>
/// The --alert option: raises each message through <see cref="Shell.Alert"/> on its frame, the
/// way the game's own checks do, and traces to standard output when each alert goes on screen
/// and when it is closed, so that whole-game tests can follow the window's dialogs.
/// </summary>
public static class ScriptedAlerts
{
    public static void Schedule(UIRoot root, IEnumerable<(long frame, string text)> alerts)
    {
        WindowAlert.Opened = message => Console.Out.WriteLine("ui: alert shown " + message);
        foreach (var (frame, text) in alerts)
            root.Scheduler.AfterFrames((int)Math.Min(int.MaxValue, frame), () =>
            {
                Console.Out.WriteLine("ui: alert raised " + text);
                Shell.Alert.Show(text, () => Console.Out.WriteLine("ui: alert closed " + text));
            });
    }
}
