[Collection(ProcessStateCollection.Name)]
public class VideoAdTests : ProcessStateScope
{
    private static readonly DateTime Now = new(2025, 6, 1, 12, 0, 0, DateTimeKind.Utc);

    [Fact]
    public void After_a_long_pause_three_videos_in_a_row_then_one_every_two_hours()
    {
        var next = Now.AddDays(-3);
        next = VideoAd.NextShowTimeAfterShow(next, Now);
        Assert.Equal(Now.AddHours(-3), next);
        next = VideoAd.NextShowTimeAfterShow(next, Now);
        Assert.Equal(Now.AddHours(-1), next);
        next = VideoAd.NextShowTimeAfterShow(next, Now);
        Assert.Equal(Now.AddHours(1), next);
        next = VideoAd.NextShowTimeAfterShow(next, Now.AddHours(1));
        Assert.Equal(Now.AddHours(3), next);
    }

    [Fact]
    public void Loads_wait_for_the_next_show_time_and_a_show_uses_the_video_up()
    {
        var clock = Now;
        var previousClock = VideoAd.UtcNow;
        var previousGet = VideoAd.GetNextShowTime;
        var previousSet = VideoAd.SetNextShowTime;
        var previousService = VideoAd.Service;
        var nextShow = Now.AddMinutes(30);
        var saves = 0;
        var service = new FakeService();
        try
        {
            VideoAd.UtcNow = () => clock;
            VideoAd.GetNextShowTime = () => nextShow;
            VideoAd.SetNextShowTime = t => { nextShow = t; saves++; };
            VideoAd.Service = service;
            Settings.ShouldSave = false;
            VideoAd.Reset();
            var ad = VideoAd.Instance;

            Assert.False(ad.CanRequest());
            clock = Now.AddMinutes(31);
            Assert.True(ad.CanRequest());
            ad.Request();
            Assert.Equal(Settings.TestAdVideoAppId, service.LastUnit);
            Assert.True(ad.IsLoaded());

            var dispatcher = MainThreadDispatcher.Install();
            try
            {
                var rewarded = 0;
                ad.Play(() => rewarded++);
                Assert.False(ad.IsLoaded());
                Assert.Equal(1, saves);
                Assert.Equal(Now.AddMinutes(30 + 120), nextShow);
                Assert.Equal(0, rewarded);
                dispatcher.Pump();
                Assert.Equal(1, rewarded);
            }
            finally
            {
                MainThreadDispatcher.Uninstall(dispatcher);
            }
        }
        finally
        {
            VideoAd.UtcNow = previousClock;
            VideoAd.GetNextShowTime = previousGet;
            VideoAd.SetNextShowTime = previousSet;
            VideoAd.Service = previousService;
            VideoAd.Reset();
        }
    }

    private sealed class FakeService : IRewardedVideoService
    {
        public string? LastUnit;

        public void Load(string unitId, Action<IRewardedVideo> loaded, Action<int, string> failed)
        {
            LastUnit = unitId;
            loaded(new Video());
        }

        private sealed class Video : IRewardedVideo
        {
            public bool CanShow() => true;

            public void Show(Action<int> rewarded) => rewarded(1);
        }
    }
}
