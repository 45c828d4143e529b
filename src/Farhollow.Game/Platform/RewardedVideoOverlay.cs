namespace Farhollow.Game.Platform;

/// <summary>
/// What draws a video overlay: a full-window panel on the window's "Overlay" layer (above every
/// dialog, so dialog checks never see it) that takes all input while open. It calls
/// <see cref="RewardedVideoOverlay.Update"/> once a frame and <see cref="RewardedVideoOverlay.Close"/>
/// from its close button.
/// </summary>
public interface IVideoOverlayView
{
    /// <summary>Shows the panel for this overlay.</summary>
    void Open(RewardedVideoOverlay overlay);

    /// <summary>The whole seconds left before the reward.</summary>
    void ShowCountdown(int secondsLeft);

    /// <summary>Takes the panel away.</summary>
    void Close();
}

/// <summary>
/// A shown video's logic: a 5-second countdown; watched to the end it reports an amount of 1 and
/// closes, closed early it reports nothing. Main thread; the view drives it.
/// </summary>
public sealed class RewardedVideoOverlay
{
    public const string LayerName = "Overlay";
    public const float WatchSeconds = 5f;
    public const int RewardAmount = 1;

    /// <summary>The overlay's captions in its text table (Localize/Layouts/VideoAdOverlay).</summary>
    public const string TextTable = "Layouts/VideoAdOverlay";
    public static readonly IReadOnlyList<string> CaptionKeys = new[] { TitleKey, CountdownKey, CloseKey, LeaveKey };
    public const string TitleKey = "VideoAdTitle";
    /// <summary>"%1" is the whole seconds left.</summary>
    public const string CountdownKey = "VideoAdCountdown";
    public const string CloseKey = "VideoAdClose";
    /// <summary>The hint that closing before the end gives nothing.</summary>
    public const string LeaveKey = "VideoAdLeave";

    private readonly IVideoOverlayView view;
    private readonly Action<int> rewarded;
    private int shownSeconds = -1;

    public RewardedVideoOverlay(IVideoOverlayView view, Action<int> rewarded)
    {
        this.view = view;
        this.rewarded = rewarded;
        SecondsLeft = WatchSeconds;
    }

    public float SecondsLeft { get; private set; }

    public bool IsOpen { get; private set; }

    /// <summary>Watched to the end (and reported).</summary>
    public bool Watched { get; private set; }

    /// <summary>While open the overlay takes every press and tap.</summary>
    public bool BlocksInput => IsOpen;

    public void Open()
    {
        if (IsOpen || Watched) return;
        IsOpen = true;
        view.Open(this);
        ShowSeconds();
    }

    /// <summary>One frame of the countdown; at 0 the reward is reported and the overlay closes.</summary>
    public void Update(float deltaTime)
    {
        if (!IsOpen) return;
        if (deltaTime > 0 && float.IsFinite(deltaTime)) SecondsLeft = Math.Max(0f, SecondsLeft - deltaTime);
        // A few frames' rounding must not add a frame to the countdown.
        if (SecondsLeft > 1e-4f)
        {
            ShowSeconds();
            return;
        }
        IsOpen = false;
        Watched = true;
        view.Close();
        rewarded(RewardAmount);
    }

    /// <summary>The close button: before the end it closes with no reward.</summary>
    public void Close()
    {
        if (!IsOpen) return;
        IsOpen = false;
        view.Close();
    }

    private void ShowSeconds()
    {
        var seconds = (int)Math.Ceiling(SecondsLeft);
        if (seconds == shownSeconds) return;
        shownSeconds = seconds;
        view.ShowCountdown(seconds);
    }
}
