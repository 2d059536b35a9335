/*
 * Starts the service as a child process on port 0, so the system picks a free port, and reads the
 * real one from the line the service prints when it listens. One test then runs a copy of the
 * app's build against that port, and the other downloads package files over HTTP and compares them
 * byte for byte with the copy beside the tests. Waits on the child processes are bounded by
 * Timeout, and the using declarations end them when a test leaves.
 */
using System.Text.RegularExpressions;
using App.Tests.Support;

namespace App.Tests;

/// <summary>
/// The README's second way to run: the configuration service started on its own from its project's build, then the
/// client pointed at it. The service finds the app's built content host by itself, and the client patches from it
/// and hands over to the gameplay module.
/// </summary>
public class StandaloneServiceRunTests : AppTestBase
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(90);

    [Fact]
    public void The_client_patches_from_the_standalone_service_and_hands_over()
    {
        using var service = new ChildProcess(ChildProcess.StandaloneServiceDll, new[] { "--port", "0" });
        var listening = service.WaitForLine(l => l.StartsWith("local configuration service listening on"), Timeout);
        Assert.NotNull(listening);
        var port = Regex.Match(listening, @"http://127\.0\.0\.1:(\d+)").Groups[1].Value;
        // Only the project folder is swapped, so the build configuration and framework folders
        // stay the same: tools/ConfigService/bin/X/Y becomes src/App/bin/X/Y.
        var appOutput = Path.GetDirectoryName(ChildProcess.StandaloneServiceDll)!.Replace(
            Path.Combine("tools", "ConfigService"), Path.Combine("src", "App"), StringComparison.Ordinal);
        Assert.Contains($"from '{Path.Combine(appOutput, "ContentHost")}'", listening);

        using var data = new TempDirectory();
        var app = Path.Combine(data.Path, "app");
        // The config is edited in a copy, which leaves the build output untouched; without
        // ContentHost there, the client has no package folder beside it to read from.
        CopyFolder(appOutput, app, skip: "ContentHost");
        var config = Path.Combine(app, "Resources", "GameConfig.json");
        // Replace changes nothing when the text is absent, so this address must match the one in
        // the app's GameConfig.json exactly.
        File.WriteAllText(config, File.ReadAllText(config).Replace("127.0.0.1:18640", "127.0.0.1:" + port, StringComparison.Ordinal));
        // Declared last and so disposed first: the client is gone before its data folder and the
        // service are.
        using var client = new ChildProcess(Path.Combine(app, "LarkDale.dll"),
            new[] { "-batchmode", "-noLocalService", "-exitAtHandOver", "-fps", "60", "-frames", "3000" },
            new Dictionary<string, string> { ["XDG_DATA_HOME"] = Path.Combine(data.Path, "data") });

        // A true result also means the output is complete, which the checks on Lines below rely
        // on.
        Assert.True(client.WaitForExit(Timeout), "the client did not end: " + client.Output);
        Assert.Equal(0, client.ExitCode);
        Assert.Contains(client.Lines, l => l.Contains("Game started: 游戏已开始"));
        Assert.DoesNotContain(client.Lines, l => l.StartsWith("-frames "));
        // Output to a pipe carries no markup tags and no terminal escapes.
        Assert.DoesNotContain(client.Lines, l => l.Contains("<color=") || l.Contains('\u001b'));
        Assert.Contains("Game started: 游戏已开始", File.ReadAllText(Path.Combine(data.Path, "data", "LarkDale", "Logs", "LarkDale.log")));
    }

    [Fact]
    public async Task The_standalone_service_serves_the_app_s_built_content_host()
    {
        using var service = new ChildProcess(ChildProcess.StandaloneServiceDll, new[] { "--port", "0" });
        var listening = service.WaitForLine(l => l.StartsWith("local configuration service listening on"), Timeout);
        Assert.NotNull(listening);
        var baseUrl = Regex.Match(listening, @"http://127\.0\.0\.1:\d+").Value;
        const string packageFolder = "GameAssetBundle/105/Android/lark_dale/3/";
        var builtCopy = Path.Combine(AppContext.BaseDirectory, "ContentHost", packageFolder);
        using var http = new HttpClient();

        foreach (var file in Directory.GetFiles(builtCopy))
            Assert.Equal(await File.ReadAllBytesAsync(file), await http.GetByteArrayAsync($"{baseUrl}/cdn/{packageFolder}{Path.GetFileName(file)}"));
    }

    private static void CopyFolder(string from, string to, string skip)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from)) File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        // The name to skip is passed down, so a folder so named is left out at any depth.
        foreach (var dir in Directory.GetDirectories(from))
            if (Path.GetFileName(dir) != skip) CopyFolder(dir, Path.Combine(to, Path.GetFileName(dir)), skip);
    }
}
