/// <summary>The start of the cloud and the prayer gift, on the fake with manual timers.</summary>
public class SignInAndGiftTests
{
    [Fact]
    public void Sign_in_starts_2_seconds_after_the_check_and_retries_every_60_seconds_logging_only_a_cancel()
    {
        using var game = new GameScope();
        game.Cloud.Fault = CloudFault.Fail;
        // Only the sign-in request is made to fail, so the dependency check that comes before it
        // still passes.
        game.Cloud.FaultOnly = new() { "signin" };
        CloudSettings.Init();
        game.Until(() => game.Timers.Scheduled.Count == 1, "the first timer");
        Assert.Equal(TimeSpan.FromSeconds(2), game.Timers.Scheduled[0]);
        // The check has finished by now but leaves no entry, because the fake records only
        // requests that go through its Call method.
        Assert.Empty(game.Cloud.Calls);

        game.Timers.Advance(TimeSpan.FromSeconds(2));
        game.Until(() => game.Timers.Scheduled.Count == 2, "the retry after a failure");
        // Scheduled holds due times counted from the start of the scope, not delays: the attempt
        // at 2 seconds plus 60 gives 62, and the cancelled attempt at 62 gives 122 below.
        Assert.Equal(TimeSpan.FromSeconds(62), game.Timers.Scheduled[1]);
        Assert.DoesNotContain("sign-in", game.LogText());

        // No attempt is running here, since the next one starts only when Advance fires the timer,
        // so the new fault applies to exactly that attempt.
        game.Cloud.Fault = CloudFault.Cancel;
        game.Timers.Advance(TimeSpan.FromSeconds(60));
        game.Until(() => game.Timers.Scheduled.Count == 3, "the retry after a cancel");
        Assert.Equal(TimeSpan.FromSeconds(122), game.Timers.Scheduled[2]);
        Assert.Single(game.LogText().Split('\n'), l => l.Contains("The cloud sign-in was cancelled"));

        game.Cloud.Fault = CloudFault.None;
        game.Timers.Advance(TimeSpan.FromSeconds(60));
        game.Until(() => CloudSettings.Enable, "the sign-in");
        Assert.Equal(3, game.Cloud.Calls.Count(c => c == "signin"));
        // Three attempts used three timers; a fourth entry would mean that a successful sign-in
        // still schedules a retry.
        Assert.Equal(3, game.Timers.Scheduled.Count);
    }

    [Fact]
    public void An_unavailable_backend_is_logged_and_never_signed_in()
    {
        using var game = new GameScope();
        game.Cloud.Dependencies = CloudDependencyStatus.Unavailable;
        CloudSettings.Init();
        game.Until(() => game.LogText().Contains("not available"), "the error line");
        game.Timers.Advance(TimeSpan.FromMinutes(10));
        Assert.Empty(game.Timers.Scheduled);
        Assert.False(CloudSettings.Enable);
    }

    [Theory]
    [InlineData("150", false, 150)]
    [InlineData("\"abc\"", false, 0)]
    [InlineData("-5", false, 0)]
    [InlineData("1000000000000", false, 0)]
    [InlineData("1.5", false, 0)]
    [InlineData("150", true, 0)]
    public void A_gift_is_granted_once_only_after_its_removal_and_only_when_in_range(string stored, bool removalFails, int granted)
    {
        using var game = new GameScope();
        var data = game.NewGame();
        DataCenter.loaded = true;
        game.SignIn();
        // The gift goes straight into the store, without passing the service, as raw JSON text:
        // 150 is a number, while the escaped quotes make "abc" a JSON string.
        game.Run(game.Service.Store.SetNodeAsync("AddPrayer", data.userId!, stored, default));
        if (removalFails)
        {
            // Reading still works, so the gift is seen but cannot be taken away, and nothing may
            // be granted.
            game.Cloud.Fault = CloudFault.Fail;
            game.Cloud.FaultOnly = new() { "remove" };
        }
        var before = data.prayer;
        // The second run would show a double grant: a gift of 150 must add 150 in total, not 300.
        game.Run(CloudSettings.AfterCoreDataLoad());
        game.Run(CloudSettings.AfterCoreDataLoad());
        Assert.Equal(before + granted, data.prayer);
        // The node survives only a failed removal; refused values such as -5 or 1.5 are removed as
        // well.
        Assert.Equal(removalFails, game.Run(game.Service.Store.GetNodeAsync("AddPrayer/" + data.userId, default)) != null);
        if (granted > 0)
        {
            // Written at once: a fresh read of the state file has the prayer.
            var read = (GameData)new Storage.StorageManager().Load(new GameData().SetFileName(DataCenter.GameDataId))!;
            Assert.Equal(before + granted, read.prayer);
        }
    }

    [Fact]
    public void A_gift_that_would_overflow_the_prayer_grants_nothing()
    {
        using var game = new GameScope();
        var data = game.NewGame();
        // There is room for 10 more, so adding 150 would pass int.MaxValue.
        data.prayer = int.MaxValue - 10;
        Assert.False(CloudSettings.Grant(data, "150"));
        Assert.Equal(int.MaxValue - 10, data.prayer);
    }

    [Fact]
    public void A_new_game_or_a_signed_out_game_never_reads_the_gift()
    {
        // SignIn is not called in this test, so both halves run signed out: first with no game
        // created, then with a new one.
        using var game = new GameScope();
        DataCenter.Load();
        game.Run(DataCenter.LoadTask!);
        game.Run(CloudSettings.AfterCoreDataLoad());
        Assert.DoesNotContain("get", game.Cloud.Calls);
        game.Run(DataCenter.data!.CreateNewGame());
        game.Run(CloudSettings.AfterCoreDataLoad());
        Assert.DoesNotContain("get", game.Cloud.Calls);
    }
}
