using System.Numerics;
using Engine.Geometry;

namespace Engine.Rendering;

/// <summary>
/// A list of rendering commands, recorded now and run later by <see cref="ScriptableRenderContext.ExecuteCommandBuffer"/>.
/// Temporary targets and the camera target are named by <see cref="RenderTargetIdentifier"/> and resolved when the
/// buffer runs. <see cref="Clear"/> empties it and keeps its storage, so a pooled buffer records without allocating.
/// </summary>
public sealed class CommandBuffer
{
    private readonly List<RenderCommand> _commands = new();

    public string name { get; set; } = "";

    public int sizeInBytes => _commands.Count;

    internal List<RenderCommand> Commands => _commands;

    public void Clear() => _commands.Clear();

    public void SetGlobalFloat(int id, float value) => Add(new RenderCommand { Kind = CommandKind.SetGlobalFloat, Id = id, Float = value });

    public void SetGlobalFloat(string name, float value) => SetGlobalFloat(Shader.PropertyToID(name), value);

    public void SetGlobalVector(int id, Vector4 value) => Add(new RenderCommand { Kind = CommandKind.SetGlobalVector, Id = id, Vector = value });

    public void SetGlobalVector(string name, Vector4 value) => SetGlobalVector(Shader.PropertyToID(name), value);

    public void SetGlobalColor(int id, Color value) => SetGlobalVector(id, value.ToVector4());

    public void SetGlobalMatrix(int id, Matrix4x4 value) => Add(new RenderCommand { Kind = CommandKind.SetGlobalMatrix, Id = id, Matrix = value });

    public void SetGlobalMatrix(string name, Matrix4x4 value) => SetGlobalMatrix(Shader.PropertyToID(name), value);

    public void SetGlobalTexture(int id, RenderTargetIdentifier value) => Add(new RenderCommand { Kind = CommandKind.SetGlobalTexture, Id = id, A = value });

    public void SetGlobalTexture(string name, RenderTargetIdentifier value) => SetGlobalTexture(Shader.PropertyToID(name), value);

    public void EnableShaderKeyword(string keyword) => Add(new RenderCommand { Kind = CommandKind.EnableKeyword, Text = keyword });

    public void DisableShaderKeyword(string keyword) => Add(new RenderCommand { Kind = CommandKind.DisableKeyword, Text = keyword });

    public void SetViewProjectionMatrices(Matrix4x4 view, Matrix4x4 projection) =>
        Add(new RenderCommand { Kind = CommandKind.SetViewProjection, Matrix = view, Matrix2 = projection });

    public void SetViewport(Rect pixelRect) => Add(new RenderCommand { Kind = CommandKind.SetViewport, Rect = pixelRect });

    public void SetRenderTarget(RenderTargetIdentifier color) => SetRenderTarget(color, RenderTargetIdentifier.None);

    public void SetRenderTarget(RenderTargetIdentifier color, RenderTargetIdentifier depth) =>
        Add(new RenderCommand { Kind = CommandKind.SetRenderTarget, A = color, B = depth });

    /// <summary>Load and store actions are accepted for the record; this layer always keeps (stores) what it renders.</summary>
    public void SetRenderTarget(RenderTargetIdentifier color, RenderBufferLoadAction load, RenderBufferStoreAction store) => SetRenderTarget(color);

    public void SetRenderTarget(RenderTargetIdentifier color, RenderBufferLoadAction load, RenderBufferStoreAction store,
        RenderTargetIdentifier depth, RenderBufferLoadAction depthLoad, RenderBufferStoreAction depthStore) => SetRenderTarget(color, depth);

    public void ClearRenderTarget(bool clearDepth, bool clearColor, Color backgroundColor) =>
        Add(new RenderCommand { Kind = CommandKind.ClearRenderTarget, Flag = clearDepth, Flag2 = clearColor, Color = backgroundColor });

    /// <summary>Gets a pooled target named by a property id until <see cref="ReleaseTemporaryRT"/> or the end of the camera.</summary>
    public void GetTemporaryRT(int nameId, int width, int height, int depthBuffer, FilterMode filter, GraphicsFormat format) =>
        GetTemporaryRT(nameId, new RenderTextureDescriptor(width, height, format, depthBuffer), filter);

    public void GetTemporaryRT(int nameId, RenderTextureDescriptor descriptor, FilterMode filter) =>
        Add(new RenderCommand { Kind = CommandKind.GetTemporaryRT, Id = nameId, Descriptor = descriptor, Filter = filter });

    public void ReleaseTemporaryRT(int nameId) => Add(new RenderCommand { Kind = CommandKind.ReleaseTemporaryRT, Id = nameId });

    /// <summary>Copies <paramref name="source"/> into <paramref name="destination"/>, which becomes the render target.</summary>
    public void Blit(RenderTargetIdentifier source, RenderTargetIdentifier destination) =>
        Add(new RenderCommand { Kind = CommandKind.Blit, A = source, B = destination, Pass = -1 });

    /// <summary>Draws a full-screen triangle into <paramref name="destination"/> with the material's pass; the source is bound as "_MainTex".</summary>
    public void Blit(RenderTargetIdentifier source, RenderTargetIdentifier destination, Material material, int pass = 0) =>
        Add(new RenderCommand { Kind = CommandKind.Blit, A = source, B = destination, Material = material, Pass = pass });

    public void CopyTexture(RenderTargetIdentifier source, RenderTargetIdentifier destination, bool bilinear = false) =>
        Add(new RenderCommand { Kind = CommandKind.CopyTexture, A = source, B = destination, Flag = bilinear });

    /// <summary>Draws one triangle covering the current target with one pass of the material.</summary>
    public void DrawFullScreenTriangle(Material material, int shaderPass) =>
        Add(new RenderCommand { Kind = CommandKind.DrawFullScreen, Material = material, Pass = shaderPass });

    /// <summary>Draws a mesh; a <paramref name="shaderPass"/> of -1 draws every pass of the material in order.</summary>
    public void DrawMesh(Mesh mesh, Matrix4x4 matrix, Material material, int submeshIndex = 0, int shaderPass = -1) =>
        Add(new RenderCommand { Kind = CommandKind.DrawMesh, Mesh = mesh, Matrix = matrix, Material = material, Submesh = submeshIndex, Pass = shaderPass });

    /// <summary>Draws the renderers of a list made by <see cref="ScriptableRenderContext.CreateRendererList"/>, as one command.</summary>
    public void DrawRendererList(RendererList list) => Add(new RenderCommand { Kind = CommandKind.DrawRendererList, List = list });

    public void BeginSample(string name) => Add(new RenderCommand { Kind = CommandKind.BeginSample, Text = name });

    public void EndSample(string name) => Add(new RenderCommand { Kind = CommandKind.EndSample, Text = name });

    private void Add(in RenderCommand command) => _commands.Add(command);

    public override string ToString() => name;
}
