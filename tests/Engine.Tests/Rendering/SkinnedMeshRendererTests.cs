/*
 * Tests CPU-visible skinning: a small two-bone strip is posed, a frame is stepped, and the
 * deformed mesh, world bounds, draw calls and skin count are read back. BuildArm makes the shared
 * rig, and moving its bones before a step is what changes the result. Further tests cover bad bone
 * indices, skipping while hidden, allocation, and binding through a template driven by an
 * animator. CasterFeature adds shadow draws so that different draw routes can be compared.
 */
using System.Numerics;
using Engine.Geometry;
using Engine.Logging;
using Engine.Rendering;
using Engine.Scene;

namespace Engine.Tests.Rendering;

public sealed class SkinnedMeshRendererTests : RenderFixture
{
    /// <summary>
    /// A strip up the y axis on two bones: the lower joint at the object's origin, the upper one 1 up. Vertices at
    /// y 0 and 1 follow the lower bone, at y 1.5 and 2 the upper one; the last vertex names bone 7, which does not exist.
    /// </summary>
    private (SkinnedMeshRenderer Renderer, Transform Lower, Transform Upper) BuildArm(Vector3 at, bool badIndex = false)
    {
        var obj = new SceneObject("Arm");
        obj.Transform.Position = at;
        var lower = new SceneObject("Lower").Transform;
        lower.SetParent(obj.Transform, false);
        var upper = new SceneObject("Upper").Transform;
        upper.SetParent(lower, false);
        upper.LocalPosition = new Vector3(0, 1, 0);

        // Each bind pose takes a vertex from mesh space into its bone's space; the upper one
        // subtracts the joint's height of 1, so at rest the strip keeps its shape. The second
        // vertex has a lone weight of 2 and must still land at y 1, which shows that weights are
        // normalised.
        var mesh = new Mesh
        {
            name = "Strip",
            vertices = new[] { new Vector3(0, 0, 0), new Vector3(0, 1, 0), new Vector3(0, 1.5f, 0), new Vector3(0, 2, 0) },
            normals = new[] { Vector3.UnitX, Vector3.UnitX, Vector3.UnitX, Vector3.UnitX },
            boneWeights = new[]
            {
                new BoneWeight { boneIndex0 = 0, weight0 = 1 },
                new BoneWeight { boneIndex0 = 0, weight0 = 2 },
                new BoneWeight { boneIndex0 = 1, weight0 = 1 },
                new BoneWeight { boneIndex0 = badIndex ? 7 : 1, weight0 = 1 },
            },
            bindposes = new[] { Matrix4x4.Identity, Matrix4x4.CreateTranslation(0, -1, 0) },
        };
        mesh.SetIndices(new[] { 0, 1, 2, 1, 2, 3 }, MeshTopology.Triangles);
        var r = obj.AddComponent<SkinnedMeshRenderer>();
        r.sharedMesh = mesh;
        r.bones = new[] { lower, upper };
        r.rootBone = lower;
        r.sharedMaterial = new Material(Lit) { name = "Skin" };
        return (r, lower, upper);
    }

    [Fact]
    public void A_two_bone_strip_bent_a_quarter_turn_moves_its_upper_vertices_and_bounds()
    {
        UsePipeline();
        AddCamera("Cam", new Vector3(5, 1, -10));
        var (r, _, upper) = BuildArm(new Vector3(5, 0, 0));
        // Trace of the last vertex: y 2 becomes 1 in bone space, a quarter turn about z makes that
        // (-1, 0, 0), and adding the joint's height gives (-1, 1, 0). The third vertex has 0.5 in
        // bone space, so it ends at (-0.5, 1, 0).
        upper.LocalRotation = Rotations.Euler(0, 0, 90);
        Loop.Step();

        var skinned = r.DrawMesh!;
        Assert.NotSame(r.sharedMesh, skinned);
        var expected = new[] { new Vector3(0, 0, 0), new Vector3(0, 1, 0), new Vector3(-0.5f, 1, 0), new Vector3(-1, 1, 0) };
        for (var i = 0; i < expected.Length; i++) AssertNear(expected[i], skinned.vertices[i]);
        // Normals turn with the bone, so +X becomes +Y.
        AssertNear(Vector3.UnitY, skinned.normals[3]);
        // Vertices are in object space but bounds are in world space: the arm stands at x 5, so x
        // runs from 5 - 1 = 4 to 5.
        AssertNear(new Vector3(4, 0, 0), r.bounds.Min);
        AssertNear(new Vector3(5, 1, 0), r.bounds.Max);
        // Skinning writes to a separate mesh, so the shared one, which other renderers may use,
        // keeps its original vertices.
        Assert.Equal(new Vector3(0, 2, 0), r.sharedMesh!.vertices[3]);

        // Straightening the bone must restore the rest pose, showing that each frame starts from
        // the source mesh and not from the last deformed one.
        upper.LocalRotation = Quaternion.Identity;
        Loop.Step();
        AssertNear(new Vector3(0, 2, 0), r.DrawMesh!.vertices[3]);
        AssertNear(new Vector3(5, 2, 0), r.bounds.Max);
    }

    [Fact]
    public void A_bone_index_past_the_bones_follows_the_root_with_one_warning()
    {
        UsePipeline();
        AddCamera("Cam", new Vector3(0, 1, -10));
        var (r, lower, upper) = BuildArm(Vector3.Zero, badIndex: true);
        upper.LocalRotation = Rotations.Euler(0, 0, 90);
        // Moving the root forward by 1 tells the two bones apart: the bad vertex moves from (0, 2,
        // 0) to (0, 2, 1) without the upper bone's turn, while its neighbour takes both the turn
        // and the shift.
        lower.LocalPosition = new Vector3(0, 0, 1);
        Loop.StepFrames(3);

        AssertNear(new Vector3(0, 2, 1), r.DrawMesh!.vertices[3]);
        AssertNear(new Vector3(-0.5f, 1, 1), r.DrawMesh!.vertices[2]);
        // Three frames were stepped, so a single entry shows that the warning is not repeated per
        // frame.
        Assert.Single(Log.Entries, e => e.Kind == LogKind.Warning && e.Text.Contains("past its 2 bones"));
    }

    [Fact]
    public void Every_pass_draws_the_deformed_mesh()
    {
        var feature = new CasterFeature();
        UsePipeline(feature);
        AddCamera("Cam", new Vector3(0, 1, -10));
        var (r, _, upper) = BuildArm(Vector3.Zero);
        upper.LocalRotation = Rotations.Euler(0, 0, 90);
        Loop.Step();

        // The spaces around the material name keep "(Skinned)" in the mesh name from matching.
        var draws = CallsStartingWith("DrawMesh").Where(c => c.Contains(" Skin ")).ToList();
        Assert.Equal(new[]
        {
            "DrawMesh Strip (Skinned) Skin pass 1 ShadowCaster",
            "DrawMesh Strip (Skinned) Skin pass 1 ShadowCaster",
            "DrawMesh Strip (Skinned) Skin pass 0 UniversalForward",
        }, draws);
        // Equal names could hide two different meshes, so this checks that the last one drawn is
        // the very object the renderer exposes.
        Assert.Same(r.DrawMesh, Device.LastMesh);
    }

    [Theory]
    [InlineData(false, false, 0)]
    [InlineData(true, false, 3)]
    [InlineData(false, true, 0)]
    public void Skinning_is_skipped_while_no_camera_drawing_the_layer_sees_the_last_bounds(bool updateWhenOffscreen, bool inViewOnAnotherLayer, int skinsWhileHidden)
    {
        // The arm is skinned once while in view. It is then hidden for three frames, which add 0
        // skins, or 3 when updateWhenOffscreen is set, and coming back into view adds one more.
        // Totals are therefore 1 then 2, or 4 then 5.
        UsePipeline();
        var cam = AddCamera("Cam", new Vector3(0, 1, -10));
        var (r, _, _) = BuildArm(Vector3.Zero);
        r.updateWhenOffscreen = updateWhenOffscreen;
        Loop.Step();
        Assert.Equal(1, r.SkinCount);

        // Mask ~1 drops layer 0 and leaves the camera facing the arm, so only the layer test can
        // hide it; otherwise the camera turns its back on the arm.
        if (inViewOnAnotherLayer) cam.cullingMask = ~1;
        else cam.Transform.LocalRotation = Rotations.Euler(0, 180, 0);
        Loop.StepFrames(3);
        Assert.Equal(1 + skinsWhileHidden, r.SkinCount);

        // Undoes both ways of hiding, so one path serves all three cases.
        cam.cullingMask = -1;
        cam.Transform.LocalRotation = Quaternion.Identity;
        Loop.Step();
        Assert.Equal(2 + skinsWhileHidden, r.SkinCount);
    }

    [Fact]
    public void Steady_skinning_allocates_nothing()
    {
        UsePipeline();
        AddCamera("Cam", new Vector3(0, 1, -10));
        var (r, _, upper) = BuildArm(Vector3.Zero);
        // Recorded call strings would count as allocations, so recording stops before the warm-up.
        Device.Recording = false;
        Loop.StepFrames(5);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 20; i++)
        {
            // The pose changes from frame to frame, so the measured frames do real skinning work.
            upper.LocalRotation = Rotations.Euler(0, 0, i);
            Loop.Step();
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Five warm-up frames plus twenty measured ones, with one skin each, which shows that the
        // zero above was not reached by skipping the work.
        Assert.Equal(25, r.SkinCount);
    }

    [Fact]
    public void A_template_binds_bones_by_reference_and_the_controller_and_mesh_by_address()
    {
        var (source, _, _) = BuildArm(Vector3.Zero);
        // The source arm only supplies a mesh and a material; switching it off keeps it out of the
        // rendered frame.
        source.SceneObject.SetActive(false);
        // Mesh, material and controller must all be registered under the addresses the template
        // uses before it is instantiated.
        MeshLibrary.Register("Figure/strip.mesh", source.sharedMesh!);
        MaterialLibrary.Registry.Register("Figure/skin.mat", source.sharedMaterial!);
        var clip = new Engine.Animation.AnimationClip { name = "bend", length = 1, wrapMode = Engine.Animation.WrapMode.Loop };
        // The path runs from the animator's object down to the bone. The template gives "Upper" no
        // position, so the clip's position key supplies the joint height of 1 and its rotation key
        // the quarter turn.
        clip.boneTracks.Add(new Engine.Animation.AnimationBoneTrack
        {
            path = "Lower/Upper",
            rotationKeys = new[] { new Engine.Animation.AnimationKey<Quaternion>(0, Rotations.Euler(0, 0, 90)) },
            positionKeys = new[] { new Engine.Animation.AnimationKey<Vector3>(0, new Vector3(0, 1, 0)) },
        });
        var controller = new Engine.Animation.AnimatorController { name = "Arm" };
        controller.states.Add(new Engine.Animation.AnimatorState { name = "Bend", clip = clip, loop = true });
        Engine.Animation.AnimationLibrary.Controllers.Register("Figure/arm.controller", controller);
        var template = Engine.Templates.SceneTemplate.Parse("""
            { "name": "Figure", "components": [
                { "type": "SkinnedMeshRenderer", "sharedMesh": "Figure/strip.mesh", "sharedMaterials": [ "Figure/skin.mat" ],
                  "bones": [ { "ref": "Lower" }, { "ref": "Lower/Upper" } ], "rootBone": { "ref": "Lower" } },
                { "type": "Animator", "runtimeAnimatorController": "Figure/arm.controller" } ],
              "children": [ { "name": "Lower", "children": [ { "name": "Upper" } ] } ] }
            """, "Figure")!;
        UsePipeline();
        AddCamera("Cam", new Vector3(0, 1, -10));
        var r = template.Instantiate().GetComponent<SkinnedMeshRenderer>()!;
        Loop.Step();

        Assert.Equal(new[] { "Lower", "Upper" }, r.bones.Select(b => b!.Name));
        // Same result as the hand-posed bend, so bones, mesh and animation were all bound and
        // applied within the first frame.
        AssertNear(new Vector3(-1, 1, 0), r.DrawMesh!.vertices[3]);
        Assert.DoesNotContain(Log.Entries, e => e.Kind is LogKind.Error or LogKind.Warning);
    }

    /// <summary>
    /// Rotations bring rounding errors, so points match when they lie less than 0.0001 apart.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    /// <summary>Draws the shadow casters by hand, then by a renderer list with the caster tag, before the opaques.</summary>
    private sealed class CasterFeature : RendererFeature
    {
        private readonly CasterPass _pass = new();

        public override void Create()
        {
        }

        public override void AddRenderPasses(ForwardRenderer renderer, ref RenderingData renderingData) => renderer.EnqueuePass(_pass);

        private sealed class CasterPass : RenderPass
        {
            private readonly CommandBuffer _cmd = new();

            public CasterPass() => renderPassEvent = RenderPassEvent.BeforeRenderingOpaques;

            public override void Execute(ScriptableRenderContext context, ref RenderingData renderingData)
            {
                // Records one draw per caster using the deformed mesh and shader pass 1, the
                // shadow pass of the stock lit shader.
                foreach (var caster in renderingData.cullResults.shadowCasters)
                    _cmd.DrawMesh(caster.DrawMesh!, caster.Transform.LocalToWorld, caster.sharedMaterial!, 0, 1);
                context.ExecuteCommandBuffer(_cmd);
                // The buffer is kept between frames; without clearing, the next frame would replay
                // these draws.
                _cmd.Clear();
                // Draws the same casters again, this time letting the renderer choose the pass by
                // tag, which is why the test expects two shadow draws before the forward one.
                var drawing = new DrawingSettings(new ShaderTagId("ShadowCaster"), SortingCriteria.None);
                var filtering = new FilteringSettings(RenderQueueRange.opaque);
                context.DrawRenderers(renderingData.cullResults, ref drawing, ref filtering);
            }
        }
    }
}
