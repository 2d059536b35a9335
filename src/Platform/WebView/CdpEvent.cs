using System.Text.Json;

namespace Platform.WebView;

/// <summary>One protocol event: its method, its parameters (read in place: valid only while the event is being handled) and the session it came from (null for the browser's own).</summary>
public readonly record struct CdpEvent(string Method, JsonElement Params, string? SessionId);
