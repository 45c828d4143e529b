using System.Numerics;

namespace Farhollow.Game.UI.Extensions;

using UI = global::UI;

/// <summary>
/// The one way screens wire buttons: one accepted tap per window (1000 ms unless the caller
/// gives its own), a bounce with the select sound, and the wiring ends with its owner.
/// </summary>
public static class ButtonExtensions
{
    public static void OnClickWithNgDouble(this Button button, UINode owner, Action action, bool mute = false) =>
        button.OnClickWithNgDouble(owner, (int)TapWindow.DefaultMilliseconds, action, mute);

    public static void OnClickWithNgDouble(this Button button, UINode owner, int milliseconds, Action action, bool mute = false)
    {
        // The button's one guard takes the window; the bounce plays the sound, so the guard stays quiet.
        button.OnClickGuarded(owner, milliseconds, () =>
        {
            button.AddAnimation(milliseconds, mute);
            action();
        }, mute: true);
    }

    /// <summary>Starts the bounce on the button's node with the base milliseconds / 1000 seconds.</summary>
    public static UIRoutine? AddAnimation(this Button button, float milliseconds, bool mute = false)
    {
        if (!(milliseconds > 0)) return null;
        var node = button.node;
        return node.StartCoroutine(ButtonBounce.Run(() => node.localScale, s => node.localScale = s, milliseconds, mute,
            () => UISounds.Hook.PlaySEToSelect()));
    }

    /// <summary>The transparency of the button's image and of the first text at or below it.</summary>
    public static void SetAlpha(this Button button, float alpha)
    {
        var node = button.node;
        if (node.GetComponent<Image>() is { } image) image.color = image.color with { A = ColorExtension.ToByte(alpha) };
        if (node.GetComponentInChildren<Text>() is { } text) text.color = text.color with { A = ColorExtension.ToByte(alpha) };
    }

    /// <summary>Enables or disables the button; a disabled one shows at half transparency.</summary>
    public static void SetEnabled(this Button button, bool enabled)
    {
        button.interactable = enabled;
        button.SetAlpha(enabled ? 1f : 0.5f);
    }
}

/// <summary>
/// Transparency and copying of screen objects. <see cref="UINode"/> has members of the same
/// names, which instance syntax picks first; call these in static form.
/// </summary>
public static class ObjectExtentions
{
    /// <summary>
    /// The transparency of the object's image when it shows a picture, else of its text; unless
    /// onlyThis, the same for every descendant.
    /// </summary>
    public static void SetAlpha(this UINode node, float alpha, bool onlyThis)
    {
        var a = ColorExtension.ToByte(alpha);
        var image = node.GetComponent<Image>();
        if (image != null && !string.IsNullOrEmpty(image.sprite)) image.color = image.color with { A = a };
        else if (node.GetComponent<Text>() is { } text) text.color = text.color with { A = a };
        if (onlyThis) return;
        foreach (var child in node.Children) SetAlpha(child, alpha, false);
    }

    public static void SetAlpha(this UINode node, float alpha) => SetAlpha(node, alpha, false);

    /// <summary>A copy under the same parent with the source's local position and scale.</summary>
    public static UINode Clone(this UINode node)
    {
        var copy = node.Clone(newParent: null);
        copy.localPosition = node.localPosition;
        copy.localScale = node.localScale;
        return copy;
    }
}

public static class ImageExtensions
{
    /// <summary>The horizontal scale of the image's node, the vertical kept.</summary>
    public static void WidthScale(this Image image, float widthRate)
    {
        var node = image.node;
        node.localScale = new Vector2(widthRate, node.localScale.Y);
    }
}

/// <summary>The game's colours in the window's form.</summary>
public static class ColorConversions
{
    public static Raylib_cs.Color ToRaylib(this CardColor c) =>
        new(ColorExtension.ToByte(c.r), ColorExtension.ToByte(c.g), ColorExtension.ToByte(c.b), ColorExtension.ToByte(c.a));
}

/// <summary>Connects the model's UI hooks to the player status; the game calls it once at start-up.</summary>
public static class UIExtensionHooks
{
    public static void Install() => UI.NotUseTapEffect = PlayerStatus.NotUseTapEffect;
}

/// <summary>A node of the UI tree as the battle replay's animations move it.</summary>
public sealed class UINodeAnimationPicture : IAnimationPicture
{
    public UINodeAnimationPicture(UINode node) => this.node = node;

    public UINode node { get; }

    public System.Numerics.Vector3 localScale
    {
        get => new(node.localScale, 1);
        set => node.localScale = new Vector2(value.X, value.Y);
    }

    public System.Numerics.Vector3 localPosition
    {
        get => new(node.localPosition, 0);
        set => node.localPosition = new Vector2(value.X, value.Y);
    }

    public float width => node.sizeDelta.X;
    public float alpha => (node.GetComponent<Image>()?.color.A ?? node.GetComponent<Text>()?.color.A ?? 255) / 255f;
    public void SetAlpha(float value) => ObjectExtentions.SetAlpha(node, value, false);
    public void SetActive(bool value) => node.SetActive(value);
    public void Destroy() => node.Destroy();
}

/// <summary>The node holding a combatant's picture; signs go in as new image nodes.</summary>
public sealed class UINodeAnimationContainer : IAnimationContainer
{
    public UINodeAnimationContainer(UINode node) => this.node = node;

    public UINode node { get; }

    public IAnimationPicture AddPicture(string name, string sprite)
    {
        var child = new UINode(name, node);
        child.AddComponent(new Image { sprite = sprite, preserveAspect = true, raycast = false });
        return new UINodeAnimationPicture(child);
    }
}
