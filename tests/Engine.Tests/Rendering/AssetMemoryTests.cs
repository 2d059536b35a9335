/*
 * Checks when AssetMemory frees the device copies of meshes and textures: after the render phase,
 * for assets that nothing holds, and not for built-in meshes. Box and Textured make the renderers
 * and materials that do the holding. The first two tests cut those references, ask for an unload,
 * step the loop and read the device's call log and resident state. The last one drives Hold and
 * Drop directly and counts candidates without rendering a frame.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.Scene;

namespace Engine.Tests.Rendering;

public sealed class AssetMemoryTests : RenderFixture
{
    private MeshRenderer Box(string name, Mesh mesh, Material material)
    {
        var obj = new SceneObject(name);
        obj.Transform.Position = new Vector3(0, 0, 5);
        var r = obj.AddComponent<MeshRenderer>();
        r.mesh = mesh;
        r.sharedMaterial = material;
        return r;
    }

    private Material Textured(string name, Texture2D texture)
    {
        var m = new Material(Lit) { name = name };
        m.SetTexture("_BaseMap", texture);
        return m;
    }

    [Fact]
    public void OnlyWhatNoOneHoldsIsReleasedAfterTheRenderPhaseAndAHeldMeshDrawsWithoutASecondUpload()
    {
        UsePipeline();
        AddCamera("Cam", Vector3.Zero);
        var keptMesh = PrimitiveMeshes.Cube();
        var goneMesh = PrimitiveMeshes.Cube();
        var keptTexture = new Texture2D(2, 2) { Name = "kept" };
        var goneTexture = new Texture2D(2, 2) { Name = "gone" };
        Box("Kept", keptMesh, Textured("KeptMat", keptTexture));
        var gone = Box("Gone", goneMesh, Textured("GoneMat", goneTexture));
        Loop.Step();
        // The two cubes are separate Mesh objects, so each has its own upload even though their
        // shapes match.
        Assert.Equal((2, 2), (Device.ResidentMeshCount, Device.ResidentTextureCount));

        // Taken before the object is destroyed, because the batch below still needs the material.
        var goneMaterial = gone.sharedMaterial!;
        SceneObject.DestroyNow(gone.SceneObject);
        var op = AssetMemory.UnloadUnusedAssets();
        Device.ClearCalls();
        // Nothing holds the gone mesh, but a batch still draws it in this frame: it is released after the render phase.
        Graphics.DrawMeshInstanced(goneMesh, 0, goneMaterial, new[] { Matrix4x4.CreateTranslation(0, 0, 5) });
        Loop.Step();

        var calls = CallsStartingWith("DrawMesh", "Release");
        Assert.Equal(new[] { "DrawMesh Cube KeptMat pass 0 UniversalForward", "DrawMeshInstanced Cube sub 0 GoneMat pass 0 UniversalForward x1" }, calls.Take(2));
        // Sorted, so the check does not depend on which of the two releases comes first.
        Assert.Equal(new[] { "Release gone", "ReleaseMesh Cube" }, calls.Skip(2).Order());
        Assert.True(op.isDone);
        Assert.Equal((1, 1), (op.ReleasedMeshes, op.ReleasedTextures));
        Assert.True(Device.IsResident(keptMesh));
        Assert.False(Device.IsResident(goneMesh));
        // The kept mesh is drawn again in the next frame; an unchanged count shows that its device
        // copy survived the unload.
        var uploads = Device.MeshUploads;
        Loop.Step();
        Assert.Equal(uploads, Device.MeshUploads);
    }

    [Fact]
    public void ABuiltInIsNeverReleasedAndAReleasedAssetDrawnAgainIsUploadedAgain()
    {
        UsePipeline();
        AddCamera("Cam", Vector3.Zero);
        var builtIn = MeshLibrary.Find("Cube")!;
        var loose = PrimitiveMeshes.Quad(1, 1);
        var a = Box("A", builtIn, new Material(Lit) { name = "A" });
        var b = Box("B", loose, new Material(Lit) { name = "B" });
        Loop.Step();

        // Both renderers let go of their meshes, so coming from MeshLibrary is what sets the
        // surviving one apart.
        a.mesh = null;
        b.mesh = null;
        AssetMemory.UnloadUnusedAssets();
        Loop.Step();
        Assert.True(Device.IsResident(builtIn));
        Assert.False(Device.IsResident(loose));

        var uploads = Device.MeshUploads;
        b.mesh = loose;
        Loop.Step();
        // The mesh object outlives its device copy, and assigning it again costs exactly one new
        // upload.
        Assert.Equal(uploads + 1, Device.MeshUploads);
        Assert.True(Device.IsResident(loose));
    }

    [Fact]
    public void AMaterialHoldsItsTexturesOnlyWhileItIsHeldAndAsTheyChange()
    {
        var first = new Texture2D(1, 1) { Name = "first" };
        var second = new Texture2D(1, 1) { Name = "second" };
        var material = Textured("M", first);
        // A material that nothing holds does not hold its textures, and a texture that has not yet
        // been held and let go is no candidate.
        Assert.Equal(0, AssetMemory.CandidateCount);

        AssetMemory.Hold(material);
        material.SetTexture("_BaseMap", second);
        Assert.Equal(1, AssetMemory.CandidateCount); // first, let go by the held material
        AssetMemory.Drop(material);
        // Dropping the material lets go of second, which joins first.
        Assert.Equal(2, AssetMemory.CandidateCount);

        AssetMemory.Hold(new Sprite("s", "s.png", 1, 1) { Texture = second });
        // The held sprite takes hold of second through its Texture, which takes it off the
        // candidates and leaves first.
        Assert.Equal(1, AssetMemory.CandidateCount);
    }
}
