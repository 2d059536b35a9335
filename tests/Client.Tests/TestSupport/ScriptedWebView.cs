using Platform.WebView;

namespace Client.Tests.TestSupport;

/// <summary>
/// A web view the test plays the browser for: it records what the game asks of it ("load URL", "show", "hide",
/// "eval SCRIPT", "back") and raises page events when the test says so. Show and hide complete at once. Main thread.
/// </summary>
public sealed class ScriptedWebView : IWebView
{
    public List<string> Calls { get; } = new();

    public bool IsAvailable => true;

    public string? UnavailableReason => null;

    public bool IsShown { get; private set; }

    public string? Url { get; private set; }

    public bool Load(string url)
    {
        Calls.Add("load " + url);
        Url = url;
        return true;
    }

    public void Show(float fadeSeconds = 0.4f, Action? completed = null)
    {
        Calls.Add("show");
        IsShown = true;
        completed?.Invoke();
    }

    public void Hide(float fadeSeconds = 0.4f, Action? completed = null)
    {
        Calls.Add("hide");
        IsShown = false;
        completed?.Invoke();
    }

    public void EvaluateJavaScript(string script, Action<string?>? completed = null)
    {
        Calls.Add("eval " + script);
        completed?.Invoke(null);
    }

    public void GoBack() => Calls.Add("back");

    /// <summary>Plays the page at <see cref="Url"/> finishing its load.</summary>
    public void FinishLoad() => OnPageFinished?.Invoke(Url ?? "about:blank", true);

#pragma warning disable CS0067
    public event Action<string>? OnPageStarted;
    public event Action<float>? OnProgressChanged;
    public event Action<WebViewMessage>? OnMessageReceived;
#pragma warning restore CS0067

    public event Action<string, bool>? OnPageFinished;

    public Func<bool>? OnShouldClose { get; set; }
}
