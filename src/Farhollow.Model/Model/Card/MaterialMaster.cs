/// <summary>The authored definition of a material: name, picture, level, rarity, found message, and whether the shop sells it.</summary>
public sealed partial class MaterialMaster : MasterAsset, ICardMaster
{
    public List<Localization.LangTitle> LCName = Localization.LangTitle.Create();
    /// <summary>The folder under content/ whose picture named like this master's asset is the material's picture.</summary>
    public string spriteAtlas = "";
    public int level = 1;
    public Card.Rare rare = Card.Rare.Normal;
    public List<Localization.LangMessage> LCGetMessage = Localization.LangMessage.Create();
    public bool canBuy = true;

    /// <summary>Chance in percent of a SuperRare material being accepted from a chest, in production builds and otherwise.</summary>
    public const int SuperRareAcquisitionRate = 10;
    public const int SuperRareAcquisitionRateDevelopment = 20;

    public string GetMasterName() => CardAssetPath.Key(level, AssetName);

    public string GetName() => Localization.Get(LCName);

    /// <summary>The picture in the atlas named like the asset; none when there is no such picture.</summary>
    public string? GetSprite()
    {
        try
        {
            if (string.IsNullOrEmpty(spriteAtlas)) return null;
            var path = spriteAtlas.TrimEnd('/') + "/" + AssetName + ".png";
            return ResourceMaster.Store.TryGetContentFile(path, out _) ? path : null;
        }
        catch (Exception)
        {
            return null;
        }
    }

    public int GetLevel() => level;

    public void DebugCheck()
    {
    }

    public string GetMessage() => Localization.Get(LCGetMessage);

    public int GetBasePrice(int level) => 2 * this.level;

    public int AcquisitionRate() => rare switch
    {
        Card.Rare.Rare => 25,
        Card.Rare.SuperRare => Settings.ProductionMode ? SuperRareAcquisitionRate : SuperRareAcquisitionRateDevelopment,
        _ => 80,
    };

    public string NameString => "名前 - " + GetName();

    /// <summary>The authoring tool's one-line preview of the found message.</summary>
    public string MessagePreview
    {
        get
        {
            var message = GetMessage();
            if (string.IsNullOrEmpty(message)) return "[取得メッセージ未設定]";
            var line = message.Replace("\r\n", " ").Replace('\n', ' ').Replace('\r', ' ');
            return line.Length >= 19 ? line.Substring(0, 18) : line;
        }
    }
}
