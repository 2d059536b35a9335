namespace ConfigService.ContentHost;

/// <summary>A fault the content host can inject into the answers for one file.</summary>
public enum ContentFaultKind
{
    NotFound,
    ServerError,

    /// <summary>The body differs from the file in one byte (same length).</summary>
    BadHash,

    /// <summary>Half the body is sent, then the connection is cut.</summary>
    Truncated,

    /// <summary>The body is sent in small pieces with pauses.</summary>
    Slow,

    /// <summary>Half the body is sent, then nothing more until the client gives up (the connection stays open).</summary>
    Stall,

    /// <summary>Range and If-Range headers are ignored: the whole file comes back with 200.</summary>
    IgnoreRange,

    /// <summary>Range is honoured but If-Range is not looked at, as some object stores do: a range of whatever the file is now.</summary>
    IgnoreIfRange,

    /// <summary>
    /// The answer is the gzip-compressed file with "Content-Encoding: gzip", whatever the request accepts (as a
    /// server with pre-compressed files served "always" does). Ranges apply to the compressed bytes.
    /// </summary>
    GzipCoded,

    /// <summary>
    /// The file changed since the part started: from this request on, the file has a new ETag and a later
    /// Last-Modified, so an If-Range that names the old ones gets the whole file with 200.
    /// </summary>
    ChangedSincePart,
}
