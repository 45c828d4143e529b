/// <summary>A named sound effect: one clip, a sound file under content/ (the menu sounds "Tap", "Select" and so on).</summary>
public sealed class SoundMaster : MasterAsset
{
    /// <summary>The clip's path under content/, e.g. "Sounds/SE/Tap.wav".</summary>
    [ContentFile]
    public string audioClip = "";

    protected override string ReleaseLogName => AssetName;
}
