namespace Farhollow.Game.Scenes.Common.Talk;

/// <summary>
/// One hold of a master asset with its own store handle. The store shares one object per key and
/// the object gives back its loads' handles latest first, so whoever must keep an asset alive
/// beside others (a replay beside the cave dialog, a conversation beside the help row) keeps its
/// own handle here and gives back exactly that one.
/// </summary>
/// <remarks>Main thread only.</remarks>
public sealed class AssetHold<T> where T : class, IResourceMaster
{
    private AssetHandle? handle;

    private AssetHold(T asset, AssetHandle? handle)
    {
        Asset = asset;
        this.handle = handle;
        Key = handle?.Key ?? asset.reference ?? "";
    }

    public T Asset { get; }

    /// <summary>The key the asset was loaded by (empty when it is unknown).</summary>
    public string Key { get; }

    /// <summary>Whether this hold was given back.</summary>
    public bool IsReleased => handle == null;

    /// <summary>Takes over the asset's latest load (the one its caller made for us); the asset keeps no handle of it.</summary>
    public static AssetHold<T> TakeOver(T asset)
    {
        var taken = asset.loadHandle;
        asset.loadHandle = null;
        return new AssetHold<T>(asset, taken);
    }

    /// <summary>A new hold of the asset under the key; none (logged) when the key names nothing readable as T.</summary>
    public static async Task<AssetHold<T>?> Load(string key)
    {
        var load = await ResourceMaster.Store.LoadAsync<T>(key);
        return Hold(load, key);
    }

    /// <summary>A new hold of the asset the reference links; none when it links nothing.</summary>
    public static async Task<AssetHold<T>?> Load(AssetReference reference)
    {
        if (!reference.IsSet) return null;
        var load = await ResourceMaster.Store.LoadAsync<T>(reference);
        return Hold(load, reference.ToString());
    }

    private static AssetHold<T>? Hold(AssetLoad<T> load, string what)
    {
        if (load.Asset == null)
        {
            if (load.Status == AssetLoadStatus.Failed) Util.ErrorLine(typeof(T).Name + " " + what + " could not be read: " + load.Error);
            load.Handle.Release();
            return null;
        }
        load.Asset.reference ??= load.Handle.Key;
        return new AssetHold<T>(load.Asset, load.Handle);
    }

    /// <summary>Hands the handle to a new owner; this hold then holds nothing.</summary>
    public AssetHandle? Detach()
    {
        var held = handle;
        handle = null;
        return held;
    }

    /// <summary>Gives this hold back, once.</summary>
    public void Release()
    {
        var held = handle;
        handle = null;
        held?.Release();
    }
}
