using System.Numerics;
using Engine.Logging;
using Engine.Loop;

namespace Engine.Rendering;

/// <summary>
/// Draws queued from code rather than from renderers. <see cref="DrawMeshInstanced"/> queues one batch and
/// <see cref="DrawMesh"/> one mesh for the current frame of the current loop: every camera that renders the
/// layer (or only the named camera) draws it in its material's render queue, after that queue range's
/// renderers (queued meshes, in call order, before batches), as one device call per shader pass; a queued mesh
/// is also culled by the camera's frustum. The matrices are copied at the call, so the caller may reuse its
/// array. The queue clears at the end of the frame's render stage; a call after it counts for the next frame.
/// Main thread only; the queue keeps its storage, so a steady number of draws allocates nothing.
/// </summary>
public static class Graphics
{
    internal struct Batch
    {
        public Mesh Mesh;
        public int SubMesh;
        public Material Material;
        public int Offset;
        public int Count;
        public int Layer;
        public Camera? Camera;
    }

    internal struct Single
    {
        public Mesh Mesh;
        public Matrix4x4 Matrix;
        public Material Material;
        public Engine.Geometry.Bounds Bounds;
        public int Layer;
        public Camera? Camera;
    }

    internal sealed class Queue
    {
        public readonly List<Batch> Batches = new();
        public readonly List<Single> Singles = new();
        public Matrix4x4[] Matrices = new Matrix4x4[256];
        public int MatrixCount;
        public bool WarnedCount;
        public readonly Action Clear;

        public Queue(EngineLoop loop)
        {
            Clear = () =>
            {
                Batches.Clear();
                Singles.Clear();
                MatrixCount = 0;
            };
            loop.Attach(FrameStage.Render, Clear, int.MaxValue);
        }
    }

    private static readonly LoopLocal<Queue> Queues = new(static loop => new Queue(loop));

    /// <summary>
    /// Queues <paramref name="count"/> instances of sub-mesh <paramref name="submeshIndex"/> of
    /// <paramref name="mesh"/>, one per matrix, for this frame. A count above the array's length draws the array,
    /// with one warning per loop; a count of zero or less, or a sub-mesh the mesh lacks, queues nothing.
    /// </summary>
    public static void DrawMeshInstanced(Mesh mesh, int submeshIndex, Material material, Matrix4x4[] matrices, int count, int layer = 0, Camera? camera = null)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        ArgumentNullException.ThrowIfNull(material);
        ArgumentNullException.ThrowIfNull(matrices);
        var queue = Queues.ForCurrent();
        if (count > matrices.Length)
        {
            if (!queue.WarnedCount) EngineLog.Warning($"Graphics.DrawMeshInstanced: count {count} is above the {matrices.Length} matrices given; drawing {matrices.Length}");
            queue.WarnedCount = true;
            count = matrices.Length;
        }
        if (count <= 0 || submeshIndex < 0 || submeshIndex >= mesh.subMeshCount) return;
        var needed = queue.MatrixCount + count;
        if (needed > queue.Matrices.Length) Array.Resize(ref queue.Matrices, Math.Max(needed, queue.Matrices.Length * 2));
        matrices.AsSpan(0, count).CopyTo(queue.Matrices.AsSpan(queue.MatrixCount));
        queue.Batches.Add(new Batch
        {
            Mesh = mesh, SubMesh = submeshIndex, Material = material, Offset = queue.MatrixCount, Count = count, Layer = layer & 31, Camera = camera,
        });
        queue.MatrixCount = needed;
    }

    /// <summary>
    /// Queues <paramref name="mesh"/> at <paramref name="matrix"/> for this frame, drawn as a renderer of that
    /// layer would be: by every camera whose mask has <paramref name="layer"/> (or only <paramref name="camera"/>)
    /// and whose frustum holds the mesh's box.
    /// </summary>
    public static void DrawMesh(Mesh mesh, Matrix4x4 matrix, Material material, int layer, Camera? camera = null)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        ArgumentNullException.ThrowIfNull(material);
        Queues.ForCurrent().Singles.Add(new Single
        {
            Mesh = mesh, Matrix = matrix, Material = material, Bounds = mesh.bounds.Transformed(matrix), Layer = layer & 31, Camera = camera,
        });
    }

    public static void DrawMeshInstanced(Mesh mesh, int submeshIndex, Material material, Matrix4x4[] matrices) =>
        DrawMeshInstanced(mesh, submeshIndex, material, matrices, matrices?.Length ?? 0);

    /// <summary>Draws the queued meshes and batches of the camera's loop that it sees and whose material queue lies in <paramref name="range"/>, for each listed pass tag.</summary>
    internal static void DrawQueued(Camera camera, System.Numerics.Plane[] frustum, RenderQueueRange range, ref DrawingSettings drawing)
    {
        var queue = Queues.Find(camera.Loop);
        if (queue == null || queue.Batches.Count + queue.Singles.Count == 0) return;
        var device = GraphicsDevice.Current;
        for (var i = 0; i < queue.Singles.Count; i++)
        {
            var s = queue.Singles[i];
            if (s.Camera != null && !ReferenceEquals(s.Camera, camera)) continue;
            if ((camera.cullingMask & (1 << s.Layer)) == 0) continue;
            if (!Mesh.IsAlive(s.Mesh) || !Material.IsAlive(s.Material) || !range.Contains(s.Material.renderQueue)) continue;
            if (!Engine.Geometry.FrustumPlanes.TestPlanesAABB(frustum, s.Bounds)) continue;
            for (var t = 0; t < drawing.PassCount; t++)
            {
                var tag = drawing.GetShaderPassName(t).name;
                if (tag == null) continue;
                var pass = s.Material.FindPass(tag);
                if (pass >= 0) device.DrawMesh(s.Mesh, s.Matrix, s.Material, pass);
            }
        }
        for (var i = 0; i < queue.Batches.Count; i++)
        {
            var b = queue.Batches[i];
            if (b.Camera != null && !ReferenceEquals(b.Camera, camera)) continue;
            if ((camera.cullingMask & (1 << b.Layer)) == 0) continue;
            if (!Mesh.IsAlive(b.Mesh) || !Material.IsAlive(b.Material) || !range.Contains(b.Material.renderQueue)) continue;
            var instances = new ReadOnlySpan<Matrix4x4>(queue.Matrices, b.Offset, b.Count);
            for (var t = 0; t < drawing.PassCount; t++)
            {
                var tag = drawing.GetShaderPassName(t).name;
                if (tag == null) continue;
                var pass = b.Material.FindPass(tag);
                if (pass >= 0) device.DrawMeshInstanced(b.Mesh, b.SubMesh, b.Material, pass, instances);
            }
        }
    }
}
