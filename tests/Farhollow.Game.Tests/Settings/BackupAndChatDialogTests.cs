/*
 * Drives the backup, restore and chat dialogs through taps and checks the alerts, cloud calls and
 * scene changes that follow. Each test creates its own SettingsWorld, signs in against a fake
 * cloud, opens a dialog and runs frames until the asynchronous work has ended. Backup and restore
 * both go through the static BackupFlow, whose IsBusy flag tells the tests when a request is still
 * running. The chat tests add a second signed-in user on the same fake service, so that messages
 * from others and the player's own can be told apart. Both classes belong to one xUnit collection
 * and so do not run in parallel, which the static state they change requires.
 */
using System.Numerics;

[Collection("UI layer")]
public sealed class BackupDialogTests
{
    /// <summary>
    /// The first two cases are refused before an upload starts; the last two reach the cloud and
    /// differ only in whether the upload succeeds.
    /// </summary>
    public enum Setup { NoClock, WithinSevenDays, UploadFails, Fine }

    [Theory]
    [InlineData(Setup.NoClock, "NotNetwork")]
    [InlineData(Setup.WithinSevenDays, "FailedDay")]
    [InlineData(Setup.UploadFails, "Failed")]
    [InlineData(Setup.Fine, null)]
    public void The_confirm_dialog_shows_what_the_backup_led_to_and_ignores_taps_while_busy(Setup setup, string? alert)
    {
        using var world = new SettingsWorld();
        world.Game.SignIn();
        if (setup == Setup.NoClock) DataCenter.loaded = false;
        // Six days falls inside the seven-day wait and eight falls outside it, so in the other
        // cases the last backup cannot be the cause of a refusal.
        world.Data.lastBackupTime = world.Game.Clock.LocalNow.AddDays(setup == Setup.WithinSevenDays ? -6 : -8);
        if (setup == Setup.UploadFails)
        {
            world.Game.Cloud.Fault = CloudFault.Fail;
            // Limits the fault to the upload call, so other cloud calls still work and the failure
            // is the upload's own.
            world.Game.Cloud.FaultOnly = new() { "put" };
        }
        var dialog = world.Open<BackupConfirmDialog>(BackupConfirmDialog.Show);
        world.Tap(dialog.submitButton);
        if (setup is Setup.UploadFails or Setup.Fine)
        {
            Assert.True(BackupFlow.IsBusy);
            // Busy: another tap starts nothing and the dialog does not close.
            world.UI.Frames(25);
            world.Tap(dialog.submitButton);
            dialog.Close();
            // Close is a request that the dialog turns down while the flow is busy, so the result
            // can still be reported in it.
            Assert.False(dialog.IsClosing);
            world.UI.FramesUntil(() => !BackupFlow.IsBusy, 400);
            world.UI.Frames(3);
        }
        if (alert != null)
        {
            Assert.Equal(LayoutTexts.Get(BackupConfirmDialog.Reference, alert), world.Alerts.OpenMessage);
            Assert.False(dialog.IsClosing);
            Assert.Single(world.Alerts.Shown);
            return;
        }
        Assert.Empty(world.Alerts.Shown);
        // The opener is empty because the finished backup opens the result dialog itself; Open is
        // used here only to get hold of it.
        var result = world.Open<BackupResultDialog>(() => { });
        Assert.Matches("^[0-9A-Za-z]{6}$", result.tokenText.text);
        Assert.False(result.isCloseTapOutFrame);
        Assert.True(dialog.IsClosing || dialog.node.destroyed);
        // One upload despite two taps shows that the tap made while busy started nothing.
        Assert.Equal(1, world.Game.Cloud.Calls.Count(c => c == "put"));
    }

    /// <summary>
    /// A code is exactly six ASCII letters or digits. The refused ones are too short, have a
    /// leading space that is not trimmed, contain a hyphen, or use full-width characters, which
    /// count as six but are not ASCII. The last is well formed but belongs to no backup, so it
    /// fails only after asking the cloud.
    /// </summary>
    [Theory]
    [InlineData("abc12", false)]
    [InlineData(" abc123", false)]
    [InlineData("abc-12", false)]
    [InlineData("ａｂｃ１２３", false)]
    [InlineData("abc123", true)]
    public void A_restore_code_is_checked_before_any_call_and_a_failure_keeps_the_dialog(string typed, bool reachesTheCloud)
    {
        using var world = new SettingsWorld();
        world.Game.SignIn();
        var dialog = world.Open<BackupInputDialog>(BackupInputDialog.Show);
        // Counted after signing in, so that only calls made by the restore can raise the number.
        // The alert is the same in each case, which leaves this count as the only way to tell
        // where the code was rejected.
        var calls = world.Game.Cloud.Calls.Count;
        dialog.inputText.text = typed;
        world.Tap(dialog.okButton);
        if (reachesTheCloud) world.UI.FramesUntil(() => !BackupFlow.IsBusy && world.Alerts.IsOpen, 400);
        Assert.Equal(LayoutTexts.Get(BackupInputDialog.Reference, "Failed"), world.Alerts.OpenMessage);
        Assert.Equal(reachesTheCloud, world.Game.Cloud.Calls.Count > calls);
        Assert.False(dialog.IsClosing);
    }

    [Fact]
    public void A_restore_that_succeeds_says_Success_and_restarts_from_the_title_when_closed()
    {
        using var world = new SettingsWorld();
        world.Game.SignIn();
        string? code = null;
        // Create returns at once with Started and hands over the code later through the callback,
        // so frames must run before the code can be used.
        Assert.Equal(BackupCreateResult.Started, BackupFlow.Create((_, c) => code = c));
        world.UI.FramesUntil(() => code != null, 400);

        var dialog = world.Open<BackupInputDialog>(BackupInputDialog.Show);
        dialog.inputText.text = code!;
        world.Tap(dialog.okButton);
        world.UI.FramesUntil(() => world.Alerts.IsOpen, 400);
        Assert.Equal(LayoutTexts.Get(BackupInputDialog.Reference, "Success"), world.Alerts.OpenMessage);
        // The restart waits for the player: no scene change is recorded while the Success alert is
        // open, and closing it triggers the change.
        Assert.Empty(((HeadlessScenes)Shell.Scenes).Changes);
        world.Alerts.Close();
        Assert.Contains(("TitleScene", 0.5f), ((HeadlessScenes)Shell.Scenes).Changes);
        Assert.True(dialog.IsClosing);
    }
}

[Collection("UI layer")]
public sealed class ChatDialogTests
{
    /// <summary>
    /// Signs in a separate backend on the same service, so the message arrives as another user's.
    /// The JSON is put together without escaping, so the arguments must contain no quotes or
    /// backslashes. A negative minute dates the message before GameScope.Start.
    /// </summary>
    private static void Post(SettingsWorld world, string room, string userId, string name, string message, int minute)
    {
        var other = new FakeCloudBackend(world.Game.Service);
        world.Game.Run(other.SignInAsync());
        var json = "{\"messageKey\":\"\",\"userId\":\"" + userId + "\",\"name\":\"" + name + "\",\"message\":\"" + message +
                   "\",\"status\":\"\",\"monsterMasterName\":\"1/Slime\",\"postTime\":" + GameScope.Start.AddMinutes(minute).ToBinary() + "}";
        Assert.True(world.Game.Run(other.PushAsync(room, json)).IsOk);
    }

    [Fact]
    public void Rows_are_140_high_newest_first_the_players_own_on_the_right_and_names_drawn_plain()
    {
        using var world = new SettingsWorld();
        world.Game.SignIn();
        var map = world.Data.CurerntParty()!.CurrentMap!;
        var room = Chat.RoomName(Localization.CurrentLanguage().ToString(), map.masterName!);
        Post(world, room, Guid.NewGuid().ToString(), "<color=#ff0000>Eve</color>", "first", -1);

        var dialog = world.Open<ChatDialog>(() => ChatDialog.Show(map));
        world.UI.FramesUntil(() => dialog.contents.Count == 1, 400);
        Assert.Equal(LayoutTexts.Get(ChatDialog.Reference, "Title", map.GetName()), dialog.titleText.text);
        Assert.Equal(0, ChatDialog.UnreadCount());

        world.Data.chatName = "Ann";
        dialog.inputText.text = "hello from me";
        world.Tap(dialog.sendButton);
        Assert.Equal("", dialog.inputText.text);
        world.UI.FramesUntil(() => dialog.contents.Count == 2, 400);
        world.UI.Frames(2);

        Assert.Equal(140, dialog.GetCellViewSize(dialog.scroller, 0));
        // The sent message is newer than the one dated a minute before the start, so it takes
        // index 0 and pushes the other to index 1.
        var mine = dialog.scroller.GetActiveCell(0)!;
        var theirs = dialog.scroller.GetActiveCell(1)!;
        Assert.Equal("ChatMessageRightCellView 0", mine.name);
        Assert.Equal("ChatMessageCellView 1", theirs.name);
        Assert.Equal("hello from me", mine.GetComponent<ChatMessageCellView>()!.messageText.text);
        var name = theirs.GetComponent<ChatMessageCellView>()!.nameText;
        Assert.Equal("<color=#ff0000>Eve</color>", name.text);
        // With rich text off, the tags in another player's name appear as typed characters and
        // cannot colour the row.
        Assert.False(name.supportRichText);
        // The portrait appears later than the row's text, so the sprite can be checked only once
        // its panel is active.
        world.UI.FramesUntil(() => theirs.GetComponent<ChatMessageCellView>()!.monsterPanel.activeSelf, 400);
        Assert.NotNull(theirs.GetComponent<ChatMessageCellView>()!.monsterImage.sprite);
    }

    [Fact]
    public void Posting_raises_NotNetwork_MaxLength_and_DoublePost_with_the_seconds_left()
    {
        using var world = new SettingsWorld();
        world.Game.SignIn();
        var map = world.Data.CurerntParty()!.CurrentMap!;
        var dialog = world.Open<ChatDialog>(() => ChatDialog.Show(map));
        string Text(string key, params object[] args) => LayoutTexts.Get(ChatDialog.Reference, key, args);
        string? Raised()
        {
            var message = world.Alerts.OpenMessage;
            if (message != null) world.Alerts.Close();
            return message;
        }

        // Production without a network time: even an empty input is refused.
        DataCenter.networkTime = null;
        // The help bit is set for this one post and then restored. The network time stays null,
        // yet the later posts are not refused as NotNetwork.
        var seen = world.Data.helpBit;
        world.Data.helpBit |= (ulong)HelpBit.Death;
        dialog.inputText.text = "";
        world.Tap(dialog.sendButton);
        Assert.Equal(Text("NotNetwork"), Raised());
        world.Data.helpBit = seen;

        // 41 is one over the limit of 40. A refused message stays in the input for editing, while
        // the accepted one of exactly 40 clears it.
        dialog.inputText.text = new string('a', 41);
        world.UI.Frames(25);
        world.Tap(dialog.sendButton);
        Assert.Equal(Text("MaxLength", 40), Raised());
        Assert.Equal(41, dialog.inputText.text.Length);

        dialog.inputText.text = new string('a', 40);
        world.UI.Frames(25);
        world.Tap(dialog.sendButton);
        Assert.Null(Raised());
        Assert.Equal("", dialog.inputText.text);

        // 4.5 s later (the taps' frames included) another post waits 10 more seconds.
        ChatSession.chatInputTime = 4.5f;
        dialog.inputText.text = "again";
        world.UI.Frames(25);
        // Set again so that the tap starts from 4.5 whatever the 25 frames before it did to the
        // value.
        ChatSession.chatInputTime = 4.5f;
        world.Tap(dialog.sendButton);
        Assert.Equal(Text("DoublePost", 10), Raised());
    }
}
