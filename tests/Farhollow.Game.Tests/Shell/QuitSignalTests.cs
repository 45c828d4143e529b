using System.Diagnostics;

/// <summary>The real game told to end by a signal, with the cloud service it starts for itself running.</summary>
public class QuitSignalTests
{
    [Theory]
    [InlineData("TERM")]
    [InlineData("INT")]
    [InlineData("HUP")]
    public void A_termination_signal_quits_the_game_as_closing_its_window_does(string signal)
    {
        using var game = new GameProcess();
        // The game starts an Xvfb of its own, so the process is the game's and gets the signal.
        game.Environment["DISPLAY"] = null;
        game.Environment["WAYLAND_DISPLAY"] = null;
        game.Environment["FARHOLLOW_CLOUD_URL"] = null;
        var times = Path.Combine(game.Root, "times.txt");
        var gameData = Path.Combine(game.DataDir, "GameData", "GameData.data");
        // No frame bound: the game runs until it is told to end.
        var running = game.Start(underXvfb: false, "--wait", "140:TitleScene", "--click", "150:270:480", "--click", "200:270:480", "--frame-times", times);
        var until = DateTime.UtcNow.AddSeconds(60);
        while (!File.Exists(gameData) && DateTime.UtcNow < until) Thread.Sleep(100);
        Assert.True(File.Exists(gameData), "the new game was not saved");
        Thread.Sleep(1000);

        using (var kill = Process.Start("kill", new[] { "-" + signal, running.Id.ToString() })) kill.WaitForExit();
        var result = running.Wait(TimeSpan.FromSeconds(30));

        // The frame loop ended and the quit ran to its end: the frame times are written after it.
        Assert.True(result.ExitCode == 0, "exit " + result.ExitCode + "\n" + result.StdErr);
        Assert.True(File.Exists(times), "the quit did not run to its end\n" + result.StdErr);
        Assert.True(File.Exists(gameData + ".dup"));
    }
}
