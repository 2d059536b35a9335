/*
 * Checks how ChromiumPage turns protocol messages into events, commands and log entries, without a
 * browser. The constructor scripts the answers that set-up needs, creates the page over the fake
 * transport and collects its events in lists. Each test then replays recorded or handmade
 * messages, or calls the page directly, and compares the lists, the log and the commands sent. The
 * fake delivers on the calling thread, so most results can be checked right after Replay; only
 * frame decoding has to be waited for.
 */
using System.Text.Json;
using Engine.Logging;
using Platform.WebView;

namespace Platform.Tests.WebView;

/// <summary>The page layer against message logs recorded from a real browser session, replayed through a fake transport.</summary>
public sealed class ChromiumPageTests : IDisposable
{
    /// <summary>
    /// Target serves as both the target id and the main frame's id in the scripted frame tree, and
    /// as the opener of new windows. Session is stamped on the events that the tests build
    /// themselves.
    /// </summary>
    private const string Target = "AB4EE3960892052DF690F783B8EC5FA7";
    private const string Session = "1737850B172530F63093FABC9F2B0D14";

    private readonly FakeCdpTransport _transport = new();
    private readonly RecordingLogSink _log = new();
    private readonly ChromiumPage _page;
    private readonly List<string> _events = new();
    private readonly List<float> _progress = new();
    private readonly List<WebViewMessage> _messages = new();

    public ChromiumPageTests()
    {
        EngineLog.SetSinks(_log);
        // These answers must be in place before CreateAsync, because the fake replies from inside
        // Send and gives an empty object for a method without a script.
        _transport.Results["Target.createTarget"] = $"{{\"targetId\":\"{Target}\"}}";
        _transport.Results["Target.attachToTarget"] = $"{{\"sessionId\":\"{Session}\"}}";
        _transport.Results["Page.getFrameTree"] = $"{{\"frameTree\":{{\"frame\":{{\"id\":\"{Target}\",\"url\":\"about:blank\"}}}}}}";
        // Blocking is acceptable here since the answers come during Send; the limit turns a
        // missing answer into a failure rather than a hang.
        _page = ChromiumPage.CreateAsync(new CdpConnection(_transport), 750, 1334).WaitAsync(TimeSpan.FromSeconds(10)).GetAwaiter().GetResult();
        // The handlers are attached after creation, so the lists hold nothing from set-up.
        _page.Started += url => _events.Add("started");
        _page.Finished += (url, ok) => _events.Add($"finished {url} {ok}");
        _page.ProgressChanged += _progress.Add;
        _page.MessageReceived += _messages.Add;
        _page.Crashed += reason => _events.Add("crashed");
    }

    public void Dispose() => EngineLog.SetSinks();

    private static string Fixture(string name) => File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Fixtures", "WebView", name));

    [Fact]
    public void Set_up_enables_the_domains_sizes_the_page_and_installs_the_bridge()
    {
        // Compares the complete list of commands in sending order, so adding, dropping or moving a
        // set-up command means changing this list too.
        var methods = _transport.Sent.Select(m => JsonDocument.Parse(m).RootElement.GetProperty("method").GetString()).ToArray();
        Assert.Equal(new[]
        {
            "Target.setDiscoverTargets", "Target.createTarget", "Target.attachToTarget", "Page.enable", "Runtime.enable", "Network.enable",
            "Page.setLifecycleEventsEnabled", "Runtime.addBinding", "Page.addScriptToEvaluateOnNewDocument", "Page.setDownloadBehavior",
            "Emulation.setDeviceMetricsOverride", "Page.getFrameTree",
        }, methods);
        // With flatten, the messages of the page session travel on the same connection and are
        // told apart by their sessionId.
        Assert.True(_transport.Calls("Target.attachToTarget")[0].GetProperty("params").GetProperty("flatten").GetBoolean());
        var metrics = _transport.Calls("Emulation.setDeviceMetricsOverride")[0];
        Assert.Equal((Session, 750, 1334, 1), (metrics.GetProperty("sessionId").GetString(), metrics.GetProperty("params").GetProperty("width").GetInt32(),
            metrics.GetProperty("params").GetProperty("height").GetInt32(), metrics.GetProperty("params").GetProperty("deviceScaleFactor").GetInt32()));
        Assert.Equal("__appBridge", _transport.Calls("Runtime.addBinding")[0].GetProperty("params").GetProperty("name").GetString());
    }

    [Fact]
    public void A_recorded_load_reports_start_rising_progress_finish_and_only_the_main_frames_message()
    {
        _transport.Replay(Fixture("good-navigation.log"));

        Assert.Equal(new[] { "started", "finished http://127.0.0.1:18777/index.html True" }, _events);
        Assert.Equal(0.1f, _progress[0]);
        Assert.Equal(1f, _progress[^1]);
        // Sorting must leave the list as it is, so progress may repeat a value but not fall.
        Assert.Equal(_progress.OrderBy(p => p), _progress);
        var message = Assert.Single(_messages);
        Assert.Equal(("LoginGame", "1", "http://127.0.0.1:18777"), (message.Path, message.Args["a"], message.Origin));
        // The recording also holds a post from a frame, which must end in a single warning and not
        // in the message list.
        Assert.Single(_log.Texts(LogKind.Warning), t => t == "web view ignored a page message from a frame other than the main page");
        Assert.Equal("http://127.0.0.1:18777/index.html", _page.Url);
    }

    [Fact]
    public void A_recorded_error_page_finishes_not_ok()
    {
        _transport.Replay(Fixture("good-navigation.log"));
        // Drops the events of the good load, so that only those of the failing one are compared.
        _events.Clear();
        _transport.Replay(Fixture("bad-navigation.log"));

        Assert.Equal(new[] { "started", "finished http://127.0.0.1:1/nothing False" }, _events);
    }

    [Theory]
    [InlineData("javascript:alert(1)")]
    [InlineData("file:///etc/passwd")]
    [InlineData("chrome://settings")]
    [InlineData("data:text/html,<b>x</b>")]
    [InlineData("http://")]
    [InlineData("")]
    public void Only_http_https_and_blank_urls_are_navigated(string url)
    {
        Assert.False(_page.Navigate(url));
        Assert.Empty(_transport.Calls("Page.navigate"));
    }

    [Fact]
    public void A_url_travels_as_a_json_parameter()
    {
        // Quotes, spaces and shell characters must come back unchanged after parsing, which holds
        // only if the URL is escaped as a JSON string.
        const string url = "http://127.0.0.1:1/a?x=\"'; rm -rf /\"&y=$(id)";
        Assert.True(_page.Navigate(url));
        Assert.Equal(url, _transport.Calls("Page.navigate").Single().GetProperty("params").GetProperty("url").GetString());
    }

    /// <summary>
    /// ParseMessage returns null for whatever it refuses. The arguments may be left out, but each
    /// value must be a string: channel "2" passes and channel 2 does not. Text that is not JSON, an
    /// array, and a missing or numeric path are refused as well.
    /// </summary>
    [Theory]
    [InlineData("{\"path\":\"Pay\",\"args\":{\"channel\":\"2\",\"payInfo\":\"p\"}}", true)]
    [InlineData("{\"path\":\"LaunchGame\"}", true)]
    [InlineData("{\"path\":\"Pay\",\"args\":{\"channel\":2}}", false)]
    [InlineData("{\"path\":3}", false)]
    [InlineData("{\"args\":{}}", false)]
    [InlineData("[\"Pay\"]", false)]
    [InlineData("Pay", false)]
    public void Page_messages_must_be_a_path_and_string_arguments(string payload, bool accepted) =>
        Assert.Equal(accepted, ChromiumPage.ParseMessage(payload, "http://a:1") != null);

    [Fact]
    public void An_oversized_message_is_ignored()
    {
        // Replayed first so that a page is loaded; the message that it brings is cleared before
        // the real check.
        _transport.Replay(Fixture("good-navigation.log"));
        _messages.Clear();
        // payInfo alone is as long as the limit, so the path and the JSON punctuation around it
        // push the payload over.
        var big = JsonSerializer.Serialize(new { path = "Pay", args = new { payInfo = new string('x', ChromiumPage.MaxMessageBytes) } });
        _transport.Replay(JsonSerializer.Serialize(new { method = "Runtime.bindingCalled", @params = new { name = "__appBridge", payload = big, executionContextId = 2 }, sessionId = Session }));
        Assert.Empty(_messages);
        Assert.Contains(_log.Texts(LogKind.Warning), t => t.Contains("longer than"));
    }

    [Fact]
    public void Dialogs_are_dismissed_at_once_and_a_crash_is_reported()
    {
        // In this raw string single braces are literal and only the doubled ones insert Session.
        // Each line is replayed as a message of its own.
        _transport.Replay($$"""
            {"method":"Page.javascriptDialogOpening","params":{"url":"http://127.0.0.1:18777/","message":"hi","type":"alert"},"sessionId":"{{Session}}"}
            {"method":"Inspector.targetCrashed","params":{},"sessionId":"{{Session}}"}
            """);

        var answer = Assert.Single(_transport.Calls("Page.handleJavaScriptDialog"));
        // The dialog is answered with accept false, during the replay and without any call from
        // the test.
        Assert.False(answer.GetProperty("params").GetProperty("accept").GetBoolean());
        Assert.Equal(new[] { "crashed" }, _events);
        Assert.True(_page.IsCrashed);
    }

    [Theory]
    [InlineData("http://127.0.0.1:18777/other.html", true)]
    [InlineData("https://elsewhere.example/", false)]
    public void A_new_window_is_closed_and_loaded_in_place_only_when_allowed(string url, bool loaded)
    {
        _page.AllowNewWindow = u => u.StartsWith("http://127.0.0.1:18777/");
        // Builds a target event; openerId is what ties a new window to the page under test.
        string Info(string method, string id, string u, bool opened) =>
            "{\"method\":\"" + method + "\",\"params\":{\"targetInfo\":{\"targetId\":\"" + id + "\",\"type\":\"page\",\"url\":\"" + u + "\"" +
            (opened ? ",\"openerId\":\"" + Target + "\"" : "") + "}}}";
        // W1 opens blank and learns its URL only from a later event, which is then sent twice. It
        // must still be closed once and loaded at most once. X has no opener, so it does not
        // belong to the page and must be left alone.
        _transport.Replay(string.Join("\n", Info("Target.targetCreated", "W1", "about:blank", true), Info("Target.targetInfoChanged", "W1", url, true),
            Info("Target.targetInfoChanged", "W1", url, true), Info("Target.targetCreated", "X", url, false)));

        Assert.Equal("W1", Assert.Single(_transport.Calls("Target.closeTarget")).GetProperty("params").GetProperty("targetId").GetString());
        // A URL that AllowNewWindow refuses still has its window closed, but nothing is loaded in
        // the page.
        Assert.Equal(loaded ? 1 : 0, _transport.Calls("Page.navigate").Count);
    }

    [Fact]
    public void Every_screencast_frame_is_acked_and_the_newest_wins()
    {
        _page.Frames.Start(750, 1334);
        var png = Convert.ToBase64String(TinyPng());
        for (var i = 1; i <= 3; i++)
            _transport.Replay($"{{\"method\":\"Page.screencastFrame\",\"params\":{{\"data\":\"{png}\",\"metadata\":{{}},\"sessionId\":{i}}},\"sessionId\":\"{Session}\"}}");

        // The acknowledgement repeats the frame's own integer sessionId from params, which is not
        // the string id of the page session.
        Assert.Equal(new[] { 1, 2, 3 }, _transport.Calls("Page.screencastFrameAck").Select(a => a.GetProperty("params").GetProperty("sessionId").GetInt32()));
        // This counts frames as they arrive, whether or not they have been decoded.
        Assert.Equal(3, _page.Frames.FramesReceived);
        // Start was called without a format, so this pins png as the default.
        Assert.Equal(png.Length > 0 ? "png" : "", _transport.Calls("Page.startScreencast")[0].GetProperty("params").GetProperty("format").GetString());
        _page.Frames.Stop();
        Assert.Single(_transport.Calls("Page.stopScreencast"));
    }

    [Fact]
    public void A_frame_reaches_the_texture_and_frames_that_are_not_whole_images_are_counted_and_logged()
    {
        // Quality 140 is out of range on purpose; the check further down expects it to be sent as
        // 100.
        _page.Frames.Start(2, 1, "jpeg", quality: 140);
        string Frame(string data, int id) => $"{{\"method\":\"Page.screencastFrame\",\"params\":{{\"data\":\"{data}\",\"sessionId\":{id}}},\"sessionId\":\"{Session}\"}}";
        var png = TinyPng();
        // The first frame is not base64. The second lacks its last 12 bytes, which are the whole
        // IEND chunk: 4 for the length, 4 for the type and 4 for the checksum.
        _transport.Replay(string.Join("\n", Frame("not base64!", 1), Frame(Convert.ToBase64String(png[..^12]), 2)));
        // Decoding ends later than Replay, so the test waits for both failures before it sends the
        // good frame. That keeps the counts and the order of the warnings definite.
        Assert.True(SpinWait.SpinUntil(() => _page.Frames.FramesFailed == 2, TimeSpan.FromSeconds(10)));
        _transport.Replay(Frame(Convert.ToBase64String(png), 3));
        Assert.True(SpinWait.SpinUntil(() => _page.Frames.FramesDecoded == 1, TimeSpan.FromSeconds(10)));

        var texture = new Engine.Rendering.Texture2D(2, 1);
        // Passing 0 says that nothing has been copied yet, so the frame is copied and its version
        // returned. It is 1 although two frames failed before it, so failures use up no version.
        Assert.Equal(1, _page.Frames.CopyNewestTo(texture, 0));
        Assert.Equal(new byte[] { 255, 0, 0, 255, 0, 0, 255, 255 }, texture.Pixels);
        // Passing the current version copies nothing: the same number comes back and the texture
        // stays at version 1.
        Assert.Equal(1, _page.Frames.CopyNewestTo(texture, 1));
        Assert.Equal(1, texture.Version);
        // Frames that cannot be decoded are acknowledged too, so all three have an answer.
        Assert.Equal(3, _transport.Calls("Page.screencastFrameAck").Count);
        Assert.Equal(100, _transport.Calls("Page.startScreencast")[0].GetProperty("params").GetProperty("quality").GetInt32());
        Assert.Equal(new[] { "web view frame is not base64 of at most 16777216 bytes", "web view frame could not be decoded: Png image is cut short (no end marker)" },
            _log.Texts(LogKind.Warning).Where(t => t.StartsWith("web view frame")));
    }

    /// <summary>A 2 x 1 PNG: a red pixel then a blue one.</summary>
    internal static byte[] TinyPng() => Convert.FromBase64String("iVBORw0KGgoAAAANSUhEUgAAAAIAAAABCAYAAAD0In+KAAAADklEQVR4nGP4z8AAQv8BD/kD/YURmXYAAAAASUVORK5CYII=");
}
