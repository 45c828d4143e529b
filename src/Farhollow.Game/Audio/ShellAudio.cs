namespace Farhollow.Game.Audio;

/// <summary>
/// The model's sound and music services on the game's sound manager and music player:
/// one <c>new ShellAudio()</c> as both <c>Shell.Sound</c> and <c>Shell.Music</c>, once the manager is open.
/// </summary>
public sealed class ShellAudio : ISoundService, IMusicService
{
    public void PlayMenuSe(string clipName, float volume) => SoundManager.GetInstance().PlayMenuSe(clipName, volume);

    public void PlayBGM(string name) => Music.PlayBGM(name);

    public void PlayBGMByReference(string assetReference) => Music.PlayBGM(AssetReference.Parse(assetReference));
}
