using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;

/// <summary>
/// An authored link from one asset to another. In a master's JSON it is written as the linked
/// asset's key ("Assets/Model/BGM/Field1.asset"), or as its 32-digit hex id; the id is the
/// first 16 bytes of the SHA-256 of the key, so it is stable for as long as the file keeps its path.
/// An empty text or null is "no link".
/// </summary>
[JsonConverter(typeof(AssetReferenceJsonConverter))]
public readonly struct AssetReference : IEquatable<AssetReference>
{
    private const int IdLength = 32;

    /// <summary>The stable id of the linked asset; empty when the reference links nothing.</summary>
    public string Id { get; }

    /// <summary>The key the author wrote, when the reference was written as a key.</summary>
    public string? Key { get; }

    private AssetReference(string id, string? key)
    {
        Id = id;
        Key = key;
    }

    /// <summary>The reference that links nothing.</summary>
    public static AssetReference None => default;

    /// <summary>True when the reference links an asset.</summary>
    public bool IsSet => !string.IsNullOrEmpty(Id);

    /// <summary>A reference to the asset stored under the key.</summary>
    public static AssetReference FromKey(string key) => new(IdOf(key), key);

    /// <summary>
    /// A reference from its authored text: a key (anything holding a "/" or ending in ".asset"),
    /// or an id of 32 hex digits. Any other text is kept as an id that the store will not know.
    /// </summary>
    public static AssetReference Parse(string? text)
    {
        if (string.IsNullOrEmpty(text)) return None;
        if (text.Length == IdLength && text.All(Uri.IsHexDigit) && !text.Contains('/'))
            return new AssetReference(text.ToLowerInvariant(), null);
        return FromKey(text);
    }

    /// <summary>The id the content index gives to the asset stored under the key.</summary>
    public static string IdOf(string key)
    {
        var hash = SHA256.HashData(Encoding.UTF8.GetBytes(key));
        return Convert.ToHexStringLower(hash, 0, IdLength / 2);
    }

    public bool Equals(AssetReference other) => string.Equals(Id ?? "", other.Id ?? "", StringComparison.Ordinal);

    public override bool Equals(object? obj) => obj is AssetReference other && Equals(other);

    public override int GetHashCode() => (Id ?? "").GetHashCode(StringComparison.Ordinal);

    public static bool operator ==(AssetReference a, AssetReference b) => a.Equals(b);

    public static bool operator !=(AssetReference a, AssetReference b) => !a.Equals(b);

    public override string ToString() => Key ?? Id ?? "";
}

/// <summary>Reads an <see cref="AssetReference"/> from its text and writes it back the way it was authored.</summary>
public sealed class AssetReferenceJsonConverter : JsonConverter<AssetReference>
{
    public override AssetReference Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType == JsonTokenType.Null) return AssetReference.None;
        if (reader.TokenType != JsonTokenType.String)
            throw new JsonException("An asset reference is a key or an id text, not " + reader.TokenType + ".");
        return AssetReference.Parse(reader.GetString());
    }

    public override void Write(Utf8JsonWriter writer, AssetReference value, JsonSerializerOptions options)
    {
        if (!value.IsSet) writer.WriteNullValue();
        else writer.WriteStringValue(value.ToString());
    }
}
