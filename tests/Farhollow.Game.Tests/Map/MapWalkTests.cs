using Raylib_cs;

/// <summary>The map in the real window under Xvfb: a new game, the first cave's detail, its story run, a drag and the wheel.</summary>
public sealed class MapWalkTests
{
    private static int Changed((int width, int height, Color[] pixels) a, (int width, int height, Color[] pixels) b)
    {
        var n = 0;
        for (var i = 0; i < a.pixels.Length; i++)
        {
            var p = a.pixels[i];
            var q = b.pixels[i];
            if (Math.Abs(p.R - q.R) + Math.Abs(p.G - q.G) + Math.Abs(p.B - q.B) > 30) n++;
        }
        return n;
    }

    [Fact]
    public void A_new_game_shows_the_map_its_first_cave_sets_out_and_the_map_pans_and_zooms()
    {
        using var game = new GameProcess();
        string Shot(string name) => Path.Combine(game.Root, name + ".png");
        var args = new List<string> { "--frames", "1100" };
        void Click(int frame, int x, int y) => args.AddRange(new[] { "--click", frame + ":" + x + ":" + y });
        // The title (splash, load, new game, tap), then the opening talk tapped through.
        foreach (var f in new[] { 150, 200, 260 }) Click(f, 270, 480);
        for (var f = 420; f <= 595; f += 25) Click(f, 270, 800);
        // The first cave's marker, its detail's talk, and its adventure button.
        Click(640, 370, 380);
        for (var f = 680; f <= 805; f += 25) Click(f, 300, 800);
        args.AddRange(new[] { "--screenshot-at", "620:" + Shot("map"), "--screenshot-at", "400:" + Shot("opening") });
        args.AddRange(new[] { "--screenshot-at", "830:" + Shot("detail") });
        Click(850, 410, 800);
        args.AddRange(new[] { "--screenshot-at", "920:" + Shot("started") });
        args.AddRange(new[] { "--drag", "950:270:600:120:400:10", "--screenshot-at", "1000:" + Shot("dragged") });
        args.AddRange(new[] { "--wheel", "1020:-3:270:480", "--screenshot-at", "1060:" + Shot("zoomed") });

        var result = game.Run(TimeSpan.FromSeconds(150), args.ToArray());
        Assert.True(result.ExitCode == 0, "exit " + result.ExitCode + "\n" + result.StdErr);
        var log = File.ReadAllText(Path.Combine(game.DataDir, "farhollow.log"));
        Assert.Contains("TitleScene -> AdventureScene", log);
        Assert.Contains("Adventure: ", log);
        Assert.Contains("(0 steps)", log);

        var map = GameProcess.ReadPng(Shot("map"));
        var started = GameProcess.ReadPng(Shot("started"));
        var dragged = GameProcess.ReadPng(Shot("dragged"));
        var zoomed = GameProcess.ReadPng(Shot("zoomed"));
        Assert.True(map.pixels.Distinct().Count() > 200, "the map shows no tiles");
        // The detail dialog covers the map; after the start it is gone and the map is back.
        Assert.True(Changed(GameProcess.ReadPng(Shot("detail")), started) > 50_000);
        Assert.True(Changed(started, dragged) > 20_000, "the drag did not move the map");
        Assert.True(Changed(dragged, zoomed) > 20_000, "the wheel did not zoom the map");
        var prefs = File.ReadAllText(Path.Combine(game.DataDir, "prefs.json"));
        Assert.Contains("\"OrthographicSize\": 1.3", prefs);
    }
}
