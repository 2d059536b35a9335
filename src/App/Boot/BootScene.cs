using Engine.Scene;

namespace App.Boot;

/// <summary>The scene the app starts in: a single root object, <see cref="RootName"/>, that carries the app's entry.</summary>
public static class BootScene
{
    public const string RootName = "BootObj";

    /// <summary>Adds the boot objects to the active scene of the current engine loop and returns the root.</summary>
    public static SceneObject Build(bool showMessageBox = false)
    {
        var root = new SceneObject(RootName);
        root.AddComponent<BootFrameCounter>();
        root.AddComponent<LauncherPreview>().ShowMessageBoxAtStart = showMessageBox;
        return root;
    }
}
