using Engine.Scene;

namespace Client.Framework;

/// <summary>Scene marker whose values are set on the scene object and read by the gameplay code.</summary>
public sealed class MapPointTag : Component
{
    public int Id;
    public int CorrespondScene;
    public int IsLoadedOnDS = -1;
}
