/// <summary>A status effect on a combatant during one battle.</summary>
public partial class EffectOnCreature
{
    /// <summary>The status effects; the numbers are stored in records and cards.</summary>
    public enum Kind
    {
        None = 0,
        Sleep = 1,
        Slow = 2,
        Stan = 3,
        Poison = 4,
        Eat = 5,
        Confusion = 6,
        Enchant = 7,
        Protect = 8,
        Stone = 9,
        MagicProtect = 10,
        Haste = 11,
        Stop = 12,
        Dark = 13,
        Tripwire = 14,
        Provocation = 15,
        Curse = 16,
        MagicUp = 17,
        MagicMirror = 18,
    }

    public Kind kind;

    public EffectOnCreature(Kind kind)
    {
        this.kind = kind;
    }

    /// <summary>Whether the effect helps its bearer.</summary>
    public bool IsGood => kind.IsGood();

    /// <summary>
    /// A helpful effect for crafted gear, equally likely among those the level allows:
    /// Protect always, Haste above 5, MagicProtect above 10, MagicUp above 15.
    /// </summary>
    public static Kind GetRandomEffect(int level)
    {
        var kinds = new List<Kind> { Kind.Protect };
        if (level > 5) kinds.Add(Kind.Haste);
        if (level > 10) kinds.Add(Kind.MagicProtect);
        if (level > 15) kinds.Add(Kind.MagicUp);
        return kinds[Util.Rand(kinds.Count)];
    }
}

public static class EffectOnCreatureKindExtensions
{
    /// <summary>True for the helpful kinds (and None).</summary>
    public static bool IsGood(this EffectOnCreature.Kind kind) => kind is EffectOnCreature.Kind.None
        or EffectOnCreature.Kind.Enchant or EffectOnCreature.Kind.Protect or EffectOnCreature.Kind.MagicProtect
        or EffectOnCreature.Kind.Haste or EffectOnCreature.Kind.MagicUp or EffectOnCreature.Kind.MagicMirror;
}
