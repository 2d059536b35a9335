using System.Numerics;

namespace Engine.Rendering;

/// <summary>The camera being rendered and what the renderer derived from it for this frame.</summary>
public struct CameraData
{
    public Camera camera;
    public CameraType cameraType;
    public CameraRenderType renderType;
    /// <summary>The shape of the camera's colour target (for an overlay, its base camera's).</summary>
    public RenderTextureDescriptor cameraTargetDescriptor;
    public bool postProcessEnabled;
    public bool isHdrEnabled;
    public SortingCriteria defaultOpaqueSortFlags;
    public ForwardRenderer renderer;
    public Matrix4x4 viewMatrix;
    public Matrix4x4 projectionMatrix;
    /// <summary>Where the image ends up: the base camera's target texture, or null for the window.</summary>
    public RenderTexture? targetTexture;

    public readonly bool isSceneViewCamera => cameraType == CameraType.SceneView;

    public readonly bool isPreviewCamera => cameraType == CameraType.Preview;
}
