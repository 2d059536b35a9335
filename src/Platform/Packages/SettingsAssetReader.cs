using System.Collections;
using System.Reflection;
using System.Text;
using System.Text.Json.Nodes;
using Engine.Json;
using Engine.Logging;
using Engine.Templates;

namespace Platform.Packages;

/// <summary>
/// Decodes settings assets (".asset"): a JSON object mapped onto the requested type by the engine's
/// <see cref="JsonMapper"/> (public fields and properties by name). A public field or property whose type is an
/// asset kind the template resolvers know (<see cref="TemplateAssets"/>: templates, meshes, materials, textures,
/// sprites, fonts), or an array or list of one, holds addresses that are resolved when the asset loads; an address
/// that does not resolve logs one error naming the asset and the field, and leaves the entry empty. A public
/// writable string member "name" receives the file name without extension. The file is at most
/// <see cref="MaxBytes"/> bytes; malformed JSON, a value that does not fit its member, or an address that is not a
/// text is a decode error (<see cref="InvalidDataException"/> or the mapper's JSON error). Main thread (resolution).
/// </summary>
public static class SettingsAssetReader
{
    public const int MaxBytes = 4 << 20;

    private const BindingFlags Public = BindingFlags.Instance | BindingFlags.Public;

    /// <summary>Whether <paramref name="type"/> can be decoded from a settings asset: a concrete class with a parameterless constructor.</summary>
    public static bool CanRead(Type type) =>
        type.IsClass && !type.IsAbstract && type != typeof(string) && type.GetConstructor(Type.EmptyTypes) != null;

    public static object Read(Type type, byte[] bytes, string address)
    {
        if (bytes.Length > MaxBytes) throw new InvalidDataException($"{bytes.Length} bytes is over the {MaxBytes}-byte cap");
        if (JsonMapper.Parse(Encoding.UTF8.GetString(bytes)) is not JsonObject json)
            throw new InvalidDataException("a settings asset is a JSON object");

        // Asset members are taken out of the tree before mapping and resolved by address afterwards.
        var assets = new List<(MemberInfo Member, Type MemberType, Type AssetType, JsonNode? Value)>();
        foreach (var member in type.GetMembers(Public))
        {
            var memberType = member switch
            {
                FieldInfo f when !f.IsInitOnly => f.FieldType,
                PropertyInfo p when p.SetMethod is { IsPublic: true } && p.GetIndexParameters().Length == 0 => p.PropertyType,
                _ => null,
            };
            if (memberType == null || AssetTypeOf(memberType) is not { } assetType) continue;
            if (!json.TryGetPropertyValue(member.Name, out var value)) continue;
            json.Remove(member.Name);
            assets.Add((member, memberType, assetType, value));
        }

        var result = JsonMapper.ToObject(json.ToJsonString(), type)
                     ?? throw new InvalidDataException("a settings asset is a JSON object");
        foreach (var (member, memberType, assetType, value) in assets)
            Set(result, member, Resolve(memberType, assetType, value, address, member.Name));

        if (type.GetField("name", Public) is { FieldType: var ft } nameField && ft == typeof(string) && !nameField.IsInitOnly)
            nameField.SetValue(result, Path.GetFileNameWithoutExtension(address));
        else if (type.GetProperty("name", Public) is { PropertyType: var pt, SetMethod.IsPublic: true } nameProperty && pt == typeof(string))
            nameProperty.SetValue(result, Path.GetFileNameWithoutExtension(address));
        return result;
    }

    private static Type? AssetTypeOf(Type memberType)
    {
        var element = memberType.IsArray ? memberType.GetElementType()!
            : memberType.IsGenericType && memberType.GetGenericTypeDefinition() == typeof(List<>) ? memberType.GetGenericArguments()[0]
            : memberType;
        return element.IsClass && element != typeof(string) && TemplateAssets.CanResolve(element) ? element : null;
    }

    private static object? Resolve(Type memberType, Type assetType, JsonNode? value, string address, string field)
    {
        if (memberType == assetType) return ResolveOne(assetType, value, address, field);
        if (value is not JsonArray items) throw new InvalidDataException($"field '{field}' is not a list of addresses");
        var list = (IList)Activator.CreateInstance(typeof(List<>).MakeGenericType(assetType))!;
        for (var i = 0; i < items.Count; i++) list.Add(ResolveOne(assetType, items[i], address, $"{field}[{i}]"));
        if (!memberType.IsArray) return list;
        var array = Array.CreateInstance(assetType, list.Count);
        list.CopyTo(array, 0);
        return array;
    }

    private static object? ResolveOne(Type assetType, JsonNode? value, string address, string field)
    {
        if (value == null) return null;
        if (value is not JsonValue v || !v.TryGetValue<string>(out var text))
            throw new InvalidDataException($"field '{field}' is not an address");
        if (text.Length == 0) return null;
        TemplateAssets.TryResolve(assetType, text, out var asset);
        if (asset == null) EngineLog.Error($"settings asset '{address}': field '{field}': {assetType.Name} '{text}' not found");
        return asset;
    }

    private static void Set(object target, MemberInfo member, object? value)
    {
        if (member is FieldInfo f) f.SetValue(target, value);
        else ((PropertyInfo)member).SetValue(target, value);
    }
}
