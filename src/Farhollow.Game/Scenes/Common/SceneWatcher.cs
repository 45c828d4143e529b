using Farhollow.Game.UI;
using Raylib_cs;

namespace Farhollow.Game.Scenes.Common;

/// <summary>
/// The one object that lives for the whole process: starts the load of the saved game, drives
/// the model's clock, runs the autosave and the unload of unused assets, and forwards pause and
/// resume of the window to <see cref="DataCenter"/>. Plugged into the frame loop after the UI.
/// </summary>
/// <remarks>Main thread only. The frame time, focus and local clock are injectable for tests.</remarks>
public sealed class SceneWatcher : IFrameParticipant
{
    public const float UnloadUnusedAssetsInterval = 300f;

    private float modelTimingInterval;
    private float saveTimingInterval;
    private float unloadUnusedAssetsTimingInterval;
    private bool isRunLoadProc;
    private bool? wasActive;

    /// <summary>The living watcher; none before the first one started.</summary>
    public static SceneWatcher? Instance { get; private set; }

    /// <summary>Told true when the window goes to the background and false when it is back, before the pause or resume.</summary>
    public static Action<bool>? BackgroundChanged;

    /// <summary>Sets the engine's frame rate; the window puts raylib in.</summary>
    public static Action<int> SetTargetFrameRate = _ => { };

    /// <summary>Whether the window has focus and is not minimised; read once a frame.</summary>
    public Func<bool> IsWindowActive = () => Raylib.IsWindowFocused() && !Raylib.IsWindowMinimized();

    /// <summary>The millisecond of the local clock that seeds the random source.</summary>
    public Func<int> LocalMillisecond = () => DateTime.Now.Millisecond;

    /// <summary>Frees assets nothing references any more.</summary>
    public Action UnloadUnusedAssets = () => UIRoot.Current?.UnloadUnusedAssets?.Invoke();

    /// <summary>The preload of the village's building masters, once started (tests await it).</summary>
    public Task? PreloadTask { get; private set; }

    /// <summary>Model ticks run so far (tests and tools).</summary>
    public int TickCount { get; private set; }

    /// <summary>Save passes run so far, the pause and quit passes included.</summary>
    public int SaveCount { get; private set; }

    public static SceneWatcher? GetInstance() => Instance;

    /// <summary>The one way into the map scene; nothing while the saved game is not loaded.</summary>
    public static void GoAdventure()
    {
        if (!DataCenter.loaded) return;
        SetTargetFrameRate(GameSettings.NormalFPSTimer);
        Shell.Scenes.ChangeScene("AdventureScene", 0.3f);
    }

    public void Start(GameHost host) => Begin();

    /// <summary>Becomes the watcher of the process (a second one stays inert) and cancels the notifications.</summary>
    public bool Begin()
    {
        if (Instance != null && Instance != this)
        {
            Util.WarningLog("A second scene watcher was started; the first one keeps running");
            return false;
        }
        Instance = this;
        Util.DebugLog("初期化処理実行");
        LocalNotificationHandle.Clear();
        LocalNotificationHandle.Load();
        return true;
    }

    public void Update(float deltaSeconds)
    {
        if (Instance != this) return;
        FollowFocus();

        if (!DataCenter.startLoading)
        {
            DataCenter.Load();
            return;
        }
        if (!DataCenter.loaded) return;

        if (!isRunLoadProc)
        {
            isRunLoadProc = true;
            _ = MainThreadDispatcher.StartOnMain(RunDevelopmentSeed);
            Util.Seed(LocalMillisecond());
            PreloadTask = MainThreadDispatcher.StartOnMain(PreloadMasters);
            modelTimingInterval = 0;
            CloudSettings.Init();
        }

        saveTimingInterval += deltaSeconds;
        unloadUnusedAssetsTimingInterval += deltaSeconds;

        var now = DataCenter.GetNetworkTime();
        if (now.HasValue)
        {
            modelTimingInterval += deltaSeconds;
            if (modelTimingInterval > GameSettings.ModelProcInterval) Tick(now.Value);
        }

        if (saveTimingInterval > GameSettings.SaveProcInterval)
        {
            // Off the frame: the changed objects' bytes are taken here, a worker writes them.
            SaveCount++;
            DataCenter.data?.StartSavePass();
            saveTimingInterval = 0;
        }
        else if (unloadUnusedAssetsTimingInterval > UnloadUnusedAssetsInterval)
        {
            UnloadUnusedAssets();
            unloadUnusedAssetsTimingInterval = 0;
        }
    }

    private void Tick(DateTime now)
    {
        var data = DataCenter.data;
        if (data == null) return;
        // One party's failure must not stop the others' clocks nor the save pass.
        foreach (var model in data.GetLoopRunModels())
        {
            try { model.LoopProcessing(now); }
            catch (Exception e) { Util.ErrorLog("The timed loop of " + model.GetType().Name + " failed\n" + e); }
        }
        modelTimingInterval = 0;
        TickCount++;
        try
        {
            ReviewReward.Check(now, prayer =>
            {
                data.AddPrayer(prayer);
                data.Save();
            });
        }
        catch (Exception e) { Util.ErrorLog("The review reward test failed\n" + e); }
    }

    private void Save()
    {
        SaveCount++;
        DataCenter.data?.SaveProc();
    }

    /// <summary>Pause when the window loses focus or is minimised, resume when it comes back.</summary>
    private void FollowFocus()
    {
        bool active;
        try { active = IsWindowActive(); }
        catch (Exception e)
        {
            Util.WarningLog("The window state could not be read: " + e.Message);
            return;
        }
        // The first reading only sets the baseline: a window that opens unfocused has not paused.
        if (wasActive == null) { wasActive = active; return; }
        if (active == wasActive) return;
        wasActive = active;
        // The platform hears of it first, so what the pause schedules knows the game is away.
        try { BackgroundChanged?.Invoke(!active); }
        catch (Exception e) { Util.ErrorLog("The background change could not be passed on\n" + e); }
        if (active) DataCenter.BecomeActive();
        else
        {
            if (DataCenter.loaded) SaveCount++;
            DataCenter.ResignActive();
        }
    }

    private static async Task RunDevelopmentSeed()
    {
        try { await DebugCode.Run(); }
        catch (Exception e) { Util.ErrorLog("The development seeding failed\n" + e); }
    }

    private static async Task PreloadMasters()
    {
        try { await Building.GetBuildings(); }
        catch (Exception e) { Util.WarningLog("The building masters could not be preloaded: " + e.Message); }
    }

    public void Draw() { }

    /// <summary>
    /// A last save pass when the window closes: on a desktop the player quits by closing the
    /// window, and the 10-second pass alone would lose what changed since the last one.
    /// </summary>
    public void Stop()
    {
        if (Instance != this) return;
        if (DataCenter.loaded)
        {
            try { Save(); }
            catch (Exception e) { Util.ErrorLog("The save pass at quit failed\n" + e); }
        }
        Instance = null;
    }

    /// <summary>Forgets the process's watcher (tests).</summary>
    public static void ResetForTests() => Instance = null;
}
