/// <summary>The real game from a fresh data folder: splash, title, a new game, its save, and a continue.</summary>
public class StartUpGameTests
{
    private static string[] Data(string folder) =>
        Directory.Exists(folder) ? Directory.GetFiles(folder, "*.data").Select(Path.GetFileName).OfType<string>().ToArray() : Array.Empty<string>();

    [Fact]
    public void A_new_game_is_created_by_the_title_tap_saved_and_continued_on_the_next_start()
    {
        using var game = new GameProcess();
        var shot = Path.Combine(game.Root, "shot.png");
        // The splash takes about 3 s; the taps land on the title once it has loaded.
        var first = game.Run(TimeSpan.FromSeconds(60), "--frames", "330", "--screenshot", shot,
            "--click", "150:270:480", "--click", "200:270:480");

        Assert.True(first.ExitCode == 0, "exit " + first.ExitCode + "\n" + first.StdErr);
        var (_, _, pixels) = GameProcess.ReadPng(shot);
        Assert.True(pixels.Distinct().Count() > 16, "the screenshot is (nearly) one flat colour");
        var gameData = Path.Combine(game.DataDir, "GameData", "GameData.data");
        Assert.True(File.Exists(gameData));
        Assert.True(File.Exists(gameData + ".dup"));
        var hero = Assert.Single(Data(Path.Combine(game.DataDir, "Character")));
        Assert.Single(Data(Path.Combine(game.DataDir, "Party")));

        var second = game.Run(TimeSpan.FromSeconds(60), "--frames", "240", "--click", "150:270:480");
        Assert.True(second.ExitCode == 0, "exit " + second.ExitCode + "\n" + second.StdErr);
        Assert.Equal(hero, Assert.Single(Data(Path.Combine(game.DataDir, "Character"))));
        Assert.Single(Data(Path.Combine(game.DataDir, "Party")));
    }
}
