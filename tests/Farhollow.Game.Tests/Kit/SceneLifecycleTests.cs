/*
 * Drives a SceneManager by hand, in frames of 0.05 s, to pin when scenes exit, are destroyed,
 * enter and start, and what a scene change does to a fade, a refused exit and an open dialog.
 * Probe scenes append their steps to one static log, and the tests compare that log with the
 * frames run so far. The manager is installed on the harness root before a test asks for a scene,
 * and the static registrations and the shell's scene service are undone afterwards.
 */
using System.Numerics;

/// <summary>A scene that records its steps into a shared log.</summary>
public sealed class ProbeScene : Scene
{
    /// <summary>
    /// Static because the manager builds the scenes itself through Build and the test holds no
    /// instance beforehand. It outlives a test, so the constructor has to clear it.
    /// </summary>
    public static readonly List<string> Log = new();
    public bool refuse;

    protected override void OnEnter() => Log.Add(Name + " enter");
    protected override void OnExit() => Log.Add(Name + " exit");
    public override void Start() => Log.Add(Name + " start");
    /// <summary>
    /// The flag can only add a refusal: with refuse false the base rule still decides, so a hold on
    /// the scene keeps its effect.
    /// </summary>
    public override bool CanExit() => !refuse && base.CanExit();

    public static UINode Build() => SceneLayout.Canvas(new ProbeScene(), out _);
}

[Collection("UI layer")]
public sealed class SceneLifecycleTests : IDisposable
{
    private readonly UIHarness ui = new(0.05f, mainCanvas: false);
    private readonly SceneManager scenes = new() { FirstScene = null };
    /// <summary>
    /// Field initialisers run before the constructor body, so this keeps the service that was in
    /// place before Install.
    /// </summary>
    private readonly ISceneService previous = Shell.Scenes;

    public SceneLifecycleTests()
    {
        ProbeScene.Log.Clear();
        SceneManager.Register("ProbeA", ProbeScene.Build);
        SceneManager.Register("ProbeB", ProbeScene.Build);
        scenes.Install(ui.Root);
        ui.Scenes = scenes;
    }

    public void Dispose()
    {
        // The manager stops while its scene names and the harness root still exist; the root it
        // was installed on goes last.
        scenes.Stop();
        Shell.Scenes = previous;
        SceneManager.Unregister("ProbeA");
        SceneManager.Unregister("ProbeB");
        ui.Dispose();
    }

    [Fact]
    public void A_scenes_texts_are_read_ahead_while_the_screen_darkens_and_their_faults_told_on_the_main_thread_as_it_is_built()
    {
        var folder = Directory.CreateTempSubdirectory("farhollow-layouts-");
        var savedRoot = TextResources.RootFolder;
        var savedErrorLine = Localization.ErrorLine;
        var errors = new List<(string line, int thread)>();
        var texts = new List<string>();
        // The texts are asked for inside the builder, so the moment they are taken is the moment
        // the scene is built.
        SceneManager.Register("ProbeTexts", () =>
        {
            texts.Add(LayoutTexts.Title("ProbeTexts", "Hello").Single(t => t.language == SystemLanguage.English).title);
            return ProbeScene.Build();
        });
        try
        {
            var file = Path.Combine(folder.FullName, "Localize", "Layouts", "ProbeTexts.json");
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            // The English text is usable while the Klingon entry is the fault to be reported, so
            // one file shows that a bad language does not lose the good one.
            File.WriteAllText(file, """{ "oneLine": [ { "key": "Hello", "English": "Hello", "Klingon": "nuqneH" } ] }""");
            TextResources.RootFolder = () => folder.FullName;
            // The line may be told from another thread, hence the lock; the thread id is kept to
            // prove below which thread told it.
            Localization.ErrorLine = line => { lock (errors) errors.Add((line, Environment.CurrentManagedThreadId)); };

            // With a fade of 0.4 s the build waits for 0.2 s of frames. None are run yet, so what
            // follows happens before the scene exists.
            scenes.ChangeScene("ProbeTexts", 0.4f);
            var ahead = LayoutTexts.ReadingAhead("ProbeTexts");
            Assert.NotNull(ahead);
            // No frame runs during this wait, so the read has to end without the main thread's
            // help. The limit of 10 s turns a hang into a failure.
            Assert.True(SpinWait.SpinUntil(() => ahead.IsCompleted, TimeSpan.FromSeconds(10)));
            // Read before the scene is built: a file gone by then changes nothing.
            File.Delete(file);
            // The faulty file has been read in full by now, yet its fault must stay untold until
            // the build.
            lock (errors) Assert.Empty(errors);
            // Six frames make 0.3 s, past the 0.2 s of darkening, so the builder has run.
            ui.Frames(6);
            Assert.Equal(new[] { "Hello" }, texts);
            var (line, thread) = Assert.Single(errors);
            Assert.Contains("Klingon", line);
            Assert.Equal(Environment.CurrentManagedThreadId, thread);
            // The finished read is not kept once the build has used it.
            Assert.Null(LayoutTexts.ReadingAhead("ProbeTexts"));
        }
        finally
        {
            SceneManager.Unregister("ProbeTexts");
            TextResources.RootFolder = savedRoot;
            Localization.ErrorLine = savedErrorLine;
            folder.Delete(true);
        }
    }

    [Fact]
    public void The_old_scene_exits_and_goes_only_once_the_fade_has_darkened_then_the_new_one_enters_and_starts()
    {
        scenes.ChangeScene("ProbeA", 0);
        ui.Frame();
        var a = scenes.CurrentNode!;
        Assert.Equal(new[] { "ProbeA enter", "ProbeA start" }, ProbeScene.Log);
        Assert.Same(scenes, ((ProbeScene)scenes.CurrentScene!).Context.Scenes);

        ProbeScene.Log.Clear();
        scenes.ChangeScene("ProbeB", 0.4f);
        // Darkening takes 0.2 s: four frames of 0.05 s; the old scene stays meanwhile.
        for (var i = 0; i < 3; i++)
        {
            ui.Frame();
            Assert.False(a.destroyed);
            Assert.Empty(ProbeScene.Log);
        }
        // The fourth frame reaches 0.2 s. Exit, destruction, enter and start all fall in this one
        // frame, while the screen is still fully dark.
        ui.Frame();
        Assert.True(a.destroyed);
        Assert.Equal(new[] { "ProbeA exit", "ProbeB enter", "ProbeB start" }, ProbeScene.Log);
        Assert.Equal("ProbeB", scenes.CurrentName);
        Assert.Equal(1f, scenes.FadeAlpha, 2);
        ui.FramesUntil(() => !scenes.IsFading, 10);
        Assert.Equal(0f, scenes.FadeAlpha);
    }

    [Fact]
    public void A_refused_exit_keeps_the_scene_while_the_restart_still_reaches_the_title()
    {
        scenes.ChangeScene("ProbeA", 0);
        ui.Frame();
        var a = (ProbeScene)scenes.CurrentScene!;
        // Ten frames are 0.5 s, longer than the whole 0.2 s fade, so a change that was merely
        // postponed would show up here.
        using (a.HoldExit())
        {
            scenes.ChangeScene("ProbeB", 0.2f);
            ui.Frames(10);
            Assert.Same(a, scenes.CurrentScene);
            Assert.False(scenes.IsFading);
        }
        a.refuse = true;
        // A change with a fade of 0 is decided within the call, so the result is checked without
        // running a frame.
        scenes.ChangeScene("ProbeB", 0);
        Assert.Same(a, scenes.CurrentScene);
        a.refuse = false;
        scenes.ChangeScene("ProbeB", 0);
        Assert.Equal("ProbeB", scenes.CurrentName);

        ((ProbeScene)scenes.CurrentScene!).refuse = true;
        // The scene refuses to exit, yet the restart goes through, and the log shows that its exit
        // step still ran.
        DataCenter.ReStart();
        ui.FramesUntil(() => scenes.CurrentName == TitleScene.SceneName, 40);
        Assert.Contains("ProbeB exit", ProbeScene.Log);
    }

    [Fact]
    public void A_dialog_goes_with_its_scene_without_its_close_steps()
    {
        scenes.ChangeScene("ProbeA", 0);
        ui.Frame();
        // The dialog hangs under the current scene's node, which is why it is destroyed along with
        // the scene.
        var dialog = ui.Root.Context.Dialogs.ShowFromResources<ConfirmDialog>(WindowConfirm.Reference, true, null, true)!;
        Assert.Same(scenes.CurrentNode, dialog.node.parent);
        scenes.ChangeScene("ProbeB", 0);
        // No frame has run since the change, so closing steps spread over frames cannot have been
        // played. The host must also have dropped the dialog from its stack.
        Assert.True(dialog.node.destroyed);
        Assert.Empty(ui.Root.Context.Dialogs.Stack);
    }
}
