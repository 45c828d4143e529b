/// <summary>A creature's learned jobs and skills: job change, job experience, learning and forgetting skills.</summary>
public partial class Creature
{
    // Skills being created for this creature right now, by master key: a second request to learn
    // the same skill while the first is under way is refused instead of creating it twice.
    [NonSerialized] private HashSet<string>? learning;

    /// <summary>Live learned jobs (their master loaded).</summary>
    private IEnumerable<Job> LiveJobs => jobs.Where(j => !j.IsMasterLoadFailed());

    public Job? CurrentJob()
    {
        foreach (var job in jobs)
            if (!job.IsMasterLoadFailed() && job.isCurrent) return job;
        return null;
    }

    public bool IsCurrentJob(string jobName)
    {
        var job = CurrentJob();
        return job != null && job.JobName == jobName;
    }

    public Job? LearnedJob(Job job) => LiveJobs.FirstOrDefault(j => j.IsEqual(job));

    /// <summary>Whether the creature has learned every prerequisite job to its level.</summary>
    public bool IsSelectJob(Job job)
    {
        var needs = job.JobMaster?.needJobs;
        if (needs == null || needs.Count == 0) return true;
        foreach (var need in needs)
        {
            var key = need.JobKey;
            var learned = key == null ? null : LiveJobs.FirstOrDefault(j => j.AssetName == key);
            if (learned == null || learned.level < need.level) return false;
        }
        return true;
    }

    /// <summary>The job list: the unlocked jobs, the creature's own instance in place of each it has learned, higher rank first.</summary>
    public List<Job> CanSelectJob()
    {
        var list = (DataCenter.data?.GetJobs() ?? new List<Job>())
            .Where(j => !j.IsDestroy())
            .Select(j => LearnedJob(j) ?? j)
            .ToList();
        return list.OrderByDescending(j => j.Sort).ToList();
    }

    /// <summary>
    /// Makes the job current: the creature's own instance when it has learned it, else a new one.
    /// The new instance is made before the current job is switched off, so a failure leaves the
    /// old job current. Worn cards the creature may no longer wear come off.
    /// </summary>
    public async Task SelectJob(Job job)
    {
        var target = LearnedJob(job);
        if (target == null)
        {
            var master = job.JobMaster ?? throw new InvalidOperationException("The job " + job.AssetName + " has no master to learn it from.");
            target = await Job.Create(master);
            if (target.JobMaster == null)
            {
                target.DestroyAssets();
                throw new InvalidOperationException("The job " + master.GetMasterName() + " could not be loaded; " + GetName() + " keeps the current job.");
            }
        }
        foreach (var learned in jobs) learned.isCurrent = false;
        target.isCurrent = true;
        if (!jobs.Contains(target)) jobs.Add(target);
        RecheckEquip(Position.Weapon);
        RecheckEquip(Position.Armor);
        RecheckEquip(Position.Accessory);
        Save();
    }

    private void RecheckEquip(Position position)
    {
        var card = SlotCard(position);
        if (card == null) return;
        if (IsEquip(card)) Equip(position, card, false);
        else RemoveEquip(card);
    }

    /// <summary>Job experience of an adventure: ×10 for a monster, ×4 for a hero, raised by the passive experience rate.</summary>
    public bool AddJobExp(int value)
    {
        var job = CurrentJob();
        if (job == null) return false;
        value *= this is Monster ? 10 : 4;
        var rate = PassiveCards(true).Sum(c => c.AddExpRate);
        value += value * rate / 100;
        Save();
        job.AddExp(value);
        return false;
    }

    /// <summary>The learned skill of the master that the job lists, or none.</summary>
    public Skill? GetLearnedSkill(Job job, SkillMaster master) =>
        LiveSkills.FirstOrDefault(s => IsOfMaster(s, master) && job.HasSkill(s));

    private static bool IsOfMaster(Skill skill, SkillMaster master) =>
        ReferenceEquals(skill.Master, master) || (skill.AssetName != null && skill.AssetName == SkillKeyOf(master));

    /// <summary>The asset name a skill of the master carries.</summary>
    private static string SkillKeyOf(SkillMaster master) =>
        string.Format("Assets/Model/{0}/{1}/{2}/{3}.asset", nameof(Skill), master.level, master.skillAbility.rare, MasterAssetName(master));

    public void RemoveSkill(Job job, SkillMaster master)
    {
        var skill = GetLearnedSkill(job, master);
        RemoveEquip(skill);
        if (skill != null) skills.Remove(skill);
        Save();
    }

    /// <summary>
    /// Learns the skill in the current job, or raises it one level when already learned there.
    /// True when a skill was learned or raised; false without a current job, while the same skill
    /// is already being learned, or when the skill could not be made.
    /// </summary>
    public async Task<bool> LevelUpSkill(SkillMaster skillMaster)
    {
        var job = CurrentJob();
        if (job == null) return false;
        var learned = LiveSkills.FirstOrDefault(s => IsOfMaster(s, skillMaster) && job.HasSkill(s));
        if (learned != null)
        {
            learned.LevelUp();
            Save();
            return true;
        }
        var key = SkillKeyOf(skillMaster);
        learning ??= new HashSet<string>();
        if (!learning.Add(key)) return false;
        try
        {
            Skill skill;
            try
            {
                skill = await Skill.Create(skillMaster);
                if (skill.Master == null) throw new InvalidOperationException("its master did not load");
            }
            catch (Exception e)
            {
                Util.ErrorLog(GetName() + ": the skill " + key + " could not be learned.\n" + e.Message);
                return false;
            }
            job.SetAssetName(skill);
            skills.Add(skill);
            Save();
            return true;
        }
        finally
        {
            learning.Remove(key);
        }
    }

    /// <summary>Why an entry of the job screen cannot be learned now, or none when it can.</summary>
    public enum LearnRefusal { None, NoJob, NotEnoughLevel, MaxLevel, NotEnoughSkillPoint, Busy, Failed }

    /// <summary>What the job screen offers for an entry of the current job: nothing below its level or at the skill's top level, else whether the points suffice.</summary>
    public LearnRefusal CanLearn(JobMaster.LearnSkill entry)
    {
        var job = CurrentJob();
        if (job == null || entry.SkillMaster == null) return LearnRefusal.NoJob;
        if (job.level < entry.needLevel) return LearnRefusal.NotEnoughLevel;
        var learned = GetLearnedSkill(job, entry.SkillMaster);
        if (learned != null && learned.IsMaxLevel) return LearnRefusal.MaxLevel;
        if (job.skillPoint < entry.needPoint) return LearnRefusal.NotEnoughSkillPoint;
        return LearnRefusal.None;
    }

    /// <summary>
    /// The job screen's learning step after its confirmation: learns or raises the skill, and pays
    /// the entry's skill points only once the skill exists.
    /// </summary>
    public async Task<LearnRefusal> LearnSkill(JobMaster.LearnSkill entry)
    {
        var refusal = CanLearn(entry);
        if (refusal != LearnRefusal.None) return refusal;
        var job = CurrentJob()!;
        var master = entry.SkillMaster!;
        var key = SkillKeyOf(master);
        if (learning != null && learning.Contains(key)) return LearnRefusal.Busy;
        if (!await LevelUpSkill(master)) return LearnRefusal.Failed;
        job.skillPoint -= entry.needPoint;
        Save();
        return LearnRefusal.None;
    }

    /// <summary>
    /// The job screen's reset after its confirmation: pays the prayer, forgets every learned skill
    /// of the current job and gives back the points they cost. False, with nothing changed, when
    /// there is no current job or the prayer is not paid.
    /// </summary>
    public bool ResetJobSkills()
    {
        var job = CurrentJob();
        var data = DataCenter.data;
        if (job == null || data == null) return false;
        if (!data.UsePrayer(job.JobResetForUsePrayer())) return false;
        var refund = 0;
        foreach (var entry in job.CanLearnSkills())
        {
            if (entry.SkillMaster == null) continue;
            var learned = GetLearnedSkill(job, entry.SkillMaster);
            if (learned == null) continue;
            refund += entry.needPoint * learned.equipLevel;
            RemoveSkill(job, entry.SkillMaster);
        }
        job.skillPoint += refund;
        Save();
        return true;
    }
}
