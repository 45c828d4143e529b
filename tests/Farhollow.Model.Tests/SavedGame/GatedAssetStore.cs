/// <summary>An asset store whose loads wait until the test opens the gate: a load that is still under way.</summary>
public sealed class GatedAssetStore : IAssetStore
{
    private readonly IAssetStore inner;
    /// <summary>
    /// Completing this task lets the waiting loads go on, and later loads pass straight through. If
    /// the gate faults, the await throws and the inner store is not asked.
    /// </summary>
    private readonly Task gate;

    public GatedAssetStore(IAssetStore inner, Task gate)
    {
        this.inner = inner;
        this.gate = gate;
    }

    /// <summary>
    /// Lookups, releases and counts are not gated: they answer from the inner store at once, even
    /// while loads wait.
    /// </summary>
    public string Root => inner.Root;
    public IReadOnlyCollection<string> Keys => inner.Keys;
    public bool Contains(string key) => inner.Contains(key);
    public bool TryResolve(AssetReference reference, out string key) => inner.TryResolve(reference, out key);

    public async Task<AssetLoad<T>> LoadAsync<T>(string key) where T : class
    {
        // The await comes before the inner call, so the inner store does not see the request until
        // the gate completes.
        await gate;
        return await inner.LoadAsync<T>(key);
    }

    public async Task<AssetLoad<T>> LoadAsync<T>(AssetReference reference) where T : class
    {
        await gate;
        return await inner.LoadAsync<T>(reference);
    }

    public bool Release(AssetHandle handle) => inner.Release(handle);
    public int HeldCount(string key) => inner.HeldCount(key);
    public int UnloadUnusedAssets() => inner.UnloadUnusedAssets();
    public bool TryGetContentFile(string relativePath, out string fullPath) => inner.TryGetContentFile(relativePath, out fullPath);
}
