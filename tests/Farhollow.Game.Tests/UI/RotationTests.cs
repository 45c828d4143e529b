using System.Numerics;
using Raylib_cs;

/// <summary>Turned nodes (the fanned card tiles of the map's markers): hit inside their turned rectangle, drawn turned, children turning with them.</summary>
[Collection("UI layer")]
public sealed class RotationTests
{
    private sealed class TurnRecorder : IUIRenderer
    {
        public readonly List<string> calls = new();
        public void SetRotation(Matrix3x2? rotation) =>
            calls.Add(rotation is { } m ? "turn " + MathF.Round(MathF.Atan2(m.M12, m.M11) * 180 / MathF.PI) : "unturn");
        public void SetClip(UIRectF? clip) { }
        public void FillRect(UIRectF rect, Color color) => calls.Add("fill " + rect.x + "," + rect.y);
        public void DrawPicture(string contentPath, UIRectF rect, Color tint, NineSlice? border, bool preserveAspect) { }
        public void DrawGlyph(int codepoint, Vector2 topLeft, float size, Color color) { }
    }

    private static UINode Bar(UINode parent, string name, Vector2 at, Vector2 size, float rotation)
    {
        var node = new UINode(name, parent).Place(Vector2.Zero, at, size);
        node.AddComponent(new Image { color = Color.White });
        node.rotation = rotation;
        return node;
    }

    [Theory]
    [InlineData(100, 140, true)]    // inside the bar stood upright, outside it lying
    [InlineData(140, 100, false)]   // inside the bar lying, outside it upright
    [InlineData(100, 100, true)]    // the pivot stays put
    [InlineData(103, 111, true)]
    public void A_bar_turned_a_quarter_about_its_centre_is_hit_where_it_stands(float x, float y, bool hit)
    {
        using var ui = new UIHarness();
        var bar = Bar(ui.Canvas!, "bar", new Vector2(100, 100), new Vector2(100, 20), 90);
        Assert.Equal(hit, ui.Root.HitTest(new Vector2(x, y)).Contains(bar));
    }

    [Fact]
    public void A_child_turns_with_its_parent_about_the_parents_pivot_and_adds_its_own_turn()
    {
        using var ui = new UIHarness();
        var parent = Bar(ui.Canvas!, "parent", new Vector2(200, 200), new Vector2(10, 10), 90);
        // 50 units right of the parent's centre before the turn: 50 units above it after.
        var child = new UINode("child", parent).Place(new Vector2(0.5f, 0.5f), new Vector2(50, 0), new Vector2(40, 4));
        child.AddComponent(new Image());
        Assert.Contains(child, ui.Root.HitTest(new Vector2(200, 250)));
        Assert.Contains(child, ui.Root.HitTest(new Vector2(201, 268)));
        Assert.DoesNotContain(child, ui.Root.HitTest(new Vector2(250, 200)));
        Assert.DoesNotContain(child, ui.Root.HitTest(new Vector2(218, 250)));
        child.rotation = 90;
        // Now it lies across again: wide in x, thin in y, still centred 50 above.
        Assert.Contains(child, ui.Root.HitTest(new Vector2(218, 250)));
        Assert.DoesNotContain(child, ui.Root.HitTest(new Vector2(200, 268)));
        var turned = child.WorldRotation;
        Assert.Equal(180, MathF.Round(MathF.Atan2(turned.M12, turned.M11) * 180 / MathF.PI), 3);
    }

    [Fact]
    public void The_renderer_is_turned_for_turned_nodes_only_and_unturned_after()
    {
        using var ui = new UIHarness();
        Bar(ui.Canvas!, "plain", new Vector2(10, 10), new Vector2(4, 4), 0);
        var turned = Bar(ui.Canvas!, "turned", new Vector2(50, 50), new Vector2(4, 4), 30);
        new UINode("inner", turned).Stretch().AddComponent(new Image());
        Bar(ui.Canvas!, "after", new Vector2(90, 90), new Vector2(4, 4), 0);
        var r = new TurnRecorder();
        ui.Root.Draw(r);
        Assert.Equal(new[] { "fill 8,8", "turn 30", "fill 48,48", "turn 30", "fill 48,48", "unturn", "fill 88,88" }, r.calls);
    }
}
