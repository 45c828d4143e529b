using Farhollow.Game.Scenes.AdventureRun;
using Raylib_cs;

/// <summary>A finished run settled in the real window under Xvfb, the game clock from a local time server.</summary>
[Collection("UI layer")]
public sealed class AdventureRunWalkTests
{
    private static int Colours((int width, int height, Color[] pixels) shot, int x, int y, int w, int h) => PictureChecks.Colours(shot, x, y, w, h);

    /// <summary>Pixels of a rectangle that differ from its most common colour (the background).</summary>
    private static int Drawn((int width, int height, Color[] pixels) shot, int x, int y, int w, int h)
    {
        var pixels = new List<(byte, byte, byte)>();
        for (var j = y; j < y + h; j++)
            for (var i = x; i < x + w; i++)
            {
                var c = shot.pixels[j * shot.width + i];
                pixels.Add((c.R, c.G, c.B));
            }
        var background = pixels.GroupBy(p => p).OrderByDescending(g => g.Count()).First().Key;
        return pixels.Count(p => p != background);
    }

    [Fact]
    public void A_finished_run_is_opened_from_its_marker_settled_and_found_again_in_the_party_list_and_its_history()
    {
        using var game = new GameProcess();
        var seeded = FinishedRunSave.Write(game.DataDir);
        using var time = new FakeTimeServer(FakeReply.Valid) { Time = WalkTime.Utc };
        game.Environment[NetworkTimeSettings.ServersVariable] = time.Endpoint;
        string Shot(string name) => Path.Combine(game.Root, name + ".png");
        var args = new List<string> { "--frames", "860" };
        void Click(int frame, int x, int y) => args.AddRange(new[] { "--click", frame + ":" + x + ":" + y });
        void ShotAt(int frame, string name) => args.AddRange(new[] { "--screenshot-at", frame + ":" + Shot(name) });
        // The script holds on a wait until the node is on screen, however slow the machine's loads.
        void WaitFor(int frame, string node) => args.AddRange(new[] { "--wait", frame + ":" + node + ":3000" });
        // Splash, title, then the map with the run's marker in the middle.
        // One tap once the title has loaded (its tap prompt shows): a second would reach the marker.
        WaitFor(140, "TapImage");
        Click(150, 270, 480);
        WaitFor(300, "CaveParts");
        ShotAt(340, "map");
        Click(360, 270, 480);
        WaitFor(362, AdventureDialog.ResourcesPath);
        ShotAt(430, "adventure");
        // A second tap, for a loaded machine on which the first came before the button: once the
        // reward dialog is up it falls on its frame below the buttons, where it does nothing.
        Click(450, 270, 870);
        Click(480, 270, 870);
        WaitFor(482, RewardDialog.Reference);
        ShotAt(540, "reward");
        Click(560, 270, 810);
        ShotAt(620, "collected");
        Click(640, 52, 612);
        WaitFor(642, PartyListDialog.Reference);
        ShotAt(700, "parties");
        Click(720, 380, 430);
        WaitFor(722, HistoryListDialog.Reference);
        ShotAt(800, "history");

        var result = game.Run(TimeSpan.FromSeconds(200), args.ToArray());
        Assert.True(result.ExitCode == 0, "exit " + result.ExitCode + "\n" + result.StdErr);
        Assert.True(time.Replies > 0, "the game never asked the time server");

        var map = GameProcess.ReadPng(Shot("map"));
        Assert.True(Colours(map, 200, 400, 140, 130) > 40, "the cave's marker is not drawn");
        var adventure = GameProcess.ReadPng(Shot("adventure"));
        // The title and the rows read as glyphs; the hero's tile and the row pictures are drawn.
        Assert.True(Colours(adventure, 150, 55, 240, 40) > 6, "no title glyphs");
        Assert.True(Drawn(adventure, 45, 130, 90, 90) > 2000, "the hero's tile is empty");
        Assert.True(Colours(adventure, 160, 740, 300, 50) > 6, "no glyphs in the last row");
        Assert.True(Drawn(adventure, 40, 720, 90, 90) > 1000, "the last row has no picture");
        Assert.True(Drawn(adventure, 150, 840, 240, 60) > 1000, "no reward button");
        var reward = GameProcess.ReadPng(Shot("reward"));
        Assert.True(Drawn(reward, 130, 110, 280, 120) > 3000, "no stars");
        Assert.True(Colours(reward, 300, 310, 170, 40) > 6, "no gold glyphs");
        var collected = GameProcess.ReadPng(Shot("collected"));
        Assert.True(Colours(collected, 200, 400, 140, 130) > 40, "the map is not back");
        var parties = GameProcess.ReadPng(Shot("parties"));
        Assert.True(Colours(parties, 80, 140, 300, 60) > 6, "no party name");
        var history = GameProcess.ReadPng(Shot("history"));
        Assert.True(Colours(history, 40, 120, 380, 60) > 6, "no history row text");

        // The saved files: the gold and loot filed, the cave's counters raised, the run archived, the party home.
        using var scope = new ShellScope();
        var watcher = scope.LoadSavesOf(game.DataDir);
        var data = DataCenter.data!;
        Assert.Equal(seeded.gold + seeded.totalGold, data.gold);
        foreach (var name in seeded.materials) Assert.Contains(data.GetCards<Material>(), m => m.IsEqual(name));
        foreach (var name in seeded.monsters) Assert.Contains(data.GetCards<Monster>(), m => m.IsEqual(name));
        var cave = data.GetMap("1")!.GetCave(FinishedRunSave.CaveName);
        Assert.Equal(seeded.clearCount + 1, cave.clearCount);
        Assert.Equal(seeded.caveTime + FinishedRunSave.Minutes, cave.adventureTime);
        Assert.True(Directory.GetFiles(Path.Combine(scope.Folder, "AdventureHistory"), "*.data", SearchOption.AllDirectories).Length >= 1, "the run was not archived");
        Assert.Single(cave.Histories);
        Assert.All(data.Parties, p => Assert.False(p.IsAdventure));
        watcher.Stop();
    }
}
