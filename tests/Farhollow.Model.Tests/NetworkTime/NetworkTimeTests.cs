/// <summary>The network-time tests share loopback servers and time-outs; run them one at a time.</summary>
[CollectionDefinition(Name)]
public sealed class NetworkTimeCollection
{
    public const string Name = "Network time";
}

[Collection(NetworkTimeCollection.Name)]
public class NetworkTimeTests
{
    // Long enough for a loopback reply on a busy machine, short enough to keep time-outs cheap.
    private static readonly TimeSpan Short = TimeSpan.FromSeconds(1);
    /// <summary>
    /// A fixed offset without daylight saving, so expected local dates do not depend on the
    /// machine's own zone.
    /// </summary>
    private static readonly TimeZoneInfo PlusNine = TimeZoneInfo.CreateCustomTimeZone("Farhollow+9", TimeSpan.FromHours(9), "Farhollow+9", "Farhollow+9");

    private readonly MainThreadDispatcher dispatcher = new();

    private sealed class Answer
    {
        /// <summary>
        /// Continuations run asynchronously so that completing the task does not run a waiter's
        /// code inside the callback.
        /// </summary>
        public readonly TaskCompletionSource<DateTime?> Done = new(TaskCreationOptions.RunContinuationsAsynchronously);
        /// <summary>
        /// Raised with Interlocked because a callback may arrive on another thread; a value above 1
        /// reveals a request answered twice.
        /// </summary>
        public int Calls;
        public bool OnMainThread;
        public DateTime? Time;
    }

    private NTP Client(TimeSpan timeout, params string[] servers) =>
        new(new NetworkTimeSettings(servers, timeout), new ManualGameClock(DateTime.UtcNow, PlusNine), dispatcher);

    private Answer Start(NTP ntp, bool deliverOnMainThread = true)
    {
        var answer = new Answer();
        NTP.NetwarkDateTimeCallback callback = time =>
        {
            Interlocked.Increment(ref answer.Calls);
            answer.OnMainThread = dispatcher.IsMainThread;
            answer.Time = time;
            // Completed last, so the fields above are filled before a waiter continues.
            // TrySetResult lets a second call show up in Calls instead of throwing.
            answer.Done.TrySetResult(time);
        };
        // With false the bare callback is passed, so the main-thread check in Ask then tests the
        // client's own delivery and not the wrapper's.
        ntp.GetNetworkTime(deliverOnMainThread ? NTP.OnMainThread(callback, dispatcher) : callback);
        return answer;
    }

    /// <summary>
    /// Sends one request and pumps the dispatcher for up to 10 s until it is answered, exactly once
    /// and on the main thread. Null means the request failed.
    /// </summary>
    private DateTime? Ask(NTP ntp, bool deliverOnMainThread = true)
    {
        var answer = Start(ntp, deliverOnMainThread);
        Assert.True(dispatcher.RunUntil(answer.Done.Task, TimeSpan.FromSeconds(10)), "no answer");
        Assert.True(answer.OnMainThread);
        Assert.Equal(1, answer.Calls);
        return answer.Time;
    }

    /// <summary>
    /// Waits on a delay task, so the dispatcher is pumped for the whole span even if answers come
    /// early; the extra 5 s only keep the limit from ending it first.
    /// </summary>
    private void PumpFor(TimeSpan time) => dispatcher.RunUntil(Task.Delay(time), time + TimeSpan.FromSeconds(5));

    private static ChronyServer StartChrony()
    {
        var chrony = ChronyServer.TryStart(out var reason);
        // Under scripts/test.sh a chronyd was taken out of its package for these tests: it must run.
        var expected = Environment.GetEnvironmentVariable("FARHOLLOW_CHRONYD");
        // When the variable is set, a server that does not start fails the test; when it is unset,
        // the test is skipped below.
        if (!string.IsNullOrEmpty(expected))
        {
            Assert.Equal(expected, ChronyServer.Executable());
            Assert.True(chrony != null, reason);
        }
        Skip.If(chrony == null, reason);
        return chrony!;
    }

    [SkippableFact]
    public void A_local_chrony_server_gives_the_time_as_a_local_date()
    {
        using var chrony = StartChrony();
        var ntp = new NTP(new NetworkTimeSettings(new[] { chrony.Endpoint }), new SystemGameClock(), dispatcher);
        var time = Ask(ntp);
        Assert.NotNull(time);
        Assert.Equal(DateTimeKind.Local, time!.Value.Kind);
        Assert.InRange((time.Value - DateTime.Now).Duration(), TimeSpan.Zero, TimeSpan.FromSeconds(5));
        Assert.Equal(0, ntp.ErrorCount);
        Assert.False(ntp.IsPending);

        // A success keeps the server.
        Assert.NotNull(Ask(ntp));
        Assert.Equal(chrony.Endpoint, ntp.CurrentServer);
    }

    [SkippableFact]
    public void A_silent_server_times_out_on_the_main_thread_and_the_next_request_asks_the_next_server()
    {
        using var chrony = StartChrony();
        using var silent = new FakeTimeServer(FakeReply.Silent);
        var ntp = Client(Short, silent.Endpoint, chrony.Endpoint);

        Assert.Null(Ask(ntp, deliverOnMainThread: false));
        Assert.Equal(1, silent.Queries);
        Assert.Equal(1, ntp.ErrorCount);

        var time = Ask(ntp);
        Assert.NotNull(time);
        // The client reports time in its UTC+9 zone, so the value is converted back before it is
        // compared with the real UTC time.
        Assert.InRange((TimeZoneInfo.ConvertTimeToUtc(time!.Value, PlusNine) - DateTime.UtcNow).Duration(), TimeSpan.Zero, TimeSpan.FromSeconds(5));
        Assert.Equal(1, ntp.ErrorCount);
        Assert.Equal(1, silent.Queries);
    }

    [Theory]
    [InlineData(FakeReply.ZeroTransmit)]
    [InlineData(FakeReply.WrongMode)]
    [InlineData(FakeReply.Short)]
    [InlineData(FakeReply.OtherSender)]
    public void A_bad_reply_or_one_from_another_sender_is_a_failure_and_moves_to_the_next_server(FakeReply reply)
    {
        using var bad = new FakeTimeServer(reply);
        using var good = new FakeTimeServer(FakeReply.Valid);
        var ntp = Client(Short, bad.Endpoint, good.Endpoint);

        Assert.Null(Ask(ntp));
        Assert.Equal(1, bad.Queries);
        // Shows that a reply really was sent, so the failure comes from refusing it and not from
        // silence.
        Assert.Equal(1, bad.Replies);
        Assert.Equal(1, ntp.ErrorCount);

        // 2024-01-01 00:00 UTC, shown in the device's zone (UTC+9 here).
        Assert.Equal(new DateTime(2024, 1, 1, 9, 0, 0), Ask(ntp));
        Assert.Equal(1, good.Queries);
        Assert.Equal(1, ntp.ErrorCount);
    }

    [Fact]
    public void A_closed_port_fails_before_the_time_out()
    {
        var port = ChronyServer.FreeUdpPort();
        // The time-out of 30 s is far beyond the 10 s wait below, so an answer in time can only
        // come from the port error.
        var ntp = Client(TimeSpan.FromSeconds(30), "127.0.0.1:" + port);
        var answer = Start(ntp);
        Assert.True(dispatcher.RunUntil(answer.Done.Task, TimeSpan.FromSeconds(10)));
        Assert.Null(answer.Time);
        Assert.Equal(1, ntp.ErrorCount);
    }

    [Fact]
    public void A_second_call_while_one_is_pending_is_dropped()
    {
        // The 150 ms delay keeps the first request pending while the second is started.
        using var server = new FakeTimeServer(FakeReply.Valid, TimeSpan.FromMilliseconds(150));
        var ntp = Client(TimeSpan.FromSeconds(5), server.Endpoint);
        var first = Start(ntp);
        Assert.True(ntp.IsPending);
        var second = Start(ntp);
        Assert.True(dispatcher.RunUntil(first.Done.Task, TimeSpan.FromSeconds(10)));
        // Leaves time for a wrong second answer to appear. The dropped request's callback is never
        // called, so a caller must not wait for it.
        PumpFor(TimeSpan.FromMilliseconds(300));
        Assert.Equal(new DateTime(2024, 1, 1, 9, 0, 0), first.Time);
        Assert.Equal(1, first.Calls);
        Assert.Equal(0, second.Calls);
        Assert.Equal(1, server.Queries);
        Assert.False(ntp.IsPending);
    }

    [Fact]
    public void Failures_walk_the_server_list_in_order_and_wrap_after_the_last()
    {
        var servers = Enumerable.Range(0, 12).Select(_ => new FakeTimeServer(FakeReply.WrongMode)).ToList();
        try
        {
            var ntp = Client(Short, servers.Select(s => s.Endpoint).ToArray());
            // Each failure moves one place on: after three the client points at index 3, and after
            // twelve it is back at index 0. The thirteenth request therefore gives the first
            // server its second query.
            for (var i = 0; i < 3; i++) Assert.Null(Ask(ntp));
            Assert.Equal(servers[3].Endpoint, ntp.CurrentServer);
            for (var i = 3; i < 12; i++) Assert.Null(Ask(ntp));
            Assert.Equal(servers[0].Endpoint, ntp.CurrentServer);
            Assert.All(servers, s => Assert.Equal(1, s.Queries));
            Assert.Null(Ask(ntp));
            Assert.Equal(2, servers[0].Queries);
            Assert.Equal(13, ntp.ErrorCount);
        }
        finally
        {
            servers.ForEach(s => s.Dispose());
        }
    }

    [Fact]
    public void A_late_reply_to_a_timed_out_request_never_answers_the_next_one()
    {
        using var late = new FakeTimeServer(FakeReply.Valid, TimeSpan.FromMilliseconds(500));
        using var silent = new FakeTimeServer(FakeReply.Silent);
        // The reply leaves about 500 ms after the query, well past the time-out of 200 ms.
        var ntp = Client(TimeSpan.FromMilliseconds(200), late.Endpoint, silent.Endpoint);

        var first = Start(ntp);
        Assert.True(dispatcher.RunUntil(first.Done.Task, TimeSpan.FromSeconds(10)));
        Assert.Null(first.Time);

        var second = Start(ntp);
        // Long enough for the second time-out and the late reply; Replies at 1 confirms that the
        // reply was sent, and Calls at 1 that neither request was answered again.
        PumpFor(TimeSpan.FromMilliseconds(1000));
        Assert.True(second.Done.Task.IsCompleted);
        Assert.Null(second.Time);
        Assert.Equal(1, late.Replies);
        Assert.Equal(1, first.Calls);
        Assert.Equal(1, second.Calls);
        Assert.Equal(2, ntp.ErrorCount);
    }

    [Fact]
    public void A_reply_racing_the_time_out_is_answered_exactly_once()
    {
        using var server = new FakeTimeServer(FakeReply.Valid, TimeSpan.FromMilliseconds(60));
        // Delay and time-out are equal, so either may win. The server is listed twice, so moving
        // on after a failure still asks the same one.
        var ntp = Client(TimeSpan.FromMilliseconds(60), server.Endpoint, server.Endpoint);
        var answers = new List<Answer>();
        for (var i = 0; i < 10; i++)
        {
            var answer = Start(ntp);
            Assert.True(dispatcher.RunUntil(answer.Done.Task, TimeSpan.FromSeconds(10)));
            answers.Add(answer);
        }
        PumpFor(TimeSpan.FromMilliseconds(200));
        Assert.All(answers, a => Assert.Equal(1, a.Calls));
        // The number of failures varies from run to run, so it is checked against the null answers
        // instead of a fixed count.
        Assert.Equal(answers.Count(a => a.Time == null), ntp.ErrorCount);
    }

    [Fact]
    public void The_fake_server_answers_from_its_jump_query_on_with_the_time_moved_forward()
    {
        // Queries 1 and 2 give 9:00 in UTC+9; from query 3 on the two hours are added once, not
        // again for each query, so 3 and 4 both give 11:00.
        using var server = new FakeTimeServer(FakeReply.Valid) { JumpFromQuery = 3, JumpBy = TimeSpan.FromHours(2) };
        var ntp = Client(TimeSpan.FromSeconds(5), server.Endpoint);
        // 2024-01-01 00:00 UTC in the device's zone (UTC+9): twice as it is, then two hours on for good.
        var answers = Enumerable.Range(0, 4).Select(_ => Ask(ntp)).ToList();
        Assert.Equal(new DateTime?[] { new(2024, 1, 1, 9, 0, 0), new(2024, 1, 1, 9, 0, 0), new(2024, 1, 1, 11, 0, 0), new(2024, 1, 1, 11, 0, 0) }, answers);
        Assert.Equal(4, server.Queries);
    }
}
