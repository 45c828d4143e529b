using Farhollow.Game.Audio;
using Farhollow.Game.UI;

namespace Farhollow.Game.Platform;

/// <summary>The menu sounds of the UI layer through the player status (its volumes and the tap-feedback rule).</summary>
public sealed class PlayerStatusSounds : IUISoundHook
{
    public void PlaySEToShowDialog() => PlayerStatus.PlaySEToShowDialog();
    public void PlaySEToClose() => PlayerStatus.PlaySEToClose();
    public void PlaySEToSelect() => PlayerStatus.PlaySEToSelect();
}

/// <summary>
/// The window side of the shell's sound and music: opens the sound manager on the window's audio
/// device (silent without one), puts it behind <see cref="Shell.Sound"/>, <see cref="Shell.Music"/>
/// and the UI layer's menu sounds, steps it once a frame with the screens, and closes it at quit.
/// </summary>
public sealed class AudioWiring : IFrameParticipant
{
    private IUISoundHook? previousHook;

    public void Start(GameHost host)
    {
        var manager = SoundManager.Open(SoundManager.ForWindow(host.HasAudio));
        if (UIRoot.Current is { } root) manager.UseTimers(root.Scheduler);
        var audio = new ShellAudio();
        Shell.Sound = audio;
        Shell.Music = audio;
        previousHook = UISounds.Hook;
        UISounds.Hook = new PlayerStatusSounds();
    }

    public void Update(float deltaSeconds) => SoundManager.Instance?.Update(deltaSeconds);

    public void Draw() { }

    public void Stop()
    {
        if (previousHook != null) UISounds.Hook = previousHook;
        Shell.Sound = new HeadlessSound();
        Shell.Music = new HeadlessMusic();
        SoundManager.Instance?.Dispose();
    }
}
