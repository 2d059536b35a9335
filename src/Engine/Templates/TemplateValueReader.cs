/*
 * Writes the JSON values of template components into live instances by reflection.
 * TemplateInstantiator makes one reader per built root and calls SetMember only after that root's
 * whole hierarchy exists, because references and listener targets are looked up by path from the
 * root. SetMember looks for a field, then a property, and hands the value to TryRead, which picks
 * a conversion by the member's type and calls SetMember again for nested records. Conversion
 * helpers report a bad value through Fault or by throwing, which TryRead turns into a Fault. The
 * count grows over the reader's life, and a strict scene build gives up once it is above zero.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using Engine.Logging;
using Engine.Rendering;
using Engine.Scene;

namespace Engine.Templates;

/// <summary>
/// Converts template values to field values of one instance being built; bad values are logged and skipped, and
/// counted in <see cref="Faults"/> (an address that resolves to nothing is logged but is no fault: the field stays empty).
/// </summary>
internal sealed class TemplateValueReader
{
    private const BindingFlags Members = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
    private readonly string _address;
    private readonly SceneObject _root;
    /// <summary>
    /// Name of the member being set, kept only so that the message about an asset that was not
    /// found can say which field asked for it.
    /// </summary>
    private string _member = "";

    /// <summary>Values that could not be set so far.</summary>
    public int Faults { get; private set; }

    /// <summary>The first of them, as logged; null while none.</summary>
    public string? FirstFault { get; private set; }

    public TemplateValueReader(string address, SceneObject root)
    {
        _address = address;
        _root = root;
    }

    /// <summary>Sets a public field, a template field or a public writable property of <paramref name="target"/>.</summary>
    public void SetMember(object target, string name, JsonElement value)
    {
        // Nested records come back through here, so the outer name is saved and then restored even
        // when the inner call throws; later messages then name the right member.
        var outer = _member;
        _member = name;
        try
        {
            SetMemberOf(target, name, value);
        }
        finally
        {
            _member = outer;
        }
    }

    private void SetMemberOf(object target, string name, JsonElement value)
    {
        var type = target.GetType();
        var field = FindField(type, name);
        if (field != null)
        {
            // The current value is needed before conversion: an event is filled in place, and a
            // record keeps the members that the template does not mention.
            var current = field.GetValue(target);
            // Tested before the read-only check, so an event held in a readonly field can still
            // receive listeners.
            if (current is IPersistentEvent evt && value.ValueKind == JsonValueKind.Array)
            {
                AddListeners(evt, value);
                return;
            }
            if (field.IsInitOnly)
            {
                Bad(name, type, "is read-only");
                return;
            }
            // When the conversion fails the field is not written and keeps the value it had.
            if (TryRead(field.FieldType, value, current, out var v)) field.SetValue(target, v);
            return;
        }
        var property = FindProperty(type, name);
        if (property != null)
        {
            var current = property.CanRead ? property.GetValue(target) : null;
            if (current is IPersistentEvent evt && value.ValueKind == JsonValueKind.Array)
            {
                AddListeners(evt, value);
                return;
            }
            if (property.SetMethod == null || !property.SetMethod.IsPublic)
            {
                // A property without a public setter can still have its object's members set in
                // place. Value types are excluded because the getter returns a boxed copy, and
                // changes to that copy would never reach the target.
                if (current != null && value.ValueKind == JsonValueKind.Object && !current.GetType().IsValueType)
                {
                    foreach (var p in value.EnumerateObject()) SetMember(current, p.Name, p.Value);
                    return;
                }
                Bad(name, type, "is read-only");
                return;
            }
            if (TryRead(property.PropertyType, value, current, out var v)) property.SetValue(target, v);
            return;
        }
        Bad(name, type, "is not a field or property");
    }

    /// <summary>
    /// Walks from the concrete type towards object one level at a time, because reflection on a
    /// derived type does not return the private fields of its bases. The most derived match wins; a
    /// non-public field without the attribute is passed over and the search goes on in the base
    /// type.
    /// </summary>
    private static FieldInfo? FindField(Type type, string name)
    {
        for (var t = type; t != null && t != typeof(object); t = t.BaseType)
        {
            var f = t.GetField(name, Members | BindingFlags.DeclaredOnly);
            if (f == null || f.IsStatic) continue;
            if (f.IsPublic || f.IsDefined(typeof(TemplateFieldAttribute), false)) return f;
        }
        return null;
    }

    private static PropertyInfo? FindProperty(Type type, string name)
    {
        try
        {
            var p = type.GetProperty(name, BindingFlags.Instance | BindingFlags.Public);
            // The pattern also demands a getter, so a write-only property found here counts as
            // missing.
            return p is { GetMethod.IsStatic: false } ? p : null;
        }
        catch (AmbiguousMatchException)
        {
            // The name lookup is ambiguous when, for example, a derived class hides a property
            // with one of another type. Only a property declared by the concrete type itself is
            // then accepted.
            return type.GetProperties(BindingFlags.Instance | BindingFlags.Public).FirstOrDefault(x => x.Name == name && x.DeclaringType == type);
        }
    }

    private void Bad(string name, Type type, string why) => Fault($"template '{_address}': {type.Name}.{name} {why}");

    private void Fault(string message)
    {
        Faults++;
        FirstFault ??= message;
        EngineLog.Error(message);
    }

    /// <summary>
    /// Returns true when value should be stored, and null can be such a value. True does not mean
    /// fault-free: a record, array or list with bad parts is still returned, with those parts
    /// counted in Faults. The order of the cases matters, since the first one that fits decides.
    /// </summary>
    private bool TryRead(Type type, JsonElement e, object? current, out object? value)
    {
        value = null;
        var underlying = Nullable.GetUnderlyingType(type);
        if (underlying != null)
        {
            // Null empties a nullable member; other values are converted as the underlying type,
            // so int? reads just like int.
            if (e.ValueKind == JsonValueKind.Null) return true;
            type = underlying;
        }
        try
        {
            if (type == typeof(string)) return Ok(e.ValueKind == JsonValueKind.Null ? null : e.GetString(), out value);
            if (type == typeof(bool)) return Ok(e.GetBoolean(), out value);
            if (type == typeof(int)) return Ok(e.GetInt32(), out value);
            if (type == typeof(long)) return Ok(e.GetInt64(), out value);
            if (type == typeof(float)) return Ok(e.GetSingle(), out value);
            if (type == typeof(double)) return Ok(e.GetDouble(), out value);
            if (type.IsEnum) return ReadEnum(type, e, out value);
            if (type == typeof(Vector2)) return ReadFloats(e, 2, out var f2) && Ok(new Vector2(f2[0], f2[1]), out value);
            if (type == typeof(Vector3)) return ReadFloats(e, 3, out var f3) && Ok(new Vector3(f3[0], f3[1], f3[2]), out value);
            if (type == typeof(Vector4)) return ReadFloats(e, 4, out var f4) && Ok(new Vector4(f4[0], f4[1], f4[2], f4[3]), out value);
            if (type == typeof(Color)) return ReadColor(e, out value);
            // Comes before the record case, so an object with a "ref" entry is a path to a scene
            // object or component and not a record to fill.
            if (e.ValueKind == JsonValueKind.Object && e.TryGetProperty("ref", out var path)) return ReadReference(type, path.GetString() ?? "", out value);
            if (e.ValueKind == JsonValueKind.Null && !type.IsValueType) return true;
            if (e.ValueKind == JsonValueKind.String && TemplateAssets.TryResolve(type, e.GetString()!, out var asset))
            {
                // A resolver exists but found nothing: null is stored and true returned without a
                // Fault, so a missing asset does not fail a strict build.
                if (asset == null)
                    EngineLog.Error($"template '{_address}': field '{_member}': {type.Name} '{e.GetString()}' not found");
                return Ok(asset, out value);
            }
            if (type.IsArray && e.ValueKind == JsonValueKind.Array) return ReadArray(type.GetElementType()!, e, out value);
            if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>) && e.ValueKind == JsonValueKind.Array)
                return ReadList(type, e, out value);
            // Components and scene objects are kept out so that they can only be referenced, never
            // created from a value; an object without "ref" for them ends in the Fault below.
            if (e.ValueKind == JsonValueKind.Object && !typeof(Component).IsAssignableFrom(type) && type != typeof(SceneObject))
            {
                // Reuses the current object, so unmentioned members keep their values. For a
                // struct this is a boxed copy, which takes effect when the caller stores the
                // returned value.
                var record = current ?? Activator.CreateInstance(type);
                if (record == null) return false;
                foreach (var p in e.EnumerateObject()) SetMember(record, p.Name, p.Value);
                return Ok(record, out value);
            }
        }
        catch (Exception ex) when (ex is InvalidOperationException or FormatException or MissingMethodException or ArgumentException)
        {
            // Turns the exceptions of the JSON getters, the float and colour helpers and instance
            // creation into one counted fault, for example when text is given for an int.
            Fault($"template '{_address}': value {e} does not fit {type.Name}: {ex.Message}");
            return false;
        }
        Fault($"template '{_address}': value {e} does not fit {type.Name}");
        return false;
    }

    private static bool Ok(object? v, out object? value)
    {
        value = v;
        return true;
    }

    private bool ReadEnum(Type type, JsonElement e, out object? value)
    {
        value = null;
        // A number becomes the enum value directly, without a check that a name is declared for
        // it. Text must match a name's case.
        if (e.ValueKind == JsonValueKind.Number) return Ok(Enum.ToObject(type, e.GetInt32()), out value);
        if (e.ValueKind == JsonValueKind.String && Enum.TryParse(type, e.GetString(), ignoreCase: false, out var v)) return Ok(v, out value);
        Fault($"template '{_address}': '{e}' is not a {type.Name}");
        return false;
    }

    private static bool ReadFloats(JsonElement e, int count, out float[] values)
    {
        values = new float[count];
        // Throws instead of calling Fault, being static; TryRead, up the call chain, catches it
        // and records the fault.
        if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() != count) throw new FormatException($"expected {count} numbers");
        var i = 0;
        foreach (var item in e.EnumerateArray()) values[i++] = item.GetSingle();
        return true;
    }

    private static bool ReadColor(JsonElement e, out object? value)
    {
        if (e.ValueKind == JsonValueKind.String)
        {
            // Colour texts use the same resolvers and scopes as assets, but here a null answer is
            // a fault, because a colour has no empty value.
            if (!TemplateAssets.TryResolve(typeof(Color), e.GetString()!, out value) || value == null)
                throw new FormatException("expected #RRGGBB or #RRGGBBAA");
            return true;
        }
        // Anything but an array counts as zero entries and so fails the length test. Three numbers
        // give full alpha: [1, 0, 0] becomes (1, 0, 0, 1).
        var n = e.ValueKind == JsonValueKind.Array ? e.GetArrayLength() : 0;
        if (n != 3 && n != 4) throw new FormatException("expected 3 or 4 numbers");
        ReadFloats(e, n, out var f);
        return Ok(new Color(f[0], f[1], f[2], n == 4 ? f[3] : 1f), out value);
    }

    private bool ReadReference(Type type, string path, out object? value)
    {
        value = null;
        // An empty path or "." means the root itself; other paths are searched from the root, not
        // from the object that holds the field.
        var t = path.Length == 0 || path == "." ? _root.Transform : _root.Transform.Find(path);
        if (t == null)
        {
            Fault($"template '{_address}': reference '{path}' is not in the template");
            return false;
        }
        if (type == typeof(SceneObject)) return Ok(t.SceneObject, out value);
        if (type == typeof(Transform)) return Ok(t, out value);
        var c = t.SceneObject.GetComponent(type);
        if (c == null)
        {
            Fault($"template '{_address}': '{path}' has no {type.Name}");
            return false;
        }
        return Ok(c, out value);
    }

    private bool ReadArray(Type element, JsonElement e, out object? value)
    {
        var array = Array.CreateInstance(element, e.GetArrayLength());
        var i = 0;
        foreach (var item in e.EnumerateArray())
        {
            // A bad item leaves its slot at the element's default and the others keep their index:
            // [1, "x", 3] read as int[] gives 1, 0, 3 and one fault.
            if (TryRead(element, item, null, out var v)) array.SetValue(v, i);
            i++;
        }
        return Ok(array, out value);
    }

    private bool ReadList(Type listType, JsonElement e, out object? value)
    {
        var element = listType.GetGenericArguments()[0];
        // Builds a new list instead of adding to the member's current one. Bad items are dropped,
        // so later ones move up: [1, "x", 3] gives 1, 3.
        var list = (IList)Activator.CreateInstance(listType)!;
        foreach (var item in e.EnumerateArray())
            if (TryRead(element, item, null, out var v)) list.Add(v);
        return Ok(list, out value);
    }

    /// <summary>
    /// Adds to the event without clearing it first. An entry whose target cannot be found is a
    /// fault, and the remaining entries are still handled.
    /// </summary>
    private void AddListeners(IPersistentEvent evt, JsonElement listeners)
    {
        foreach (var l in listeners.EnumerateArray())
        {
            var path = l.TryGetProperty("target", out var p) ? p.GetString() ?? "" : "";
            var method = l.TryGetProperty("method", out var m) ? m.GetString() ?? "" : "";
            var componentName = l.TryGetProperty("component", out var c) ? c.GetString() : null;
            var t = path.Length == 0 || path == "." ? _root.Transform : _root.Transform.Find(path);
            if (t == null)
            {
                Fault($"template '{_address}': listener target '{path}' is not in the template");
                continue;
            }
            Component? target = null;
            foreach (var comp in t.SceneObject.Components)
            {
                // With a component name, the short or full type name decides and the method is not
                // looked up here. Without one, a component fits if it has a public instance method
                // of that name, and the first fit in component order is taken.
                var fits = componentName != null
                    ? comp.GetType().Name == componentName || comp.GetType().FullName == componentName
                    : comp.GetType().GetMethod(method, BindingFlags.Instance | BindingFlags.Public) != null;
                if (fits) { target = comp; break; }
            }
            if (target == null)
            {
                Fault($"template '{_address}': listener target '{path}' has no component for '{componentName ?? method}'");
                continue;
            }
            evt.AddPersistentListener(target, method);
        }
    }
}
