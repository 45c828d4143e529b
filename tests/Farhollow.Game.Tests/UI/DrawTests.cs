/*
 * Checks what the UI tree hands to a renderer, and how cloning and fading act on nodes. Each test
 * builds its nodes in a fresh UIHarness; the drawing tests pass a RecordingRenderer to Root.Draw
 * and compare what it wrote down with the expected calls. Recordings pile up in the renderer, so a
 * second Draw needs a new one. The expected numbers rest on two conventions: these nodes are
 * placed by their centre, and y grows upwards.
 */
using System.Numerics;
using Raylib_cs;

/// <summary>Records what the UI layer draws, in order.</summary>
public sealed class RecordingRenderer : IUIRenderer
{
    public readonly List<string> calls = new();
    /// <summary>
    /// Holds the position, size and colour that the glyph lines in calls leave out; both lists grow
    /// together, one entry per glyph.
    /// </summary>
    public readonly List<(int cp, Vector2 at, float size, Color color)> glyphs = new();
    /// <summary>
    /// The clip set last, or null when nothing is clipped.
    /// </summary>
    public UIRectF? clip;

    public void SetClip(UIRectF? c) => clip = c;
    private static string F(UIRectF r) => r.x + "," + r.y + " " + r.width + "x" + r.height;
    /// <summary>
    /// The suffix depends on the clip in force at the moment of the call. DrawPicture writes
    /// neither clip nor tint, so a test cannot check those for pictures through calls.
    /// </summary>
    public void FillRect(UIRectF rect, Color color) => calls.Add("fill " + F(rect) + " a=" + color.A + (clip != null ? " clipped" : ""));
    public void DrawPicture(string path, UIRectF rect, Color tint, NineSlice? border, bool preserveAspect) =>
        calls.Add("picture " + path + " " + F(rect) + (border != null ? " nine-slice" : ""));
    public void DrawGlyph(int codepoint, Vector2 topLeft, float size, Color color)
    {
        glyphs.Add((codepoint, topLeft, size, color));
        calls.Add("glyph " + char.ConvertFromUtf32(codepoint));
    }
}

/// <summary>
/// xUnit runs the classes of one collection one after another, which matters because UI tests
/// replace static state such as Button.Now.
/// </summary>
[Collection("UI layer")]
public class DrawTests
{
    [Fact]
    public void Layers_draw_in_order_with_alpha_clips_and_inactive_nodes_left_out()
    {
        using var ui = new UIHarness();
        var dialog = new UINode("dialog", ui.Canvas).Place(Vector2.Zero, new(50, 50), new(10, 10));
        // The dialog is created first yet expected last: the layer outweighs the order of
        // creation.
        dialog.layer = UIRoot.DialogLayer;
        dialog.AddComponent(new Image { color = Color.Red });
        var screen = new UINode("screen", ui.Canvas).Place(Vector2.Zero, new(50, 50), new(20, 20));
        // The node's alpha scales that of its picture: 0.5 x 255 = 127.5, expected as 128.
        screen.alpha = 0.5f;
        screen.AddComponent(new Image { color = Color.Blue });
        var frame = new UINode("frame", ui.Canvas).Place(Vector2.Zero, new(200, 200), new(40, 40));
        frame.AddComponent(new Image { sprite = "UI/frame.png", border = new NineSlice(4, 4, 4, 4) });
        frame.clipChildren = true;
        new UINode("inside", frame).Stretch().AddComponent(new Image());
        var hidden = new UINode("hidden", ui.Canvas);
        hidden.AddComponent(new Image());
        hidden.SetActive(false);

        var r = new RecordingRenderer();
        ui.Root.Draw(r);
        // Centre minus half the size gives each corner: screen 50 - 10 = 40, frame 200 - 20 = 180,
        // dialog 50 - 5 = 45. The hidden node adds no line.
        Assert.Equal(string.Join("\n", new[]
        {
            "fill 40,40 20x20 a=128",
            "picture UI/frame.png 180,180 40x40 nine-slice",
            "fill 180,180 40x40 a=255 clipped",
            "fill 45,45 10x10 a=255",
        }), string.Join("\n", r.calls));
        // The clip has to be lifted once the clipped children are drawn, or it would cut whatever
        // comes next.
        Assert.Null(r.clip);
    }

    [Fact]
    public void Text_glyphs_follow_the_node_its_scale_and_the_markup_colours()
    {
        using var ui = new UIHarness();
        var node = new UINode("label", ui.Canvas).Place(Vector2.Zero, new(100, 100), new(100, 20));
        var text = node.AddComponent(new Text { fontSize = 20, alignment = TextAnchor.UpperLeft, color = Color.White });
        text.text = "a<color=#ff0000>b</color> c";
        var r = new RecordingRenderer();
        ui.Root.Draw(r);
        // Neither the markup tags nor the space before "c" reach the renderer as glyphs.
        Assert.Equal(new[] { "glyph a", "glyph b", "glyph c" }, r.calls);
        Assert.Equal(new Vector2(50, 110), r.glyphs[0].at);   // the rectangle's upper-left corner
        Assert.Equal(new Vector2(60, 110), r.glyphs[1].at);   // 10 units on (half the size)
        Assert.Equal(new Color(255, 0, 0, 255), r.glyphs[1].color);
        Assert.Equal(Color.White, r.glyphs[2].color);

        // Only the height is halved, yet the glyph size drops from 20 to 10, so the size follows
        // the vertical scale.
        node.localScale = new Vector2(1, 0.5f);
        node.alpha = 0.5f;
        r = new RecordingRenderer();
        ui.Root.Draw(r);
        Assert.Equal(10, r.glyphs[0].size);
        Assert.Equal(128, r.glyphs[0].color.A);
    }

    [Fact]
    public void Cloning_copies_the_subtree_under_the_same_parent_with_its_placement()
    {
        using var ui = new UIHarness();
        var row = new UINode("Cell 0", ui.Canvas).Place(Vector2.Zero, new(10, 10), new(20, 20));
        row.localScale = new Vector2(2, 2);
        row.AddComponent(new Image { color = Color.Gold });
        row.AddComponent(new Button());
        new UINode("Label", row).AddComponent(new Text()).text = "x";
        var copy = UIFunctions.Clone(row);
        Assert.Same(row.parent, copy.parent);
        Assert.Equal(row.WorldRect, copy.WorldRect);
        Assert.Equal(Color.Gold, copy.GetComponent<Image>()!.color);
        Assert.NotNull(copy.GetComponent<Button>());
        Assert.Equal("x", copy.FindChild("Label")!.GetComponent<Text>()!.text);
        // Equal text would also hold if both rows shared one label; this shows that the clone has
        // a child of its own.
        Assert.NotSame(row.FindChild("Label"), copy.FindChild("Label"));
    }

    [Fact]
    public void Alpha_is_set_on_the_picture_else_the_text_and_down_the_tree()
    {
        using var ui = new UIHarness();
        var root = new UINode("r", ui.Canvas);
        var image = root.AddComponent(new Image());
        var label = new UINode("t", root).AddComponent(new Text());
        // With onlyThis the label on the child node stays at 255; the later call without it
        // reaches the child too.
        root.SetAlpha(0.5f, onlyThis: true);
        Assert.Equal(128, image.color.A);
        Assert.Equal(255, label.color.A);
        root.SetAlpha(0);
        Assert.Equal(0, image.color.A);
        Assert.Equal(0, label.color.A);
    }
}
