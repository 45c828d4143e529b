using System.Text.Json;
using System.Text.Json.Serialization;

/// <summary>
/// How master assets are written as JSON: public fields and properties under their own names,
/// enums by member name (numbers are accepted too), comments and trailing commas allowed.
/// Every master file names its class in a top-level "class" property, which must equal the
/// class it is read into; the reader never builds a type a file names.
/// </summary>
public static class AssetJson
{
    /// <summary>The property that names the master class of an asset file.</summary>
    public const string ClassProperty = "class";

    public static readonly JsonSerializerOptions Options = CreateOptions();

    private static readonly byte[] Utf8Bom = { 0xEF, 0xBB, 0xBF };

    private static JsonSerializerOptions CreateOptions()
    {
        var options = new JsonSerializerOptions
        {
            IncludeFields = true,
            ReadCommentHandling = JsonCommentHandling.Skip,
            AllowTrailingCommas = true,
            WriteIndented = true,
            MaxDepth = 64,
        };
        options.Converters.Add(new JsonStringEnumConverter());
        options.MakeReadOnly(populateMissingResolver: true);
        return options;
    }

    /// <summary>
    /// Reads an asset file's bytes into T. Returns the master, or none with the reason: not JSON,
    /// not an object, no or another "class", or values that do not fit T's fields.
    /// </summary>
    public static T? Read<T>(byte[] bytes, out string? error) where T : class => (T?)Read(typeof(T), bytes, out error);

    /// <summary>The untyped form of <see cref="Read{T}"/>, for a type the caller already chose.</summary>
    public static object? Read(Type type, byte[] bytes, out string? error)
    {
        try
        {
            // Editors on some systems start UTF-8 files with a byte-order mark, which the JSON reader refuses.
            var text = bytes.AsMemory();
            if (text.Span.StartsWith(Utf8Bom)) text = text[Utf8Bom.Length..];
            using var document = JsonDocument.Parse(text, new JsonDocumentOptions
            {
                CommentHandling = JsonCommentHandling.Skip,
                AllowTrailingCommas = true,
                MaxDepth = 64,
            });
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                error = "the file holds no JSON object";
                return null;
            }
            var named = root.TryGetProperty(ClassProperty, out var property) && property.ValueKind == JsonValueKind.String
                ? property.GetString()
                : null;
            if (named != type.Name)
            {
                error = named == null
                    ? "the file names no \"class\" (expected \"" + type.Name + "\")"
                    : "the file holds a " + named + ", not a " + type.Name;
                return null;
            }
            var value = root.Deserialize(type, Options);
            if (value == null)
            {
                error = "the file's object is null";
                return null;
            }
            error = null;
            return value;
        }
        catch (JsonException e)
        {
            error = "malformed JSON: " + e.Message;
            return null;
        }
        catch (Exception e) when (e is NotSupportedException or InvalidOperationException or ArgumentException or FormatException)
        {
            error = "unreadable master: " + e.Message;
            return null;
        }
    }
}
