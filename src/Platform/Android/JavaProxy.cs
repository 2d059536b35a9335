namespace Platform.Android;

/// <summary>
/// Implements an Android interface (named by <see cref="InterfaceName"/>) on this side. The Android side calls
/// <see cref="Invoke"/> by method name on its own threads: an implementation hands the work to the main thread
/// before touching anything of the app.
/// </summary>
public abstract class JavaProxy
{
    protected JavaProxy(string interfaceName)
    {
        InterfaceName = interfaceName;
    }

    public string InterfaceName { get; }

    /// <summary>Called by the Android side, on any thread.</summary>
    public abstract object? Invoke(string methodName, object?[] args);
}
