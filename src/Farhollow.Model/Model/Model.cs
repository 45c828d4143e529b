using Storage;

/// <summary>
/// Base of every object the game saves. A change only marks the object dirty (<see cref="Save()"/>);
/// the save pass writes dirty objects and deletes the files of destroyed ones (<see cref="Flush"/>).
/// The object's authored master is shared with every other object of the same key through a
/// retain-counted pool.
/// </summary>
[Serializable]
[SavedClass]
public class Model : ISerializer
{
    public const string magic_ = "Model_20210120";

    /// <summary>Masters loaded for saved objects, shared by all of them; each carries its retain count.</summary>
    public static List<IResourceMaster> PooLResourceMasters = new();

    // Saved fields. Their order and names are the member order of every save file: do not reorder.
    protected string? assetName;
    protected string? name;
    public DateTime createdAt;
    private DateTime? lastLoopProcessedAt;

    [NonSerialized] private string? fileName_;
    [NonSerialized] protected bool shouldSave;
    [NonSerialized] protected bool shouldDestroy;
    [NonSerialized] protected IResourceMaster? master;

    // Set when the master of an object read from its file could not be loaded: the object is out of
    // play until the next start, but its file is neither rewritten nor deleted, so it loads again
    // once its master is back.
    [NonSerialized] private bool masterLoadFailed;

    public Model()
    {
        shouldSave = true;
        createdAt = DateTime.Now;
    }

    // ---- The file store's contract ----

    public string magic => magic_;
    public virtual int version => 1;
    public virtual string fileName => "/" + GetType().Name + "/" + fileName_ + LibSettings.SaveFileExtension;
    public FORMAT format => FORMAT.BINARY;
    public Type type => typeof(Model);
    public bool encrypt => true;
    public bool backup => true;
    public virtual bool UpdateVersion(int oldVersion) => true;

    /// <summary>A member-by-member copy without a file id.</summary>
    public ISerializer Clone()
    {
        var copy = (Model)MemberwiseClone();
        copy.fileName_ = null;
        return copy;
    }

    // ---- Identity and state ----

    public string? AssetName => assetName;

    public DateTime? LastLoopProcessedAt => lastLoopProcessedAt;

    /// <summary>Dirty: the next save pass writes the object.</summary>
    public bool ShouldSave => shouldSave;

    /// <summary>The master is attached.</summary>
    public IResourceMaster? Master => master;

    public virtual string CreateAssetName(string key) => "Assets/Model/" + GetType().Name + "/" + key + ".asset";

    public virtual string CreateAssetName(IResourceMaster masterAsset) => CreateAssetName(MasterAssetName(masterAsset));

    public virtual string? GetName() => name;

    public virtual string? GetOrginalName() => name;

    public virtual void SetName(string newName)
    {
        name = newName;
        Save();
    }

    public virtual string? GetDetail() => null;

    /// <summary>Same master key (ordinal) and same runtime class.</summary>
    public virtual bool IsEqual(Model other) =>
        other != null && other.GetType() == GetType() && string.Equals(assetName, other.assetName, StringComparison.Ordinal);

    public virtual bool IsEqualWithId(string id) => GetId() == id;

    /// <summary>The file id; a new lower-case GUID on first need.</summary>
    public virtual string GetId()
    {
        if (string.IsNullOrEmpty(fileName_)) fileName_ = Guid.NewGuid().ToString("D");
        return fileName_;
    }

    /// <summary>Whether the object has a file id yet.</summary>
    public bool HasFileId => !string.IsNullOrEmpty(fileName_);

    public virtual void BeforeSave()
    {
        GetId();
    }

    public virtual bool CanSave() => true;

    public virtual void AfterSave(StorageManager? storageManager)
    {
    }

    public virtual void AfterLoadWithInit(IResourceMaster? loadedMaster)
    {
    }

    /// <summary>Loads this object's master; every class with a master overrides it with a typed load.</summary>
    public virtual async Task<IResourceMaster?> MasterLoad()
    {
        if (assetName == null) return null;
        Util.ErrorLog(GetType().Name + "にMasterLoad実装がない。");
        return await ResourceMaster.Create<IResourceMaster>(assetName);
    }

    public virtual Task AfterMasterLoad() => Task.CompletedTask;

    public virtual bool ForceNextProcessing() => false;

    /// <summary>Seconds between two loop steps; negative when the object has no loop.</summary>
    public virtual int NextProcessingInterval() => -1;

    /// <summary>Runs the loop for the elapsed time; returns the whole seconds it used.</summary>
    public virtual int RunLoop(TimeSpan elapsed) => NextProcessingInterval();

    public virtual void BeforeDestroyAssets()
    {
    }

    // ---- Saving ----

    /// <summary>Marks the object dirty; the next save pass writes it.</summary>
    public void Save()
    {
        shouldSave = true;
    }

    /// <summary>Marks the object destroyed: skipped by every lookup, its file deleted by the next save pass.</summary>
    public void Destroy()
    {
        shouldDestroy = true;
    }

    /// <summary>Destroyed, or out of play because its master could not be loaded.</summary>
    public bool IsDestroy() => shouldDestroy || masterLoadFailed;

    /// <summary>The master of this object, read from its file, could not be loaded; it is out of play until the next start.</summary>
    public bool IsMasterLoadFailed() => masterLoadFailed;

    public Model SetFileName(string id)
    {
        fileName_ = id;
        return this;
    }

    /// <summary>The save pass's step for this object: a destroyed one loses its file, a dirty one is written.</summary>
    public void Flush(StorageManager? storageManager)
    {
        if (masterLoadFailed) return;
        if (shouldDestroy) ForceDestroy(storageManager);
        else Save(storageManager);
    }

    /// <summary>Writes the object when it is dirty and not destroyed.</summary>
    public void Save(StorageManager? storageManager)
    {
        if (!shouldSave || IsDestroy()) return;
        BeforeSave();
        ForceSave(storageManager);
    }

    /// <summary>
    /// Writes the object now. A write that fails leaves it dirty so the next pass tries again.
    /// Returns whether the file was written.
    /// </summary>
    public bool ForceSave(StorageManager? storageManager)
    {
        // A restore is swapping the save folders: nothing is written and the object stays dirty.
        if (Settings.SavingSuspended) return false;
        if (!Settings.ShouldSave)
        {
            shouldSave = false;
            return false;
        }
        if (masterLoadFailed || !CanSave()) return false;
        storageManager ??= new StorageManager();
        GetId();
        if (SavePass.Capturing is { } pass)
        {
            // A pass off the frame: the bytes are taken now, the file is written by its worker.
            // Changes from here on mark the object dirty again for the next pass.
            var taken = pass.TakeWrite(this);
            if (taken) shouldSave = false;
            AfterSave(storageManager);
            return taken;
        }
        FileUtils.CreateSaveDirectory(fileName);
        var result = storageManager.Save(this, null, false);
        var written = result == IO_RESULT.SAVE_SUCCESS;
        if (written) shouldSave = false;
        AfterSave(storageManager);
        return written;
    }

    /// <summary>Deletes the file and backup copy of a destroyed object; returns the destroyed flag.</summary>
    public bool ForceDestroy(StorageManager? storageManager)
    {
        if (Settings.ShouldSave && !Settings.SavingSuspended && HasFileId && shouldDestroy && !masterLoadFailed)
        {
            if (SavePass.Capturing is { } pass) pass.TakeDelete(this);
            else (storageManager ?? new StorageManager()).Delete(this);
        }
        return shouldDestroy;
    }

    // ---- Masters ----

    /// <summary>Attaches the master named by the key to a new object; a failure fails the task.</summary>
    public async Task<Model> SetMaster(string key)
    {
        assetName = CreateAssetName(key);
        return await AttachMaster();
    }

    /// <summary>Attaches the master to a new object; the master only yields the key, the pool supplies the object.</summary>
    public async Task<Model> SetMaster(IResourceMaster masterAsset)
    {
        assetName = CreateAssetName(masterAsset);
        return await AttachMaster();
    }

    private async Task<Model> AttachMaster()
    {
        await MasterLoadWithPool();
        AfterLoadWithInit(master);
        await AfterMasterLoad();
        return this;
    }

    /// <summary>
    /// Attaches the master of an object read from its file. A master that cannot be loaded takes
    /// the object out of play until the next start and is reported; the task still completes.
    /// </summary>
    public async Task AfterLoad()
    {
        if (IsMasterLoad()) return;
        shouldSave = false;
        try
        {
            await MasterLoadWithPool();
            if (assetName != null && master == null) throw new InvalidOperationException("no master");
            AfterLoadWithInit(master);
            await AfterMasterLoad();
        }
        catch (Exception)
        {
            masterLoadFailed = true;
            Util.ErrorLog(GetType().Name + "[" + assetName + "]の読み込みに失敗しました。");
        }
    }

    public bool IsMasterLoad() => master != null;

    /// <summary>Attaches the master from the pool, loading it when the pool has none of this key.</summary>
    public async Task MasterLoadWithPool()
    {
        if (assetName == null || master != null) return;
        var found = Pooled(assetName);
        if (found == null)
        {
            var loaded = await MasterLoad();
            if (loaded == null) return;
            // A load of the same key that overlapped this one may have pooled its master first:
            // share that one and give this copy back, so the pool holds each key once.
            found = Pooled(assetName);
            if (found == null || ReferenceEquals(found, loaded))
            {
                found = loaded;
                if (!PooLResourceMasters.Contains(found)) PooLResourceMasters.Add(found);
            }
            else loaded.DestroyAssets();
        }
        master = found;
        found.retainCounter += 1;
        if (!Settings.ProductionMode && found.retainCounter > 50)
            Util.DebugLog(string.Format("AfterCreate: {0} RetainCounter = {1} [{2}]", GetType().Name, found.retainCounter, MasterAssetName(found)));
    }

    private static IResourceMaster? Pooled(string key)
    {
        foreach (var pooled in PooLResourceMasters)
            if (pooled.reference == key) return pooled;
        return null;
    }

    /// <summary>Releases this object's hold on its master; the asset goes when nothing else holds it.</summary>
    public void DestroyAssets()
    {
        BeforeDestroyAssets();
        var held = master;
        if (held == null) return;
        held.retainCounter -= 1;
        if (!Settings.ProductionMode)
        {
            if (held.retainCounter > 50 || held.retainCounter < 0)
                Util.DebugLog(string.Format("AfterDestory: {0} RetainCounter = {1} [{2}]", GetType().Name, held.retainCounter, MasterAssetName(held)));
        }
        else if (held.retainCounter <= 0)
        {
            PooLResourceMasters.Remove(held);
            Util.DestroyLog("OnDestroy: " + GetType().Name);
            held.DestroyAssets();
        }
        master = null;
    }

    /// <summary>The master asset's own name: its declared name, else the file name of its key, else empty.</summary>
    protected static string MasterAssetName(IResourceMaster masterAsset)
    {
        if (masterAsset is IMasterAssetName named) return named.AssetName ?? "";
        return masterAsset.reference == null ? "" : Path.GetFileNameWithoutExtension(masterAsset.reference);
    }

    // ---- Timed loop ----

    /// <summary>One tick of the timed loop at game time now; the clock advances only by the time the step used.</summary>
    public void LoopProcessing(DateTime now)
    {
        var force = ForceNextProcessing();
        var interval = NextProcessingInterval();
        if (!force && interval < 0) return;
        if (lastLoopProcessedAt == null)
        {
            lastLoopProcessedAt = now;
            Save();
            return;
        }
        var elapsed = now - lastLoopProcessedAt.Value;
        if (!force && elapsed.TotalSeconds < interval) return;
        var consumed = RunLoop(elapsed);
        if (consumed <= 0) return;
        lastLoopProcessedAt = lastLoopProcessedAt.Value.AddSeconds(consumed);
        Save();
    }

    /// <summary>Starts a new run of the loop at the next tick.</summary>
    public void ResetProcessingInterval()
    {
        lastLoopProcessedAt = null;
    }
}

/// <summary>A master that knows its asset's own name (the key's file name is used otherwise).</summary>
public interface IMasterAssetName
{
    string? AssetName { get; }
}
