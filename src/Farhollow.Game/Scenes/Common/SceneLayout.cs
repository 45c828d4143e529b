using System.Numerics;
using Farhollow.Game.Scenes.Common.Dialogs;
using Farhollow.Game.UI;
using Raylib_cs;
using Image = Farhollow.Game.UI.Image;

namespace Farhollow.Game.Scenes.Common;

/// <summary>Building blocks shared by the scene layouts.</summary>
public static class SceneLayout
{
    /// <summary>
    /// A scene's "MainCanvas" with its "MainPanel" and "SafeArea" (where dialogs hang), carrying
    /// the scene component; the whole canvas goes with the scene at the next change.
    /// </summary>
    public static UINode Canvas<T>(T scene, out UINode panel) where T : Scene
    {
        var canvas = new UINode("MainCanvas").Stretch();
        canvas.AddComponent(scene);
        panel = new UINode("MainPanel", canvas).Stretch();
        var safe = new UINode("SafeArea", canvas).Stretch();
        safe.AddComponent(new SafeAreaPanel());
        return canvas;
    }

    /// <summary>A full-size picture (cropped to keep its shape) under the parent.</summary>
    public static Image Picture(UINode parent, string name, string sprite)
    {
        var node = new UINode(name, parent).Stretch();
        return node.AddComponent(new Image { sprite = sprite, preserveAspect = false, raycast = false });
    }

    public static Image Fill(UINode parent, string name, Color color)
    {
        var node = new UINode(name, parent).Stretch();
        return node.AddComponent(new Image { color = color, raycast = false });
    }

    /// <summary>A text across the parent's width at a height from the parent's centre.</summary>
    public static Text Line(UINode parent, string name, string value, float y, float height, float fontSize, Color? color = null)
    {
        var node = new UINode(name, parent).Place(new Vector2(0.5f, 0.5f), new Vector2(0, y), new Vector2(500, height));
        var text = node.AddComponent(new Text { fontSize = fontSize, alignment = TextAnchor.MiddleCenter, color = color ?? DialogLayout.TextColor });
        text.raycast = false;
        text.SetPlainText(value);
        return text;
    }
}

/// <summary>A node that takes taps for its owner: the click (press and release on it) runs the action.</summary>
public sealed class TapTarget : Graphic, IPointerHandler
{
    public Action? onTap;

    public TapTarget()
    {
        color = new Color(0, 0, 0, 0);
    }

    public void OnPointerDown(UIRoot root) { }
    public void OnPointerUp(UIRoot root) { }
    public void OnPointerClick(UIRoot root) => onTap?.Invoke();
}
