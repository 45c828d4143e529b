/*
 * Checks the JSON that clients push and rebuilds it from the checked values. PushAsync first calls
 * UserIdOf to learn which user id to claim for the account, then passes that id to CheckChat or
 * CheckBackup. Those two read the values through Fields, test them one by one and produce the
 * stored text through Write. A record that breaks a rule gives null, which the service turns into
 * a "bad record" reply. The room and code patterns also decide which paths and file names the
 * service accepts.
 */
using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;

namespace Farhollow.Cloud;

/// <summary>The two records clients may push, checked field by field and stored in their compact form.</summary>
public static partial class CloudRecords
{
    public static readonly string[] Languages = { "Japanese", "English", "French", "ChineseSimplified" };

    /// <summary>
    /// The order matters twice: Fields demands it of the client, and CheckChat reads by position,
    /// from f[0] for messageKey to f[6] for postTime. CheckBackup depends on BackupKeys in the same
    /// way.
    /// </summary>
    public static readonly string[] ChatKeys = { "messageKey", "userId", "name", "message", "status", "monsterMasterName", "postTime" };
    public static readonly string[] BackupKeys = { "userId", "token", "createdAt" };

    public const int MaxRecordBytes = 2048;
    /// <summary>
    /// Counted in UTF-16 units, unlike MaxRecordBytes, which is in UTF-8 bytes. An emoji outside
    /// the basic plane uses two of the 40.
    /// </summary>
    public const int MaxChatMessage = 40;
    public const int MaxChatName = 64;

    /// <summary>
    /// Repeats the names in Languages, because an attribute argument must be a constant. A new
    /// language has to be added in both places.
    /// </summary>
    [GeneratedRegex("^Chat_(Japanese|English|French|ChineseSimplified)_[A-Za-z0-9_-]+$")]
    private static partial Regex RoomPattern();

    /// <summary>
    /// The empty string is allowed, as is "12/abc"; "12345/abc" fails on its five digits.
    /// </summary>
    [GeneratedRegex("^([0-9]{1,4}/[A-Za-z0-9_-]{1,64})?$")]
    private static partial Regex MonsterKeyPattern();

    [GeneratedRegex("^[0-9A-Za-z]{6}$")]
    private static partial Regex CodePattern();

    public static bool IsRoom(string segment) => RoomPattern().IsMatch(segment);

    public static bool IsCode(string? code) => code != null && CodePattern().IsMatch(code);

    /// <summary>The values of an object with exactly the keys in that order; none for anything else.</summary>
    private static List<JsonElement>? Fields(string json, string[] keys)
    {
        if (Encoding.UTF8.GetByteCount(json) > MaxRecordBytes) return null;
        try
        {
            using var document = JsonDocument.Parse(json);
            if (document.RootElement.ValueKind != JsonValueKind.Object) return null;
            var values = new List<JsonElement>();
            var i = 0;
            foreach (var property in document.RootElement.EnumerateObject())
            {
                // Comparing by position rejects unknown, repeated and misplaced keys alike. For a
                // backup, userId followed by createdAt fails at i = 1, where "token" is expected.
                // Keys missing from the end are caught by the count after the loop.
                if (i >= keys.Length || property.Name != keys[i]) return null;
                // An element is unusable once its document is disposed, and the list outlives the
                // using, so each value is cloned.
                values.Add(property.Value.Clone());
                i++;
            }
            return i == keys.Length ? values : null;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    /// <summary>
    /// TryGetInt64 refuses fractions and numbers beyond 64 bits, which is why the later GetInt64
    /// calls on the same element cannot fail.
    /// </summary>
    private static bool IsDate(JsonElement value) =>
        value.ValueKind == JsonValueKind.Number && value.TryGetInt64(out var binary) && TryDate(binary);

    private static bool TryDate(long binary)
    {
        try
        {
            // Only the exception counts here: FromBinary throws ArgumentException when the ticks
            // fall outside the range of DateTime.
            DateTime.FromBinary(binary);
            return true;
        }
        catch (ArgumentException)
        {
            return false;
        }
    }

    private static bool HasControl(string text) => text.Any(char.IsControl);

    /// <summary>A chat message: the seven keys, strings capped, the poster's own user id; the compact JSON or none.</summary>
    public static string? CheckChat(string json, string boundUserId)
    {
        var f = Fields(json, ChatKeys);
        if (f == null) return null;
        // The first six values must be strings, or GetString below would throw on a number. The
        // seventh, postTime, is a number and is tested by IsDate.
        for (var i = 0; i < 6; i++)
            if (f[i].ValueKind != JsonValueKind.String) return null;
        var messageKey = f[0].GetString()!;
        var userId = f[1].GetString()!;
        var name = f[2].GetString()!;
        var message = f[3].GetString()!;
        var status = f[4].GetString()!;
        var monster = f[5].GetString()!;
        // Both keys must be present but empty, and the rebuilt record writes them as "".
        if (messageKey.Length != 0 || status.Length != 0) return null;
        if (userId != boundUserId) return null;
        if (name.Length > MaxChatName || HasControl(name)) return null;
        if (message.Length == 0 || message.Length > MaxChatMessage) return null;
        if (!MonsterKeyPattern().IsMatch(monster)) return null;
        if (!IsDate(f[6])) return null;
        // Writing from the checked values drops the client's own spacing and escapes. The result
        // has no raw line breaks, which the event stream needs to send it as one data line.
        return Write(w =>
        {
            w.WriteString("messageKey", "");
            w.WriteString("userId", userId);
            w.WriteString("name", name);
            w.WriteString("message", message);
            w.WriteString("status", "");
            w.WriteString("monsterMasterName", monster);
            w.WriteNumber("postTime", f[6].GetInt64());
        });
    }

    /// <summary>A backup index record for the poster's own user id; the code and compact JSON, or none.</summary>
    public static (string Code, string Json)? CheckBackup(string json, string boundUserId)
    {
        var f = Fields(json, BackupKeys);
        if (f == null) return null;
        if (f[0].ValueKind != JsonValueKind.String || f[1].ValueKind != JsonValueKind.String) return null;
        var userId = f[0].GetString()!;
        var code = f[1].GetString()!;
        // The code is tested here because the service builds the archive's file name from it. It
        // is returned beside the JSON so that the caller need not parse the record again.
        if (userId != boundUserId || !IsCode(code) || !IsDate(f[2])) return null;
        return (code, Write(w =>
        {
            w.WriteString("userId", userId);
            w.WriteString("token", code);
            w.WriteNumber("createdAt", f[2].GetInt64());
        }));
    }

    /// <summary>The user id a record names in its "userId" key, when it is a string (before the full check).</summary>
    public static string? UserIdOf(string json)
    {
        if (Encoding.UTF8.GetByteCount(json) > MaxRecordBytes) return null;
        try
        {
            using var document = JsonDocument.Parse(json);
            // The kind is tested first because TryGetProperty throws on anything but an object. A
            // record such as [1] therefore gives null.
            return document.RootElement.ValueKind == JsonValueKind.Object
                   && document.RootElement.TryGetProperty("userId", out var id) && id.ValueKind == JsonValueKind.String
                ? id.GetString()
                : null;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    private static string Write(Action<Utf8JsonWriter> body)
    {
        using var stream = new MemoryStream();
        // The inner using must close before the stream is read: disposing the writer flushes its
        // buffer, and without that ToArray would miss the text.
        using (var writer = new Utf8JsonWriter(stream))
        {
            writer.WriteStartObject();
            body(writer);
            writer.WriteEndObject();
        }
        return Encoding.UTF8.GetString(stream.ToArray());
    }

    /// <summary>"ab****": enough of a code to tell entries apart, never the whole code.</summary>
    public static string Mask(string code) => code.Length <= 2 ? new string('*', code.Length) : code[..2] + new string('*', code.Length - 2);
}
