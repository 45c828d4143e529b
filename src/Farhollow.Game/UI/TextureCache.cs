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
    // Pictures being decoded ahead (Prefetch), until their first draw takes them.
    private readonly Dictionary<string, Task<Raylib_cs.Image>> decoding = new();

    public TextureCache(string contentRoot)
    {
        root = contentRoot;
    }

    public Texture2D? Load(string contentPath)
    {
        usedSinceSweep.Add(contentPath);
        if (loaded.TryGetValue(contentPath, out var texture)) return texture;
        var full = Resolve(contentPath);
        if (full == null)
        {
            Util.WarningLog("Picture not found in content: " + contentPath);
            loaded[contentPath] = null;
            return null;
        }
        Texture2D t;
        if (decoding.Remove(contentPath, out var decode))
        {
            // Decoded ahead on a worker: only the upload is left for this frame.
            var image = Decoded(decode);
            t = image is { } ready ? Raylib.LoadTextureFromImage(ready) : default;
            if (image is { } done) Raylib.UnloadImage(done);
        }
        else t = Raylib.LoadTexture(full);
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

    /// <summary>
    /// Starts decoding a picture on a worker, so that its first draw only uploads it (a full-window
    /// picture takes 10-20 ms to decode). A picture already loaded, being decoded, or not in the
    /// content folder is left alone; a missing one is told about when it is drawn.
    /// </summary>
    public void Prefetch(string contentPath)
    {
        if (loaded.ContainsKey(contentPath) || decoding.ContainsKey(contentPath)) return;
        var full = Resolve(contentPath);
        if (full == null) return;
        decoding[contentPath] = Task.Run(() => Raylib.LoadImage(full));
    }

    /// <summary>A picture decoded ahead, waited for; none when it could not be read.</summary>
    private static Raylib_cs.Image? Decoded(Task<Raylib_cs.Image> decode)
    {
        try
        {
            var image = decode.GetAwaiter().GetResult();
            return Raylib.IsImageValid(image) ? image : null;
        }
        catch (Exception e)
        {
            Util.WarningLog("Picture could not be decoded ahead: " + e.Message);
            return null;
        }
    }

    /// <summary>The file of a content path; none when it leaves the content folder or does not exist.</summary>
    private string? Resolve(string contentPath)
    {
        var full = Path.GetFullPath(Path.Combine(root, contentPath));
        // Content paths come from layouts; one that leaves the content folder is refused.
        return full.StartsWith(Path.GetFullPath(root) + Path.DirectorySeparatorChar, StringComparison.Ordinal) && File.Exists(full) ? full : null;
    }

    /// <summary>Frees the pictures not drawn since the last sweep, and those decoded ahead but not drawn.</summary>
    public void UnloadUnused()
    {
        foreach (var key in loaded.Keys.ToList())
        {
            if (usedSinceSweep.Contains(key)) continue;
            if (loaded[key] is { } t) Raylib.UnloadTexture(t);
            loaded.Remove(key);
        }
        usedSinceSweep.Clear();
        DropDecodes();
    }

    /// <summary>Forgets the pictures decoded ahead and not drawn; one still decoding is freed when it ends, without waiting here.</summary>
    private void DropDecodes()
    {
        foreach (var decode in decoding.Values)
            decode.ContinueWith(done => { if (done.IsCompletedSuccessfully && Raylib.IsImageValid(done.Result)) Raylib.UnloadImage(done.Result); },
                TaskScheduler.Default);
        decoding.Clear();
    }

    public void Dispose()
    {
        DropDecodes();
        foreach (var t in loaded.Values) if (t is { } texture) Raylib.UnloadTexture(texture);
        loaded.Clear();
    }
}
