using System.Numerics;
using Farhollow.Game.Scenes.Common.Dialogs;
using Farhollow.Game.UI;
using Raylib_cs;
using Image = Farhollow.Game.UI.Image;

namespace Farhollow.Game.Scenes.Common.Parts;

/// <summary>
/// The little count bubble on a button (new cards, ready yields, waiting parties). It is made on
/// demand as a direct child of the button and goes when its count drops to 0.
/// </summary>
/// <remarks>Main thread only. Only the button's direct children are searched for its badge.</remarks>
public sealed class BadgeParts : AssetParts
{
    /// <summary>The built-in layout, under "Prefabs/".</summary>
    public const string ResourcesPath = "Parts/BadgeParts";
    public const string Picture = "Pictures/Shell/BadgeBubble.png";
    public static readonly Vector2 Size = new(40, 40);

    public enum BadgeColor
    {
        Normal = 0,
        Green = 1,
    }

    public static readonly Color GreenColor = new(0x80, 0xEF, 0x3C, 255);

    public Text text = null!;
    public Image badgeImage = null!;

    /// <summary>The badge layout: the bubble at the button's upper-right corner with the value on it.</summary>
    public static UINode BuildLayout()
    {
        var badge = new BadgeParts();
        var root = new UINode("BadgeParts") { anchorMin = Vector2.One, anchorMax = Vector2.One };
        root.sizeDelta = Size;
        root.anchoredPosition = new Vector2(-8, -8);
        root.AddComponent(badge);
        badge.badgeImage = root.AddComponent(new Image { sprite = Picture, raycast = false });
        var label = new UINode("Text", root).Stretch(2, 2, 2, 4);
        badge.text = label.AddComponent(new Text { fontSize = 20, alignment = TextAnchor.MiddleCenter, color = new Color(40, 28, 20, 255), wrap = false, raycast = false });
        return root;
    }

    public static Color ColorOf(BadgeColor colorType) => colorType == BadgeColor.Green ? GreenColor : Color.White;

    /// <summary>The badge among the target's direct children, if it has one.</summary>
    public static BadgeParts? Find(UINode targetObject)
    {
        foreach (var child in targetObject.Children)
            if (!child.destroyed && child.GetComponent<BadgeParts>() is { } badge) return badge;
        return null;
    }

    /// <summary>Shows the value on the target's badge, making the badge when it has none.</summary>
    public static BadgeParts? Show(string value, UINode targetObject, BadgeColor colorType)
    {
        var badge = Find(targetObject) ?? CreateFromResources<BadgeParts>(ResourcesPath, targetObject);
        if (badge == null) return null;
        var color = ColorOf(colorType);
        badge.badgeImage.color = new Color(color.R, color.G, color.B, (byte)255);
        badge.text.SetPlainText(value ?? "");
        return badge;
    }

    /// <summary>Shows the count; 0 removes the target's badge (negative counts show as they are).</summary>
    public static BadgeParts? Show(int value, UINode targetObject, BadgeColor colorType)
    {
        if (value == 0)
        {
            Find(targetObject)?.node.Destroy();
            return null;
        }
        return Show(value.ToString(System.Globalization.CultureInfo.InvariantCulture), targetObject, colorType);
    }

    public static BadgeParts? Create(string value, UINode targetObject) => Show(value, targetObject, BadgeColor.Normal);
}
