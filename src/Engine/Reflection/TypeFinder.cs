using System.Reflection;
using Engine.Logging;

namespace Engine.Reflection;

/// <summary>
/// Finds types by name or attribute across every assembly loaded in the process, including modules loaded at
/// run time (the caches are dropped whenever an assembly loads). Results are cached, misses included.
/// Thread-safe.
/// </summary>
public static class TypeFinder
{
    private static readonly object Gate = new();
    private static readonly Dictionary<string, Type?> ByName = new(StringComparer.Ordinal);
    private static readonly Dictionary<(Type, bool), Type[]> ByAttribute = new();
    private static int _generation;

    static TypeFinder()
    {
        AppDomain.CurrentDomain.AssemblyLoad += (_, _) => Refresh();
    }

    /// <summary>
    /// The type with this full name ("Namespace.Outer+Nested"), from the first loaded assembly that has it;
    /// null when none does.
    /// </summary>
    public static Type? FindType(string fullName)
    {
        if (string.IsNullOrEmpty(fullName)) return null;
        int generation;
        lock (Gate)
        {
            if (ByName.TryGetValue(fullName, out var cached)) return cached;
            generation = _generation;
        }

        Type? found = null;
        foreach (var asm in AppDomain.CurrentDomain.GetAssemblies())
        {
            found = asm.GetType(fullName, throwOnError: false, ignoreCase: false);
            if (found != null) break;
        }
        lock (Gate)
            if (generation == _generation) ByName[fullName] = found;
        return found;
    }

    /// <summary>
    /// Every loaded class or struct marked with <typeparamref name="TAttr"/> (also through a base class when
    /// <paramref name="inherit"/>), in assembly load order, then declaration order.
    /// </summary>
    public static IReadOnlyList<Type> FindTypesWithAttribute<TAttr>(bool inherit = false) where TAttr : Attribute
    {
        var key = (typeof(TAttr), inherit);
        int generation;
        lock (Gate)
        {
            if (ByAttribute.TryGetValue(key, out var cached)) return cached;
            generation = _generation;
        }

        var found = new List<Type>();
        foreach (var asm in AppDomain.CurrentDomain.GetAssemblies())
            foreach (var type in LoadableTypes(asm))
                if (type.IsDefined(typeof(TAttr), inherit)) found.Add(type);
        var result = found.ToArray();
        lock (Gate)
            if (generation == _generation) ByAttribute[key] = result;
        return result;
    }

    /// <summary>Drops the caches; the next look-up scans the loaded assemblies again.</summary>
    public static void Refresh()
    {
        lock (Gate)
        {
            _generation++;
            ByName.Clear();
            ByAttribute.Clear();
        }
    }

    private static Type[] LoadableTypes(Assembly asm)
    {
        try
        {
            return asm.GetTypes();
        }
        catch (ReflectionTypeLoadException ex)
        {
            EngineLog.Warning($"Some types of assembly '{asm.GetName().Name}' could not be loaded: {ex.LoaderExceptions.FirstOrDefault()?.Message}");
            return ex.Types.Where(t => t != null).ToArray()!;
        }
    }
}
