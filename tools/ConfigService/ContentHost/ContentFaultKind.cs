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

    /// <summary>Range headers are ignored: the whole file comes back with 200.</summary>
    IgnoreRange,
}
