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

    /// <summary>Turns left; 0 or less lasts until something removes it.</summary>
    public int effectTime;

    /// <summary>Enchant: percent added to the attack point. Protect: points taken off each physical hit.</summary>
    public int value;

    /// <summary>Eat and Provocation: the creature the bearer is forced to attack.</summary>
    public AdventureCreature? target;

    public EffectOnCreature(Kind kind) : this(kind, 0, null)
    {
    }

    public EffectOnCreature(Kind kind, int effectTime, AdventureCreature? target)
    {
        this.kind = kind;
        this.effectTime = effectTime;
        if (kind is Kind.Eat or Kind.Provocation) this.target = target;
        if (effectTime == 0) this.effectTime = RollDuration(kind);
    }

    /// <summary>The turns an effect of this kind lasts when it starts; 0 for the kinds that last until removed.</summary>
    public static int RollDuration(Kind kind)
    {
        const int t = GameSettings.OneTurn;
        return kind switch
        {
            Kind.Sleep => Util.Rand(t) + t / 2,
            Kind.Slow or Kind.Protect or Kind.MagicProtect or Kind.Haste or Kind.MagicMirror => Util.Rand(t) + 2 * t,
            Kind.Stop => Util.Rand(2 * t) + 3 * t,
            Kind.Dark or Kind.Provocation => Util.Rand(t / 2) + 2 * t,
            Kind.Tripwire or Kind.MagicUp => Util.Rand(t) + t,
            _ => 0,
        };
    }

    /// <summary>Whether the effect helps its bearer.</summary>
    public bool IsGood => kind.IsGood();

    /// <summary>False for the kinds that keep their bearer from acting.</summary>
    public bool CanAction => kind is not (Kind.Sleep or Kind.Stone or Kind.Stop or Kind.Tripwire);

    public bool IsTargetOfDispel => kind is Kind.Sleep or Kind.Slow or Kind.Enchant or Kind.Protect or Kind.MagicProtect
        or Kind.Haste or Kind.Dark or Kind.MagicUp or Kind.MagicMirror;

    /// <summary>Poison, stone and curse outlast the battle; everything else ends with it.</summary>
    public bool IsRemoveEffectIfFinishBattle => !kind.IsLasting();

    /// <summary>A hit may wake a sleeper or clear a confused head, half the time.</summary>
    public bool IsRemoveEffectDamage => kind is Kind.Sleep or Kind.Confusion && Util.RandBool();

    /// <summary>One turn passes: counts the effect down; true when it has just run out.</summary>
    public bool IsRemoveEffectIfTimeGoesBy
    {
        get
        {
            if (effectTime <= 0 || kind.IsLasting()) return false;
            effectTime -= 1;
            return effectTime == 0;
        }
    }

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

    /// <summary>The kinds a combatant keeps between battles and that no countdown ends.</summary>
    public static bool IsLasting(this EffectOnCreature.Kind kind) =>
        kind is EffectOnCreature.Kind.Poison or EffectOnCreature.Kind.Stone or EffectOnCreature.Kind.Curse;
}
