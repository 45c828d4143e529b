using Color = Raylib_cs.Color;

namespace Farhollow.Game.UI;

/// <summary>
/// A frame drawn behind a panel, a row or a button: a nine-slice picture from content/ when
/// <see cref="sprite"/> is set (its corners stay unscaled at any size), else a plain fill with an
/// edge of <see cref="edgeWidth"/> units.
/// </summary>
public sealed record FrameStyle(string? sprite, NineSlice border, Color fill, Color edge, float edgeWidth);

/// <summary>The colours every screen draws with.</summary>
public sealed record ThemeColors
{
    /// <summary>Behind everything (the window's clear colour).</summary>
    public Color Background { get; init; } = new(24, 20, 32, 255);
    public Color Panel { get; init; } = new(52, 44, 70, 255);
    public Color PanelEdge { get; init; } = new(233, 222, 175, 255);
    public Color Row { get; init; } = new(66, 57, 88, 255);
    public Color RowEdge { get; init; } = new(112, 98, 138, 255);
    public Color Button { get; init; } = new(120, 96, 60, 255);
    public Color ButtonEdge { get; init; } = new(233, 222, 175, 255);
    public Color Text { get; init; } = new(240, 234, 220, 255);
    /// <summary>Second-rank text: hints, placeholders, the battle log's quiet lines ("#8A8492").</summary>
    public Color TextDim { get; init; } = new(138, 132, 146, 255);
    /// <summary>Titles and highlights ("#E9DEAF").</summary>
    public Color Title { get; init; } = new(233, 222, 175, 255);
    public Color Gold { get; init; } = new(255, 215, 0, 255);
    public Color Warning { get; init; } = new(255, 99, 71, 255);
    /// <summary>Party members' names in the logs ("#7cfc00").</summary>
    public Color Friend { get; init; } = new(124, 252, 0, 255);
    /// <summary>Filled parts of sliders, checkmarks, the chosen tab.</summary>
    public Color Accent { get; init; } = new(214, 170, 82, 255);
    public Color Track { get; init; } = new(30, 26, 40, 255);
    public Color Selection { get; init; } = new(96, 130, 200, 150);
    /// <summary>The dim layer under dialogs, before its fade.</summary>
    public Color Dim { get; init; } = new(0, 0, 0, 150);
}

/// <summary>Font sizes in units.</summary>
public sealed record ThemeFontSizes
{
    public float Small { get; init; } = 20;
    public float Body { get; init; } = 24;
    public float Button { get; init; } = 26;
    public float Heading { get; init; } = 32;
    public float Title { get; init; } = 44;
}

/// <summary>Distances in units.</summary>
public sealed record ThemeSpacing
{
    /// <summary>Between neighbouring controls.</summary>
    public float Gap { get; init; } = 8;
    /// <summary>Inside a frame, between its edge and its content.</summary>
    public float Padding { get; init; } = 16;
    /// <summary>Between the window's edge and the screen's content.</summary>
    public float ScreenMargin { get; init; } = 20;
    public float ButtonHeight { get; init; } = 64;
    public float RowHeight { get; init; } = 90;
    public float InputHeight { get; init; } = 60;
    public float SliderHeight { get; init; } = 36;
    public float ToggleSize { get; init; } = 44;
}

/// <summary>The frames of panels, rows, buttons, text inputs and slider tracks.</summary>
public sealed record ThemeFrames
{
    public FrameStyle Dialog { get; init; } = new("Pictures/UI/Frames/Dialog.png", new NineSlice(24, 24, 24, 24), new(52, 44, 70, 255), new(233, 222, 175, 255), 3);
    public FrameStyle Panel { get; init; } = new("Pictures/UI/Frames/Panel.png", new NineSlice(16, 16, 16, 16), new(52, 44, 70, 255), new(112, 98, 138, 255), 2);
    public FrameStyle Row { get; init; } = new("Pictures/UI/Frames/Row.png", new NineSlice(14, 14, 14, 14), new(66, 57, 88, 255), new(112, 98, 138, 255), 2);
    public FrameStyle Button { get; init; } = new("Pictures/UI/Frames/Button.png", new NineSlice(16, 16, 16, 16), new(120, 96, 60, 255), new(233, 222, 175, 255), 2);
    public FrameStyle Input { get; init; } = new("Pictures/UI/Frames/Input.png", new NineSlice(12, 12, 12, 12), new(30, 26, 40, 255), new(138, 132, 146, 255), 2);
    public FrameStyle Track { get; init; } = new("Pictures/UI/Frames/Track.png", new NineSlice(10, 10, 10, 10), new(30, 26, 40, 255), new(112, 98, 138, 255), 2);
}

/// <summary>
/// The look every screen reads instead of literal colours and sizes: colours, frames, font sizes
/// and spacing. <see cref="Current"/> is the one in use; tests may put another in its place.
/// </summary>
public sealed record Theme
{
    public static Theme Current { get; set; } = new();

    public ThemeColors Colors { get; init; } = new();
    public ThemeFontSizes FontSizes { get; init; } = new();
    public ThemeSpacing Spacing { get; init; } = new();
    public ThemeFrames Frames { get; init; } = new();

    /// <summary>
    /// Puts the frame on the node: its picture as a nine-slice image, or without one a fill of the
    /// edge colour with the child "FrameInner" inset by the edge width in the fill colour. Returns
    /// the node's image (the one a button tints).
    /// </summary>
    public static Image ApplyFrame(UINode node, FrameStyle frame, bool raycast = true)
    {
        if (frame.sprite != null)
            return node.AddComponent(new Image { sprite = frame.sprite, border = frame.border, color = Color.White, raycast = raycast });
        var image = node.AddComponent(new Image { color = frame.edge, raycast = raycast });
        var inset = frame.edgeWidth;
        var inner = new UINode("FrameInner", node).Stretch(inset, inset, inset, inset);
        inner.AddComponent(new Image { color = frame.fill, raycast = false });
        return image;
    }
}
