using System.Numerics;

/// <summary>
/// The rectangle of a UI object in the window's UI layer. Coordinates grow rightwards and
/// upwards; anchors are fractions of the parent's rectangle, (0, 0) its lower-left corner.
/// </summary>
public interface IUIRect
{
    Vector2 anchorMin { get; set; }
    Vector2 anchorMax { get; set; }
    /// <summary>Lower-left corner relative to the lower-left anchor.</summary>
    Vector2 offsetMin { get; set; }
    /// <summary>Upper-right corner relative to the upper-right anchor.</summary>
    Vector2 offsetMax { get; set; }
    Vector2 pivot { get; set; }
    /// <summary>offsetMax − offsetMin; setting it keeps the pivot point where it is.</summary>
    Vector2 sizeDelta { get; set; }
}
