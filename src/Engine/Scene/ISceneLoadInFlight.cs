namespace Engine.Scene;

/// <summary>
/// A scene load that has begun and not yet arrived (a scene asset still loading), listed in
/// <see cref="SceneList.Loading"/> so an unload by name can reach it before the scene exists.
/// </summary>
public interface ISceneLoadInFlight
{
    /// <summary>The name the scene will have.</summary>
    string SceneName { get; }

    /// <summary>The address it loads from.</summary>
    string ScenePath { get; }

    /// <summary>Cancels the load; the scene is then unloaded on arrival, which completes the returned operation on the frame after.</summary>
    SceneUnloadOperation CancelLoad();
}
