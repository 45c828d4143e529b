/// <summary>How one load from the asset store ended.</summary>
public enum AssetLoadStatus
{
    /// <summary>The asset was read (or was already held) and is of the asked class.</summary>
    Loaded,

    /// <summary>The key or reference names no asset of the content index.</summary>
    NotFound,

    /// <summary>The asset exists but could not be read as the asked class.</summary>
    Failed,
}

/// <summary>The outcome of one load: always a handle, and the asset when it loaded.</summary>
public sealed class AssetLoad<T> where T : class
{
    public AssetLoad(AssetHandle handle, T? asset, AssetLoadStatus status, string? error)
    {
        Handle = handle;
        Asset = asset;
        Status = status;
        Error = error;
    }

    /// <summary>The handle of this load; release it once, also when the load failed.</summary>
    public AssetHandle Handle { get; }

    public T? Asset { get; }

    public AssetLoadStatus Status { get; }

    /// <summary>Why no asset came, for the log; none when it loaded.</summary>
    public string? Error { get; }
}

/// <summary>
/// The store of authored master assets. Assets are found only through the content index, by
/// key (their path under the content folder) or by <see cref="AssetReference"/>. One object is
/// shared per key while any handle of it is held; the last release unloads it.
/// </summary>
/// <remarks>
/// Call from the main thread. Reading may happen on the thread pool, but each load completes on
/// the caller's synchronization context, so its continuation runs on the main thread.
/// </remarks>
public interface IAssetStore
{
    /// <summary>The content folder the index was built from.</summary>
    string Root { get; }

    /// <summary>Every asset key of the index, e.g. "Assets/Model/BGM/Title.asset".</summary>
    IReadOnlyCollection<string> Keys { get; }

    /// <summary>True when the index holds the key (exact, case-sensitive text).</summary>
    bool Contains(string key);

    /// <summary>The key a reference links, when the index knows it.</summary>
    bool TryResolve(AssetReference reference, out string key);

    /// <summary>Loads the asset under the key as T.</summary>
    Task<AssetLoad<T>> LoadAsync<T>(string key) where T : class;

    /// <summary>Loads the referenced asset as T.</summary>
    Task<AssetLoad<T>> LoadAsync<T>(AssetReference reference) where T : class;

    /// <summary>Gives a handle back. Returns false for a handle already released or of another store.</summary>
    bool Release(AssetHandle handle);

    /// <summary>How many handles of the key are held now (0 when it is not loaded).</summary>
    int HeldCount(string key);

    /// <summary>Drops whatever the store still keeps of assets that no handle holds; returns how many.</summary>
    int UnloadUnusedAssets();

    /// <summary>
    /// The full path of a picture, sound or other file named by its path under the content folder.
    /// Rooted paths, "..", backslashes and links are refused; the file must exist.
    /// </summary>
    bool TryGetContentFile(string relativePath, out string fullPath);
}
