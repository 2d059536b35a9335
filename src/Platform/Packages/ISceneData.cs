using Engine.Templates;

namespace Platform.Packages;

/// <summary>The load of a scene's data as <see cref="SceneHandle"/> waits on it: a package asset load, or a stand-in in tests.</summary>
internal interface ISceneData
{
    bool IsDone { get; }

    /// <summary>The parsed scene once done; null on failure.</summary>
    SceneAsset? Asset { get; }

    /// <summary>Why the load failed; empty on success.</summary>
    string Error { get; }

    void Release();
}
