/*
 * Runs the real content host endpoints on a local port over a temporary folder, so tests can put
 * files in the folder and fetch them over HTTP. xUnit calls InitializeAsync before the tests of
 * the class and DisposeAsync after them, and BaseUrl is empty until the first has finished.
 */
using ConfigService.ContentHost;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Platform.Tests.Support;

/// <summary>The content host on 127.0.0.1 over a temporary root folder, shared by a test class.</summary>
public sealed class ContentHostServer : IAsyncLifetime
{
    private WebApplication? _app;

    /// <summary>
    /// The random name keeps hosts that run at the same time out of each other's folders.
    /// </summary>
    public ContentHostState State { get; } = new(Path.Combine(Path.GetTempPath(), "content-host-" + Guid.NewGuid().ToString("N")));

    public string BaseUrl { get; private set; } = "";

    /// <summary>The folder and URL of one package version on the host.</summary>
    public (string Folder, string Url) Version(string appVersion, string dir, string resAbVersion)
    {
        // Only works out the path; a test creates the folder itself.
        var folder = Path.Combine(State.Root, "GameAssetBundle", appVersion, "Android", dir, resAbVersion);
        return (folder, $"{BaseUrl}/cdn/GameAssetBundle/{appVersion}/Android/{dir}/{resAbVersion}");
    }

    public async Task InitializeAsync()
    {
        Directory.CreateDirectory(State.Root);
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        var app = builder.Build();
        // Port 0 lets the system choose a free port, so the real address can be read only after
        // the start.
        app.Urls.Add("http://127.0.0.1:0");
        ContentHostEndpoints.Map(app, State);
        await app.StartAsync();
        BaseUrl = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.Single();
        _app = app;
    }

    public async Task DisposeAsync()
    {
        // The host stops before its folder is deleted, so it serves no files from it by then.
        if (_app != null) await _app.DisposeAsync();
        if (Directory.Exists(State.Root)) Directory.Delete(State.Root, true);
    }
}
