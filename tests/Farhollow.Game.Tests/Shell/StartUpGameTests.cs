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
            "--wait", "140:TitleScene", "--click", "150:270:480", "--click", "200:270:480");

        Assert.True(first.ExitCode == 0, "exit " + first.ExitCode + "\n" + first.StdErr);
        var (_, _, pixels) = GameProcess.ReadPng(shot);
        Assert.True(pixels.Distinct().Count() > 16, "the screenshot is (nearly) one flat colour");
        var gameData = Path.Combine(game.DataDir, "GameData", "GameData.data");
        Assert.True(File.Exists(gameData));
        Assert.True(File.Exists(gameData + ".dup"));
        var hero = Assert.Single(Data(Path.Combine(game.DataDir, "Character")));
        Assert.Single(Data(Path.Combine(game.DataDir, "Party")));

        var second = game.Run(TimeSpan.FromSeconds(60), "--frames", "240", "--wait", "140:TitleScene", "--click", "150:270:480");
        Assert.True(second.ExitCode == 0, "exit " + second.ExitCode + "\n" + second.StdErr);
        Assert.Equal(hero, Assert.Single(Data(Path.Combine(game.DataDir, "Character"))));
        Assert.Single(Data(Path.Combine(game.DataDir, "Party")));
    }
}

/// <summary>A new game closed at any frame between the title tap and its completion: the next start has the hero, the party and the map.</summary>
public class EarlyCloseNewGameTests
{
    private static int Saves(GameProcess game, string folder)
    {
        var path = Path.Combine(game.DataDir, folder);
        return Directory.Exists(path) ? Directory.GetFiles(path, "*.data").Length : 0;
    }

    /// <summary>Runs one game per data folder at once; each starts an Xvfb of its own.</summary>
    private static GameProcess.Result[] RunAll(GameProcess[] games, Func<int, string[]> args)
    {
        var running = games.Select((game, i) =>
        {
            game.Environment["DISPLAY"] = null;
            game.Environment["WAYLAND_DISPLAY"] = null;
            return game.Start(underXvfb: false, args(i));
        }).ToArray();
        return running.Select(r => r.Wait(TimeSpan.FromSeconds(90))).ToArray();
    }

    [Fact]
    public void A_new_game_closed_at_frames_after_the_tap_is_saved_whole_or_not_at_all()
    {
        // The tap lands at frame 220; the new game took until about frame 290 to complete.
        int[] closeAt = { 222, 250, 290 };
        var games = closeAt.Select(_ => new GameProcess()).ToArray();
        try
        {
            var first = RunAll(games, i => new[] { "--frames", closeAt[i].ToString(), "--click", "220:270:700" });
            for (var i = 0; i < games.Length; i++)
            {
                Assert.True(first[i].ExitCode == 0, "closed at " + closeAt[i] + ": exit " + first[i].ExitCode + "\n" + first[i].StdErr);
                // Whole or nothing: the state is never on the disk without its pieces.
                if (Saves(games[i], "GameData") > 0)
                    Assert.Equal((closeAt[i], 1, 1, 1), (closeAt[i], Saves(games[i], "Character"), Saves(games[i], "Party"), Saves(games[i], "Map")));
            }

            // A second tap later on, for a start whose loading was not over at the first.
            var second = RunAll(games, _ => new[] { "--frames", "700", "--click", "220:270:700", "--click", "450:270:700" });
            for (var i = 0; i < games.Length; i++)
            {
                Assert.True(second[i].ExitCode == 0, "after " + closeAt[i] + ": exit " + second[i].ExitCode + "\n" + second[i].StdErr);
                var game = games[i];
                Assert.Equal((closeAt[i], 1, 1, 1, 1), (closeAt[i], Saves(game, "GameData"), Saves(game, "Character"), Saves(game, "Party"), Saves(game, "Map")));
            }
        }
        finally
        {
            foreach (var game in games) game.Dispose();
        }
    }
}
