namespace Platform.WebView;

/// <summary>
/// An embedded web view as the game code sees it: load a URL, show and hide (with a fade where the view draws),
/// evaluate script, page started / finished / progress notices, page-to-app messages, and the back-key question.
/// Every member and every event belongs to the game's main thread.
/// </summary>
public interface IWebView
{
    /// <summary>False when no browser can run here; <see cref="UnavailableReason"/> says why.</summary>
    bool IsAvailable { get; }

    string? UnavailableReason { get; }

    bool IsShown { get; }

    /// <summary>Loads an http, https or about:blank URL; false, loading nothing, for any other text.</summary>
    bool Load(string url);

    /// <summary>Shows the page, fading in over <paramref name="fadeSeconds"/>; <paramref name="completed"/> runs once it is fully shown.</summary>
    void Show(float fadeSeconds = 0.4f, Action? completed = null);

    /// <summary>Hides the page, fading out over <paramref name="fadeSeconds"/>; <paramref name="completed"/> runs once it is hidden.</summary>
    void Hide(float fadeSeconds = 0.4f, Action? completed = null);

    /// <summary>Evaluates script in the page; <paramref name="completed"/> gets the value as JSON text, or null when it failed.</summary>
    void EvaluateJavaScript(string script, Action<string?>? completed = null);

    /// <summary>Goes back in the page's history.</summary>
    void GoBack();

    event Action<string>? OnPageStarted;

    /// <summary>The URL and whether the page loaded (false for a failed navigation or an error page).</summary>
    event Action<string, bool>? OnPageFinished;

    /// <summary>0..1.</summary>
    event Action<float>? OnProgressChanged;

    event Action<WebViewMessage>? OnMessageReceived;

    /// <summary>Asked when the back key would close the view; false keeps it open.</summary>
    Func<bool>? OnShouldClose { get; set; }
}
