using System.Text.Json;
using Engine.Scene;

namespace Engine.Templates;

/// <summary>
/// A stored scene (".scene"): UTF-8 JSON whose roots are template nodes in the format of <see cref="SceneTemplate"/>:
/// <code>
/// { "roots": [ { "name": "Ground", "components": [ { "type": "MeshRenderer", "mesh": "Cube" } ] }, { "name": "Sun" } ] }
/// </code>
/// Reading is strict, since scene files come from outside: a file over <see cref="MaxBytes"/>, malformed JSON, a
/// root that is not an object with a "roots" list, a node or component entry that does not fit the format, more than
/// <see cref="MaxNodes"/> nodes or nodes nested deeper than <see cref="MaxDepth"/> is an error and gives no asset.
/// <see cref="Parse"/> touches no engine state and may run on a worker thread. <see cref="Instantiate"/> builds
/// the scene on the main thread, all or nothing: an unknown component type or a value that does not fit its field
/// fails the whole build with an error naming it, and leaves no object behind.
/// </summary>
public sealed class SceneAsset
{
    public const int MaxBytes = 16 << 20;

    public const int MaxNodes = 100_000;

    public const int MaxDepth = 64;

    private SceneAsset(string name, string address, IReadOnlyList<SceneTemplate> roots, int nodeCount)
    {
        Name = name;
        Address = address;
        Roots = roots;
        NodeCount = nodeCount;
    }

    /// <summary>The scene's name: the file name without extension.</summary>
    public string Name { get; }

    public string Address { get; }

    /// <summary>One template per root object, in file order.</summary>
    public IReadOnlyList<SceneTemplate> Roots { get; }

    /// <summary>Objects in the scene, all roots counted.</summary>
    public int NodeCount { get; }

    /// <summary>The scene stored in <paramref name="bytes"/>, or null with the reason in <paramref name="error"/>. Any thread.</summary>
    public static SceneAsset? Parse(ReadOnlySpan<byte> bytes, string address, out string? error)
    {
        error = null;
        if (bytes.Length > MaxBytes)
        {
            error = $"{bytes.Length} bytes is over the {MaxBytes}-byte cap";
            return null;
        }
        JsonDocument doc;
        try
        {
            var reader = new Utf8JsonReader(bytes, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true, MaxDepth = 4 * MaxDepth + 8 });
            doc = JsonDocument.ParseValue(ref reader);
        }
        catch (JsonException ex)
        {
            error = "not valid JSON: " + ex.Message;
            return null;
        }
        using (doc)
        {
            var rootElement = doc.RootElement;
            if (rootElement.ValueKind != JsonValueKind.Object || !rootElement.TryGetProperty("roots", out var list) || list.ValueKind != JsonValueKind.Array)
            {
                error = "a scene is an object with a \"roots\" list";
                return null;
            }
            var nodes = new TemplateNodeReader(address, strict: true, MaxNodes, MaxDepth);
            var roots = new List<SceneTemplate>(list.GetArrayLength());
            foreach (var item in list.EnumerateArray())
            {
                var node = nodes.Read(item.Clone(), 0, 0);
                if (node == null)
                {
                    error = nodes.Error;
                    return null;
                }
                roots.Add(SceneTemplate.FromNode(address, node));
            }
            return new SceneAsset(System.IO.Path.GetFileNameWithoutExtension(address), address, roots, nodes.NodeCount);
        }
    }

    /// <summary>
    /// Builds this scene as a new scene of <paramref name="scenes"/>, named <see cref="Name"/> with
    /// <see cref="Address"/> as its path: every object is made and set first, then the scene joins the list
    /// (last in load order; with <paramref name="single"/> it becomes the active scene and the others begin
    /// unloading), then the creation and enable hooks run. On a fault nothing is added, no hook runs and null is
    /// returned with the reason. Main thread; the list must belong to the current loop.
    /// </summary>
    public Scene.Scene? Instantiate(SceneList scenes, bool single, out string? error)
    {
        ArgumentNullException.ThrowIfNull(scenes);
        var scene = SceneList.CreateDetached(Name, Address);
        if (TemplateInstantiator.BuildScene(Roots, scene, () => scenes.AddLoaded(scene, single), out error)) return scene;
        error = $"scene '{Address}': {error}";
        return null;
    }
}
