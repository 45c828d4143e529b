// STAND-IN — DELETE AT MERGE. Minimal shapes of the card classes so the saved game compiles on
// its own branch; the real card classes (branch "cards") replace every declaration in this file.
// Members are named as the real classes name them; only what the game state calls is here.

[Serializable]
public class Card : Model
{
    public enum Rare { None = 0, Normal = 1, Rare = 2, SuperRare = 3, Action = 4, Passive = 5, JobFeatures = 6, Features = 7 }

    public bool isLock;
    public bool newFlg;
    [NonSerialized] public bool selected;

    public virtual Rare GetRare() => Rare.None;
    public virtual int Level => 1;
    public virtual int ShowLevel => Level;
    public virtual int GetBasePrice() => 9999;
    public virtual int SellPrice() => GetBasePrice() / 10;
}

public interface ICardMaster : IResourceMaster
{
    string GetMasterName();
}

[Serializable]
public class Equip : Card
{
    [NonSerialized] public Creature? equipCreature;
}

[Serializable]
public class Armor : Equip
{
    public enum Kind { None = 0 }
    [NonSerialized] public Kind kind;
    public virtual int MinDefense => 0;
    public virtual int MaxDefense => 0;
}

[Serializable]
public class Accessory : Armor
{
    public new enum Kind { None = 0 }
    [NonSerialized] public new Kind kind;
}

[Serializable]
public class Weapon : Equip
{
    public enum Kind { None = 0, Hand = 99 }
    [NonSerialized] public Kind kind;
    public virtual int MinDamage => 0;
    public virtual int MaxDamage => 0;
}

[Serializable]
public class Skill : Armor
{
}

[Serializable]
public class Item : Skill
{
}

[Serializable]
public class Material : Card
{
    public int count = 1;
}

[Serializable]
public class CardRecipe : Card
{
}

public sealed class CardRecipeMaster : MasterAsset, ICardMaster
{
    public string GetMasterName() => AssetName;
}

public sealed class EffectOnCreature
{
    public enum Kind
    {
        None = 0, Sleep = 1, Slow = 2, Stan = 3, Poison = 4, Eat = 5, Confusion = 6, Enchant = 7, Protect = 8, Stone = 9,
        MagicProtect = 10, Haste = 11, Stop = 12, Dark = 13, Tripwire = 14, Provocation = 15, Curse = 16, MagicUp = 17, MagicMirror = 18,
    }
}
