/*
 * Checks how the sub-meshes of a mesh pair with materials, both through a MeshRenderer in the
 * frame loop and through a CommandBuffer executed directly. Sub-mesh i takes material i, and
 * whichever list is longer has its surplus left undrawn. Both tests use the same two-part mesh and
 * compare the recorded device calls.
 */
using System.Numerics;
using Engine.Logging;
using Engine.Rendering;
using Engine.Scene;

namespace Engine.Tests.Rendering;

public sealed class SubMeshDrawTests : RenderFixture
{
    /// <summary>
    /// Both triangles index one shared set of four vertices. The sub-mesh count is raised to 2
    /// before indices are set for sub-mesh 1.
    /// </summary>
    private static Mesh TwoParts()
    {
        var mesh = new Mesh { name = "House", vertices = new[] { new Vector3(-1, -1, 0), new Vector3(1, -1, 0), new Vector3(0, 1, 0), new Vector3(0, 0, 1) } };
        mesh.subMeshCount = 2;
        mesh.SetIndices(new[] { 0, 1, 2 }, MeshTopology.Triangles, 0);
        mesh.SetIndices(new[] { 0, 2, 3 }, MeshTopology.Triangles, 1);
        return mesh;
    }

    public static TheoryData<string, int, string[]> Cases => new()
    {
        { "one material per sub-mesh", 2, new[] { "DrawMesh House Walls pass 0 UniversalForward", "DrawMesh House Roof pass 0 UniversalForward sub 1" } },
        { "a sub-mesh without a material", 1, new[] { "DrawMesh House Walls pass 0 UniversalForward" } },
        { "more materials than sub-meshes", 3, new[] { "DrawMesh House Walls pass 0 UniversalForward", "DrawMesh House Roof pass 0 UniversalForward sub 1" } },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void SubMeshIDrawsWithMaterialI(string scenario, int materials, string[] expected)
    {
        _ = scenario;
        UsePipeline();
        AddCamera("Cam", Vector3.Zero);
        var obj = new SceneObject("House");
        obj.Transform.Position = new Vector3(0, 0, 5);
        var r = obj.AddComponent<MeshRenderer>();
        r.mesh = TwoParts();
        // The range keeps the first materials only: 1 leaves the second sub-mesh bare, 3 adds one
        // that has no sub-mesh.
        r.sharedMaterials = new[] { new Material(Lit) { name = "Walls" }, new Material(Lit) { name = "Roof" }, new Material(Lit) { name = "Extra" } }[..materials];

        // Two frames show that the draws repeat each frame while the warning about extra materials
        // is logged once.
        Loop.Step();
        Loop.Step();

        Assert.Equal(expected.Concat(expected), CallsStartingWith("DrawMesh House"));
        var warnings = Log.Texts(LogKind.Warning).Where(w => w.Contains("extra materials", StringComparison.Ordinal)).ToList();
        Assert.Equal(materials > 2 ? new[] { "'House' has 3 materials for the 2 sub-meshes of mesh 'House'; the extra materials are not drawn" } : Array.Empty<string>(), warnings);
    }

    [Fact]
    public void ACommandBufferDrawsTheSubMeshItNames()
    {
        var mesh = TwoParts();
        var cmd = new CommandBuffer();
        cmd.DrawMesh(mesh, Matrix4x4.Identity, new Material(Lit) { name = "Roof" }, 1, 0);
        // The mesh has sub-meshes 0 and 1, so index 2 is out of range and must yield no draw and
        // no exception.
        cmd.DrawMesh(mesh, Matrix4x4.Identity, new Material(Lit) { name = "None" }, 2, 0);

        new ScriptableRenderContext().ExecuteCommandBuffer(cmd);

        Assert.Equal(new[] { "DrawMesh House Roof pass 0 UniversalForward sub 1" }, CallsStartingWith("DrawMesh"));
    }
}
