namespace Farhollow.Game.Platform;

/// <summary>
/// The rewarded-video service of this desktop build: no advertiser behind it, the same shape of
/// answers. A load completes about a second later on a worker thread, as a real service's
/// would; with <see cref="NoFill"/> on it fails with code 3, "No fill". A load asked for while
/// another is on its way is ignored. A video shows in a full-window overlay (see
/// <see cref="RewardedVideoOverlay"/>) opened by <see cref="OverlayViews"/>.
/// </summary>
public sealed class LocalRewardedVideoService : IRewardedVideoService
{
    public const int NoFillCode = 3;
    public const string NoFillMessage = "No fill";
    public const int InvalidRequestCode = 1;
    public const string InvalidRequestMessage = "Invalid request";

    public static readonly TimeSpan DefaultLoadTime = TimeSpan.FromSeconds(1);

    private readonly TimeSpan loadTime;
    private int inFlight;
    private volatile bool noFill;

    public LocalRewardedVideoService(Func<IVideoOverlayView?> overlayViews, TimeSpan? loadTime = null)
    {
        OverlayViews = overlayViews;
        this.loadTime = loadTime ?? DefaultLoadTime;
    }

    /// <summary>Makes a new overlay view for each show; none means the window cannot show it now.</summary>
    public Func<IVideoOverlayView?> OverlayViews { get; set; }

    /// <summary>Loads fail with "No fill" while this is on (read when a load completes).</summary>
    public bool NoFill
    {
        get => noFill;
        set => noFill = value;
    }

    /// <summary>Whether a load is on its way.</summary>
    public bool IsLoading => Volatile.Read(ref inFlight) != 0;

    public void Load(string unitId, Action<IRewardedVideo> loaded, Action<int, string> failed)
    {
        if (Interlocked.CompareExchange(ref inFlight, 1, 0) != 0) return;
        _ = Task.Run(async () =>
        {
            try
            {
                await Task.Delay(loadTime).ConfigureAwait(false);
            }
            finally
            {
                // Free before answering, so the answer's own handler may ask for the next one.
                Volatile.Write(ref inFlight, 0);
            }
            if (string.IsNullOrEmpty(unitId)) failed(InvalidRequestCode, InvalidRequestMessage);
            else if (noFill) failed(NoFillCode, NoFillMessage);
            else loaded(new LocalVideo(this));
        });
    }

    /// <summary>One loaded video: it shows once.</summary>
    private sealed class LocalVideo : IRewardedVideo
    {
        private readonly LocalRewardedVideoService service;
        private int shown;

        public LocalVideo(LocalRewardedVideoService service) => this.service = service;

        public bool CanShow() => Volatile.Read(ref shown) == 0;

        public void Show(Action<int> rewarded)
        {
            if (Interlocked.Exchange(ref shown, 1) != 0) return;
            var view = service.OverlayViews();
            if (view == null)
            {
                Util.WarningLog("A rewarded video was shown with no overlay to show it in; no reward");
                return;
            }
            // The reward is reported from a worker thread, as an advertiser's would be.
            new RewardedVideoOverlay(view, amount => Task.Run(() => rewarded(amount))).Open();
        }
    }
}
