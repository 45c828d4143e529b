/*
 * Writes skills, items and recipes to a temporary data folder, reads them back and compares the
 * two copies. Masters are pooled under an asset path first, because a card read from file has to
 * find its definition again by that path. A skill has no file of its own and travels inside a
 * Creature, so its test also runs AfterLoad before looking at the result. The pool and Util.Random
 * are static, which is why Dispose resets both after each test.
 */
using Storage;

/// <summary>Skills, items and recipes read back from their files keep their level and ids and get their masters without a new roll.</summary>
[Collection("Save folder")]
public class SkillSaveTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so this holds the source as it was before the test
    /// replaced it.
    /// </summary>
    private readonly IRandomSource savedRandom = Util.Random;

    public void Dispose()
    {
        Util.Random = savedRandom;
        Model.PooLResourceMasters.Clear();
    }



    [Fact]
    public void A_learned_skill_reads_back_inside_its_creature_with_its_level_job_and_id()
    {
        using var folder = new DataFolder();
        var master = SaveRoundTrip.Pooled(new SkillMaster { level = 3 }, "Assets/Model/Skill/3/Passive/Guard.asset");
        master.skillAbility.rare = Card.Rare.Passive;
        master.skillAbility.passiveKind = Skill.PassiveKind.Defense;
        master.ability.addDefense = 6;
        // A fixed seed makes the stat roll repeatable.
        Util.Random = new SeededRandomSource(3);
        var skill = MainThread.Run(() => Skill.Create(master)).SetLevel(4);
        skill.jobAssetName = "Assets/Model/Job/1/Knight.asset";
        // The job name must be set before this call: a skill without a job answers with its asset
        // path instead of an id of its own.
        var id = skill.GetId();
        // Skills live in their creature's file.
        var owner = new Creature();
        owner.skills.Add(skill);

        var read = SaveRoundTrip.ReadBack(owner).skills.Single();
        MainThread.Run(async () => { await read.AfterLoad(); return true; });

        Assert.Same(master, read.Master);
        Assert.Same(master.skillAbility, read.skillAbility);
        // The shown level is the definition level plus the skill level minus one: 3 + 4 - 1 = 6.
        Assert.Equal((4, 4, 6), (read.equipLevel, read.Level, read.ShowLevel));
        Assert.Equal(skill.jobAssetName, read.jobAssetName);
        Assert.Equal(id, read.skillId);
        Assert.True(read.IsEqualWithId(id));
        // Defence has a random spread around the authored 6, so a fresh roll on loading could give
        // another number.
        Assert.Equal(skill.defense, read.defense);
        Assert.Equal(Card.Rare.Passive, read.GetRare());
        Assert.Equal(skill.ParamDatas().Select(p => p.ToString()), read.ParamDatas().Select(p => p.ToString()));
    }

    [Fact]
    public void An_item_reads_back_with_its_uses_left()
    {
        using var folder = new DataFolder();
        var master = SaveRoundTrip.Pooled(new ItemMaster { level = 2 }, "Assets/Model/Item/2/Tonic.asset");
        master.skillAbility.rare = Card.Rare.Action;
        master.skillAbility.kind = AdditionalEffect.Kind.HealHP;
        var item = MainThread.Run(() => Item.Create(master));
        // Using one up makes the count differ from a new item's 4, so the 3 below can't come from
        // a fresh Create.
        item.count -= 1;

        var read = SaveRoundTrip.ReadBack(item);

        Assert.Same(master, read.Master);
        Assert.Equal((3, 0, 2, 13), (read.count, read.equipLevel, read.Level, read.BaseValue));
    }

    [Fact]
    public void A_recipe_reads_back_on_its_master()
    {
        using var folder = new DataFolder();
        // The made card's master is pooled too, since the recipe must lead back to that same
        // object.
        var made = SaveRoundTrip.Pooled(new ArmorMaster { level = 5 }, "Assets/Model/Armor/5/Mail.asset");
        var master = SaveRoundTrip.Pooled(new CardRecipeMaster { rare = Card.Rare.Rare, makeCardMaster = made }, "Assets/Model/CardRecipe/5/Mail.asset");
        var recipe = MainThread.Run(() => CardRecipe.Create(master));
        // Set to true so that the value read back has to come from the file and not from the
        // default.
        recipe.newFlg = true;

        var read = SaveRoundTrip.ReadBack(recipe);

        Assert.Same(master, read.Master);
        Assert.Same(made, read.canMakeCard);
        Assert.True(read.newFlg);
        // The recipe master is given no level, so the 5 is that of the armour it makes.
        Assert.Equal((5, Card.Rare.Rare, recipe.GetCreatePrice()), (read.Level, read.GetRare(), read.GetCreatePrice()));
        Assert.True(read.IsEqual(recipe));
    }
}
