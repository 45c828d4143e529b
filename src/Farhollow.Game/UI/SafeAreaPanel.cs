/*
 * Sets its node's anchors to the safe area as fractions of the screen size. Update decides when to
 * call Fit: in production once, until isSet is cleared; otherwise only while UseSafeMode returns
 * true, and again when the orientation changes.
 */
using System.Numerics;

namespace Farhollow.Game.UI;

/// <summary>Fits its node to the safe area of the screen (on the desktop: the whole window).</summary>
public sealed class SafeAreaPanel : UIComponent
{
    public enum Orientation { Unknown, Portrait, Landscape }

    /// <summary>Whether development builds keep fitting; the settings plug in their switch here.</summary>
    public static Func<bool> UseSafeMode = () => Settings.ProductionMode || Settings.UseSafeMode;

    public Orientation postOrientation = Orientation.Unknown;
    public bool isSet;

    public override void Update()
    {
        if (Settings.ProductionMode)
        {
            if (isSet) return;
        }
        else
        {
            if (!UseSafeMode()) return;
            var now = CurrentOrientation();
            if (now == postOrientation && now != Orientation.Unknown && isSet) return;
        }
        Fit();
    }

    private static Orientation CurrentOrientation()
    {
        var size = UIRoot.Current?.ScreenSize ?? new Vector2(540, 960);
        // Unknown never counts as settled in Update, so development builds keep fitting until the
        // screen has a size.
        if (size.X <= 0 || size.Y <= 0) return Orientation.Unknown;
        return size.Y >= size.X ? Orientation.Portrait : Orientation.Landscape;
    }

    public void Fit()
    {
        postOrientation = CurrentOrientation();
        var root = node.Root ?? UIRoot.Current;
        var screen = root?.ScreenSize ?? new Vector2(540, 960);
        var (x, y, w, h) = root?.SafeArea ?? (0, 0, screen.X, screen.Y);
        node.sizeDelta = Vector2.Zero;
        if (screen.X > 0 && screen.Y > 0)
        {
            // On a 1000x2000 screen, a safe area at (0, 100) sized 1000x1800 gives anchors from
            // (0, 0.05) to (1, 0.95).
            node.anchorMax = new Vector2((x + w) / screen.X, (y + h) / screen.Y);
            node.anchorMin = new Vector2(x / screen.X, y / screen.Y);
        }
        isSet = true;
    }
}
