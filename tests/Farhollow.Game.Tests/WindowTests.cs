/// <summary>Whole-game runs of the real executable in a virtual display.</summary>
public class WindowTests
{
    [Fact]
    public void Game_runs_sixty_frames_and_writes_a_screenshot_of_the_window()
    {
        using var game = new GameProcess();
        var shot = Path.Combine(game.Root, "shot.png");

        var result = game.Run(TimeSpan.FromSeconds(90), "--frames", "60", "--screenshot", shot);

        Assert.True(result.ExitCode == 0, "exit " + result.ExitCode + "\n" + result.StdErr);
        var (width, height, pixels) = GameProcess.ReadPng(shot);
        Assert.Equal((GameHost.WindowWidth, GameHost.WindowHeight), (width, height));
        Assert.True(pixels.Distinct().Count() > 16, "the screenshot is (nearly) one flat colour");
        Assert.True(Directory.Exists(game.DataDir));
    }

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
    public void Options_are_read()
    {
        var options = GameOptions.Parse(new[] { "--data-dir", "d", "--frames", "12", "--screenshot", "s.png" });
        Assert.Equal(Path.GetFullPath("d"), options.DataDir);
        Assert.Equal(12, options.Frames);
        Assert.Equal(Path.GetFullPath("s.png"), options.Screenshot);
        Assert.EndsWith("Farhollow", GameOptions.Parse(Array.Empty<string>()).DataDir);
    }
}
