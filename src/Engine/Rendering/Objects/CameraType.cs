namespace Engine.Rendering;

/// <summary>Who a camera renders for. Only <see cref="Game"/> cameras exist at run time; the others are tool views.</summary>
public enum CameraType
{
    Game = 1,
    SceneView = 2,
    Preview = 4,
}
