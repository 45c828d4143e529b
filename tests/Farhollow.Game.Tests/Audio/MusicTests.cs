/*
 * Plays pieces through the music player on the null backend and follows how many holds each change
 * leaves on the master asset and on its clip. The constructor writes four pieces into a temporary
 * folder and hands one store to both the fixture and the player, so the store's hold counts cover
 * what either loads. Play waits for the load and the change, then running frames moves the fades
 * and the five-second release timers on.
 */
using Farhollow.Game.Audio;

[Collection("UI layer")]
public class MusicTests : IDisposable
{
    private readonly string root = Path.Combine(Path.GetTempPath(), "farhollow-music-" + Guid.NewGuid().ToString("N"));
    private readonly FolderAssetStore store;
    private readonly AudioFixture f;
    private readonly Music music;

    public MusicTests()
    {
        foreach (var name in new[] { "A", "B", "C", "D" })
        {
            // The longest test plays a little over 8 s, so a 20 s piece does not reach its end.
            WriteWave(Path.Combine(root, "Sounds", "BGM", name + ".wav"), seconds: 20);
            var asset = Path.Combine(root, "Assets", "Model", "BGM", name + ".asset");
            Directory.CreateDirectory(Path.GetDirectoryName(asset)!);
            File.WriteAllText(asset, "{ \"class\": \"MusicMaster\", \"audioClip\": \"Sounds/BGM/" + name + ".wav\" }");
        }
        store = new FolderAssetStore(root);
        f = new AudioFixture(store);
        music = new Music(store: store, musicVolume: () => 1f);
    }

    public void Dispose()
    {
        // The manager closes before its files are deleted. If one is still in use, the folder is
        // left behind and the test does not fail for it.
        f.Dispose();
        try { Directory.Delete(root, recursive: true); } catch (IOException) { }
    }

    /// <summary>A silent 8 kHz mono wave file whose header gives the length.</summary>
    private static void WriteWave(string path, int seconds)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        const int rate = 8000;
        // Two bytes a sample: 8000 × 2 × 20 s = 320000 bytes of data, and 320036 in the RIFF size
        // field, which also counts the 36 header bytes after it. The casts to short matter, as
        // they set the width of the fields written.
        var data = rate * 2 * seconds;
        using var w = new BinaryWriter(File.Create(path));
        w.Write("RIFF"u8); w.Write(36 + data); w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)1); w.Write(rate); w.Write(rate * 2); w.Write((short)2); w.Write((short)16);
        w.Write("data"u8); w.Write(data); w.Write(new byte[data]);
    }

    private void Play(string name) => f.Await(music.PlayAsync(name));

    private static string Key(string name) => Music.KeyOf(name);

    /// <summary>
    /// During a crossfade two sources play and the louder one is named; null means silence.
    /// </summary>
    private string? Sounding() => f.Manager.MusicSources.Where(s => s.isPlaying).OrderByDescending(s => s.volume)
        .Select(s => ((NullAudioBackend.NullClip)s.clip!).name).FirstOrDefault();

    [Fact]
    public void A_to_B_and_back_to_A_within_5_seconds_releases_each_load_once_and_A_plays_on()
    {
        Play("A");
        Assert.Equal(1, store.HeldCount(Key("A")));
        f.Run(2);
        Play("B");
        Assert.Equal("B", music.currentMusicMaster!.AssetName);
        f.Run(1);
        Play("A");
        // The first load of A still waits for its release timer, and coming back has added a
        // second.
        Assert.Equal(2, store.HeldCount(Key("A")));
        Assert.Equal(1, store.HeldCount(Key("B")));
        Assert.Equal(2, f.Manager.MusicClipHolds("Sounds/BGM/A.wav"));

        // The timer of the first change fires 5 s after it: one of A's loads goes, A plays on.
        f.Run(4.1f);
        // Play now stands at 7.1 s. The change at 2 s was due at 7 s, the one at 3 s is due at 8
        // s, which the next run of 1 s passes.
        Assert.Equal(1, store.HeldCount(Key("A")));
        Assert.Equal(1, f.Manager.MusicClipHolds("Sounds/BGM/A.wav"));
        Assert.Equal("A", Sounding());
        Assert.DoesNotContain("A", f.Backend.Unloaded);

        // The second change's timer releases B, whose stream is unloaded now that it is silent.
        f.Run(1);
        Assert.Equal(0, store.HeldCount(Key("B")));
        Assert.Contains("B", f.Backend.Unloaded);
        Assert.Equal("A", Sounding());
        Assert.Equal(1, store.HeldCount(Key("A")));
    }

    [Fact]
    public void Asking_for_the_music_that_plays_releases_the_extra_load_at_once_and_changes_nothing()
    {
        Play("A");
        f.Run(2);
        var source = f.Manager.GetCurrentAudioSource()!;
        var (volume, time) = (source.volume, source.time);
        Play("A");
        // The second load is dropped without waiting for a timer, as no frame has run since.
        Assert.Equal(1, store.HeldCount(Key("A")));
        Assert.Equal((volume, time), (source.volume, source.time));
        Assert.Equal(0, f.Manager.RunningFades);
    }

    [Fact]
    public void A_refused_change_keeps_the_old_music_current_and_releases_the_new_load_at_once()
    {
        Play("A");
        f.Run(1.5f);
        Play("B");
        // Too short for the fade from A to B to end, so C takes the last idle source.
        f.Run(0.2f);
        Play("C");
        // All three sources sound: the change to D is refused.
        Play("D");
        Assert.Equal("C", music.currentMusicMaster!.AssetName);
        Assert.Equal(0, store.HeldCount(Key("D")));
        Assert.Contains("D", f.Backend.Unloaded);
        Assert.Equal(0, f.Manager.MusicClipHolds("Sounds/BGM/D.wav"));

        // Once the fades are over D is taken, and C, still current until then, was not lost.
        f.Run(1.5f);
        Assert.Equal("C", Sounding());
        Play("D");
        Assert.Equal("D", music.currentMusicMaster!.AssetName);
        f.Run(5.1f);
        // 5.1 s passes the release timer of the change from C to D, leaving D's load alone.
        Assert.Equal(new[] { 0, 0, 0, 1 }, new[] { "A", "B", "C", "D" }.Select(n => store.HeldCount(Key(n))).ToArray());
        Assert.Equal("D", Sounding());
    }

    [Fact]
    public void The_shell_services_reach_the_player_by_key_and_by_reference_and_the_manager_by_clip_name()
    {
        // The instance is process-wide, so it is put back even when a check fails.
        var previous = Music.instance;
        Music.instance = music;
        try
        {
            var shell = new ShellAudio();
            // The shell's calls give no task to await, so the test polls. The first takes a full
            // key, the second a bare name.
            shell.PlayBGMByReference(Key("B"));
            f.Until(() => music.currentMusicMaster?.AssetName == "B");
            shell.PlayBGM("C");
            f.Until(() => music.currentMusicMaster?.AssetName == "C");
            f.Manager.AddMenuClip("Tap", NullAudioBackend.Clip("Tap", 0.1f));
            shell.PlayMenuSe("Tap", 0.3f);
            Assert.Equal(new[] { ("Tap", 0.3f) }, f.Backend.OneShotLog);
        }
        finally
        {
            Music.instance = previous;
        }
    }

    [Fact]
    public void A_missing_piece_changes_nothing()
    {
        Play("A");
        // The task must still complete when the master is missing.
        f.Await(music.PlayAsync("NoSuchPiece"));
        Assert.Equal("A", music.currentMusicMaster!.AssetName);
        Assert.Equal("A", Sounding());
    }
}
