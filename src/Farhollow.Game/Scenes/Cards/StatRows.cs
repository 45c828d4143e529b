/*
 * Draws a card's stat rows, category marks and status-effect icons, mostly as cells of scroll
 * lists. A list's Render binds a ScrollList to its node if none is held yet, refills _data and
 * then calls ReloadData; the ScrollList works through IScrollListDelegate, where GetCellView
 * obtains a cell node by key and builder and renders the entry at dataIndex into it. So _data must
 * be complete before the reload, and a cell can be rendered more than once. The static Build
 * methods create the nodes and fill the null! fields that Render relies on. A stat cell holds a
 * JobEquipList of its own, whose cells are small category marks.
 */
using System.Numerics;
using System.Text.Json;
using Farhollow.Game.UI;
using Farhollow.Game.UI.Extensions;
using Farhollow.Game.UI.Widgets;
using Raylib_cs;
using Image = Farhollow.Game.UI.Image;

namespace Farhollow.Game.Scenes.Cards;

/// <summary>The colours of stat rows in the window's form.</summary>
public static class ParamColors
{
    /// <summary>
    /// Colours without an arm of their own fall through to white, so a new TextColor member shows
    /// as white until it is added here.
    /// </summary>
    public static Color Of(ParamData.TextColor textColor) => textColor switch
    {
        ParamData.TextColor.Red => ColorExtension.Red.ToRaylib(),
        ParamData.TextColor.Gold => ColorExtension.Gold.ToRaylib(),
        _ => Color.White,
    };

    public static Color Grow(ParamData row) => CardParts.Hex(row.GrowColor);
}

/// <summary>One stat row: title, coloured value, signed bonus, growth marker, or a row of weapon-kind icons; a tap shows its help.</summary>
public sealed class ParamCellView : UIComponent
{
    /// <summary>
    /// StatRowList returns this height for both list forms, so a line of two cells is as high as a
    /// single cell.
    /// </summary>
    public const float Height = 30;

    public Text titleText = null!;
    public Text valueText = null!;
    public Text addValueText = null!;
    public Image growImage = null!;
    public UINode container = null!;
    public Button tapButton = null!;
    public JobEquipList equipList = null!;
    /// <summary>
    /// Read at the moment of the tap, so the handler attached once opens the help of the row
    /// rendered last.
    /// </summary>
    public string? helpKey;
    /// <summary>
    /// Set by the first render with data, so that later renders of the same cell do not attach
    /// TapButton again.
    /// </summary>
    public bool isSetButton;

    public void Render(ParamData? paramData)
    {
        // Param2CellView passes null for a half without a stat. Only the container is hidden, so
        // the cell keeps its place; the old texts and helpKey stay until the next row overwrites
        // them.
        if (paramData == null)
        {
            container.SetActive(false);
            return;
        }
        container.SetActive(true);
        titleText.SetPlainText(paramData.title);
        // A null list and an empty one both count as no icons; a filled list takes the place of
        // value and bonus.
        var icons = paramData.weaponKinds is { Count: > 0 };
        valueText.node.SetActive(!icons);
        addValueText.node.SetActive(!icons);
        equipList.node.SetActive(icons);
        if (icons) equipList.Render(paramData.weaponKinds!);
        valueText.SetPlainText(paramData.value);
        valueText.color = ParamColors.Of(paramData.textColor);
        // Narrows the switch made above: the bonus needs both a text row and a nonzero addValue,
        // so 0 hides it while -3 shows it.
        addValueText.node.SetActive(!icons && paramData.addValue != 0);
        addValueText.SetPlainText(paramData.AddValueText);
        helpKey = paramData.helpKey;
        growImage.node.SetActive(paramData.growPoint > 0);
        if (paramData.growPoint > 0) growImage.color = ParamColors.Grow(paramData);
        if (!isSetButton)
        {
            isSetButton = true;
            tapButton.OnClickWithNgDouble(node, TapButton);
        }
    }

    public void TapButton()
    {
        if (helpKey == null) return;
        Shell.Alert.Show(LocalizeMaster.Help.Get(helpKey));
    }

    /// <summary>A cell of the given width: title on the left, value and bonus on the right.</summary>
    public static UINode Build(string name = "ParamCellView")
    {
        var cell = CardWidgetLayout.Row(name);
        var view = cell.AddComponent(new ParamCellView());
        // Everything visible hangs under this inner node, which lets Render hide the content
        // without deactivating the cell node that the line or list positions.
        view.container = new UINode("Container", cell).Stretch();
        // Alpha 0 keeps the surface invisible. It shares the button's node and, unlike the labels
        // and the growth marker, leaves raycast at its default.
        view.container.AddComponent(new Image { color = new Color(0, 0, 0, 0) });
        view.tapButton = view.container.AddComponent(new Button());
        view.titleText = Label(view.container, "Title", 0f, 0.5f, 18, TextAnchor.MiddleLeft);
        view.valueText = Label(view.container, "Value", 0.42f, 0.8f, 18, TextAnchor.MiddleRight);
        view.addValueText = Label(view.container, "AddValue", 0.8f, 0.96f, 16, TextAnchor.MiddleLeft);
        view.addValueText.color = new Color(135, 206, 250, 255);
        // Both anchors sit at the middle of the right edge, so the offsets alone give the size: -2
        // - (-22) = 20 wide and 10 - (-10) = 20 high, ending 2 short of the edge.
        var grow = new UINode("Grow", view.container) { anchorMin = new Vector2(1, 0.5f), anchorMax = new Vector2(1, 0.5f) };
        grow.offsetMin = new Vector2(-22, -10);
        grow.offsetMax = new Vector2(-2, 10);
        view.growImage = grow.AddComponent(new Image { sprite = "Pictures/Params/Grow.png", raycast = false });
        var icons = new UINode("EquipList", view.container) { anchorMin = new Vector2(0.42f, 0), anchorMax = new Vector2(1, 1) };
        view.equipList = JobEquipList.Build(icons);
        icons.SetActive(false);
        view.addValueText.node.SetActive(false);
        grow.SetActive(false);
        return cell;
    }

    /// <summary>
    /// The anchors are fractions of the parent's width and the offsets cut 4 from each side. In a
    /// container 400 wide, the value label (0.42 to 0.8) runs from 168 to 320, or 172 to 316 after
    /// the inset.
    /// </summary>
    private static Text Label(UINode parent, string name, float from, float to, float size, TextAnchor alignment)
    {
        var n = new UINode(name, parent) { anchorMin = new Vector2(from, 0), anchorMax = new Vector2(to, 1) };
        n.offsetMin = new Vector2(4, 0);
        n.offsetMax = new Vector2(-4, 0);
        var text = n.AddComponent(new Text { fontSize = size, alignment = alignment, color = Color.White, wrap = false });
        text.raycast = false;
        return text;
    }
}

/// <summary>A line of two stat cells.</summary>
public sealed class Param2CellView : UIComponent
{
    public ParamCellView[] paramCellViews = Array.Empty<ParamCellView>();

    /// <summary>
    /// Cell j shows rows[startingIndex + j], and an index past the end becomes null, which hides
    /// that cell. With five rows and startingIndex 4, the left cell shows rows[4] and the right
    /// one, asking for index 5, stays blank.
    /// </summary>
    public void SetData(IReadOnlyList<ParamData> rows, int startingIndex)
    {
        for (var j = 0; j < paramCellViews.Length; j++)
        {
            var i = startingIndex + j;
            paramCellViews[j].Render(i < rows.Count ? rows[i] : null);
        }
    }

    public static UINode Build()
    {
        var line = CardWidgetLayout.Row("Param2CellView");
        var view = line.AddComponent(new Param2CellView());
        view.paramCellViews = new ParamCellView[2];
        for (var j = 0; j < 2; j++)
        {
            var cell = ParamCellView.Build("Param" + j);
            line.AddChild(cell);
            cell.anchorMin = new Vector2(j * 0.5f, 0);
            cell.anchorMax = new Vector2((j + 1) * 0.5f, 1);
            // Each cell fills its half of the line.
            cell.offsetMin = cell.offsetMax = Vector2.Zero;
            view.paramCellViews[j] = cell.GetComponent<ParamCellView>()!;
        }
        return line;
    }
}

/// <summary>The stat rows a list shows, in order, and its list bound on the first render.</summary>
public abstract class StatRowList : UIComponent, IScrollListDelegate
{
    public ScrollList? scroller;
    public readonly List<ParamData> _data = new();
    /// <summary>
    /// A plain object equals only itself, so the cells requested under this key cannot be mixed up
    /// with those of another list instance.
    /// </summary>
    protected readonly object key = new();

    public void Render(Card card) => Render(card.ParamDatas());

    /// <summary>
    /// The cast picks the IEnumerable overload; without it the call would resolve to this same
    /// method and recurse without end.
    /// </summary>
    public void Render(List<ParamData> paramDatas) => Render((IEnumerable<ParamData>)paramDatas);

    /// <summary>Replaces the rows and reloads the list from the top.</summary>
    public void Render(IEnumerable<ParamData> rows)
    {
        scroller ??= CardWidgetLayout.Bind(node, this);
        // The old rows go before the new ones are read, so the argument must not be _data itself
        // or a lazy query over it, or the list would end up empty.
        _data.Clear();
        _data.AddRange(rows);
        scroller.ReloadData(0);
    }

    public abstract int GetNumberOfCells(ScrollList list);
    public float GetCellViewSize(ScrollList list, int dataIndex) => ParamCellView.Height;
    public abstract UINode GetCellView(ScrollList list, int dataIndex);
}

/// <summary>A card's stat rows in one column.</summary>
public sealed class ParamsList : StatRowList
{
    public override int GetNumberOfCells(ScrollList list) => _data.Count;

    public override UINode GetCellView(ScrollList list, int dataIndex)
    {
        var view = list.GetCellView(key, () => ParamCellView.Build(), "Cell " + dataIndex);
        view.GetComponent<ParamCellView>()!.Render(_data[dataIndex]);
        return view;
    }
}

/// <summary>Stat rows in two columns.</summary>
public sealed class Params2List : StatRowList
{
    /// <summary>
    /// The stride through _data. It has to agree with the two cells Param2CellView.Build creates:
    /// with 3 here, the third stat of each line would never be drawn.
    /// </summary>
    public int numberOfCellsPerRow = 2;

    /// <summary>
    /// Division rounded up, so an odd last stat still gets a line: 5 stats give (5 + 1) / 2 = 3
    /// lines, 4 give 5 / 2 = 2, and 0 give 1 / 2 = 0.
    /// </summary>
    public override int GetNumberOfCells(ScrollList list) => (_data.Count + numberOfCellsPerRow - 1) / numberOfCellsPerRow;

    public override UINode GetCellView(ScrollList list, int dataIndex)
    {
        var view = list.GetCellView(key, Param2CellView.Build, "Cell " + dataIndex);
        view.GetComponent<Param2CellView>()!.SetData(_data, dataIndex * numberOfCellsPerRow);
        return view;
    }
}

/// <summary>
/// The category mark of a card: a background by category and an icon by kind; a tap explains
/// the category and kind. The small form is the same component in a smaller layout.
/// </summary>
public class EquipMarkParts : UIComponent
{
    public Button markButton = null!;
    public Image markImage = null!;
    /// <summary>Folders of the backgrounds and icons (the small form has its own).</summary>
    public string backFolder = "Pictures/Marks/Back/";
    public string iconFolder = "Pictures/Marks/";
    /// <summary>
    /// SetButton looks up the class name here by exact match and shows no background for a name
    /// that is absent. A new category needs an entry here and a picture of that name in backFolder.
    /// </summary>
    public string[] buttonSprites = { "Weapon", "Armor", "Accessory", "Skill", "Material", "CardRecipe", "Monster", "Character" };
    /// <summary>
    /// Taken from the enum, so a newly added kind passes the lookup in Icon at once and its picture
    /// has to exist under that name.
    /// </summary>
    public string[] weaponIconSprites = Enum.GetNames<Weapon.Kind>();
    public string[] armorIconSprites = Enum.GetNames<Armor.Kind>();
    /// <summary>
    /// The extra name lets RenderItem find its icon in the Accessory folder.
    /// </summary>
    public string[] accessoryIconSprites = Enum.GetNames<Accessory.Kind>().Append("Item").ToArray();
    /// <summary>
    /// Compared with the names of Card.Rare, since a skill's rarity stands in for its kind in
    /// Render.
    /// </summary>
    public string[] skillIconSprites = { "Action", "Passive", "JobFeatures", "Features" };
    public string itemIconSprite = "Item";
    public string? helpKey;

    /// <summary>The category background shown, by sprite name; none when the category has no picture.</summary>
    public string? ButtonSprite { get; private set; }

    /// <summary>The icon shown, by sprite name.</summary>
    public string? IconSprite { get; private set; }

    /// <summary>
    /// Needs markButton, which Build assigns only after the component has been added to its node.
    /// </summary>
    public override void Start() => markButton.OnClickWithNgDouble(node, TapButton);

    /// <summary>
    /// The string overload sets background and helpKey, then Icon sets the picture. Fallback is on
    /// here, so a name without an icon is replaced by the general item icon instead of keeping that
    /// of the card before.
    /// </summary>
    public void Render(Card card)
    {
        switch (card)
        {
            case Weapon weapon:
                Render("Weapon", weapon.kind.ToString());
                Icon("Weapon", weaponIconSprites, weapon.kind.ToString(), true);
                break;
            case Accessory accessory:
                Render("Accessory", accessory.kind.ToString());
                Icon("Accessory", accessoryIconSprites, accessory.kind.ToString(), true);
                break;
            case Item:
                RenderItem();
                break;
            case Skill skill:
                Render("Skill", skill.GetRare().ToString());
                Icon("Skill", skillIconSprites, skill.GetRare().ToString(), true);
                break;
            case Armor armor:
                Render("Armor", armor.kind.ToString());
                Icon("Armor", armorIconSprites, armor.kind.ToString(), true);
                break;
            // Other card types use their runtime class name as the category, so the background
            // depends on buttonSprites, while help text and icon are the same for all of them.
            default:
                SetButton(card.GetType().Name);
                helpKey = "Material";
                SetIcon(null, itemIconSprite);
                break;
        }
    }

    public void Render(Weapon.Kind kind)
    {
        Render("Weapon", kind.ToString());
        Icon("Weapon", weaponIconSprites, kind.ToString(), false);
    }

    public void Render(Accessory.Kind kind)
    {
        Render("Accessory", kind.ToString());
        Icon("Accessory", accessoryIconSprites, kind.ToString(), false);
    }

    public void Render(Armor.Kind kind)
    {
        Render("Armor", kind.ToString());
        Icon("Armor", armorIconSprites, kind.ToString(), false);
    }

    /// <summary>
    /// Without fallback, a rarity missing from skillIconSprites changes the background and helpKey
    /// but leaves the icon as it was.
    /// </summary>
    public void Render(Card.Rare kind)
    {
        Render("Skill", kind.ToString());
        Icon("Skill", skillIconSprites, kind.ToString(), false);
    }

    /// <summary>
    /// Combines three sources: the Material background, the help text "Item" and the icon Item from
    /// the Accessory group.
    /// </summary>
    public void RenderItem()
    {
        SetButton("Material");
        helpKey = "Item";
        Icon("Accessory", accessoryIconSprites, "Item", true);
    }

    public void Render(string className, string kindName)
    {
        SetButton(className);
        // The parts are joined without a separator, so "Skill" and "Passive" give "SkillPassive".
        // Renaming an enum member therefore changes the help key it needs.
        helpKey = className + kindName;
    }

    public void TapButton()
    {
        if (helpKey == null) return;
        var table = LocalizeMaster.Help;
        if (!table.IsExist(helpKey)) Util.ErrorLog("No help text " + helpKey);
        Shell.Alert.Show(table.IsExist(helpKey) ? table.Get(helpKey) : "-");
    }

    private void SetButton(string className)
    {
        var found = Array.IndexOf(buttonSprites, className) >= 0;
        ButtonSprite = found ? className : null;
        // The background is the image on the button's own node. Its colour is set in both cases,
        // because an unlisted category leaves it transparent and the next listed one must make it
        // white again.
        if (markButton.node.GetComponent<Image>() is { } back)
        {
            back.sprite = found ? backFolder + className + ".png" : null;
            back.color = found ? Color.White : new Color(0, 0, 0, 0);
        }
    }

    /// <summary>
    /// The match is exact and case-sensitive. A listed name is taken from its group's folder; an
    /// unlisted one gives the general item icon if fallback is set, and otherwise changes nothing.
    /// </summary>
    private void Icon(string group, string[] sprites, string name, bool fallback)
    {
        if (Array.IndexOf(sprites, name) >= 0) SetIcon(group, name);
        else if (fallback) SetIcon(null, itemIconSprite);
    }

    /// <summary>
    /// With the standard folder, group "Skill" and name "Passive" give
    /// "Pictures/Marks/Skill/Passive.png"; a null group gives "Pictures/Marks/Item.png" for the
    /// item icon.
    /// </summary>
    private void SetIcon(string? group, string name)
    {
        IconSprite = name;
        markImage.sprite = iconFolder + (group == null ? "" : group + "/") + name + ".png";
    }

    /// <summary>A mark 64 x 64 (icon 44) under the parent.</summary>
    public static EquipMarkParts Build(UINode parent, string name = "EquipMarkParts") => Build<EquipMarkParts>(parent, name, 64, 44, "Pictures/Marks/Back/", "Pictures/Marks/");

    protected static T Build<T>(UINode parent, string name, float size, float icon, string backFolder, string iconFolder) where T : EquipMarkParts, new()
    {
        var node = new UINode(name, parent).Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(size, size));
        var mark = node.AddComponent(new T { backFolder = backFolder, iconFolder = iconFolder });
        // Must be on the same node as the button, because SetButton looks for the background image
        // there.
        node.AddComponent(new Image());
        mark.markButton = node.AddComponent(new Button());
        var iconNode = new UINode("Mark", node).Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(icon, icon));
        mark.markImage = iconNode.AddComponent(new Image { raycast = false });
        return mark;
    }
}

/// <summary>The category mark in its small layout (26 x 26, icon 18), for the kind-icon rows.</summary>
public sealed class SmallEquipMarkParts : EquipMarkParts
{
    /// <summary>
    /// Has a name of its own because Build, inherited from the base, creates the large
    /// EquipMarkParts even when called through this class.
    /// </summary>
    public static SmallEquipMarkParts BuildSmall(UINode parent, string name = "SmallEquipMarkParts") =>
        Build<SmallEquipMarkParts>(parent, name, 26, 18, "Pictures/Marks/SmallBack/", "Pictures/Marks/Small/");
}

/// <summary>A horizontal row of small kind marks (a job's equipment kinds, or a list of weapon kinds).</summary>
public sealed class JobEquipList : UIComponent, IScrollListDelegate
{
    public const float CellWidth = 32;

    /// <summary>
    /// The Render methods fill exactly one of the three kinds and leave the others null;
    /// GetCellView draws the first one that is set.
    /// </summary>
    public readonly record struct MarkIcon(Weapon.Kind? weaponKind, Armor.Kind? armorKind, Accessory.Kind? accessoryKind);

    public readonly List<MarkIcon> _data = new();
    public ScrollList? scroller;
    private readonly object key = new();

    /// <summary>
    /// Binds once and afterwards returns the same scroller, so Build can bind early and each Render
    /// can call it again.
    /// </summary>
    private ScrollList Bind() => scroller ??= CardWidgetLayout.Bind(node, this, ScrollAxis.Horizontal);

    public void Render(Job job)
    {
        var list = Bind();
        _data.Clear();
        foreach (var k in job.WeaponKinds) _data.Add(new MarkIcon(k, null, null));
        foreach (var k in job.ArmorKinds) _data.Add(new MarkIcon(null, k, null));
        foreach (var k in job.AccessoryKinds) _data.Add(new MarkIcon(null, null, k));
        list.ReloadData(0);
    }

    public void Render(List<Weapon.Kind> weaponKinds)
    {
        var list = Bind();
        _data.Clear();
        foreach (var k in weaponKinds) _data.Add(new MarkIcon(k, null, null));
        list.ReloadData(0);
    }

    public int GetNumberOfCells(ScrollList list) => _data.Count;
    public float GetCellViewSize(ScrollList list, int dataIndex) => CellWidth;

    public UINode GetCellView(ScrollList list, int dataIndex)
    {
        var view = list.GetCellView(key, () =>
        {
            var cell = CardWidgetLayout.Row("Mark");
            SmallEquipMarkParts.BuildSmall(cell);
            return cell;
        }, "Cell " + dataIndex);
        // The mark sits on a child of the row node, hence the search through the children.
        var mark = view.GetComponentInChildren<SmallEquipMarkParts>()!;
        var icon = _data[dataIndex];
        if (icon.weaponKind is { } w) mark.Render(w);
        else if (icon.armorKind is { } a) mark.Render(a);
        else if (icon.accessoryKind is { } c) mark.Render(c);
        return view;
    }

    public static JobEquipList Build(UINode node)
    {
        var list = node.AddComponent(new JobEquipList());
        list.Bind();
        return list;
    }
}

/// <summary>The lasting status effects of a combatant as a horizontal row of icons.</summary>
public sealed class EffectOnCreatureList : UIComponent, IScrollListDelegate
{
    public const float CellSize = 30;

    public ScrollList? scroller;
    public readonly List<EffectOnCreature.Kind> _data = new();
    private readonly object key = new();

    public void Render(AdventureCreature creature)
    {
        if (node.destroyed) return;
        scroller ??= CardWidgetLayout.Bind(node, this, ScrollAxis.Horizontal);
        _data.Clear();
        // Keeps one icon per kind, in order of first appearance: effects A, B, A give the icons A,
        // B.
        foreach (var kind in creature.effectOnCreatures)
            if (!_data.Contains(kind)) _data.Add(kind);
        scroller.ReloadData(0);
    }

    public int GetNumberOfCells(ScrollList list) => _data.Count;
    public float GetCellViewSize(ScrollList list, int dataIndex) => CellSize;

    public UINode GetCellView(ScrollList list, int dataIndex)
    {
        var view = list.GetCellView(key, EffectOnCreatureCellView.Build, "Cell " + dataIndex);
        view.GetComponent<EffectOnCreatureCellView>()!.Render(_data[dataIndex]);
        return view;
    }

    public static EffectOnCreatureList Build(UINode parent, Vector2 position, Vector2 size)
    {
        var node = new UINode("EffectOnCreatureList", parent).Place(new Vector2(0.5f, 0.5f), position, size);
        var list = node.AddComponent(new EffectOnCreatureList());
        list.scroller = CardWidgetLayout.Bind(node, list, ScrollAxis.Horizontal);
        return list;
    }
}

/// <summary>The icons of the status effects by kind name, from the atlas's index.</summary>
public sealed class EffectIconAtlas
{
    public const string IndexPath = "Pictures/Effects/EffectOnCreature.json";
    public const string IconFolder = "Pictures/Effects/EffectOnCreature/";

    private static EffectIconAtlas? shared;
    private readonly HashSet<string> names;

    public EffectIconAtlas(IEnumerable<string> names) => this.names = new HashSet<string>(names);

    /// <summary>The atlas of the content folder (read once); an unreadable index holds no icon.</summary>
    public static EffectIconAtlas Shared => shared ??= Load();

    /// <summary>
    /// Only the property names inside "sprites" matter; their values are ignored. An index
    /// {"sprites":{"Poison":{}}} makes GetSprite("Poison") return the path of Poison.png in
    /// IconFolder. A missing file, broken JSON or a missing "sprites" all end in the catch, and
    /// Shared then keeps the empty atlas, so the file is not read again.
    /// </summary>
    private static EffectIconAtlas Load()
    {
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(ContentPaths.Root, IndexPath)));
            return new EffectIconAtlas(doc.RootElement.GetProperty("sprites").EnumerateObject().Select(p => p.Name).ToList());
        }
        catch (Exception e)
        {
            Util.ErrorLog("The effect icons' index " + IndexPath + " could not be read: " + e.Message);
            return new EffectIconAtlas(Array.Empty<string>());
        }
    }

    /// <summary>The picture of the sprite named so, or none.</summary>
    public string? GetSprite(string name) => names.Contains(name) ? IconFolder + name + ".png" : null;
}

/// <summary>One status-effect icon.</summary>
public sealed class EffectOnCreatureCellView : UIComponent
{
    public Image markImage = null!;
    public EffectIconAtlas spriteAtlas = EffectIconAtlas.Shared;

    public void Render(EffectOnCreature.Kind kind)
    {
        var sprite = spriteAtlas.GetSprite(kind.ToString());
        // The enum member's name must equal the sprite name, including case. Without a match the
        // picture is hidden, but the cell still takes up its CellSize in the row.
        markImage.node.SetActive(sprite != null);
        markImage.sprite = sprite;
    }

    public static UINode Build()
    {
        var cell = CardWidgetLayout.Row("EffectOnCreatureCellView");
        var view = cell.AddComponent(new EffectOnCreatureCellView());
        // The same 30 as EffectOnCreatureList.CellSize, so the icon fills the cell's width; change
        // the two together.
        var icon = new UINode("Mark", cell).Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(30, 30));
        view.markImage = icon.AddComponent(new Image { raycast = false });
        return cell;
    }
}
