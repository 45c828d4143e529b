/// <summary>Job experience and points, prerequisites, job change, learning, resetting and forgetting skills.</summary>
public class JobAndSkillTests : CreatureTestBase
{
    /// <summary>
    /// A level takes (40 + 10 × rank) × n² experience, n being the level reached. At rank 1 that is
    /// 50 and then 200, so 250 gives exactly two levels with nothing left; at rank 3 it is 70 and
    /// then 280, so 69 falls one short and 350 gives two.
    /// </summary>
    [Theory]
    [InlineData(1, 60, 1, 10, 1)]
    [InlineData(1, 250, 2, 0, 2)]
    [InlineData(3, 69, 0, 69, 0)]
    [InlineData(3, 350, 2, 0, 2)]
    public void Job_experience_rises_levels_and_gives_a_point_each(int rank, int exp, int level, int left, int points)
    {
        var job = Run(() => Job.Create(JobOf("J", rank)));
        // The return value does not report a level gained: it is false in the rows where levels
        // rise too.
        Assert.False(job.AddExp(exp));
        Assert.Equal((level, left, points), (job.level, job.exp, job.skillPoint));
    }

    /// <summary>
    /// Rank 3 would cost 60 and is the first rank the limit of 50 cuts.
    /// </summary>
    [Theory]
    [InlineData(1, 20)]
    [InlineData(2, 40)]
    [InlineData(3, 50)]
    [InlineData(5, 50)]
    public void A_reset_costs_twenty_prayer_a_rank_up_to_fifty(int rank, int price) =>
        Assert.Equal(price, Run(() => Job.Create(JobOf("J", rank))).JobResetForUsePrayer());

    /// <summary>
    /// The same 10 points are worth four times as much to a hero and ten times as much to a monster
    /// before the passive rate is added.
    /// </summary>
    [Fact]
    public void Job_experience_of_an_adventure_is_scaled_by_kind_and_the_passive_rate()
    {
        var hero = Hero(HeroMaster(ability: AllKinds()));
        // With no current job there is nothing to receive the experience, so the call only returns
        // false.
        Assert.False(hero.AddJobExp(10));
        var job = SelectJob(hero, JobOf("Fighter", 3));
        var ring = Blank(AccessoryCard(Accessory.Kind.Ring));
        // A rate of 15 means 15 percent more: 10 × 4 = 40 becomes 46, still under the 70 that a
        // rank 3 job needs for its first level.
        ring.expRate = 15;
        hero.Equip(Creature.Position.Accessory, ring, false);
        hero.AddJobExp(10);
        Assert.Equal((0, 46), (job.level, job.exp));

        var monster = MonsterOf(MonsterMasterOf(2));
        var monsterJob = SelectJob(monster, JobOf("Fighter", 3));
        monster.AddJobExp(10);
        // 100 at rank 3: 70 for the first level, 30 over.
        Assert.Equal((1, 30, 1), (monsterJob.level, monsterJob.exp, monsterJob.skillPoint));
    }

    /// <summary>
    /// A job without prerequisites is open at once. For one that has them, the creature's own
    /// progress counts: not having the job at all fails, level 2 of 3 fails, and exactly 3 passes.
    /// </summary>
    [Fact]
    public void A_job_is_selectable_once_every_prerequisite_is_learned_to_its_level()
    {
        var hero = Hero(HeroMaster());
        var fighter = JobOf("Fighter");
        var knightMaster = JobOf("Knight", 2);
        knightMaster.needJobs.Add(new JobMaster.NeedJob { level = 3, jobMaster = AssetReference.FromKey(fighter.reference!) });
        var knight = Run(() => Job.Create(knightMaster));
        Assert.True(hero.IsSelectJob(Run(() => Job.Create(fighter))));
        Assert.False(hero.IsSelectJob(knight));
        SelectJob(hero, fighter).level = 2;
        Assert.False(hero.IsSelectJob(knight));
        hero.CurrentJob()!.level = 3;
        Assert.True(hero.IsSelectJob(knight));
    }

    /// <summary>
    /// The catalogue objects carry no progress of this hero, so the list has to swap in the hero's
    /// own Fighter. The check is by reference, because both objects share a master and would look
    /// alike by key. Fighter was added first, so Knight in front proves the ordering by rank.
    /// </summary>
    [Fact]
    public void The_job_list_shows_the_creature_own_instance_in_place_of_the_catalogue_entry_higher_rank_first()
    {
        var hero = Hero(HeroMaster());
        var fighter = Run(() => Job.Create(JobOf("Fighter")));
        var knight = Run(() => Job.Create(JobOf("Knight", 2)));
        Data.AddJob(fighter);
        Data.AddJob(knight);
        var own = SelectJob(hero, fighter.JobMaster!);
        // The level is raised above Knight's to show that rank, not job level, decides the order.
        own.level = 4;
        var list = hero.CanSelectJob();
        Assert.Same(knight, list[0]);
        Assert.Same(own, list[1]);
    }

    /// <summary>
    /// Going back to a job must find the instance learned earlier, since the level and points are
    /// stored on it; a fresh instance would lose them.
    /// </summary>
    [Fact]
    public void A_job_change_keeps_learned_instances_and_exactly_one_current_job()
    {
        var hero = Hero(HeroMaster());
        var fighter = SelectJob(hero, JobOf("Fighter"));
        // 60 experience gives the Fighter one level, which serves as the mark that its progress
        // survives the round trip.
        fighter.AddExp(60);
        var mage = SelectJob(hero, JobOf("Mage"));
        Assert.NotSame(fighter, mage);
        Run(async () => { await hero.SelectJob(fighter); return true; });
        Assert.Same(fighter, hero.CurrentJob());
        Assert.Equal(1, fighter.level);
        Assert.Single(hero.jobs, j => j.isCurrent);
        // Selecting the job that is already current is harmless: it stays current and no third
        // entry is added.
        Run(async () => { await hero.SelectJob(fighter); return true; });
        Assert.Same(fighter, hero.CurrentJob());
        Assert.Equal(2, hero.jobs.Count);
    }

    /// <summary>
    /// The new job has to be loaded before the old one loses its current mark. If that order were
    /// turned round, a failed load would leave the hero without any current job.
    /// </summary>
    [Fact]
    public void A_job_that_cannot_be_loaded_leaves_the_old_job_current()
    {
        using var content = new TempContent();
        var savedStore = ResourceMaster.Store;
        ResourceMaster.Store = content.Store();
        try
        {
            var hero = Hero(HeroMaster());
            var fighter = SelectJob(hero, JobOf("Fighter"));
            // This master exists only in memory. The scratch store has no asset under its key, so
            // the hero's own instance cannot be created from it.
            var lost = new JobMaster { level = 2 };
            lost.reference = "Assets/Model/Job/2/Lost.asset";
            var catalogue = new Job();
            catalogue.AfterLoadWithInit(lost);
            var failure = Record.Exception(() => Run(async () => { await hero.SelectJob(catalogue); return true; }));
            Assert.IsType<InvalidOperationException>(failure);
            Assert.Same(fighter, hero.CurrentJob());
            // The failed job must not be left behind half made in the hero's list.
            Assert.Single(hero.jobs);
        }
        finally
        {
            ResourceMaster.Store = savedStore;
        }
    }

    /// <summary>
    /// The entry asks for job level 1 and 2 points for each skill level. From 3 points the first
    /// lesson leaves 1, which is too few for the next; once topped up to 2, the second lesson
    /// raises the same skill object to level 2 and leaves 0.
    /// </summary>
    [Fact]
    public void Learning_pays_the_points_once_the_skill_exists_and_raising_it_pays_again()
    {
        var hero = Hero(HeroMaster());
        var jobMaster = JobOf("Fighter");
        var slash = SkillOf("Slash", Card.Rare.Action);
        var entry = Offer(jobMaster, slash, needLevel: 1, needPoint: 2);
        var job = SelectJob(hero, jobMaster);

        Assert.Equal(Creature.LearnRefusal.NotEnoughLevel, Run(() => hero.LearnSkill(entry)));
        job.level = 1;
        job.skillPoint = 3;
        Assert.Equal(Creature.LearnRefusal.None, Run(() => hero.LearnSkill(entry)));
        var learned = Assert.Single(hero.skills);
        Assert.Equal((1, 1), (learned.equipLevel, job.skillPoint));
        // The skill remembers the job it was learned in, and the lookup on the next line depends
        // on that key.
        Assert.Equal(job.Key, learned.jobAssetName);
        Assert.Same(learned, hero.GetLearnedSkill(job, slash));

        Assert.Equal(Creature.LearnRefusal.NotEnoughSkillPoint, Run(() => hero.LearnSkill(entry)));
        job.skillPoint = 2;
        Assert.Equal(Creature.LearnRefusal.None, Run(() => hero.LearnSkill(entry)));
        Assert.Equal((2, 0), (learned.equipLevel, job.skillPoint));
        Assert.Single(hero.skills);
    }

    /// <summary>
    /// Creating a skill waits for a load, so a second tap can arrive before the first has finished.
    /// The gate holds the load open to make that overlap certain instead of a matter of timing.
    /// </summary>
    [Fact]
    public void A_skill_that_cannot_be_made_costs_nothing_and_two_quick_requests_make_it_once()
    {
        using var content = new TempContent();
        content.Write("Assets/Model/Skill/1/Action/Slow.asset", "{ \"class\": \"SkillMaster\", \"level\": 1, \"skillAbility\": { \"rare\": \"Action\" } }");
        var gate = new TaskCompletionSource();
        var savedStore = ResourceMaster.Store;
        ResourceMaster.Store = new GatedAssetStore(content.Store(), gate.Task);
        try
        {
            var hero = Hero(HeroMaster());
            var jobMaster = JobOf("Fighter");
            // This skill has a valid entry but no asset in the store, so the request passes the
            // level and point checks and fails only when the skill is created.
            var missing = new SkillMaster { level = 1 };
            missing.skillAbility.rare = Card.Rare.Action;
            missing.reference = "Assets/Model/Skill/1/Action/Missing.asset";
            var missingEntry = new JobMaster.LearnSkill { skillMaster = AssetReference.FromKey(missing.reference), SkillMaster = missing };
            jobMaster.learnSkills.Add(missingEntry);
            var slow = new SkillMaster { level = 1 };
            slow.skillAbility.rare = Card.Rare.Action;
            slow.reference = "Assets/Model/Skill/1/Action/Slow.asset";
            var slowEntry = new JobMaster.LearnSkill { skillMaster = AssetReference.FromKey(slow.reference), SkillMaster = slow };
            jobMaster.learnSkills.Add(slowEntry);
            var job = SelectJob(hero, jobMaster);
            job.level = 1;
            job.skillPoint = 5;

            // All three requests start before the gate opens. The second meets the first one still
            // in progress for the same skill and is turned away as Busy, while the third, for
            // another skill, is let through and fails by itself.
            var results = Run(async () =>
            {
                var first = hero.LearnSkill(slowEntry);
                var second = hero.LearnSkill(slowEntry);
                var broken = hero.LearnSkill(missingEntry);
                gate.SetResult();
                return new[] { await first, await second, await broken };
            });

            Assert.Equal(new[] { Creature.LearnRefusal.None, Creature.LearnRefusal.Busy, Creature.LearnRefusal.Failed }, results);
            Assert.Single(hero.skills);
            // Only one of the three requests paid its single point, so 5 becomes 4; neither the
            // busy nor the failed one may charge.
            Assert.Equal(4, job.skillPoint);
        }
        finally
        {
            ResourceMaster.Store = savedStore;
        }
    }

    /// <summary>
    /// The refund is the point price times the level of each skill: Slash 2 × 2 plus Guard 1 × 1
    /// gives 5. LevelUpSkill takes no points itself, which is why the job ends with exactly the
    /// refund.
    /// </summary>
    [Fact]
    public void A_reset_pays_prayer_refunds_points_by_level_and_takes_the_skills_off()
    {
        var hero = Hero(HeroMaster());
        var jobMaster = JobOf("Fighter", 2);
        var slash = SkillOf("Slash", Card.Rare.Action);
        var guard = SkillOf("Guard", Card.Rare.Passive);
        Offer(jobMaster, slash, needPoint: 2);
        Offer(jobMaster, guard, needPoint: 1);
        var job = SelectJob(hero, jobMaster);
        Run(() => hero.LevelUpSkill(slash));
        Run(() => hero.LevelUpSkill(slash));
        Run(() => hero.LevelUpSkill(guard));
        var learnedSlash = hero.GetLearnedSkill(job, slash)!;
        hero.Equip(Creature.Position.Skill1, learnedSlash, false);

        // Without the prayer to pay, the reset must stop before it touches any skill.
        Data.prayer = 0;
        Assert.False(hero.ResetJobSkills());
        Assert.Equal(2, hero.skills.Count);
        Data.AddPrayer(45);
        Assert.True(hero.ResetJobSkills());
        // A rank 2 job costs 40, so 5 of the 45 remain.
        Assert.Equal(5, Data.GetPrayer());
        Assert.Empty(hero.skills);
        Assert.Equal(5, job.skillPoint);
        // The link between hero and skill is kept at both ends, the slot's id and the skill's
        // owner, and both have to be cleared or one would point at something that is gone.
        Assert.Null(hero._skill1Id);
        Assert.Null(learnedSlash.equipCreature);
    }

    /// <summary>
    /// Learned skills are told apart by job and master together. Both jobs offer the same Slash,
    /// yet raising it as a Knight makes a second skill at level 1 and does not lift the Fighter's
    /// to level 2.
    /// </summary>
    [Fact]
    public void A_skill_learned_in_another_job_is_not_found_under_this_one()
    {
        var hero = Hero(HeroMaster());
        var slash = SkillOf("Slash", Card.Rare.Action);
        var fighterMaster = JobOf("Fighter");
        var knightMaster = JobOf("Knight", 2);
        Offer(fighterMaster, slash);
        Offer(knightMaster, slash);
        var fighter = SelectJob(hero, fighterMaster);
        Run(() => hero.LevelUpSkill(slash));
        var knight = SelectJob(hero, knightMaster);
        Assert.Null(hero.GetLearnedSkill(knight, slash));
        Assert.NotNull(hero.GetLearnedSkill(fighter, slash));
        Run(() => hero.LevelUpSkill(slash));
        Assert.Equal(2, hero.skills.Count);
        Assert.All(hero.skills, s => Assert.Equal(1, s.equipLevel));
    }
}
