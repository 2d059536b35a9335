using System.Numerics;
using System.Text;
using Engine.Physics;
using Engine.Scene;

namespace Client.Framework;

/// <summary>
/// Scene helpers for the gameplay code: layers, casts, child search and text encoding. <see cref="GetInstance"/>
/// makes the object "ToolManager" when no live instance exists; a ToolManager created any other way takes the
/// empty <see cref="instance"/> slot at creation. Main thread only.
/// </summary>
public sealed class ToolManager : Component
{
    public static ToolManager? instance;

    public static ToolManager GetInstance()
    {
        if (!IsAlive(instance)) instance = new SceneObject("ToolManager").AddComponent<ToolManager>();
        return instance!;
    }

    /// <summary>Sets the layer of <paramref name="obj"/> and of every object below it, inactive ones included.</summary>
    public void SetLayerRecursive(SceneObject obj, int layer)
    {
        obj.Layer = layer;
        var t = obj.Transform;
        for (var i = 0; i < t.ChildCount; i++) SetLayerRecursive(t.GetChild(i).SceneObject, layer);
    }

    /// <summary>The nearest hit of the ray, or the empty hit (all zero, no collider) when nothing was hit.</summary>
    public RaycastHit RayCast(Vector3 origin, Vector3 direction, float distance, int layerMask) =>
        Physics.Raycast(origin, direction, out var hit, distance, layerMask) ? hit : default;

    public RaycastHit[] SphereCastAll(Vector3 origin, float radius, Vector3 direction, float distance, int layerMask) =>
        Physics.SphereCastAll(origin, radius, direction, distance, layerMask);

    /// <summary>
    /// The first of <paramref name="parent"/> and the objects below it (inactive ones included, the parent first,
    /// then depth first in child order) named exactly <paramref name="childName"/>; null when none is, or for a null parent.
    /// </summary>
    public Transform? GetChildByName(Transform? parent, string childName)
    {
        if (parent == null) return null;
        if (parent.Name == childName) return parent;
        for (var i = 0; i < parent.ChildCount; i++)
        {
            var found = GetChildByName(parent.GetChild(i), childName);
            if (found != null) return found;
        }
        return null;
    }

    public byte[] UTF8GetBytes(string text) => Encoding.UTF8.GetBytes(text);

    protected override void OnCreate()
    {
        if (!IsAlive(instance)) instance = this;
    }
}
