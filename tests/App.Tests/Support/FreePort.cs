using System.Net;
using System.Net.Sockets;

namespace App.Tests.Support;

/// <summary>A loopback port free at the moment of asking, for a run that must not meet another run's service.</summary>
public static class FreePort
{
    public static int Next()
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return port;
    }
}
