/*
 * Lays out the shop screen and feeds its scrolling list of rows. Build makes the node tree and
 * hands back the canvas; when the scene is entered, OnEnter makes it the list's delegate, and
 * Render fills _data and reloads the list. The list then asks back through the delegate methods,
 * whose index into _data decides which row template is used. The internal helpers at the end give
 * headings, labels and offer cells shared sizes and colours, placed from the parent's centre.
 */
using System.Numerics;
using Farhollow.Game.Scenes.Common;
using Farhollow.Game.Scenes.Main;
using Farhollow.Game.UI;
using Farhollow.Game.UI.Widgets;
using Raylib_cs;
using Image = Farhollow.Game.UI.Image;

namespace Farhollow.Game.Scenes.Shop;

/// <summary>
/// The shop: a list of rows, the material offers when the saved game holds some, then the gold
/// offers. Each row is 700 high and renders itself.
/// </summary>
/// <remarks>Main thread only.</remarks>
public sealed class ShopScene : Scene, IScrollListDelegate
{
    public const string SceneName = "ShopScene";
    public const float RowHeight = 700;

    public enum Kind { MaterialShop = 0, Gold = 1 }

    public HeaderPanel header = null!;
    public FooterPanel footer = null!;
    /// <summary>
    /// Rows in display order; the dataIndex of the delegate methods points into this list.
    /// </summary>
    public readonly List<Kind> _data = new();
    public ScrollList shopList = null!;
    /// <summary>
    /// One key per row template, so that material rows and gold rows are requested from the list
    /// under different identities.
    /// </summary>
    private readonly object materialRowKey = new();
    private readonly object goldRowKey = new();

    protected override void OnEnter()
    {
        // The delegate has to be in place first: the reload in Render gets its row count and rows
        // through it.
        shopList.Delegate = this;
        Render();
    }

    public void Render()
    {
        _data.Clear();
        var data = Context?.Data ?? DataCenter.data;
        // The pattern fails for missing data, a null list and an empty one alike. With one name
        // _data becomes MaterialShop, Gold, 1400 high in all; with none it is Gold alone, 700
        // high.
        if (data?.shopMaterialMasterNames is { Count: > 0 }) _data.Add(Kind.MaterialShop);
        _data.Add(Kind.Gold);
        shopList.ReloadData(0);
    }

    public int GetNumberOfCells(ScrollList list) => _data.Count;

    public float GetCellViewSize(ScrollList list, int dataIndex) => RowHeight;

    public UINode GetCellView(ScrollList list, int dataIndex)
    {
        if (_data[dataIndex] == Kind.MaterialShop)
            return list.GetCellView(materialRowKey, ShopMaterialsParts.BuildRow, "Cell " + nameof(ShopMaterialsParts) + dataIndex);
        // The gold row is rendered on each request, since its node may have been in use before;
        // the material row is returned as the list gives it.
        var view = list.GetCellView(goldRowKey, GoldsParts.BuildRow, "Cell " + nameof(GoldsParts) + dataIndex);
        view.GetComponent<GoldsParts>()!.Render();
        return view;
    }

    /// <summary>The scene's texts: one table for the scene, its rows and its offers.</summary>
    public static string Text(string key, params object?[] args) => LayoutTexts.Get(SceneName, key, args);

    public static readonly string[] TitleKeys =
    {
        "Gold1Title", "Gold2Title", "Gold3Title", "Gold4Title", "Gold5Title", "Gold6Title",
        "Free", "MaterialShopTitle", "GoldShopTitle", "ChangeButton", "BuyButton", "SoldOutMark",
    };

    public static readonly string[] MessageKeys = { "Buy", "BuyComplete", "ChangeConfirm", "NotChange", "SoldOut", "Max", "BuyConfirm", "Bought" };

    public static UINode Build()
    {
        var scene = new ShopScene();
        var canvas = MainSceneLayout.Canvas(scene, out var panel, out scene.header, out scene.footer);
        var back = SceneLayout.Picture(panel, "Background", "Pictures/Caves/Cave2.png");
        // Index 0 for the picture and 1 for the shade put both behind the list; the header and
        // footer, moved last, lie over it.
        back.node.SetSiblingIndex(0);
        var shade = SceneLayout.Fill(panel, "Shade", new Color(0, 0, 0, 140));
        shade.node.SetSiblingIndex(1);
        var listNode = new UINode("ShopList", panel).Stretch(0, HeaderPanel.PanelHeight + 4, 0, FooterPanel.PanelHeight + 4);
        listNode.clipChildren = true;
        scene.shopList = listNode.AddComponent(new ScrollList { inertia = true });
        scene.header.node.SetAsLastSibling();
        scene.footer.node.SetAsLastSibling();
        return canvas;
    }

    // ---- shared pieces of the rows ----

    internal static readonly Color Gold = new(255, 214, 96, 255);
    internal static readonly Color Cream = new(233, 222, 175, 255);

    internal static Text Label(UINode parent, string name, string value, Vector2 position, Vector2 size, float fontSize, Color color, TextAnchor anchor = TextAnchor.MiddleCenter)
    {
        var n = new UINode(name, parent).Place(new Vector2(0.5f, 0.5f), position, size);
        var text = n.AddComponent(new Text { fontSize = fontSize, alignment = anchor, color = color, wrap = false });
        text.text = value;
        return text;
    }

    internal static UINode Panel(UINode parent, string name, Vector2 position, Vector2 size, Color color)
    {
        var n = new UINode(name, parent).Place(new Vector2(0.5f, 0.5f), position, size);
        n.AddComponent(new Image { color = color, raycast = false });
        return n;
    }

    /// <summary>A row's heading bar with its caption, at the row's top.</summary>
    internal static UINode Heading(UINode row, string captionKey, Vector2 captionPosition, float captionWidth)
    {
        // A row is 700 high, so its top edge is at 350; a bar 52 high centred at 315 spans 289 to
        // 341.
        var heading = Panel(row, "Heading", new Vector2(0, 315), new Vector2(520, 52), new Color(52, 44, 70, 230));
        Label(heading, "TitleText", LayoutTexts.GetTitle(SceneName, captionKey), captionPosition, new Vector2(captionWidth, 48), 28, Cream);
        return heading;
    }

    /// <summary>An offer's cell with its title line; the offer's component is the caller's.</summary>
    internal static (UINode cell, Text title) OfferCell(UINode parent, string name, Vector2 position, float titleSize)
    {
        var cell = Panel(parent, name, position, OfferSize, new Color(36, 30, 52, 235));
        var title = Label(cell, "TitleText", "", new Vector2(0, 78), new Vector2(236, 34), titleSize, Cream);
        return (cell, title);
    }

    /// <summary>The centre of offer i of six, two to a row, three rows under a heading.</summary>
    internal static Vector2 OfferPosition(int i) => new(i % 2 == 0 ? -130 : 130, 182 - 212 * (i / 2));

    /// <summary>
    /// Columns 260 apart leave 10 between cells 250 wide, and rows 212 apart leave 7 between cells
    /// 205 high. The centres at 182, -30 and -242 make the cells run from 284.5 down to -344.5,
    /// between the heading's lower edge at 289 and the row's at -350.
    /// </summary>
    internal static readonly Vector2 OfferSize = new(250, 205);
}
