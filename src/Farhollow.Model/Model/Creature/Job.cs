/// <summary>A job: in the catalogue it only names an unlocked job; inside a creature it carries the job's level and points.</summary>
[Serializable]
public partial class Job : Model
{
    public int level;
    public int exp;
    public int skillPoint;
    public bool isCurrent;

    [NonSerialized] private JobMaster? jobMaster;

    public Job()
    {
        isCurrent = true;
    }

    public JobMaster? JobMaster => jobMaster;

    public override string CreateAssetName(IResourceMaster masterAsset)
    {
        var rank = (masterAsset as JobMaster)?.level ?? 1;
        return string.Format("Assets/Model/{0}/{1}/{2}.asset", GetType().Name, rank, MasterAssetName(masterAsset));
    }

    public override string? GetName() => jobMaster == null ? name : Localization.Get(jobMaster.LCName);

    public override string? GetDetail() => jobMaster == null ? null : Localization.Get(jobMaster.LCDetail);

    public override void AfterLoadWithInit(IResourceMaster? loadedMaster) => jobMaster = loadedMaster as JobMaster;

    public override async Task<IResourceMaster?> MasterLoad()
    {
        if (AssetName == null) return null;
        return await ResourceMaster.Create<JobMaster>(AssetName);
    }
}

/// <summary>The authored definition of a job.</summary>
public sealed partial class JobMaster : MasterAsset
{
    public List<Localization.LangTitle> LCName = Localization.LangTitle.Create();
    public List<Localization.LangMessage> LCDetail = Localization.LangMessage.Create();
    public int level = 1;
    public int sortIndex = 1;

    /// <summary>"rank/name", the job's key.</summary>
    public string GetMasterName() => string.Format("{0}/{1}", level, AssetName);
}
