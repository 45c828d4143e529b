using System.Numerics;
using Farhollow.Game.Effects;
using Farhollow.Game.UI;
using Farhollow.Game.UI.Extensions;
using Image = Farhollow.Game.UI.Image;

namespace Farhollow.Game.Scenes.Replay;

/// <summary>
/// One monster's picture in the battle replay, with its level and name under it. The card made
/// to draw it is attached to the replay copy, so the log can name the monster; it is released
/// when the replay closes.
/// </summary>
public sealed class MonsterImage : UIComponent
{
    public const float Spacing = 6;
    public const float NameHeight = 40;

    public Image image = null!;
    public Text nameText = null!;
    public Monster? monster;

    /// <summary>A new picture under the row, hidden until its card is in.</summary>
    public static MonsterImage Create(UINode parent)
    {
        var root = new UINode("MonsterImage", parent).Place(new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        var picture = root.AddComponent(new MonsterImage());
        var imageNode = new UINode("Image", root).Place(new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        picture.image = imageNode.AddComponent(new Image { preserveAspect = true, raycast = false });
        imageNode.SetActive(false);
        var nameNode = new UINode("NameText", root).Place(new Vector2(0.5f, 0f), new Vector2(0, 4), new Vector2(180, NameHeight));
        picture.nameText = nameNode.AddComponent(new Text { fontSize = 18, alignment = TextAnchor.MiddleCenter, wrap = false, color = Raylib_cs.Color.White });
        return picture;
    }

    /// <summary>Makes the monster's card from its master key and draws it at the scale.</summary>
    public async Task InitRender(AdventureCreature creature, float scale)
    {
        Monster? made = null;
        try
        {
            if (!string.IsNullOrEmpty(creature.modelId)) made = await Monster.Create(creature.modelId).OnMainThread();
        }
        catch (Exception e)
        {
            Util.ErrorLine("The monster " + creature.modelId + " of a battle record could not be made: " + e.Message);
        }
        if (made == null) return;
        if (node.destroyed)
        {
            made.DestroyAssets();
            return;
        }
        monster = made;
        creature.creature = made;
        var sprite = made.GetSprite();
        var (w, h) = PictureSize.Of(sprite) ?? (192f, 192f);
        var size = new Vector2(w, h) * scale;
        node.sizeDelta = size;
        image.node.sizeDelta = size;
        image.sprite = sprite;
        image.color = made.MonsterImageColor.ToRaylib();
        image.node.SetActive(true);
        nameText.SetPlainText(string.Format("Lv. {0}\n{1}", creature.level, made.GetName()));
        nameText.node.localScale *= scale;
        if (node.parent != null) ArrangeRow(node.parent);
    }

    /// <summary>Sets the pictures of a row side by side, centred; a row wider than its panel overlaps.</summary>
    public static void ArrangeRow(UINode row)
    {
        var pictures = row.Children.Where(c => c.GetComponent<MonsterImage>() != null).ToList();
        var width = row.LocalRect.width;
        var total = pictures.Sum(p => p.sizeDelta.X) + Spacing * Math.Max(0, pictures.Count - 1);
        var spacing = Spacing;
        if (total > width && pictures.Count > 1) spacing -= (total - width) / (pictures.Count - 1);
        var x = -(pictures.Sum(p => p.sizeDelta.X) + spacing * Math.Max(0, pictures.Count - 1)) / 2;
        foreach (var picture in pictures)
        {
            var w = picture.sizeDelta.X;
            picture.anchoredPosition = new Vector2(x + w / 2, NameHeight / 2 * 0.5f);
            x += w + spacing;
        }
    }

    /// <summary>Releases the card made for the picture.</summary>
    public void Destory()
    {
        monster?.DestroyAssets();
        monster = null;
    }
}
