/// <summary>
/// Checks when menu sounds play, how one sound mutes others for a while, and when music is left
/// alone. Sounds are posted to the dispatcher, so nothing is heard until the test pumps it, one
/// pump standing for one frame.
/// </summary>
[Collection(ProcessStateCollection.Name)]
public class PlayerStatusTests : ProcessStateScope
{
    private readonly MainThreadDispatcher dispatcher = MainThreadDispatcher.Install();

    private HeadlessSound Sound => (HeadlessSound)Shell.Sound;

    public override void Dispose()
    {
        // These are statics, and a test may end while the mute window is still open, so they are
        // reset for the next one.
        PlayerStatus.PlayOtherSENow = false;
        PlayerStatus.IsBattleReplayOpen = () => false;
        MainThreadDispatcher.Uninstall(dispatcher);
        base.Dispose();
    }

    private void Frames(int count)
    {
        for (var i = 0; i < count; i++) dispatcher.Pump();
    }

    [Fact]
    public void An_unforced_menu_sound_plays_a_frame_later_and_mutes_the_others_for_five_frames()
    {
        GameSettings.EffectSoundVolume = 0.5f;
        PlayerStatus.PlaySEToSelect();
        // Select has already opened the window, so this tap sound is dropped, not delayed.
        PlayerStatus.PlaySEToTap();
        Assert.Empty(Sound.Played);

        Frames(1);
        var played = Assert.Single(Sound.Played);
        Assert.Equal("Select", played.Clip);
        // The volume setting of 0.5 is multiplied by 0.7 for this sound.
        Assert.Equal(0.35f, played.Volume, 3);

        // Four frames have now passed and the window is still open; the fifth closes it. The close
        // sound asked for in between is lost.
        Frames(3);
        Assert.True(PlayerStatus.PlayOtherSENow);
        PlayerStatus.PlaySEToClose();
        Frames(1);
        Assert.False(PlayerStatus.PlayOtherSENow);
        Assert.Single(Sound.Played);

        PlayerStatus.PlaySEToClose();
        Frames(1);
        Assert.Equal("Close", Sound.Played[^1].Clip);
    }

    [Fact]
    public void A_forced_sound_plays_inside_the_window_and_opens_none()
    {
        // Opens the mute window without playing anything, so the reward sound can get through only
        // by being forced.
        PlayerStatus.NotUseTapEffect();
        PlayerStatus.PlaySE("Reward", 1f, true);
        Frames(1);
        Assert.Equal("Reward", Assert.Single(Sound.Played).Clip);
        // Five frames in all: the window ends on time, so the forced sound has not extended it.
        Frames(4);
        Assert.False(PlayerStatus.PlayOtherSENow);
    }

    [Fact]
    public void The_music_stays_while_the_battle_replay_is_open_unless_forced_and_without_a_map_nothing_changes()
    {
        var music = (HeadlessMusic)Shell.Music;
        PlayerStatus.IsBattleReplayOpen = () => true;
        PlayerStatus.PlayBGM(null, false);
        // Force gets past the open replay, but with no map there is still nothing to play.
        PlayerStatus.PlayBGM(null, true);
        Assert.Empty(music.Played);
    }
}
