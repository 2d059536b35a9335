namespace ConfigService.ContentHost;

/// <summary>
/// One request the content host received: what it asked for and the status it got. The status is set just
/// before the answer's headers leave, so a client that has its answer always finds it here.
/// </summary>
public sealed class ContentRequest
{
    private int _status;

    internal ContentRequest(string file, string method, string range, string ifRange, string acceptEncoding)
    {
        File = file;
        Method = method;
        Range = range;
        IfRange = ifRange;
        AcceptEncoding = acceptEncoding;
    }

    public string File { get; }

    public string Method { get; }

    /// <summary>The Range header, or empty.</summary>
    public string Range { get; }

    /// <summary>The If-Range header, or empty.</summary>
    public string IfRange { get; }

    /// <summary>The Accept-Encoding header, or empty.</summary>
    public string AcceptEncoding { get; }

    /// <summary>The answer's status code; 0 while no answer started.</summary>
    public int Status
    {
        get => Volatile.Read(ref _status);
        internal set => Volatile.Write(ref _status, value);
    }

    public override string ToString() => $"{Method} {File} range='{Range}' if-range='{IfRange}' -> {Status}";
}
