using Storage;

/// <summary>The staged load, the version step, the new game and the save pass.</summary>
public partial class GameData
{
    /// <summary>Everything after the game-state file: the folders, then the version step.</summary>
    public async Task AfterCoreDataLoad()
    {
        try
        {
            CreateLists();
            storageManager = new StorageManager();
            await FileDataLoad();
            if (currentVersion < Settings.CurrentVersion)
            {
                if (Settings.CurrentVersion / 10 != currentVersion / 10)
                {
                    // A new release offers the store-review reward again.
                    PrefsEx.DeleteKey(PrefsKeys.ReviewWriteFlg);
                    PrefsEx.DeleteKey(PrefsKeys.ReviewWriteDate);
                    doComeToWaitUpdate = false;
                }
                lastBackupTime = GameClock.Current.LocalNow.AddDays(-10);
            }
            currentVersion = Settings.CurrentVersion;
        }
        catch (Exception e)
        {
            // A load that stops here must say so: the title would otherwise wait for ever.
            LoadSlice.End();
            Util.ErrorLog("セーブデータの読み込みに失敗しました。\n" + e);
            DataCenter.loadingText = "セーブデータの読み込みに失敗しました。" + e.Message;
        }
    }

    private void CreateLists()
    {
        parties = new();
        characters = new();
        monsters = new();
        weapons = new();
        armors = new();
        accessories = new();
        items = new();
        materials = new();
        cardRecipes = new();
        jobs = new();
        maps = new();
        buildings = new();
    }

    /// <summary>Loads every class folder in five stages; parties after their members, buildings last.</summary>
    public async Task FileDataLoad()
    {
        CreateLists();
        await Task.WhenAll(
            LoadFiles(weapons, new Weapon()),
            LoadFiles(armors, new Armor()),
            LoadFiles(accessories, new Accessory()),
            LoadFiles(items, new Item(), p => SetLoadProgress(p, 0f, 0.6f)));
        await Task.WhenAll(
            LoadFiles(characters, new Character()),
            LoadFiles(monsters, new Monster(), p => SetLoadProgress(p, 0.6f, 0.98f)),
            LoadFiles(maps, new Map()));
        await Task.WhenAll(
            LoadFiles(materials, new Material()),
            LoadFiles(cardRecipes, new CardRecipe()),
            LoadFiles(jobs, new Job()));
        await LoadFiles(parties, new Party());
        SetLoadProgress(1f, 0f, 0.99f);
        await LoadFiles(buildings, new Building());
        await RepairLoadedGame();
        SetLoadProgress(1f, 0f, 1f);
        LoadSlice.End();
        DataCenter.loaded = true;
        // The writer's class plans are worked out on a worker now rather than by the first save pass.
        _ = Task.Run(Storage.ClassPlan.PrepareAll);
    }

    /// <summary>
    /// A started game needs its hero, the hero's party and a map. A game saved without one of them
    /// (an older build could save a new game before its map existed, a file may be lost) gets it
    /// back here, once, with a line in the log; the repaired pieces are written by the next save pass.
    /// </summary>
    public async Task RepairLoadedGame()
    {
        if (IsNewGame()) return;
        try
        {
            var heroes = characters.Where(c => !c.IsDestroy()).ToList();
            if (heroes.Count == 0)
            {
                var hero = await Character.Create("Hero");
                if (!hero.IsMasterLoad()) throw new InvalidOperationException("the hero's master did not load");
                // A party whose leader's file is gone takes the new hero as its leader.
                var leaderless = parties.FirstOrDefault(p => !p.IsDestroy() && p.BaseCharacter == null);
                if (leaderless != null)
                {
                    AddCard(hero);
                    leaderless.SetCharacter(hero);
                    SetCurrentParty(leaderless);
                    Save();
                }
                else AddParty(hero);
                Util.WarningLog("The saved game had no hero; the hero was made again and leads a party");
            }
            foreach (var hero in heroes)
            {
                if (parties.Any(p => !p.IsDestroy() && p.BaseCharacter == hero)) continue;
                GiveParty(hero);
                Util.WarningLog("The saved hero " + hero.GetId() + " had no party; the party was made again");
            }
            if (!maps.Any(m => !m.IsDestroy()))
            {
                var map = new Map();
                await map.SetMaster(FirstMapKey);
                if (!map.IsMasterLoad()) throw new InvalidOperationException("the first map's master did not load");
                AddMap(map);
                Util.WarningLog("The saved game had no map; the first map was added again");
            }
        }
        catch (Exception e)
        {
            Util.ErrorLog("The saved game could not be repaired: " + e.Message);
        }
    }

    /// <summary>Loads one class folder; a file that cannot be read is reported and skipped.</summary>
    public async Task LoadFiles<T>(List<T> list, T prototype, Action<float>? progress = null) where T : Model
    {
        var className = typeof(T).Name;
        while (LoadSlice.Spent && LoadSlice.CanYield) await LoadSlice.Next();
        var (names, ahead) = await ListFolder(prototype);
        var count = names.Count;
        var tasks = new List<Task>();
        for (var i = 0; i < count; i++)
        {
            while (LoadSlice.Spent && LoadSlice.CanYield) await LoadSlice.Next();
            // The file is read on a worker; it is waited for while the frame's slice lasts.
            while (!ahead.IsReady(i))
            {
                if (!LoadSlice.CanYield || !LoadSlice.Active)
                {
                    ahead.Wait(i, Timeout.InfiniteTimeSpan);
                    break;
                }
                var left = LoadSlice.FileWaitLeft;
                if (left > TimeSpan.Zero && ahead.Wait(i, left)) break;
                await LoadSlice.Next();
            }
            var name = names[i];
            try
            {
                var id = Path.GetFileNameWithoutExtension(name);
                var read = ahead.Take(i);
                if (read != null) StorageManager.WriteReadLog(read.Log);
                if (read?.Model is T model)
                {
                    model.SetFileName(id);
                    list.Add(model);
                    tasks.Add(model.AfterLoad());
                }
                else
                {
                    Util.ErrorLog(className + "(" + name + ")の読み込みに失敗しました。");
                    DataCenter.loadingText = className + "の読み込みに失敗しました。";
                }
            }
            catch (Exception e)
            {
                Util.ErrorLog(className + "の読み込みに失敗しました。\n" + e.Message);
                DataCenter.loadingText = className + "の読み込みに失敗しました。";
            }
            progress?.Invoke((i + 1) / (float)count);
            if (!Settings.ProductionMode) DataCenter.loadingText = string.Format("{0}[{1}/{2}] Loading...", className, i, count);
        }
        await Task.WhenAll(tasks);
    }

    /// <summary>
    /// Lists a class folder and starts reading its files ahead. A folder of thousands takes 10-50 ms
    /// to list, so outside a plain synchronous load the listing runs on a worker, waited for while
    /// the frame's slice lasts. The folder's path is checked here first, so a refused path is
    /// logged on the main thread in the load's order as before; the names listed from it resolve
    /// without a line.
    /// </summary>
    private static async Task<(List<string> Names, ReadAhead<FolderFile> Ahead)> ListFolder<T>(T prototype) where T : Model
    {
        (List<string>, ReadAhead<FolderFile>) List()
        {
            var names = FileUtils.GetSaveDirectoryFiles(prototype.fileName);
            return (names, ReadFolder(names, prototype));
        }
        if (!ReadFoldersAhead || !LoadSlice.CanYield) return List();
        if (FileUtils.ResolveInDataFolder(prototype.fileName) == null)
            return ([], ReadFolder(Array.Empty<string>(), prototype));
        var listing = Task.Run(List);
        while (!LoadSlice.WaitWithin(listing)) await LoadSlice.Next();
        // A failed listing is thrown as itself here.
        return await listing;
    }

    /// <summary>Folders are read on workers ahead of the loader (off: each file on the main thread as it is taken, for comparison).</summary>
    internal static bool ReadFoldersAhead = true;

    /// <summary>
    /// One worker a folder; a stage's folders are read side by side (four in the first). More
    /// workers read no faster than the loader takes the files, and every thread they add is one
    /// more for each young collection to stop and one more beside the main thread on a busy
    /// machine: with three a folder the collections of a load paused half as long again and the
    /// main thread was put off the processor for 10-20 ms at times.
    /// </summary>
    internal const int FolderWorkers = 1;

    /// <summary>A file read on a worker: the object (none when it could not be read) and the lines its read logged.</summary>
    private sealed record FolderFile(ISerializer? Model, List<(bool Error, string Line)> Log);

    /// <summary>
    /// Starts reading a folder's files on workers, in the order of the names; each worker reads
    /// with a store of its own. The loader takes the objects in the same order on the main
    /// thread and writes each file's log lines there, as if it had read them itself.
    /// </summary>
    private static ReadAhead<FolderFile> ReadFolder<T>(IReadOnlyList<string> names, T prototype) where T : Model
    {
        var paths = new string?[names.Count];
        for (var i = 0; i < names.Count; i++)
        {
            prototype.SetFileName(Path.GetFileNameWithoutExtension(names[i]));
            paths[i] = StorageManager.PathOf(prototype);
        }
        var stores = new System.Collections.Concurrent.ConcurrentBag<StorageManager>();
        return ReadAhead<FolderFile>.Start(names.Count, ReadFoldersAhead ? FolderWorkers : 0, i =>
        {
            var log = new List<(bool Error, string Line)>(0);
            var path = paths[i];
            if (path == null) return new FolderFile(null, log);
            if (!stores.TryTake(out var store)) store = new StorageManager();
            try
            {
                return new FolderFile(store.LoadPath(prototype, path, log), log);
            }
            finally
            {
                stores.Add(store);
            }
        });
    }

    /// <summary>Raises the title's progress to the point of this stage; it never goes back.</summary>
    public void SetLoadProgress(float progress, float min, float max)
    {
        var value = min + (max - min) * progress;
        if (value > DataCenter.loadProgess) DataCenter.loadProgess = value;
    }

    /// <summary>Every owned model in the order the save pass writes them.</summary>
    public List<Model> GetSaveModels()
    {
        var all = new List<Model>();
        all.AddRange(parties);
        all.AddRange(characters);
        all.AddRange(monsters);
        all.AddRange(weapons);
        all.AddRange(armors);
        all.AddRange(accessories);
        all.AddRange(items);
        all.AddRange(materials);
        all.AddRange(cardRecipes);
        all.AddRange(jobs);
        all.AddRange(maps);
        all.AddRange(buildings);
        return all;
    }

    /// <summary>
    /// Writes every changed object, deletes the files of destroyed ones, then writes the state
    /// itself; nothing before loading has finished or before a game was started. An object whose
    /// write fails stays marked and is written by a later pass.
    /// </summary>
    public void SaveProc()
    {
        if (!DataCenter.loaded || userId == null || Settings.SavingSuspended) return;
        FinishSavePass();
        foreach (var model in GetSaveModels()) model.Flush(storageManager);
        Save(storageManager);
    }

    [NonSerialized] private Task? savePassTask;
    [NonSerialized] private SavePass? savePass;
    [NonSerialized] private StorageManager? savePassStore;

    /// <summary>The pass off the frame that is still writing, if any.</summary>
    public Task? PendingSave => savePassTask is { IsCompleted: false } ? savePassTask : null;

    /// <summary>
    /// The save pass of the frame loop: the same walk and the same files in the same order as
    /// <see cref="SaveProc"/>, but only the changed objects' bytes are taken here; a worker encrypts
    /// and writes them. While an earlier pass is still writing nothing is started (returns false)
    /// and what changed waits for the next pass. An object whose write fails is dirty again once
    /// the pass is over. The synchronous <see cref="SaveProc"/> (quitting, pausing) first waits
    /// for a pass still writing.
    /// </summary>
    public bool StartSavePass()
    {
        if (!DataCenter.loaded || userId == null || Settings.SavingSuspended) return false;
        if (PendingSave != null) return false;
        CollectSavePass();
        var pass = new SavePass();
        pass.Capture(() =>
        {
            foreach (var model in GetSaveModels()) model.Flush(storageManager);
            Save(storageManager);
        });
        if (pass.Count == 0) return true;
        var store = savePassStore ??= new StorageManager();
        savePass = pass;
        savePassTask = Task.Run(() => pass.Write(store));
        // Back on the main thread once written; without a dispatcher the next pass collects it.
        if (MainThreadDispatcher.Instance is { } dispatcher)
            savePassTask.ContinueWith(_ => dispatcher.Post(_ => CollectSavePass(), null), TaskScheduler.Default);
        return true;
    }

    /// <summary>Waits for a pass still writing and marks what it failed to write dirty again.</summary>
    public void FinishSavePass()
    {
        var running = savePassTask;
        if (running == null) return;
        try { running.Wait(); }
        catch (AggregateException e) { Util.ErrorLog("The save pass failed\n" + e.InnerException); }
        CollectSavePass();
    }

    private void CollectSavePass()
    {
        var pass = savePass;
        var task = savePassTask;
        if (pass == null || task == null || !task.IsCompleted) return;
        savePass = null;
        savePassTask = null;
        pass.MarkFailedDirty(task.IsFaulted);
    }

    /// <summary>The master key of the map every game starts on.</summary>
    public const string FirstMapKey = "1";

    /// <summary>
    /// A new game: a user id, the hero "Hero" with its party, and the first map. The hero and the
    /// map are made with their masters first and join the state together in one step, so a save
    /// pass while they load writes none of them, and a game is never saved half made. When a
    /// master cannot be loaded nothing joins and the task fails.
    /// </summary>
    public async Task CreateNewGame()
    {
        var hero = await Character.Create("Hero");
        var map = new Map();
        await map.SetMaster(FirstMapKey);
        if (!hero.IsMasterLoad() || !map.IsMasterLoad())
        {
            hero.DestroyAssets();
            map.DestroyAssets();
            throw new InvalidOperationException("the new game's " + (hero.IsMasterLoad() ? "first map" : "hero") + " could not be loaded");
        }
        userId ??= Guid.NewGuid().ToString();
        AddParty(hero);
        AddMap(map);
        Save();
    }
}

/// <summary>
/// The staged load reads in slices of a frame: once a slice has taken its time, the reading goes on
/// in the next frame, so the window keeps drawing and a big save takes as many frames as it needs.
/// A slice is counted from the start of the frame's pump of the main-thread queue, so whatever ran
/// in the pump before the loaders (masters arriving, other continuations) is part of it; the
/// loaders of one stage share it; in the frame the load begins in, it counts from the load's start.
/// The budget leaves the rest of a 33 ms frame to the title's own
/// update and draw and to a young collection that may stop every thread in the middle of it.
/// </summary>
internal static class LoadSlice
{
    public static readonly TimeSpan Budget = TimeSpan.FromMilliseconds(8);

    private static long started = System.Diagnostics.Stopwatch.GetTimestamp();
    // The dispatcher's count of pumps when the load began: the next pump is the same frame's.
    private static long pumpsAtBegin = -1;

    /// <summary>
    /// Where this frame's slice began: the pump's start inside a pump, else the load's start. In
    /// the frame the load began in, its pump's slice counts from the load's start: the load's
    /// first steps ran before the pump, in the same frame.
    /// </summary>
    private static long SliceStart =>
        SynchronizationContext.Current is MainThreadDispatcher { Pumping: true } dispatcher
            ? dispatcher.Pumps == pumpsAtBegin + 1 ? started : dispatcher.PumpStartedAt
            : started;

    public static bool Spent => Past(Budget);

    private static bool Past(TimeSpan window) => System.Diagnostics.Stopwatch.GetElapsedTime(SliceStart) > window;

    /// <summary>The staged load is running: between the start of the load and its end.</summary>
    public static bool Active { get; private set; }

    /// <summary>
    /// What is left of the slice for waiting on the main thread for a read that takes no part of
    /// the main thread (a master file read on a worker, a folder's listing): waiting inside the
    /// slice resolves a chain of such reads in one frame instead of one frame per read. Zero
    /// outside the staged load.
    /// </summary>
    public static TimeSpan WaitLeft => Left(Budget);

    /// <summary>
    /// Waits for the task while the slice lasts (see <see cref="WaitLeft"/>); returns whether it has
    /// ended. Not <c>Task.Wait</c>: that may run a task not yet started on this thread, whole, past
    /// the slice.
    /// </summary>
    public static bool WaitWithin(Task task)
    {
        if (task.IsCompleted) return true;
        var left = WaitLeft;
        return left > TimeSpan.Zero && ((IAsyncResult)task).AsyncWaitHandle.WaitOne(left);
    }

    /// <summary>
    /// What is left for waiting on the folder's files read ahead: they are waited for only in the
    /// first part of the slice (<see cref="FileWaitWindow"/>), and what is ready by then is still
    /// taken until the budget. The workers read on while the main thread sleeps between frames, so
    /// a short wait loses the load little, and a young collection their allocation brings while
    /// the main thread sleeps costs no frame: a slice spent waiting on them would catch it.
    /// </summary>
    public static TimeSpan FileWaitLeft => Left(FileWaitWindow);

    public static readonly TimeSpan FileWaitWindow = TimeSpan.FromMilliseconds(3);

    private static TimeSpan Left(TimeSpan window)
    {
        if (!Active || SynchronizationContext.Current is not MainThreadDispatcher) return TimeSpan.Zero;
        return window - System.Diagnostics.Stopwatch.GetElapsedTime(SliceStart);
    }

    public static void End() => Active = false;

    /// <summary>Only the frame loop's dispatcher brings the reading back to the main thread.</summary>
    public static bool CanYield => SynchronizationContext.Current is MainThreadDispatcher;

    /// <summary>The load starts: its first slice runs from now, to the end of this frame's pump.</summary>
    public static void Begin()
    {
        Active = true;
        started = System.Diagnostics.Stopwatch.GetTimestamp();
        var main = SynchronizationContext.Current as MainThreadDispatcher ?? MainThreadDispatcher.Instance;
        pumpsAtBegin = main is { Pumping: false } ? main.Pumps : -1;
    }

    /// <summary>Goes on in the next frame's pump.</summary>
    public static async Task Next() => await Task.Yield();

    /// <summary>
    /// How much of a frame what follows a master's arrival may start within (<see cref="Turn"/>): a
    /// little past the loaders' slice, so that a chain of masters (a monster, its skills) goes on
    /// in the frame where a loader spent its slice waiting for the first of them.
    /// </summary>
    public static readonly TimeSpan TurnWindow = TimeSpan.FromMilliseconds(12);

    /// <summary>
    /// During the staged load, on the frame loop's main thread: waits for the next frame once this
    /// frame's pump has run past <see cref="TurnWindow"/>. Anywhere else it goes straight on.
    /// </summary>
    public static async ValueTask Turn()
    {
        while (Active && CanYield && Past(TurnWindow)) await Next();
    }
}
