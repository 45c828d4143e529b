/// <summary>
/// A game state with a hero, joined monsters, a map with a cave and a party, and a scripted
/// adventure step in place of the simulation, so the clock's own decisions are what is tested.
/// </summary>
public abstract class PartyTestBase : CreatureTestBase, IDisposable
{
    private readonly Func<Party, IAdventureStep> oldFactory = Party.StepFactory;
    private readonly IGameClock oldClock = GameClock.Current;
    private readonly bool oldProduction = Settings.ProductionMode;
    protected readonly ManualGameClock Clock = new(new DateTime(2026, 12, 27, 9, 0, 0, DateTimeKind.Utc));
    protected readonly Character Leader;
    protected readonly Map MapOne;
    protected readonly CaveMaster CaveOneMaster;
    protected readonly Cave CaveOne;
    protected readonly Party PartyOne;
    protected readonly ScriptedStep Step = new();

    protected PartyTestBase()
    {
        Settings.ProductionMode = true;
        GameClock.Current = Clock;
        Party.StepFactory = party => Step.For(party);
        Leader = Hero(HeroMaster("Leader", new CreatureMaster.Ability { HP = 50, MP = 10 }));
        Data.AddCard(Leader);
        MapOne = new Map();
        MapOne.SetFileName("1");
        Data.maps.Add(MapOne);
        CaveOneMaster = new CaveMaster { reference = "Assets/Model/Cave/1/Cave1.asset" };
        var mapMaster = new MapMaster { reference = "Assets/Model/Map/1.asset" };
        mapMaster.UseCaves(new[] { CaveOneMaster });
        MapOne.AfterLoadWithInit(mapMaster);
        CaveOne = MapOne.GetCave("Cave1");
        PartyOne = new Party();
        PartyOne.SetCharacter(Leader);
        Data.parties.Add(PartyOne);
    }

    public new void Dispose()
    {
        Party.StepFactory = oldFactory;
        GameClock.Current = oldClock;
        Settings.ProductionMode = oldProduction;
        base.Dispose();
    }

    protected DateTime Now => Clock.UtcNow;

    protected Monster JoinedMonster(string name, int level = 1)
    {
        var monster = MonsterOf(MonsterMasterOf(level, name: name));
        monster.inParty = true;
        Data.AddCard(monster);
        return Data.monsters.First(m => m.MasterName == monster.MasterName);
    }

    /// <summary>Sets out on a timed run (the cave was cleared before) or a story run.</summary>
    protected AdventureHistory Start(bool timed, int steps = 720)
    {
        CaveOne.clearCount = timed ? 1 : 0;
        PartyOne.GoAdventure(MapOne, CaveOne, timed ? steps : 0, Now, false);
        return PartyOne.adventureHistory!;
    }

    /// <summary>One tick of the watcher after the clock moved on.</summary>
    protected void Tick(double seconds = 0)
    {
        Clock.Advance(TimeSpan.FromSeconds(seconds));
        PartyOne.LoopProcessing(Now);
    }

    /// <summary>Seconds the party's clock has consumed since it was stamped.</summary>
    protected double ClockUsed(DateTime stamped) => (PartyOne.LastLoopProcessedAt!.Value - stamped).TotalSeconds;
}

/// <summary>A stand-in step that counts what the clock asked of it; hooks let a test shape a run.</summary>
public sealed class ScriptedStep
{
    public int Runs;
    public int AfterRuns;
    public int Finishings;
    public Action<Party>? OnRun;
    public Func<Party, bool> Death = _ => false;
    public Func<Party, bool> Clear = _ => false;
    public bool FinishSetsEnd = true;

    public IAdventureStep For(Party party) => new Instance(this, party);

    private sealed class Instance : IAdventureStep
    {
        private readonly ScriptedStep owner;
        private readonly Party party;

        public Instance(ScriptedStep owner, Party party)
        {
            this.owner = owner;
            this.party = party;
        }

        public void Run()
        {
            owner.Runs++;
            owner.OnRun?.Invoke(party);
        }

        public void AfterRun() => owner.AfterRuns++;

        public bool IsDeath(Party p) => owner.Death(p);

        public bool IsClear(Party p) => owner.Clear(p);

        public Task Finishing(Party p)
        {
            owner.Finishings++;
            if (owner.FinishSetsEnd && p.adventureHistory != null) p.adventureHistory.status = AdventureHistory.Status.EndAdventure;
            return Task.CompletedTask;
        }
    }
}
