using Engine.Scene;

namespace Engine.Templates;

/// <summary>An event field whose listeners a template can name: a target component and a method of it.</summary>
public interface IPersistentEvent
{
    /// <summary>Adds a listener that calls <paramref name="methodName"/> on <paramref name="target"/>; false (with a log line) when no such method fits.</summary>
    bool AddPersistentListener(Component target, string methodName);
}
