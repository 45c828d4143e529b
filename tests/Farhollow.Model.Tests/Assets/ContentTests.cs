/*
 * Runs xUnit checks over the content folder: one fact tests that a fixed set of keys is present,
 * and one theory takes each .asset file under Assets through the same steps. The theory maps the
 * file's "class" to a type found by reflection, deserializes it strictly, then loads it again
 * through the shared store. The loaded object goes to the reflection walk of CheckMembers and
 * CheckValue, then to the KindChecks entry for its type, if any, then to the text key lookup.
 * These checks append to one list, so a failure reports their findings together. CheckCave also
 * swaps or clears static state of the model while it works.
 */
using System.Collections;
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization;

/// <summary>
/// Every master file shipped in content/Assets loads through the store as the class it names,
/// with every link, picture and sound it names in place and its texts in all four languages.
/// A new master kind needs nothing here: the kinds are the master classes of the model.
/// </summary>
public class ContentTests
{
    /// <summary>
    /// Built on first use and then shared by the tests of this class. If the constructor throws,
    /// Lazy keeps the exception and throws it again on each later access, so one broken index fails
    /// the tests that need the store with the same cause.
    /// </summary>
    private static readonly Lazy<FolderAssetStore> SharedStore = new(() => new FolderAssetStore(ContentPaths.Root));

    /// <summary>The master classes by the name their files give in "class".</summary>
    private static readonly Dictionary<string, Type> Kinds = typeof(MasterAsset).Assembly.GetTypes()
        .Where(t => !t.IsAbstract && typeof(IResourceMaster).IsAssignableFrom(t))
        .ToDictionary(t => t.Name);

    /// <summary>
    /// Copies the normal options and changes one setting, so the strict pass reads with the same
    /// converters and naming as AssetJson.Options and differs only in rejecting unknown properties.
    /// </summary>
    private static readonly JsonSerializerOptions Strict = new(AssetJson.Options)
    {
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
    };

    /// <summary>
    /// Hands out keys instead of loaded objects, so that each file is a test case of its own, named
    /// by its path relative to the content root with forward slashes on any platform.
    /// </summary>
    public static TheoryData<string> MasterFiles()
    {
        var data = new TheoryData<string>();
        var root = ContentPaths.Root;
        // Directory enumeration promises no order; the ordinal sort keeps the case list the same
        // across machines and cultures.
        foreach (var path in Directory.EnumerateFiles(Path.Combine(root, "Assets"), "*.asset", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
            data.Add(Path.GetRelativePath(root, path).Replace(Path.DirectorySeparatorChar, '/'));
        return data;
    }

    /// <summary>
    /// The theory below sees only files that exist, so a deleted master would just drop a case.
    /// This fact catches that loss by building the keys from the code side.
    /// </summary>
    [Fact]
    public void The_content_folder_holds_the_masters_the_game_names()
    {
        var store = SharedStore.Value;
        // None is skipped in both enums because it stands for no conversation. A new HelpBit or
        // StoryBit member therefore needs its conversation file before this passes. The DebugCode
        // keys have the form level/name: "3/Slime" is split into 3 and "Slime" before
        // CardAssetPath.Of builds the full key.
        var named = new[] { "Title", "Field1", "MainAdventure", "Adventure1", "Battle", "Boss1", "Boss2", "Boss3", "Boss4", "BattleWin", "BattleLose" }
            .Select(n => "Assets/Model/BGM/" + n + ".asset")
            .Append(NameMaster.Key)
            .Concat(Enum.GetValues<HelpBit>().Where(b => b != HelpBit.None).Select(b => TalksMaster.KeyOf(b.TalkReference())))
            .Concat(Enum.GetValues<StoryBit>().Where(b => b != StoryBit.None).Select(b => TalksMaster.KeyOf("Story/" + b)))
            .Concat(DebugCode.MonsterKeys.Select(k => CardAssetPath.Of("Monster", int.Parse(k.Split('/')[0]), k.Split('/')[1])))
            .Concat(DebugCode.MaterialKeys.Select(k => CardAssetPath.Of("Material", int.Parse(k.Split('/')[0]), k.Split('/')[1])));
        var missing = named.Where(k => !store.Contains(k)).ToList();
        Assert.True(missing.Count == 0, "missing masters in " + store.Root + ": " + string.Join(", ", missing));
    }

    /// <summary>
    /// The assertions run from the raw file to the loaded object, each relying on the one before:
    /// without a class name there is no type, and without a type neither the strict read nor the
    /// load can run.
    /// </summary>
    [Theory]
    [MemberData(nameof(MasterFiles))]
    public void A_master_file_loads_with_all_it_names(string key)
    {
        var store = SharedStore.Value;
        var bytes = File.ReadAllBytes(Path.Combine(store.Root, key));
        // The node parser takes its own document options, so comments and trailing commas are
        // allowed here explicitly. Malformed JSON throws and fails the case at this point.
        var node = JsonNode.Parse(bytes, documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        // A file holding just the literal null gives a null node and ends in the assertion below,
        // while a "class" that is not a string makes GetValue throw.
        var className = node?[AssetJson.ClassProperty]?.GetValue<string>();
        Assert.True(className != null, key + ": the file names no \"class\"");
        Assert.True(Kinds.TryGetValue(className, out var type), key + ": \"" + className + "\" is not a master class");

        Assert.True(store.Contains(key), key + ": the key does not resolve in the content index");
        // Resolving is not enough: the reference made from the key must lead back to that same
        // key, or links to this file would reach another one.
        Assert.True(store.TryResolve(AssetReference.FromKey(key), out var resolved) && resolved == key, key + ": its reference does not resolve");

        // Fields the class does not have are authoring slips (a misspelt field would silently load empty).
        node!.AsObject().Remove(AssetJson.ClassProperty);
        // Disallow also rejects "class" on a type without such a member, which is why the property
        // is removed first. The object read here is discarded; only the exception counts, and its
        // message is reported together with the key.
        var strictError = Record.Exception(() => node.Deserialize(type, Strict));
        Assert.True(strictError == null, key + ": " + strictError?.Message);

        // The checks below work on an instance made by the store's own loading path, not on the
        // strict copy, so they see what LoadLinks and the model code would be given.
        var master = Load(store, type, key);
        Assert.True(master != null, key + ": did not load as " + className);
        try
        {
            // The kind checks compare master.reference with the path they expect, so it has to
            // equal the key before they run.
            Assert.Equal(key, master.reference);
            var problems = new List<string>();
            // The set compares by reference: a shared or cyclic object is walked once, while two
            // distinct objects with equal content are both walked. The path starts with the class
            // name, so a message reads like "MapMaster.caves[0]".
            CheckMembers(master, className, store, problems, new HashSet<object>(ReferenceEqualityComparer.Instance));
            // The lookup is by exact type, so a kind without an entry gets only the general
            // checks.
            if (KindChecks.TryGetValue(type, out var check)) check(master, store, problems);
            CheckTextTableKeys(master, key, problems);
            Assert.True(problems.Count == 0, key + ":\n  " + string.Join("\n  ", problems));
        }
        finally
        {
            // Stands in finally so that the assets are released even when an assertion above
            // throws.
            master.DestroyAssets();
        }
    }

    /// <summary>Checks of one master kind beyond links, files and texts; a new kind adds its line here.</summary>
    private static readonly Dictionary<Type, Action<IResourceMaster, IAssetStore, List<string>>> KindChecks = new()
    {
        [typeof(TalksMaster)] = (master, store, problems) => CheckTalks((TalksMaster)master, store, problems),
        [typeof(MusicMaster)] = (master, _, problems) =>
        {
            // The member walk lets an empty file name pass as "no file", so a missing clip has to
            // be caught here.
            if (((MusicMaster)master).audioClip.Length == 0) problems.Add("audioClip: the piece names no clip");
        },
        [typeof(WeaponMaster)] = (master, store, problems) => CheckCardMaster("Weapon", (ICardMaster)master, master.reference, ((WeaponMaster)master).sprite, store, problems),
        [typeof(ArmorMaster)] = (master, store, problems) => CheckCardMaster("Armor", (ICardMaster)master, master.reference, ((ArmorMaster)master).sprite, store, problems),
        [typeof(AccessoryMaster)] = (master, store, problems) => CheckCardMaster("Accessory", (ICardMaster)master, master.reference, ((AccessoryMaster)master).sprite, store, problems),
        [typeof(MaterialMaster)] = (master, store, problems) =>
        {
            var material = (MaterialMaster)master;
            // A material has no sprite field of its own in this check; its picture is derived from
            // the atlas folder and the file name. An atlas "Assets/Herbs/" and a file Mint.asset
            // give "Assets/Herbs/Mint.png", with or without the closing slash.
            CheckCardMaster("Material", material, master.reference,
                material.spriteAtlas.TrimEnd('/') + "/" + Path.GetFileNameWithoutExtension(master.reference) + ".png", store, problems);
            if (material.rare is not (Card.Rare.Normal or Card.Rare.Rare or Card.Rare.SuperRare)) problems.Add("rare: a material is Normal, Rare or SuperRare");
            // All is true for an empty list too, so both no entries and only blank entries are
            // reported. CheckLanguages would accept an empty list as unused.
            if (material.LCGetMessage.All(m => string.IsNullOrWhiteSpace(m.message))) problems.Add("LCGetMessage: the material has no found message");
        },
        [typeof(SkillMaster)] = (master, store, problems) => CheckSkillMaster((SkillMaster)master, store, problems),
        [typeof(ItemMaster)] = (master, store, problems) =>
        {
            var item = (ItemMaster)master;
            CheckCardMaster("Item", item, master.reference, item.sprite, store, problems);
            // KindProblem returns null when there is nothing to report, and the string pattern
            // matches only a non-null result. The same idiom is used for the DebugProblem calls.
            if (item.skillAbility.KindProblem(checkWeapons: false) is string problem) problems.Add("skillAbility: " + problem);
            if (item.CanUseCount() < 1) problems.Add("a new item of this definition has no use");
        },
        [typeof(CardRecipeMaster)] = (master, store, problems) => CheckRecipe((CardRecipeMaster)master, store, problems),
        [typeof(CharacterMaster)] = (master, store, problems) =>
        {
            var hero = (CharacterMaster)master;
            var name = Path.GetFileNameWithoutExtension(master.reference ?? "");
            // The hero path has no level folder, so CheckCardMaster, which builds a path from the
            // level, cannot be used and its name and picture checks are repeated here.
            if (master.reference != "Assets/Model/Character/" + name + ".asset") problems.Add("a hero master sits at Assets/Model/Character/<name>.asset");
            if (string.IsNullOrWhiteSpace(hero.GetName())) problems.Add("LCName: the hero has no name");
            // The bounds are inclusive: 1 and 4 pass, 0 and 5 are reported.
            if (hero.canEquipSkillCount is < 1 or > 4) problems.Add("canEquipSkillCount: a hero has 1 to 4 skill slots");
            if (hero.ability.HP <= 0) problems.Add("ability.HP: a hero starts with some HP");
            if (string.IsNullOrEmpty(hero.sprite) || !store.TryGetContentFile(hero.sprite, out _)) problems.Add("sprite: the picture " + hero.sprite + " is not in the content folder");
        },
        [typeof(JobMaster)] = (master, store, problems) =>
        {
            var job = (JobMaster)master;
            // The folder comes from the level field: level 2 in a file named Knight.asset expects
            // "Assets/Model/Job/2/Knight.asset". Changing the level therefore means moving the
            // file as well.
            var expected = "Assets/Model/Job/" + job.level + "/" + Path.GetFileNameWithoutExtension(master.reference ?? "") + ".asset";
            if (master.reference != expected) problems.Add("the file should be at " + expected + ", where the job's key points");
            if (string.IsNullOrWhiteSpace(job.GetName())) problems.Add("LCName: the job has no name");
            if (job.learnSkills.Count == 0) problems.Add("learnSkills: the job offers no skill");
            if (job.learnSkills.Any(l => !l.skillMaster.IsSet || l.needLevel < 1 || l.needPoint < 1)) problems.Add("learnSkills: each entry names a skill, a level and a price of 1 or more");
            // Comparing JobKey with the master's own key stops a job from being its own
            // prerequisite.
            if (job.needJobs.Any(n => !n.jobMaster.IsSet || n.JobKey == master.reference)) problems.Add("needJobs: each prerequisite names another job");
        },
        [typeof(MonsterMaster)] = (master, store, problems) =>
        {
            var monster = (MonsterMaster)master;
            // A null sprite becomes an empty string, which CheckCardMaster reports as a missing
            // picture.
            CheckCardMaster("Monster", monster, master.reference, monster.GetSprite() ?? "", store, problems);
            if (monster.rare is not (Card.Rare.Normal or Card.Rare.Rare or Card.Rare.SuperRare)) problems.Add("rare: a monster is Normal, Rare or SuperRare");
            if (monster.ability.HP <= 0) problems.Add("ability.HP: a monster has some HP");
        },
        [typeof(MapMaster)] = (master, store, problems) => CheckMap((MapMaster)master, store, problems),
        [typeof(CaveMaster)] = (master, store, problems) => CheckCave((CaveMaster)master, store, problems),
        [typeof(TrapMaster)] = (master, _, problems) =>
        {
            var trap = (TrapMaster)master;
            if (master.reference != "Assets/Model/Map/Adventure/Trap/" + Path.GetFileNameWithoutExtension(master.reference ?? "") + ".asset") problems.Add("a trap master sits at Assets/Model/Map/Adventure/Trap/<name>.asset, where a trap's key points");
            if (string.IsNullOrWhiteSpace(trap.GetName())) problems.Add("LCName: the trap has no name");
            if (trap.level < 0) problems.Add("level: a trap's level is 0 or more");
            // One effect is enough: a trap with damage 0 and magicDamage 5 passes, and so does one
            // that only sets lostRoad. It is reported when all five are absent.
            if (trap.damage <= 0 && trap.magicDamage <= 0 && trap.effectKind == EffectOnCreature.Kind.None && !trap.lostRoad && !trap.isNextBattle) problems.Add("the trap does nothing when sprung");
        },
    };

    /// <summary>A map names at least one cave, each a cave definition, each once, on cells of their own.</summary>
    private static void CheckMap(MapMaster map, IAssetStore store, List<string> problems)
    {
        if (string.IsNullOrWhiteSpace(map.GetName())) problems.Add("LCName: the map has no name");
        if (map.caves.Count == 0) problems.Add("caves: the map has no cave");
        // Holds only keys that resolved to a cave, each once. A repeated link is reported but not
        // added, so it does not set off the shared-name check below as well.
        var keys = new List<string>();
        foreach (var link in map.caves)
        {
            if (!store.TryResolve(link, out var key) || !key.StartsWith("Assets/Model/Cave/", StringComparison.Ordinal)) problems.Add("caves: " + link + " is no cave definition");
            else if (keys.Contains(key)) problems.Add("caves: " + key + " is listed twice");
            else keys.Add(key);
        }
        var names = keys.Select(k => Path.GetFileNameWithoutExtension(k)).ToList();
        // Distinct keys can still end in the same file name: "Assets/Model/Cave/1/Den.asset" and
        // "Assets/Model/Cave/2/Den.asset" both give "Den", so two names shrink to one distinct
        // name and the map is reported.
        if (names.Distinct().Count() != names.Count) problems.Add("caves: two caves share a name, and a cave is saved by its name");
    }

    /// <summary>Every monster, material, reward and story a cave names is of the right kind, and the cave passes its own data check.</summary>
    private static void CheckCave(CaveMaster cave, IAssetStore store, List<string> problems)
    {
        // An unset link is accepted, because these fields are optional at this point. A set link
        // is judged by the folder of its resolved key; the linked asset is not loaded here.
        void Expect(string field, AssetReference link, string folder)
        {
            if (!link.IsSet) return;
            if (!store.TryResolve(link, out var key) || !key.StartsWith(folder, StringComparison.Ordinal)) problems.Add(field + ": " + link + " is not under " + folder);
        }
        // Pairs each list with its field name so that a message tells which of the four monster
        // lists holds the bad link.
        foreach (var (field, links) in new[] { ("frontMonsterMasters", cave.frontMonsterMasters), ("backMonsterMasters", cave.backMonsterMasters), ("bossFrontMonsterMasters", cave.bossFrontMonsterMasters), ("bossBackMonsterMasters", cave.bossBackMonsterMasters) })
            foreach (var link in links) Expect(field, link, "Assets/Model/Monster/");
        foreach (var link in cave.materialMasters) Expect("materialMasters", link, "Assets/Model/Material/");
        foreach (var had in cave.clearConditions.hadMaterials) Expect("clearConditions.hadMaterials", had.materialMaster, "Assets/Model/Material/");
        foreach (var defeat in cave.clearConditions.defeatMonsters) Expect("clearConditions.defeatMonsters", defeat.monsterMaster, "Assets/Model/Monster/");
        Expect("needItem", cave.needItem, "Assets/Model/Item/");
        Expect("cardRecipeMaster", cave.cardRecipeMaster, "Assets/Model/CardRecipe/");
        Expect("treeStarCardRecipeMaster", cave.treeStarCardRecipeMaster, "Assets/Model/CardRecipe/");
        Expect("jobMaster", cave.jobMaster, "Assets/Model/Job/");
        Expect("treeStarJobMaster", cave.treeStarJobMaster, "Assets/Model/Job/");
        Expect("clearMapMaster", cave.clearMapMaster, "Assets/Model/Map/");
        Expect("joinTimingStory", cave.joinTimingStory, TalksMaster.Folder);
        Expect("beforeClearTimingStory", cave.beforeClearTimingStory, TalksMaster.Folder);
        Expect("getRewardStory", cave.getRewardStory, TalksMaster.Folder);
        if (string.IsNullOrWhiteSpace(cave.GetName())) problems.Add("LCName: the cave has no name");
        if (cave.level < 1) problems.Add("level: a cave's level is 1 or more");
        if (!cave.IsSetMonsters() && !cave.IsSetBoss()) problems.Add("the cave has no monsters at all");
        // LoadLinks and the two debug checks take no store argument, so the static store is
        // pointed at the one under test while they run. The former value is put back in finally,
        // otherwise a failing cave would leave its store behind for other tests.
        var previous = ResourceMaster.Store;
        ResourceMaster.Store = store;
        try
        {
            // Run returns once the async work is done, so the links are loaded before the checks
            // below start. The returned true is only a dummy result for Run.
            MainThread.Run(async () => { await cave.LoadLinks(); return true; });
            // The check remembers recipes and jobs across caves; each cave is examined on its own here.
            CaveMaster.checkedRecipes.Clear();
            CaveMaster.checkedJobs.Clear();
            // The content check runs only if the data check found nothing, so a cave adds at most
            // one message here.
            if (cave.DebugProblem() is string problem) problems.Add(cave.GetName() + problem);
            else if (MainThread.Run(cave.DebugContentProblem) is string contentProblem) problems.Add(cave.GetName() + contentProblem);
        }
        finally
        {
            ResourceMaster.Store = previous;
        }
    }

    /// <summary>A card master sits at the path its cards name (class, level, name), has a name, a level of 1 or more and a picture.</summary>
    private static void CheckCardMaster(string cardClass, ICardMaster master, string? key, string picture, IAssetStore store, List<string> problems)
    {
        if (master.GetLevel() < 1) problems.Add("level: a card master's level is 1 or more");
        // The level comes from the master and the name from the file, so editing the level without
        // moving the file, or the reverse, makes the two paths differ. A null key is read as an
        // empty name and reported as a mismatch instead of throwing.
        var expected = CardAssetPath.Of(cardClass, master.GetLevel(), Path.GetFileNameWithoutExtension(key ?? ""));
        if (key != expected) problems.Add("the file should be at " + expected + ", where its cards look for it");
        if (string.IsNullOrWhiteSpace(master.GetName())) problems.Add("LCName: the card has no name");
        // The empty test comes first, so the store is not asked for a file without a name.
        if (string.IsNullOrEmpty(picture) || !store.TryGetContentFile(picture, out _)) problems.Add("the picture " + picture + " is not in the content folder");
    }

    /// <summary>A skill sits where its cards look for it (level and skill type in the path) and passes its own data check.</summary>
    private static void CheckSkillMaster(SkillMaster skill, IAssetStore store, List<string> problems)
    {
        if (skill.level < 1) problems.Add("level: a skill definition's level is 1 or more");
        // The middle folder is the text of skillAbility.rare: level 2, a value printed as Rare and
        // a file Slash.asset give "Assets/Model/Skill/2/Rare/Slash.asset".
        var expected = string.Format("Assets/Model/Skill/{0}/{1}/{2}.asset", skill.level, skill.skillAbility.rare, Path.GetFileNameWithoutExtension(skill.reference ?? ""));
        if (skill.reference != expected) problems.Add("the file should be at " + expected + ", where its cards look for it");
        if (skill.DebugProblem() is string problem) problems.Add(problem);
        if (!store.TryGetContentFile(skill.sprite, out _)) problems.Add("the picture " + skill.sprite + " is not in the content folder");
        // A detail text of three characters or fewer counts as no description; four characters
        // pass.
        if (skill.skillAbility.GetDetail().Length <= 3) problems.Add("LCDetail: the skill has no description");
    }

    /// <summary>A recipe makes a card that exists, from one to three existing materials, and sits under the made card's level.</summary>
    private static void CheckRecipe(CardRecipeMaster recipe, IAssetStore store, List<string> problems)
    {
        // MakeCard is read only after this load has finished. The path check below sits in the
        // else branch because a recipe is filed by the level of the card it makes, which needs
        // that card.
        MainThread.Run(async () => { await recipe.LoadMakeCard(store); return true; });
        if (recipe.MakeCard == null) problems.Add("makeCard: the recipe makes no weapon, armour, accessory or item");
        else
        {
            var expected = CardAssetPath.Of("CardRecipe", recipe.GetLevel(), Path.GetFileNameWithoutExtension(recipe.reference ?? ""));
            if (recipe.reference != expected) problems.Add("the file should be at " + expected + ", where its cards look for it");
        }
        if (recipe.DebugProblem() is string problem) problems.Add(problem);
        if (!recipe.RareCheck) problems.Add("rare: a recipe is Normal, Rare or SuperRare");
        foreach (var need in recipe.needRecipeCards)
        {
            // Unlike the optional links of a cave, a needed material has no exemption for an unset
            // link: it must resolve to a key in the material folder.
            if (!store.TryResolve(need.materialCard, out var key) || !key.StartsWith("Assets/Model/Material/", StringComparison.Ordinal))
                problems.Add("needRecipeCards: " + need.materialCard + " is no material");
        }
    }

    private static void CheckTalks(TalksMaster talks, IAssetStore store, List<string> problems)
    {
        // Each conversation loads its own name table and releases it in finally. If the table
        // cannot be loaded, names is null and every step that uses a name is reported, since its
        // speaker cannot be found.
        var names = Load(store, typeof(NameMaster), NameMaster.Key) as NameMaster;
        try
        {
            if (talks.flows.Count == 0) problems.Add("flows: the conversation has no step");
            for (var i = 0; i < talks.flows.Count; i++)
            {
                var flow = talks.flows[i];
                var at = "flows[" + i + "] (" + flow.kind + ")";
                // A talk with an empty or wholly blank text list passes or is judged only per
                // language in the member walk, so the missing line is reported here with the
                // step's index and kind.
                if (flow.IsTalk && flow.LCTalk.All(t => string.IsNullOrWhiteSpace(t.message))) problems.Add(at + ": a talk without a line");
                if (flow.UsesName && names?.Find(flow.nameId) == null) problems.Add(at + ": the speaker \"" + flow.nameId + "\" is not in " + NameMaster.Key);
                if (flow.UsesSprite && flow.characterSprite.Length == 0) problems.Add(at + ": the step names no portrait");
            }
        }
        finally
        {
            names?.DestroyAssets();
        }
    }

    /// <summary>
    /// Hook for the text-table check: masters that name texts by key (a table name and a key
    /// within it) get every such key looked up in all four languages here once the shared text
    /// tables are in the content folder. The masters shipped so far carry their texts inline.
    /// </summary>
    /// <summary>Every field marked [TextKey] names a text of a shared table ("Table.Key").</summary>
    private static void CheckTextTableKeys(IResourceMaster master, string key, List<string> problems)
    {
        _ = key;
        foreach (var field in master.GetType().GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            if (field.GetCustomAttribute<TextKeyAttribute>() == null) continue;
            // A null field, or one that is neither a string nor a sequence of strings, gives an
            // empty array and so no lookups.
            var values = field.GetValue(master) switch
            {
                string one => new[] { one },
                IEnumerable<string> many => many.ToArray(),
                _ => Array.Empty<string>(),
            };
            foreach (var textKey in values)
            {
                if (string.IsNullOrEmpty(textKey)) continue;
                // Splits at the first dot only, so "Item.Sword.Name" gives table "Item" and key
                // "Sword.Name". A text without a dot gives one part and is reported before
                // parts[1] is read; the table itself is fetched only after its name is accepted.
                var parts = textKey.Split('.', 2);
                if (parts.Length < 2 || !LocalizeMaster.IsTableName(parts[0]))
                    problems.Add(field.Name + ": \"" + textKey + "\" names no text table");
                else if (!LocalizeMaster.Table(parts[0]).IsExist(parts[1]))
                    problems.Add(field.Name + ": the " + parts[0] + " table has no text \"" + parts[1] + "\"");
            }
        }
    }

    private static IResourceMaster? Load(IAssetStore store, Type type, string key)
    {
        // The type is known only at run time, so the generic Create is closed over it by
        // reflection. Single throws unless exactly one overload takes two parameters with a string
        // second, so adding or changing such an overload of Create shows up here.
        var create = typeof(ResourceMaster).GetMethods(BindingFlags.Public | BindingFlags.Static)
            .Single(m => m.Name == nameof(ResourceMaster.Create) && m.GetParameters() is var p && p.Length == 2 && p[1].ParameterType == typeof(string))
            .MakeGenericMethod(type);
        return MainThread.Run(async () =>
        {
            // Task<T> cannot be cast to a task of the interface, so it is awaited as a plain Task
            // and its Result is read by reflection. Awaiting first lets a load failure surface as
            // its own exception. A null result is passed on for the caller to judge.
            var task = (Task)create.Invoke(null, new object[] { store, key })!;
            await task;
            return (IResourceMaster?)task.GetType().GetProperty("Result")!.GetValue(task);
        });
    }

    /// <summary>Walks the authored members: links must resolve, named files must exist, texts must be complete.</summary>
    private static void CheckMembers(object value, string path, IAssetStore store, List<string> problems, HashSet<object> seen)
    {
        // Stops at an object already visited, which ends the recursion on cycles.
        if (!seen.Add(value)) return;
        foreach (var (name, memberType, member, read) in AuthoredMembers(value.GetType()))
        {
            var memberPath = path + "." + name;
            var item = read(value);
            if (item == null) continue;
            // The attribute sits on the member, not on the values, so the flag is handed down; a
            // marked list of strings has each element checked as a file name.
            var namesFile = member.GetCustomAttribute<ContentFileAttribute>() != null;
            CheckValue(item, memberType, memberPath, namesFile, store, problems, seen);
        }
    }

    private static void CheckValue(object item, Type type, string path, bool namesFile, IAssetStore store, List<string> problems, HashSet<object> seen)
    {
        // The order matters: a string and the two text lists are enumerable as well, so they have
        // to be matched before the general IEnumerable case, which would take them apart element
        // by element.
        switch (item)
        {
            case AssetReference reference:
                if (reference.IsSet && !store.TryResolve(reference, out _)) problems.Add(path + ": the reference " + reference + " links no asset");
                return;
            case string text:
                if (namesFile && text.Length > 0 && !store.TryGetContentFile(text, out _))
                    problems.Add(path + ": the file " + text + " is not in the content folder");
                return;
            case List<Localization.LangTitle> titles:
                CheckLanguages(titles.Select(t => (t.language.ToString(), t.title)), path, problems);
                return;
            case List<Localization.LangMessage> messages:
                CheckLanguages(messages.Select(m => (m.language.ToString(), m.message)), path, problems);
                return;
            case IEnumerable list:
                var index = 0;
                foreach (var element in list)
                {
                    // Null elements are skipped but still counted, so the index in a message is
                    // the real position in the list. The element's run-time type is passed on,
                    // whereas a member passes its declared type.
                    if (element != null) CheckValue(element, element.GetType(), path + "[" + index + "]", namesFile, store, problems, seen);
                    index++;
                }
                return;
        }
        // Descends only into types of the model's own assembly, which keeps the walk out of the
        // internals of framework types.
        if (!type.IsPrimitive && !type.IsEnum && type.Assembly == typeof(MasterAsset).Assembly)
            CheckMembers(item, path, store, problems, seen);
    }

    /// <summary>A text list is either unused (all empty) or written in every supported language.</summary>
    private static void CheckLanguages(IEnumerable<(string language, string text)> entries, string path, List<string> problems)
    {
        var list = entries.ToList();
        // Only null or empty texts count as unused. A list holding a single " " is in use, yet
        // blank text satisfies no language, so each supported language is then reported.
        if (list.All(e => string.IsNullOrEmpty(e.text))) return;
        foreach (var language in Localization.supportLangs)
        {
            // Languages are compared by name because the title and message lists were both
            // flattened to string pairs. With several entries for one language, one written text
            // is enough.
            if (!list.Any(e => e.language == language.ToString() && !string.IsNullOrWhiteSpace(e.text)))
                problems.Add(path + ": no text in " + language);
        }
    }

    /// <summary>
    /// Yields public instance fields first, then properties, each with a delegate that reads it, so
    /// CheckMembers can treat both alike.
    /// </summary>
    private static IEnumerable<(string name, Type type, MemberInfo member, Func<object, object?> read)> AuthoredMembers(Type type)
    {
        foreach (var field in type.GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            if (field.GetCustomAttribute<JsonIgnoreAttribute>() != null) continue;
            yield return (field.Name, field.FieldType, field, field.GetValue);
        }
        foreach (var property in type.GetProperties(BindingFlags.Public | BindingFlags.Instance))
        {
            if (property.GetCustomAttribute<JsonIgnoreAttribute>() != null || property.GetIndexParameters().Length > 0) continue;
            // A property without a public setter is taken as computed, not authored, and is left
            // out.
            if (!property.CanRead || property.SetMethod is not { IsPublic: true }) continue;
            yield return (property.Name, property.PropertyType, property, property.GetValue);
        }
    }
}
