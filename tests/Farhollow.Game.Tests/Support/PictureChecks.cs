using Farhollow.Game.Effects;

/// <summary>Checks that a content picture is real art drawn at the size it is shown.</summary>
public static class PictureChecks
{
    /// <summary>
    /// The picture has the size; a window-wide one is no flat fill, a smaller one a shape on a
    /// clear ground rather than a box.
    /// </summary>
    public static void DrawnAtSize(string path, int width, int height)
    {
        Assert.Equal((width, height), PictureSize.Of(path));
        var (_, _, pixels) = GameProcess.ReadPng(Path.Combine(ContentPaths.Root, path));
        if (width >= 540) Assert.True(pixels.Distinct().Count() > 256, path + " is nearly flat");
        else Assert.True(pixels.Any(p => p.A == 0) && pixels.Any(p => p.A == 255), path + " is no shape on a clear ground");
    }
}
