using Farhollow.Game.Scenes.Common.Dialogs;
using Raylib_cs;

namespace Farhollow.Game;

/// <summary>
/// Puts the rest of the window's services behind the model's shell (sound and music are the
/// audio wiring's): the gold offer the model opens when gold runs short, and the application,
/// whose back key minimises the window.
/// </summary>
/// <remarks>Main thread only. It gives both back at stop.</remarks>
public sealed class WindowShell : IFrameParticipant
{
    public void Start(GameHost host)
    {
        GameData.BuyGoldDialogOpener = BuyGoldDialog.Show;
        Shell.App = new WindowApplication(host);
        // The settings rows hand their choices, typed names and bonus notices to the shared dialogs.
        SettingsRowDialogs.Select = (title, items, callback) => SelectMessageDialog.Show(title, items.ToList(), callback);
        SettingsRowDialogs.Input = (message, placeholder, _, callback) => InputDialog.Show(message, placeholder, callback);
        SettingsRowDialogs.PrayerBonus = prayer => PrayerDialog.Show(PrayerDialog.Kind.Bonus, prayer);
    }

    public void Update(float deltaSeconds) { }

    public void Draw() { }

    public void Stop()
    {
        GameData.BuyGoldDialogOpener = null;
        Shell.App = new HeadlessApplication();
        SettingsRowDialogs.Reset();
    }
}

/// <summary>The application on a desktop: the back key minimises the window; quitting closes it after the frame.</summary>
public sealed class WindowApplication : IApplicationService
{
    private readonly GameHost host;

    public WindowApplication(GameHost host) => this.host = host;

    public int BackgroundCount { get; private set; }

    public void Quit() => host.RequestQuit();

    public void MoveToBackground()
    {
        BackgroundCount++;
        Util.DebugLog("Back key: the window goes to the background");
        Raylib.MinimizeWindow();
    }
}
