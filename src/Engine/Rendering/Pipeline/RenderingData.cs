namespace Engine.Rendering;

/// <summary>Everything a feature or pass gets about the camera being rendered; passed by reference, never stored.</summary>
public struct RenderingData
{
    public CameraData cameraData;
    public CullingResults cullResults;
    public LightData lightData;
    public ShadowData shadowData;
    public bool postProcessingEnabled;
}
