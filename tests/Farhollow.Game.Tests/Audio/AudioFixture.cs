using Farhollow.Game.Audio;

/// <summary>
/// An open sound manager on the null backend with the frame time at 1/30 s and a main-thread
/// dispatcher on the test's thread; <see cref="Run"/> plays frames as the game loop would.
/// </summary>
public sealed class AudioFixture : IDisposable
{
    public const float Frame = 1f / 30f;

    private readonly IFrameClock previousClock;
    private readonly SynchronizationContext? previousContext;

    /// <param name="ownClock">False to keep the frame clock someone else (a UI root) set.</param>
    public AudioFixture(IAssetStore? store = null, bool ownClock = true)
    {
        previousClock = UI.FrameClock;
        if (ownClock) UI.FrameClock = new ManualFrameClock(Frame);
        previousContext = SynchronizationContext.Current;
        Dispatcher = new MainThreadDispatcher();
        SynchronizationContext.SetSynchronizationContext(Dispatcher);
        Backend = new NullAudioBackend();
        Manager = SoundManager.Open(Backend, store, loadMenuClips: false);
        Assert.Same(Manager, SoundManager.Instance);
    }

    public NullAudioBackend Backend { get; }
    public SoundManager Manager { get; }
    public MainThreadDispatcher Dispatcher { get; }

    /// <summary>Seconds of play so far.</summary>
    public float Time { get; private set; }

    public void Frames(int count)
    {
        for (var i = 0; i < count; i++)
        {
            Dispatcher.Pump();
            Manager.Update(Frame);
            Time += Frame;
        }
    }

    public void Run(float seconds) => Frames((int)MathF.Round(seconds / Frame));

    /// <summary>Waits for an asynchronous step (a master load) on the dispatcher.</summary>
    public void Await(Task task) => Assert.True(Dispatcher.RunUntil(task, TimeSpan.FromSeconds(20)), "the load did not complete");

    public void Dispose()
    {
        Manager.Dispose();
        SynchronizationContext.SetSynchronizationContext(previousContext);
        UI.FrameClock = previousClock;
    }
}
