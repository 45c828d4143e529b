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
        var args = new List<string> { "--frames", "1120" };
        void Click(int frame, int x, int y) => args.AddRange(new[] { "--click", frame + ":" + x + ":" + y });
        // The title (splash, load, new game, tap), then the opening talk tapped through: a line
        // takes a tap once it has been up half a second, and the talk's button one tap a second.
        foreach (var f in new[] { 150, 200, 260 }) Click(f, 270, 480);
        args.AddRange(new[] { "--wait", "400:TalkDialog" });
        for (var f = 440; f <= 580; f += 35) Click(f, 270, 800);
        // The first cave's marker, its detail's talk, and its adventure button.
        args.AddRange(new[] { "--screenshot-at", "640:" + Shot("map") });
        Click(660, 470, 190);
        args.AddRange(new[] { "--wait", "665:TalkDialog" });
        for (var f = 705; f <= 810; f += 35) Click(f, 300, 800);
        args.AddRange(new[] { "--screenshot-at", "850:" + Shot("detail") });
        Click(870, 410, 800);
        args.AddRange(new[] { "--screenshot-at", "940:" + Shot("started") });
        args.AddRange(new[] { "--drag", "970:270:600:120:400:10", "--screenshot-at", "1020:" + Shot("dragged") });
        args.AddRange(new[] { "--wheel", "1040:-3:270:480", "--screenshot-at", "1080:" + Shot("zoomed") });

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
