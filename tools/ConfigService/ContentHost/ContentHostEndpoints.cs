using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;

namespace ConfigService.ContentHost;

/// <summary>
/// The content host: GET "/cdn/GameAssetBundle/{appVersion}/Android/{dir}/{resAbVersion}/{file}" serves the file
/// of that path under the root (query strings ignored, one "bytes=N-" or "bytes=N-M" range honoured with 206),
/// applying the faults set for the file name and counting requests.
/// </summary>
public static class ContentHostEndpoints
{
    public static void Map(IEndpointRouteBuilder app, ContentHostState state)
    {
        app.MapGet("/cdn/GameAssetBundle/{appVersion}/Android/{dir}/{resAbVersion}/{file}",
            (HttpContext ctx, string appVersion, string dir, string resAbVersion, string file) =>
                Serve(ctx, state, new[] { "GameAssetBundle", appVersion, "Android", dir, resAbVersion, file }));
    }

    private static async Task Serve(HttpContext ctx, ContentHostState state, string[] segments)
    {
        var file = segments[^1];
        var rangeHeader = ctx.Request.Headers.Range.ToString();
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
        var bytes = await File.ReadAllBytesAsync(path);
        if (fault == ContentFaultKind.BadHash && bytes.Length > 0)
        {
            bytes = (byte[])bytes.Clone();
            bytes[bytes.Length / 2] ^= 0x5A;
        }
        long from = 0, to = bytes.Length - 1;
        var partial = false;
        if (fault != ContentFaultKind.IgnoreRange && TryParseRange(rangeHeader, bytes.Length, out var f, out var t))
        {
            (from, to, partial) = (f, t, true);
        }
        var length = bytes.Length == 0 ? 0 : to - from + 1;
        ctx.Response.StatusCode = partial ? 206 : 200;
        ctx.Response.ContentType = "application/octet-stream";
        ctx.Response.ContentLength = length;
        ctx.Response.Headers.AcceptRanges = "bytes";
        if (partial) ctx.Response.Headers.ContentRange = $"bytes {from}-{to}/{bytes.Length}";
        var body = bytes.AsMemory((int)from, (int)length);
        switch (fault)
        {
            case ContentFaultKind.Truncated:
                await ctx.Response.Body.WriteAsync(body[..(body.Length / 2)]);
                await ctx.Response.Body.FlushAsync();
                state.AddServed(body.Length / 2);
                ctx.Abort();
                return;
            case ContentFaultKind.Stall:
                await ctx.Response.Body.WriteAsync(body[..(body.Length / 2)]);
                await ctx.Response.Body.FlushAsync();
                state.AddServed(body.Length / 2);
                try
                {
                    await Task.Delay(Timeout.InfiniteTimeSpan, ctx.RequestAborted);
                }
                catch (OperationCanceledException)
                {
                }
                return;
            case ContentFaultKind.Slow:
                const int piece = 16 * 1024;
                for (var i = 0; i < body.Length; i += piece)
                {
                    var n = Math.Min(piece, body.Length - i);
                    await ctx.Response.Body.WriteAsync(body.Slice(i, n));
                    await ctx.Response.Body.FlushAsync();
                    state.AddServed(n);
                    await Task.Delay(state.SlowPause);
                }
                return;
            default:
                await ctx.Response.Body.WriteAsync(body);
                state.AddServed(body.Length);
                return;
        }
    }

    private static bool TryParseRange(string header, long size, out long from, out long to)
    {
        from = 0;
        to = size - 1;
        if (!header.StartsWith("bytes=", StringComparison.Ordinal) || header.Contains(',')) return false;
        var bounds = header["bytes=".Length..].Split('-');
        if (bounds.Length != 2 || !long.TryParse(bounds[0], out from)) return false;
        if (bounds[1].Length > 0 && !long.TryParse(bounds[1], out to)) return false;
        to = Math.Min(to, size - 1);
        return from >= 0 && from <= to;
    }
}
