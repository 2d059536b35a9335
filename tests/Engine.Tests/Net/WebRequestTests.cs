/*
 * Exercises WebRequest against the loopback server and local files, on a loop that the tests step
 * by hand. Many tests go through Run, which ties the request to the loop, sends it and steps
 * frames until IsDone; those that look at the moments in between call Send and Step themselves. A
 * network answer arrives on its own, but the request becomes done only when the loop steps. The
 * server is shared by the whole class, while the loop, the temp directory and the log capture are
 * new for each test, because xUnit creates an instance per test.
 */
using System.Collections;
using System.Security.Cryptography;
using Engine.Loop;
using Engine.Scene;
using Engine.Net;
using Engine.Tests.Support;

namespace Engine.Tests.Net;

[Collection(EngineGlobalsCollection.Name)]
public sealed class WebRequestTests : StaticsResetFixture, IClassFixture<LoopbackServer>
{
    /// <summary>
    /// Counts frames, not time. A frame here is a cheap step and a yield, so the number is large;
    /// it only keeps a request that never completes from hanging the run.
    /// </summary>
    private const int MaxFrames = 20_000_000;

    private readonly LoopbackServer _server;
    private readonly EngineLoop _loop = new(new ManualClock());
    private readonly TempDir _dir = new();
    private readonly LogCapture _log = new();

    public WebRequestTests(LoopbackServer server) => _server = server;

    public override void Dispose()
    {
        _log.Dispose();
        _loop.Dispose();
        _dir.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// Sends the request and returns it done. A local file is already done when Send returns, so in
    /// that case StepUntil steps no frame and a completion callback would still be waiting.
    /// </summary>
    private WebRequest Run(WebRequest request)
    {
        request.CompleteOn(_loop).Send();
        StepUntil(() => request.IsDone);
        return request;
    }

    private void StepUntil(Func<bool> condition)
    {
        // The condition is checked before each step, so one that already holds costs no frame. The
        // yield lets the threads serving the exchange run. The assert evaluates the condition once
        // more, so it must bear repeated calls.
        for (var i = 0; i < MaxFrames && !condition(); i++)
        {
            _loop.Step();
            Thread.Yield();
        }
        Assert.True(condition(), "condition not met within the frame budget");
    }

    /// <summary>
    /// The expected length is that of the body being sent, the total that of the whole resource,
    /// known only from a ranged answer: from byte 400 of 1000 come 600 bytes and a total of 1000.
    /// The 4 bytes of the error case are the body "nope".
    /// </summary>
    [Theory]
    [InlineData("/data", null, 200L, 1000L, null)]
    [InlineData("/data", 400L, 206L, 600L, 1000L)]
    [InlineData("/missing", null, 404L, 4L, null)]
    public void The_headers_notice_comes_once_on_the_main_thread_before_completion(string path, long? from, long status, long? length, long? total)
    {
        var heads = new List<(WebResponseHead Head, bool Done, int Thread)>();
        // IsDone and the thread are read inside the callback, since by the time of the asserts the
        // request has completed.
        var request = WebRequest.Get(_server.Url(path)).OnHeaders((r, head) => heads.Add((head, r.IsDone, Environment.CurrentManagedThreadId)));
        if (from.HasValue) request.SetRange(from.Value);
        Run(request);

        var (seen, done, thread) = Assert.Single(heads);
        Assert.Equal(new WebResponseHead(status, length, total), seen);
        Assert.False(done);
        Assert.Equal(Environment.CurrentManagedThreadId, thread);
    }

    /// <summary>
    /// HTTP/1.1 connections persist by default, so keep-alive needs no Connection header and the
    /// endpoint echoes an empty value.
    /// </summary>
    [Theory]
    [InlineData(true, "")]
    [InlineData(false, "close")]
    public void Keep_alive_off_asks_for_the_connection_to_close(bool keepAlive, string connection)
    {
        var request = Run(WebRequest.Get(_server.Url("/connection")).SetKeepAlive(keepAlive));
        Assert.Equal("connection=" + connection, request.Text);
    }

    [Fact]
    public void Get_delivers_status_text_and_progress()
    {
        var request = Run(WebRequest.Get(_server.Url("/text")));

        Assert.True(request.IsSuccess, request.Error);
        Assert.Equal(200, request.ResponseCode);
        Assert.Null(request.Error);
        Assert.Equal("hello wörld", request.Text);
        // Compared with Bytes and not Text, because the counter is in bytes: "hello wörld" has 11
        // characters but takes 12 bytes in UTF-8.
        Assert.Equal(request.Bytes.Length, request.DownloadedBytes);
        Assert.Equal(1f, request.DownloadProgress);
        Assert.StartsWith("text/plain", request.GetResponseHeader("content-type"));
    }

    [Fact]
    public void In_flight_count_covers_the_exchange_until_its_answer_is_in()
    {
        // The counter is static, so the test compares with its value before the send and not with
        // zero.
        var before = WebRequest.InFlightCount;
        var request = WebRequest.Get(_server.Url("/hang")).CompleteOn(_loop);
        request.TimeoutSeconds = 0.2f;

        request.Send();
        // Read before any frame is stepped, so the count has to rise inside Send itself.
        var during = WebRequest.InFlightCount;
        StepUntil(() => request.IsDone);

        Assert.Equal(before + 1, during);
        Assert.Equal(before, WebRequest.InFlightCount);
        Assert.False(request.IsSuccess);
    }

    /// <summary>
    /// The echo endpoint returns what it received, one field per line. The test sets no
    /// Cache-Control header, so the no-cache in the answer shows that WebRequest adds it.
    /// </summary>
    [Fact]
    public void Post_sends_body_headers_and_no_cache()
    {
        var request = Run(WebRequest.Post(_server.Url("/echo"), "{\"a\":1}", "application/json")
            .SetRequestHeader("X-Token", "t0ken"));

        Assert.True(request.IsSuccess, request.Error);
        Assert.Equal(
            "method=POST\ntoken=t0ken\ntype=application/json\ncache=no-cache\nbody={\"a\":1}",
            request.Text);
    }

    [Fact]
    public void Post_of_raw_bytes_with_a_replaced_content_type()
    {
        var request = Run(WebRequest.Post(_server.Url("/echo"), "xyz"u8.ToArray())
            .SetRequestHeader("Content-Type", "application/x-custom"));

        Assert.Contains("type=application/x-custom", request.Text);
        Assert.EndsWith("body=xyz", request.Text);
    }

    /// <summary>
    /// A download target does not swallow an error answer: the body "nope" stays readable through
    /// Text, and the target file is not created.
    /// </summary>
    [Fact]
    public void An_error_status_is_not_success_and_keeps_code_and_body()
    {
        var request = Run(WebRequest.Get(_server.Url("/missing")).DownloadTo(_dir.File("never.bin")));

        Assert.False(request.IsSuccess);
        Assert.Equal(404, request.ResponseCode);
        Assert.Contains("404", request.Error);
        Assert.Equal("nope", request.Text);
        Assert.False(File.Exists(_dir.File("never.bin")));
    }

    [Fact]
    public void A_server_that_never_answers_times_out()
    {
        var request = WebRequest.Get(_server.Url("/hang"));
        request.TimeoutSeconds = 0.2f;

        Run(request);

        Assert.False(request.IsSuccess);
        Assert.Equal("Request timeout", request.Error);
        // No header ever came, so the code stays 0, unlike an error status, which keeps its
        // number.
        Assert.Equal(0, request.ResponseCode);
    }

    [Fact]
    public void Abort_cancels_a_running_request()
    {
        // The endpoint never answers, so the request is still open when Abort is called.
        // Completion is again reached by stepping the loop.
        var request = WebRequest.Get(_server.Url("/hang")).CompleteOn(_loop).Send();
        _loop.Step();

        request.Abort();
        StepUntil(() => request.IsDone);

        Assert.False(request.IsSuccess);
        Assert.Equal("Request aborted", request.Error);
    }

    [Fact]
    public void An_unreachable_host_fails_with_an_error()
    {
        // Nothing is expected to listen on port 1, so the connection is refused and no status
        // arrives.
        var request = Run(WebRequest.Get("http://127.0.0.1:1/"));

        Assert.False(request.IsSuccess);
        Assert.Equal(0, request.ResponseCode);
        Assert.StartsWith("Cannot connect", request.Error);
    }

    /// <summary>
    /// Both ends of a range are inclusive, as in HTTP: 0 to 9 gives 10 bytes and 100 to 100 gives
    /// one. A null end runs to the last byte, so 990 also gives 10.
    /// </summary>
    [Theory]
    [InlineData(0L, 9L, 0, 10)]
    [InlineData(990L, null, 990, 10)]
    [InlineData(100L, 100L, 100, 1)]
    public void A_byte_range_gets_partial_content(long from, long? to, int offset, int length)
    {
        var request = Run(WebRequest.Get(_server.Url("/data")).SetRange(from, to));

        Assert.True(request.IsSuccess, request.Error);
        Assert.Equal(206, request.ResponseCode);
        Assert.Equal(LoopbackServer.Data.AsSpan(offset, length).ToArray(), request.Bytes);
    }

    [Fact]
    public void A_download_streams_to_the_file_and_leaves_no_temp()
    {
        var target = _dir.File("sub/data.bin");

        var request = Run(WebRequest.Get(_server.Url("/data")).DownloadTo(target));

        Assert.True(request.IsSuccess, request.Error);
        Assert.Equal(LoopbackServer.Data, File.ReadAllBytes(target));
        // The body went to the file, so Bytes is empty while DownloadedBytes still counts all
        // 1000.
        Assert.Empty(request.Bytes);
        Assert.Equal(LoopbackServer.Data.Length, request.DownloadedBytes);
        Assert.False(File.Exists(target + ".part"));
    }

    /// <summary>
    /// The status decides what happens to the 400 bytes already on disk. A 206 brings the missing
    /// 600, which are appended; a 200 brings all 1000, which must replace the file, or it would end
    /// up 1400 bytes long.
    /// </summary>
    [Theory]
    [InlineData("/data", 206)]
    [InlineData("/norange", 200)]
    public void A_ranged_download_resumes_a_partial_file(string path, int expectedCode)
    {
        var target = _dir.File("resume.bin");
        File.WriteAllBytes(target, LoopbackServer.Data.AsSpan(0, 400).ToArray());

        var request = Run(WebRequest.Get(_server.Url(path)).SetRange(400).DownloadTo(target));

        Assert.True(request.IsSuccess, request.Error);
        Assert.Equal(expectedCode, request.ResponseCode);
        Assert.Equal(LoopbackServer.Data, File.ReadAllBytes(target));
    }

    /// <summary>
    /// The digest covers the file and not the transfer. With 400 bytes kept and a 206, only 600
    /// arrive, yet the hash must include the kept ones; with a 200 the kept bytes are replaced and
    /// must not count. The "/big" cases do the same over a body that takes many reads.
    /// </summary>
    [Theory]
    [InlineData("/data", 0, 200)]
    [InlineData("/data", 400, 206)]
    [InlineData("/norange", 400, 200)]
    [InlineData("/big", 0, 200)]
    [InlineData("/big", 700_001, 206)]
    public void A_hashed_download_gives_the_digest_of_the_whole_file_it_leaves(string path, int kept, int expectedCode)
    {
        var source = path == "/big" ? LoopbackServer.Big : LoopbackServer.Data;
        var target = _dir.File("hashed.bin");
        var request = WebRequest.Get(_server.Url(path)).DownloadTo(target).HashDownload(HashAlgorithmName.MD5);
        // With nothing kept no range is set, which is why those cases expect 200 and not 206.
        if (kept > 0)
        {
            File.WriteAllBytes(target, source[..kept]);
            request.SetRange(kept);
        }

        Run(request);

        Assert.True(request.IsSuccess, request.Error);
        Assert.Equal(expectedCode, request.ResponseCode);
        Assert.Equal(source, File.ReadAllBytes(target));
        Assert.Equal(Convert.ToHexStringLower(MD5.HashData(source)), request.DownloadHash);
    }

    [Fact]
    public void A_hashed_download_aborted_mid_body_ends_cleanly_without_a_digest_or_a_part()
    {
        var target = _dir.File("stalled.bin");
        var request = WebRequest.Get(_server.Url("/stall")).DownloadTo(target).HashDownload(HashAlgorithmName.MD5).CompleteOn(_loop).Send();
        // Waits for the first bytes, so that the abort falls inside the body and not before the
        // headers.
        StepUntil(() => request.DownloadedBytes > 0);

        request.Abort();
        StepUntil(() => request.IsDone);

        Assert.Equal("Request aborted", request.Error);
        Assert.Null(request.DownloadHash);
        Assert.False(File.Exists(target) || File.Exists(target + ".part"));
        // An abort is an expected end, so it must not show up as a logged error either.
        Assert.Empty(_log.Errors);
    }

    [Fact]
    public void A_download_has_a_digest_only_when_asked_and_stored()
    {
        var plain = Run(WebRequest.Get(_server.Url("/data")).DownloadTo(_dir.File("plain.bin")));
        var missing = Run(WebRequest.Get(_server.Url("/missing")).DownloadTo(_dir.File("missing.bin")).HashDownload(HashAlgorithmName.MD5));
        var source = _dir.Write("source.txt", "0123456789");
        var target = _dir.Write("target.txt", "0123");
        // Sent without Run, as a local file is finished inside Send. Bytes 4 to 9 of the source
        // are appended to the "0123" already there, and the digest must cover all ten.
        var local = WebRequest.Get(source).AllowLocalFile().SetRange(4).DownloadTo(target).HashDownload(HashAlgorithmName.SHA256).CompleteOn(_loop).Send();

        Assert.True(plain.IsSuccess, plain.Error);
        Assert.Null(plain.DownloadHash);
        Assert.False(missing.IsSuccess);
        Assert.Null(missing.DownloadHash);
        Assert.True(local.IsSuccess, local.Error);
        Assert.Equal(Convert.ToHexStringLower(SHA256.HashData("0123456789"u8)), local.DownloadHash);
    }

    [Fact]
    public void Completion_waits_for_a_frame_and_runs_on_the_main_thread()
    {
        var mainThread = Environment.CurrentManagedThreadId;
        var calls = new List<(int Thread, long Frame, bool Done)>();

        var request = WebRequest.Get(_server.Url("/text")).CompleteOn(_loop)
            .Send(r => calls.Add((Environment.CurrentManagedThreadId, _loop.Time.FrameCount, r.IsDone)));
        Assert.Empty(calls);
        Assert.False(request.IsDone);

        // Waits without stepping until the completion is queued on the loop. From here on only the
        // missing frame keeps the request from being done, which the next two asserts show.
        for (var i = 0; i < MaxFrames && _loop.MainThread.Pending == 0; i++) Thread.Yield();
        Assert.False(request.IsDone);
        Assert.Empty(calls);

        // Taken before the step and expected in the callback, so queued completions must run
        // before the frame count moves on.
        var frame = _loop.Time.FrameCount;
        _loop.Step();
        Assert.True(request.IsDone);
        Assert.Equal(new[] { (mainThread, frame, true) }, calls);

        // Further frames must not run the callback again.
        _loop.StepFrames(3);
        Assert.Single(calls);
    }

    [Fact]
    public void A_local_file_is_read_inside_Send_with_the_callback_on_the_next_frame()
    {
        var path = _dir.Write("streaming/config.txt", "local text");
        // With local files allowed, a plain path and its file URI must behave alike.
        foreach (var url in new[] { path, new Uri(path).AbsoluteUri })
        {
            var called = 0;
            var request = WebRequest.Get(url).AllowLocalFile().CompleteOn(_loop).Send(_ => called++);

            Assert.True(request.IsDone);
            Assert.True(request.IsSuccess, request.Error);
            Assert.Equal("local text", request.Text);
            // The result is there when Send returns, but the callback is held back for a frame, so
            // code right after Send runs before it, as with a network request.
            Assert.Equal(0, called);
            _loop.Step();
            Assert.Equal(1, called);
        }
    }

    /// <summary>
    /// No frame is stepped: a failed local read ends the request inside Send, whereas a malformed
    /// URL is reported a frame later.
    /// </summary>
    [Fact]
    public void A_missing_local_file_fails_at_once()
    {
        var request = WebRequest.Get(_dir.File("absent.txt")).AllowLocalFile().CompleteOn(_loop).Send();

        Assert.True(request.IsDone);
        Assert.False(request.IsSuccess);
        Assert.Contains("absent.txt", request.Error);
    }

    /// <summary>
    /// The range starts at 4, the length of the target, so "456789" is appended to "0123". Without
    /// the range handling the file would not read as the source does.
    /// </summary>
    [Fact]
    public void A_local_range_download_appends()
    {
        var source = _dir.Write("source.txt", "0123456789");
        var target = _dir.Write("target.txt", "0123");

        var request = WebRequest.Get(source).AllowLocalFile().SetRange(4).DownloadTo(target).CompleteOn(_loop).Send();

        Assert.True(request.IsSuccess, request.Error);
        Assert.Equal("0123456789", File.ReadAllText(target));
    }

    [Fact]
    public void Sending_twice_is_reported_and_ignored()
    {
        var request = WebRequest.Get(_dir.Write("a.txt", "a")).AllowLocalFile().CompleteOn(_loop).Send();
        // The first send is already complete, as the file is local. The second must log one error
        // and leave that result untouched.
        request.Send();

        Assert.Single(_log.Errors);
        Assert.True(request.IsSuccess);
    }

    /// <summary>
    /// The cap is inclusive: 1000 bytes pass at 1000 and fail at 999. A known length is refused as
    /// announced, while a chunked body fails only once more than the cap has come in. Error bodies
    /// are capped too: the 4 bytes of "nope" exceed 3, and the size message becomes the error.
    /// </summary>
    [Theory]
    [InlineData("/data", 999L, false, "Answer too large: 1000 bytes announced (limit 999 bytes)")]
    [InlineData("/chunked", 999L, false, "Answer too large: more than 999 bytes sent (limit 999 bytes)")]
    [InlineData("/missing", 3L, false, "Answer too large: 4 bytes announced (limit 3 bytes)")]
    [InlineData("/data", 1000L, true, null)]
    [InlineData("/chunked", 1000L, true, null)]
    public void A_body_kept_in_memory_is_capped(string path, long cap, bool success, string? error)
    {
        var request = WebRequest.Get(_server.Url(path));
        request.MaxMemoryBytes = cap;

        Run(request);

        Assert.Equal(success, request.IsSuccess);
        Assert.Equal(error, request.Error);
        if (success) Assert.Equal(LoopbackServer.Data, request.Bytes);
        else Assert.Empty(request.Bytes);
    }

    /// <summary>
    /// A cap of 10 does not stop 1000 bytes from going to a file, while a local file of 10 bytes
    /// read into memory fails against a cap of 9.
    /// </summary>
    [Fact]
    public void The_memory_cap_defaults_to_16_MiB_and_does_not_limit_downloads_to_file()
    {
        var target = _dir.File("big.bin");
        var request = WebRequest.Get(_server.Url("/chunked")).DownloadTo(target);
        request.MaxMemoryBytes = 10;
        var local = WebRequest.Get(_dir.Write("local.txt", "0123456789")).AllowLocalFile();
        local.MaxMemoryBytes = 9;

        Run(request);
        Run(local);

        Assert.Equal(16 * 1024 * 1024, new WebRequest("http://x/").MaxMemoryBytes);
        Assert.True(request.IsSuccess, request.Error);
        Assert.Equal(LoopbackServer.Data, File.ReadAllBytes(target));
        Assert.False(local.IsSuccess);
        Assert.StartsWith("Answer too large: ", local.Error);
    }

    /// <summary>
    /// None of these requests allows local files, so paths and file URIs are refused just like a
    /// foreign scheme, a missing scheme or an empty string. The error repeats the URL exactly as
    /// given.
    /// </summary>
    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("FILE:///etc/hostname")]
    [InlineData("/etc/passwd")]
    [InlineData("relative/words.json")]
    [InlineData("ftp://127.0.0.1/words.json")]
    [InlineData("//127.0.0.1/words.json")]
    [InlineData("127.0.0.1:18640/dirty.json")]
    [InlineData("")]
    public void Urls_that_are_not_absolute_http_or_https_fail_without_reading_anything(string url)
    {
        var request = WebRequest.Get(url).CompleteOn(_loop).Send();

        // One step must be enough, since no exchange has to be waited for.
        _loop.Step();

        Assert.True(request.IsDone);
        Assert.False(request.IsSuccess);
        Assert.Equal($"Malformed URL '{url}': not an absolute http or https URL", request.Error);
        Assert.Empty(request.Bytes);
    }

    [Fact]
    public void A_malformed_url_fails_on_a_later_frame()
    {
        var request = WebRequest.Get("not a url").CompleteOn(_loop).Send();
        // Even a failure that needs no network is held back for a frame, so callers see the
        // request as pending right after Send.
        Assert.False(request.IsDone);

        _loop.Step();

        Assert.True(request.IsDone);
        Assert.False(request.IsSuccess);
        Assert.Contains("Malformed URL", request.Error);
    }

    [Fact]
    public void An_invalid_header_name_fails_the_request()
    {
        // A space is not allowed in a header name. Neither setting the header nor sending may
        // throw; the failure has to arrive as the request's error.
        var request = WebRequest.Post(_server.Url("/echo"), "x").SetRequestHeader("Bad Name", "v").CompleteOn(_loop).Send();

        StepUntil(() => request.IsDone);

        Assert.False(request.IsSuccess);
        Assert.Contains("Invalid request header", request.Error);
    }

    /// <summary>
    /// Yielding the request suspends the routine until it is done, so Text can be read on the next
    /// line without a check of its own.
    /// </summary>
    private sealed class Fetcher : Component
    {
        public string? Text;

        public IEnumerator Fetch(string url)
        {
            // The component's loop is the one its scene object was created with, so the same
            // StepUntil drives both the routine and the request.
            var request = WebRequest.Get(url).CompleteOn(Loop).Send();
            yield return request;
            Text = request.Text;
        }
    }

    [Fact]
    public void A_step_routine_waits_on_a_request()
    {
        var fetcher = new SceneObject("fetcher", _loop).AddComponent<Fetcher>();

        var routine = fetcher.StartRoutine(fetcher.Fetch(_server.Url("/text")));
        StepUntil(() => routine.IsDone);

        Assert.Equal("hello wörld", fetcher.Text);
    }
}
