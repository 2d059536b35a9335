/*
 * Reflects over a component type to pack the hooks it overrides into an int of bit flags. For
 * answers from a process-wide cache and falls back to Compute, which tests each hook name through
 * Overrides.
 */
using System.Collections.Concurrent;
using System.Reflection;
using Engine.Scene;

namespace Engine.Loop;

/// <summary>Which frame hooks a component type overrides, found once per type.</summary>
internal static class HookMask
{
    /// <summary>
    /// Each flag is a distinct bit so they combine: overriding OnUpdate and OnLateUpdate gives 2 |
    /// 4 = 6.
    /// </summary>
    public const int FirstFrame = 1;
    public const int Update = 2;
    public const int LateUpdate = 4;
    public const int FixedUpdate = 8;
    public const int AppEvents = 16;

    private static readonly ConcurrentDictionary<Type, int> Cache = new();

    public static int For(Type type) => Cache.GetOrAdd(type, Compute);

    private static int Compute(Type type)
    {
        var mask = 0;
        // Hooks are matched by string, so renaming one on Component without changing it here
        // silently leaves its bit clear.
        if (Overrides(type, "OnFirstFrame")) mask |= FirstFrame;
        if (Overrides(type, "OnUpdate")) mask |= Update;
        if (Overrides(type, "OnLateUpdate")) mask |= LateUpdate;
        if (Overrides(type, "OnFixedUpdate")) mask |= FixedUpdate;
        // Three hooks share this bit, so it doesn't tell which one is overridden.
        if (Overrides(type, "OnAppQuit") || Overrides(type, "OnAppFocus") || Overrides(type, "OnAppPause")) mask |= AppEvents;
        return mask;
    }

    private static bool Overrides(Type type, string name)
    {
        // Stops before Component, whose own declarations don't count, but an override inherited
        // from an intermediate base does.
        for (var t = type; t != null && t != typeof(Component); t = t.BaseType)
        {
            var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly);
            // The base definition check rejects a same-named method that hides the hook instead of
            // overriding it.
            if (m != null && m.GetBaseDefinition().DeclaringType == typeof(Component)) return true;
        }
        return false;
    }
}
