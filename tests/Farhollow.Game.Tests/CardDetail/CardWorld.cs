using System.Numerics;
using Farhollow.Game.Scenes.CardDetail;

/// <summary>
/// A started game saved in a scratch folder (<see cref="GameScope"/>), with helpers that give the
/// player cards, jobs and talks; with a headless window, dialogs open through its host while the
/// shell's alert and confirmation stay headless, so the tests read and answer them.
/// </summary>
public sealed class CardWorld : IDisposable
{
    private readonly IGameStateView gameState = Settings.GameStateView;
    private readonly Func<int, bool> usePrayer = Confirmation.UsePrayer;
    private readonly Func<string, object[], string> systemText = LocalNotificationHandle.SystemText;
    private readonly bool shouldSave = Settings.ShouldSave;

    public CardWorld(bool window = true, string? folder = null, bool mainCanvas = true)
    {
        Game = new GameScope();
        if (folder != null) Game.UseFolder(folder);
        if (window) UI = new UIHarness(0.05f, mainCanvas);
        MaterialSearch.ResetForTests();
        Data = Game.NewGame();
    }

    public GameScope Game { get; }
    public UIHarness UI { get; } = null!;
    public GameData Data { get; }
    public HeadlessAlert Alerts => (HeadlessAlert)Shell.Alert;
    public HeadlessConfirm Confirms => (HeadlessConfirm)Shell.Confirm;
    public Character Hero => Data.CurerntParty()!.BaseCharacter!;

    public T Run<T>(Task<T> task)
    {
        if (UI != null) UI.FramesUntil(() => task.IsCompleted, 3000);
        else Game.Run(task);
        return task.GetAwaiter().GetResult();
    }

    public void Run(Task task)
    {
        if (UI != null) UI.FramesUntil(() => task.IsCompleted, 3000);
        else Game.Run(task);
        task.GetAwaiter().GetResult();
    }

    /// <summary>Marks talks as seen (all of them with none given).</summary>
    public void Seen(params HelpBit[] bits)
    {
        if (bits.Length == 0) Data.helpBit = ulong.MaxValue;
        foreach (var bit in bits) Data.AddHelp(bit);
    }

    public Weapon Weapon(string key = "1/ShortSword", int level = 0)
    {
        var w = Run(global::Weapon.Create(key, level, Card.Rare.Normal));
        Data.AddCard(w);
        return w;
    }

    public Armor Armor(string key)
    {
        var a = Run(global::Armor.Create(key, 0, Card.Rare.Normal));
        Data.AddCard(a);
        return a;
    }

    public Material Material(string key, int count)
    {
        var m = Run(global::Material.Create(key));
        m.count = count;
        Data.AddCard(m);
        return Data.GetCard<Material>(m)!;
    }

    public Item Item(string key)
    {
        var i = Run(global::Item.Create(key));
        Data.AddCard(i);
        return i;
    }

    public Monster Monster(string key, int copies, bool joined)
    {
        var m = new Monster();
        Run(m.SetMaster(key));
        Data.AddCard(m);
        var owned = Data.monsters.First(x => !x.IsDestroy() && x.IsEqual(m));
        owned.count = copies;
        if (joined) owned.InParty();
        return owned;
    }

    /// <summary>A job in the catalogue of unlocked jobs.</summary>
    public Job CatalogueJob(string key)
    {
        var job = Run(Job.Create(key));
        Data.AddJob(job);
        return Data.GetJobs().First(j => j.IsEqual(job));
    }

    /// <summary>Makes the job the creature's current one, at a level with skill points.</summary>
    public Job GiveJob(Creature creature, string key, int level, int skillPoint)
    {
        var catalogue = CatalogueJob(key);
        Run(creature.SelectJob(catalogue));
        var job = creature.CurrentJob()!;
        job.level = level;
        job.skillPoint = skillPoint;
        return job;
    }

    /// <summary>Opens a dialog and runs frames until it has been filled and shown.</summary>
    public T Open<T>(Action show) where T : Dialog
    {
        show();
        T? dialog = null;
        UI.FramesUntil(() => (dialog = UI.Root.Context.Dialogs.Stack.OfType<T>().LastOrDefault()) is { IsShown: true });
        UI.Frames(2);
        return dialog!;
    }

    public IEnumerable<T> Dialogs<T>() where T : Dialog => UI.Root.Context.Dialogs.Stack.OfType<T>();

    public void Tap(Button button)
    {
        UI.Frames(25);
        UI.Click(UI.CentreOf(button.node));
        UI.Frames(2);
    }

    private SceneManager? scenes;
    private readonly ISceneService previousScenes = Shell.Scenes;

    /// <summary>Shows the cards screen through a scene manager of the headless window (made with no main canvas).</summary>
    public CardsScene OpenCardsScene()
    {
        scenes = new SceneManager { FirstScene = null };
        scenes.Install(UI.Root);
        UI.Scenes = scenes;
        scenes.ChangeScene(CardsScene.SceneName, 0);
        UI.Frames(3);
        return (CardsScene)scenes.CurrentScene!;
    }

    /// <summary>Puts the leader's party on an adventure in the first cave of its map.</summary>
    public void SendOut()
    {
        var party = Data.CurerntParty()!;
        party.adventureHistory = new AdventureHistory();
        party.adventureCave = party.CurrentMap!.Caves().First();
    }

    public void Dispose()
    {
        scenes?.Stop();
        Shell.Scenes = previousScenes;
        MaterialSearch.ResetForTests();
        UI?.Dispose();
        Game.Dispose();
        Settings.GameStateView = gameState;
        Confirmation.UsePrayer = usePrayer;
        LocalNotificationHandle.SystemText = systemText;
        Settings.ShouldSave = shouldSave;
    }
}
