using System.Collections.Concurrent;
using System.Reflection;
using System.Text.Json.Serialization;

namespace Engine.Json;

/// <summary>
/// The data members of a record type as the mapper sees them: public instance fields and public properties
/// with a public getter and setter, by exact name, skipping members marked <see cref="JsonIgnoreAttribute"/>. Built once per type; thread-safe.
/// </summary>
internal sealed class RecordShape
{
    private static readonly ConcurrentDictionary<Type, RecordShape> Cache = new();

    private RecordShape(Type type)
    {
        var members = new Dictionary<string, RecordMember>(StringComparer.Ordinal);
        foreach (var f in type.GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            if (f.IsDefined(typeof(JsonIgnoreAttribute))) continue;
            members.TryAdd(f.Name, new RecordMember(f.Name, f.FieldType, f.GetValue, f.IsInitOnly ? null : f.SetValue));
        }
        foreach (var p in type.GetProperties(BindingFlags.Public | BindingFlags.Instance))
        {
            if (p.GetIndexParameters().Length > 0 || p.IsDefined(typeof(JsonIgnoreAttribute))) continue;
            if (p.GetGetMethod() == null || p.GetSetMethod() == null) continue;
            members.TryAdd(p.Name, new RecordMember(p.Name, p.PropertyType, p.GetValue, p.SetValue));
        }
        Members = members;
        Ordered = members.Values.ToArray();
    }

    public IReadOnlyDictionary<string, RecordMember> Members { get; }

    /// <summary>Members in declaration order (fields first), the order they are written in.</summary>
    public RecordMember[] Ordered { get; }

    public static RecordShape For(Type type) => Cache.GetOrAdd(type, static t => new RecordShape(t));
}
