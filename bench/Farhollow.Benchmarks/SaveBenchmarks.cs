/*
 * Times saving and loading a generated set of heroes through the store's codec and through
 * BinaryFormatter. Setup builds the heroes, serialises each with both codecs, and writes each to
 * disk by both routes, so the read and load benchmarks have input whichever benchmark runs. The
 * payload benchmarks work on memory streams alone, while the whole-file ones go through
 * StorageManager on one side and LegacySave and LegacyLoad on the other. Those two private methods
 * share a salt, a key and one cipher object, and must agree on the byte layout of the file.
 */
using System.Runtime.Serialization.Formatters.Binary;
using System.Security.Cryptography;
using System.Text;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Storage;

#pragma warning disable SYSLIB0011 // the legacy formatter is measured as the reference

[Serializable]
public class BenchEquip
{
    public string? masterName;
    public int level;
    public int attack;
    public int addAttack;
    public int defense;
    public int addDefense;
    public BenchKind kind;
    public DateTime createdAt;
}

/// <summary>
/// Make casts k % 3 to this type, so the members must keep covering the values 0 to 2.
/// </summary>
public enum BenchKind
{
    Sword,
    Axe,
    Staff,
}

/// <summary>The shape of a hero's file: stats, flags, names, a date or two and its equipment.</summary>
[Serializable]
public class BenchHero : Model
{
    public int level;
    public int exp;
    public int hp;
    public int mp;
    public ulong learned;
    public string? partyId;
    public string? jobName;
    public List<string>? skillNames;
    public List<BenchEquip>? equips;
    public int[]? growth;
    public DateTime? lastRest;
    public bool isLeader;
    /// <summary>
    /// BinaryFormatter stores fields whatever their access, so this one and the private rate are
    /// part of the reference payload, while the Rate property adds nothing to it.
    /// </summary>
    protected int addLevel;
    private double rate;

    public double Rate => rate;

    /// <summary>
    /// The index varies the values but hardly the size: i = 0 gives level 30 and the only leader, i
    /// = 999 gives level 30 + 49 = 79. Equipment k = 4 gets attack 40, defense 20 and kind 4 % 3 =
    /// 1, an Axe.
    /// </summary>
    public static BenchHero Make(int i)
    {
        var hero = new BenchHero
        {
            level = 30 + i % 50,
            exp = 12345 + i,
            hp = 800,
            mp = 120,
            learned = 0xF0F0UL,
            partyId = Guid.NewGuid().ToString("D"),
            jobName = "Knight",
            skillNames = new List<string> { "Slash", "Guard", "Heal", "Cry" },
            equips = Enumerable.Range(0, 7).Select(k => new BenchEquip
            {
                masterName = "Equip" + k, level = k, attack = 10 * k, addAttack = k, defense = 5 * k, addDefense = 1,
                kind = (BenchKind)(k % 3), createdAt = new DateTime(2026, 1, 1).AddDays(k),
            }).ToList(),
            growth = new[] { 1, 2, 3, 4, 5, 6, 7, 8 },
            lastRest = new DateTime(2026, 12, 1, 12, 0, 0),
            isLeader = i == 0,
            addLevel = 3,
            rate = 1.25,
        };
        hero.SetName("Hero" + i);
        hero.SetFileName("hero-" + i);
        return hero;
    }
}

/// <summary>
/// Our payload codec and file store against the legacy formatter on the same graph: the payload
/// alone, and the whole save (serialise, digest, encrypt, write, backup copy) and load.
/// </summary>
[MemoryDiagnoser]
// Run until the error is within a tenth of the mean (UntilTight).
[Config(typeof(UntilTightDiskConfig))]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory, BenchmarkLogicalGroupRule.ByParams)]
[CategoriesColumn]
public class SaveBenchmarks
{
    /// <summary>
    /// One invocation handles this many heroes, so a reported time or allocation is for the whole
    /// set and not for one hero.
    /// </summary>
    [Params(1, 1000)]
    public int Objects;

    private BenchHero[] heroes = Array.Empty<BenchHero>();
    private byte[][] ours = Array.Empty<byte[]>();
    private byte[][] legacy = Array.Empty<byte[]>();
    private string root = "";
    private StorageManager store = null!;
    private byte[] legacySalt = Array.Empty<byte>();
    private byte[] legacyKey = Array.Empty<byte>();
    private readonly Aes legacyCipher = Aes.Create();
    /// <summary>
    /// The array last assigned to legacyCipher.Key. LegacyLoad compares it by reference, so it has
    /// to change together with the cipher's key.
    /// </summary>
    private byte[]? legacyCipherKey;

    [GlobalSetup]
    public void Setup()
    {
        // The benchmark host is generated without the project's runtime settings; allow the reference formatter here.
        AppContext.SetSwitch("System.Runtime.Serialization.EnableUnsafeBinaryFormatterSerialization", true);
        // Both types are registered before the first NrbfWriter, NrbfReader or store call below.
        SaveTypes.Register(typeof(BenchHero));
        SaveTypes.Register(typeof(BenchEquip));
        root = Path.Combine(Path.GetTempPath(), "farhollow-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(root, "BenchHero"));
        Directory.CreateDirectory(Path.Combine(root, "Legacy"));
        // The data path is set before FileUtils.Load and before the store is constructed, so both
        // start with the temporary folder in place.
        FileUtils.PlatformDataPath = root;
        FileUtils.Load();
        store = new StorageManager();
        legacySalt = RandomNumberGenerator.GetBytes(32);
        legacyKey = Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(LibSettings.SavePassword), legacySalt, 50, HashAlgorithmName.SHA1, 32);
        legacyCipher.Key = legacyKey;
        legacyCipherKey = legacyKey;
        heroes = Enumerable.Range(0, Objects).Select(BenchHero.Make).ToArray();
        ours = heroes.Select(h => { var m = new MemoryStream(); NrbfWriter.Write(m, h); return m.ToArray(); }).ToArray();
        legacy = heroes.Select(h => { var m = new MemoryStream(); new BinaryFormatter().Serialize(m, h); return m.ToArray(); }).ToArray();
        // Both load benchmarks read these files, and LegacySave needs the Legacy folder, the salt
        // and the cipher key prepared above.
        foreach (var hero in heroes) { store.Save(hero); LegacySave(hero); }
    }

    /// <summary>
    /// The folder name carries a new Guid from each Setup, so the recursive delete removes this
    /// run's files only.
    /// </summary>
    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(root, recursive: true);

    [Benchmark(Baseline = true), BenchmarkCategory("PayloadWrite")]
    public long PayloadWrite_Legacy()
    {
        long total = 0;
        foreach (var hero in heroes)
        {
            using var m = new MemoryStream();
            new BinaryFormatter().Serialize(m, hero);
            total += m.Length;
        }
        return total;
    }

    [Benchmark, BenchmarkCategory("PayloadWrite")]
    public long PayloadWrite_Ours()
    {
        long total = 0;
        foreach (var hero in heroes)
        {
            using var m = new MemoryStream();
            NrbfWriter.Write(m, hero);
            total += m.Length;
        }
        return total;
    }

    [Benchmark(Baseline = true), BenchmarkCategory("PayloadRead")]
    public int PayloadRead_Legacy()
    {
        var total = 0;
        // The levels are summed and returned so that the deserialised objects are used: 30 for one
        // hero, and 20 × 2725 = 54500 for 1,000, as the levels 30 to 79 repeat 20 times.
        foreach (var bytes in legacy) total += ((BenchHero)new BinaryFormatter().Deserialize(new MemoryStream(bytes))).level;
        return total;
    }

    [Benchmark, BenchmarkCategory("PayloadRead")]
    public int PayloadRead_Ours()
    {
        var total = 0;
        foreach (var bytes in ours) total += ((BenchHero)NrbfReader.Read(new MemoryStream(bytes), typeof(Model))).level;
        return total;
    }

    // The standard decoder alone, building nothing: the floor under our reader, which builds from its records.
    [Benchmark, BenchmarkCategory("PayloadRead")]
    public int PayloadRead_DecodeOnly()
    {
        var total = 0;
        // The low bit of the hash only gives the decoded record a use; the total has no meaning of
        // its own.
        foreach (var bytes in ours) total += System.Formats.Nrbf.NrbfDecoder.Decode(new MemoryStream(bytes)).Id.GetHashCode() & 1;
        return total;
    }

    [Benchmark(Baseline = true), BenchmarkCategory("WholeSave")]
    public void WholeSave_Legacy()
    {
        foreach (var hero in heroes) LegacySave(hero);
    }

    [Benchmark, BenchmarkCategory("WholeSave")]
    public void WholeSave_Ours()
    {
        foreach (var hero in heroes) store.Save(hero);
    }

    [Benchmark(Baseline = true), BenchmarkCategory("WholeLoad")]
    public int WholeLoad_Legacy()
    {
        var total = 0;
        foreach (var hero in heroes) total += LegacyLoad(hero).level;
        return total;
    }

    [Benchmark, BenchmarkCategory("WholeLoad")]
    public int WholeLoad_Ours()
    {
        var total = 0;
        // The new hero carries just the file name and tells the store what to load; creating it is
        // part of the measured cost.
        foreach (var hero in heroes) total += ((BenchHero)store.Load(new BenchHero().SetFileName(hero.GetId()))!).level;
        return total;
    }

    // The same file pipeline around the legacy formatter, so only the payload codec differs.
    private void LegacySave(BenchHero hero)
    {
        using var payload = new MemoryStream();
        new BinaryFormatter().Serialize(payload, hero);
        var bytes = payload.ToArray();
        var path = Path.Combine(root, "Legacy", hero.GetId() + ".data");
        // The same file as the store's, laid out in memory and written in one call, with one cipher
        // kept for the run as the store keeps its own: only the payload codec differs.
        using (var file = new MemoryStream(bytes.Length + 128))
        using (var writer = new BinaryWriter(file))
        {
            writer.Write(hero.magic);
            writer.Write(hero.version);
            writer.Write(bytes.Length);
            writer.Write(MD5.HashData(bytes));
            writer.Write(legacySalt);
            var iv = RandomNumberGenerator.GetBytes(16);
            writer.Write(iv);
            // CBC with the default padding adds 1 to 16 bytes, so 1600 bytes of payload become
            // 1616. With the 87 bytes before it, the file fits the 128 spare bytes of the stream's
            // capacity.
            writer.Write(legacyCipher.EncryptCbc(bytes, iv));
            writer.Flush();
            using var handle = File.OpenHandle(path, FileMode.Create, FileAccess.Write, FileShare.None);
            // GetBuffer returns the whole capacity, so the span is cut to the length written.
            RandomAccess.Write(handle, file.GetBuffer().AsSpan(0, (int)file.Length), 0);
        }
        // The copy waits until the block above has closed the handle, which was opened with
        // FileShare.None.
        File.Copy(path, path + ".dup", overwrite: true);
    }

    private BenchHero LegacyLoad(BenchHero hero)
    {
        var file = File.ReadAllBytes(Path.Combine(root, "Legacy", hero.GetId() + ".data"));
        // Offsets follow LegacySave's order: magic, version and length fill bytes 0 to 22, the
        // digest 23 to 38, the salt 39 to 70, the IV 71 to 86, and the ciphertext runs from 87 to
        // the end. A change to the header's size moves them all.
        var salt = file[39..71];
        // The store keeps the key of its own salt; so does this.
        var key = salt.AsSpan().SequenceEqual(legacySalt)
            ? legacyKey
            : Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(LibSettings.SavePassword), salt, 50, HashAlgorithmName.SHA1, 32);
        // A matching salt yields the legacyKey array itself, so the cipher is left alone; a key
        // derived for another salt is a new array and is assigned.
        if (!ReferenceEquals(key, legacyCipherKey))
        {
            legacyCipher.Key = key;
            legacyCipherKey = key;
        }
        var plain = legacyCipher.DecryptCbc(file[87..], file[71..87]);
        // The digest was taken over the plain payload, so it can be checked only after decryption,
        // and it is checked before anything is deserialised.
        if (!MD5.HashData(plain).AsSpan().SequenceEqual(file.AsSpan(23, 16))) throw new InvalidDataException();
        return (BenchHero)new BinaryFormatter().Deserialize(new MemoryStream(plain));
    }
}
