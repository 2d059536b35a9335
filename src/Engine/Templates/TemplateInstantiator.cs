using Engine.Logging;
using Engine.Scene;

namespace Engine.Templates;

/// <summary>
/// Builds scene objects from templates; see <see cref="SceneTemplate.Instantiate"/>. A lenient build (a template)
/// logs and skips what does not fit. A strict build (a scene's roots, <see cref="BuildScene"/>) resolves every
/// component type first and sets every value before any hook runs; on the first fault it destroys what it made,
/// which has had no hook yet, so nothing is left behind and nothing has seen it.
/// </summary>
internal static class TemplateInstantiator
{
    private readonly record struct Pending(Component Instance, TemplateComponent Source);

    /// <summary>Builds one hierarchy under <paramref name="parent"/>, else as a root of <paramref name="target"/> (the active scene when null).</summary>
    public static SceneObject Build(SceneTemplate template, Transform? parent, Scene.Scene? target = null)
    {
        var loop = Loop.EngineLoop.RequireCurrent();
        var pending = new List<Pending>();
        var root = Make(template, pending, loop, target ?? loop.Scenes.Active, strict: false, out _);
        var context = new TemplateValueReader(template.Address, root);
        SetFields(context, pending);
        if (parent != null) root.Transform.SetParent(parent, keepWorldPosition: false);
        root.OnHierarchyActiveChanged();
        foreach (var p in pending) loop.World.RunCreate(p.Instance);
        return root;
    }

    /// <summary>
    /// Builds every root of a scene into <paramref name="target"/>, all or nothing. On success
    /// <paramref name="beforeHooks"/> runs once everything is built and set, then the creation and enable hooks run
    /// in root order, hierarchy order within a root. On a fault nothing is kept, no hook runs, and the reason is
    /// returned in <paramref name="error"/> (the first fault, naming the type, object or field).
    /// </summary>
    public static bool BuildScene(IReadOnlyList<SceneTemplate> roots, Scene.Scene target, Action? beforeHooks, out string? error)
    {
        var loop = Loop.EngineLoop.RequireCurrent();
        error = null;
        foreach (var template in roots)
        {
            error = FirstUnknownType(template.Root);
            if (error != null) return false;
        }
        var pending = new List<Pending>();
        var built = new List<SceneObject>(roots.Count);
        foreach (var template in roots)
        {
            var start = pending.Count;
            var root = Make(template, pending, loop, target, strict: true, out error);
            built.Add(root);
            if (error != null) break;
            var context = new TemplateValueReader(template.Address, root);
            SetFields(context, pending, start);
            if (context.Faults > 0)
            {
                error = context.FirstFault;
                break;
            }
        }
        if (error != null)
        {
            foreach (var root in built) loop.World.DestroyImmediate(root);
            return false;
        }
        beforeHooks?.Invoke();
        foreach (var root in built) root.OnHierarchyActiveChanged();
        foreach (var p in pending) loop.World.RunCreate(p.Instance);
        return true;
    }

    private static string? FirstUnknownType(TemplateNode node)
    {
        foreach (var c in node.Components)
            if (ComponentTypes.Resolve(c.TypeName) == null)
                return $"'{node.Name}' has component type '{c.TypeName}', which is not a component class";
        foreach (var child in node.Children)
        {
            var error = FirstUnknownType(child);
            if (error != null) return error;
        }
        return null;
    }

    private static SceneObject Make(SceneTemplate template, List<Pending> pending, Loop.EngineLoop loop, Scene.Scene scene, bool strict, out string? error)
    {
        var root = new SceneObject(template.Root.Name, loop, scene);
        error = Fill(template, template.Root, root, pending, loop, strict);
        root.InitActiveRaw(template.Root.Active, true);
        if (error == null) error = BuildChildren(template, template.Root, root, pending, loop, strict);
        return root;
    }

    private static void SetFields(TemplateValueReader context, List<Pending> pending, int start = 0)
    {
        for (var i = start; i < pending.Count; i++)
        {
            var p = pending[i];
            foreach (var (name, value) in p.Source.Fields) context.SetMember(p.Instance, name, value);
        }
    }

    private static string? BuildChildren(SceneTemplate template, TemplateNode node, SceneObject obj, List<Pending> pending, Loop.EngineLoop loop, bool strict)
    {
        foreach (var childNode in node.Children)
        {
            var child = new SceneObject(childNode.Name, loop, obj.Scene!);
            child.Scene?.RemoveRoot(child);
            obj.Transform.AddChildRaw(child.Transform);
            child.SetSceneRecursive(obj.Scene);
            var error = Fill(template, childNode, child, pending, loop, strict);
            child.InitActiveRaw(childNode.Active, obj.ActiveInHierarchy);
            error ??= BuildChildren(template, childNode, child, pending, loop, strict);
            if (error != null) return error;
        }
        return null;
    }

    private static string? Fill(SceneTemplate template, TemplateNode node, SceneObject obj, List<Pending> pending, Loop.EngineLoop loop, bool strict)
    {
        obj.Layer = node.Layer;
        obj.Tag = node.Tag;
        if (node.LocalPosition is { } position) obj.Transform.LocalPosition = position;
        if (node.LocalEulerAngles is { } rotation) obj.Transform.LocalEulerAngles = rotation;
        if (node.LocalScale is { } scale) obj.Transform.LocalScale = scale;
        foreach (var c in node.Components)
        {
            var type = ComponentTypes.Resolve(c.TypeName);
            if (type == null)
            {
                var why = $"template '{template.Address}': '{obj.Name}' skips component '{c.TypeName}'";
                if (strict) return why;
                EngineLog.Error(why);
                continue;
            }
            Component instance;
            try
            {
                instance = (Component)Activator.CreateInstance(type)!;
            }
            catch (Exception ex) when (ex is MemberAccessException or System.Reflection.TargetInvocationException)
            {
                var why = $"template '{template.Address}': '{c.TypeName}' could not be created: {ex.InnerException?.Message ?? ex.Message}";
                if (strict) return why;
                EngineLog.Error(why);
                continue;
            }
            instance.EnabledState = c.Enabled;
            loop.World.AttachComponent(obj, instance, runCreate: false);
            pending.Add(new Pending(instance, c));
        }
        return null;
    }
}
