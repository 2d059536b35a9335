/*
 * Every benchmark body is the same single frame; what differs is the scene name its own setup
 * method passes to Setup. Setup reads that name in two switches, the first choosing which render
 * features the window's pipeline gets and the second filling the world, with a camera and a common
 * world built in between. It finishes by rendering some frames so that the measured ones start
 * warm. The nested copy feature supplies the baseline for the fog pair. The window is the one
 * piece of state kept between setup, frames and clean-up.
 */
using System.Numerics;
using App.Boot;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Client.Framework;
using Engine.Rendering;
using Engine.Rendering.Volumes;
using Engine.Scene;

namespace Benchmarks;

/// <summary>
/// One rendered frame in a 1280x720 window (run under Xvfb) through the boot pipeline's render features, per pair:
/// a 2,000-triangle furry mesh with 20 shells against the same mesh drawn 20 times with "Standard/Lit" (and once);
/// the grid overlay with 4 areas against 4 plain quads of the same size, and the overlay switched off against no
/// overlay; the height fog against two plain full-screen copies, and the fog inactive against no fog; the selection
/// outline with nothing selected among 5,000 renderers against no outline (and one selected); the character shadow
/// on against off, main-light shadows on against off, and the character shadow over 20 skinned figures against 20
/// figures that are not skinned.
/// </summary>
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
public class RenderFeatureBenchmarks
{
    private BenchWindow _window = null!;

    [Params(0)]
    public int Unused;

    private void Frame() => _window.RenderOneFrame();

    /// <summary>
    /// Each setup targets one benchmark, so no two of them share a scene. The string has to match
    /// the labels in Setup exactly: an unknown name raises no error and just measures the common
    /// world with no features.
    /// </summary>
    [GlobalSetup(Targets = new[] { nameof(LitOnce) })] public void S1() => Setup("lit1");
    [GlobalSetup(Targets = new[] { nameof(Lit20Draws) })] public void S2() => Setup("lit20");
    [GlobalSetup(Targets = new[] { nameof(Fur20Shells) })] public void S3() => Setup("fur");
    [GlobalSetup(Targets = new[] { nameof(PlainQuads4) })] public void S4() => Setup("quads");
    [GlobalSetup(Targets = new[] { nameof(GridOverlay4) })] public void S5() => Setup("grid");
    [GlobalSetup(Targets = new[] { nameof(NoOverlay) })] public void S6() => Setup("nogrid");
    [GlobalSetup(Targets = new[] { nameof(OverlayOff) })] public void S7() => Setup("gridoff");
    [GlobalSetup(Targets = new[] { nameof(TwoCopies) })] public void S8() => Setup("copies");
    [GlobalSetup(Targets = new[] { nameof(FogOn) })] public void S9() => Setup("fog");
    [GlobalSetup(Targets = new[] { nameof(NoFog) })] public void S10() => Setup("nofog");
    [GlobalSetup(Targets = new[] { nameof(FogInactive) })] public void S11() => Setup("foginactive");
    [GlobalSetup(Targets = new[] { nameof(NoOutline5000) })] public void S12() => Setup("nosel");
    [GlobalSetup(Targets = new[] { nameof(NothingSelected5000) })] public void S13() => Setup("sel0");
    [GlobalSetup(Targets = new[] { nameof(OneSelected5000) })] public void S14() => Setup("sel1");
    [GlobalSetup(Targets = new[] { nameof(CharacterShadowOff) })] public void S15() => Setup("charoff");
    [GlobalSetup(Targets = new[] { nameof(CharacterShadowOn) })] public void S16() => Setup("charon");
    [GlobalSetup(Targets = new[] { nameof(MainShadowsOff) })] public void S17() => Setup("mainoff");
    [GlobalSetup(Targets = new[] { nameof(MainShadowsOn) })] public void S18() => Setup("mainon");
    [GlobalSetup(Targets = new[] { nameof(Unskinned20) })] public void S19() => Setup("unskinned20");
    [GlobalSetup(Targets = new[] { nameof(Skinned20) })] public void S20() => Setup("skinned20");

    /// <summary>
    /// Ratios are worked out inside a category, so each category has its own baseline and numbers
    /// from different categories are not compared.
    /// </summary>
    [Benchmark(Baseline = true), BenchmarkCategory("Fur")] public void Lit20Draws() => Frame();
    [Benchmark, BenchmarkCategory("Fur")] public void Fur20Shells() => Frame();
    [Benchmark, BenchmarkCategory("Fur")] public void LitOnce() => Frame();

    [Benchmark(Baseline = true), BenchmarkCategory("Grid")] public void PlainQuads4() => Frame();
    [Benchmark, BenchmarkCategory("Grid")] public void GridOverlay4() => Frame();

    [Benchmark(Baseline = true), BenchmarkCategory("GridOff")] public void NoOverlay() => Frame();
    [Benchmark, BenchmarkCategory("GridOff")] public void OverlayOff() => Frame();

    [Benchmark(Baseline = true), BenchmarkCategory("Fog")] public void TwoCopies() => Frame();
    [Benchmark, BenchmarkCategory("Fog")] public void FogOn() => Frame();

    [Benchmark(Baseline = true), BenchmarkCategory("FogOff")] public void NoFog() => Frame();
    [Benchmark, BenchmarkCategory("FogOff")] public void FogInactive() => Frame();

    [Benchmark(Baseline = true), BenchmarkCategory("Selection")] public void NoOutline5000() => Frame();
    [Benchmark, BenchmarkCategory("Selection")] public void NothingSelected5000() => Frame();
    [Benchmark, BenchmarkCategory("Selection")] public void OneSelected5000() => Frame();

    [Benchmark(Baseline = true), BenchmarkCategory("CharacterShadow")] public void CharacterShadowOff() => Frame();
    [Benchmark, BenchmarkCategory("CharacterShadow")] public void CharacterShadowOn() => Frame();

    [Benchmark(Baseline = true), BenchmarkCategory("MainShadows")] public void MainShadowsOff() => Frame();
    [Benchmark, BenchmarkCategory("MainShadows")] public void MainShadowsOn() => Frame();

    [Benchmark(Baseline = true), BenchmarkCategory("SkinnedCasters")] public void Unskinned20() => Frame();
    [Benchmark, BenchmarkCategory("SkinnedCasters")] public void Skinned20() => Frame();

    [GlobalCleanup]
    public void Cleanup() => _window.Dispose();

    private void Setup(string scene)
    {
        var features = new List<RendererFeature>();
        var fur = new FurRenderFeature();
        var grid = new GridRenderPassFeature();
        var fog = new HeightFogRenderFeature();
        var selection = new SelectionRendering();
        var character = new CustomCharacterShadowsPass();
        // Names without a case here, such as "nogrid", "nofog", "nosel" and "mainoff", run with an
        // empty feature list. "charoff" still registers the shadow feature, so that pair compares
        // the feature idle and working, not absent and present.
        switch (scene)
        {
            case "fur": features.Add(fur); break;
            case "grid" or "gridoff": features.Add(grid); break;
            case "fog" or "foginactive": features.Add(fog); break;
            case "copies": features.Add(new TwoCopiesFeature()); break;
            case "sel0" or "sel1": features.Add(selection); break;
            case "charon" or "charoff" or "skinned20" or "unskinned20": features.Add(character); break;
        }
        _window = new BenchWindow(features.ToArray());
        // Registration comes before the Shader.Find calls below, which look these shaders up by
        // name.
        BootRig.RegisterFeatureShaders();
        // These assignments run for every scene, but only a feature added to the list above
        // belongs to the pipeline.
        grid.grid = Shader.Find(GridShader.Name);
        fog.settings.shader = Shader.Find(HeightFogShader.Name);
        fog.settings.noise_tex = ValueNoiseTexture.Create(128, 8, 3);
        selection.SelectionBlitShader = Shader.Find(SelectionRendering.BlitShaderName);
        var renderer = GraphicsSettings.currentRenderPipeline!.GetRenderer();

        var camObj = new SceneObject("SceneCamera");
        camObj.Transform.Position = new Vector3(0, 7, -13);
        // Half a radian is about 28.6 degrees of pitch, turning the raised camera down towards the
        // objects near the origin.
        camObj.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.5f);
        var cam = camObj.AddComponent<Camera>();
        cam.orthographic = false;
        cam.fieldOfView = 50f;
        cam.clearFlags = CameraClearFlags.SolidColor;
        cam.backgroundColor = new Color(0.45f, 0.62f, 0.82f, 1f);
        cam.renderPostProcessing = true;
        // This is the only difference between "mainoff" and "mainon": neither has a case in either
        // switch.
        cam.renderShadows = scene != "mainoff";
        WorldCamera.Set(cam);
        BootRig.BuildWorld();

        var lit = Shader.Find(StandardShaders.LitName)!;
        var sphere = PrimitiveMeshes.Sphere(40, 26);
        // "copies", "nofog", "nogrid", "mainoff" and "mainon" have no case here, so they draw just
        // the common world.
        switch (scene)
        {
            case "lit1":
                Add(sphere, new Material(lit), new Vector3(0, 1, -4), 1);
                break;
            case "lit20":
                // All twenty objects sit at the same position, so they cover the same pixels again
                // and again, as stacked fur shells do.
                Add(sphere, new Material(lit), new Vector3(0, 1, -4), 20);
                break;
            case "fur":
                Add(sphere, FurShader.CreateMaterial(Shader.Find(FurShader.Name)!, new Color(0.8f, 0.5f, 0.3f), ValueNoiseTexture.Create(128, 32, 1)), new Vector3(0, 1, -4), 1);
                break;
            case "quads":
                var transparent = new Material(Shader.Find(StandardShaders.UnlitTransparentName)!);
                // The centres fall at x = -6, -2, 2 and 6. Each quad is 8 wide, so neighbours
                // overlap by half and blend over each other.
                for (var i = 0; i < 4; i++)
                {
                    var q = PrimitiveMeshes.Quad(8, 8);
                    var obj = Add(q, transparent, new Vector3(-6 + i * 4, 0.02f, -2), 1);
                    // A quarter turn about X lays the upright quad flat on the ground plane.
                    obj.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);
                }
                break;
            case "grid" or "gridoff":
                // The same centres and sizes as the plain quads, so both cover equal ground.
                // "gridoff" gets the same areas too and differs only in isRender.
                for (var i = 0; i < 4; i++) grid.grawMapDatas.Add(new GrawMapData(1f, new Vector3(-6 + i * 4, 0.02f, -2), 8, 8));
                grid.isRender = scene == "grid";
                grid.SetParam();
                break;
            case "fog" or "foginactive":
                var profile = new VolumeProfile();
                var v = profile.Add<HeightFogVolume>();
                // "foginactive" keeps the profile and its volume in the scene but skips this call,
                // so it measures the cost of fog that is present and not enabled.
                if (scene == "fog") v.EnableHeightFog(true);
                new SceneObject("Fog").AddComponent<Volume>().sharedProfile = profile;
                break;
            case "nosel" or "sel0" or "sel1":
                var cube = PrimitiveMeshes.Cube();
                var mat = new Material(lit);
                for (var i = 0; i < 5000; i++)
                {
                    // Rows of 100 at 0.4 spacing: i % 100 gives x from -20 to 19.6, and the
                    // integer division i / 100 gives 50 rows with z from 2 to 21.6. Cube 2550 is
                    // column 50 of row 25, at x = 0 and z = 12, in the middle of the block.
                    var obj = Add(cube, mat, new Vector3(-20 + i % 100 * 0.4f, 0.1f, 2 + i / 100 * 0.4f), 1);
                    obj.Transform.LocalScale = new Vector3(0.2f);
                    if (scene == "sel1" && i == 2550) obj.Layer = WorldLayers.Selection;
                }
                // Set for "nosel" as well, so the baseline culls the 5,000 cubes with the same
                // mask as the outline scenes.
                cam.cullingMask = WorldLayers.SceneCameraMask;
                break;
            case "charon" or "charoff":
                // The same figure is built either way; only the open flag separates the two
                // benchmarks.
                RenderPreview.BuildFigure(new Vector3(0, 0, -5), open: scene == "charon");
                break;
            case "skinned20" or "unskinned20":
                var root = new SceneObject("Crowd");
                var figure = SkinnedCharacter.BuildMesh();
                var figureMat = new Material(lit);
                for (var i = 0; i < 20; i++)
                {
                    // Five figures to a row, 2.5 apart: x runs from -5 to 5 and the four rows lie
                    // at z = -4, -1.5, 1 and 3.5. They share one mesh and one material.
                    var c = SkinnedCharacter.Add(new Vector3(-5 + i % 5 * 2.5f, 0, -4 + i / 5 * 2.5f), figure, figureMat, skinned: true, animated: null);
                    c.Transform.SetParent(root.Transform, true);
                    // The unskinned crowd is built as skinned and then loses its bones, so
                    // renderer type, mesh and placement stay equal and the skinning work is what
                    // differs.
                    if (scene == "unskinned20" && c.GetComponent<SkinnedMeshRenderer>() is { } s) s.bones = Array.Empty<Transform?>();
                }
                var caster = root.AddComponent<CharacterCasterShadow>();
                // One caster is given the root, under which all twenty figures were parented, and
                // it is open in both crowd scenes.
                caster.shadowCaster = root.Transform;
                caster.open = true;
                break;
        }
        // Thirty unmeasured frames let first-use costs, such as shader compilation and buffer
        // growth, happen before timing.
        for (var i = 0; i < 30; i++) Frame();
        _ = renderer;
    }

    /// <summary>
    /// Makes one object per copy, all sharing the mesh, material and position, and returns the
    /// last. The count must be at least 1, since zero would return null; callers that go on to move
    /// or scale the result pass 1.
    /// </summary>
    private static SceneObject Add(Mesh mesh, Material material, Vector3 position, int copies)
    {
        SceneObject last = null!;
        for (var i = 0; i < copies; i++)
        {
            last = new SceneObject("Mesh");
            last.Transform.Position = position;
            var r = last.AddComponent<MeshRenderer>();
            r.mesh = mesh;
            r.sharedMaterial = material;
        }
        return last;
    }

    /// <summary>The floor of the fog: the camera colour copied out to a temporary and back through a plain copy shader.</summary>
    private sealed class TwoCopiesFeature : RendererFeature
    {
        private readonly CopyPass _pass = new();

        /// <summary>
        /// Nothing to build here, because the pass is created with the field and the same instance
        /// is queued each time.
        /// </summary>
        public override void Create()
        {
        }

        public override void AddRenderPasses(ForwardRenderer renderer, ref RenderingData renderingData) => renderer.EnqueuePass(_pass);

        private sealed class CopyPass : RenderPass
        {
            private static readonly int TempId = Shader.PropertyToID("_CopyTemp");
            /// <summary>
            /// Depth test, depth write and culling are off, so the full-screen geometry covers
            /// every pixel whatever the scene left in the depth buffer.
            /// </summary>
            private readonly Material _copy = new(new Shader("Bench/Copy", new ShaderPass("Copy", null, StandardShaders.FullScreenVertex, """
                #version 330
                in vec2 v_uv;
                uniform sampler2D _MainTex;
                out vec4 fragColor;
                void main() { fragColor = texture(_MainTex, v_uv); }
                """) { ZTest = false, ZWrite = false, CullBack = false }));

            public CopyPass() => renderPassEvent = RenderPassEvent.BeforeRenderingPostProcessing;

            public override void Execute(ScriptableRenderContext context, ref RenderingData renderingData)
            {
                var cmd = CommandBufferPool.Get("Copies");
                var cam = renderingData.cameraData.camera;
                // The temporary has the camera's scaled size and the target's colour format, so
                // with point filtering each copy maps one texel to one pixel.
                cmd.GetTemporaryRT(TempId, cam.scaledPixelWidth, cam.scaledPixelHeight, 0, FilterMode.Point, renderingData.cameraData.cameraTargetDescriptor.graphicsFormat);
                // The colour goes through a temporary because a shader should not sample the
                // texture it is writing; out and back makes the two copies.
                cmd.Blit(RenderTargetIdentifier.CameraTarget, new RenderTargetIdentifier(TempId));
                cmd.Blit(new RenderTargetIdentifier(TempId), RenderTargetIdentifier.CameraTarget, _copy, 0);
                cmd.ReleaseTemporaryRT(TempId);
                context.ExecuteCommandBuffer(cmd);
                // The buffer returns to the pool only after it was executed, since the pool may
                // hand it out again for other commands.
                CommandBufferPool.Release(cmd);
            }
        }
    }
}
