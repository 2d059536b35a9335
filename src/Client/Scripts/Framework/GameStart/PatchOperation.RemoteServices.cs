using Platform.Packages;

namespace Client.Framework;

public sealed partial class PatchOperation
{
    /// <summary>The package's remote URLs: a file's main URL is the default host + "/" + its name, its fallback the fallback host's.</summary>
    public sealed class RemoteServices : IRemoteUrls
    {
        private readonly string _defaultHostServer;
        private readonly string _fallbackHostServer;

        public RemoteServices(string defaultHostServer, string fallbackHostServer)
        {
            _defaultHostServer = defaultHostServer;
            _fallbackHostServer = fallbackHostServer;
        }

        public string MainUrl(string fileName) => _defaultHostServer + "/" + fileName;

        public string FallbackUrl(string fileName) => _fallbackHostServer + "/" + fileName;
    }
}
