using Microsoft.Extensions.Hosting;

namespace ConfigService;

/// <summary>
/// A host lifetime that takes no signals: the process that owns the service (the client, or the standalone
/// program) handles Ctrl+C and SIGTERM itself and stops the service as part of its own quit.
/// </summary>
internal sealed class QuietHostLifetime : IHostLifetime
{
    public Task WaitForStartAsync(CancellationToken cancellationToken) => Task.CompletedTask;

    public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
}
