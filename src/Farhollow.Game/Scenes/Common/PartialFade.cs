using System.Collections;
using System.Numerics;
using Farhollow.Game.Scenes.Common.Dialogs;
using Farhollow.Game.UI;
using Raylib_cs;
using Image = Farhollow.Game.UI.Image;

namespace Farhollow.Game.Scenes.Common;

using UI = global::UI;

/// <summary>
/// The tutorial spotlight: dims the screen but one control, pulses it once and waits for a tap on
/// it; the tap runs the caller's action and the dimming fades away. One at a time.
/// </summary>
/// <remarks>
/// The overlay lies on the "Dialog" layer over everything of the scene, so it is the front-most
/// hit; the target stays among the hits under it. The target's marked graphics are drawn a second
/// time by the overlay, after its dimming, at full brightness. Main thread only.
/// </remarks>
public sealed class PartialFade : AssetParts
{
    public const string Reference = "UI/PartialFadePrefab";
    public const string ObjectName = "FadePartsPrefab";
    public const float DimAlpha = 0.75f;

    /// <summary>The overlay's image (full screen).</summary>
    public Image fadeImage = null!;
    public UINode? targetObject;
    public Action? callback;

    /// <summary>The target's graphics drawn again above the dimming.</summary>
    private readonly List<Graphic> marked = new();
    /// <summary>Whether a tap on the target has been taken (the overlay is fading out).</summary>
    public bool Closing { get; private set; }

    public IReadOnlyList<Graphic> Marked => marked;

    public static void Show(UINode? targetObject, Action? callback)
    {
        var root = UIRoot.Current;
        if (root == null || root.FindNode(ObjectName) != null) return;
        _ = Create<PartialFade>(Reference, UIFunctions.MainCanvasObject(), true, fade =>
        {
            fade.node.name = ObjectName;
            fade.node.layer = UIRoot.DialogLayer;
            fade.targetObject = targetObject;
            fade.callback = callback;
            fade.Begin();
        });
    }

    public static UINode BuildLayout()
    {
        var node = new UINode("PartialFadePrefab").Stretch();
        var fade = node.AddComponent(new PartialFade());
        fade.fadeImage = node.AddComponent(new Image { color = new Color(0, 0, 0, 0) });
        // The spotlight draws after its own image: this component comes second.
        node.AddComponent(new FocusDrawer(fade));
        return node;
    }

    private void Begin()
    {
        if (targetObject == null || targetObject.destroyed) return;
        Mark(targetObject);
        StartCoroutine(FadeTo(fadeImage.color, fadeImage.color with { A = ColorExtension.ToByte(DimAlpha) }, 0.5f, null));
        StartCoroutine(Pulse(targetObject, targetObject.localScale));
    }

    private void Mark(UINode n)
    {
        foreach (var c in n.Components)
            if (c is Image or Text && !marked.Contains((Graphic)c)) marked.Add((Graphic)c);
        foreach (var child in n.Children) Mark(child);
    }

    public override void Update()
    {
        if (Closing || callback == null) return;
        var root = node.Root;
        if (root == null || !root.Input.released) return;
        if (!root.IsTapFrontObject(node) || !TargetHit(root)) return;
        var run = callback;
        callback = null;
        Closing = true;
        try { run(); }
        catch (Exception e) { Util.ErrorLog("The spotlight's action failed\n" + e); }
        StartCoroutine(FadeTo(fadeImage.color, fadeImage.color with { A = 0 }, 0.3f, Close));
    }

    /// <summary>
    /// The target, or a node of it, is among the hits under the pointer, or the pointer is on the
    /// target's rectangle: a lit picture that takes no hits itself (a card tile's frame, whose
    /// button is its sibling) is tapped where it shows.
    /// </summary>
    private bool TargetHit(UIRoot root)
    {
        if (targetObject == null || targetObject.destroyed) return false;
        var point = root.PointerPosition;
        if (targetObject.IsRotated) point = Vector2.Transform(point, targetObject.WorldUnrotation);
        if (targetObject.WorldRect.Contains(point)) return true;
        foreach (var hit in root.GetTapObjects())
            for (var n = hit; n != null; n = n.parent)
                if (ReferenceEquals(n, targetObject)) return true;
        return false;
    }

    private void Close()
    {
        marked.Clear();
        node.StopAllCoroutines();
        if (loadHandle != null) Destroy();
        else node.Destroy();
    }

    private IEnumerator FadeTo(Color from, Color to, float seconds, Action? done)
    {
        var timer = new UI.Animation(seconds);
        while (timer.IsNext())
        {
            fadeImage.color = Lerp(from, to, timer.Clamped);
            yield return null;
        }
        fadeImage.color = to;
        done?.Invoke();
    }

    private static IEnumerator Pulse(UINode target, System.Numerics.Vector2 scale)
    {
        float time = 0;
        while (time < 0.5f)
        {
            if (target.destroyed) yield break;
            var dt = target.Root?.Clock.deltaTime ?? 0;
            time += dt;
            var k = time < 0.3f ? 1 + 0.2f * (time / 0.3f) : 1.2f - 0.2f * Math.Min(1, (time - 0.3f) / 0.2f);
            target.localScale = scale * k;
            yield return null;
        }
        if (!target.destroyed) target.localScale = scale;
    }

    private static Color Lerp(Color a, Color b, float t) => new(
        (byte)MathF.Round(a.R + (b.R - a.R) * t), (byte)MathF.Round(a.G + (b.G - a.G) * t),
        (byte)MathF.Round(a.B + (b.B - a.B) * t), (byte)MathF.Round(a.A + (b.A - a.A) * t));

    /// <summary>Draws the target's marked graphics again after the overlay's own image.</summary>
    private sealed class FocusDrawer : UIComponent
    {
        private readonly PartialFade owner;
        public FocusDrawer(PartialFade owner) => this.owner = owner;

        public override void Draw(IUIRenderer renderer, in UIDrawState state)
        {
            if (owner.targetObject is not { activeInHierarchy: true }) return;
            renderer.SetClip(null);
            foreach (var g in owner.marked)
            {
                var n = g.node;
                if (n.destroyed || !n.activeInHierarchy || !g.enabled) continue;
                var transform = n.WorldTransform;
                g.Draw(renderer, new UIDrawState(transform.Apply(n.LocalRect), transform, n.WorldAlpha));
            }
        }
    }
}
