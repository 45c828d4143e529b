/*
 * Shows a scrolling legend that pairs each battle status mark with its explanation. BuildLayout
 * assembles the window and its clipped list; Show opens the dialog and passes a callback that
 * turns the fixed row keys into sprite path and text pairs. The list copies those pairs, then
 * reloads its scroller, which calls back for the row count, height and views. Row views are
 * recycled, so their content is set again at each request.
 */
using System.Numerics;
using Farhollow.Game.Scenes.Common;
using Farhollow.Game.Scenes.Common.Dialogs;
using Farhollow.Game.UI;
using Farhollow.Game.UI.Widgets;
using Image = Farhollow.Game.UI.Image;

namespace Farhollow.Game.Scenes.Replay;

/// <summary>The legend of the status marks on the combatants' tiles: one row per status effect, its mark and what it does.</summary>
public sealed class BattleHelpDialog : Dialog
{
    public const string Reference = "Adventure/BattleHelpDialog";
    public const string MarkFolder = "Pictures/Effects/EffectOnCreature/";

    public static string Key => UILayouts.DialogKey(Reference);

    /// <summary>The rows in order, each keyed by its status effect's name; None and Stan have none.</summary>
    public static readonly string[] Rows =
    {
        "Sleep", "Confusion", "Curse", "Dark", "Eat", "Enchant", "Haste", "Slow", "MagicMirror", "MagicProtect", "MagicUp",
        "Poison", "Protect", "Provocation", "Stone", "Stop", "Tripwire",
    };

    public sealed class HelpParam
    {
        public string? markSprite;
        public string detailText = "";
    }

    public BattleHelpList helpList = null!;
    /// <summary>
    /// Set by BuildLayout; CreateParam looks up every row's explanation here, so it must be filled
    /// before Render runs.
    /// </summary>
    public List<Localization.MultiLine> localize = new();

    public static void Show() => Show<BattleHelpDialog>(Reference, false, dialog => dialog.Render(), null, false);

    public static UINode BuildLayout()
    {
        var dialog = new BattleHelpDialog { localize = LayoutTexts.MultiLines(Reference) };
        var root = DialogLayout.Build(dialog, new Vector2(500, 820));
        // Read only after DialogLayout.Build, since the null-forgiving access relies on that call
        // having set the frame.
        var frame = dialog.framePanel!;
        var title = DialogLayout.AddText(frame, "TitleText", "", new Vector2(0, 370), new Vector2(380, 50), 28);
        Common.Parts.TitleTextLocalization.Attach(title, LayoutTexts.Title(Reference, "Title"));
        var listNode = new UINode("HelpList", frame).Place(new Vector2(0.5f, 0.5f), new Vector2(0, -30), new Vector2(470, 720));
        // Clipping matters because 17 rows of 66 come to 1122, taller than the 720 of this node.
        listNode.clipChildren = true;
        dialog.helpList = listNode.AddComponent(new BattleHelpList());
        return root;
    }

    public void Render() => helpList.Render(Rows.Select(CreateParam).ToList());

    /// <summary>
    /// The key serves as both file name and text key: "Sleep" gives
    /// "Pictures/Effects/EffectOnCreature/Sleep.png" and the text stored under "Sleep". Renaming a
    /// key therefore breaks both unless they follow.
    /// </summary>
    public HelpParam CreateParam(string key) => new()
    {
        markSprite = MarkFolder + key + ".png",
        detailText = Localization.MultiLine.Get(key, localize),
    };
}

/// <summary>The legend's rows on the recycling list, 66 high each.</summary>
public sealed class BattleHelpList : UIComponent, IScrollListDelegate
{
    public const float RowHeight = 66;

    public readonly List<BattleHelpDialog.HelpParam> _data = new();
    public ScrollList scroller = null!;

    public override void Awake()
    {
        scroller = node.GetComponent<ScrollList>() ?? node.AddComponent(new ScrollList { inertia = true });
        scroller.Delegate = this;
    }

    /// <summary>
    /// Needs Awake to have set the scroller. The rows are replaced before the reload, because the
    /// scroller reads them back through the delegate methods.
    /// </summary>
    public void Render(List<BattleHelpDialog.HelpParam> rows)
    {
        _data.Clear();
        _data.AddRange(rows);
        scroller.ReloadData(0);
    }

    public int GetNumberOfCells(ScrollList list) => _data.Count;

    public float GetCellViewSize(ScrollList list, int dataIndex) => RowHeight;

    public UINode GetCellView(ScrollList list, int dataIndex)
    {
        var width = node.LocalRect.width;
        // The factory fixes a row's width when it is built; a recycled row is not resized here.
        var view = list.GetCellView(typeof(BattleHelpCellView), () => BattleHelpCellView.Build(width), "Cell " + dataIndex);
        view.GetComponent<BattleHelpCellView>()!.Render(_data[dataIndex]);
        return view;
    }
}

/// <summary>One legend row: the mark at its own size and the explanation beside it.</summary>
public sealed class BattleHelpCellView : UIComponent
{
    public Image image = null!;
    public Text text = null!;

    public static UINode Build(float width)
    {
        // Shares RowHeight with GetCellViewSize, so the drawn row and the space reserved for it
        // stay equal.
        var row = new UINode("Cell") { sizeDelta = new Vector2(width, BattleHelpList.RowHeight) };
        var cell = row.AddComponent(new BattleHelpCellView());
        var mark = new UINode("Image", row).Place(new Vector2(0f, 0.5f), new Vector2(30, 0), new Vector2(30, 30));
        cell.image = mark.AddComponent(new Image { raycast = false });
        var textNode = new UINode("Text", row).Stretch(60, 2, 6, 2);
        cell.text = textNode.AddComponent(new Text { fontSize = 19, alignment = TextAnchor.MiddleLeft, color = DialogLayout.TextColor });
        return row;
    }

    /// <summary>
    /// Overwrites both sprite and text, as a recycled view may still hold another effect's.
    /// </summary>
    public void Render(BattleHelpDialog.HelpParam param)
    {
        image.sprite = param.markSprite;
        text.SetPlainText(param.detailText);
    }
}
