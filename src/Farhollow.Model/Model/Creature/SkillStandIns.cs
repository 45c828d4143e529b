// STAND-IN: delete this file when the skill and item cards' own behaviour is merged.
// It holds only the members the creatures call, with the plainest bodies that keep them usable.

public partial class Skill
{
    public PassiveKind passiveKind => skillAbility?.passiveKind ?? PassiveKind.None;

    public AdditionalEffect.SpecialAttribute SpecialAttributeAttack => skillAbility?.specialAttribute ?? AdditionalEffect.SpecialAttribute.None;

    /// <summary>
    /// A maxLevel of zero or less counts as unset and, like a missing master, gives
    /// GameSettings.MaxSkillLevel.
    /// </summary>
    public int MaxLevel => skillMaster is { maxLevel: > 0 } m ? m.maxLevel : GameSettings.MaxSkillLevel;

    /// <summary>
    /// Tests with &gt;= because SetLevel stores its argument unclamped: with a maximum of 5, level
    /// 6 still counts as maxed.
    /// </summary>
    public bool IsMaxLevel => equipLevel >= MaxLevel;

    public static async Task<Skill> Create(SkillMaster master)
    {
        var skill = new Skill();
        await skill.SetMaster(master);
        return skill;
    }

    public static async Task<Skill> Create(string masterKey)
    {
        var skill = new Skill();
        await skill.SetMaster(masterKey);
        return skill;
    }

    public void LevelUp() => equipLevel += 1;

    public Skill SetLevel(int level)
    {
        equipLevel = level;
        return this;
    }

    public override string GetId()
    {
        // Without a jobAssetName the id is the assetName, so skills with the same assetName share
        // one id.
        if (this is Item || jobAssetName == null) return this is Item ? base.GetId() : assetName ?? base.GetId();
        // A skill with a jobAssetName gets its own GUID on first request, and later calls return
        // the same one.
        if (string.IsNullOrEmpty(skillId)) skillId = Guid.NewGuid().ToString();
        return skillId;
    }

    public override bool IsEqualWithId(string id)
    {
        if (this is Item) return base.IsEqualWithId(id);
        if (jobAssetName != null) return GetId() == id;
        // Either name matches, so a skill with a null assetName is still found through its master.
        return id == assetName || (skillMaster != null && id == skillMaster.AssetName);
    }
}

public partial class Item
{
    public static async Task<Item> Create(ItemMaster master)
    {
        var item = new Item();
        await item.SetMaster(master);
        // Comes after SetMaster, so the item starts at 0 whatever level that call left.
        item.equipLevel = 0;
        return item;
    }
}
