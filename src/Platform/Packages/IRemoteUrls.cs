namespace Platform.Packages;

/// <summary>Where the content host serves a package file: the main URL, then the fallback.</summary>
public interface IRemoteUrls
{
    string MainUrl(string fileName);

    string FallbackUrl(string fileName);
}
