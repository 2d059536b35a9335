namespace App.Tests.Support;

/// <summary>Loopback ports for runs that start their own configuration service.</summary>
public static class TestPorts
{
    /// <summary>A loopback port free at the moment of the call.</summary>
    public static int Free()
    {
        var listener = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        listener.Start();
        var port = ((System.Net.IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return port;
    }
}
