/*
 * Drives a SceneWatcher through simulated frames and checks its answer to taps, to the back key
 * and to the build settings. The constructor hands the scope's watcher to the UI harness and puts
 * a recorder in Shell.Sound, so a gesture played on the harness ends as counts on the watcher and
 * clip names in the list. Shell, PlayerStatus and Settings are static, so the class shares the "UI
 * layer" collection, whose tests do not run in parallel, and puts back flags it changes.
 */
using System.Numerics;

/// <summary>The watcher's tap feedback, the back key and the build-state label.</summary>
[Collection("UI layer")]
public sealed class TapFeedbackTests : IDisposable
{
    private readonly ShellScope scope = new();
    private readonly UIHarness ui = new(0.05f);
    private readonly List<string> sounds = new();
    private readonly SceneWatcher watcher;

    public TapFeedbackTests()
    {
        watcher = scope.Watcher();
        ui.Watcher = watcher;
        Shell.Sound = new Recording(sounds);
        // A flag left on by an earlier test would mute the taps here, so it is cleared before each
        // test and again in Dispose.
        PlayerStatus.PlayOtherSENow = false;
    }

    public void Dispose()
    {
        PlayerStatus.PlayOtherSENow = false;
        ui.Dispose();
        scope.Dispose();
    }

    /// <summary>
    /// Keeps clip names in order and ignores the volume; the list belongs to the test, which reads
    /// it after the frames have run.
    /// </summary>
    private sealed class Recording : ISoundService
    {
        private readonly List<string> played;
        public Recording(List<string> played) => this.played = played;
        public void PlayMenuSe(string clipName, float volume) => played.Add(clipName);
    }

    /// <summary>
    /// The number is the expected count for the particle, the sound and the watcher's own counter
    /// alike, as the three must agree.
    /// </summary>
    public static TheoryData<string, int> Gestures => new()
    {
        { "a click", 1 },
        { "a press held still, then released", 1 },
        { "a press dragged 60 pixels before release", 0 },
        { "a release while another menu sound mutes", 0 },
        { "a release whose feedback finds a menu sound started meanwhile", 0 },
    };

    [Theory]
    [MemberData(nameof(Gestures))]
    public void A_tap_gives_one_particle_and_the_tap_sound_unless_it_moved_or_a_sound_mutes_it(string gesture, int feedback)
    {
        var at = new Vector2(270, 480);
        ui.Pointer = at;
        switch (gesture)
        {
            case "a click":
                ui.Click(at);
                break;
            case "a press held still, then released":
                ui.Press(at);
                // A move of 20 by 20, about 28 pixels, still counts as a tap, while the 60 pixels
                // of the next case do not.
                ui.Pointer = at + new Vector2(20, 20);
                ui.Frame(held: true);
                ui.Frame(release: true);
                break;
            case "a press dragged 60 pixels before release":
                ui.Press(at);
                ui.Pointer = at + new Vector2(60, 0);
                ui.Frame(held: true);
                ui.Frame(release: true);
                break;
            case "a release while another menu sound mutes":
                ui.Press(at);
                // The menu sound starts between press and release, so the mute is already on when
                // the tap ends.
                PlayerStatus.PlaySEToSelect();
                ui.Frame(release: true);
                break;
            case "a release whose feedback finds a menu sound started meanwhile":
                ui.Press(at);
                ui.Frame(release: true);
                // The flag goes up after the release frame. The expected zero shows that the mute
                // is looked at when the feedback is given, not only at the release.
                PlayerStatus.PlayOtherSENow = true;
                break;
        }
        // The feedback may come in a frame after the release, so a few more run before anything is
        // counted.
        ui.Frames(3);
        Assert.Equal(feedback, watcher.TapFeedbackCount);
        Assert.Equal(feedback, watcher.tapEffect!.Emitted);
        Assert.Equal(feedback, sounds.Count(s => s == "Tap"));
    }

    [Fact]
    public void Escape_sends_the_game_to_the_background_and_Backspace_does_nothing()
    {
        var app = (HeadlessApplication)Shell.App;
        // Backspace goes first, so the zero is its own result and the later count of one belongs
        // to Escape alone.
        ui.Frame(keys: Raylib_cs.KeyboardKey.Backspace);
        Assert.Equal(0, app.BackgroundCount);
        ui.Frame(keys: Raylib_cs.KeyboardKey.Escape);
        Assert.Equal(1, app.BackgroundCount);
        Assert.Equal(0, app.QuitCount);
    }

    [Theory]
    [InlineData(true, true, "")]
    [InlineData(false, true, "[保存不可]")]
    [InlineData(true, false, "デバッグモード")]
    [InlineData(false, false, "[保存不可]デバッグモード")]
    public void The_build_state_label_names_what_is_off_and_hides_when_nothing_is(bool shouldSave, bool production, string text)
    {
        // Both settings are static and would leak into other tests, so they are kept here and put
        // back in the finally block.
        var (save, mode) = (Settings.ShouldSave, Settings.ProductionMode);
        try
        {
            Settings.ShouldSave = shouldSave;
            Settings.ProductionMode = production;
            // The label is checked on a new watcher that begins after the settings have changed,
            // so no text made under the old values can be read.
            var fresh = new SceneWatcher { IsWindowActive = () => true };
            SceneWatcher.ResetForTests();
            fresh.Begin();
            fresh.Update(0.01f);
            Assert.Equal(text, fresh.debugText!.text);
            Assert.Equal(text.Length > 0, fresh.debugText.node.activeSelf);
        }
        finally
        {
            (Settings.ShouldSave, Settings.ProductionMode) = (save, mode);
        }
    }
}
