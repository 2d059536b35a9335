using System.Numerics;
using System.Text.Json;

namespace Engine.Rendering;

/// <summary>
/// Reads ".mat" files: a material as JSON, for example
/// <code>
/// { "shader": "Standard/Lit", "renderQueue": 2000, "enableInstancing": true,
///   "floats": { "_Smoothness": 0.5 }, "vectors": { "_Offset": [0, 1, 0, 0] },
///   "colors": { "_BaseColor": [1, 0.5, 0, 1] }, "textures": { "_BaseMap": "World/brick.png" },
///   "keywords": [ "_MASKTRANSPARENT" ] }
/// </code>
/// Only "shader" is required; it names a registered shader (<see cref="Shader.Find"/>). Colours are three or four
/// numbers or "#RRGGBB[AA]"; vectors two to four numbers. Textures are addresses handed to the caller's resolver
/// when the file is read; one that does not resolve leaves the property empty and is named in the result's
/// warnings. A file is refused, with the reason, for: invalid JSON, more than <see cref="MaxBytes"/> bytes, an
/// unregistered shader (named), more than <see cref="MaxProperties"/> properties or <see cref="MaxKeywords"/>
/// keywords, a value of the wrong kind or not finite, a negative render queue or one above 5000. A refused file
/// makes no material. Main thread only (shader lookup).
/// </summary>
public static class MaterialFile
{
    public const int MaxBytes = 1 << 20;
    public const int MaxProperties = 256;
    public const int MaxKeywords = 64;
    public const int MaxRenderQueue = 5000;

    /// <summary>
    /// The material in <paramref name="json"/>, named <paramref name="name"/>, or null with the reason in
    /// <paramref name="error"/>. <paramref name="warnings"/> lists textures that did not resolve.
    /// </summary>
    public static Material? TryRead(ReadOnlySpan<byte> json, string name, Func<string, Texture?>? textures,
        out string? error, out IReadOnlyList<string> warnings)
    {
        var found = new List<string>();
        warnings = found;
        error = null;
        try
        {
            return Read(json, name, textures, found);
        }
        catch (InvalidDataException ex)
        {
            error = ex.Message;
            return null;
        }
    }

    /// <summary>The material in <paramref name="json"/>; a malformed file throws <see cref="InvalidDataException"/> with the reason.</summary>
    /// <param name="shaders">Finds the shader by name; <see cref="Shader.Find"/> when null.</param>
    public static Material Read(ReadOnlySpan<byte> json, string name, Func<string, Texture?>? textures, List<string>? warnings = null,
        Func<string, Shader?>? shaders = null)
    {
        if (json.Length > MaxBytes) Fail($"{json.Length} bytes is over the {MaxBytes}-byte cap");
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json.ToArray(), new JsonDocumentOptions { MaxDepth = 8, CommentHandling = JsonCommentHandling.Skip });
        }
        catch (JsonException ex)
        {
            throw new InvalidDataException($"not valid JSON: {ex.Message}");
        }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) Fail("the material is not a JSON object");
            if (!root.TryGetProperty("shader", out var shaderName) || shaderName.ValueKind != JsonValueKind.String)
                Fail("\"shader\" is missing or not a text");
            var shader = (shaders ?? Shader.Find)(shaderName.GetString() ?? "");
            if (shader == null) Fail($"shader \"{shaderName.GetString()}\" is not registered");
            var material = new Material(shader!) { name = name };

            var properties = 0;
            foreach (var section in root.EnumerateObject())
            {
                switch (section.Name)
                {
                    case "shader":
                        break;
                    case "renderQueue":
                        if (section.Value.ValueKind != JsonValueKind.Number || !section.Value.TryGetInt32(out var queue) || queue < 0 || queue > MaxRenderQueue)
                            Fail($"\"renderQueue\" must be a whole number from 0 to {MaxRenderQueue}");
                        material.renderQueue = section.Value.GetInt32();
                        break;
                    case "enableInstancing":
                        if (section.Value.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) Fail("\"enableInstancing\" must be true or false");
                        material.enableInstancing = section.Value.GetBoolean();
                        break;
                    case "floats":
                        foreach (var p in Properties(section, ref properties))
                            material.SetFloat(p.Name, Number(p.Value, $"float \"{p.Name}\""));
                        break;
                    case "vectors":
                        foreach (var p in Properties(section, ref properties))
                            material.SetVector(p.Name, Vector(p.Value, 2, $"vector \"{p.Name}\""));
                        break;
                    case "colors":
                        foreach (var p in Properties(section, ref properties))
                            material.SetColor(p.Name, ReadColor(p.Value, $"colour \"{p.Name}\""));
                        break;
                    case "textures":
                        foreach (var p in Properties(section, ref properties))
                        {
                            if (p.Value.ValueKind != JsonValueKind.String) Fail($"texture \"{p.Name}\" is not an address");
                            var address = p.Value.GetString()!;
                            var texture = address.Length == 0 ? null : textures?.Invoke(address);
                            if (texture == null && address.Length > 0) warnings?.Add($"texture \"{p.Name}\": \"{address}\" not found");
                            material.SetTexture(p.Name, texture);
                        }
                        break;
                    case "keywords":
                        if (section.Value.ValueKind != JsonValueKind.Array) Fail("\"keywords\" is not a list");
                        if (section.Value.GetArrayLength() > MaxKeywords) Fail($"more than {MaxKeywords} keywords");
                        foreach (var k in section.Value.EnumerateArray())
                        {
                            if (k.ValueKind != JsonValueKind.String || string.IsNullOrEmpty(k.GetString())) Fail("a keyword is not a text");
                            material.EnableKeyword(k.GetString()!);
                        }
                        break;
                    default:
                        Fail($"unknown section \"{section.Name}\"");
                        break;
                }
            }
            return material;
        }
    }

    private static IEnumerable<JsonProperty> Properties(JsonProperty section, ref int count)
    {
        if (section.Value.ValueKind != JsonValueKind.Object) Fail($"\"{section.Name}\" is not an object of properties");
        var list = section.Value.EnumerateObject().ToList();
        count += list.Count;
        if (count > MaxProperties) Fail($"more than {MaxProperties} properties");
        return list;
    }

    private static float Number(JsonElement e, string what)
    {
        if (e.ValueKind != JsonValueKind.Number) Fail($"{what} is not a number");
        var f = e.GetSingle();
        if (!float.IsFinite(f)) Fail($"{what} is not a finite number");
        return f;
    }

    private static Vector4 Vector(JsonElement e, int minimum, string what)
    {
        if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() < minimum || e.GetArrayLength() > 4)
            Fail($"{what} is not a list of {minimum} to 4 numbers");
        Span<float> c = stackalloc float[4];
        var i = 0;
        foreach (var item in e.EnumerateArray()) c[i++] = Number(item, what);
        return new Vector4(c[0], c[1], c[2], c[3]);
    }

    private static Color ReadColor(JsonElement e, string what)
    {
        if (e.ValueKind == JsonValueKind.String)
        {
            if (!Color.TryParseHtml(e.GetString()!, out var html)) Fail($"{what} \"{e.GetString()}\" is not a colour");
            return html;
        }
        if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() is < 3 or > 4) Fail($"{what} is not a list of 3 or 4 numbers");
        var v = Vector(e, 3, what);
        return new Color(v.X, v.Y, v.Z, e.GetArrayLength() == 4 ? v.W : 1f);
    }

    private static void Fail(string reason) => throw new InvalidDataException(reason);
}
