/*
 * Tests the local rewarded-video service and the overlay that counts a video down. Load answers
 * later through one of two callbacks, and the loaded video opens an overlay on the view that the
 * service's function returns. The tests play the game loop themselves by calling the overlay's
 * Update with frame times. Watching all 5 s reports an amount of 1, while closing early or having
 * no view reports nothing.
 */
using Farhollow.Game.Platform;

/// <summary>The desktop stand-in of the rewarded-video service and its overlay's countdown.</summary>
public class LocalRewardedVideoTests
{
    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(10);

    /// <summary>
    /// Records the view calls in order, countdown numbers as text, and keeps the overlay so that a
    /// test can drive its frames.
    /// </summary>
    private sealed class ViewProbe : IVideoOverlayView
    {
        public readonly List<string> Calls = new();
        public RewardedVideoOverlay? Overlay;

        public void Open(RewardedVideoOverlay overlay)
        {
            Overlay = overlay;
            Calls.Add("open");
        }

        public void ShowCountdown(int secondsLeft) => Calls.Add(secondsLeft.ToString());

        public void Close() => Calls.Add("close");
    }

    /// <summary>
    /// Turns the two callbacks of a load into tasks. Each callback stores its thread id before
    /// completing its task, so Thread is set once either task has finished; -1 means no answer yet.
    /// </summary>
    private sealed class Answers
    {
        public readonly TaskCompletionSource<IRewardedVideo> Loaded = new(TaskCreationOptions.RunContinuationsAsynchronously);
        public readonly TaskCompletionSource<(int code, string message)> Failed = new(TaskCreationOptions.RunContinuationsAsynchronously);
        public int Thread = -1;

        public void Load(LocalRewardedVideoService service, string unit = "farhollow-rewarded") =>
            service.Load(unit, v => { Thread = Environment.CurrentManagedThreadId; Loaded.TrySetResult(v); },
                (c, m) => { Thread = Environment.CurrentManagedThreadId; Failed.TrySetResult((c, m)); });
    }

    [Fact]
    public async Task A_load_completes_later_on_a_worker_thread_and_one_asked_meanwhile_is_ignored()
    {
        var service = new LocalRewardedVideoService(() => null, TimeSpan.FromMilliseconds(200));
        var first = new Answers();
        var second = new Answers();
        var started = DateTime.UtcNow;
        first.Load(service);
        Assert.True(service.IsLoading);
        second.Load(service);

        var video = await first.Loaded.Task.WaitAsync(Wait);
        // The lower bound is 50 ms under the 200 ms delay, to leave room for timer and clock
        // inaccuracy.
        Assert.True(DateTime.UtcNow - started >= TimeSpan.FromMilliseconds(150));
        Assert.NotEqual(Environment.CurrentManagedThreadId, first.Thread);
        Assert.True(video.CanShow());
        // Twice the load delay: a second load that had been queued or run alongside would have
        // answered by now.
        await Task.Delay(400);
        Assert.False(second.Loaded.Task.IsCompleted || second.Failed.Task.IsCompleted);
        Assert.False(service.IsLoading);
    }

    [Fact]
    public async Task The_switch_makes_loads_fail_with_no_fill()
    {
        var service = new LocalRewardedVideoService(() => null, TimeSpan.FromMilliseconds(20)) { NoFill = true };
        var answers = new Answers();
        answers.Load(service);
        Assert.Equal((3, "No fill"), await answers.Failed.Task.WaitAsync(Wait));
        Assert.False(answers.Loaded.Task.IsCompleted);

        // The switch can be turned back on the same service, and a failed load must not block the
        // next one.
        service.NoFill = false;
        var again = new Answers();
        again.Load(service);
        await again.Loaded.Task.WaitAsync(Wait);
    }

    [Fact]
    public async Task A_video_watched_to_the_end_reports_one_from_a_worker_and_shows_only_once()
    {
        var view = new ViewProbe();
        var service = new LocalRewardedVideoService(() => view, TimeSpan.FromMilliseconds(10));
        var answers = new Answers();
        answers.Load(service);
        var video = await answers.Loaded.Task.WaitAsync(Wait);
        var reward = new TaskCompletionSource<(int amount, int thread)>(TaskCreationOptions.RunContinuationsAsynchronously);

        video.Show(a => reward.TrySetResult((a, Environment.CurrentManagedThreadId)));
        Assert.False(video.CanShow());
        var overlay = view.Overlay!;
        Assert.True(overlay.BlocksInput);
        // 150 frames of 1/30 s make up the 5 s; the limit keeps an overlay that does not close
        // from looping on.
        for (var frame = 0; frame < 150 && overlay.IsOpen; frame++) overlay.Update(1f / 30f);

        var (amount, thread) = await reward.Task.WaitAsync(Wait);
        Assert.Equal(1, amount);
        Assert.NotEqual(Environment.CurrentManagedThreadId, thread);
        Assert.False(overlay.BlocksInput);
        // The used-up video must neither call this callback nor open the view again.
        video.Show(_ => throw new InvalidOperationException("a second show"));
        Assert.Equal(1, view.Calls.Count(c => c == "open"));
    }

    [Fact]
    public void The_countdown_shows_each_second_once_and_the_end_reports_one_and_closes()
    {
        var view = new ViewProbe();
        var amounts = new List<int>();
        var overlay = new RewardedVideoOverlay(view, amounts.Add);
        overlay.Open();
        // Uneven frames, a stalled one and a bad one; 5 s in all.
        foreach (var dt in new[] { 0.4f, 0.4f, 0f, float.NaN, 0.3f, 1f, 1f, 0.5f, 0.5f, 0.5f })
        {
            // The zero and NaN frames count for nothing, so the loop adds up to 4.6 s and the
            // final 0.4 s completes the 5 s.
            overlay.Update(dt);
            Assert.Empty(amounts);
        }
        // The number shown is the time left, rounded up, and is sent only when it changes: after
        // 0.8 s 4.2 s are left, still 5; after 1.1 s 3.9 s are left, so 4.
        Assert.Equal(new[] { "open", "5", "4", "3", "2", "1" }, view.Calls);
        overlay.Update(0.4f);
        Assert.Equal(new[] { 1 }, amounts);
        Assert.Equal("close", view.Calls[^1]);
        Assert.True(overlay.Watched);
        // Once the video has ended, further frames and a late Close must neither pay nor close the
        // view a second time.
        overlay.Update(1f);
        overlay.Close();
        Assert.Equal(new[] { 1 }, amounts);
        Assert.Single(view.Calls, c => c == "close");
    }

    [Fact]
    public void Closing_early_reports_nothing_even_when_frames_follow()
    {
        var view = new ViewProbe();
        var amounts = new List<int>();
        var overlay = new RewardedVideoOverlay(view, amounts.Add);
        overlay.Open();
        overlay.Update(4.9f);
        overlay.Close();
        overlay.Update(1f);
        Assert.Empty(amounts);
        Assert.False(overlay.IsOpen);
        Assert.False(overlay.Watched);
        // One frame of 4.9 s leaves 0.1 s, so the countdown jumps from 5 to 1 without showing the
        // seconds between.
        Assert.Equal(new[] { "open", "5", "1", "close" }, view.Calls);
    }

    [Fact]
    public async Task With_no_overlay_to_show_in_a_show_uses_the_video_up_and_pays_nothing()
    {
        var service = new LocalRewardedVideoService(() => null, TimeSpan.FromMilliseconds(10));
        var answers = new Answers();
        answers.Load(service);
        var video = await answers.Loaded.Task.WaitAsync(Wait);
        var paid = 0;
        video.Show(_ => paid++);
        // Rewards are reported from a worker thread, so a wrong one gets 50 ms to arrive before
        // the count is checked.
        await Task.Delay(50);
        Assert.Equal(0, paid);
        Assert.False(video.CanShow());
    }
}
