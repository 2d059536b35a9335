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
/// A node may give its local "position", "rotation" (Euler degrees) and "scale" as arrays of three numbers.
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

    internal static SceneTemplate FromNode(string address, TemplateNode root) => new(address, root);

    private static TemplateNode? ReadNode(JsonElement e, string address, int parentLayer)
    {
        var reader = new TemplateNodeReader(address, strict: false);
        return reader.Read(e, parentLayer, 0);
    }
}
