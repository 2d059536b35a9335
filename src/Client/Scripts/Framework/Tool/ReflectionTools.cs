using System.Reflection;
using Engine.Logging;
using Engine.Reflection;

namespace Client.Framework;

/// <summary>
/// Calls static methods and reads fields and properties by name, across every loaded assembly (the gameplay
/// module included). The names come from the calling code only, never from network or page input. Failures go
/// to the engine's error log and give the default value; nothing throws for a missing type, member or wrong
/// result type; an exception thrown by the member itself is reported as an exception line and gives the default. Main thread.
/// </summary>
public static class ReflectionTools
{
    private const BindingFlags StaticMembers = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic;
    private const BindingFlags InstanceMembers = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    public static void Call(string typeName, string methodName, params object[] args) => Call<object>(typeName, methodName, args);

    /// <summary>The result of the static method <paramref name="methodName"/> of the type, matched by the run-time types of <paramref name="args"/>.</summary>
    public static T? Call<T>(string typeName, string methodName, params object[] args)
    {
        var type = TypeFinder.FindType(typeName);
        if (type == null) return default;

        args ??= Array.Empty<object>();
        MethodInfo? method = null;
        if (Array.IndexOf(args, null) < 0)
        {
            var types = new System.Type[args.Length];
            for (var i = 0; i < args.Length; i++) types[i] = args[i].GetType();
            method = type.GetMethod(methodName, StaticMembers, null, types, null);
        }
        if (method == null)
        {
            EngineLog.Error(string.Format("method {0} does not exist!", methodName));
            return default;
        }

        return Cast<T>(Invoke(() => method.Invoke(null, args)), "method {0} cast failed!", methodName);
    }

    public static T? GetField<T>(string typeName, string fieldName) => GetField<T>(null, typeName, fieldName);

    /// <summary>The field's value: an instance field of <paramref name="instance"/>, or a static field when it is null.</summary>
    public static T? GetField<T>(object? instance, string typeName, string fieldName)
    {
        var type = TypeFinder.FindType(typeName);
        if (type == null) return default;
        var field = type.GetField(fieldName, instance == null ? StaticMembers : InstanceMembers);
        if (field == null)
        {
            EngineLog.Error(string.Format("field {0} does not exist!", fieldName));
            return default;
        }
        return Cast<T>(field.GetValue(instance), "field {0} cast failed!", fieldName);
    }

    public static T? GetProperty<T>(string typeName, string propertyName) => GetProperty<T>(null, typeName, propertyName);

    /// <summary>The property's value: an instance property of <paramref name="instance"/>, or a static one when it is null.</summary>
    public static T? GetProperty<T>(object? instance, string typeName, string propertyName)
    {
        var type = TypeFinder.FindType(typeName);
        if (type == null) return default;
        var property = type.GetProperty(propertyName, instance == null ? StaticMembers : InstanceMembers);
        if (property == null || property.GetIndexParameters().Length > 0)
        {
            EngineLog.Error(string.Format("property {0} does not exist!", propertyName));
            return default;
        }
        return Cast<T>(Invoke(() => property.GetValue(instance)), "property {0} cast failed!", propertyName);
    }

    /// <summary>Runs the member; an exception it throws is reported and gives null.</summary>
    private static object? Invoke(Func<object?> member)
    {
        try
        {
            return member();
        }
        catch (TargetInvocationException ex)
        {
            EngineLog.Exception(ex.InnerException ?? ex);
            return null;
        }
    }

    private static T? Cast<T>(object? value, string castFailed, string name)
    {
        if (value == null) return default;
        if (value is T typed) return typed;
        EngineLog.Error(string.Format(castFailed, name));
        return default;
    }
}
