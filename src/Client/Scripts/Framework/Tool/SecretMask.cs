using System.Buffers;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using Engine.Logging;

namespace Client.Framework;

/// <summary>
/// Copies of service answers fit for the log: the JSON text parsed, every value under one of the secret keys
/// (however the key is escaped, at any depth) replaced by a fixed text, written back compact and cut by
/// <see cref="LogText.Cut"/>. Text that is not JSON is not logged, only its size, since no mask can be trusted on
/// it. Stateless and thread-safe.
/// </summary>
public static class SecretMask
{
    public static string Mask(string body, string replacement, params string[] keys)
    {
        try
        {
            using var document = JsonDocument.Parse(body);
            var output = new ArrayBufferWriter<byte>(body.Length + 16);
            using (var writer = new Utf8JsonWriter(output, new JsonWriterOptions { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
                WriteMasked(writer, document.RootElement, replacement, keys);
            return LogText.Cut(Encoding.UTF8.GetString(output.WrittenSpan));
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException or ArgumentException)
        {
            return $"(not JSON, {Encoding.UTF8.GetByteCount(body)} bytes)";
        }
    }

    private static void WriteMasked(Utf8JsonWriter writer, JsonElement element, string replacement, string[] keys)
    {
        switch (element.ValueKind)
        {
            case JsonValueKind.Object:
                writer.WriteStartObject();
                foreach (var member in element.EnumerateObject())
                {
                    writer.WritePropertyName(member.Name);
                    if (IsSecret(member, keys)) writer.WriteStringValue(replacement);
                    else WriteMasked(writer, member.Value, replacement, keys);
                }
                writer.WriteEndObject();
                break;
            case JsonValueKind.Array:
                writer.WriteStartArray();
                foreach (var item in element.EnumerateArray()) WriteMasked(writer, item, replacement, keys);
                writer.WriteEndArray();
                break;
            case JsonValueKind.String:
                writer.WriteStringValue(element.GetString());
                break;
            default:
                writer.WriteRawValue(element.GetRawText());
                break;
        }
    }

    private static bool IsSecret(JsonProperty member, string[] keys)
    {
        foreach (var key in keys)
            if (member.NameEquals(key)) return true;
        return false;
    }
}
