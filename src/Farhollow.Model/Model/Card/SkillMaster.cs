/// <summary>The authored definition of a skill.</summary>
public sealed partial class SkillMaster : MasterAsset, ICardMaster
{
    public List<Localization.LangTitle> LCName = Localization.LangTitle.Create();
    [ContentFile] public string sprite = "";
    public int level = 1;
    /// <summary>0: the default maximum skill level.</summary>
    public int maxLevel;
    public Ability skillAbility = new();
    /// <summary>The stat block the skill adds to its wearer.</summary>
    public ArmorMaster.Ability ability = new();

    // Filled by the authoring tool for a preview; the game never reads them.
    public int _addLevel;
    public int _useMP;
    public int _effectValue;
    public int _attributeDamage;
    public int _attributeReflectionDamage;
    public int _actionRate;
    public int _effetcRate;

    /// <summary>The authored behaviour shared by skill and item definitions.</summary>
    public class Ability
    {
        public string _infoMessage = "スキルタイプはJobFeatures, Action, Passive, Featuresから選んでください。";
        public Card.Rare rare = Card.Rare.JobFeatures;
        public Skill.PassiveKind passiveKind;
        public AdditionalEffect.Kind kind;
        public EffectOnCreature.Kind healEffectKind;
        public bool isMagic = true;
        public List<Weapon.Kind> targetWerapons = new();
        public AdditionalEffect.AttributeType attributeType;
        public int damageCount = 1;
        public bool ignoreDefense;
        public bool isDamageReduced = true;
        public string animationName = "";
        public Equip.TargetType target;
        public bool allTarget;
        public List<Localization.LangMessage> LCDetail = Localization.LangMessage.Create();
        public int addUserMP;
        public int addAdjustmentBaseValue;
        public AdditionalEffect.SpecialAttribute specialAttribute;
        public EffectOnCreature.Kind effectAttack;
        public int effectAttackValue;
        public int stealHPRate;
        public int stealMPRate;

        public string GetDetail() => Localization.Get(LCDetail);
        public bool IsAction => rare == Card.Rare.Action;
    }

    public string GetMasterName() => CardAssetPath.Key(level, AssetName);

    public string GetName() => Localization.Get(LCName);

    public string? GetSprite() => string.IsNullOrEmpty(sprite) ? null : sprite;

    /// <summary>A skill's level is its skill level alone.</summary>
    public int GetLevel() => 0;

    public int GetBasePrice(int level) => 0;

    public void DebugCheck()
    {
    }

    public bool IsAction => skillAbility.IsAction;
}

/// <summary>The authored definition of a consumable item.</summary>
public sealed partial class ItemMaster : MasterAsset, ICardMaster
{
    public List<Localization.LangTitle> LCName = Localization.LangTitle.Create();
    [ContentFile] public string sprite = "";
    public int level = 1;
    /// <summary>Uses added to the default count.</summary>
    public int addCount;
    public SkillMaster.Ability skillAbility = new();
    public ArmorMaster.Ability ability = new();

    // Filled by the authoring tool for a preview; the game never reads them.
    public int _useCount;
    public int _baseValue;
    public int _price;

    public string GetMasterName() => CardAssetPath.Key(level, AssetName);

    public string GetName() => Localization.Get(LCName);

    public string? GetSprite() => string.IsNullOrEmpty(sprite) ? null : sprite;

    public int GetLevel() => level;

    public int GetBasePrice(int level)
    {
        var p = 10 * this.level;
        return p + ability.adjustmentPrice * p / 100;
    }

    public void DebugCheck()
    {
    }
}
