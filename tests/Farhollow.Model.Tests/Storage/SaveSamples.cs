/*
 * Holds what the storage tests share: sample classes to save, a filled graph, a temporary data
 * folder and a field-by-field dump for comparing graphs. A test registers the classes, directly or
 * by making a DataFolder, then saves or encodes a sample and compares the dump of what was read
 * with that of the original. DataFolder replaces static state of the store and puts it back in
 * Dispose, so tests that use it must not run side by side. The tests spell out field names, order
 * and access levels of these classes, so changing a field here can change what they expect.
 */
using System.Runtime.CompilerServices;
using Storage;

// Saved classes of the shapes the game's models have: a model with every kind of field the save
// files hold, a card-like two-level hierarchy with protected and private base fields, nested types.

[Serializable]
public class SampleItem
{
    public string? label;
    public int count;
    public SampleKind kind;

    [Serializable]
    public class Tag
    {
        public string? text;
    }

    public Tag? tag;
}

/// <summary>
/// The values have gaps, so a member's position cannot pass for its value: Shield is third but
/// holds 7.
/// </summary>
public enum SampleKind
{
    None = 0,
    Sword = 3,
    Shield = 7,
}

[Serializable]
public class SampleSave : Model
{
    public int gold;
    public ulong helpBit;
    public string? userId;
    public DateTime lastLoginDate;
    public List<string>? shopNames;
    public List<SampleItem>? items;
    public SampleItem? single;
    /// <summary>
    /// Meant to point at the same object as single, so a test can tell a kept reference from an
    /// equal copy.
    /// </summary>
    public SampleItem? sameAsSingle;
    public int[]? numbers;
    public string[]? tags;
    public DateTime? maybeWhen;
    public int? maybeCount;
    public SampleKind kind;
    public List<SampleKind>? kinds;
    public SampleKind[]? kindArray;
    public List<int>? counts;
    public bool flag;
    public double rate;
    protected long secret;
    private short hidden;
    /// <summary>
    /// Stays out of the payload, and the dump skips it too.
    /// </summary>
    [NonSerialized] public int transient;
    /// <summary>
    /// Records the version given to UpdateVersion. It is null until that method has been called on
    /// the object.
    /// </summary>
    [NonSerialized] public int? updatedFrom;

    public long Secret { get => secret; set => secret = value; }
    public short Hidden { get => hidden; set => hidden = value; }

    /// <summary>
    /// Gives tests a way to set the inherited assetName, which they cannot assign from outside the
    /// class.
    /// </summary>
    public void SetAssetName(string? value) => assetName = value;

    public override bool UpdateVersion(int oldVersion)
    {
        updatedFrom = oldVersion;
        return true;
    }
}

/// <summary>
/// Has one field of each access level, because the level decides how the payload names an inherited
/// field: protected and internal ones appear twice, private ones only with the class name, public
/// ones only without it.
/// </summary>
[Serializable]
public class SampleCardBase : Model
{
    protected int level;
    private int rolled;
    public string? cardName;
    internal int craft;

    public int Level { get => level; set => level = value; }
    public int Rolled { get => rolled; set => rolled = value; }
}

[Serializable]
public class SampleCard : SampleCardBase
{
    public int attack;
    private int bonus;

    public int Bonus { get => bonus; set => bonus = value; }
}

/// <summary>
/// Only the nested class is saved and registered. The outer one is there to give the name
/// "SampleOuter+Inner".
/// </summary>
public class SampleOuter
{
    [Serializable]
    public class Inner : Model
    {
        public string? note;
    }
}

/// <summary>A saved class the allow-list does not know: files naming it are refused.</summary>
[Serializable]
public class Intruder : Model
{
    public int gold;
}

public static class SaveSamples
{
    /// <summary>
    /// Runs for each codec test and again for each DataFolder, so SaveTypes.Register has to accept
    /// a type it already knows. Intruder must stay off this list, or the refusal test would fail.
    /// </summary>
    public static void Register()
    {
        SaveTypes.Register(typeof(SampleSave));
        SaveTypes.Register(typeof(SampleItem));
        SaveTypes.Register(typeof(SampleItem.Tag));
        SaveTypes.Register(typeof(SampleCardBase));
        SaveTypes.Register(typeof(SampleCard));
        SaveTypes.Register(typeof(SampleOuter.Inner));
    }

    public static SampleSave Full()
    {
        // This one object is used in four places below, which is what the tests of shared
        // references rely on.
        var shared = new SampleItem { label = "shared", count = 2, kind = SampleKind.Shield, tag = new SampleItem.Tag { text = "t" } };
        // The values sit at edges: helpBit has its highest bit set and does not fit a signed long,
        // a label and an array element are null, one nullable is filled and the other empty, a
        // count is negative, and the dates are both UTC and local.
        var save = new SampleSave
        {
            gold = 2000,
            helpBit = 0x8000_0000_0000_0001UL,
            userId = "5f0c6a2e-7d1b-4c3a-9a57-1e2f3a4b5c6d",
            lastLoginDate = new DateTime(2026, 12, 24, 8, 30, 0, DateTimeKind.Utc),
            shopNames = new List<string> { "Herb", "Ore", "Herb" },
            items = new List<SampleItem> { shared, new SampleItem { label = null, count = -5, kind = SampleKind.Sword }, shared },
            single = shared,
            sameAsSingle = shared,
            numbers = new[] { 1, 2, int.MaxValue },
            tags = new[] { "a", null!, "c" },
            maybeWhen = new DateTime(2026, 1, 2, 3, 4, 5, DateTimeKind.Local),
            maybeCount = null,
            kind = SampleKind.Shield,
            kinds = new List<SampleKind> { SampleKind.Sword, SampleKind.None },
            kindArray = new[] { SampleKind.Shield },
            counts = new List<int> { 5, 6 },
            flag = true,
            rate = 0.7,
            transient = 99,
        };
        // Too large for 32 bits, so a field written or read as an int would not come back equal.
        save.Secret = 1234567890123;
        save.Hidden = -7;
        save.SetName("Hero");
        save.SetAssetName("Assets/Model/SampleSave/Hero.asset");
        save.createdAt = new DateTime(2026, 12, 1, 10, 0, 0, DateTimeKind.Local);
        return save;
    }
}

/// <summary>A temporary data folder for one test, with the store's static state put back afterwards.</summary>
public sealed class DataFolder : IDisposable
{
    /// <summary>
    /// These initializers run before the constructor body, so they hold the values from before the
    /// folder changed anything. The settings are kept too, which lets a test change them freely.
    /// </summary>
    private readonly string previousPlatform = FileUtils.PlatformDataPath;
    private readonly string previousPersistent = FileUtils.persistentDataPath;
    private readonly bool previousShouldSave = Settings.ShouldSave;
    private readonly bool previousProduction = Settings.ProductionMode;
    private readonly TextWriter previousError = Console.Error;
    private readonly StringWriter log = new();

    public DataFolder()
    {
        SaveSamples.Register();
        Root = Path.Combine(Path.GetTempPath(), "farhollow-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Root);
        // The path is set before FileUtils.Load, so that call already runs with the new root.
        FileUtils.PlatformDataPath = Root;
        FileUtils.Load();
        // The pool is static. It is emptied here and again in Dispose, so masters made by one test
        // do not reach the next.
        Model.PooLResourceMasters.Clear();
        // Messages written to the error stream land in the log, where tests look for text such as
        // "READ FAILED".
        Console.SetError(log);
    }

    public string Root { get; }

    /// <summary>Everything logged since the folder was made.</summary>
    public string Log => log.ToString();

    /// <summary>
    /// A plain join of strings: Root has no separator at its end, so fileName must begin with one
    /// for the path to lie inside the folder.
    /// </summary>
    public string PathOf(Storage.ISerializer serializer) => Root + serializer.fileName;

    public void Dispose()
    {
        Console.SetError(previousError);
        FileUtils.PlatformDataPath = previousPlatform;
        FileUtils.persistentDataPath = previousPersistent;
        Settings.ShouldSave = previousShouldSave;
        Settings.ProductionMode = previousProduction;
        Model.PooLResourceMasters.Clear();
        // Comes last, so the static state is already restored if deleting fails. An IOException,
        // for example from a file still open, only leaves the folder behind.
        try { Directory.Delete(Root, recursive: true); } catch (IOException) { }
    }
}

/// <summary>Tests that change the data folder, the settings or the master pool run one at a time.</summary>
[CollectionDefinition("Save folder", DisableParallelization = true)]
public sealed class SaveFolderCollection
{
}

/// <summary>Compares two graphs field by field over the fields the save files hold.</summary>
public static class SavedFields
{
    public static string Dump(object? value)
    {
        // Compares by reference, so two equal but separate objects get different numbers and a
        // lost or added sharing changes the text.
        var seen = new Dictionary<object, int>(ReferenceEqualityComparer.Instance);
        var text = new System.Text.StringBuilder();
        Dump(value, text, seen);
        return text.ToString();
    }

    private static void Dump(object? value, System.Text.StringBuilder text, Dictionary<object, int> seen)
    {
        switch (value)
        {
            case null: text.Append("null"); return;
            case string s: text.Append('"').Append(s).Append('"'); return;
            // Ticks and kind are written as they are, so the same moment in UTC and in local time
            // gives different text.
            case DateTime d: text.Append(d.Ticks).Append(d.Kind); return;
            // The type name is part of the text, so an int 5 ("Int32:5") differs from a long 5
            // ("Int64:5"). The invariant culture keeps the text equal on any machine.
            case var _ when value.GetType().IsPrimitive || value.GetType().IsEnum:
                text.Append(value.GetType().Name).Append(':').Append(Convert.ToString(value, System.Globalization.CultureInfo.InvariantCulture));
                return;
        }
        if (seen.TryGetValue(value, out var id)) { text.Append('#').Append(id); return; }
        // Numbered from 0 in order of first visit, and before its contents are walked, so a cycle
        // ends in "#0" or the like instead of recursing for ever.
        seen[value] = seen.Count;
        // Lists and arrays are compared by their elements, so a list's spare capacity does not
        // count. Strings are enumerable too but have already returned above.
        if (value is System.Collections.IEnumerable list)
        {
            text.Append(value.GetType().Name).Append('[');
            foreach (var item in list) { Dump(item, text, seen); text.Append(','); }
            text.Append(']');
            return;
        }
        text.Append(value.GetType().FullName).Append('{');
        // GetFields on a derived class leaves out private fields of its bases, so each level is
        // asked for its own. The class name in front keeps equal field names of different levels
        // apart.
        for (var t = value.GetType(); t != null && t != typeof(object); t = t.BaseType)
        {
            foreach (var field in t.GetFields(System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.DeclaredOnly))
            {
                // This is the attribute bit that [NonSerialized] sets, so transient and
                // updatedFrom are left out of the comparison.
                if (((int)field.Attributes & 0x0080) != 0) continue;
                text.Append(t.Name).Append('.').Append(field.Name).Append('=');
                // Boxing turns an empty nullable into null and a filled one into its plain value,
                // so maybeCount and maybeWhen need no case of their own.
                Dump(field.GetValue(value), text, seen);
                text.Append(';');
            }
        }
        text.Append('}');
    }
}
