/*
 * Drives the splash and title screens through a real scene manager on a headless UI, with the game
 * state held in a shell scope. Each step runs the UI and then the scene manager with the same 0.05
 * s delta, so a count of frames is a measure of time. Loading and making a new game do not finish
 * by frames alone: the tests complete them through the scope, then run frames so that the screens
 * react.
 */
using System.Numerics;

/// <summary>The splash and title screens and the scene switcher's fades, headless.</summary>
[Collection("UI layer")]
public sealed class SplashTitleTests : IDisposable
{
    /// <summary>
    /// Initializers run in this order, so the UI and the scene manager are built on the scope's
    /// headless shell. Dispose goes the other way, and the scope restores the process last.
    /// </summary>
    private readonly ShellScope scope = new();
    private readonly UIHarness ui = new(0.05f, mainCanvas: false);
    private readonly SceneManager scenes = new();

    public SplashTitleTests() => scenes.Install(ui.Root);

    public void Dispose()
    {
        scenes.Stop();
        ui.Dispose();
        scope.Dispose();
    }

    /// <summary>
    /// A click takes the place of the plain UI frame; the scene manager is updated once either way.
    /// </summary>
    private void Frame(bool click = false)
    {
        if (click) ui.Click(new Vector2(270, 480));
        else ui.Frame();
        scenes.Update(ui.Delta);
    }

    /// <summary>
    /// Runs a frame before the first check, so the result is at least 1 even if the condition
    /// already holds. Reaching the limit throws, which fails the test.
    /// </summary>
    private int FramesUntil(Func<bool> condition, int limit = 400)
    {
        for (var i = 1; i <= limit; i++)
        {
            Frame();
            if (condition()) return i;
        }
        throw new TimeoutException("not within " + limit + " frames");
    }

    [Fact]
    public void The_splash_fades_in_holds_fades_out_and_fades_to_the_title()
    {
        Assert.Same(scenes, Shell.Scenes);
        Assert.Equal("SplashScreen", scenes.CurrentName);
        var splash = scenes.CurrentNode!.GetComponent<SplashScreen>()!;
        Frame();
        Assert.Equal("in", splash.Stage);
        // At 0.05 s a frame, about 8 frames are 0.4 s of fading in, 40 are 2 s of holding and 4
        // are 0.2 s of fading out. Each range allows one frame either way for rounding.
        Assert.InRange(FramesUntil(() => splash.Stage == "hold"), 7, 9);
        Assert.Equal(1f, splash.titleImage.alpha);
        Assert.InRange(FramesUntil(() => splash.Stage == "out"), 39, 41);
        Assert.InRange(FramesUntil(() => splash.Stage == "done"), 3, 5);
        Assert.True(scenes.IsFading);
        // Half of the half-second darkens, then the title is built under the black overlay.
        Assert.InRange(FramesUntil(() => scenes.CurrentName == "TitleScene"), 4, 6);
        // The overlay must be all but opaque on the frame of the swap, or the change of scene
        // would be seen.
        Assert.True(scenes.FadeAlpha > 0.95f);
        FramesUntil(() => !scenes.IsFading);
        Assert.Equal(0f, scenes.FadeAlpha);
        Assert.Contains(GameSettings.NormalFPSTimer, scope.FrameRates);
    }

    [Fact]
    public void The_title_takes_no_tap_before_loading_then_starts_a_new_game_and_goes_to_the_map()
    {
        // The watcher gets no Update until LoadThrough, so the title stays in its not-loaded state
        // for as long as the test needs.
        var watcher = scope.Watcher();
        // With a duration of 0 the title is the current scene when the call returns, so its node
        // can be read without running a frame.
        Shell.Scenes.ChangeScene("TitleScene", 0);
        var title = scenes.CurrentNode!.GetComponent<TitleScene>()!;
        Frame();
        Assert.False(title.loadingPanel.activeSelf);

        // Not loaded yet: the tap is ignored, and once the title is shown the loading panel and a tip are.
        Frame(click: true);
        Assert.False(title.isTapNextScne);
        FramesUntil(() => title.isShowTitle, 80);
        Frame();
        Assert.True(title.loadingPanel.activeSelf);
        Assert.True(title.tipsPanel.activeSelf);
        Assert.StartsWith("- Tips -\n", title.tipsText.text);
        Assert.False(title.tapImage.activeSelf);

        scope.LoadThrough(watcher);
        // The title notices the finished load on its own next frame.
        Frame();
        Assert.True(title.tapImage.activeSelf);
        Assert.False(title.loadingPanel.activeSelf);
        Assert.True(DataCenter.data!.IsNewGame());

        Frame(click: true);
        // Set by the tap itself, before the new game's task has been run to its end.
        Assert.True(title.isMovedScene);
        scope.Run(title.NewGameTask!);
        Assert.False(DataCenter.data!.IsNewGame());
        Assert.Single(DataCenter.data.characters);
        // A further tap while the title is on its way out; the last assert shows that it made no
        // second character.
        Frame(click: true);
        FramesUntil(() => scenes.CurrentName == "AdventureScene", 20);
        Assert.Single(DataCenter.data.characters);
    }

    /// <summary>The content store with the first map's master hidden while <see cref="hide"/> is on.</summary>
    private sealed class HidingStore : IAssetStore
    {
        private readonly IAssetStore inner;
        public bool hide = true;
        public HidingStore(IAssetStore inner) => this.inner = inner;
        /// <summary>
        /// Adds a suffix that matches no content, so "a/Map/b" is looked up as "a/Map/b.hidden" and
        /// is missing. Only Contains and the load by string key go through here; loads by reference
        /// and held counts reach the inner store unchanged.
        /// </summary>
        private string Key(string key) => hide && key.Contains("/Map/", StringComparison.Ordinal) ? key + ".hidden" : key;
        public string Root => inner.Root;
        public IReadOnlyCollection<string> Keys => inner.Keys;
        public bool Contains(string key) => inner.Contains(Key(key));
        public bool TryResolve(AssetReference reference, out string key) => inner.TryResolve(reference, out key);
        public Task<AssetLoad<T>> LoadAsync<T>(string key) where T : class => inner.LoadAsync<T>(Key(key));
        public Task<AssetLoad<T>> LoadAsync<T>(AssetReference reference) where T : class => inner.LoadAsync<T>(reference);
        public bool Release(AssetHandle handle) => inner.Release(handle);
        public int HeldCount(string key) => inner.HeldCount(key);
        public int UnloadUnusedAssets() => inner.UnloadUnusedAssets();
        public bool TryGetContentFile(string relativePath, out string fullPath) => inner.TryGetContentFile(relativePath, out fullPath);
    }

    [Fact]
    public void A_new_game_that_cannot_be_made_is_told_and_a_later_tap_tries_again()
    {
        var store = new HidingStore(ResourceMaster.Store);
        var previous = ResourceMaster.Store;
        ResourceMaster.Store = store;
        try
        {
            // Connects the shell to the UI's dialogs, so the alert raised below can be read from
            // the context and closed like a real one.
            ui.Root.Context.WireShell();
            var watcher = scope.Watcher();
            Shell.Scenes.ChangeScene("TitleScene", 0);
            var title = scenes.CurrentNode!.GetComponent<TitleScene>()!;
            scope.LoadThrough(watcher);
            FramesUntil(() => title.isShowTitle, 80);

            Frame(click: true);
            scope.Run(title.NewGameTask!);
            // The failure clears the tap flag, without which no later tap would count, and leaves
            // the data as a new game without characters.
            Assert.False(title.isTapNextScne);
            Assert.False(title.isMovedScene);
            Assert.True(DataCenter.data!.IsNewGame());
            Assert.Empty(DataCenter.data.characters);
            FramesUntil(() => ui.Root.Context.Dialogs.Alerts.OpenDialog != null, 10);
            var alert = ui.Root.Context.Dialogs.Alerts.OpenDialog!;
            Assert.Equal(LocalizeMaster.System.Get("NewGameFailed"), alert.messageText.text);
            Assert.Equal("TitleScene", scenes.CurrentName);

            // While the notice is open the tap is not taken; once it is closed, a tap tries again.
            Frame(click: true);
            Assert.False(title.isTapNextScne);
            alert.Close();
            // Close does not end the notice at once; taps count only when the shell no longer
            // reports it open.
            FramesUntil(() => !Shell.Alert.IsOpen, 40);
            store.hide = false;
            Frame(click: true);
            // The property is read again because the second tap starts a new task. Had that tap
            // been ignored, the finished first task would return at once and the next assert would
            // fail.
            scope.Run(title.NewGameTask!);
            Assert.False(DataCenter.data.IsNewGame());
            FramesUntil(() => scenes.CurrentName == "AdventureScene", 20);
        }
        finally
        {
            // The scope does not record the asset store, so the test has to put it back itself,
            // even when an assert fails.
            ResourceMaster.Store = previous;
        }
    }

    [Fact]
    public void An_unknown_scene_keeps_the_current_one()
    {
        // The 0.3 s fade would be running now if the name were looked up only after the fade had
        // started.
        Shell.Scenes.ChangeScene("NoSuchScene", 0.3f);
        Assert.Equal("SplashScreen", scenes.CurrentName);
        Assert.False(scenes.IsFading);
    }
}
