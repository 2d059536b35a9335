namespace Platform.Packages;

/// <summary>What the read of one asset produced: its bytes (or why there are none), and, when its kind parses off the main thread, the parsed data or the parse's exception.</summary>
internal readonly record struct LoadedBytes(byte[]? Bytes, string? Error, bool Parsed = false, object? Data = null, Exception? Failure = null)
{
    /// <summary>Runs <paramref name="parse"/> over the bytes read, catching what it throws for the main thread to report.</summary>
    public static LoadedBytes ParseAfter((byte[]? Bytes, string? Error) read, string address, Func<AssetSource, object>? parse)
    {
        if (read.Bytes == null || parse == null) return new LoadedBytes(read.Bytes, read.Error);
        try
        {
            return new LoadedBytes(read.Bytes, null, true, parse(new AssetSource(address, read.Bytes)));
        }
        catch (Exception ex)
        {
            // Handed to the main thread, which reports it with the load's failure.
            return new LoadedBytes(read.Bytes, null, true, null, ex);
        }
    }
}
