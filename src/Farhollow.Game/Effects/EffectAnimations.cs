using System.Collections;
using System.Numerics;
using Farhollow.Game.Audio;
using Color = Raylib_cs.Color;

namespace Farhollow.Game.Effects;

/// <summary>
/// Plays the authored effect assets in a rectangle of the UI: a sprite-frame effect with its
/// sound (<see cref="AnimationMaster"/>), and a number popping out of the area in digit pictures
/// (<see cref="NumberMaster"/>). Both are routines for the caller to run one step a frame
/// (<c>node.StartCoroutine</c>); each makes its own objects inside the area and removes them at
/// its end, also when the caller stops it early.
/// </summary>
/// <remarks>Main thread only.</remarks>
public static class EffectAnimations
{
    public const string AnimationNodeName = "Animation";
    public const string NumbersNodeName = "Numbers";
    public const string NumberNodeName = "Number";

    /// <summary>The effect at speed 1, untinted.</summary>
    public static IEnumerator Animation(this AnimationMaster master, UINode renderAreaObject) =>
        master.Animation(renderAreaObject, 1f, null);

    /// <summary>The effect with a time factor (larger is slower).</summary>
    public static IEnumerator Animation(this AnimationMaster master, UINode renderAreaObject, float animationTimeSpeed) =>
        master.Animation(renderAreaObject, animationTimeSpeed, null);

    /// <summary>
    /// Plays the sound, then shows frame floor(p × n) of the n frames while the timer's progress p
    /// runs from 0 to 1 over totalTime × the factor; a factor or length of 0 ends it after the sound.
    /// </summary>
    public static IEnumerator Animation(this AnimationMaster master, UINode renderAreaObject, float animationTimeSpeed, Color? color)
    {
        if (!string.IsNullOrEmpty(master.audioClip))
        {
            var sound = SoundManager.GetInstance();
            sound.PlaySe(sound.GetSound(master.audioClip), GameSettings.EffectSoundVolume * master.audioVolume);
        }
        var count = master.sprites.Count;
        if (count == 0) yield break;

        var node = new UINode(AnimationNodeName, renderAreaObject).Stretch();
        var image = node.AddComponent(new Image { preserveAspect = true, raycast = false, sprite = master.sprites[0] });
        if (color is { } tint) image.color = tint;
        try
        {
            var timer = new global::UI.Animation(master.totalTime * animationTimeSpeed);
            while (timer.IsNext())
            {
                image.sprite = master.sprites[FrameIndex(timer.timeStep, count)];
                yield return null;
            }
        }
        finally
        {
            node.Destroy();
        }
    }

    /// <summary>The frame shown at progress p of n frames: floor(p × n), and frame 0 for an index that reaches n.</summary>
    public static int FrameIndex(float progress, int frameCount)
    {
        var index = (int)MathF.Floor(progress * frameCount);
        return index >= frameCount || index < 0 ? 0 : index;
    }

    /// <summary>
    /// Shows a value of 0 or more as a popup in the area: the digits rise to the right and fade in
    /// over 0.3 × s seconds, drop onto the area's lower edge over 0.3 × s, hold for 1 × s, fade
    /// out over 0.2 × s and are removed: 1.8 × s seconds in all.
    /// </summary>
    public static IEnumerator ShowRightDownNumerEnumerator(this NumberMaster master, int value, UINode renderAreaObject, float animationTimeSpeed = 1f)
    {
        var s = animationTimeSpeed;
        var (w, h) = DigitSize(master, 0);
        var area = renderAreaObject.LocalRect;
        var (width, height) = (area.width, area.height);

        var container = new UINode(NumbersNodeName, renderAreaObject);
        container.anchorMin = container.anchorMax = renderAreaObject.pivot;
        container.offsetMin = container.offsetMax = Vector2.Zero;
        try
        {
            var digits = NumberMaster.DigitsOf(Math.Max(0, value));
            for (var i = 0; i < digits.Count; i++) CreateNumber(master, i, digits[i], container);

            var start = container.localPosition;
            var rise = start + new Vector2(width / 4, height / 4 - h / 2);
            var rest = new Vector2(rise.X + width / 4, -height / 2 - h / 2);

            container.alpha = 0;
            foreach (var p in Phase(0.3f * s))
            {
                container.localPosition = Vector2.Lerp(start, rise, p);
                container.alpha = p;
                yield return null;
            }

            container.alpha = 1;
            var from = container.localPosition;
            foreach (var p in Phase(0.3f * s))
            {
                container.localPosition = Vector2.Lerp(from, rest, p);
                yield return null;
            }
            container.localPosition = rest;

            foreach (var _ in Phase(1f * s)) yield return null;

            foreach (var p in Phase(0.2f * s))
            {
                container.alpha = 1 - p;
                yield return null;
            }
        }
        finally
        {
            container.Destroy();
        }
    }

    /// <summary>
    /// The clamped progress of one step of a popup, once a frame, its last value 1, so each step
    /// fills its whole time and the next begins on the following frame; nothing for no time.
    /// </summary>
    private static IEnumerable<float> Phase(float seconds)
    {
        var timer = new global::UI.Animation(seconds);
        if (!(seconds > 0)) yield break;
        bool more;
        do
        {
            more = timer.IsNext();
            yield return timer.Clamped;
        } while (more);
    }

    /// <summary>
    /// The image of one digit (place 0 for the ones) under the parent: digit 0's width w sets
    /// the spacing, so place i sits at x = -(w/2 + w × i), one digit height h above the parent's origin.
    /// </summary>
    public static UINode CreateNumber(this NumberMaster master, int digit, int number, UINode parent)
    {
        var (w, h) = DigitSize(master, 0);
        var sprite = number >= 0 && number < master.numberSprites.Count ? master.numberSprites[number] : null;
        var (sw, sh) = DigitSize(master, number);
        var node = new UINode(NumberNodeName, parent);
        node.anchorMin = node.anchorMax = new Vector2(0.5f, 0.5f);
        node.offsetMin = new Vector2(-sw / 2, -sh / 2);
        node.offsetMax = new Vector2(sw / 2, sh / 2);
        node.localPosition = new Vector2(-(w / 2 + w * digit), h);
        node.AddComponent(new Image { sprite = sprite, preserveAspect = true, raycast = false });
        return node;
    }

    private static (float w, float h) DigitSize(NumberMaster master, int number)
    {
        var path = number >= 0 && number < master.numberSprites.Count ? master.numberSprites[number] : null;
        return PictureSize.Of(path) is { } size ? size : (0, 0);
    }
}

/// <summary>The pixel size of a PNG picture under content/, read from its header and remembered.</summary>
public static class PictureSize
{
    private static readonly Dictionary<string, (float, float)?> Known = new(StringComparer.Ordinal);

    public static (float width, float height)? Of(string? contentPath)
    {
        if (string.IsNullOrEmpty(contentPath)) return null;
        if (Known.TryGetValue(contentPath, out var known)) return known;
        (float, float)? size = null;
        if (ResourceMaster.Store.TryGetContentFile(contentPath, out var full)) size = ReadPng(full);
        if (size == null) Util.WarningLog("Picture " + contentPath + " is missing or not a PNG");
        Known[contentPath] = size;
        return size;
    }

    /// <summary>Width and height from the IHDR chunk; none for anything that is not a PNG.</summary>
    public static (float, float)? ReadPng(string fullPath)
    {
        try
        {
            Span<byte> head = stackalloc byte[24];
            using var stream = File.OpenRead(fullPath);
            if (stream.ReadAtLeast(head, 24, throwOnEndOfStream: false) < 24) return null;
            ReadOnlySpan<byte> signature = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];
            if (!head[..8].SequenceEqual(signature) || !head[12..16].SequenceEqual("IHDR"u8)) return null;
            var width = System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(head[16..20]);
            var height = System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(head[20..24]);
            return width > 0 && height > 0 ? (width, height) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }
}
