using Storage;

/// <summary>Writing a model to its file and reading it back as a fresh start would.</summary>
public static class SaveRoundTrip
{
    /// <summary>Puts a master into the shared pool under the key its cards ask for.</summary>
    public static T Pooled<T>(T master, string key) where T : MasterAsset
    {
        master.reference = key;
        Model.PooLResourceMasters.Add(master);
        return master;
    }

    /// <summary>The same under the card key "Assets/Model/{class}/{level}/{name}.asset".</summary>
    public static T Pooled<T>(T master, string cardClass, int level, string name) where T : MasterAsset =>
        Pooled(master, CardAssetPath.Of(cardClass, level, name));

    /// <summary>
    /// Writes the model through the save pass and reads it from its file with its master attached.
    /// Any random draw during the read fails the test, since a loaded card must never roll again.
    /// </summary>
    public static T ReadBack<T>(T original) where T : Model, new()
    {
        original.Flush(null);
        var read = (T)new StorageManager().Load(new T().SetFileName(original.GetId()))!;
        read.SetFileName(original.GetId());
        Util.Random = new ScriptedRandomSource();
        MainThread.Run(async () => { await read.AfterLoad(); return true; });
        return read;
    }
}
