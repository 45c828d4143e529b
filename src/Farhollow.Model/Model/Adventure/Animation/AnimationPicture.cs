using System.Numerics;

/// <summary>A picture on screen as the replay animations move it; the replay screen supplies one per combatant.</summary>
public interface IAnimationPicture
{
    Vector3 localScale { get; set; }
    Vector3 localPosition { get; set; }
    /// <summary>Width of the picture's rectangle, in its parent's units.</summary>
    float width { get; }
    float alpha { get; }
    void SetAlpha(float alpha);
    void SetActive(bool active);
    void Destroy();
}

/// <summary>The screen object holding a combatant's picture; signs shown over the combatant are placed in it.</summary>
public interface IAnimationContainer
{
    /// <summary>A new object of the name showing the sprite, sized to the sprite with its aspect kept.</summary>
    IAnimationPicture AddPicture(string name, string sprite);
}

/// <summary>A picture kept in memory: what the animations leave behind, for tests and off-screen replays.</summary>
public sealed class HeadlessAnimationPicture : IAnimationPicture
{
    public HeadlessAnimationPicture(float width = 100, string? sprite = null)
    {
        this.width = width;
        this.sprite = sprite;
    }

    public string? sprite { get; }
    public Vector3 localScale { get; set; } = Vector3.One;
    public Vector3 localPosition { get; set; }
    public float width { get; }
    public float alpha { get; private set; } = 1;
    public bool active { get; private set; } = true;
    public bool destroyed { get; private set; }
    public void SetAlpha(float value) => alpha = value;
    public void SetActive(bool value) => active = value;
    public void Destroy() => destroyed = true;
}

/// <summary>A container in memory, recording the signs placed in it.</summary>
public sealed class HeadlessAnimationContainer : IAnimationContainer
{
    public List<(string name, HeadlessAnimationPicture picture)> added { get; } = new();

    public IAnimationPicture AddPicture(string name, string sprite)
    {
        var picture = new HeadlessAnimationPicture(sprite: sprite);
        added.Add((name, picture));
        return picture;
    }
}

public partial class AdventureCreature
{
    /// <summary>The replay's animations of this combatant while it is shown.</summary>
    [NonSerialized] public BattleCreatureAnimation? animationArea;
}
