/*
 * Checks StorageManager from the outside: the bytes of an encrypted save file, the round trip of a
 * model, the fall back to the ".dup" copy, deletion, refused file names and asynchronous access.
 * Every test opens its own DataFolder, builds models with Saved or a sample, saves them and then
 * inspects the files, the log or the loaded object. Reads mostly go through a new StorageManager,
 * so the result has to come from disk and not from the state of the writing store. DecryptByLayout
 * and Damage both rely on fixed byte offsets in the file, so a change of the layout must be
 * carried into both and into HeaderOf1000.
 */
using System.Runtime.Serialization.Formatters.Binary;
using System.Security.Cryptography;
using System.Text;
using Storage;

#pragma warning disable SYSLIB0011

/// <summary>
/// xUnit does not run tests of one collection in parallel with each other, so test classes that
/// name this collection take turns.
/// </summary>
[Collection("Save folder")]
public class StorageManagerTests
{
    /// <summary>
    /// The first 23 bytes expected for a 1000-byte payload: the magic, the version from offset 15
    /// and the payload size from offset 19, both as little-endian 32-bit integers.
    /// </summary>
    private static readonly byte[] HeaderOf1000 =
    {
        0x0E, 0x4D, 0x6F, 0x64, 0x65, 0x6C, 0x5F, 0x32, 0x30, 0x32, 0x31, 0x30, 0x31, 0x32, 0x30,
        0x01, 0x00, 0x00, 0x00, 0xE8, 0x03, 0x00, 0x00,
    };

    /// <summary>
    /// Serves both as a model to write and as the request passed to Load, which finds the file by
    /// the name set here. Tests that check gold after a load store a value other than the default
    /// 10, so a request handed back unread would show.
    /// </summary>
    private static SampleSave Saved(string id, int gold = 10)
    {
        var save = new SampleSave { gold = gold, userId = "u" };
        save.SetFileName(id);
        return save;
    }

    /// <summary>
    /// Serializes without the store, which gives the plaintext that a decrypted file body must
    /// equal.
    /// </summary>
    private static byte[] Payload(object graph)
    {
        using var buffer = new MemoryStream();
        NrbfWriter.Write(buffer, graph);
        return buffer.ToArray();
    }

    /// <summary>Decrypts a save file by the published layout, independently of the store.</summary>
    private static byte[] DecryptByLayout(byte[] file)
    {
        // The body starts at 87 because 23 header bytes, 16 of MD5, 32 of salt and 16 of IV come
        // before it.
        var size = BitConverter.ToInt32(file, 19);
        var salt = file[39..71];
        var iv = file[71..87];
        // 50 rounds of PBKDF2 with SHA-1 give 32 bytes, an AES-256 key. Any other round count,
        // hash or salt gives another key, and existing files would no longer open.
        var key = Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(LibSettings.SavePassword), salt, 50, HashAlgorithmName.SHA1, 32);
        using var aes = Aes.Create();
        aes.Key = key;
        var plain = aes.DecryptCbc(file[87..], iv, PaddingMode.PKCS7);
        // Size and MD5 both describe the plaintext, not the padded ciphertext, so they can only be
        // checked after decryption.
        Assert.Equal(size, plain.Length);
        Assert.Equal(file[23..39], MD5.HashData(plain));
        return plain;
    }

    [Fact]
    public void A_1000_byte_payload_has_the_published_header_and_a_1008_byte_body()
    {
        using var folder = new DataFolder();
        // Pad a model until its payload is exactly 1000 bytes.
        SampleOuter.Inner save = null!;
        // One more character usually adds one byte, but a string's length prefix grows from one
        // byte to two at 128 characters, so that step adds two and could jump over 1000. The
        // second string of 1 to 3 characters shifts the total to reach it. Both loops stop on the
        // same condition, so save and payload still belong together afterwards.
        byte[] payload = Array.Empty<byte>();
        for (var pad = 0; pad < 1000 && payload.Length != 1000; pad++)
        {
            for (var extra = 1; extra <= 3 && payload.Length != 1000; extra++)
            {
                save = new SampleOuter.Inner { note = new string('x', pad) };
                save.SetFileName("padded");
                save.SetName(new string('y', extra));
                payload = Payload(save);
            }
        }
        Assert.Equal(1000, payload.Length);

        Directory.CreateDirectory(Path.GetDirectoryName(folder.PathOf(save))!);
        Assert.Equal(IO_RESULT.SAVE_SUCCESS, new StorageManager().Save(save));
        var file = File.ReadAllBytes(folder.PathOf(save));
        Assert.Equal(HeaderOf1000, file[..23]);
        // PKCS7 fills up to whole 16-byte blocks: 1000 is 62 blocks and 8 bytes, so 8 more are
        // added and the body has 1008.
        Assert.Equal(87 + 1008, file.Length);
        Assert.Equal(payload, DecryptByLayout(file));
        // The backup is equal byte for byte, IV included, so it is not a second encryption of the
        // payload.
        Assert.Equal(file, File.ReadAllBytes(folder.PathOf(save) + ".dup"));
    }

    [Fact]
    public void Files_of_one_store_share_the_salt_and_differ_in_the_iv_and_an_empty_payload_is_one_block()
    {
        using var folder = new DataFolder();
        var store = new StorageManager();
        var a = Saved("a");
        var b = Saved("b");
        Directory.CreateDirectory(Path.GetDirectoryName(folder.PathOf(a))!);
        store.Save(a);
        store.Save(b);
        var fileA = File.ReadAllBytes(folder.PathOf(a));
        var fileB = File.ReadAllBytes(folder.PathOf(b));
        // The salt belongs to the store instance and the IV to the single write. A second store
        // therefore has to bring a different salt, which is checked below by saving the same model
        // through it.
        Assert.Equal(fileA[39..71], fileB[39..71]);
        Assert.NotEqual(fileA[71..87], fileB[71..87]);

        var other = new StorageManager();
        other.Save(a);
        Assert.NotEqual(fileB[39..71], File.ReadAllBytes(folder.PathOf(a))[39..71]);

        var empty = Saved("empty");
        // SavePayload takes the bytes directly, since a serialized model is never empty. PKCS7
        // adds a full block even to zero bytes, so the file has 87 + 16 = 103 bytes.
        Assert.Equal(IO_RESULT.SAVE_SUCCESS, store.SavePayload(empty, Array.Empty<byte>()));
        var emptyFile = File.ReadAllBytes(folder.PathOf(empty));
        Assert.Equal(87 + 16, emptyFile.Length);
        Assert.Empty(DecryptByLayout(emptyFile));
    }

    [Fact]
    public void A_saved_object_reads_back_equal_and_clean_with_every_field_kind()
    {
        using var folder = new DataFolder();
        var original = SaveSamples.Full();
        original.SetFileName("full");
        Directory.CreateDirectory(Path.GetDirectoryName(folder.PathOf(original))!);
        var store = new StorageManager();
        Assert.Equal(IO_RESULT.SAVE_SUCCESS, store.Save(original));

        var read = Assert.IsType<SampleSave>(new StorageManager().Load(Saved("full")));
        Assert.NotSame(original, read);
        Assert.Equal(SavedFields.Dump(original), SavedFields.Dump(read));
        // A loaded object starts without pending changes, and updatedFrom stays null because the
        // file already has the current version.
        Assert.False(read.ShouldSave);
        Assert.Null(read.updatedFrom);
        Assert.Equal(0, read.transient);
        Assert.True(store.Exists(original));
        Assert.False(store.IsAccessing);
    }

    /// <summary>Ways a main file can be damaged; each must fall back to the backup copy.</summary>
    public static TheoryData<string, string> Damages => new()
    {
        { "missing", "" },
        { "empty", "READ FAILED" },
        { "truncated", "DECRYPT FAILED" },
        { "wrong magic", "CHANGED MAGIC NUMBER" },
        { "newer version", "DEGRADE VERSION" },
        { "flipped payload byte", "HASH MISMATCH" },
        { "foreign type", "READ FAILED" },
        { "huge size", "DECRYPT FAILED" },
    };

    /// <summary>
    /// Most cases change the bytes in memory and write them back at the end. "missing" and "foreign
    /// type" return early, because the final write would put the old content back.
    /// </summary>
    private static void Damage(string how, string path, StorageManager store)
    {
        var bytes = File.ReadAllBytes(path);
        switch (how)
        {
            case "missing": File.Delete(path); return;
            case "empty": bytes = Array.Empty<byte>(); break;
            // The body is a multiple of 16 bytes long; 20 fewer leaves a broken last block, which
            // AES cannot decrypt.
            case "truncated": bytes = bytes[..(bytes.Length - 20)]; break;
            case "wrong magic": bytes[1] = (byte)'X'; break;
            case "newer version": bytes[15] = 2; break;
            // In CBC a flipped ciphertext bit garbles its own block and one bit of the next, while
            // the padding at the end of a longer payload stays valid. Decryption then succeeds and
            // only the hash reveals the change.
            case "flipped payload byte": bytes[87 + 5] ^= 0x10; break;
            // The claimed size is 2147483644; rounding it up to a multiple of 16 gives 2147483648,
            // which no longer fits an int.
            case "huge size": BitConverter.GetBytes(int.MaxValue - 3).CopyTo(bytes, 19); break;
            case "foreign type":
                // The intruder is encrypted by the store itself, so header, hash and padding are
                // all valid and only the type of the object inside can give it away.
                var intruder = new Intruder { gold = 999_999 };
                intruder.SetFileName(Path.GetFileNameWithoutExtension(path));
                using (var buffer = new MemoryStream())
                {
                    new BinaryFormatter().Serialize(buffer, intruder);
                    var target = Saved(Path.GetFileNameWithoutExtension(path));
                    var info = new DataInfo(target, path, null, false);
                    Assert.Equal(IO_RESULT.SAVE_SUCCESS, store.WritePayload(info, buffer.ToArray()));
                }
                return;
        }
        File.WriteAllBytes(path, bytes);
    }

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_main_file_falls_back_to_the_backup_and_neither_file_is_touched(string how, string message)
    {
        using var folder = new DataFolder();
        var store = new StorageManager();
        var good = Saved("victim", gold: 1);
        Directory.CreateDirectory(Path.GetDirectoryName(folder.PathOf(good))!);
        store.Save(good);
        var path = folder.PathOf(good);
        // The backup holds an older good save; the main file then gets damaged.
        var older = Saved("victim", gold: 2);
        // Three gold values tell the sources apart. After these steps the main file holds 3 and
        // the backup 2, while the load request carries 10, so reading 2 proves that the backup was
        // used.
        store.Save(older);
        File.Copy(path, path + ".keep");
        good.gold = 3;
        store.Save(good);
        File.Copy(path + ".keep", path + ".dup", overwrite: true);
        Damage(how, path, store);
        var mainBefore = File.Exists(path) ? File.ReadAllBytes(path) : null;
        var backupBefore = File.ReadAllBytes(path + ".dup");

        var results = new List<IO_RESULT>();
        var read = new StorageManager().Load(Saved("victim"), (IO_RESULT r, ref DataInfo _) => results.Add(r));

        Assert.Equal(2, Assert.IsType<SampleSave>(read).gold);
        // The handler hears only the final outcome, once; the failed attempt on the main file
        // shows up in the log alone.
        Assert.Equal(new[] { IO_RESULT.LOAD_SUCCESS }, results);
        Assert.Contains(message, folder.Log);
        if (how != "missing") Assert.Contains("LOAD FAILED : " + path, folder.Log);
        Assert.Equal(mainBefore, File.Exists(path) ? File.ReadAllBytes(path) : null);
        Assert.Equal(backupBefore, File.ReadAllBytes(path + ".dup"));
    }

    [Theory]
    [MemberData(nameof(Damages))]
    public void With_both_copies_damaged_the_read_ends_failed_without_throwing_or_deleting(string how, string message)
    {
        // The shared theory data supplies two arguments, and this test needs only the first.
        _ = message;
        using var folder = new DataFolder();
        var store = new StorageManager();
        var good = Saved("victim");
        Directory.CreateDirectory(Path.GetDirectoryName(folder.PathOf(good))!);
        store.Save(good);
        var path = folder.PathOf(good);
        if (how == "missing")
        {
            File.Delete(path);
            File.Delete(path + ".dup");
        }
        else
        {
            Damage(how, path, store);
            File.Copy(path, path + ".dup", overwrite: true);
        }
        // Names and contents are recorded before the load, so a file that was deleted, added or
        // rewritten by the failed read would be noticed.
        var snapshot = Directory.GetFiles(Path.GetDirectoryName(path)!).ToDictionary(f => f, File.ReadAllBytes);

        var results = new List<IO_RESULT>();
        var read = new StorageManager().Load(Saved("victim"), (IO_RESULT r, ref DataInfo _) => results.Add(r));

        Assert.Null(read);
        // NONE means that there was no file to read, LOAD_FAILED that files were there but neither
        // could be used.
        Assert.Equal(new[] { how == "missing" ? IO_RESULT.NONE : IO_RESULT.LOAD_FAILED }, results);
        Assert.Equal(snapshot.Keys.Order(), Directory.GetFiles(Path.GetDirectoryName(path)!).Order());
        foreach (var (file, bytes) in snapshot) Assert.Equal(bytes, File.ReadAllBytes(file));
        Assert.False(store.IsAccessing);
    }

    [Fact]
    public void A_file_of_an_older_version_loads_and_is_upgraded()
    {
        using var folder = new DataFolder();
        var save = Saved("old");
        Directory.CreateDirectory(Path.GetDirectoryName(folder.PathOf(save))!);
        new StorageManager().Save(save);
        var bytes = File.ReadAllBytes(folder.PathOf(save));
        // Lowers the stored version from 1 to 0. The MD5 covers only the payload, so the edited
        // header still passes, and updatedFrom then reports the version found in the file.
        bytes[15] = 0;
        File.WriteAllBytes(folder.PathOf(save), bytes);

        var read = Assert.IsType<SampleSave>(new StorageManager().Load(Saved("old")));
        Assert.Equal(0, read.updatedFrom);
    }

    [Fact]
    public void Another_password_cannot_read_the_files()
    {
        using var folder = new DataFolder();
        var save = Saved("locked");
        Directory.CreateDirectory(Path.GetDirectoryName(folder.PathOf(save))!);
        new StorageManager("Another_Pass_Word_12345").Save(save);
        File.Delete(folder.PathOf(save) + ".dup");
        // A wrong key leaves valid padding by chance about once in 256 times; the hash comparison
        // still refuses the file then, so the result is null either way.
        Assert.Null(new StorageManager().Load(Saved("locked")));
        Assert.DoesNotContain(LibSettings.SavePassword, folder.Log);
        Assert.DoesNotContain("Another_Pass_Word_12345", folder.Log);
    }

    [Fact]
    public void Delete_removes_the_file_and_its_copy_and_an_empty_file_does_not_exist()
    {
        using var folder = new DataFolder();
        var store = new StorageManager();
        var save = Saved("gone");
        Directory.CreateDirectory(Path.GetDirectoryName(folder.PathOf(save))!);
        store.Save(save);
        Assert.True(File.Exists(folder.PathOf(save) + ".dup"));
        store.Delete(save);
        Assert.False(File.Exists(folder.PathOf(save)));
        Assert.False(File.Exists(folder.PathOf(save) + ".dup"));
        // Deleting a save that is already gone must not throw.
        store.Delete(save);

        File.WriteAllBytes(folder.PathOf(save), Array.Empty<byte>());
        Assert.False(store.Exists(save));
    }

    /// <summary>
    /// Implements ISerializer directly so that a test can put any raw text into fileName. Magic and
    /// version are ordinary values, which leaves the name as the reason for a refusal.
    /// </summary>
    private sealed class Stray : ISerializer
    {
        public string fileName { get; init; } = "";
        public string magic => Model.magic_;
        public int version => 1;
        public FORMAT format => FORMAT.BINARY;
        public Type type => typeof(Stray);
        public bool encrypt => true;
        public bool backup => true;
        public bool UpdateVersion(int oldVersion) => true;
        public ISerializer Clone() => this;
    }

    /// <summary>
    /// The first two names both climb to the parent of the data folder: one goes up once, the other
    /// goes down into Weapon and then up twice. The third turns into an absolute path if its first
    /// slash is stripped.
    /// </summary>
    [Theory]
    [InlineData("/../outside.data")]
    [InlineData("/Weapon/../../outside.data")]
    [InlineData("//tmp/outside.data")]
    [InlineData("")]
    public void A_file_name_outside_the_data_folder_is_neither_written_nor_read(string fileName)
    {
        using var folder = new DataFolder();
        var stray = new Stray { fileName = fileName };
        var store = new StorageManager();
        Assert.Equal(IO_RESULT.NONE, store.Save(stray));
        Assert.Null(store.Load(stray));
        Assert.False(File.Exists(Path.Combine(Path.GetDirectoryName(folder.Root)!, "outside.data")));
        Assert.False(File.Exists("/tmp/outside.data"));
        Assert.False(store.IsAccessing);
    }

    [Fact]
    public void The_asynchronous_mode_runs_accesses_one_at_a_time_and_reports_through_the_handler()
    {
        using var folder = new DataFolder();
        var store = new StorageManager();
        Directory.CreateDirectory(Path.Combine(folder.Root, "SampleSave"));
        const int count = 8;
        var saved = new System.Collections.Concurrent.ConcurrentBag<IO_RESULT>();
        using var allSaved = new CountdownEvent(count);
        for (var i = 0; i < count; i++)
        {
            var result = store.Save(Saved("async" + i, gold: i), (IO_RESULT r, ref DataInfo _) =>
            {
                saved.Add(r);
                allSaved.Signal();
            }, async: true);
            // An asynchronous call returns before the work is done, so its return value is NONE
            // and the real result reaches only the handler.
            Assert.Equal(IO_RESULT.NONE, result);
        }
        Assert.True(allSaved.Wait(TimeSpan.FromSeconds(20)));
        Assert.All(saved, r => Assert.Equal(IO_RESULT.SAVE_SUCCESS, r));

        var loaded = new System.Collections.Concurrent.ConcurrentDictionary<int, int>();
        using var allLoaded = new CountdownEvent(count);
        for (var i = 0; i < count; i++)
        {
            // The loop variable is shared by all the lambdas of a for loop and may have moved on
            // when a handler runs, so each handler captures its own copy.
            var index = i;
            Assert.Null(store.Load(Saved("async" + i), (IO_RESULT r, ref DataInfo info) =>
            {
                // A failed load adds no entry but still signals, so the wait ends and the lookup
                // of the missing index below fails the test.
                if (r == IO_RESULT.LOAD_SUCCESS) loaded[index] = ((SampleSave)info.serializer).gold;
                allLoaded.Signal();
            }, async: true));
        }
        Assert.True(allLoaded.Wait(TimeSpan.FromSeconds(20)));
        for (var i = 0; i < count; i++) Assert.Equal(i, loaded[i]);
        // The last handler may signal before the store has cleared its access flag, so the flag
        // gets up to five seconds to drop.
        SpinWait.SpinUntil(() => !store.IsAccessing, TimeSpan.FromSeconds(5));
        Assert.False(store.IsAccessing);
    }
}
