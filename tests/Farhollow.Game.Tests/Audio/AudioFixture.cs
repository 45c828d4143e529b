using Farhollow.Game.Audio;

/// <summary>
/// An open sound manager on the null backend with the frame time at 1/30 s and a main-thread
/// dispatcher on the test's thread; <see cref="Run"/> plays frames as the game loop would.
/// </summary>
public class AudioFixture : IDisposable
{
    public const float Frame = 1f / 30f;

    private readonly IFrameClock previousClock;
    private readonly SynchronizationContext? previousContext;

    /// <param name="ownClock">False to keep the frame clock someone else (a UI root) set.</param>
    public AudioFixture(IAssetStore? store = null, bool ownClock = true) : this(new NullAudioBackend(), store, ownClock)
    {
    }

    protected AudioFixture(IAudioBackend backend, IAssetStore? store, bool ownClock)
    {
        previousClock = UI.FrameClock;
        if (ownClock) UI.FrameClock = new ManualFrameClock(Frame);
        previousContext = SynchronizationContext.Current;
        Dispatcher = new MainThreadDispatcher();
        SynchronizationContext.SetSynchronizationContext(Dispatcher);
        nullBackend = backend as NullAudioBackend;
        Manager = SoundManager.Open(backend, store, loadMenuClips: backend is not NullAudioBackend);
        Assert.Same(Manager, SoundManager.Instance);
    }

    /// <summary>The null backend, when the fixture runs on it.</summary>
    public NullAudioBackend Backend => nullBackend ?? throw new InvalidOperationException("not on the null backend");

    private NullAudioBackend? nullBackend { get; }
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

    /// <summary>Plays frames until the condition holds (loads finish on other threads), at most 10 s of real time.</summary>
    public void Until(Func<bool> condition)
    {
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (!condition())
        {
            Assert.True(DateTime.UtcNow < deadline, "the condition did not hold in time");
            Frames(1);
            Thread.Sleep(1);
        }
    }

    /// <summary>Waits for an asynchronous step (a master load) on the dispatcher.</summary>
    public void Await(Task task) => Assert.True(Dispatcher.RunUntil(task, TimeSpan.FromSeconds(20)), "the load did not complete");

    private bool disposed;

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        Manager.Dispose();
        SynchronizationContext.SetSynchronizationContext(previousContext);
        UI.FrameClock = previousClock;
    }
}

/// <summary>The fixture over a backend of the test's choosing, with the menu clips loading from the content folder.</summary>
public sealed class AudioFixtureOver : AudioFixture
{
    public AudioFixtureOver(IAudioBackend backend) : base(backend, null, ownClock: true) { }
}
