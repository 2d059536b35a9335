using Client.Framework;

namespace App;

/// <summary>
/// Keeps the configuration's URLs on the local configuration service when a run moves the service to another port:
/// every URL that names a loopback host on the built-in port is given the run's port. Runs once, after the entry
/// object's creation steps filled the configuration and before its first frame sends a request. Main thread.
/// </summary>
public static class LocalServiceUrls
{
    public static void FollowPort(GameConfig config, int builtInPort, int port)
    {
        config.versionFireUrl = Follow(config.versionFireUrl, builtInPort, port);
        config.processLogUrl = Follow(config.processLogUrl, builtInPort, port);
        config.rewriteCdnUrl = Follow(config.rewriteCdnUrl, builtInPort, port);
    }

    /// <summary>The URL with <paramref name="port"/> in place of <paramref name="builtInPort"/> on a loopback host; any other URL unchanged.</summary>
    public static string Follow(string url, int builtInPort, int port)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || !uri.IsLoopback || uri.Port != builtInPort) return url;
        var authority = uri.GetLeftPart(UriPartial.Authority);
        if (!url.StartsWith(authority, StringComparison.OrdinalIgnoreCase)) return url;
        return $"{uri.Scheme}://{uri.Host}:{port}{url[authority.Length..]}";
    }
}
