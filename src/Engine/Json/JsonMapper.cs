using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Engine.Json;

/// <summary>
/// Maps JSON configuration text to typed records and back. Members are public fields and public get/set
/// properties matched by exact, case-sensitive name; a key the JSON lacks leaves the member's default, a key the
/// type lacks is skipped. Nested records, arrays, lists and string-keyed dictionaries are supported; a two-dimensional array is an
/// array of equally long rows, the outer array by the first index. Scalars
/// convert to the member's type: numbers to any numeric type (whole values only for integer types), numbers and
/// booleans to strings, numeric strings to numbers, enums from names or numbers. Comments and trailing commas are
/// accepted; a key repeated within one object is not. Type names in the data never choose a type. Malformed text and values that cannot be converted
/// throw <see cref="JsonException"/>. Stateless and thread-safe.
/// </summary>
public static class JsonMapper
{
    private static readonly System.Text.Encodings.Web.JavaScriptEncoder UnicodeEncoder =
        System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping;

    private static readonly JsonDocumentOptions DocumentOptions = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
        AllowDuplicateProperties = false,
    };

    /// <summary>The JSON tree of <paramref name="json"/>; null for the literal "null".</summary>
    public static JsonNode? Parse(string json)
    {
        ArgumentNullException.ThrowIfNull(json);
        return JsonNode.Parse(json, documentOptions: DocumentOptions);
    }

    public static T ToObject<T>(string json) => (T)ToObject(json, typeof(T))!;

    public static object? ToObject(string json, Type type) => Read(() => MapperReader.Read(Parse(json), type));

    /// <summary>Maps an already parsed tree (for example one branch of a larger document).</summary>
    public static T ToObject<T>(JsonNode? node) => (T)Read(() => MapperReader.Read(node, typeof(T)))!;

    /// <summary>Runs a read, reporting text the JSON reader cannot turn into a string (a lone surrogate escape such
    /// as "\ud800") as the <see cref="JsonException"/> every other bad input gives.</summary>
    private static object? Read(Func<object?> read)
    {
        try
        {
            return read();
        }
        catch (InvalidOperationException ex) when (ex is not ObjectDisposedException)
        {
            throw new JsonException("the JSON text holds a string that is not valid Unicode: " + ex.Message, ex);
        }
    }

    /// <summary>
    /// The JSON text of <paramref name="value"/>. Non-ASCII text is escaped as \uXXXX unless
    /// <paramref name="unescapedUnicode"/>, which writes it as UTF-8 and leaves HTML-sensitive characters alone too
    /// (quotes, backslashes and control characters stay escaped; the text is for files and requests, not for HTML
    /// pages). Dates are ISO 8601 with fractional seconds and their UTC offset (the local one for
    /// a local or unspecified <see cref="DateTime"/>).
    /// </summary>
    public static string ToJson(object? value, bool indented = false, bool unescapedUnicode = false)
    {
        using var buffer = new MemoryStream();
        var options = new JsonWriterOptions { Indented = indented };
        if (unescapedUnicode) options.Encoder = UnicodeEncoder;
        using (var w = new Utf8JsonWriter(buffer, options))
            MapperWriter.Write(w, value);
        return Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }
}
