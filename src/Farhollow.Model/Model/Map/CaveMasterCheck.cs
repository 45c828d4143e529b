/// <summary>The authoring labels of a cave definition and its developer check.</summary>
public sealed partial class CaveMaster
{
    /// <summary>Caves whose clear gives nothing by design.</summary>
    private static readonly string[] NoRewardCaves = { "1_1xRuins", "1_4xVillage" };

    public string NameString => string.Format("名前 - {0} Lv.{1}", GetName(), level);

    /// <summary>
    /// With an empty pool the label is only the heading (敵 - 前衛); otherwise the heading gives way
    /// to the bracketed names, as in 前衛[A,B].
    /// </summary>
    public string FrontMonsterNames => PoolNames(FrontMonsterMasters, "敵 - 前衛", "前衛[");

    public string BackMonsterNames => PoolNames(BackMonsterMasters, "敵 - 後衛", "後衛[");

    public string BossFrontMonsterNames => PoolNames(BossFrontMonsterMasters, "ボス - 前衛", "前衛[");

    public string BossBackMonsterNames => PoolNames(BossBackMonsterMasters, "ボス - 後衛", "後衛[");

    /// <summary>
    /// Lists the rarity of each material rather than its name, one entry per material with repeats
    /// kept: rarities 1, 1 and 3 give 入手できる素材[1,1,3].
    /// </summary>
    public string MaterialNames => MaterialMasters.Count == 0 ? "入手できる素材" : "入手できる素材[" + string.Join(",", MaterialMasters.Select(m => m.rare)) + "]";

    public string TrapNames
    {
        get
        {
            // Unset trap slots are left out of the label; DebugProblem is what reports them.
            var set = traps.Where(t => t.IsSet).ToList();
            return set.Count == 0 ? "罠" : "罠[" + string.Join(",", set.Select(t => Path.GetFileNameWithoutExtension(t.ToString()))) + "]";
        }
    }

    public string ClearConditionMessage
    {
        get
        {
            // Conditions whose master is null are skipped, so the bare label appears both when
            // nothing is authored and when none of the entries has its master.
            var materials = clearConditions.hadMaterials.Where(h => h.MaterialMaster != null).Select(h => h.MaterialMaster!.GetName()).ToList();
            var monsters = clearConditions.defeatMonsters.Where(d => d.MonsterMaster != null).Select(d => d.MonsterMaster!.GetName()).ToList();
            if (materials.Count == 0 && monsters.Count == 0) return "素材・敵";
            return "素材・敵[" + string.Join(",", materials) + string.Join(",", monsters) + "]";
        }
    }

    public string _needItem => NeedItem?.GetName() ?? "必要なアイテム";

    public string BossLevelMessage
    {
        get
        {
            var bosses = BossFrontMonsterMasters.Concat(BossBackMonsterMasters).ToList();
            // addBossLevel counts once per boss, not once per cave: bosses of level 10 and 12 with
            // addBossLevel 3 give 22 + 3 * 2 = 28.
            var sum = bosses.Sum(m => m.level) + addBossLevel * bosses.Count;
            // An empty boss list sums to 0 and so takes the "no boss" text. Otherwise the total
            // stands beside the cave's own level, such as 28 / 20.
            return sum <= 0 ? "ボス不在" : string.Format("ボス追加[{0} / {1}]", sum, level);
        }
    }

    /// <summary>
    /// The prefix must bring its own opening bracket, since only the closing one is added here.
    /// </summary>
    private static string PoolNames(List<MonsterMaster> pool, string empty, string prefix) =>
        pool.Count == 0 ? empty : prefix + string.Join(",", pool.Select(m => m.GetName())) + "]";

    /// <summary>
    /// Developer check of the authored data: the first problem found is shown and ends the check.
    /// Never runs in a production game.
    /// </summary>
    public void DebugCheck()
    {
        if (Settings.ProductionMode) return;
        // The check that needs no loading goes first, and the loading check starts only when it
        // finds nothing, so one call shows at most one alert.
        var problem = DebugProblem();
        // The problem texts are written to follow the cave's name directly, which is why most of
        // them begin with の. A new text has to read on from the name in the same way.
        if (problem != null) Shell.Alert.Show(GetName() + problem, null);
        else _ = CheckContents();
    }

    /// <summary>
    /// DebugCheck discards this task and returns without waiting for it, so the result can only
    /// reach the developer through the alert shown here.
    /// </summary>
    private async Task CheckContents()
    {
        string? problem;
        try
        {
            problem = await DebugContentProblem();
        }
        catch (Exception e)
        {
            // Nobody awaits the task, so an exception that left this method would go unnoticed.
            // Turning it into a problem text makes a failed load show up like any other finding.
            problem = ": " + e.Message;
        }
        if (problem != null) Shell.Alert.Show(GetName() + problem, null);
    }

    /// <summary>Start effects that do nothing without a value.</summary>
    private static readonly EffectOnCreature.Kind[] ValuedStartEffects =
    {
        EffectOnCreature.Kind.Sleep, EffectOnCreature.Kind.Stan, EffectOnCreature.Kind.Eat, EffectOnCreature.Kind.Enchant,
        EffectOnCreature.Kind.Protect, EffectOnCreature.Kind.Stone, EffectOnCreature.Kind.Tripwire, EffectOnCreature.Kind.Provocation,
    };

    /// <summary>
    /// The first problem of what the cave names, found by loading it: its materials, its
    /// monsters' built-in and outfit skills, its clear recipes with their ingredients and the
    /// cards they make, and the skills its jobs teach.
    /// </summary>
    public async Task<string?> DebugContentProblem()
    {
        foreach (var material in MaterialMasters)
            if (MaterialProblem(material) is string problem) return problem;
        // A monster standing in several pools, say front and boss front, is examined once.
        foreach (var monster in FrontMonsterMasters.Concat(BackMonsterMasters).Concat(BossFrontMonsterMasters).Concat(BossBackMonsterMasters).Distinct())
        {
            if (monster.GetSprite() == null) return "の" + monster.GetName() + "の画像が設定されていません。";
            // FixedSkillMasters is read only after this load has finished; keep the two in this
            // order.
            await monster.LoadFixedSkillMasters();
            foreach (var skill in monster.FixedSkillMasters)
                if (skill.DebugProblem() is string problem) return "の" + monster.GetName() + ": " + problem;
            foreach (var link in new[] { monster.skill1Master, monster.skill2Master, monster.skill3Master, monster.skill4Master })
            {
                // An empty skill slot is allowed; only a slot that is set and fails to load counts
                // as a problem.
                if (!link.IsSet) continue;
                var skill = await MasterLinks.Load<SkillMaster>(link);
                if (skill == null) return "の" + monster.GetName() + "の技" + link + "が読み込めません。";
                // The result is taken before the skill may be destroyed, and returned only
                // afterwards, so a skill with a problem is released as well. A skill with a
                // retainCounter above 0 is still held elsewhere and must stay loaded.
                var problem = skill.DebugProblem();
                if (skill.retainCounter <= 0) skill.DestroyAssets();
                if (problem != null) return "の" + monster.GetName() + ": " + problem;
            }
        }
        foreach (var recipe in new[] { CardRecipeMaster, TreeStarCardRecipeMaster })
        {
            // Either reward slot may be empty, and an empty one is no problem here.
            if (recipe == null) continue;
            await recipe.LoadMakeCard();
            var made = recipe.MakeCard;
            if (made == null) return "の" + recipe.AssetName + "のレシピが設定されていません。";
            if (recipe.needRecipeCards.Count == 0) return "の" + made.GetName() + "の必要素材が設定されていません。";
            foreach (var need in recipe.needRecipeCards)
            {
                var material = await MasterLinks.Load<MaterialMaster>(need.materialCard);
                if (material == null) return "の" + made.GetName() + "の素材" + need.materialCard + "が読み込めません。";
                // Same order as for the skills: check, release if nothing retains it, then report.
                var problem = MaterialProblem(material);
                if (material.retainCounter <= 0) material.DestroyAssets();
                if (problem != null) return problem;
                if (need.needCount <= 0) return "の" + made.GetName() + "の素材数が設定されていません。";
            }
            if (EquipProblem(made) is string equipProblem) return equipProblem;
        }
        foreach (var job in new[] { JobMaster, TreeStarJobMaster })
        {
            if (job == null) continue;
            await job.LoadSkillMasters();
            foreach (var entry in job.learnSkills)
            {
                // The links were loaded just above, so a null master here means that the entry's
                // skill did not arrive.
                if (entry.SkillMaster == null) return "の" + job.GetName() + "の技" + entry.skillMaster + "が読み込めません。";
                if (entry.SkillMaster.DebugProblem() is string problem) return "の" + job.GetName() + ": " + problem;
            }
        }
        return null;
    }

    /// <summary>A material needs a found message and a picture.</summary>
    private static string? MaterialProblem(MaterialMaster material)
    {
        // The shortest accepted message has three characters; an empty one or one of two is
        // reported.
        if (material.GetMessage().Length < 3) return "の" + material.GetMasterName() + "の取得メッセージが設定されていません。";
        if (material.GetSprite() == null) return "の" + material.GetName() + "の画像が設定されていません。";
        return null;
    }

    /// <summary>What a recipe makes: gear or an item, with a name, a picture and a value for a start effect that needs one.</summary>
    private static string? EquipProblem(ICardMaster made)
    {
        // The guarded armor and accessory cases must stay above the plain one. Armor with Sleep
        // and value 0 is reported, while with value 5 it falls through to the plain case and goes
        // on to the picture and name checks below.
        switch (made)
        {
            case WeaponMaster:
                break;
            case ArmorMaster armor when ValuedStartEffects.Contains(armor.ability.effectAtStart) && armor.ability.effectValueAtStart == 0:
                return string.Format("の{0}[{1}]の{2}の効果値が設定されていません。", armor.GetName(), armor.GetMasterName(), armor.ability.effectAtStart);
            case AccessoryMaster accessory when ValuedStartEffects.Contains(accessory.ability.effectAtStart) && accessory.ability.effectValueAtStart == 0:
                return string.Format("の{0}[{1}]の{2}の効果値が設定されていません。", accessory.GetName(), accessory.GetMasterName(), accessory.ability.effectAtStart);
            case ArmorMaster or AccessoryMaster:
                break;
            case ItemMaster item:
                if (item.skillAbility.KindProblem(checkWeapons: false) is string problem) return "の" + item.GetName() + ": " + problem;
                break;
            default:
                return "のレシピは" + made.GetType().Name + "のクラスには対応していません。";
        }
        if (string.IsNullOrEmpty(made.GetSprite())) return "の" + made.GetName() + "の画像が設定されていません。";
        // The name is blank in this case, so the message identifies the card by its master name.
        if (string.IsNullOrWhiteSpace(made.GetName())) return "の" + made.GetMasterName() + "の名前がありません。";
        return null;
    }

    /// <summary>The first problem of the authored data, or none.</summary>
    public string? DebugProblem()
    {
        // Counts the authored entries, so bosses and bossEncount are compared without looking at
        // the boss masters themselves.
        var hasBoss = bossFrontMonsterMasters.Count + bossBackMonsterMasters.Count > 0;
        if (!hasBoss && bossEncount > 0) return "のボスが設定されてません";
        if (hasBoss && bossEncount == 0) return "のボスと遭遇する時間が設定されてません";
        if (traps.Any(t => !t.IsSet)) return "のトラップ設定が不正です。";
        if (materialMasters.Any(m => !m.IsSet)) return "の素材設定が不正です。";
        // An empty list passes the check for unset links above, so it needs its own test.
        if (materialMasters.Count == 0) return "の素材設定が設定されていません。";
        // A cave still being built refuses every start, so it has no reward yet.
        if (!cardRecipeMaster.IsSet && !jobMaster.IsSet && !clearMapMaster.IsSet && !NoRewardCaves.Contains(AssetName) && !isDevelopment)
            return "[" + AssetName + "]のクリアー報酬が設定されていません。";
        foreach (var material in MaterialMasters)
        {
            if (checkedMaterials.Contains(material.GetMasterName())) continue;
            if (material.GetMessage().Length < 3) return "の" + material.GetMasterName() + "の取得メッセージが設定されていません。";
            // Recorded only after passing: a good material is skipped when met again, while a
            // faulty one is reported each time.
            checkedMaterials.Add(material.GetMasterName());
        }
        foreach (var monster in FrontMonsterMasters.Concat(BackMonsterMasters).Concat(BossFrontMonsterMasters).Concat(BossBackMonsterMasters))
        {
            if (checkedMonsters.Contains(monster.GetMasterName())) continue;
            if (monster.GetSprite() == null) return "の" + monster.GetName() + "の画像が設定されていません。";
            checkedMonsters.Add(monster.GetMasterName());
        }
        foreach (var recipe in new[] { CardRecipeMaster, TreeStarCardRecipeMaster })
        {
            if (recipe == null) continue;
            var key = recipe.reference ?? recipe.AssetName;
            // Unlike materials and monsters, a recipe seen before is itself the problem. If both
            // slots name the same recipe, the first pass records its key and the second reports
            // it.
            if (checkedRecipes.Contains(key)) return "の" + recipe.AssetName + "のレシピは既に設定済みです。";
            checkedRecipes.Add(key);
            if (recipe.needRecipeCards.Count == 0) return "の" + recipe.AssetName + "の必要素材が設定されていません。";
            if (recipe.needRecipeCards.Any(n => n.needCount <= 0)) return "の" + recipe.AssetName + "の素材数が設定されていません。";
        }
        foreach (var job in new[] { JobMaster, TreeStarJobMaster })
        {
            if (job == null) continue;
            var key = job.GetMasterName();
            // Jobs follow the recipe rule, keyed by master name: a second appearance is reported,
            // not skipped.
            if (checkedJobs.Contains(key)) return "の" + job.GetName() + "のジョブは既に設定済みです。";
            checkedJobs.Add(key);
        }
        return null;
    }
}
