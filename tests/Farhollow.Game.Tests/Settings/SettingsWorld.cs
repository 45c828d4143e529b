using System.Numerics;
using Farhollow.Game.UI.Widgets;

/// <summary>
/// A started game with the fake cloud (<see cref="GameScope"/>) under a headless window: dialogs
/// open through the window's host, the shell's alert, confirmation and device stay headless so
/// the tests read what was raised.
/// </summary>
public sealed class SettingsWorld : IDisposable
{
    // What loading a game wires into the process, put back on dispose for the tests that follow.
    private readonly IGameStateView gameState = Settings.GameStateView;
    private readonly Func<int, bool> usePrayer = Confirmation.UsePrayer;
    private readonly Func<string, object[], string> systemText = LocalNotificationHandle.SystemText;
    private readonly bool shouldSave = Settings.ShouldSave;

    public SettingsWorld(bool newGame = true)
    {
        Game = new GameScope();
        UI = new UIHarness(0.05f);
        SettingsRowDialogs.Reset();
        if (newGame) Data = Game.NewGame();
    }

    public GameScope Game { get; }
    public UIHarness UI { get; }
    public GameData Data { get; } = null!;

    public HeadlessAlert Alerts => (HeadlessAlert)Shell.Alert;
    public HeadlessConfirm Confirms => (HeadlessConfirm)Shell.Confirm;
    public HeadlessDevice Device => (HeadlessDevice)Shell.Device;

    /// <summary>Opens a dialog through its own entry point and runs frames until it is shown.</summary>
    public T Open<T>(Action show) where T : Dialog
    {
        show();
        T? dialog = null;
        UI.FramesUntil(() => (dialog = UI.Root.Context.Dialogs.Stack.OfType<T>().LastOrDefault()) is { IsShown: true } && Settled());
        return dialog!;
    }

    /// <summary>Every routine the open left on the main thread (the fill one frame later) has run.</summary>
    private bool Settled()
    {
        UI.Frames(2);
        return true;
    }

    public T Row<T>(SettingsDialog dialog) where T : UIComponent
    {
        var i = dialog.kinds.FindIndex(k => SettingsRows.RowClass(k) == typeof(T));
        Assert.True(i >= 0, typeof(T).Name + " is not among the rows");
        dialog.scroller.JumpToDataIndex(i);
        UI.Frames(2);
        var view = dialog.scroller.GetActiveCell(i)!;
        Assert.Equal(typeof(T).Name + " " + i, view.name);
        return view.GetComponent<T>()!;
    }

    public void Tap(Button button)
    {
        UI.Click(UI.CentreOf(button.node));
        UI.Frames(2);
    }

    /// <summary>A click on the slider at a share of its width (0 the left end, 1 the right).</summary>
    public void SlideTo(Slider slider, float share)
    {
        var r = slider.node.WorldRect;
        UI.Click(new Vector2(r.x + 2 + share * (r.width - 4), UI.Root.ScreenRect.height - r.center.Y));
        UI.Frames(1);
    }

    public void Dispose()
    {
        SettingsRowDialogs.Reset();
        UI.Dispose();
        Game.Dispose();
        Settings.GameStateView = gameState;
        Confirmation.UsePrayer = usePrayer;
        LocalNotificationHandle.SystemText = systemText;
        Settings.ShouldSave = shouldSave;
    }
}
