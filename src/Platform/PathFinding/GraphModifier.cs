using Engine.Scene;

namespace Platform.PathFinding;

/// <summary>
/// Base of scene components that change the path-finding graphs of their loop (<see cref="PathGraphs"/>): while
/// enabled it is listed there, hears <see cref="OnPostScan"/> after every full scan, and gets
/// <see cref="OnModifierEnable"/> and <see cref="OnModifierDisable"/> from the component's enable and disable
/// hooks. Main thread.
/// </summary>
public abstract class GraphModifier : Component
{
    /// <summary>The graphs this modifier changes: those of its loop.</summary>
    protected PathGraphs Graphs => PathGraphs.For(Loop);

    protected sealed override void OnEnable()
    {
        var list = Graphs.Modifiers;
        if (!list.Contains(this)) list.Add(this);
        OnModifierEnable();
    }

    protected sealed override void OnDisable()
    {
        Graphs.Modifiers.Remove(this);
        OnModifierDisable();
    }

    protected virtual void OnModifierEnable() { }

    protected virtual void OnModifierDisable() { }

    /// <summary>After every full scan of the loop's graphs.</summary>
    protected virtual void OnPostScan() { }

    internal void RunPostScan() => OnPostScan();
}
