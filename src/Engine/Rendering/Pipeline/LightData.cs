namespace Engine.Rendering;

public struct LightData
{
    /// <summary>Index of the main light in <see cref="visibleLights"/>, or -1.</summary>
    public int mainLightIndex;
    public List<Light> visibleLights;
}
