using Engine.Loop;

namespace Engine.Rendering;

/// <summary>
/// Which meshes, materials and textures are in use, and the release of the device copies of those that are not.
/// Use is counted when an asset is assigned and when it is let go, never found by scanning the scene: a renderer
/// holds its mesh and materials while it lives, a material holds its textures while it is held itself, a sprite
/// stands for its texture, and asset handles, loaded package scenes and the engine's asset libraries (built-ins)
/// hold what they loaded (<see cref="Hold"/>, <see cref="Drop"/>). An asset whose count falls back to zero becomes
/// a candidate; <see cref="UnloadUnusedAssets"/> releases the device copy of every candidate still at zero after the
/// render phase of the frame (so assets drawn this frame are released after they were drawn), and the operation
/// then completes. An asset never held is never released (engine and UI resources made in code), nor is a built-in,
/// which its library holds for good. A released asset drawn again is uploaded again. Materials have no device copy
/// of their own; their count only passes use on to their textures. Main thread.
/// </summary>
public static class AssetMemory
{
    private static readonly HashSet<object> Candidates = new(ReferenceEqualityComparer.Instance);
    private static readonly List<object> Scratch = new();
    private static readonly LoopLocal<Pending> PendingByLoop = new(static loop => new Pending(loop));

    static AssetMemory() => EngineStatics.Register(Reset);

    /// <summary>Assets at zero use that the next release would let go (diagnostics and tests).</summary>
    public static int CandidateCount => Candidates.Count;

    /// <summary>Counts one more use of a mesh, material, texture or sprite (its texture); anything else is ignored.</summary>
    public static void Hold(object? asset)
    {
        switch (asset)
        {
            case Mesh mesh:
                if (mesh.UseCount++ == 0) Candidates.Remove(mesh);
                break;
            case Texture texture:
                if (texture.UseCount++ == 0) Candidates.Remove(texture);
                break;
            case Material material:
                if (material.UseCount++ == 0)
                    foreach (var t in material.Properties.Textures.Values) Hold(t);
                break;
            case Sprite sprite:
                Hold(sprite.Texture);
                break;
        }
    }

    /// <summary>Counts one use fewer; at zero a mesh or texture becomes a candidate for release.</summary>
    public static void Drop(object? asset)
    {
        switch (asset)
        {
            case Mesh mesh:
                if (mesh.UseCount > 0 && --mesh.UseCount == 0) Candidates.Add(mesh);
                break;
            case Texture texture:
                if (texture.UseCount > 0 && --texture.UseCount == 0) Candidates.Add(texture);
                break;
            case Material material:
                if (material.UseCount > 0 && --material.UseCount == 0)
                    foreach (var t in material.Properties.Textures.Values) Drop(t);
                break;
            case Sprite sprite:
                Drop(sprite.Texture);
                break;
        }
    }

    /// <summary>Holds <paramref name="next"/> and drops <paramref name="previous"/>: one assignment.</summary>
    public static void Swap(object? previous, object? next)
    {
        if (ReferenceEquals(previous, next)) return;
        Hold(next);
        Drop(previous);
    }

    /// <summary>
    /// Releases, after this frame's render phase (the next frame's when that is over), the device copy of every
    /// mesh and texture no one holds; the operation completes then. Needs a running loop; between frames the
    /// release belongs to the frame about to run.
    /// </summary>
    public static UnloadUnusedAssetsOperation UnloadUnusedAssets()
    {
        var pending = PendingByLoop.For(EngineLoop.RequireCurrent());
        var op = new UnloadUnusedAssetsOperation();
        pending.Ops.Add(op);
        return op;
    }

    /// <summary>Forgets the candidates (test reset); use counts stay on the assets.</summary>
    public static void Reset() => Candidates.Clear();

    private static void Release(Pending pending)
    {
        if (pending.Ops.Count == 0) return;
        Scratch.Clear();
        foreach (var asset in Candidates) Scratch.Add(asset);
        Candidates.Clear();
        var device = GraphicsDevice.Current;
        int meshes = 0, textures = 0;
        foreach (var asset in Scratch)
        {
            switch (asset)
            {
                case Mesh { UseCount: 0, IsDestroyed: false } mesh:
                    device.ReleaseMesh(mesh);
                    meshes++;
                    break;
                case Texture2D { UseCount: 0, IsDestroyed: false } texture:
                    device.ReleaseTexture(texture);
                    textures++;
                    break;
            }
        }
        Scratch.Clear();
        var ops = pending.Ops.ToArray();
        pending.Ops.Clear();
        foreach (var op in ops) op.Complete(meshes, textures, pending.Loop.Report);
    }

    /// <summary>The releases asked for in one loop, run at the start of its end-of-frame stage.</summary>
    private sealed class Pending
    {
        public Pending(EngineLoop loop)
        {
            Loop = loop;
            loop.Attach(FrameStage.EndOfFrame, () => Release(this), -1);
        }

        public EngineLoop Loop { get; }

        public List<UnloadUnusedAssetsOperation> Ops { get; } = new();
    }
}
