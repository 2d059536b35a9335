using System.Text.Json;
using Engine.Logging;
using Engine.Scene;

namespace Engine.Templates;

/// <summary>
/// A scene-object hierarchy described as data, read from JSON:
/// <code>
/// { "name": "Form", "active": true, "layer": 5, "tag": "Untagged",
///   "components": [ { "type": "Image", "enabled": true, "color": "#20242CFF", "raycastTarget": true } ],
///   "children": [ ... ] }
/// </code>
/// A node without "layer" takes its parent's layer (the root's default is 0). In a component entry, "type" names a component class (see <see cref="ComponentTypes"/>), "enabled" is optional
/// and every other key sets the field or writable property of that name. Values: numbers, strings, booleans,
/// enums by name, vectors as arrays, colours as "#RRGGBBAA" or arrays, asset addresses as strings (sprites,
/// fonts, templates), nested records as objects, lists as arrays, references inside the template as
/// <c>{"ref": "Content/Info_Text"}</c> (a path from the template root, "" for the root itself) and persistent
/// event listeners as <c>[{"target": "path", "component": "Type", "method": "Name"}]</c>.
/// A template is immutable shared data: <see cref="Instantiate"/> builds a new hierarchy every time.
/// </summary>
public sealed class SceneTemplate
{
    private SceneTemplate(string address, TemplateNode root)
    {
        Address = address;
        Root = root;
    }

    public string Address { get; }

    public TemplateNode Root { get; }

    /// <summary>Reads a template from JSON text; null (logged) when the text is not a template.</summary>
    public static SceneTemplate? Parse(string json, string address = "")
    {
        try
        {
            using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                EngineLog.Error($"template '{address}': the root is not an object");
                return null;
            }
            var root = ReadNode(doc.RootElement.Clone(), address, 0);
            return root == null ? null : new SceneTemplate(address, root);
        }
        catch (JsonException ex)
        {
            EngineLog.Error($"template '{address}' is not valid JSON: {ex.Message}");
            return null;
        }
    }

    /// <summary>
    /// Builds a new hierarchy from this template under <paramref name="parent"/> (local placement kept) or as a
    /// root of the active scene. Components are created, their values and references set, then their creation
    /// hooks run in hierarchy order (an object's components before its children), then enable hooks as the
    /// engine defines them. Unknown component types and bad values are logged and skipped.
    /// </summary>
    public SceneObject Instantiate(Transform? parent = null) => TemplateInstantiator.Build(this, parent);

    private static TemplateNode? ReadNode(JsonElement e, string address, int parentLayer)
    {
        var name = e.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString()! : "Object";
        var active = !e.TryGetProperty("active", out var a) || a.ValueKind != JsonValueKind.False;
        var layer = e.TryGetProperty("layer", out var l) && l.TryGetInt32(out var li) ? li : parentLayer;
        var tag = e.TryGetProperty("tag", out var t) && t.ValueKind == JsonValueKind.String ? t.GetString()! : Tags.Untagged;
        var components = new List<TemplateComponent>();
        if (e.TryGetProperty("components", out var comps) && comps.ValueKind == JsonValueKind.Array)
        {
            foreach (var c in comps.EnumerateArray())
            {
                if (c.ValueKind != JsonValueKind.Object || !c.TryGetProperty("type", out var type) || type.ValueKind != JsonValueKind.String)
                {
                    EngineLog.Error($"template '{address}': a component of '{name}' has no type");
                    continue;
                }
                var enabled = !c.TryGetProperty("enabled", out var en) || en.ValueKind != JsonValueKind.False;
                var fields = new List<KeyValuePair<string, JsonElement>>();
                foreach (var p in c.EnumerateObject())
                    if (p.Name != "type" && p.Name != "enabled") fields.Add(new(p.Name, p.Value));
                components.Add(new TemplateComponent(type.GetString()!, enabled, fields));
            }
        }
        var children = new List<TemplateNode>();
        if (e.TryGetProperty("children", out var kids) && kids.ValueKind == JsonValueKind.Array)
        {
            foreach (var k in kids.EnumerateArray())
            {
                if (k.ValueKind != JsonValueKind.Object) continue;
                var child = ReadNode(k, address, layer);
                if (child != null) children.Add(child);
            }
        }
        return new TemplateNode(name, active, layer, tag, components, children);
    }
}
