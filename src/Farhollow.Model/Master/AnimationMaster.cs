/// <summary>
/// A sprite-frame effect of the battle replay (a slash, a spell, a heal) with its sound. The
/// frames and the clip are files under content/; the screens play them.
/// </summary>
public sealed class AnimationMaster : MasterAsset
{
    /// <summary>The frames in order, as paths under content/.</summary>
    [ContentFile]
    public List<string> sprites = new();

    /// <summary>Length of the effect at speed 1, in seconds.</summary>
    public float totalTime = 1f;

    /// <summary>How long a caller waits before going on, in seconds.</summary>
    public float waitTime = 0.5f;

    /// <summary>The effect's sound as a path under content/, or empty for none.</summary>
    [ContentFile]
    public string audioClip = "";

    /// <summary>The sound's share of the effect volume setting.</summary>
    public float audioVolume = 0.7f;

    public float TotalTime => totalTime;

    public float WaitTime => waitTime;

    /// <summary>Authoring aid: 0.08 seconds a frame, and a wait of 70 % of that.</summary>
    public void TimeProc()
    {
        totalTime = 0.08f * sprites.Count;
        waitTime = 0.7f * totalTime;
    }

    protected override string ReleaseLogName => AssetName;
}
