using System.Numerics;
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

    /// <summary>How far (world units) a press may move and still count as a tap for the feedback.</summary>
    public const float TapSlop = 0.5f;

    public const string BuildStateUnsaved = "[保存不可]";
    public const string BuildStateDevelopment = "デバッグモード";

    /// <summary>The particle a tap leaves and the build-state label, made on the first frame with a window.</summary>
    public TapFeedback? tapEffect;
    public Text? debugText;

    private bool isMouseDown;
    private Vector3 mouseStartPos;
    private UINode? overlay;

    private float modelTimingInterval;
    private float saveTimingInterval;
    private float unloadUnusedAssetsTimingInterval;
    private bool isRunLoadProc;
    private bool firstUpdateSeen;
    private bool? wasActive;

    /// <summary>The living watcher; none before the first one started.</summary>
    public static SceneWatcher? Instance { get; private set; }

    /// <summary>Told true when the window goes to the background and false when it is back, before the pause or resume.</summary>
    public static Action<bool>? BackgroundChanged;

    /// <summary>Sets the engine's frame rate; the window puts raylib in.</summary>
    public static Action<int> SetTargetFrameRate = _ => { };

    /// <summary>Whether the window has focus and is not minimised; read once a frame.</summary>
    public Func<bool> IsWindowActive = () => Raylib.IsWindowFocused() && !Raylib.IsWindowMinimized();

    /// <summary>
    /// The load starts at the second update instead of the first (the game's window): the first
    /// frame compiles the whole draw path (40-80 ms), and the load's start (20-30 ms) beside it
    /// made one frame of both, with nothing on screen until it ended.
    /// </summary>
    public bool LoadAfterFirstFrame;

    /// <summary>The millisecond of the local clock that seeds the random source.</summary>
    public Func<int> LocalMillisecond = () => DateTime.Now.Millisecond;

    /// <summary>Frees assets nothing references any more.</summary>
    public Action UnloadUnusedAssets = () => UIRoot.Current?.UnloadUnusedAssets?.Invoke();

    /// <summary>The preload of the village's building masters, once started (tests await it).</summary>
    public Task? PreloadTask { get; private set; }

    /// <summary>The window's UI root the tap feedback and the back key read; the installed one by default.</summary>
    public Func<UIRoot?> Root = () => UIRoot.Current;

    /// <summary>Taps given their particle and sound so far (tests and traces).</summary>
    public int TapFeedbackCount { get; private set; }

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
        var root = Root();
        if (root != null)
        {
            EnsureOverlay(root);
            TapFeedbackStep(root);
            BackKey(root);
        }
        FollowFocus();

        if (!DataCenter.startLoading)
        {
            if (LoadAfterFirstFrame && !firstUpdateSeen)
            {
                firstUpdateSeen = true;
                return;
            }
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

    /// <summary>The build state: "[保存不可]" when nothing is saved, "デバッグモード" outside production; hidden when empty.</summary>
    public static string BuildStateText() =>
        (Settings.ShouldSave ? "" : BuildStateUnsaved) + (Settings.ProductionMode ? "" : BuildStateDevelopment);

    private void EnsureOverlay(UIRoot root)
    {
        if (overlay is { destroyed: false } && overlay.Root == root) return;
        overlay = new UINode("SceneWatcher", root.Node) { layer = "Overlay" }.Stretch();
        tapEffect = TapFeedback.Create(overlay);
        var label = new UINode("DebugText", overlay) { layer = "Overlay" }.Place(new Vector2(0f, 1f), new Vector2(130, -18), new Vector2(240, 28));
        debugText = label.AddComponent(new Text { fontSize = 18, color = new Color(255, 214, 120, 255), raycast = false, wrap = false });
        var state = BuildStateText();
        debugText.SetPlainText(state);
        label.SetActive(state.Length > 0);
    }

    /// <summary>
    /// A tap's feedback: a press arms it, moving more than <see cref="TapSlop"/> disarms it, and a
    /// release while armed gives the particle and the tap sound on the next frame unless another
    /// menu sound has started meanwhile. A press and its release inside one frame count as a tap.
    /// </summary>
    private void TapFeedbackStep(UIRoot root)
    {
        var input = root.Input;
        if (input == null) return;
        if (input.pressed)
        {
            isMouseDown = true;
            mouseStartPos = root.PointerWorldPosition();
            PlayerStatus.UsingCamera = false;
        }
        if (input.released)
        {
            if (!isMouseDown || PlayerStatus.PlayOtherSENow) return;
            var point = input.pointer;
            root.Scheduler.NextFrame(() =>
            {
                if (PlayerStatus.PlayOtherSENow) return;
                tapEffect?.Emit(point);
                PlayerStatus.PlaySEToTap();
                TapFeedbackCount++;
            });
        }
        else if (input.held && !input.pressed && isMouseDown && Vector3.Distance(root.PointerWorldPosition(), mouseStartPos) > TapSlop)
        {
            isMouseDown = false;
        }
    }

    /// <summary>The back key is Escape: the game goes to the background and never quits by it.</summary>
    private static void BackKey(UIRoot root)
    {
        if (root.Input?.IsKeyPressed(KeyboardKey.Escape) == true) Shell.App.MoveToBackground();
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
