using Platform;
using Platform.Android;

namespace Client.Framework;

/// <summary>Names and helpers shared by the Android bridges.</summary>
internal static class AndroidJava
{
    /// <summary>The engine's Android player class; its static "currentActivity" is the app's activity.</summary>
    public const string PlayerClass = DesktopJavaBridge.PlayerClass;

    /// <summary>The app's current activity, read afresh.</summary>
    public static JavaObject? CurrentActivity() => PlatformServices.Java.GetStaticObject(PlayerClass, "currentActivity");

    public static string? Text(object?[] args, int i) => i < args.Length ? args[i]?.ToString() : null;

    public static int Int(object?[] args, int i) => i < args.Length && args[i] is IConvertible c ? c.ToInt32(System.Globalization.CultureInfo.InvariantCulture) : 0;

    public static bool Bool(object?[] args, int i) => i < args.Length && args[i] is bool b && b;
}
