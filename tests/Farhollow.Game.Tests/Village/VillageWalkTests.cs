using Raylib_cs;

/// <summary>
/// The village in the real window under Xvfb, from a save the model wrote, with a local time
/// server filling the pools: the video, the Temple, a first build, a craft, a hero and a monster.
/// </summary>
[Collection("UI layer")]
public sealed class VillageWalkTests
{
    [Fact]
    public void The_village_plays_a_video_collects_builds_crafts_and_recruits()
    {
        using var time = new FakeTimeServer(FakeReply.Valid) { Time = DateTime.UtcNow };
        using var game = new GameProcess();
        game.Environment[NetworkTimeSettings.ServersVariable] = time.Endpoint;
        VillageSave.Write(game.DataDir, DateTime.Now.AddHours(-5));
        string Shot(string name) => Path.Combine(game.Root, name + ".png");
        var args = new List<string> { "--frames", "1300" };
        void Click(int frame, int x, int y) => args.AddRange(new[] { "--click", frame + ":" + x + ":" + y });
        void At(int frame, string name) => args.AddRange(new[] { "--screenshot-at", frame + ":" + Shot(name) });
        void Wheel(int frame, int amount) => args.AddRange(new[] { "--wheel", frame + ":" + amount + ":270:500" });
        // Away from every dialog's frame: a press on the dim background closes the dialog.
        void Dismiss(int frame) => Click(frame, 270, 40);
        // The title, the map, the village from the footer.
        Click(150, 270, 480);
        Click(200, 270, 480);
        Click(260, 162, 912);
        At(330, "village");
        // The video: its overlay counts down five seconds, then the prayer notice.
        Click(340, 150, 170);
        At(380, "video");
        At(530, "prayer");
        Dismiss(540);
        // The Temple's pool.
        Click(570, 150, 370);
        At(600, "temple");
        Dismiss(610);
        // Down to the tavern, built from its level-up button.
        Wheel(640, -30);
        Click(690, 470, 585);
        At(720, "levelup");
        Click(730, 370, 745);
        At(770, "built");
        Dismiss(780);
        // The tavern now offers a hero.
        Click(810, 150, 520);
        At(850, "heroes");
        Dismiss(860);
        // Back up, four wheel steps down: the lodge and the workshop in view.
        Wheel(880, 30);
        Wheel(920, -4);
        At(955, "scrolled");
        Click(960, 150, 600);
        At(995, "monsters");
        Click(1000, 64, 262);
        At(1030, "join");
        Click(1040, 370, 750);
        At(1070, "joined");
        Dismiss(1080);
        // The workshop's recipe, crafted; the first craft is Rare and plays the band.
        Click(1110, 150, 400);
        Click(1150, 64, 262);
        At(1185, "craft");
        Click(1190, 370, 710);
        At(1210, "anim1");
        At(1222, "anim2");
        At(1280, "after");
        var seeded = VillageSave.Read(game.DataDir, d => d.nextShowVideoAdTime);
        var result = game.Run(TimeSpan.FromSeconds(150), args.ToArray());
        Assert.True(result.ExitCode == 0, "exit " + result.ExitCode + "\n" + result.StdErr);

        var village = GameProcess.ReadPng(Shot("village"));
        Assert.True(Colours(village, 20, 80, 150, 150) > 20, "the first row shows no building");
        // The overlay's countdown reads as glyphs; the prayer notice follows its end.
        Assert.True(Colours(GameProcess.ReadPng(Shot("video")), 60, 600, 420, 60) > 6, "no countdown in the overlay");
        Assert.True(Changed(GameProcess.ReadPng(Shot("video")), GameProcess.ReadPng(Shot("prayer"))) > 50_000, "the overlay did not give way to the prayer notice");
        Assert.True(Colours(GameProcess.ReadPng(Shot("heroes")), 10, 290, 110, 110) > 20, "the tavern offers no hero");
        // Mid-animation the band's rectangle is drawn over the craft dialog.
        var craft = GameProcess.ReadPng(Shot("craft"));
        var band = GameProcess.ReadPng(Shot("anim2"));
        Assert.True(Changed(craft, band, 0, 360, 540, 240) > 40_000, "no band in the craft animation");
        var log = File.ReadAllText(Path.Combine(game.DataDir, "farhollow.log"));
        Assert.Contains("AdventureScene -> BuildingScene", log);

        var saved = VillageSave.Read(game.DataDir, d => new
        {
            d.prayer,
            d.gold,
            weapons = d.GetCards<Weapon>().Select(w => w.Master?.GetMasterName()).ToList(),
            tavern = d.GetBuilding(Building.Kind.Party)?.level ?? 0,
            batJoined = d.GetCards<Monster>().Single().inParty,
            d.nextShowVideoAdTime,
        });
        // The video's 20 and the Temple's five hours; the tavern, the bat and the sword paid in gold.
        Assert.Equal(VillageSave.Prayer + 20 + 5, saved.prayer);
        Assert.Equal(VillageSave.Gold - 150 - 100 - 60, saved.gold);
        Assert.Equal(new[] { "1/ShortSword" }, saved.weapons);
        Assert.Equal(1, saved.tavern);
        Assert.True(saved.batJoined);
        Assert.True(saved.nextShowVideoAdTime > seeded, "the next video time did not move on");
    }

    private static int Colours((int width, int height, Color[] pixels) shot, int x, int y, int w, int h)
    {
        var seen = new HashSet<(byte, byte, byte)>();
        for (var j = y; j < y + h; j++)
            for (var i = x; i < x + w; i++)
            {
                var c = shot.pixels[j * shot.width + i];
                seen.Add((c.R, c.G, c.B));
            }
        return seen.Count;
    }

    private static int Changed((int width, int height, Color[] pixels) a, (int width, int height, Color[] pixels) b) => Changed(a, b, 0, 0, a.width, a.height);

    private static int Changed((int width, int height, Color[] pixels) a, (int width, int height, Color[] pixels) b, int x, int y, int w, int h)
    {
        var n = 0;
        for (var j = y; j < y + h; j++)
            for (var i = x; i < x + w; i++)
            {
                var p = a.pixels[j * a.width + i];
                var q = b.pixels[j * b.width + i];
                if (Math.Abs(p.R - q.R) + Math.Abs(p.G - q.G) + Math.Abs(p.B - q.B) > 30) n++;
            }
        return n;
    }
}
