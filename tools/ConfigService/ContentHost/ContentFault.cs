namespace ConfigService.ContentHost;

/// <summary>A fault for one file name, applied to the next <see cref="Times"/> requests of it (-1: all of them).</summary>
public sealed class ContentFault
{
    public ContentFault(ContentFaultKind kind, int times = -1)
    {
        Kind = kind;
        Times = times;
    }

    public ContentFaultKind Kind { get; }

    public int Times { get; internal set; }
}
