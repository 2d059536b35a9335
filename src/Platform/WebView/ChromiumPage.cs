/*
 * Drives one browser tab over a shared DevTools connection and turns protocol events into page
 * notices. CreateAsync opens the tab, attaches a session, subscribes OnEvent and then enables the
 * protocol domains. Commands go out through Call when the answer matters, or through Post when a
 * failure need only be logged. OnEvent treats events without a session as news of other windows,
 * and the page's own events as changes to load state, script contexts and frames. Load state
 * changes under the lock, and notices are raised after it is released, so a handler may call back
 * into the page.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Engine.Logging;

namespace Platform.WebView;

/// <summary>
/// One page (tab) of a <see cref="ChromiumProcess"/> on a flattened session: navigation with started, progress and
/// finished notices, script evaluation, page-to-app messages through the "__appBridge" binding (accepted only from
/// the main frame's default context, as <c>{path, args}</c> JSON of at most <see cref="MaxMessageBytes"/>), dialogs
/// dismissed at once, new windows closed (their URL loaded here when <see cref="AllowNewWindow"/> says so),
/// downloads denied, renderer crashes reported, and the screencast frames handed to <see cref="Frames"/>.
/// <para>
/// Threading: calls may come from any thread and never wait; protocol events are handled on the connection's
/// reader thread, which also raises this type's events (the game side moves them to its main thread). State kept
/// between events is guarded by one lock.
/// </para>
/// </summary>
public sealed class ChromiumPage : IDisposable
{
    /// <summary>The largest page message accepted: 64 KiB of JSON.</summary>
    public const int MaxMessageBytes = 64 * 1024;

    public const string BindingName = "__appBridge";

    /// <summary>The script every new document of the page runs first: <c>appBridge.post(path, args)</c>.</summary>
    public const string BridgeShim =
        "(function(){var b=window." + BindingName + ";if(!b||window.appBridge)return;" +
        "window.appBridge={post:function(path,args){b(JSON.stringify({path:String(path),args:args||{}}));}};})();";

    private readonly CdpConnection _cdp;
    private readonly object _gate = new();
    /// <summary>
    /// Live script contexts by id, kept current by the Runtime events; OnBindingCalled looks up the
    /// sender of a page message here.
    /// </summary>
    private readonly Dictionary<long, (string FrameId, string Origin, bool IsDefault)> _contexts = new();
    /// <summary>
    /// Ids of counted requests still in flight in the current load. A redirect reuses its request's
    /// id, so the set keeps it from being counted twice.
    /// </summary>
    private readonly HashSet<string> _requests = new(StringComparer.Ordinal);
    /// <summary>
    /// Target ids of new windows already dealt with, so that repeated change notices for one window
    /// have no further effect.
    /// </summary>
    private readonly HashSet<string> _pendingWindows = new(StringComparer.Ordinal);
    private string _mainFrameId = "";
    /// <summary>
    /// Identifies the main frame's last committed document; requests with another loader id do not
    /// count towards progress.
    /// </summary>
    private string _loaderId = "";
    private string _url = "about:blank";
    /// <summary>
    /// True while no load is running. It starts true, so network and load events are ignored until
    /// the main frame reports that it started loading.
    /// </summary>
    private bool _loaded = true;
    /// <summary>
    /// Set when the navigate call fails or is answered with an error. The next Navigate clears it,
    /// not the start of loading.
    /// </summary>
    private bool _navigationFailed;
    /// <summary>
    /// Set when the committed document is the browser's error page; each new load start clears it.
    /// </summary>
    private bool _unreachable;
    private int _started;
    private int _finished;
    /// <summary>
    /// The highest value reported in this load; ReportProgress raises nothing at or below it.
    /// </summary>
    private float _progress = 1f;
    private bool _crashed;
    private bool _disposed;

    /// <summary>
    /// Private because a page is usable only after the set-up calls that CreateAsync makes once the
    /// object exists.
    /// </summary>
    private ChromiumPage(CdpConnection cdp, string targetId, string sessionId)
    {
        _cdp = cdp;
        TargetId = targetId;
        SessionId = sessionId;
        Frames = new FrameFeed(cdp, sessionId);
    }

    public string TargetId { get; }

    public string SessionId { get; }

    /// <summary>The screencast frames of this page.</summary>
    public FrameFeed Frames { get; }

    /// <summary>The URL of the main frame's last committed navigation.</summary>
    public string Url
    {
        get
        {
            lock (_gate) return _url;
        }
    }

    public bool IsCrashed
    {
        get
        {
            lock (_gate) return _crashed;
        }
    }

    /// <summary>Decides whether the URL a new window asked for is loaded in this page; refused when null or false.</summary>
    public Func<string, bool>? AllowNewWindow { get; set; }

    public event Action<string>? Started;

    /// <summary>The URL and whether it loaded: false when navigating failed or the browser shows its error page.</summary>
    public event Action<string, bool>? Finished;

    /// <summary>0..1, never decreasing within one navigation.</summary>
    public event Action<float>? ProgressChanged;

    public event Action<WebViewMessage>? MessageReceived;

    public event Action<string>? Crashed;

    /// <summary>Opens a page of <paramref name="width"/> x <paramref name="height"/> CSS pixels; the task fails with <see cref="CdpException"/>.</summary>
    public static async Task<ChromiumPage> CreateAsync(CdpConnection cdp, int width, int height)
    {
        // Discovery makes the browser send the targetCreated and targetInfoChanged notices through
        // which OnTargetInfo learns of new windows.
        await cdp.SendAsync("Target.setDiscoverTargets", new JsonObject { ["discover"] = true }).ConfigureAwait(false);
        var created = await cdp.SendAsync("Target.createTarget", new JsonObject { ["url"] = "about:blank" }).ConfigureAwait(false);
        var targetId = created.GetProperty("targetId").GetString()!;
        // A flattened session shares this connection and marks its events with the session id,
        // which OnEvent filters on.
        var attached = await cdp.SendAsync("Target.attachToTarget", new JsonObject { ["targetId"] = targetId, ["flatten"] = true }).ConfigureAwait(false);
        var sessionId = attached.GetProperty("sessionId").GetString()!;
        var page = new ChromiumPage(cdp, targetId, sessionId);
        // Subscribed before the domains are enabled: Runtime.enable reports the contexts that
        // already exist, and a page message from a context missed here would be refused as
        // unknown.
        cdp.EventReceived += page.OnEvent;
        await page.Call("Page.enable").ConfigureAwait(false);
        await page.Call("Runtime.enable").ConfigureAwait(false);
        await page.Call("Network.enable").ConfigureAwait(false);
        await page.Call("Page.setLifecycleEventsEnabled", new JsonObject { ["enabled"] = true }).ConfigureAwait(false);
        // The binding supplies the raw function that the shim wraps as appBridge.post; the shim
        // does nothing in a document where the binding is absent.
        await page.Call("Runtime.addBinding", new JsonObject { ["name"] = BindingName }).ConfigureAwait(false);
        await page.Call("Page.addScriptToEvaluateOnNewDocument", new JsonObject { ["source"] = BridgeShim }).ConfigureAwait(false);
        await page.Call("Page.setDownloadBehavior", new JsonObject { ["behavior"] = "deny" }).ConfigureAwait(false);
        page.SetSize(width, height);
        // The main frame's id must be known before the first navigation, because
        // frameStartedLoading is compared with it and would otherwise be taken for a subframe's.
        var tree = await page.Call("Page.getFrameTree").ConfigureAwait(false);
        lock (page._gate) page._mainFrameId = tree.GetProperty("frameTree").GetProperty("frame").GetProperty("id").GetString() ?? "";
        return page;
    }

    /// <summary>Sets the page's viewport (CSS pixels, device scale 1, mobile).</summary>
    public void SetSize(int width, int height) =>
        Post("Emulation.setDeviceMetricsOverride", new JsonObject
        {
            ["width"] = width, ["height"] = height, ["deviceScaleFactor"] = 1, ["mobile"] = true,
        });

    /// <summary>Loads <paramref name="url"/> (http, https or about:blank only; false, with a warning, for anything else).</summary>
    public bool Navigate(string url)
    {
        if (!WebViewUrl.IsAllowed(url))
        {
            EngineLog.Warning("web view refused to load a URL that is not http, https or about:blank");
            return false;
        }
        // Cleared before the call is sent, so that a failure answer to this call cannot be wiped
        // out by its own reset.
        lock (_gate)
        {
            _navigationFailed = false;
            _crashed = false;
        }
        // There are two kinds of failure. An answer with errorText only sets the flag, and a load
        // event that follows reports Finished with false. When the call itself fails, by time-out
        // or a closed connection, Finished is raised here at once. This continuation runs on a
        // pool thread.
        _cdp.SendAsync("Page.navigate", new JsonObject { ["url"] = url }, SessionId).ContinueWith(t =>
        {
            if (t.IsCompletedSuccessfully && !t.Result.TryGetProperty("errorText", out _)) return;
            var reason = t.IsCompletedSuccessfully ? t.Result.GetProperty("errorText").GetString() : t.Exception?.GetBaseException().Message;
            EngineLog.Warning("web view navigation failed: " + reason);
            lock (_gate) _navigationFailed = true;
            if (!t.IsCompletedSuccessfully) Finished?.Invoke(url, false);
        }, TaskScheduler.Default);
        // True means only that the URL was accepted and the call made; the outcome comes through
        // Finished.
        return true;
    }

    public void Reload() => Post("Page.reload", new JsonObject());

    /// <summary>
    /// Uses the page's own history, so it does nothing when there is no earlier entry.
    /// </summary>
    public void GoBack() => Evaluate("history.back()", null);

    /// <summary>Evaluates <paramref name="expression"/> in the main frame; <paramref name="done"/> gets the value as JSON text (null on failure), on the reader's side.</summary>
    public void Evaluate(string expression, Action<string?>? done)
    {
        // The value is returned as JSON instead of a remote handle, a promise is not awaited, and
        // the browser stops the script after 5000 ms, which is within the connection's default
        // ten-second wait.
        var call = Call("Runtime.evaluate", new JsonObject
        {
            ["expression"] = expression, ["returnByValue"] = true, ["awaitPromise"] = false, ["timeout"] = 5000,
        });
        call.ContinueWith(t =>
        {
            if (!t.IsCompletedSuccessfully)
            {
                EngineLog.Warning("web view script failed: " + t.Exception!.GetBaseException().Message);
                done?.Invoke(null);
                return;
            }
            // A script that throws still gets a successful protocol answer; the exception is found
            // only in this member.
            if (t.Result.TryGetProperty("exceptionDetails", out var details))
            {
                EngineLog.Warning("web view script threw: " + (details.TryGetProperty("text", out var text) ? text.GetString() : "an exception"));
                done?.Invoke(null);
                return;
            }
            // The text is raw JSON: 1+1 gives 2, and a string keeps its quotes. A result without a
            // value, such as undefined, gives the text "null", which differs from the null
            // reference passed on failure.
            done?.Invoke(t.Result.TryGetProperty("result", out var r) && r.TryGetProperty("value", out var v) ? v.GetRawText() : "null");
        }, TaskScheduler.Default);
    }

    /// <summary>A mouse event at page coordinates: "mousePressed", "mouseReleased", "mouseMoved" or "mouseWheel".</summary>
    public void DispatchMouse(string type, float x, float y, string button = "none", int clickCount = 0, float deltaX = 0, float deltaY = 0)
    {
        var p = new JsonObject { ["type"] = type, ["x"] = x, ["y"] = y, ["button"] = button, ["clickCount"] = clickCount };
        if (type == "mouseWheel")
        {
            p["deltaX"] = deltaX;
            p["deltaY"] = deltaY;
        }
        Post("Input.dispatchMouseEvent", p);
    }

    public void InsertText(string text) => Post("Input.insertText", new JsonObject { ["text"] = text });

    /// <summary>A key press and release: <paramref name="key"/> and <paramref name="code"/> as the DOM names them, with its Windows key code.</summary>
    public void DispatchKey(string key, string code, int windowsVirtualKeyCode)
    {
        // The press must go out before the release. A raw key down inserts no text by itself;
        // typed text goes through InsertText.
        foreach (var type in new[] { "rawKeyDown", "keyUp" })
            Post("Input.dispatchKeyEvent", new JsonObject
            {
                ["type"] = type, ["key"] = key, ["code"] = code, ["windowsVirtualKeyCode"] = windowsVirtualKeyCode,
                ["nativeVirtualKeyCode"] = windowsVirtualKeyCode,
            });
    }

    private Task<JsonElement> Call(string method, JsonObject? parameters = null) => _cdp.SendAsync(method, parameters, SessionId);

    private void Post(string method, JsonObject? parameters) => _cdp.Post(method, parameters, SessionId);

    /// <summary>
    /// Runs on the connection's reader thread, which also delivers the answers to calls. Waiting
    /// for a call here would block its own answer, so commands are posted. The parameters must not
    /// be kept after returning.
    /// </summary>
    private void OnEvent(CdpEvent e)
    {
        if (e.SessionId == null)
        {
            if (e.Method is "Target.targetCreated" or "Target.targetInfoChanged") OnTargetInfo(e.Params.GetProperty("targetInfo"));
            return;
        }
        // Pages may share the connection, and each subscriber sees the events of the others'
        // sessions.
        if (e.SessionId != SessionId) return;
        var p = e.Params;
        switch (e.Method)
        {
            case "Page.frameStartedLoading":
                // Subframes report loading too; only the main frame starts a new load here.
                if (Str(p, "frameId") != MainFrame()) return;
                lock (_gate)
                {
                    _loaded = false;
                    _started = 0;
                    _finished = 0;
                    _requests.Clear();
                    _progress = 0.1f;
                    _unreachable = false;
                }
                // Url is the last committed address; the new one becomes known when frameNavigated
                // arrives.
                Started?.Invoke(Url);
                ProgressChanged?.Invoke(0.1f);
                break;
            case "Page.frameNavigated":
            {
                var frame = p.GetProperty("frame");
                // Only a subframe has a parent, so what follows handles main-frame commits alone.
                if (frame.TryGetProperty("parentId", out _)) return;
                lock (_gate)
                {
                    // Taken again at each commit, so later comparisons still match if the main
                    // frame's id has changed.
                    _mainFrameId = Str(frame, "id");
                    _url = Str(frame, "url");
                    _loaderId = Str(frame, "loaderId");
                    _unreachable = frame.TryGetProperty("unreachableUrl", out var unreachable) && unreachable.GetString() is { Length: > 0 };
                    // An error page has an address of its own; the one that could not be reached
                    // is kept instead, so Finished names the page that was asked for.
                    if (_unreachable) _url = unreachable.GetString()!;
                }
                break;
            }
            case "Network.requestWillBeSent":
                lock (_gate)
                {
                    // Leaves out requests made after the load event and those belonging to another
                    // document, such as a subframe's.
                    if (_loaded || Str(p, "loaderId") != _loaderId) return;
                    if (_requests.Add(Str(p, "requestId"))) _started++;
                }
                ReportProgress();
                break;
            case "Network.loadingFinished":
            case "Network.loadingFailed":
                lock (_gate)
                {
                    // Requests that were not counted at their start are not counted at their end,
                    // so _finished cannot exceed _started.
                    if (_loaded || !_requests.Remove(Str(p, "requestId"))) return;
                    _finished++;
                }
                ReportProgress();
                break;
            case "Page.loadEventFired":
            {
                string url;
                bool ok;
                lock (_gate)
                {
                    // Lets each started load finish once; a further load event without a new start
                    // is ignored.
                    if (_loaded) return;
                    _loaded = true;
                    _progress = 1f;
                    url = _url;
                    // Fails if either the navigate call reported an error or the browser committed
                    // its error page.
                    ok = !_navigationFailed && !_unreachable;
                }
                ProgressChanged?.Invoke(1f);
                Finished?.Invoke(url, ok);
                break;
            }
            case "Runtime.executionContextCreated":
            {
                var context = p.GetProperty("context");
                var aux = context.TryGetProperty("auxData", out var a) ? a : default;
                // A context without auxData gets an empty frame id and is not default, so
                // OnBindingCalled refuses its messages.
                var frameId = aux.ValueKind == JsonValueKind.Object ? Str(aux, "frameId") : "";
                var isDefault = aux.ValueKind == JsonValueKind.Object && aux.TryGetProperty("isDefault", out var d) && d.ValueKind == JsonValueKind.True;
                lock (_gate) _contexts[context.GetProperty("id").GetInt64()] = (frameId, Str(context, "origin"), isDefault);
                break;
            }
            case "Runtime.executionContextDestroyed":
                lock (_gate) _contexts.Remove(p.GetProperty("executionContextId").GetInt64());
                break;
            case "Runtime.executionContextsCleared":
                // Forgets all contexts at once, so a late message from a discarded document finds
                // no entry.
                lock (_gate) _contexts.Clear();
                break;
            case "Runtime.bindingCalled":
                OnBindingCalled(p);
                break;
            case "Page.javascriptDialogOpening":
                // A dialog blocks the page's script until it is answered, so it is declined
                // without asking the app.
                EngineLog.Info($"web view dismissed a {Str(p, "type")} dialog of the page");
                Post("Page.handleJavaScriptDialog", new JsonObject { ["accept"] = false });
                break;
            case "Inspector.targetCrashed":
                // Stays set until the next Navigate.
                lock (_gate) _crashed = true;
                EngineLog.Error("web view: the page's renderer crashed");
                Crashed?.Invoke("the page's renderer crashed");
                break;
            case "Page.screencastFrame":
                Frames.OnFrame(p);
                break;
        }
    }

    private void OnBindingCalled(JsonElement p)
    {
        if (Str(p, "name") != BindingName) return;
        // A missing context id becomes -1, which the lookup below treats as unknown.
        var contextId = p.TryGetProperty("executionContextId", out var c) ? c.GetInt64() : -1;
        (string FrameId, string Origin, bool IsDefault) context;
        string main;
        lock (_gate)
        {
            // Read under the same lock as the context, so the frame comparison uses one consistent
            // state.
            main = _mainFrameId;
            if (!_contexts.TryGetValue(contextId, out context))
            {
                EngineLog.Warning("web view ignored a page message from an unknown context");
                return;
            }
        }
        // The default-context test also shuts out isolated script worlds that run inside the main
        // frame.
        if (context.FrameId != main || !context.IsDefault)
        {
            EngineLog.Warning("web view ignored a page message from a frame other than the main page");
            return;
        }
        var payload = Str(p, "payload");
        // The limit counts UTF-8 bytes, not characters, and is checked before parsing: 40,000
        // letters é make 80,000 bytes and are refused, since the limit is 65,536.
        if (System.Text.Encoding.UTF8.GetByteCount(payload) > MaxMessageBytes)
        {
            EngineLog.Warning($"web view ignored a page message longer than {MaxMessageBytes} bytes");
            return;
        }
        var message = ParseMessage(payload, context.Origin);
        if (message == null)
        {
            EngineLog.Warning("web view ignored a page message that is not {path, args} with string values");
            return;
        }
        MessageReceived?.Invoke(message);
    }

    /// <summary>A <c>{path: string, args: {string: string}}</c> payload as a message, or null for any other shape.</summary>
    public static WebViewMessage? ParseMessage(string payload, string origin)
    {
        try
        {
            using var document = JsonDocument.Parse(payload);
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("path", out var path) || path.ValueKind != JsonValueKind.String) return null;
            var args = new Dictionary<string, string>(StringComparer.Ordinal);
            // Args may be left out: {"path":"a"} gives a message with no arguments.
            if (root.TryGetProperty("args", out var a))
            {
                if (a.ValueKind != JsonValueKind.Object) return null;
                foreach (var member in a.EnumerateObject())
                {
                    // One value that is not a string refuses the whole message, so
                    // {"path":"a","args":{"n":1}} gives null. If a name is repeated, its last
                    // value wins.
                    if (member.Value.ValueKind != JsonValueKind.String) return null;
                    args[member.Name] = member.Value.GetString()!;
                }
            }
            // Falls back to the origin as the browser gave it when OriginOf returns null.
            return new WebViewMessage(path.GetString()!, args, WebViewUrl.OriginOf(origin) ?? origin);
        }
        catch (JsonException)
        {
            return null;
        }
    }

    private void OnTargetInfo(JsonElement info)
    {
        // Notices cover targets across the whole browser; only pages opened by this one are
        // handled.
        if (Str(info, "type") != "page" || Str(info, "openerId") != TargetId) return;
        var id = Str(info, "targetId");
        var url = Str(info, "url");
        lock (_gate)
        {
            // A window first appears blank and learns its URL in a later change notice; each is handled once.
            if (url is "" or "about:blank" || !_pendingWindows.Add(id)) return;
        }
        // The window is closed whatever the app decides; an approved URL is loaded in this page
        // instead.
        _cdp.Post("Target.closeTarget", new JsonObject { ["targetId"] = id });
        // With no callback the comparison with true fails, so the window is refused. An approved
        // URL must also pass the URL check.
        if (AllowNewWindow?.Invoke(url) == true && WebViewUrl.IsAllowed(url))
        {
            EngineLog.Info("web view opens a new window's page in place");
            Navigate(url);
        }
        else EngineLog.Warning("web view refused a new window");
    }

    private void ReportProgress()
    {
        float value;
        lock (_gate)
        {
            // Requests fill the range from 0.1 to 0.9, and the load event supplies the final 1.
            // With 2 of 4 finished the value is 0.5; if 4 more then start, 2 of 8 gives 0.3, which
            // is not reported because it is lower.
            var fresh = 0.1f + 0.8f * (_started == 0 ? 0f : (float)_finished / _started);
            if (fresh <= _progress) return;
            _progress = value = fresh;
        }
        ProgressChanged?.Invoke(value);
    }

    private string MainFrame()
    {
        lock (_gate) return _mainFrameId;
    }

    /// <summary>
    /// Gives an empty string when the element is not an object, or the member is missing or not a
    /// string, so callers can compare without null checks.
    /// </summary>
    private static string Str(JsonElement e, string name) =>
        e.ValueKind == JsonValueKind.Object && e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString()! : "";

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        // Unsubscribed first, so that the events caused by closing the tab are no longer handled
        // here.
        _cdp.EventReceived -= OnEvent;
        Frames.Dispose();
        // Sent without a session id, because closing a target is asked of the browser, not of the
        // page. Nothing waits for the answer.
        _cdp.Post("Target.closeTarget", new JsonObject { ["targetId"] = TargetId });
    }
}
