/*
 * Draws one quad into two kinds of depth target on a real OpenGL device and reads single texels
 * back. One target has depth only, the other has colour with sampleable depth, and both go through
 * the same frame so that their results must agree. The host has to exist first, since creating it
 * provides the current graphics device that everything else uses.
 */
using System.Numerics;
using App.Tests.Support;
using Engine.Geometry;
using Engine.Hosting;
using Engine.Raylib.Hosting;
using Engine.Raylib.Rendering;
using Engine.Rendering;

namespace App.Tests;

/// <summary>Depth-only and sampleable-depth targets on the OpenGL device, read back texel by texel.</summary>
public class DepthTargetWindowTests
{
    private static readonly HostOptions SmallWindow = new() { WindowTitle = "Lark Dale depth targets", WindowWidth = 64, WindowHeight = 64, TargetFrameRate = 0, MaxFrames = 1 };

    [WindowFact]
    public void A_cleared_and_drawn_depth_target_reads_back_the_expected_depth()
    {
        using var host = RaylibHost.TryCreate(SmallWindow, out var failure);
        Assert.True(host != null, failure);
        var device = Assert.IsType<RaylibGraphicsDevice>(GraphicsDevice.Current);
        var depthOnly = new RenderTexture(64, 64, 24, GraphicsFormat.D24_UNorm) { Name = "DepthOnly" };
        var withDepth = new RenderTexture(new RenderTextureDescriptor(64, 64, GraphicsFormat.R8G8B8A8_UNorm, 24) { SampleableDepth = true }) { Name = "ColorDepth" };
        Assert.True(depthOnly.Create());
        Assert.True(withDepth.Create());
        var caster = new Material(new Shader("Test/Depth", StandardShaders.CreateShadowCasterPass()));
        // A quad over the left half, 5 units in front of an orthographic view from 0 to 10: depth 0.5.
        var quad = new Mesh { name = "Half" };
        quad.vertices = new[] { new Vector3(-1, -1, 0), new Vector3(0, -1, 0), new Vector3(-1, 1, 0), new Vector3(0, 1, 0) };
        // Each triangle is listed in both windings, 0-2-1 and 0-1-2 for instance, so the quad is
        // drawn whichever side face culling removes.
        quad.triangles = new[] { 0, 2, 1, 2, 3, 1, 0, 1, 2, 2, 1, 3 };

        foreach (var target in new[] { depthOnly, withDepth })
        {
            device.BeginFrame();
            // The depth-only target is bound with no colour target; the other serves as colour and
            // depth at once.
            device.SetRenderTarget(target == depthOnly ? null : target, target);
            device.SetViewport(new Rect(0, 0, 64, 64));
            device.Clear(ClearFlag.All, Color.Black);
            device.SetViewProjection(Matrix4x4.Identity, ProjectionMatrices.Orthographic(-1, 1, -1, 1, 0, 10));
            // The quad is moved to z = -5 in a view of depth 0 to 10, which gives 5 / 10 = 0.5.
            device.DrawMesh(quad, Matrix4x4.CreateTranslation(0, 0, -5), caster, 0);
            device.EndFrame();

            // Texel 10 of 64 lies at about -0.67 across the view, inside the quad's -1 to 0. Texel
            // 50 lies at about 0.58, outside it, and must still hold the cleared depth of 1. The
            // last argument is the number of decimals compared.
            Assert.Equal(0.5f, device.ReadDepth(target, 10, 32), 2);
            Assert.Equal(1f, device.ReadDepth(target, 50, 32), 3);
        }
        // A target made with 0 depth bits has no depth to read, and the device answers with NaN
        // instead of a plausible number.
        Assert.True(float.IsNaN(device.ReadDepth(new RenderTexture(8, 8, 0, GraphicsFormat.R8G8B8A8_UNorm), 0, 0)));
        RenderTexture.Destroy(depthOnly);
        RenderTexture.Destroy(withDepth);
    }
}
