using System.Collections;
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Engine.Json;

/// <summary>
/// Writes objects as JSON for <see cref="JsonMapper"/>, with the same member rules it reads by. Non-finite
/// floating-point values are written as the strings "NaN", "Infinity" and "-Infinity", enums as numbers, dates as
/// ISO 8601 strings with fractional seconds and offset, a
/// two-dimensional array as an array of rows (one inner array per first index).
/// Graphs nested deeper than 64 levels (cycles included) throw <see cref="JsonException"/>. Thread-safe.
/// </summary>
internal static class MapperWriter
{
    private const int MaxDepth = 64;

    public static void Write(Utf8JsonWriter w, object? value, int depth = 0)
    {
        if (depth > MaxDepth) throw new JsonException($"object graph is nested deeper than {MaxDepth} levels (or is cyclic)");
        switch (value)
        {
            case null: w.WriteNullValue(); return;
            case string s: w.WriteStringValue(s); return;
            case char c: w.WriteStringValue(c.ToString()); return;
            case bool b: w.WriteBooleanValue(b); return;
            case DateTime dt: WriteDate(w, (dt.Kind == DateTimeKind.Utc ? new DateTimeOffset(dt) : new DateTimeOffset(dt.Kind == DateTimeKind.Local ? dt : DateTime.SpecifyKind(dt, DateTimeKind.Local)))); return;
            case DateTimeOffset dto: WriteDate(w, dto); return;
            case JsonNode node: node.WriteTo(w); return;
            case Enum e: WriteEnum(w, e); return;
            case float f when !float.IsFinite(f): w.WriteStringValue(f.ToString(CultureInfo.InvariantCulture)); return;
            case double d when !double.IsFinite(d): w.WriteStringValue(d.ToString(CultureInfo.InvariantCulture)); return;
            case float f: w.WriteNumberValue(f); return;
            case double d: w.WriteNumberValue(d); return;
            case decimal m: w.WriteNumberValue(m); return;
            case ulong u: w.WriteNumberValue(u); return;
            case int or long or short or byte or sbyte or ushort or uint:
                w.WriteNumberValue(Convert.ToInt64(value, CultureInfo.InvariantCulture));
                return;
            case IDictionary dict:
                w.WriteStartObject();
                foreach (DictionaryEntry entry in dict)
                {
                    w.WritePropertyName(Convert.ToString(entry.Key, CultureInfo.InvariantCulture) ?? "");
                    Write(w, entry.Value, depth + 1);
                }
                w.WriteEndObject();
                return;
            case Array { Rank: 2 } grid:
                w.WriteStartArray();
                for (var i = 0; i < grid.GetLength(0); i++)
                {
                    w.WriteStartArray();
                    for (var j = 0; j < grid.GetLength(1); j++) Write(w, grid.GetValue(i, j), depth + 2);
                    w.WriteEndArray();
                }
                w.WriteEndArray();
                return;
            case IEnumerable items:
                w.WriteStartArray();
                foreach (var item in items) Write(w, item, depth + 1);
                w.WriteEndArray();
                return;
            default:
                w.WriteStartObject();
                foreach (var member in RecordShape.For(value.GetType()).Ordered)
                {
                    w.WritePropertyName(member.Name);
                    Write(w, member.Get(value), depth + 1);
                }
                w.WriteEndObject();
                return;
        }
    }

    /// <summary>ISO 8601 with seven fractional digits and the offset, as "2026-12-29T21:05:07.1234567+08:00"; only
    /// digits and "T:.+-", so it goes out as is rather than with the plus escaped.</summary>
    private static void WriteDate(Utf8JsonWriter w, DateTimeOffset d) =>
        w.WriteRawValue("\"" + d.ToString("yyyy-MM-dd'T'HH:mm:ss.fffffffzzz", CultureInfo.InvariantCulture) + "\"", skipInputValidation: true);

    private static void WriteEnum(Utf8JsonWriter w, Enum e)
    {
        if (Enum.GetUnderlyingType(e.GetType()) == typeof(ulong)) w.WriteNumberValue(Convert.ToUInt64(e, CultureInfo.InvariantCulture));
        else w.WriteNumberValue(Convert.ToInt64(e, CultureInfo.InvariantCulture));
    }
}
