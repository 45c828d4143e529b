/*
 * Walks the content files as raw JSON from the first map through its caves to the maps those caves
 * open, and compares what the caves give with what the Job, CardRecipe and Monster folders hold.
 * ReachableCaves does the walk and the tests draw rewards, materials and monsters from its result.
 * Links are compared as plain strings, so both sides use root-relative paths with forward slashes.
 * The last test loads the same caves through the model itself, for which it swaps the static asset
 * store and clears static check lists.
 */
using System.Text.Json.Nodes;

/// <summary>
/// The shipped content as a whole can be played: what a player needs is reachable from the maps
/// a new game opens, and the developer check of every cave passes over the whole set at once.
/// </summary>
public class ContentReachabilityTests
{
    private static readonly string Root = ContentPaths.Root;

    /// <summary>
    /// Comments and trailing commas are accepted, which the strict JSON default would reject.
    /// </summary>
    private static JsonNode Read(string key) =>
        JsonNode.Parse(File.ReadAllText(Path.Combine(Root, key)), documentOptions: new System.Text.Json.JsonDocumentOptions { CommentHandling = System.Text.Json.JsonCommentHandling.Skip, AllowTrailingCommas = true })!;

    /// <summary>
    /// Gives keys in the form the content's links use, so that a file and a link to it are equal
    /// strings.
    /// </summary>
    private static IEnumerable<string> Keys(string folder) =>
        Directory.EnumerateFiles(Path.Combine(Root, "Assets/Model", folder), "*.asset", SearchOption.AllDirectories)
            .Select(p => Path.GetRelativePath(Root, p).Replace(Path.DirectorySeparatorChar, '/')).Order(StringComparer.Ordinal);

    /// <summary>
    /// A missing field or one that is not an array gives no links, and null entries are dropped.
    /// </summary>
    private static IEnumerable<string> Links(JsonNode? node) =>
        node is JsonArray array ? array.Select(n => n?.GetValue<string>()).OfType<string>() : Array.Empty<string>();

    /// <summary>
    /// An absent field, a null and an empty string all count as no link.
    /// </summary>
    private static string? Link(JsonNode node, string field) => node[field]?.GetValue<string>() is { Length: > 0 } s ? s : null;

    /// <summary>The caves of the first map and of every map a reachable cave opens.</summary>
    private static List<(string key, JsonNode cave)> ReachableCaves()
    {
        // Serves as a work list that grows during the walk, hence the index loop: adding to a list
        // inside its own foreach would throw. If a cave of map 1 opens map 2, that map is read at
        // i = 1.
        var maps = new List<string> { "Assets/Model/Map/1.asset" };
        var caves = new List<(string, JsonNode)>();
        for (var i = 0; i < maps.Count; i++)
            foreach (var caveKey in Links(Read(maps[i])["caves"]))
            {
                var cave = Read(caveKey);
                caves.Add((caveKey, cave));
                // The Contains check queues a map once only, so maps that open each other cannot
                // keep the walk going for ever.
                if (Link(cave, "clearMapMaster") is { } next && !maps.Contains(next)) maps.Add(next);
            }
        return caves;
    }

    [Fact]
    public void Every_job_recipe_ingredient_and_monster_can_be_obtained()
    {
        var caves = ReachableCaves();
        var problems = new List<string>();
        // The rewards stay lists, because the duplicate checks below count repeats that a set
        // would swallow.
        var rewardJobs = caves.SelectMany(c => new[] { Link(c.cave, "jobMaster"), Link(c.cave, "treeStarJobMaster") }).OfType<string>().ToList();
        var rewardRecipes = caves.SelectMany(c => new[] { Link(c.cave, "cardRecipeMaster"), Link(c.cave, "treeStarCardRecipeMaster") }).OfType<string>().ToList();
        var found = caves.SelectMany(c => Links(c.cave["materialMasters"])).ToHashSet();
        // Front and back rows count alike, for ordinary and boss fights.
        var met = caves.SelectMany(c => new[] { "frontMonsterMasters", "backMonsterMasters", "bossFrontMonsterMasters", "bossBackMonsterMasters" }.SelectMany(f => Links(c.cave[f]))).ToHashSet();

        foreach (var job in Keys("Job"))
        {
            if (!rewardJobs.Contains(job)) problems.Add(job + ": no cave gives this job");
            // Prerequisites are looked up among the rewards, not the files: a job file that exists
            // but that no cave gives would leave the dependent job locked.
            foreach (var need in Read(job)["needJobs"]!.AsArray())
                if (!rewardJobs.Contains(need!["jobMaster"]!.GetValue<string>())) problems.Add(job + ": its prerequisite " + need["jobMaster"] + " is given by no cave");
        }
        // Both reward fields are counted together, so a job named in jobMaster of one cave and
        // treeStarJobMaster of another is reported.
        foreach (var group in rewardJobs.GroupBy(j => j).Where(g => g.Count() > 1)) problems.Add(group.Key + ": the reward of two caves");
        foreach (var recipe in Keys("CardRecipe"))
        {
            if (!rewardRecipes.Contains(recipe)) problems.Add(recipe + ": no cave gives this recipe");
            foreach (var need in Read(recipe)["needRecipeCards"]!.AsArray())
            {
                var material = need!["materialCard"]!.GetValue<string>();
                // An ingredient is written either as a full asset path or as number/name. The
                // short form is turned into a path first, so "3/Herb" is looked up as
                // CardAssetPath.Of("Material", 3, "Herb").
                var materialKey = material.StartsWith("Assets/", StringComparison.Ordinal) ? material : CardAssetPath.Of("Material", int.Parse(material.Split('/')[0]), material.Split('/')[1]);
                if (!found.Contains(materialKey)) problems.Add(recipe + ": its ingredient " + material + " is found in no cave");
            }
        }
        foreach (var group in rewardRecipes.GroupBy(r => r).Where(g => g.Count() > 1)) problems.Add(group.Key + ": the reward of two caves");
        // The chat's fallback icon is a picture for posts whose monster is unknown, not a monster to meet.
        var iconOnly = new HashSet<string> { "Assets/Model/Monster/1/1_Slime.asset" };
        foreach (var monster in Keys("Monster"))
            if (!met.Contains(monster) && !iconOnly.Contains(monster)) problems.Add(monster + ": met in no cave");
        foreach (var (key, cave) in caves)
        {
            if (cave["messages"]!.AsArray().Count < 2) problems.Add(key + ": fewer than two messages");
            if (Link(cave, "battleSpriteMasterReference") == null) problems.Add(key + ": no battle background");
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Fact]
    public void The_battle_rules_and_elements_have_content_that_uses_them()
    {
        // Takes the fixed skills of each monster file, reachable or not; whether a monster can be
        // met is checked by the test above.
        var carried = Keys("Monster").SelectMany(m => Links(Read(m)["fixedSkillMasters"])).Select(Read).ToList();
        var traits = carried.Select(s => s["ability"]?["subKind"]?.GetValue<string>()).OfType<string>().ToHashSet();
        foreach (var trait in new[] { "Undead", "Fly", "FirstAction", "SelfDestructHP", "SuperhumanStrength" })
            Assert.Contains(trait, traits);
        Assert.Contains(carried, s => s["skillAbility"]?["specialAttribute"]?.GetValue<string>() == "LittleHPTarget");
        // An empty array does not count: some carried skill must name at least one weak attribute,
        // and likewise a strong one below.
        Assert.Contains(carried, s => s["ability"]?["weakAttribute"] is JsonArray { Count: > 0 });
        Assert.Contains(carried, s => s["ability"]?["strongAttribute"] is JsonArray { Count: > 0 });
    }

    [Fact]
    public void The_first_hero_can_wear_a_weapon_and_armour_from_the_start()
    {
        var ability = Read("Assets/Model/Character/Hero.asset")["ability"]!;
        var weapons = Links(ability["weaponKinds"]).ToHashSet();
        var armours = Links(ability["armorKinds"]).ToHashSet();
        // Pairs the key of each card that a reachable recipe makes with the kind read from that
        // card's file.
        var made = ReachableCaves().SelectMany(c => new[] { Link(c.cave, "cardRecipeMaster"), Link(c.cave, "treeStarCardRecipeMaster") }).OfType<string>()
            .Select(r => Link(Read(r), "makeCard")!).Select(k => (k, Read(k)["kind"]?.GetValue<string>())).ToList();
        // The folder in the key tells weapons from armour, and the kind must then be among those
        // the hero's own file allows.
        Assert.Contains(made, m => m.k.Contains("/Weapon/") && weapons.Contains(m.Item2!));
        Assert.Contains(made, m => m.k.Contains("/Armor/") && armours.Contains(m.Item2!));
        // The first cave's recipe is a weapon the hero wears.
        var first = Read(Link(Read("Assets/Model/Cave/1/Cave1.asset"), "cardRecipeMaster")!);
        Assert.Contains(Read(Link(first, "makeCard")!)["kind"]!.GetValue<string>(), weapons);
    }

    [Fact]
    public void The_developer_check_passes_over_every_cave_at_once()
    {
        var store = new FolderAssetStore(Root);
        // The store is static and shared with other tests, so the old one is kept and put back in
        // the finally block.
        var previous = ResourceMaster.Store;
        ResourceMaster.Store = store;
        // Cleared once before the loop and not for each cave, so entries made for one cave remain
        // while the next is checked.
        CaveMaster.checkedRecipes.Clear();
        CaveMaster.checkedJobs.Clear();
        var problems = new List<string>();
        try
        {
            foreach (var (key, _) in ReachableCaves())
            {
                var cave = MainThread.Run(() => ResourceMaster.Create<CaveMaster>(store, key))!;
                // The links must be loaded before the checks below run. The lambda returns true
                // only because Run expects a task with a result.
                MainThread.Run(async () => { await cave.LoadLinks(); return true; });
                // The content check is asked only when the first check finds nothing, so a cave
                // adds at most one problem.
                if (cave.DebugProblem() is string problem) problems.Add(cave.GetName() + problem);
                else if (MainThread.Run(cave.DebugContentProblem) is string content) problems.Add(cave.GetName() + content);
            }
        }
        finally
        {
            // Runs even when a load throws, so later tests do not inherit entries from this one.
            CaveMaster.checkedRecipes.Clear();
            CaveMaster.checkedJobs.Clear();
            ResourceMaster.Store = previous;
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }
}
