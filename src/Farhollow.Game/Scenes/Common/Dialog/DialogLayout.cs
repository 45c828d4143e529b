using System.Numerics;
using Raylib_cs;

/// <summary>
/// Building blocks of dialog layouts: the full-screen dialog object with its dimmed background,
/// the centred frame and the close button, texts and buttons inside it.
/// </summary>
public static class DialogLayout
{
    // The look comes from the theme every screen reads.
    public static Color FrameColor => Farhollow.Game.UI.Theme.Current.Colors.Panel;
    public static Color FrameEdgeColor => Farhollow.Game.UI.Theme.Current.Colors.PanelEdge;
    public static Color TextColor => Farhollow.Game.UI.Theme.Current.Colors.Text;
    public static Color ButtonColor => Farhollow.Game.UI.Theme.Current.Colors.Button;

    /// <summary>
    /// The dialog object stretched over its parent, with "Background" (black, dimmed by the open
    /// animation), "Frame" of the given size at the centre and, when asked, "CloseButton" at the
    /// frame's upper-right corner. The dialog component's panels are set.
    /// </summary>
    public static UINode Build<T>(T dialog, Vector2 frameSize, bool withCloseButton = true) where T : Dialog
    {
        var root = new UINode(typeof(T).Name).Stretch();
        root.AddComponent(dialog);
        var background = new UINode("Background", root).Stretch();
        background.AddComponent(new Image { color = Color.Black });
        var edge = new UINode("Frame", root).Place(new Vector2(0.5f, 0.5f), Vector2.Zero, frameSize + new Vector2(6, 6));
        edge.AddComponent(new Image { color = FrameEdgeColor });
        var inner = new UINode("FrameInner", edge).Stretch(3, 3, 3, 3);
        inner.AddComponent(new Image { color = FrameColor, raycast = false });
        dialog.backgroundPanel = background;
        dialog.framePanel = edge;
        if (withCloseButton)
        {
            dialog.closeButton = AddButton(edge, "CloseButton", "×", Vector2.Zero, new Vector2(44, 44), 28);
            dialog.closeButton.node.anchorMin = dialog.closeButton.node.anchorMax = Vector2.One;
            dialog.closeButton.node.anchoredPosition = new Vector2(-26, -26);
        }
        return root;
    }

    /// <summary>A text at a position relative to the parent's centre.</summary>
    public static Text AddText(UINode parent, string name, string value, Vector2 position, Vector2 size, float fontSize,
        TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var n = new UINode(name, parent).Place(new Vector2(0.5f, 0.5f), position, size);
        var text = n.AddComponent(new Text { fontSize = fontSize, alignment = alignment, color = TextColor });
        text.text = value;
        return text;
    }

    /// <summary>A button with a centred label at a position relative to the parent's centre.</summary>
    public static Button AddButton(UINode parent, string name, string label, Vector2 position, Vector2 size, float fontSize = 26)
    {
        var n = new UINode(name, parent).Place(new Vector2(0.5f, 0.5f), position, size);
        n.AddComponent(new Image { color = ButtonColor });
        var button = n.AddComponent(new Button());
        var labelNode = new UINode("Text", n).Stretch();
        var text = labelNode.AddComponent(new Text { fontSize = fontSize, alignment = TextAnchor.MiddleCenter, color = TextColor, wrap = false });
        text.text = label;
        return button;
    }

    /// <summary>The "MainCanvas" of a screen with its "MainPanel" and the "SafeArea" panel, under the root.</summary>
    public static UINode BuildMainCanvas(UIRoot root)
    {
        var canvas = new UINode("MainCanvas", root.Node).Stretch();
        new UINode("MainPanel", canvas).Stretch();
        var safe = new UINode("SafeArea", canvas).Stretch();
        safe.AddComponent(new SafeAreaPanel());
        return canvas;
    }
}
