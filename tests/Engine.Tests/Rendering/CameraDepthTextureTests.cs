/*
 * Checks values that rendering publishes to shaders as globals: the camera depth texture, the
 * inverse view-projection matrix and the time vector. DepthReader queues one pass that remembers
 * the colour target it ran with. The depth test changes that pass's requested input between frames
 * and looks at the remembered target to see sampleable depth come and go.
 */
using System.Numerics;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public sealed class CameraDepthTextureTests : RenderFixture
{
    private sealed class DepthReader : RendererFeature
    {
        public readonly Pass Reader = new();

        public override void Create()
        {
        }

        public override void AddRenderPasses(ForwardRenderer renderer, ref RenderingData renderingData) => renderer.EnqueuePass(Reader);

        public sealed class Pass : RenderPass
        {
            public RenderTexture? Seen;

            public Pass() => renderPassEvent = RenderPassEvent.BeforeRenderingPostProcessing;

            public override void Execute(ScriptableRenderContext context, ref RenderingData renderingData) => Seen = context.CameraColorTarget;
        }
    }

    [Fact]
    public void A_pass_asking_for_depth_gets_a_sampleable_depth_published_with_the_inverse_view_projection()
    {
        var f = new DepthReader();
        UsePipeline(f);
        var cam = AddCamera("Cam", new Vector3(1, 2, -3));
        Loop.Step();
        // With no input requested, the target is made without sampleable depth; this is the
        // baseline for the change below.
        Assert.False(f.Reader.Seen!.Descriptor.SampleableDepth);

        f.Reader.ConfigureInput(ScriptableRenderPassInput.Depth);
        Loop.Step();

        var seen = f.Reader.Seen!;
        Assert.True(seen.Descriptor.SampleableDepth);
        Assert.Same(seen.DepthTexture, Shader.GetGlobalTexture(Shader.PropertyToID("_CameraDepthTexture")));
        // Vectors are rows here, so view comes before projection. The cast avoids integer division
        // in the aspect ratio, and a product close to identity proves the published matrix is the
        // inverse.
        var viewProj = cam.worldToCameraMatrix * cam.ProjectionFor((float)seen.Width / seen.Height);
        Assert.True(MaxDiff(viewProj * Shader.GetGlobalMatrix(Shader.PropertyToID("_MatrixInvVP")), Matrix4x4.Identity) < 1e-4f);

        f.Reader.ConfigureInput(ScriptableRenderPassInput.None);
        Loop.Step();
        Loop.Step();
        Assert.False(f.Reader.Seen!.Descriptor.SampleableDepth);
    }

    private static float MaxDiff(Matrix4x4 a, Matrix4x4 b)
    {
        var d = 0f;
        for (var r = 0; r < 4; r++)
            for (var c = 0; c < 4; c++) d = Math.Max(d, MathF.Abs(a[r, c] - b[r, c]));
        return d;
    }

    [Fact]
    public void Game_time_reaches_shaders_as_the_time_vector()
    {
        UsePipeline();
        AddCamera("Cam", Vector3.Zero);
        // A time above zero keeps the four parts distinct; at zero they would all be equal.
        Clock.Advance(0.25);
        Loop.Step();
        var t = (float)Loop.Time.GameTime;

        // For t = 0.5 the vector is (0.025, 0.5, 1, 1.5).
        Assert.Equal(new Vector4(t / 20f, t, 2 * t, 3 * t), Shader.GetGlobalVector(Shader.PropertyToID("_Time")));
    }
}
