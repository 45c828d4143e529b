/*
 * Opens the shared dialogs through their static Show calls and checks them in the dialog host of a
 * UI harness. Most rules live in one theory, where a sentence names the rule and also picks its
 * branch; the longer ones have tests of their own. Each case shows a dialog, runs frames until it
 * is open, acts on it directly or by a click, then reads the callback list, the stack and the
 * sounds. Payment, language and shell services are static, so they are set up for each test and
 * put back after it.
 */
using System.Numerics;
using Farhollow.Game.UI.Widgets;

/// <summary>The shared dialogs' rules: duplicates, costs, input limits, empty lists and choices.</summary>
[Collection("UI layer")]
public sealed class SharedDialogTests : IDisposable
{
    private readonly UIHarness ui = new(0.05f);
    /// <summary>
    /// Fixes the language, since some checks compare English wording such as the login bonus line.
    /// </summary>
    private readonly LanguageScope language = new(SystemLanguage.English);
    /// <summary>
    /// Taken before the test body puts its own payment in, so Dispose can restore it.
    /// </summary>
    private readonly Func<int, bool> previousPayment = Confirmation.UsePrayer;

    /// <summary>
    /// Connects the static shell services to this harness, so a call such as Shell.Confirm.Show
    /// opens its dialog in the Host read below.
    /// </summary>
    public SharedDialogTests() => ui.Root.Context.WireShell();

    public void Dispose()
    {
        Confirmation.UsePrayer = previousPayment;
        language.Dispose();
        ui.Dispose();
        Shell.UseHeadless();
    }

    private DialogHost Host => ui.Root.Context.Dialogs;

    /// <summary>
    /// Runs 0.6 s of frames for the dialog to open, then demands exactly one of its type that is
    /// not closing. A duplicate fails here just as a missing dialog does.
    /// </summary>
    private T Open<T>() where T : Dialog
    {
        ui.Frames(12);
        return Assert.Single(Host.Stack.OfType<T>(), d => !d.IsClosing);
    }

    /// <summary>
    /// Counts by node name, leaving out dialogs already on their way out, so a closing one is not
    /// taken for a duplicate.
    /// </summary>
    private int Open(string name) => Host.Stack.Count(d => d.node.name == name && !d.IsClosing);

    /// <summary>
    /// Each sentence must match a case label in Dialog_rules letter for letter; one that matches
    /// none ends in the default branch and throws.
    /// </summary>
    public static TheoryData<string> Cases => new()
    {
        "a cost above the prayer held keeps the confirmation open and runs nothing",
        "a cost of 0 hides the cost panel and touches no prayer",
        "20 characters are taken and 21 bring the limit alert",
        "an empty choice list shows its title and closes only by its close button",
        "a second prayer notice plays the reward sound and shows nothing new",
        "a second alert plays the dialog sound and its callback never runs",
        "a choice row calls back with its index and closes",
        "a language choice stores it, runs the callback and closes",
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Dialog_rules(string rule)
    {
        // Payment draws on this balance of 10, so a price of 50 is refused and an unchanged 10
        // proves that nothing was taken.
        var data = new GameData { prayer = 10 };
        Confirmation.UsePrayer = data.UsePrayer;
        var runs = new List<string>();
        switch (rule)
        {
            case "a cost above the prayer held keeps the confirmation open and runs nothing":
            {
                // 50 is more than the 10 held, so the cost is displayed but the payment will fail.
                ConfirmDialog.Show("Hurry?", () => runs.Add("ok"), 50);
                var confirm = Open<ConfirmDialog>();
                Assert.True(confirm.usePrayerPanel.activeSelf);
                Assert.Equal("50", confirm.usePrayerText.text);
                Assert.True(confirm.prayerButtonImage.node.activeSelf);
                // The payment comes before the callback: when it is refused, the callback is not
                // run and the dialog stays open for another choice.
                confirm.Confirm();
                ui.Frames(12);
                Assert.False(confirm.IsClosing);
                Assert.Empty(runs);
                Assert.Equal(10, data.prayer);
                // The refusal told the player, over the confirmation.
                Assert.Contains(Host.Stack.OfType<ConfirmDialog>(), d => d.messageText.text == LocalizeMaster.System.Get("PrayerNotEnough"));
                Assert.False(confirm.isCloseTapOutFrame);
                break;
            }
            case "a cost of 0 hides the cost panel and touches no prayer":
            {
                // Goes through the shell service instead of the dialog's own Show, which covers
                // the wiring made in the constructor too.
                Shell.Confirm.Show("Go?", () => runs.Add("ok"), 0);
                var confirm = Open<ConfirmDialog>();
                Assert.False(confirm.usePrayerPanel.activeSelf);
                confirm.Confirm();
                // The dialog is already closing after the first call, so this one must do nothing;
                // otherwise the list would hold two entries.
                confirm.Confirm();
                Assert.Equal(new[] { "ok" }, runs);
                Assert.True(confirm.IsClosing);
                Assert.Equal(10, data.prayer);
                break;
            }
            case "20 characters are taken and 21 bring the limit alert":
            {
                InputDialog.Show("Name?", "your name", text => runs.Add(text));
                var input = Open<InputDialog>();
                Assert.Equal("your name", input.inputText.placeholder);
                // One character over the limit. The field itself takes it, and the length is only
                // judged when the input is finished.
                input.inputText.text = new string('a', 21);
                input.FinishInput();
                var alert = Open<AlertDialog>();
                Assert.Contains("20", alert.messageText.text);
                Assert.Empty(runs);
                Assert.False(input.IsClosing);
                // The alert is closed and given its frames before the second try, leaving the
                // input dialog to be finished with a valid text.
                alert.Close();
                ui.Frames(12);
                // Exactly 20 is still allowed, so the limit is inclusive.
                input.inputText.text = new string('b', 20);
                input.FinishInput();
                // A repeated finish while the dialog closes must not hand the text over twice.
                input.FinishInput();
                Assert.Equal(new[] { new string('b', 20) }, runs);
                Assert.True(input.IsClosing);
                break;
            }
            case "an empty choice list shows its title and closes only by its close button":
            {
                SelectMessageDialog.Show("Pick", new List<string>(), i => runs.Add("row " + i));
                var select = Open<SelectMessageDialog>();
                Assert.Equal("Pick", select.titleText.text);
                Assert.Equal(0, select.selectList.scroller.ActiveCellCount);
                // With no rows there is nothing to choose, and a press on the background is
                // ignored, which leaves the close button as the way out.
                select.OnBackgroundPressed();
                Assert.False(select.IsClosing);
                ui.Click(ui.CentreOf(select.closeButton!.node));
                Assert.True(select.IsClosing);
                Assert.Empty(runs);
                break;
            }
            case "a second prayer notice plays the reward sound and shows nothing new":
            {
                var sounds = new List<string>();
                // Put in before the first notice, so that its sound is counted along with the
                // second one's.
                Shell.Sound = new RecordingSound(sounds);
                PrayerDialog.Show(PrayerDialog.Kind.LoingBonus, 5);
                var notice = Open<PrayerDialog>();
                Assert.Equal("+5", notice.prayerText.text);
                Assert.StartsWith("Login bonus!", notice.infoText.text);
                PlayerStatus.PlayOtherSENow = false;
                // Another kind and another amount on purpose: if the open notice were refilled its
                // text would turn from +5 to +40.
                PrayerDialog.Show(PrayerDialog.Kind.Review, 40);
                ui.Frames(12);
                Assert.Equal(1, Open(PrayerDialog.Reference));
                Assert.Equal("+5", notice.prayerText.text);
                // One sound for each Show call, although only the first opened a notice.
                Assert.Equal(2, sounds.Count(s => s == "Reward"));
                break;
            }
            case "a second alert plays the dialog sound and its callback never runs":
            {
                AlertDialog.Show("first", () => runs.Add("first"));
                var alert = Open<AlertDialog>();
                // Counted after the first alert has opened, so the difference below belongs to the
                // second call alone.
                var shown = ui.Sounds.Count("ShowDialog");
                AlertDialog.Show("second", () => runs.Add("second"));
                ui.Frames(12);
                Assert.Equal(shown + 1, ui.Sounds.Count("ShowDialog"));
                Assert.Equal(1, Open(AlertDialog.Reference));
                Assert.Equal("first", alert.messageText.text);
                alert.OnBackgroundPressed();
                // The callback belongs to the closing of the alert, so the frames run until the
                // stack is empty before the list is read.
                ui.FramesUntil(() => Host.Stack.Count == 0, 40);
                Assert.Equal(new[] { "first" }, runs);
                Assert.True(ui.Sounds.Count("Select") >= 1);
                break;
            }
            case "a choice row calls back with its index and closes":
            {
                SelectMessageDialog.Show("Pick", new List<string> { "zero", "one", "two" }, i => runs.Add("row " + i));
                var select = Open<SelectMessageDialog>();
                // Rows count from 0, so cell 1 is the entry "one" and the callback must receive 1.
                var row = select.selectList.scroller.GetActiveCell(1)!;
                Assert.Equal("Cell 1", row.name);
                ui.Click(ui.CentreOf(row.GetComponent<SelectButtonCellView>()!.button.node));
                Assert.Equal(new[] { "row 1" }, runs);
                Assert.True(select.IsClosing);
                break;
            }
            case "a language choice stores it, runs the callback and closes":
            {
                // The callback records the language current at that moment, so "French" proves
                // that the choice was stored before the callback ran.
                LangDialog.Show(() => runs.Add(Localization.CurrentLanguage().ToString()));
                var lang = Open<LangDialog>();
                Assert.Equal("Français", lang.frButton.node.GetComponentInChildren<Text>()!.text);
                ui.Click(ui.CentreOf(lang.frButton.node));
                Assert.Equal(new[] { "French" }, runs);
                Assert.Equal("French", Localization.Preference.Read());
                Assert.True(lang.IsClosing);
                break;
            }
            default:
                throw new ArgumentException(rule);
        }
    }

    [Fact]
    public void A_paste_is_capped_and_the_dialog_still_alerts_beyond_twenty()
    {
        var runs = new List<string>();
        InputDialog.Show("Name?", "", text => runs.Add(text));
        var input = Open<InputDialog>();
        // Far longer than a field may hold, with a line break and a control character near the
        // end, to try the length cap and the character rules together.
        var clipboard = new FixedClipboard(new string('x', 50_000) + "\n\u0007tail");
        input.inputText.Focus();
        Assert.True(input.inputText.State.Paste(clipboard));
        // The lower bound matters as much as the upper: a paste cut to 20 would pass as valid and
        // the alert would not come.
        Assert.InRange(input.inputText.text.Length, 21, TextEditState.HardLimit);
        Assert.DoesNotContain('\n', input.inputText.text);
        Assert.DoesNotContain('\u0007', input.inputText.text);
        input.FinishInput();
        Assert.Empty(runs);
        Assert.Equal(1, Open(AlertDialog.Reference));
    }

    [Fact]
    public void The_gold_offer_opens_from_the_model_with_its_frame_and_copies_allowed()
    {
        GameData.BuyGoldDialogOpener = BuyGoldDialog.Show;
        try
        {
            GameData.BuyGoldDialogOpener();
            // Unlike alerts and prayer notices, a second offer opens beside the first, so two are
            // expected.
            GameData.BuyGoldDialogOpener();
            ui.Frames(12);
            var offers = Host.Stack.OfType<BuyGoldDialog>().ToList();
            Assert.Equal(2, offers.Count);
            Assert.All(offers, o => Assert.Equal(BuyGoldDialog.Reference, o.node.name));
            Assert.NotNull(offers[0].framePanel);
        }
        finally
        {
            // The opener is static and would otherwise keep pointing at the dialog for later
            // tests.
            GameData.BuyGoldDialogOpener = null;
        }
    }

    [Fact]
    public void The_gold_notice_shows_the_gold_gained()
    {
        GoldDialog.Show(1234);
        // The amount carries a plus sign and no thousands separator.
        Assert.Equal("+1234", Open<GoldDialog>().goldText.text);
    }

    /// <summary>
    /// Keeps the clip names in order of play and ignores the volume; a repeated name counts as
    /// another play.
    /// </summary>
    private sealed class RecordingSound : ISoundService
    {
        private readonly List<string> played;
        public RecordingSound(List<string> played) => this.played = played;
        public void PlayMenuSe(string clipName, float volume) => played.Add(clipName);
    }

    private sealed class FixedClipboard : IClipboard
    {
        private string text;
        public FixedClipboard(string text) => this.text = text;
        public string? GetText() => text;
        public void SetText(string value) => text = value;
    }
}
