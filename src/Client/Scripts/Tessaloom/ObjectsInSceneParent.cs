using Engine.Scene;

namespace Tessaloom2;

/// <summary>A marker of the editor's tools for the parent of a scene's objects; no run-time behaviour.</summary>
public sealed class ObjectsInSceneParent : Component
{
    public string sceneObjectPrefix = "";
}
