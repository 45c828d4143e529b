using System.Numerics;
using Farhollow.Game.Scenes.Cards;
using Farhollow.Game.Scenes.Common;
using Farhollow.Game.Scenes.Common.Dialogs;
using Farhollow.Game.UI;
using Farhollow.Game.UI.Extensions;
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

    /// <summary>The button's transparency with its icon's.</summary>
    public static void SetButtonAlpha(Button button, float alpha)
    {
        button.SetAlpha(alpha);
        if (button.node.FindChild("Icon") is { } icon) ObjectExtentions.SetAlpha(icon, alpha);
    }

    public static AdventureCreature?[] Slots(AdventureParty? p) => new[] { p?.vanguard1, p?.vanguard2, p?.rearguard1, p?.rearguard2 };
}
