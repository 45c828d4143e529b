/// <summary>One picture, a file under content/, linked from other masters by asset reference.</summary>
public sealed class SpriteMaster : MasterAsset
{
    /// <summary>The picture's path under content/, e.g. "Pictures/Maps/Cave1.png".</summary>
    [ContentFile]
    public string sprite = "";

    protected override string ReleaseLogName => AssetName;
}
