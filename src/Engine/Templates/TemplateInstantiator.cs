using System.Text.Json;
using Engine.Logging;
using Engine.Scene;

namespace Engine.Templates;

/// <summary>Builds scene objects from a <see cref="SceneTemplate"/>; see <see cref="SceneTemplate.Instantiate"/>.</summary>
internal static class TemplateInstantiator
{
    private readonly record struct Pending(Component Instance, TemplateComponent Source);

    public static SceneObject Build(SceneTemplate template, Transform? parent)
    {
        var loop = Loop.EngineLoop.RequireCurrent();
        var pending = new List<Pending>();
        var root = new SceneObject(template.Root.Name, loop);
        Fill(template, template.Root, root, pending, loop);
        root.InitActiveRaw(template.Root.Active, true);
        BuildChildren(template, template.Root, root, pending, loop);

        var context = new TemplateValueReader(template.Address, root);
        foreach (var p in pending)
            foreach (var (name, value) in p.Source.Fields)
                context.SetMember(p.Instance, name, value);

        if (parent != null) root.Transform.SetParent(parent, keepWorldPosition: false);
        root.OnHierarchyActiveChanged();
        foreach (var p in pending) loop.World.RunCreate(p.Instance);
        return root;
    }

    private static void BuildChildren(SceneTemplate template, TemplateNode node, SceneObject obj, List<Pending> pending, Loop.EngineLoop loop)
    {
        foreach (var childNode in node.Children)
        {
            var child = new SceneObject(childNode.Name, loop);
            child.Scene?.RemoveRoot(child);
            obj.Transform.AddChildRaw(child.Transform);
            child.SetSceneRecursive(obj.Scene);
            Fill(template, childNode, child, pending, loop);
            child.InitActiveRaw(childNode.Active, obj.ActiveInHierarchy);
            BuildChildren(template, childNode, child, pending, loop);
        }
    }

    private static void Fill(SceneTemplate template, TemplateNode node, SceneObject obj, List<Pending> pending, Loop.EngineLoop loop)
    {
        obj.Layer = node.Layer;
        obj.Tag = node.Tag;
        foreach (var c in node.Components)
        {
            var type = ComponentTypes.Resolve(c.TypeName);
            if (type == null)
            {
                EngineLog.Error($"template '{template.Address}': '{obj.Name}' skips component '{c.TypeName}'");
                continue;
            }
            Component instance;
            try
            {
                instance = (Component)Activator.CreateInstance(type)!;
            }
            catch (Exception ex) when (ex is MemberAccessException or System.Reflection.TargetInvocationException)
            {
                EngineLog.Error($"template '{template.Address}': '{c.TypeName}' could not be created: {ex.InnerException?.Message ?? ex.Message}");
                continue;
            }
            instance.EnabledState = c.Enabled;
            loop.World.AttachComponent(obj, instance, runCreate: false);
            pending.Add(new Pending(instance, c));
        }
    }
}
