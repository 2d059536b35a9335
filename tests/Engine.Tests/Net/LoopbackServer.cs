/*
 * Runs a real web server inside the test process, so that request tests meet true sockets, headers
 * and streamed bodies. As a class fixture it is started by xUnit through InitializeAsync before
 * the first test and stopped through DisposeAsync after the last; BaseUrl is empty until the start
 * has finished. The endpoints give plain answers, byte bodies with or without range support, or
 * exchanges held open until the client goes away.
 */
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Engine.Tests.Net;

/// <summary>An in-process HTTP server on 127.0.0.1 with a few fixed endpoints ("/chunked" sends <see cref="Data"/>
/// without a length, "/stall" sends the start of <see cref="Big"/> and then nothing), shared by the web request tests.</summary>
public sealed class LoopbackServer : IAsyncLifetime
{
    /// <summary>The bytes served by "/data": 1000 bytes of a repeating pattern.</summary>
    public static readonly byte[] Data = Enumerable.Range(0, 1000).Select(i => (byte)(i % 251)).ToArray();

    /// <summary>The bytes served by "/big" (ranges honoured): 1.5 MB, more than a download reads in a handful of pieces.</summary>
    public static readonly byte[] Big = Enumerable.Range(0, 1_500_000).Select(i => (byte)(i * 7 % 253)).ToArray();

    /// <summary>
    /// Set last in InitializeAsync, so after a failed start it is still null and DisposeAsync has
    /// nothing to stop.
    /// </summary>
    private WebApplication? _app;

    public string BaseUrl { get; private set; } = "";

    public string Url(string path) => BaseUrl + path;

    public async Task InitializeAsync()
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        var app = builder.Build();
        // Port 0 lets the system pick a free port, which is known only after the start and is then
        // read back into BaseUrl.
        app.Urls.Add("http://127.0.0.1:0");

        app.MapGet("/text", () => Results.Text("hello wörld", "text/plain; charset=utf-8"));
        app.MapPost("/echo", async (HttpRequest req) =>
        {
            using var reader = new StreamReader(req.Body);
            var body = await reader.ReadToEndAsync();
            return Results.Text(string.Join("\n",
                "method=" + req.Method,
                "token=" + req.Headers["X-Token"],
                "type=" + req.ContentType,
                "cache=" + req.Headers.CacheControl,
                "body=" + body));
        });
        app.MapGet("/connection", (HttpRequest req) => Results.Text("connection=" + req.Headers.Connection));
        app.MapGet("/missing", () => Results.Text("nope", statusCode: 404));
        app.MapGet("/hang", async (HttpContext ctx) =>
        {
            var never = new TaskCompletionSource();
            // RequestAborted fires when the client disconnects, which lets the handler end.
            await using (ctx.RequestAborted.Register(() => never.TrySetResult()))
                await never.Task;
        });
        app.MapGet("/data", () => Results.Bytes(Data, "application/octet-stream", enableRangeProcessing: true));
        app.MapGet("/big", () => Results.Bytes(Big, "application/octet-stream", enableRangeProcessing: true));
        app.MapGet("/stall", async (HttpContext ctx) =>
        {
            // Announces 1,500,000 bytes but sends 1000, so the client holds a started body that
            // cannot complete.
            ctx.Response.ContentLength = Big.Length;
            await ctx.Response.Body.WriteAsync(Big.AsMemory(0, 1000));
            await ctx.Response.Body.FlushAsync();
            var never = new TaskCompletionSource();
            await using (ctx.RequestAborted.Register(() => never.TrySetResult()))
                await never.Task;
        });
        // Without range processing a Range header is ignored: the whole body comes back with
        // status 200.
        app.MapGet("/norange", () => Results.Bytes(Data, "application/octet-stream"));
        app.MapGet("/chunked", async (HttpContext ctx) =>
        {
            // Ten pieces of 100 bytes. Flushing with no Content-Length set leaves the client to
            // learn the size by reading. Data.Length must stay a multiple of 100, or the last
            // slice would throw.
            for (var i = 0; i < Data.Length; i += 100)
            {
                await ctx.Response.Body.WriteAsync(Data.AsMemory(i, 100));
                await ctx.Response.Body.FlushAsync();
            }
        });

        await app.StartAsync();
        var addresses = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!;
        BaseUrl = addresses.Addresses.Single();
        _app = app;
    }

    public async Task DisposeAsync()
    {
        if (_app != null) await _app.DisposeAsync();
    }
}
