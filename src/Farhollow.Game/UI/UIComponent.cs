using Raylib_cs;

namespace Farhollow.Game.UI;

/// <summary>A behaviour or a graphic on a <see cref="UINode"/>.</summary>
/// <remarks>Main thread only. Update runs once a frame while the node is active; Draw only reads state.</remarks>
public abstract class UIComponent
{
    public UINode node { get; internal set; } = null!;

    /// <summary>Whether the first frame's <see cref="Start"/> has run.</summary>
    internal bool started;

    /// <summary>Whether the component is switched on; a disabled component is neither updated, drawn nor hit.</summary>
    public bool enabled { get; set; } = true;

    /// <summary>Called when the component is put on its node.</summary>
    public virtual void Awake() { }

    /// <summary>Called once, on the first frame the component is in an active tree, before its first update.</summary>
    public virtual void Start() { }

    /// <summary>Runs <see cref="Start"/> now unless it ran (a part placed mid-frame starts at once, not a frame later).</summary>
    internal void EnsureStarted()
    {
        if (started) return;
        started = true;
        Start();
    }

    public virtual void Update() { }

    public virtual void Draw(IUIRenderer renderer, in UIDrawState state) { }

    public virtual void OnDestroy() { }

    /// <summary>Whether a press on the node's rectangle hits this component's node.</summary>
    public virtual bool raycastTarget => false;

    /// <summary>A copy for a cloned node, or none when the component cannot be copied.</summary>
    public virtual UIComponent? CloneComponent() => null;

    /// <summary>Starts a routine owned by this component's node.</summary>
    public UIRoutine StartCoroutine(System.Collections.IEnumerator routine) => node.StartCoroutine(routine);
}

/// <summary>What a graphic needs to draw itself: where its node is on screen and how opaque.</summary>
public readonly record struct UIDrawState(UIRectF worldRect, UITransform transform, float alpha);

/// <summary>A component that draws with a colour and may take hits.</summary>
public abstract class Graphic : UIComponent
{
    public Color color = Color.White;
    public bool raycast = true;

    public override bool raycastTarget => raycast;

    /// <summary>Multiplies the colour, used by buttons to show their state.</summary>
    internal Color tint = Color.White;

    protected Color FinalColor(float alpha)
    {
        static byte Mul(byte a, byte b) => (byte)(a * b / 255);
        var a = (byte)Math.Clamp((int)MathF.Round(Mul(color.A, tint.A) * alpha), 0, 255);
        return new Color(Mul(color.R, tint.R), Mul(color.G, tint.G), Mul(color.B, tint.B), a);
    }
}

/// <summary>Which part of a picture stays unscaled at each edge when it is drawn as a frame.</summary>
public readonly record struct NineSlice(int left, int top, int right, int bottom);

/// <summary>A picture from content/ (optionally drawn as a nine-slice frame) or a plain colour.</summary>
public sealed class Image : Graphic
{
    /// <summary>Content path of the picture, e.g. "UI/frame.png"; none draws the colour alone.</summary>
    public string? sprite;
    public NineSlice? border;
    public bool preserveAspect;

    public override void Draw(IUIRenderer renderer, in UIDrawState state)
    {
        var c = FinalColor(state.alpha);
        if (c.A == 0) return;
        if (sprite == null) renderer.FillRect(state.worldRect, c);
        else renderer.DrawPicture(sprite, state.worldRect, c, border, preserveAspect);
    }

    public override UIComponent? CloneComponent() =>
        new Image { sprite = sprite, border = border, preserveAspect = preserveAspect, color = color, raycast = raycast, enabled = enabled };
}
