using Raylib_cs;

namespace Farhollow.Game.UI;

/// <summary>Loads pictures by content path.</summary>
public interface ITextureLoader
{
    /// <summary>The picture at the path under content/, or none (logged once) when it is missing or unreadable.</summary>
    Texture2D? Load(string contentPath);
}

/// <summary>Pictures from content/, each loaded once and kept until <see cref="UnloadUnused"/> or disposal.</summary>
/// <remarks>Main thread only, with a window open.</remarks>
public sealed class TextureCache : ITextureLoader, IDisposable
{
    private readonly string root;
    private readonly Dictionary<string, Texture2D?> loaded = new();
    private readonly HashSet<string> usedSinceSweep = new();

    public TextureCache(string contentRoot)
    {
        root = contentRoot;
    }

    public Texture2D? Load(string contentPath)
    {
        usedSinceSweep.Add(contentPath);
        if (loaded.TryGetValue(contentPath, out var texture)) return texture;
        var full = Path.GetFullPath(Path.Combine(root, contentPath));
        // Content paths come from layouts; one that leaves the content folder is refused.
        if (!full.StartsWith(Path.GetFullPath(root) + Path.DirectorySeparatorChar, StringComparison.Ordinal) || !File.Exists(full))
        {
            Util.WarningLog("Picture not found in content: " + contentPath);
            loaded[contentPath] = null;
            return null;
        }
        var t = Raylib.LoadTexture(full);
        if (t.Id == 0)
        {
            Util.WarningLog("Picture could not be read: " + contentPath);
            loaded[contentPath] = null;
            return null;
        }
        Raylib.SetTextureFilter(t, TextureFilter.Bilinear);
        loaded[contentPath] = t;
        return t;
    }

    /// <summary>Frees the pictures not drawn since the last sweep.</summary>
    public void UnloadUnused()
    {
        foreach (var key in loaded.Keys.ToList())
        {
            if (usedSinceSweep.Contains(key)) continue;
            if (loaded[key] is { } t) Raylib.UnloadTexture(t);
            loaded.Remove(key);
        }
        usedSinceSweep.Clear();
    }

    public void Dispose()
    {
        foreach (var t in loaded.Values) if (t is { } texture) Raylib.UnloadTexture(texture);
        loaded.Clear();
    }
}
