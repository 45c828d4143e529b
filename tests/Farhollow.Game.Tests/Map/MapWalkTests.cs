using Raylib_cs;

/// <summary>
/// The map in the real window under Xvfb, the game's clock queries answered by a local fake time
/// server: a new game, the first cave's detail, its story run, a drag and the wheel; and a game
/// holding two maps: the map list, the settings and the show-map toggle.
/// </summary>
// Its saves are written in this process with the game's process-wide services: never beside another such test.
[Collection("UI layer")]
public sealed class MapWalkTests
{
    private static GameProcess Game(FakeTimeServer time)
    {
        var game = new GameProcess();
        game.Environment[NetworkTimeSettings.ServersVariable] = time.Endpoint;
        return game;
    }

    /// <summary>A started game holding maps 1 and 2, its opening talks seen and today's bonus paid, copied into the data folder.</summary>
    private static void SeedTwoMaps(string dataDir)
    {
        using var scope = new GameScope();
        var data = scope.NewGame();
        data.AddMap(scope.Run(Map.Create("2")));
        data.AddHelp(HelpBit.Opening);
        data.AddHelp(HelpBit.SecondMap);
        data.lastLoginDate = DateTime.Now;
        data.Save();
        data.SaveProc();
        foreach (var file in Directory.GetFiles(scope.Folder, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(dataDir, Path.GetRelativePath(scope.Folder, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target, true);
        }
    }

    /// <summary>Pixels that differ between two shots inside a window rectangle (x, y from the top-left).</summary>
    private static int Changed((int width, int height, Color[] pixels) a, (int width, int height, Color[] pixels) b, int x0, int y0, int x1, int y1) =>
        PictureChecks.Changed(a, b, x0, y0, x1 - x0, y1 - y0);

    private static int Changed((int width, int height, Color[] pixels) a, (int width, int height, Color[] pixels) b) =>
        Changed(a, b, 0, 0, a.width, a.height);

    [Fact]
    public void A_new_game_shows_the_map_its_first_cave_sets_out_and_the_map_pans_and_zooms()
    {
        using var time = new FakeTimeServer(FakeReply.Valid);
        using var game = Game(time);
        string Shot(string name) => Path.Combine(game.Root, name + ".png");
        var args = new List<string> { "--frames", "1300" };
        void Click(int frame, int x, int y) => args.AddRange(new[] { "--click", frame + ":" + x + ":" + y });
        // The title (splash, load, new game, tap), then the opening talk tapped through: a line
        // takes a tap once it has been up half a second, and the talk's button one tap a second.
        args.AddRange(new[] { "--wait", "140:TitleScene" });
        foreach (var f in new[] { 150, 200, 260 }) Click(f, 270, 480);
        args.AddRange(new[] { "--wait", "400:TalkDialog" });
        for (var f = 440; f <= 580; f += 35) Click(f, 270, 800);
        // The first cave's marker, its detail's talk, and its adventure button.
        args.AddRange(new[] { "--screenshot-at", "640:" + Shot("map"), "--screenshot-at", "420:" + Shot("opening") });
        Click(660, 370, 380);
        args.AddRange(new[] { "--wait", "665:TalkDialog" });
        for (var f = 705; f <= 810; f += 35) Click(f, 300, 800);
        args.AddRange(new[] { "--screenshot-at", "850:" + Shot("detail") });
        Click(870, 410, 800);
        // The run's adventure dialog opens with the cave's join story: tapped through, then closed.
        args.AddRange(new[] { "--wait", "880:TalkDialog" });
        for (var f = 920; f <= 1025; f += 35) Click(f, 300, 800);
        Click(1060, 499, 66);
        args.AddRange(new[] { "--screenshot-at", "1100:" + Shot("started") });
        args.AddRange(new[] { "--drag", "1130:270:600:120:400:10", "--screenshot-at", "1180:" + Shot("dragged") });
        args.AddRange(new[] { "--wheel", "1200:-3:270:480", "--screenshot-at", "1240:" + Shot("zoomed") });
        // Two fingers 100 pixels closer: a further 0.2 out.
        args.AddRange(new[] { "--pinch", "1250:270:480:400:300:10", "--screenshot-at", "1280:" + Shot("pinched") });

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
        Assert.True(Changed(zoomed, GameProcess.ReadPng(Shot("pinched"))) > 20_000, "the pinch did not zoom the map");
        var prefs = File.ReadAllText(Path.Combine(game.DataDir, "prefs.json"));
        Assert.Contains("\"OrthographicSize\": 1.5", prefs);
    }

    [Fact]
    public void With_two_maps_the_map_list_shows_the_other_map_and_the_settings_and_show_map_buttons_work()
    {
        using var time = new FakeTimeServer(FakeReply.Valid);
        using var game = Game(time);
        SeedTwoMaps(game.DataDir);
        string Shot(string name) => Path.Combine(game.Root, name + ".png");
        var args = new List<string> { "--frames", "640", "--sound-trace" };
        void Click(int frame, int x, int y) => args.AddRange(new[] { "--click", frame + ":" + x + ":" + y });
        void At(int frame, string name) => args.AddRange(new[] { "--screenshot-at", frame + ":" + Shot(name) });
        // Continue from the title; the map's buttons show with the first refresh.
        args.AddRange(new[] { "--wait", "140:TitleScene" });
        Click(150, 270, 480);
        Click(200, 270, 480);
        args.AddRange(new[] { "--wait", "240:AdventureScene" });
        At(300, "map");
        // The map list (left column, fifth button), its one row, then map 2.
        Click(320, 52, 424);
        At(350, "list");
        Click(370, 270, 265);
        At(430, "second");
        // The settings (left column, lowest) and its close button.
        Click(450, 52, 800);
        At(490, "settings");
        Click(500, 270, 865);
        At(540, "closed");
        // The show-map toggle (right column, second): the plain background instead of the tiles.
        Click(560, 488, 706);
        At(610, "plain");

        var result = game.Run(TimeSpan.FromSeconds(150), args.ToArray());
        Assert.True(result.ExitCode == 0, "exit " + result.ExitCode + "\n" + result.StdErr);
        Assert.Contains("sound: music Field1", result.StdOut);
        Assert.Contains("sound: music Field2", result.StdOut);
        Assert.True(time.Queries > 0, "the game never asked the fake time server");

        var map = GameProcess.ReadPng(Shot("map"));
        var list = GameProcess.ReadPng(Shot("list"));
        var second = GameProcess.ReadPng(Shot("second"));
        var settings = GameProcess.ReadPng(Shot("settings"));
        var closed = GameProcess.ReadPng(Shot("closed"));
        var plain = GameProcess.ReadPng(Shot("plain"));
        // The list opens over the map, and map 2 comes after the choice, with its own name on the plate.
        Assert.True(Changed(map, list, 40, 200, 500, 760) > 50_000, "the map list did not open");
        Assert.True(Changed(map, second, 110, 70, 430, 110) > 300, "the map's name did not change");
        Assert.True(Changed(second, settings, 40, 100, 500, 860) > 50_000, "the settings did not open");
        Assert.True(Changed(settings, closed, 40, 100, 500, 860) > 50_000, "the settings did not close");
        Assert.True(Changed(closed, plain, 0, 120, 540, 840) > 20_000, "the show-map toggle did not hide the tiles");
    }
}
