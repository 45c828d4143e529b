/// <summary>A piece of background music: one clip, a sound file under content/.</summary>
public sealed class MusicMaster : MasterAsset
{
    /// <summary>The clip's path under content/, e.g. "Sounds/BGM/Title.wav".</summary>
    [ContentFile]
    public string audioClip = "";

    protected override string ReleaseLogName => AssetName;
}
