/// <summary>The contract of every card master.</summary>
public interface ICardMaster
{
    /// <summary>The master key "{level}/{name}".</summary>
    string GetMasterName();

    /// <summary>The card name in the current language.</summary>
    string GetName();

    /// <summary>The card picture: a path under content/, or none.</summary>
    string? GetSprite();

    /// <summary>The level of a card of this master before any added level.</summary>
    int GetLevel();

    /// <summary>The base price of a card of this master at the given added level.</summary>
    int GetBasePrice(int level);

    /// <summary>The master's own data check (development builds).</summary>
    void DebugCheck();
}

/// <summary>The asset path shared by the card masters: "Assets/Model/{class}/{level}/{name}.asset".</summary>
public static class CardAssetPath
{
    public const string Format = "Assets/Model/{0}/{1}/{2}.asset";

    public static string Of(string className, int level, string assetName) => string.Format(Format, className, level, assetName);

    /// <summary>The master key "{level}/{name}".</summary>
    public static string Key(int level, string assetName) => string.Format("{0}/{1}", level, assetName);
}
