using Farhollow.Game.Audio;
using Farhollow.Game.Scenes.Common.Dialogs;
using Farhollow.Game.UI;
using Raylib_cs;
using Music = Farhollow.Game.Audio.Music;

namespace Farhollow.Game;

/// <summary>
/// Puts the window's services behind the model's shell: the sound manager (opened with the
/// window's audio device, silent without one) for menu sounds and music, the menu sounds of
/// dialogs and buttons through <see cref="PlayerStatus"/> (its one-frame delay and five-frame
/// mute), the gold offer, and the application (minimise for the back key). The sound manager is
/// updated with the screens every frame, so fades and streams move on during scene fades too.
/// </summary>
/// <remarks>Main thread only. Add it after the UI layer; it gives everything back at stop.</remarks>
public sealed class WindowShell : IFrameParticipant
{
    private SoundManager? sound;

    public void Start(GameHost host)
    {
        sound = SoundManager.Open(SoundManager.ForWindow(host.HasAudio));
        var audio = new ShellAudio();
        Shell.Sound = audio;
        Shell.Music = audio;
        // The music's 5-second release runs on the frame scheduler of the window.
        if (UIRoot.Current is { } root) Music.instance = new Music(timers: root.Scheduler);
        UISounds.Hook = new PlayerStatusSounds();
        GameData.BuyGoldDialogOpener = BuyGoldDialog.Show;
        Shell.App = new WindowApplication(host);
    }

    public void Update(float deltaSeconds) => sound?.Update(deltaSeconds);

    public void Draw() { }

    public void Stop()
    {
        GameData.BuyGoldDialogOpener = null;
        Shell.Sound = new HeadlessSound();
        Shell.Music = new HeadlessMusic();
        Music.instance = null!;
        sound?.Dispose();
        sound = null;
    }
}

/// <summary>The dialog and button sounds as the model plays them (delayed a frame; a sound mutes the next ones for five frames).</summary>
public sealed class PlayerStatusSounds : IUISoundHook
{
    public void PlaySEToShowDialog() => PlayerStatus.PlaySEToShowDialog();
    public void PlaySEToClose() => PlayerStatus.PlaySEToClose();
    public void PlaySEToSelect() => PlayerStatus.PlaySEToSelect();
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
