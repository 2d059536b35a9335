/*
 * Tests the file host of the local config service over real HTTP: ranges, validators, path checks
 * and the faults it can be told to play. The constructor writes one bundle under a temporary root
 * and starts the service on that root. Get sends requests for this bundle with optional range
 * headers, and the tests compare the answers with the bytes written and with the request log kept
 * by the host. Each test has its own root and service, so faults and logged requests do not carry
 * over.
 */
using System.IO.Compression;
using System.Net;
using System.Net.Http.Headers;
using ConfigService;
using ConfigService.ContentHost;

namespace Tools.Tests.ConfigService;

public sealed class ContentHostTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "content-host-tests-" + Guid.NewGuid().ToString("N"));
    private readonly LocalConfigService _service;
    /// <summary>
    /// Automatic decompression is off so that the tests see the Content-Encoding header and the
    /// body as they were sent.
    /// </summary>
    private readonly HttpClient _http = new(new SocketsHttpHandler { AutomaticDecompression = DecompressionMethods.None });
    /// <summary>
    /// The values wrap at 256, so index 20 holds 260 - 256 = 4. The pattern repeats every 256
    /// bytes, and neither 4000 nor 9000 is a multiple of that, so a range served from the wrong
    /// start shows up.
    /// </summary>
    private readonly byte[] _bytes = Enumerable.Range(0, 10_000).Select(i => (byte)(i * 13)).ToArray();
    private readonly string _url;

    public ContentHostTests()
    {
        var folder = Path.Combine(_root, "GameAssetBundle", "105", "Android", "dev", "3");
        Directory.CreateDirectory(folder);
        File.WriteAllBytes(Path.Combine(folder, "a.bundle"), _bytes);
        _service = LocalConfigService.Start(contentRoot: _root);
        _url = _service.BaseUrl + "/cdn/GameAssetBundle/105/Android/dev/3/a.bundle";
    }

    /// <summary>
    /// The service is stopped before its root is deleted, so that it no longer holds files there.
    /// </summary>
    public void Dispose()
    {
        _http.Dispose();
        _service.Dispose();
        Directory.Delete(_root, true);
    }

    private async Task<HttpResponseMessage> Get(string? range = null, string? ifRange = null, HttpMethod? method = null)
    {
        var request = new HttpRequestMessage(method ?? HttpMethod.Get, _url);
        // Added without validation so that the header goes out exactly as the test wrote it.
        if (range != null) request.Headers.TryAddWithoutValidation("Range", range);
        if (ifRange != null) request.Headers.TryAddWithoutValidation("If-Range", ifRange);
        return await _http.SendAsync(request);
    }

    [Theory]
    [InlineData("/cdn/GameAssetBundle/105/Android/7/7_full.zip", 206)]
    [InlineData("/cdn/GameAssetBundle/105/Android/lark_dale/1/2/lark_dale_incremental.zip", 206)]
    [InlineData("/cdn/GameAssetBundle/105/Android/7/nothing.zip", 404)]
    [InlineData("/cdn/GameAssetBundle/105/Android/%2e%2e/7/7_full.zip", 400)]
    [InlineData("/cdn/GameAssetBundle/105/Android/7%2F..%2F7/7_full.zip", 400)]
    public async Task Any_other_path_under_cdn_is_served_from_the_root_with_ranges_and_checked_segments(string path, int status)
    {
        // Both files are written for every case, after the service has started, so they must be
        // found at request time. The last case would name an existing file if its encoded slashes
        // were decoded and followed, so its refusal does not come from a missing file.
        foreach (var file in new[] { "GameAssetBundle/105/Android/7/7_full.zip", "GameAssetBundle/105/Android/lark_dale/1/2/lark_dale_incremental.zip" })
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.Combine(_root, file))!);
            File.WriteAllBytes(Path.Combine(_root, file), _bytes);
        }
        var request = new HttpRequestMessage(HttpMethod.Get, _service.BaseUrl + path);
        request.Headers.TryAddWithoutValidation("Range", "bytes=9000-");
        using var answer = await _http.SendAsync(request);

        // A dot segment is either collapsed by the URL handling (and then names no file) or refused by the segment check.
        if (status == 400) Assert.Contains((int)answer.StatusCode, new[] { 400, 404 });
        else Assert.Equal(status, (int)answer.StatusCode);
        // The range starts at 9000 of 10,000 bytes, so the body must be the last 1,000.
        if (status == 206) Assert.Equal(_bytes[9000..], await answer.Content.ReadAsByteArrayAsync());
    }

    [Fact]
    public async Task Every_answer_carries_a_strong_etag_and_last_modified_and_head_sends_no_body()
    {
        using var get = await Get();
        Assert.Equal(HttpStatusCode.OK, get.StatusCode);
        Assert.Equal(_bytes, await get.Content.ReadAsByteArrayAsync());
        // If-Range needs a strong validator, because a weak one does not promise identical bytes.
        Assert.False(get.Headers.ETag!.IsWeak);
        Assert.NotNull(get.Content.Headers.LastModified);
        Assert.Equal("bytes", get.Headers.AcceptRanges.Single());

        using var head = await Get(method: HttpMethod.Head);
        Assert.Equal(HttpStatusCode.OK, head.StatusCode);
        // HEAD reports the length of the file although its body is empty.
        Assert.Equal(_bytes.Length, head.Content.Headers.ContentLength);
        Assert.Equal(get.Headers.ETag, head.Headers.ETag);
        Assert.Empty(await head.Content.ReadAsByteArrayAsync());
        Assert.Equal(new[] { "GET", "HEAD" }, _service.ContentHost.RequestsOf("a.bundle").Select(r => r.Method));
    }

    [Fact]
    public async Task If_range_gets_the_range_while_the_validator_matches_and_the_whole_file_once_it_does_not()
    {
        using var first = await Get();
        var etag = first.Headers.ETag!.ToString();
        // "R" is the HTTP date format, so the date can be sent back as an If-Range value.
        var date = first.Content.Headers.LastModified!.Value.ToString("R");

        using var matching = await Get("bytes=4000-", etag);
        Assert.Equal(HttpStatusCode.PartialContent, matching.StatusCode);
        Assert.Equal(_bytes[4000..], await matching.Content.ReadAsByteArrayAsync());
        Assert.Equal(4000, matching.Content.Headers.ContentRange!.From);

        using var byDate = await Get("bytes=9000-", date);
        Assert.Equal(HttpStatusCode.PartialContent, byDate.StatusCode);

        // With a validator that does not match, the range is dropped and the whole file sent, so a
        // client cannot join parts of two versions.
        using var stale = await Get("bytes=4000-", "\"other\"");
        Assert.Equal(HttpStatusCode.OK, stale.StatusCode);
        Assert.Equal(_bytes, await stale.Content.ReadAsByteArrayAsync());

        // The fault is used up by one request, but the new ETag and date stay in force: afterwards
        // the old date still gets the whole file, and the new tag gets its range.
        _service.ContentHost.SetFault("a.bundle", new ContentFault(ContentFaultKind.ChangedSincePart, times: 1));
        using var changed = await Get("bytes=4000-", etag);
        Assert.Equal(HttpStatusCode.OK, changed.StatusCode);
        Assert.NotEqual(etag, changed.Headers.ETag!.ToString());
        Assert.True(changed.Content.Headers.LastModified > first.Content.Headers.LastModified);
        using var oldDate = await Get("bytes=4000-", date);
        Assert.Equal(HttpStatusCode.OK, oldDate.StatusCode);
        using var newTag = await Get("bytes=4000-", changed.Headers.ETag!.ToString());
        Assert.Equal(HttpStatusCode.PartialContent, newTag.StatusCode);

        // One status per request in sending order: plain, matching tag, matching date, foreign
        // tag, changed file, old date, new tag.
        Assert.Equal(new[] { 200, 206, 206, 200, 200, 200, 206 }, _service.ContentHost.RequestsOf("a.bundle").Select(r => r.Status));
        Assert.Equal(etag, _service.ContentHost.RequestsOf("a.bundle")[1].IfRange);
    }

    [Fact]
    public async Task The_gzip_fault_answers_compressed_whatever_the_request_accepts()
    {
        _service.ContentHost.SetFault("a.bundle", new ContentFault(ContentFaultKind.GzipCoded));
        var request = new HttpRequestMessage(HttpMethod.Get, _url);
        // identity asks for an uncompressed answer, which the fault must override.
        request.Headers.AcceptEncoding.Add(new StringWithQualityHeaderValue("identity"));
        using var answer = await _http.SendAsync(request);

        Assert.Equal(HttpStatusCode.OK, answer.StatusCode);
        Assert.Equal(new[] { "gzip" }, answer.Content.Headers.ContentEncoding);
        await using var unpacked = new GZipStream(await answer.Content.ReadAsStreamAsync(), CompressionMode.Decompress);
        var plain = new MemoryStream();
        await unpacked.CopyToAsync(plain);
        // Unpacking gives the original bytes, so the body really is gzip and not just labelled so.
        Assert.Equal(_bytes, plain.ToArray());
        Assert.Equal("identity", _service.ContentHost.RequestsOf("a.bundle").Single().AcceptEncoding);
    }

    [Fact]
    public async Task A_host_ignoring_ranges_answers_the_whole_file()
    {
        _service.ContentHost.SetFault("a.bundle", new ContentFault(ContentFaultKind.IgnoreRange));
        using var answer = await Get("bytes=100-");
        Assert.Equal(HttpStatusCode.OK, answer.StatusCode);
        Assert.Equal(_bytes, await answer.Content.ReadAsByteArrayAsync());
        // The request is counted as a range request because it carried the header, even though the
        // answer was a plain 200.
        Assert.Equal(1, _service.ContentHost.RangeRequests("a.bundle"));
    }
}
