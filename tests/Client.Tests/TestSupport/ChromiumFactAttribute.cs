using Platform.WebView;

namespace Client.Tests.TestSupport;

/// <summary>A test against a real headless Chromium; skipped, with the reason, only where none is installed.</summary>
public sealed class ChromiumFactAttribute : FactAttribute
{
    public ChromiumFactAttribute()
    {
        if (ChromiumProcess.FindExecutable(null) == null) Skip = "no chromium on PATH (./test.sh installs Debian's chromium)";
    }
}
