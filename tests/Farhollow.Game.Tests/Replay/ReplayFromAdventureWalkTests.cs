using System.Numerics;
using System.Text.Json;
using Farhollow.Game.Scenes.AdventureRun;
using Farhollow.Game.Scenes.Common.Talk;
using Farhollow.Game.Scenes.Replay;
using Raylib_cs;

/// <summary>
/// The replays opened from their rows in the adventure dialog of a finished run, in the real window
/// under Xvfb with a local time server: the map and its marker, the dialog, the boss row's replay
/// with the battle help talk over it tapped through, the monsters, the log and a number popup
/// drawn, the speed stepped, closed; then the trap row's replay. Afterwards the speed is stored,
/// the talk's flag saved, and the run's records read back as they were written.
/// </summary>
[Collection("UI layer")]
public sealed class ReplayFromAdventureWalkTests
{
    private static int Colours((int width, int height, Color[] pixels) shot, int x, int y, int w, int h) => PictureChecks.Colours(shot, x, y, w, h);

    /// <summary>
    /// Pixels of a rectangle of the battle that are not the cave picture's: the picture is drawn
    /// in its two most common colours and the blends of its edges between them.
    /// </summary>
    private static int NotBackground((int width, int height, Color[] pixels) shot, int x, int y, int w, int h)
    {
        var cave = new List<Color>();
        for (var j = 80; j < 380; j++)
            for (var i = 20; i < 520; i++) cave.Add(shot.pixels[j * shot.width + i]);
        var two = cave.GroupBy(c => (c.R, c.G, c.B)).OrderByDescending(g => g.Count()).Take(2).Select(g => new Vector3(g.Key.R, g.Key.G, g.Key.B)).ToArray();
        var count = 0;
        for (var j = y; j < y + h; j++)
            for (var i = x; i < x + w; i++)
            {
                var c = shot.pixels[j * shot.width + i];
                var p = new Vector3(c.R, c.G, c.B);
                var along = two[1] - two[0];
                var t = Math.Clamp(Vector3.Dot(p - two[0], along) / along.LengthSquared(), 0, 1);
                if (Vector3.Distance(p, two[0] + t * along) > 60) count++;
            }
        return count;
    }

    /// <summary>Pixels of a rectangle close to a colour.</summary>
    private static int Near((int width, int height, Color[] pixels) shot, Color colour, int x, int y, int w, int h)
    {
        var count = 0;
        for (var j = y; j < y + h; j++)
            for (var i = x; i < x + w; i++)
            {
                var c = shot.pixels[j * shot.width + i];
                if (Math.Abs(c.R - colour.R) + Math.Abs(c.G - colour.G) + Math.Abs(c.B - colour.B) < 40) count++;
            }
        return count;
    }

    /// <summary>The fill of a digit picture: its most common opaque colour.</summary>
    private static Color Fill(string picture)
    {
        var digit = GameProcess.ReadPng(picture);
        var fill = digit.pixels.Where(c => c.A > 250).GroupBy(c => (c.R, c.G, c.B)).OrderByDescending(g => g.Count()).First().Key;
        return new Color(fill.R, fill.G, fill.B, (byte)255);
    }

    /// <summary>What the run's battles and traps recorded, one line per record.</summary>
    private static string Records(AdventureHistory history) =>
        string.Join("\n", history.Actions.SelectMany(action =>
            (action.battleHistory?.battleActions.Select(a => a.kind + " " + a.creaturePrimaryKey + " " + a.value + " " + a.useName + " " + a.effectKind) ?? Enumerable.Empty<string>())
            .Concat(action.trap?.trapResults.Select(r => r.command + " " + r.targetPrimaryKey + " " + r.value) ?? Enumerable.Empty<string>())
            .Prepend(action.kind + " " + action.battleHistory?.result)));

    /// <summary>The finished run gets the cave's boss fight and one of its traps, fought on a seeded random source, as the last rows before the end's.</summary>
    private static void AddBossAndTrap(ShellScope scope, Cave cave, AdventureHistory history)
    {
        var random = Util.Random;
        Util.Random = new SeededRandomSource(20261227);
        try
        {
            // The run's first cave keeps no boss: the fight is against the boss group of an early cave that does.
            var lair = DataCenter.data!.GetMap("1")!.GetCave(BossCave);
            scope.Run(lair.master!.LoadLinks());
            var group = lair.BossMonsters(MonsterMaster.MonsterEquipType.Easy);
            scope.Run(group);
            Assert.NotEmpty(group.Result);
            var boss = new AdventureAction(AdventureAction.Kind.Boss, AdventureAction.Status.Done)
            {
                battleHistory = global::Adventure.RunBattle(history.currentParty!.CreateSnapshot(), group.Result, lair.kind, lair.Level, true),
            };
            foreach (var monster in group.Result) monster.DestroyAssets();
            var making = Trap.Create(cave.Traps.First());
            scope.Run(making);
            var trap = making.Result;
            trap.Run(history.currentParty!.CreateSnapshot(), cave.Level);
            history.Actions.Insert(history.Actions.Count - 1, boss);
            history.Actions.Insert(history.Actions.Count - 1, new AdventureAction(AdventureAction.Kind.Trap, AdventureAction.Status.Done) { trap = trap });
        }
        finally
        {
            Util.Random = random;
        }
        DataCenter.data!.helpBit &= ~(ulong)HelpBit.Battle;
    }

    private static AdventureHistory SavedRun(string dataDir, out GameData data, out ShellScope scope)
    {
        scope = new ShellScope();
        var watcher = scope.LoadSavesOf(dataDir);
        watcher.Stop();
        data = DataCenter.data!;
        return data.CurerntParty()!.adventureHistory!;
    }

    [Fact]
    public void The_boss_and_trap_rows_of_a_finished_run_open_their_replays_in_the_window()
    {
        using var game = new GameProcess();
        FinishedRunSave.Write(game.DataDir, finish: AddBossAndTrap);
        string before;
        {
            var run = SavedRun(game.DataDir, out var seeded, out var scope);
            using (scope)
            {
                Assert.False(seeded.IsShowHelp(HelpBit.Battle));
                before = Records(run);
            }
        }
        using var time = new FakeTimeServer(FakeReply.Valid) { Time = WalkTime.Utc };
        game.Environment[NetworkTimeSettings.ServersVariable] = time.Endpoint;
        string Shot(string name) => Path.Combine(game.Root, name + ".png");
        var args = new List<string> { "--frames", "1000" };
        void Click(int frame, int x, int y) => args.AddRange(new[] { "--click", frame + ":" + x + ":" + y });
        void ShotAt(int frame, string name) => args.AddRange(new[] { "--screenshot-at", frame + ":" + Shot(name) });
        void WaitFor(int frame, string node) => args.AddRange(new[] { "--wait", frame + ":" + node });
        // Splash, title, the map with the run's marker in the middle, the adventure dialog.
        // One tap once the title has loaded (its tap prompt shows): a second would reach the marker.
        WaitFor(140, "TapImage");
        Click(150, 270, 480);
        WaitFor(300, "CaveParts");
        ShotAt(340, "map");
        Click(360, 270, 480);
        WaitFor(362, AdventureDialog.ResourcesPath);
        ShotAt(430, "adventure");
        // The boss row opens its replay, the battle help talk over it: two lines, tapped a second and more apart.
        Click(450, BossRow.x, BossRow.y);
        WaitFor(452, TalkDialog.Reference);
        ShotAt(470, "talk");
        Click(500, 270, 760);
        Click(570, 270, 760);
        // Shots of the battle every other frame from the talk's close, the speed from 7 to 5 among them, then its close button.
        var shots = Enumerable.Range(0, 75).Select(i => 574 + i * 2).ToList();
        foreach (var frame in shots) ShotAt(frame, "battle" + frame);
        Click(610, 230, 565);
        Click(730, 507, 53);
        WaitFor(732, AdventureDialog.ResourcesPath);
        // The trap row and its replay, closed by its button.
        Click(780, TrapRow.x, TrapRow.y);
        WaitFor(782, TrapDialog.Reference);
        ShotAt(850, "trap");
        Click(900, 497, 223);
        ShotAt(960, "after");

        var result = game.Run(TimeSpan.FromSeconds(240), args.ToArray());
        Assert.True(result.ExitCode == 0, "exit " + result.ExitCode + "\n" + result.StdOut + "\n" + result.StdErr);
        Assert.True(time.Replies > 0, "the game never asked the time server");
        Assert.Contains("script: " + TalkDialog.Reference + " on screen", result.StdOut);
        Assert.Contains("script: " + TrapDialog.Reference + " on screen", result.StdOut);

        var map = GameProcess.ReadPng(Shot("map"));
        Assert.True(Colours(map, 200, 400, 140, 130) > 40, "the cave's marker is not drawn");
        var adventure = GameProcess.ReadPng(Shot("adventure"));
        Assert.True(Colours(adventure, 150, 55, 240, 40) > 6, "no title glyphs");
        Assert.True(Colours(adventure, BossRow.x - 110, BossRow.y - 25, 300, 50) > 6, "no glyphs in the boss row");

        // The monster panels hold pictures, the log glyphs, and a number popup comes and goes.
        var battles = shots.Select(f => GameProcess.ReadPng(Shot("battle" + f))).ToList();
        var battle = battles[shots.IndexOf(620)];
        var front = NotBackground(battle, 20, 210, 500, 170);
        var back = NotBackground(battle, 20, 85, 500, 125);
        Assert.True(front > 3000, "the front monster is not drawn: " + front);
        Assert.True(back > 1000, "the back monster is not drawn: " + back);
        Assert.True(Colours(battle, 25, 605, 490, 320) > 12, "the log shows no glyphs");
        // Damage digits are drawn in their own dark red: it comes over a tile or a monster and goes again.
        var digit = Fill(Path.Combine(ContentPaths.Root, "Pictures", "Effects", "Number", "Damage", "3.png"));
        var reds = battles.Select(b => Near(b, digit, 0, 60, 540, 540)).ToList();
        var popup = reds.Max() - reds.Min();
        Assert.True(popup > 40, "no number popup was seen in the shots");
        var trap = GameProcess.ReadPng(Shot("trap"));
        Assert.True(Colours(trap, 45, 410, 450, 320) > 12, "the trap log shows no glyphs");
        Assert.True(Colours(GameProcess.ReadPng(Shot("after")), 150, 55, 240, 40) > 6, "the adventure dialog is not back");

        // The speed is stored; the talk's flag and the run's records read back from the saved files.
        using (var prefs = JsonDocument.Parse(File.ReadAllText(Path.Combine(game.DataDir, "prefs.json"))))
            Assert.Equal(5, prefs.RootElement.GetProperty("BattleReplaySpeed").GetInt32());
        var again = SavedRun(game.DataDir, out var data, out var after);
        using (after)
        {
            Assert.True(data.IsShowHelp(HelpBit.Battle), "the battle help flag was not saved");
            Assert.Equal(before, Records(again));
        }
    }

    private const string BossCave = "Cave3";

    /// <summary>Where the two rows above the end's sit in the dialog, which opens scrolled to the end.</summary>
    private static readonly (int x, int y) BossRow = (270, 514), TrapRow = (270, 638);
}
