/*
 * Checks how TypeFinder resolves a full type name across loaded assemblies and lists the types
 * that carry an attribute. The nested classes are its targets: Outer.Inner supplies a nested name,
 * while MarkedBase and MarkedChild separate direct marking from inherited marking. The last test
 * builds and loads an assembly at run time, to show that an earlier miss does not hide a type that
 * arrives later.
 */
using System.Reflection;
using System.Reflection.Emit;
using Engine.Reflection;

namespace Engine.Tests.Reflection;

public sealed class TypeFinderTests
{
    [AttributeUsage(AttributeTargets.Class, Inherited = true)]
    public sealed class MarkedAttribute : Attribute
    {
    }

    [Marked]
    public class MarkedBase
    {
    }

    /// <summary>
    /// Carries no attribute of its own; it counts as marked through its base class when inheritance
    /// is asked for.
    /// </summary>
    public sealed class MarkedChild : MarkedBase
    {
    }

    public sealed class Outer
    {
        public sealed class Inner
        {
        }
    }

    [Theory]
    [InlineData("Engine.Tests.Reflection.TypeFinderTests+Outer+Inner", typeof(Outer.Inner))]
    [InlineData("Engine.Loop.EngineLoop", typeof(Engine.Loop.EngineLoop))]
    [InlineData("System.Text.Json.Nodes.JsonNode", typeof(System.Text.Json.Nodes.JsonNode))]
    [InlineData("engine.loop.engineloop", null)]
    [InlineData("No.Such.Type", null)]
    [InlineData("", null)]
    public void FindType_searches_every_loaded_assembly(string name, Type? expected)
    {
        Assert.Equal(expected, TypeFinder.FindType(name));
        // The repeat makes sure that a second lookup, after a hit or a miss, gives the same
        // answer.
        Assert.Equal(expected, TypeFinder.FindType(name));
    }

    [Theory]
    [InlineData(false, new[] { typeof(MarkedBase) })]
    [InlineData(true, new[] { typeof(MarkedBase), typeof(MarkedChild) })]
    public void FindTypesWithAttribute_lists_marked_types(bool inherit, Type[] expected)
    {
        Assert.Equal(expected, TypeFinder.FindTypesWithAttribute<MarkedAttribute>(inherit));
    }

    [Fact]
    public void A_module_loaded_later_is_found_after_a_miss()
    {
        // The random part makes sure no loaded assembly already has this name, so the first lookup
        // must miss.
        var name = "Hot.Module" + Guid.NewGuid().ToString("N") + ".Entry";
        Assert.Null(TypeFinder.FindType(name));

        var builder = new PersistedAssemblyBuilder(new AssemblyName("HotModule" + Guid.NewGuid().ToString("N")), typeof(object).Assembly);
        var module = builder.DefineDynamicModule("HotModule");
        module.DefineType(name, TypeAttributes.Public | TypeAttributes.Class).CreateType();
        using var image = new MemoryStream();
        builder.Save(image);
        // Saving the builder just writes bytes; this load is what makes the type visible to the
        // finder.
        var loaded = Assembly.Load(image.ToArray());

        var found = TypeFinder.FindType(name);
        Assert.NotNull(found);
        Assert.Same(loaded, found.Assembly);
    }
}
