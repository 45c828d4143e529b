/// <summary>A handle of one load from the asset store; released once.</summary>
public sealed class AssetHandle
{
    private int releasedFlag;

    public AssetHandle(string key) { Key = key; }

    internal AssetHandle(string key, IAssetStore store) : this(key) { Store = store; }

    /// <summary>The key of the asset this load was for (the resolved key for a reference load).</summary>
    public string Key { get; }

    /// <summary>The store that gave the handle out, or none for a handle made by hand.</summary>
    public IAssetStore? Store { get; }

    /// <summary>True once the handle has been given back.</summary>
    public bool IsReleased => Volatile.Read(ref releasedFlag) != 0;

    /// <summary>The store's record of the loaded asset; none when the load found nothing.</summary>
    internal object? Entry { get; private set; }

    internal void Attach(object entry) => Entry = entry;

    /// <summary>Marks the handle released; false when it already was.</summary>
    internal bool MarkReleased() => Interlocked.Exchange(ref releasedFlag, 1) == 0;

    /// <summary>Gives the handle back to its store; false when it was already released.</summary>
    public bool Release() => Store?.Release(this) ?? MarkReleased();
}

/// <summary>The loader of master assets by key or by asset reference.</summary>
public static class ResourceMaster
{
    private static IAssetStore? store;

    /// <summary>
    /// The asset store masters load from: by default the content folder of <see cref="ContentPaths.Root"/>;
    /// tests and tools set their own.
    /// </summary>
    public static IAssetStore Store
    {
        get => store ??= new FolderAssetStore(ContentPaths.Root);
        set => store = value;
    }

    /// <summary>Loads the master of type T stored under the key; yields none when there is no such asset.</summary>
    public static Task<T?> Create<T>(string key) where T : class, IResourceMaster => Create<T>(Store, key);

    /// <summary>Loads the master of type T that the reference links; yields none when it links nothing known.</summary>
    public static Task<T?> Create<T>(AssetReference reference) where T : class, IResourceMaster => Create<T>(Store, reference);

    /// <summary>The key form, on a given store.</summary>
    public static async Task<T?> Create<T>(IAssetStore assets, string key) where T : class, IResourceMaster
    {
        var load = await assets.LoadAsync<T>(key);
        if (load.Asset == null)
        {
            Util.ErrorLog(typeof(T).Name + "[Key=" + key + "]のマスター読込失敗。\n"
                + "Check that the asset exists in the content folder " + assets.Root + " and holds a " + typeof(T).Name
                + ": " + load.Error);
            assets.Release(load.Handle);
            return null;
        }
        load.Asset.reference = key;
        load.Asset.loadHandle = load.Handle;
        return load.Asset;
    }

    /// <summary>
    /// The reference form, on a given store. A reference to nothing known is quiet (authored links
    /// may be left empty); a linked file that exists but cannot be read is worth a warning.
    /// </summary>
    public static async Task<T?> Create<T>(IAssetStore assets, AssetReference reference) where T : class, IResourceMaster
    {
        var load = await assets.LoadAsync<T>(reference);
        if (load.Asset == null)
        {
            if (load.Status == AssetLoadStatus.Failed)
                Util.WarningLog(typeof(T).Name + " linked as " + reference + " did not load: " + load.Error);
            assets.Release(load.Handle);
            return null;
        }
        load.Asset.loadHandle = load.Handle;
        return load.Asset;
    }
}
