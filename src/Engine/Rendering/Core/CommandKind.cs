/*
 * Tells which operation a recorded RenderCommand stands for, and so which of its shared fields
 * CommandBuffer has filled.
 */
namespace Engine.Rendering;

internal enum CommandKind
{
    SetGlobalFloat,
    SetGlobalVector,
    SetGlobalMatrix,
    SetGlobalTexture,
    EnableKeyword,
    DisableKeyword,
    SetViewProjection,
    SetViewport,
    SetRenderTarget,
    ClearRenderTarget,
    GetTemporaryRT,
    ReleaseTemporaryRT,
    Blit,
    CopyTexture,
    DrawFullScreen,
    DrawMesh,
    DrawRendererList,
    BeginSample,
    EndSample,
}
