/*
 * Checks how ClassEnumerator collects the types that carry an attribute. Each test runs one
 * search, which happens inside the constructor, and reads results straight afterwards. The
 * searches differ in the required interface, the abstract filter and the reach across assemblies.
 */
using System.Reflection;
using Client.Framework;
using Engine.Logging;

namespace Client.Tests.Scripts.Framework.StateMachineTests;

public sealed class ClassEnumeratorTests : ClientFixture
{
    [Fact]
    public void Without_an_interface_every_marked_concrete_class_is_found()
    {
        // With null as the interface, a marked class that is no state also qualifies. The first
        // flag drops abstract classes.
        var found = new ClassEnumerator(typeof(TestStateAttribute), null, typeof(TestStateAttribute).Assembly, true, false, false);

        Assert.Contains(typeof(MarkedNonState), found.results);
        Assert.DoesNotContain(typeof(AbstractMarkedState), found.results);
    }

    [Fact]
    public void Abstract_classes_are_kept_when_not_ignored()
    {
        var found = new ClassEnumerator(typeof(TestStateAttribute), typeof(IState), typeof(TestStateAttribute).Assembly, false, false, false);

        Assert.Contains(typeof(AbstractMarkedState), found.results);
    }

    [Fact]
    public void Cross_assembly_search_reaches_every_loaded_module()
    {
        // The search starts from the test assembly, and the last flag extends it to the other
        // loaded ones.
        var found = new ClassEnumerator(typeof(GameStateAttribute), typeof(IState), typeof(ClassEnumeratorTests).Assembly, true, false, true);

        Assert.Contains(found.results, t => t.Name == "ShaderState");
    }

    [Fact]
    public void A_failing_module_is_logged_and_the_search_keeps_what_it_found()
    {
        var broken = new BrokenAssembly();

        var found = new ClassEnumerator(typeof(TestStateAttribute), null, broken, true, false, false);

        Assert.Empty(found.results);
        // The exception is turned into a log line, so the caller gets an empty result instead of a
        // failure.
        Assert.True(Log.Contains(LogKind.Error, "Error in enumerate classes :module is broken"));
    }

    /// <summary>
    /// Stands for an assembly whose types cannot be read.
    /// </summary>
    private sealed class BrokenAssembly : Assembly
    {
        public override Type[] GetTypes() => throw new InvalidOperationException("module is broken");
    }
}
