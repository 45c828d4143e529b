using System.Globalization;

/// <summary>Typed access to the device preferences by <see cref="PrefsKeys"/> name.</summary>
public static class PrefsEx
{
    private static IPreferences Store => Preferences.Current;

    // The stored names of the keys, made once: the adventure clock reads a preference at every step.
    private static readonly Dictionary<PrefsKeys, string> names = Enum.GetValues<PrefsKeys>().Distinct().ToDictionary(k => k, k => k.ToString());

    private static string Name(PrefsKeys key) => names.TryGetValue(key, out var name) ? name : key.ToString();

    public static int GetInt(PrefsKeys key, int defaultValue = 0) => Store.GetInt(Name(key), defaultValue);
    public static void SetInt(PrefsKeys key, int value) => Store.SetInt(Name(key), value);
    public static float GetFloat(PrefsKeys key, float defaultValue = 0) => Store.GetFloat(Name(key), defaultValue);
    public static void SetFloat(PrefsKeys key, float value) => Store.SetFloat(Name(key), value);
    public static string GetString(PrefsKeys key, string defaultValue = "") => Store.GetString(Name(key), defaultValue);
    public static void SetString(PrefsKeys key, string value) => Store.SetString(Name(key), value);
    public static bool HasKey(PrefsKeys key) => Store.HasKey(Name(key));
    public static void DeleteKey(PrefsKeys key) => Store.DeleteKey(Name(key));

    /// <summary>A three-state flag: 2 (or absent) yields the default, any other value whether it is above 0.</summary>
    public static bool GetBool(PrefsKeys key, bool defaultValue)
    {
        var value = GetInt(key, 2);
        return value == 2 ? defaultValue : value > 0;
    }

    /// <summary>A flag with absent meaning off.</summary>
    public static bool GetBool(PrefsKeys key) => GetInt(key, 0) > 0;

    public static void SetBool(PrefsKeys key, bool value) => SetInt(key, value ? 1 : 0);

    /// <summary>Switches a three-state toggle: 1 when it stood at 0, 2 or absent, else 0.</summary>
    public static void ToggleThreeState(PrefsKeys key)
    {
        var value = GetInt(key, 2);
        SetInt(key, value == 0 || value == 2 ? 1 : 0);
    }

    /// <summary>Stores the date as the decimal text of its 64-bit binary date value (ticks and kind).</summary>
    public static void SetDateTime(PrefsKeys key, DateTime date)
    {
        SetString(key, date.ToBinary().ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// The stored date, or none when absent or empty. A local date comes back in local time.
    /// Text that is not a 64-bit binary date is logged and read as none.
    /// </summary>
    public static DateTime? GetDateTime(PrefsKeys key)
    {
        var text = GetString(key, "");
        if (string.IsNullOrEmpty(text)) return null;
        if (long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var binary))
        {
            try
            {
                return DateTime.FromBinary(binary);
            }
            catch (ArgumentException)
            {
                // Falls through to the warning below.
            }
        }
        Util.WarningLog("Preference " + key + " does not hold a date (\"" + text + "\"); read as none");
        return null;
    }
}
