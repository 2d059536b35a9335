namespace Engine.Rendering;

/// <summary>
/// A unit of rendering queued by a feature for one camera. Per camera, in order: <see cref="OnCameraSetup"/> (may
/// <see cref="ConfigureTarget(RTHandle)"/> and <see cref="ConfigureClear"/>), then, at its <see cref="renderPassEvent"/>,
/// the configured target and clear are applied and <see cref="Execute"/> runs; at the camera's end
/// <see cref="OnCameraCleanup"/>, after the last camera of the frame <see cref="FrameCleanup"/>.
/// A pass that configures nothing renders into the camera's colour target.
/// </summary>
public abstract class RenderPass
{
    public RenderPassEvent renderPassEvent { get; set; } = RenderPassEvent.AfterRenderingOpaques;

    public ProfilingSampler? profilingSampler { get; set; }

    /// <summary>What the pass reads of the camera, declared with <see cref="ConfigureInput"/> before the camera's passes are set up.</summary>
    public ScriptableRenderPassInput input { get; private set; }

    /// <summary>
    /// Asks for camera inputs: with <see cref="ScriptableRenderPassInput.Depth"/> the camera's depth is kept in a
    /// texture, published as "_CameraDepthTexture" with the inverse view-projection "_MatrixInvVP".
    /// Call it from the feature's AddRenderPasses (or the pass's constructor).
    /// </summary>
    public void ConfigureInput(ScriptableRenderPassInput passInput) => input = passInput;

    internal RenderTargetIdentifier ConfiguredColor { get; private set; }

    internal RenderTargetIdentifier ConfiguredDepth { get; private set; }

    internal ClearFlag ConfiguredClearFlag { get; private set; }

    internal Color ConfiguredClearColor { get; private set; }

    internal bool HasConfiguredTarget => ConfiguredColor.Kind != RenderTargetKind.None;

    public void ConfigureTarget(RTHandle color) => ConfigureTarget((RenderTargetIdentifier)color);

    public void ConfigureTarget(RTHandle color, RTHandle depth) => ConfigureTarget((RenderTargetIdentifier)color, depth);

    public void ConfigureTarget(RenderTargetIdentifier color) => ConfigureTarget(color, RenderTargetIdentifier.None);

    public void ConfigureTarget(RenderTargetIdentifier color, RenderTargetIdentifier depth)
    {
        ConfiguredColor = color;
        ConfiguredDepth = depth;
    }

    public void ConfigureClear(ClearFlag clearFlag, Color clearColor)
    {
        ConfiguredClearFlag = clearFlag;
        ConfiguredClearColor = clearColor;
    }

    public virtual void OnCameraSetup(CommandBuffer cmd, ref RenderingData renderingData)
    {
    }

    public virtual void Configure(CommandBuffer cmd, RenderTextureDescriptor cameraTextureDescriptor)
    {
    }

    public abstract void Execute(ScriptableRenderContext context, ref RenderingData renderingData);

    public virtual void OnCameraCleanup(CommandBuffer cmd)
    {
    }

    public virtual void FrameCleanup(CommandBuffer cmd)
    {
    }

    internal void ResetTarget()
    {
        ConfiguredColor = RenderTargetIdentifier.None;
        ConfiguredDepth = RenderTargetIdentifier.None;
        ConfiguredClearFlag = ClearFlag.None;
        ConfiguredClearColor = Color.Clear;
    }
}
