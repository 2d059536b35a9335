namespace Platform.Sdk;

/// <summary>The rule for URLs that come from servers or pages: only absolute http or https addresses are opened.</summary>
public static class WebUrl
{
    /// <summary>The parsed URL when <paramref name="text"/> is an absolute http or https address, else null.</summary>
    public static Uri? Parse(string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) return null;
        if (!Uri.TryCreate(text.Trim(), UriKind.Absolute, out var uri)) return null;
        return uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps ? uri : null;
    }
}
