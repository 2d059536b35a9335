namespace Platform.WebView;

/// <summary>
/// The web view where no browser runs: unavailable with its reason, loads nothing, answers every script with null
/// at once, raises no page events; show and hide only set the flag and complete at once. Main thread.
/// </summary>
public sealed class NullWebView : IWebView
{
    public NullWebView(string reason) => UnavailableReason = reason;

    public bool IsAvailable => false;

    public string? UnavailableReason { get; }

    public bool IsShown { get; private set; }

    public bool Load(string url) => false;

    public void Show(float fadeSeconds = 0.4f, Action? completed = null)
    {
        IsShown = true;
        completed?.Invoke();
    }

    public void Hide(float fadeSeconds = 0.4f, Action? completed = null)
    {
        IsShown = false;
        completed?.Invoke();
    }

    public void EvaluateJavaScript(string script, Action<string?>? completed = null) => completed?.Invoke(null);

    public void GoBack()
    {
    }

#pragma warning disable CS0067
    public event Action<string>? OnPageStarted;
    public event Action<string, bool>? OnPageFinished;
    public event Action<float>? OnProgressChanged;
    public event Action<WebViewMessage>? OnMessageReceived;
#pragma warning restore CS0067

    public Func<bool>? OnShouldClose { get; set; }
}
