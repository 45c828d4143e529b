using System.Numerics;

namespace Farhollow.Game.Scenes.Adventure;

/// <summary>Where one child of a fanned container goes: its anchored position and its turn in degrees (anticlockwise, y upwards).</summary>
public readonly record struct CirclePlacement(Vector2 position, float rotation);

/// <summary>
/// The arithmetic of the marker's card fan: n children on an arc of the given radius, centred on
/// offsetAngle, each turned so its top faces away from the centre, and the container scaled
/// down as the fan fills (scale 2 for one child, 2 x (100 - n) / 100 for more).
/// </summary>
public static class SimpleCircleLayout
{
    /// <summary>The angle between two neighbours, in degrees: 360 / (8n + 10).</summary>
    public static float Step(int count) => 360f / (8 * count + 10);

    /// <summary>The container's scale on every axis.</summary>
    public static float ContainerScale(int count) => 2 * (count == 1 ? 1 : (100f - count) / 100f);

    /// <summary>The placements of the children in child order; none for no child.</summary>
    public static IReadOnlyList<CirclePlacement> Arrange(int count, float radius, float offsetAngle)
    {
        if (count <= 0) return Array.Empty<CirclePlacement>();
        var step = Step(count);
        var start = offsetAngle - step * (count - 1) / 2;
        var list = new CirclePlacement[count];
        for (var k = 0; k < count; k++)
        {
            var t = start + step * k;
            var radians = t * MathF.PI / 180;
            var position = new Vector2(MathF.Cos(radians) * radius, MathF.Sin(radians) * radius);
            // The child's downward axis points at the centre: a turn of t - 90 degrees; none at the centre itself.
            var rotation = position.Length() < 0.00001f ? 0 : t - 90;
            list[k] = new CirclePlacement(position, rotation);
        }
        return list;
    }
}
