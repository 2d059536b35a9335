using System.Collections.Concurrent;

namespace Platform.Android;

/// <summary>
/// The desktop stand-in for the Android side: every call is recorded; static object fields return handles
/// (the player class's "currentActivity" exists from the start); the Android system's own classes are absent until
/// a test defines one with its static fields (<see cref="DefineClass"/>); packages are "installed" by tests, results of
/// calls can be scripted per member, and proxies passed in are kept so a test can play the Android side calling
/// them back from a background thread (<see cref="CallProxyFromBackground"/>). Thread-safe.
/// </summary>
public sealed class DesktopJavaBridge : IJavaBridge
{
    /// <summary>The engine's Android player class, whose static "currentActivity" is the app's activity.</summary>
    public const string PlayerClass = "com.larkdale.engine.Player";

    private readonly ConcurrentQueue<JavaCall> _calls = new();
    private readonly ConcurrentDictionary<string, JavaObject> _statics = new();
    private readonly ConcurrentDictionary<string, Func<object?[], object?>> _results = new();
    private readonly ConcurrentBag<string> _packages = new();
    private readonly ConcurrentDictionary<string, IReadOnlyDictionary<string, object?>> _classes = new();
    private readonly ConcurrentQueue<JavaProxy> _proxies = new();
    private int _nextId;

    public DesktopJavaBridge()
    {
        _statics[PlayerClass + ".currentActivity"] = new JavaObject("android.app.Activity", Interlocked.Increment(ref _nextId));
    }

    public IReadOnlyList<JavaCall> Calls => _calls.ToArray();

    /// <summary>Proxies passed to the Android side, in order.</summary>
    public IReadOnlyList<JavaProxy> Proxies => _proxies.ToArray();

    /// <summary>Makes a package's launch intent exist.</summary>
    public void InstallPackage(string packageName) => _packages.Add(packageName);

    /// <summary>Makes an Android class exist with these static field values (an emulator's or a phone's "android.os.Build").</summary>
    public void DefineClass(string className, IReadOnlyDictionary<string, object?>? staticFields = null) =>
        _classes[className] = staticFields ?? new Dictionary<string, object?>();

    /// <summary>Scripts the result of a call to "Class.member" (instance, static or constructor "new").</summary>
    public void SetResult(string className, string member, Func<object?[], object?> result) => _results[className + "." + member] = result;

    public JavaObject? NewObject(string className, params object?[] args)
    {
        Record("new", className, "<init>", args);
        return new JavaObject(className, Interlocked.Increment(ref _nextId));
    }

    public object? Call(JavaObject target, string method, params object?[] args)
    {
        Record("call", target.ClassName, method, args);
        return Result(target.ClassName, method, args);
    }

    public object? CallStatic(string className, string method, params object?[] args)
    {
        Record("static", className, method, args);
        return Result(className, method, args);
    }

    public bool HasClass(string className) => className == PlayerClass || _classes.ContainsKey(className);

    public object? GetStaticField(string className, string field)
    {
        Record("field", className, field, Array.Empty<object?>());
        return _classes.TryGetValue(className, out var fields) ? fields.GetValueOrDefault(field) : null;
    }

    public JavaObject? GetStaticObject(string className, string field)
    {
        Record("field", className, field, Array.Empty<object?>());
        return _statics.GetValueOrDefault(className + "." + field);
    }

    public JavaObject? GetLaunchIntentForPackage(JavaObject activity, string packageName)
    {
        Record("intent", activity.ClassName, "getLaunchIntentForPackage", new object?[] { packageName });
        return _packages.Contains(packageName) ? new JavaObject("android.content.Intent", Interlocked.Increment(ref _nextId)) : null;
    }

    public void MoveTaskToBack(JavaObject activity) => Record("back", activity.ClassName, "moveTaskToBack", new object?[] { true });

    /// <summary>The last proxy passed in that implements the interface, or null.</summary>
    public JavaProxy? LastProxy(string interfaceName) => _proxies.LastOrDefault(p => p.InterfaceName == interfaceName);

    /// <summary>Plays the Android side calling a proxy method on a thread of its own; completes when the call returned.</summary>
    public Task<object?> CallProxyFromBackground(JavaProxy proxy, string method, params object?[] args) =>
        Task.Run(() => proxy.Invoke(method, args));

    private void Record(string kind, string className, string member, object?[] args)
    {
        _calls.Enqueue(new JavaCall(kind, className, member, args));
        foreach (var a in args)
            if (a is JavaProxy p) _proxies.Enqueue(p);
    }

    private object? Result(string className, string member, object?[] args) =>
        _results.TryGetValue(className + "." + member, out var f) ? f(args) : null;
}
