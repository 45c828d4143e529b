/// <summary>
/// Tests how masters are loaded, shared, counted and released by a folder-backed asset store, and
/// which keys and paths it refuses. Most tests write a small temporary content folder, open a store
/// on it and load through ResourceMaster.Create inside MainThread.Run, which drives the
/// asynchronous work to its end. Each successful load adds one to the key's held count, and
/// DestroyAssets on the shared master gives one back. Failures surface as null masters, load
/// statuses and text captured from the error stream. That stream is shared by the process, so the
/// class belongs to a collection whose tests do not run side by side.
/// </summary>
[Collection("Error stream")]
public class AssetStoreTests
{
    /// <summary>
    /// The key under which Music("Title") writes its file in the temporary content folder.
    /// </summary>
    private const string Key = "Assets/Model/BGM/Title.asset";

    [Fact]
    public void Two_loads_of_one_key_share_the_object_which_keeps_the_second_handle()
    {
        using var content = new TempContent().Music("Title");
        var store = content.Store();
        var (first, firstHandle, second) = MainThread.Run(async () =>
        {
            var a = await ResourceMaster.Create<MusicMaster>(store, Key);
            // Read before the second load, because that load puts its own handle on the shared
            // object and this one could no longer be compared.
            var handle = a!.loadHandle;
            var b = await ResourceMaster.Create<MusicMaster>(store, Key);
            return (a, handle, b);
        });

        Assert.NotNull(first);
        Assert.Same(first, second);
        Assert.NotSame(firstHandle, second!.loadHandle);
        Assert.Equal(Key, second.reference);
        Assert.Equal("Sounds/BGM/Test.wav", second.audioClip);
        // One object, but two loads to give back: the count follows loads, not objects.
        Assert.Equal(2, store.HeldCount(Key));
    }

    [Fact]
    public void Each_load_is_given_back_by_one_release_and_the_last_release_unloads()
    {
        using var content = new TempContent().Music("Title");
        var store = content.Store();
        var (master, firstHandle) = MainThread.Run(async () =>
        {
            var a = await ResourceMaster.Create<MusicMaster>(store, Key);
            var handle = a!.loadHandle!;
            await ResourceMaster.Create<MusicMaster>(store, Key);
            return (a, handle);
        });

        // The second load's handle goes first; the object still holds the first load.
        master.DestroyAssets();
        Assert.Same(firstHandle, master.loadHandle);
        Assert.Equal(1, store.HeldCount(Key));
        master.DestroyAssets();
        Assert.Null(master.loadHandle);
        Assert.Equal(0, store.HeldCount(Key));
        // More releases than loads give back nothing more; a handle is released once.
        master.DestroyAssets();
        // The handle was already released through DestroyAssets, so a direct release reports false
        // and the count does not drop below 0.
        Assert.False(firstHandle.Release());
        Assert.Equal(0, store.HeldCount(Key));

        var again = MainThread.Run(() => ResourceMaster.Create<MusicMaster>(store, Key));
        Assert.NotNull(again);
        // With nothing held any more, the same key yields a new object. Code that kept the old
        // master would not see it shared with later loads.
        Assert.NotSame(master, again);
        Assert.Equal(1, store.HeldCount(Key));
    }

    [Fact]
    public void Loads_started_together_share_one_read_and_one_object()
    {
        using var content = new TempContent().Music("Title");
        var store = content.Store();
        var (a, b) = MainThread.Run(async () =>
        {
            // Neither task is awaited before the other starts, so the second request arrives while
            // the first may still be reading. Both must join in one object, and both count as
            // loads.
            var first = ResourceMaster.Create<MusicMaster>(store, Key);
            var second = ResourceMaster.Create<MusicMaster>(store, Key);
            return (await first, await second);
        });
        Assert.NotNull(a);
        Assert.Same(a, b);
        Assert.Equal(2, store.HeldCount(Key));
    }

    [Fact]
    public void A_load_completes_on_the_main_thread()
    {
        using var content = new TempContent().Music("Title");
        var store = content.Store();
        // Captured outside Run, on the test's own thread; the code after the await must come back
        // to this same thread and not to a pool thread.
        var mainThread = Environment.CurrentManagedThreadId;
        var resumedOn = MainThread.Run(async () =>
        {
            await ResourceMaster.Create<MusicMaster>(store, Key);
            return Environment.CurrentManagedThreadId;
        });
        Assert.Equal(mainThread, resumedOn);
    }

    /// <summary>
    /// Keys are matched exactly as written. The list holds a missing file, paths that climb out of
    /// the folder, and other spellings of the existing Title key: with dot segments, backslashes or
    /// lower case. None of these is normalised into a match.
    /// </summary>
    public static TheoryData<string> UnreachableKeys => new()
    {
        "Assets/Model/BGM/Missing.asset",
        "../outside.asset",
        "Assets/../../outside.asset",
        "Assets/Model/BGM/../BGM/Title.asset",
        "./Assets/Model/BGM/Title.asset",
        "Assets\\Model\\BGM\\Title.asset",
        "assets/model/bgm/title.asset",
        "",
    };

    [Theory]
    [MemberData(nameof(UnreachableKeys))]
    public void A_key_outside_the_index_is_not_found_and_reported(string key)
    {
        using var content = new TempContent().Music("Title");
        // A real, well-formed asset placed just outside the content folder, so that the climbing
        // keys are refused although a file is there to be read.
        File.WriteAllText(Path.Combine(content.Parent, "outside.asset"), "{ \"class\": \"MusicMaster\", \"audioClip\": \"x\" }");
        var store = content.Store();

        var load = MainThread.Run(() => store.LoadAsync<MusicMaster>(key));
        Assert.Equal(AssetLoadStatus.NotFound, load.Status);
        Assert.Null(load.Asset);

        // The store itself answers with a status; it is ResourceMaster.Create that turns this into
        // null and writes the line naming the class and key. Capturing starts after the direct
        // load, so the text comes from Create.
        using var errors = new ErrorCapture();
        Assert.Null(MainThread.Run(() => ResourceMaster.Create<MusicMaster>(store, key)));
        Assert.Contains("MusicMaster[Key=" + key + "]のマスター読込失敗。\n", errors.Text);
    }

    [Fact]
    public void An_absolute_path_is_not_found_even_when_the_file_exists()
    {
        using var content = new TempContent().Music("Title");
        var store = content.Store();
        var absolute = Path.Combine(content.Root, "Assets/Model/BGM/Title.asset");
        // Confirms the file is there, so NotFound can be put down to the form of the key and not
        // to a wrong path in the test.
        Assert.True(File.Exists(absolute));
        var load = MainThread.Run(() => store.LoadAsync<MusicMaster>(absolute));
        Assert.Equal(AssetLoadStatus.NotFound, load.Status);
    }

    [Fact]
    public void A_linked_file_that_leads_outside_the_content_folder_is_not_indexed()
    {
        using var content = new TempContent().Music("Title");
        var outside = Path.Combine(content.Parent, "secret.asset");
        File.WriteAllText(outside, "{ \"class\": \"MusicMaster\", \"audioClip\": \"x\" }");
        var link = Path.Combine(content.Root, "Assets/Model/BGM/Link.asset");
        try
        {
            File.CreateSymbolicLink(link, outside);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or PlatformNotSupportedException)
        {
            return; // no links on this file system: nothing to guard against
        }
        // Opened after the link is made, so the link is present when the folder is indexed.
        // Finding the ordinary key shows that the index was built and that the link alone was left
        // out.
        var store = content.Store();
        Assert.True(store.Contains(Key));
        Assert.False(store.Contains("Assets/Model/BGM/Link.asset"));
        Assert.False(store.TryGetContentFile("Assets/Model/BGM/Link.asset", out _));
    }

    /// <summary>
    /// Each entry pairs a label with the file's text. The labels matter: the test compares against
    /// "another class", whose text is a valid file for TalksMaster and so may load as one.
    /// </summary>
    public static TheoryData<string, string> BrokenFiles => new()
    {
        { "not JSON", "{ \"class\": \"MusicMaster\", \"audioClip\": " },
        { "an array", "[1, 2]" },
        { "no class", "{ \"audioClip\": \"Sounds/BGM/Test.wav\" }" },
        { "another class", "{ \"class\": \"TalksMaster\", \"flows\": [] }" },
        { "a class name outside the masters", "{ \"class\": \"System.IO.FileInfo\", \"audioClip\": \"x\" }" },
        { "a value of the wrong type", "{ \"class\": \"MusicMaster\", \"audioClip\": 12 }" },
        { "an unknown enum member", "{ \"class\": \"TalksMaster\", \"flows\": [ { \"kind\": \"Dance\" } ] }" },
    };

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void A_broken_file_gives_the_failure_and_no_master(string what, string json)
    {
        using var content = new TempContent().Write("Assets/Model/BGM/Broken.asset", json);
        var store = content.Store();
        using var errors = new ErrorCapture();

        // The same file is asked for as two classes in turn. The music load has to fail for each
        // entry; the talk load may succeed for the one entry that names that class.
        var master = MainThread.Run(() => ResourceMaster.Create<MusicMaster>(store, "Assets/Model/BGM/Broken.asset"));
        var talk = MainThread.Run(() => ResourceMaster.Create<TalksMaster>(store, "Assets/Model/BGM/Broken.asset"));

        Assert.True(master == null, what + " loaded as a music master");
        if (what != "another class") Assert.Null(talk);
        Assert.Contains("MusicMaster[Key=Assets/Model/BGM/Broken.asset]のマスター読込失敗。\n", errors.Text);
        // A failed load must leave nothing held, so the count is 0 unless the talk master did load
        // and now holds 1.
        Assert.Equal(talk == null ? 0 : 1, store.HeldCount("Assets/Model/BGM/Broken.asset"));
    }

    [Fact]
    public void A_held_asset_asked_for_as_another_class_gives_no_master_and_keeps_the_held_one()
    {
        using var content = new TempContent().Music("Title");
        var store = content.Store();
        using var errors = new ErrorCapture();
        var music = MainThread.Run(() => ResourceMaster.Create<MusicMaster>(store, Key));
        // The key is already loaded as music, so this request meets a cached object of the wrong
        // class. It must fail with the usual message and without adding to or taking from the
        // count, which stays at 1.
        var talk = MainThread.Run(() => ResourceMaster.Create<TalksMaster>(store, Key));
        Assert.NotNull(music);
        Assert.Null(talk);
        Assert.Contains("TalksMaster[Key=" + Key + "]のマスター読込失敗。", errors.Text);
        Assert.Equal(1, store.HeldCount(Key));
    }

    [Fact]
    public void A_master_loaded_by_reference_has_no_reference_and_shares_the_object_of_its_key()
    {
        using var content = new TempContent().Music("Title");
        var store = content.Store();
        var (byKey, byReference, byId) = MainThread.Run(async () =>
        {
            var a = await ResourceMaster.Create<MusicMaster>(store, Key);
            var b = await ResourceMaster.Create<MusicMaster>(store, AssetReference.FromKey(Key));
            // The id is turned to upper case on purpose: parsing must accept either case and still
            // lead to the same asset.
            var c = await ResourceMaster.Create<MusicMaster>(store, AssetReference.Parse(AssetReference.IdOf(Key).ToUpperInvariant()));
            return (a, b, c);
        });
        Assert.Same(byKey, byReference);
        Assert.Same(byKey, byId);
        Assert.Equal(3, store.HeldCount(Key));

        // A second store is needed because in the first one the shared object was loaded by key
        // and so already carries a reference. Loaded by reference alone, the master has a null
        // reference, and its key is found on the load handle.
        using var fresh = new TempContent().Music("Title");
        var alone = MainThread.Run(() => ResourceMaster.Create<MusicMaster>(fresh.Store(), AssetReference.FromKey(Key)));
        Assert.NotNull(alone);
        Assert.Null(alone.reference);
        Assert.Equal(Key, alone.loadHandle!.Key);
        Assert.Equal("Title", alone.AssetName);
    }

    [Fact]
    public void A_reference_to_nothing_gives_no_master_quietly()
    {
        using var content = new TempContent().Music("Title");
        var store = content.Store();
        using var errors = new ErrorCapture();
        // Three kinds of dead reference: one to a key without a file, one that is unset, and one
        // parsed from text that leads nowhere. All give null and write nothing, whereas a missing
        // string key is reported on the error stream.
        Assert.Null(MainThread.Run(() => ResourceMaster.Create<MusicMaster>(store, AssetReference.FromKey("Assets/Model/BGM/None.asset"))));
        Assert.Null(MainThread.Run(() => ResourceMaster.Create<MusicMaster>(store, AssetReference.None)));
        Assert.Null(MainThread.Run(() => ResourceMaster.Create<MusicMaster>(store, AssetReference.Parse("../Title.asset"))));
        Assert.Equal("", errors.Text);
    }

    [Fact]
    public void References_read_from_json_by_key_or_by_id_and_write_back_as_authored()
    {
        var holder = System.Text.Json.JsonSerializer.Deserialize<ReferenceHolder>(
            "{ \"byKey\": \"" + Key + "\", \"byId\": \"" + AssetReference.IdOf(Key) + "\", \"none\": null, \"empty\": \"\" }",
            AssetJson.Options)!;
        // A reference made from a key equals one made from that key's id, so the two forms can be
        // mixed in content files.
        Assert.Equal(holder.byKey, holder.byId);
        Assert.Equal(Key, holder.byKey.Key);
        // Both null and an empty string are read as an unset reference.
        Assert.False(holder.none.IsSet);
        Assert.False(holder.empty.IsSet);
        var written = System.Text.Json.JsonSerializer.Serialize(holder, AssetJson.Options);
        // The key is written back as a key, not turned into its id. The blank after the colon
        // appears because the options write indented JSON; compact output would fail this
        // comparison.
        Assert.Contains("\"byKey\": \"" + Key + "\"", written);
        Assert.Contains("\"none\": null", written);
    }

    /// <summary>
    /// System.Text.Json skips public fields by default, so reading this class depends on
    /// AssetJson.Options including them.
    /// </summary>
    public sealed class ReferenceHolder
    {
        public AssetReference byKey;
        public AssetReference byId;
        public AssetReference none;
        public AssetReference empty;
    }

    [Fact]
    public void Unused_assets_are_swept_once_and_a_swept_asset_loads_again_from_disk()
    {
        using var content = new TempContent().Music("Title");
        var store = content.Store();
        var master = MainThread.Run(() => ResourceMaster.Create<MusicMaster>(store, Key))!;
        // The master is still held, so a sweep must leave it alone and report 0.
        Assert.Equal(0, store.UnloadUnusedAssets());
        master.DestroyAssets();
        // The file is changed between release and sweep. The later load can then show Changed.wav
        // only if it reads the disk again instead of reusing the old object.
        content.Music("Title", "Sounds/BGM/Changed.wav");
        Assert.Equal(1, store.UnloadUnusedAssets());
        Assert.Equal(0, store.UnloadUnusedAssets());
        var again = MainThread.Run(() => ResourceMaster.Create<MusicMaster>(store, Key))!;
        Assert.Equal("Sounds/BGM/Changed.wav", again.audioClip);
    }

    [Theory]
    [InlineData("Sounds/BGM/Test.wav", true)]
    [InlineData("Sounds/BGM/Missing.wav", false)]
    [InlineData("../outside.wav", false)]
    [InlineData("Sounds/../../outside.wav", false)]
    [InlineData("Sounds\\BGM\\Test.wav", false)]
    [InlineData("/etc/passwd", false)]
    [InlineData("Sounds//BGM/Test.wav", false)]
    [InlineData("", false)]
    public void Content_files_are_found_only_inside_the_content_folder(string path, bool found)
    {
        using var content = new TempContent().Write("Sounds/BGM/Test.wav", "RIFF");
        // A file that does exist outside the folder, so the climbing paths are turned down for
        // where they lead and not for want of a file.
        File.WriteAllText(Path.Combine(content.Parent, "outside.wav"), "RIFF");
        var store = content.Store();
        Assert.Equal(found, store.TryGetContentFile(path, out var full));
        // The request uses forward slashes, while the returned path is a full one built with the
        // platform's own separator.
        if (found) Assert.Equal(Path.Combine(content.Root, "Sounds", "BGM", "Test.wav"), full);
    }

    [Fact]
    public void A_missing_content_folder_gives_an_empty_store_that_finds_nothing()
    {
        using var content = new TempContent();
        // The folder does not exist. Opening the store must not throw; it has no keys, and a load
        // ends in NotFound like that of any unknown key.
        var store = new FolderAssetStore(Path.Combine(content.Root, "absent"));
        Assert.Empty(store.Keys);
        var load = MainThread.Run(() => store.LoadAsync<MusicMaster>(Key));
        Assert.Equal(AssetLoadStatus.NotFound, load.Status);
    }
}
