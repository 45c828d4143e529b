using System.Collections;
using System.Numerics;
using Farhollow.Game.UI;
using Raylib_cs;
using Image = Farhollow.Game.UI.Image;

namespace Farhollow.Game.Scenes.Common;

using UI = global::UI;

/// <summary>
/// The mark a tap leaves: one particle that swells and fades where the pointer was released.
/// It lives on the overlay layer above every scene and dialog, takes no presses, and stays
/// across scene changes with the watcher.
/// </summary>
public sealed class TapFeedback : UIComponent
{
    public const string Picture = "Pictures/Shell/TapParticle.png";
    public const float Lifetime = 0.4f;
    public static readonly Vector2 Size = new(96, 96);

    private readonly Stack<UINode> idle = new();

    /// <summary>Particles emitted so far (tests and traces).</summary>
    public int Emitted { get; private set; }

    public static TapFeedback Create(UINode parent)
    {
        var node = new UINode("TapEffect", parent) { layer = "Overlay" }.Stretch();
        return node.AddComponent(new TapFeedback());
    }

    /// <summary>Emits one particle at a window point (y from the top).</summary>
    public void Emit(Vector2 windowPoint)
    {
        var particle = idle.Count > 0 ? idle.Pop() : NewParticle();
        particle.anchorMin = particle.anchorMax = new Vector2(0, 1);
        particle.anchoredPosition = new Vector2(windowPoint.X, -windowPoint.Y);
        particle.SetActive(true);
        Emitted++;
        particle.StartCoroutine(Fade(particle));
    }

    private UINode NewParticle()
    {
        var particle = new UINode("TapParticle", node);
        particle.sizeDelta = Size;
        particle.AddComponent(new Image { sprite = Picture, raycast = false });
        return particle;
    }

    private IEnumerator Fade(UINode particle)
    {
        var timer = new UI.Animation(Lifetime);
        while (timer.IsNext())
        {
            var t = timer.Clamped;
            particle.localScale = new Vector2(0.4f + 0.8f * t, 0.4f + 0.8f * t);
            particle.alpha = 1 - t;
            yield return null;
        }
        particle.SetActive(false);
        idle.Push(particle);
    }
}
