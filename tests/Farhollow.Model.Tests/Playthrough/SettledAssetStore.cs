/// <summary>
/// The content folder with every load finished before it is handed back, so a load never
/// overtakes the player's next look at the clock: the same seed then plays the same game
/// however the disk and the workers are timed.
/// </summary>
public sealed class SettledAssetStore : IAssetStore
{
    private readonly IAssetStore inner;

    public SettledAssetStore(IAssetStore inner) => this.inner = inner;

    public string Root => inner.Root;

    public IReadOnlyCollection<string> Keys => inner.Keys;

    public bool Contains(string key) => inner.Contains(key);

    public bool TryResolve(AssetReference reference, out string key) => inner.TryResolve(reference, out key);

    /// <summary>Every asset handed out so far, by key (the first object of each key).</summary>
    public IReadOnlyDictionary<string, object> Loaded
    {
        get { lock (loaded) return new Dictionary<string, object>(loaded); }
    }

    private readonly Dictionary<string, object> loaded = new(StringComparer.Ordinal);

    public Task<AssetLoad<T>> LoadAsync<T>(string key) where T : class => Note(key, Settle(() => inner.LoadAsync<T>(key)));

    public Task<AssetLoad<T>> LoadAsync<T>(AssetReference reference) where T : class =>
        Note(inner.TryResolve(reference, out var key) ? key : null, Settle(() => inner.LoadAsync<T>(reference)));

    private Task<AssetLoad<T>> Note<T>(string? key, Task<AssetLoad<T>> load) where T : class
    {
        if (key != null && load.Result.Asset is { } asset)
            lock (loaded) loaded.TryAdd(key, asset);
        return load;
    }

    public bool Release(AssetHandle handle) => inner.Release(handle);

    public int HeldCount(string key) => inner.HeldCount(key);

    public int UnloadUnusedAssets() => inner.UnloadUnusedAssets();

    public bool TryGetContentFile(string key, out string path) => inner.TryGetContentFile(key, out path);

    /// <summary>Starts the load off the main thread's context (its end needs no frame) and waits for it.</summary>
    private static Task<AssetLoad<T>> Settle<T>(Func<Task<AssetLoad<T>>> load) where T : class
    {
        var context = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(null);
        try
        {
            return Task.FromResult(load().GetAwaiter().GetResult());
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(context);
        }
    }
}
