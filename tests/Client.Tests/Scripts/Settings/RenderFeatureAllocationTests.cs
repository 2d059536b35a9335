/*
 * Guards against per-frame garbage by running five render features together and measuring the
 * bytes allocated on the current thread. The scene gives each feature something to do: fur, a grid
 * area, active fog, a selected house and a shadow-casting character. A few frames are stepped
 * first so that one-time allocations fall outside the measurement, then thirty frames with a
 * moving character must allocate nothing.
 */
using System.Numerics;
using Client.Framework;
using Client.Tests.TestSupport;
using Engine.Rendering;
using Engine.Rendering.Volumes;
using Engine.Scene;

namespace Client.Tests.Scripts.Settings;

public sealed class RenderFeatureAllocationTests : RenderTestBase
{
    [Fact]
    public void Every_render_feature_at_work_allocates_nothing_per_frame()
    {
        // Recording adds call text to a log, and those allocations would be counted against the
        // features.
        Device.Recording = false;
        Shader.Register(SelectionBlitShader.Create());
        var grid = new GridRenderPassFeature { grid = GridShader.Create(), isRender = true };
        grid.grawMapDatas.Add(new GrawMapData(0.5f, new Vector3(0, 0, 6), 8, 8));
        var fog = new HeightFogRenderFeature();
        fog.settings.shader = HeightFogShader.Create();
        fog.settings.noise_tex = ValueNoiseTexture.Create(16, 4);
        UsePipeline(new CustomCharacterShadowsPass(), new FurRenderFeature(), fog, grid, new SelectionRendering()).GetRenderer();
        // SetParam comes after the renderer has been built, in the same order as in the grid
        // tests.
        grid.SetParam();
        var cam = new SceneObject("SceneCamera").AddComponent<Camera>();
        cam.orthographic = false;
        cam.renderPostProcessing = true;
        cam.Transform.Position = new Vector3(0, 3, -6);
        WorldCamera.Set(cam);
        var sun = new SceneObject("Sun");
        sun.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.6f, 0.9f, 0f);
        RenderSettings.sun = sun.AddComponent<Light>();
        var profile = new VolumeProfile();
        profile.Add<HeightFogVolume>().EnableHeightFog(true);
        new SceneObject("Fog").AddComponent<Volume>().sharedProfile = profile;
        var lit = StandardShaders.CreateLit();
        var pet = new SceneObject("Pet").AddComponent<MeshRenderer>();
        pet.Transform.Position = new Vector3(1, 0.5f, 4);
        pet.mesh = PrimitiveMeshes.Sphere();
        pet.sharedMaterial = FurShader.CreateMaterial(FurShader.Create(), Color.White, ValueNoiseTexture.Create(16, 4));
        // The Selection layer keeps the outline feature drawing; without such an object it would
        // merely scan now and then.
        var house = new SceneObject("House") { Layer = WorldLayers.Selection }.AddComponent<MeshRenderer>();
        house.Transform.Position = new Vector3(-1, 0.5f, 5);
        house.mesh = PrimitiveMeshes.Cube();
        house.sharedMaterial = new Material(lit);
        var root = new SceneObject("Character");
        var skin = new SceneObject("Body");
        skin.Transform.SetParent(root.Transform, false);
        var body = skin.AddComponent<SkinnedMeshRenderer>();
        body.sharedMesh = PrimitiveMeshes.SkinnedColumn();
        // All bones point at the root, so moving the root moves the whole skinned mesh.
        body.bones = new Transform?[] { root.Transform, root.Transform, root.Transform, root.Transform };
        body.sharedMaterial = new Material(lit);
        var caster = root.AddComponent<CharacterCasterShadow>();
        caster.shadowCaster = root.Transform;
        caster.open = true;
        // Meshes, materials, targets and pooled buffers are created on first use, so these frames
        // must run before the counter is read.
        Loop.StepFrames(6);
        // Without this check the test could pass with the shadow pass switched off.
        Assert.True(CustomCharacterShadowsPass.EnableCharacterShadow);

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 30; i++)
        {
            // The new position changes the character's transform each frame, so work that is
            // skipped for a still object is measured too. The vector is a struct and costs no heap
            // memory.
            root.Transform.Position = new Vector3(MathF.Sin(i * 0.2f), 0, 0);
            Loop.Step();
        }
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // The comparison is exact: a single small object in any of the thirty frames fails the
        // test.
        Assert.Equal(0, allocated);
    }
}
