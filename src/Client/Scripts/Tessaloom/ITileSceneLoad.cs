using Engine.Scene;

namespace Tessaloom2;

/// <summary>
/// The additive load of one tile scene: once done, either <see cref="Scene"/> is the built scene or
/// <see cref="Error"/> says why there is none.
/// </summary>
public interface ITileSceneLoad : ITileSceneOperation
{
    /// <summary>The package address the scene was loaded from (the tile scene name).</summary>
    string Address { get; }

    /// <summary>The loaded scene once the load succeeded; null before and after a failure.</summary>
    Scene? Scene { get; }

    /// <summary>Empty unless the load failed.</summary>
    string Error { get; }
}
