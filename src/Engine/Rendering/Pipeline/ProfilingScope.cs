namespace Engine.Rendering;

/// <summary>Records a begin-sample on creation and the matching end-sample on dispose into a command buffer.</summary>
public readonly struct ProfilingScope : IDisposable
{
    private readonly CommandBuffer? _cmd;
    private readonly ProfilingSampler? _sampler;

    public ProfilingScope(CommandBuffer? cmd, ProfilingSampler? sampler)
    {
        _cmd = cmd;
        _sampler = sampler;
        if (cmd != null && sampler != null) cmd.BeginSample(sampler.name);
    }

    public void Dispose()
    {
        if (_cmd != null && _sampler != null) _cmd.EndSample(_sampler.name);
    }
}
