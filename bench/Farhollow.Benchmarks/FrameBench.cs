using System.Diagnostics;

/// <summary>
/// Frame-time measurements that BenchmarkDotNet's means cannot show: distributions (median, p99,
/// worst) of what one frame of the game does, on saved games the game wrote itself.
/// Run: dotnet run -c Release --project bench/Farhollow.Benchmarks -- frames [battle|growth|load|save|listing|alloc]
/// </summary>
public static class FrameBench
{
    // The game runs at 30 frames a second (GameHost.FramesPerSecond).
    private const double FrameMs = 1000.0 / 30;

    public static void Run(string[] args)
    {
        var what = args.Length > 0 ? args[0] : "all";
        Console.WriteLine($"# frames {what}  {DateTime.UtcNow:yyyy-MM-dd HH:mm} UTC  .NET {Environment.Version}  {Environment.ProcessorCount} cores");
        if (what is "all" or "battle") Battle(5000, samples: 6000, report: true);
        if (what == "battle-loop") BattleLoop();
        if (what == "step-alloc")
        {
            StepAllocation.Install();
            Battle(5000, samples: 2000, report: true);
            StepAllocation.Print();
        }
        if (what == "read") RealReadQuick.Run();
        if (what == "read-loop") RealReadQuick.Loop();
        if (what == "alloc")
        {
            using var listener = new AllocationTypes();
            Battle(5000, samples: 2000, report: true);
            AllocationTypes.Print(40);
        }
        if (what is "all" or "growth") Growth();
        if (what is "all" or "load") Load(int.TryParse(Environment.GetEnvironmentVariable("BENCH_OBJECTS"), out var n) ? n : 5000);
        if (what is "all" or "save") Save(5000);
        if (what is "all" or "listing") Listing();
    }

    private static string Dist(List<double> values, string unit = "ms")
    {
        if (values.Count == 0) return "none";
        var sorted = values.OrderBy(v => v).ToList();
        double At(double q) => sorted[Math.Min(sorted.Count - 1, (int)Math.Ceiling(q * sorted.Count) - 1)];
        return $"n {sorted.Count}, p50 {At(0.5):0.###} {unit}, p99 {At(0.99):0.###} {unit}, max {sorted[^1]:0.###} {unit}";
    }

    private static double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;

    /// <summary>
    /// Every party on timed runs of the first map's first cave with the real battle engine: each
    /// battle timed (a battle step), each tick of one adventure step timed and its allocation
    /// counted, then the same with the clock an hour ahead at every tick (a catch-up tick runs many
    /// steps at once).
    /// </summary>
    public static (double BattleP50, double BattleP99) Battle(int objects, int samples, bool report)
    {
        using var world = BenchWorld.Open(objects);
        var data = world.Load();
        var owned = data.GetSaveModels().Count;
        var stepsOnly = Environment.GetEnvironmentVariable("BENCH_ALLOC") == "steps";
        var battles = new List<double>();
        var oldRunner = Adventure.BattleRunner;
        Adventure.BattleRunner = (party, group, kind, level, boss) =>
        {
            var start = Stopwatch.GetTimestamp();
            var gcs = GC.CollectionCount(0);
            // `frames alloc` with BENCH_ALLOC=steps counts what the steps allocate outside their battles.
            var counting = AllocationTypes.Counting;
            if (stepsOnly) AllocationTypes.Counting = false;
            var record = Adventure.RunBattle(party, group, kind, level, boss);
            AllocationTypes.Counting = counting;
            StepAllocation.Battled = true;
            var took = Ms(Stopwatch.GetTimestamp() - start);
            battles.Add(took);
            if (Environment.GetEnvironmentVariable("BENCH_TRACE") != null && took > 1)
                Console.WriteLine($"  slow battle {took:0.00} ms, turns {record.totalTurn}, enemies {group.Count}, boss {boss}, gc {GC.CollectionCount(0) - gcs}, actions {record.battleActions.Count}");
            return record;
        };
        var steps = new List<double>();
        var allocations = new List<double>();
        var catchUps = new List<double>();
        try
        {
            var map = data.GetMap("1")!;
            var cave = map.GetCave("Cave1");
            world.Run(cave.master!.LoadLinks());
            cave.clearCount = 1;
            // The same draws at every size, whether or not the world was written in this run.
            Util.Random = new SeededRandomSource(11);
            // Warm-up run, not counted.
            Drive(world, data, map, cave, 40, TimeSpan.FromSeconds(GameSettings.AdventureInterval), null, null);
            battles.Clear();
            while (battles.Count < samples)
                Drive(world, data, map, cave, 120, TimeSpan.FromSeconds(GameSettings.AdventureInterval), steps, allocations);
            var stepBattles = battles.ToList();
            battles.Clear();
            for (var round = 0; round < 100; round++)
                Drive(world, data, map, cave, 120, TimeSpan.FromHours(1), catchUps, null);
            if (report)
            {
                Console.WriteLine($"battle step, {owned} saved objects: {Dist(stepBattles)}");
                Console.WriteLine($"adventure tick (one step per party): {Dist(steps)}");
                Console.WriteLine($"allocation per adventure step: {Dist(allocations, "KB")}");
                Console.WriteLine($"catch-up tick (clock an hour ahead, {GameSettings.HurryTimeLoop} steps per party): {Dist(catchUps)}");
            }
            var sorted = stepBattles.OrderBy(v => v).ToList();
            return (sorted[sorted.Count / 2], sorted[(int)Math.Ceiling(0.99 * sorted.Count) - 1]);
        }
        finally
        {
            Adventure.BattleRunner = oldRunner;
        }
    }

    /// <summary>The battles of one run replayed over and over (for a profiler).</summary>
    private static void BattleLoop()
    {
        using var world = BenchWorld.Open(5000);
        var data = world.Load();
        var captured = new List<(AdventureParty, List<Monster>, Cave.Kind, int, bool)>();
        var oldRunner = Adventure.BattleRunner;
        Adventure.BattleRunner = (party, group, kind, level, boss) =>
        {
            captured.Add((party.CreateSnapshot(), group.ToList(), kind, level, boss));
            return Adventure.RunBattle(party, group, kind, level, boss);
        };
        var map = data.GetMap("1")!;
        var cave = map.GetCave("Cave1");
        world.Run(cave.master!.LoadLinks());
        cave.clearCount = 1;
        Drive(world, data, map, cave, 60, TimeSpan.FromSeconds(GameSettings.AdventureInterval), null, null);
        Adventure.BattleRunner = oldRunner;
        var watch = Stopwatch.StartNew();
        var count = 0;
        while (watch.Elapsed < TimeSpan.FromSeconds(20))
            foreach (var (party, group, kind, level, boss) in captured)
            {
                Adventure.RunBattle(party.CreateSnapshot(), group, kind, level, boss);
                count++;
            }
        Console.WriteLine($"{count} battles in {watch.Elapsed.TotalSeconds:0.0} s: {watch.Elapsed.TotalMilliseconds / count:0.000} ms each");
    }

    private static void Drive(BenchWorld world, GameData data, Map map, Cave cave, int searches, TimeSpan perTick, List<double>? ticks, List<double>? allocations)
    {
        foreach (var party in data.Parties.ToList())
        {
            if (party.IsAdventure) continue;
            party.GoAdventure(map, cave, searches, world.Clock.UtcNow, false);
        }
        for (var i = 0; i < 20000 && data.Parties.Any(p => p.adventureHistory?.status is { } s && s != AdventureHistory.Status.EndAdventure); i++)
        {
            world.Clock.Advance(perTick);
            var now = world.Clock.UtcNow;
            var start = Stopwatch.GetTimestamp();
            var bytes = GC.GetAllocatedBytesForCurrentThread();
            AllocationTypes.Counting = true;
            foreach (var model in data.GetLoopRunModels()) model.LoopProcessing(now);
            AllocationTypes.Counting = false;
            var elapsed = Stopwatch.GetTimestamp() - start;
            var allocated = GC.GetAllocatedBytesForCurrentThread() - bytes;
            ticks?.Add(Ms(elapsed));
            allocations?.Add(allocated / 1024.0 / Math.Max(1, data.Parties.Count));
            world.Dispatcher.Pump();
        }
        foreach (var party in data.Parties.ToList()) party.FinishAdventure();
        world.Dispatcher.Pump();
    }

    /// <summary>The battle step at 1x, 10x and 100x the saved objects: a cost that follows the owned cards shows here.</summary>
    private static void Growth()
    {
        foreach (var objects in new[] { 50, 500, 5000 })
        {
            var (p50, p99) = Battle(objects, samples: 1000, report: false);
            Console.WriteLine($"growth: battle step with {objects} saved objects: p50 {p50:0.###} ms, p99 {p99:0.###} ms");
        }
    }

    /// <summary>
    /// The staged load pumped as the frame loop pumps it: one pump of the main-thread queue per
    /// 30 Hz frame, the rest of the frame slept. Reports the frames it took and the work per frame.
    /// </summary>
    private static void Load(int objects)
    {
        using var world = BenchWorld.Open(objects);
        // BENCH_LOAD=compare: a first load, then eight with the folders read ahead on workers and
        // on the main thread taking turns.
        var compare = Environment.GetEnvironmentVariable("BENCH_LOAD") == "compare";
        // BENCH_LOADS=N: N loads in all (the first one in the process, then warm ones).
        var rounds = int.TryParse(Environment.GetEnvironmentVariable("BENCH_LOADS"), out var r) && r > 0 ? r : compare ? 9 : 3;
        var warm = new Dictionary<bool, (List<double> Frames, List<double> Worst, int Collections, double Paused)>
        {
            [true] = ([], [], 0, 0), [false] = ([], [], 0, 0),
        };
        for (var round = 0; round < rounds; round++)
        {
            GameData.ReadFoldersAhead = !compare || round % 2 == 1;
            Model.PooLResourceMasters.Clear();
            DataCenter.ResetForTests();
            var frameWork = new List<double>();
            var total = Stopwatch.StartNew();
            var bytes = GC.GetTotalAllocatedBytes(true);
            var loadCollections = GC.CollectionCount(0);
            var loadPaused = GC.GetTotalPauseDuration();
            var frames = 0;
            while (!DataCenter.loaded && frames < 100000)
            {
                var gcs = (GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2));
                var paused = GC.GetTotalPauseDuration();
                var start = Stopwatch.GetTimestamp();
                // The game's frame order: the watcher's update (which starts the load), then the queue.
                if (!DataCenter.startLoading) DataCenter.Load();
                var ran = world.Dispatcher.Pump();
                var work = Ms(Stopwatch.GetTimestamp() - start);
                if (Environment.GetEnvironmentVariable("BENCH_TRACE") != null && work > 25)
                    Console.WriteLine($"  frame {frames}: {work:0.0} ms, {ran} callbacks, collections {GC.CollectionCount(0) - gcs.Item1}/{GC.CollectionCount(1) - gcs.Item2}/{GC.CollectionCount(2) - gcs.Item3} paused {(GC.GetTotalPauseDuration() - paused).TotalMilliseconds:0.0} ms, progress {DataCenter.loadProgess:0.00}, {DataCenter.loadingText}");
                frameWork.Add(work);
                frames++;
                if (work < FrameMs) Thread.Sleep(TimeSpan.FromMilliseconds(FrameMs - work));
            }
            total.Stop();
            var allocated = (GC.GetTotalAllocatedBytes(true) - bytes) / 1024.0 / 1024.0;
            var loadedObjects = DataCenter.data!.GetSaveModels().Count(m => !m.IsMasterLoadFailed());
            var how = compare ? (GameData.ReadFoldersAhead ? " read ahead" : " on the main thread") : "";
            var collections = GC.CollectionCount(0) - loadCollections;
            var pausedMs = (GC.GetTotalPauseDuration() - loadPaused).TotalMilliseconds;
            Console.WriteLine($"staged load{how}, {objects} objects ({loadedObjects} with masters): {frames} frames, {total.Elapsed.TotalMilliseconds:0} ms, {allocated:0} MB; main-thread work {frameWork.Sum():0} ms, per frame: {Dist(frameWork)}; {collections} collections, {pausedMs:0} ms paused");
            if (round == 0) continue;
            var (all, worst, c, p) = warm[GameData.ReadFoldersAhead];
            all.AddRange(frameWork);
            worst.Add(frameWork.Max());
            warm[GameData.ReadFoldersAhead] = (all, worst, c + collections, p + pausedMs);
        }
        foreach (var (ahead, (all, worst, c, p)) in warm)
        {
            if (worst.Count == 0) continue;
            var how = ahead ? "read ahead" : "on the main thread";
            Console.WriteLine($"warm loads {how}: {worst.Count} loads, frames {Dist(all)}, over 33 ms {all.Count(f => f > FrameMs)} of {all.Count}; worst frame per load {string.Join(" ", worst.Order().Select(w => w.ToString("0.0")))} ms; collections {c / (double)worst.Count:0.0} a load, {p / worst.Count:0} ms paused a load");
        }
        GameData.ReadFoldersAhead = true;
    }

    /// <summary>
    /// The save pass with 100 of 5,000 objects changed: what it takes from the frame that starts it,
    /// and the time until the files are written; then a whole save with every object changed.
    /// </summary>
    private static void Save(int objects)
    {
        using var world = BenchWorld.Open(objects);
        var data = world.Load();
        // The game's first pass comes ten seconds after the load.
        Thread.Sleep(2000);
        var models = data.GetSaveModels();
        if (Environment.GetEnvironmentVariable("BENCH_TRACE") != null)
            Console.WriteLine("  dirty after load: " + string.Join(", ", models.Where(m => m.ShouldSave).GroupBy(m => m.GetType().Name).Select(g => g.Key + " " + g.Count())));
        var frame = new List<double>();
        var whole = new List<double>();
        for (var round = 0; round < 20; round++)
        {
            for (var i = 0; i < 100; i++) models[i * (models.Count / 100)].Save();
            var total = Stopwatch.StartNew();
            var start = Stopwatch.GetTimestamp();
            Pass(data);
            frame.Add(Ms(Stopwatch.GetTimestamp() - start));
            if (Environment.GetEnvironmentVariable("BENCH_TRACE") != null) Console.WriteLine($"  pass {round}: frame {frame[^1]:0.0} ms");
            WaitWritten(world, data);
            whole.Add(total.Elapsed.TotalMilliseconds);
        }
        Console.WriteLine($"save pass, 100 dirty of {models.Count}: frame {Dist(frame)}; until written {Dist(whole)}");
        frame.Clear();
        whole.Clear();
        for (var round = 0; round < 3; round++)
        {
            foreach (var model in models) model.Save();
            var total = Stopwatch.StartNew();
            var start = Stopwatch.GetTimestamp();
            Pass(data);
            frame.Add(Ms(Stopwatch.GetTimestamp() - start));
            WaitWritten(world, data);
            whole.Add(total.Elapsed.TotalMilliseconds);
        }
        Console.WriteLine($"whole save, {models.Count} dirty: frame {Dist(frame)}; until written {Dist(whole)}");
    }

    /// <summary>The frame loop's pass (set BENCH_SAVE=frame for the pass that writes on the frame).</summary>
    private static void Pass(GameData data)
    {
        if (Environment.GetEnvironmentVariable("BENCH_SAVE") == "frame") data.SaveProc();
        else data.StartSavePass();
    }

    private static void WaitWritten(BenchWorld world, GameData data)
    {
        if (data.PendingSave is { } writing) world.Run(writing);
    }

    /// <summary>Listing a save folder of 5,000 and 25,000 files against the bare directory listing.</summary>
    private static void Listing()
    {
        var root = Path.Combine(Path.GetTempPath(), "farhollow-bench-listing");
        FileUtils.PlatformDataPath = root;
        FileUtils.Load();
        foreach (var count in new[] { 5000, 25000 })
        {
            var folder = Path.Combine(root, "Weapon");
            if (Directory.Exists(folder)) Directory.Delete(folder, true);
            Directory.CreateDirectory(folder);
            for (var i = 0; i < count; i++)
            {
                var name = Guid.NewGuid().ToString("D") + ".data";
                File.WriteAllBytes(Path.Combine(folder, name), Array.Empty<byte>());
                File.WriteAllBytes(Path.Combine(folder, name + ".dup"), Array.Empty<byte>());
            }
            var bare = new List<double>();
            var listed = new List<double>();
            for (var round = 0; round < 5; round++)
            {
                var start = Stopwatch.GetTimestamp();
                var files = Directory.GetFiles(folder, "*.data*");
                bare.Add(Ms(Stopwatch.GetTimestamp() - start));
                start = Stopwatch.GetTimestamp();
                var names = FileUtils.GetSaveDirectoryFiles("/Weapon/x.data");
                listed.Add(Ms(Stopwatch.GetTimestamp() - start));
                if (names.Count != count || files.Length != 2 * count) throw new InvalidOperationException("listing");
            }
            Console.WriteLine($"folder listing, {count} saves (+ {count} backups): bare {bare.Min():0.#} ms, save-file names {listed.Min():0.#} ms (best of 5), ratio {listed.Min() / bare.Min():0.00}");
        }
        Directory.Delete(root, true);
    }
}
