using System.Reflection;
using Engine.Logging;
using Engine.Scene;

namespace Engine.Templates;

/// <summary>
/// Finds component classes by name for templates: only non-abstract subclasses of <see cref="Component"/> with a
/// parameterless constructor, in the assemblies loaded into the process (an assembly loaded later is seen from
/// then on). A full name matches exactly; a short name matches when exactly one such class carries it.
/// Nothing but these classes is ever constructed from template data. Main thread only.
/// </summary>
public static class ComponentTypes
{
    private static readonly Dictionary<string, Type?> Cache = new(StringComparer.Ordinal);
    private static Dictionary<string, List<Type>>? _byShortName;
    private static Dictionary<string, Type>? _byFullName;
    private static int _seenAssemblies = -1;

    /// <summary>The component class of this name, or null (logged) when none or several fit.</summary>
    public static Type? Resolve(string name)
    {
        Refresh();
        if (Cache.TryGetValue(name, out var cached)) return cached;
        Type? found = null;
        if (_byFullName!.TryGetValue(name, out var full)) found = full;
        else if (_byShortName!.TryGetValue(name, out var list))
        {
            if (list.Count == 1) found = list[0];
            else EngineLog.Error($"template component type '{name}' is ambiguous: {string.Join(", ", list.Select(t => t.FullName))}");
        }
        else EngineLog.Error($"template component type '{name}' is not a component class of a loaded assembly");
        Cache[name] = found;
        return found;
    }

    private static void Refresh()
    {
        var assemblies = AppDomain.CurrentDomain.GetAssemblies();
        if (assemblies.Length == _seenAssemblies) return;
        _seenAssemblies = assemblies.Length;
        Cache.Clear();
        _byShortName = new Dictionary<string, List<Type>>(StringComparer.Ordinal);
        _byFullName = new Dictionary<string, Type>(StringComparer.Ordinal);
        var engine = typeof(Component).Assembly;
        var engineName = engine.GetName().Name;
        foreach (var assembly in assemblies)
        {
            if (assembly.IsDynamic || !CanHoldComponents(assembly, engine, engineName)) continue;
            Type?[] types;
            try
            {
                types = assembly.GetTypes();
            }
            catch (ReflectionTypeLoadException ex)
            {
                types = ex.Types;
            }
            foreach (var t in types)
            {
                if (t == null || t.IsAbstract || t.ContainsGenericParameters || !typeof(Component).IsAssignableFrom(t)) continue;
                if (t.GetConstructor(Type.EmptyTypes) == null) continue;
                _byFullName[t.FullName ?? t.Name] = t;
                if (!_byShortName.TryGetValue(t.Name, out var list)) _byShortName[t.Name] = list = new List<Type>();
                list.Add(t);
            }
        }
    }

    /// <summary>Only the engine's own assembly and those that reference it can declare component classes.</summary>
    private static bool CanHoldComponents(Assembly assembly, Assembly engine, string? engineName)
    {
        if (ReferenceEquals(assembly, engine)) return true;
        foreach (var reference in assembly.GetReferencedAssemblies())
            if (reference.Name == engineName) return true;
        return false;
    }
}
