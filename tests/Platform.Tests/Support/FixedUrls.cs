/*
 * Builds file addresses by joining a root and a name with a slash, so roots are passed without a
 * trailing one.
 */
using Platform.Packages;

namespace Platform.Tests.Support;

/// <summary>Remote services over a main and a fallback root.</summary>
public sealed class FixedUrls : IRemoteUrls
{
    private readonly string _main;
    private readonly string _fallback;

    public FixedUrls(string main, string? fallback = null)
    {
        _main = main;
        // Without a fallback, both addresses are equal.
        _fallback = fallback ?? main;
    }

    public string MainUrl(string fileName) => _main + "/" + fileName;

    public string FallbackUrl(string fileName) => _fallback + "/" + fileName;
}
