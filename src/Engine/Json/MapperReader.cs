/*
 * Converts a JSON tree recursively, choosing each step by the target type and not by what the data
 * looks like. Read starts at the root path "$" with depth 0, and Convert tests the type in a fixed
 * order: raw nodes, null, scalars, arrays, dictionaries, lists, and finally records. The container
 * readers call Convert again for their children, passing a longer path and a greater depth. The
 * path serves error messages, and the depth bounds the recursion. Results travel back boxed as
 * object, so a scalar must already have the exact target type.
 */
using System.Numerics;
using System.Collections;
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Engine.Json;

/// <summary>
/// Turns a parsed JSON tree into typed objects for <see cref="JsonMapper"/>. Every mismatch it cannot convert
/// throws <see cref="JsonException"/> naming the JSON path. Thread-safe.
/// </summary>
internal static class MapperReader
{
    /// <summary>
    /// The root has depth 0 and each list, dictionary or record adds one, so a value at depth 64 is
    /// still read and one at 65 throws.
    /// </summary>
    private const int MaxDepth = 64;

    public static object? Read(JsonNode? node, Type type) => Convert(node, type, "$", 0);

    private static object? Convert(JsonNode? node, Type type, string path, int depth)
    {
        if (depth > MaxDepth) throw Fail(path, $"nesting deeper than {MaxDepth}");

        // This comes before the null test and the record fallback, so a member declared as
        // JsonNode receives raw JSON. The clone has no parent, so it can be attached to another
        // tree, and changing it leaves the source alone. Asking for JsonObject where the data
        // holds an array is a mismatch.
        if (typeof(JsonNode).IsAssignableFrom(type))
        {
            var copy = node?.DeepClone();
            if (copy != null && !type.IsInstanceOfType(copy)) throw Mismatch(node, type, path);
            return copy;
        }

        var underlying = Nullable.GetUnderlyingType(type);
        // A null becomes the zero value of a plain value type and null for anything else: in [1,
        // null], a List<int> gets 1 and 0, a List<int?> gets 1 and null. ReadRecord filters out
        // the first case for its members.
        if (node == null) return type.IsValueType && underlying == null ? Activator.CreateInstance(type) : null;
        // From here a nullable type is handled as the type it wraps; boxing an int? that has a
        // value gives a plain int anyway.
        type = underlying ?? type;

        if (type == typeof(object)) return ToPlain(node);
        if (type == typeof(string)) return ToText(node, type, path);
        if (type == typeof(bool)) return ToBool(node, type, path);
        if (type == typeof(char))
        {
            // Going through text lets the number 7 become '7'. The length counts UTF-16 units, so
            // an empty string, "ab" or a character outside the basic plane throws.
            var s = ToText(node, type, path);
            return s.Length == 1 ? s[0] : throw Mismatch(node, type, path);
        }
        if (type.IsEnum) return ToEnum(node, type, path);
        if (IsNumber(type)) return ToNumber(node, type, path);

        // Must precede the general array branch, which builds a one-dimensional array.
        if (type.IsArray && type.GetArrayRank() == 2) return ReadRectangular(node, type.GetElementType()!, path, depth);

        if (type.IsArray)
        {
            var element = type.GetElementType()!;
            var list = ReadList(node, element, path, depth);
            var array = Array.CreateInstance(element, list.Count);
            list.CopyTo(array, 0);
            return array;
        }

        if (DictionaryValueType(type) is { } valueType) return ReadDictionary(node, type, valueType, path, depth);
        if (ListElementType(type) is { } elementType)
        {
            var list = ReadList(node, elementType, path, depth);
            // Interfaces and List<T> itself take the list just built. Another list class is
            // created through its own constructor and filled item by item.
            if (type.IsInterface || type == list.GetType()) return list;
            var target = (IList)CreateInstance(type, path);
            foreach (var item in list) target.Add(item);
            return target;
        }

        return ReadRecord(node, type, path, depth);
    }

    /// <summary>A two-dimensional array from an array of equally long arrays, the outer one by the first index.</summary>
    private static Array ReadRectangular(JsonNode node, Type element, string path, int depth)
    {
        if (node is not JsonArray rows) throw Mismatch(node, typeof(Array), path);
        // The first pass checks the row lengths, because the array's size is fixed when it is
        // created. [[1,2],[3,4]] gives 2 by 2, [[1,2],[3]] throws at $[1], and [] gives 0 by 0. A
        // null row is rejected too.
        var columns = 0;
        for (var i = 0; i < rows.Count; i++)
        {
            if (rows[i] is not JsonArray row) throw new JsonException($"{path}[{i}]: a two-dimensional array needs an array for each row");
            if (i == 0) columns = row.Count;
            else if (row.Count != columns)
                throw new JsonException($"{path}[{i}]: rows of a two-dimensional array must be equally long ({row.Count} against {columns})");
        }
        var array = Array.CreateInstance(element, rows.Count, columns);
        for (var i = 0; i < rows.Count; i++)
        {
            var row = (JsonArray)rows[i]!;
            // Two levels are added since a cell sits inside both the outer array and its row.
            for (var j = 0; j < columns; j++)
                array.SetValue(Convert(row[j], element, $"{path}[{i}][{j}]", depth + 2), i, j);
        }
        return array;
    }

    private static IList ReadList(JsonNode node, Type element, string path, int depth)
    {
        if (node is not JsonArray array) throw Mismatch(node, typeof(IList), path);
        var list = (IList)Activator.CreateInstance(typeof(List<>).MakeGenericType(element))!;
        for (var i = 0; i < array.Count; i++)
            list.Add(Convert(array[i], element, $"{path}[{i}]", depth + 1));
        return list;
    }

    private static object ReadDictionary(JsonNode node, Type type, Type valueType, string path, int depth)
    {
        if (node is not JsonObject obj) throw Mismatch(node, type, path);
        // An interface cannot be instantiated, so it gets a Dictionary with string keys; a
        // concrete class is created as itself.
        var dict = type.IsInterface
            ? (IDictionary)Activator.CreateInstance(typeof(Dictionary<,>).MakeGenericType(typeof(string), valueType))!
            : (IDictionary)CreateInstance(type, path);
        // The indexer replaces an entry the type's constructor may have added under the same key,
        // where Add would throw.
        foreach (var (key, value) in obj)
            dict[key] = Convert(value, valueType, $"{path}.{key}", depth + 1);
        return dict;
    }

    private static object ReadRecord(JsonNode node, Type type, string path, int depth)
    {
        if (node is not JsonObject obj) throw Mismatch(node, type, path);
        // The instance is created before any key is read, so the defaults set by its constructor
        // and initialisers survive for keys that are absent.
        var record = CreateInstance(type, path);
        var shape = RecordShape.For(type);
        foreach (var (key, value) in obj)
        {
            if (!shape.Members.TryGetValue(key, out var member) || member.Set == null) continue;
            var memberType = member.Type;
            // A null leaves such a member at its default: a field initialised to 5 stays 5,
            // whereas Convert would return 0.
            if (value == null && memberType.IsValueType && Nullable.GetUnderlyingType(memberType) == null) continue;
            member.Set(record, Convert(value, memberType, $"{path}.{key}", depth + 1));
        }
        return record;
    }

    private static object CreateInstance(Type type, string path)
    {
        if (type.IsAbstract || type.IsInterface || type.ContainsGenericParameters)
            throw Fail(path, $"cannot create an instance of {type.Name}");
        // Value types are exempt because a struct can be created without declaring a constructor,
        // and reflection then finds none.
        if (!type.IsValueType && type.GetConstructor(Type.EmptyTypes) == null)
            throw Fail(path, $"{type.Name} has no public parameterless constructor");
        return Activator.CreateInstance(type)!;
    }

    private static string ToText(JsonNode node, Type type, string path)
    {
        if (node is not JsonValue value) throw Mismatch(node, type, path);
        // A number keeps its JSON spelling, so 1.50 parsed from text becomes "1.50".
        return value.GetValueKind() switch
        {
            JsonValueKind.String => value.GetValue<string>(),
            JsonValueKind.Number => value.ToJsonString(),
            JsonValueKind.True => "true",
            JsonValueKind.False => "false",
            _ => throw Mismatch(node, type, path),
        };
    }

    private static bool ToBool(JsonNode node, Type type, string path)
    {
        if (node is not JsonValue value) throw Mismatch(node, type, path);
        // Any number but zero is true, so 0.5 is true and 0.0 false. Strings match "true" or
        // "false" in any case; "1" as a string throws.
        switch (value.GetValueKind())
        {
            case JsonValueKind.True: return true;
            case JsonValueKind.False: return false;
            case JsonValueKind.Number:
                return double.Parse(value.ToJsonString(), NumberStyles.Float, CultureInfo.InvariantCulture) != 0;
            case JsonValueKind.String when bool.TryParse(value.GetValue<string>(), out var b):
                return b;
            default:
                throw Mismatch(node, type, path);
        }
    }

    private static object ToEnum(JsonNode node, Type type, string path)
    {
        // TryParse also takes numeric strings such as "2". What it refuses goes on to ToNumber,
        // where "2.0" still gives 2 and an unknown name throws. The number is checked against the
        // underlying type's range, not against the defined members.
        if (node is JsonValue value && value.GetValueKind() == JsonValueKind.String
            && Enum.TryParse(type, value.GetValue<string>(), ignoreCase: false, out var named))
            return named!;
        var number = ToNumber(node, Enum.GetUnderlyingType(type), path);
        return Enum.ToObject(type, number);
    }

    private static object ToNumber(JsonNode node, Type type, string path)
    {
        if (node is not JsonValue value) throw Mismatch(node, type, path);
        var text = value.GetValueKind() switch
        {
            JsonValueKind.Number => value.ToJsonString(),
            JsonValueKind.String => value.GetValue<string>().Trim(),
            _ => throw Mismatch(node, type, path),
        };
        var inv = CultureInfo.InvariantCulture;
        try
        {
            if (type == typeof(double)) return double.Parse(text, NumberStyles.Float, inv);
            if (type == typeof(float)) return float.Parse(text, NumberStyles.Float, inv);
            if (type == typeof(decimal)) return decimal.Parse(text, NumberStyles.Float, inv);
            // Whole numbers are read exactly (no detour through double), so a value past the type's range is an
            // error rather than a clamped or rounded one.
            if (!BigInteger.TryParse(text, NumberStyles.Integer, inv, out var whole))
            {
                // Reached for spellings that are not plain integers: 1e3 gives 1000 and 5.0 gives
                // 5, while 2.5 is a mismatch. That JsonException passes the catch below, which
                // takes only format and overflow errors.
                var real = decimal.Parse(text, NumberStyles.Float, inv);
                if (real != decimal.Truncate(real)) throw Mismatch(node, type, path);
                whole = new BigInteger(real);
            }
            // For a byte the range is 0 to 255, so 300 raises the overflow that the catch turns
            // into a JsonException with the path.
            var (min, max) = IntegerRange(type);
            if (whole < min || whole > max) throw new OverflowException();
            // BigInteger does not implement IConvertible, hence the step through decimal, which
            // holds every value of these integer types exactly.
            return System.Convert.ChangeType((decimal)whole, type, inv);
        }
        catch (Exception ex) when (ex is FormatException or OverflowException)
        {
            throw Fail(path, $"{value.ToJsonString()} cannot be converted to {type.Name}");
        }
    }

    /// <summary>
    /// BigInteger bounds let long.MinValue and ulong.MaxValue be compared in one type. An integer
    /// type added to IsNumber needs a range here as well, or reading it throws ArgumentException.
    /// </summary>
    private static (BigInteger Min, BigInteger Max) IntegerRange(Type type) =>
        type == typeof(int) ? (int.MinValue, int.MaxValue)
        : type == typeof(long) ? (long.MinValue, long.MaxValue)
        : type == typeof(short) ? (short.MinValue, short.MaxValue)
        : type == typeof(byte) ? (byte.MinValue, byte.MaxValue)
        : type == typeof(sbyte) ? (sbyte.MinValue, sbyte.MaxValue)
        : type == typeof(ushort) ? (ushort.MinValue, ushort.MaxValue)
        : type == typeof(uint) ? (uint.MinValue, uint.MaxValue)
        : type == typeof(ulong) ? (ulong.MinValue, ulong.MaxValue)
        : throw new ArgumentException($"{type.Name} is not an integer type", nameof(type));

    /// <summary>
    /// With no type to guide it, 5 becomes a long, while 5.0, 1e3 and integers beyond long become
    /// doubles. Objects become ordinal dictionaries, arrays become lists, and nulls inside them are
    /// kept.
    /// </summary>
    private static object? ToPlain(JsonNode node) => node switch
    {
        JsonObject obj => obj.ToDictionary(p => p.Key, p => p.Value == null ? null : ToPlain(p.Value), StringComparer.Ordinal),
        JsonArray array => array.Select(n => n == null ? null : ToPlain(n)).ToList(),
        JsonValue v => v.GetValueKind() switch
        {
            JsonValueKind.String => v.GetValue<string>(),
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            JsonValueKind.Number when long.TryParse(v.ToJsonString(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var l) => l,
            JsonValueKind.Number => double.Parse(v.ToJsonString(), NumberStyles.Float, CultureInfo.InvariantCulture),
            _ => null,
        },
        _ => null,
    };

    /// <summary>
    /// Types are compared exactly, so an enum does not count as a number and needs its own branch
    /// in Convert.
    /// </summary>
    private static bool IsNumber(Type t) =>
        t == typeof(int) || t == typeof(long) || t == typeof(float) || t == typeof(double) || t == typeof(short)
        || t == typeof(byte) || t == typeof(sbyte) || t == typeof(ushort) || t == typeof(uint) || t == typeof(ulong)
        || t == typeof(decimal);

    private static Type? ListElementType(Type type)
    {
        if (type.IsGenericType && type.IsInterface)
        {
            var def = type.GetGenericTypeDefinition();
            if (def == typeof(IEnumerable<>) || def == typeof(IList<>) || def == typeof(ICollection<>)
                || def == typeof(IReadOnlyList<>) || def == typeof(IReadOnlyCollection<>))
                return type.GetGenericArguments()[0];
        }
        // A class must implement the non-generic IList because Convert fills it through that
        // interface; the element type then comes from its IList<T>. A null result sends the type
        // on to ReadRecord.
        if (type.IsInterface || !typeof(IList).IsAssignableFrom(type)) return null;
        var list = type.GetInterfaces().FirstOrDefault(i => i.IsGenericType && i.GetGenericTypeDefinition() == typeof(IList<>));
        return list?.GetGenericArguments()[0];
    }

    private static Type? DictionaryValueType(Type type)
    {
        Type? generic = null;
        if (type.IsGenericType && type.IsInterface)
        {
            var def = type.GetGenericTypeDefinition();
            if (def == typeof(IDictionary<,>) || def == typeof(IReadOnlyDictionary<,>)) generic = type;
        }
        else if (typeof(IDictionary).IsAssignableFrom(type))
        {
            generic = type.GetInterfaces().FirstOrDefault(i => i.IsGenericType && i.GetGenericTypeDefinition() == typeof(IDictionary<,>));
        }
        if (generic == null) return null;
        var args = generic.GetGenericArguments();
        // Another key type throws here, since returning null would let the dictionary be read as a
        // record.
        if (args[0] != typeof(string)) throw new JsonException($"only string-keyed dictionaries are supported, not {type.Name}");
        return args[1];
    }

    private static JsonException Mismatch(JsonNode? node, Type type, string path)
    {
        var kind = node == null ? "null" : node.GetValueKind().ToString().ToLowerInvariant();
        return Fail(path, $"a JSON {kind} cannot be converted to {type.Name}");
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so callers can write throw inside expressions.
    /// Line and byte position are null because the parsed tree is all this class receives.
    /// </summary>
    private static JsonException Fail(string path, string what) => new($"{what} (at {path})", path, null, null);
}
