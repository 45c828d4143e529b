// STAND-IN: temporary members of the combatant classes, built properly on the combatants branch.
// Delete this whole file when that branch is merged.

public partial class AdventureCreature
{
    /// <summary>
    /// Neither serialized nor copied by the constructors, so a loaded or copied combatant has none
    /// until one is assigned; the choosers in BattleData skip it until then.
    /// </summary>
    [NonSerialized] public BattleCreatureData? battleData;

    public AdventureCreature()
    {
    }

    /// <summary>
    /// Keeps only the card's id, not the card, so Original has to look it up. The row is not set
    /// here; AdventureParty.Creatures() fills it in.
    /// </summary>
    public AdventureCreature(Creature creature, bool withEquip)
    {
        level = creature.Level;
        hp = maxHp = creature.HP;
        mp = maxMp = creature.MP;
        modelId = creature.GetId();
        if (withEquip)
        {
            weapon = creature.Weapon;
            armor = creature.Armor;
            accessory = creature.Accessory;
            skill1 = creature.Skill1;
            skill2 = creature.Skill2;
            skill3 = creature.Skill3;
            skill4 = creature.Skill4;
        }
    }

    public AdventureCreature(Monster monster, int primaryKey)
    {
        hp = maxHp = monster.HP;
        mp = maxMp = monster.MP;
        level = monster.Level;
        this.primaryKey = primaryKey;
        isVanguard = monster.isVanguard;
        modelId = monster.MasterName;
        creature = monster;
    }

    public AdventureCreature(AdventureCreature other, int primaryKey)
    {
        level = other.level;
        hp = other.hp;
        maxHp = other.maxHp;
        mp = other.mp;
        maxMp = other.maxMp;
        modelId = other.modelId;
        isVanguard = other.isVanguard;
        // A new list, so effects gained or lost by the copy leave the source alone.
        effectOnCreatures = new List<EffectOnCreature.Kind>(other.effectOnCreatures);
        this.primaryKey = primaryKey;
    }

    public Creature? Original
    {
        get
        {
            // The attached card wins, then characters, then monsters, matched by id. Without game
            // data or a match this logs an error and returns null, which callers have to allow
            // for.
            if (creature != null) return creature;
            var data = DataCenter.data;
            Creature? found = data?.GetCards<Character>().FirstOrDefault(c => c.GetId() == modelId);
            found ??= data?.GetCards<Monster>().FirstOrDefault(c => c.GetId() == modelId);
            if (found == null) Util.ErrorLog("オリジナルデータの取得失敗。");
            return found;
        }
    }

    /// <summary>
    /// Stone counts as fallen even with hit points left, so GetStatus takes a side that is all
    /// stone as beaten.
    /// </summary>
    public bool IsAlive() => hp > 0 && !effectOnCreatures.Contains(EffectOnCreature.Kind.Stone);

    public int HealHP(int value)
    {
        // An undead card gets half, rounded down, but a heal of 1 stays 1. A heal of 5 becomes 2;
        // at 99 of 100 points that is capped, and the method returns 1.
        if (value > 0 && Original is { } card && card.IsUndead()) value = value == 1 ? 1 : value / 2;
        var before = hp;
        hp = Math.Min(hp + value, maxHp);
        return hp - before;
    }

    public int HealMP(int value)
    {
        var before = mp;
        mp = Math.Min(mp + value, maxMp);
        return mp - before;
    }

    public void Damaged(int value)
    {
        hp -= value;
        if (hp > 0) return;
        hp = 0;
        effectOnCreatures.Clear();
    }

    public int DamagedMP(int value)
    {
        var before = mp;
        mp -= value;
        // With 10 points, a loss of 4 returns 4, while a loss of 15 returns 10, the points that
        // were really there.
        if (mp > 0) return value;
        mp = 0;
        return before;
    }

    public void AddEffect(EffectOnCreature.Kind kind)
    {
        if (kind == EffectOnCreature.Kind.None)
        {
            if (!Settings.ProductionMode) Util.ErrorLog("不明なエフェクトが付与された。");
            return;
        }
        // Adding a kind already held does nothing, so the single Remove in RemoveEffect is enough
        // to clear it.
        if (!effectOnCreatures.Contains(kind)) effectOnCreatures.Add(kind);
    }

    public void RemoveEffect(EffectOnCreature.Kind kind) => effectOnCreatures.Remove(kind);

    public bool IsExistEffect(EffectOnCreature.Kind kind) => effectOnCreatures.Contains(kind);

    public void UseSkill(Skill skill)
    {
        mp = Math.Max(0, mp - skill.UseMp(Original));
        if (skill is Item item) item.count -= 1;
    }

    /// <summary>
    /// Integer division on the card's HP, not the combatant's current points: 100 gives 6, anything
    /// from 0 to 19 gives 1, and so does a missing card.
    /// </summary>
    public int PoisonDamage() => (Original?.HP ?? 0) / 20 + 1;

    public bool CanEffectResistance(EffectOnCreature.Kind kind)
    {
        var card = Original;
        if (card == null) return false;
        if (card.PassiveCards(true).Any(c => c.UniqueAttribute == AdditionalEffect.UniqueAttribute.InvalidEffect)) return true;
        if (kind == EffectOnCreature.Kind.Tripwire && card.HasUniqueWithPassive(AdditionalEffect.UniqueAttribute.Fly)) return true;
        return card.InvalidEffectOnCreatureKinds.Contains(kind);
    }
}

public partial class AdventureParty
{
    /// <summary>
    /// Also writes isVanguard from the slot, so a creature moved to another slot has the right row
    /// only after this call.
    /// </summary>
    public List<AdventureCreature> Creatures()
    {
        var list = new List<AdventureCreature>();
        if (vanguard1 != null) { vanguard1.isVanguard = true; list.Add(vanguard1); }
        if (vanguard2 != null) { vanguard2.isVanguard = true; list.Add(vanguard2); }
        if (rearguard1 != null) { rearguard1.isVanguard = false; list.Add(rearguard1); }
        if (rearguard2 != null) { rearguard2.isVanguard = false; list.Add(rearguard2); }
        return list;
    }

    public AdventureParty CreateSnapshot() => new()
    {
        vanguard1 = vanguard1 == null ? null : new AdventureCreature(vanguard1, 0),
        vanguard2 = vanguard2 == null ? null : new AdventureCreature(vanguard2, 0),
        rearguard1 = rearguard1 == null ? null : new AdventureCreature(rearguard1, 0),
        rearguard2 = rearguard2 == null ? null : new AdventureCreature(rearguard2, 0),
    };
}

public partial class EffectOnCreature
{
    public int effectTime;
    public int value;
    public AdventureCreature? target;

    public EffectOnCreature(Kind kind, int effectTime, AdventureCreature? target)
    {
        this.kind = kind;
        this.effectTime = effectTime;
        // Only these two kinds bind a target, the ones FixedTarget reads; for other kinds a passed
        // target is dropped.
        if (kind is Kind.Eat or Kind.Provocation) this.target = target;
        // A time of 0 asks for a rolled duration, as BattleCreatureData does for carried effects;
        // any other value is kept.
        if (effectTime == 0) this.effectTime = RollDuration(kind);
    }

    private static int RollDuration(Kind kind)
    {
        const int t = GameSettings.OneTurn;
        // Kinds without an entry get 0, which IsRemoveEffectIfTimeGoesBy takes as no countdown, so
        // time alone does not end them.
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

    public bool CanAction => kind is not (Kind.Sleep or Kind.Stone or Kind.Stop or Kind.Tripwire);

    public bool IsTargetOfDispel => kind is Kind.Sleep or Kind.Slow or Kind.Enchant or Kind.Protect or Kind.MagicProtect
        or Kind.Haste or Kind.Dark or Kind.MagicUp or Kind.MagicMirror;

    public bool IsRemoveEffectIfFinishBattle => kind is not (Kind.Poison or Kind.Stone or Kind.Curse);

    /// <summary>
    /// The pattern covers both kinds before &amp;&amp; applies, so Sleep and Confusion alike depend
    /// on the random draw, which is made anew at each read.
    /// </summary>
    public bool IsRemoveEffectDamage => kind is Kind.Sleep or Kind.Confusion && Util.RandBool();

    /// <summary>
    /// Reading this counts the effect down, so read it once per time step: from 3 it gives false,
    /// false, then true, and false again once at 0.
    /// </summary>
    public bool IsRemoveEffectIfTimeGoesBy
    {
        get
        {
            if (effectTime <= 0 || kind is Kind.Poison or Kind.Stone or Kind.Curse) return false;
            effectTime -= 1;
            return effectTime == 0;
        }
    }
}
