/// <summary>Skill and item masters built in code and put in the pool under the paths their cards name.</summary>
public abstract class SkillTestBase : CardTestBase
{
    /// <summary>
    /// The type is set before the callback runs, so set can still override it, but the path below
    /// is built from the type argument. Use a different name for a second definition of the same
    /// type and level, or both get the same path.
    /// </summary>
    protected static SkillMaster SkillOf(Card.Rare type, int level, Action<SkillMaster.Ability> set, string name = "TestSkill")
    {
        // The picture keeps DebugProblem from stopping at a missing sprite.
        var master = new SkillMaster { level = level, LCName = Names(name), sprite = "Pictures/Skills/Heal.png" };
        master.skillAbility.rare = type;
        set(master.skillAbility);
        master.reference = string.Format("Assets/Model/Skill/{0}/{1}/{2}.asset", level, type, name);
        Model.PooLResourceMasters.Add(master);
        return master;
    }

    protected static ItemMaster ItemOf(int level, Action<SkillMaster.Ability> set, string name = "TestItem", int addCount = 0)
    {
        var master = new ItemMaster { level = level, addCount = addCount, LCName = Names(name) };
        // Items start as Action; a test that needs another type changes it in set.
        master.skillAbility.rare = Card.Rare.Action;
        set(master.skillAbility);
        master.reference = CardAssetPath.Of("Item", level, name);
        Model.PooLResourceMasters.Add(master);
        return master;
    }

    protected static Skill NewSkill(SkillMaster master, int skillLevel)
    {
        var skill = Run(() => Skill.Create(master));
        // Create already yields level 1. SetLevel rolls the stat block again, so calling it for
        // level 1 would use up extra scripted draws.
        if (skillLevel != 1) skill.SetLevel(skillLevel);
        return skill;
    }
}
