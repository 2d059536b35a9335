/*
 * Carries main-light shadow settings to passes by value, inside RenderingData.
 */
namespace Engine.Rendering;

public struct ShadowData
{
    public bool supportsMainLightShadows;
    public float mainLightShadowDistance;
    public int mainLightShadowCascadesCount;
    public int mainLightShadowmapWidth;
}
