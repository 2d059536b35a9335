namespace Platform.Tests.Support;

/// <summary>One <see cref="NginxServer"/> shared by a test class, started by the first test that asks for it.</summary>
public sealed class NginxFixture : IDisposable
{
    private readonly Lazy<NginxServer> _server = new(NginxServer.Start);

    public NginxServer Server => _server.Value;

    public void Dispose()
    {
        if (_server.IsValueCreated) _server.Value.Dispose();
    }
}
