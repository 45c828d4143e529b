using Storage;

/// <summary>
/// Holds the one current game state for the life of the process, the load state and progress
/// the title shows, and the game clock taken from network time.
/// </summary>
public static partial class DataCenter
{
    public const string GameDataId = "GameData";

    public static GameData? data;
    public static bool startLoading;
    public static bool loaded;
    public static float loadProgess;
    public static string loadingText = "Loading...";
    public static NTP ntp = new();
    public static DateTime networkDateGetedTime;
    public static DateTime? networkTime;

    /// <summary>The load after the game-state file, started by <see cref="Load"/>; the shell and tests may await it.</summary>
    public static Task? LoadTask;

    /// <summary>How long a failed network-time request waits before it asks again.</summary>
    public static TimeSpan NetworkRetryDelay = TimeSpan.FromSeconds(5);

    // Every request gets a serial: an answer counts only when it belongs to the latest request,
    // and at most one retry waits at a time.
    private static int networkRequest;
    private static int retryToken;
    private static bool retryPending;

    /// <summary>
    /// Start-up load; runs once until <see cref="ReStart"/>. While a <see cref="ReadAhead"/> is
    /// still reading, it does nothing: the frame goes on and the next call takes the read.
    /// </summary>
    public static void Load()
    {
        if (startLoading || ReadingAhead) return;
        startLoading = true;
        LoadSlice.Begin();
        WireServices();
        try
        {
            LoadNetworkDate();
        }
        catch (Exception e)
        {
            // The clock can be asked again on resume; the saved game must still load.
            Util.ErrorLog("The network-time request could not start\n" + e.Message);
        }
        var read = TakeReadAhead();
        if (read == null)
        {
            FileUtils.Load();
            read = ReadStateFile();
        }
        StorageManager.WriteReadLog(read.Log);
        if (read.Failure is { } failure)
        {
            Util.ErrorLog("GameDataの読み込みに失敗しました。" + failure.Message.ReplaceLineEndings(" "));
            Util.DebugLog(failure.ToString());
        }
        var state = read.State;
        if (state == null)
        {
            KeepUnreadableState(read.Prototype);
            state = new GameData();
        }
        state.SetFileName(GameDataId);
        data = state;
        LoadTask = MainThreadDispatcher.StartOnMain(state.AfterCoreDataLoad);
        var load = LoadTask;
        _ = MainThreadDispatcher.StartOnMain(() => BackupRestore.AfterLoad(load));
    }

    /// <summary>What the start's read of the state file gave: the state (none when unreadable) or what it threw.</summary>
    private sealed class StateFileRead(GameData prototype)
    {
        public GameData Prototype { get; } = prototype;
        public GameData? State;
        public Exception? Failure;
        // The read's log lines, kept for the main thread to write (the read may run on a worker).
        public readonly List<(bool Error, string Line)> Log = new();
    }

    private static Task<StateFileRead>? readAhead;

    /// <summary>
    /// Starts the load's file work on a worker, so that no frame waits for it: a restore cut off
    /// by a quit is undone, then the state file (or its backup copy) is read and decoded.
    /// <see cref="Load"/> takes the result and writes the read's log lines then, in their place.
    /// For the game's start, once the data folder is set and before the first frame.
    /// </summary>
    public static void ReadAhead()
    {
        if (startLoading || readAhead != null) return;
        FileUtils.Load();
        readAhead = Task.Run(ReadStateFile);
    }

    /// <summary>A <see cref="ReadAhead"/> is still reading.</summary>
    public static bool ReadingAhead => readAhead is { IsCompleted: false };

    private static StateFileRead? TakeReadAhead()
    {
        var ahead = readAhead;
        readAhead = null;
        if (ahead == null) return null;
        // ReadStateFile catches what the read throws; a fault here is the worker's own, and the
        // load reads on the main thread instead.
        if (!ahead.IsCompletedSuccessfully)
        {
            Util.ErrorLog("The saved game could not be read ahead; it is read now: " + ahead.Exception?.InnerException?.Message);
            return null;
        }
        return ahead.Result;
    }

    /// <summary>
    /// The start's steps on the files of the data folder: a restore cut off by a quit undone
    /// before anything is read, then the state file (or its backup copy) read, its log lines kept
    /// for <see cref="Load"/> to write. On any thread.
    /// </summary>
    private static StateFileRead ReadStateFile()
    {
        BackupRestore.RecoverAtStart();
        var store = new StorageManager();
        var read = new StateFileRead((GameData)new GameData().SetFileName(GameDataId));
        try
        {
            if (StorageManager.PathOf(read.Prototype) is { } path) read.State = store.LoadPath(read.Prototype, path, read.Log) as GameData;
        }
        catch (Exception e)
        {
            read.Failure = e;
        }
        return read;
    }

    /// <summary>The folders of one saved game in the data folder: the state's and those of the objects that belong to it.</summary>
    public static readonly string[] SaveFolders =
    {
        "GameData", "Party", "Character", "Monster", "Weapon", "Armor", "Accessory", "Item", "Material",
        "CardRecipe", "Job", "Map", "Building", "AdventureHistory",
    };

    /// <summary>Where the last unreadable saved game was moved to, while the player has not been told; none otherwise.</summary>
    public static string? UnreadableSaveFolder { get; private set; }

    /// <summary>
    /// A state file that exists but cannot be read, nor its backup: the whole saved game (the
    /// state and every object folder, which belong to it) is moved into one folder named with the
    /// time, so the new game starts clean and nothing of the old one is overwritten or mixed in.
    /// </summary>
    private static void KeepUnreadableState(GameData prototype)
    {
        var path = FileUtils.ResolveInDataFolder(prototype.fileName);
        if (path == null) return;
        if (!File.Exists(path) && !File.Exists(path + StorageManager.BACKUP_KEY)) return;
        var root = Path.GetFullPath(FileUtils.persistentDataPath);
        var name = "Unreadable-" + GameClock.Current.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", System.Globalization.CultureInfo.InvariantCulture);
        var kept = Path.Combine(root, name);
        for (var n = 2; Directory.Exists(kept) || File.Exists(kept); n++) kept = Path.Combine(root, name + "-" + n);
        try
        {
            Directory.CreateDirectory(kept);
            foreach (var folder in SaveFolders)
            {
                var source = Path.Combine(root, folder);
                if (Directory.Exists(source)) Directory.Move(source, Path.Combine(kept, folder));
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Util.ErrorLog("The unreadable saved game could not be moved to " + kept + ": " + e.Message);
            // The state file at least must not be overwritten by the new game.
            if (File.Exists(path)) SetAside(path);
            if (File.Exists(path + StorageManager.BACKUP_KEY)) SetAside(path + StorageManager.BACKUP_KEY);
        }
        UnreadableSaveFolder = kept;
        Util.ErrorLog("The saved game could not be read; its files were moved to " + kept + " and a new game starts");
    }

    private static void SetAside(string file)
    {
        try
        {
            var target = file + ".unreadable-" + GameClock.Current.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", System.Globalization.CultureInfo.InvariantCulture);
            File.Move(file, target);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Util.ErrorLog("The unreadable saved game file could not be moved aside: " + file + ": " + e.Message);
        }
    }

    /// <summary>
    /// Once loading has finished, tells the player that the saved game could not be read and
    /// where its files were kept; before a new game is started, so the title calls it. Once per
    /// unreadable save; answers whether the alert was asked for.
    /// </summary>
    public static bool ShowLoadNotice()
    {
        var folder = UnreadableSaveFolder;
        if (folder == null || !loaded) return false;
        UnreadableSaveFolder = null;
        Shell.Alert.Show(LocalizeMaster.System.Get("SaveUnreadable", folder));
        return true;
    }

    /// <summary>Points the services that read the saved game at the current state.</summary>
    private static void WireServices()
    {
        Settings.GameStateView = DataCenterStateView.Instance;
        Confirmation.UsePrayer = PayPrayer;
        LocalNotificationHandle.SystemText = (key, args) => LocalizeMaster.System.Get(key, args);
    }

    private static bool PayPrayer(int amount)
    {
        var state = data;
        if (state == null || !loaded)
        {
            Util.WarningLog("A payment of " + amount + " prayer was asked before the saved game was loaded; refused");
            return false;
        }
        return state.UsePrayer(amount);
    }

    /// <summary>Drops the state and returns to the title, which loads everything again.</summary>
    public static void ReStart()
    {
        data = null;
        loaded = false;
        startLoading = false;
        Shell.Scenes.ShowTitle();
    }

    // ---- Network time ----

    /// <summary>Forgets the network time and asks for it again.</summary>
    public static void LoadNetworkDate()
    {
        networkTime = null;
        networkDateGetedTime = GameClock.Current.UtcNow;
        var serial = ++networkRequest;
        // A request still in the air belongs to an earlier stamp; its answer must not count for this one.
        if (ntp.IsPending) ntp = new NTP();
        ntp.GetNetworkTime(NTP.OnMainThread(time =>
        {
            if (serial == networkRequest) GetNetworkDate(time);
        }));
    }

    /// <summary>The answer to the latest request: kept, or a retry after a pause when there is none.</summary>
    public static void GetNetworkDate(DateTime? time)
    {
        if (time.HasValue)
        {
            networkTime = time;
            return;
        }
        if (!(Settings.ProductionMode || Settings.UseNetworkTime)) return;
        ScheduleRetry();
    }

    private static void ScheduleRetry()
    {
        if (retryPending) return;
        retryPending = true;
        var token = ++retryToken;
        Task.Delay(NetworkRetryDelay).ContinueWith(_ => Util.MainThread(() =>
        {
            if (token != retryToken) return;
            retryPending = false;
            if (networkTime == null && !ntp.IsPending) LoadNetworkDate();
        }), TaskScheduler.Default);
    }

    private static void CancelRetry()
    {
        retryPending = false;
        retryToken++;
    }

    /// <summary>A retry is waiting (tests).</summary>
    public static bool IsNetworkRetryPending => retryPending;

    public static bool IsGotNetwordTime() => networkTime.HasValue;

    /// <summary>
    /// The game clock: the device's local time until the death tutorial was seen, then the last
    /// network time plus the time the device clock ran since it was asked for; none while no
    /// network time is held.
    /// </summary>
    public static DateTime? GetNetworkTime()
    {
        var clock = GameClock.Current;
        if ((Settings.ProductionMode || Settings.UseNetworkTime) && Settings.CanShowAdBanner)
        {
            var held = networkTime;
            if (held == null) return null;
            return held.Value.AddTicks((clock.UtcNow - networkDateGetedTime).Ticks);
        }
        return clock.LocalNow;
    }

    // ---- Pause and resume ----

    public static void ResignActive()
    {
        if (loaded) data?.SaveProc();
        var returns = new List<LocalNotificationHandle.PartyReturn>();
        if (data != null)
            foreach (var party in data.parties)
                if (!party.IsDestroy() && party.ReturnNotice() is { } notice) returns.Add(notice);
        LocalNotificationHandle.Set(loaded, returns);
        networkTime = null;
        networkRequest++;
        CancelRetry();
    }

    public static void BecomeActive()
    {
        LocalNotificationHandle.Clear();
        LoadNetworkDate();
    }

    /// <summary>Back to the state before the first load (tests and tools).</summary>
    public static void ResetForTests()
    {
        // A pass still writing belongs to the data folder it started in, and so does a read ahead.
        data?.FinishSavePass();
        try { readAhead?.Wait(); }
        catch (AggregateException) { }
        readAhead = null;
        data = null;
        startLoading = false;
        loaded = false;
        loadProgess = 0;
        loadingText = "Loading...";
        networkTime = null;
        networkRequest++;
        CancelRetry();
        ntp = new NTP();
        LoadTask = null;
        UnreadableSaveFolder = null;
    }
}

/// <summary>The facts of the current game state that settings and services read.</summary>
public sealed class DataCenterStateView : IGameStateView
{
    public static readonly DataCenterStateView Instance = new();

    private DataCenterStateView() { }

    public bool IsLoaded => DataCenter.loaded && DataCenter.data != null;

    public int? SafeLevel => IsLoaded ? DataCenter.data!.GetBuilding(Building.Kind.Safe)?.level : null;

    public int MapCount => DataCenter.data?.maps.Count(m => !m.IsDestroy()) ?? 0;

    public bool IsHelpSeenDeath => DataCenter.data?.IsShowHelp(HelpBit.Death) ?? false;
}
