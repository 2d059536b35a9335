using System.IO.Compression;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Microsoft.Net.Http.Headers;

namespace ConfigService.ContentHost;

/// <summary>
/// The content host: GET and HEAD of "/cdn/GameAssetBundle/{appVersion}/Android/{dir}/{resAbVersion}/{file}" serve
/// the file of that path under the root (query strings ignored) through the framework's file answers: a strong
/// ETag (modification time, length and how often the file was marked changed) and Last-Modified on every answer,
/// one byte range per request with 206, and If-Range honoured (a validator that no longer matches gets the whole
/// file with 200), as a plain static file server does. The faults set for the file name are applied and every
/// request is counted and logged in <see cref="ContentHostState"/>. Every other path under "/cdn/" (the zip
/// packages and "version.xml" files of the older resource sets, for example) is served the same way from the same
/// root, each segment checked alike. Runs on the server's worker threads.
/// </summary>
public static class ContentHostEndpoints
{
    public const string Pattern = "/cdn/GameAssetBundle/{appVersion}/Android/{dir}/{resAbVersion}/{file}";

    /// <summary>Any other file under "/cdn/"; routes with fixed segments win over it.</summary>
    public const string AnyPattern = "/cdn/{**path}";

    /// <summary>The most segments a served path may have.</summary>
    public const int MaxSegments = 16;

    public static void Map(IEndpointRouteBuilder app, ContentHostState state)
    {
        app.MapMethods(Pattern, new[] { HttpMethods.Get, HttpMethods.Head },
            (HttpContext ctx, string appVersion, string dir, string resAbVersion, string file) =>
                Serve(ctx, state, new[] { "GameAssetBundle", appVersion, "Android", dir, resAbVersion, file }));
        app.MapMethods(AnyPattern, new[] { HttpMethods.Get, HttpMethods.Head }, (HttpContext ctx, string? path) =>
        {
            var segments = (path ?? "").Split('/');
            if (segments.Length > MaxSegments)
            {
                ctx.Response.StatusCode = 400;
                return Task.CompletedTask;
            }
            return Serve(ctx, state, segments);
        });
    }

    private static async Task Serve(HttpContext ctx, ContentHostState state, string[] segments)
    {
        var file = segments[^1];
        var headers = ctx.Request.Headers;
        var rangeHeader = headers.Range.ToString();
        var entry = new ContentRequest(file, ctx.Request.Method, rangeHeader, headers.IfRange.ToString(), headers.AcceptEncoding.ToString());
        ctx.Response.OnStarting(() =>
        {
            entry.Status = ctx.Response.StatusCode;
            return Task.CompletedTask;
        });
        state.Log(entry);
        state.Count(file, rangeHeader.Length > 0);
        if (segments.Any(s => s.Length == 0 || s == "." || s.Contains("..") || s.Contains('/') || s.Contains('\\')))
        {
            ctx.Response.StatusCode = 400;
            return;
        }
        var path = Path.Combine(new[] { state.Root }.Concat(segments).ToArray());
        var fault = state.TakeFault(file);
        if (fault == ContentFaultKind.NotFound || !File.Exists(path))
        {
            ctx.Response.StatusCode = 404;
            return;
        }
        if (fault == ContentFaultKind.ServerError)
        {
            ctx.Response.StatusCode = 500;
            return;
        }
        if (fault == ContentFaultKind.ChangedSincePart) state.MarkChanged(file);
        if (fault == ContentFaultKind.IgnoreIfRange) ctx.Request.Headers.Remove(HeaderNames.IfRange);

        var info = new FileInfo(path);
        var generation = state.Generation(file);
        var lastModified = new DateTimeOffset(info.LastWriteTimeUtc).AddSeconds(generation);
        var tag = $"{info.LastWriteTimeUtc.Ticks:x}-{info.Length:x}-{generation}";
        var etag = new EntityTagHeaderValue("\"" + tag + "\"");
        var ranges = fault != ContentFaultKind.IgnoreRange;
        Stream source;
        switch (fault)
        {
            case null or ContentFaultKind.ChangedSincePart or ContentFaultKind.IgnoreRange or ContentFaultKind.IgnoreIfRange:
                // The plain path: the framework sends the file itself; its body is counted as the headers leave.
                ctx.Response.OnStarting(() =>
                {
                    if (!HttpMethods.IsHead(ctx.Request.Method) && ctx.Response.StatusCode is 200 or 206) state.AddServed(ctx.Response.ContentLength ?? 0);
                    return Task.CompletedTask;
                });
                await Results.File(path, "application/octet-stream", lastModified: lastModified, entityTag: etag, enableRangeProcessing: ranges).ExecuteAsync(ctx);
                return;
            case ContentFaultKind.BadHash:
            {
                var bytes = await File.ReadAllBytesAsync(path, ctx.RequestAborted);
                if (bytes.Length > 0) bytes[bytes.Length / 2] ^= 0x5A;
                source = new MemoryStream(bytes, writable: false);
                break;
            }
            case ContentFaultKind.GzipCoded:
            {
                var packed = new MemoryStream();
                await using (var gzip = new GZipStream(packed, CompressionLevel.Fastest, leaveOpen: true))
                await using (var input = File.OpenRead(path))
                    await input.CopyToAsync(gzip, ctx.RequestAborted);
                packed.Position = 0;
                source = packed;
                etag = new EntityTagHeaderValue("\"" + tag + "-gz\"");
                ctx.Response.Headers.ContentEncoding = "gzip";
                ctx.Response.Headers.Vary = "Accept-Encoding";
                break;
            }
            default:
                source = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete, 64 * 1024, useAsync: true);
                break;
        }
        ctx.Response.Body = new FaultyResponseBody(ctx, state, fault);
        await Results.Stream(source, "application/octet-stream", lastModified: lastModified, entityTag: etag, enableRangeProcessing: ranges).ExecuteAsync(ctx);
    }
}
