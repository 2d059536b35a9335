namespace Platform.Tests.Support;

/// <summary>A test against a real nginx; skipped, with the reason, only where nginx cannot run.</summary>
public sealed class NginxFactAttribute : FactAttribute
{
    public NginxFactAttribute()
    {
        var why = NginxServer.WhyUnavailable;
        if (why != null) Skip = why;
    }
}
