using Engine.Scene;

namespace Tessaloom2;

/// <summary>The editor splitter's settings: where tile scenes are written and which collections it fills.</summary>
public sealed class SceneSplitterSettings : Component
{
    public string scenesPath = "Brindlecraft Assets/Tessaloom/SplitScenes";

    public List<SceneCollectionManager> sceneCollectionManagers = new();

    /// <summary>
    /// <see cref="scenesPath"/> as a folder under "Assets/": prefixed with "Assets" when it starts with a slash,
    /// with "Assets/" otherwise (unless it already starts with "Assets/"), and ending with a slash.
    /// </summary>
    public string GetScenesPath()
    {
        var result = scenesPath ?? "";
        if (!result.StartsWith("Assets/", StringComparison.Ordinal))
            result = (result.StartsWith('/') || result.StartsWith('\\') ? "Assets" : "Assets/") + result;
        if (!result.EndsWith('/') && !result.EndsWith('\\')) result += "/";
        return result;
    }
}
