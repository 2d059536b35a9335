namespace Platform.WebView;

/// <summary>
/// A message the page sent to the app: a path, a map of string arguments, and the origin ("scheme://host:port") of
/// the page that sent it (always the main frame's; messages from other frames never arrive).
/// </summary>
public sealed record WebViewMessage(string Path, IReadOnlyDictionary<string, string> Args, string Origin);
