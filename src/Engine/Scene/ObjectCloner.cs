/*
 * Clones in two passes, because a field may refer to an object that is visited later. The first
 * pass, CopyNode and BuildChildren, walks the template depth first, creates bare objects and
 * components, and records each original with its copy in a map shared by the whole call. The
 * second pass, CopyFields, fills the fields through Remap, which needs that map complete. Clone
 * then attaches the components, sets the parent, and runs the create hooks last.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using Engine.Loop;

namespace Engine.Scene;

/// <summary>
/// Deep copy of a scene-object hierarchy. Component data (public fields and fields marked
/// <see cref="TemplateFieldAttribute"/>) is copied; references to objects, transforms and components inside the
/// copied hierarchy are remapped to their copies, arrays and lists are copied element by element, and anything
/// else (assets, strings, values) is shared or copied by value. Delegate fields are not copied.
/// </summary>
internal static class ObjectCloner
{
    /// <summary>
    /// Reflected field lists per component type, kept for the life of the process; the arrays are
    /// shared between calls, so callers must not alter them.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> FieldCache = new();

    public static SceneObject Clone(SceneObject template, Transform? parent, bool keepWorldPosition)
    {
        if (template.IsDestroyed) throw new InvalidOperationException($"cannot clone destroyed object '{template.Name}'");
        var loop = template.Loop;
        // Keys match by reference, so a component type that overrides Equals cannot make two
        // originals share one entry.
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var pairs = new List<(Component Source, Component Copy)>();

        var root = new SceneObject(template.Name, loop);
        CopyNode(template, root, map, pairs);
        root.InitActiveRaw(template.ActiveSelf, true);
        BuildChildren(template, root, map, pairs);

        foreach (var (source, copy) in pairs) CopyFields(source, copy, map);
        // Create hooks are held back here, so none runs while other copies are still unattached or
        // the root has no parent.
        foreach (var (_, copy) in pairs) loop.World.AttachComponent(copy.SceneObject, copy, runCreate: false);

        if (parent != null)
        {
            // The root so far has only the template's local pose, so the world pose is set before
            // SetParent is told to keep it. With a null parent the flag has no effect.
            if (keepWorldPosition)
            {
                root.Transform.Position = template.Transform.Position;
                root.Transform.Rotation = template.Transform.Rotation;
            }
            root.Transform.SetParent(parent, keepWorldPosition);
        }
        root.OnHierarchyActiveChanged();

        // Pairs are in depth-first order, so an object's components are created before those of
        // its children.
        foreach (var (_, copy) in pairs) loop.World.RunCreate(copy);
        return root;
    }

    private static void BuildChildren(SceneObject source, SceneObject copy, Dictionary<object, object> map, List<(Component, Component)> pairs)
    {
        for (var i = 0; i < source.Transform.ChildCount; i++)
        {
            var srcChild = source.Transform.GetChild(i).SceneObject;
            // Destroyed children never enter the map, so a copied field that refers to one still
            // points at the original.
            if (srcChild.IsDestroyed) continue;
            var child = new SceneObject(srcChild.Name, copy.Loop);
            child.Scene?.RemoveRoot(child);
            copy.Transform.AddChildRaw(child.Transform);
            child.SetSceneRecursive(copy.Scene);
            CopyNode(srcChild, child, map, pairs);
            child.InitActiveRaw(srcChild.ActiveSelf, copy.ActiveInHierarchy);
            BuildChildren(srcChild, child, map, pairs);
        }
    }

    private static void CopyNode(SceneObject source, SceneObject copy, Dictionary<object, object> map, List<(Component, Component)> pairs)
    {
        map[source] = copy;
        map[source.Transform] = copy.Transform;
        copy.Layer = source.Layer;
        copy.Tag = source.Tag;
        var st = source.Transform;
        copy.Transform.SetLocalPositionAndRotation(st.LocalPosition, st.LocalRotation);
        copy.Transform.LocalScale = st.LocalScale;
        foreach (var c in source.ComponentList)
        {
            if (c.DestroyedFlag) continue;
            var instance = (Component)(Activator.CreateInstance(c.GetType())
                                       ?? throw new InvalidOperationException($"cannot construct {c.GetType().FullName}"));
            // Written to the backing field, since the Enabled setter would sync the enable hook on
            // a component not yet attached.
            instance.EnabledState = c.EnabledState;
            instance.SceneObject = copy;
            map[c] = instance;
            pairs.Add((c, instance));
        }
    }

    private static void CopyFields(Component source, Component copy, Dictionary<object, object> map)
    {
        foreach (var field in FieldsOf(source.GetType()))
            field.SetValue(copy, Remap(field.GetValue(source), map));
    }

    internal static FieldInfo[] FieldsOf(Type type) => FieldCache.GetOrAdd(type, static t =>
    {
        var list = new List<FieldInfo>();
        // Reflection omits a base class's private fields, so each level is read separately.
        // Stopping before Component leaves the copy its own id, flags and owner.
        for (var x = t; x != null && x != typeof(Component); x = x.BaseType)
        {
            foreach (var f in x.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsInitOnly || typeof(Delegate).IsAssignableFrom(f.FieldType)) continue;
                if (f.IsPublic || f.IsDefined(typeof(TemplateFieldAttribute), false)) list.Add(f);
            }
        }
        return list.ToArray();
    });

    private static object? Remap(object? value, Dictionary<object, object> map)
    {
        switch (value)
        {
            case null:
                return null;
            case string:
                return value;
            case SceneObject or Transform or Component:
                // A reference that leads outside the template is not in the map and stays as it
                // is.
                return map.TryGetValue(value, out var mapped) ? mapped : value;
            case Array array:
            {
                var copy = (Array)array.Clone();
                // Clone has already copied value elements, so an int[] is finished here. In a
                // Component[] holding one inner and one outer component, only the inner one is
                // replaced by its copy.
                if (!array.GetType().GetElementType()!.IsValueType)
                    for (var i = 0; i < copy.Length; i++) copy.SetValue(Remap(array.GetValue(i), map), i);
                return copy;
            }
            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
            {
                var copy = (IList)Activator.CreateInstance(value.GetType())!;
                foreach (var item in list) copy.Add(Remap(item, map));
                return copy;
            }
            default:
                // Dictionaries, classes derived from List and plain objects end here, so template
                // and copy share the same instance.
                return value;
        }
    }
}
