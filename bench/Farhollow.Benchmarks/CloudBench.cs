/*
 * Starts a cloud host for each measurement and drives it with signed-in HTTP clients, timing chat
 * delivery first and then a backup with its restore. Run goes through the engines and prints one
 * result line per case, while Serve fills a host with chat messages and keeps it up until its
 * input ends. Both get the host from Host, as a scope that stops it on disposal, and their clients
 * from Client. The backup part also works through process-wide state (the data path, the cloud
 * backend, the loaded game), so it must not run beside other code that uses these.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using Farhollow.Cloud;

/// <summary>
/// The cloud service measured end to end over HTTP on loopback, the way the game uses it:
/// <list type="bullet">
/// <item>chat fan-out: 1, 10 and 100 signed-in listeners on one room, 100 posts by another
/// install; for each post, the time from the start of its push to its arrival at each listener;</item>
/// <item>a backup round trip of a saved game of about 5,000 objects: the save pass, staging, the
/// upload and the index record (<see cref="Backup.Send"/>), then the download, checks, extraction
/// and folder swap of the restore (<see cref="Backup.Receive"/>).</item>
/// </list>
/// Engines: "sqlite" (a temporary file) and "postgres" (a throw-away server of Debian's package,
/// as the tests start it; skipped when none can run here).
/// </summary>
public static class CloudBench
{
    private const string Room = "Chat_English_1";

    public static int Run(string[] args)
    {
        var engines = args.Length > 0 ? args : new[] { "sqlite", "postgres" };
        Console.WriteLine("# cloud bench, " + DateTime.UtcNow.ToString("yyyy-MM-dd HH:mm 'UTC'", CultureInfo.InvariantCulture));
        foreach (var engine in engines)
        {
            foreach (var listeners in new[] { 1, 10, 100 })
            {
                // A new host per listener count keeps the posts of one round out of the replay of
                // the next. Host can return null, and a using over a null scope disposes nothing.
                using var host = Host(engine, out var why);
                if (host == null)
                {
                    Console.WriteLine(engine + ": skipped (" + why + ")");
                    // Leaves only the listener counts, so the skip is printed once for the engine
                    // and the next engine is still tried.
                    break;
                }
                var latencies = FanOut(host.Value.Address, listeners, 100).GetAwaiter().GetResult();
                // Percentile copes with an empty list by itself, but Max would throw on one, hence
                // the check on the count.
                Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
                    "fan-out {0,-8} listeners {1,3} posts 100 deliveries {2,6}  p50 {3,7:0.0} ms  p99 {4,7:0.0} ms  max {5,7:0.0} ms",
                    engine, listeners, latencies.Count, Percentile(latencies, 0.50), Percentile(latencies, 0.99), latencies.Count == 0 ? 0 : latencies.Max()));
            }
        }
        foreach (var engine in engines)
        {
            using var host = Host(engine, out var why);
            // Silent, because the fan-out loop has already printed why this engine is skipped.
            if (host == null) continue;
            BackupRoundTrip(engine, host.Value.Address, 5000);
        }
        return 0;
    }

    /// <summary>
    /// <c>cloud-serve N</c>: a service over a temporary SQLite file with N chat messages in map 1's
    /// room of each language, posted by N/3 installs; prints its address, then serves until standard
    /// input closes. The chat window's frame walk runs the game against it.
    /// </summary>
    public static int Serve(int messages)
    {
        // The SQLite branch of Host never returns null, so the value can be taken unchecked.
        using var host = Host("sqlite", out _)!.Value;
        var posters = new List<HttpCloudBackend>();
        // Integer division: 10 messages give 3 posters, and 2 would give 0. The minimum of 1 keeps
        // the modulo below from dividing by zero.
        for (var i = 0; i < Math.Max(1, messages / 3); i++) posters.Add(Client(host.Address).GetAwaiter().GetResult());
        var users = posters.Select(_ => Guid.NewGuid().ToString()).ToList();
        foreach (var language in new[] { "Japanese", "English", "French", "ChineseSimplified" })
        {
            var room = Chat.RoomName(language, "1");
            for (var i = 0; i < messages; i++)
            {
                var who = i % posters.Count;
                // Post times climb by a minute per message and end just before now: of 10
                // messages, the first is dated 10 minutes ago and the last 1 minute ago.
                var record = "{\"messageKey\":\"\",\"userId\":\"" + users[who] + "\",\"name\":\"Player" + who + " [" + (3 + who) + "]\",\"message\":\"Message number " + i +
                    " about the forest cave\",\"status\":\"\",\"monsterMasterName\":\"1/1_Slime\",\"postTime\":" + DateTime.Now.AddMinutes(i - messages).ToBinary() + "}";
                var pushed = posters[who].PushAsync(room, record).GetAwaiter().GetResult();
                if (!pushed.IsOk) throw new InvalidOperationException("seed push refused: " + pushed.Outcome + " " + pushed.Error);
            }
        }
        foreach (var poster in posters) poster.Dispose();
        // Printed only after every room is filled, so whoever waits for this line finds all the
        // messages there.
        Console.WriteLine("serving " + host.Address);
        Console.Out.Flush();
        // Lines typed in are ignored; only the end of the input (null) ends the wait, after which
        // the scope stops the host and deletes its folder.
        while (Console.In.ReadLine() != null) { }
        return 0;
    }

    private readonly struct HostScope : IDisposable
    {
        public readonly CloudHost Cloud;
        /// <summary>
        /// Null for PostgreSQL, where there is no folder of ours to delete.
        /// </summary>
        private readonly string? folder;
        public HostScope(CloudHost cloud, string? folder) { Cloud = cloud; this.folder = folder; }
        public Uri Address => Cloud.Address;

        public void Dispose()
        {
            // The host stops first, since it works on the database file in the folder. A folder
            // that still can't be deleted with an IOException is left behind rather than failing
            // the bench.
            Cloud.DisposeAsync().AsTask().GetAwaiter().GetResult();
            if (folder != null) try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// Returns null, with the reason in why, only when no PostgreSQL database can be had. Any
    /// engine name other than "postgres" runs on SQLite, in a folder with a fresh GUID, so two
    /// hosts never share a file.
    /// </summary>
    private static HostScope? Host(string engine, out string why)
    {
        why = "";
        var options = new CloudHostOptions();
        string? folder = null;
        if (engine == "postgres")
        {
            var connection = PostgresServer.NewDatabase(out why);
            if (connection == null) return null;
            options.PostgresConnection = connection;
        }
        else
        {
            folder = Path.Combine(Path.GetTempPath(), "farhollow-cloud-bench-" + Guid.NewGuid().ToString("N"));
            options.SqliteFile = Path.Combine(folder, "cloud.db");
        }
        return new HostScope(CloudHost.StartAsync(options).GetAwaiter().GetResult(), folder);
    }

    private static async Task<HttpCloudBackend> Client(Uri address)
    {
        // Each client has its own preferences, so nothing one sign-in keeps there reaches another
        // client. The caller disposes the client it gets.
        var prefs = new MemoryPreferences();
        var client = new HttpCloudBackend(address, () => prefs) { ReconnectDelay = TimeSpan.FromMilliseconds(100) };
        var signed = await client.SignInAsync();
        if (!signed.IsOk) throw new InvalidOperationException("sign-in failed: " + signed.Outcome + " " + signed.Error);
        return client;
    }

    private static string ChatRecord(string userId, int i) =>
        "{\"messageKey\":\"\",\"userId\":\"" + userId + "\",\"name\":\"Bench [3]\",\"message\":\"post " + i +
        "\",\"status\":\"\",\"monsterMasterName\":\"1/1_Slime\",\"postTime\":" + DateTime.UtcNow.ToBinary() + "}";

    /// <summary>Push-to-delivery times in milliseconds, one per post and listener.</summary>
    private static async Task<List<double>> FanOut(Uri address, int listenerCount, int posts)
    {
        // One stopwatch times both the posts and the arrivals, so the two can be subtracted: a
        // post begun at 40.0 ms that arrives at 43.5 ms took 3.5 ms.
        var clock = Stopwatch.StartNew();
        // Arrival times by message key. A delivery can come in before the push that caused it has
        // returned its key, so arrivals are only gathered here and matched with their posts at the
        // end.
        var arrivals = new ConcurrentDictionary<string, ConcurrentBag<double>>(StringComparer.Ordinal);
        var clients = new List<HttpCloudBackend>();
        var streams = new List<IDisposable>();
        var ready = new CountdownEvent(listenerCount);
        try
        {
            var poster = await Client(address);
            clients.Add(poster);
            var userId = Guid.NewGuid().ToString();
            // A first post, so each listener can tell it is connected when the replay brings it.
            var first = await poster.PushAsync(Room, ChatRecord(userId, -1));
            if (!first.IsOk) throw new InvalidOperationException("push refused: " + first.Outcome + " " + first.Error);
            for (var l = 0; l < listenerCount; l++)
            {
                var listener = await Client(address);
                clients.Add(listener);
                // Declared inside the loop, so each listener has its own flag. Should the first
                // post reach a listener twice, a second signal would count for a listener that
                // isn't connected yet.
                var signalled = 0;
                streams.Add(listener.ListenChildAdded(Room, child =>
                {
                    if (child.Key == first.Value)
                    {
                        if (Interlocked.Exchange(ref signalled, 1) == 0) ready.Signal();
                        return;
                    }
                    arrivals.GetOrAdd(child.Key, _ => new ConcurrentBag<double>()).Add(clock.Elapsed.TotalMilliseconds);
                }, _ => { }));
            }
            // Posting must wait for this: a listener that connected later would get the early
            // posts by replay, and its times would include its own connecting.
            if (!ready.Wait(TimeSpan.FromSeconds(60))) throw new TimeoutException("listeners did not connect");

            var started = new Dictionary<string, double>(StringComparer.Ordinal);
            for (var i = 0; i < posts; i++)
            {
                // Taken before the request is sent, so the latency covers the upload of the post
                // as well as its delivery.
                var at = clock.Elapsed.TotalMilliseconds;
                var pushed = await poster.PushAsync(Room, ChatRecord(userId, i));
                if (!pushed.IsOk) throw new InvalidOperationException("push refused: " + pushed.Outcome + " " + pushed.Error);
                started[pushed.Value!] = at;
                // A chat, not a flood: a post every 20 ms.
                await Task.Delay(20);
            }
            // Pushes return without waiting for the listeners, so the last deliveries get up to 30
            // seconds; the loop ends early once every post has arrived listenerCount times.
            var until = DateTime.UtcNow + TimeSpan.FromSeconds(30);
            while (DateTime.UtcNow < until && started.Keys.Any(k => !arrivals.TryGetValue(k, out var bag) || bag.Count < listenerCount))
                await Task.Delay(20);
            var missing = started.Keys.Sum(k => listenerCount - (arrivals.TryGetValue(k, out var bag) ? bag.Count : 0));
            if (missing != 0) Console.WriteLine("  " + missing + " deliveries missing after 30 s");
            // A missing delivery adds no time at all, so the percentiles cover only what arrived.
            // With 10 listeners and 100 posts, a full run gives 1,000 values.
            return started.SelectMany(p => arrivals.TryGetValue(p.Key, out var bag) ? bag.Select(t => t - p.Value) : Enumerable.Empty<double>()).ToList();
        }
        finally
        {
            foreach (var stream in streams) stream.Dispose();
            foreach (var client in clients) client.Dispose();
        }
    }

    private static void BackupRoundTrip(string engine, Uri address, int objects)
    {
        using var world = BenchWorld.Open(objects);
        // Work on a copy: the restore swaps the folders of the one it runs in.
        var copy = Path.Combine(Path.GetTempPath(), "farhollow-cloud-bench-save-" + Guid.NewGuid().ToString("N"));
        CopyFolder(world.Folder, copy);
        try
        {
            // Opening the world pointed the data path at its own folder. It has to move to the
            // copy before the load, or the restore would change the stored world that later runs
            // open again.
            FileUtils.PlatformDataPath = copy;
            FileUtils.Load();
            var data = world.Load();
            var client = world.Run(Client(address));
            CloudSettings.Backend = client;
            var files = Backup.Folders.Sum(f => Directory.Exists(Path.Combine(copy, f)) ? Directory.GetFiles(Path.Combine(copy, f)).Length : 0);

            var send = Stopwatch.StartNew();
            var sent = new TaskCompletionSource<string?>();
            Backup.Send(GameClock.Current.UtcNow, code => sent.SetResult(code));
            // Running the task through the world pumps the main-thread queue while it waits, for
            // at most five minutes.
            var code = world.Run(sent.Task);
            send.Stop();
            if (code == null) throw new InvalidOperationException("backup failed");
            // Downloads the archive once more just to report its size, between the two stopwatches
            // so that neither time includes it.
            var size = client.GetFileAsync(Backup.FileName(code), Backup.MaxArchiveBytes).GetAwaiter().GetResult().Value?.Length ?? 0;

            var receive = Stopwatch.StartNew();
            var received = new TaskCompletionSource<bool>();
            Backup.Receive(code, ok => received.SetResult(ok));
            var restored = world.Run(received.Task);
            receive.Stop();
            // A restore that reports failure doesn't throw; it shows as False at the end of this
            // line.
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
                "backup   {0,-8} objects {1,5} files {2,5} archive {3,6:0.0} MB  send {4,7:0} ms  restore {5,7:0} ms  restored {6}",
                engine, data.GetSaveModels().Count, files, size / 1048576.0, send.Elapsed.TotalMilliseconds, receive.Elapsed.TotalMilliseconds, restored));
            CloudSettings.Backend = null;
            client.Dispose();
        }
        finally
        {
            // The loaded game is dropped and the path set back before the copy goes, so nothing is
            // left pointing at a deleted folder. The world itself is disposed after this block.
            DataCenter.ResetForTests();
            FileUtils.PlatformDataPath = world.Folder;
            FileUtils.Load();
            try { Directory.Delete(copy, true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// Copies files with their relative paths; an empty folder is not carried over. The target must
    /// not hold the same files yet, because File.Copy throws instead of overwriting.
    /// </summary>
    private static void CopyFolder(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }

    /// <summary>
    /// Nearest-rank percentile, for p above 0 and up to 1: it returns a measured value and doesn't
    /// interpolate. Of 5 values, p 0.50 gives ceil(2.5) - 1 = index 2, the middle one, and p 0.99
    /// gives ceil(4.95) - 1 = index 4, the largest.
    /// </summary>
    private static double Percentile(List<double> values, double p)
    {
        if (values.Count == 0) return 0;
        var sorted = values.OrderBy(v => v).ToList();
        return sorted[Math.Min(sorted.Count - 1, (int)Math.Ceiling(p * sorted.Count) - 1)];
    }
}
