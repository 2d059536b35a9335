namespace Platform.Sdk;

/// <summary>The desktop debug console: counts its calls.</summary>
public sealed class RecordingDebugConsole : IDebugConsole
{
    public int InitCount { get; private set; }

    public int ShowCount { get; private set; }

    public void Init() => InitCount++;

    public void ShowPanel() => ShowCount++;
}
