using Farhollow.Game.UI;

namespace Farhollow.Game.Platform;

/// <summary>
/// The asset store in its frame-delay mode: every load completes a given number of frames after
/// it was asked (in the frame's queue phase), even when the asset was already held, so that a
/// screen's late-load races (recycled rows, closed owners, a scene left meanwhile) show in
/// tests and, with --asset-delay, in the game. Everything else goes straight to the store.
/// </summary>
/// <remarks>
/// Main thread only. The guard every screen uses against these races: after each await, check a
/// render token (or the card the row shows) and that the owner still exists; and a busy flag on
/// each button that starts asynchronous work.
/// </remarks>
public sealed class FrameDelayAssetStore : IAssetStore
{
    private readonly IAssetStore inner;
    private readonly Func<FrameScheduler?> scheduler;

    public FrameDelayAssetStore(IAssetStore inner, int frames, Func<FrameScheduler?>? scheduler = null)
    {
        this.inner = inner;
        Frames = Math.Max(0, frames);
        this.scheduler = scheduler ?? (() => UIRoot.Current?.Scheduler);
    }

    /// <summary>Frames each load waits; 0 passes loads through.</summary>
    public int Frames { get; set; }

    /// <summary>The store behind the delay.</summary>
    public IAssetStore Inner => inner;

    public string Root => inner.Root;
    public IReadOnlyCollection<string> Keys => inner.Keys;
    public bool Contains(string key) => inner.Contains(key);
    public bool TryResolve(AssetReference reference, out string key) => inner.TryResolve(reference, out key);
    public Task<AssetLoad<T>> LoadAsync<T>(string key) where T : class => Delay(inner.LoadAsync<T>(key));
    public Task<AssetLoad<T>> LoadAsync<T>(AssetReference reference) where T : class => Delay(inner.LoadAsync<T>(reference));
    public bool Release(AssetHandle handle) => inner.Release(handle);
    public int HeldCount(string key) => inner.HeldCount(key);
    public int UnloadUnusedAssets() => inner.UnloadUnusedAssets();
    public bool TryGetContentFile(string relativePath, out string fullPath) => inner.TryGetContentFile(relativePath, out fullPath);

    private async Task<AssetLoad<T>> Delay<T>(Task<AssetLoad<T>> load) where T : class
    {
        var frames = scheduler();
        if (Frames > 0 && frames != null) await frames.AfterFramesAsync(Frames).OnMainThread();
        return await load.OnMainThread();
    }
}
