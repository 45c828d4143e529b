/// <summary>The record of one adventure: its log, the party at the start and now, and the step counters.</summary>
[Serializable]
public partial class AdventureHistory : Model
{
    public enum Status { Adventure = 0, EndAdventure = 1, End = 2, BeforeClearEvent = 10, EndBeforeClearEventWithAdventure = 11, Wait = 12 }

    // Saved fields, in file order. The start time is kept in the inherited createdAt: a field of
    // the same name here would give the file two members of one name, which the reader refuses.
    private List<AdventureAction> actions;
    public AdventureParty? startParty;
    public AdventureParty? currentParty;
    public Status status;
    public int adventureTotalRemainingCount;
    public int adventureRemainingCount;
    public int waitTime;
    public int adventureTime;
    public int adventureProgress;
    public int chestEncounter;
    public int enemyEncounter;
    public int trapEncounter;
    public int goldEncounter;
    public int messageEncounter;
    public bool isLostRoad;
    public bool isLock;
    public bool isMainStory;

    public AdventureHistory()
    {
        actions = new List<AdventureAction>();
    }

    public List<AdventureAction> Actions => actions;
}

/// <summary>One entry of an adventure's log.</summary>
[Serializable]
[Storage.SavedClass]
public partial class AdventureAction
{
    public enum Kind
    {
        Start = 0, Searching = 1, Chest = 10, Gold = 11, Trap = 12, Fountain = 13, Battle = 14, Boss = 15, GotMonster = 16,
        Rest = 20, Message = 30, ClearRecipeChest = 80, ClearJobCardChest = 81, ClearMap = 82, Death = 90, LostRoad = 91, Finish = 99,
    }

    public enum Status { Doing = 0, Done = 1 }

    public Kind kind = Kind.Searching;
    public Status status = Status.Done;
    public int adventureTime = -1;
    public int count;
    public int value;
    public string? masterName;
    public bool isBossMasterName;
    public bool isNextBattle;
    public bool isLostRoad;
    public BattleHistory? battleHistory;
    public Trap? trap;
    public Rest? rest;

    [NonSerialized] public string? showMessage;

    public Trap? GetTrap() => trap;
}

/// <summary>A combatant as an adventure or a battle recorded it.</summary>
[Serializable]
[Storage.SavedClass]
public partial class AdventureCreature
{
    public int level;
    public int hp;
    public int maxHp;
    public int mp;
    public int maxMp;
    public int beforeActionHp;
    public Weapon? weapon;
    public Armor? armor;
    public Accessory? accessory;
    public Skill? skill1;
    public Skill? skill2;
    public Skill? skill3;
    public Skill? skill4;
    public int primaryKey;
    public string? modelId;
    public bool isVanguard;
    public List<EffectOnCreature.Kind> effectOnCreatures = new();

    [NonSerialized] public Creature? creature;
}

/// <summary>The four fighting places of a recorded party.</summary>
[Serializable]
[Storage.SavedClass]
public partial class AdventureParty
{
    public AdventureCreature? vanguard1;
    public AdventureCreature? vanguard2;
    public AdventureCreature? rearguard1;
    public AdventureCreature? rearguard2;
}
