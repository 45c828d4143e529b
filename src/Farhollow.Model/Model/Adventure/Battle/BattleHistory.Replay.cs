/// <summary>Building a battle record and reading it back for the replay.</summary>
public partial class BattleHistory
{
    public BattleHistory()
    {
    }

    public BattleHistory(AdventureParty adventureParty, List<AdventureCreature> monsters)
    {
        this.adventureParty = adventureParty;
        this.monsters = monsters;
        result = BattleData.Status.Lose;
        totalTurn = 1;
        battleActions = new List<BattleAction>();
    }

    /// <summary>Fresh copies of the recorded party, in slot order, with their battle keys.</summary>
    public List<AdventureCreature> CreatePartyMemberWhenReplay() =>
        (adventureParty?.Creatures() ?? new List<AdventureCreature>()).Select(c => new AdventureCreature(c, c.primaryKey)).ToList();

    /// <summary>Fresh copies of the recorded monsters, in stored order.</summary>
    public List<AdventureCreature> CreateMonstersWhenReplay() => monsters.Select(c => new AdventureCreature(c, c.primaryKey)).ToList();

    /// <summary>
    /// Applies one recorded step to the replay's combatants: what the screen shows as numbers
    /// (hit and magic points, carried effects). Steps about no combatant or only about pictures
    /// change nothing.
    /// </summary>
    public static void ApplyReplayStep(BattleAction action, IEnumerable<AdventureCreature> creatures)
    {
        var creature = creatures.FirstOrDefault(c => c.primaryKey == action.creaturePrimaryKey);
        if (creature == null) return;
        switch (action.kind)
        {
            case BattleAction.Kind.Damage:
            case BattleAction.Kind.AddMagicDamage:
                creature.hp = Math.Max(0, creature.hp - action.value);
                break;
            case BattleAction.Kind.DamageMP:
                creature.mp = Math.Max(0, creature.mp - action.value);
                break;
            case BattleAction.Kind.HealHP:
                creature.hp = Math.Min(creature.maxHp, creature.hp + action.value);
                break;
            case BattleAction.Kind.HealMP:
                creature.mp = Math.Min(creature.maxMp, creature.mp + action.value);
                break;
            case BattleAction.Kind.UseMP:
                creature.mp = Math.Max(0, creature.mp - action.value);
                break;
            case BattleAction.Kind.AddEffect:
                if (action.effectKind != EffectOnCreature.Kind.None && !creature.effectOnCreatures.Contains(action.effectKind))
                    creature.effectOnCreatures.Add(action.effectKind);
                break;
            case BattleAction.Kind.RemoveEffect:
                creature.effectOnCreatures.Remove(action.effectKind);
                break;
            case BattleAction.Kind.Death:
                creature.hp = 0;
                creature.effectOnCreatures.Clear();
                break;
        }
    }

    /// <summary>Plays the whole record on fresh copies and returns them, party first.</summary>
    public List<AdventureCreature> ReplayToEnd()
    {
        var all = CreatePartyMemberWhenReplay();
        all.AddRange(CreateMonstersWhenReplay());
        foreach (var action in battleActions) ApplyReplayStep(action, all);
        return all;
    }
}

/// <summary>Building the steps of a record and timing them for the replay.</summary>
public partial class BattleAction
{
    /// <summary>The stored replay speeds: the factor is the value / 10.</summary>
    public enum ReplaySpeed { Speed5 = 3, Speed4 = 5, Speed3 = 7, Speed2 = 10, Speed1 = 13 }

    public BattleAction()
    {
    }

    public BattleAction(Kind kind)
    {
        this.kind = kind;
    }

    public BattleAction(Kind kind, AdventureCreature creature) : this(kind)
    {
        creaturePrimaryKey = creature.primaryKey;
    }

    public BattleAction(Kind kind, AdventureCreature creature, int value) : this(kind, creature)
    {
        this.value = value;
    }

    public BattleAction(Kind kind, AdventureCreature creature, string? animationName) : this(kind, creature)
    {
        this.animationName = animationName;
    }

    public BattleAction(Kind kind, AdventureCreature creature, int value, string? animationName) : this(kind, creature, value)
    {
        this.animationName = animationName;
    }

    public BattleAction(Kind kind, AdventureCreature creature, EffectOnCreature.Kind effectKind) : this(kind, creature)
    {
        this.effectKind = effectKind;
    }

    public BattleAction(Kind kind, AdventureCreature creature, Skill skill) : this(kind, creature)
    {
        useName = skill.GetName();
    }

    /// <summary>How long the replay shows this step, in seconds.</summary>
    public float ActionTime() => kind.GetActionTime();

    /// <summary>The delay before the replay starts the next step.</summary>
    public float NextActionTime() => kind is Kind.Crit or Kind.Shield ? 0.1f * GameSettings.BattleReplaySpeed() : ActionTime() / 2f;
}

public static class KindExtention
{
    /// <summary>The base seconds of a step times the replay factor.</summary>
    public static float GetActionTime(this BattleAction.Kind kind)
    {
        var seconds = kind switch
        {
            BattleAction.Kind.Start => 1.5f,
            BattleAction.Kind.Crit or BattleAction.Kind.Shield or BattleAction.Kind.Counter => 1.0f,
            BattleAction.Kind.HealHP or BattleAction.Kind.HealMP => 0.7f,
            BattleAction.Kind.Damage or BattleAction.Kind.DamageMP or BattleAction.Kind.AddMagicDamage => 0.5f,
            BattleAction.Kind.Avoid => 0.35f,
            BattleAction.Kind.RemoveEffect => 0.3f,
            BattleAction.Kind.UseMP => 0.1f,
            _ => 0.5f,
        };
        return seconds * GameSettings.BattleReplaySpeed();
    }
}
