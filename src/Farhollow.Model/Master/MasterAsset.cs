using System.Text.Json.Serialization;

/// <summary>
/// The base of the authored master classes: keeps the load handle, the key and the retain
/// counter, none of which are authored. A master class derives from it, names itself in its
/// files' "class" property, and lists its authored data as public fields.
/// </summary>
public abstract class MasterAsset : IResourceMaster
{
    [JsonIgnore]
    public AssetHandle? loadHandle { get; set; }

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

    public void DestroyAssets()
    {
        var handle = loadHandle;
        if (handle == null) return;
        var name = ReleaseLogName;
        loadHandle = null;
        handle.Release();
        Util.DestroyLog("OnDestory: " + name);
    }
}
