/// <summary>The contract of every authored master asset.</summary>
public interface IResourceMaster
{
    /// <summary>The asset store's handle of this master's latest load still held, or none.</summary>
    AssetHandle? loadHandle { get; set; }

    /// <summary>Releases the latest kept handle: one release for each load.</summary>
    void DestroyAssets();

    /// <summary>The key the master was loaded by; none when loaded by asset reference.</summary>
    string? reference { get; set; }

    /// <summary>How many saved objects share this master in the pool.</summary>
    int retainCounter { get; set; }
}
