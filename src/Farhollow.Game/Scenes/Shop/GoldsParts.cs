/*
 * Sells gold for prayer through six offers, shown either as a shop row with a heading or scaled
 * into a dialog's area. BuildRow and BuildInto both go through Fill, which builds the cells and
 * assigns them to the row component; its Start then renders each cell with the kind of its
 * position. Rendering stores the amounts in the cell, and a tap asks for confirmation before it
 * takes the prayer, adds the gold and saves.
 */
using System.Globalization;
using System.Numerics;
using Farhollow.Game.Scenes.Common;
using Farhollow.Game.Scenes.Common.Dialogs;
using Farhollow.Game.UI;
using Farhollow.Game.UI.Extensions;
using Raylib_cs;
using Image = Farhollow.Game.UI.Image;

namespace Farhollow.Game.Scenes.Shop;

/// <summary>The gold row: six fixed offers that turn prayer into gold. Also the body of the gold dialog a shortage opens.</summary>
public sealed class GoldsParts : UIComponent
{
    /// <summary>
    /// The six cells are assigned by Fill and must be set before Start, which renders them without
    /// a null check.
    /// </summary>
    public GoldParts gold1Parts = null!;
    public GoldParts gold2Parts = null!;
    public GoldParts gold3Parts = null!;
    public GoldParts gold4Parts = null!;
    public GoldParts gold5Parts = null!;
    public GoldParts gold6Parts = null!;

    /// <summary>
    /// A new array on each read. Its order matters, since Render turns the position into the
    /// offer's kind.
    /// </summary>
    public GoldParts[] Offers => new[] { gold1Parts, gold2Parts, gold3Parts, gold4Parts, gold5Parts, gold6Parts };

    public override void Start() => Render();

    public void Render()
    {
        var offers = Offers;
        // The index is cast straight to Kind: position 0 shows Gold1 and position 5 shows Gold6.
        for (var i = 0; i < offers.Length; i++) offers[i].Render((GoldParts.Kind)i);
    }

    /// <summary>A row of the shop list (700 high).</summary>
    public static UINode BuildRow()
    {
        var row = new UINode("GoldsParts");
        row.sizeDelta = new Vector2(540, ShopScene.RowHeight);
        Fill(row, withHeading: true);
        return row;
    }

    /// <summary>The six offers on their own, scaled into a dialog's area.</summary>
    public static void BuildInto(UINode area)
    {
        var body = new UINode("GoldsParts", area).Place(new Vector2(0.5f, 0.5f), new Vector2(0, 40), new Vector2(540, ShopScene.RowHeight));
        // The smaller ratio keeps the proportions and fits both directions: an area of 270 by 640
        // gives min(0.5, 1), so the body is drawn at half size.
        var scale = Math.Min(area.sizeDelta.X / 540f, area.sizeDelta.Y / 640f);
        body.localScale = new Vector2(scale, scale);
        Fill(body, withHeading: false);
    }

    /// <summary>
    /// Shared by both builders; a dialog leaves out the heading. The cells are named from
    /// Gold1Parts to Gold6Parts.
    /// </summary>
    private static void Fill(UINode row, bool withHeading)
    {
        var parts = row.AddComponent(new GoldsParts());
        if (withHeading) ShopScene.Heading(row, "GoldShopTitle", Vector2.Zero, 500);
        var offers = new GoldParts[6];
        for (var i = 0; i < 6; i++) offers[i] = GoldParts.Build(row, "Gold" + (i + 1) + "Parts", ShopScene.OfferPosition(i));
        parts.gold1Parts = offers[0];
        parts.gold2Parts = offers[1];
        parts.gold3Parts = offers[2];
        parts.gold4Parts = offers[3];
        parts.gold5Parts = offers[4];
        parts.gold6Parts = offers[5];
    }
}

/// <summary>One gold offer: its title, picture, the gold it gives and its prayer price.</summary>
public sealed class GoldParts : UIComponent
{
    /// <summary>
    /// The values match the positions in GoldsParts.Offers, and the names go into the title keys
    /// and picture paths, so neither can change on its own.
    /// </summary>
    public enum Kind { Gold1 = 0, Gold2 = 1, Gold3 = 2, Gold4 = 3, Gold5 = 4, Gold6 = 5 }

    public const string PictureFolder = "Pictures/Shop/";

    public Text titleText = null!;
    public Image goldImage = null!;
    public Text goldText = null!;
    public Button buyButton = null!;
    public Text prayerText = null!;
    public string[] goldSprites = Enum.GetNames<Kind>();
    /// <summary>
    /// Gold given and, in needPlayer, the prayer it costs. Render sets both and TapButton reads
    /// them, so a cell has to be rendered before it is tapped.
    /// </summary>
    public int buyGold;
    public int needPlayer;

    public override void Start() => buyButton.OnClickWithNgDouble(node, TapButton);

    /// <summary>The offer's gold (grown with the owned maps) and prayer price.</summary>
    public static (int gold, int prayer) Offer(Kind kind) => kind switch
    {
        Kind.Gold1 => (Settings.BuyGold1, Settings.NeedPrayerToBuyGold1),
        Kind.Gold2 => (Settings.BuyGold2, Settings.NeedPrayerToBuyGold2),
        Kind.Gold3 => (Settings.BuyGold3, Settings.NeedPrayerToBuyGold3),
        Kind.Gold4 => (Settings.BuyGold4, Settings.NeedPrayerToBuyGold4),
        Kind.Gold5 => (Settings.BuyGold5, Settings.NeedPrayerToBuyGold5),
        _ => (Settings.BuyGold6, Settings.NeedPrayerToBuyGold6),
    };

    /// <summary>
    /// Fills the cell from the kind's name and its Offer: Gold2 reads the title Gold2Title and the
    /// picture Pictures/Shop/Gold2.png.
    /// </summary>
    public void Render(Kind kind)
    {
        var name = kind.ToString();
        titleText.text = LayoutTexts.GetTitle(ShopScene.SceneName, string.Format("{0}Title", name));
        foreach (var sprite in goldSprites)
        {
            // A name missing from goldSprites leaves the picture as it was.
            if (sprite != name) continue;
            goldImage.sprite = PictureFolder + sprite + ".png";
            break;
        }
        (buyGold, needPlayer) = Offer(kind);
        goldText.SetPlainText(Util.ConvertShowGold(buyGold) + " Gold");
        prayerText.SetPlainText(needPlayer.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>Asks first; the prayer is taken on confirm and the gold added past the cap.</summary>
    public void TapButton()
    {
        // Copied so that the confirmation charges and gives the amounts it asked about, even if
        // Render changes the fields while it is open.
        var gold = buyGold;
        var prayer = needPlayer;
        Shell.Confirm.Show(ShopScene.Text("Buy", gold, prayer), () =>
        {
            var data = DataCenter.data;
            // The data is read when the player confirms, not at the tap. If UsePrayer refuses,
            // nothing is added or saved and no message follows.
            if (data == null || !data.UsePrayer(prayer)) return;
            PlayerStatus.PlaySEToReward();
            data.AddGold(gold, true);
            data.Save();
            Shell.Alert.Show(ShopScene.Text("BuyComplete", Util.ConvertShowGold(gold)));
        }, 0);
    }

    public static GoldParts Build(UINode parent, string name, Vector2 position)
    {
        var (cell, title) = ShopScene.OfferCell(parent, name, position, 22);
        var parts = cell.AddComponent(new GoldParts { titleText = title });
        var image = new UINode("GoldImage", cell).Place(new Vector2(0.5f, 0.5f), new Vector2(-66, -8), new Vector2(96, 96));
        parts.goldImage = image.AddComponent(new Image { preserveAspect = true, raycast = false });
        parts.goldText = ShopScene.Label(cell, "GoldText", "", new Vector2(52, 24), new Vector2(136, 36), 24, ShopScene.Gold);
        parts.buyButton = DialogLayout.AddButton(cell, "BuyButton", "", new Vector2(52, -36), new Vector2(128, 52), 24);
        var icon = new UINode("PrayerIcon", parts.buyButton.node).Place(new Vector2(0f, 0.5f), new Vector2(24, 0), new Vector2(36, 36));
        icon.AddComponent(new Image { sprite = ConfirmDialog.PrayerPicture, raycast = false });
        // The button is made with an empty label, which is found here and becomes the price text;
        // the left inset of 40 leaves room for the prayer icon.
        var label = parts.buyButton.node.GetComponentInChildren<Text>()!;
        label.node.Stretch(40, 0, 4, 0);
        parts.prayerText = label;
        return parts;
    }
}
