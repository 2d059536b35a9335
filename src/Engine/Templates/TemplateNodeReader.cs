using System.Text.Json;
using Engine.Logging;
using Engine.Scene;

namespace Engine.Templates;

/// <summary>
/// Reads template nodes from JSON (the format of <see cref="SceneTemplate"/>). Lenient mode logs a bad entry and
/// skips it, as templates of the app's own resources are read. Strict mode, for data that comes from outside,
/// stops at the first fault and keeps it in <see cref="Error"/>, counts nodes against <see cref="MaxNodes"/> and
/// nesting against <see cref="MaxDepth"/>, and logs nothing, so it may run on any thread.
/// </summary>
internal sealed class TemplateNodeReader
{
    private readonly string _address;
    private readonly bool _strict;

    public TemplateNodeReader(string address, bool strict, int maxNodes = int.MaxValue, int maxDepth = int.MaxValue)
    {
        _address = address;
        _strict = strict;
        MaxNodes = maxNodes;
        MaxDepth = maxDepth;
    }

    public int MaxNodes { get; }

    public int MaxDepth { get; }

    /// <summary>Nodes read so far.</summary>
    public int NodeCount { get; private set; }

    /// <summary>The first fault in strict mode; null while none.</summary>
    public string? Error { get; private set; }

    /// <summary>The node, or null: in strict mode on any fault, in lenient mode never.</summary>
    public TemplateNode? Read(JsonElement e, int parentLayer, int depth)
    {
        if (Error != null) return null;
        if (e.ValueKind != JsonValueKind.Object) return Fail("a node is not an object");
        if (depth >= MaxDepth) return Fail($"nodes nest deeper than {MaxDepth} levels");
        if (++NodeCount > MaxNodes) return Fail($"more than {MaxNodes} nodes");
        var name = e.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString()! : "Object";
        var active = !e.TryGetProperty("active", out var a) || a.ValueKind != JsonValueKind.False;
        var layer = parentLayer;
        if (e.TryGetProperty("layer", out var l))
        {
            if (l.TryGetInt32(out var li) && (!_strict || li is >= 0 and < Layers.Count)) layer = li;
            else if (_strict) return Fail($"'{name}' has a layer that is not 0 to {Layers.Count - 1}: {l.GetRawText()}");
        }
        var tag = e.TryGetProperty("tag", out var t) && t.ValueKind == JsonValueKind.String ? t.GetString()! : Tags.Untagged;
        if (!TryPlacement(e, "position", name, out var position) || !TryPlacement(e, "rotation", name, out var rotation)
            || !TryPlacement(e, "scale", name, out var scale))
            return null;
        var components = new List<TemplateComponent>();
        if (e.TryGetProperty("components", out var comps) && comps.ValueKind == JsonValueKind.Array)
        {
            foreach (var c in comps.EnumerateArray())
            {
                if (c.ValueKind != JsonValueKind.Object || !c.TryGetProperty("type", out var type) || type.ValueKind != JsonValueKind.String)
                {
                    if (_strict) return Fail($"a component of '{name}' has no type");
                    EngineLog.Error($"template '{_address}': a component of '{name}' has no type");
                    continue;
                }
                var enabled = !c.TryGetProperty("enabled", out var en) || en.ValueKind != JsonValueKind.False;
                var fields = new List<KeyValuePair<string, JsonElement>>();
                foreach (var p in c.EnumerateObject())
                    if (p.Name != "type" && p.Name != "enabled") fields.Add(new(p.Name, p.Value));
                components.Add(new TemplateComponent(type.GetString()!, enabled, fields));
            }
        }
        else if (_strict && e.TryGetProperty("components", out var badComps) && badComps.ValueKind != JsonValueKind.Null)
            return Fail($"the components of '{name}' are not a list");
        var children = new List<TemplateNode>();
        if (e.TryGetProperty("children", out var kids) && kids.ValueKind == JsonValueKind.Array)
        {
            foreach (var k in kids.EnumerateArray())
            {
                if (k.ValueKind != JsonValueKind.Object)
                {
                    if (_strict) return Fail($"a child of '{name}' is not an object");
                    continue;
                }
                var child = Read(k, layer, depth + 1);
                if (child != null) children.Add(child);
                else if (Error != null) return null;
            }
        }
        else if (_strict && e.TryGetProperty("children", out var badKids) && badKids.ValueKind != JsonValueKind.Null)
            return Fail($"the children of '{name}' are not a list");
        return new TemplateNode(name, active, layer, tag, components, children, position, rotation, scale);
    }

    /// <summary>Reads an optional placement entry of three finite numbers; false only on a strict fault.</summary>
    private bool TryPlacement(JsonElement e, string key, string name, out System.Numerics.Vector3? value)
    {
        value = null;
        if (!e.TryGetProperty(key, out var v) || v.ValueKind == JsonValueKind.Null) return true;
        if (v.ValueKind == JsonValueKind.Array && v.GetArrayLength() == 3)
        {
            Span<float> c = stackalloc float[3];
            var i = 0;
            foreach (var item in v.EnumerateArray())
            {
                if (item.ValueKind != JsonValueKind.Number || !item.TryGetSingle(out c[i]) || !float.IsFinite(c[i])) break;
                i++;
            }
            if (i == 3)
            {
                value = new System.Numerics.Vector3(c[0], c[1], c[2]);
                return true;
            }
        }
        Fail($"'{name}' has a {key} that is not three finite numbers: {v.GetRawText()}");
        return !_strict;
    }

    private TemplateNode? Fail(string why)
    {
        if (!_strict)
        {
            EngineLog.Error($"template '{_address}': {why}");
            return null;
        }
        Error ??= why;
        return null;
    }
}
