using System.Globalization;
using System.Numerics;
using Engine.Geometry;
using Engine.Logging;

namespace Engine.Rendering;

/// <summary>
/// A device without a GPU: it keeps the device facts it is given and, while <see cref="Recording"/> is on, writes
/// every operation as one line of text into <see cref="Calls"/> so tests can read what the pipeline did, in order.
/// Headless runs use it with recording off, which allocates nothing per frame.
/// </summary>
public sealed class RecordingGraphicsDevice : IGraphicsDevice
{
    private readonly HashSet<GraphicsFormat> _renderable = new()
    {
        GraphicsFormat.R8G8B8A8_UNorm, GraphicsFormat.B8G8R8A8_UNorm, GraphicsFormat.R16G16B16A16_SFloat, GraphicsFormat.D24_UNorm,
    };

    public GraphicsDeviceType DeviceType { get; set; } = GraphicsDeviceType.Null;

    public string DeviceName { get; set; } = "Null Device";

    public int MaxTextureSize { get; set; } = 16384;

    public bool UsesReversedZBuffer { get; set; }

    private int? _backbufferWidth;
    private int? _backbufferHeight;

    /// <summary>The screen's width unless set.</summary>
    public int BackbufferWidth
    {
        get => _backbufferWidth ?? Engine.Device.Screen.Width;
        set => _backbufferWidth = value;
    }

    public int BackbufferHeight
    {
        get => _backbufferHeight ?? Engine.Device.Screen.Height;
        set => _backbufferHeight = value;
    }

    public GraphicsFormat DefaultLdrFormat { get; set; } = GraphicsFormat.R8G8B8A8_UNorm;

    public bool Recording { get; set; }

    public List<string> Calls { get; } = new();

    /// <summary>Render textures alive on this device (created and not released).</summary>
    public HashSet<RenderTexture> LiveTextures { get; } = new();

    /// <summary>Textures created so far, the released ones included.</summary>
    public int TexturesCreated { get; private set; }

    /// <summary>The colour target of the last <see cref="SetRenderTarget"/>; null for the back buffer.</summary>
    public RenderTexture? CurrentColor { get; private set; }

    /// <summary>The mesh, matrix and view-projection of the last <see cref="DrawMesh"/>, kept whether recording or not.</summary>
    public Mesh? LastMesh { get; private set; }

    public Matrix4x4 LastLocalToWorld { get; private set; }

    public Matrix4x4 LastViewProjection { get; private set; }

    private Matrix4x4 _viewProjection = Matrix4x4.Identity;

    /// <summary>Sets which formats count as renderable (and sampleable).</summary>
    public void SetSupportedFormats(params GraphicsFormat[] formats)
    {
        _renderable.Clear();
        foreach (var f in formats) _renderable.Add(f);
    }

    public bool IsFormatSupported(GraphicsFormat format, FormatUsage usage) => _renderable.Contains(format);

    public void BeginFrame()
    {
    }

    public void EndFrame() => CurrentColor = null;

    public bool CreateRenderTexture(RenderTexture texture)
    {
        if (texture.GraphicsFormat != GraphicsFormat.None && !_renderable.Contains(texture.GraphicsFormat))
        {
            EngineLog.Error($"RenderTexture '{texture.Name}': format {texture.GraphicsFormat} is not supported on this device");
            return false;
        }
        if (texture.Width > MaxTextureSize || texture.Height > MaxTextureSize)
        {
            EngineLog.Error($"RenderTexture '{texture.Name}': {texture.Width}x{texture.Height} exceeds the maximum texture size {MaxTextureSize}");
            return false;
        }
        LiveTextures.Add(texture);
        TexturesCreated++;
        if (Recording) Record($"Create {texture.Name} {texture.Width}x{texture.Height} {texture.GraphicsFormat} depth {texture.DepthBits}");
        return true;
    }

    public void ReleaseRenderTexture(RenderTexture texture)
    {
        LiveTextures.Remove(texture);
        if (Recording) Record($"Release {texture.Name}");
    }

    public void ReleaseTexture(Texture2D texture)
    {
        _residentTextures.Remove(texture);
        if (Recording) Record($"Release {texture.Name}");
    }

    public void ReleaseMesh(Mesh mesh)
    {
        _residentMeshes.Remove(mesh);
        if (Recording) Record($"ReleaseMesh {mesh.name}");
    }

    private readonly HashSet<Mesh> _residentMeshes = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<Texture2D> _residentTextures = new(ReferenceEqualityComparer.Instance);

    /// <summary>Meshes "uploaded" by a draw and not released since, as a GPU device would hold them.</summary>
    public int ResidentMeshCount => _residentMeshes.Count;

    /// <summary>Textures of drawn materials not released since.</summary>
    public int ResidentTextureCount => _residentTextures.Count;

    /// <summary>Times a mesh was uploaded: drawn while not resident.</summary>
    public int MeshUploads { get; private set; }

    /// <summary>Times a texture was uploaded: drawn while not resident.</summary>
    public int TextureUploads { get; private set; }

    public bool IsResident(Mesh mesh) => _residentMeshes.Contains(mesh);

    private void Upload(Mesh mesh, Material material)
    {
        if (_residentMeshes.Add(mesh)) MeshUploads++;
        foreach (var t in material.Properties.Textures.Values)
            if (t is Texture2D t2 && _residentTextures.Add(t2)) TextureUploads++;
    }

    public void SetRenderTarget(RenderTexture? color, RenderTexture? depth)
    {
        CurrentColor = color;
        if (!Recording) return;
        var target = color?.Name ?? "<screen>";
        Record(depth != null && !ReferenceEquals(depth, color) ? $"SetRenderTarget {target} depth {depth.Name}" : $"SetRenderTarget {target}");
    }

    public void SetViewport(Rect pixelRect)
    {
        if (Recording) Record(FormattableString.Invariant($"SetViewport {pixelRect.X},{pixelRect.Y},{pixelRect.Width},{pixelRect.Height}"));
    }

    public void Clear(ClearFlag flags, Color color)
    {
        if (Recording) Record(FormattableString.Invariant($"Clear {flags} ({color.R},{color.G},{color.B},{color.A})"));
    }

    public void SetViewProjection(in Matrix4x4 view, in Matrix4x4 projection)
    {
        _viewProjection = view * projection;
        if (Recording) Record("SetViewProjection");
    }

    public void DrawMesh(Mesh mesh, in Matrix4x4 localToWorld, Material material, int pass) => DrawMesh(mesh, 0, localToWorld, material, pass);

    /// <summary>Records "DrawMesh mesh material pass N tag", with " sub N" after it for a sub-mesh past 0.</summary>
    public void DrawMesh(Mesh mesh, int submesh, in Matrix4x4 localToWorld, Material material, int pass)
    {
        if ((uint)submesh >= (uint)mesh.subMeshCount) return;
        Upload(mesh, material);
        LastMesh = mesh;
        LastLocalToWorld = localToWorld;
        LastViewProjection = _viewProjection;
        if (Recording) Record(submesh == 0
            ? $"DrawMesh {mesh.name} {material.name} pass {pass} {material.GetTag(pass)}"
            : $"DrawMesh {mesh.name} {material.name} pass {pass} {material.GetTag(pass)} sub {submesh}");
    }

    public void DrawMeshInstanced(Mesh mesh, int submesh, Material material, int pass, ReadOnlySpan<Matrix4x4> instances)
    {
        Upload(mesh, material);
        LastMesh = mesh;
        LastViewProjection = _viewProjection;
        if (instances.Length > 0) LastLocalToWorld = instances[^1];
        if (Recording) Record($"DrawMeshInstanced {mesh.name} sub {submesh} {material.name} pass {pass} {material.GetTag(pass)} x{instances.Length}");
    }

    /// <summary>Shader passes compiled ahead of use.</summary>
    public int PassesCompiled { get; private set; }

    public void CompilePass(ShaderPass pass) => PassesCompiled++;

    public void DrawFullScreenTriangle(Material material, int pass)
    {
        if (Recording) Record($"DrawFullScreen {material.name} pass {pass}");
    }

    public void CopyTexture(Texture source, RenderTexture? destination, bool bilinear)
    {
        if (Recording) Record($"Copy {source.Name} -> {destination?.Name ?? "<screen>"}");
    }

    public void ClearCalls() => Calls.Clear();

    private void Record(string line)
    {
        if (Recording) Calls.Add(line);
    }

    public override string ToString() => string.Join("\n", Calls.Select(c => c.ToString(CultureInfo.InvariantCulture)));
}
