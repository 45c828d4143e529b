using System.Collections;
using System.Numerics;

/// <summary>
/// One combatant's picture in the battle replay and the small animations the recorded steps
/// play on it. Each routine yields once a frame while a phase runs (timed by
/// <see cref="UI.Animation"/>) and always ends in its final state, so a replay skipped or sped
/// up never leaves a picture half moved.
/// </summary>
public sealed class BattleCreatureAnimation
{
    public readonly IAnimationContainer container;
    public readonly IAnimationPicture image;

    public BattleCreatureAnimation(IAnimationContainer container, IAnimationPicture image)
    {
        this.container = container;
        this.image = image;
    }

    private static readonly Vector3 BigScale = new(1.2f, 1.2f, 1);
    private static readonly Vector3 SmallScale = new(0.8f, 0.8f, 1);

    /// <summary>Shown when alive, hidden when fallen.</summary>
    public void Render(AdventureCreature creature) => image.SetAlpha(creature.hp <= 0 ? 0 : 1);

    public void EndCharacterActionAnimation()
    {
        image.localScale = Vector3.One;
        image.localPosition = Vector3.Zero;
    }

    /// <summary>The bounce of an acting combatant: up to 1.2, down to 0.8, back to 1.</summary>
    public IEnumerator ActionAnimationEnumerator(float actionTime)
    {
        var timer = new UI.Animation(0);
        foreach (var (from, to, rate) in new[] { (Vector3.One, BigScale, 0.25f), (BigScale, SmallScale, 0.5f), (SmallScale, Vector3.One, 0.25f) })
        {
            timer.ReSet(actionTime * rate);
            while (timer.IsNext())
            {
                image.localScale = Vector3.Lerp(from, to, timer.Clamped);
                yield return null;
            }
        }
        image.localScale = Vector3.One;
    }

    /// <summary>Three blinks of a hit combatant.</summary>
    public IEnumerator Damage(float actionTime)
    {
        var timer = new UI.Animation(0);
        for (var blink = 0; blink < 3; blink++)
        {
            timer.ReSet(actionTime * 0.15f);
            while (timer.IsNext())
            {
                image.SetAlpha(1 - timer.Clamped);
                yield return null;
            }
            timer.ReSet(actionTime * 0.15f);
            while (timer.IsNext())
            {
                image.SetAlpha(timer.Clamped);
                yield return null;
            }
        }
        image.SetAlpha(1);
    }

    /// <summary>The sidestep of a dodging combatant, to a random side by a fifth of its width, and back.</summary>
    public IEnumerator AvoidActionAnimationEnumerator(float animationTime)
    {
        var start = image.localPosition;
        var side = Util.RandBool() ? -0.2f : 0.2f;
        var aside = start with { X = image.width * side };
        var timer = new UI.Animation(animationTime * 0.5f);
        while (timer.IsNext())
        {
            image.localPosition = Vector3.Lerp(start, aside, timer.Clamped);
            yield return null;
        }
        timer.ReSet(animationTime * 0.5f);
        while (timer.IsNext())
        {
            image.localPosition = Vector3.Lerp(aside, start, timer.Clamped);
            yield return null;
        }
        image.localPosition = start;
    }

    /// <summary>
    /// A sign over the combatant (critical hit, shield block) that grows by the sizes' difference
    /// while it fades, then goes away.
    /// </summary>
    public IEnumerator ShowSpriteAnimationEnumerator(float animationTime, string sprite, float startSize, float endSize)
    {
        var sign = container.AddPicture("Animation", sprite);
        var growth = Math.Abs(endSize - startSize);
        try
        {
            sign.localScale = Vector3.One * startSize;
            sign.SetAlpha(1);
            var timer = new UI.Animation(animationTime);
            while (timer.IsNext())
            {
                var t = timer.Clamped;
                sign.localScale = Vector3.One * (startSize + growth * t);
                sign.SetAlpha(1 - t);
                yield return null;
            }
        }
        finally
        {
            // Also when the replay stops the routine part way: no sign may stay on screen.
            sign.Destroy();
        }
    }

    /// <summary>The fall of a combatant: back to rest, then faded out.</summary>
    public IEnumerator DeathAnimationEnumerator(float animationTime)
    {
        EndCharacterActionAnimation();
        var timer = new UI.Animation(animationTime);
        while (timer.IsNext())
        {
            image.SetAlpha(1 - timer.Clamped);
            yield return null;
        }
        image.SetAlpha(0);
    }

    /// <summary>A combatant rising again: shown from transparent to opaque.</summary>
    public IEnumerator ReviveAnimationEnumerator(float animationTime)
    {
        image.SetActive(true);
        image.SetAlpha(0);
        var timer = new UI.Animation(animationTime);
        while (timer.IsNext())
        {
            image.SetAlpha(timer.Clamped);
            yield return null;
        }
        image.SetAlpha(1);
    }
}
