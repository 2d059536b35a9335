using Engine.Scene;

namespace Tessaloom2;

/// <summary>A marker of the editor's tools for a parent of grouped objects; no run-time behaviour.</summary>
public sealed class ObjectsParent : Component
{
    public string sceneObjectPrefix = "";
}
