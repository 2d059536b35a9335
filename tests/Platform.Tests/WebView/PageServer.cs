/*
 * Hosts four small pages in-process for the browser tests, on two loopback ports that count as two
 * origins. InitializeAsync must finish before BaseUrl and OtherOrigin are read, as both are empty
 * until then. The pages post through appBridge, which they do not define themselves: the browser
 * side has to install it.
 */
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Platform.Tests.WebView;

/// <summary>Small test pages on 127.0.0.1, and a second origin (another port) for cross-origin frames.</summary>
public sealed class PageServer : IAsyncLifetime
{
    private WebApplication? _app;

    public string BaseUrl { get; private set; } = "";

    public string OtherOrigin { get; private set; } = "";

    private static IResult Html(string body) => Results.Text("<!DOCTYPE html><html><head><meta charset=\"utf-8\"><title>t</title></head><body>" + body + "</body></html>", "text/html; charset=utf-8");

    public async Task InitializeAsync()
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        var app = builder.Build();
        // Port 0 lets the system pick a free port. Adding it twice gives two ports, and so two
        // origins, for the same pages.
        app.Urls.Add("http://127.0.0.1:0");
        app.Urls.Add("http://127.0.0.1:0");
        app.MapGet("/main.html", () => Html("<p id='p'>main</p><script>addEventListener('load',function(){appBridge.post('Hello',{who:'main'});});</script>"));
        // The query value other supplies the origin of the second frame. Done is posted 200 ms
        // after load, to give the messages of the frames time to arrive first.
        app.MapGet("/framed.html", (HttpRequest r) => Html("<iframe src='/child.html'></iframe><iframe src='" + r.Query["other"] + "/child.html'></iframe>" +
            "<script>addEventListener('load',function(){setTimeout(function(){appBridge.post('Done',{});},200);});</script>"));
        app.MapGet("/child.html", () => Html("<script>appBridge.post('Pay',{channel:'1',payInfo:'from a frame'});</script>"));
        app.MapGet("/red.html", () => Html("<style>html,body{margin:0;background:#ff0000;height:100%}</style>"));
        await app.StartAsync();
        // The real ports are known only once the server has started.
        var addresses = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.ToArray();
        BaseUrl = addresses[0];
        OtherOrigin = addresses[1];
        _app = app;
    }

    public async Task DisposeAsync()
    {
        if (_app != null) await _app.DisposeAsync();
    }
}
