using System.Numerics;
using Farhollow.Game.Scenes.Cards;
using Farhollow.Game.Scenes.Common;
using Farhollow.Game.Scenes.Common.Dialogs;
using Farhollow.Game.UI;
using Farhollow.Game.UI.Extensions;
using Farhollow.Game.UI.Widgets;
using Image = Farhollow.Game.UI.Image;

namespace Farhollow.Game.Scenes.AdventureRun;

/// <summary>Small building blocks of the adventure screens' layouts.</summary>
internal static class AdventureRunLayout
{
    public const string Folder = "Pictures/AdventureRun/";

    public static string Picture(string name) => Folder + name + ".png";

    /// <summary>A square picture at a position relative to the parent's centre.</summary>
    public static Image Icon(UINode parent, string name, string? sprite, Vector2 position, float size)
    {
        var n = new UINode(name, parent).Place(new Vector2(0.5f, 0.5f), position, new Vector2(size, size));
        return n.AddComponent(new Image { sprite = sprite, preserveAspect = true, raycast = false });
    }

    /// <summary>A card tile on a slot of its own at a position relative to the parent's centre.</summary>
    public static CardParts Tile(UINode parent, string name, Vector2 position)
    {
        var slot = new UINode(name + "Slot", parent).Place(new Vector2(0.5f, 0.5f), position, new Vector2(CardParts.Size, CardParts.Size));
        return CardParts.Build(slot, name);
    }

    /// <summary>The four combatant tiles of a party in a row.</summary>
    public static CardParts[] PartyTiles(UINode parent, float y, float left, float step)
    {
        var names = new[] { "Vanguard1CreatureCard", "Vanguard2CreatureCard", "Rearguard1CreatureCard", "Rearguard2CreatureCard" };
        return names.Select((n, i) => Tile(parent, n, new Vector2(left + i * step, y))).ToArray();
    }

    /// <summary>An icon, a caption of the reference's table and a value text on one line.</summary>
    public static void ValueRow(UINode frame, string reference, string icon, string label, float y, out Text value)
    {
        Icon(frame, label + "Icon", Picture(icon), new Vector2(-170, y), 38);
        var caption = DialogLayout.AddText(frame, label, LayoutTexts.GetTitle(reference, label), new Vector2(-60, y), new Vector2(170, 40), 22, TextAnchor.MiddleLeft);
        caption.color = AdventureRunTexts.Normal;
        value = DialogLayout.AddText(frame, label.Replace("Label", "Text"), "", new Vector2(120, y), new Vector2(180, 40), 26, TextAnchor.MiddleRight);
    }

    /// <summary>
    /// A list dialog's frame: the title of the reference's table at the top, the recycling list
    /// over the middle, and the close button under it.
    /// </summary>
    public static UINode ListDialog(Dialog dialog, string reference, float height, out ScrollList scroller, out Button closeButton2)
    {
        var root = DialogLayout.Build(dialog, new Vector2(510, height), withCloseButton: false);
        var f = dialog.framePanel!;
        DialogLayout.AddText(f, "TitleText", LayoutTexts.GetTitle(reference, "Title"), new Vector2(0, height / 2 - 40), new Vector2(400, 50), 30);
        var list = new UINode("Scroller", f).Stretch(10, 70, 10, 100);
        list.clipChildren = true;
        scroller = list.AddComponent(new ScrollList { spacing = 6 });
        closeButton2 = DialogLayout.AddButton(f, "CloseButton2", "×", new Vector2(0, -height / 2 + 45), new Vector2(160, 64), 30);
        return root;
    }

    /// <summary>The framed card grid of a run's loot.</summary>
    public static CardList LootList(UINode frame, float y, Vector2 size)
    {
        var area = new UINode("RewardListArea", frame).Place(new Vector2(0.5f, 0.5f), new Vector2(0, y), size);
        area.clipChildren = true;
        Theme.ApplyFrame(area, Theme.Current.Frames.Panel, raycast: false);
        var list = CardList.Build(area, "RewardList", 5, 5, 5, 5);
        list.node.clipChildren = true;
        return list;
    }

    /// <summary>The button's transparency with its icon's.</summary>
    public static void SetButtonAlpha(Button button, float alpha)
    {
        button.SetAlpha(alpha);
        if (button.node.FindChild("Icon") is { } icon) ObjectExtentions.SetAlpha(icon, alpha);
    }

    public static AdventureCreature?[] Slots(AdventureParty? p) => new[] { p?.vanguard1, p?.vanguard2, p?.rearguard1, p?.rearguard2 };
}
