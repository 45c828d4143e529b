using System.Text.Json.Serialization;

/// <summary>
/// The base of the authored master classes: keeps the load handle, the key and the retain
/// counter, none of which are authored. A master class derives from it, names itself in its
/// files' "class" property, and lists its authored data as public fields.
/// </summary>
public abstract class MasterAsset : IResourceMaster
{
    private AssetHandle? latestHandle;

    // The store hands one object to every load of a key, each load with a handle of its own: the
    // handles of the earlier loads still held wait here, so each release gives back one load.
    private Stack<AssetHandle>? earlierHandles;

    /// <summary>
    /// The handle of the latest load still held. Setting a new one keeps the earlier one held;
    /// setting none hands the latest one to whoever took it and brings the one before back.
    /// </summary>
    [JsonIgnore]
    public AssetHandle? loadHandle
    {
        get => latestHandle;
        set
        {
            if (value == null)
            {
                latestHandle = earlierHandles is { Count: > 0 } ? earlierHandles.Pop() : null;
                return;
            }
            if (latestHandle != null && !ReferenceEquals(latestHandle, value) && !latestHandle.IsReleased)
                (earlierHandles ??= new Stack<AssetHandle>()).Push(latestHandle);
            latestHandle = value;
        }
    }

    [JsonIgnore]
    public string? reference { get; set; }

    [JsonIgnore]
    public int retainCounter { get; set; }

    /// <summary>The asset's own name: its file name without ".asset", from the handle's key.</summary>
    [JsonIgnore]
    public string AssetName
    {
        get
        {
            var key = loadHandle?.Key ?? reference;
            return string.IsNullOrEmpty(key) ? GetType().Name : Path.GetFileNameWithoutExtension(key);
        }
    }

    /// <summary>The name written in the release log; the class name unless a kind says otherwise.</summary>
    protected virtual string ReleaseLogName => GetType().Name;

    /// <summary>Gives back the latest load's handle (one load of the several that may share this object).</summary>
    public void DestroyAssets()
    {
        var handle = loadHandle;
        // A handle its taker gave back by itself is passed over.
        while (handle is { IsReleased: true })
        {
            loadHandle = null;
            handle = loadHandle;
        }
        if (handle == null) return;
        var name = ReleaseLogName;
        loadHandle = null;
        handle.Release();
        Util.DestroyLog("OnDestory: " + name);
    }
}
