/*
 * Holds several cloud engines to the same answers for pushing, reading, listening, removing,
 * gifts, backups and sign-in. An engine theory opens its own CloudWorld, takes signed-in clients
 * from it and judges each call by its CloudOutcome; clients a and b act as two different accounts.
 * What a client cannot do, such as granting a gift or listing backups, goes directly through
 * world.Service. Order matters inside a test, because the first use of a user id ties it to an
 * account and later steps rely on that tie. Tests that create their own PostgreSQL database are
 * skipped when none can be had.
 */
using Farhollow.Cloud;

/// <summary>The backend's contract, run on the fake, on the service over SQLite and over PostgreSQL.</summary>
public class ContractTests
{
    /// <summary>
    /// Follows three messages through push, read and removal. Children must come back in push
    /// order, which works because a later key sorts after an earlier one.
    /// </summary>
    [SkippableTheory]
    [MemberData(nameof(CloudWorld.Engines), MemberType = typeof(CloudWorld))]
    public async Task Push_get_and_remove_with_time_ordered_keys(string engine)
    {
        await using var world = await CloudWorld.Open(engine);
        var a = await world.Client();
        var user = Records.NewUser();
        var keys = new List<string>();
        for (var i = 0; i < 3; i++)
        {
            var pushed = await a.PushAsync(Records.Room, Records.Chat(user, "m" + i));
            Assert.True(pushed.IsOk, pushed.Error);
            keys.Add(pushed.Value!);
        }
        Assert.All(keys, k => Assert.Matches("^[-0-9A-Z_a-z]{20}$", k));
        // The comparison must be ordinal: the key alphabet is in character code order, while a
        // culture-aware sort would treat case and hyphens differently and could reorder correct
        // keys.
        Assert.Equal(keys.OrderBy(k => k, StringComparer.Ordinal), keys);

        // A leading slash names the same node as the path without it.
        var room = await a.GetAsync("/" + Records.Room);
        Assert.True(room.IsOk);
        Assert.True(room.Value!.Exists);
        Assert.Equal(keys, room.Value.Children.Select(c => c.Key));
        Assert.Contains("\"message\":\"m1\"", room.Value.Children[1].Json);

        Assert.True((await a.RemoveAsync(Records.Room + "/" + keys[1])).IsOk);
        Assert.Equal(new[] { keys[0], keys[2] }, (await a.GetAsync(Records.Room)).Value!.Children.Select(c => c.Key));

        // A room nobody has written to is a successful read with Exists false, not an error, so
        // callers must look at Exists.
        var empty = await a.GetAsync("Chat_French_Nowhere");
        Assert.True(empty.IsOk);
        Assert.False(empty.Value!.Exists);
    }

    /// <summary>
    /// Three messages exist before the listener starts and two follow, so the test crosses the seam
    /// between replay and live delivery.
    /// </summary>
    [SkippableTheory]
    [MemberData(nameof(CloudWorld.Engines), MemberType = typeof(CloudWorld))]
    public async Task Listener_replays_then_delivers_each_new_child_once_and_stops_when_disposed(string engine)
    {
        await using var world = await CloudWorld.Open(engine, new CloudOptions { StreamPoll = TimeSpan.FromMilliseconds(200) });
        var a = await world.Client();
        var user = Records.NewUser();
        var old = new List<string>();
        for (var i = 0; i < 3; i++) old.Add((await a.PushAsync(Records.Room, Records.Chat(user, "old" + i))).Value!);

        var got = new Deliveries();
        var listener = a.ListenChildAdded(Records.Room, got.Add, _ => { });
        Assert.Equal(old, await got.Keys(3));
        var fresh = new List<string>();
        for (var i = 0; i < 2; i++) fresh.Add((await a.PushAsync(Records.Room, Records.Chat(user, "new" + i))).Value!);
        // Compares the whole list in order, so a message lost or delivered twice where the replay
        // ends would show up here.
        Assert.Equal(old.Concat(fresh), await got.Keys(5));

        listener.Dispose();
        // The first pause lets the listener wind down before the next push. The 600 ms afterwards
        // span three polls of 200 ms, time enough for an unwanted sixth delivery to appear.
        await Task.Delay(200);
        await a.PushAsync(Records.Room, Records.Chat(user, "after"));
        await Task.Delay(600);
        Assert.Equal(5, got.Snapshot().Count);
    }

    /// <summary>
    /// A connection string without a pool size gets 20, in place of Npgsql's own default of 100. A
    /// size that is given stays as it is, in either spelling and even above 20.
    /// </summary>
    [Theory]
    [InlineData("Host=127.0.0.1;Database=x", 20)]
    [InlineData("Host=127.0.0.1;Database=x;Maximum Pool Size=7", 7)]
    [InlineData("Host=127.0.0.1;Database=x;MaxPoolSize=150", 150)]
    public void An_instance_keeps_at_most_its_pool_of_connections_unless_told(string connection, int pool) =>
        Assert.Equal(pool, new Npgsql.NpgsqlConnectionStringBuilder(PostgresCloudStore.WithPoolCap(connection)).MaxPoolSize);

    /// <summary>
    /// Three instances on one database with 50 listeners each: more streams than the server takes
    /// connections (100). Every listener still gets every post; requests wait for a connection of
    /// their instance's pool instead of failing at the server's limit.
    /// </summary>
    [SkippableFact]
    public async Task Instances_sharing_a_database_stay_within_its_connections()
    {
        // Without a PostgreSQL server the connection is null and the reason says why; the test is
        // then reported as skipped, not as passed.
        var connection = PostgresServer.NewDatabase(out var reason);
        Skip.If(connection == null, reason);
        var options = new CloudOptions { StreamPoll = TimeSpan.FromMilliseconds(100) };
        // Collects the worlds as they open, so the finally block also disposes the first ones when
        // a later Open or an assertion fails.
        var worlds = new List<CloudWorld>();
        try
        {
            var listeners = new List<(IDisposable stream, Deliveries got)>();
            for (var w = 0; w < 3; w++)
            {
                // The same connection string goes to all three worlds, which makes them instances
                // on one database. They hold 3 x 50 = 150 streams in total.
                var world = await CloudWorld.Open("postgres", options, connection);
                worlds.Add(world);
                for (var i = 0; i < 50; i++)
                {
                    var got = new Deliveries();
                    listeners.Add(((await world.Client()).ListenChildAdded(Records.Room, got.Add, _ => { }), got));
                }
            }
            // Only the first instance posts, so the 100 listeners on the other two can get the
            // messages only by way of the shared database.
            var poster = await worlds[0].Client();
            var user = Records.NewUser();
            var keys = new List<string>();
            for (var i = 0; i < 5; i++)
            {
                var pushed = await poster.PushAsync(Records.Room, Records.Chat(user, "m" + i));
                Assert.True(pushed.IsOk, pushed.Outcome + " " + pushed.Error);
                keys.Add(pushed.Value!);
            }
            // The listeners can be checked one after another, because each has its own Deliveries
            // that fills up independently. Disposing a stream once it is checked lowers the load
            // for the rest.
            foreach (var (stream, got) in listeners)
            {
                Assert.Equal(keys, await got.Keys(5, settleMs: 0));
                stream.Dispose();
            }
        }
        finally
        {
            foreach (var world in worlds) await world.DisposeAsync();
        }
    }

    /// <summary>
    /// Resuming excludes the given key: after keys[1], of keys 0 to 3, the stream yields keys[2]
    /// and then keys[3].
    /// </summary>
    [SkippableTheory]
    [MemberData(nameof(CloudWorld.Engines), MemberType = typeof(CloudWorld))]
    public async Task A_stream_resumes_after_the_last_key(string engine)
    {
        await using var world = await CloudWorld.Open(engine);
        var a = await world.Client();
        var user = Records.NewUser();
        var keys = new List<string>();
        for (var i = 0; i < 4; i++) keys.Add((await a.PushAsync(Records.Room, Records.Chat(user, "m" + i))).Value!);
        // Calls the service directly, because the start key is an argument of StreamAsync. The
        // result of CreateAccountAsync is what AuthenticateAsync takes, and the account it returns
        // makes up the caller.
        var account = (await world.Service.AuthenticateAsync(await world.Service.CreateAccountAsync(default), default))!.Value;
        // A stream waits for further children instead of ending, so the loop breaks after two. The
        // ten-second token keeps the test from hanging if a child never comes.
        using var stop = new CancellationTokenSource(TimeSpan.FromSeconds(10));
        var resumed = new List<string>();
        await foreach (var child in world.Service.StreamAsync(new CloudCaller(account, "test"), Records.Room, keys[1], stop.Token))
        {
            resumed.Add(child.Key);
            if (resumed.Count == 2) break;
        }
        Assert.Equal(keys.Skip(2), resumed);
    }

    /// <summary>
    /// Each bad path is tried for both push and read with an otherwise good record, so only the
    /// path can be the cause of the refusal.
    /// </summary>
    [SkippableTheory]
    [MemberData(nameof(CloudWorld.Engines), MemberType = typeof(CloudWorld))]
    public async Task Bad_paths_and_unknown_nodes_are_refused_before_storage(string engine)
    {
        await using var world = await CloudWorld.Open(engine);
        var a = await world.Client();
        var record = Records.Chat(Records.NewUser());
        // The list covers a parent reference, an empty segment, a trailing slash, a 65-character
        // name, an unknown language, an unknown node and an encoded slash.
        foreach (var path in new[] { "Chat_English_..", "Chat_English_a//b", "Chat_English_a/", new string('x', 65), "Chat_Klingon_Map1", "Players", "Chat_English_a%2Fb" })
        {
            Assert.False((await a.PushAsync(path, record)).IsOk, path);
            Assert.False((await a.GetAsync(path)).IsOk, path);
        }
        // A removal needs a message key; naming only the room must not empty it. The file paths
        // below fail for climbing out of the folder and for a folder other than Backup.
        Assert.False((await a.RemoveAsync(Records.Room)).IsOk);
        Assert.False((await a.PutFileAsync("Backup/../x.zip", new byte[1])).IsOk);
        Assert.False((await a.GetFileAsync("Other/abcdef.zip", 100)).IsOk);
    }

    /// <summary>
    /// The first push ties userA to the account of a. From then on b is refused that id for posts
    /// and gifts, and a is refused any second id, so the tie is one to one in both directions.
    /// </summary>
    [SkippableTheory]
    [MemberData(nameof(CloudWorld.Engines), MemberType = typeof(CloudWorld))]
    public async Task A_user_id_belongs_to_the_first_account_and_records_must_name_it(string engine)
    {
        await using var world = await CloudWorld.Open(engine);
        var a = await world.Client();
        var b = await world.Client();
        var userA = Records.NewUser();
        Assert.True((await a.PushAsync(Records.Room, Records.Chat(userA))).IsOk);
        Assert.Equal(CloudOutcome.Refused, (await b.PushAsync(Records.Room, Records.Chat(userA))).Outcome);
        Assert.Equal(CloudOutcome.Refused, (await a.PushAsync(Records.Room, Records.Chat(Records.NewUser()))).Outcome);
        Assert.Equal(CloudOutcome.Refused, (await b.GetAsync("AddPrayer/" + userA)).Outcome);
    }

    /// <summary>
    /// Pairs an engine with a fault name that the test's switch turns into a bad record. "type
    /// metadata" has no arm of its own and lands in the default one, as a misspelt name would, so a
    /// new fault needs its own arm.
    /// </summary>
    public static TheoryData<string, string> BadChatRecords => new()
    {
        { "fake", "six keys" }, { "fake", "order" }, { "fake", "41 characters" }, { "fake", "monster key" }, { "fake", "status" },
        { "fake", "postTime" }, { "fake", "type metadata" }, { "sqlite", "order" }, { "sqlite", "41 characters" },
    };

    /// <summary>
    /// Starts from a valid record and breaks one thing at a time, so a refusal can be put down to
    /// that single fault.
    /// </summary>
    [SkippableTheory]
    [MemberData(nameof(BadChatRecords))]
    public async Task A_chat_push_must_be_the_seven_key_record_within_its_caps(string engine, string fault)
    {
        await using var world = await CloudWorld.Open(engine);
        var a = await world.Client();
        var user = Records.NewUser();
        var good = Records.Chat(user);
        // The replacements match the exact text that Records.Chat writes. If its key order or
        // spacing changes, Replace finds nothing, the record stays valid and the refusal check
        // below fails.
        var bad = fault switch
        {
            "six keys" => good.Replace(",\"status\":\"\"", ""),
            "order" => good.Replace("\"messageKey\":\"\",\"userId\":\"" + user + "\"", "\"userId\":\"" + user + "\",\"messageKey\":\"\""),
            "41 characters" => Records.Chat(user, new string('a', 41)),
            "monster key" => Records.Chat(user, monster: "../../etc"),
            "status" => good.Replace("\"status\":\"\"", "\"status\":\"admin\""),
            "postTime" => good.Replace("\"postTime\":", "\"postTime\":\"x\",\"_\":"),
            _ => "{\"$type\":\"System.Object\"," + good[1..],
        };
        // The longest allowed text, 40 characters, goes through first. This shows that the
        // account, user id and room are fine before the bad record is tried.
        Assert.True((await a.PushAsync(Records.Room, Records.Chat(user, new string('a', 40)))).IsOk);
        Assert.False((await a.PushAsync(Records.Room, bad)).IsOk, fault);
        Assert.False((await a.PushAsync(Records.Room, Records.Chat(user, new string('a', 4000)))).IsOk);
    }

    /// <summary>
    /// Of 31 messages the newest 30 are indexes 1 to 30, so only index 0 lies beyond them.
    /// </summary>
    [SkippableTheory]
    [MemberData(nameof(CloudWorld.Engines), MemberType = typeof(CloudWorld))]
    public async Task Chat_removal_only_of_own_messages_or_those_beyond_the_newest_30(string engine)
    {
        await using var world = await CloudWorld.Open(engine);
        var a = await world.Client();
        var b = await world.Client();
        var userA = Records.NewUser();
        var keys = new List<string>();
        for (var i = 0; i < 31; i++) keys.Add((await a.PushAsync(Records.Room, Records.Chat(userA, "m" + i))).Value!);
        // Client b wrote none of these. It is refused index 1, the oldest of the newest 30, but
        // may remove index 0. Client a may remove even the newest because it is its own, which
        // leaves 31 - 2 = 29.
        Assert.Equal(CloudOutcome.Refused, (await b.RemoveAsync(Records.Room + "/" + keys[1])).Outcome);
        Assert.True((await b.RemoveAsync(Records.Room + "/" + keys[0])).IsOk);
        Assert.True((await a.RemoveAsync(Records.Room + "/" + keys[30])).IsOk);
        Assert.Equal(29, (await a.GetAsync(Records.Room)).Value!.Children.Count);
    }

    /// <summary>
    /// Gifts travel one way: the service grants them, the owner reads and removes them, and a
    /// client's push to the node is refused.
    /// </summary>
    [SkippableTheory]
    [MemberData(nameof(CloudWorld.Engines), MemberType = typeof(CloudWorld))]
    public async Task Gifts_are_written_by_the_operator_and_read_and_removed_by_their_owner(string engine)
    {
        await using var world = await CloudWorld.Open(engine);
        var a = await world.Client();
        var b = await world.Client();
        var userA = Records.NewUser();
        // This read comes before any push and is what ties userA to a. Without it, nothing here
        // would have made the id a's before b asks for it.
        Assert.True((await a.GetAsync("AddPrayer/" + userA)).IsOk);
        Assert.True((await world.Service.GrantPrayerAsync(userA, 150, default)).IsOk);
        // An amount of zero is refused, and so is a gift of the full MaxPrayerGift while 150 is
        // already waiting. The later read still gives 150, so refused grants change nothing.
        Assert.False((await world.Service.GrantPrayerAsync(userA, 0, default)).IsOk);
        Assert.False((await world.Service.GrantPrayerAsync(userA, world.Service.Options.MaxPrayerGift, default)).IsOk);
        Assert.Equal(CloudOutcome.Refused, (await b.GetAsync("AddPrayer/" + userA)).Outcome);
        Assert.Equal(CloudOutcome.Refused, (await b.RemoveAsync("AddPrayer/" + userA)).Outcome);
        Assert.Equal(CloudOutcome.Refused, (await a.PushAsync("AddPrayer", "{\"userId\":\"" + userA + "\"}")).Outcome);
        Assert.Equal("150", (await a.GetAsync("/AddPrayer/" + userA)).Value!.Value);
        Assert.True((await a.RemoveAsync("AddPrayer/" + userA)).IsOk);
        // Reading a removed gift still succeeds, with a null value. Listing the whole node is
        // refused, even to an account that owns an entry in it.
        Assert.Null((await a.GetAsync("AddPrayer/" + userA)).Value!.Value);
        Assert.Equal(CloudOutcome.Refused, (await a.GetAsync("AddPrayer")).Outcome);
    }

    /// <summary>
    /// Walks one code through its life: the entry is pushed, the file is put once, another account
    /// reads it, and a deletion uses it up.
    /// </summary>
    [SkippableTheory]
    [MemberData(nameof(CloudWorld.Engines), MemberType = typeof(CloudWorld))]
    public async Task Backup_codes_are_unique_put_once_by_their_pusher_and_consumed_by_a_holder(string engine)
    {
        await using var world = await CloudWorld.Open(engine);
        var a = await world.Client();
        var b = await world.Client();
        var userA = Records.NewUser();
        var archive = new byte[] { 1, 2, 3 };
        Assert.True((await a.PushAsync("Backup", Records.BackupEntry(userA, "Ab3dE6"))).IsOk);
        // A code in use answers Taken, even to the account that pushed it, so the caller can tell
        // a clash from a refusal and try another code.
        Assert.Equal(CloudOutcome.Taken, (await a.PushAsync("Backup", Records.BackupEntry(userA, "Ab3dE6"))).Outcome);
        Assert.Equal(CloudOutcome.Refused, (await a.GetAsync("Backup")).Outcome);
        Assert.Equal(CloudOutcome.Refused, (await a.PushAsync("Backup", Records.BackupEntry(userA, "short"))).Outcome);
        // The file can be put only by the account that pushed the entry, and only once; a second
        // put answers Taken and the first content stays, as the read below confirms.
        Assert.Equal(CloudOutcome.Refused, (await b.PutFileAsync("Backup/Ab3dE6.zip", archive)).Outcome);
        Assert.True((await a.PutFileAsync("Backup/Ab3dE6.zip", archive)).IsOk);
        Assert.Equal(CloudOutcome.Taken, (await a.PutFileAsync("Backup/Ab3dE6.zip", new byte[] { 9 })).Outcome);
        // Codes are case-sensitive: a lower-case first letter is a different, unknown code.
        Assert.Equal(CloudOutcome.NotFound, (await b.GetFileAsync("Backup/ab3dE6.zip", 100)).Outcome);
        // The second argument is the most bytes the caller accepts. The archive has 3, so a limit
        // of 2 gives TooLarge and a limit of 100 returns it.
        Assert.Equal(CloudOutcome.TooLarge, (await b.GetFileAsync("Backup/Ab3dE6.zip", 2)).Outcome);
        Assert.Equal(archive, (await b.GetFileAsync("Backup/Ab3dE6.zip", 100)).Value);

        // Consuming the code moves the backup's user id to the restoring account.
        Assert.True((await b.DeleteFileAsync("Backup/Ab3dE6.zip")).IsOk);
        Assert.Equal(CloudOutcome.NotFound, (await b.GetFileAsync("Backup/Ab3dE6.zip", 100)).Outcome);
        // A code works once: after the deletion both reading and deleting answer NotFound.
        Assert.Equal(CloudOutcome.NotFound, (await b.DeleteFileAsync("Backup/Ab3dE6.zip")).Outcome);
        // Client b has used no user id so far and can now post as userA, while a, the former
        // holder, is refused. The id has moved, not been shared.
        Assert.True((await b.PushAsync(Records.Room, Records.Chat(userA))).IsOk);
        Assert.Equal(CloudOutcome.Refused, (await a.PushAsync(Records.Room, Records.Chat(userA))).Outcome);
        Assert.Empty(await world.Service.ListBackupsAsync(default));
    }

    /// <summary>
    /// Covers two ways a backup disappears: replaced by a newer upload of the same user, or older
    /// than the 800 ms lifetime. The steps before the delay must finish within that lifetime, so a
    /// very slow machine can fail them.
    /// </summary>
    [SkippableTheory]
    [MemberData(nameof(CloudWorld.Engines), MemberType = typeof(CloudWorld))]
    public async Task Older_backups_go_only_after_the_new_upload_and_old_ones_expire(string engine)
    {
        await using var world = await CloudWorld.Open(engine, new CloudOptions { BackupLifetime = TimeSpan.FromMilliseconds(800) });
        var a = await world.Client();
        var b = await world.Client();
        var userA = Records.NewUser();
        await a.PushAsync("Backup", Records.BackupEntry(userA, "first1"));
        await a.PutFileAsync("Backup/first1.zip", new byte[] { 1 });
        await a.PushAsync("Backup", Records.BackupEntry(userA, "secnd2"));
        // Pushing the second entry does not yet drop the first backup. It goes only once the
        // second file is stored, so an upload that breaks off leaves the user with the old one.
        Assert.True((await b.GetFileAsync("Backup/first1.zip", 10)).IsOk);
        await a.PutFileAsync("Backup/secnd2.zip", new byte[] { 2 });
        Assert.Equal(CloudOutcome.NotFound, (await b.GetFileAsync("Backup/first1.zip", 10)).Outcome);
        Assert.True((await b.GetFileAsync("Backup/secnd2.zip", 10)).IsOk);

        // Waits 1000 ms, longer than the 800 ms lifetime, so secnd2 has expired by the next push.
        await Task.Delay(1000);
        await b.PushAsync("Backup", Records.BackupEntry(Records.NewUser(), "third3"));
        Assert.Equal(CloudOutcome.NotFound, (await b.GetFileAsync("Backup/secnd2.zip", 10)).Outcome);
        var listed = await world.Service.ListBackupsAsync(default);
        // Only the new entry is listed, although no file was put for it. The listing shows the
        // first two characters of a code and masks the other four.
        Assert.Equal("th****", Assert.Single(listed).Code);
    }

    /// <summary>
    /// The limits are set low to be reached quickly: 1001 bytes against a cap of 1000, and a fourth
    /// lookup against 3 per window.
    /// </summary>
    [SkippableTheory]
    [MemberData(nameof(CloudWorld.Engines), MemberType = typeof(CloudWorld))]
    public async Task Code_lookups_are_rate_limited_and_files_size_capped(string engine)
    {
        await using var world = await CloudWorld.Open(engine, new CloudOptions { CodeLookupsPerWindow = 3, MaxFileBytes = 1000 });
        var a = await world.Client();
        var userA = Records.NewUser();
        await a.PushAsync("Backup", Records.BackupEntry(userA, "Capped"));
        Assert.Equal(CloudOutcome.TooLarge, (await a.PutFileAsync("Backup/Capped.zip", new byte[1001])).Outcome);
        // The codes have the right length but do not exist, so each of the three misses answers
        // NotFound and uses up one lookup. The refused upload above did not count as one.
        for (var i = 0; i < 3; i++) Assert.Equal(CloudOutcome.NotFound, (await a.GetFileAsync("Backup/zzzzz" + i + ".zip", 10)).Outcome);
        Assert.Equal(CloudOutcome.TooMany, (await a.GetFileAsync("Backup/zzzzz9.zip", 10)).Outcome);
    }

    /// <summary>
    /// The same client object is refused before SignInAsync and served after it, so signing in is
    /// what gives it a token for later calls.
    /// </summary>
    [SkippableTheory]
    [MemberData(nameof(CloudWorld.Engines), MemberType = typeof(CloudWorld))]
    public async Task No_token_is_unauthorized_and_an_unknown_token_gets_a_new_account(string engine)
    {
        await using var world = await CloudWorld.Open(engine);
        var none = world.Unsigned();
        Assert.Equal(CloudOutcome.Unauthorized, (await none.GetAsync(Records.Room)).Outcome);
        Assert.Equal(CloudOutcome.Unauthorized, (await none.PushAsync(Records.Room, Records.Chat(Records.NewUser()))).Outcome);
        Assert.True((await none.SignInAsync()).IsOk);
        Assert.True((await none.GetAsync(Records.Room)).IsOk);
    }

    /// <summary>
    /// The token is cancelled before the call starts. Cancellation comes back as an outcome, not as
    /// an exception, so callers need no catch for it.
    /// </summary>
    [SkippableTheory]
    [MemberData(nameof(CloudWorld.Engines), MemberType = typeof(CloudWorld))]
    public async Task A_cancelled_request_ends_as_cancelled_not_as_a_fault(string engine)
    {
        await using var world = await CloudWorld.Open(engine);
        var a = await world.Client();
        using var cancelled = new CancellationTokenSource();
        cancelled.Cancel();
        var result = await a.GetAsync(Records.Room, cancelled.Token);
        Assert.Equal(CloudOutcome.Cancelled, result.Outcome);
        Assert.Equal(CloudOutcome.Cancelled, (await a.SignInAsync(cancelled.Token)).Outcome);
    }

    /// <summary>
    /// Checks being offline twice: over HTTP with no server behind the address, and on the fake
    /// with its fault switched on.
    /// </summary>
    [Fact]
    public async Task Offline_the_sign_in_fails_while_the_address_stays_usable()
    {
        // Nothing listens on a port just released.
        var listener = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        listener.Start();
        // Port 0 lets the system choose a free port, and the chosen number can be read only after
        // Start.
        var port = ((System.Net.IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        using var http = new HttpCloudBackend(new Uri("http://127.0.0.1:" + port), () => new MemoryPreferences());
        // The dependency check reports Available with no server running, so it says nothing about
        // being online; the failed sign-in does.
        Assert.Equal(CloudDependencyStatus.Available, await http.CheckDependenciesAsync());
        Assert.Equal(CloudOutcome.Failed, (await http.SignInAsync()).Outcome);

        await using var world = await CloudWorld.Open("fake");
        var fake = (FakeCloudBackend)await world.Client();
        // The fault is set after the client has signed in, so the failure comes from the read
        // itself.
        fake.Fault = CloudFault.Offline;
        Assert.Equal(CloudOutcome.Failed, (await fake.GetAsync(Records.Room)).Outcome);
    }

    /// <summary>
    /// Plain http passes only for the local machine and https passes for other hosts. A user name
    /// and password in the address rule it out even over https, and ftp is refused even locally.
    /// </summary>
    [Theory]
    [InlineData("http://127.0.0.1:8787", true)]
    [InlineData("http://localhost:8787", true)]
    [InlineData("https://cloud.example.org", true)]
    [InlineData("http://cloud.example.org", false)]
    [InlineData("https://user:pw@cloud.example.org", false)]
    [InlineData("ftp://127.0.0.1", false)]
    public void The_token_travels_only_over_https_or_to_this_machine(string address, bool usable) =>
        Assert.Equal(usable, HttpCloudBackend.IsUsableAddress(new Uri(address)));

    /// <summary>
    /// Checks the key first on the service alone and then over HTTP, where it travels in a header.
    /// </summary>
    [Fact]
    public async Task Operator_commands_need_the_configured_key()
    {
        // With no key configured every operator command is closed, whatever key is offered. The
        // next check differs from the configured key only in the case of one letter and is
        // refused.
        Assert.False(new CloudService(new MemoryCloudStore()).IsAdmin("anything"));
        Assert.False(new CloudService(new MemoryCloudStore(), new CloudOptions { AdminKey = "s3cret" }).IsAdmin("s3creT"));
        Assert.True(new CloudService(new MemoryCloudStore(), new CloudOptions { AdminKey = "s3cret" }).IsAdmin("s3cret"));

        await using var world = await CloudWorld.Open("sqlite", new CloudOptions { AdminKey = "s3cret" });
        using var http = new HttpClient { BaseAddress = world.Address };
        Assert.Equal(403, (int)(await http.GetAsync("/v1/admin/rooms")).StatusCode);
        // Default headers go with every later request of this client, so the two admin calls below
        // carry the key.
        http.DefaultRequestHeaders.Add(CloudApi.AdminHeader, "s3cret");
        Assert.Equal(200, (int)(await http.GetAsync("/v1/admin/rooms")).StatusCode);
        var grant = await http.PostAsync("/v1/admin/prayer", new StringContent("{\"userId\":\"u-1\",\"amount\":150}", System.Text.Encoding.UTF8, "application/json"));
        Assert.Equal(200, (int)grant.StatusCode);
        // Uses a fresh client because the other one sends the admin header. A missing account
        // token answers 401, whereas a missing operator key answers 403.
        Assert.Equal(401, (int)(await new HttpClient { BaseAddress = world.Address }.GetAsync("/v1/db/AddPrayer/u-1")).StatusCode);
    }

    /// <summary>
    /// The listener sits on one instance and the poster on the other, so each message has to cross
    /// through the shared database.
    /// </summary>
    [SkippableFact]
    public async Task Two_instances_on_one_database_deliver_a_push_once()
    {
        var connection = PostgresServer.NewDatabase(out var reason);
        Skip.If(connection == null, reason);
        var options = new CloudOptions { StreamPoll = TimeSpan.FromSeconds(30) };
        await using var one = await CloudWorld.Open("postgres", options, connection);
        await using var two = await CloudWorld.Open("postgres", options, connection);
        var listener = await one.Client();
        var poster = await two.Client();
        var user = Records.NewUser();
        var first = (await poster.PushAsync(Records.Room, Records.Chat(user, "before"))).Value!;
        var got = new Deliveries();
        using var listening = listener.ListenChildAdded(Records.Room, got.Add, _ => { });
        // Waiting for the replayed message first makes sure the listener is running before the
        // second push. Otherwise the second could arrive as part of the replay and prove nothing
        // about the notification.
        Assert.Equal(new[] { first }, await got.Keys(1));
        var second = (await poster.PushAsync(Records.Room, Records.Chat(user, "after"))).Value!;
        // The poll is 30 s: only the other instance's notification can deliver this in time.
        Assert.Equal(new[] { first, second }, await got.Keys(2, settleMs: 500));
    }
}
