namespace Platform.WebView;

/// <summary>A protocol call that the browser answered with an error, that timed out, or whose connection closed.</summary>
public sealed class CdpException(string message) : Exception(message);
