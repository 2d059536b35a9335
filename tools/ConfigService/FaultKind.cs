namespace ConfigService;

/// <summary>How an injected fault spoils one answer.</summary>
public enum FaultKind
{
    /// <summary>Answers 500 with a short text body.</summary>
    ServerError,

    /// <summary>Answers 404.</summary>
    NotFound,

    /// <summary>Drops the connection without an answer.</summary>
    Reset,

    /// <summary>Holds the answer until the client gives up or the service stops.</summary>
    Hang,

    /// <summary>Answers 200 with a body that is not JSON.</summary>
    InvalidJson,

    /// <summary>Answers 200 with 17 MiB of text, more than the client keeps of an answer in memory.</summary>
    Oversized,

    /// <summary>Answers 200 with 1 MiB of text that is not JSON (fits in memory, too long for a log line).</summary>
    LongInvalidJson,

    /// <summary>Answers 200 with a well-formed record whose result code is not 0 (account endpoints; elsewhere a 500).</summary>
    Refused,

    /// <summary>Answers 201 with the normal body.</summary>
    Created,

    /// <summary>Answers 204 without a body.</summary>
    NoContent,

    /// <summary>Answers 200 with an empty body.</summary>
    EmptyBody,
}
