/*
 * Shows the strip at the top of the main scenes and reads the machine's battery for it. Build
 * creates the nodes and fills the fields of the HeaderPanel, which stay null until then;
 * afterwards Update sums frame time and calls Render, which copies the game state into the
 * widgets. Battery turns a system file into a nullable level, then a whole percent, then a picture
 * number that indexes the panel's sprite array. An unreadable level travels as null and ends as
 * 100 percent.
 */
using System.Globalization;
using System.Numerics;
using Farhollow.Game.UI;
using Farhollow.Game.UI.Extensions;
using Raylib_cs;
using Image = Farhollow.Game.UI.Image;

namespace Farhollow.Game.Scenes.Common;

/// <summary>The device's battery level, 0 to 1; none when the machine has no battery or it cannot be read.</summary>
public static class Battery
{
    /// <summary>
    /// Linux lists power supplies here as directories; where the folder does not exist, the level
    /// is null.
    /// </summary>
    public const string PowerSupplyFolder = "/sys/class/power_supply";

    /// <summary>Where the level is read (tests point it at a folder of their own).</summary>
    public static Func<float?> Read = () => ReadFrom(PowerSupplyFolder);

    /// <summary>The capacity of the first battery ("BAT*" in name order) of the folder, in percent over 100.</summary>
    public static float? ReadFrom(string folder)
    {
        try
        {
            if (!Directory.Exists(folder)) return null;
            // Ordinal order makes the choice repeatable, and it compares characters, not numbers:
            // BAT10 comes before BAT2.
            foreach (var dir in Directory.GetDirectories(folder, "BAT*").Order(StringComparer.Ordinal))
            {
                var file = Path.Combine(dir, "capacity");
                // A BAT directory without a capacity file is passed over, so the next one can
                // still supply the level.
                if (!File.Exists(file)) continue;
                var text = File.ReadAllText(file).Trim();
                if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var percent) && percent is >= 0 and <= 100)
                    return percent / 100f;
                // The first capacity file decides: text that is no number, or a value such as 120,
                // gives null without trying later batteries.
                return null;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        // Reached when no battery directory has a capacity file, or when a read failed, for
        // example because the battery vanished between the listing and the read.
        return null;
    }

    /// <summary>The whole percent shown: an unknown or impossible level shows full.</summary>
    public static int Percent(float? level) => level is { } l && l >= 0 && l <= 1 ? (int)(l * 100) : 100;

    /// <summary>The battery picture, 0 (empty) to 5 (full), of a whole percent.</summary>
    public static int PictureIndex(int n) => n < 6 ? 0 : n <= 10 ? 1 : n <= 20 ? 2 : n <= 50 ? 3 : n <= 90 ? 4 : 5;
}

/// <summary>The header of the main scenes: the clock, the current leader's face, the battery, gold and prayer.</summary>
/// <remarks>Main thread only; refreshes when the summed frame time passes 0.3 s and the game has loaded.</remarks>
public sealed class HeaderPanel : UIComponent
{
    public const float PanelHeight = 64;

    public Image faceImage = null!;
    public Text nowDateText = null!;
    public Text batteryText = null!;
    public Image batteryImage = null!;
    /// <summary>
    /// The position in the array must match Battery.PictureIndex, whose results run from 0 to 5.
    /// </summary>
    public string[] batterySprites = Enumerable.Range(0, 6).Select(i => "Pictures/Header/Battery" + i + ".png").ToArray();
    public string batterySprite0 => batterySprites[0];
    public string batterySprite5 => batterySprites[5];
    public Text goldText = null!;
    public Text prayerText = null!;
    /// <summary>
    /// Starts at the threshold, so the first frame with a positive delta already passes it.
    /// </summary>
    public float renderTimer = 0.3f;

    public override void Update()
    {
        renderTimer += node.Root?.Clock.deltaTime ?? 0;
        // The timer keeps growing while the data is not loaded, so the panel fills on the first
        // update after loading.
        if (renderTimer <= 0.3f || !DataCenter.loaded || DataCenter.data == null) return;
        Render(DataCenter.data);
    }

    public void Render(GameData data)
    {
        // The network time serves only as a check that it is known; the displayed time comes from
        // GameClock.
        nowDateText.SetPlainText(DataCenter.GetNetworkTime() != null ? GameClock.Current.LocalNow.ToShortPattern() : "Loading...");
        // Without a party, a leader or loaded master data, the face stays as it was.
        if (data.parties.Count > 0 && FooterPanel.SafeParty()?.BaseCharacter is { } leader && leader.IsMasterLoad())
        {
            faceImage.sprite = leader.FaceSprice;
            faceImage.node.SetActive(faceImage.sprite != null);
        }
        // Read once, so text and picture agree: a level of 0.2 gives "20%" and picture 2.
        var n = Battery.Percent(Battery.Read());
        batteryText.SetPlainText(n + "%");
        batteryImage.sprite = batterySprites[Battery.PictureIndex(n)];
        var gold = data.GetGold();
        goldText.SetPlainText(Util.ConvertShowGold(gold));
        // The cap itself already counts, so gold equal to MaxGold is red.
        goldText.color = gold >= GameSettings.MaxGold ? ColorExtension.Red.ToRaylib() : Color.White;
        prayerText.SetPlainText(data.GetPrayer().ToString(CultureInfo.InvariantCulture));
        // Reset last, and to zero, so a direct call to Render also restarts the interval.
        renderTimer = 0;
    }

    public static HeaderPanel Build(UINode parent)
    {
        var bar = new UINode("HeaderPanel", parent) { anchorMin = new Vector2(0, 1), anchorMax = new Vector2(1, 1) };
        // With both anchors on the parent's top edge, these offsets give a full-width bar reaching
        // 64 units down.
        bar.offsetMin = new Vector2(0, -PanelHeight);
        bar.offsetMax = Vector2.Zero;
        bar.AddComponent(new Image { color = new Color(24, 20, 32, 230) });
        var header = bar.AddComponent(new HeaderPanel());
        var face = new UINode("FaceImage", bar).Place(new Vector2(0, 0.5f), new Vector2(34, 0), new Vector2(56, 56));
        header.faceImage = face.AddComponent(new Image { raycast = false, preserveAspect = true });
        // Hidden until Render has a leader's picture to show.
        face.SetActive(false);
        header.nowDateText = Label(bar, "NowDate", new Vector2(132, 12), new Vector2(130, 26), 20, TextAnchor.MiddleLeft);
        var battery = new UINode("BatteryImage", bar).Place(new Vector2(0, 0.5f), new Vector2(88, -14), new Vector2(40, 20));
        header.batteryImage = battery.AddComponent(new Image { raycast = false, sprite = header.batterySprites[5] });
        header.batteryText = Label(bar, "Battery", new Vector2(150, -14), new Vector2(70, 24), 18, TextAnchor.MiddleLeft);
        Icon(bar, "GoldIcon", "Pictures/Icons/Gold.png", new Vector2(222, 0));
        header.goldText = Label(bar, "Gold", new Vector2(300, 0), new Vector2(120, 36), 24, TextAnchor.MiddleLeft);
        Icon(bar, "PrayerIcon", "Pictures/Icons/Prayer.png", new Vector2(382, 0));
        header.prayerText = Label(bar, "Prayer", new Vector2(460, 0), new Vector2(120, 36), 24, TextAnchor.MiddleLeft);
        return header;
    }

    private static void Icon(UINode parent, string name, string sprite, Vector2 position)
    {
        var n = new UINode(name, parent).Place(new Vector2(0, 0.5f), position, new Vector2(32, 32));
        n.AddComponent(new Image { sprite = sprite, raycast = false });
    }

    private static Text Label(UINode parent, string name, Vector2 position, Vector2 size, float fontSize, TextAnchor alignment)
    {
        var n = new UINode(name, parent).Place(new Vector2(0, 0.5f), position, size);
        var text = n.AddComponent(new Text { fontSize = fontSize, alignment = alignment, color = Color.White, wrap = false });
        // Keeps the label out of the pointer hits, as Icon does for its image.
        text.raycast = false;
        return text;
    }
}
