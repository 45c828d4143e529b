/// <summary>Whole-game runs of the real executable in a virtual display.</summary>
public class WindowTests
{
    [Fact]
    public void Game_runs_sixty_frames_and_writes_a_screenshot_of_the_window()
    {
        using var game = new GameProcess();
        var shot = Path.Combine(game.Root, "shot.png");
        var splash = Path.Combine(game.Root, "splash.png");

        // Frame 20 falls into the splash's hold on most machines and frame 140 on the title; on a
        // loaded machine a picture may still be loading at either, so one of the two must show it.
        var result = game.Run(TimeSpan.FromSeconds(90), "--frames", "140", "--screenshot", shot, "--screenshot-at", "20:" + splash);

        // The condition is checked by hand so that a failed run shows the game's error output
        // along with its exit code.
        Assert.True(result.ExitCode == 0, "exit " + result.ExitCode + "\n" + result.StdErr);
        var last = GameProcess.ReadPng(shot);
        Assert.Equal((GameHost.WindowWidth, GameHost.WindowHeight), (last.width, last.height));
        var (width, height, pixels) = GameProcess.ReadPng(splash);
        Assert.Equal((GameHost.WindowWidth, GameHost.WindowHeight), (width, height));
        // A window that drew nothing would give a picture of one or very few colours. More than 16
        // distinct pixel values in either shot is taken as proof that something was drawn.
        Assert.True(pixels.Distinct().Count() > 16 || last.pixels.Distinct().Count() > 16, "both screenshots are (nearly) one flat colour");
        Assert.True(Directory.Exists(game.DataDir));
    }

    /// <summary>
    /// The cases are a value that is not a number, an option with its value missing, and an unknown
    /// option. The message must name the option at fault, which is the first argument in each case.
    /// </summary>
    [Theory]
    [InlineData("--frames", "many")]
    [InlineData("--frames")]
    [InlineData("--colour", "blue")]
    public void Bad_options_are_refused_with_the_usage(params string[] args)
    {
        var e = Assert.Throws<ArgumentException>(() => GameOptions.Parse(args));
        Assert.Contains(args[0], e.Message);
    }

    [Fact]
    public void Help_lists_every_option_and_quits_without_a_window()
    {
        // Redirecting the output streams requires UseShellExecute to be false.
        var start = new System.Diagnostics.ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(GameProcess.GameAssembly);
        start.ArgumentList.Add("--help");
        using var process = System.Diagnostics.Process.Start(start)!;
        // Reads to the end before waiting: a child that fills the output pipe blocks until someone
        // reads it, so waiting first could hang.
        var output = process.StandardOutput.ReadToEnd();
        // WaitForExit returns false on a timeout, and ExitCode may only be read once the process
        // has ended.
        Assert.True(process.WaitForExit(60_000));
        Assert.Equal(0, process.ExitCode);
        // The space after "--screenshot" matters: without it, the help line for "--screenshot-at"
        // would satisfy the search too.
        var options = new[] { "--data-dir", "--frames", "--screenshot ", "--screenshot-at", "--frame-times", "--asset-delay", "--alert",
            "--ui-demo", "--sound-trace", "--click", "--drag", "--wheel", "--key", "--type", "--help" };
        Assert.All(options, o => Assert.Contains(o, output));
        var readme = File.ReadAllText(Path.Combine(ContentPaths.Root, "..", "README.md"));
        // Only the opening backtick is matched, so the readme may write an option together with
        // its value inside one code span.
        Assert.All(options, o => Assert.Contains("`" + o.Trim(), readme));
    }

    /// <summary>
    /// A timed screenshot needs a frame number, a colon and a path: "12" lacks the path and "x" is
    /// no number. The delay case is a negative number.
    /// </summary>
    [Theory]
    [InlineData("--screenshot-at", "12")]
    [InlineData("--screenshot-at", "x:shot.png")]
    [InlineData("--asset-delay", "-1")]
    [InlineData("--alert", "5")]
    public void Bad_values_of_the_newer_options_are_refused(params string[] args)
    {
        var e = Assert.Throws<ArgumentException>(() => GameOptions.Parse(args));
        Assert.Contains(args[0], e.Message);
    }

    /// <summary>
    /// The value of --ui-demo is optional. With nothing after it, or another option such as
    /// --frames, the sample dialog opens; a following name selects that window and leaves Demo
    /// false.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--ui-demo" }, true, null)]
    [InlineData(new[] { "--ui-demo", "--frames", "3" }, true, null)]
    [InlineData(new[] { "--ui-demo", "settings" }, false, "settings")]
    [InlineData(new[] { "--ui-demo", "chat" }, false, "chat")]
    [InlineData(new[] { "--ui-demo", "creature" }, false, "creature")]
    public void The_demo_option_opens_the_sample_dialog_or_a_named_window(string[] args, bool sample, string? window)
    {
        var options = UIOptions.Extract(args, out _);
        Assert.Equal(sample, options.Demo);
        Assert.Equal(window, options.DemoDialog);
        // A following word that is not a known window is refused, not skipped or taken as the
        // sample.
        var e = Assert.Throws<ArgumentException>(() => UIOptions.Extract(new[] { "--ui-demo", "shop" }, out _));
        Assert.Contains("--ui-demo", e.Message);
    }

    [Fact]
    public void Options_are_read()
    {
        var options = GameOptions.Parse(new[] { "--data-dir", "d", "--frames", "12", "--screenshot", "s.png",
            "--screenshot-at", "3:a.png", "--screenshot-at", "9:b.png", "--frame-times", "t.txt", "--asset-delay", "4" });
        // Repeating --screenshot-at adds an entry each time, kept in the order given. Paths come
        // back absolute, resolved against the current directory.
        Assert.Equal(new[] { (3L, Path.GetFullPath("a.png")), (9L, Path.GetFullPath("b.png")) }, options.ScreenshotsAt);
        Assert.Equal(Path.GetFullPath("t.txt"), options.FrameTimes);
        Assert.Equal(4, options.AssetDelay);
        Assert.Equal(Path.GetFullPath("d"), options.DataDir);
        Assert.Equal(12, options.Frames);
        Assert.Equal(Path.GetFullPath("s.png"), options.Screenshot);
        // Without --data-dir the folder still gets a default; only the end of its path is checked,
        // as the start may differ between machines.
        Assert.EndsWith("Farhollow", GameOptions.Parse(Array.Empty<string>()).DataDir);
    }
}
