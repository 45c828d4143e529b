using Farhollow.Game.Scenes.Replay;

/// <summary>
/// A loaded game with a hero and a party monster from the content folder, battles recorded by the
/// real engine against content monsters, and the headless UI root the replays open in.
/// </summary>
public sealed class ReplayWorld : IDisposable
{
    private readonly Action<string, float> previousMusic = BattleDialog.PlayMusic;
    private readonly bool previousLock = BattleDialog.isBattleLogLock;
    private readonly Func<bool> previousReplayOpen = PlayerStatus.IsBattleReplayOpen;

    public ReplayWorld(int seed = 7)
    {
        Scope = new CardScope();
        Util.Random = new SeededRandomSource(seed);
        GameSettings.SetBattleReplaySpeed(GameSettings.DefaultBattleReplaySpeed);
        BattleDialog.PlayMusic = (name, volume) => Music.Add(name);
        BattleDialog.isBattleLogLock = true;
        ReplayScreens.Install();
        Scope.UI.Root.Context.WireShell();
        Hero = Scope.Hero("Hero");
        Hero.level = 10;
        PartyMonster = Scope.Load(Monster.Create("1/Slime"));
        Scope.Data.monsters.Add(PartyMonster);
    }

    public CardScope Scope { get; }
    public UIHarness UI => Scope.UI;
    public GameData Data => Scope.Data;
    public Character Hero { get; }
    public Monster PartyMonster { get; }
    public List<string> Music { get; } = new();

    /// <summary>The party as the adventure keeps it: copies of the hero (front) and the monster (back).</summary>
    public AdventureParty Party() => new()
    {
        vanguard1 = new AdventureCreature(Hero, true),
        rearguard1 = new AdventureCreature(PartyMonster, true),
    };

    public Monster Enemy(string key = "1/Slime", bool vanguard = true)
    {
        var monster = Scope.Load(Monster.Create(key));
        monster.isVanguard = vanguard;
        return monster;
    }

    /// <summary>A battle fought by the engine: the party against the monsters.</summary>
    public BattleHistory Fight(params Monster[] monsters) =>
        new Battle(Party(), monsters.ToList(), global::Cave.Kind.Normal, 1, false).Run();

    /// <summary>The first cave of the first map with its master.</summary>
    public Cave Cave()
    {
        var master = Scope.Load(ResourceMaster.Create<CaveMaster>("Assets/Model/Cave/1/Cave1.asset"))!;
        return global::Cave.Create(master);
    }

    /// <summary>Opens the replay and runs frames until its set-up has finished.</summary>
    public BattleDialog Open(BattleHistory history, Cave? cave = null, bool boss = false)
    {
        BattleDialog.Show(history, cave ?? Cave(), boss);
        UI.FramesUntil(() => Replay<BattleDialog>() is { } d && d.battleHistory != null, 3000);
        var dialog = Replay<BattleDialog>()!;
        UI.FramesUntil(() => dialog.Rendering.IsCompleted, 3000);
        return dialog;
    }

    public T? Replay<T>() where T : Dialog => UI.Root.Context.Dialogs.Stack.OfType<T>().FirstOrDefault(d => !d.IsClosing);

    /// <summary>Frames for the seconds of frame time.</summary>
    public void Run(float seconds) => UI.Frames((int)MathF.Ceiling(seconds / UI.Delta));

    public double Time => UI.Root.Scheduler.Time;

    public void Dispose()
    {
        BattleDialog.PlayMusic = previousMusic;
        BattleDialog.isBattleLogLock = previousLock;
        PlayerStatus.IsBattleReplayOpen = previousReplayOpen;
        ReplayHooks.ShowBattle = null;
        ReplayHooks.ShowTrap = null;
        ReplayHooks.ShowRest = null;
        GameSettings.SetBattleReplaySpeed(GameSettings.DefaultBattleReplaySpeed);
        Scope.Dispose();
    }
}
