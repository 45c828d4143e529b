/*
 * Turns the command line into a running game and returns the process exit code. Options are parsed
 * first, then the startup checks run, and only after both pass are process-wide hooks such as the
 * asset store and sound trace set and the host built. Components are added to the host before its
 * Run, whose result becomes the exit code. A UI demo run goes without the scene watcher, cloud
 * hosting and scene manager.
 */
using Farhollow.Game.Cloud;
using Farhollow.Game.Platform;
using Farhollow.Game.Scenes.Common;
using Farhollow.Game.Scenes.Debug;
using Farhollow.Game.UI;
using Farhollow.Game.UI.Extensions;

namespace Farhollow.Game;

public static class Program
{
    public static int Main(string[] args)
    {
        // Checked before any parsing, so help prints with exit code 0 even beside a malformed
        // option.
        if (args.Contains("--help") || args.Contains("-h"))
        {
            Console.Out.Write(GameOptions.HelpText());
            return 0;
        }
        GameOptions options;
        UIOptions uiOptions;
        try
        {
            // UI options come out first and the rest goes to GameOptions.Parse; an
            // ArgumentException from either ends in exit code 2.
            uiOptions = UIOptions.Extract(args, out var rest);
            options = GameOptions.Parse(rest);
        }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine("Farhollow: " + e.Message);
            Console.Error.WriteLine(GameOptions.Usage);
            return 2;
        }
        if (!StartupChecks.Pass(options)) return StartupChecks.ExitCode;
        UIExtensionHooks.Install();
        Scenes.Screens.Install();
        if (options.SoundTrace) Audio.SoundManager.Trace = line => Console.Out.WriteLine("sound: " + line);
        if (options.AssetDelay > 0)
        {
            ResourceMaster.Store = new FrameDelayAssetStore(ResourceMaster.Store, options.AssetDelay);
            // One more than the asset delay: a delay of 3 gives 4.
            UILayouts.FrameDelay = 1 + options.AssetDelay;
        }
        using var host = new GameHost(options, new Platform.ScriptTimeline(uiOptions.Script));
        // The frame's phases are fixed by GameFrame, whatever the order of adding.
        var ui = new GameUI(uiOptions.Script);
        if (uiOptions.Demo) ui.Started += started => UIDemo.Open(started, uiOptions.DemoKind);
        if (uiOptions.DemoDialog != null) ui.Started += started => DialogDemo.Open(started, uiOptions.DemoDialog);
        if (options.Alerts.Count > 0) ui.Started += started => ScriptedAlerts.Schedule(started.Root, options.Alerts);
        host.Add(ui);
        host.Add(new AudioWiring());
        host.Add(new DesktopWiring());
        host.Add(new WindowShell());
        if (!uiOptions.Demo)
        {
            SceneWatcher.SetTargetFrameRate = Raylib_cs.Raylib.SetTargetFPS;
            var watcher = new SceneWatcher { LoadAfterFirstFrame = true };
            // Xvfb has no window manager: a script moves the game to the background and back with --focus.
            if (uiOptions.Script.Any(s => s is Platform.ScriptedInput.Focus))
            {
                // Keeps the earlier delegate, because a lambda that read watcher.IsWindowActive
                // would call itself without end. Active is null until a focus step plays, so the
                // real answer holds until then.
                var real = watcher.IsWindowActive;
                watcher.IsWindowActive = () => Platform.ScriptedFocus.Active ?? real();
            }
            host.Add(watcher);
            // Cloud: the backend, and the in-process service started after the first frame (FARHOLLOW_CLOUD_URL unset).
            host.Add(new CloudHosting());
            host.Add(new SceneManager());
        }
        // Declared after host, so it is disposed first, while the host still stands.
        using var frameTimes = options.FrameTimes == null ? null : new FrameTimeRecorder(host, options.FrameTimes);
        return host.Run();
    }
}
