using System.Numerics;
using Engine.Geometry;
using Engine.Logging;

namespace Engine.Rendering;

/// <summary>
/// Runs rendering work on the <see cref="GraphicsDevice"/> for the camera being rendered: command buffers
/// (immediately, in recording order) and draws of visible renderers. It resolves temporary targets and the
/// camera target named in command buffers. One context per renderer; main thread only.
/// </summary>
public sealed class ScriptableRenderContext
{
    private const string ShadowCasterTag = "ShadowCaster";
    private static readonly int MainTexId = Shader.PropertyToID("_MainTex");
    private readonly List<Renderer> _drawList = new();
    private DrawKey[] _keys = new DrawKey[64];
    private Renderer[] _sorted = new Renderer[64];
    private bool _sortDescending;
    private readonly HashSet<int> _warnedTemporaries = new();

    public TemporaryRenderTargets Temporaries { get; } = new();

    /// <summary>The colour target of the camera being rendered (what <see cref="RenderTargetIdentifier.CameraTarget"/> means).</summary>
    public RenderTexture? CameraColorTarget { get; internal set; }

    internal Vector3 CameraPosition { get; set; }

    private static IGraphicsDevice Device => GraphicsDevice.Current;

    public void ExecuteCommandBuffer(CommandBuffer cmd)
    {
        var list = cmd.Commands;
        for (var i = 0; i < list.Count; i++) Run(list[i]);
    }

    /// <summary>
    /// Draws the visible renderers that pass <paramref name="filtering"/>, sorted as <paramref name="drawing"/> says
    /// (by render queue, then sorting order, then distance from the camera);
    /// each renderer once per listed tag its material has a pass for, tags in their listed order.
    /// </summary>
    public void DrawRenderers(CullingResults cull, ref DrawingSettings drawing, ref FilteringSettings filtering)
    {
        _drawList.Clear();
        var visible = cull.visibleRenderers;
        for (var i = 0; i < visible.Count; i++)
        {
            var r = visible[i];
            if ((filtering.layerMask & (1 << r.SceneObject.Layer)) == 0) continue;
            if ((filtering.renderingLayerMask & r.renderingLayerMask) == 0) continue;
            var mats = r.DrawnMaterials;
            if (mats.Length == 0 || !filtering.renderQueueRange.Contains(mats[0].renderQueue)) continue;
            _drawList.Add(r);
        }
        if (drawing.sortingCriteria != SortingCriteria.None && _drawList.Count > 1)
        {
            _sortDescending = drawing.sortingCriteria == SortingCriteria.CommonTransparent;
            SortDrawList();
        }

        for (var i = 0; i < _drawList.Count; i++)
        {
            var r = _drawList[i];
            var mesh = r.DrawMesh!;
            var matrix = r.Transform.LocalToWorld;
            var mats = r.DrawnMaterials;
            var count = MaterialsDrawn(r, mesh, mats);
            for (var t = 0; t < drawing.PassCount; t++)
            {
                var tag = drawing.GetShaderPassName(t).name;
                if (tag == null) continue;
                for (var m = 0; m < count; m++)
                {
                    var mat = mats[m];
                    if (!Material.IsAlive(mat) || mat.shader.MaximumLOD > Shader.globalMaximumLOD) continue;
                    var pass = mat.FindPass(tag);
                    if (pass >= 0) Device.DrawMesh(mesh, m, matrix, mat, pass);
                }
            }
        }
    }

    /// <summary>
    /// Draws the "ShadowCaster" pass of every shadow caster of the settings' culling results that the light
    /// reaches inside the split's culling sphere (seen from the light, its box overlaps the sphere's disc and does
    /// not lie wholly beyond it), with the view and projection set on the device. A sphere of radius 0 or less
    /// draws every caster. Casters with shadows off were never listed.
    /// </summary>
    public void DrawShadows(ref ShadowDrawingSettings settings)
    {
        var cull = settings.cullingResults;
        if (cull == null || settings.lightIndex < 0 || settings.lightIndex >= cull.visibleLights.Count) return;
        var sphere = settings.splitData.cullingSphere;
        var lightView = CullingResults.LightRotationView(cull.visibleLights[settings.lightIndex].Transform.Rotation);
        var s = Vector3.Transform(new Vector3(sphere.X, sphere.Y, sphere.Z), lightView);
        var casters = cull.shadowCasters;
        for (var i = 0; i < casters.Count; i++)
        {
            var r = casters[i];
            if (!Scene.Component.IsAlive(r)) continue;
            var mesh = r.DrawMesh;
            if (mesh == null) continue;
            if (sphere.W > 0f)
            {
                var b = r.bounds;
                var c = Vector3.Transform(b.Center, lightView);
                var e = b.Extents.Length();
                if (MathF.Abs(c.X - s.X) > sphere.W + e || MathF.Abs(c.Y - s.Y) > sphere.W + e || c.Z + e < s.Z - sphere.W) continue;
            }
            var matrix = r.Transform.LocalToWorld;
            var mats = r.DrawnMaterials;
            var count = MaterialsDrawn(r, mesh, mats);
            for (var m = 0; m < count; m++)
            {
                var mat = mats[m];
                if (!Material.IsAlive(mat)) continue;
                var pass = mat.FindPass(ShadowCasterTag);
                if (pass >= 0) Device.DrawMesh(mesh, m, matrix, mat, pass);
            }
        }
    }

    /// <summary>
    /// How many of the renderer's materials draw: material i draws sub-mesh i, so materials past the mesh's sub-mesh
    /// count are ignored (one warning per renderer), and a sub-mesh without a material is not drawn.
    /// </summary>
    private static int MaterialsDrawn(Renderer r, Mesh mesh, Material[] mats)
    {
        var subMeshes = mesh.subMeshCount;
        if (mats.Length <= subMeshes) return mats.Length;
        if (!r.WarnedExtraMaterials)
        {
            r.WarnedExtraMaterials = true;
            EngineLog.Warning($"'{r.SceneObject.Name}' has {mats.Length} materials for the {subMeshes} sub-meshes of mesh '{mesh.name}'; the extra materials are not drawn");
        }
        return subMeshes;
    }

    /// <summary>A list of the visible renderers <paramref name="desc"/> selects, drawn by <see cref="CommandBuffer.DrawRendererList"/>.</summary>
    public RendererList CreateRendererList(RendererListDesc desc) => new(desc);

    /// <summary>Runs whatever the device batched; the desktop device draws immediately, so this only marks the end of a camera.</summary>
    public void Submit()
    {
    }

    private void Run(in RenderCommand c)
    {
        switch (c.Kind)
        {
            case CommandKind.SetGlobalFloat:
                Shader.SetGlobalFloat(c.Id, c.Float);
                break;
            case CommandKind.SetGlobalVector:
                Shader.SetGlobalVector(c.Id, c.Vector);
                break;
            case CommandKind.SetGlobalMatrix:
                Shader.SetGlobalMatrix(c.Id, c.Matrix);
                break;
            case CommandKind.SetGlobalTexture:
                Shader.SetGlobalTexture(c.Id, Resolve(c.A));
                break;
            case CommandKind.EnableKeyword:
                Shader.EnableKeyword(c.Text!);
                break;
            case CommandKind.DisableKeyword:
                Shader.DisableKeyword(c.Text!);
                break;
            case CommandKind.SetViewProjection:
                Device.SetViewProjection(c.Matrix, c.Matrix2);
                break;
            case CommandKind.SetViewport:
                Device.SetViewport(c.Rect);
                break;
            case CommandKind.SetRenderTarget:
                BindTarget(c.A, c.B);
                break;
            case CommandKind.ClearRenderTarget:
                var flags = (c.Flag ? ClearFlag.DepthStencil : ClearFlag.None) | (c.Flag2 ? ClearFlag.Color : ClearFlag.None);
                Device.Clear(flags, c.Color);
                break;
            case CommandKind.GetTemporaryRT:
                Temporaries.Get(c.Id, c.Descriptor, c.Filter);
                break;
            case CommandKind.ReleaseTemporaryRT:
                Temporaries.Release(c.Id);
                break;
            case CommandKind.Blit:
                Blit(c);
                break;
            case CommandKind.CopyTexture:
                var src = Resolve(c.A);
                if (src != null) Device.CopyTexture(src, Resolve(c.B), c.Flag);
                break;
            case CommandKind.DrawFullScreen:
                if (Material.IsAlive(c.Material)) Device.DrawFullScreenTriangle(c.Material!, c.Pass);
                break;
            case CommandKind.DrawMesh:
                DrawMesh(c);
                break;
            case CommandKind.DrawRendererList:
                DrawRendererList(c.List);
                break;
            case CommandKind.BeginSample:
            case CommandKind.EndSample:
                break;
        }
    }

    private void DrawRendererList(in RendererList list)
    {
        if (!list.isValid) return;
        var drawing = new DrawingSettings(list.Tags[0], list.SortingCriteria);
        for (var i = 1; i < list.Tags.Length && i < DrawingSettings.MaxShaderPasses; i++) drawing.SetShaderPassName(i, list.Tags[i]);
        var filtering = new FilteringSettings(list.RenderQueueRange, list.LayerMask, list.RenderingLayerMask);
        DrawRenderers(list.Cull!, ref drawing, ref filtering);
    }

    private void BindTarget(RenderTargetIdentifier color, RenderTargetIdentifier depth)
    {
        var c = Resolve(color);
        var d = depth.Kind == RenderTargetKind.None ? c : Resolve(depth);
        Device.SetRenderTarget(c, d);
        var w = c?.Width ?? d?.Width ?? Device.BackbufferWidth;
        var h = c?.Height ?? d?.Height ?? Device.BackbufferHeight;
        Device.SetViewport(new Rect(0, 0, w, h));
    }

    private void Blit(in RenderCommand c)
    {
        var src = Resolve(c.A);
        if (src == null) return;
        var dst = Resolve(c.B);
        if (c.Material == null)
        {
            Device.CopyTexture(src, dst, src.FilterMode != FilterMode.Point);
            return;
        }
        BindTarget(c.B, RenderTargetIdentifier.None);
        c.Material.SetTexture(MainTexId, src);
        Device.DrawFullScreenTriangle(c.Material, Math.Max(0, c.Pass));
    }

    private void DrawMesh(in RenderCommand c)
    {
        if (!Mesh.IsAlive(c.Mesh) || !Material.IsAlive(c.Material)) return;
        if (c.Pass >= 0)
        {
            Device.DrawMesh(c.Mesh!, c.Submesh, c.Matrix, c.Material!, c.Pass);
            return;
        }
        for (var p = 0; p < c.Material!.passCount; p++) Device.DrawMesh(c.Mesh!, c.Submesh, c.Matrix, c.Material, p);
    }

    /// <summary>The texture behind an identifier at this moment; null for the window or an unknown temporary.</summary>
    public RenderTexture? Resolve(RenderTargetIdentifier id)
    {
        switch (id.Kind)
        {
            case RenderTargetKind.Texture:
                var t = id.Texture!;
                if (!t.IsCreated()) t.Create();
                return t;
            case RenderTargetKind.Temporary:
                var temp = Temporaries.Find(id.NameId);
                if (temp == null && _warnedTemporaries.Add(id.NameId))
                    EngineLog.Error($"temporary render target '{Shader.IdToName(id.NameId)}' is used before GetTemporaryRT");
                return temp;
            case RenderTargetKind.CameraTarget:
                return CameraColorTarget;
            default:
                return null;
        }
    }

    /// <summary>
    /// Sorts the draw list by render queue, then sorting order, then distance (far first when descending), ties in
    /// list order. Keys are taken once per renderer and sorted as values that compare themselves, which allocates
    /// nothing (a comparer object would be wrapped in a new delegate per call).
    /// </summary>
    private void SortDrawList()
    {
        var n = _drawList.Count;
        if (_keys.Length < n)
        {
            _keys = new DrawKey[Math.Max(n, _keys.Length * 2)];
            _sorted = new Renderer[_keys.Length];
        }
        var origin = CameraPosition;
        var descending = _sortDescending;
        for (var i = 0; i < n; i++)
        {
            var r = _drawList[i];
            var d = Vector3.DistanceSquared(r.bounds.Center, origin);
            _keys[i] = new DrawKey(r.DrawnMaterials[0].renderQueue, r.SortingOrder, descending ? -d : d, i);
            _sorted[i] = r;
        }
        Array.Sort(_keys, 0, n);
        for (var i = 0; i < n; i++) _drawList[i] = _sorted[_keys[i].Index];
        Array.Clear(_sorted, 0, n);
    }

    private readonly record struct DrawKey(int Queue, int Order, float Distance, int Index) : IComparable<DrawKey>
    {
        public int CompareTo(DrawKey other)
        {
            if (Queue != other.Queue) return Queue.CompareTo(other.Queue);
            if (Order != other.Order) return Order.CompareTo(other.Order);
            var byDistance = Distance.CompareTo(other.Distance);
            return byDistance != 0 ? byDistance : Index.CompareTo(other.Index);
        }
    }
}
