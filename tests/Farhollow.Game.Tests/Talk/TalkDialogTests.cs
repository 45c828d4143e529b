/*
 * Drives the conversation player and its queue frame by frame through a replay world. Most tests
 * build a talk in memory with Step and Talk, show it through the shell, and take the open dialog
 * from Shown; the tests of holds use stored talks instead, because only those have a key to count.
 * Taps are made only after enough simulated time has run, since the dialog ignores a tap that
 * follows a line too soon. Callbacks are awaited over further frames because closing is not
 * finished within the tap.
 */
using System.Numerics;
using Farhollow.Game.Scenes.Replay;

/// <summary>The conversation player: slides, highlight, name plate, the tap guard, placeholders, names, skipping; and the queue's joins and holds.</summary>
[Collection("UI layer")]
public sealed class TalkDialogTests : IDisposable
{
    private readonly ReplayWorld world = new();
    private ConversationQueue Talks => world.UI.Root.Context.Talks;
    private IAssetStore Store => ResourceMaster.Store;

    public void Dispose() => world.Dispose();

    /// <summary>
    /// The line is written into each language entry of the step, so the text shown does not depend
    /// on the language in use.
    /// </summary>
    private static TalksMaster.Flow Step(TalksMaster.Kind kind, TalksMaster.ShowCharacter side = TalksMaster.ShowCharacter.None, string name = "", string line = "", string sprite = "")
    {
        var flow = new TalksMaster.Flow { kind = kind, showCharacterPosition = side, nameId = name, characterSprite = sprite };
        foreach (var text in flow.LCTalk) text.message = line;
        return flow;
    }

    private static TalksMaster Talk(params TalksMaster.Flow[] flows)
    {
        var talk = new TalksMaster { flows = flows.ToList() };
        foreach (var title in talk.LCName) title.title = "Test talk";
        return talk;
    }

    /// <summary>
    /// Waits for a dialog that has begun a step and is not closing. Without the closing check, a
    /// test that plays two conversations in a row could be handed the outgoing dialog instead of
    /// the next one.
    /// </summary>
    private TalkDialog Shown()
    {
        world.UI.FramesUntil(() => Talks.OpenDialog is { currentFlow: not null, IsClosing: false }, 3000);
        return Talks.OpenDialog!;
    }

    [Fact]
    public void Portraits_slide_in_from_700_to_180_in_half_a_second_and_the_speaker_is_lit_while_the_other_is_dimmed()
    {
        var done = 0;
        Shell.Talk.Show(Talk(
            Step(TalksMaster.Kind.ShowLeftCharacer, sprite: "Pictures/Portraits/Hero.png"),
            Step(TalksMaster.Kind.ShowRightCharacter, sprite: "Pictures/Portraits/Guide.png"),
            Step(TalksMaster.Kind.Talk, TalksMaster.ShowCharacter.Left, "Hero", "%Hero% %Hero1% %Hero10% %Hero3% %Enemy%"),
            Step(TalksMaster.Kind.Talk, TalksMaster.ShowCharacter.None, "", "narration"),
            Step(TalksMaster.Kind.RemoveLeftCharacter)), () => done++);
        var dialog = Shown();
        // The first step has only just begun, so the portrait may have moved at most 60 units from
        // its start at -700.
        Assert.InRange(dialog.leftCharacterObject.anchoredPosition.X, -700, -640);
        Assert.Equal(new Vector2(256, 256), dialog.leftCharacterObject.sizeDelta);
        // Half of the half-second slide: an even pace would put the portrait at -700 + 520 / 2 =
        // -440, and the range allows 80 units either way.
        world.Run(0.25f);
        Assert.InRange(dialog.leftCharacterObject.anchoredPosition.X, -520, -360);
        // The next step starts only once the slide has ended, so the position can be compared
        // exactly here.
        world.UI.FramesUntil(() => dialog.currentFlow?.kind == TalksMaster.Kind.ShowRightCharacter, 20);
        Assert.Equal(-180, dialog.leftCharacterObject.anchoredPosition.X);
        world.UI.FramesUntil(() => dialog.currentFlow?.kind == TalksMaster.Kind.Talk, 20);
        Assert.Equal(180, dialog.rightCharacterObject.anchoredPosition.X);

        // Runs past the tap guard, so the line is on screen and the TapNext below is accepted.
        world.Run(0.6f);
        Assert.True(dialog.namePanel.activeSelf);
        Assert.Equal(world.Hero.GetName(), dialog.nameText.text);
        // Covers each way a placeholder can end: a known character gives its name, %Hero1% and
        // %Hero10% stay as written, %Hero3% turns into question marks, and %Enemy% gives whatever
        // GetName finds.
        Assert.Equal(world.Hero.GetName() + " %Hero1% %Hero10% ???? " + dialog.GetName("Enemy"), dialog.messageBox.text);
        Assert.Equal(1f, dialog.leftCharacterObject.localScale.X);
        Assert.Equal(0.95f, dialog.rightCharacterObject.localScale.X);
        Assert.Equal(TalkDialog.Grey, dialog.rightCharacterImage.color);

        dialog.TapNext();
        world.Run(0.6f);
        // Narration shows no name plate; with the left lit and the right dimmed already it changes nothing.
        Assert.False(dialog.namePanel.activeSelf);
        Assert.Equal(1f, dialog.leftCharacterObject.localScale.X);
        Assert.Equal(0.95f, dialog.rightCharacterObject.localScale.X);
        dialog.TapNext();
        world.UI.FramesUntil(() => done == 1, 60);
        // All five steps were taken: the last tap leads into the step that removes the left
        // portrait, which needs no tap of its own and returns it to -700.
        Assert.Equal(5, dialog.talkIndex);
        Assert.False(dialog.leftCharacterObject.activeSelf);
        Assert.Equal(-700, dialog.leftCharacterObject.anchoredPosition.X);
    }

    [Fact]
    public void A_tap_03_seconds_after_a_line_does_nothing_and_one_at_06_seconds_takes_it()
    {
        Shell.Talk.Show(Talk(Step(TalksMaster.Kind.Talk, line: "one"), Step(TalksMaster.Kind.Talk, line: "two")), null);
        var dialog = Shown();
        // Steps of 0.1 s make each 0.3 s run three frames, so the taps fall 0.3 s and 0.6 s after
        // the line appeared.
        world.UI.Delta = 0.1f;
        world.Run(0.3f);
        dialog.TapNext();
        // The index already points past the step on screen: 1 while the first line shows, 2 while
        // the second does.
        Assert.Equal(1, dialog.talkIndex);
        world.Run(0.3f);
        dialog.TapNext();
        Assert.Equal(2, dialog.talkIndex);
        // A press through the window goes the same way, once the tap button's own second has passed.
        world.Run(1.1f);
        world.UI.Click(new Vector2(270, 600));
        Assert.True(dialog.IsClosing);
    }

    [Fact]
    public void An_empty_conversation_closes_at_once_and_calls_back_and_a_missing_one_plays_as_empty()
    {
        var ran = new List<string>();
        // Both are requested before a frame runs, so the order of the callbacks also shows that
        // the queue keeps the order of requests.
        Shell.Talk.Show(Talk(), () => ran.Add("empty"));
        Shell.Talk.Show("9/NoSuchTalk", () => ran.Add("missing"));
        world.UI.FramesUntil(() => ran.Count == 2, 3000);
        Assert.Equal(new[] { "empty", "missing" }, ran);
        Assert.False(Talks.IsShowing);
    }

    [Fact]
    public void A_skipped_story_still_sets_its_flag_after_the_confirmation()
    {
        var story = Talk(Step(TalksMaster.Kind.Talk, line: "once upon a time"), Step(TalksMaster.Kind.Talk, line: "the end"));
        // A talk built in memory has no path of its own. The reference is what ties it to a story,
        // and its last part matches the flag checked at the end.
        story.reference = "Assets/Model/Helps/Story/FirstCaveSearch.asset";
        var after = 0;
        Story.Show(story, false, () => after++);
        var dialog = Shown();
        // Skipping only opens a confirmation; the story's callback and its flag follow once that
        // is confirmed.
        dialog.TapSkipButton();
        world.UI.FramesUntil(() => world.UI.Root.Context.Dialogs.Stack.OfType<ConfirmDialog>().Any(), 30);
        var confirm = world.UI.Root.Context.Dialogs.Stack.OfType<ConfirmDialog>().Single();
        Assert.Equal(Localization.MultiLine.Get("SkipConfirm", dialog.localize), confirm.messageText.text);
        confirm.Confirm();
        world.UI.FramesUntil(() => after == 1, 60);
        Assert.True(world.Data.IsShowStory(StoryBit.FirstCaveSearch));
    }

    [Fact]
    public void Names_come_from_the_players_characters_then_the_name_table_else_question_marks()
    {
        Shell.Talk.Show(Talk(Step(TalksMaster.Kind.Talk, line: "hi")), null);
        var dialog = Shown();
        Assert.Equal(world.Hero.GetName(), dialog.GetName("Hero"));
        // Renaming while the dialog is open shows that the name is looked up on each call and not
        // kept from the start of the talk.
        world.Hero.SetName("Rowan");
        Assert.Equal("Rowan", dialog.GetName("Hero"));
        Assert.False(string.IsNullOrEmpty(dialog.GetName("Guide")));
        Assert.NotEqual("????", dialog.GetName("Guide"));
        Assert.Equal("????", dialog.GetName("Hero3"));
        Assert.True(TalkDialog.IsShow());
    }

    [Fact]
    public void A_request_for_a_conversation_already_asked_joins_it_and_its_asset_is_given_back()
    {
        const string id = "1/BuildingList";
        var key = TalksMaster.KeyOf(id);
        var order = new List<string>();
        // The name table may already be held by others, so its count is compared with this
        // starting value and not with zero.
        var names = Store.HeldCount(NameMaster.Key);
        Shell.Talk.Show(id, () => order.Add("first"));
        var dialog = Shown();
        Assert.Equal(1, Store.HeldCount(key));
        // The same conversation, loaded by the caller, while it plays.
        var loaded = world.Scope.Load(ResourceMaster.Create<TalksMaster>(key))!;
        Assert.Equal(2, Store.HeldCount(key));
        // Joining gives back the hold that came with the caller's asset, so the count drops from 2
        // to 1. The third request names the talk by id and leaves no further hold either.
        Shell.Talk.Show(loaded, () => order.Add("second"));
        Shell.Talk.Show(id, () => order.Add("third"));
        Assert.Equal(2, Talks.Joined);
        Assert.Equal(1, Store.HeldCount(key));
        Assert.Equal(0, Talks.Waiting);
        TalkDriver.PlayThrough(world.UI, dialog);
        world.UI.FramesUntil(() => order.Count == 3, 60);
        Assert.Equal(new[] { "first", "second", "third" }, order);
        // Three requests, one showing: the two that joined add callbacks, run in the order asked,
        // but no entry to the played list.
        Assert.Equal(new[] { id }, Talks.Played);
        Assert.Equal(0, Store.HeldCount(key));
        Assert.Equal(names, Store.HeldCount(NameMaster.Key));
    }

    [Fact]
    public void A_conversation_the_scene_takes_mid_talk_still_calls_back_and_the_next_one_plays()
    {
        var order = new List<string>();
        Shell.Talk.Show("1/BuildingList", () => order.Add("taken"));
        Shell.Talk.Show("1/CaveSearch", () => order.Add("next"));
        var dialog = Shown();
        // Destroys the node directly, as a scene change would, so the dialog's own close never
        // runs. The queue has to notice the loss itself, call back, release the talk and move on.
        dialog.node.Destroy();
        world.UI.FramesUntil(() => order.Count == 1, 60);
        var next = Shown();
        Assert.NotSame(dialog, next);
        Assert.Equal(0, Store.HeldCount(TalksMaster.KeyOf("1/BuildingList")));
        TalkDriver.PlayThrough(world.UI, next);
        world.UI.FramesUntil(() => order.Count == 2, 60);
        Assert.Equal(new[] { "taken", "next" }, order);
    }
}
