/// <summary>
/// Everything the player collects is a card: rarity, level, name and picture from its master,
/// prices and the stat rows of the card screens.
/// </summary>
[Serializable]
public partial class Card : Model
{
    public enum Rare
    {
        None = 0,
        Normal = 1,
        Rare = 2,
        SuperRare = 3,
        Action = 4,
        Passive = 5,
        JobFeatures = 6,
        Features = 7,
    }

    public bool isLock;
    public bool newFlg;
    [NonSerialized] public bool selected;

    public Card()
    {
    }

    public override string? GetName() => name ?? Master?.GetName();

    public override string? GetOrginalName() => Master?.GetName();

    public virtual Rare GetRare() => Rare.None;

    public virtual int Level => Master?.GetLevel() ?? 0;

    public virtual bool IsDarkImage => false;

    public virtual int ShowLevel => Level;

    public virtual List<ParamData> ParamDatas() => new();

    /// <summary>The card's master as a card master; none for the base card.</summary>
    public new virtual ICardMaster? Master => null;

    public virtual int GetBasePrice() => 9999;

    /// <summary>The shop price: 15 times the base price for Rare, 35 for SuperRare, 5 for every other rarity.</summary>
    public int BuyPrice()
    {
        var factor = GetRare() switch
        {
            Rare.Rare => 15,
            Rare.SuperRare => 35,
            _ => 5,
        };
        return GetBasePrice() * factor;
    }

    /// <summary>A tenth of the shop price; 1 when the shop price is below 10.</summary>
    public virtual int SellPrice()
    {
        var buy = BuyPrice();
        return buy < 10 ? 1 : buy / 10;
    }

    public virtual void DebugCheck()
    {
    }

    public string? GetSprite() => Master?.GetSprite();

    /// <summary>The development check of the authored data behind the card.</summary>
    public void Debug()
    {
        var cardName = GetName();
        if (string.IsNullOrEmpty(cardName))
        {
            Shell.Alert.Show(GetType().Name + Master?.GetMasterName() + "の名前がありません。");
            return;
        }
        if (GetDetail() is { Length: 0 })
        {
            Shell.Alert.Show(cardName + "の説明がありません。");
            return;
        }
        if (string.IsNullOrEmpty(GetSprite()))
        {
            Shell.Alert.Show(cardName + "の画像がありません。");
            return;
        }
        Master?.DebugCheck();
        DebugCheck();
    }
}

/// <summary>The card frame of a rarity: its sprite name and background colour.</summary>
public static class CardRare
{
    public const float BackGrandAlpha = 0.3f;

    public static string FrameName(Card.Rare rare) => rare switch
    {
        Card.Rare.JobFeatures => "Normal",
        Card.Rare.Features => "SuperRare",
        _ => Enum.IsDefined(rare) ? rare.ToString() : "",
    };

    public static CardColor BackGrandColor(Card.Rare rare)
    {
        var hex = FrameName(rare) switch
        {
            "None" => "#FFFFFF",
            "Normal" => "#13B483",
            "Rare" => "#4998F0",
            "SuperRare" => "#946900",
            "Action" => "#C45447",
            "Passive" => "#A94CFF",
            _ => null,
        };
        return CardColor.FromHex(hex, BackGrandAlpha);
    }
}

/// <summary>Base of every equipment card: an added level on its master's level, a rarity and a wearer.</summary>
[Serializable]
public partial class Equip : Card
{
    public enum TargetType
    {
        Default = 0,
        FrontFromFront = 1,
        AllFromBack = 2,
        FrontWithBack = 3,
        Front = 4,
        EnemiesAll = 5,
        AllyAll = 6,
        EnemiesAndAlly = 50,
        Self = 60,
        None = 99,
    }

    public int equipLevel;
    protected Rare rare;
    [NonSerialized] public Creature? equipCreature;

    public Equip()
    {
        equipLevel = 1;
        rare = Rare.Normal;
    }

    /// <summary>Two equipment cards are the same card only when they are the same object.</summary>
    public override bool IsEqual(Model other) => ReferenceEquals(this, other);

    public override Rare GetRare() => rare;

    /// <summary>
    /// The end of every equipment factory: waits for the master, sets the added level and the
    /// rarity, then rolls the card's stats.
    /// </summary>
    protected async Task<T> Rolled<T>(Task<Model> attachingMaster, int addedLevel, Rare rarity, Action roll) where T : Equip
    {
        await attachingMaster;
        equipLevel = addedLevel;
        rare = rarity;
        roll();
        return (T)this;
    }

    /// <summary>"Assets/Model/{class}/{master level}/{master name}.asset".</summary>
    public override string CreateAssetName(IResourceMaster masterAsset) => masterAsset is ICardMaster cardMaster
        ? CardAssetPath.Of(GetType().Name, cardMaster.GetLevel(), MasterAssetName(masterAsset))
        : base.CreateAssetName(masterAsset);

    public override int Level => equipLevel + (Master?.GetLevel() ?? 0);
}

public static class TargetTypeExtentions
{
    /// <summary>The enemy patterns FrontFromFront to EnemiesAll.</summary>
    public static bool IsAttack(this Equip.TargetType type) => (int)type >= 1 && (int)type <= 5;

    public static bool IsAlly(this Equip.TargetType type) => type is Equip.TargetType.AllyAll or Equip.TargetType.Self;
}
