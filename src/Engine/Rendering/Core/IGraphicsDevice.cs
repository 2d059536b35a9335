using System.Numerics;
using Engine.Geometry;

namespace Engine.Rendering;

/// <summary>
/// The GPU as the render layer sees it: device facts, resource lifetime and the immediate operations a command
/// buffer turns into when it runs. One device serves the process; <see cref="GraphicsDevice.Current"/> holds it.
/// A null colour target means the window's back buffer. All calls come from the main thread.
/// </summary>
public interface IGraphicsDevice
{
    GraphicsDeviceType DeviceType { get; }

    /// <summary>The renderer string of the driver (GL_RENDERER on OpenGL).</summary>
    string DeviceName { get; }

    int MaxTextureSize { get; }

    bool UsesReversedZBuffer { get; }

    /// <summary>Size of the window's drawable area in pixels.</summary>
    int BackbufferWidth { get; }

    int BackbufferHeight { get; }

    GraphicsFormat DefaultLdrFormat { get; }

    bool IsFormatSupported(GraphicsFormat format, FormatUsage usage);

    /// <summary>Called by the camera loop before the first camera of a frame.</summary>
    void BeginFrame();

    /// <summary>Called by the camera loop after the last camera: the window's target is bound again for 2D drawing.</summary>
    void EndFrame();

    /// <summary>Allocates the GPU side of <paramref name="texture"/>; false, with an engine error, when it cannot.</summary>
    bool CreateRenderTexture(RenderTexture texture);

    void ReleaseRenderTexture(RenderTexture texture);

    void ReleaseTexture(Texture2D texture);

    void ReleaseMesh(Mesh mesh);

    void SetRenderTarget(RenderTexture? color, RenderTexture? depth);

    void SetViewport(Rect pixelRect);

    void Clear(ClearFlag flags, Color color);

    void SetViewProjection(in Matrix4x4 view, in Matrix4x4 projection);

    /// <summary>Draws sub-mesh 0 of <paramref name="mesh"/> with one pass of <paramref name="material"/>; uniforms come from the material, then the globals.</summary>
    void DrawMesh(Mesh mesh, in Matrix4x4 localToWorld, Material material, int pass) => DrawMesh(mesh, 0, localToWorld, material, pass);

    /// <summary>
    /// Draws sub-mesh <paramref name="submesh"/> of <paramref name="mesh"/> with one pass of <paramref name="material"/>;
    /// a sub-mesh past the mesh's count draws nothing.
    /// </summary>
    void DrawMesh(Mesh mesh, int submesh, in Matrix4x4 localToWorld, Material material, int pass);

    /// <summary>
    /// Draws sub-mesh <paramref name="submesh"/> of <paramref name="mesh"/> once per matrix of
    /// <paramref name="instances"/> with one pass of <paramref name="material"/>, as one batch.
    /// </summary>
    void DrawMeshInstanced(Mesh mesh, int submesh, Material material, int pass, ReadOnlySpan<Matrix4x4> instances);

    /// <summary>Draws one triangle that covers the whole target with one pass of <paramref name="material"/>.</summary>
    void DrawFullScreenTriangle(Material material, int pass);

    /// <summary>Compiles a shader pass ahead of its first draw; a device without programs does nothing.</summary>
    void CompilePass(ShaderPass pass)
    {
    }

    /// <summary>Copies texels (no shader); sizes may differ, then <paramref name="bilinear"/> decides the filter.</summary>
    void CopyTexture(Texture source, RenderTexture? destination, bool bilinear);
}
