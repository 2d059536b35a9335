/*
 * Checks that CommandLine.Args holds the process arguments until it is assigned, and that Reset
 * brings them back; Dispose also resets it, because the value is static and would outlast the
 * test.
 */
using Engine.IO;
using Engine.Tests.Support;

namespace Engine.Tests.IO;

[Collection(EngineGlobalsCollection.Name)]
public sealed class CommandLineTests : IDisposable
{
    public void Dispose() => CommandLine.Reset();

    [Fact]
    public void Args_default_to_the_process_command_line_and_can_be_replaced()
    {
        Assert.Equal(Environment.GetCommandLineArgs(), CommandLine.Args);

        CommandLine.Args = new[] { "app", "autoRun" };
        Assert.Equal(new[] { "app", "autoRun" }, CommandLine.Args);

        CommandLine.Reset();
        Assert.Equal(Environment.GetCommandLineArgs(), CommandLine.Args);
    }
}
