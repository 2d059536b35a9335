namespace Platform.Packages;

/// <summary>
/// Opens bundle files for a package's file systems. Called on the main thread, except <see cref="OpenAsync"/>
/// whose work may run on a worker thread.
/// </summary>
public interface IBundleOpener
{
    /// <summary>Opens the file; null when it cannot be read as a bundle.</summary>
    Bundle? Open(BundleFile file);

    BundleRequest OpenAsync(BundleFile file);

    /// <summary>Asked when <see cref="Open"/> gave nothing; may return a bundle from elsewhere.</summary>
    Bundle? OpenFallback(BundleFile file);

    /// <summary>Bytes in front of the payload that loads skip.</summary>
    long FileOffset { get; }

    byte[] ReadRaw(BundleFile file);

    string ReadText(BundleFile file);
}
