/// <summary>Starting a record, logging to it, and what the settlement reads from it.</summary>
public partial class AdventureHistory
{
    /// <summary>
    /// The record of a party setting out: the fighters with their worn cards as they left, and the
    /// working copies without cards that take the whole run's damage.
    /// </summary>
    public AdventureHistory(Party party, DateTime nowTime, int searchRemainingCount) : this()
    {
        createdAt = nowTime;
        startParty = new AdventureParty
        {
            vanguard1 = Snapshot(party.Vanguard1),
            vanguard2 = Snapshot(party.Vanguard2),
            rearguard1 = Snapshot(party.Rearguard1),
            rearguard2 = Snapshot(party.Rearguard2),
        };
        currentParty = startParty.CreateSnapshot();
        adventureTotalRemainingCount = searchRemainingCount;
        adventureRemainingCount = searchRemainingCount;
    }

    /// <summary>A blank record named under its cave: the template the cave reads its archive files with.</summary>
    public AdventureHistory(string caveMasterName) : this()
    {
        createdAt = DateTime.UtcNow;
        startParty = new AdventureParty();
        currentParty = new AdventureParty();
        SetFileName(string.Format("{0}/{1}", caveMasterName, Guid.NewGuid()));
    }

    private static AdventureCreature? Snapshot(Creature? creature) => creature == null ? null : new AdventureCreature(creature, true);

    public AdventureAction? CurrentAction() => actions.Count == 0 ? null : actions[^1];

    /// <summary>Logs the action; a timed run stamps it with the step it happened on.</summary>
    public void Add(AdventureAction action, bool isUseAdventureTime)
    {
        action.adventureTime = isUseAdventureTime ? adventureTime : -1;
        actions.Add(action);
    }

    public List<string> MaterialMasterNames() => NamesOf(a => a.kind == AdventureAction.Kind.Chest);

    /// <summary>Caught monsters without the boss ones (what the cave records as met).</summary>
    public List<string> MonsterMasterNames() => NamesOf(a => a.kind == AdventureAction.Kind.GotMonster && !a.isBossMasterName);

    /// <summary>Every caught monster, boss ones included: the loot of the settlement.</summary>
    public List<string> MonsterMasterNamesWithReward() => NamesOf(a => a.kind == AdventureAction.Kind.GotMonster);

    private List<string> NamesOf(Func<AdventureAction, bool> which) =>
        actions.Where(which).Select(a => a.masterName ?? "").ToList();

    public int TotalGold() => actions.Where(a => a.kind == AdventureAction.Kind.Gold).Sum(a => a.value);

    /// <summary>Job experience of the run: its progress, raised by the cave's level in percent.</summary>
    public int JobExp(Cave cave) => adventureProgress + adventureProgress * cave.Level / 100;

    /// <summary>Whether the run pays out: no hero down, and a lost road pays only outside the story.</summary>
    public bool CanGetReward(Party? party)
    {
        if (party == null || currentParty == null || party.adventureCave == null) return false;
        if (currentParty.IsCharacterDeath()) return false;
        if (isLostRoad) return !party.adventureCave.IsMainStory(this);
        return true;
    }

    /// <summary>Stars of the run, 0 to 3: a lost boss fight gives none, the longest run or enough progress gives three.</summary>
    public int StartLevel()
    {
        if (actions.Any(a => a.kind == AdventureAction.Kind.Boss && a.battleHistory != null && a.battleHistory.result != BattleData.Status.Win))
            return 0;
        if (adventureTime == GameSettings.ChoiceAdventureTime[^1]) return 3;
        if (adventureProgress < GameSettings.ThreeStarAdventureTime * 6 / 10)
            return adventureProgress < GameSettings.CanFreeChoiceAdventureTime * 6 / 10 ? 1 : 2;
        return 3;
    }
}

public static class AdventureHistoryStatusExtentions
{
    /// <summary>The statuses in which the clock steps a run.</summary>
    public static bool IsAdventure(this AdventureHistory.Status status) =>
        status is AdventureHistory.Status.Adventure or AdventureHistory.Status.EndBeforeClearEventWithAdventure;
}

public partial class AdventureAction
{
    public AdventureAction()
    {
    }

    public AdventureAction(Kind kind, Status status)
    {
        this.kind = kind;
        this.status = status;
        adventureTime = -1;
        masterName = kind.ToString();
    }

    public AdventureAction(Kind kind, string masterName)
    {
        this.kind = kind;
        status = Status.Done;
        this.masterName = masterName;
    }

    public AdventureAction(Kind kind, int value)
    {
        this.kind = kind;
        status = Status.Done;
        this.value = value;
        masterName = kind.ToString();
    }

    /// <summary>The trap with its master loaded again, for the trap replay (a trap read from a file holds only its key).</summary>
    public async Task<Trap?> GetTrapLoaded()
    {
        if (trap == null) return null;
        await trap.AfterLoad();
        return trap;
    }
}
