namespace Platform.Sdk;

/// <summary>The in-app debug console. Main thread.</summary>
public interface IDebugConsole
{
    void Init();

    void ShowPanel();
}
