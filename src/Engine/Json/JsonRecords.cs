using System.Reflection;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;
using Engine.Logging;

namespace Engine.Json;

/// <summary>
/// JSON of plain records: public fields only (properties are ignored), by exact name, with nested records, arrays
/// and lists; keys the JSON lacks leave the field defaults. Type names in the data never choose a type.
/// Failures are reported to <see cref="EngineLog"/> and give default values instead of throwing. The overloads
/// taking a <see cref="JsonTypeInfo{T}"/> read and write with metadata a layer generated at build time (a
/// <see cref="JsonSerializerContext"/> with fields included), which spares the first use of a record type its
/// reflection and code generation; the rules are the same. Stateless and thread-safe.
/// </summary>
public static class JsonRecords
{
    private static readonly JsonSerializerOptions Options = CreateOptions(indented: false);
    private static readonly JsonSerializerOptions IndentedOptions = CreateOptions(indented: true);

    /// <summary>The record in <paramref name="json"/>, or default(T) with an error log line when it cannot be read.</summary>
    public static T? FromJson<T>(string json)
    {
        try
        {
            return JsonSerializer.Deserialize<T>(json, Options);
        }
        catch (Exception ex) when (ex is JsonException or NotSupportedException)
        {
            EngineLog.Error($"JSON could not be read as {typeof(T).Name}: {ex.Message}");
            return default;
        }
    }

    /// <summary>As <see cref="FromJson{T}(string)"/>, with build-time metadata.</summary>
    public static T? FromJson<T>(string json, JsonTypeInfo<T> metadata)
    {
        try
        {
            return JsonSerializer.Deserialize(json, metadata);
        }
        catch (Exception ex) when (ex is JsonException or NotSupportedException)
        {
            EngineLog.Error($"JSON could not be read as {typeof(T).Name}: {ex.Message}");
            return default;
        }
    }

    /// <summary>As <see cref="ToJson(object, bool)"/> (not indented), with build-time metadata.</summary>
    public static string ToJson<T>(T? record, JsonTypeInfo<T> metadata) where T : class
    {
        if (record == null) return "";
        try
        {
            return JsonSerializer.Serialize(record, metadata);
        }
        catch (Exception ex) when (ex is JsonException or NotSupportedException)
        {
            EngineLog.Error($"{typeof(T).Name} could not be written as JSON: {ex.Message}");
            return "";
        }
    }

    /// <summary>The fields of <paramref name="record"/> as JSON; "" for null or (with an error log line) on failure.</summary>
    public static string ToJson(object? record, bool indented = false)
    {
        if (record == null) return "";
        try
        {
            return JsonSerializer.Serialize(record, record.GetType(), indented ? IndentedOptions : Options);
        }
        catch (Exception ex) when (ex is JsonException or NotSupportedException)
        {
            EngineLog.Error($"{record.GetType().Name} could not be written as JSON: {ex.Message}");
            return "";
        }
    }

    private static JsonSerializerOptions CreateOptions(bool indented)
    {
        var resolver = new DefaultJsonTypeInfoResolver();
        resolver.Modifiers.Add(FieldsOnly);
        var options = new JsonSerializerOptions
        {
            IncludeFields = true,
            PropertyNameCaseInsensitive = false,
            NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
            WriteIndented = indented,
            TypeInfoResolver = resolver,
        };
        options.MakeReadOnly();
        return options;
    }

    private static void FieldsOnly(JsonTypeInfo info)
    {
        info.PolymorphismOptions = null;
        if (info.Kind != JsonTypeInfoKind.Object) return;
        for (var i = info.Properties.Count - 1; i >= 0; i--)
            if (info.Properties[i].AttributeProvider is not FieldInfo)
                info.Properties.RemoveAt(i);
    }
}
