/// <summary>
/// Checks how settings are stored and read, from the typed helpers in PrefsEx down to the JSON file
/// behind them. Many tests write through one layer and read through another, using the raw key
/// text, so that key names and stored forms stay fixed. The later tests open real files in a
/// temporary folder, and reopen them to see what survived a restart or damage.
/// </summary>
[Collection(ProcessStateCollection.Name)]
public class PrefsTests : ProcessStateScope
{
    /// <summary>
    /// Only 2 and a missing key give the default. Other numbers are on when above 0 and off
    /// otherwise, so 5 is on and -1 is off.
    /// </summary>
    [Theory]
    [InlineData(null, true, true)]
    [InlineData(null, false, false)]
    [InlineData(2, true, true)]
    [InlineData(2, false, false)]
    [InlineData(1, false, true)]
    [InlineData(0, true, false)]
    [InlineData(-1, true, false)]
    [InlineData(5, false, true)]
    public void Three_state_flags_read_two_or_absent_as_the_default(int? stored, bool defaultValue, bool expected)
    {
        if (stored.HasValue) Prefs.SetInt("UseCardName", stored.Value);
        Assert.Equal(expected, PrefsEx.GetBool(PrefsKeys.UseCardName, defaultValue));
    }

    /// <summary>
    /// An undecided toggle, missing or 2, goes to on just as 0 does; only 1 goes to off.
    /// </summary>
    [Theory]
    [InlineData(null, 1)]
    [InlineData(2, 1)]
    [InlineData(0, 1)]
    [InlineData(1, 0)]
    public void Switching_a_three_state_toggle(int? stored, int written)
    {
        if (stored.HasValue) Prefs.SetInt("UseCardName", stored.Value);
        PrefsEx.ToggleThreeState(PrefsKeys.UseCardName);
        Assert.Equal(written, Prefs.GetInt("UseCardName", -1));
    }

    [Fact]
    public void Plain_flags_read_absent_as_off_and_write_one_or_zero()
    {
        Assert.False(PrefsEx.GetBool(PrefsKeys.FastPlayMode));
        PrefsEx.SetBool(PrefsKeys.FastPlayMode, true);
        // The fallback of -1 tells a missing key apart from a stored 0.
        Assert.Equal(1, Prefs.GetInt("FastPlayMode", -1));
        Assert.True(PrefsEx.GetBool(PrefsKeys.FastPlayMode));
        PrefsEx.SetBool(PrefsKeys.FastPlayMode, false);
        Assert.Equal(0, Prefs.GetInt("FastPlayMode", -1));
    }

    [Fact]
    public void A_utc_date_is_stored_as_the_decimal_binary_value_with_the_utc_kind_bits()
    {
        // The extra 1234 ticks are less than a second and show that the full tick precision is
        // kept.
        var date = new DateTime(2024, 3, 5, 6, 7, 8, DateTimeKind.Utc).AddTicks(1234);
        PrefsEx.SetDateTime(PrefsKeys.ReviewWriteDate, date);
        var text = Prefs.GetString("ReviewWriteDate", "");
        var binary = long.Parse(text);
        // DateTime.ToBinary keeps the kind in the top two bits, 1 for UTC and 2 for local, and the
        // ticks in the lower 62. The cast to ulong stops the shift from copying the sign bit.
        Assert.Equal(1L, (long)((ulong)binary >> 62));
        Assert.Equal(date.Ticks, binary & 0x3FFFFFFFFFFFFFFF);
        var read = PrefsEx.GetDateTime(PrefsKeys.ReviewWriteDate);
        Assert.Equal(date, read);
        // DateTime equality compares ticks and ignores the kind, so the kind needs its own check.
        Assert.Equal(DateTimeKind.Utc, read!.Value.Kind);
    }

    [Fact]
    public void A_local_date_is_stored_with_its_utc_ticks_and_comes_back_local()
    {
        var local = new DateTime(2025, 7, 1, 21, 30, 15, DateTimeKind.Local).AddTicks(77);
        PrefsEx.SetDateTime(PrefsKeys.ReviewWriteDate, local);
        var binary = long.Parse(Prefs.GetString("ReviewWriteDate", ""));
        // Kind 2 sets the highest bit, so the stored number is negative and its text starts with a
        // minus sign.
        Assert.Equal(2L, (long)((ulong)binary >> 62));
        // The stored ticks are the instant's UTC ticks (kept positive on the way).
        var utcTicks = local.ToUniversalTime().Ticks;
        var stored = binary & 0x3FFFFFFFFFFFFFFF;
        Assert.True(stored == utcTicks || stored == utcTicks + 0x4000000000000000L, "stored ticks " + stored);
        var read = PrefsEx.GetDateTime(PrefsKeys.ReviewWriteDate);
        Assert.Equal(DateTimeKind.Local, read!.Value.Kind);
        Assert.Equal(local, read.Value);
    }

    /// <summary>
    /// One zone is ahead of UTC and one behind. In January, 08:00 in Tokyo is 23:00 UTC on the day
    /// before, and 08:00 in Los Angeles is 16:00 UTC.
    /// </summary>
    [Theory]
    [InlineData("Asia/Tokyo")]
    [InlineData("America/Los_Angeles")]
    public void A_local_date_in_another_zone_is_stored_as_its_utc_instant(string zone)
    {
        var previous = Environment.GetEnvironmentVariable("TZ");
        Environment.SetEnvironmentVariable("TZ", zone);
        // TimeZoneInfo caches the local zone, so the new TZ value is not seen until the cache is
        // cleared. The same is needed after the old value is put back.
        TimeZoneInfo.ClearCachedData();
        try
        {
            var local = new DateTime(2025, 1, 15, 8, 0, 0, DateTimeKind.Local);
            var offset = TimeZoneInfo.Local.GetUtcOffset(local);
            // Guards the test itself: with a zero offset, local and UTC ticks would be equal and
            // the checks below would prove nothing.
            Assert.NotEqual(TimeSpan.Zero, offset);
            PrefsEx.SetDateTime(PrefsKeys.ReviewWriteDate, local);
            var binary = long.Parse(Prefs.GetString("ReviewWriteDate", ""));
            Assert.Equal(2L, (long)((ulong)binary >> 62));
            Assert.Equal((local - offset).Ticks, binary & 0x3FFFFFFFFFFFFFFF);
            var read = PrefsEx.GetDateTime(PrefsKeys.ReviewWriteDate)!.Value;
            Assert.Equal(DateTimeKind.Local, read.Kind);
            Assert.Equal(local, read);
            Assert.Equal(local.ToUniversalTime(), read.ToUniversalTime());
        }
        finally
        {
            Environment.SetEnvironmentVariable("TZ", previous);
            TimeZoneInfo.ClearCachedData();
        }
    }

    [Fact]
    public void An_unspecified_date_round_trips_unchanged()
    {
        var date = new DateTime(2023, 12, 31, 23, 59, 59, DateTimeKind.Unspecified);
        PrefsEx.SetDateTime(PrefsKeys.ReviewWriteDate, date);
        // The unspecified kind has zero in both kind bits, so the stored number is simply the
        // ticks.
        Assert.Equal(date.Ticks.ToString(), Prefs.GetString("ReviewWriteDate", ""));
        Assert.Equal(date, PrefsEx.GetDateTime(PrefsKeys.ReviewWriteDate));
    }

    /// <summary>
    /// Covers a missing key, empty text, words, a fraction and a number too large for a long. Each
    /// gives null and no exception.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("yesterday")]
    [InlineData("12.5")]
    [InlineData("99999999999999999999999")]
    public void A_missing_or_unreadable_date_is_none(string? stored)
    {
        if (stored != null) Prefs.SetString("ReviewWriteDate", stored);
        Assert.Null(PrefsEx.GetDateTime(PrefsKeys.ReviewWriteDate));
    }

    [Fact]
    public void Wrong_types_read_as_the_default()
    {
        Prefs.SetString("MusicVolume", "loud");
        Assert.Equal(0.9f, GameSettings.MusicSoundVolume);
        // A float is not cut down to an int, so the default speed of 7 is returned.
        Prefs.SetFloat("BattleReplaySpeed", 3.5f);
        Assert.Equal(7, GameSettings.GetBattleReplaySpeed());
        // The other direction is accepted: a stored int is read as a float, 2 as 2f, and the
        // default of 1 is not used.
        Prefs.SetInt("OrthographicSize", 2);
        Assert.Equal(2f, PrefsEx.GetFloat(PrefsKeys.OrthographicSize, 1));
    }

    [Fact]
    public void The_file_store_keeps_values_and_their_types_across_opens()
    {
        var folder = UseTempDataFolder();
        var store = JsonFilePreferences.Open(folder);
        // A whole-numbered float is the hard case, since JSON could write it as a plain 1. After
        // reopening it must still be a float, so reading it as an int gives the fallback.
        store.SetFloat("MusicVolume", 1.0f);
        store.SetFloat("EffectVolume", 0.3f);
        store.SetInt("UseCardName", 1);
        store.SetString("CurrentLang", "English \"quoted\" 日本語");
        store.SetString("ReviewWriteDate", "5");
        store.DeleteKey("ReviewWriteDate");

        // No save call was made, so each change reaches the disk by itself, and no temporary file
        // may be left behind.
        Assert.True(File.Exists(Path.Combine(folder, "prefs.json")));
        Assert.Empty(Directory.GetFiles(folder, "*.tmp"));

        var again = JsonFilePreferences.Open(folder);
        Assert.False(again.LoadFailed);
        Assert.Equal(1.0f, again.GetFloat("MusicVolume", 0));
        Assert.Equal(-1, again.GetInt("MusicVolume", -1));
        Assert.Equal(0.3f, again.GetFloat("EffectVolume", 0));
        Assert.Equal(1, again.GetInt("UseCardName", 0));
        Assert.Equal("English \"quoted\" 日本語", again.GetString("CurrentLang", ""));
        Assert.False(again.HasKey("ReviewWriteDate"));
    }

    [Fact]
    public void The_store_in_use_opens_the_data_folder_file_on_first_use()
    {
        var folder = UseTempDataFolder();
        JsonFilePreferences.Open(folder).SetInt("FastPlayMode", 1);
        // Drops the store in use, so the next read has to open the file that the separate store
        // has just written.
        Preferences.Close();
        Assert.True(PrefsEx.GetBool(PrefsKeys.FastPlayMode));
        Assert.IsType<JsonFilePreferences>(Preferences.Current);
    }

    /// <summary>
    /// An object cut off midway, valid JSON that is not an object, and text that is not JSON.
    /// </summary>
    [Theory]
    [InlineData("{ \"MusicVolume\": 0.5, ")]
    [InlineData("[1, 2, 3]")]
    [InlineData("\u0000\u0001garbage")]
    public void A_damaged_file_gives_defaults_and_stays_until_the_next_write(string damaged)
    {
        var folder = UseTempDataFolder();
        var path = Path.Combine(folder, "prefs.json");
        File.WriteAllText(path, damaged);

        var store = JsonFilePreferences.Open(folder);
        Assert.True(store.LoadFailed);
        Assert.Equal(0.9f, store.GetFloat("MusicVolume", 0.9f));
        // Opening alone must not change the damaged file; a copy is also kept under ".bad" because
        // the next write replaces the original.
        Assert.Equal(damaged, File.ReadAllText(path));
        Assert.Equal(damaged, File.ReadAllText(path + ".bad"));
        var log = File.ReadAllText(Path.Combine(folder, GameLog.FileName));
        Assert.Contains("prefs.json cannot be read", log);

        // The first write replaces the damaged file with a good one and clears the failure mark.
        store.SetFloat("MusicVolume", 0.4f);
        Assert.False(store.LoadFailed);
        Assert.Equal(0.4f, JsonFilePreferences.Open(folder).GetFloat("MusicVolume", 0));
    }

    [Fact]
    public void Values_of_unknown_form_in_the_file_are_skipped_and_the_rest_kept()
    {
        var folder = UseTempDataFolder();
        // The array has no matching type and 1e400 is beyond the range of a double. Both are
        // dropped one by one, without treating the whole file as damaged.
        File.WriteAllText(Path.Combine(folder, "prefs.json"), "{\"UseCardName\": 1, \"Odd\": [1], \"Big\": 1e400, \"CurrentLang\": \"French\"}");
        var store = JsonFilePreferences.Open(folder);
        Assert.False(store.LoadFailed);
        Assert.Equal(1, store.GetInt("UseCardName", 0));
        Assert.Equal("French", store.GetString("CurrentLang", ""));
        Assert.False(store.HasKey("Odd"));
        Assert.False(store.HasKey("Big"));
    }

    [Fact]
    public void A_float_that_is_not_finite_is_not_stored()
    {
        var folder = UseTempDataFolder();
        var store = JsonFilePreferences.Open(folder);
        // JSON has no number form for NaN. The value is ignored, and the next write still gives a
        // file that can be read.
        store.SetFloat("MusicVolume", float.NaN);
        Assert.False(store.HasKey("MusicVolume"));
        store.SetFloat("EffectVolume", 0.5f);
        Assert.Equal(0.5f, JsonFilePreferences.Open(folder).GetFloat("EffectVolume", 0));
    }
}
