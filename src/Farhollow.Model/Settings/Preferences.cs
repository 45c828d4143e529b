using System.Globalization;
using System.Text;
using System.Text.Json;

/// <summary>A key-value store of device preferences (ints, floats, texts).</summary>
public interface IPreferences
{
    int GetInt(string key, int defaultValue);
    void SetInt(string key, int value);
    float GetFloat(string key, float defaultValue);
    void SetFloat(string key, float value);
    string GetString(string key, string defaultValue);
    void SetString(string key, string value);
    bool HasKey(string key);
    void DeleteKey(string key);
}

/// <summary>The process-wide preference store.</summary>
public static class Preferences
{
    private static IPreferences? current;
    private static readonly object gate = new();

    /// <summary>
    /// The store in use. On first use it opens "prefs.json" in <see cref="FileUtils.PlatformDataPath"/>;
    /// without a data folder the preferences live in memory only. Tests set an in-memory store.
    /// </summary>
    public static IPreferences Current
    {
        get
        {
            lock (gate)
            {
                if (current != null) return current;
                var folder = FileUtils.PlatformDataPath;
                if (string.IsNullOrEmpty(folder))
                {
                    Util.WarningLog("No data folder set; device preferences are kept in memory only");
                    current = new MemoryPreferences();
                }
                else
                {
                    current = JsonFilePreferences.Open(folder);
                }
                return current;
            }
        }
        set
        {
            lock (gate) current = value;
        }
    }

    /// <summary>Drops the store in use; the next use opens the data folder's file again.</summary>
    public static void Close()
    {
        lock (gate) current = null;
    }

    /// <summary>Opens the preference file of the folder as the store in use.</summary>
    public static JsonFilePreferences Open(string folder)
    {
        var store = JsonFilePreferences.Open(folder);
        Current = store;
        return store;
    }
}

/// <summary>Preferences held in memory; typed like the file store.</summary>
public class MemoryPreferences : IPreferences
{
    protected readonly Dictionary<string, object> values = new(StringComparer.Ordinal);
    protected readonly object gate = new();

    public int GetInt(string key, int defaultValue)
    {
        lock (gate) return values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;
    }

    public float GetFloat(string key, float defaultValue)
    {
        lock (gate)
        {
            if (!values.TryGetValue(key, out var v)) return defaultValue;
            return v switch { float f => f, int i => i, _ => defaultValue };
        }
    }

    public string GetString(string key, string defaultValue)
    {
        lock (gate) return values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;
    }

    public bool HasKey(string key)
    {
        lock (gate) return values.ContainsKey(key);
    }

    public void SetInt(string key, int value) => Put(key, value);
    public void SetFloat(string key, float value)
    {
        if (!float.IsFinite(value))
        {
            Util.WarningLog("Preference " + key + " cannot hold " + value + "; not stored");
            return;
        }
        Put(key, value);
    }

    public void SetString(string key, string value) => Put(key, value ?? "");

    public void DeleteKey(string key)
    {
        lock (gate)
        {
            if (values.Remove(key)) Changed();
        }
    }

    private void Put(string key, object value)
    {
        lock (gate)
        {
            if (values.TryGetValue(key, out var old) && old.Equals(value)) return;
            values[key] = value;
            Changed();
        }
    }

    /// <summary>Called under the lock after every change.</summary>
    protected virtual void Changed() { }
}

/// <summary>
/// Preferences kept in one JSON file of the data folder, read once when opened and rewritten
/// whole (temporary file, then rename) after every change. A damaged file is logged, kept as
/// it is (with a copy beside it) and the defaults are used until the next change rewrites it.
/// </summary>
public sealed class JsonFilePreferences : MemoryPreferences
{
    public const string FileName = "prefs.json";

    private JsonFilePreferences(string path)
    {
        FilePath = path;
    }

    /// <summary>The preference file.</summary>
    public string FilePath { get; }

    /// <summary>Whether the file existed but could not be read when the store was opened.</summary>
    public bool LoadFailed { get; private set; }

    public static JsonFilePreferences Open(string folder)
    {
        var store = new JsonFilePreferences(Path.Combine(folder, FileName));
        store.Load();
        return store;
    }

    private void Load()
    {
        if (!File.Exists(FilePath)) return;
        try
        {
            using var document = JsonDocument.Parse(File.ReadAllBytes(FilePath));
            if (document.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("the top level is not an object");
            var loaded = new Dictionary<string, object>(StringComparer.Ordinal);
            foreach (var property in document.RootElement.EnumerateObject())
            {
                var value = property.Value;
                switch (value.ValueKind)
                {
                    case JsonValueKind.String:
                        loaded[property.Name] = value.GetString()!;
                        break;
                    case JsonValueKind.Number:
                        // Floats are always written with a decimal point or exponent.
                        var raw = value.GetRawText();
                        if (raw.IndexOfAny(new[] { '.', 'e', 'E' }) < 0 && value.TryGetInt32(out var i)) loaded[property.Name] = i;
                        else if (value.TryGetSingle(out var f) && float.IsFinite(f)) loaded[property.Name] = f;
                        else Util.WarningLog("Preference " + property.Name + " in " + FilePath + " is out of range; ignored");
                        break;
                    default:
                        Util.WarningLog("Preference " + property.Name + " in " + FilePath + " has an unknown form; ignored");
                        break;
                }
            }
            lock (gate)
            {
                foreach (var pair in loaded) values[pair.Key] = pair.Value;
            }
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            LoadFailed = true;
            Util.WarningLog("The preference file " + FilePath + " cannot be read (" + e.Message + "); using default preferences");
            try
            {
                File.Copy(FilePath, FilePath + ".bad", overwrite: true);
            }
            catch (Exception copyError) when (copyError is IOException or UnauthorizedAccessException)
            {
                Util.WarningLog("The damaged preference file could not be copied aside: " + copyError.Message);
            }
        }
    }

    protected override void Changed()
    {
        var temp = FilePath + ".tmp";
        try
        {
            var folder = Path.GetDirectoryName(FilePath);
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            File.WriteAllBytes(temp, Serialize());
            File.Move(temp, FilePath, overwrite: true);
            LoadFailed = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Util.WarningLog("The preference file " + FilePath + " could not be written: " + e.Message);
            try { File.Delete(temp); } catch (Exception) { /* nothing more to do */ }
        }
    }

    private byte[] Serialize()
    {
        using var stream = new MemoryStream();
        using (var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            writer.WriteStartObject();
            foreach (var pair in values.OrderBy(p => p.Key, StringComparer.Ordinal))
            {
                writer.WritePropertyName(pair.Key);
                switch (pair.Value)
                {
                    case int i:
                        writer.WriteNumberValue(i);
                        break;
                    case float f:
                        var text = f.ToString("R", CultureInfo.InvariantCulture);
                        if (text.IndexOfAny(new[] { '.', 'E', 'e' }) < 0) text += ".0";
                        writer.WriteRawValue(text);
                        break;
                    case string s:
                        writer.WriteStringValue(s);
                        break;
                }
            }
            writer.WriteEndObject();
        }
        return stream.ToArray();
    }
}
