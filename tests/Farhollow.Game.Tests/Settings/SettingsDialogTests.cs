/*
 * Checks the settings window row by row, and the credits list it leads to, by tapping and sliding
 * the real widgets in a headless UI. A test opens SettingsDialog in its own SettingsWorld, fetches
 * the row it needs with world.Row, acts on it, and then reads the outcome from preferences, game
 * data or the recording fakes for device, music, alerts and confirmations. The dialog picks its
 * rows once, when it opens, so a test must prepare the game data that a row depends on before
 * opening it. Preferences, shell services and the SettingsRowDialogs delegates are static, and the
 * shared xUnit collection keeps these classes from running in parallel.
 */
using Farhollow.Game.Audio;
using Farhollow.Game.Scenes.Common.Parts;
using Farhollow.Game.UI.Widgets;
using Raylib_cs;
using K = Farhollow.Game.Scenes.Common.Dialogs.SettingsDialog.Kind;

[Collection("UI layer")]
public sealed class SettingsDialogTests
{
    /// <summary>
    /// NewGame leaves the fresh game as it is; Everything adds the data that brings in the three
    /// optional rows.
    /// </summary>
    public enum State { NewGame, Everything }

    /// <summary>
    /// The second case has three more rows, Review, ChatName and ResetAdventure, which together
    /// account for the 600 between 2080 and 2680.
    /// </summary>
    [Theory]
    [InlineData(State.NewGame, "Bgm,SoundEffect,MapMusicPlay,Help,Backup,NewGame,OtherAndroidGame,ContactUS,Credit", 2080)]
    [InlineData(State.Everything, "Bgm,SoundEffect,MapMusicPlay,Review,Help,ChatName,Backup,NewGame,OtherAndroidGame,ResetAdventure,ContactUS,Credit", 2680)]
    public void The_rows_are_chosen_once_per_opening_with_their_heights_and_names(State state, string rows, float height)
    {
        using var world = new SettingsWorld();
        if (state == State.Everything)
        {
            world.Data.chatName = "Ann";
            // A second entry in the map list brings in the review row, and the same map added
            // again is enough. The chat name above and the cave below bring in the other two rows.
            world.Data.maps.Add(world.Data.maps[0]);
            var party = world.Data.CurerntParty()!;
            party.adventureCave = party.CurrentMap!.Caves().First();
        }
        var dialog = world.Open<SettingsDialog>(SettingsDialog.Show);

        Assert.Equal(rows, string.Join(",", dialog.kinds));
        Assert.Equal(height, dialog.kinds.Sum(k => k.Height()));
        // The scroller lays rows out by GetCellViewSize, so its total has to agree with the
        // heights that the kinds report.
        Assert.Equal(height, Enumerable.Range(0, dialog.kinds.Count).Sum(i => dialog.GetCellViewSize(dialog.scroller, i)));
        var first = dialog.scroller.GetActiveCell(0)!;
        Assert.Equal("BGMSettingsCellView 0", first.name);

        // Chosen once: a chat name given while the window is open adds no row; one copy only.
        world.Data.chatName = state == State.NewGame ? "Later" : null;
        SettingsDialog.Show();
        world.UI.Frames(5);
        Assert.Single(world.UI.Root.Context.Dialogs.Stack.OfType<SettingsDialog>());
        Assert.Equal(rows, string.Join(",", dialog.kinds));
    }

    [Fact]
    public void The_music_slider_writes_the_volume_and_sets_the_playing_source_which_keeps_playing_at_zero()
    {
        using var world = new SettingsWorld();
        // Opens a real sound manager on a silent backend, so there is a current source whose
        // volume the slider can change.
        using var sound = SoundManager.Open(new NullAudioBackend(), null, loadMenuClips: false);
        Assert.True(sound.PlayBGMWithFade(NullAudioBackend.Clip("Field", 30), 0, 0.9f));
        sound.Update(0.1f);
        var source = sound.GetCurrentAudioSource()!;
        var dialog = world.Open<SettingsDialog>(SettingsDialog.Show);
        var music = world.Row<BGMSettingsCellView>(dialog);
        Assert.Equal(GameSettings.DefaultMusicSoundVolume, music.musicVolumeSlider.value, 3);
        Assert.Equal(music.onSprite, music.iconImage.sprite);

        world.SlideTo(music.musicVolumeSlider, 0);
        Assert.Equal(0f, GameSettings.MusicSoundVolume);
        Assert.Equal(0f, source.volume);
        // Zero volume only mutes: the source goes on playing, so raising the slider again is heard
        // without starting the music anew.
        Assert.True(source.isPlaying);
        Assert.Equal(music.offSprite, music.iconImage.sprite);

        world.SlideTo(music.musicVolumeSlider, 1);
        Assert.Equal(1f, GameSettings.MusicSoundVolume);
        Assert.Equal(1f, source.volume);

        var effects = world.Row<SoundEffectSettingsCellView>(dialog);
        world.SlideTo(effects.musicVolumeSlider, 0);
        Assert.Equal(0f, GameSettings.EffectSoundVolume);
        // The effects slider has its own preference and must leave the music source at the 1 set
        // just before.
        Assert.Equal(1f, source.volume);
    }

    [Fact]
    public void With_no_music_playing_a_slider_move_asks_the_game_for_its_music()
    {
        using var world = new SettingsWorld();
        var music = (HeadlessMusic)Shell.Music;
        var dialog = world.Open<SettingsDialog>(SettingsDialog.Show);
        var row = world.Row<BGMSettingsCellView>(dialog);
        // Cleared so that music requested while the window opened cannot satisfy the check below.
        music.Played.Clear();
        world.SlideTo(row.musicVolumeSlider, 0.5f);
        Assert.NotEmpty(music.Played);
    }

    [Fact]
    public void The_map_music_toggle_reads_absent_as_off_and_writes_1_then_0_never_2()
    {
        using var world = new SettingsWorld();
        var music = (HeadlessMusic)Shell.Music;
        var dialog = world.Open<SettingsDialog>(SettingsDialog.Show);
        var row = world.Row<MapMusicPlayCellView>(dialog);
        // The key must be missing at the start, since the toggle's reading of an absent preference
        // is what is tested first.
        Assert.False(PrefsEx.HasKey(PrefsKeys.PlayMapMusic));
        Assert.False(row.slider.isOn);

        var written = new List<int>();
        foreach (var _ in Enumerable.Range(0, 3))
        {
            music.Played.Clear();
            world.UI.Click(world.UI.CentreOf(row.slider.node));
            world.UI.Frames(3);
            // The fallback of 2 is a value the toggle does not write, so a click that stored
            // nothing would show up as 2 in the list. Three clicks from off give 1, 0, 1.
            written.Add(PrefsEx.GetInt(PrefsKeys.PlayMapMusic, 2));
            Assert.Equal(written[^1] == 1, row.slider.isOn);
            Assert.NotEmpty(music.Played);
        }
        Assert.Equal(new[] { 1, 0, 1 }, written);
    }

    [Fact]
    public void The_user_id_is_copied_with_Copied_and_links_reach_the_device()
    {
        using var world = new SettingsWorld();
        var dialog = world.Open<SettingsDialog>(SettingsDialog.Show);
        var contact = world.Row<ContactUSSettingsCellView>(dialog);
        Assert.Equal(world.Data.userId, contact.userIdText.text);
        // Without this check the comparison above would also pass if both the label and the id
        // were empty.
        Assert.False(string.IsNullOrEmpty(world.Data.userId));

        world.Tap(contact.userIdButton);
        Assert.Equal(new[] { world.Data.userId }, world.Device.ClipboardTexts);
        Assert.Equal("Copied", world.Alerts.OpenMessage);
        world.Alerts.Close();

        world.Tap(contact.homepageButton);
        Assert.Equal(ServiceLinks.Homepage, Assert.Single(world.Device.OpenedUrls));
        Assert.StartsWith("https://", ServiceLinks.Homepage);
    }

    [Fact]
    public void The_review_link_starts_the_review_clock_once_and_the_new_title_pays_120_prayer_once()
    {
        using var world = new SettingsWorld();
        // A second map entry is needed before opening, or the window has no review row to fetch.
        world.Data.maps.Add(world.Data.maps[0]);
        var dialog = world.Open<SettingsDialog>(SettingsDialog.Show);
        var review = world.Row<ReviewSettingsCellView>(dialog);
        Assert.NotNull(BadgeParts.Find(review.button.node));
        world.Tap(review.button);
        Assert.Equal(Settings.ReviewUrl, world.Device.OpenedUrls.Last());
        // The tap stores the current time and removes the badge. The stored value is converted to
        // UTC because equality of DateTime compares the ticks and ignores the kind.
        Assert.Equal(world.Game.Clock.UtcNow, PrefsEx.GetDateTime(PrefsKeys.ReviewWriteDate)!.Value.ToUniversalTime());
        Assert.Null(BadgeParts.Find(review.button.node));

        var bonuses = new List<int>();
        // Replaces the bonus dialog with a list, so each payout is recorded as its amount.
        SettingsRowDialogs.PrayerBonus = bonuses.Add;
        var row = world.Row<NewGameSettingsCellView>(dialog);
        var prayer = world.Data.prayer;
        Assert.NotNull(BadgeParts.Find(row.newGameButton.node));
        world.Tap(row.newGameButton);
        world.UI.Frames(25);
        world.Tap(row.newGameButton);
        // The link opens on both taps, but the prayer is paid on the first alone: one bonus of
        // 120, with the preference left at 1 and the badge gone.
        Assert.Equal(new[] { ServiceLinks.NewTitle, ServiceLinks.NewTitle }, world.Device.OpenedUrls.TakeLast(2));
        Assert.Equal(new[] { 120 }, bonuses);
        Assert.Equal(prayer + 120, world.Data.prayer);
        Assert.Equal(1, PrefsEx.GetInt(PrefsKeys.Thistlecove3));
        Assert.Null(BadgeParts.Find(row.newGameButton.node));
    }

    [Fact]
    public void An_abort_confirmed_twice_resets_the_adventure_once_and_the_row_stays()
    {
        using var world = new SettingsWorld();
        var party = world.Data.CurerntParty()!;
        party.adventureCave = party.CurrentMap!.Caves().First();
        var dialog = world.Open<SettingsDialog>(SettingsDialog.Show);
        var row = world.Row<ResetAdventureSettingsCellView>(dialog);
        world.Tap(row.button);
        world.UI.Frames(25);
        world.Tap(row.button);
        // The first confirmation does not block the row, so two taps leave two requests open, and
        // each asks for no prayer.
        Assert.Equal(2, world.Confirms.Open.Count);
        Assert.All(world.Confirms.Open, r => Assert.Equal(0, r.UsePrayer));
        Assert.True(world.Confirms.Confirm());
        Assert.Null(party.adventureCave);
        Assert.Null(party.adventureHistory);
        // The second confirmation finds the adventure already reset and must cope with a null
        // cave. The row is still listed afterwards because the kinds were fixed at opening.
        Assert.True(world.Confirms.Confirm());
        Assert.Null(party.adventureCave);
        Assert.Contains(K.ResetAdventure, dialog.kinds);
    }

    /// <summary>
    /// The limit is 720 minutes, or twelve hours, and the cases lie one minute on either side. At
    /// 719 the row raises an alert instead of asking for a name.
    /// </summary>
    [Theory]
    [InlineData(719, false)]
    [InlineData(721, true)]
    public void The_chat_name_row_asks_for_a_name_only_after_720_minutes_and_keeps_the_old_for_one_character(int minutes, bool opens)
    {
        using var world = new SettingsWorld();
        world.Data.chatName = "Ann";
        world.Data.inputChatNameTime = ChatName.Now().AddMinutes(-minutes);
        Action<string>? entered = null;
        // Stands in for the input dialog and keeps its completion callback, so the test can submit
        // names itself. The callback stays null when the row refuses to ask.
        SettingsRowDialogs.Input = (_, _, max, done) =>
        {
            Assert.Equal(GameSettings.InputMaxLength, max);
            entered = done;
        };
        var dialog = world.Open<SettingsDialog>(SettingsDialog.Show);
        var row = world.Row<ChatNameSettingsCellView>(dialog);
        Assert.Contains("Ann", row.text.text);
        world.Tap(row.button);
        Assert.Equal(opens, entered != null);
        if (!opens)
        {
            Assert.Equal(LayoutTexts.Get(SettingsDialog.Reference, "CannotChangeName"), world.Alerts.OpenMessage);
            return;
        }
        // A single character is too short and is ignored, so the old name stays.
        entered!("B");
        Assert.Equal("Ann", world.Data.chatName);
        entered("<color=#ff0000>Bo</color>");
        // Tags count towards the length like other characters: the 25 typed characters are cut at
        // InputMaxLength, even if that splits a tag. The row draws what remains as plain text.
        Assert.Equal("<color=#ff0000>Bo</color>"[..GameSettings.InputMaxLength], world.Data.chatName);
        Assert.Contains("<color", row.text.text);
        Assert.False(row.text.supportRichText);
    }
}

[Collection("UI layer")]
public sealed class CreditDialogTests
{
    [Fact]
    public void Thirty_five_rows_titles_60_names_50_recycled_views_hide_the_button_and_links_are_sky_blue()
    {
        using var world = new SettingsWorld(newGame: false);
        var dialog = world.Open<CreditDialog>(CreditDialog.Show);
        var rows = dialog.contents;
        Assert.Equal(35, rows.Count);
        Assert.Equal(12, rows.Count(r => r.cellType == CreditDialog.SettingsCreditData.CellType.Title));
        Assert.Equal(18, rows.Count(r => r.url != null));
        Assert.All(rows.Where(r => r.url != null), r => Assert.StartsWith("https://", r.url));
        Assert.Equal("アイコン・スクリーンショット", rows[0].value);
        Assert.Equal("企画", rows[^2].value);
        // 12 titles of 60 make 720 and 23 names of 50 make 1150, so the whole list is 1870 high.
        Assert.Equal(12 * 60 + 23 * 50, Enumerable.Range(0, 35).Sum(i => dialog.GetCellViewSize(dialog.scroller, i)));

        // Scroll the whole list through: every view is drawn as the row it shows now.
        for (var i = 0; i < rows.Count; i++)
        {
            dialog.scroller.JumpToDataIndex(i);
            world.UI.Frames(1);
            // The last visible index is inclusive, hence the + 1: a range from 3 to 9 gives seven
            // rows.
            foreach (var index in Enumerable.Range(dialog.scroller.VisibleRange.first, dialog.scroller.VisibleRange.last - dialog.scroller.VisibleRange.first + 1))
            {
                var view = dialog.scroller.GetActiveCell(index)!;
                var cell = view.GetComponent<CreditCellView>()!;
                var row = rows[index];
                Assert.Equal("CreditCellView " + index, view.name);
                Assert.Same(row, cell.settingsCreditData);
                var title = row.cellType == CreditDialog.SettingsCreditData.CellType.Title;
                Assert.Equal(title, cell.title.node.activeSelf);
                Assert.Equal(title, cell.borderLine.activeSelf);
                Assert.Equal(!title, cell.message.node.activeSelf);
                // A recycled view may have shown a linked name before, so drawing a title or an
                // unlinked name has to hide the button explicitly.
                Assert.Equal(!title && row.url != null, cell.button.node.activeSelf);
                if (!title) Assert.Equal(row.url != null ? new Color(135, 206, 235, 255) : Color.White, cell.message.color);
            }
        }
        // Fewer views than rows shows that views really were reused during the scroll; otherwise
        // the checks above would not have tested recycling.
        Assert.True(dialog.scroller.CreatedCellCount < rows.Count);

        // A linked name opens its page.
        dialog.scroller.JumpToDataIndex(0);
        world.UI.Frames(2);
        // Row 1 is the first name under the opening title and has a link. The jump back to the top
        // is needed because GetActiveCell can give only a cell that is currently shown.
        world.Tap(dialog.scroller.GetActiveCell(1)!.GetComponent<CreditCellView>()!.button);
        Assert.Equal(rows[1].url, Assert.Single(world.Device.OpenedUrls));
    }
}
