using System.Numerics;
using Farhollow.Game.UI;
using Farhollow.Game.UI.Widgets;
using Raylib_cs;
using Image = Farhollow.Game.UI.Image;

namespace Farhollow.Game.Scenes.Cards;

/// <summary>Small helpers the card widgets share for their scroll lists.</summary>
internal static class CardWidgetLayout
{
    /// <summary>A node with a recycling list under the parent, placed at a centre and size.</summary>
    public static ScrollList List(UINode parent, string name, Vector2 anchor, Vector2 position, Vector2 size, ScrollAxis axis = ScrollAxis.Vertical)
    {
        var node = new UINode(name, parent).Place(anchor, position, size);
        return node.AddComponent(new ScrollList { axis = axis });
    }

    /// <summary>A list stretched over its parent with insets.</summary>
    public static ScrollList StretchedList(UINode parent, string name, float left, float top, float right, float bottom)
    {
        var node = new UINode(name, parent).Stretch(left, top, right, bottom);
        return node.AddComponent(new ScrollList());
    }

    /// <summary>The list of the node (made when missing) with the delegate set: a list widget's first use.</summary>
    public static ScrollList Bind(UINode node, IScrollListDelegate owner, ScrollAxis axis = ScrollAxis.Vertical)
    {
        var list = node.GetComponent<ScrollList>() ?? node.AddComponent(new ScrollList { axis = axis });
        list.Delegate = owner;
        return list;
    }

    /// <summary>A row node for a list: stretched by the list when it is placed.</summary>
    public static UINode Row(string name) => new UINode(name);
}

/// <summary>
/// One row of card tiles. The grid fills it from its whole card list and a first index; the
/// grouped lists from the row's own cards.
/// </summary>
public sealed class CardListCellView : UIComponent
{
    /// <summary>From a tile to its list: the tapped card, or null when a tick box changed.</summary>
    public delegate void SelectedDelegate(Card? card);

    public CardParts[] rowCellViews = Array.Empty<CardParts>();

    /// <summary>Grid form: tile i shows the card at startingIndex + i, none past the end.</summary>
    public void SetData(IReadOnlyList<Card> cards, int startingIndex, SelectedDelegate? selected, bool selectMode)
    {
        for (var i = 0; i < rowCellViews.Length; i++)
        {
            var index = startingIndex + i;
            var card = index < cards.Count ? cards[index] : null;
            rowCellViews[i].SetData(index, card, selected);
            rowCellViews[i].SelectMode(selectMode);
        }
    }

    /// <summary>Grouped-list form: tile i shows the row's i-th card; the select mode is left alone.</summary>
    public void SetData(IReadOnlyList<Card> rowCards, int dataIndex, SelectedDelegate? selected)
    {
        for (var i = 0; i < rowCellViews.Length; i++)
            rowCellViews[i].SetData(dataIndex + i, i < rowCards.Count ? rowCards[i] : null, selected);
    }

    /// <summary>A row of tiles across the width, 105 high.</summary>
    public static UINode Build(int perRow = 5, string name = "CardListCellView")
    {
        var row = CardWidgetLayout.Row(name);
        var view = row.AddComponent(new CardListCellView());
        view.rowCellViews = new CardParts[perRow];
        for (var i = 0; i < perRow; i++)
        {
            var slot = new UINode("Slot" + i, row);
            slot.anchorMin = new Vector2((float)i / perRow, 0);
            slot.anchorMax = new Vector2((float)(i + 1) / perRow, 1);
            view.rowCellViews[i] = CardParts.Build(slot, "CardParts");
        }
        return row;
    }
}

/// <summary>A scrolling grid of card tiles, five to a row, with an optional multi-select mode.</summary>
public sealed class CardList : UIComponent, IScrollListDelegate
{
    public const string RowKey = "CardListRow";

    public ScrollList? scrollView;
    public readonly List<Card> cards = new();
    public int numberOfCellsPerRow = 5;
    public Action<Card>? callback;
    public bool selectMode;
    private readonly object rowKey = new();

    private ScrollList Bind() => scrollView ??= CardWidgetLayout.Bind(node, this);

    /// <summary>Shows a copy of the cards; a grid that held cards keeps its place, an empty one starts at the top.</summary>
    public void Render(List<Card> cards, Action<Card>? callback)
    {
        var list = Bind();
        var factor = this.cards.Count > 0 ? 1 - list.VerticalNormalizedPosition : 0;
        this.cards.Clear();
        this.cards.AddRange(cards);
        this.callback = callback;
        list.ReloadData(factor);
    }

    public void SelectMode(bool value)
    {
        if (selectMode == value) return;
        selectMode = value;
        scrollView?.ReloadData(0);
    }

    public void Clear() => cards.Clear();

    /// <summary>Every tile's tap: the card, or null when a tick box changed.</summary>
    public void TapCard(Card? card) => callback?.Invoke(card!);

    public int GetNumberOfCells(ScrollList list) => (cards.Count + numberOfCellsPerRow - 1) / numberOfCellsPerRow;

    public float GetCellViewSize(ScrollList list, int dataIndex) => CardParts.Height;

    public UINode GetCellView(ScrollList list, int dataIndex)
    {
        var view = list.GetCellView(rowKey, () => CardListCellView.Build(numberOfCellsPerRow), "Cell " + dataIndex);
        view.GetComponent<CardListCellView>()!.SetData(cards, dataIndex * numberOfCellsPerRow, TapCard, selectMode);
        return view;
    }

    public static CardList Build(UINode parent, string name, float left, float top, float right, float bottom)
    {
        var list = CardWidgetLayout.StretchedList(parent, name, left, top, right, bottom);
        return list.node.AddComponent(new CardList());
    }
}

/// <summary>The two-state tab button: one of its two images is shown.</summary>
public sealed class TabSelectButton : UIComponent
{
    public UINode selectImage = null!;
    public UINode nonSelectImage = null!;
    public Button button = null!;
    public Text label = null!;

    public bool Selected
    {
        get => selectImage.activeSelf;
        set
        {
            selectImage.SetActive(value);
            nonSelectImage.SetActive(!value);
        }
    }

    public static TabSelectButton Build(UINode parent, string name, string caption, Vector2 anchor, Vector2 position)
    {
        var node = new UINode(name, parent).Place(anchor, position, new Vector2(108, 48));
        node.AddComponent(new Image { color = new Color(0, 0, 0, 0) });
        var tab = node.AddComponent(new TabSelectButton());
        tab.button = node.AddComponent(new Button());
        tab.selectImage = Frame(node, "On", "TabOn.png");
        tab.nonSelectImage = Frame(node, "Off", "TabOff.png");
        tab.label = CardParts.Label(node, "Label", Vector2.Zero, new Vector2(104, 44), 20);
        tab.label.SetPlainText(caption);
        tab.Selected = false;
        return tab;
    }

    private static UINode Frame(UINode parent, string name, string sprite)
    {
        var n = new UINode(name, parent).Stretch();
        n.AddComponent(new Image { sprite = CardParts.Folder + sprite, border = new NineSlice(14, 14, 14, 4), raycast = false });
        return n;
    }
}

/// <summary>One item of a grouped card list: a level header or a card.</summary>
public sealed class ScrollerWithHeaderData
{
    public enum Kind { Data = 0, Header = 1 }

    public int headerLevel;
    public Card? data;
    public Kind kind;

    public ScrollerWithHeaderData(int headerLevel)
    {
        this.headerLevel = headerLevel;
        kind = Kind.Header;
    }

    public ScrollerWithHeaderData(Card data)
    {
        this.data = data;
        kind = Kind.Data;
    }
}

/// <summary>The header row of a grouped list ("Lv. {0}").</summary>
public sealed class HeaderCellView : UIComponent
{
    public const float Height = 60;

    public Text text = null!;

    public void Render(string text) => this.text.SetPlainText(text);

    public static UINode Build()
    {
        var row = CardWidgetLayout.Row("HeaderCellView");
        var view = row.AddComponent(new HeaderCellView());
        var back = new UINode("Back", row).Stretch(8, 8, 8, 4);
        back.AddComponent(new Image { color = new Color(52, 44, 70, 230), raycast = false });
        var label = new UINode("Text", row).Stretch(20, 8, 20, 4);
        view.text = label.AddComponent(new Text { fontSize = 26, alignment = TextAnchor.MiddleLeft, color = new Color(233, 222, 175, 255), wrap = false });
        view.text.raycast = false;
        return row;
    }
}

/// <summary>
/// A list of cards grouped by level for the recycling list: a header row wherever the level
/// changes, then the level's cards so many per row. The owner draws each row in its callback.
/// </summary>
public sealed class ScrollerWithHeader : UIComponent, IScrollListDelegate
{
    public delegate void RenderCallBack(int rowIndex, List<ScrollerWithHeaderData> items, UINode view);

    public int numberOfCellsPerRow = 5;
    public ScrollList? scrollView;
    public readonly List<ScrollerWithHeaderData> _data = new();
    public float headerHeigh;
    public float bodyHeight;
    public RenderCallBack? renderCallBack;
    private List<GroupedRow> rows = new();
    private readonly object cardRowKey = new();
    private readonly object headerRowKey = new();

    /// <summary>The rows of the last render (tests).</summary>
    public IReadOnlyList<GroupedRow> Rows => rows;

    public void Render(List<Card> cards, float headerHeigh, float bodyHeight, RenderCallBack renderCallBack)
    {
        scrollView ??= CardWidgetLayout.Bind(node, this);
        this.renderCallBack = renderCallBack;
        this.headerHeigh = headerHeigh;
        this.bodyHeight = bodyHeight;
        var position = _data.Count > 0 ? 1 - scrollView.VerticalNormalizedPosition : 0;
        _data.Clear();
        var items = new List<ScrollerWithHeaderData>();
        var current = 0;
        foreach (var card in cards)
        {
            if (card.Level != current)
            {
                current = card.Level;
                items.Add(new ScrollerWithHeaderData(current));
            }
            items.Add(new ScrollerWithHeaderData(card));
        }
        _data.AddRange(items);
        rows = BuildRows(_data, Math.Max(1, numberOfCellsPerRow));
        scrollView.ReloadData(position);
    }

    /// <summary>Rows of items: each header alone, each run of cards cut into rows of so many.</summary>
    public static List<GroupedRow> BuildRows(IReadOnlyList<ScrollerWithHeaderData> items, int perRow)
    {
        var result = new List<GroupedRow>();
        var runStart = -1;
        void Close(int end)
        {
            if (runStart < 0) return;
            for (var s = runStart; s < end; s += perRow) result.Add(new GroupedRow(false, 0, s, Math.Min(perRow, end - s)));
            runStart = -1;
        }
        for (var i = 0; i < items.Count; i++)
        {
            if (items[i].kind == ScrollerWithHeaderData.Kind.Header)
            {
                Close(i);
                result.Add(new GroupedRow(true, items[i].headerLevel, i, 1));
            }
            else if (runStart < 0) runStart = i;
        }
        Close(items.Count);
        return result;
    }

    public List<ScrollerWithHeaderData> ItemsOf(int row)
    {
        var r = rows[row];
        return _data.GetRange(r.start, r.count);
    }

    public int GetNumberOfCells(ScrollList list) => rows.Count;

    public float GetCellViewSize(ScrollList list, int dataIndex) => rows[dataIndex].isHeader ? headerHeigh : bodyHeight;

    public UINode GetCellView(ScrollList list, int dataIndex)
    {
        var row = rows[dataIndex];
        var items = ItemsOf(dataIndex);
        UINode view = row.isHeader
            ? list.GetCellView(headerRowKey, HeaderCellView.Build, string.Format("Header{0}", row.group))
            : list.GetCellView(cardRowKey, () => CardListCellView.Build(numberOfCellsPerRow), "Cell " + dataIndex);
        try { renderCallBack?.Invoke(dataIndex, items, view); }
        catch (Exception e) { Util.ErrorLog("A row of " + node.name + " failed to render\n" + e); }
        return view;
    }

    /// <summary>The common row callback: "Lv. {0}" headers and card rows whose taps go to the callback.</summary>
    public static RenderCallBack CardRows(Action<Card>? tap) => (rowIndex, items, view) =>
    {
        if (items.Count > 0 && items[0].kind == ScrollerWithHeaderData.Kind.Header)
        {
            view.GetComponent<HeaderCellView>()?.Render(string.Format("Lv. {0}", items[0].headerLevel));
            return;
        }
        var cards = items.Where(i => i.data != null).Select(i => i.data!).ToList();
        view.GetComponent<CardListCellView>()?.SetData(cards, rowIndex * 5, c => { if (c != null) tap?.Invoke(c); });
    };

    public static ScrollerWithHeader Build(UINode parent, string name, float left, float top, float right, float bottom)
    {
        var list = CardWidgetLayout.StretchedList(parent, name, left, top, right, bottom);
        return list.node.AddComponent(new ScrollerWithHeader());
    }
}
