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

    public new JobMaster? Master => jobMaster;

    public override string CreateAssetName(IResourceMaster masterAsset)
    {
        var rank = (masterAsset as JobMaster)?.level ?? 1;
        return string.Format("Assets/Model/{0}/{1}/{2}.asset", GetType().Name, rank, MasterAssetName(masterAsset));
    }

    public override string? GetName() => jobMaster == null ? name : jobMaster.GetName();

    public override string? GetDetail() => jobMaster?.GetDetail();

    public override void AfterLoadWithInit(IResourceMaster? loadedMaster) => jobMaster = loadedMaster as JobMaster;

    /// <summary>The offered skills' masters, for a job master that reached the pool without them.</summary>
    public override async Task AfterMasterLoad()
    {
        if (jobMaster != null) await jobMaster.LoadSkillMasters();
    }

    public override async Task<IResourceMaster?> MasterLoad()
    {
        if (AssetName == null) return null;
        var loaded = await ResourceMaster.Create<JobMaster>(AssetName);
        if (loaded != null) await loaded.LoadSkillMasters();
        return loaded;
    }

    public static async Task<Job> Create(JobMaster master) => (Job)await new Job().SetMaster(master);

    /// <summary>The job of the key "rank/name".</summary>
    public static async Task<Job> Create(string key) => (Job)await new Job().SetMaster(key);

    /// <summary>"rank/name", the job's key; learned skills name their job by it.</summary>
    public string Key => jobMaster?.GetMasterName() ?? KeyOf(AssetName);

    /// <summary>The master asset's own name ("Berserker").</summary>
    public string? JobName => jobMaster?.AssetName ?? (AssetName == null ? null : Path.GetFileNameWithoutExtension(AssetName));

    private static string KeyOf(string? asset)
    {
        if (asset == null) return "";
        const string prefix = "Assets/Model/Job/";
        var rest = asset.StartsWith(prefix, StringComparison.Ordinal) ? asset[prefix.Length..] : asset;
        return rest.EndsWith(".asset", StringComparison.Ordinal) ? rest[..^6] : rest;
    }

    public List<Weapon.Kind> WeaponKinds => jobMaster?.weaponKinds ?? new();
    public List<Armor.Kind> ArmorKinds => jobMaster?.armorKinds ?? new();
    public List<Accessory.Kind> AccessoryKinds => jobMaster?.accessoryKinds ?? new();

    public List<JobMaster.LearnSkill> CanLearnSkills() => jobMaster?.learnSkills ?? new();

    /// <summary>The skill was learned in this job and the job offers its master.</summary>
    public bool HasSkill(Skill skill)
    {
        if (skill.jobAssetName != Key) return false;
        return CanLearnSkills().Any(entry => entry.Offers(skill));
    }

    public void SetAssetName(Skill skill) => skill.jobAssetName = Key;

    /// <summary>The order of the job list: rank first, then the order within the rank.</summary>
    public int Sort => (jobMaster?.sortIndex ?? 0) + (jobMaster?.level ?? 0) * 100;

    /// <summary>Adds job experience; each level reached gives a skill point. There is no cap.</summary>
    public bool AddExp(int value)
    {
        exp += value;
        var m = jobMaster;
        if (m != null)
        {
            while (exp >= m.NeedNextLevelTime(level))
            {
                exp -= m.NeedNextLevelTime(level);
                level += 1;
                skillPoint += 1;
            }
        }
        Save();
        return false;
    }

    public float ExpProgressValue()
    {
        if (jobMaster == null) return 0f;
        return Math.Clamp(exp / (float)jobMaster.NeedNextLevelTime(level), 0f, 1f);
    }

    /// <summary>The prayer a reset of the job's skills costs.</summary>
    public int JobResetForUsePrayer() => Math.Min(20 * (jobMaster?.level ?? 1), 50);
}

/// <summary>The authored definition of a job.</summary>
public sealed partial class JobMaster : MasterAsset
{
    public enum Kind { None = 0, Fighter = 1, Magic = 2, Healer = 3, Front = 4, Back = 5 }

    /// <summary>A skill the job offers: from which job level, and its price in skill points per level.</summary>
    public class LearnSkill
    {
        public int needLevel = 1;
        public int needPoint = 1;
        /// <summary>The skill's master, written as its key.</summary>
        public AssetReference skillMaster;

        /// <summary>The loaded master of <see cref="skillMaster"/>; none until the job's master is loaded, or when the link is broken.</summary>
        [System.Text.Json.Serialization.JsonIgnore]
        public SkillMaster? SkillMaster;

        /// <summary>The key the link resolves to in the asset store.</summary>
        public string? SkillKey => skillMaster.Key ?? (ResourceMaster.Store.TryResolve(skillMaster, out var key) ? key : null);

        /// <summary>Whether the skill is of this entry's master.</summary>
        public bool Offers(Skill skill) => skill.AssetName != null && skill.AssetName == SkillKey;
    }

    /// <summary>A prerequisite: another job learned to at least a job level.</summary>
    public class NeedJob
    {
        public int level = 1;
        public AssetReference jobMaster;

        public string? JobKey => jobMaster.Key ?? (ResourceMaster.Store.TryResolve(jobMaster, out var key) ? key : null);
    }

    public List<Localization.LangTitle> LCName = Localization.LangTitle.Create();
    public List<Localization.LangMessage> LCDetail = Localization.LangMessage.Create();
    public int level = 1;
    public int sortIndex = 1;
    public List<Weapon.Kind> weaponKinds = new();
    public List<Armor.Kind> armorKinds = new();
    public List<Accessory.Kind> accessoryKinds = new();
    public List<LearnSkill> learnSkills = new();
    public List<NeedJob> needJobs = new();
    public List<Kind> kinds = new();

    [System.Text.Json.Serialization.JsonIgnore]
    private Task? skillLoad;

    /// <summary>"rank/name", the job's key.</summary>
    public string GetMasterName() => string.Format("{0}/{1}", level, AssetName);

    public string GetName() => Localization.Get(LCName);

    public string GetDetail() => Localization.Get(LCDetail);

    /// <summary>Job experience from job level to the next.</summary>
    public int NeedNextLevelTime(int jobLevel) => 10 * (jobLevel + 1) * (jobLevel + 1) * (level + 4);

    /// <summary>Loads the masters of the offered skills once; a broken link is reported and leaves that entry without a master.</summary>
    public Task LoadSkillMasters() => skillLoad ??= LoadSkillMastersNow();

    private async Task LoadSkillMastersNow()
    {
        foreach (var entry in learnSkills)
        {
            if (entry.SkillMaster != null || !entry.skillMaster.IsSet) continue;
            entry.SkillMaster = await MasterLinks.Load<SkillMaster>(entry.skillMaster);
            if (entry.SkillMaster == null)
                Util.ErrorLog(GetMasterName() + ": the offered skill " + entry.skillMaster + " could not be loaded.");
        }
    }
}
