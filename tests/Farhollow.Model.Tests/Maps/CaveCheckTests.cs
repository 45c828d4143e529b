/// <summary>The developer check of a cave definition: the first problem found is shown, prefixed by the cave's name.</summary>
public sealed class CaveCheckTests : IDisposable
{
    private readonly MapFixture world = new();

    /// <summary>
    /// Writes Moss as a material that passes the check, with a picture and a message in four
    /// languages, so a case can use it wherever nothing should be found. The store is taken after
    /// both writes.
    /// </summary>
    public CaveCheckTests()
    {
        world.Content.Write("Assets/Model/Material/1/Moss.asset",
            "{\"class\":\"MaterialMaster\",\"level\":1,\"spriteAtlas\":\"Pictures/Materials\",\"LCGetMessage\":" + Texts("message", "Found some moss.") + "}");
        world.Content.Write("Pictures/Materials/Moss.png", "png");
        ResourceMaster.Store = world.Content.Store();
    }

    public void Dispose()
    {
        // The checked sets are static and outlive the test. An entry left in them could make a
        // later test pass over a material or monster it means to check.
        CaveMaster.checkedMaterials.Clear();
        CaveMaster.checkedMonsters.Clear();
        world.Dispose();
    }

    private static string Texts(string member, string text) =>
        "[" + string.Join(",", new[] { "Japanese", "English", "French", "ChineseSimplified" }.Select(l => "{\"language\":\"" + l + "\",\"" + member + "\":\"" + text + "\"}")) + "]";

    /// <summary>The pieces a cave's content check loads, each sound unless a case spoils one.</summary>
    private void WriteParts(string spoil)
    {
        // With an empty spoil the whole chain is sound. Any other value breaks one piece and,
        // where needed, links the cave to it, so the expected message can come from that piece
        // alone.
        var c = world.Content;
        // Bare has a name and a message but no spriteAtlas, which gives the missing picture of the
        // "material" case.
        c.Write("Assets/Model/Material/1/Bare.asset", "{\"class\":\"MaterialMaster\",\"level\":1,\"LCName\":" + Texts("title", "Bare") + ",\"LCGetMessage\":" + Texts("message", "Found it.") + "}");
        // Mute is the reverse of Bare: its picture exists, but it has no LCGetMessage. It enters
        // through the recipe of the "ingredient" case.
        c.Write("Assets/Model/Material/1/Mute.asset", "{\"class\":\"MaterialMaster\",\"level\":1,\"spriteAtlas\":\"Pictures/Materials\"}");
        c.Write("Pictures/Materials/Mute.png", "png");
        c.Write("Pictures/Skills/Jab.png", "png");
        c.Write("Assets/Model/Skill/1/Action/Jab.asset", "{\"class\":\"SkillMaster\",\"LCName\":" + Texts("title", spoil == "skill" ? "" : "Jab") + ",\"sprite\":\"Pictures/Skills/Jab.png\",\"skillAbility\":{\"rare\":\"Action\",\"kind\":\"Damage\",\"attributeType\":\"Fire\"}}");
        c.Write("Pictures/Monsters/Imp.png", "png");
        c.Write("Assets/Model/Monster/1/Imp.asset", "{\"class\":\"MonsterMaster\",\"LCName\":" + Texts("title", "Imp") + ",\"spriteAtlas\":\"Pictures/Monsters\",\"ability\":{\"HP\":10}"
            + (spoil == "skill" ? ",\"skill1Master\":\"Assets/Model/Skill/1/Action/Jab.asset\"" : "") + "}");
        c.Write("Pictures/Armors/Robe.png", "png");
        // The "effect" case names a start effect, Sleep, without giving it a value. The robe is
        // reached through the recipe's makeCard, so this shows that the made card is inspected
        // too.
        c.Write("Assets/Model/Armor/1/Robe.asset", "{\"class\":\"ArmorMaster\",\"LCName\":" + Texts("title", "Robe") + ",\"sprite\":\"Pictures/Armors/Robe.png\",\"kind\":\"Clothes\""
            + (spoil == "effect" ? ",\"ability\":{\"effectAtStart\":\"Sleep\"}" : "") + "}");
        var ingredient = spoil == "ingredient" ? "Mute" : "Moss";
        c.Write("Assets/Model/CardRecipe/1/Robe.asset", "{\"class\":\"CardRecipeMaster\",\"makeCard\":\"Assets/Model/Armor/1/Robe.asset\",\"needRecipeCards\":[{\"materialCard\":\"Assets/Model/Material/1/" + ingredient + ".asset\",\"needCount\":1}]}");
        c.Write("Assets/Model/Job/1/Brawler.asset", "{\"class\":\"JobMaster\",\"LCName\":" + Texts("title", "Brawler") + ",\"level\":1,\"learnSkills\":[{\"needLevel\":1,\"needPoint\":1,\"skillMaster\":\"Assets/Model/Skill/1/Action/Jab.asset\"}]}");
        var materials = spoil == "material" ? "\"Assets/Model/Material/1/Bare.asset\"" : "\"Assets/Model/Material/1/Moss.asset\"";
        var monster = spoil == "skill" ? ",\"frontMonsterMasters\":[\"Assets/Model/Monster/1/Imp.asset\"]" : "";
        var job = spoil == "job" ? ",\"jobMaster\":\"Assets/Model/Job/1/Brawler.asset\"" : "";
        // Overwrites the Jab written above with one that keeps its name but has no sprite, so the
        // job's skill fails on its picture and not on its name.
        if (spoil == "job") c.Write("Assets/Model/Skill/1/Action/Jab.asset", "{\"class\":\"SkillMaster\",\"LCName\":" + Texts("title", "Jab") + ",\"skillAbility\":{\"rare\":\"Action\"}}");
        // Comes last because world.Cave also takes a fresh store, which the load then uses.
        // bossEncount 0 gets a cave without a boss past the boss check.
        world.Cave("Whole", "\"bossEncount\":0,\"materialMasters\":[" + materials + "]" + monster + job + ",\"cardRecipeMaster\":\"Assets/Model/CardRecipe/1/Robe.asset\"");
    }

    /// <summary>
    /// The messages start at "の" because DebugContentProblem returns the bare problem; DebugCheck
    /// puts the cave's name in front. A null message means nothing was found.
    /// </summary>
    [Theory]
    [InlineData("", null)]
    [InlineData("material", "のBareの画像が設定されていません。")]
    [InlineData("skill", "のImp: SkillMasterの名前がありません。")]
    [InlineData("ingredient", "の1/Muteの取得メッセージが設定されていません。")]
    [InlineData("effect", "のRobe[1/Robe]のSleepの効果値が設定されていません。")]
    [InlineData("job", "のBrawler: Jabの画像がありません。")]
    public void The_content_check_looks_into_materials_outfits_ingredients_made_cards_and_job_skills(string spoil, string? message)
    {
        WriteParts(spoil);
        var cave = world.LoadCave("Whole");
        // Recipes and jobs are cleared before and after the run, since Dispose clears just the
        // material and monster sets.
        CaveMaster.checkedRecipes.Clear();
        CaveMaster.checkedJobs.Clear();
        // The Imp is entered as already checked, yet the "skill" case still expects the fault in
        // its skill: a known monster does not hide its skills from the check.
        CaveMaster.checkedMonsters.Add("1/Imp");
        // The definition itself is sound in all these cases; the fault shows up once the linked
        // pieces are loaded.
        Assert.Null(cave.DebugProblem());
        Assert.Equal(message, world.Run(cave.DebugContentProblem()));
        CaveMaster.checkedRecipes.Clear();
        CaveMaster.checkedJobs.Clear();
    }

    private const string Moss = "\"materialMasters\":[\"Assets/Model/Material/1/Moss.asset\"]";

    /// <summary>
    /// The rows follow the order of the checks: each gets past the problem of the row before and
    /// stops at the next one. The last message carries the name itself, so the full alert reads
    /// "Check[Check]の…".
    /// </summary>
    [Theory]
    [InlineData("", "のボスが設定されてません")]
    [InlineData("\"bossFrontMonsterMasters\":[\"Assets/Model/Monster/10/Big.asset\"],\"bossEncount\":0", "のボスと遭遇する時間が設定されてません")]
    [InlineData("\"bossEncount\":0,\"traps\":[null]", "のトラップ設定が不正です。")]
    [InlineData("\"bossEncount\":0,\"materialMasters\":[\"\"]", "の素材設定が不正です。")]
    [InlineData("\"bossEncount\":0", "の素材設定が設定されていません。")]
    [InlineData("\"bossEncount\":0," + Moss, "[Check]のクリアー報酬が設定されていません。")]
    public void A_faulty_definition_is_reported_once(string fields, string message)
    {
        world.Cave("Check", fields);
        var cave = world.LoadCave("Check");
        cave.DebugCheck();
        Assert.Equal("Check" + message, Assert.Single(world.Alert.Shown));
    }

    [Fact]
    public void A_sound_definition_passes_and_production_builds_check_nothing()
    {
        // These are the fields of the last faulty row, which is reported for its missing clear
        // reward under the name Check. Under this name the same fields pass.
        world.Cave("1_1xRuins", "\"bossEncount\":0," + Moss);
        var cave = world.LoadCave("1_1xRuins");
        cave.DebugCheck();
        Assert.Empty(world.Alert.Shown);

        world.Cave("Bad", "");
        // Bad has no fields and would be reported for its missing boss, so the empty alert list
        // shows that production mode skips the check.
        Settings.ProductionMode = true;
        world.LoadCave("Bad").DebugCheck();
        Assert.Empty(world.Alert.Shown);
    }

    [Fact]
    public void A_clear_recipe_that_makes_nothing_is_reported_after_its_load()
    {
        // The recipe has an ingredient but no makeCard.
        world.Content.Write("Assets/Model/CardRecipe/1/Empty.asset",
            "{\"class\":\"CardRecipeMaster\",\"needRecipeCards\":[{\"materialCard\":\"Assets/Model/Material/1/Moss.asset\",\"needCount\":1}]}");
        world.Cave("Rec", "\"bossEncount\":0," + Moss + ",\"cardRecipeMaster\":\"Assets/Model/CardRecipe/1/Empty.asset\"");
        var cave = world.LoadCave("Rec");
        CaveMaster.checkedRecipes.Clear();
        Assert.Null(cave.DebugProblem());
        Assert.Equal("のEmptyのレシピが設定されていません。", world.Run(cave.DebugContentProblem()));
        // Emptied again so that DebugCheck below does not find the recipe already marked by the
        // direct call above.
        CaveMaster.checkedRecipes.Clear();
        cave.DebugCheck();
        // DebugCheck returns no task to wait for, and this problem is known only after the recipe
        // has loaded. Running the dispatcher for 50 ms lets that load finish and raise the alert.
        world.Dispatcher.RunUntil(Task.Delay(50), TimeSpan.FromSeconds(5));
        Assert.Equal("RecのEmptyのレシピが設定されていません。", Assert.Single(world.Alert.Shown));
        CaveMaster.checkedRecipes.Clear();
    }
}
