/*
 * Runs CsgOperation on pairs of scaled cubes whose results can be worked out by hand, then checks
 * geometry, materials and logging. Cube builds an input object, Perform turns target and brush
 * into a new SceneObject, and Volume measures that object in world space. Surface area is instead
 * summed from the result's raw mesh, so it needs a scale correction that volume does not. The log
 * checks count entries over a whole test, so an extra operation added to such a test changes the
 * expected numbers.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.Scene;
using Platform.MeshBoolean;
using Platform.Tests.Support;

namespace Platform.Tests.MeshBoolean;

public sealed class CsgOperationTests : LoopTestBase
{
    /// <summary>
    /// The size is the edge length in world units, because it scales a primitive cube of edge 1;
    /// the expected volumes depend on that. Without a material the renderer's own materials are
    /// left alone.
    /// </summary>
    private static SceneObject Cube(string name, Vector3 center, float size, Material? material = null)
    {
        var obj = new SceneObject(name);
        obj.Transform.Position = center;
        obj.Transform.LocalScale = new Vector3(size);
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.mesh = PrimitiveMeshes.Cube();
        if (material != null) renderer.sharedMaterials = new[] { material };
        return obj;
    }

    /// <summary>
    /// Passing LocalToWorld brings the target's scale back in, so a 2-unit cube measures 8 and not
    /// 1.
    /// </summary>
    private static float Volume(SceneObject result)
    {
        var renderer = result.GetComponent<MeshRenderer>()!;
        return CsgSolid.FromMesh(renderer.mesh!, result.Transform.LocalToWorld).Volume();
    }

    /// <summary>
    /// Columns are operation, brush offset, volume and area. With offset 1 the target spans -1 to 1
    /// and the brush 0 to 2 on each axis, so they share 1 cubic unit: union is 8 + 8 - 1 = 15 and
    /// its area 48 - 6 = 42. Subtracting keeps the area at 24, since three unit squares go and
    /// three appear.
    /// </summary>
    public static TheoryData<CsgOperationType, float, float, float> Cases => new()
    {
        // A 2-unit cube and a 1-unit cube centred in it.
        { CsgOperationType.Subtract, 0f, 8f - 1f, 24f + 6f },
        { CsgOperationType.Union, 0f, 8f, 24f },
        { CsgOperationType.Intersection, 0f, 1f, 6f },
        // A 2-unit cube and a 2-unit cube moved by (1, 1, 1): they share one unit cube.
        { CsgOperationType.Subtract, 1f, 7f, 24f },
        { CsgOperationType.Union, 1f, 15f, 48f - 6f },
        { CsgOperationType.Intersection, 1f, 1f, 6f },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Volumes_OfKnownCases(CsgOperationType type, float offset, float volume, float area)
    {
        var target = Cube("target", Vector3.Zero, 2f);
        // The offset also selects the brush: 0 means the centred 1-unit cube, anything else the
        // shifted 2-unit one.
        var brush = Cube("brush", new Vector3(offset), offset == 0 ? 1f : 2f);
        var result = new CsgOperation { Target = target, Brush = brush, Operation = type }.Perform()!;

        Assert.Equal(volume, Volume(result), 1e-3f);
        var mesh = result.GetComponent<MeshRenderer>()!.mesh!;
        var surface = 0f;
        for (var s = 0; s < mesh.subMeshCount; s++)
        {
            var t = mesh.GetIndices(s);
            // Three indices make one triangle, and half the length of the cross product of two
            // edges is its area.
            for (var i = 0; i < t.Length; i += 3)
                surface += Vector3.Cross(mesh.vertices[t[i + 1]] - mesh.vertices[t[i]], mesh.vertices[t[i + 2]] - mesh.vertices[t[i]]).Length() / 2f;
        }
        // The mesh is in the target's space (scale 2): areas there are a quarter of the world's.
        Assert.Equal(area, surface * 4f, 1e-2f);
    }

    [Fact]
    public void Subtract_KeepsEachInputsMaterialAsASubMesh_PlacesTheResultAtTheTarget_AndHidesTheInputs()
    {
        var lit = new Material(new Shader("test")) { name = "wall" };
        var cut = new Material(new Shader("test")) { name = "cut" };
        var target = Cube("Wall", new Vector3(5, 1, 0), 2f, lit);
        var brush = Cube("Window", new Vector3(5, 1, 0.9f), 1f, cut);
        var operation = new CsgOperation { Target = target, Brush = brush, HideGameObjects = true };

        var result = operation.Perform()!;

        var renderer = result.GetComponent<MeshRenderer>()!;
        Assert.Equal("Wall (CSG)", result.Name);
        Assert.Equal(new[] { lit, cut }, renderer.sharedMaterials);
        Assert.Equal(2, renderer.mesh!.subMeshCount);
        Assert.Equal(new Vector3(5, 1, 0), result.Transform.Position);
        Assert.False(target.ActiveSelf);
        Assert.False(brush.ActiveSelf);
        Assert.Same(result, operation.Result);
        // Along z the brush reaches from 0.4 to 1.4 around the target's centre and the target ends
        // at 1, so 0.6 x 1 x 1 is cut away. No Operation was set, so this also pins subtraction as
        // the default.
        Assert.Equal(8f - 0.6f, Volume(result), 1e-3f);

        var merged = new CsgOperation { Target = Cube("a", Vector3.Zero, 2f, lit), Brush = Cube("b", new Vector3(0, 0, 0.9f), 1f, cut), KeepSubmeshes = false }.Perform()!;
        Assert.Equal(1, merged.GetComponent<MeshRenderer>()!.mesh!.subMeshCount);
        Assert.Equal(new[] { lit }, merged.GetComponent<MeshRenderer>()!.sharedMaterials);

        var custom = new Material(new Shader("test")) { name = "custom" };
        var painted = new CsgOperation { Target = Cube("c", Vector3.Zero, 2f, lit), Brush = Cube("d", new Vector3(0, 0, 0.9f), 1f, cut), UseCustomMaterial = true, CustomMaterial = custom }.Perform()!;
        Assert.Equal(new[] { lit, custom }, painted.GetComponent<MeshRenderer>()!.sharedMaterials);
    }

    [Fact]
    public void MissingInputs_LogAndGiveNull_AndAnEmptyResultWarns()
    {
        // First the brush is missing, then the target has no MeshRenderer; each run gives null and
        // logs one error, which makes the two counted below.
        Assert.Null(new CsgOperation { Target = Cube("t", Vector3.Zero, 1f) }.Perform());
        Assert.Null(new CsgOperation { Target = new SceneObject("bare"), Brush = Cube("b", Vector3.Zero, 1f) }.Perform());
        Assert.Equal(2, Log.Entries.Count(e => e.Kind == Engine.Logging.LogKind.Error));

        // Cubes of edge 1 placed 5 apart share nothing. That is a valid outcome: an object comes
        // back with an empty sub-mesh 0 and one warning, not null.
        var empty = new CsgOperation { Target = Cube("t2", Vector3.Zero, 1f), Brush = Cube("b2", new Vector3(5, 0, 0), 1f), Operation = CsgOperationType.Intersection }.Perform()!;
        Assert.Empty(empty.GetComponent<MeshRenderer>()!.mesh!.GetIndices(0));
        Assert.Single(Log.Entries, e => e.Kind == Engine.Logging.LogKind.Warning);
    }
}
