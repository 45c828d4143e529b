/// <summary>
/// What the equipment masters (weapons, body armour, accessories) share: the name in four
/// languages, the picture, the dark-picture flag and the master level, and the card-master
/// answers built from them.
/// </summary>
public abstract class EquipMasterAsset : MasterAsset, ICardMaster
{
    public List<Localization.LangTitle> LCName = Localization.LangTitle.Create();
    [ContentFile] public string sprite = "";
    public bool isDarkImage;
    public int level = 1;

    public string GetMasterName() => CardAssetPath.Key(level, AssetName);

    public string GetName() => Localization.Get(LCName);

    public string? GetSprite() => string.IsNullOrEmpty(sprite) ? null : sprite;

    public int GetLevel() => level;

    public virtual void DebugCheck()
    {
    }

    /// <summary>The authoring tool's name label.</summary>
    public string NameString => "名前 - " + GetName();

    public abstract int GetBasePrice(int level);
}
