/*
 * Pins down the lifetime of render textures: when a handle keeps or replaces its texture, which
 * formats can be created, and how Release differs from Destroy. The last test covers temporary
 * targets named in a command buffer before they exist. Results are read from the texture itself,
 * from the log and from the device's list of live textures.
 */
using System.Numerics;
using Engine.Logging;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public sealed class RenderTargetTests : RenderFixture
{
    [Fact]
    public void ReAllocateIfNeeded_keeps_a_matching_handle_and_replaces_a_changed_one()
    {
        RTHandle? handle = null;
        var desc = new RenderTextureDescriptor(100, 50, GraphicsFormat.R8G8B8A8_UNorm);

        Assert.True(RTHandles.ReAllocateIfNeeded(ref handle, desc, FilterMode.Bilinear, TextureWrapMode.Clamp, 1, 0, "_Grab"));
        var first = handle!.rt;
        // Only the filter mode differs here, so the texture object stays and the new filter is
        // applied to it in place.
        Assert.False(RTHandles.ReAllocateIfNeeded(ref handle, desc, FilterMode.Point, TextureWrapMode.Clamp, 1, 0, "_Grab"));
        Assert.Same(first, handle!.rt);
        Assert.Equal(FilterMode.Point, first.FilterMode);

        // The scale multiplies the descriptor's size: 0.5 of 100 by 50 gives 50 by 25. The changed
        // size forces a new texture, and the old one is destroyed.
        Assert.True(RTHandles.ReAllocateIfNeeded(ref handle, new Vector2(0.5f, 0.5f), desc, FilterMode.Bilinear, TextureWrapMode.Clamp, 1, 0, "_Grab"));
        Assert.True(first.IsDestroyed);
        Assert.Equal((50, 25), (handle!.rt.Width, handle.rt.Height));
    }

    [Theory]
    [InlineData(GraphicsFormat.R8G8B8A8_UNorm, true)]
    [InlineData(GraphicsFormat.R16G16B16A16_SFloat, true)]
    [InlineData(GraphicsFormat.R8G8B8A8_SRGB, false)]
    [InlineData(GraphicsFormat.B10G11R11_UFloatPack32, false)]
    public void Creation_follows_the_devices_supported_formats(GraphicsFormat format, bool created)
    {
        var rt = new RenderTexture(16, 16, 0, format) { Name = "T" };

        Assert.Equal(created, rt.Create());
        Assert.Equal(created, rt.IsCreated());
        Assert.Equal(created, GraphicsDevice.IsFormatSupported(format, FormatUsage.Render));
        // An error must be logged exactly when creation fails, so a refused format is never
        // silent.
        Assert.Equal(!created, Log.Entries.Any(e => e.Kind == LogKind.Error));
    }

    [Fact]
    public void Release_frees_the_gpu_side_and_destroy_ends_the_texture()
    {
        var rt = new RenderTexture(16, 16, 0, GraphicsFormat.R8G8B8A8_UNorm);
        rt.Create();
        rt.Release();
        Assert.False(rt.IsCreated());
        // After Release the same object can be created again; after Destroy below, Create returns
        // false.
        Assert.True(rt.Create());

        RenderTexture.Destroy(rt);

        Assert.False(Texture.IsAlive(rt));
        Assert.False(rt.Create());
        Assert.Empty(Device.LiveTextures);
    }

    [Fact]
    public void A_temporary_used_before_it_is_got_is_reported_once()
    {
        var ctx = new ScriptableRenderContext();
        var cmd = new CommandBuffer();
        cmd.SetGlobalTexture("_Missing", new RenderTargetIdentifier("_Missing"));

        // Runs the same buffer twice to show that the second use adds no further error.
        ctx.ExecuteCommandBuffer(cmd);
        ctx.ExecuteCommandBuffer(cmd);

        Assert.Single(Log.Texts(LogKind.Error), "temporary render target '_Missing' is used before GetTemporaryRT");
    }
}
