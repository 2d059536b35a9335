using System.Diagnostics;
using Engine.Logging;

namespace Platform.Sdk;

/// <summary>
/// Opens URLs with the desktop's opener ("xdg-open" on Linux, "open" on macOS, the shell's URL handler on
/// Windows, chosen once at construction). The URL must pass <see cref="WebUrl.Parse"/>; it is passed as a single
/// argument in the argument list, never through a shell command line.
/// </summary>
public sealed class DesktopSystemBrowser : ISystemBrowser
{
    private readonly string _opener;
    private readonly string[] _prefix;

    public DesktopSystemBrowser()
    {
        if (OperatingSystem.IsWindows()) { _opener = "rundll32"; _prefix = new[] { "url.dll,FileProtocolHandler" }; }
        else if (OperatingSystem.IsMacOS()) { _opener = "open"; _prefix = Array.Empty<string>(); }
        else { _opener = "xdg-open"; _prefix = Array.Empty<string>(); }
    }

    public bool OpenUrl(string? url)
    {
        var uri = WebUrl.Parse(url);
        if (uri == null)
        {
            EngineLog.Warning($"not opening '{url}': only absolute http or https addresses are opened");
            return false;
        }
        var start = new ProcessStartInfo(_opener) { UseShellExecute = false };
        foreach (var p in _prefix) start.ArgumentList.Add(p);
        start.ArgumentList.Add(uri.AbsoluteUri);
        try
        {
            using var process = Process.Start(start);
            return process != null;
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            EngineLog.Error($"could not open '{uri.AbsoluteUri}': {ex.Message}");
            return false;
        }
    }
}
