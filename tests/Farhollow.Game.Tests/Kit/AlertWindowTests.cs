/// <summary>The shell's alert in the real window under Xvfb.</summary>
public class AlertWindowTests
{
    [Fact]
    public void On_the_title_an_alert_raised_through_the_shell_closes_by_a_click_and_a_second_one_shows_too()
    {
        using var game = new GameProcess();
        var second = Path.Combine(game.Root, "second.png");
        // The splash leaves for the title after 2.6 s and a 0.5 s fade: about 95 frames.
        var run = game.Run(TimeSpan.FromSeconds(120),
            "--alert", "130:First message",
            "--click", "165:270:590",
            "--alert", "190:Second message",
            "--screenshot-at", "225:" + second,
            "--frames", "230");
        Assert.True(run.ExitCode == 0, "exit " + run.ExitCode + "\n" + run.StdErr);
        var lines = run.StdOut.Split('\n').Select(l => l.Trim()).Where(l => l.StartsWith("ui: alert", StringComparison.Ordinal)).ToList();
        Assert.Equal(new[]
        {
            "ui: alert raised First message",
            "ui: alert shown First message",
            "ui: alert closed First message",
            "ui: alert raised Second message",
            "ui: alert shown Second message",
        }, lines);
        Assert.Contains("Scene change: SplashScreen -> TitleScene", run.StdErr);

        // The second alert is on screen: its OK button where the click went, the title dimmed around it.
        var shot = GameProcess.ReadPng(second);
        var ok = shot.pixels[590 * shot.width + 270];
        var button = DialogLayout.ButtonColor;
        Assert.True(Math.Abs(ok.R - button.R) + Math.Abs(ok.G - button.G) + Math.Abs(ok.B - button.B) < 40, "no OK button at the click: " + ok);
    }
}
