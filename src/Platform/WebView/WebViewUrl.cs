namespace Platform.WebView;

/// <summary>Which addresses a web view may load: absolute http and https URLs, and "about:blank". Stateless.</summary>
public static class WebViewUrl
{
    /// <summary>The longest URL accepted: 8,192 characters.</summary>
    public const int MaxLength = 8192;

    public static bool IsAllowed(string? url)
    {
        if (string.IsNullOrEmpty(url) || url.Length > MaxLength) return false;
        if (url == "about:blank") return true;
        return Uri.TryCreate(url, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
            && !string.IsNullOrEmpty(uri.Host);
    }

    /// <summary>"scheme://host:port" of an http or https URL (the port always written), or null for any other text.</summary>
    public static string? OriginOf(string? url)
    {
        if (string.IsNullOrEmpty(url) || !Uri.TryCreate(url, UriKind.Absolute, out var uri)) return null;
        if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps) return null;
        return uri.Scheme + "://" + uri.Host.ToLowerInvariant() + ":" + uri.Port.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
