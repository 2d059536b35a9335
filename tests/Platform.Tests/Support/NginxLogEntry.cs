namespace Platform.Tests.Support;

/// <summary>One line of <see cref="NginxServer"/>'s access log; header fields are empty when absent.</summary>
public sealed record NginxLogEntry(int Status, string Method, string Uri, string Range, string IfRange, string ETag, string AcceptEncoding,
    string ContentEncoding, long BodyBytes);
