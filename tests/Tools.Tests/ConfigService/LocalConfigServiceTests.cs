/*
 * Exercises a local HTTP configuration service over real loopback connections. Most tests send
 * requests with the shared client to the shared service, then check both the answer and the
 * service's own record of what arrived. A test shapes the answers by changing Content or queuing
 * faults with FailNext before it sends, because both act on a service that is already running.
 * Tests that need other recording limits, a clock or an early listener start their own service,
 * since those are given to Start.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json.Nodes;
using ConfigService;

namespace Tools.Tests.ConfigService;

public sealed class LocalConfigServiceTests : IDisposable
{
    /// <summary>
    /// The device id here equals the default X-Device-Id of PostConfig, so this body is accepted as
    /// it stands. Change both together, or the requests meant to succeed are refused.
    /// </summary>
    private const string GoodRequest =
        "{\"channelID\":1,\"device\":{\"os\":6,\"plat\":3,\"osName\":\"\",\"osVersion\":\"\",\"model\":\"\",\"id\":\"DEV-1\",\"idType\":0,\"brand\":\"\",\"networkType\":\"\"},\"version\":{\"resourceVersion\":\"0\",\"appVersion\":\"105\"}}";

    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so every case begins with its
    /// own port, default content and an empty request record. That is why tests can expect a single
    /// recorded request.
    /// </summary>
    private readonly LocalConfigService _service = LocalConfigService.Start();
    private readonly HttpClient _http = new();

    public void Dispose()
    {
        // The client closes its pooled connections before the service holding their other ends is
        // stopped.
        _http.Dispose();
        _service.Dispose();
    }

    /// <summary>
    /// The defaults together make an accepted request, so a test passes only the argument it wants
    /// to spoil. A null device id leaves the header out altogether, which differs from sending a
    /// wrong one.
    /// </summary>
    private async Task<HttpResponseMessage> PostConfig(string body = GoodRequest, string contentType = "application/json", string? deviceId = "DEV-1", string path = LocalConfigService.VmsPath)
    {
        var message = new HttpRequestMessage(HttpMethod.Post, _service.BaseUrl + path)
        {
            Content = new StringContent(body, Encoding.UTF8),
        };
        // StringContent sets its own text/plain type with a charset; replacing the header sends
        // exactly the type the test names.
        message.Content.Headers.ContentType = MediaTypeHeaderValue.Parse(contentType);
        if (deviceId != null) message.Headers.Add("X-Device-Id", deviceId);
        return await _http.SendAsync(message);
    }

    [Fact]
    public void Binds_a_free_loopback_port()
    {
        // Port 0 only asks the system to pick a free port, so the service has to report the number
        // it was really given.
        Assert.NotEqual(0, _service.Port);
        Assert.StartsWith("http://127.0.0.1:", _service.BaseUrl);
    }

    [Fact]
    public async Task Version_file_points_at_the_configuration_endpoints()
    {
        var text = await _http.GetStringAsync(_service.VersionFileBaseUrl + "/105/version.json");

        // The comparison is on raw text, so key order and the absence of spaces count too. Doubled
        // braces stand for single ones in the interpolated string.
        Assert.Equal(
            $"{{\"vms_uri\":\"{_service.BaseUrl}/vms\",\"is_test\":false,\"redirect_vms_uri\":\"{_service.BaseUrl}/vms-audit\",\"white_ip_list\":[\"x\"],\"white_device_list\":[\"DEV-1\"]}}",
            text);
        // The record holds the path without host and port, including the /ver prefix that
        // VersionFileBaseUrl adds to the base address.
        var request = Assert.Single(_service.Requests);
        Assert.Equal(ServiceEndpoint.VersionFile, request.Endpoint);
        Assert.Equal("GET", request.Method);
        Assert.Equal("/ver/105/version.json", request.Path);
    }

    [Fact]
    public async Task Absent_white_lists_leave_their_keys_out()
    {
        // The service is already running here, so the test also relies on the file being built
        // from the content as it is at request time.
        _service.Content.IsTest = true;
        _service.Content.WhiteIpList = null;
        _service.Content.WhiteDeviceList = null;

        var file = JsonNode.Parse(await _http.GetStringAsync(_service.VersionFileBaseUrl + "/105/version.json"))!.AsObject();

        Assert.True(file["is_test"]!.GetValue<bool>());
        // ContainsKey tells an absent key from one written as null; the indexer returns null for
        // both.
        Assert.False(file.ContainsKey("white_ip_list"));
        Assert.False(file.ContainsKey("white_device_list"));
    }

    [Theory]
    [InlineData(LocalConfigService.VmsPath)]
    [InlineData(LocalConfigService.VmsAuditPath)]
    public async Task Game_configuration_carries_every_block(string path)
    {
        var response = await PostConfig(path: path);

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        var answer = JsonNode.Parse(await response.Content.ReadAsStringAsync())!.AsObject();
        // Sequence equality also fixes the order of the blocks, as a JsonObject lists its keys in
        // document order.
        Assert.Equal(
            new[] { "codes", "env", "urls", "version", "switches", "sdks", "appDownload", "zoneOffset" },
            answer.Select(p => p.Key));
        Assert.Equal(0, answer["codes"]!["code"]!.GetValue<int>());
        Assert.Equal(_service.BaseUrl + "/cdn", answer["urls"]!["cdn"]!.GetValue<string>());
        Assert.Equal(_service.BaseUrl + "/dirty.json", answer["urls"]!["dirtyword"]!.GetValue<string>());
        // The request sent resource version "0", so "3" shows that the value comes from the
        // content and is not echoed back.
        Assert.Equal("3", answer["version"]!["resourceVersion"]!.GetValue<string>());
        Assert.Equal("ctok", answer["sdks"]!["taptap"]!["clientToken"]!.GetValue<string>());
        Assert.Equal(8, answer["zoneOffset"]!.GetValue<int>());
        Assert.Null(Assert.Single(_service.Requests).Rejection);
    }

    [Fact]
    public async Task Omitted_blocks_and_codes_follow_the_content()
    {
        // An omitted block is named by its dotted path. "sdks.taptap" takes out that one child,
        // and its sibling "crash" stays in the answer. "12a" shows that a version that is not a
        // number passes through as text.
        _service.Content.Code = 5;
        _service.Content.AppVersion = "12a";
        _service.Content.OmittedBlocks.Add("sdks.taptap");
        _service.Content.OmittedBlocks.Add("switches.allowLoginType");

        var answer = JsonNode.Parse(await (await PostConfig()).Content.ReadAsStringAsync())!.AsObject();

        Assert.Equal(5, answer["codes"]!["code"]!.GetValue<int>());
        Assert.Equal("12a", answer["version"]!["appVersion"]!.GetValue<string>());
        Assert.False(answer["sdks"]!.AsObject().ContainsKey("taptap"));
        Assert.True(answer["sdks"]!.AsObject().ContainsKey("crash"));
        Assert.False(answer["switches"]!.AsObject().ContainsKey("allowLoginType"));
    }

    /// <summary>
    /// Some bodies have more than one fault, and the expected reason then fixes which check comes
    /// first. With channelID given twice and an empty device, the duplicate key is reported, not
    /// the missing device fields. An id of 7 or null is reported as a wrong type, not as a mismatch
    /// with the header.
    /// </summary>
    [Theory]
    [InlineData(GoodRequest, "text/plain", "DEV-1", "Content-Type must be application/json")]
    [InlineData(GoodRequest, "application/json", null, "X-Device-Id is missing")]
    [InlineData(GoodRequest, "application/json", "OTHER", "device.id must equal X-Device-Id")]
    [InlineData("not json", "application/json", "DEV-1", "body is not JSON")]
    [InlineData("{\"channelID\":\"1\",\"device\":{},\"version\":{}}", "application/json", "DEV-1", "channelID must be a number")]
    [InlineData("{\"channelID\":1,\"device\":{\"os\":6,\"plat\":3,\"idType\":0,\"id\":\"DEV-1\"},\"version\":{\"resourceVersion\":\"0\",\"appVersion\":105}}", "application/json", "DEV-1", "version.appVersion must be a string")]
    [InlineData("{\"channelID\":1,\"device\":{\"os\":6,\"plat\":3,\"idType\":0,\"id\":7},\"version\":{\"resourceVersion\":\"0\",\"appVersion\":\"105\"}}", "application/json", "DEV-1", "device.id must be a string")]
    [InlineData("{\"channelID\":1,\"device\":{\"os\":6,\"plat\":3,\"idType\":0,\"id\":null},\"version\":{\"resourceVersion\":\"0\",\"appVersion\":\"105\"}}", "application/json", "DEV-1", "device.id must be a string")]
    [InlineData("{\"channelID\":1,\"channelID\":2,\"device\":{},\"version\":{}}", "application/json", "DEV-1", "key 'channelID' appears more than once")]
    [InlineData("{\"channelID\":1,\"device\":{\"os\":6,\"os\":6,\"plat\":3,\"idType\":0,\"id\":\"DEV-1\"},\"version\":{}}", "application/json", "DEV-1", "key 'device.os' appears more than once")]
    [InlineData("[1,2]", "application/json", "DEV-1", "body is not a JSON object")]
    [InlineData("", "application/json", "DEV-1", "body is not JSON")]
    public async Task Malformed_configuration_requests_are_refused_and_recorded(string body, string contentType, string? deviceId, string reason)
    {
        var response = await PostConfig(body, contentType, deviceId);

        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
        // Only the start of the reason is compared, so the service may add detail after it. A
        // refused request must still be recorded.
        Assert.StartsWith(reason, Assert.Single(_service.Requests).Rejection);
    }

    [Fact]
    public async Task A_body_above_the_limit_is_refused_with_413()
    {
        // Each 'x' is one byte in UTF-8, so the body is exactly one byte over the limit.
        var response = await PostConfig(new string('x', (int)LocalConfigService.MaxRequestBodyBytes + 1));

        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, response.StatusCode);
        // Unlike the requests refused with 400, an oversized one leaves no trace in the record.
        Assert.Empty(_service.Requests);
    }

    [Fact]
    public async Task Outside_tests_the_record_keeps_the_newest_requests_with_cut_bodies()
    {
        // Five reports against a limit of three push out the oldest two, report-0 and report-1.
        await using var bounded = LocalConfigService.Start(recording: new RequestRecording { MaxRequests = 3, MaxBodyChars = 8 });
        for (var i = 0; i < 5; i++)
            await _http.PostAsync(bounded.ProcessLogUrl, new StringContent($"report-{i}-" + new string('é', 10)));

        // The cut counts characters but the note counts bytes. "report-2" is the 8 characters
        // kept; the whole body is 9 one-byte characters plus ten 'é' of two bytes each, 9 + 20 =
        // 29.
        Assert.Equal(new[] { "report-2… (29 bytes)", "report-3… (29 bytes)", "report-4… (29 bytes)" }, bounded.Requests.Select(r => r.Body));
        Assert.Equal(1000, RequestRecording.Bounded.MaxRequests);
        Assert.Equal(GoodRequest, RequestRecording.Bounded.Cut(GoodRequest));
    }

    [Fact]
    public async Task Full_recording_keeps_whole_bodies()
    {
        await using var full = LocalConfigService.Start(recording: RequestRecording.Full);
        var body = new string('a', 100_000);
        await _http.PostAsync(full.ProcessLogUrl, new StringContent(body));

        Assert.Equal(body, Assert.Single(full.Requests).Body);
    }

    /// <summary>
    /// The two values lie just outside the TCP port range of 0 to 65535, one at each end.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(65536)]
    public void A_port_out_of_range_is_the_caller_s_fault(int port) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => LocalConfigService.Start(port));

    [Fact]
    public void A_taken_port_is_a_bind_failure()
    {
        // The shared service already holds this port. ThrowsAny accepts any exception type, as
        // IsBindFailure is what must recognise it.
        var ex = Assert.ThrowsAny<Exception>(() => LocalConfigService.Start(_service.Port));

        Assert.True(LocalConfigService.IsBindFailure(ex), ex.ToString());
    }

    [Fact]
    public void A_taken_port_is_a_bind_failure_when_listening_early_too()
    {
        // Listen can return null, hence the conditional call. If it returns at all, nothing is
        // thrown and the assertion fails, while Dispose frees any socket it opened.
        var ex = Assert.ThrowsAny<Exception>(() => LocalConfigService.Listen(_service.Port)?.Dispose());

        Assert.True(LocalConfigService.IsBindFailure(ex), ex.ToString());
    }

    [Fact]
    public async Task A_request_made_while_the_port_listens_early_is_answered_once_the_service_runs()
    {
        using var listener = LocalConfigService.Listen(0);
        Assert.NotNull(listener);
        var port = ((IPEndPoint)listener.LocalEndPoint!).Port;
        using var early = new System.Net.Sockets.TcpClient();
        early.Connect(IPAddress.Loopback, port); // accepted into the port's queue: no service runs yet
        var stream = early.GetStream();
        // "Connection: close" makes the server end the connection after its answer; without it,
        // ReadToEndAsync below would keep waiting for more data.
        stream.Write(Encoding.ASCII.GetBytes($"GET {LocalConfigService.VersionPath}/105/version.json HTTP/1.1\r\nHost: 127.0.0.1\r\nConnection: close\r\n\r\n"));

        // Start takes over the socket that is already listening, so the waiting connection is kept
        // and the port stays the same.
        using var service = LocalConfigService.Start(listener);
        var answer = await new StreamReader(stream, Encoding.UTF8).ReadToEndAsync();

        Assert.Equal(port, service.Port);
        Assert.StartsWith("HTTP/1.1 200", answer);
        Assert.Contains("\"vms_uri\"", answer);
        Assert.Single(service.RequestsTo(ServiceEndpoint.VersionFile));
    }

    [Theory]
    [InlineData(FaultKind.ServerError, 500)]
    [InlineData(FaultKind.NotFound, 404)]
    public async Task Queued_faults_spoil_only_the_next_answers(FaultKind fault, int status)
    {
        // The count of 2 is used up by the first two requests, so the third gets the normal
        // answer. Spoiled requests are recorded as well, which gives three in all.
        _service.FailNext(ServiceEndpoint.VersionFile, 2, fault);
        var url = _service.VersionFileBaseUrl + "/105/version.json";

        var first = await _http.GetAsync(url);
        var second = await _http.GetAsync(url);
        var third = await _http.GetAsync(url);

        Assert.Equal(status, (int)first.StatusCode);
        Assert.Equal(status, (int)second.StatusCode);
        Assert.Equal(HttpStatusCode.OK, third.StatusCode);
        Assert.Equal(3, _service.RequestsTo(ServiceEndpoint.VersionFile).Count);
    }

    [Fact]
    public async Task Reset_drops_the_connection()
    {
        _service.FailNext(ServiceEndpoint.GameConfig, 1, FaultKind.Reset);

        await Assert.ThrowsAsync<HttpRequestException>(() => PostConfig());
        Assert.Equal(HttpStatusCode.OK, (await PostConfig()).StatusCode);
    }

    [Fact]
    public async Task Invalid_json_fault_answers_200_with_a_broken_body()
    {
        _service.FailNext(ServiceEndpoint.VersionFile, 1, FaultKind.InvalidJson);

        var response = await _http.GetAsync(_service.VersionFileBaseUrl + "/105/version.json");

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        // GetAsync has already buffered the whole body by default, so reading Result does not
        // block. ThrowsAny is needed because the parser throws a type derived from JsonException.
        Assert.ThrowsAny<System.Text.Json.JsonException>(() => JsonNode.Parse(response.Content.ReadAsStringAsync().Result));
    }

    [Fact]
    public async Task Hang_holds_the_answer_until_the_client_gives_up()
    {
        _service.FailNext(ServiceEndpoint.VersionFile, 1, FaultKind.Hang);
        using var cancel = new CancellationTokenSource();

        // The request is left running while the loop waits for it to appear in the record, so the
        // cancel comes after the service has received it. Checking IsCompleted keeps the loop from
        // spinning forever if the call ends early.
        var pending = _http.GetAsync(_service.VersionFileBaseUrl + "/105/version.json", cancel.Token);
        while (_service.RequestsTo(ServiceEndpoint.VersionFile).Count == 0 && !pending.IsCompleted) await Task.Yield();
        Assert.False(pending.IsCompleted);
        cancel.Cancel();

        // HttpClient reports a cancel as TaskCanceledException, which derives from the type named
        // here, so an exact type match would fail.
        await Assert.ThrowsAnyAsync<OperationCanceledException>(() => pending);
    }

    [Fact]
    public async Task Funnel_reports_and_the_word_list()
    {
        var report = "{\"event_id\":3,\"cost_time\":1234}";
        var posted = await _http.PostAsync(_service.ProcessLogUrl, new StringContent(report, Encoding.UTF8, "application/json"));
        _service.Content.DirtyWords = new[] { "a", "b" };
        var words = await _http.GetStringAsync(_service.BaseUrl + LocalConfigService.DirtyWordsPath);

        Assert.Equal(HttpStatusCode.OK, posted.StatusCode);
        // Two requests are on record by now; filtering by endpoint picks out the report.
        Assert.Equal(report, _service.RequestsTo(ServiceEndpoint.ProcessLog).Single().Body);
        Assert.Equal("{\"dirtywords_config\":[\"a\",\"b\"]}", words);
    }

    [Fact]
    public async Task Requests_are_stamped_by_the_given_clock()
    {
        // The lambda captures the variable itself, so assigning 43 later moves the service's clock
        // between the two requests.
        var now = 41.5;
        using var service = LocalConfigService.Start(clock: () => now);

        await _http.GetStringAsync(service.VersionFileBaseUrl + "/1/version.json");
        now = 43;
        await _http.GetStringAsync(service.VersionFileBaseUrl + "/1/version.json");

        Assert.Equal(new[] { 41.5, 43 }, service.Requests.Select(r => r.Time));
    }

    [Theory]
    [InlineData("用户服务协议")]
    [InlineData("隐私政策")]
    [InlineData("用户协议")]
    [InlineData("隐私协议")]
    [InlineData("用户注销协议")]
    public async Task The_five_agreement_pages_are_served_by_their_percent_encoded_names(string name)
    {
        // The names are not ASCII, so they travel as percent-encoded UTF-8 bytes, and the service
        // must decode them before it looks up the page.
        using var response = await _http.GetAsync(_service.BaseUrl + "/cdn/protocol/" + Uri.EscapeDataString(name) + ".html");
        Assert.Equal(System.Net.HttpStatusCode.OK, response.StatusCode);
        Assert.Equal("utf-8", response.Content.Headers.ContentType!.CharSet);
        Assert.Contains("<h1>" + name + "</h1>", await response.Content.ReadAsStringAsync());
        // The page lies below /cdn but is recorded under an endpoint of its own.
        Assert.Equal(ServiceEndpoint.ProtocolPage, Assert.Single(_service.Requests).Endpoint);
    }

    /// <summary>
    /// These names go into the address as they stand, already encoded where needed; escaping them
    /// again would turn each % into %25 and test another name.
    /// </summary>
    [Theory]
    [InlineData("other")]
    [InlineData("%2E%2E%2Fversion")]
    [InlineData("%E9%9A%90%E7%A7%81")]
    public async Task Any_other_page_name_is_not_found(string encodedName)
    {
        using var response = await _http.GetAsync(_service.BaseUrl + "/cdn/protocol/" + encodedName + ".html");
        Assert.Equal(System.Net.HttpStatusCode.NotFound, response.StatusCode);
    }
}
