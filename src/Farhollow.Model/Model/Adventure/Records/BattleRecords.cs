/// <summary>The battle engine's outcome values.</summary>
public partial class BattleData
{
    public enum Status { InBattle = 0, Win = 1, Drow = 2, Lose = 3 }
}

/// <summary>A recorded battle, replayed by the battle screen.</summary>
[Serializable]
[Storage.SavedClass]
public partial class BattleHistory
{
    public AdventureParty? adventureParty;
    public List<AdventureCreature> monsters = new();
    /// <summary>
    /// A record whose result is not set counts as lost: StartLevel gives 0 stars to a run whose
    /// Boss action holds a battle with a result other than Win.
    /// </summary>
    public BattleData.Status result = BattleData.Status.Lose;
    public string? gotMonsterMasterName;
    public int totalTurn = 1;
    public List<BattleAction> battleActions = new();
}

/// <summary>One recorded step of a battle.</summary>
[Serializable]
[Storage.SavedClass]
public partial class BattleAction
{
    public enum Kind
    {
        Start = 0, BeginAction = 1, AttackMessage = 2, BeginSkill = 3, AttackAnimation = 10, UseSkill = 11, UseMagic = 12, MagicMirror = 13,
        NotTarget = 20, NotAciton = 21, FireBomMessage = 22, ThunderStanMessage = 23, SleepWind = 24, Damage = 30, Avoid = 31, Crit = 32,
        Shield = 33, DamageMP = 34, AddMagicDamage = 35, Stun = 36, Effect = 40, Counter = 41, UseMP = 50, HealHP = 51, HealMP = 52,
        Revive = 69, AddEffect = 70, RemoveEffect = 71, SelfDestruct = 72, Death = 80,
    }

    public Kind kind;
    public int creaturePrimaryKey;
    public int value;
    public string? animationName;
    public string? useName;
    public EffectOnCreature.Kind effectKind;

    /// <summary>
    /// Counter and UseMagic play a fixed animation whatever animationName holds; the other kinds
    /// return the stored name, which may be null.
    /// </summary>
    public string? GetAnimationName() => kind switch
    {
        Kind.Counter => "Skill/Counter",
        Kind.UseMagic => "Skill/UseMagic",
        _ => animationName,
    };
}

/// <summary>A trap met on an adventure, saved inside the history as its Trap action's record.</summary>
[Serializable]
public partial class Trap : Model
{
    public AdventureParty? historyParty;
    /// <summary>
    /// Run writes the key of the member who got past the trap, which is the place in the party plus
    /// one. 0 means nobody did, so keys must start at 1 for IsAvoid to tell the two apart.
    /// </summary>
    public int avoidCharacterPrimaryKey;
    public List<TrapResult> trapResults;

    /// <summary>
    /// Run sets this before the damage and effect rolls read it. It is not saved, so a trap read
    /// back from a file does not carry it.
    /// </summary>
    [NonSerialized] public int level;

    public Trap()
    {
        trapResults = new List<TrapResult>();
    }

    public override string CreateAssetName(string key) => "Assets/Model/Map/Adventure/" + GetType().Name + "/" + key + ".asset";

    [Serializable]
    [Storage.SavedClass]
    public class TrapResult
    {
        public enum Command { Damage = 0, MagicDamage = 1, AddEffect = 2, AvoidEffect = 3, Failed = 99 }

        public Command command;
        public int targetPrimaryKey;
        /// <summary>
        /// Depends on the command: the rolled points for Damage and MagicDamage, even when the
        /// member had fewer left, 1 for AddEffect, 0 for AvoidEffect and Failed.
        /// </summary>
        public int value;
        public EffectOnCreature.Kind effectKind;

        public TrapResult()
        {
        }

        /// <summary>
        /// Copies the target's key rather than the creature, so the members must be numbered before
        /// a result is made; Run gives the matching copies in historyParty the same keys.
        /// </summary>
        public TrapResult(Command command, AdventureCreature target, int value, EffectOnCreature.Kind kind)
        {
            this.command = command;
            targetPrimaryKey = target.primaryKey;
            this.value = value;
            effectKind = kind;
        }
    }
}

/// <summary>A rest on an adventure, saved inside the history as its Rest action's record.</summary>
[Serializable]
[Storage.SavedClass]
public partial class Rest
{
    public AdventureParty? historyParty;
    public List<RestCommand> restCommands = new();

    [Serializable]
    [Storage.SavedClass]
    public class RestCommand
    {
        public enum Command { HealHP = 0, HealMP = 1, UseMP = 2, HealEffect = 10 }

        public string? skillName;
        public Command command;
        public int doingPrimaryKey;
        public int targetPrimaryKey;
        /// <summary>
        /// The points gained for HealHP and HealMP, the price of the skill for UseMP, 0 for
        /// HealEffect.
        /// </summary>
        public int value;
        public EffectOnCreature.Kind effect;

        public RestCommand()
        {
        }

        public RestCommand(string? skillName, Command command, AdventureCreature doing, AdventureCreature target, int value, EffectOnCreature.Kind effect)
        {
            this.skillName = skillName;
            this.command = command;
            doingPrimaryKey = doing.primaryKey;
            targetPrimaryKey = target.primaryKey;
            this.value = value;
            this.effect = effect;
        }
    }
}
