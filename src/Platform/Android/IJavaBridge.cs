namespace Platform.Android;

/// <summary>
/// The bridge to the app's Android side: create objects of Android classes, call their methods and static
/// methods, read static fields, and pass <see cref="JavaProxy"/> objects that the Android side calls back on its
/// own threads. Calls are made on the main thread; a failure on the Android side is logged and returns null.
/// </summary>
public interface IJavaBridge
{
    /// <summary>A new object of an Android class, built with the given constructor arguments.</summary>
    JavaObject? NewObject(string className, params object?[] args);

    /// <summary>Calls an instance method; returns its result (null for void).</summary>
    object? Call(JavaObject target, string method, params object?[] args);

    /// <summary>Calls a static method of a class.</summary>
    object? CallStatic(string className, string method, params object?[] args);

    /// <summary>Whether the Android side has this class (a desktop has none of the system's classes).</summary>
    bool HasClass(string className);

    /// <summary>Reads a static field of a class ("MODEL" of "android.os.Build"): a text, a number or an object handle.</summary>
    object? GetStaticField(string className, string field);

    /// <summary>Reads a static object field ("currentActivity" of the player class).</summary>
    JavaObject? GetStaticObject(string className, string field);

    /// <summary>The launch intent of an installed package, asked of the activity's package manager; null when not installed.</summary>
    JavaObject? GetLaunchIntentForPackage(JavaObject activity, string packageName);

    /// <summary>Sends the activity's task to the back (the app leaves the foreground).</summary>
    void MoveTaskToBack(JavaObject activity);
}
