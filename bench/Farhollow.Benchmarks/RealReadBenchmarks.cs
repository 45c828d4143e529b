/*
 * Times deserialising real save files three ways over the same data: NrbfReader, the legacy
 * BinaryFormatter, and a bare NrbfDecoder pass that builds no game objects. Setup gets a party
 * file from PartyRun and a folder of saves from BenchWorld, decrypts them through SaveFilePayload,
 * and has Legacy write each graph again in the old formatter's own bytes, so the timed methods
 * touch memory and not the disk. RealReadJobs runs every benchmark under two garbage collector
 * thresholds. RealReadQuick drives the same class without BenchmarkDotNet and so must call Setup
 * itself before any read. PartyRun works through process-wide statics, so it has to finish before
 * another world is opened.
 */
using System.Runtime.Serialization.Formatters.Binary;
using System.Security.Cryptography;
using System.Text;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using Storage;

#pragma warning disable SYSLIB0011 // the legacy formatter is measured as the reference

/// <summary>
/// Reading real save files: the party file of a whole 720-step timed run (its history with every
/// battle record) and every file of the 5,000-object saved game (<see cref="BenchWorld"/>), both
/// written by the game. Ours reads the payload of each file as it is on disk; the legacy formatter
/// reads its own serialisation of the very objects ours built from it, so both build the same graph.
/// </summary>
[MemoryDiagnoser]
[Config(typeof(RealReadJobs))]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory, BenchmarkLogicalGroupRule.ByJob)]
[CategoriesColumn]
public class RealReadBenchmarks
{
    /// <summary>
    /// Internal because RealReadQuick also decodes it directly to count its records. Empty until
    /// Setup has run.
    /// </summary>
    internal byte[] partyOurs = Array.Empty<byte>();
    private byte[] partyLegacy = Array.Empty<byte>();
    /// <summary>
    /// Parallel to folderLegacy: index i in both is the same save, so the folder benchmarks read
    /// equal graphs in equal order.
    /// </summary>
    private byte[][] folderOurs = Array.Empty<byte[]>();
    private byte[][] folderLegacy = Array.Empty<byte[]>();

    [GlobalSetup]
    public void Setup()
    {
        // Current .NET refuses BinaryFormatter calls unless this switch is on, so it comes before
        // the first call to Legacy.
        AppContext.SetSwitch("System.Runtime.Serialization.EnableUnsafeBinaryFormatterSerialization", true);
        // Comes before the world is opened: when the party file is not there yet, PartyRun points
        // FileUtils and DataCenter at its own folder.
        partyOurs = SaveFilePayload.Read(PartyRun.File());
        partyLegacy = Legacy(partyOurs);

        using var world = BenchWorld.Open(5000);
        var ours = new List<byte[]>();
        foreach (var path in SaveFilePayload.SaveFiles(world.Folder))
        {
            var payload = SaveFilePayload.Read(path);
            // An empty payload holds no graph to read, so the file count printed below can be
            // lower than the number of files on disk.
            if (payload.Length > 0) ours.Add(payload);
        }
        folderOurs = ours.ToArray();
        folderLegacy = folderOurs.Select(Legacy).ToArray();
        // The lengths are summed as long because Sum over int throws once the total passes
        // 2,147,483,647.
        Console.WriteLine($"// party file payload {partyOurs.Length:N0} bytes (legacy {partyLegacy.Length:N0}); folder {folderOurs.Length:N0} files, {folderOurs.Sum(p => (long)p.Length):N0} bytes (legacy {folderLegacy.Sum(p => (long)p.Length):N0})");
    }

    /// <summary>
    /// Reads our payload into live objects and serialises those with BinaryFormatter. ToArray trims
    /// the buffer to the bytes written, so the legacy length printed by Setup is exact.
    /// </summary>
    private static byte[] Legacy(byte[] ours)
    {
        var graph = NrbfReader.Read(new MemoryStream(ours), typeof(object));
        using var buffer = new MemoryStream();
        new BinaryFormatter().Serialize(buffer, graph);
        return buffer.ToArray();
    }

    /// <summary>
    /// The ratios of the other party file reads are taken against this one. Each call wraps the
    /// bytes in a new stream, since a used one stands at its end, and returns the graph so the work
    /// cannot be optimised away.
    /// </summary>
    [Benchmark(Baseline = true), BenchmarkCategory("Party file, 720 steps")]
    public object PartyFile_Legacy() => new BinaryFormatter().Deserialize(new MemoryStream(partyLegacy));

    [Benchmark, BenchmarkCategory("Party file, 720 steps")]
    public object PartyFile_Ours() => NrbfReader.Read(new MemoryStream(partyOurs), typeof(Model));

    /// <summary>
    /// Stops at the decoded records and creates no game objects, which shows what parsing the
    /// format costs by itself.
    /// </summary>
    [Benchmark, BenchmarkCategory("Party file, 720 steps")]
    public object PartyFile_DecodeOnly() => System.Formats.Nrbf.NrbfDecoder.Decode(new MemoryStream(partyOurs));

    [Benchmark(Baseline = true), BenchmarkCategory("Folder of 5,000")]
    public int Folder_Legacy()
    {
        var total = 0;
        // Adding the hash's lowest bit, 0 or 1, uses every result while keeping the total no
        // higher than the file count. The total itself means nothing.
        foreach (var bytes in folderLegacy) total += new BinaryFormatter().Deserialize(new MemoryStream(bytes)).GetHashCode() & 1;
        return total;
    }

    [Benchmark, BenchmarkCategory("Folder of 5,000")]
    public int Folder_Ours()
    {
        var total = 0;
        foreach (var bytes in folderOurs) total += NrbfReader.Read(new MemoryStream(bytes), typeof(Model)).GetHashCode() & 1;
        return total;
    }

    /// <summary>As the staged load reads a folder: the files read on workers ahead, taken in their order on this thread.</summary>
    [Benchmark, BenchmarkCategory("Folder of 5,000")]
    public int Folder_OursReadAhead()
    {
        // Started inside the timed call, so setting up the workers is part of the figure. Each
        // index gets its own stream, and the workers share only byte arrays that nobody writes to.
        var ahead = ReadAhead<object>.Start(folderOurs.Length, ReadAhead<object>.Workers, i => NrbfReader.Read(new MemoryStream(folderOurs[i]), typeof(Model)));
        var total = 0;
        for (var i = 0; i < folderOurs.Length; i++) total += ahead.Take(i)!.GetHashCode() & 1;
        return total;
    }

    [Benchmark, BenchmarkCategory("Folder of 5,000")]
    public int Folder_DecodeOnly()
    {
        var total = 0;
        foreach (var bytes in folderOurs) total += System.Formats.Nrbf.NrbfDecoder.Decode(new MemoryStream(bytes)).Id.GetHashCode() & 1;
        return total;
    }
}

/// <summary>
/// Every read twice, side by side: under the game's runtime settings (arrays up to 1 MB born
/// young, src/Farhollow.Game's project) and under the runtime's defaults (85,000 bytes).
/// </summary>
public class RealReadJobs : ManualConfig
{
    public RealReadJobs()
    {
        // The With calls return new jobs and leave this one as it is, so both variants share the
        // same run lengths and differ only in threshold and id.
        var job = UntilTight.Short();
        // The runtime reads this threshold at start-up, so it has to be an environment variable of
        // the benchmark's process and cannot be switched between two reads.
        AddJob(job.WithEnvironmentVariables(new EnvironmentVariable("DOTNET_GCLOHThreshold", "0x100000")).WithId("Game"));
        // 0x14C08 is 85,000 in decimal: 65,536 + 16,384 + 3,072 + 8.
        AddJob(job.WithEnvironmentVariables(new EnvironmentVariable("DOTNET_GCLOHThreshold", "0x14C08")).WithId("Defaults"));
    }
}

/// <summary>The decrypted payload of a save file on disk, checked against its digest.</summary>
public static class SaveFilePayload
{
    /// <summary>Every save file of a data folder (not the copies, not the hidden temporaries).</summary>
    public static IEnumerable<string> SaveFiles(string folder) =>
        Directory.EnumerateFiles(folder, "*.data", SearchOption.AllDirectories)
            .Where(p => !Path.GetFileName(p).StartsWith('.'))
            .OrderBy(p => p, StringComparer.Ordinal);

    /// <summary>
    /// Derived AES keys by the Base64 text of their salt, kept for the life of the process, so
    /// files with the same salt pay for the derivation once. A plain Dictionary, so Read must not
    /// be called from several threads at once.
    /// </summary>
    private static readonly Dictionary<string, byte[]> keys = new();

    /// <summary>
    /// Walks the clear header in its fixed order, decrypts everything after it and returns exactly
    /// the payload bytes. The order and widths of these reads are the file format: changing one
    /// shifts all that follow.
    /// </summary>
    public static byte[] Read(string path)
    {
        var file = File.ReadAllBytes(path);
        using var reader = new BinaryReader(new MemoryStream(file), Encoding.UTF8);
        // These two values are read only to move the position on; neither is checked.
        reader.ReadString();
        reader.ReadInt32();
        var size = reader.ReadInt32();
        var digest = reader.ReadBytes(16);
        var salt = reader.ReadBytes(32);
        var iv = reader.ReadBytes(16);
        var saltKey = Convert.ToBase64String(salt);
        if (!keys.TryGetValue(saltKey, out var key))
            keys[saltKey] = key = Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(LibSettings.SavePassword), salt, 50, HashAlgorithmName.SHA1, 32);
        using var aes = Aes.Create();
        aes.Key = key;
        // The reader takes no more than it is asked for, so its position is where the ciphertext
        // starts. With a header string of L ASCII characters, L below 128, that is 1 + L + 4 + 4 +
        // 16 + 32 + 16 = L + 73. Bad padding throws a CryptographicException here, before the
        // digest is compared.
        var plain = aes.DecryptCbc(file.AsSpan((int)reader.BaseStream.Position), iv);
        // The length is compared first, because slicing a plaintext shorter than size would throw
        // a range error instead of the message with the path.
        if (plain.Length < size || !MD5.HashData(plain.AsSpan(0, size)).AsSpan().SequenceEqual(digest)) throw new InvalidDataException("digest: " + path);
        return plain[..size];
    }
}

/// <summary>
/// A new game whose hero (raised to level 40) has run a whole 720-step timed search of the first
/// cave, saved by the game with the run's history still on the party, as a player who opens the
/// game after twelve hours away has it. Written once into the temporary folder and kept.
/// </summary>
public static class PartyRun
{
    public static string File()
    {
        // The content stamp is part of the name, so a different stamp leads to a different folder
        // and a newly played run.
        var folder = Path.Combine(Path.GetTempPath(), "farhollow-bench-party-720-" + BenchWorld.ContentStamp());
        var done = Path.Combine(folder, "complete");
        // Spelled with its namespace because this class's own File method hides the type's short
        // name.
        if (!System.IO.File.Exists(done))
        {
            if (Directory.Exists(folder)) Directory.Delete(folder, true);
            Directory.CreateDirectory(folder);
            Write(folder);
            // Written last: a run that broke off leaves no marker, and the next call deletes the
            // folder and starts over.
            System.IO.File.WriteAllText(done, "720");
        }
        // Takes the longest of the party files. First throws if the folder holds none.
        return SaveFilePayload.SaveFiles(Path.Combine(folder, "Party")).Select(p => new FileInfo(p)).OrderByDescending(f => f.Length).First().FullName;
    }

    /// <summary>
    /// Plays and saves the run on process-wide statics. The finally block resets DataCenter, the
    /// master cache and the dispatcher, while the data path, settings, clock, asset store and
    /// random source stay as set here, so later code must not count on their earlier values.
    /// </summary>
    private static void Write(string folder)
    {
        FileUtils.PlatformDataPath = folder;
        FileUtils.Load();
        Settings.ProductionMode = true;
        Settings.ShouldSave = true;
        GameLog.ToStandardError = false;
        // Keeps time queries on this machine, with a short timeout.
        NetworkTimeSettings.Current = new NetworkTimeSettings(new[] { "127.0.0.1:9" }, TimeSpan.FromMilliseconds(100));
        // Installed before the load, since each RunUntil below pumps this queue while its task is
        // pending. A blocking wait would hold up the very thread that has to run the callbacks.
        var dispatcher = MainThreadDispatcher.Install();
        try
        {
            var clock = new ManualGameClock(BenchWorld.Start);
            GameClock.Current = clock;
            ResourceMaster.Store = new FolderAssetStore(ContentPaths.Root);
            Util.Random = new SeededRandomSource(7);
            Model.PooLResourceMasters.Clear();
            DataCenter.ResetForTests();
            DataCenter.Load();
            dispatcher.RunUntil(DataCenter.LoadTask!, TimeSpan.FromSeconds(60));
            var data = DataCenter.data!;
            dispatcher.RunUntil(data.CreateNewGame(), TimeSpan.FromSeconds(60));
            var party = data.Parties[0];
            party.BaseCharacter!.level = 40;
            var map = data.GetMap("1")!;
            var cave = map.GetCave("Cave1");
            cave.clearCount = 1;
            dispatcher.RunUntil(cave.master!.LoadLinks(), TimeSpan.FromSeconds(60));
            party.GoAdventure(map, cave, AdventureBenchmarks.Steps, clock.UtcNow, false);
            // One tick at the departure time, before the clock jumps. The jump is one minute more
            // than the steps, so 720 steps, twelve hours at a step a minute, lie wholly in the
            // past.
            party.LoopProcessing(clock.UtcNow);
            clock.Advance(TimeSpan.FromMinutes(AdventureBenchmarks.Steps + 1));
            var history = party.adventureHistory!;
            // One call need not finish the search, so it is repeated until the history reports the
            // end. The cap keeps a stuck run from looping forever.
            for (var i = 0; i < 10000 && history.status != AdventureHistory.Status.EndAdventure; i++)
            {
                party.LoopProcessing(clock.UtcNow);
                // While the history waits, the queue is pumped for about a millisecond at a time
                // so that pending work can complete; after 1,000 tries the outer loop ticks again.
                for (var w = 0; w < 1000 && history.status == AdventureHistory.Status.Wait; w++)
                    dispatcher.RunUntil(Task.Delay(1), TimeSpan.FromSeconds(1));
            }
            // Saves on this thread, before the reset below and before File writes its marker.
            // FinishAdventure is not called first, so the history goes into the file.
            data.SaveProc();
            Console.WriteLine($"// party run: {AdventureBenchmarks.Steps - history.adventureRemainingCount} steps, {history.Actions.Count(a => a.kind == AdventureAction.Kind.Battle)} battles");
        }
        finally
        {
            DataCenter.ResetForTests();
            Model.PooLResourceMasters.Clear();
            MainThreadDispatcher.Uninstall(dispatcher);
        }
    }
}

/// <summary>A quick look at the same reads without BenchmarkDotNet (`frames read`): best of ten rounds each.</summary>
public static class RealReadQuick
{
    /// <summary>The party file (BENCH_READ=folder: the folder) read over and over for ten seconds (for a profiler).</summary>
    public static void Loop()
    {
        var bench = new RealReadBenchmarks();
        bench.Setup();
        var watch = System.Diagnostics.Stopwatch.StartNew();
        var count = 0;
        // Decides what one count means: a single party file, or a pass over the whole folder.
        var folder = Environment.GetEnvironmentVariable("BENCH_READ") == "folder";
        while (watch.Elapsed < TimeSpan.FromSeconds(10))
        {
            if (folder) bench.Folder_Ours();
            else bench.PartyFile_Ours();
            count++;
        }
        Console.WriteLine($"{count} reads, {watch.Elapsed.TotalMilliseconds / count:0.000} ms each");
    }

    public static void Run()
    {
        var bench = new RealReadBenchmarks();
        bench.Setup();
        // Averages each round over its repeats and keeps the lowest of ten, so warm-up and outside
        // noise drop out. With 20 repeats, a round of 60 ms counts as 3 ms.
        double Best(Func<object> work, int repeat)
        {
            var best = double.MaxValue;
            for (var round = 0; round < 10; round++)
            {
                var watch = System.Diagnostics.Stopwatch.StartNew();
                for (var i = 0; i < repeat; i++) work();
                best = Math.Min(best, watch.Elapsed.TotalMilliseconds / repeat);
            }
            return best;
        }
        var legacy = Best(bench.PartyFile_Legacy, 20);
        var ours = Best(bench.PartyFile_Ours, 20);
        var decode = Best(bench.PartyFile_DecodeOnly, 20);
        Console.WriteLine($"party file: legacy {legacy:0.000} ms, ours {ours:0.000} ms ({ours / legacy:0.00}), decode only {decode:0.000} ms ({decode / legacy:0.00})");
        if (Environment.GetEnvironmentVariable("BENCH_READ") == "by-name")
        {
            // The members taken by position against looked up by name, rounds interleaved.
            var position = new List<double>();
            var name = new List<double>();
            for (var round = 0; round < 20; round++)
            {
                // A static switch, flipped each round: ten even rounds by position and ten odd
                // ones by name, so slow drift of the machine falls on both alike.
                NrbfReader.DirectMembers = round % 2 == 0;
                var watch = System.Diagnostics.Stopwatch.StartNew();
                bench.Folder_Ours();
                (NrbfReader.DirectMembers ? position : name).Add(watch.Elapsed.TotalMilliseconds);
            }
            // Put back on because the folder reads below use the same switch.
            NrbfReader.DirectMembers = true;
            // Of ten sorted values this takes index 5, the upper of the middle two.
            Console.WriteLine($"folder, ours: by position median {position.Order().ElementAt(position.Count / 2):0.0} ms, by name {name.Order().ElementAt(name.Count / 2):0.0} ms");
        }
        // From here the variables hold folder times, the party figures being printed already. The
        // lambdas are needed because a method returning int does not convert to Func<object>; they
        // box the result.
        legacy = Best(() => bench.Folder_Legacy(), 1);
        ours = Best(() => bench.Folder_Ours(), 1);
        var ahead = Best(() => bench.Folder_OursReadAhead(), 1);
        decode = Best(() => bench.Folder_DecodeOnly(), 1);
        Console.WriteLine($"folder: legacy {legacy:0.0} ms, ours {ours:0.0} ms ({ours / legacy:0.00}), ours read ahead on {ReadAhead<object>.Workers} workers {ahead:0.0} ms ({ahead / legacy:0.00}), decode only {decode:0.0} ms ({decode / legacy:0.00})");
        if (Environment.GetEnvironmentVariable("BENCH_READ") == "gc")
        {
            System.Formats.Nrbf.NrbfDecoder.Decode(new MemoryStream(bench.partyOurs), out var records);
            Console.WriteLine($"records in the party file: {records.Count:N0}");
            // The highest collection index printed so far, shared by the three kinds.
            // GetGCMemoryInfo keeps returning the latest collection of a kind until another
            // happens, so without this the same one would be printed after every read.
            var seen = -1L;
            for (var i = 0; i < 200; i++)
            {
                bench.PartyFile_DecodeOnly();
                foreach (var kind in new[] { GCKind.Ephemeral, GCKind.FullBlocking, GCKind.Background })
                {
                    var info = GC.GetGCMemoryInfo(kind);
                    if (info.Index <= seen) continue;
                    seen = Math.Max(seen, info.Index);
                    Console.WriteLine($"  gc {info.Index} {kind} gen{info.Generation}: pause {string.Join("+", info.PauseDurations.ToArray().Select(p => p.TotalMilliseconds.ToString("0.0")))} ms, promoted {info.PromotedBytes / 1024:N0} KB, heap {info.HeapSizeBytes / 1048576:N0} MB, pinned {info.PinnedObjectsCount}, compacted {info.Compacted}, gen0 {info.GenerationInfo[0].SizeBeforeBytes / 1024:N0} KB before");
                }
            }
            Console.WriteLine($"collections, party file: legacy {Collections(bench.PartyFile_Legacy, 50)}; ours {Collections(bench.PartyFile_Ours, 50)}; decode only {Collections(bench.PartyFile_DecodeOnly, 50)}");
            Console.WriteLine($"collections, folder: legacy {Collections(() => bench.Folder_Legacy(), 3)}; ours {Collections(() => bench.Folder_Ours(), 3)}; decode only {Collections(() => bench.Folder_DecodeOnly(), 3)}");
        }
        Console.WriteLine($"allocated per read, party file: legacy {Allocated(bench.PartyFile_Legacy):N0} B, ours {Allocated(bench.PartyFile_Ours):N0} B, decode only {Allocated(bench.PartyFile_DecodeOnly):N0} B");
        Console.WriteLine($"allocated per read, folder: legacy {Allocated(() => bench.Folder_Legacy()):N0} B, ours {Allocated(() => bench.Folder_Ours()):N0} B, decode only {Allocated(() => bench.Folder_DecodeOnly()):N0} B");
    }

    /// <summary>Collections of each generation per read (BENCH_READ=gc).</summary>
    private static string Collections(Func<object> work, int repeat)
    {
        // An uncounted first call keeps one-off costs, such as compiling the methods, out of the
        // counts.
        work();
        var before = Enumerable.Range(0, 3).Select(GC.CollectionCount).ToArray();
        var pause = GC.GetTotalPauseDuration();
        for (var i = 0; i < repeat; i++) work();
        // The runtime counts a collection of an older generation in the younger ones too, so gen0
        // includes gen1 and gen2. For example, 25 collections over 50 reads give 0.50.
        var counts = Enumerable.Range(0, 3).Select(g => (GC.CollectionCount(g) - before[g]) / (double)repeat).ToArray();
        return $"gen0 {counts[0]:0.00}, gen1 {counts[1]:0.00}, gen2 {counts[2]:0.00} a read, paused {(GC.GetTotalPauseDuration() - pause).TotalMilliseconds / repeat:0.000} ms a read";
    }

    /// <summary>
    /// Measures the second call, after one-off allocations are done. The counter covers the calling
    /// thread only, so it does not suit the read-ahead variant, whose workers allocate on threads
    /// of their own.
    /// </summary>
    private static long Allocated(Func<object> work)
    {
        work();
        var before = GC.GetAllocatedBytesForCurrentThread();
        work();
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }
}
