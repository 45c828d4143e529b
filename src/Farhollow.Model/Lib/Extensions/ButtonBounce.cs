using System.Collections;
using System.Numerics;

/// <summary>
/// The bounce of a tapped button: up to 1.1 of its scale, down to 0.95, back to where it began,
/// over 0.3, 0.2 and 0.15 of the base. Stepped once a frame on <see cref="UI.FrameClock"/>.
/// </summary>
public static class ButtonBounce
{
    public const float Grow = 1.1f;
    public const float Shrink = 0.95f;
    public static readonly float[] PhaseRates = { 0.3f, 0.2f, 0.15f };

    /// <summary>
    /// A frame routine moving the scale through the three phases, base d = milliseconds / 1000
    /// seconds. Unless muted the select sound is asked for at the start; the sound itself plays
    /// a frame later.
    /// </summary>
    public static IEnumerator Run(Func<Vector2> getScale, Action<Vector2> setScale, float milliseconds, bool mute,
        Action? playSelect = null)
    {
        if (!mute) (playSelect ?? PlayerStatus.PlaySEToSelect)();
        var d = milliseconds / 1000f;
        var s0 = getScale();
        var points = new[] { s0, s0 * Grow, s0 * Shrink, s0 };
        var timer = new UI.Animation(0);
        for (var phase = 0; phase < PhaseRates.Length; phase++)
        {
            timer.ReSet(d * PhaseRates[phase]);
            var from = points[phase];
            var to = points[phase + 1];
            while (timer.IsNext())
            {
                setScale(from + (to - from) * timer.timeStep);
                yield return null;
            }
        }
        setScale(s0);
    }
}
