using Farhollow.Game.Scenes.Common;
using Farhollow.Game.UI;

/// <summary>
/// A main scene on a headless root over a loaded game state (<see cref="CardScope"/>): the
/// scene's canvas hangs in the window and the scene is entered as the scene manager would.
/// </summary>
public sealed class SceneScope : IDisposable
{
    private readonly IGameStateView stateView = Settings.GameStateView;

    public SceneScope()
    {
        Cards = new CardScope();
        Cards.UI.Delta = 1f / 30;
        // Confirmations with a cost pay from this game state, as the loaded game does.
        Confirmation.UsePrayer = amount => Data.UsePrayer(amount);
    }

    public CardScope Cards { get; }
    public UIHarness UI => Cards.UI;
    public GameData Data => Cards.Data;
    public HeadlessAlert Alerts => Cards.Alerts;
    public HeadlessConfirm Confirms => (HeadlessConfirm)global::Shell.Confirm;
    public HeadlessTalk Talks => (HeadlessTalk)global::Shell.Talk;

    /// <summary>
    /// Files the hero "Hero" with a party of its own, made current. A state without one makes the
    /// footer's party lookup start a repair that would outlive the test.
    /// </summary>
    public Character Leader()
    {
        var hero = Load(Character.Create("Hero"));
        Data.AddParty(hero);
        return hero;
    }

    /// <summary>Builds the scene, hangs it in the window, enters it and runs a frame (its parts start).</summary>
    public T Enter<T>(Func<UINode> build, string name) where T : Scene
    {
        var canvas = build();
        UI.Root.Node.AddChild(canvas);
        var scene = canvas.GetComponent<T>()!;
        scene.Enter(UI.Root.Context, name);
        UI.Frame();
        return scene;
    }

    public T Load<T>(Task<T> task) => Cards.Load(task);

    public void Wait(Task task) => Cards.Wait(task);

    public void Dispose()
    {
        Settings.GameStateView = stateView;
        Cards.Dispose();
    }
}
