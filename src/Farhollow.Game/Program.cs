public static class Program
{
    public static int Main(string[] args)
    {
        GameOptions options;
        UIOptions uiOptions;
        try
        {
            uiOptions = UIOptions.Extract(args, out var rest);
            options = GameOptions.Parse(rest);
        }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine(e.Message);
            Console.Error.WriteLine(GameOptions.Usage + UIOptions.Usage);
            return 2;
        }
        if (!StartupChecks.Pass(options)) return StartupChecks.ExitCode;
        UIExtensionHooks.Install();
        using var host = new GameHost(options);
        // The UI layer first: it reads the frame's input for everyone after it.
        var ui = new GameUI(uiOptions.Clicks);
        if (uiOptions.Demo) ui.Started += UIDemo.Open;
        host.Add(ui);
        if (!uiOptions.Demo)
        {
            // After the UI: the watcher reads this frame's state; the scenes fade above it.
            SceneWatcher.SetTargetFrameRate = Raylib_cs.Raylib.SetTargetFPS;
            host.Add(new SceneWatcher());
            // Cloud: the backend, and the in-process service started after the first frame (FARHOLLOW_CLOUD_URL unset).
            host.Add(new CloudHosting());
            host.Add(new SceneManager());
        }
        return host.Run();
    }
}
