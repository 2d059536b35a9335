using System.Runtime.CompilerServices;

namespace Engine.Loop;

/// <summary>
/// World state kept per frame loop rather than per process: a registry of lights, renderers, cameras, event
/// systems and the like holds one <typeparamref name="T"/> for each loop, made on first use and dropped with
/// the loop, so two loops in one process never see each other's objects. Main thread, like the loop.
/// </summary>
public sealed class LoopLocal<T> where T : class
{
    private readonly ConditionalWeakTable<EngineLoop, T> _values = new();
    private readonly ConditionalWeakTable<EngineLoop, T>.CreateValueCallback _create;

    public LoopLocal(Func<EngineLoop, T> create)
    {
        ArgumentNullException.ThrowIfNull(create);
        _create = loop => create(loop);
    }

    /// <summary>The value of <paramref name="loop"/>, made now if it has none.</summary>
    public T For(EngineLoop loop) => _values.GetValue(loop, _create);

    /// <summary>The value of <paramref name="loop"/> if one was made; null otherwise (nothing is made).</summary>
    public T? Find(EngineLoop? loop) => loop != null && _values.TryGetValue(loop, out var value) ? value : null;

    /// <summary>The value of the current loop, made now if it has none; throws when no loop is running.</summary>
    public T ForCurrent() => For(EngineLoop.RequireCurrent());

    /// <summary>The value of the current loop if there is a loop and it has one.</summary>
    public T? Current => Find(EngineLoop.Current);
}
