using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Runtime.InteropServices;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace ConfigService;

/// <summary>
/// The configuration service of a local run: serves the version file, the game configuration, the funnel report and
/// the sensitive-word list over HTTP on 127.0.0.1 only, so the whole launch chain runs on one machine. Port 0 takes
/// a free port (<see cref="Port"/> tells which). Requests are recorded as <see cref="RequestRecording"/> says (the
/// newest 1,000 with cut bodies unless asked otherwise); faults can be queued per endpoint. Request bodies above
/// <see cref="MaxRequestBodyBytes"/> are refused with 413. The service takes no signals of its own: its owner stops it.
/// Requests are handled on the server's worker threads; <see cref="Content"/>, the fault queue and the record are
/// safe to use from any thread.
/// </summary>
public sealed class LocalConfigService : IDisposable, IAsyncDisposable
{
    public const string VersionPath = "/ver";
    public const string VmsPath = "/vms";
    public const string VmsAuditPath = "/vms-audit";
    public const string ProcessLogPath = "/processlog";
    public const string DirtyWordsPath = "/dirty.json";
    public const string SendCodePath = "/sdk/sdklogin/v1/dovrine/sdk_send_code";
    public const string LoginPhonePath = "/sdk/sdklogin/v1/dovrine/login_phone";
    public const string DovrineLoginPath = "/acc/account/v1/dovrine_login";
    public const string MallPath = "/mall";
    public const string MallMePath = "/mallsrv/v1/me";
    public const string EnvironmentVersionPath = "/publish/Version";

    /// <summary>The environments whose version files "/publish/Version/{env}/{appVersion}/version.json" answers.</summary>
    public static readonly IReadOnlyList<string> Environments = new[] { "dev", "dev2", "dev3", "design", "design_1", "sit", "sit2" };

    /// <summary>The largest request body accepted (1 MiB); the client's requests are a few hundred bytes.</summary>
    public const long MaxRequestBodyBytes = 1024 * 1024;

    /// <summary>The agreement pages: "/cdn/protocol/{name}.html" for these names only.</summary>
    public static readonly IReadOnlyList<string> ProtocolPages = new[] { "用户服务协议", "隐私政策", "用户协议", "隐私协议", "用户注销协议" };

    private static readonly JsonSerializerOptions Compact = new() { WriteIndented = false };

    private readonly WebApplication _app;
    private readonly Func<double> _clock;
    private readonly object _gate = new();
    private readonly LinkedList<RecordedRequest> _requests = new();
    private readonly RequestRecording _recording;
    private readonly Dictionary<ServiceEndpoint, Queue<FaultKind>> _faults = new();
    private readonly CancellationTokenSource _stopping = new();
    private bool _stopped;

    private LocalConfigService(WebApplication app, Func<double> clock, ServiceContent content, RequestRecording recording)
    {
        _app = app;
        _recording = recording;
        _clock = clock;
        Content = content;
    }

    /// <summary>Answers of the next requests; change it between requests.</summary>
    public ServiceContent Content { get; }

    /// <summary>Codes, tokens and platform logins of the account endpoints.</summary>
    public Account.AccountState Accounts { get; } = new();

    /// <summary>The chat-completion endpoint: its expected token and its fault queue.</summary>
    public Chat.ChatCompletionEndpoint Chat { get; } = new();

    /// <summary>Where issued codes are announced (the number masked); the console of a stand-alone run, nothing in tests.</summary>
    public Action<string>? Announce { get; set; }

    /// <summary>
    /// The content host under "/cdn" (the "cdn" URL of the configuration answer): its root folder, faults and
    /// request counters. Its requests are counted there, not in <see cref="Requests"/>.
    /// </summary>
    public ContentHost.ContentHostState ContentHost { get; private set; } = null!;

    /// <summary>The content host's folder when none is given: "ContentHost" beside the app, where its build lays the package out.</summary>
    public static string DefaultContentRoot => Path.Combine(AppContext.BaseDirectory, "ContentHost");

    public int Port { get; private set; }

    /// <summary>"http://127.0.0.1:&lt;port&gt;".</summary>
    public string BaseUrl => $"http://127.0.0.1:{Port}";

    /// <summary>The URL the client's "versionFileUrl" points at.</summary>
    public string VersionFileBaseUrl => BaseUrl + VersionPath;

    public string ProcessLogUrl => BaseUrl + ProcessLogPath;

    /// <summary>A copy of the recorded requests, in arrival order (see <see cref="RequestRecording"/>).</summary>
    public IReadOnlyList<RecordedRequest> Requests
    {
        get
        {
            lock (_gate) return _requests.ToArray();
        }
    }

    /// <summary>
    /// Starts the service on 127.0.0.1:<paramref name="port"/> and returns once it listens. <paramref name="clock"/>
    /// stamps recorded requests (seconds; a stopwatch since start when null). The content host serves
    /// <paramref name="contentRoot"/> (<see cref="DefaultContentRoot"/> when null); <paramref name="recording"/> is
    /// <see cref="RequestRecording.Bounded"/> when null. A port outside 0..65535 is a caller's fault
    /// (<see cref="ArgumentOutOfRangeException"/>); a port that cannot be bound throws an exception for which
    /// <see cref="IsBindFailure"/> is true.
    /// </summary>
    public static LocalConfigService Start(int port = 0, ServiceContent? content = null, Func<double>? clock = null, string? contentRoot = null,
        RequestRecording? recording = null)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(port);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(port, IPEndPoint.MaxPort);
        return StartServing(k => k.Listen(IPAddress.Loopback, port), null, content, clock, contentRoot, recording);
    }

    /// <summary>
    /// Binds 127.0.0.1:<paramref name="port"/> (0 takes a free port) and listens at once, before the service runs:
    /// connections made meanwhile wait in the socket's queue until <see cref="Start(Socket, ServiceContent?, Func{double}?, string?, RequestRecording?)"/>
    /// serves them, so an owner can start the service beside other work and still have the port answer from the
    /// first moment. Null where the system cannot hand a listening socket to the server; the owner then uses
    /// <see cref="Start(int, ServiceContent?, Func{double}?, string?, RequestRecording?)"/>. A port that cannot be
    /// bound throws an exception for which <see cref="IsBindFailure"/> is true; one outside 0..65535 is a caller's fault.
    /// </summary>
    public static Socket? Listen(int port)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(port);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(port, IPEndPoint.MaxPort);
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS()) return null;
        var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        try
        {
            socket.Bind(new IPEndPoint(IPAddress.Loopback, port));
            socket.Listen(ListenBacklog);
            return socket;
        }
        catch
        {
            socket.Dispose();
            throw;
        }
    }

    /// <summary>
    /// Starts the service on a socket <see cref="Listen"/> returned, answering the connections already waiting on it,
    /// and returns once it serves. The server keeps a descriptor of its own; <paramref name="listener"/> is closed.
    /// </summary>
    public static LocalConfigService Start(Socket listener, ServiceContent? content = null, Func<double>? clock = null, string? contentRoot = null,
        RequestRecording? recording = null)
    {
        ArgumentNullException.ThrowIfNull(listener);
        var port = ((IPEndPoint)listener.LocalEndPoint!).Port;
        var handle = dup((int)listener.Handle);
        if (handle < 0) throw new IOException("the listening socket could not be handed to the server (dup failed, errno " + Marshal.GetLastPInvokeError() + ")");
        try
        {
            return StartServing(k => k.ListenHandle((ulong)handle), port, content, clock, contentRoot, recording);
        }
        finally
        {
            listener.Dispose();
        }
    }

    /// <summary>How many connections may wait on a socket from <see cref="Listen"/> before the service serves them.</summary>
    private const int ListenBacklog = 512;

    [DllImport("libc", SetLastError = true)]
    private static extern int dup(int fd);

    private static LocalConfigService StartServing(Action<Microsoft.AspNetCore.Server.Kestrel.Core.KestrelServerOptions> listen, int? port,
        ServiceContent? content, Func<double>? clock, string? contentRoot, RequestRecording? recording)
    {
        // The emptiest web host that serves the routes: Kestrel without its HTTPS and settings-file layers, routing,
        // logging with no provider, and no settings files or environment layers at all. The content root is the
        // service's own folder, not the working directory.
        var builder = WebApplication.CreateEmptyBuilder(new WebApplicationOptions { ContentRootPath = AppContext.BaseDirectory });
        builder.WebHost.UseKestrelCore();
        builder.Services.AddRoutingCore();
        builder.Services.AddLogging();
        builder.Services.AddSingleton<Microsoft.Extensions.Hosting.IHostLifetime, QuietHostLifetime>();
        builder.Services.Configure<Microsoft.Extensions.Hosting.HostOptions>(o => o.ShutdownTimeout = TimeSpan.FromSeconds(1));
        builder.WebHost.ConfigureKestrel(k =>
        {
            k.Limits.MaxRequestBodySize = MaxRequestBodyBytes;
            listen(k);
        });
        var app = builder.Build();
        var watch = Stopwatch.StartNew();
        var service = new LocalConfigService(app, clock ?? (() => watch.Elapsed.TotalSeconds), content ?? new ServiceContent(), recording ?? RequestRecording.Bounded);
        service.ContentHost = new ContentHost.ContentHostState(contentRoot ?? DefaultContentRoot);
        service.MapRoutes();
        global::ConfigService.ContentHost.ContentHostEndpoints.Map(app, service.ContentHost);
        try
        {
            app.StartAsync().GetAwaiter().GetResult();
        }
        catch
        {
            ((IDisposable)app).Dispose();
            throw;
        }
        service.Port = port ?? new Uri(app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First()).Port;
        return service;
    }

    /// <summary>True when <paramref name="ex"/>, thrown by <see cref="Start"/>, says the port could not be bound (taken,
    /// or not allowed to this user).</summary>
    public static bool IsBindFailure(Exception ex) => ex is IOException or System.Net.Sockets.SocketException;

    /// <summary>Spoils the next <paramref name="count"/> answers of <paramref name="endpoint"/> with <paramref name="kind"/>.</summary>
    public void FailNext(ServiceEndpoint endpoint, int count, FaultKind kind)
    {
        lock (_gate)
        {
            if (!_faults.TryGetValue(endpoint, out var queue)) _faults[endpoint] = queue = new Queue<FaultKind>();
            for (var i = 0; i < count; i++) queue.Enqueue(kind);
        }
    }

    /// <summary>Requests received for one endpoint.</summary>
    public IReadOnlyList<RecordedRequest> RequestsTo(ServiceEndpoint endpoint) =>
        Requests.Where(r => r.Endpoint == endpoint).ToArray();

    public void ClearRequests()
    {
        lock (_gate) _requests.Clear();
    }

    public void Stop()
    {
        lock (_gate)
        {
            if (_stopped) return;
            _stopped = true;
        }
        _stopping.Cancel();
        _app.StopAsync().GetAwaiter().GetResult();
    }

    public void Dispose()
    {
        Stop();
        ((IDisposable)_app).Dispose();
        _stopping.Dispose();
    }

    public async ValueTask DisposeAsync()
    {
        Stop();
        await _app.DisposeAsync();
        _stopping.Dispose();
    }

    private void MapRoutes()
    {
        _app.MapGet(VersionPath + "/{appVersion}/version.json", (HttpContext http, string appVersion) =>
            Serve(http, ServiceEndpoint.VersionFile, () => Json(VersionFile())));
        _app.MapPost(VmsPath, (HttpContext http) => Serve(http, ServiceEndpoint.GameConfig, () => GameConfig(http)));
        _app.MapPost(VmsAuditPath, (HttpContext http) => Serve(http, ServiceEndpoint.GameConfig, () => GameConfig(http)));
        _app.MapPost(ProcessLogPath, (HttpContext http) => Serve(http, ServiceEndpoint.ProcessLog, () => Results.Ok()));
        _app.MapGet(DirtyWordsPath, (HttpContext http) => Serve(http, ServiceEndpoint.DirtyWords,
            () => Json(new JsonObject { ["dirtywords_config"] = ToArray(Content.DirtyWords) })));
        Account.AccountEndpoints.Map(_app, this);
        Chat.Map(_app, this);
        _app.MapGet(MallPath, (HttpContext http) => Serve(http, ServiceEndpoint.MallPage, MallPageAnswer));
        _app.MapGet(MallPath + "/home", (HttpContext http) => Serve(http, ServiceEndpoint.MallPage, MallPageAnswer));
        _app.MapGet(MallMePath, (HttpContext http) => Serve(http, ServiceEndpoint.MallMe, () => MallMe(http)));
        // "{env}/{appVersion}/version.json"; the pickers' base URLs end in "/", so an empty segment before the version is allowed.
        _app.MapGet(EnvironmentVersionPath + "/{**path}", (HttpContext http, string? path) =>
            Serve(http, ServiceEndpoint.EnvironmentVersionFile, () =>
            {
                var parts = (path ?? "").Split('/', StringSplitOptions.RemoveEmptyEntries);
                return parts.Length == 3 && Environments.Contains(parts[0]) && parts[2] == "version.json" ? Json(VersionFile()) : Results.NotFound();
            }));
        _app.MapGet("/cdn/protocol/{name}.html", (HttpContext http, string name) => Serve(http, ServiceEndpoint.ProtocolPage, () => ProtocolPage(name)));
    }

    private static IResult MallPageAnswer() => Results.Text(Account.MallPage.Html, "text/html; charset=utf-8", Encoding.UTF8);

    /// <summary>The masked number of a live game token ("Authorization: Bearer &lt;token&gt;"); 401 for any other.</summary>
    private IResult MallMe(HttpContext http)
    {
        var header = http.Request.Headers.Authorization.ToString();
        const string bearer = "Bearer ";
        var phone = header.StartsWith(bearer, StringComparison.Ordinal) ? Accounts.PhoneOfGameToken(header[bearer.Length..], Now) : null;
        return phone == null ? Results.Text("{\"error\":\"not logged in\"}", "application/json", Encoding.UTF8, 401)
            : Json(new JsonObject { ["phone"] = Account.AccountState.Mask(phone) });
    }

    /// <summary>A small UTF-8 page for one of <see cref="ProtocolPages"/> (the name arrives percent-decoded); 404 for any other name.</summary>
    private static IResult ProtocolPage(string name)
    {
        if (!ProtocolPages.Contains(name)) return Results.NotFound();
        var html = "<!DOCTYPE html>\n<html lang=\"zh-CN\"><head><meta charset=\"utf-8\"><title>" + name + "</title></head>\n<body><h1>" + name +
                   "</h1><p>本页面由本地服务提供，正式文本以运营方发布为准。</p></body></html>\n";
        return Results.Text(html, "text/html; charset=utf-8", System.Text.Encoding.UTF8);
    }

    internal double Now => _clock();

    /// <summary>A header value as it is recorded: credentials blanked, a "token=" query value in an address masked.</summary>
    private static string RecordedHeader(string name, string value)
    {
        if (name.Equals("Authorization", StringComparison.OrdinalIgnoreCase)) return "***";
        var at = value.IndexOf("token=", StringComparison.Ordinal);
        if (at < 0) return value;
        var start = at + "token=".Length;
        var end = value.IndexOfAny(new[] { '&', '#', ' ' }, start);
        return value[..start] + "***" + (end < 0 ? "" : value[end..]);
    }

    internal async Task Serve(HttpContext http, ServiceEndpoint endpoint, Func<IResult> answer)
    {
        var time = _clock();
        string body;
        try
        {
            body = await ReadBody(http.Request);
        }
        catch (BadHttpRequestException ex)
        {
            await Results.Text(ex.Message, statusCode: ex.StatusCode).ExecuteAsync(http);
            return;
        }
        var record = new RecordedRequest(time, endpoint, http.Request.Method, http.Request.Path.Value ?? "",
            http.Request.Headers.Select(h => new KeyValuePair<string, string>(h.Key, RecordedHeader(h.Key, h.Value.ToString()))).ToArray(), body);
        http.Items[typeof(RecordedRequest)] = record;
        Record(record with { Body = _recording.Cut(Account.AccountEndpoints.Redact(endpoint, body)) });

        var fault = NextFault(endpoint);
        var result = fault == null ? answer() : await Spoil(http, fault.Value, endpoint, answer);
        await result.ExecuteAsync(http);
    }

    private void Record(RecordedRequest record)
    {
        lock (_gate)
        {
            _requests.AddLast(record);
            while (_requests.Count > _recording.MaxRequests) _requests.RemoveFirst();
        }
    }

    private void Reject(HttpContext http, string rejection)
    {
        var record = (RecordedRequest)http.Items[typeof(RecordedRequest)]!;
        lock (_gate)
        {
            for (var node = _requests.Last; node != null; node = node.Previous)
            {
                if (!ReferenceEquals(node.Value.Headers, record.Headers)) continue;
                node.Value = node.Value with { Rejection = rejection };
                return;
            }
        }
    }

    private async Task<IResult> Spoil(HttpContext http, FaultKind fault, ServiceEndpoint endpoint, Func<IResult> answer)
    {
        switch (fault)
        {
            case FaultKind.Refused:
                return Account.AccountEndpoints.IsAccountEndpoint(endpoint)
                    ? Json(new JsonObject { ["codes"] = new JsonObject { ["code"] = 9999, ["msg"] = "injected refusal", ["tt"] = 0, ["traceId"] = "" } })
                    : Results.Text("injected failure", statusCode: 500);
            case FaultKind.Created:
                return new StatusOverride(answer(), 201);
            case FaultKind.NoContent:
                return Results.NoContent();
            case FaultKind.EmptyBody:
                return Results.Text("", "application/json");
            case FaultKind.ServerError:
                return Results.Text("injected failure", statusCode: 500);
            case FaultKind.NotFound:
                return Results.NotFound();
            case FaultKind.Reset:
                http.Abort();
                return Results.Empty;
            case FaultKind.Hang:
                try
                {
                    await Task.Delay(Timeout.Infinite, CancellationTokenSource.CreateLinkedTokenSource(http.RequestAborted, _stopping.Token).Token);
                }
                catch (OperationCanceledException)
                {
                }
                http.Abort();
                return Results.Empty;
            case FaultKind.Oversized:
                return Results.Text(new string('x', 17 * 1024 * 1024), "application/json");
            case FaultKind.LongInvalidJson:
                return Results.Text("<" + new string('x', 1024 * 1024 - 1), "application/json");
            default:
                return Results.Text("{\"vms_uri\": <not json", "application/json");
        }
    }

    private FaultKind? NextFault(ServiceEndpoint endpoint)
    {
        lock (_gate)
            return _faults.TryGetValue(endpoint, out var queue) && queue.Count > 0 ? queue.Dequeue() : null;
    }

    private static async Task<string> ReadBody(HttpRequest request)
    {
        using var reader = new StreamReader(request.Body, Encoding.UTF8);
        return await reader.ReadToEndAsync();
    }

    /// <summary>Runs an answer with another status code.</summary>
    private sealed class StatusOverride(IResult inner, int status) : IResult
    {
        public Task ExecuteAsync(HttpContext httpContext)
        {
            httpContext.Response.OnStarting(() =>
            {
                httpContext.Response.StatusCode = status;
                return Task.CompletedTask;
            });
            return inner.ExecuteAsync(httpContext);
        }
    }

    private JsonObject VersionFile()
    {
        var file = new JsonObject
        {
            ["vms_uri"] = BaseUrl + VmsPath,
            ["is_test"] = Content.IsTest,
            ["redirect_vms_uri"] = BaseUrl + VmsAuditPath,
        };
        if (Content.WhiteIpList != null) file["white_ip_list"] = ToArray(Content.WhiteIpList);
        if (Content.WhiteDeviceList != null) file["white_device_list"] = ToArray(Content.WhiteDeviceList);
        return file;
    }

    private IResult GameConfig(HttpContext http)
    {
        var record = (RecordedRequest)http.Items[typeof(RecordedRequest)]!;
        var rejection = CheckGameConfigRequest(record);
        if (rejection != null)
        {
            Reject(http, rejection);
            return Results.Text(rejection, statusCode: 400);
        }
        return Json(GameConfigAnswer());
    }

    /// <summary>Why a game-configuration request is malformed, or null when it has the expected headers and shape.</summary>
    private static string? CheckGameConfigRequest(RecordedRequest request)
    {
        var type = request.Header("Content-Type");
        if (type == null || !type.Split(';')[0].Trim().Equals("application/json", StringComparison.OrdinalIgnoreCase))
            return "Content-Type must be application/json, not '" + type + "'";
        var deviceId = request.Header("X-Device-Id");
        if (string.IsNullOrEmpty(deviceId)) return "X-Device-Id is missing";

        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(request.Body);
        }
        catch (JsonException ex)
        {
            return "body is not JSON: " + ex.Message;
        }
        using (document)
        {
            var root = document.RootElement;
            if (FindRepeatedKey(root, "") is { } repeated) return $"key '{repeated}' appears more than once";
            if (root.ValueKind != JsonValueKind.Object) return "body is not a JSON object";
            if (Member(root, "channelID").ValueKind != JsonValueKind.Number) return "channelID must be a number";
            var device = Member(root, "device");
            if (device.ValueKind != JsonValueKind.Object) return "device must be an object";
            foreach (var key in new[] { "os", "plat", "idType" })
                if (Member(device, key).ValueKind != JsonValueKind.Number) return $"device.{key} must be a number";
            var id = Member(device, "id");
            if (id.ValueKind != JsonValueKind.String) return "device.id must be a string";
            if (id.GetString() != deviceId) return "device.id must equal X-Device-Id";
            var version = Member(root, "version");
            if (version.ValueKind != JsonValueKind.Object) return "version must be an object";
            foreach (var key in new[] { "resourceVersion", "appVersion" })
                if (Member(version, key).ValueKind != JsonValueKind.String) return $"version.{key} must be a string";
        }
        return null;
    }

    /// <summary>The member's value, or an undefined element when <paramref name="obj"/> has no such member.</summary>
    private static JsonElement Member(JsonElement obj, string name) =>
        obj.ValueKind == JsonValueKind.Object && obj.TryGetProperty(name, out var value) ? value : default;

    /// <summary>The dotted path of the first key that appears twice in one object, or null.</summary>
    private static string? FindRepeatedKey(JsonElement element, string path)
    {
        if (element.ValueKind == JsonValueKind.Array)
        {
            foreach (var item in element.EnumerateArray())
                if (FindRepeatedKey(item, path + "[]") is { } found) return found;
            return null;
        }
        if (element.ValueKind != JsonValueKind.Object) return null;
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var member in element.EnumerateObject())
        {
            var memberPath = path.Length == 0 ? member.Name : path + "." + member.Name;
            if (!seen.Add(member.Name)) return memberPath;
            if (FindRepeatedKey(member.Value, memberPath) is { } found) return found;
        }
        return null;
    }

    private JsonObject GameConfigAnswer()
    {
        var c = Content;
        var omitted = c.OmittedBlocks;
        var answer = new JsonObject();
        if (!omitted.Contains("codes"))
            answer["codes"] = new JsonObject { ["code"] = c.Code, ["msg"] = c.Msg, ["tt"] = 0, ["traceId"] = "" };
        answer["env"] = c.Env;
        if (!omitted.Contains("urls"))
            answer["urls"] = new JsonObject
            {
                ["login"] = BaseUrl + "/acc",
                ["cdn"] = BaseUrl + "/cdn",
                ["dirtyword"] = BaseUrl + DirtyWordsPath,
                ["sdkLogin"] = BaseUrl + "/sdk",
                ["ace"] = BaseUrl + "/ace",
                ["customerService"] = BaseUrl + "/cs",
                ["ldMallSrv"] = BaseUrl + "/mallsrv",
                ["ldMallWeb"] = BaseUrl + "/mall",
            };
        if (!omitted.Contains("version"))
            answer["version"] = new JsonObject { ["resourceVersion"] = c.ResourceVersion, ["appVersion"] = c.AppVersion };
        if (!omitted.Contains("switches"))
        {
            var switches = new JsonObject
            {
                ["openDebug"] = c.OpenDebug,
                ["openClientLog"] = false,
                ["openDevLogin"] = false,
                ["openClearAbVersion"] = false,
            };
            if (!omitted.Contains("switches.allowLoginType")) switches["allowLoginType"] = new JsonArray(c.AllowLoginType.Select(t => (JsonNode)t).ToArray());
            answer["switches"] = switches;
        }
        if (!omitted.Contains("sdks"))
        {
            var sdks = new JsonObject();
            if (!omitted.Contains("sdks.im")) sdks["im"] = new JsonObject { ["appid"] = c.ImAppId };
            if (!omitted.Contains("sdks.taptap"))
                sdks["taptap"] = new JsonObject { ["clientId"] = c.TapTapClientId, ["clientToken"] = c.TapTapClientToken };
            if (!omitted.Contains("sdks.crash"))
                sdks["crash"] = new JsonObject
                {
                    ["appId"] = c.CrashAppId,
                    ["androidUrl"] = c.CrashAndroidUrl,
                    ["iosUrl"] = "",
                    ["windowsUrl"] = "",
                    ["macUrl"] = "",
                };
            answer["sdks"] = sdks;
        }
        if (!omitted.Contains("appDownload")) answer["appDownload"] = ToArray(c.AppDownload);
        answer["zoneOffset"] = c.ZoneOffset;
        return answer;
    }

    private static JsonArray ToArray(IEnumerable<string> items) => new(items.Select(i => (JsonNode)JsonValue.Create(i)).ToArray());

    internal static IResult Json(JsonNode node) => Results.Text(node.ToJsonString(Compact), "application/json", Encoding.UTF8);
}
