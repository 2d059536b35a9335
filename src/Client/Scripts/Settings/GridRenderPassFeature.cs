using System.Globalization;
using System.Numerics;
using Engine.Loop;
using Engine.Rendering;

namespace Client.Framework;

/// <summary>
/// The building-grid overlay: while <see cref="isRender"/> was set at the last <see cref="SetParam"/>, every
/// camera draws one flat quad per grid area after its transparents, centred on the area, turned by the grid's
/// angle, painted with the cell lines by the grid shader. The gameplay code fills the public fields and calls
/// <see cref="SetParam"/>; the pass keeps one quad and material per area until the next call. An area whose cell
/// size is not a positive finite number is skipped. Main thread; nothing is allocated per frame once the quads exist.
/// </summary>
public sealed class GridRenderPassFeature : RendererFeature
{
    public List<GrawMapData> grawMapDatas = new();
    public float lineCount;
    public Vector3 centerPos = Vector3.Zero;
    public bool isRender;
    public int linesWCount = 20;
    public int linesHCount = 20;
    public float angle;
    public float linewidth = 2f;
    public Shader? grid;
    private CustomRenderPass? m_FeaturePass;

    /// <summary>The feature's pass, once created.</summary>
    public CustomRenderPass? Pass => m_FeaturePass;

    public override void Create()
    {
        m_FeaturePass = new CustomRenderPass { renderPassEvent = RenderPassEvent.AfterRenderingTransparents, lineCount = lineCount };
    }

    public override void AddRenderPasses(ForwardRenderer renderer, ref RenderingData renderingData)
    {
        if (m_FeaturePass != null) renderer.EnqueuePass(m_FeaturePass);
    }

    /// <summary>Hands the switch, angle, areas, line width and shader to the pass and discards its cached quads.</summary>
    public void SetParam()
    {
        var pass = m_FeaturePass;
        if (pass == null) return;
        pass.isRender = isRender;
        pass.angle = angle;
        pass.grawMapDatas = new List<GrawMapData>(grawMapDatas);
        pass.linewidth = linewidth;
        foreach (var m in pass.meshRenderers) Mesh.Destroy(m);
        pass.meshRenderers.Clear();
        foreach (var m in pass.cmdMat1s) Material.Destroy(m);
        pass.cmdMat1s.Clear();
        pass.grid = grid;
    }

    /// <summary>Turns <paramref name="vector"/> about the y axis by <paramref name="angle"/> degrees.</summary>
    public static Vector3 RotateVector3YRadian(Vector3 vector, float angle)
    {
        var a = angle * 0.017453292f;
        var cos = MathF.Cos(a);
        var sin = MathF.Sin(a);
        return new Vector3(vector.X * cos + vector.Z * sin, vector.Y, vector.Z * cos - vector.X * sin);
    }

    /// <summary>Draws the cached quad of each area; builds a missing one on first sight.</summary>
    public sealed class CustomRenderPass : RenderPass
    {
        private static readonly ProfilingSampler Sampler = new("Test1");
        private static readonly int ColorId = Shader.PropertyToID("_Color");
        private static readonly int LargeWidthId = Shader.PropertyToID("_LargeWidth");
        private static readonly int LinesWCountId = Shader.PropertyToID("_linesWCount");
        private static readonly int LinesHCountId = Shader.PropertyToID("_linesHCount");
        private static readonly int LineCountId = Shader.PropertyToID("_lineCount");

        public List<GrawMapData> grawMapDatas = new();
        public float lineCount;
        public Vector3 centerPos = Vector3.Zero;
        public bool isRender;
        public int linesWCount = 20;
        public int linesHCount = 20;
        public float angle;
        public float linewidth = 2f;
        public List<Mesh?> meshRenderers = new();
        public List<Material?> cmdMat1s = new();
        public Shader? grid;

        public override void Execute(ScriptableRenderContext context, ref RenderingData renderingData)
        {
            if (!(EngineLoop.Current?.IsPlaying ?? true) || !isRender) return;
            for (var i = 0; i < grawMapDatas.Count; i++)
            {
                var area = grawMapDatas[i];
                if (!float.IsFinite(area.lineCount) || area.lineCount <= 0f) continue;
                var cmd = CommandBufferPool.Get("Test1 Cmd");
                using (new ProfilingScope(cmd, Sampler))
                {
                    while (meshRenderers.Count <= i) meshRenderers.Add(null);
                    while (cmdMat1s.Count <= i) cmdMat1s.Add(null);
                    if (meshRenderers[i] == null && cmdMat1s[i] == null && grid != null)
                    {
                        var k = (int)(1f / area.lineCount);
                        var w = k == 0 ? 0 : area.linesWCount / k;
                        var h = k == 0 ? 0 : area.linesHCount / k;
                        var mesh = CreateQuadMesh(area.lineCount, angle, area.pos, out var material, w, h);
                        meshRenderers[i] = mesh;
                        cmdMat1s[i] = material;
                        material.SetColor(ColorId, new Color(1f, 1f, 1f, 1f));
                        material.SetFloat(LargeWidthId, linewidth);
                        material.SetFloat(LinesWCountId, w);
                        material.SetFloat(LinesHCountId, h);
                        material.SetFloat(LineCountId, area.lineCount);
                    }
                    var quad = meshRenderers[i];
                    var mat = cmdMat1s[i];
                    if (quad != null && mat != null) cmd.DrawMesh(quad, Matrix4x4.Identity, mat);
                }
                context.ExecuteCommandBuffer(cmd);
                CommandBufferPool.Release(cmd);
            }
        }

        /// <summary>The area's flat quad, W x H world units (halves truncated) about its centre, turned by <paramref name="angle"/>, facing up.</summary>
        public Mesh CreateQuadMesh(float spacing, float angle, Vector3 m_centerPos, out Material cmdMat1, int linesWCount, int linesHCount)
        {
            cmdMat1 = new Material(grid!) { name = "Grid" };
            var hw = linesWCount / 2;
            var hh = linesHCount / 2;
            var mesh = new Mesh { name = "Grid " + spacing.ToString(CultureInfo.InvariantCulture) };
            mesh.vertices = new[]
            {
                m_centerPos + RotateVector3YRadian(new Vector3(-hw, 0, -hh), angle),
                m_centerPos + RotateVector3YRadian(new Vector3(hw, 0, -hh), angle),
                m_centerPos + RotateVector3YRadian(new Vector3(-hw, 0, hh), angle),
                m_centerPos + RotateVector3YRadian(new Vector3(hw, 0, hh), angle),
            };
            mesh.uv = new[] { new Vector2(0, 0), new Vector2(1, 0), new Vector2(0, 1), new Vector2(1, 1) };
            mesh.normals = new[] { Vector3.UnitY, Vector3.UnitY, Vector3.UnitY, Vector3.UnitY };
            mesh.triangles = new[] { 0, 2, 1, 2, 3, 1 };
            return mesh;
        }

        /// <summary>A line mesh of the cell grid about <see cref="centerPos"/>: lines along z, then lines along x, two indices each.</summary>
        public Mesh CreateGridMesh(float spacing, float angle, int linesWCount, int linesHCount)
        {
            var w2 = linesWCount / 2;
            var h2 = linesHCount / 2;
            var points = new List<Vector3>();
            for (var k = -w2; k <= w2; k++)
            {
                points.Add(centerPos + RotateVector3YRadian(new Vector3(k * spacing, 0, -h2 * spacing), angle));
                points.Add(centerPos + RotateVector3YRadian(new Vector3(k * spacing, 0, h2 * spacing), angle));
            }
            for (var j = -h2; j <= h2; j++)
            {
                points.Add(centerPos + RotateVector3YRadian(new Vector3(-w2 * spacing, 0, j * spacing), angle));
                points.Add(centerPos + RotateVector3YRadian(new Vector3(w2 * spacing, 0, j * spacing), angle));
            }
            var mesh = new Mesh { name = "Grid " + spacing.ToString(CultureInfo.InvariantCulture) };
            mesh.vertices = points.ToArray();
            var indices = new int[points.Count];
            for (var i = 0; i < indices.Length; i++) indices[i] = i;
            mesh.SetIndices(indices, MeshTopology.Lines);
            return mesh;
        }
    }
}
