using System.Numerics;
using Farhollow.Game.UI;
using Farhollow.Game.UI.Widgets;
using Color = Raylib_cs.Color;

namespace Farhollow.Game.Scenes.Replay;

/// <summary>
/// The replay log: one line per replayed record on a recycling list. While locked every new line
/// scrolls to the end; unlocked, the list stays where the player scrolled. The first line always
/// lands at the end. Lines are never removed.
/// </summary>
/// <remarks>Main thread only.</remarks>
public sealed class BattleMessageList : UIComponent, IScrollListDelegate
{
    public readonly List<string> messages = new();
    public readonly List<Color> colors = new();
    public bool isLogLock = true;
    public ScrollList? scrollView;

    /// <summary>Appends a line (white without a colour) and reloads the list once.</summary>
    public void Add(string message, Color? color = null)
    {
        if (scrollView == null)
        {
            scrollView = node.GetComponent<ScrollList>() ?? node.AddComponent(new ScrollList { inertia = true });
            scrollView.Delegate = this;
        }
        var toEnd = isLogLock || messages.Count == 0;
        var at = scrollView.ScrollPosition;
        messages.Add(message ?? "");
        colors.Add(color ?? Color.White);
        if (toEnd)
        {
            scrollView.ReloadData(1);
            return;
        }
        scrollView.ReloadData(0);
        scrollView.ScrollPosition = at;
    }

    public int GetNumberOfCells(ScrollList list) => messages.Count;

    public float GetCellViewSize(ScrollList list, int dataIndex) => BattleMessageCellView.Height;

    public UINode GetCellView(ScrollList list, int dataIndex)
    {
        var width = node.LocalRect.width;
        var view = list.GetCellView(typeof(BattleMessageCellView), () => BattleMessageCellView.Build(width), "Cell " + dataIndex);
        view.GetComponent<BattleMessageCellView>()!.Render(messages[dataIndex], colors[dataIndex]);
        return view;
    }

    /// <summary>The list on a node of its own, clipped, placed from the parent's centre.</summary>
    public static BattleMessageList Build(UINode parent, string name, Vector2 position, Vector2 size)
    {
        var listNode = new UINode(name, parent).Place(new Vector2(0.5f, 0.5f), position, size);
        listNode.clipChildren = true;
        listNode.AddComponent(new Image { color = new Color(10, 8, 16, 170) });
        var list = listNode.AddComponent(new BattleMessageList());
        list.scrollView = listNode.AddComponent(new ScrollList { inertia = true, paddingStart = 4, paddingEnd = 4 });
        list.scrollView.Delegate = list;
        return list;
    }
}

/// <summary>One log row: the line in its colour (the line's own colour markup, names in green, is read).</summary>
public sealed class BattleMessageCellView : UIComponent
{
    public const float Height = 30;

    public Text messageText = null!;

    public static UINode Build(float width)
    {
        var row = new UINode("Cell") { sizeDelta = new Vector2(width, Height) };
        var cell = row.AddComponent(new BattleMessageCellView());
        var textNode = new UINode("MessageText", row).Stretch(10, 0, 8, 0);
        cell.messageText = textNode.AddComponent(new Text { fontSize = 19, alignment = TextAnchor.MiddleLeft, wrap = false });
        return row;
    }

    public void Render(string message, Color color)
    {
        messageText.text = message ?? "";
        messageText.color = color;
    }
}
