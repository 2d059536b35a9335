using System.Numerics;
using Engine.Logging;
using Engine.Rendering;
using Engine.Scene;

namespace Platform.MeshBoolean;

/// <summary>
/// One boolean operation between two scene objects with mesh renderers: <see cref="Target"/> and
/// <see cref="Brush"/> are combined in world space by <see cref="Operation"/> and <see cref="Perform"/> makes a
/// new scene object with a <see cref="MeshRenderer"/>, placed where the target is, named after it with " (CSG)".
/// With <see cref="KeepSubmeshes"/> every material of both inputs that the result still shows keeps its own
/// sub-mesh; without, the result is one sub-mesh in the target's first material. With
/// <see cref="UseCustomMaterial"/> the faces that come from the brush take <see cref="CustomMaterial"/>.
/// <see cref="HideGameObjects"/> deactivates both inputs afterwards. Missing inputs or meshes log an error and
/// give null; a result with no triangles is an object with an empty mesh and a warning. Main thread.
/// </summary>
public sealed class CsgOperation
{
    public SceneObject? Target;
    public SceneObject? Brush;
    public CsgOperationType Operation;
    public bool HideGameObjects;
    public bool KeepSubmeshes = true;
    public bool UseCustomMaterial;
    public Material? CustomMaterial;

    /// <summary>The boolean implementation; the BSP one unless replaced.</summary>
    public IMeshBoolean Boolean { get; set; } = BspMeshBoolean.Instance;

    /// <summary>The object the last <see cref="Perform"/> made, if any.</summary>
    public SceneObject? Result { get; private set; }

    public SceneObject? Perform()
    {
        Result = null;
        var target = Input(Target, "target");
        var brush = Input(Brush, "brush");
        if (target == null || brush == null) return null;

        var targetMaterials = target.sharedMaterials;
        var brushMaterials = brush.sharedMaterials;
        var brushOffset = Math.Max(1, target.mesh!.subMeshCount);
        var a = CsgSolid.FromMesh(target.mesh, target.Transform.LocalToWorld);
        var b = CsgSolid.FromMesh(brush.mesh!, brush.Transform.LocalToWorld, brushOffset);
        var result = Boolean.Apply(Operation, a, b);
        if (!KeepSubmeshes) result = new CsgSolid(result.Polygons.Select(p => new CsgPolygon(p.Vertices, 0, p.Plane)).ToList());

        Matrix4x4.Invert(target.Transform.LocalToWorld, out var worldToLocal);
        var mesh = result.ToMesh(worldToLocal, out var used);
        mesh.name = target.SceneObject.Name + " (CSG)";
        var materials = new Material?[used.Length];
        for (var i = 0; i < used.Length; i++)
        {
            var index = used[i];
            var fromBrush = KeepSubmeshes && index >= brushOffset;
            materials[i] = fromBrush && UseCustomMaterial && CustomMaterial != null ? CustomMaterial
                : fromBrush ? Pick(brushMaterials, index - brushOffset, targetMaterials)
                : Pick(targetMaterials, index, brushMaterials);
        }

        var obj = new SceneObject(mesh.name);
        var parent = target.Transform.Parent;
        if (parent != null) obj.Transform.SetParent(parent, false);
        obj.Transform.SetLocalPositionAndRotation(target.Transform.LocalPosition, target.Transform.LocalRotation);
        obj.Transform.LocalScale = target.Transform.LocalScale;
        obj.Layer = target.SceneObject.Layer;
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.mesh = mesh;
        // Inputs without any material give a result without materials.
        renderer.sharedMaterials = materials.Any(m => m == null) ? Array.Empty<Material>() : materials.Select(m => m!).ToArray();
        if (mesh.GetIndices(0).Length == 0 && mesh.subMeshCount == 1)
            EngineLog.Warning($"CsgOperation: {Operation} of {target.SceneObject.Name} and {brush.SceneObject.Name} leaves nothing; the result is empty");

        if (HideGameObjects)
        {
            target.SceneObject.SetActive(false);
            brush.SceneObject.SetActive(false);
        }
        Result = obj;
        return obj;
    }

    private static MeshRenderer? Input(SceneObject? obj, string role)
    {
        if (!SceneObject.IsAlive(obj))
        {
            EngineLog.Error($"CsgOperation: no {role} object");
            return null;
        }
        var renderer = obj!.GetComponent<MeshRenderer>();
        if (renderer?.mesh == null)
        {
            EngineLog.Error($"CsgOperation: the {role} {obj.Name} has no mesh renderer with a mesh");
            return null;
        }
        return renderer;
    }

    /// <summary>Material <paramref name="index"/> of an input, else its last one, else the other input's first; null when neither has any.</summary>
    private static Material? Pick(Material[] materials, int index, Material[] fallback)
    {
        if (index >= 0 && index < materials.Length) return materials[index];
        if (materials.Length > 0) return materials[^1];
        return fallback.Length > 0 ? fallback[0] : null;
    }
}
