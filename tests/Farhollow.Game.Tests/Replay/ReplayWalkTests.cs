using System.Globalization;
using System.Text.Json;

/// <summary>
/// The boss and trap replays of a seeded history in the real game under Xvfb, with a local time
/// server: the battle help talk over the replay tapped through, the monsters, the log and a number
/// popup drawn, the speed stepped, both closed by their buttons; then the speed is stored, the talk's
/// flag saved, and the history's file is as it was.
/// </summary>
public class ReplayWalkTests
{
    private static List<string> Trace(GameProcess.Result run) => WalkTrace.Lines(run);

    private static (float x, float y, float w, float h) RectOf(IEnumerable<string> trace, string prefix) => WalkTrace.RectOf(trace, prefix);

    private static int FrameOf(string line) => int.Parse(line.Split(" at frame ")[1].Split(' ')[0], CultureInfo.InvariantCulture);

    /// <summary>Pixels of the rectangle that differ from the battle background's darkest ground.</summary>
    private static int Drawn((int width, int height, Raylib_cs.Color[] pixels) shot, (float x, float y, float w, float h) r)
    {
        var count = 0;
        for (var y = (int)r.y; y < (int)(r.y + r.h); y++)
            for (var x = (int)r.x; x < (int)(r.x + r.w); x++)
            {
                var c = shot.pixels[y * shot.width + x];
                if (c.R + c.G + c.B > 150) count++;
            }
        return count;
    }

    private static int Differ((int width, int height, Raylib_cs.Color[] pixels) a, (int width, int height, Raylib_cs.Color[] pixels) b, (float x, float y, float w, float h) r)
    {
        var count = 0;
        for (var y = (int)r.y; y < (int)(r.y + r.h); y++)
            for (var x = (int)r.x; x < (int)(r.x + r.w); x++)
            {
                var p = a.pixels[y * a.width + x];
                var q = b.pixels[y * b.width + x];
                if (Math.Abs(p.R - q.R) + Math.Abs(p.G - q.G) + Math.Abs(p.B - q.B) > 90) count++;
            }
        return count;
    }

    [Fact]
    public void The_boss_and_trap_replays_of_a_seeded_history_play_in_the_window()
    {
        using var game = new GameProcess();
        using var time = new FakeTimeServer(FakeReply.Valid);
        game.Environment[NetworkTimeSettings.ServersVariable] = time.Endpoint;
        // Script frames: the steps hold at 180 until the battle help talk is up over the replay,
        // then tap its two lines (a second and more apart), step the speed from 7 to 5 ("(4)"),
        // shoot the battle, close it, hold until the trap replay is up, shoot and close it.
        var shots = Enumerable.Range(0, 40).Select(i => 310 + i * 2).ToList();
        var args = new List<string> { "--ui-demo", "replay",
            "--wait", "180:TalkDialog", "--click", "225:270:760", "--click", "265:270:760",
            "--click", "300:230:565",
            "--click", "410:507:53",
            "--wait", "420:Adventure/TrapDialog",
            "--screenshot-at", "480:" + Path.Combine(game.Root, "trap.png"),
            "--click", "560:497:223",
            "--frames", "620" };
        foreach (var frame in shots) args.AddRange(new[] { "--screenshot-at", frame + ":" + Path.Combine(game.Root, "battle" + frame + ".png") });
        var run = game.Run(TimeSpan.FromSeconds(150), args.ToArray());
        Assert.True(run.ExitCode == 0, "exit " + run.ExitCode + "\n" + run.StdOut + "\n" + run.StdErr);
        var trace = Trace(run);
        var all = string.Join("\n", trace);
        Assert.Contains("seen Battle False speed 7", trace);
        Assert.Contains(trace, l => l.StartsWith("shown Adventure/BattleDialog", StringComparison.Ordinal));
        Assert.Contains(trace, l => l.StartsWith("talk 2/Battle", StringComparison.Ordinal));
        // Game frames run ahead of the script's by the frames the first hold waited.
        var held = run.StdOut.Split('\n').First(l => l.StartsWith("script: TalkDialog on screen", StringComparison.Ordinal));
        var ahead = int.Parse(held.Split(" after ")[1].Split(' ')[0], CultureInfo.InvariantCulture);
        // The steps click where the replay's buttons are.
        var speed = RectOf(trace, "rect speed");
        Assert.InRange(230, speed.x, speed.x + speed.w);
        Assert.InRange(565, speed.y, speed.y + speed.h);
        var close = RectOf(trace, "rect close");
        Assert.InRange(507, close.x, close.x + close.w);
        Assert.InRange(53, close.y, close.y + close.h);
        var stepped = trace.First(l => l.StartsWith("speed ", StringComparison.Ordinal) && l.Contains("(4)"));
        Assert.Equal(300 + ahead, FrameOf(stepped));
        shots = shots.Select(f => f + ahead).ToList();

        // The monsters are drawn, the log shows glyphs, and a number popup shows.
        var battle = GameProcess.ReadPng(Path.Combine(game.Root, "battle" + (shots[0] - ahead) + ".png"));
        var monsters = trace.Where(l => l.StartsWith("monster ", StringComparison.Ordinal)).ToList();
        Assert.Equal(2, monsters.Count);
        foreach (var monster in monsters) Assert.True(Drawn(battle, RectOf(new[] { monster }, "monster")) > 300, monster + " is not drawn");
        var log = RectOf(trace, "rect log");
        Assert.True(Drawn(battle, log) > 500, "the log shows no lines");
        // A popup whose digits stood still over two shots: they differ from the same place a second later.
        var popupShown = 0;
        var popups = trace.Where(l => l.StartsWith("popup frames ", StringComparison.Ordinal))
            .Select(l => l["popup frames ".Length..].Split(' ').Select(t => float.Parse(t, CultureInfo.InvariantCulture)).ToArray())
            .Select(v => (from: (int)v[0], to: (int)v[1], rect: (v[2], v[3], v[4], v[5]))).ToList();
        foreach (var (from, to, rect) in popups)
        {
            var at = shots.Where(s => s >= from + 4 && s <= to).ToList();
            var quiet = shots.Where(s => !popups.Any(p => p.rect == rect && s >= p.from - 2 && s <= p.to + 2)).ToList();
            if (at.Count == 0 || quiet.Count == 0) continue;
            var with = GameProcess.ReadPng(Path.Combine(game.Root, "battle" + (at[^1] - ahead) + ".png"));
            var without = GameProcess.ReadPng(Path.Combine(game.Root, "battle" + (quiet[0] - ahead) + ".png"));
            if (Differ(with, without, rect) > 30) popupShown++;
        }
        Assert.True(popupShown > 0, "no number popup was seen in the shots\n" + all);
        Assert.Contains(trace, l => l.StartsWith("closed Adventure/BattleDialog", StringComparison.Ordinal) && l.EndsWith(" missing 0"));

        // The trap replay, closed by its button.
        Assert.Contains(trace, l => l.StartsWith("shown Adventure/TrapDialog", StringComparison.Ordinal));
        var trapClose = RectOf(trace, "rect trapclose");
        Assert.InRange(497, trapClose.x, trapClose.x + trapClose.w);
        Assert.InRange(223, trapClose.y, trapClose.y + trapClose.h);
        Assert.True(Drawn(GameProcess.ReadPng(Path.Combine(game.Root, "trap.png")), RectOf(trace, "rect traplog")) > 200, "the trap log shows no lines");
        Assert.Contains("saved", trace);

        // The speed is stored; the talk's flag and the history were saved, and a second start finds both as they were.
        using (var prefs = JsonDocument.Parse(File.ReadAllText(Path.Combine(game.DataDir, "prefs.json"))))
            Assert.Equal(5, prefs.RootElement.GetProperty("BattleReplaySpeed").GetInt32());
        var made = trace.First(l => l.StartsWith("history made ", StringComparison.Ordinal))["history made ".Length..];
        var records = trace.First(l => l.StartsWith("boss records ", StringComparison.Ordinal));
        var file = Directory.GetFiles(game.DataDir, Path.GetFileName(made) + ".data", SearchOption.AllDirectories).Single();
        var bytes = File.ReadAllBytes(file);
        var again = game.Run(TimeSpan.FromSeconds(120), "--ui-demo", "replay", "--frames", "260");
        Assert.True(again.ExitCode == 0, "exit " + again.ExitCode + "\n" + again.StdErr);
        var second = Trace(again);
        Assert.Contains("seen Battle True speed 5", second);
        Assert.Contains("history found " + made, second);
        Assert.Contains(records, second);
        Assert.Equal(bytes, File.ReadAllBytes(file));
        Assert.DoesNotContain(second, l => l.StartsWith("talk ", StringComparison.Ordinal));
    }
}
