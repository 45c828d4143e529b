/// <summary>A handle of one load from the asset store; released once.</summary>
public sealed class AssetHandle
{
    public AssetHandle(string key) { Key = key; }

    public string Key { get; }
}

/// <summary>The loader of master assets by key or by asset reference.</summary>
public static class ResourceMaster
{
    /// <summary>Loads the master of type T stored under the key; yields none when there is no such asset.</summary>
    public static Task<T?> Create<T>(string key) where T : class, IResourceMaster
    {
        Util.ErrorLog(typeof(T).Name + "[Key=" + key + "]のマスター読込失敗。\nThe asset store is not set up.");
        return Task.FromResult<T?>(null);
    }
}
