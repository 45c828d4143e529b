/// <summary>The length of the frame being run, as every tween reads it.</summary>
/// <remarks>Read on the main thread; the frame loop sets it once before it updates anything.</remarks>
public interface IFrameClock
{
    /// <summary>Seconds since the previous frame.</summary>
    float deltaTime { get; }
}

/// <summary>A frame clock whose frame time is set from outside: by the frame loop each frame, or by a test.</summary>
public sealed class ManualFrameClock : IFrameClock
{
    public ManualFrameClock(float deltaTime = 1f / 30f)
    {
        this.deltaTime = deltaTime;
    }

    public float deltaTime { get; set; }
}
