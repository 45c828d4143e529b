using Raylib_cs;

/// <summary>
/// The village in the real window under Xvfb, from a save the model wrote, with a local time
/// server filling the pools: the video, the Temple, a first build, a hero recruited through its
/// creature dialog, a monster, a craft and its card dialog; each dialog awaited before its taps.
/// </summary>
[Collection("UI layer")]
public sealed class VillageWalkTests
{
    [Fact]
    public void The_village_plays_a_video_collects_builds_crafts_and_recruits()
    {
        using var time = new FakeTimeServer(FakeReply.Valid) { Time = WalkTime.Utc };
        using var game = new GameProcess();
        game.Environment[NetworkTimeSettings.ServersVariable] = time.Endpoint;
        VillageSave.Write(game.DataDir, WalkTime.Local.AddHours(-5));
        string Shot(string name) => Path.Combine(game.Root, name + ".png");
        var args = new List<string> { "--frames", "1500" };
        void Click(int frame, int x, int y) => args.AddRange(new[] { "--click", frame + ":" + x + ":" + y });
        void At(int frame, string name) => args.AddRange(new[] { "--screenshot-at", frame + ":" + Shot(name) });
        void Wheel(int frame, int amount) => args.AddRange(new[] { "--wheel", frame + ":" + amount + ":270:500" });
        // Holds the script until the dialog (or scene) of the name is on screen, whatever the loads took.
        void Wait(int frame, string node) => args.AddRange(new[] { "--wait", frame + ":" + node });
        // Away from every dialog's frame: a press on the dim background closes the dialog.
        void Dismiss(int frame) => Click(frame, 270, 40);
        // The title, the map, the village from the footer; each tap waits for its screen.
        Wait(140, "TitleScene");
        Click(150, 270, 480);
        Click(200, 270, 480);
        Wait(230, "AdventureScene");
        Click(260, 162, 912);
        Wait(265, "BuildingScene");
        At(330, "village");
        // The video: its overlay counts down five seconds, then the prayer notice.
        Click(340, 150, 170);
        Wait(345, "VideoAdOverlay");
        At(380, "video");
        Wait(390, "PrayerDialog");
        At(420, "prayer");
        Dismiss(430);
        // The Temple's pool.
        Click(470, 150, 370);
        At(500, "temple");
        Dismiss(510);
        // Down to the tavern, built from its level-up button.
        Wheel(540, -30);
        Click(590, 470, 585);
        Wait(595, "Building/BuildingLevelUpDialog");
        At(620, "levelup");
        Click(630, 370, 745);
        At(670, "built");
        Dismiss(680);
        // The tavern now offers a hero: its creature dialog's add button, the prayer asked, the notice.
        Click(710, 150, 520);
        Wait(715, "Building/AddMemberListDialog");
        At(750, "heroes");
        Click(760, 68, 345);
        Wait(765, "CreatureDialog");
        At(780, "hero");
        Click(790, 270, 850);
        Wait(795, "ConfirmDialog");
        Click(810, 270, 615);
        Wait(815, "AlertDialog");
        At(830, "recruited");
        Click(840, 270, 590);
        // Back up, four wheel steps down: the lodge and the workshop in view.
        Wheel(880, 30);
        Wheel(920, -4);
        At(955, "scrolled");
        Click(960, 150, 600);
        Wait(965, "Building/CreateMonsterListDialog");
        At(995, "monsters");
        Click(1000, 64, 262);
        Wait(1005, "Building/CreateMonsterDialog");
        At(1030, "join");
        Click(1040, 370, 750);
        // The joined bat's own dialog fills the window: its close button.
        Wait(1045, "CreatureDialog");
        At(1070, "joined");
        Click(1080, 430, 850);
        Dismiss(1095);
        // The workshop's recipe, crafted; the first craft is Rare and plays the band, then the card dialog.
        Click(1110, 150, 400);
        Wait(1115, "Building/RecipeListDialog");
        Click(1150, 64, 262);
        Wait(1155, "Building/CreateRacipeDialog");
        At(1185, "craft");
        Click(1190, 370, 710);
        Wait(1191, "RecipeAnimationPanel");
        At(1200, "anim1");
        At(1212, "anim2");
        Wait(1220, "CardDialog");
        At(1250, "card");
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
        // The card dialog after the craft names the new card in its title.
        var card = GameProcess.ReadPng(Shot("card"));
        Assert.True(Colours(card, 235, 165, 250, 50) > 6 && Changed(craft, card, 235, 165, 250, 50) > 200, "no card title after the craft");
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
            heroes = d.GetCards<Character>().Select(c => (c.MasterName, c.NeedPrayer)).ToList(),
            parties = d.Parties.Select(p => (hero: p.BaseCharacter?.MasterName, p.isCurrent)).ToList(),
        });
        // The tavern's hero joined with a party of its own, now the current one; the first party stays.
        var recruited = Assert.Single(saved.heroes, h => h.MasterName == "Hero2");
        Assert.Equal(2, saved.heroes.Count);
        Assert.Equal(2, saved.parties.Count);
        Assert.Equal(("Hero2", true), saved.parties.Single(p => p.hero == "Hero2"));
        Assert.False(saved.parties.Single(p => p.hero != "Hero2").isCurrent);
        // The video's 20 and the Temple's five hours, less the hero's prayer; the tavern, the bat and the sword paid in gold.
        Assert.True(recruited.NeedPrayer > 0);
        Assert.Equal(VillageSave.Prayer + 20 + 5 - recruited.NeedPrayer, saved.prayer);
        Assert.Equal(VillageSave.Gold - 150 - 100 - 60, saved.gold);
        Assert.Equal(new[] { "1/ShortSword" }, saved.weapons);
        Assert.Equal(1, saved.tavern);
        Assert.True(saved.batJoined);
        Assert.True(saved.nextShowVideoAdTime > seeded, "the next video time did not move on");
    }

    private static int Colours((int width, int height, Color[] pixels) shot, int x, int y, int w, int h) => PictureChecks.Colours(shot, x, y, w, h);

    private static int Changed((int width, int height, Color[] pixels) a, (int width, int height, Color[] pixels) b) => Changed(a, b, 0, 0, a.width, a.height);

    private static int Changed((int width, int height, Color[] pixels) a, (int width, int height, Color[] pixels) b, int x, int y, int w, int h) => PictureChecks.Changed(a, b, x, y, w, h);
}
