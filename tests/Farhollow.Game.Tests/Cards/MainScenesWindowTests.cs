/*
 * Fills a data folder in this process, then starts the game on it as a process of its own and
 * steers it with a script of frame numbers, taps and screenshots. The test reads the screenshots
 * back and counts colours or measures brightness in fixed rectangles, so the script and the checks
 * both depend on the screen layout. Card files are hashed after seeding and again after the run,
 * to show that walking through the scenes leaves them unchanged.
 */
using System.Security.Cryptography;
using Raylib_cs;

/// <summary>
/// The main scenes in the real window on a seeded save: the map with header and footer, the
/// cards screen's grid and its items tab scrolled, the shop and back to the map.
/// </summary>
[Collection("UI layer")]
public sealed class MainScenesWindowTests
{
    private static readonly string[] CardFolders = { "Weapon", "Armor", "Accessory", "Item", "Material", "CardRecipe", "Monster", "Character" };

    /// <summary>A started game with cards of every kind, the first reward seen and the party talk not, saved into the folder.</summary>
    private static void Seed(string folder)
    {
        using (var scope = new ShellScope())
        {
            var watcher = scope.Watcher();
            scope.LoadThrough(watcher);
            var data = DataCenter.data!;
            scope.Run(data.CreateNewGame());
            T Load<T>(Task<T> task)
            {
                // The scope runs the task first, so that reading Result does not block the thread
                // the load may need.
                scope.Run(task);
                return task.Result;
            }
            foreach (var key in new[] { "3/Claymore", "3/Slingshot" }) data.AddCard(Load(Weapon.Create(key, 0, Card.Rare.Normal)));
            data.AddCard(Load(Armor.Create("2/LeatherArmor", 0, Card.Rare.Rare)));
            data.AddCard(Load(Accessory.Create("3/SilverRing", 0, Card.Rare.SuperRare)));
            data.AddCard(Load(Item.Create("3/Ether")));
            foreach (var key in new[] { "2/IronOre", "3/Brick", "3/Fang" })
            {
                var m = Load(Material.Create(key));
                m.count = 12;
                data.AddCard(m);
            }
            foreach (var key in new[] { "3/Claymore", "3/ParryingDagger" }) data.AddCard(Load(CardRecipe.Create(key)));
            data.AddCard(Load(Monster.Create("3/Goblin")));
            // The footer keeps its cards button locked until this bit is set, and the script's tap
            // on it would lead nowhere.
            data.AddHelp(HelpBit.FirstReward);
            watcher.Stop();
            // The copy comes last, after the changes and the watcher's stop, but still inside the
            // scope whose folder it reads.
            CopyFolder(scope.Folder, folder);
        }
    }

    private static void CopyFolder(string from, string to)
    {
        // Folders are made first because File.Copy does not create them.
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)), true);
    }

    /// <summary>
    /// Keys are paths relative to the data folder and values are SHA-256 hashes, so comparing two
    /// results finds added, removed and changed files. Folders that do not exist are skipped.
    /// </summary>
    private static Dictionary<string, string> CardFiles(string data) => CardFolders
        .Select(f => Path.Combine(data, f)).Where(Directory.Exists)
        .SelectMany(d => Directory.GetFiles(d, "*.data"))
        .ToDictionary(f => Path.GetRelativePath(data, f), f => Convert.ToHexString(SHA256.HashData(File.ReadAllBytes(f))));

    private static int Colours((int width, int height, Color[] pixels) shot, int x, int y, int w, int h) => PictureChecks.Colours(shot, x, y, w, h);

    private static double Brightness((int width, int height, Color[] pixels) shot, int x, int y, int w, int h)
    {
        // Averages the three colour channels over the rectangle, from 0 for black to 255 for
        // white, without alpha. Pixels are stored row by row, so the rectangle must lie inside the
        // picture.
        double sum = 0;
        for (var j = y; j < y + h; j++)
            for (var i = x; i < x + w; i++)
            {
                var c = shot.pixels[j * shot.width + i];
                sum += c.R + c.G + c.B;
            }
        return sum / (w * h * 3);
    }

    [Fact]
    public void The_cards_button_shows_the_grid_and_its_tabs_and_the_footer_leads_on()
    {
        using var game = new GameProcess();
        Seed(game.DataDir);
        var before = CardFiles(game.DataDir);
        // Seed adds 11 cards itself (2 weapons, 1 armor, 1 accessory, 1 item, 3 materials, 2
        // recipes, 1 monster). The check keeps the final comparison from passing on two empty
        // sets.
        Assert.True(before.Count >= 10, "the seed wrote " + before.Count + " card files");
        string Shot(string name) => Path.Combine(game.Root, name + ".png");
        // The number before the first colon is the frame: "260:378:912" taps x 378, y 912 at frame
        // 260. Each scene change gets 40 or 50 frames before its screenshot, such as the shop's
        // tap at 420 and shot at 460; when moving a step, keep that distance.
        var result = game.Run(TimeSpan.FromSeconds(120), "--frames", "540",
            "--wait", "140:TitleScene", "--click", "150:270:480", "--click", "200:270:480",
            "--wait", "240:AdventureScene", "--screenshot-at", "250:" + Shot("map"),
            "--click", "260:378:912",
            "--screenshot-at", "300:" + Shot("grid"),
            "--wheel", "305:-2:270:500",
            "--screenshot-at", "330:" + Shot("wheeled"),
            "--click", "340:469:142",
            "--drag", "370:270:700:270:500:10",
            "--screenshot-at", "410:" + Shot("recipes"),
            "--click", "420:486:912",
            "--screenshot-at", "460:" + Shot("shop"),
            "--click", "470:270:912",
            "--screenshot-at", "520:" + Shot("back"));
        // Checked before any picture is read, so a crash reports the game's error output and not a
        // missing file.
        Assert.True(result.ExitCode == 0, "exit " + result.ExitCode + "\n" + result.StdErr);

        var map = GameProcess.ReadPng(Shot("map"));
        // The header's gold and prayer read as glyphs; the footer's party button is dimmed.
        Assert.True(Colours(map, 262, 14, 90, 36) > 6, "no glyphs in the gold rectangle");
        Assert.True(Colours(map, 422, 14, 90, 36) > 6, "no glyphs in the prayer rectangle");
        // Compares two areas of equal size in the same screenshot, so no fixed brightness is
        // needed.
        Assert.True(Brightness(map, 4, 870, 100, 86) < Brightness(map, 220, 870, 100, 86), "the party button is not dimmed");

        var grid = GameProcess.ReadPng(Shot("grid"));
        // Tiles are 92 wide and start at x 16 and 120, which leaves a gap of 12. An empty area has
        // few colours, so more than 20 means that a card picture was drawn.
        Assert.True(Colours(grid, 16, 278, 92, 92) > 20, "the first tile is empty");
        Assert.True(Colours(grid, 120, 278, 92, 92) > 20, "the second tile is empty");

        var items = GameProcess.ReadPng(Shot("recipes"));
        Assert.True(Colours(items, 20, 172, 110, 40) > 6, "no count on the items tab");
        Assert.True(Colours(items, 16, 278, 92, 92) > 20, "the first item tile is empty");

        var shop = GameProcess.ReadPng(Shot("shop"));
        Assert.True(Colours(shop, 120, 80, 300, 60) > 6, "the shop shows no title");
        var back = GameProcess.ReadPng(Shot("back"));
        Assert.True(Colours(back, 262, 14, 90, 36) > 6, "the map has no header after the shop");

        Assert.Equal(before, CardFiles(game.DataDir));
    }
}
